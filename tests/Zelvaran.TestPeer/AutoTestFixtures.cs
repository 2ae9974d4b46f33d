using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.TestPeer;

/// <summary>What the play driver needs of games that the town does not ship yet, added to the world of a peer
/// started with "--autotest-fixture": "test.probe", a game in an arena scene of its own with three scripted
/// self-test steps, and "test.room", a game played from a room scene. Both peers of a run build the same.</summary>
public static class AutoTestFixtures
{
    public const string Flag = "--autotest-fixture";
    public const string ArenaScene = "AutoTestArena";
    public const string RoomScene = "AutoTestRoom";

    // Free ground of the hub south of the park track, where the timed walk's runner stands.
    private static readonly Vector3 ArenaOrigin = new(20f, 1f, -75f);
    private static readonly Vector3 RoomOrigin = new(40f, 1f, -80f);
    private static readonly Vector3 ReturnPoint = new(35f, 1f, -48f);

    public static void Register()
    {
        SceneRegistry.Register(SceneNames.WorldNew, scene =>
        {
            WorldNewScene.Build(scene);
            Runner("Activity_test.probe", go => go.AddComponent<ProbeGame>(), null);
            Runner("Activity_test.room", go => go.AddComponent<RoomGame>(), RoomScene);
        });
        SceneRegistry.Register(ArenaScene, _ => Arena(ArenaScene, ArenaOrigin));
        SceneRegistry.Register(RoomScene, _ => Arena(RoomScene, RoomOrigin));
    }

    private static void Runner(string name, Func<GameObject, Component> game, string? room)
    {
        var go = new GameObject(name);
        go.Transform.Position = ReturnPoint;
        go.AddComponent<NetworkObject>();
        var activity = game(go);
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(displayName: name, minPlayers: 1, maxPlayers: 4, countdownTime: 1f, maxDuration: 90f, resultsTime: 4f);
        runner.Activity = activity;
        var back = new GameObject(name + "_return");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.Position = ReturnPoint;
        runner.Arena.ReturnPoint = back.Transform;
        if (room != null) go.AddComponent<ActivityRoom>().Configure(room, 20f);
    }

    private static void Arena(string name, Vector3 origin)
    {
        var root = new GameObject(name);
        root.Transform.Position = origin;
        var points = new Transform?[4];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("Spawn_" + i);
            p.Transform.SetParent(root.Transform, false);
            p.Transform.LocalPosition = new Vector3(2f * i, 0f, 0f);
            points[i] = p.Transform;
        }
        root.AddComponent<ActivityArena>().Configure(points);
    }

    /// <summary>A game in its own arena scene whose self-test has three steps; the step is synchronized, so a
    /// client's probe follows the host's.</summary>
    public sealed class ProbeGame : NetworkBehaviour, IActivity, IActivityProbe, IActivitySceneArena
    {
        public const int Steps = 3;
        private readonly SyncVar<int> _step = new();

        public string Id => "test.probe";
        public string ArenaScene => AutoTestFixtures.ArenaScene;

        protected override void OnRegisterNetwork() => Register(_step);

        public void ServerStart(ActivityContext context) => _step.Value = 0;
        public void ServerTick(float deltaTime) { }
        public void ServerParticipantLeft(int clientId) { }
        public void ServerStop(ActivityStopReason reason) { }

        public bool ProbeReady => IsSpawned;
        public bool ProbeComplete => _step.Value >= Steps;
        public string ProbeState => "step=" + _step.Value;
        public string ProbePosition => "0.00;0.00;0.00";

        public bool ServerProbeStep(int step)
        {
            if (!IsServerInitialized || step < 1 || step > Steps) return false;
            _step.Value = step;
            return true;
        }
    }

    /// <summary>The smallest game: it scores nothing and never ends a round itself.</summary>
    public sealed class RoomGame : Component, IActivity
    {
        public string Id => "test.room";
        public void ServerStart(ActivityContext context) { }
        public void ServerTick(float deltaTime) { }
        public void ServerParticipantLeft(int clientId) { }
        public void ServerStop(ActivityStopReason reason) { }
    }
}
