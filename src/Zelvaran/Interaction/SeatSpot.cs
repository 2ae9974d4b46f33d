using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Interaction;

/// <summary>One seat of a <see cref="SeatingArea"/>: what the player aims at to ask the server for it.</summary>
public sealed class SeatSpot : Component, IInteractable
{
    public const string PromptKey = "seat.sit";

    public SeatingArea? Area { get; private set; }
    public int Index { get; private set; }

    /// <summary>Where the avatar's root sits, at a standing avatar's root height.</summary>
    public Transform? SitPoint { get; private set; }

    /// <summary>Where the avatar stands up.</summary>
    public Transform? ExitPoint { get; private set; }

    public void Configure(SeatingArea? area, int index, Transform? sitPoint, Transform? exitPoint)
    {
        Area = area;
        Index = index;
        SitPoint = sitPoint;
        ExitPoint = exitPoint;
    }

    public string Prompt => Loc.T(PromptKey);

    public bool CanInteract(InteractionContext context) =>
        Area != null && Area.CanSit(Index, context.Interactor);

    public void Interact(InteractionContext context) => Area?.RequestSit(Index);
}
