using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;

namespace Zelvaran.Activities;

/// <summary>The door into an activity's room (a hub door that names its room) or out of it (a door inside the
/// room scene, which finds its room by its own scene's name).</summary>
public sealed class ActivityRoomDoor : Component, IInteractable
{
    public const string EnterKey = "room.door.enter";
    public const string ExitKey = "room.door.exit";

    private ActivityRoom? _room;

    public void Configure(ActivityRoom? room) => _room = room;

    public ActivityRoom? Room
    {
        get
        {
            if (IsAlive(_room)) return _room;
            if (ActivityRoom.TryFind(OwnSceneName, out var found)) _room = found;
            return _room;
        }
    }

    public bool IsExit => Room is { } room && string.Equals(room.RoomScene, OwnSceneName, StringComparison.Ordinal);

    public string Prompt =>
        IsExit ? Loc.T(ExitKey) : Loc.T(EnterKey, Room?.Runner is { } runner ? runner.DisplayName : string.Empty);

    public bool CanInteract(InteractionContext context) => Room?.Runner is { IsNetworkSpawned: true };

    public void Interact(InteractionContext context)
    {
        var room = Room;
        if (room?.Runner is not { IsNetworkSpawned: true }) return;
        if (IsExit) room.RequestExit();
        else room.RequestEnter();
    }

    private string OwnSceneName => GameObject.Scene?.Name ?? string.Empty;
}
