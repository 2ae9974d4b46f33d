/*
 * Runs a real host with two activities whose rooms are scenes of their own, and follows the host's
 * player as he is taken in, signed up, let out or refused. Start starts the host, loads the world,
 * waits for the runners and the arena and spawns the avatar, so each test calls it first. A room
 * tracks a player as arriving, then as an occupant; signing up with the runner is a separate step,
 * done for occupants by a repeated check. The tests therefore step frames until a state is reached
 * instead of expecting it at once.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>An activity with a room at a reserve slot, its arena, exit door and a room without an arena.</summary>
public sealed class ActivityRoomHostTests : HostTest
{
    private const string WorldScene = "ActivityRoomHostWorld";
    private const string RoomScene = "ActivityRoomHostRoom";
    private const string BareRoom = "ActivityRoomHostBare";
    private const int AvatarPrefab = 9321;
    /// <summary>
    /// The room with the arena stands at the first reserve slot and the bare one at the second.
    /// </summary>
    private static readonly Vector3 Origin = WorldSlots.Reserves[0].Origin;
    /// <summary>
    /// The start in the hub and the return point differ, so an avatar's position tells whether he
    /// was sent back or never moved.
    /// </summary>
    private static readonly Vector3 HubSpot = new(5f, 1f, 5f);
    private static readonly Vector3 ReturnSpot = new(-10f, 1f, 12f);

    /// <summary>
    /// These four are filled in by Start, because the objects exist only after the world scene has
    /// loaded.
    /// </summary>
    private ActivityRunner _runner = null!;
    private ActivityRoom _room = null!;
    private ActivityRunner _bareRunner = null!;
    private ActivityRoom _bareRoom = null!;

    public ActivityRoomHostTests()
    {
        // The registered builders run when a scene is loaded, not here. The door in the hub gets
        // no room on purpose: the door test first needs it unconnected.
        SceneRegistry.Register(WorldScene, _ =>
        {
            Activity("Activity_roomed", RoomScene);
            Activity("Activity_bare", BareRoom);
            var door = new GameObject("Door_roomed");
            door.AddComponent<ActivityRoomDoor>();
        });
        SceneRegistry.Register(RoomScene, _ =>
        {
            var root = new GameObject(RoomScene);
            root.Transform.Position = Origin;
            var arenaObject = new GameObject("Arena");
            // Passing false keeps the local position, so each child lies relative to the root,
            // which was moved to Origin before.
            arenaObject.Transform.SetParent(root.Transform, false);
            var points = new Transform[2];
            for (int i = 0; i < points.Length; i++)
            {
                var p = new GameObject("Spawn_" + i);
                p.Transform.SetParent(root.Transform, false);
                // The points lie 3 and 6 units along X from the root. The first is where the
                // joining test expects the player.
                p.Transform.LocalPosition = new Vector3(3f * (i + 1), 1f, 0f);
                points[i] = p.Transform;
            }
            arenaObject.AddComponent<ActivityArena>().Configure(points);
            // The exit door isn't configured either; standing in the room's scene is enough for it
            // to know its room and to be an exit.
            var exit = new GameObject("Door_exit");
            exit.Transform.SetParent(root.Transform, false);
            exit.AddComponent<ActivityRoomDoor>();
            var board = new GameObject("Board");
            board.Transform.SetParent(root.Transform, false);
            // The board is handed null for its activity, yet the joining test expects the text of
            // Activity_roomed on it.
            board.AddComponent<ActivityBoard>().Configure(null, board.AddComponent<WorldText>());
        });
        // Only a root and no arena, so an arrival in this room can never be completed and has to
        // time out.
        SceneRegistry.Register(BareRoom, _ => new GameObject(BareRoom).Transform.Position = WorldSlots.Reserves[1].Origin);
        // The prefab must be registered before Start instantiates it by this number.
        Manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
    }

    private static (ActivityRunner, ActivityRoom) Activity(string name, string roomScene)
    {
        var go = new GameObject(name);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<CountingGame>();
        var runner = go.AddComponent<ActivityRunner>();
        // One player is enough to start, so the host can play alone. The countdown and results are
        // short to keep the tests quick, and a duration of 0 sets no time limit, so the clock
        // can't end a round while a test looks at it.
        runner.Config = new ActivityConfig(displayName: name, minPlayers: 1, maxPlayers: 4, countdownTime: 0.1f,
            maxDuration: 0f, resultsTime: 0.3f);
        runner.Activity = game;
        var returnPoint = new GameObject(name + "_return");
        returnPoint.Transform.Position = ReturnSpot;
        runner.Arena.ReturnPoint = returnPoint.Transform;
        var room = go.AddComponent<ActivityRoom>();
        // The 20 is the radius around the room within which a player still counts as inside; the
        // walking test goes 25 away.
        room.Configure(roomScene, 20f);
        return (runner, room);
    }

    public override void Dispose()
    {
        // The connections are closed while the manager still lives, before the base class tears
        // the rest down. The check covers a test that has already destroyed it.
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    private int Me => LocalConnection.ClientId;

    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(WorldScene);
        // The objects are searched anew on each step, since they are missing until the scene has
        // loaded; the patterns reject null as well as a runner that only one side has initialized.
        // The arena must be found too, or a player would have no place to arrive at.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find("Activity_roomed")?.GetComponent<ActivityRunner>()!;
            _bareRunner = GameObject.Find("Activity_bare")?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true } &&
                   _bareRunner is { IsServerInitialized: true, IsClientInitialized: true } &&
                   ActivityArena.TryFind(RoomScene, out _);
        }));
        _room = _runner.GetComponent<ActivityRoom>()!;
        _bareRoom = _bareRunner.GetComponent<ActivityRoom>()!;
        var avatar = Manager.Prefabs.Instantiate(AvatarPrefab, HubSpot, Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        // The spawned avatar is looked up after two frames, and the lookup proves that the server
        // can find him by his client id.
        Frames(2);
        Assert.True(PlayerAvatars.TryFind(Me, out var found));
        return (TestAvatar)found!;
    }

    [Fact]
    public void Joining_an_activity_with_a_room_takes_the_player_in_places_him_and_signs_him_up_by_the_poll()
    {
        var avatar = Start();
        Assert.Contains(Logged, l => l.Text == "[Activity] Activity_roomed: комната — сцена " + RoomScene + ".");
        Assert.Same(_runner, ActivityRoom.RunnerIn(RoomScene));
        Assert.Null(ActivityRoom.RunnerIn("nowhere"));
        _runner.RequestJoin();
        // Being in the room comes first and signing up follows, so both are waited for in turn. By
        // the time he is an occupant, he already stands at the first spawn point.
        Assert.True(StepUntil(() => _room.ServerOccupants.Contains(Me)));
        Assert.Equal(Origin + new Vector3(3f, 1f, 0f), avatar.Position);
        Assert.True(LocalConnection.HasScene(RoomScene));
        Assert.Contains(Logged, l => l.Text == "[Activity] test.counting: игрок #" + Me + " входит в комнату.");
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
        var board = GameObject.Find("Board")!.GetComponent<WorldText>()!;
        // The numbers stand for 1 signed up of 4, at least 1 needed and 0 ready. Only the
        // beginning is compared, so more text may follow.
        Assert.True(StepUntil(() => board.Text.StartsWith("Activity_roomed\n" +
            Loc.T("activity.board.lobby", 1, 4, 1, 0) + ActivityBoard.HostStartText, StringComparison.Ordinal)));

        // Asking again from the menu while inside: the room refuses and the runner joins him directly.
        Assert.False(_room.ServerEnter(Me));
        _runner.ServerLeave(Me);
        // Out by request but still in the room: the poll signs him up again.
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
    }

    [Fact]
    public void The_exit_door_refuses_during_a_round_and_takes_him_out_to_the_return_point_in_the_lobby()
    {
        var avatar = Start();
        Assert.True(_room.ServerEnter(Me));
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
        var exit = GameObject.Find("Door_exit")!.GetComponent<ActivityRoomDoor>()!;
        var hubDoor = GameObject.Find("Door_roomed")!.GetComponent<ActivityRoomDoor>()!;
        Assert.True(exit.IsExit);
        Assert.Same(_room, exit.Room);
        Assert.False(hubDoor.IsExit);
        // A door outside a room has no room of its own and can't be used until Configure gives it
        // one.
        Assert.Null(hubDoor.Room);
        Assert.False(hubDoor.CanInteract(default));
        hubDoor.Configure(_room);
        Assert.True(hubDoor.CanInteract(default));

        Assert.True(_runner.ServerRequestStart());
        Assert.True(StepUntil(() => _runner.State == ActivityState.Running));
        // The door is used as a player would, then given ten frames to act; the direct call to
        // ServerExit after that shows that the server itself refuses during a round.
        exit.Interact(default);
        Frames(10);
        Assert.False(_room.ServerExit(Me));
        Assert.Contains(Me, _room.ServerOccupants);

        _runner.ServerCancel();
        // Cancelling doesn't lead straight back to the lobby, so the test waits until he is signed
        // up for the next round. Only then does using the door prove that it also removes him from
        // the lobby.
        Assert.True(StepUntil(() => _runner.State == ActivityState.Lobby || _runner.IsParticipant(Me)));
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
        exit.Interact(default);
        Assert.True(StepUntil(() => !_room.ServerOccupants.Contains(Me)));
        Assert.False(_runner.IsParticipant(Me));
        Assert.Equal(ReturnSpot, avatar.Position);
        Assert.False(LocalConnection.HasScene(RoomScene));
        Assert.Contains(Logged, l => l.Text == "[Activity] test.counting: игрок #" + Me + " вышел из комнаты в хаб.");
        // Thirty more frames give the repeated check time to act: having left through the door, he
        // must not be signed up again, unlike a player who only gave up his place and stayed in
        // the room.
        Frames(30);
        Assert.False(_runner.IsParticipant(Me));
    }

    [Fact]
    public void A_walk_beyond_the_radius_drops_him_from_the_room_but_not_from_the_lobby_after_the_grace()
    {
        var avatar = Start();
        Assert.True(_room.ServerEnter(Me));
        Assert.True(StepUntil(() => _runner.IsParticipant(Me)));
        // 25 units exceed the radius of 20. He loses the room and its scene but keeps his place in
        // the activity.
        avatar.Transform.Position = Origin + new Vector3(0f, 1f, 25f);
        Assert.True(StepUntil(() => !_room.ServerOccupants.Contains(Me)));
        Assert.True(_runner.IsParticipant(Me));
        Assert.False(LocalConnection.HasScene(RoomScene));

        // Placed outside the radius, a fresh arrival keeps his place for the grace.
        Assert.True(_room.ServerEnter(Me));
        Assert.True(StepUntil(() => _room.ServerOccupants.Contains(Me)));
        avatar.Transform.Position = Origin + new Vector3(0f, 1f, 25f);
        // Moved out right after arriving, he must still be an occupant 100 frames later and be
        // dropped within the short wait that follows, which brackets the length of the grace.
        Frames(100);
        Assert.Contains(Me, _room.ServerOccupants);
        Assert.True(StepUntil(() => !_room.ServerOccupants.Contains(Me), 30));
    }

    [Fact]
    public void A_room_without_an_arena_gives_up_the_arrival_after_its_load_time_out_and_a_spectator_is_refused()
    {
        var avatar = Start();
        Assert.True(_bareRoom.ServerEnter(Me));
        // Stops ten frames short of the time-out, counting 0.02 s per frame, to show that he isn't
        // given up early. The wait after it covers the rest.
        Frames((int)(ActivityRoom.LoadTimeout / 0.02f) - 10);
        Assert.Contains(Me, _bareRoom.ServerArriving);
        Assert.True(StepUntil(() => _bareRoom.ServerArriving.Count == 0));
        Assert.True(WasLogged("[Activity] test.counting: у игрока #" + Me + " не загрузилась комната " + BareRoom + ".",
            LogKind.Warning));
        // A failed arrival must leave him where he was: still in the hub, and not an occupant.
        Assert.Equal(HubSpot, avatar.Position);
        Assert.DoesNotContain(Me, _bareRoom.ServerOccupants);

        // Nobody is taken out of a round he watches.
        Assert.True(_bareRunner.ServerJoin(Me + 1000));
        Assert.True(_bareRunner.ServerRequestStart());
        Assert.True(StepUntil(() => _bareRunner.State == ActivityState.Running));
        Assert.True(_bareRunner.ServerSpectate(Me));
        // The refusal comes from the other activity's room, so watching anywhere is enough, and it
        // must not leave him listed as arriving.
        Assert.False(_room.ServerEnter(Me));
        Assert.Empty(_room.ServerArriving);
    }
}
