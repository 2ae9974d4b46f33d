/*
 * Measures what the horror visuals add to a headless frame and what single effects cost to build.
 * Setup makes a small scene around Lair, binds the ghost view and the loops to a Presenter
 * component, and steps 400 frames so that both are built. The engine loop then drives
 * Presenter.Update, and the two frame benchmarks differ by its On switch and the ghost's
 * visibility. The build benchmarks leave On as Setup set it, so a step inside them also pays for a
 * presentation frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Bench;

/// <summary>The horror case as a client draws it: one frame of the presentation (the hunting ghost gliding after a
/// moving spirit with its wisps and bone sway, the incense smoking toward the lair, the breath near it, every evidence
/// sign shown) among eight players' bodies, which must allocate nothing once built, against the same frame without
/// it; and the build of each effect (made and removed with one frame).</summary>
[MemoryDiagnoser]
public class ShamanPresentationBench
{
    /// <summary>
    /// Shared by the spirit's path, the camera, the evidence anchor and the built effects; moving
    /// it moves them all together.
    /// </summary>
    private static readonly Vector3 Lair = new(4f, 0f, 6f);

    /// <summary>The activity's per-frame presentation work, done through its plain classes.</summary>
    private sealed class Presenter : Component
    {
        public HorrorSpiritView View = null!;
        public ShamanSpectralLoops Loops = null!;
        public ShamanSpectralCatalog Catalog = null!;
        public Camera Camera = null!;
        /// <summary>
        /// Stays false until Setup has filled the fields above, which Update uses without null
        /// checks.
        /// </summary>
        public bool On;
        private float _incense;

        protected override void Update()
        {
            if (!On) return;
            float t = Time.TimeSeconds;
            // The spirit circles the lair at radius 3 and 0.7 rad/s, a lap in about 9 s, so the
            // ghost has a moving target to follow.
            var spirit = Lair + new Vector3(3f * MathF.Cos(0.7f * t), 0f, 3f * MathF.Sin(0.7f * t));
            View.Step(true, Catalog.Ghost(ShamanGhostKind.Whisper), HorrorThreat.Hunting, spirit, Lair, t, Time.DeltaTime);
            // Advances by frames, not by time: 0.01 a frame wraps at 4 after about 400 frames, so
            // the warm-up covers one whole sweep.
            _incense = (_incense + 0.01f) % 4f;
            Loops.Step(Transform, Catalog, _incense, Lair, heldWithKey: true, Camera, t);
        }
    }

    private Presenter _presenter = null!;
    private ShamanSpectralCatalog _catalog = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        EngineLoop.Initialize(new HeadlessBackend());
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        // The ground was placed outside a frame, so its pose is pushed to physics before anything
        // can query it. Its top face is at y = 0.
        Physics.SyncTransforms();
        _catalog = ShamanSpectralContent.Build();
        for (int i = 0; i < 8; i++)
        {
            var body = Primitives.Create(PrimitiveType.Capsule, null, "Player" + i);
            body.Transform.Position = new Vector3(-6f + 1.5f * i, 1f, 2f);
        }
        var incense = new GameObject("Incense");
        incense.Transform.Position = new Vector3(0f, 0.8f, 3f);
        var prop = incense.AddComponent<ShamanProp>();
        prop.Configure(null, "other", ShamanIds.Incense, false);
        // The pot carries the name the loops class defines and is placed under the incense before
        // Bind runs.
        var pot = Primitives.Create(PrimitiveType.Cylinder, null, ShamanSpectralLoops.PreparedVisual);
        pot.Transform.SetParent(incense.Transform, false);
        var loops = new ShamanSpectralLoops();
        loops.Bind(null, new ShamanProp?[] { prop });
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Transform.Position = Lair + new Vector3(0f, 1.7f, -5f);
        var markers = new ShamanMarkers();
        var anchors = new Transform?[] { new GameObject("Anchor").Transform };
        anchors[0]!.Position = Lair;
        var found = Enumerable.Range(0, 5).Select(e => new ShamanEvidenceMark((byte)e, 0)).ToList();
        // The signs are made once and do not depend on On, so they are present in both frame
        // benchmarks and cancel out of the comparison.
        markers.Update(found, anchors, new Material?[6], _catalog);
        _presenter = new GameObject("Presenter").AddComponent<Presenter>();
        _presenter.View = new HorrorSpiritView();
        _presenter.Loops = loops;
        _presenter.Catalog = _catalog;
        _presenter.Camera = camera;
        _presenter.On = true;
        // Built and steady: the ghost made, the particle buffers grown to their caps.
        for (int i = 0; i < 400; i++) EngineLoop.Step(0.02f);
        // The frame benchmarks use View.Model without a check, so a presentation that did not
        // build must stop here.
        if (_presenter.View.Model == null || loops.Smoke == null || loops.Breath == null) throw new InvalidOperationException("the presentation did not build");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Shutdown();

    [Benchmark(Baseline = true)]
    public int FrameWithout()
    {
        _presenter.On = false;
        // The ghost is hidden, not destroyed, so the model Setup built can be used again. Both
        // frame benchmarks set the switch and the visibility on each call and so do not depend on
        // what ran before.
        _presenter.View.Model!.SetActive(false);
        EngineLoop.Step(0.02f);
        return Time.FrameCount;
    }

    [Benchmark]
    public int PresentationFrame()
    {
        _presenter.On = true;
        _presenter.View.Model!.SetActive(true);
        EngineLoop.Step(0.02f);
        return Time.FrameCount;
    }

    [Benchmark]
    public int BuildGhost()
    {
        var ghost = _catalog.Instantiate(ShamanGhostKind.Whisper, "Built")!;
        ghost.Destroy();
        // The step lets the engine finish the destruction; without it, ghosts from repeated calls
        // could pile up.
        EngineLoop.Step(0.02f);
        return ghost.Transform.ChildCount;
    }

    /// <summary>
    /// Builds a separate catalog and leaves the shared one alone; no frame is stepped, so only the
    /// construction is timed.
    /// </summary>
    [Benchmark]
    public int BuildCatalog() => ShamanSpectralContent.Build().Ghosts!.Length;

    [Benchmark]
    public int BuildFootprints() => Build(() => ShamanSpectralEffects.Evidence(_catalog, ShamanEvidence.Footprints, Lair));

    [Benchmark]
    public int BuildColdVapour() => Build(() => ShamanSpectralEffects.Evidence(_catalog, ShamanEvidence.Cold, Lair));

    [Benchmark]
    public int BuildRing() => Build(() => ShamanSpectralEffects.Wave(_catalog, Lair, Color.White, 0.9f));

    [Benchmark]
    public int BuildBurst() => Build(() => ShamanSpectralEffects.Burst(_catalog, Lair, 2)!.GameObject);

    /// <summary>
    /// Makes one effect, counts its children while it still exists, then destroys it and steps a
    /// frame. The time therefore covers creation, removal and a whole frame; compare it with
    /// PresentationFrame to judge the effect alone.
    /// </summary>
    private static int Build(Func<GameObject> make)
    {
        var made = make();
        int children = made.Transform.ChildCount;
        made.Destroy();
        EngineLoop.Step(0.02f);
        return children;
    }
}
