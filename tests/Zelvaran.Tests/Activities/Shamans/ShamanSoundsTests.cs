/*
 * Checks the synthesized sounds sample by sample: their lengths, the shape of the hunt and the
 * heartbeat, the limiter, the seeded noise and the mix. The last test covers Get, which wraps the
 * samples in a named clip and keeps it for the next call.
 */
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanSoundsTests : GameTest
{
    /// <summary>
    /// The hunt lasts 1.4 s, which at 22050 samples a second is 30870. A fraction left over adds
    /// one more sample.
    /// </summary>
    [Theory]
    [InlineData(ShamanSounds.Bell, 26461)]
    [InlineData(ShamanSounds.LairMoved, 52921)]
    [InlineData(ShamanSounds.Hunt, 30870)]
    [InlineData(ShamanSounds.Whistle, 15435)]
    [InlineData(ShamanSounds.Step, 4410)]
    [InlineData(ShamanSounds.Drone, 176400)]
    public void Recipes_last_the_ceiling_of_their_seconds_in_samples(byte sound, int samples)
    {
        Assert.Equal(samples, ShamanSounds.Samples(sound).Length);
        Assert.Equal(samples, ShamanSounds.Get(sound).Samples);
    }

    [Fact]
    public void The_hunt_has_noise_only_in_its_first_half_second()
    {
        var hunt = ShamanSounds.Samples(ShamanSounds.Hunt);
        // Builds the hunt's tone alone, so whatever differs from it is the noise. The first 11025
        // samples are half a second; after them the match is exact, which also shows that the
        // limiter has not scaled the hunt.
        var tone = ShamanSounds.Tone(1.4f, t => 62f + (34f - 62f) * t, t => 0.9f * MathF.Exp(-3f * t));
        Assert.Equal(tone.Length, hunt.Length);
        Assert.Contains(Enumerable.Range(0, 11025), i => MathF.Abs(hunt[i] - tone[i]) > 1e-3f);
        for (int i = 11025; i < hunt.Length; i++) Assert.Equal(tone[i], hunt[i]);
    }

    [Fact]
    public void The_heartbeat_is_two_pulses_with_silence_between_and_after()
    {
        var beat = ShamanSounds.Samples(ShamanSounds.Heartbeat);
        int n = beat.Length;
        for (int i = 0; i < n; i++)
        {
            // The position is a fraction of the whole length, not seconds. The pulses are then
            // sought in the first sixth and between 0.35 and 0.45.
            float t = i / (float)n;
            if ((t >= 0.18f && t <= 0.3f) || t >= 0.5f) Assert.Equal(0f, beat[i]);
        }
        Assert.Contains(beat.Take(n / 6), s => MathF.Abs(s) > 0.1f);
        Assert.Contains(beat.Skip((int)(n * 0.35f)).Take(n / 10), s => MathF.Abs(s) > 0.1f);
    }

    [Fact]
    public void The_limiter_scales_only_a_loud_sound_to_exactly_its_peak()
    {
        // A peak of exactly 0.95 is left alone.
        var quiet = new[] { 0.5f, -0.95f, 0.2f };
        Assert.Equal(new[] { 0.5f, -0.95f, 0.2f }, ShamanSounds.Limit(quiet));
        var loud = new[] { 0.5f, -1.9f, 1f };
        // Limit works in place, so its result can be ignored here. The peak of 1.9 is scaled by
        // 0.95 / 1.9 = 0.5, which turns 0.5 into 0.25.
        ShamanSounds.Limit(loud);
        Assert.Equal(0.95f, loud.Max(MathF.Abs), 5);
        Assert.Equal(0.25f, loud[0], 5);
        // The drone's noise layer is loud enough to be limited; the bell is not.
        Assert.Equal(0.95f, ShamanSounds.Limit(ShamanSounds.DroneLoop()).Max(MathF.Abs), 4);
        var bell = ShamanSounds.Samples(ShamanSounds.Bell);
        Assert.True(bell.Max(MathF.Abs) <= 0.95f);
        // Cloned because Limit writes into its argument; otherwise the bell would be compared with
        // itself.
        Assert.Equal(bell, ShamanSounds.Limit((float[])bell.Clone()));
    }

    [Fact]
    public void Noise_is_the_same_every_run_and_differs_by_seed()
    {
        Assert.Equal(ShamanSounds.Samples(ShamanSounds.Creak), ShamanSounds.Samples(ShamanSounds.Creak));
        // The calls differ only in the last argument, the seed.
        Assert.NotEqual(ShamanSounds.Noise(0.1f, 0.5f, _ => 1f, 1), ShamanSounds.Noise(0.1f, 0.5f, _ => 1f, 2));
        // The shorter sound is added from the start and the rest stays as it was: 1 + 0.5, then 1
        // and 1.
        var mix = ShamanSounds.Mix(new[] { 1f, 1f, 1f }, new[] { 0.5f });
        Assert.Equal(new[] { 1.5f, 1f, 1f }, mix);
    }

    [Fact]
    public void Ids_without_a_recipe_sound_bad_under_their_own_name_and_clips_are_kept()
    {
        // An unknown id borrows the samples of Bad, but its clip is named after the id that was
        // asked for.
        Assert.Equal(ShamanSounds.Samples(ShamanSounds.Bad), ShamanSounds.Samples(200));
        var odd = ShamanSounds.Get(200);
        Assert.Equal("Shaman_200", odd.Name);
        Assert.Equal("Shaman_17", ShamanSounds.Get(ShamanSounds.Drone).Name);
        Assert.Equal((1, ShamanSounds.SampleRate), (odd.Channels, odd.Frequency));

        var bell = ShamanSounds.Get(ShamanSounds.Bell);
        Assert.Same(bell, ShamanSounds.Get(ShamanSounds.Bell));
        // Copied before Destroy, to compare with the clip built afterwards.
        var before = new float[bell.Samples];
        bell.GetData(before);
        bell.Destroy();
        // A destroyed clip is not handed out again: Get builds a new one with the same samples.
        var again = ShamanSounds.Get(ShamanSounds.Bell);
        Assert.NotSame(bell, again);
        var after = new float[again.Samples];
        again.GetData(after);
        Assert.Equal(before, after);
    }
}
