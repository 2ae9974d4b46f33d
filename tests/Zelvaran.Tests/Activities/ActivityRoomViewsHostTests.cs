/*
 * Plays an activity's room on a running host, where one process holds both the server and the
 * local client. The constructor registers the scenes, and Start loads the world, waits until the
 * runner is initialised on both sides and fills _runner and _room, so a test calls it first. The
 * tests then act through the door, the buttons or the server methods and poll with StepUntil,
 * because the effects arrive over later frames. Expected positions are computed as the slot's
 * origin plus a local spawn point.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.TestPeer;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>The room fixture on a host: its scenes stand at their slots, the door is used by the interact key,
/// the ready and start buttons act on the room's activity and the round is played in the arena scene and ends
/// back in the room.</summary>
public sealed class ActivityRoomViewsHostTests : ActivityHostTest
{
    private const string WorldScene = "ActivityRoomViewsWorld";
    private const string LooseScene = "ActivityRoomViewsLoose";

    private ActivityRunner _runner = null!;
    private ActivityRoom _room = null!;

    public ActivityRoomViewsHostTests() : base(9351)
    {
        ViewsFixture.Register(Manager);
        SceneRegistry.Register(WorldScene, _ =>
        {
            var ground = new GameObject("Ground");
            // The centre lies half the box's height of 1 below zero, so a box centred on its
            // object has its top at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            var go = ViewsFixture.BuildRunnerObject();
            go.Transform.Position = ViewsFixture.HubPosition;
        });
        SceneRegistry.Register(LooseScene, _ =>
        {
            // Nothing in this scene gives the two buttons a room or a runner, which is the case
            // the default-prompt test needs.
            new GameObject("LooseReady").AddComponent<ActivityReadyButton>();
            new GameObject("LooseStart").AddComponent<ActivityStartButton>();
        });
    }


    /// <summary>
    /// Returns the local player's avatar once the world is usable. The runner is looked up anew on
    /// each poll, since it may not exist for the first frames.
    /// </summary>
    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(WorldScene);
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find(ViewsFixture.ObjectName)?.GetComponent<ActivityRunner>()!;
            // The property pattern fails on null, so a runner that is not found yet simply keeps
            // the wait going. The room scene loads separately, so its arena is awaited too.
            return _runner is { IsServerInitialized: true, IsClientInitialized: true } &&
                   ActivityArena.TryFind(ViewsFixture.RoomScene, out _);
        }));
        _room = _runner.GetComponent<ActivityRoom>()!;
        return SpawnOwnAvatar(new Vector3(0f, 1f, 0f));
    }

    /// <summary>
    /// Slot scenes keep their content under one root named after the scene. Single throws when that
    /// root is missing or doubled, so a broken scene fails the test here.
    /// </summary>
    private static GameObject Root(string scene) =>
        SceneManager.GetSceneByName(scene)!.RootObjects.Single(r => r.Name == scene);

    [Fact]
    public void Each_slot_scene_is_put_at_its_slot_origin_on_load_and_a_scene_without_its_root_is_reported()
    {
        Start();
        Assert.Equal(ViewsFixture.RoomSlot.Origin, Root(ViewsFixture.RoomScene).Transform.Position);
        // Built round its local origin: every point of it lies inside the slot's reservation.
        foreach (var collider in Root(ViewsFixture.RoomScene).GetComponentsInChildren<BoxCollider>())
            Assert.True(ViewsFixture.RoomSlot.Contains(collider.Transform.Position), collider.GameObject.Name);
        Assert.True(ActivityArena.TryFind(ViewsFixture.RoomScene, out var arena));
        // The fixture gives spawn 3 relative to the slot, while SpawnPose answers in world space,
        // so the origin has to be added.
        Assert.Equal(ViewsFixture.RoomSlot.Origin + ViewsFixture.RoomSpawn(3), arena!.SpawnPose(3).Position);

        // The only root carries another name, so the loader finds nothing to move to the slot and
        // must warn instead of failing.
        WorldSlotScenes.Register("RootlessSlotScene", WorldSlots.Reserves[7], _ => new GameObject("SomethingElse"));
        SceneManager.LoadNow("RootlessSlotScene", SceneLoadMode.Additive);
        Assert.True(WasLogged("[World] В сцене «RootlessSlotScene» нет корня с её именем: она осталась у начала мира.",
            LogKind.Warning));
        // A name without a reservation returns false and logs an error, yet the scene is still
        // registered and can be loaded.
        Assert.False(WorldSlotScenes.Register("NotInTheTable", _ => { }));
        Assert.True(SceneRegistry.Contains("NotInTheTable"));
        Assert.Contains(Logged, l => l.Kind == LogKind.Error && l.Text.Contains("NotInTheTable", StringComparison.Ordinal));
    }

    [Fact]
    public void The_interact_key_on_the_hub_door_takes_the_player_into_the_room_at_a_spawn_pose()
    {
        var avatar = Start();
        // The body is a separate object from the networked avatar: it carries the Interactor that
        // uses the door, while the avatar is what the server moves.
        var body = PlayerTemplate.Build();
        body.Transform.Position = ViewsFixture.HubPosition + new Vector3(0f, 0.9f, 0.9f);
        InputSystem.AddVirtualKeyboard();
        Frames(3);
        var interactor = body.GetComponent<Interactor>()!;
        var door = GameObject.Find("Door_" + ViewsFixture.Id)!.GetComponent<ActivityRoomDoor>()!;
        // The key acts on the interactor's current target, so pressing it before the door is
        // picked would do nothing.
        Assert.True(StepUntil(() => ReferenceEquals(interactor.Current, door)));
        Assert.Equal(Loc.T(ActivityRoomDoor.EnterKey, _runner.DisplayName), door.Prompt);

        // Press and release are queued as two states, so the key does not stay held after the door
        // has been used.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(StepUntil(() => _room.ServerOccupants.Contains(Me)));
        // He is the first one in, so he gets spawn 0.
        Assert.Equal(ViewsFixture.RoomSlot.Origin + ViewsFixture.RoomSpawn(0), avatar.Position);
        // Entering the room also signs him up, but that may come some frames after he is listed as
        // an occupant.
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
    }

    [Fact]
    public void The_ready_button_toggles_a_participant_and_the_start_button_starts_only_for_the_host_in_the_lobby()
    {
        Start();
        Frames(2);
        var ready = GameObject.FindFirst<ActivityReadyButton>()!;
        var start = GameObject.FindFirst<ActivityStartButton>()!;
        Assert.Same(_runner, ready.Runner);
        Assert.Same(_runner, start.Runner);
        Assert.Equal(ActivityReadyButton.ReadyPrompt, ready.Prompt);
        Assert.Equal(ActivityStartButton.StartPrompt, start.Prompt);
        // Nobody has signed up yet, and both buttons demand a local participant.
        Assert.False(ready.CanInteract(default));
        Assert.False(start.CanInteract(default));

        Assert.True(_room.ServerEnter(Me));
        // ServerEnter acts on the server side, while the buttons ask about the local participant,
        // so the test waits for that to catch up.
        Assert.True(StepUntil(() => _runner.IsLocalParticipant));
        Assert.True(ready.CanInteract(default));
        Assert.True(start.CanInteract(default));
        // He is the only participant, so his single mark is enough to begin the countdown.
        ready.Interact(default);
        Assert.True(StepUntil(() => _runner.State == ActivityState.Countdown));
        Assert.Equal(ActivityReadyButton.NotReadyPrompt, ready.Prompt);
        Assert.False(start.CanInteract(default));
        // A participant takes his mark back during the countdown; the runner returns to the lobby.
        Assert.True(ready.CanInteract(default));
        ready.Interact(default);
        Assert.True(StepUntil(() => _runner.State == ActivityState.Lobby));
        Assert.Equal(ActivityReadyButton.ReadyPrompt, ready.Prompt);

        // His mark has just been taken back, so reaching Running proves that the host's start does
        // not need it.
        start.Interact(default);
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        Assert.False(ready.CanInteract(default));
        Assert.False(start.CanInteract(default));
    }

    [Fact]
    public void Buttons_in_a_scene_without_a_room_show_their_default_prompt_and_are_never_usable()
    {
        Start();
        SceneManager.LoadNow(LooseScene, SceneLoadMode.Additive);
        // Being signed up rules out the other ground for refusal: the buttons stay unusable only
        // because they have no runner.
        Assert.True(_runner.ServerJoin(Me));
        Frames(3);
        var ready = GameObject.Find("LooseReady")!.GetComponent<ActivityReadyButton>()!;
        var start = GameObject.Find("LooseStart")!.GetComponent<ActivityStartButton>()!;
        Assert.Null(ready.Runner);
        Assert.Equal(ActivityReadyButton.ReadyPrompt, ready.Prompt);
        Assert.False(ready.CanInteract(default));
        Assert.False(start.CanInteract(default));
        // Interact is called past CanInteract on purpose: without a runner it must do nothing and
        // not throw.
        start.Interact(default);
        ready.Interact(default);
        // A request sent by mistake would need some frames to land, so the unchanged state is
        // checked only after them.
        Frames(5);
        Assert.Equal(ActivityState.Lobby, _runner.State);
        Assert.False(_runner.IsLocalReady);
    }

    [Fact]
    public void The_round_is_played_in_the_arena_scene_at_its_slot_and_ends_back_in_the_room()
    {
        var avatar = Start();
        Assert.True(_room.ServerEnter(Me));
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
        Assert.True(_runner.ServerRequestStart());
        // The start takes him through a scene change, so his place in the arena is awaited before
        // positions are compared.
        Assert.True(StepUntil(() => _runner.Arena.InArena.Contains(Me)));
        Assert.Equal(ViewsFixture.ArenaSlot.Origin, Root(ViewsFixture.ArenaScene).Transform.Position);
        Assert.Equal(ViewsFixture.ArenaSlot.Origin + ViewsFixture.ArenaSpawn(0), avatar.Position);
        var hud = _runner.GetComponent<ActivityHud>()!;
        Assert.True(StepUntil(() => hud.IsShown && hud.ObjectiveText == "Stand in the arena"));

        Assert.True(_runner.ServerFinishNow());
        // The results phase has to run out before Idle, hence the explicit limit on this wait.
        Assert.True(StepUntil(() => _runner.State == ActivityState.Idle, 15));
        Assert.True(StepUntil(() => avatar.Position == ViewsFixture.RoomSlot.Origin + ViewsFixture.RoomSpawn(0)));
        // Only the arena scene is taken from the connection; the room stays loaded for the next
        // round.
        Assert.False(LocalConnection.HasScene(ViewsFixture.ArenaScene));
        Assert.True(LocalConnection.HasScene(ViewsFixture.RoomScene));
    }
}
