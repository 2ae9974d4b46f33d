/*
 * Checks the synthesised footstep both as raw samples and as the clip made from them. Two decaying
 * strikes, heel then toe, form one thud; the tests look at its envelope, its length and peak, its
 * repeatability per seed, and how its energy is spread over time.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public sealed class FootstepSynthTests : GameTest
{
    [Theory]
    [InlineData(0f, 60f, 0f)]
    [InlineData(0.0015f, 60f, 0.4568f)] // half-way up the 3 ms rise: 0.5 × e^(−0.09)
    [InlineData(0.003f, 60f, 0.8353f)] // top of the rise: e^(−0.18)
    [InlineData(0.05f, 90f, 0.0111f)] // e^(−4.5)
    public void The_envelope_rises_for_three_milliseconds_under_an_exponential_decay(float t, float decay, float expected)
    {
        Assert.Equal(expected, FootstepSynth.Envelope(t, decay), 3);
    }

    [Fact]
    public void A_thud_is_a_short_mono_clip_peaking_at_the_set_level()
    {
        var samples = FootstepSynth.CreateThudSamples(3);
        // 2646 samples at 22050 a second are 0.12 s.
        Assert.Equal(2646, samples.Length);
        Assert.Equal(0.6f, samples.Max(MathF.Abs), 4);
        // The envelope starts at zero, so the sound begins without a jump.
        Assert.Equal(0f, samples[0]);

        var clip = FootstepSynth.CreateThud(3);
        Assert.Equal("FootstepThud_3", clip.Name);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(2646, clip.Samples);
        var data = new float[clip.Samples];
        Assert.True(clip.GetData(data));
        Assert.Equal(samples, data);
    }

    [Fact]
    public void The_seed_fixes_the_samples_and_different_seeds_differ()
    {
        Assert.Equal(FootstepSynth.CreateThudSamples(2), FootstepSynth.CreateThudSamples(2));
        Assert.NotEqual(FootstepSynth.CreateThudSamples(1), FootstepSynth.CreateThudSamples(2));
    }

    [Fact]
    public void The_heel_strike_carries_the_energy_and_the_toe_strike_follows_it()
    {
        var s = FootstepSynth.CreateThudSamples(1);
        // Sums the squares over a half-open range of samples. It is a total, not an average, so a
        // longer window collects more.
        float Energy(float from, float to)
        {
            int a = (int)(from * FootstepSynth.SampleRate), b = (int)(to * FootstepSynth.SampleRate);
            return s[a..b].Sum(x => x * x);
        }

        // The heel decays fast; where it has died away the toe strike at 45 ms makes the sound loud again.
        float early = Energy(0f, 0.03f);
        // A 10 ms window against 30 ms for the heel, which the factor of ten more than covers.
        float beforeToe = Energy(0.035f, 0.045f);
        float toe = Energy(0.045f, 0.055f);
        // This window is twice as long as the toe's and must still hold under a twentieth of its
        // energy.
        float tail = Energy(0.1f, 0.12f);
        Assert.True(early > 10f * beforeToe, "the heel strike fades within its first 30 ms");
        Assert.True(toe > 1.5f * beforeToe, "the toe strike lifts the level again");
        Assert.True(tail < toe / 20f, "the clip ends quiet");
    }
}
