/*
 * Runs the shaman investigation with a server and a client in one process, then times parts of it.
 * Setup hosts, loads a scene holding the activity runner, joins the local player and steps the
 * loop until the case runs with its HUD and journal up. The two frame benchmarks step that same
 * world with the HUD on or off. The board benchmark reads the same runner and game, while the
 * journal benchmark composes its text from a fixed source and leaves the running case alone.
 */
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.UI;
using Zelvaran.Net;
using Zelvaran.Scenes;

namespace Zelvaran.Bench;

/// <summary>The investigation's screens on a host whose player takes part in a running case of the built-in pack: a
/// host frame with the HUD on against the same frame with it off, where nothing changes (the memory column is what the
/// HUD's texts compose in such a frame); the office board's refresh; and the journal window of a case with five
/// suspects. The setup counts the widget texts the HUD assigns over 500 unchanged frames.</summary>
[MemoryDiagnoser]
public class ShamanScreensBench
{
    private const int Frames = 500;
    private ShamanActivity _game = null!;
    private ShamanHud _hud = null!;
    private ActivityRunner _runner = null!;
    private ShamanOfficeBoard _board = null!;
    private readonly ShamanHudTexts _journal = new();

    /// <summary>A case of five suspects, two clues found.</summary>
    private sealed class FiveSuspects : IShamanScreenSource
    {
        public bool HorrorActive => false;
        public string HorrorJournal => string.Empty;
        public HorrorSummary HorrorSummaryNow => default;
        public ShamanPack? ClientPack { get; init; }
        public ShamanCase? CurrentCase { get; init; }
        public IReadOnlyList<ShamanEvidenceMark> Found { get; } = Array.Empty<ShamanEvidenceMark>();
        public byte RiteStep => 0;
        public float Anger => 33f;
        public SpiritMood Mood => SpiritMood.Calm;
        public byte Outcome => 0;
        public string RevealedSpirit => string.Empty;
        public int PossessedReveal => -1;
        public byte VoteResult => 0;
        public byte FakeEvidence => ShamanActivity.NoEvidence;
        public byte TeaLeft => 4;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        ShamanScenes.RegisterAll();
        var manager = NetworkManager.Create();
        // The builder has to be registered under this name before LoadGlobalScene asks for it
        // below.
        SceneRegistry.Register("ShamanScreensBench", _ => WorldNewShamans.BuildRunner(null));
        if (!manager.Server.StartConnection(0)) throw new InvalidOperationException("server did not start");
        BenchLoop.StepUntil(() => manager.Server.Started);
        manager.Client.StartConnection("127.0.0.1", manager.Server.Port);
        BenchLoop.StepUntil(() => manager.Client.IsAuthenticated);
        manager.Scenes.LoadGlobalScene("ShamanScreensBench");
        // The runner's server side and client side have separate flags. The pattern also fails
        // while the object or the component is null, so stepping goes on until the runner exists
        // and both sides are initialized.
        BenchLoop.StepUntil(() => GameObject.Find(WorldNewShamans.ObjectName)?.GetComponent<ActivityRunner>() is
            { IsServerInitialized: true, IsClientInitialized: true });
        _runner = GameObject.Find(WorldNewShamans.ObjectName)!.GetComponent<ActivityRunner>()!;
        _game = _runner.GetComponent<ShamanActivity>()!;
        _hud = _runner.GetComponent<ShamanHud>()!;
        BenchLoop.StepUntil(() => _game.ChosenCase != null);
        _runner.ServerJoin(manager.Server.LocalConnection!.ClientId);
        _runner.ServerRequestStart();
        BenchLoop.StepUntil(() => _game.IsCaseRunning && _hud.Visible && _hud.IsJournalShown, 30);
        // 50 steps of 0.02 s pass one second of game time, so the start of the case can settle
        // before unchanged frames are counted.
        for (int i = 0; i < 50; i++) EngineLoop.Step(0.02f);

        var boardObject = new GameObject("OfficeBoard");
        _board = boardObject.AddComponent<ShamanOfficeBoard>();
        _board.Configure(boardObject.AddComponent<WorldText>());

        var pack = ShamanPackSource.Load(ContentRegistry.GetOrCreate(), ShamanPackSource.BuiltInPackId, new List<string>())!;
        // A null Spirits list does not match, and First throws when no case has five, so the setup
        // stops instead of measuring a smaller journal.
        var five = pack.Cases.First(c => c.Spirits?.Count == 5);
        _journal.Source = new FiveSuspects { ClientPack = pack, CurrentCase = five };

        int assigned = 0;
        Action<TextLabel> onLabel = _ => assigned++;
        TextLabel.TextChanged += onLabel;
        for (int i = 0; i < Frames; i++) EngineLoop.Step(0.02f);
        // The event is static: a handler left attached would keep running during the benchmarks
        // and add to their cost.
        TextLabel.TextChanged -= onLabel;
        Console.WriteLine($"// widget texts the HUD assigned over {Frames} unchanged frames: {assigned}");
    }

    [Benchmark(Baseline = true, Description = "host frame of a running case, HUD off")]
    public void HudOff()
    {
        // Each frame benchmark sets the flag itself, so its result does not depend on which one
        // ran before.
        _hud.Enabled = false;
        EngineLoop.Step(0.02f);
    }

    [Benchmark(Description = "host frame of a running case, HUD on, nothing changes")]
    public void HudOn()
    {
        _hud.Enabled = true;
        EngineLoop.Step(0.02f);
    }

    [Benchmark(Description = "office board refresh, text unchanged")]
    public void BoardRefresh() => _board.Refresh(_runner, _game);

    /// <summary>
    /// Returning the length gives BenchmarkDotNet a result to consume, so the composed text counts
    /// as used.
    /// </summary>
    [Benchmark(Description = "journal window of a case with five suspects")]
    public int JournalWindow() => _journal.BuildJournal(true).Length;
}
