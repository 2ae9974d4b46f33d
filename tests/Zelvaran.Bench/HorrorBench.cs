using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Networking;
using Zelvaran.Player;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Bench;

/// <summary>The horror case's server work at a location of 100 m with a maze of blocks and eight player bodies, each
/// standing in a walled pen of his own outside the van (half of them crouching), so the spirit senses all eight every
/// step and the case runs on through its threat cycle (its knock-downs are counted, but these bodies are not spawned
/// fighters and stay up, so nobody leaves the step): one horror step (the survey, the threat,
/// the look, the eight cover rays and the listen for every player, the spirit's move), a path across the location and
/// the ambush search over its thirty candidates, each against one server frame of the same world. The setup prints
/// the casts a step makes and the bytes a step allocates after warm-up (it should print 0).</summary>
[MemoryDiagnoser]
public class HorrorBench
{
    private const int Players = 8;
    private static readonly Vector3 From = new(-45f, 0f, -45f);
    private static readonly Vector3 To = new(45f, 0f, 45f);

    private sealed class Body : Component, IPlayerAvatar
    {
        public int ClientId { get; set; }
        public Vector3 Position => Transform.Position;
        public int Falls => 0;
        public bool IsCrouching { get; set; }
        public bool IsSpectating => false;
        public void ServerSetSpectating(bool spectating) { }
        public void ServerTeleport(Vector3 position, Quaternion rotation) => Transform.Position = position;
    }

    /// <summary>Everything the flow asks answered at once and dropped: the bench times the rules, not the wire.</summary>
    private sealed class World(ShamanPack pack) : IShamanCaseWorld
    {
        public ShamanPack? LoadPack(List<string> errors) => pack;
        public ShamanLocation? FindLocation(string locationId) => ShamanLocation.Find(locationId);
        public bool IsLocationAvailable(string locationId) => true;
        public int NextSeed() => 11;
        public Vector3 OwnPosition => Vector3.Zero;
        public void ObserversToast(string key) { }
        public void TargetToast(int clientId, string key) { }
        public void ObserversSound(byte sound, Vector3 position) { }
        public void TargetPossessed(int clientId, bool possessed) { }
        public void ClearPossessed() { }
        public IShamanSanityStore? Sanity => null;
        public void ResetSanity(IReadOnlyList<int> participants) { }
        public void ForgetSanity(int clientId) { }
        public void ClearPockets() { }
        public void DropPockets(int clientId) { }
        public void CaseBegan() { }
        public void Perform(SpiritAction action) { }
        public void PushRandomPlayer(float strength) { }
        public void RampageEffects() { }
    }

    private readonly Dictionary<int, Body> _bodies = new();
    private readonly NavPath _path = new();
    private ShamanCaseFlow _flow = null!;
    private HorrorCaseSteps _steps = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < 40; i++)
            Wall(new Vector3(-40f + (i % 8) * 11f, 1.5f, -40f + (i / 8) * 18f + (i % 2) * 5f), new Vector3(6f, 3f, 1f + (i % 3) * 3f));
        var pens = new Vector3[Players];
        for (int i = 0; i < Players; i++)
        {
            float angle = i * MathF.Tau / Players;
            pens[i] = new Vector3(12f * MathF.Cos(angle), 0f, 12f * MathF.Sin(angle));
            Pen(pens[i]);
        }
        Physics.SyncTransforms();
        Nav.Add(NavigationBuilder.Bake(NavigationSettings.Default, new Vector3(0f, 2f, 0f), new Vector3(100f, 8f, 100f)), Vector3.Zero, Quaternion.Identity);

        var pack = new ShamanPack { Id = "bench" };
        pack.Spirits.Add(new SpiritDefinition { Id = "glutton", Evidence = new() { "cold", "smoke", "chime" } });
        pack.Cases.Add(new ShamanCase { Id = "dark", Title = "Тёмное", Location = "aal", Spirits = new() { "glutton" } });
        var root = new GameObject("Location_aal");
        var anchors = new Transform?[8];
        for (int i = 0; i < anchors.Length; i++)
        {
            var a = new GameObject("Anchor" + i);
            float angle = (i + 0.5f) * MathF.Tau / anchors.Length;
            a.Transform.Position = new Vector3(25f * MathF.Cos(angle), 0f, 25f * MathF.Sin(angle));
            anchors[i] = a.Transform;
        }
        var van = new GameObject("Van");
        van.Transform.Position = new Vector3(0f, 0f, 44f);
        var location = root.AddComponent<ShamanLocation>();
        location.Configure("aal", anchors, new GameObject("Hearth").Transform, root.Transform, 45f, null, null);
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);

        var ids = Enumerable.Range(1, Players).ToArray();
        foreach (int id in ids)
        {
            var go = new GameObject("Player_" + id);
            go.Transform.Position = pens[id - 1] + new Vector3(0f, 0.05f, 0f);
            go.AddComponent<CapsuleCollider>();
            go.AddComponent<PlayerCombat>();
            var body = go.AddComponent<Body>();
            body.ClientId = id;
            body.IsCrouching = id % 2 == 0;
            _bodies[id] = body;
        }
        Physics.SyncTransforms();
        _flow = new ShamanCaseFlow(new ShamanSharedState(), new World(pack)) { Config = new ShamanConfig(), QuietForTests = true };
        _steps = _flow.Horror;
        _steps.Forced = true;
        _flow.ServerStarted();
        var scores = new ScoreBoard();
        scores.Reset(ids);
        _flow.Start(new ActivityContext(ids, new ActivityRules(1, 8, 0f, 0f, 10f), _ => true, scores,
            id => _bodies.TryGetValue(id, out var p) ? p : null, _ => false));
        if (!_flow.IsCaseRunning || !_steps.Active) throw new InvalidOperationException("the horror case did not start");

        // Warm: a few threat cycles, so the memory, the hidden set, the tracker and the paths have grown to their size.
        var seen = new HashSet<HorrorThreat>();
        for (int i = 0; i < 3000; i++)
        {
            HorrorStep();
            seen.Add(_steps.Mode.Session!.Threat);
        }
        for (int i = 0; i < 50; i++) { Path(); Ambush(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) HorrorStep();
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Ambush();
        long perAmbush = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        if (!_flow.IsCaseRunning || _steps.Survey(out _, out _) != Players) throw new InvalidOperationException("the case ended or lost a player while warming up");

        // A horror step casts, per player outside the van: eight cover rays, one sight ray within the spirit's range,
        // one hearing ray when he moves (these stand still); and none more while the spirit roams or chases on its path.
        int exposed = 0, sight = 0;
        var spirit = _steps.SpiritPosition;
        foreach (var body in _bodies.Values)
        {
            if (location.InVan(body.Position)) continue;
            exposed++;
            if (Vector3.Distance(spirit, body.Position) < HorrorHunt.SightRange) sight++;
        }
        Console.WriteLine($"// {Players} players, {exposed} outside the van: {exposed * 8 + sight} casts a horror step ({exposed * 8} cover rays, {sight} sight rays, 0 hearing); "
            + $"phases seen {string.Join(",", seen.OrderBy(t => t))}, {_steps.Mode.Hunts} hunts, {_steps.Mode.Downs} downs; "
            + $"{perStep} B a step and {perAmbush} B an ambush search after warm-up; path {_path.Status} with {_path.Corners.Count} corners");
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Four walls 2.5 m high about a 2.4 m floor: cover on every side, no line or path in or out.</summary>
    private static void Pen(Vector3 at)
    {
        const float half = 1.4f, high = 2.5f;
        Wall(at + new Vector3(half, high / 2f, 0f), new Vector3(0.2f, high, 2f * half + 0.2f));
        Wall(at + new Vector3(-half, high / 2f, 0f), new Vector3(0.2f, high, 2f * half + 0.2f));
        Wall(at + new Vector3(0f, high / 2f, half), new Vector3(2f * half + 0.2f, high, 0.2f));
        Wall(at + new Vector3(0f, high / 2f, -half), new Vector3(2f * half + 0.2f, high, 0.2f));
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    /// <summary>One server frame of the same world (the eight bodies, the walls, the physics), without the case.</summary>
    [Benchmark(Baseline = true)]
    public int ServerFrame()
    {
        EngineLoop.Step(0.02f);
        return Time.FrameCount;
    }

    /// <summary>One horror step of 0.1 s: the clock stays at ten seconds in, short of the time-out.</summary>
    [Benchmark]
    public float HorrorStep()
    {
        _steps.Mode.Tick(HorrorMode.StepSeconds, 10f, _steps);
        return _steps.Mode.Clock;
    }

    [Benchmark]
    public NavPathStatus Path()
    {
        Nav.FindPath(From, To, _path);
        return _path.Status;
    }

    /// <summary>The ambush placement of a warning and after a hunt: thirty candidates about the players and the lair,
    /// each sampled and, when it may do, given a path to a player. Only a candidate that snaps into that player's own pen
    /// has a complete path here; every other one is cut off from him, which the grid's regions tell without a search (it
    /// used to search to the bound of 40,000 cells, some 0.43 s for the thirty).</summary>
    [Benchmark]
    public Vector3 Ambush()
    {
        _steps.Hunt.Relocate();
        return _steps.SpiritPosition;
    }
}
