/*
 * Draws the spectral effects in a test window and judges them by their pixels. Each test first
 * calls Yard, which starts the loop and builds the ground, stairs, camera and headlamp that the
 * rest relies on. It then aims with Look, captures a frame without the effect, creates the effect,
 * lets time pass and captures again. Pale counts ghost-like pixels and Change measures how far two
 * frames differ, both within a box of the view, so the thresholds hold only for the camera pose
 * set just before. Particle positions are read directly where a picture would not show direction
 * or distance.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror case's spectral signs in a real window (under Xvfb), in a dark yard lit by a headlamp: the
/// ghosts of each kind, the hunting ghost and its warning flicker, prints and flour over a stair, a burst's ring, the
/// incense smoke leaning to the lair and a cold breath. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class ShamanSpectralWindowTests : GameTest
{
    /// <summary>
    /// Lies to the right of the yard's middle and ahead of the starting camera, so a lean toward it
    /// shows as a drift to greater X.
    /// </summary>
    private static readonly Vector3 Lair = new(3f, 0f, 8f);
    private Camera _camera = null!;
    private readonly ShamanSpectralCatalog _catalog = ShamanSpectralContent.Build();

    /// <summary>
    /// Must run before Look, which uses the camera created here. Frames are taken by explicit
    /// captures, as the loop is told not to draw each step.
    /// </summary>
    private void Yard()
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        RenderSettings.AmbientColor = new Color(0.08f, 0.1f, 0.13f);
        RenderSettings.Fog = false;
        if (Light.FindSun() is { } sun) sun.Intensity = 0.11f;
        var ground = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "Ground") { Color = new Color(0.32f, 0.28f, 0.22f) }, "Ground");
        // The cube is 1 m high and centred at -0.5, so its upper face is at height 0, where the
        // ghosts stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 6f);
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        ground.AddComponent<BoxCollider>();
        var wood = new Material(Shader.Lit, "Stairs") { Color = new Color(0.42f, 0.3f, 0.2f) };
        // Three stairs of 0.18 m, half a metre deep each.
        for (int i = 0; i < 3; i++)
        {
            var step = Primitives.Create(PrimitiveType.Cube, wood, "Step" + i);
            // Each step is a solid block from the ground up that reaches back to z = 6. For i = 1
            // the front is 4.5 and the height 0.36, giving a centre at z = 5.25 and a depth of
            // 1.5.
            float front = 4f + 0.5f * i, height = 0.18f * (i + 1);
            step.Transform.Position = new Vector3(-1.5f, height * 0.5f, (front + 6f) * 0.5f);
            step.Transform.LocalScale = new Vector3(2f, height, 6f - front);
            step.AddComponent<BoxCollider>();
        }
        // The colliders were moved and scaled through their transforms, so physics is brought up
        // to date before prints look for the floor.
        Physics.SyncTransforms();
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = new Color(0.025f, 0.035f, 0.055f);
        var lamp = new GameObject("Headlamp").AddComponent<Light>();
        lamp.Type = LightType.Spot;
        // Parented without keeping its world pose, the lamp sits at the camera and turns with it,
        // so whatever Look aims at is lit.
        lamp.Transform.SetParent(_camera.Transform, false);
        lamp.Intensity = 6f;
        lamp.Range = 18f;
        lamp.SpotAngle = 60f;
        lamp.InnerSpotAngle = 35f;
        lamp.Color = new Color(0.8f, 0.88f, 1f);
        Look(new Vector3(0f, 1.7f, 0f), new Vector3(0f, 1.2f, 6f));
    }

    private void Look(Vector3 from, Vector3 at)
    {
        _camera.Transform.Position = from;
        _camera.Transform.LookAt(at);
    }

    /// <summary>
    /// Takes whole steps until the time is reached, so it may run slightly over: 0.25 s becomes
    /// eight steps, about 0.267 s.
    /// </summary>
    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 30f) EngineLoop.Step(1f / 30f);
    }

    /// <summary>Pale, nearly colourless pixels in a box of the frame (fractions of its width and height, from the bottom
    /// left): the ghosts, the flour and the smoke, not the lit wood or the dark yard.</summary>
    private static int Pale(Texture2D frame, float x0, float x1, float y0, float y1)
    {
        int n = 0;
        // Every second pixel is sampled in both directions, so the result is about a quarter of
        // the matching pixels, and the thresholds are set against that.
        for (int y = (int)(frame.Height * y0); y < (int)(frame.Height * y1); y += 2)
        for (int x = (int)(frame.Width * x0); x < (int)(frame.Width * x1); x += 2)
        {
            var c = frame.GetPixel(x, y);
            float lo = MathF.Min(c.R, MathF.Min(c.G, c.B)), hi = MathF.Max(c.R, MathF.Max(c.G, c.B));
            // The darkest channel must be bright and the channels close together. (0.6, 0.8, 0.9)
            // counts, while the warm (0.9, 0.7, 0.4) fails because its blue is too low.
            if (lo > 0.45f && hi - lo < 0.4f) n++;
        }
        return n;
    }

    /// <summary>Mean colour change between two frames in a box (fractions of width and height, from the bottom left).</summary>
    private static float Change(Texture2D a, Texture2D b, float x0, float x1, float y0, float y1)
    {
        // The three channel differences are added, so the result runs from 0 for equal frames to 3
        // for black against white. Both frames must have the same size, since the second is read
        // at the first one's coordinates.
        float sum = 0f;
        int n = 0;
        for (int y = (int)(a.Height * y0); y < (int)(a.Height * y1); y += 2)
        for (int x = (int)(a.Width * x0); x < (int)(a.Width * x1); x += 2)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B);
            n++;
        }
        // A box too small to hold a sample gives 0 instead of a division by zero.
        return sum / Math.Max(1, n);
    }

    [Fact]
    public void The_four_ghosts_stand_pale_and_tall_in_the_dark_the_hunter_shows_and_its_warning_flicker_comes_and_goes()
    {
        Yard();
        var empty = TestWindow.Capture("shaman-spectral-yard");
        for (int i = 0; i < 4; i++)
        {
            var ghost = _catalog.Instantiate((ShamanGhostKind)i, "Line" + i)!;
            // The ghosts stand in a row at x = -2.4, -0.8, 0.8 and 2.4, then are turned half round
            // to face back toward the camera.
            ghost.Transform.Position = new Vector3(-2.4f + 1.6f * i, 0f, 6f);
            ghost.Transform.Rotation = MathEx.FromEuler(0f, 180f, 0f);
            EngineLoop.Step(1f / 30f);
            ghost.GetComponent<ShamanGhostVisual>()!.ForceVisible();
        }
        Run(1.5f);
        var four = TestWindow.Capture("shaman-spectral-ghosts");
        // The floor of 1 matters when the empty yard has no pale pixels: the ghosts must then
        // still give more than 20 samples.
        Assert.True(Pale(four, 0.2f, 0.8f, 0.5f, 0.7f) > 20 * Math.Max(1, Pale(empty, 0.2f, 0.8f, 0.5f, 0.7f)),
            "the four ghosts do not stand out of the dark");
        // The row must be gone before the next captures, or its pixels would count as the hunting
        // ghost's. The step carries out the destruction.
        foreach (var line in GameObject.FindAll<ShamanGhostVisual>()) line.GameObject.Destroy();
        EngineLoop.Step(1f / 30f);

        // The hunting ghost comes along the yard toward the camera.
        var view = new HorrorSpiritView();
        var spirit = new Vector3(1.5f, 0f, 9f);
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves take the spirit from (1.5, 0, 9) to (0.3, 0, 6), into the middle of the
            // view that the next check samples.
            spirit += new Vector3(-0.02f, 0f, -0.05f);
            view.Step(true, _catalog.Ghost(ShamanGhostKind.Ashen), HorrorThreat.Hunting, spirit, Lair, Time.TimeSeconds, 1f / 30f);
            EngineLoop.Step(1f / 30f);
        }
        var hunting = TestWindow.Capture("shaman-spectral-hunting");
        Assert.True(Pale(hunting, 0.3f, 0.7f, 0.2f, 0.9f) > 200, "the hunting ghost does not show");

        // A warning: seen while sin(9t) > 0.4, gone (faded) in between.
        Texture2D? on = null, off = null;
        // The shown frame has to be caught first and the hidden one after it. The limit of 400
        // rounds is over six seconds, many times the flicker's period of 2π / 9, about 0.7 s; if a
        // state never comes, its frame stays null and the asserts below fail.
        for (int i = 0; i < 400 && (on == null || off == null); i++)
        {
            float now = Time.TimeSeconds;
            bool shown = HorrorPresentationRules.WarningFlicker(now);
            view.Step(shown, _catalog.Ghost(ShamanGhostKind.Ashen), HorrorThreat.Warning, spirit, Lair, now, 1f / 60f);
            // The captures wait on the ghost's actual visibility, not on the flag, because the
            // fade lags behind the switch.
            float alpha = view.Ghost!.Visibility;
            if (on == null && alpha > 0.5f) on = TestWindow.Capture("shaman-spectral-warning-on");
            else if (on != null && off == null && alpha < 0.005f) off = TestWindow.Capture("shaman-spectral-warning-off");
            else EngineLoop.Step(1f / 60f);
        }
        Assert.NotNull(on);
        Assert.NotNull(off);
        // Two frames without the ghost give the scene's own restlessness. The flicker must exceed
        // it fivefold, so background motion alone can't pass.
        float flicker = Change(on!, off!, 0.4f, 0.65f, 0.3f, 0.7f), still = Change(off!, TestWindow.Capture("shaman-spectral-warning-off-again"), 0.4f, 0.65f, 0.3f, 0.7f);
        Assert.True(flicker > 0.05f && flicker > 5f * still, $"the flicker does not hide the ghost: {flicker} against {still}");
    }

    [Fact]
    public void Prints_and_flour_lie_over_the_stair_a_burst_rings_the_incense_leans_to_the_lair_and_the_breath_clouds()
    {
        Yard();
        Look(new Vector3(0.4f, 2.2f, 2.9f), new Vector3(-1.5f, 0.3f, 4.9f));
        var bare = TestWindow.Capture("shaman-spectral-stair-bare");
        // At z = 4.9 the point is over the second stair, 0.36 high. The soles reach about 0.8 m
        // either way, so they also cross onto the first and third stairs.
        ShamanSpectralEffects.Evidence(_catalog, ShamanEvidence.Footprints, new Vector3(-1.5f, 0.4f, 4.9f));
        var prints = TestWindow.Capture("shaman-spectral-footprints");
        Assert.True(Change(bare, prints, 0.3f, 0.7f, 0.3f, 0.75f) > 0.005f, "no prints or flour on the stair");

        Look(new Vector3(0f, 1.7f, 0f), new Vector3(1f, 0.8f, 5f));
        var before = TestWindow.Capture("shaman-spectral-before-burst");
        // Cue 2 brings a ring along with the burst, and 0.3 s later both are still in view.
        ShamanSpectralEffects.Burst(_catalog, new Vector3(1f, 0.8f, 5f), 2);
        Run(0.3f);
        var burst = TestWindow.Capture("shaman-spectral-burst");
        Assert.True(Change(before, burst, 0.35f, 0.65f, 0.35f, 0.7f) > 0.02f, "the burst and its ring do not show");

        // The incense on a crate, its smoke leaning toward the lair on the right.
        var crate = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit) { Color = new Color(0.3f, 0.22f, 0.15f) }, "Crate");
        crate.Transform.Position = new Vector3(-0.6f, 0.35f, 3f);
        crate.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        var incense = new GameObject("Incense");
        incense.Transform.Position = new Vector3(-0.6f, 0.75f, 3f);
        var prop = incense.AddComponent<ShamanProp>();
        prop.Configure(null, "other", ShamanIds.Incense, false);
        var pot = Primitives.Create(PrimitiveType.Cylinder, new Material(Shader.Lit) { Color = new Color(0.55f, 0.4f, 0.2f) }, "PreparedVisual");
        pot.Transform.SetParent(incense.Transform, false);
        pot.Transform.LocalScale = new Vector3(0.12f, 0.05f, 0.12f);
        var owner = new GameObject("Owner");
        var loops = new ShamanSpectralLoops();
        // Binding comes before stepping, as it hands over the props among which the incense is
        // found.
        loops.Bind(null, new ShamanProp?[] { prop });
        Look(new Vector3(-0.6f, 1.4f, 1.2f), new Vector3(-0.3f, 1.2f, 3f));
        for (int i = 0; i < 90; i++)
        {
            // The loops are stepped before the engine in each of the 90 rounds, giving the smoke
            // three seconds to build up and drift.
            loops.Step(owner.Transform, _catalog, 0f, Lair, heldWithKey: true, camera: null, Time.TimeSeconds);
            EngineLoop.Step(1f / 30f);
        }
        TestWindow.Capture("shaman-spectral-incense");
        Assert.True(loops.Smoke!.ParticleCount > 20);
        // Leaning to the lair: the smoke's particles drift right of the incense.
        Span<(Vector3 Position, float Size, float Rotation, Color Color)> puffs = new (Vector3, float, float, Color)[64];
        // Only the first n entries of the buffer are filled, so the mean runs over n and not over
        // its length. The count check above ensures that n is not zero.
        int n = loops.Smoke.GetParticles(puffs);
        float meanX = 0f;
        for (int i = 0; i < n; i++) meanX += puffs[i].Position.X;
        // The incense stands at x = -0.6 and the lair at x = 3, so a mean above -0.6 is a drift
        // the right way.
        Assert.True(meanX / n > -0.6f, "the smoke does not lean toward the lair");

        // Near the lair the breath clouds before the eyes.
        Look(Lair + new Vector3(0f, 1.7f, -4f), Lair + new Vector3(0f, 1.2f, 2f));
        // Taken before the loops get a camera near the lair, so the breath is the difference
        // between this frame and the next.
        var clear = TestWindow.Capture("shaman-spectral-no-breath");
        loops.Step(owner.Transform, _catalog, 0f, Lair, heldWithKey: false, _camera, Time.TimeSeconds);
        Run(0.25f);
        var breath = TestWindow.Capture("shaman-spectral-breath");
        Assert.NotNull(loops.Breath);
        float misted = Change(clear, breath, 0.2f, 0.8f, 0f, 0.6f);
        // Faint by design (a fifth opaque): it mists the lower view a little, its puffs just before the eyes.
        Assert.True(misted > 0.002f, "the breath does not show: " + misted);
        Span<(Vector3 Position, float Size, float Rotation, Color Color)> breaths = new (Vector3, float, float, Color)[16];
        int clouds = loops.Breath!.GetParticles(breaths);
        Assert.Equal(8, clouds);
        for (int i = 0; i < clouds; i++)
        {
            // In camera space Z is the distance ahead of the lens, so the range check holds
            // whichever way the camera faces.
            var local = _camera.Transform.InverseTransformPoint(breaths[i].Position);
            Assert.InRange(local.Z, 0.1f, 0.8f);
        }
    }
}
