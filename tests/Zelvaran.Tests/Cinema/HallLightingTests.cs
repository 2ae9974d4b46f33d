/*
 * Checks the cinema's lighting in two parts: the glow computed from a small picture sample, and
 * the lights placed around a hall. For the glow, Layout sets the reach from the screen's size,
 * TakeSample turns pixels into target colours, and Smooth moves the current glow towards them over
 * time. For the hall, Configure searches the objects under a root for sconces by name, adds lights
 * to them and makes the lamps' materials glow. The last test builds the cinema screen and looks at
 * the quad and light its ambilight adds.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using Zelvaran.Scenes;
using Zelvaran.World.Town;

namespace Zelvaran.Tests.Cinema;

/// <summary>The screen's glow from a 16 × 16 sample, and the hall's side lights, fill lights and seat guide over
/// the hall as the town builds it.</summary>
public class HallLightingTests : GameTest
{
    /// <summary>A 16 × 16 RGBA sample: black bars of the given rows at top and bottom, the picture between in one colour.</summary>
    private static byte[] Letterboxed(int bar, byte r, byte g, byte b, int sideBar = 0)
    {
        var data = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            // With a bar of 3, rows 0 to 2 and 13 to 15 are black and rows 3 to 12 hold the
            // picture; a side bar works the same way on columns.
            bool black = y < bar || y >= 16 - bar || x < sideBar || x >= 16 - sideBar;
            // Pixels lie row after row with four bytes each, so x = 2, y = 1 starts at byte 72.
            int i = (y * 16 + x) * 4;
            data[i] = black ? (byte)0 : r;
            data[i + 1] = black ? (byte)0 : g;
            data[i + 2] = black ? (byte)0 : b;
            data[i + 3] = 255;
        }
        return data;
    }

    /// <summary>
    /// The far edges are exclusive: a bar of 3 gives rows 3 up to 13. A bar of 7 is the largest
    /// trimmed and leaves two rows, 7 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 16, 0, 16)]
    [InlineData(3, 0, 0, 16, 3, 13)]
    [InlineData(7, 0, 0, 16, 7, 9)]
    [InlineData(2, 4, 4, 12, 2, 14)]
    public void Black_bars_are_trimmed_up_to_seven_pixels_a_side(int bar, int sideBar, int left, int right, int first, int last)
    {
        var (l, rr, f, la) = AmbilightGlow.Trim(Letterboxed(bar, 200, 40, 40, sideBar));
        Assert.Equal((left, right, first, last), (l, rr, f, la));
    }

    [Fact]
    public void A_fully_black_frame_trims_seven_pixels_a_side_and_glows_nothing()
    {
        // With no picture to stop it, trimming ends at its limit and leaves the middle 2 × 2
        // pixels, so the area is not empty.
        Assert.Equal((7, 9, 7, 9), AmbilightGlow.Trim(new byte[16 * 16 * 4]));
        var glow = new AmbilightGlow();
        glow.Layout(12f, 6.75f);
        Assert.True(glow.TakeSample(new byte[16 * 16 * 4]));
        Assert.All(glow.Target, c => Assert.Equal(0f, c.A));
        // A sample needs 16 × 16 × 4 = 1,024 bytes; a shorter array is refused by the return value
        // and does not throw.
        Assert.False(glow.TakeSample(new byte[10]));
    }

    [Fact]
    public void A_letterboxed_film_glows_in_its_pictures_colour_not_its_bars()
    {
        var glow = new AmbilightGlow();
        glow.Layout(12f, 6.75f);
        Assert.True(glow.TakeSample(Letterboxed(3, 230, 60, 20)));
        // The texel above the picture's top edge, in its middle column, takes the picture's top row, not the bar.
        int column = AmbilightGlow.GlowWidth / 2;
        int row = AmbilightGlow.GlowHeight - 2;
        var c = glow.Target[row * AmbilightGlow.GlowWidth + column];
        // The colour is the byte divided by 255, here about 0.90, compared to two decimals. Had
        // the black bar been mixed in, it would be darker.
        Assert.Equal(230f / 255f, c.R, 2);
        Assert.Equal(60f / 255f, c.G, 2);
        Assert.True(glow.TargetAverage.R > 0.8f && glow.TargetAverage.B < 0.1f);
        Assert.Equal(1f, glow.TargetAverage.A, 2);
        // The glow fades in with the smoothing: about 45 % after 0.1 s.
        Assert.True(glow.Smooth(0.1f));
        // The share of the target is measured, so the check does not depend on the picture's
        // brightness.
        Assert.InRange(glow.CurrentAverage.R / glow.TargetAverage.R, 0.44f, 0.46f);
        glow.ClearTargets();
        // Clearing the targets does not switch the glow off at once; it drains through Smooth,
        // here over 100 steps of 0.02 s, two seconds in all.
        for (int i = 0; i < 100; i++) glow.Smooth(0.02f);
        Assert.False(glow.IsGlowing);
    }

    /// <summary>
    /// The reach is 3.2 divided by the screen's scale: 3.2 / 16 = 0.2 and 3.2 / 9 = 0.3556. Very
    /// small scales stop at 32, and the sign is ignored, so a mirrored screen gives 1 for −3.2.
    /// </summary>
    [Theory]
    [InlineData(16f, 9f, 0.2f, 0.3556f)]
    [InlineData(0.05f, -0.01f, 32f, 32f)]
    [InlineData(-3.2f, 3.2f, 1f, 1f)]
    public void The_reach_is_three_point_two_world_units_in_the_pictures_own_units(float sx, float sy, float rx, float ry)
    {
        var glow = new AmbilightGlow();
        var (qx, qy) = glow.Layout(sx, sy);
        Assert.Equal(rx, glow.ReachX, 3);
        Assert.Equal(ry, glow.ReachY, 3);
        // The quad covers the picture, one unit wide, and the reach on both sides: 2 × 0.2 + 1 =
        // 1.4.
        Assert.Equal(2f * rx + 1f, qx, 3);
        Assert.Equal(2f * ry + 1f, qy, 3);
    }

    [Fact]
    public void The_glow_is_point_eight_opaque_under_the_picture_and_fades_to_nothing_at_its_reach_round_at_the_corners()
    {
        var glow = new AmbilightGlow();
        glow.Layout(12f, 6.75f);
        float At(int x, int y) => glow.Falloff[y * AmbilightGlow.GlowWidth + x];
        Assert.Equal(0.8f, At(32, 20), 4);
        Assert.True(At(0, 20) < 0.05f);
        // A corner is further from the picture than the middle of an edge, so with a round falloff
        // it must be darker.
        Assert.True(At(0, 0) < At(0, 20));
        Assert.True(At(16, 20) > At(8, 20));
    }

    private Transform Hall()
    {
        var town = new TownSceneBuilder();
        var screen = WorldNewCinema.Build(town);
        // The screen is a child of the hall, so its parent is the root under which the sconces,
        // lamps and seats are searched.
        return screen.Transform.Parent!;
    }

    [Fact]
    public void The_halls_six_sconces_get_warm_lights_inwards_two_fill_lights_hang_over_the_seats_and_the_lamps_glow()
    {
        var hall = Hall();
        var config = new CinemaConfig();
        var lights = hall.GameObject.AddComponent<CinemaSideLights>();
        lights.Configure(hall, config);
        var sconces = lights.Lights.Where(l => l.GameObject.Name == CinemaSideLights.LampName).ToList();
        Assert.Equal(6, sconces.Count);
        Assert.All(sconces, l =>
        {
            var local = hall.InverseTransformPoint(l.Transform.Position);
            // The absolute value covers both side walls: each light stands 0.35 in from 11.85, at
            // 11.5 from the hall's centre line.
            Assert.InRange(MathF.Abs(local.X), 11.85f - 0.35f - 0.01f, 11.85f - 0.35f + 0.01f);
            Assert.Equal(config.SideLightIntensity, l.Intensity);
            Assert.Equal(config.SideLightRange, l.Range);
            Assert.False(l.CastShadows);
        });
        var fills = lights.Lights.Where(l => l.GameObject.Name == CinemaSideLights.FillName).ToList();
        Assert.Equal(2, fills.Count);
        // The order counts too: the fill light at negative X comes first.
        Assert.Equal(new[] { new Vector3(-12f, 7f, 4f), new Vector3(12f, 7f, 4f) },
            fills.Select(f => Round(hall.InverseTransformPoint(f.Transform.Position))));
        Assert.Equal(config.SeatFillIntensity, fills[0].Intensity);
        var renderers = hall.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.All(renderers.Where(r => r.GameObject.Name.StartsWith("WallSconce_", StringComparison.Ordinal)),
            r => Assert.Equal(config.SideLightColor * config.SideLightEmission, r.SharedMaterial!.EmissionColor));
        Assert.All(renderers.Where(r => r.GameObject.Name.StartsWith("AisleLight_", StringComparison.Ordinal)),
            r => Assert.Equal(config.AisleLightColor * config.AisleLightEmission, r.SharedMaterial!.EmissionColor));
        Assert.NotNull(lights.Guide);
        // The seat guide is created along with the lights but stays hidden.
        Assert.False(lights.Guide!.IsShowing);
        // Once only.
        lights.Configure(hall, config);
        // Six sconce lights and two fills make eight; a repeat that added them again would give
        // sixteen.
        Assert.Equal(8, lights.Lights.Count);
    }

    /// <summary>
    /// Converting to the hall's space leaves small float errors, which would break the exact
    /// comparison of positions.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void Two_sconces_half_a_metre_apart_make_one_light_but_both_glow_and_a_hall_without_sconces_gets_nothing()
    {
        var root = new GameObject("Root").Transform;
        Sconce(root, "WallSconce_A", new Vector3(10f, 4f, 0f));
        // The two lamps are 0.4 apart, close enough to share one light, though each has its own
        // material that must glow.
        Sconce(root, "WallSconce_B", new Vector3(10f, 4f, 0.4f));
        var lights = root.GameObject.AddComponent<CinemaSideLights>();
        lights.Configure(root, null);
        // A call without a config leaves the component unconfigured, so the next call can still do
        // the work.
        Assert.False(lights.IsConfigured);
        lights.Configure(root, new CinemaConfig());
        Assert.Single(lights.Lights, l => l.GameObject.Name == CinemaSideLights.LampName);
        Assert.All(root.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("WallSconce_", StringComparison.Ordinal)),
            r => Assert.NotEqual(Color.Black, r.SharedMaterial!.EmissionColor));

        var bare = new GameObject("Bare").Transform;
        var none = bare.GameObject.AddComponent<CinemaSideLights>();
        // With no sconces found, the seat guide is left out as well as the lights.
        none.Configure(bare, new CinemaConfig());
        Assert.Empty(none.Lights);
        Assert.Null(none.Guide);
        Assert.Null(bare.GameObject.GetComponent<CinemaSeatGuide>());
    }

    private static void Sconce(Transform root, string name, Vector3 at)
    {
        var go = Primitives.Create(PrimitiveType.Cube, new Material(Shader.Lit, "Sconce"), name);
        go.Transform.SetParent(root, false);
        // The position is set after parenting and in the parent's space, so it holds wherever the
        // root stands.
        go.Transform.LocalPosition = at;
    }

    [Fact]
    public void The_screen_adds_its_glow_behind_the_picture_with_a_dark_light_in_front_and_off_it_stays_dark()
    {
        var screen = WorldNewCinema.Build(null, new CinemaConfig());
        EngineLoop.Step(0.02f);
        var ambilight = screen.Ambilight!;
        var picture = screen.Transform.Find(CinemaScreenSurface.PreparedScreenName)!;
        var quad = ambilight.GlowQuad!;
        Assert.Same(picture, quad.Transform.Parent);
        // The light below stands at minus Forward, in front of the picture, so a small positive Z
        // puts the quad just behind it, where the two do not share a plane.
        Assert.Equal(new Vector3(0f, 0f, 0.005f), quad.Transform.LocalPosition);
        // The screen is 12 wide, so the reach is 3.2 / 12 = 0.267 on each side and the quad's
        // scale is 1.533.
        Assert.Equal(2f * 3.2f / 12f + 1f, quad.Transform.LocalScale.X, 3);
        var light = ambilight.GlowLight!;
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(14f, light.Range);
        Assert.True(Vector3.Distance(picture.GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Center - picture.Forward * 2f, light.Transform.Position) < 0.01f);

        // Without a picture on the screen a sample fades away again with the setting on or off.
        ServiceLocator.Register(new SettingsService(null));
        // A fully white sample is handed in directly, so a glow that failed to clear would be
        // plain to see.
        ambilight.TakeSample(Letterboxed(0, 255, 255, 255));
        ambilight.Step(0.1f);
        Assert.False(ambilight.IsGlowing);
        // With no film on the screen, Step must not read a picture back; the one sample came from
        // the test.
        Assert.Equal(0, ambilight.ReadBacks);
    }
}
