/*
 * Renders the game's sound into a buffer and measures it, so the tests judge what is heard and not
 * what the code intends. Hear is the core: it steps the engine, renders the matching 10 ms and
 * notes each ear's loudness. Mean turns these lists into one level, and Period finds the pace of a
 * beat in them. Most tests put a state into the shared fake view, let the sound settle with a
 * first Hear, then measure a second one. The breathing loop is driven directly, without the mix.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>What a player hears of the horror mix and the spirit's breath, rendered through the loopback device while
/// the engine runs: the drone's loudness by phase, the heartbeat's pace, the spirit's steps in a hunt from its side,
/// and the breathing over the spirit.</summary>
public sealed class HorrorAudioLoopbackTests : GameTest
{
    private const float Step = 0.01f;
    /// <summary>
    /// 441 frames are 10 ms at 44,100 a second, the same as Step. Change one without the other and
    /// the sound no longer keeps time with the engine.
    /// </summary>
    private const int ChunkFrames = 441;
    private readonly AudioModule _audio;
    private readonly SettingsService _settings = new(null);
    /// <summary>
    /// Spirit and lair start 60 and 90 m away; a test brings closer what it wants to hear.
    /// </summary>
    private readonly ShamanHorrorAudioTests.FakeView _view = new() { Spirit = new Vector3(0f, 0f, 60f), Lair = new Vector3(0f, 0f, 90f) };
    private readonly Transform _ears;
    /// <summary>
    /// Two floats a frame, left then right, which is why the loop in Hear reads 2 * i and 2 * i +
    /// 1.
    /// </summary>
    private readonly float[] _chunk = new float[ChunkFrames * 2];

    /// <summary>
    /// The base class has to be told to open the loopback device, or LoopbackAudio would not be
    /// there to take. The camera and listener are created before the first step, so each test
    /// starts with ears in place.
    /// </summary>
    public HorrorAudioLoopbackTests() : base(loopbackAudio: true)
    {
        _audio = LoopbackAudio!;
        ServiceLocator.Register(_settings);
        var ears = new GameObject("Ears") { Tag = Camera.MainCameraTag };
        ears.AddComponent<Camera>();
        ears.AddComponent<AudioListener>();
        _ears = ears.Transform;
        EngineLoop.Step(Step);
    }

    /// <summary>Runs the engine for the seconds, rendering what is heard as it goes: the loudness of each 10 ms, left and
    /// right, with the moves done before each step.</summary>
    private (List<double> Left, List<double> Right) Hear(float seconds, Action? eachStep = null)
    {
        var left = new List<double>();
        var right = new List<double>();
        // Rounded and not cut off, because a float division may land just below the whole number
        // and lose a step.
        int steps = (int)MathF.Round(seconds / Step);
        for (int s = 0; s < steps; s++)
        {
            eachStep?.Invoke();
            EngineLoop.Step(Step);
            _audio.RenderForTests(_chunk, ChunkFrames);
            double l = 0, r = 0;
            for (int i = 0; i < ChunkFrames; i++)
            {
                l += _chunk[2 * i] * _chunk[2 * i];
                r += _chunk[2 * i + 1] * _chunk[2 * i + 1];
            }
            // The root of the mean square over the chunk, so positive and negative samples do not
            // cancel out.
            left.Add(Math.Sqrt(l / ChunkFrames));
            right.Add(Math.Sqrt(r / ChunkFrames));
        }
        return (left, right);
    }

    /// <summary>
    /// Goes back to squares before averaging, so that loud moments weigh by their power. A left
    /// level of 0.3 and a right one of 0.4 give the root of 0.125, about 0.35.
    /// </summary>
    private static double Mean(List<double> a, List<double> b) => Math.Sqrt(a.Zip(b, (x, y) => (x * x + y * y) / 2).Average());

    /// <summary>The pace at which the loudness repeats: the shortest lag between the bounds whose likeness comes near the
    /// best one's (twice the pace repeats as well as the pace itself).</summary>
    private static float Period(List<double> envelope, float from, float to)
    {
        double mean = envelope.Average();
        // The average is taken off first; a constant level would otherwise match itself equally
        // well at any lag and hide the beat.
        var e = envelope.Select(v => v - mean).ToArray();
        int first = (int)(from / Step), last = (int)(to / Step);
        // The two extra slots leave room for the lag just past the last one, which the peak test
        // compares with.
        var score = new double[last + 2];
        for (int lag = first - 1; lag <= last + 1 && lag < e.Length; lag++)
        {
            double sum = 0;
            for (int i = 0; i + lag < e.Length; i++) sum += e[i] * e[i + lag];
            // Divided by the number of pairs, since a longer lag has fewer of them and would score
            // lower for that reason alone.
            score[Math.Min(lag, last + 1)] = sum / (e.Length - lag);
        }
        double best = double.MinValue;
        for (int lag = first; lag <= last; lag++) best = Math.Max(best, score[lag]);
        // A beat every 0.4 s matches almost as well at 0.8 s, so the best score alone could give
        // double the pace. The first local peak with at least 80 percent of the best is taken
        // instead.
        for (int lag = first; lag <= last; lag++)
            if (score[lag] >= 0.8 * best && score[lag] >= score[lag - 1] && score[lag] >= score[lag + 1]) return lag * Step;
        // Zero means that no peak was found; it lies outside the ranges asked for below, so the
        // test fails.
        return 0f;
    }

    private ShamanHorrorAudio Mix()
    {
        var mix = new GameObject(ShamanHorrorAudio.ObjectName).AddComponent<ShamanHorrorAudio>();
        mix.Bind(_view, _ears);
        return mix;
    }

    [Fact]
    public void The_drone_swells_with_the_threat_and_follows_the_ambient_volume()
    {
        Mix();
        var loudness = new Dictionary<HorrorThreat, double>();
        foreach (var threat in new[] { HorrorThreat.Watching, HorrorThreat.Warning, HorrorThreat.Hunting, HorrorThreat.Recovering })
        {
            _view.Threat = threat;
            // Past the fade and the sting, then listened to.
            Hear(2.5f);
            // A whole swell of the drone's loop.
            var (l, r) = Hear(4f);
            loudness[threat] = Mean(l, r);
        }
        double watching = loudness[HorrorThreat.Watching];
        Assert.True(watching > 1e-3, "the drone is heard while watching: " + watching);
        // Compares ratios and not levels, so the overall gain does not matter. 0.55 / 0.22 is 2.5
        // times the watching level, with 2.0 to about 3.1 accepted; the hunt expects about 4.3
        // times and the recovery about 1.6.
        Assert.InRange(loudness[HorrorThreat.Warning] / watching, 0.55 / 0.22 * 0.8, 0.55 / 0.22 * 1.25);
        Assert.InRange(loudness[HorrorThreat.Hunting] / watching, 0.95 / 0.22 * 0.8, 0.95 / 0.22 * 1.25);
        Assert.InRange(loudness[HorrorThreat.Recovering] / watching, 0.35 / 0.22 * 0.8, 0.35 / 0.22 * 1.25);

        // Changed while the mix is playing, so it has to follow the setting live; the half second
        // after it is left for the change to take effect.
        _settings.Current.AmbientVolume = 0f;
        Hear(0.5f);
        var (ql, qr) = Hear(0.5f);
        Assert.True(Mean(ql, qr) < 1e-4, "no drone at ambient volume 0: " + Mean(ql, qr));
    }

    /// <summary>
    /// The ears are at the origin, so the numbers are distances. The lair at 2 m sets the pace in
    /// the first row, the spirit at 3 m in the second, and the third has both within a few metres.
    /// </summary>
    [Theory]
    [InlineData(HorrorThreat.Watching, 2f, 60f, 0.6f)]
    [InlineData(HorrorThreat.Hunting, 90f, 3f, 0.38f)]
    [InlineData(HorrorThreat.Warning, 6f, 8f, 0.64f)]
    public void The_heart_beats_at_its_pace_near_the_lair_or_the_spirit(HorrorThreat threat, float lair, float spirit, float pace)
    {
        // The drone silenced: what is left is the heart (and, once, the sting).
        _settings.Current.AmbientVolume = 0f;
        _view.Threat = threat;
        _view.Lair = new Vector3(0f, 0f, lair);
        _view.Spirit = new Vector3(0f, 0f, spirit);
        Mix();
        Hear(2f);
        // Four seconds hold at least six beats even at the slowest pace of 0.64 s, enough for the
        // repeat to stand out.
        var (l, r) = Hear(4f);
        var envelope = l.Zip(r, (a, b) => a + b).ToList();
        Assert.True(envelope.Max() > 1e-3, "a heartbeat is heard: " + envelope.Max());
        Assert.InRange(Period(envelope, 0.3f, 1f), pace - 0.025f, pace + 0.025f);
    }

    [Fact]
    public void Far_from_both_the_heart_is_silent()
    {
        _settings.Current.AmbientVolume = 0f;
        _view.Threat = HorrorThreat.Hunting;
        // The lair is only 1 m away and yet nothing may beat: in a hunt it does not count, and a
        // spirit at 14.5 m is out of reach.
        _view.Lair = new Vector3(0f, 0f, 1f);
        _view.Spirit = new Vector3(0f, 0f, 14.5f);
        Mix();
        Hear(2f);
        var (l, r) = Hear(2f);
        Assert.True(Mean(l, r) < 1e-4, "heard " + Mean(l, r));
    }

    [Fact]
    public void A_hunting_spirit_walking_on_the_right_steps_every_few_tenths_from_the_right_and_a_still_one_is_silent()
    {
        _settings.Current.AmbientVolume = 0f;
        _view.Threat = HorrorThreat.Hunting;
        // At 15 m to the right the spirit is too far for the heartbeat, so its steps are the only
        // sound left.
        _view.Spirit = new Vector3(15f, 0f, 2f);
        Mix();
        Hear(2f);
        int n = 0;
        var (l, r) = Hear(4f, () =>
        {
            // Moves 6 cm on every fifth step, which makes 1.2 m/s in small jumps. The footsteps
            // must still come evenly, every 0.42 s.
            if (++n % 5 == 0) _view.Spirit += new Vector3(0f, 0f, 0.06f);
        });
        Assert.True(r.Max() > 1e-3, "steps heard: " + r.Max());
        Assert.True(r.Sum() > 1.5 * l.Sum(), $"from the right: left {l.Sum()} right {r.Sum()}");
        Assert.InRange(Period(r, 0.3f, 1f), 0.42f - 0.025f, 0.42f + 0.025f);

        // The spirit stands still from here; this second lets the last footstep die away before
        // silence is measured.
        Hear(1f);
        var (sl, sr) = Hear(2f);
        Assert.True(Mean(sl, sr) < 1e-4, "a still spirit makes no steps: " + Mean(sl, sr));
    }

    [Fact]
    public void The_breath_sounds_over_the_spirit_from_its_side_louder_in_a_hunt_and_not_for_one_who_is_away()
    {
        var breathing = new HorrorBreathingLoop();
        var clip = HorrorBreathingLoop.CreateClip();
        var spirit = new Vector3(-5f, 0f, 1f);
        var threat = HorrorThreat.Watching;
        bool there = true;
        // Reads the captured variables anew on each step, so changing them below is enough to move
        // the spirit or change the threat.
        void Each() => breathing.Update(there, clip, spirit, threat);
        var (l, r) = Hear(3.6f, Each);
        Assert.True(l.Sum() > 1.5 * r.Sum(), $"from the left: left {l.Sum()} right {r.Sum()}");
        double quiet = Mean(l, r);
        Assert.True(quiet > 1e-4, "breath heard " + quiet);

        // The mirrored place is just as far from the ears, so the change in loudness comes from
        // the threat alone.
        spirit = new Vector3(5f, 0f, 1f);
        threat = HorrorThreat.Hunting;
        Hear(0.3f, Each);
        (l, r) = Hear(3.6f, Each);
        Assert.True(r.Sum() > 1.5 * l.Sum(), $"from the right: left {l.Sum()} right {r.Sum()}");
        // The hunt's breath is expected at 0.65 / 0.25 = 2.6 times the quiet one, with about 1.8
        // to 3.6 accepted.
        Assert.InRange(Mean(l, r) / quiet, 0.65 / 0.25 * 0.7, 0.65 / 0.25 * 1.4);

        there = false;
        Hear(0.3f, Each);
        (l, r) = Hear(1f, Each);
        Assert.True(Mean(l, r) < 1e-5, "away from the location: " + Mean(l, r));
        // Being away switches the source's object off, and does not just turn it down.
        Assert.False(breathing.Source!.GameObject.ActiveSelf);
        breathing.Destroy();
    }
}
