/*
 * Drives TomatoSplats directly: splats are made by hand and aged through explicit Update calls, so
 * a lifetime of half a minute is tested without waiting for it. The constructor gives each test
 * case its own picture, owner and splats. Where a test expects an object to be gone, it first runs
 * a frame with EngineLoop.Step. The flight path and the sound need no scene: one is compared with
 * worked points, the other measured by Pitch.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Cinema;

/// <summary>The splats on one peer's picture, the tomato's arc and the splat's sound, without a network.</summary>
public class TomatoSplatsTests : GameTest
{
    private readonly GameObject _owner = new("Reactions");
    private readonly Transform _picture;
    private readonly TomatoSplats _splats;

    public TomatoSplatsTests()
    {
        var quad = Primitives.Create(PrimitiveType.Quad, null, "Picture");
        quad.Transform.Position = new Vector3(0f, 5f, 10f);
        quad.Transform.LocalScale = new Vector3(16f, 9f, 1f);
        _picture = quad.Transform;
        // The fixed seed makes whatever the splats draw from it come out the same on each run.
        _splats = new TomatoSplats(_owner.Transform, new Random(3))
        {
            Picture = _picture,
            SplatMaterial = new Material(Shader.Sprite, "Splat"),
        };
    }

    /// <summary>
    /// The splat list may hold null entries, which are left out here, so this count can differ from
    /// LiveSplats.
    /// </summary>
    private List<GameObject> Live() => _splats.SplatObjects.Where(s => s != null).Select(s => s!).ToList();

    [Fact]
    public void The_forty_first_splat_removes_the_oldest_at_once()
    {
        for (int i = 0; i < CinemaReactions.MaxSplats; i++) _splats.MakeSplat(_picture.Position);
        // Noted while the list is exactly full, since the next splat pushes this one out.
        var first = Live()[0];
        Assert.Equal(40, _splats.LiveSplats);
        _splats.MakeSplat(_picture.Position);
        Assert.Equal(40, _splats.LiveSplats);
        Assert.Equal(41, _splats.SplatsMade);
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(40, Live().Count);
    }

    [Fact]
    public void Splats_on_a_sixteen_by_nine_picture_measure_point_seven_to_one_point_three_metres_square()
    {
        // Thirty splats stay below the limit of 40, so none is removed; they spread from 1.5 left
        // of the centre to 1.4 right of it.
        for (int i = 0; i < 30; i++) _splats.MakeSplat(_picture.Position + new Vector3(i * 0.1f - 1.5f, 0f, 0f));
        foreach (var splat in Live())
        {
            // The world scale is what counts: a splat stretched by the picture's 16 by 9 scale
            // would have unequal sides here.
            var world = splat.Transform.LossyScale;
            Assert.InRange(world.X, TomatoSplats.MinSize - 1e-3f, TomatoSplats.MaxSize + 1e-3f);
            Assert.Equal(world.X, world.Y, 3);
            Assert.Null(splat.GetComponent<Zelvaran.Engine.Physics3D.Collider>());
            Assert.Equal(ShadowCastingMode.Off, splat.GetComponent<MeshRenderer>()!.ShadowCasting);
        }
    }

    [Fact]
    public void A_splat_stays_whole_for_twenty_five_seconds_fades_over_three_and_still_counts_when_gone()
    {
        _splats.MakeSplat(_picture.Position);
        var splat = Live()[0];
        var renderer = splat.GetComponent<MeshRenderer>()!;
        Alpha(24.9f, 1f);
        // 24.9 + 1.6 = 26.5 seconds, which is 1.5 into the three-second fade, so half the alpha is
        // left.
        Alpha(1.6f, 0.5f);
        Assert.True(EngineObject.IsAlive(splat));
        Assert.Same(_splats.Sound, _splats.Sound);
        // The age is now 28.1 seconds, just past the end of the fade at 25 + 3.
        _splats.Update(1.6f);
        EngineLoop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(splat));
        // The count covers the splat's place in the list, which outlasts its object.
        Assert.Equal(1, _splats.LiveSplats);

        void Alpha(float after, float alpha)
        {
            _splats.Update(after);
            // A renderer without a colour override is drawn with its material's own colour, taken
            // here as fully opaque.
            float shown = renderer.Overrides.TryGetColor(Shader.BaseColor, out var c) ? c.A : 1f;
            Assert.Equal(alpha, shown, 1);
        }
    }

    [Fact]
    public void Without_a_splat_material_a_splat_is_counted_but_not_made()
    {
        _splats.SplatMaterial = null;
        _splats.MakeSplat(_picture.Position);
        Assert.Equal(1, _splats.SplatsMade);
        Assert.Equal(0, _splats.LiveSplats);
    }

    /// <summary>
    /// The flight lasts 0.55 seconds: at 0.275 the tomato is half way, at (2, 2, 4) raised by 0.9
    /// to (2, 2.9, 4), and later times stay on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.275f, 0.5f, 0.9f)]
    [InlineData(0.55f, 1f, 0f)]
    [InlineData(2f, 1f, 0f)]
    public void The_tomato_flies_an_arc_rising_point_nine_above_the_line_half_way(float t, float along, float lift)
    {
        var start = new Vector3(0f, 1f, 0f);
        var target = new Vector3(4f, 3f, 8f);
        var expected = start + (target - start) * along + new Vector3(0f, lift, 0f);
        Assert.True(Vector3.Distance(expected, TomatoSplats.FlightPoint(start, target, t)) < 1e-4f);
    }

    [Fact]
    public void The_splat_sound_is_a_fifth_of_a_second_the_same_every_run_falling_in_pitch()
    {
        var a = SplatSound.Make();
        Assert.Equal(4410, a.Length);
        Assert.Equal(a, SplatSound.Make());
        var clip = TomatoSplats.MakeSound();
        Assert.Equal(4410, clip.Samples);
        Assert.Equal(22050, clip.Frequency);
        Assert.False(clip.IsStreamed);
        Assert.Equal("TomatoSplat", clip.Name);
        // At 22050 samples a second the windows cover about 0 to 46 ms and 82 to 128 ms of the 200
        // ms sound.
        float early = Pitch(a, 0, 1024), late = Pitch(a, 1800, 1024);
        Assert.InRange(early, 130f, 185f);
        Assert.InRange(late, 40f, 110f);
        Assert.True(late < early);
    }

    /// <summary>The strongest frequency between 20 and 250 Hz of a window, found by a plain Fourier sum.</summary>
    private static float Pitch(float[] data, int from, int count)
    {
        // Starting below zero lets even a silent window pick a frequency, the lowest one; on equal
        // strength the lower frequency stays.
        float best = 0f, bestMagnitude = -1f;
        for (float f = 20f; f <= 250f; f += 5f)
        {
            double re = 0, im = 0;
            for (int i = 0; i < count; i++)
            {
                // The Hann window fades both ends of the cut to zero, so the cut edges don't smear
                // strength over neighbouring frequencies.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (count - 1));
                double w = 2 * Math.PI * f * (from + i) / SplatSound.Frequency;
                re += data[from + i] * hann * Math.Cos(w);
                im += data[from + i] * hann * Math.Sin(w);
            }
            double m = re * re + im * im;
            if (m > bestMagnitude)
            {
                bestMagnitude = (float)m;
                best = f;
            }
        }
        return best;
    }
}
