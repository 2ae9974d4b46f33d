/*
 * Runs activities on a host, server and client in one process, and checks where the avatar stands
 * and which scenes the connection holds before, during and after a round. The constructor
 * registers scene builders and the avatar prefab; Start then opens the world, picks up the three
 * runners and spawns the avatar, so every test calls it first. The runners differ in where they
 * play and return: points in the world, an arena scene, or an arena scene with a room behind it.
 * Placement and scene loads finish over later frames, so the tests step until a condition holds
 * and only then compare positions.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Activities;

/// <summary>A game played in an arena scene of its own.</summary>
public sealed class SceneArenaGame : Component, IActivity, IActivitySceneArena
{
    /// <summary>
    /// Writable so that a test can point a spawned runner at another arena; the runner's
    /// ServerArenaScene follows a little later and has to be waited for.
    /// </summary>
    public string Scene = string.Empty;
    public int Starts;
    public string Id => "test.arena";
    public string ArenaScene => Scene;
    public void ServerStart(ActivityContext context) => Starts++;
    /// <summary>
    /// Does nothing, so the game never ends a round by itself; tests that need the end call
    /// ServerFinishNow.
    /// </summary>
    public void ServerTick(float deltaTime) { }
    public void ServerParticipantLeft(int clientId) { }
    public void ServerStop(ActivityStopReason reason) { }
}

public sealed class ArenaPlacementHostTests : HostTest
{
    private const string WorldScene = "ArenaPlacementWorld";
    private const string ArenaScene = "ArenaPlacementArena";
    private const string BrokenArena = "ArenaPlacementBroken";
    private const string RoomScene = "ArenaPlacementRoom";
    private const int AvatarPrefab = 9331;
    /// <summary>
    /// Arena and room sit in different reserves, so an avatar's world position alone tells which of
    /// the two scenes it was placed in.
    /// </summary>
    private static readonly Vector3 ArenaOrigin = WorldSlots.Reserves[2].Origin;
    private static readonly Vector3 RoomOrigin = WorldSlots.Reserves[3].Origin;
    /// <summary>
    /// Lies apart from the avatar's spawn at (1, 1, 1) and from the arena points, so finding the
    /// avatar here proves that it was moved back.
    /// </summary>
    private static readonly Vector3 ReturnSpot = new(-10f, 1f, 12f);

    /// <summary>
    /// The three runners are null until Start has found them in the loaded world scene.
    /// </summary>
    private ActivityRunner _world = null!;
    private ActivityRunner _scened = null!;
    private ActivityRunner _roomed = null!;

    public ArenaPlacementHostTests()
    {
        // The builder runs when the scene is loaded, not here, so the runners do not exist until
        // Start loads the world.
        SceneRegistry.Register(WorldScene, _ =>
        {
            var world = Runner("Activity_points", string.Empty);
            // Points stand at x = 30, 31, 32 and 33: the first player is expected at 30, and a
            // spectator, taking the last one, at 33.
            world.Arena.ArenaPoints = Enumerable.Range(0, 4).Select(i => Point(new Vector3(30f + i, 1f, 0f))).ToArray();
            Runner("Activity_scened", ArenaScene);
            // Shares the arena scene with the runner above but also has a room, which decides
            // where its player goes after the round.
            var roomed = Runner("Activity_roomed", ArenaScene);
            roomed.GameObject.AddComponent<ActivityRoom>().Configure(RoomScene, 20f);
        });
        SceneRegistry.Register(ArenaScene, _ => Arena(ArenaScene, ArenaOrigin));
        // The scene loads normally but holds no ActivityArena, so a player sent there has the
        // scene and still nowhere to be placed.
        SceneRegistry.Register(BrokenArena, _ => new GameObject(BrokenArena).Transform.Position = ArenaOrigin);
        SceneRegistry.Register(RoomScene, _ => Arena(RoomScene, RoomOrigin));
        Manager.Prefabs.Register(AvatarPrefab, () =>
        {
            var go = new GameObject("TestAvatar");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
    }

    private static Transform Point(Vector3 at)
    {
        var go = new GameObject("Point");
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>
    /// Builds a root with one spawn point, one spectator point and the ActivityArena that refers to
    /// them. Local positions are set after parenting, so they count from the root: the spawn ends
    /// up at origin + (4, 1, 0), which the tests expect. The room scene uses the same layout at its
    /// own origin.
    /// </summary>
    private static void Arena(string name, Vector3 origin)
    {
        var root = new GameObject(name);
        root.Transform.Position = origin;
        var spawn = new GameObject("Spawn_0");
        spawn.Transform.SetParent(root.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(4f, 1f, 0f);
        var watch = new GameObject("Watch_0");
        watch.Transform.SetParent(root.Transform, false);
        watch.Transform.LocalPosition = new Vector3(0f, 5f, -8f);
        var arena = root.AddComponent<ActivityArena>();
        arena.Configure(new[] { spawn.Transform });
        arena.ConfigureSpectators(new[] { watch.Transform });
    }

    private static ActivityRunner Runner(string name, string arenaScene)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(20f, 1f, 20f);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<SceneArenaGame>();
        game.Scene = arenaScene;
        var runner = go.AddComponent<ActivityRunner>();
        // A minimum of one player lets the host start a round alone, and the short countdown and
        // results times keep the waits for Running and Idle brief.
        runner.Config = new ActivityConfig(displayName: name, minPlayers: 1, maxPlayers: 4, countdownTime: 0.1f,
            maxDuration: 0f, resultsTime: 0.2f, maxSpectators: 3);
        runner.Activity = game;
        runner.Arena.ReturnPoint = Point(ReturnSpot);
        return runner;
    }

    /// <summary>
    /// Stops the client before the server, and both before the base class cleans up. The check
    /// skips this when the manager has already been destroyed.
    /// </summary>
    public override void Dispose()
    {
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    /// <summary>
    /// Read from the connection on each use, so it has meaning only once Start has brought the host
    /// up.
    /// </summary>
    private int Me => LocalConnection.ClientId;

    /// <summary>
    /// Brings the host up, loads the world, waits for the runners and only then spawns the avatar
    /// for the local connection. The avatar returned is the one PlayerAvatars finds for the id, so
    /// the lookup is proved along with the spawn.
    /// </summary>
    private TestAvatar Start()
    {
        StartHost();
        LoadGlobal(WorldScene);
        Assert.True(StepUntil(() =>
        {
            // Looked up again on each step, because the objects appear only once the scene is in;
            // the patterns below treat a missing runner as not ready yet.
            _world = GameObject.Find("Activity_points")?.GetComponent<ActivityRunner>()!;
            _scened = GameObject.Find("Activity_scened")?.GetComponent<ActivityRunner>()!;
            _roomed = GameObject.Find("Activity_roomed")?.GetComponent<ActivityRunner>()!;
            return _world is { IsServerInitialized: true, IsClientInitialized: true } &&
                   _scened is { IsServerInitialized: true } && _roomed is { IsServerInitialized: true } &&
                   _scened.Arena.ServerArenaScene == ArenaScene;
        }));
        var avatar = Manager.Prefabs.Instantiate(AvatarPrefab, Vector3.One, Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        Frames(2);
        Assert.True(PlayerAvatars.TryFind(Me, out var found));
        return (TestAvatar)found!;
    }

    /// <summary>
    /// Joins the ids, asks for the start and steps through the countdown until the round runs.
    /// Running does not mean that everyone has been placed: with an arena scene the load may still
    /// be going on, so callers then wait on InArena or Arriving.
    /// </summary>
    private void Play(ActivityRunner runner, params int[] ids)
    {
        foreach (int id in ids) Assert.True(runner.ServerJoin(id));
        Assert.True(runner.ServerRequestStart());
        Assert.True(StepUntil(() => runner.State == ActivityState.Running));
    }

    [Fact]
    public void A_round_at_world_points_places_players_and_spectators_and_returns_them_onto_the_point()
    {
        var avatar = Start();
        Play(_world, Me);
        // No scene has to load for world points, so the position can be checked as soon as the
        // round runs.
        Assert.Equal(new Vector3(30f, 1f, 0f), avatar.Position);
        Assert.Equal(new[] { Me }, _world.Arena.InArena);
        Assert.True(_world.ServerFinishNow());
        Assert.True(StepUntil(() => _world.State == ActivityState.Idle));
        Assert.Equal(ReturnSpot, avatar.Position);
        Assert.Empty(_world.Arena.InArena);

        // A spectator without spectator points takes the last arena point.
        Play(_world, Me + 1000);
        // The round is held by an id that has no avatar here, which leaves the host free to watch
        // instead of play.
        Assert.True(_world.ServerSpectate(Me));
        Assert.Equal(new Vector3(33f, 1f, 0f), avatar.Position);
        // The request comes from the client side, so the server's answer is awaited; a leaving
        // spectator goes to the same return point as a player.
        _world.RequestLeave();
        Assert.True(StepUntil(() => !_world.IsSpectator(Me)));
        Assert.Equal(ReturnSpot, avatar.Position);
    }

    [Fact]
    public void A_round_in_an_arena_scene_loads_it_for_the_player_places_him_and_unloads_it_after_while_the_server_keeps_it()
    {
        var avatar = Start();
        Assert.Contains(Logged, l => l.Text == "[Activity] test.arena: площадка — сцена " + ArenaScene + ".");
        // The server has its arena ready before any round, but the player's connection is given
        // the scene only when he plays.
        Assert.False(LocalConnection.HasScene(ArenaScene));
        Play(_scened, Me);
        Assert.True(StepUntil(() => _scened.Arena.InArena.Contains(Me)));
        Assert.True(LocalConnection.HasScene(ArenaScene));
        Assert.Equal(ArenaOrigin + new Vector3(4f, 1f, 0f), avatar.Position);
        Assert.True(_scened.ServerFinishNow());
        Assert.True(StepUntil(() => _scened.State == ActivityState.Idle));
        Assert.Equal(ReturnSpot, avatar.Position);
        Assert.False(LocalConnection.HasScene(ArenaScene));
        // The host's connection has lost the scene while the server's copy stays loaded, and
        // exactly one copy exists, so the player's load did not add a second.
        Assert.True(SceneManager.GetSceneByName(ArenaScene) is { IsLoaded: true });
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == ArenaScene);
    }

    [Fact]
    public void After_a_round_a_room_takes_its_player_back_to_its_spawn_pose()
    {
        var avatar = Start();
        var room = _roomed.GetComponent<ActivityRoom>()!;
        // Entering the room is what makes him a participant, some steps later, so this test does
        // not join him through Play.
        Assert.True(room.ServerEnter(Me));
        Assert.True(StepUntil(() => _roomed.IsParticipant(Me)));
        Assert.True(_roomed.ServerRequestStart());
        Assert.True(StepUntil(() => _roomed.Arena.InArena.Contains(Me)));
        Assert.Equal(ArenaOrigin + new Vector3(4f, 1f, 0f), avatar.Position);
        Assert.True(_roomed.ServerFinishNow());
        Assert.True(StepUntil(() => _roomed.State == ActivityState.Idle));
        // The runner has a return point too, but the room's spawn pose wins over it, and he still
        // counts as an occupant with the room scene loaded.
        Assert.Equal(RoomOrigin + new Vector3(4f, 1f, 0f), avatar.Position);
        Assert.Contains(Me, room.ServerOccupants);
        Assert.True(LocalConnection.HasScene(RoomScene));
        Assert.False(LocalConnection.HasScene(ArenaScene));
    }

    [Fact]
    public void An_arena_scene_that_never_gives_an_arena_leaves_the_player_in_the_world_and_stops_the_spectator()
    {
        var avatar = Start();
        _scened.GetComponent<SceneArenaGame>()!.Scene = BrokenArena;
        Assert.True(StepUntil(() => _scened.Arena.ServerArenaScene == BrokenArena));
        var at = avatar.Position;
        // The second id keeps a participant in the round after the host leaves it further down.
        Play(_scened, Me, Me + 1000);
        // Steps to ten frames short of the time-out at 0.02 s a frame, to show that he is still
        // awaited then and not given up early.
        Frames((int)(ArenaPlacement.ArenaLoadTimeout / 0.02f) - 10);
        Assert.Contains(Me, _scened.Arena.Arriving);
        Assert.True(StepUntil(() => _scened.Arena.Arriving.Count == 0));
        Assert.True(WasLogged("[Activity] test.arena: у игрока #" + Me + " не загрузилась сцена " + BrokenArena +
                              " — остаётся в мире.", LogKind.Warning));
        // The time-out ends only the arrival: he keeps his place in the round and has not been
        // moved.
        Assert.True(_scened.IsParticipant(Me));
        Assert.Equal(at, avatar.Position);

        Assert.True(_scened.ServerLeave(Me));
        // The same player now arrives as a spectator. Here the time-out takes him off the
        // spectators altogether, whereas a participant stays in.
        Assert.True(_scened.ServerSpectate(Me));
        Assert.Contains(Me, _scened.Arena.Arriving);
        Assert.True(StepUntil(() => !_scened.IsSpectator(Me), 30));
        Assert.Empty(_scened.Arena.Arriving);
    }

    /// <summary>
    /// The false row leaves as a participant through the client's request, the true row stops
    /// watching through a server call. In both rows the extra id remains in the round.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_still_loading_the_arena_who_leaves_or_stops_watching_stays_where_he_is_and_the_scene_unloads(bool spectator)
    {
        var avatar = Start();
        _scened.GetComponent<SceneArenaGame>()!.Scene = BrokenArena;
        Assert.True(StepUntil(() => _scened.Arena.ServerArenaScene == BrokenArena));
        if (spectator)
        {
            Play(_scened, Me + 1000);
            Assert.True(_scened.ServerSpectate(Me));
        }
        else Play(_scened, Me, Me + 1000);
        // The scene has come, but it gives no arena: he stays arriving, in the world, until the time-out.
        Assert.True(StepUntil(() => LocalConnection.HasScene(BrokenArena)));
        Assert.Contains(Me, _scened.Arena.Arriving);
        // This spot is neither a spawn, a return point nor an arena point, so finding him here at
        // the end shows that no late placement or return moved him.
        avatar.Transform.Position = new Vector3(7f, 1f, 7f);

        if (spectator) Assert.True(_scened.ServerStopSpectating(Me));
        else
        {
            _scened.RequestLeave();
            Assert.True(StepUntil(() => !_scened.IsParticipant(Me)));
        }
        Assert.True(StepUntil(() => !LocalConnection.HasScene(BrokenArena)));
        Assert.DoesNotContain(Me, _scened.Arena.Arriving);
        Assert.Equal(new Vector3(7f, 1f, 7f), avatar.Position);
    }
}
