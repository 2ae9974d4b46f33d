using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Naadym;

/// <summary>The carved stone at the festival ground that switches the world between summer and winter; only a peer
/// the season service lets toggle it (the host) can use it.</summary>
public sealed class SeasonStone : Component, IInteractable
{
    private static ISeasonService? Season => ServiceLocator.TryGet<ISeasonService>(out var s) ? s : null;

    public string Prompt => Loc.T(Season is { IsWinter: true } ? "season.to_summer" : "season.to_winter");

    public bool CanInteract(InteractionContext context) => Season is { CanToggle: true };

    public void Interact(InteractionContext context) => Season?.RequestToggle();
}
