using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Shamans;

/// <summary>A world button of a location: the drum and the bell struck for a rite, the silence, and the van's drive
/// button. A use becomes the matching request of the investigation bound to the location; its server decides.</summary>
public sealed class ShamanRiteButton : Component, IInteractable
{
    public const string Silence = "silence";
    public const string Drive = "drive";

    private string _kind = ShamanIds.Drum;
    private ShamanLocation? _location;

    public string Kind => _kind;

    public bool IsDriveButton => _kind == Drive;

    public void Configure(string? kind) => _kind = kind ?? string.Empty;

    public string Prompt => Loc.T("shaman.button." + _kind);

    /// <summary>The investigation bound to the button's location.</summary>
    public ShamanActivity? Activity
    {
        get
        {
            // Looked up until found: the builder adds the location's root component after its buttons.
            if (_location == null || !IsAlive(_location)) _location = GetComponentInParent<ShamanLocation>();
            return _location != null && IsAlive(_location) ? _location.Game as ShamanActivity : null;
        }
    }

    public bool CanInteract(InteractionContext context) =>
        Activity is { } game && (!game.HorrorActive || IsDriveButton) && game.IsNetworkSpawned && game.Outcome == ShamanActivity.OutcomeNone;

    public void Interact(InteractionContext context)
    {
        var game = Activity;
        if (game == null) return;
        switch (_kind)
        {
            case Silence: game.RequestSilence(); break;
            case Drive: game.RequestDriveAway(); break;
            default: game.RequestStrike(_kind); break;
        }
    }
}
