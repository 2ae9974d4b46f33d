using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Naadym;

/// <summary>A fishing spot's world button: casts there, or stops the local player's own cast. The server checks the
/// spot, the season and the reach again.</summary>
public sealed class FishingSpotButton : Component, IInteractable
{
    private FishingService? _service;
    private int _spot;

    public void Configure(FishingService? service, int spot)
    {
        _service = service;
        _spot = spot;
    }

    public int Spot => _spot;

    private FishingService? Service => _service != null && EngineObject.IsAlive(_service) ? _service : null;

    public bool Fishing => Service is { } s && s.LocalState != FishingService.StateNone;

    public string Prompt => Loc.T(Fishing ? "fishing.button.stop" : "fishing.button.cast");

    public bool CanInteract(InteractionContext context) =>
        Service is { IsNetworkSpawned: true } s && s.IsSpotActive(_spot) && (!Fishing || s.LocalSpot == _spot);

    public void Interact(InteractionContext context)
    {
        var s = Service;
        if (s == null) return;
        if (Fishing) s.RequestStop();
        else s.RequestCast(_spot);
    }
}
