using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Net;
using Zelvaran.World.Zones;

namespace Zelvaran.TestPeer;

/// <summary>The tests' own activity with a room and an arena scene at reserve slots: a runner spawned at run time
/// with its room, hub door, HUD and results view, a game that plays in its arena scene and never ends a round
/// itself, a room with the contents a room has (arena with eight spawn points near the entry, the exit door, a
/// board without a runner and the ready and start buttons below it) and an arena with spawn and spectator points.
/// Nothing of it ships in the game.</summary>
public static class ViewsFixture
{
    public const string Id = "fixture.room";
    public const string ObjectName = "Activity_" + Id;
    public const string RoomScene = "FixtureRoom";
    public const string ArenaScene = "FixtureArena";
    public const int Prefab = 9801;
    public const float RoomRadius = 20f;
    public const int SpawnPoints = 8;

    public static readonly Vector3 HubPosition = new(12f, 0f, 12f);
    public static readonly Vector3 ReturnLocal = new(-4f, 1f, 0f);
    public static readonly Vector3 ExitDoorLocal = new(0f, 1.1f, -6.9f);
    public static readonly Vector3 BoardLocal = new(-8.8f, 2.2f, 0f);

    public static WorldSlot RoomSlot => WorldSlots.Reserves[5];
    public static WorldSlot ArenaSlot => WorldSlots.Reserves[6];

    /// <summary>The i-th spawn point of the room, in the room's local frame.</summary>
    public static Vector3 RoomSpawn(int i) => new(-3.5f + i, 1f, -5f);

    public static Vector3 ArenaSpawn(int i) => new(2f * i, 1f, 0f);

    public static Vector3 ArenaSpectator(int i) => new(2f * i, 1f, -8f);

    /// <summary>Registers both scenes at their slots and the runner's prefab with the manager (again changes nothing).</summary>
    public static void Register(NetworkManager? manager)
    {
        if (!SceneRegistry.Contains(RoomScene)) WorldSlotScenes.Register(RoomScene, RoomSlot, _ => BuildRoom());
        if (!SceneRegistry.Contains(ArenaScene)) WorldSlotScenes.Register(ArenaScene, ArenaSlot, _ => BuildArena());
        if (manager != null && !manager.Prefabs.Contains(Prefab)) manager.Prefabs.Register(Prefab, BuildRunnerObject);
    }

    public static GameObject BuildRunnerObject()
    {
        using var batch = AwakeBatch.Begin();
        var go = new GameObject(ObjectName);
        go.AddComponent<NetworkObject>();
        var game = go.AddComponent<FixtureGame>();
        var runner = go.AddComponent<ActivityRunner>();
        runner.Config = new ActivityConfig(displayName: "Fixture <b>room</b>", goalText: "Stand in the arena",
            winText: "nobody", minPlayers: 1, maxPlayers: 4, countdownTime: 1f, maxDuration: 0f, resultsTime: 3f,
            maxSpectators: 2);
        runner.Activity = game;
        var back = new GameObject("ReturnPoint");
        back.Transform.SetParent(go.Transform, false);
        back.Transform.LocalPosition = ReturnLocal;
        runner.Arena.ReturnPoint = back.Transform;
        var room = go.AddComponent<ActivityRoom>();
        room.Configure(RoomScene, RoomRadius);
        go.AddComponent<ActivityHud>().Configure(runner);
        go.AddComponent<ActivityResultsView>().Configure(runner);
        go.AddComponent<FixtureZones>();
        var door = Box("Door_" + Id, go.Transform, new Vector3(0f, 1.1f, 2f), new Vector3(1.2f, 2.2f, 0.2f));
        door.AddComponent<ActivityRoomDoor>().Configure(room);
        return go;
    }

    private static void BuildRoom()
    {
        var root = new GameObject(RoomScene);
        Box("Floor", root.Transform, new Vector3(0f, -0.1f, 0f), new Vector3(18f, 0.2f, 14f));
        var arena = new GameObject("Arena");
        arena.Transform.SetParent(root.Transform, false);
        var points = new Transform?[SpawnPoints];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("Spawn_" + i);
            p.Transform.SetParent(root.Transform, false);
            p.Transform.LocalPosition = RoomSpawn(i);
            points[i] = p.Transform;
        }
        arena.AddComponent<ActivityArena>().Configure(points);
        Box("ExitDoor", root.Transform, ExitDoorLocal, new Vector3(1.2f, 2.2f, 0.2f)).AddComponent<ActivityRoomDoor>();

        var board = new GameObject("Board");
        board.Transform.SetParent(root.Transform, false);
        board.Transform.LocalPosition = BoardLocal;
        board.Transform.LocalRotation = MathEx.FromEuler(0f, -90f, 0f);
        var text = board.AddComponent<WorldText>();
        text.FontSize = 0.16f / WorldText.MetresPerFontUnit;
        text.RectSize = new Vector2(3f, 1.6f);
        text.RichText = true;
        text.WordWrap = true;
        text.Color = Color.White;
        board.AddComponent<ActivityBoard>().Configure(null, text);
        Box("ReadyButton", root.Transform, BoardLocal + new Vector3(0f, -1.1f, -0.6f), new Vector3(0.1f, 0.3f, 0.3f))
            .AddComponent<ActivityReadyButton>();
        Box("StartButton", root.Transform, BoardLocal + new Vector3(0f, -1.1f, 0.6f), new Vector3(0.1f, 0.3f, 0.3f))
            .AddComponent<ActivityStartButton>();
    }

    private static void BuildArena()
    {
        var root = new GameObject(ArenaScene);
        Box("Floor", root.Transform, new Vector3(0f, -0.1f, 0f), new Vector3(30f, 0.2f, 30f));
        var spawns = new Transform?[4];
        var spectators = new Transform?[2];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = Point(root.Transform, "Spawn_" + i, ArenaSpawn(i));
        for (int i = 0; i < spectators.Length; i++) spectators[i] = Point(root.Transform, "Watch_" + i, ArenaSpectator(i));
        var arena = root.AddComponent<ActivityArena>();
        arena.Configure(spawns);
        arena.ConfigureSpectators(spectators);
    }

    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    private static GameObject Box(string name, Transform parent, Vector3 local, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.AddComponent<BoxCollider>().Size = size;
        var look = new GameObject(name + "_Look");
        look.Transform.SetParent(go.Transform, false);
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
        renderer.SharedMaterial = new Material(Shader.Lit, name) { Color = new Color(0.55f, 0.5f, 0.45f) };
        return go;
    }

    /// <summary>The hub's bounds list names only the slots of the table's scenes: while the fixture exists its two
    /// reserve slots are zones of the world too, so that the bounds do not take its players back to the hub.</summary>
    public sealed class FixtureZones : Component
    {
        private readonly WorldZone[] _zones =
        {
            new(RoomScene, RoomSlot.ZoneMin, RoomSlot.ZoneMax) , new(ArenaScene, ArenaSlot.ZoneMin, ArenaSlot.ZoneMax),
        };
        private WorldBounds? _bounds;

        protected override void Update()
        {
            if (_bounds != null && IsAlive(_bounds)) return;
            _bounds = WorldBounds.Active.FirstOrDefault();
            if (_bounds == null) return;
            _bounds.SetZones(_bounds.Zones.Where(z => !_zones.Contains(z)).Concat(_zones).ToArray(), _bounds.OutsideSlack, _bounds.SafeInset);
        }

        protected override void OnDestroy()
        {
            if (_bounds != null && IsAlive(_bounds))
                _bounds.SetZones(_bounds.Zones.Where(z => !_zones.Contains(z)).ToArray(), _bounds.OutsideSlack, _bounds.SafeInset);
        }
    }

    /// <summary>Plays in the fixture's arena scene and never ends a round itself.</summary>
    public sealed class FixtureGame : Component, IActivity, IActivitySceneArena
    {
        public string Id => ViewsFixture.Id;
        public string ArenaScene => ViewsFixture.ArenaScene;
        public int Starts { get; private set; }

        public void ServerStart(ActivityContext context) => Starts++;
        public void ServerTick(float deltaTime) { }
        public void ServerParticipantLeft(int clientId) { }
        public void ServerStop(ActivityStopReason reason) { }
    }
}
