using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Networking;

namespace Zelvaran.Bench;

/// <summary>The investigation's server work over plain values: the classic tick of a case with eight players in the
/// location and eighty props (which must allocate nothing once steady), the built-in pack read and validated from its
/// two files, and one sound synthesized (the drum, the laugh and the drone loop, the longest).</summary>
[MemoryDiagnoser]
public class ShamanBench
{
    /// <summary>
    /// Only the position can change, through its setter or a teleport. The other answers are
    /// constant, so no player falls, crouches or starts spectating during the run.
    /// </summary>
    private sealed class Player(int id) : IPlayerAvatar
    {
        public int ClientId { get; } = id;
        public Vector3 Position { get; set; }
        public int Falls => 0;
        public bool IsCrouching => false;
        public bool IsSpectating => false;
        public void ServerSetSpectating(bool spectating) { }
        public void ServerTeleport(Vector3 position, Quaternion rotation) => Position = position;
    }

    /// <summary>Everything the flow asks answered at once and dropped: the bench times the rules, not the wire.</summary>
    private sealed class World(ShamanPack pack) : IShamanCaseWorld
    {
        /// <summary>
        /// Hands back the very instance Setup edited, so the zeroed time limit and anger reach the
        /// flow.
        /// </summary>
        public ShamanPack? LoadPack(List<string> errors) => pack;
        /// <summary>
        /// The one answer taken from the scene: it finds the location only if Setup configured it
        /// under the id the case names.
        /// </summary>
        public ShamanLocation? FindLocation(string locationId) => ShamanLocation.Find(locationId);
        public bool IsLocationAvailable(string locationId) => true;
        /// <summary>
        /// A constant seed gives the flow the same number in each run, which keeps results
        /// comparable.
        /// </summary>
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

    private static readonly string PackFolder = Path.Combine(FindRepo(), "content", "Content", "shamans", "varnok.first-calls");
    private readonly Dictionary<int, Player> _players = new();
    private ShamanCaseFlow _flow = null!;
    private string _spirits = null!, _cases = null!;

    /// <summary>
    /// Climbs from the binary's folder to the first parent holding Zelvaran.slnx, so it works
    /// however deep the benchmark's output folder lies. With no such parent it falls back to the
    /// current directory, and Setup then throws if the pack is not under it.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvaran.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    [GlobalSetup]
    public void Setup()
    {
        // The text is kept in memory, so PackLoad measures parsing and validation and not the
        // disk.
        _spirits = File.ReadAllText(Path.Combine(PackFolder, ShamanPack.SpiritsFile));
        _cases = File.ReadAllText(Path.Combine(PackFolder, ShamanPack.CasesFile));
        var pack = LoadPack() ?? throw new InvalidOperationException("the built-in pack does not read");
        // Millions of frames run past any time limit or anger: this case has neither, so it runs for the whole bench.
        pack.Cases[0].TimeLimitMinutes = 0f;
        pack.Cases[0].AngerPerMinute = 0f;

        var root = new GameObject("BenchLocation");
        var anchors = new Transform?[10];
        for (int i = 0; i < anchors.Length; i++)
        {
            var a = new GameObject("Anchor" + i);
            // Ten anchors on a circle of radius 12, 0.6 rad apart. The last is at 5.4 rad, short
            // of a full turn (6.28), so none overlap.
            a.Transform.Position = new Vector3(12f * MathF.Cos(i * 0.6f), 0f, 12f * MathF.Sin(i * 0.6f));
            anchors[i] = a.Transform;
        }
        var hearth = new GameObject("Hearth");
        var van = new GameObject("Van");
        van.Transform.Position = new Vector3(0f, 0f, 30f);
        string[] categories = { "dishes", "toys", "clothes", "tools", "other" };
        string[] tools = { ShamanIds.Flour, ShamanIds.Bell, ShamanIds.Mirror, ShamanIds.Incense, ShamanIds.Drum };
        var props = new ShamanProp?[80];
        for (int i = 0; i < props.Length; i++)
        {
            var go = new GameObject("Prop" + i);
            // A grid of 10 columns and 8 rows, 3 apart; the integer division picks the row. Prop
            // 37 is in column 7 and row 3, at x = 6, z = -6.
            go.Transform.Position = new Vector3(-15f + (i % 10) * 3f, 0.3f, -15f + (i / 10) * 3f);
            go.AddComponent<Rigidbody>().UseGravity = false;
            var prop = go.AddComponent<ShamanProp>();
            // The first five props are the tools and have no item id; the rest are plain items.
            // Prop 7 becomes "item7" in "clothes" with no tool.
            prop.Configure(i < tools.Length ? null : "item" + i, categories[i % categories.Length], i < tools.Length ? tools[i] : null, false);
            props[i] = prop;
        }
        var location = root.AddComponent<ShamanLocation>();
        // Must be the id the case asks for, since World.FindLocation searches by it.
        string locationId = pack.Cases[0].Location ?? ShamanIds.DefaultLocation;
        location.Configure(locationId, anchors, hearth.Transform, root.Transform, 20f, null, props);
        location.ConfigureVan(van.Transform, 2.4f, 2.4f, 4.8f);

        var ids = Enumerable.Range(1, 8).ToArray();
        // Ids 1 to 8 stand in a row from x = -5 to x = 9; the context's lookup below finds them
        // here by id.
        foreach (int id in ids) _players[id] = new Player(id) { Position = new Vector3(-7f + 2f * id, 0f, 5f) };
        _flow = new ShamanCaseFlow(new ShamanSharedState(), new World(pack)) { Config = new ShamanConfig(), QuietForTests = true };
        _flow.ServerStarted();
        var scores = new ScoreBoard();
        scores.Reset(ids);
        _flow.Start(new ActivityContext(ids, new ActivityRules(1, 8, 0f, 0f, 10f), _ => true, scores,
            id => _players.TryGetValue(id, out var p) ? p : null, _ => false));
        // Start returns nothing that is checked here, so without this test a refused case would
        // leave ClassicTick timing an idle flow.
        if (!_flow.IsCaseRunning) throw new InvalidOperationException("the case did not start");
        // Steady: the dictionaries and lists the tick fills have grown to their size.
        for (int i = 0; i < 500; i++) ClassicTick();
        // The warm-up is 500 · 0.02 = 10 simulated seconds; a case that ended within it would
        // spoil the measurement.
        if (!_flow.IsCaseRunning) throw new InvalidOperationException("the case ended while warming up");
    }

    /// <summary>
    /// Gives null both when parsing fails and when validation does. The error list is local, so
    /// callers learn only that the pack was refused.
    /// </summary>
    private ShamanPack? LoadPack()
    {
        var errors = new List<string>();
        var pack = ShamanPackParser.Parse("varnok.first-calls", "Первые вызовы", _spirits, _cases, errors);
        return pack != null && ShamanPackValidator.Validate(pack, errors) ? pack : null;
    }

    /// <summary>One server frame of a running classic case: eight players in the location, eighty props, checks every
    /// quarter second.</summary>
    [Benchmark]
    public bool ClassicTick()
    {
        _flow.Tick(0.02f);
        // Returning the state gives the benchmark a result to consume, so the work cannot be
        // optimized away.
        return _flow.IsCaseRunning;
    }

    [Benchmark]
    public int PackLoad() => LoadPack()?.Cases.Count ?? 0;

    [Benchmark]
    public int SynthesizeDrum() => ShamanSounds.Samples(ShamanSounds.Drum).Length;

    [Benchmark]
    public int SynthesizeLaugh() => ShamanSounds.Samples(ShamanSounds.Laugh).Length;

    [Benchmark]
    public int SynthesizeDrone() => ShamanSounds.Samples(ShamanSounds.Drone).Length;
}
