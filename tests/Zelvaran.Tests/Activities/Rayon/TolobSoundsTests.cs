/*
 * Checks the generated voices of the NPCs: the rules that pick syllables, pitch and gain, the
 * synthesizer that turns them into samples, and the TolobSounds cache and playback on top. Samples
 * are compared exactly where length or repeatability matters, and measured where only the sound
 * matters. For that, Units cuts a phrase into syllables, Fundamental estimates the pitch of one,
 * and Energy gives the strength at one frequency. The playback tests count Played events and
 * Synthesized clips as absolute numbers, so TolobSounds must start each of them with both at zero.
 */
using System.Numerics;
using Zelvaran.Activities.Rayon;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Rayon;

public sealed class TolobSoundsTests : GameTest
{
    private const int Rate = TolobVoiceSynth.SampleRate;

    /// <summary>
    /// The cases fit 22050 samples per second: 0.018 s is 396.9 samples and becomes 397, 0.025 s is
    /// 551.25 and becomes 551.
    /// </summary>
    [Theory]
    [InlineData(0.018, 397)]
    [InlineData(0.025, 551)]
    [InlineData(0.06, 1323)]
    [InlineData(0.22, 4851)]
    public void Seconds_round_to_samples_halves_to_even(double seconds, int samples) =>
        Assert.Equal(samples, TolobVoiceSynth.Samples(seconds));

    [Fact]
    public void Generated_lengths_follow_their_durations()
    {
        Assert.Equal(4851, TolobVoiceSynth.Spit(1).Length);
        // Four bursts of 0.1 s (2205 samples), each with a gap of 0.06 s (1323), make 14112
        // samples.
        Assert.Equal(4 * (2205 + 1323), TolobVoiceSynth.Laugh(140f, 1).Length);
        Assert.Equal(TolobVoiceSynth.Samples(0.32) + 0, TolobVoiceSynth.Shout(140f, 1).Length);
        // 0.0001 s would be only about 2 samples.
        Assert.Equal(8, TolobVoiceSynth.Syllable(0.0001f, 100f, 100f, 0, 0f, new Random(1)).Length); // stretched to 8
    }

    /// <summary>
    /// The cases fit one syllable per 3.2 characters, held between 2 and 9: 29 / 3.2 = 9.06 gives
    /// 9, while 100 is cut to 9 and a negative length is raised to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(8, 2)] // 2.5 rounds to 2
    [InlineData(9, 3)]
    [InlineData(10, 3)]
    [InlineData(29, 9)]
    [InlineData(100, 9)]
    [InlineData(-40, 2)]
    public void Syllables_for_a_text(int length, int syllables) => Assert.Equal(syllables, TolobVoiceRules.SyllablesFor(length));

    /// <summary>
    /// The seeds passed are 1, 8 and 15, and the pitches come to about 142.6, 149.9 and 134.8 Hz,
    /// compared to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0, 140f * 1.0189f)]
    [InlineData(1, 140f * 1.0710f)]
    [InlineData(2, 140f * 0.9632f)]
    public void The_three_classic_voices(int variant, float hz) =>
        Assert.Equal(hz, TolobVoiceRules.PitchFor(TolobRole.Classic, variant * 7 + 1, new TolobSoundTable()), 1);

    /// <summary>
    /// States 1 and 2 both count as down, so going from 1 to 2 is no new fall, while entering
    /// either from 0 or 3 is one.
    /// </summary>
    [Theory]
    [InlineData((byte)1, (byte)2, false)]
    [InlineData((byte)3, (byte)1, true)]
    [InlineData((byte)0, (byte)2, true)]
    [InlineData((byte)2, (byte)0, false)]
    public void Falling_is_a_change_into_down(byte previous, byte state, bool fell) =>
        Assert.Equal(fell, TolobVoiceRules.FellDown(previous, state));

    [Fact]
    public void Small_rules()
    {
        // Both start rules fire only on the change, so a state seen twice does not start its sound
        // again.
        Assert.True(TolobVoiceRules.StartedFleeing(0, 3));
        Assert.False(TolobVoiceRules.StartedFleeing(3, 3));
        Assert.True(TolobVoiceRules.LaughStarted(0, 15));
        Assert.False(TolobVoiceRules.LaughStarted(15, 15));
        // An undefined kind gets a gain of 0.85 instead of failing.
        Assert.Equal(0.85f, TolobVoiceRules.GainOf((TolobSoundKind)99));
        Assert.Equal(0.4f, TolobVoiceRules.GainOf(TolobSoundKind.Murmur));
        Assert.True(TolobVoiceRules.IsAudible(30f, 30f));
        Assert.False(TolobVoiceRules.IsAudible(30.01f, 30f));
    }

    [Fact]
    public void Normalising_scales_to_the_peak_and_leaves_silence()
    {
        var zeros = new float[10];
        Assert.Same(zeros, TolobVoiceSynth.Normalize(zeros));
        Assert.All(zeros, s => Assert.Equal(0f, s));
        Assert.Empty(TolobVoiceSynth.Normalize(Array.Empty<float>()));
        // The largest absolute sample, 0.5, is brought to 0.8, so the factor is 1.6 and signs are
        // kept. Silence has no peak to divide by, which is why the zero array above comes back
        // untouched.
        var loud = TolobVoiceSynth.Normalize(new[] { 0.1f, -0.5f, 0.25f });
        Assert.Equal(new[] { 0.16f, -0.8f, 0.4f }, loud.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void Equal_arguments_give_equal_samples()
    {
        Assert.Equal(TolobVoiceSynth.Babble(4, 140f, 0.25f, 2), TolobVoiceSynth.Babble(4, 140f, 0.25f, 2));
        Assert.NotEqual(TolobVoiceSynth.Babble(4, 140f, 0.25f, 2), TolobVoiceSynth.Babble(4, 140f, 0.25f, 3));
    }

    [Theory]
    [InlineData(1)] // a single syllable at the full rise
    [InlineData(2)] // the second one raised by the rise
    [InlineData(5)]
    public void An_asking_phrase_starts_near_its_pitch_and_ends_a_quarter_higher(int syllables)
    {
        const float pitch = 140f;
        var samples = TolobVoiceSynth.Babble(syllables, pitch, 0.25f, 7);
        var units = Units(samples);
        Assert.Equal(syllables < 2 ? 1 : syllables, units.Count);
        float first = Fundamental(units[0]);
        float last = Fundamental(units[^1]);
        // Each syllable glides from p to 0.92 p and is scattered by 0.94..1.06.
        float lo = 0.92f * 0.94f, hi = 1.06f;
        // A lone syllable is both first and last, so it carries the whole rise of 1.25.
        float firstRise = syllables < 2 ? 1.25f : 1f;
        // The factors 0.97 and 1.03 allow 3 % for the pitch estimate. At 140 Hz an unraised
        // syllable may measure about 117 to 153 Hz, a raised one about 147 to 191.
        Assert.InRange(first, pitch * firstRise * lo * 0.97f, pitch * firstRise * hi * 1.03f);
        Assert.InRange(last, pitch * 1.25f * lo * 0.97f, pitch * 1.25f * hi * 1.03f);
        // The two ranges overlap, so the ratio is checked too. Even with the worst scatter it is
        // 1.25 × 0.94 / 1.06 ≈ 1.108 at equal points of the glide.
        if (syllables >= 2) Assert.True(last / first > 1.1f, $"{first} → {last}");
    }

    [Fact]
    public void A_spit_lies_between_1_2_and_3_2_khz()
    {
        var s = TolobVoiceSynth.Spit(3);
        double inBand = 0, total = 0;
        // Probes 158 frequencies, 41 of them in the band. A flat spectrum would put only about 26
        // % of the energy there, so passing half shows real shaping.
        for (int f = 100; f < 8000; f += 50)
        {
            double e = Energy(s, f);
            total += e;
            if (f is >= 1200 and <= 3200) inBand += e;
        }
        Assert.True(inBand / total > 0.5, $"only {inBand / total:P0} of the energy between 1.2 and 3.2 kHz");
    }

    [Fact]
    public void Opposite_seeds_share_one_cached_voice_and_the_cache_is_per_kind_role_voice_and_length()
    {
        var table = new TolobSoundTable();
        var a = TolobSounds.ClipFor(TolobSoundKind.Ask, TolobRole.Classic, 4, 4, table)!;
        var b = TolobSounds.ClipFor(TolobSoundKind.Ask, TolobRole.Classic, -4, 4, table)!;
        Assert.Same(a, b);
        // The name holds kind, role, voice and length. Seeds 4 and -4 both map to voice 1, which
        // is why they share a clip.
        Assert.Equal("Tolob_Ask:Classic:1:4", a.Name);
        Assert.Equal(1, TolobSounds.Synthesized);
        Assert.NotSame(a, TolobSounds.ClipFor(TolobSoundKind.Ask, TolobRole.Classic, 5, 4, table));
        Assert.NotSame(a, TolobSounds.ClipFor(TolobSoundKind.Ask, TolobRole.Kid, 4, 4, table));
        Assert.Equal(3, TolobSounds.Synthesized);
        var grunt = TolobSounds.ClipFor(TolobSoundKind.Fall, TolobRole.Classic, 0, 0, table)!; // no library: a low grunt
        Assert.Equal(TolobVoiceSynth.Samples(0.17), grunt.Samples);
        // Clearing must destroy the clips as well as forget them; otherwise they would stay alive
        // with no owner.
        TolobSounds.ClearCache();
        Assert.False(EngineObject.IsAlive(a));
        Assert.Equal(0, TolobSounds.CachedClips);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(30.5f, false)]
    public void Sounds_are_heard_up_to_the_hearing_distance(float distance, bool played)
    {
        // The camera sits at the origin, so the sound's X is its distance from the listener. The
        // limit of 30 is inclusive.
        var eye = new GameObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var events = new List<(TolobSoundKind, Vector3)>();
        TolobSounds.Played += (k, p) => events.Add((k, p));
        var at = new Vector3(distance, 0f, 0f);
        Assert.Equal(played, TolobSounds.Play(TolobSoundKind.Laugh, at, TolobRole.Kid, 1, 2, new TolobSoundTable()));
        Assert.Equal(played ? 1 : 0, events.Count);
        Assert.Equal(played ? 1 : 0, TolobSounds.Synthesized); // no clip made beyond hearing
    }

    [Fact]
    public void Without_a_camera_every_sound_passes_and_at_zero_effects_it_is_made_but_not_played()
    {
        int events = 0;
        TolobSounds.Played += (_, _) => events++;
        Assert.Null(TolobSounds.ListenerPosition());
        Assert.True(TolobSounds.Play(TolobSoundKind.Shout, new Vector3(5000f, 0f, 0f), TolobRole.Classic, 0, 2, null));
        var settings = new SettingsService(null);
        settings.Current.EffectsVolume = 0f;
        ServiceLocator.Register(settings);
        // The volume of 0 is registered between the two calls, and Play must respect it. It
        // returns false, yet the clip is made and Played is raised, so both counts reach 2.
        Assert.False(TolobSounds.Play(TolobSoundKind.Grunt, Vector3.Zero, TolobRole.Classic, 0, 2, null));
        Assert.Equal(2, events);
        Assert.Equal(2, TolobSounds.Synthesized);
    }

    /// <summary>The syllables of a phrase: runs of sound between gaps of silence.</summary>
    private static List<float[]> Units(float[] s)
    {
        var units = new List<float[]>();
        int start = -1, quiet = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            // The position one past the end counts as silence, so a syllable that runs to the last
            // sample is closed as well; testing it first keeps s[i] in range.
            bool silent = i == s.Length || s[i] == 0f;
            if (!silent)
            {
                if (start < 0) start = i;
                quiet = 0;
                continue;
            }
            if (start < 0) continue;
            // A gap needs 200 zero samples in a row, about 9 ms, so a wave merely crossing zero
            // does not split a syllable.
            if (++quiet >= 200 || i == s.Length)
            {
                // Steps back to the first silent sample, the exclusive end: with sound up to 999
                // the gap is confirmed at i = 1199, and 1199 - 200 + 1 = 1000. Runs of 500 samples
                // or fewer are dropped.
                int end = i - quiet + 1;
                if (end - start > 500) units.Add(s[start..end]);
                start = -1;
                quiet = 0;
            }
        }
        return units;
    }

    /// <summary>The strongest repeat period of the middle of a unit, between 60 and 400 Hz, as a frequency.</summary>
    private static float Fundamental(float[] unit)
    {
        // Only the middle half is compared, which keeps the start and end of the syllable out of
        // the estimate.
        int from = unit.Length / 4, to = unit.Length * 3 / 4;
        float best = 0f;
        int bestLag = 0;
        // Lags run from 55 to 367 samples, about 401 down to 60 Hz.
        for (int lag = Rate / 400; lag <= Rate / 60; lag++)
        {
            double sum = 0, norm = 0;
            for (int i = from; i + lag < to; i++)
            {
                sum += unit[i] * unit[i + lag];
                norm += unit[i] * unit[i];
            }
            float r = norm > 0 ? (float)(sum / norm) : 0f;
            // A longer lag must win by 2 %, because a wave also matches itself at twice its
            // period: 140 Hz repeats at about 157 samples and again near 315, and the shorter must
            // stay. A silent unit never gets a lag and returns 0.
            if (r > best * 1.02f)
            {
                best = r;
                bestLag = lag;
            }
        }
        return bestLag > 0 ? (float)Rate / bestLag : 0f;
    }

    /// <summary>
    /// Correlates the samples with a cosine and a sine at one frequency and adds the squares, so
    /// phase does not matter. The result grows with length and loudness, so only ratios within one
    /// sound mean anything.
    /// </summary>
    private static double Energy(float[] s, float hz)
    {
        double re = 0, im = 0, w = 2 * Math.PI * hz / Rate;
        for (int i = 0; i < s.Length; i++)
        {
            re += s[i] * Math.Cos(w * i);
            im += s[i] * Math.Sin(w * i);
        }
        return re * re + im * im;
    }
}
