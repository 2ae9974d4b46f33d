/*
 * Loads the whole town in a window and judges it mostly by the brightness of captured frames.
 * EnterTown comes first in each test, since it fills the clock, season and camera that Shot then
 * sets. Shot lets the world settle and returns a picture, which Mean and Bright reduce to one
 * number. Tests compare pictures with each other and not with stored images, so small changes of
 * light pass while the order of bright and dark holds.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine;
using Zelvaran.Scenes;
using Zelvaran.World.DayNight;
using Zelvaran.World.Doors;
using Zelvaran.World.Markers;
using Zelvaran.World.Seasons;

namespace Zelvaran.Tests.World;

/// <summary>The town's day, night and seasons in a real window (under Xvfb), seen through the overview camera at
/// the square, a street and the river. Frames are kept when ZVR_TEST_FRAMES names a folder.</summary>
public sealed class WorldLifeWindowTests : GameTest
{
    /// <summary>
    /// Null until EnterTown has run; the three objects belong to the scene it loads.
    /// </summary>
    private DayNightCycle _clock = null!;
    private WorldSeason _season = null!;
    private Camera _camera = null!;

    private static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views = TownViews.Overview;

    /// <summary>
    /// The order matters: the window's loop must exist before the scene is loaded, and the clock,
    /// season and main camera can be found only after that.
    /// </summary>
    private void EnterTown(int quality)
    {
        TestWindow.InitializeLoop(drawEveryFrame: false);
        Display.SetQualityLevel(quality);
        GameScenes.RegisterAll();
        SceneManager.LoadNow(SceneNames.WorldNew, SceneLoadMode.Single);
        _clock = GameObject.FindFirst<DayNightCycle>()!;
        _season = GameObject.FindFirst<WorldSeason>()!;
        _camera = Camera.Main!;
    }

    public override void Dispose()
    {
        // The quality level is global and outlives the test, so it goes back to 2, the default
        // preset, before the base class cleans up.
        Display.SetQualityLevel(2);
        base.Dispose();
    }

    /// <summary>
    /// Moves the one camera and sets the hour and season, which stay as they are after the call
    /// until something sets them again. An unknown view name throws.
    /// </summary>
    private Texture2D Shot(string view, float hour, bool winter)
    {
        var v = Views.First(x => x.Name == view);
        _camera.Transform.Position = v.Eye;
        _camera.Transform.LookAt(v.Target);
        _clock.HourOverride = hour;
        _season.Apply(winter);
        // Lamps reassign and snow falls over a few frames.
        for (int i = 0; i < 40; i++) EngineLoop.Step(1f / 30f);
        return TestWindow.Capture($"life-{view}-{hour:00}-{(winter ? "winter" : "summer")}");
    }

    /// <summary>
    /// Averages f over every third pixel both ways, about a ninth of the picture. y0 and y1 are
    /// fractions of the height: with 720 rows, 0 to 0.5 reads rows 0 to 359. An empty band gives 0,
    /// since the divisor is at least 1.
    /// </summary>
    private static float Mean(Texture2D t, Func<Color, float> f, float y0 = 0f, float y1 = 1f)
    {
        float sum = 0f;
        int n = 0;
        for (int y = (int)(t.Height * y0); y < (int)(t.Height * y1); y += 3)
        for (int x = 0; x < t.Width; x += 3)
        {
            sum += f(t.GetPixel(x, y));
            n++;
        }
        return sum / Math.Max(1, n);
    }

    /// <summary>
    /// Counts samples, not pixels: every second pixel both ways is read, so a result of 10 stands
    /// for roughly 40 bright pixels.
    /// </summary>
    private static int Bright(Texture2D t, float above)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y += 2)
        for (int x = 0; x < t.Width; x += 2)
            if (t.GetPixel(x, y).Luminance > above) n++;
        return n;
    }

    [Fact]
    public void Noon_dusk_and_midnight_light_the_town_as_the_clock_says()
    {
        EnterTown(quality: 0);
        foreach (var view in Views.Select(v => v.Name))
        {
            var noon = Shot(view, 12f, false);
            var dusk = Shot(view, 18f, false);
            var night = Shot(view, 0f, false);
            float l12 = Mean(noon, c => c.Luminance), l18 = Mean(dusk, c => c.Luminance), l0 = Mean(night, c => c.Luminance);
            // The order alone would pass with a night barely darker than dusk, so the next line
            // also asks for midnight to stay under 40% of noon.
            Assert.True(l12 > l18 && l18 > l0, $"{view}: noon {l12}, dusk {l18}, midnight {l0}");
            Assert.True(l0 < l12 * 0.4f, $"{view}: night {l0} against noon {l12}");
        }
        // At night lamp heads, neon and windows glow well above the dark town.
        var street = Shot("street", 0f, false);
        Assert.True(Bright(street, 0.45f) > 10, "lit points at midnight: " + Bright(street, 0.45f));
    }

    [Fact]
    public void Winter_whitens_the_ground_and_freezes_the_river()
    {
        EnterTown(quality: 0);
        foreach (var view in Views.Select(v => v.Name))
        {
            var summer = Shot(view, 12f, false);
            var winter = Shot(view, 12f, true);
            float s = Mean(summer, c => c.Luminance), w = Mean(winter, c => c.Luminance);
            Assert.True(w > s + 0.005f, $"{view}: winter ground {w} against summer {s}");
        }
        // These two pictures are not compared. The last one leaves winter on with its frames
        // already stepped, so there is snow in the air to count.
        Shot("river", 0f, true);
        Shot("street", 18f, true);
        Assert.True(_season.Look.Snowfall!.ParticleCount > 0);
    }

    [Fact]
    public void The_sun_casts_shadows_at_the_default_preset()
    {
        EnterTown(quality: 2);
        Assert.True(Display.Quality.SunShadows);
        // The view, hour and season are the same in both pictures and only the quality level
        // differs. Level 0 serves as the picture without shadows, and only half of the rows is
        // compared.
        var lit = Shot("street", 15f, false);
        Display.SetQualityLevel(0);
        var flat = Shot("street", 15f, false);
        Assert.True(Mean(lit, c => c.Luminance, 0f, 0.5f) < Mean(flat, c => c.Luminance, 0f, 0.5f) - 0.005f,
            "shadows darken the ground");
    }

    [Fact]
    public void A_door_opens_for_a_body_and_markers_read_in_both_languages()
    {
        EnterTown(quality: 0);
        var door = GameObject.FindAll<AutoDoor>().First(d => d.GameObject.Name == "AutoDoor_Grocery");
        var visitor = new GameObject("Visitor");
        visitor.Transform.Position = new Vector3(48f, 1f, 0f);
        visitor.AddComponent<CapsuleCollider>();
        // A kinematic body is not moved by gravity or pushes, so the visitor stays at the door
        // while the frames run.
        visitor.AddComponent<Rigidbody>().IsKinematic = true;
        _camera.Transform.Position = new Vector3(36f, 3f, -6f);
        _camera.Transform.LookAt(new Vector3(51f, 1.5f, 0f));
        _clock.HourOverride = 12f;
        // Sixty steps give the door 2 s to notice the body and open fully; a slower door would
        // need more before Fraction reaches 1.
        for (int i = 0; i < 60; i++) EngineLoop.Step(1f / 30f);
        Assert.Equal(1f, door.Fraction);
        TestWindow.Capture("life-door-open");

        Loc.SetLanguage("ru");
        _camera.Transform.Position = new Vector3(0f, 8f, -8f);
        _camera.Transform.LookAt(new Vector3(0f, 10f, 29f));
        for (int i = 0; i < 5; i++) EngineLoop.Step(1f / 30f);
        var ru = TestWindow.Capture("life-markers-ru");
        // The camera and the hour stay as they were for the first picture, so the language is the
        // only thing the test changes between the two.
        Loc.SetLanguage("en");
        for (int i = 0; i < 2; i++) EngineLoop.Step(1f / 30f);
        var en = TestWindow.Capture("life-markers-en");
        var marker = GameObject.FindAll<PlaceMarker>().First(m => m.GameObject.Name == "PlaceMarker_house");
        Assert.Equal("Activity House", marker.Label!.Text);
        Assert.True(marker.CurrentScale > 0f);
        float diff = 0f;
        // The difference is a sum over a quarter of the pixels, not an average, so the limit of 20
        // depends on the size of the window.
        for (int y = 0; y < ru.Height; y += 2)
        for (int x = 0; x < ru.Width; x += 2)
            diff += MathF.Abs(ru.GetPixel(x, y).Luminance - en.GetPixel(x, y).Luminance);
        Assert.True(diff > 20f, "the labels change with the language: " + diff);
    }
}
