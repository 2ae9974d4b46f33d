/*
 * Checks the generated ambient loops as raw samples and the volumes given to the nature layers,
 * without an engine or audio device. The loop tests look at length, peak, seam, silence and
 * likeness; the volume tests feed daylight and the ambience setting into NatureWeights. Layers are
 * numbered 0 to 4 as wind, birds, water, night and town, an order the expected values rely on.
 */
using Zelvaran.World.Ambience;
using Zelvaran.World.DayNight;

namespace Zelvaran.Tests.World.Life;

public class AmbientSynthTests
{
    private static float Peak(float[] s) => s.Max(MathF.Abs);

    public static TheoryData<string> Loops => new() { "wind", "crickets", "birds", "water", "night", "town" };

    /// <summary>
    /// An unknown name falls through to the town loop, so a name added to Loops needs its own arm
    /// here or it tests the wrong samples.
    /// </summary>
    private static float[] Make(string name) => name switch
    {
        "wind" => AmbientSynth.WindSamples(1),
        "crickets" => AmbientSynth.CricketSamples(2),
        "birds" => NatureLoops.Birds(),
        "water" => NatureLoops.Water(),
        "night" => NatureLoops.Night(),
        _ => NatureLoops.Town(),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_loop_is_eight_seconds_peaks_at_the_synth_peak_and_joins_its_seam(string name)
    {
        var s = Make(name);
        // Eight seconds at 22050 samples a second.
        Assert.Equal(176400, s.Length);
        Assert.Equal(AmbientSynth.Peak, Peak(s), 4);
        // The jump over the seam is no bigger than the loop's usual step.
        float seam = MathF.Abs(s[0] - s[^1]);
        float usual = 0f;
        for (int i = 1; i < s.Length; i++) usual = MathF.Max(usual, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= usual + 1e-4f, $"{name}: seam {seam} against steps up to {usual}");
    }

    [Fact]
    public void The_five_nature_loops_differ_from_each_other()
    {
        var loops = Enumerable.Range(0, 5).Select(NatureLoops.Samples).ToArray();
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
            {
                // Takes the normalised correlation of each pair: 1 for the same shape at whatever
                // volume, −1 for its inverse, near 0 for unrelated sounds. The absolute value
                // makes an inverted copy count as alike too. A silent loop gives NaN, which fails
                // the check as well.
                double dot = 0, na = 0, nb = 0;
                for (int i = 0; i < loops[a].Length; i++)
                {
                    dot += loops[a][i] * loops[b][i];
                    na += loops[a][i] * loops[a][i];
                    nb += loops[b][i] * loops[b][i];
                }
                Assert.True(Math.Abs(dot / Math.Sqrt(na * nb)) < 0.5, $"layers {a} and {b} are alike");
            }
    }

    [Fact]
    public void Crickets_are_silent_at_the_end_and_between_trills()
    {
        var s = AmbientSynth.CricketSamples(2);
        int tail = (int)(0.25f * AmbientSynth.SampleRate);
        Assert.All(s.Skip(s.Length - tail + 1), v => Assert.Equal(0f, v));
        // Trills are 0.25 s at least 0.63 s apart: most of the loop is silence.
        int silent = s.Count(v => v == 0f);
        Assert.True(silent > s.Length / 2, "silent samples " + silent);
    }

    [Fact]
    public void Normalizing_silence_keeps_it_silent()
    {
        var s = new float[100];
        // Silence has a peak of 0, and scaling by peak / 0 would fill the loop with NaN.
        AmbientSynth.Normalize(s);
        Assert.All(s, v => Assert.Equal(0f, v));
        var t = new[] { 0.1f, -0.35f };
        // The largest magnitude is 0.35, on the negative side, so the gain is 0.7 / 0.35 = 2 and
        // 0.1 becomes 0.2.
        AmbientSynth.Normalize(t);
        Assert.Equal(new[] { 0.2f, -0.7f }, t.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// From noon to midnight the wind falls to 0.4 of its volume (0.14 to 0.056), birds and night
    /// insects change places, and water and town stay level. The ambience volume scales the result,
    /// so 0.5 halves each noon value.
    /// </summary>
    [Theory]
    [InlineData(12f, 1f, 0.14f, 0.1f, 0.16f, 0f, 0.07f)]
    [InlineData(0f, 1f, 0.056f, 0f, 0.16f, 0.09f, 0.07f)]
    [InlineData(12f, 0.5f, 0.07f, 0.05f, 0.08f, 0f, 0.035f)]
    [InlineData(12f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Nature_layers_follow_the_hour_and_the_ambience_volume(float hour, float ambience, float wind, float birds,
        float water, float night, float town)
    {
        var c = new NatureAmbienceConfig();
        float day = DayCycleMath.Daylight(hour, 8f);
        var expected = new[] { wind, birds, water, night, town };
        for (int layer = 0; layer < 5; layer++)
            Assert.Equal(expected[layer], NatureWeights.Volume(c, layer, day, ambience), 4);
    }

    [Fact]
    public void Without_the_volumes_asset_every_layer_is_silent()
    {
        for (int layer = 0; layer < 5; layer++) Assert.Equal(0f, NatureWeights.Volume(null, layer, 1f, 1f));
    }
}
