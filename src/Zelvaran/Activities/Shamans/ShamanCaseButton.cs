using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities.Shamans;

/// <summary>One of the office's two buttons under the board: the next case of the chosen location, or the first case
/// of the next location. Only the host may press it (on a dedicated server the runner's first participant); it only
/// sends the activity's request, which the server checks again.</summary>
public sealed class ShamanCaseButton : Component, IInteractable
{
    private ShamanActivity? _activity;
    private bool _changeLocation;

    public void Configure(ShamanActivity? activity, bool changesLocation)
    {
        _activity = activity;
        _changeLocation = changesLocation;
    }

    public bool ChangesLocation => _changeLocation;

    /// <summary>The one it was given, else the activity of the runner of the room this button's scene belongs to.</summary>
    public ShamanActivity? Activity
    {
        get
        {
            if (_activity != null && IsAlive(_activity)) return _activity;
            _activity = ActivityRoom.RunnerIn(GameObject.Scene?.Name)?.GetComponent<ShamanActivity>();
            return _activity;
        }
    }

    public string Prompt
    {
        get
        {
            var a = Activity;
            var chosen = a != null && a.IsNetworkSpawned ? a.ChosenCase : null;
            if (_changeLocation)
                return chosen == null ? Loc.T("shaman.button.location_short")
                    : Loc.T("shaman.button.location", Loc.T("shaman.location." + ShamanCaseChoice.LocationOf(chosen)));
            return chosen == null ? Loc.T("shaman.button.case_short") : Loc.T("shaman.button.case", chosen.Title ?? string.Empty);
        }
    }

    public bool CanInteract(InteractionContext context) => Activity is { } a && a.CanLocalChangeCase;

    public void Interact(InteractionContext context)
    {
        if (!CanInteract(context)) return;
        if (_changeLocation) Activity!.RequestNextLocation();
        else Activity!.RequestNextCase();
    }
}

/// <summary>Who may step the office's case: nobody while a case runs; the host's own player; on a dedicated server,
/// which has no such player, the runner's first participant.</summary>
public static class ShamanCaseAccess
{
    public static bool CanChange(bool canChangeCase, bool host, bool dedicatedServer, int clientId, IReadOnlyList<int>? participants)
    {
        if (!canChangeCase || clientId < 0) return false;
        if (host) return true;
        return dedicatedServer && participants != null && participants.Count > 0 && participants[0] == clientId;
    }
}
