/*
 * Drives ghost models through the engine loop in fixed 0.02 s steps and reads back their bones,
 * renderers, wisps and materials. A test builds a catalog, makes a ghost from it, calls SetVisible
 * or ForceVisible and then counts frames, so the frame counts are times: 20 frames make one full
 * 0.4 s fade. Visibility ties the checks together, because the dissolve override, the renderers,
 * the wisps and the movement of bones and vortex follow from it. Later tests build hierarchies by
 * hand, where the component must be configured before it wakes, and cover the catalog's lookups
 * and the simpler spirit motion.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The ghost models made in code and their look: fades, wisps, sway by kind and the whisper's vortex.</summary>
public sealed class ShamanGhostVisualTests : GameTest
{
    /// <summary>
    /// Seconds per step. The expected numbers rest on it: 10 frames are 0.2 s, which is half a fade
    /// or 22 degrees of vortex spin.
    /// </summary>
    private const float Frame = 0.02f;

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Step(Frame);
    }

    private static float DegreesFromRest(Quaternion rest, Quaternion now) => MathEx.Angle(rest, now);

    [Theory]
    [InlineData(ShamanGhostKind.Warden, false)]
    [InlineData(ShamanGhostKind.Ashen, false)]
    [InlineData(ShamanGhostKind.Frost, false)]
    [InlineData(ShamanGhostKind.Whisper, true)]
    public void Each_kind_s_model_has_the_six_bones_lit_dissolving_renderers_on_them_and_its_wisps(ShamanGhostKind kind, bool vortex)
    {
        var catalog = ShamanSpectralContent.Build();
        var model = catalog.Instantiate(kind, "Probe")!;
        Frames(1);
        Assert.Equal("Probe", model.Name);
        var visual = model.GetComponent<ShamanGhostVisual>()!;
        Assert.Equal(kind, visual.Kind);
        // Both sides are sorted, so this compares the names alone; the order matters only for the
        // spine, which must come first.
        Assert.Equal(ShamanGhostVisual.BoneNames.OrderBy(n => n), visual.Bones.Select(b => b.GameObject.Name).OrderBy(n => n));
        // Bones in hierarchy order: the spine carries the others, the upper arm its forearm.
        Assert.Equal("DEF-spine.003", visual.Bones[0].GameObject.Name);
        Assert.True(visual.Renderers.Count >= 10);
        foreach (var r in visual.Renderers)
        {
            Assert.True(r.SharedMaterial!.Shader.HasProperty(Shader.Dissolve));
            // A new ghost starts hidden: renderers off and dissolve at 1, the state that belongs
            // to visibility 0.
            Assert.False(r.Enabled);
            // The value must be set on the renderer itself. TryGetFloat has to succeed, so a
            // material that merely defaults to 1 would not pass.
            Assert.True(r.Overrides.TryGetFloat(Shader.Dissolve, out float d) && d == 1f);
            // A part hangs either under the spine, where it follows the sway, or under the model's
            // first child, which for the Whisper is the vortex body.
            Assert.True(r.Transform.IsChildOf(visual.Bones[0]) || r.Transform.IsChildOf(model.Transform.GetChild(0)));
        }

        // Pale and tall: the body's colour is light, the head's top about two metres up.
        var robe = visual.Renderers.First(r => r.GameObject.Name == "Robe").SharedMaterial!;
        Assert.True(robe.Color.Luminance > 0.3f && robe.EmissionColor.Luminance > 0.08f, kind + " body " + robe.Color);
        float top = visual.Renderers.Max(r => r.WorldBounds.Max.Y);
        Assert.InRange(top, 1.9f, 2.4f);
        Assert.True(visual.Renderers.Min(r => r.WorldBounds.Min.Y) < 0.3f);

        var wisps = visual.Wisps!;
        Assert.Equal(ShamanGhostVisual.WispsName, wisps.GameObject.Name);
        Assert.Same(model.Transform, wisps.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.75f, 0f), wisps.Transform.LocalPosition);
        // Ashen is the one kind whose wisps use the spark material; the other three use smoke.
        Assert.Same(kind == ShamanGhostKind.Ashen ? catalog.Spark : catalog.Smoke, wisps.SharedMaterial);
        Assert.Equal(ShamanGhostVisual.WispColor(kind), wisps.StartColor);
        Assert.Equal((12f, 36), (wisps.RateOverTime, wisps.MaxParticles));
        // Visibility is still 0, below the quarter at which wisps begin to emit.
        Assert.False(wisps.EmissionEnabled);

        Assert.Equal(vortex, visual.VortexBody != null);
        if (vortex) Assert.Equal(ShamanGhostModels.VortexName, visual.VortexBody!.GameObject.Name);
        // The vortex body is the model's first child, so the order of children matters when a
        // model is built. For the other kinds both sides are null.
        Assert.Same(visual.VortexBody ?? null, vortex ? model.Transform.GetChild(0) : null);
    }

    /// <summary>
    /// Warden and Whisper share one darker colour at alpha 0.25, while Ashen and Frost have their
    /// own at 0.3.
    /// </summary>
    [Fact]
    public void Wisp_colours_and_materials_follow_the_kind()
    {
        Assert.Equal(new Color(0.58f, 0.32f, 0.18f, 0.3f), ShamanGhostVisual.WispColor(ShamanGhostKind.Ashen));
        Assert.Equal(new Color(0.55f, 0.8f, 0.95f, 0.3f), ShamanGhostVisual.WispColor(ShamanGhostKind.Frost));
        Assert.Equal(new Color(0.22f, 0.29f, 0.4f, 0.25f), ShamanGhostVisual.WispColor(ShamanGhostKind.Warden));
        Assert.Equal(new Color(0.22f, 0.29f, 0.4f, 0.25f), ShamanGhostVisual.WispColor(ShamanGhostKind.Whisper));
    }

    [Fact]
    public void A_ghost_fades_in_and_out_in_0_4_s_its_wisps_stop_below_a_quarter_and_its_renderers_below_0_005()
    {
        var model = ShamanSpectralContent.Build().Instantiate(ShamanGhostKind.Frost, "Fader")!;
        Frames(1);
        var visual = model.GetComponent<ShamanGhostVisual>()!;
        Assert.Equal(0f, visual.Visibility);

        visual.SetVisible(true);
        // 10 frames are 0.2 s of a 0.4 s fade, so visibility is 0.5; the narrow range allows for
        // rounding in the summed steps.
        Frames(10);
        Assert.InRange(visual.Visibility, 0.49f, 0.51f);
        Assert.True(visual.Wisps!.EmissionEnabled);
        Assert.All(visual.Renderers, r => Assert.True(r.Enabled));
        Frames(10);
        // After 20 frames the fade must land on exactly 1, not merely near it, and the dissolve on
        // exactly 0.
        Assert.Equal(1f, visual.Visibility);
        Assert.All(visual.Renderers, r => Assert.True(r.Overrides.TryGetFloat(Shader.Dissolve, out float d) && d == 0f));

        visual.SetVisible(false);
        // 14 frames take off 0.28 / 0.4 = 0.7 and leave 0.3, just above the wisps' limit of 0.25.
        Frames(14);
        Assert.InRange(visual.Visibility, 0.29f, 0.31f);
        Assert.True(visual.Wisps.EmissionEnabled);
        // 16 frames in all leave 0.2: the wisps stop, but the renderers stay on because 0.2 is
        // still far above 0.005.
        Frames(2);
        Assert.False(visual.Wisps.EmissionEnabled);
        Assert.All(visual.Renderers, r => Assert.True(r.Enabled));
        // The last 4 frames complete the 0.4 s, and the ghost is back in the state it was created
        // in.
        Frames(4);
        Assert.Equal(0f, visual.Visibility);
        Assert.All(visual.Renderers, r => Assert.False(r.Enabled));
        Assert.All(visual.Renderers, r => Assert.True(r.Overrides.TryGetFloat(Shader.Dissolve, out float d) && d == 1f));

        // ForceVisible skips the fade. No frame is stepped before the checks, so the renderers
        // must be switched on inside the call.
        visual.ForceVisible();
        Assert.Equal(1f, visual.Visibility);
        Assert.All(visual.Renderers, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// Each row gives a kind's sway speed and its amplitude in degrees. Whisper swings widest at 8
    /// degrees, while Ashen differs from Frost by speed alone.
    /// </summary>
    [Theory]
    [InlineData(ShamanGhostKind.Ashen, 4.2f, 3f)]
    [InlineData(ShamanGhostKind.Warden, 1.3f, 3f)]
    [InlineData(ShamanGhostKind.Whisper, 1.3f, 8f)]
    [InlineData(ShamanGhostKind.Frost, 0.55f, 3f)]
    public void Bones_sway_by_kind_within_the_kind_s_swing(ShamanGhostKind kind, float speed, float amplitude)
    {
        Assert.Equal((speed, amplitude), (GhostSway.Speed(kind), GhostSway.Amplitude(kind)));
        var model = ShamanSpectralContent.Build().Instantiate(kind, "Sway")!;
        Frames(1);
        var visual = model.GetComponent<ShamanGhostVisual>()!;
        // Read while the ghost is still invisible, when its bones do not move, so these rotations
        // are the rest pose.
        var rest = visual.Bones.Select(b => b.LocalRotation).ToArray();
        visual.ForceVisible();
        float largest = 0f, travelled = 0f;
        var last = visual.Bones[0].LocalRotation;
        // 250 frames of 0.02 s make 5 s, long enough for the slow Frost sway to show a good part
        // of its swing as well.
        for (int i = 0; i < 250; i++)
        {
            Frames(1);
            // The largest turn is taken over the whole set of bones, so one bone leaving the limit
            // is enough to fail the upper bound.
            for (int b = 0; b < visual.Bones.Count; b++) largest = MathF.Max(largest, DegreesFromRest(rest[b], visual.Bones[b].LocalRotation));
            // Summing the turn from frame to frame measures the path, which keeps growing when the
            // spine swings back, unlike its distance from rest.
            travelled += MathEx.Angle(last, visual.Bones[0].LocalRotation);
            last = visual.Bones[0].LocalRotation;
        }
        // Three swings at most a kind's amplitude each: never beyond their sum, and well past one amplitude's half.
        Assert.InRange(largest, amplitude * 0.6f, amplitude * 2.7f);
        // Over 5 s the spine's path grows with the kind's speed and swing.
        float perSecond = travelled / 5f;
        // The path per second is divided by amplitude times speed, so one range fits the four
        // kinds. For Ashen the divisor is 3 * 4.2 = 12.6, allowing about 3.8 to 37.8 degrees a
        // second. Frost's speed of 0.55 is raised to 0.6, giving 1.8.
        Assert.InRange(perSecond / (amplitude * MathF.Max(speed, 0.6f)), 0.3f, 3f);
    }

    [Fact]
    public void The_ashen_ghost_moves_far_faster_than_the_frost_one_and_the_whisper_spins_its_vortex_110_degrees_a_second()
    {
        // Returns the degrees the spine of a fresh ghost travels in 100 frames, which are 2 s.
        float Travel(ShamanGhostKind kind)
        {
            var v = ShamanSpectralContent.Build().Instantiate(kind, "T")!.GetComponent<ShamanGhostVisual>()!;
            Frames(1);
            v.ForceVisible();
            float sum = 0f;
            var last = v.Bones[0].LocalRotation;
            for (int i = 0; i < 100; i++)
            {
                Frames(1);
                sum += MathEx.Angle(last, v.Bones[0].LocalRotation);
                last = v.Bones[0].LocalRotation;
            }
            return sum;
        }
        // Both kinds swing by 3 degrees, so the difference comes from speed: 4.2 / 0.55 is about
        // 7.6, well clear of the factor 3 asked for.
        Assert.True(Travel(ShamanGhostKind.Ashen) > 3f * Travel(ShamanGhostKind.Frost));

        var whisper = ShamanSpectralContent.Build().Instantiate(ShamanGhostKind.Whisper, "W")!.GetComponent<ShamanGhostVisual>()!;
        Frames(1);
        whisper.ForceVisible();
        Frames(1);
        var before = whisper.VortexBody!.LocalRotation;
        Frames(10);
        // 10 frames are 0.2 s, and 110 degrees a second over that time gives 22. The turn stays
        // far below 180 degrees, beyond which the angle between two rotations would shrink again.
        Assert.InRange(MathEx.Angle(before, whisper.VortexBody.LocalRotation), 21.5f, 22.5f);
    }

    [Fact]
    public void An_invisible_ghost_keeps_its_bones_last_pose()
    {
        var model = ShamanSpectralContent.Build().Instantiate(ShamanGhostKind.Whisper, "Still")!;
        Frames(1);
        var visual = model.GetComponent<ShamanGhostVisual>()!;
        visual.ForceVisible();
        Frames(30);
        visual.SetVisible(false);
        // A full fade takes 20 frames; the extra one makes sure that visibility has reached 0
        // before the pose is recorded.
        Frames(21);
        Assert.Equal(0f, visual.Visibility);
        var pose = visual.Bones.Select(b => b.LocalRotation).Append(visual.VortexBody!.LocalRotation).ToArray();
        Frames(40);
        // The pose must be exactly equal after another 0.8 s, for the bones and the vortex alike:
        // nothing moves at visibility 0, and the bones are not put back to rest.
        Assert.Equal(pose, visual.Bones.Select(b => b.LocalRotation).Append(visual.VortexBody.LocalRotation).ToArray());
    }

    [Fact]
    public void A_model_without_bones_still_fades_and_spins_and_without_renderers_only_its_wisps_react()
    {
        var catalog = ShamanSpectralContent.Build();
        GameObject root;
        MeshRenderer shape;
        ShamanGhostVisual visual;
        // The batch holds back waking until it is disposed, so Configure runs first and the
        // component finds its kind, materials and children ready when it wakes.
        using (AwakeBatch.Begin())
        {
            root = new GameObject("Plain");
            var spinner = new GameObject("Spinner");
            spinner.Transform.SetParent(root.Transform, false);
            shape = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit), "Box").GetComponent<MeshRenderer>()!;
            shape.Transform.SetParent(spinner.Transform, false);
            visual = root.AddComponent<ShamanGhostVisual>();
            visual.Configure(ShamanGhostKind.Whisper, catalog.Smoke, catalog.Spark, vortex: true);
        }
        Frames(1);
        Assert.Empty(visual.Bones);
        // No object here bears the vortex's name, yet the first child is taken, so the choice goes
        // by position in the hierarchy.
        Assert.Same(root.Transform.GetChild(0), visual.VortexBody);
        visual.SetVisible(true);
        Frames(20);
        Assert.True(shape.Enabled);
        var before = visual.VortexBody!.LocalRotation;
        Frames(5);
        // 5 frames at 110 degrees a second turn it by about 11 degrees, so 5 is a loose lower
        // bound.
        Assert.True(MathEx.Angle(before, visual.VortexBody.LocalRotation) > 5f);

        GameObject bare;
        ShamanGhostVisual empty;
        using (AwakeBatch.Begin())
        {
            bare = new GameObject("Bare");
            empty = bare.AddComponent<ShamanGhostVisual>();
            // Frost takes the smoke material, so a null spark does no harm here.
            empty.Configure(ShamanGhostKind.Frost, catalog.Smoke, null, vortex: true);
        }
        Frames(1);
        Assert.Empty(empty.Renderers);
        // A vortex was asked for, but the root has no child to spin, so the body stays null.
        Assert.Null(empty.VortexBody);
        Assert.False(empty.Wisps!.EmissionEnabled);
        empty.SetVisible(true);
        Frames(20);
        Assert.True(empty.Wisps.EmissionEnabled);

        // Set after creation, the kind's wisps and vortex never come.
        var late = new GameObject("Late").AddComponent<ShamanGhostVisual>();
        // Outside a batch the component wakes inside AddComponent, before this call, and it does
        // not make the wisps or find the vortex afterwards.
        late.Configure(ShamanGhostKind.Ashen, catalog.Smoke, catalog.Spark, vortex: true);
        Frames(1);
        Assert.Null(late.Wisps);
        Assert.Null(late.VortexBody);
    }

    [Fact]
    public void The_catalog_gives_no_ghost_for_an_empty_slot_a_kind_past_its_array_or_no_array()
    {
        var catalog = new ShamanSpectralCatalog();
        Assert.Null(catalog.Ghost(ShamanGhostKind.Ashen));
        Assert.Null(catalog.Instantiate(ShamanGhostKind.Ashen, "None"));
        // A one-element array covers kind 0, the Warden, and nothing more. The lookups for Ashen
        // and 200 lie past its end and must give null instead of throwing.
        catalog.Ghosts = new Func<GameObject>?[] { () => new GameObject("Only") };
        Assert.NotNull(catalog.Ghost(ShamanGhostKind.Warden));
        Assert.Null(catalog.Ghost(ShamanGhostKind.Ashen));
        Assert.Null(catalog.Ghost(200));
        catalog.Ghosts = null;
        Assert.Null(catalog.Ghost(ShamanGhostKind.Warden));

        var made = ShamanSpectralContent.Build();
        // Ghost returns a factory, not an object, hence the extra call. The loop also ties the
        // index in the array to the enum's value and the object's name.
        for (byte k = 0; k < 4; k++)
            Assert.Equal("Ghost_" + (ShamanGhostKind)k, made.Ghost(k)!().Name);
        Assert.Equal(Shader.Mirror, made.Mirror!.Shader);
        foreach (var m in new[] { made.Smoke, made.Powder, made.Sole, made.Spark })
            Assert.Equal(ShamanSpectralContent.TextureSize, m!.MainTexture!.Width);
    }

    /// <summary>
    /// The motion finds its bones by name below its own object. The left upper arm is added as a
    /// decoy that must be left out.
    /// </summary>
    [Fact]
    public void A_plain_spirit_model_sways_its_four_bones()
    {
        GameObject root;
        ShamanSpiritMotion motion;
        using (AwakeBatch.Begin())
        {
            root = new GameObject("Spirit");
            var spine = new GameObject("DEF-spine.003");
            spine.Transform.SetParent(root.Transform, false);
            foreach (string name in new[] { "DEF-head", "DEF-forearm.L", "DEF-forearm.R", "DEF-upper_arm.L" })
                new GameObject(name).Transform.SetParent(spine.Transform, false);
            motion = root.AddComponent<ShamanSpiritMotion>();
        }
        Frames(1);
        // The order is fixed as well: spine, head, left forearm, right forearm.
        Assert.Equal(new[] { "DEF-spine.003", "DEF-head", "DEF-forearm.L", "DEF-forearm.R" }, motion.Bones.Select(b => b.GameObject.Name));
        Frames(30);
        // The objects were created unturned, so the angle from identity is the sway itself after
        // 0.6 s: some movement in each bone, but no more than 10.5 degrees.
        Assert.All(motion.Bones, b => Assert.InRange(MathEx.Angle(Quaternion.Identity, b.LocalRotation), 0.05f, 10.5f));
        // The decoy is carried along by the swaying spine, so only its local rotation can show
        // that it was not swayed itself.
        Assert.Equal(Quaternion.Identity, root.Transform.Find("DEF-spine.003")!.Find("DEF-upper_arm.L")!.LocalRotation);
    }

    [Fact]
    public void A_figure_stands_unturned_where_it_is_asked_fully_shown_at_once()
    {
        var catalog = ShamanSpectralContent.Build();
        var figure = catalog.Figure(ShamanGhostKind.Whisper, "AlbysFalseSilhouette", new Vector3(3f, 0f, 4f))!;
        Assert.Equal("AlbysFalseSilhouette", figure.Name);
        Assert.Equal(new Vector3(3f, 0f, 4f), figure.Transform.Position);
        Assert.Equal(Quaternion.Identity, figure.Transform.Rotation);
        var visual = figure.GetComponent<ShamanGhostVisual>()!;
        // Checked before any frame is stepped: a figure is complete when Figure returns. The 5
        // frames further down show that it does not fade away again.
        Assert.Equal(1f, visual.Visibility);
        Assert.All(visual.Renderers, r => Assert.True(r.Enabled));
        Frames(5);
        Assert.Equal(1f, visual.Visibility);
        Assert.Null(new ShamanSpectralCatalog().Figure(ShamanGhostKind.Whisper, "None", Vector3.Zero));
    }

    [Fact]
    public void The_mirror_takes_the_kind_s_ghost_from_the_catalog_and_shows_it_at_once()
    {
        var catalog = ShamanSpectralContent.Build();
        IShamanMirrorCatalog mirror = catalog;
        Assert.Same(catalog.Mirror, mirror.MirrorMaterial);
        var ghost = mirror.NewGhost((byte)ShamanGhostKind.Frost)!;
        Frames(1);
        var visual = ghost.GetComponent<ShamanGhostVisual>()!;
        // A ghost made for the mirror begins hidden and stays so when a frame passes; it is
        // ShowAtOnce that brings visibility to 1.
        Assert.Equal((ShamanGhostKind.Frost, 0f), (visual.Kind, visual.Visibility));
        mirror.ShowAtOnce(ghost);
        Assert.Equal(1f, visual.Visibility);
        // Kind 9 lies past the four ghosts, so the mirror gets null and not a substitute.
        Assert.Null(mirror.NewGhost(9));
    }
}
