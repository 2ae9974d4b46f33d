using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.UI;
using Zelvaran.Player;

namespace Zelvaran.Bench;

/// <summary>A whole avatar on a floor, one frame at a time, with two fingers on a phone screen: one on the stick,
/// one dragging the look. With <see cref="Touch"/> off the same avatar runs on a desktop (no touch controls), so
/// the ratio of the two frames is what the controls cost a frame: their touch list, hit tests, context flags and
/// stick placement. <see cref="ContextRefresh"/> is the situation flags' own refresh, with a downed player within
/// revive reach so that its overlap test runs; it should allocate nothing. First figures on the development
/// machine (short run): a frame with the controls costs 1.8 times the desktop frame (about 140 µs more, most of
/// it the engine's layout and hit tests of the overlay's canvas) and allocates 450 bytes more (the event
/// system's per-finger hover lists); the refresh takes about 2.3 µs and allocates nothing.</summary>
[MemoryDiagnoser]
public class TouchControlsBench
{
    private string _dataDir = "";
    private MobileControlContext _context = null!;
    private int _frame;

    [Params(true, false)]
    public bool Touch;

    private sealed class Fighter : Component, IFighterStatus
    {
        public bool HasKnife => true;
        public bool KnifeOut => false;
        public bool HoldingDrink => false;
        public bool IsFine { get; set; } = true;
        public float? ReviveReach => 2.2f;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "zvr-bench-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _dataDir);
        Application.SetDataPath(null);
        EngineLoop.Initialize(new HeadlessBackend());
        PlatformCapabilities.SetMobileDetectorForTests(() => Touch);
        SceneRegistry.Register(SceneNames.Sandbox, _ => { });
        SceneManager.LoadNow(SceneNames.Sandbox, SceneLoadMode.Single);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var avatar = PlayerTemplate.Build();
        avatar.Transform.Position = new Vector3(0f, 0.9f, 0f);
        foreach (var real in avatar.GetComponents<IFighterStatus>())
            if (real is Component c) c.Destroy();
        avatar.AddComponent<Fighter>();
        var other = new GameObject("Downed");
        other.Transform.Position = new Vector3(-1.5f, 0.9f, 0f);
        other.AddComponent<CapsuleCollider>();
        other.AddComponent<Fighter>().IsFine = false;
        EngineLoop.Run(10, 0.02f);
        _context = avatar.GetComponent<MobileControlContext>() ?? avatar.AddComponent<MobileControlContext>();
        _context.Bind(avatar.GetComponent<PlayerInputReader>());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Shutdown();
        PlatformCapabilities.SetMobileDetectorForTests(null);
        try
        {
            if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One 20 ms frame with the stick held and the look finger moving.</summary>
    [Benchmark]
    [InvocationCount(200)]
    public void Frame()
    {
        _frame++;
        float wobble = (_frame & 7) * 4f;
        InputSystem.QueueTouches(new TouchPoint(1, new Vector2(300f, 300f + wobble)),
            new TouchPoint(2, new Vector2(1200f + wobble, 600f)));
        EngineLoop.Step(0.02f);
    }

    [Benchmark]
    public void ContextRefresh() => _context.Refresh();
}
