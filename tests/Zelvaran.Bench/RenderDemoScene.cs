/*
 * Fills the engine's global scene with a small lit square and runs it in a window, either to save
 * one frame as a PNG or to time many. Screenshot and MeasureFps take the same path: initialize the
 * loop with a window, call Build, run frames at a fixed 1/60 s step, shut down. Build sets the
 * static render settings, creates the objects and calls MakeWalker for the two figures. A figure
 * joins a rig, an animator and a CircleWalker through the "Speed" parameter, which the walker
 * writes and the blend tree from WalkController reads.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Bench;

/// <summary>A small square at dusk-free noon: primitives, a sun and eight lamps, fog, the procedural sky,
/// falling snow, a label and a figure walking in a circle. Used for the screenshot and the frame benchmark.</summary>
public static class RenderDemoScene
{
    public static Camera Build()
    {
        // Reset comes first because settings made before it would be lost; the sky, ambient light
        // and fog below build on its result.
        RenderSettings.Reset();
        RenderSettings.Skybox = SkyMaterials.CreateProcedural();
        RenderSettings.AmbientColor = new Color(0.36f, 0.39f, 0.46f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.018f;
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.86f);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 3.4f, -11.5f);
        camGo.Transform.LookAt(new Vector3(0, 1.1f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 400f;
        cam.PostProcessing = true;
        new GameObject("PostFx").AddComponent<PostProcessVolume>().Profile = new PostProcessProfile
        {
            ToneMapping = ToneMapping.Aces, PostExposure = 0.25f, BloomEnabled = true, BloomThreshold = 1f,
            BloomIntensity = 0.15f, BloomScatter = 0.65f, VignetteIntensity = 0.16f, VignetteSmoothness = 0.6f,
            VignetteRounded = true, Saturation = 8f,
        };

        var sunGo = new GameObject("Sun");
        sunGo.Transform.Rotation = MathEx.LookRotation(new Vector3(0.5f, -0.75f, 0.45f), Vector3.UnitY);
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.05f;
        sun.CastShadows = true;
        Display.SetQualityLevel(Display.Presets.Count - 1);

        // The ground and the props share this material and carry their colours in the mesh
        // vertices, so a change here shows on all of them.
        var lit = new Material(Shader.Lit, "Town");
        var ground = Primitives.Create(PrimitiveType.Plane, lit, "Ground");
        ground.Transform.LocalScale = new Vector3(8, 1, 8);
        var gm = ground.GetComponent<MeshRenderer>()!.Mesh!;
        var rnd = new Random(3);
        // One colour for each vertex, red 0.32 to 0.38 and green 0.50 to 0.58, mottles the ground;
        // the fixed seed repeats the pattern on each run.
        gm.Colors = gm.Vertices.Select(_ => new Color(0.32f + 0.06f * (float)rnd.NextDouble(), 0.5f + 0.08f * (float)rnd.NextDouble(), 0.27f)).ToArray();

        Prop(PrimitiveType.Cube, new Vector3(-4.5f, 1.2f, 3f), new Vector3(3, 2.4f, 3), new Color(0.78f, 0.35f, 0.28f));
        Prop(PrimitiveType.Cube, new Vector3(4.8f, 1.6f, 4f), new Vector3(3, 3.2f, 2.5f), new Color(0.9f, 0.85f, 0.7f));
        Prop(PrimitiveType.Sphere, new Vector3(-1.8f, 0.6f, -1.5f), new Vector3(1.2f), new Color(0.25f, 0.45f, 0.85f));
        Prop(PrimitiveType.Cylinder, new Vector3(2.2f, 0.6f, -1.2f), new Vector3(1f, 0.6f, 1f), new Color(0.95f, 0.8f, 0.2f));
        Prop(PrimitiveType.Capsule, new Vector3(0.2f, 1f, 5.5f), new Vector3(1f), new Color(0.6f, 0.35f, 0.75f));

        var glow = new Material(Shader.Lit, "Lamp glass") { Color = new Color(1f, 0.85f, 0.55f), EmissionColor = new Color(1.2f, 0.8f, 0.35f) };
        var pole = new Material(Shader.Lit, "Lamp pole") { Color = new Color(0.15f, 0.15f, 0.17f) };
        for (int i = 0; i < 8; i++)
        {
            // The float divisor matters: i / 8 in integers would give 0 for all eight lamps. For i
            // = 2 the angle is a quarter turn, which puts the lamp at (7, 0, 0).
            float a = i / 8f * MathF.Tau;
            var at = new Vector3(MathF.Sin(a) * 7f, 0, MathF.Cos(a) * 7f);
            var post = Primitives.Create(PrimitiveType.Cylinder, pole, "LampPost");
            post.Transform.Position = at + new Vector3(0, 1.3f, 0);
            post.Transform.LocalScale = new Vector3(0.12f, 1.3f, 0.12f);
            var bulb = Primitives.Create(PrimitiveType.Sphere, glow, "Lamp");
            bulb.Transform.Position = at + new Vector3(0, 2.75f, 0);
            bulb.Transform.LocalScale = new Vector3(0.35f);
            var l = bulb.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = new Color(1f, 0.75f, 0.4f);
            l.Intensity = 1.4f;
            // Neighbouring lamps stand 2 · 7 · sin(22.5°) ≈ 5.4 apart, so a range of 6 makes their
            // light overlap.
            l.Range = 6f;
        }

        var ring = new GameObject("Ring").AddComponent<LineRenderer>();
        ring.Loop = true;
        ring.StartWidth = ring.EndWidth = 0.06f;
        ring.StartColor = ring.EndColor = new Color(1f, 0.9f, 0.3f);
        // Points 0 to 47 stop one step short of a full turn and Loop closes the gap, so no point
        // is doubled. The height of 0.03 lifts the line off the ground plane, and radius 3 matches
        // the first walker's path.
        ring.SetPositions(Enumerable.Range(0, 48).Select(i => new Vector3(MathF.Sin(i / 48f * MathF.Tau) * 3f, 0.03f, MathF.Cos(i / 48f * MathF.Tau) * 3f)).ToArray());

        var label = new GameObject("Label").AddComponent<WorldText>();
        label.Transform.Position = new Vector3(0, 4.3f, 3f);
        label.Text = "Площадь <color=#FFD24D>Зелварана</color>";
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontSize = 7f;
        label.FaceCamera = true;

        var snowGo = new GameObject("Snow");
        snowGo.Transform.Position = new Vector3(0, 9f, 0);
        snowGo.Transform.EulerAngles = new Vector3(90, 0, 0); // forward down
        var snow = snowGo.AddComponent<ParticleSystem>();
        snow.SharedMaterial = new Material(Shader.ParticleUnlit, "Snow");
        snow.Shape = ParticleShape.Box;
        snow.BoxSize = new Vector3(24, 24, 1);
        snow.SimulationSpace = SimulationSpace.World;
        snow.RateOverTime = 160f;
        // At 160 flakes a second living at most 7 s, about 1,120 are alive at once, below this
        // cap; raise it along with the rate or lifetime.
        snow.MaxParticles = 2000;
        snow.StartLifetime = new FloatRange(5f, 7f);
        snow.StartSpeed = new FloatRange(1.2f, 1.8f);
        snow.StartSize = new FloatRange(0.05f, 0.12f);
        snow.NoiseEnabled = true;
        snow.NoiseStrength = 0.4f;
        snow.SetSeed(5);

        var smokeGo = new GameObject("Chimney smoke");
        // The first cube is 2.4 high about a centre at 1.2, so the smoke starts 0.1 above its
        // roof; move the two together.
        smokeGo.Transform.Position = new Vector3(-4.5f, 2.5f, 3f);
        smokeGo.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.SharedMaterial = new Material(Shader.ParticleUnlit, "Smoke");
        smoke.StartColor = new Color(0.6f, 0.6f, 0.65f, 0.5f);
        smoke.RateOverTime = 12f;
        smoke.StartLifetime = new FloatRange(1.2f, 2.4f);
        smoke.StartSpeed = new FloatRange(0.4f, 0.8f);
        smoke.StartSize = new FloatRange(0.3f, 0.8f);
        smoke.ShapeAngle = 15f;
        smoke.ShapeRadius = 0.035f;
        smoke.SizeOverLifetime = new Curve((0f, 0.15f), (0.25f, 0.7f), (0.8f, 1f), (1f, 0.9f));
        // Alpha is 0 at both ends of the life, so puffs fade in and out instead of popping; it
        // peaks a fifth of the way through.
        smoke.ColorOverLifetime = new Gradient().AddColor(0, Color.White).AddColor(1, Color.White)
            .AddAlpha(0, 0).AddAlpha(0.2f, 0.65f).AddAlpha(0.65f, 0.25f).AddAlpha(1, 0);
        smoke.SimulationSpace = SimulationSpace.World;

        MakeWalker(3f, 0f, new HumanoidRigOptions());
        MakeWalker(5f, 2f, new HumanoidRigOptions { Shirt = new Color(0.75f, 0.25f, 0.2f), Height = 1.65f });
        return cam;

        void Prop(PrimitiveType type, Vector3 at, Vector3 scale, Color color)
        {
            var go = Primitives.Create(type, lit);
            go.Transform.Position = at;
            go.Transform.LocalScale = scale;
            // The colour is written into the mesh, not the material. The two cubes keep different
            // colours only as long as each primitive has a mesh of its own.
            var m = go.GetComponent<MeshRenderer>()!.Mesh!;
            m.Colors = Enumerable.Repeat(color, m.VertexCount).ToArray();
        }
    }

    public static AnimatorController WalkController()
    {
        var c = new AnimatorController("Walker");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        // The thresholds are speeds in the unit CircleWalker uses: its default of 1.4 lands
        // exactly on the walk entry, and 4 would be a full run. The parameter name must match the
        // one the walker sets.
        var move = new BlendTree1D("Move", "Speed").Add(0f, HumanPoses.Idle()).Add(1.4f, HumanPoses.Walk()).Add(4f, HumanPoses.Run());
        layer.AddState("Move", move);
        return c;
    }

    /// <summary>
    /// Phase is the starting angle in radians. The root stays where it was created until the
    /// walker's first Update places it on the circle, so setting a position here would not last.
    /// </summary>
    public static Animator MakeWalker(float radius, float phase, HumanoidRigOptions options)
    {
        var root = new GameObject("Walker");
        HumanoidRig.Build(root, options);
        var animator = root.AddComponent<Animator>();
        animator.Controller = WalkController();
        var w = root.AddComponent<CircleWalker>();
        w.Radius = radius;
        w.Angle = phase;
        return animator;
    }

    /// <summary>Walks its object round a circle about the origin, feeding the animator its speed.</summary>
    public sealed class CircleWalker : Component
    {
        public float Radius = 3f;
        public float Speed = 1.4f;
        public float Angle;

        protected override void Update()
        {
            // Dividing the speed along the path by the radius gives radians per second: 1.4 / 3 ≈
            // 0.47, a lap in about 13.5 s. The floor of 0.1 keeps a zero radius from dividing by
            // zero.
            Angle += Speed / MathF.Max(0.1f, Radius) * Time.DeltaTime;
            var p = new Vector3(MathF.Sin(Angle) * Radius, 0, MathF.Cos(Angle) * Radius);
            // The derivative of the position by the angle, without the radius, so its length stays
            // 1 even at radius 0. At angle 0 the figure stands at +Z and faces +X.
            var tangent = new Vector3(MathF.Cos(Angle), 0, -MathF.Sin(Angle));
            Transform.SetPositionAndRotation(p, MathEx.LookRotation(tangent, Vector3.UnitY));
            GetComponent<Animator>()?.SetFloat("Speed", Speed, 0.1f, Time.DeltaTime);
        }
    }

    /// <summary>Opens a 1280×720 window, runs the demo for a few seconds and writes one frame as a PNG.</summary>
    public static int Screenshot(string path)
    {
        Log.WriteToConsole = false;
        var window = new RaylibBackend(1280, 720, "Zelvaran demo", resizable: false);
        EngineLoop.Initialize(window);
        Build();
        // 180 steps are 3 simulated seconds, which lets snow, smoke and the walk get going before
        // the capture.
        EngineLoop.Run(180, 1f / 60f);
        window.RequestCapture(Path.GetFullPath(path));
        // The request needs one more frame to be served, so this step must come between it and the
        // check.
        EngineLoop.Step(1f / 60f);
        // File.Exists alone would accept an older picture at the same path, so the window's own
        // capture is checked too.
        bool ok = window.LastCapture != null && File.Exists(path);
        EngineLoop.Shutdown();
        Console.WriteLine(ok ? "Снимок: " + Path.GetFullPath(path) : "Снимок не получился.");
        return ok ? 0 : 1;
    }

    /// <summary>Runs the demo uncapped for a number of frames and prints the frames per second.</summary>
    public static int MeasureFps(int frames)
    {
        Log.WriteToConsole = false;
        var window = new RaylibBackend(1280, 720, "Zelvaran demo", resizable: false);
        EngineLoop.Initialize(window);
        window.Uncap();
        Build();
        // These 30 frames stay outside the stopwatch, so first-use costs do not weigh on the
        // result.
        EngineLoop.Run(30, 1f / 60f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        EngineLoop.Run(frames, 1f / 60f);
        double fps = frames / sw.Elapsed.TotalSeconds;
        EngineLoop.Shutdown();
        Console.WriteLine($"Demo 1280×720: {fps:0.0} frames per second over {frames} frames");
        return 0;
    }
}
