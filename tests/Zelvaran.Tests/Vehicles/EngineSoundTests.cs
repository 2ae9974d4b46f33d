/*
 * Follows the engine sound from mixed levels to what a listener hears. EngineMix is ticked with
 * scripted input and carries its fades, still time and last seen shift from tick to tick, so the
 * tests count their ticks. EngineVoice is checked for loops that close smoothly and for clips
 * registered under their resource names. The loopback test joins it all: a player takes the
 * driver's seat, the device renders into a buffer, and Power measures how strongly a layer's
 * firing tone is present.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class EngineMixTests
{
    private static readonly VehicleConfig Config = new();
    private readonly EngineMix _mix = new();

    /// <summary>
    /// One frame of 0.02 s unless told otherwise. The two playing flags are what the caller reports
    /// about its one-shots; the mix answers with levels and with restart and stop orders.
    /// </summary>
    private EngineLevels Tick(float speed, bool driver = true, bool drift = false, bool firstGear = false, uint shift = 0,
        bool spawned = true, bool shiftPlaying = false, bool firstGearPlaying = false, float dt = 0.02f) =>
        _mix.Tick(new EngineInput(driver, spawned, speed, drift, firstGear, shift), Config, dt, 0.5f, 1f, shiftPlaying, firstGearPlaying);

    [Fact]
    public void At_thirteen_metres_a_second_the_middle_and_high_layers_share_the_loudness()
    {
        var l = Tick(13f);
        // 0.675 is the loudness at half of the top speed and 0.5 the volume given in Tick; each
        // layer's share is multiplied by both.
        float level = 0.675f * 0.5f;
        Assert.Equal(0f, l.Idle, 4);
        Assert.Equal(0.675f * level, l.Mid, 4);
        Assert.Equal(0.325f * level, l.High, 4);
    }

    [Fact]
    public void A_parked_driver_hears_idle_for_five_seconds_then_nothing_until_the_car_moves()
    {
        // 248 ticks of 0.02 s make 4.96 s, just inside the five seconds. The next two ticks reach
        // the limit and are left unchecked, so rounding in the summed time cannot decide the test.
        for (int i = 0; i < 248; i++) Assert.True(Tick(0.1f).Idle > 0.1f, "frame " + i);
        Tick(0.1f);
        Tick(0.1f);
        Assert.Equal(0f, Tick(0.1f).Idle);
        // 0.3 m/s still counts as standing, so the engine stays off; 0.5 m/s is the first speed
        // here that wakes it.
        Assert.Equal(0f, Tick(0.3f).Idle);
        Assert.True(Tick(0.5f).Idle > 0.1f);
    }

    [Fact]
    public void Without_a_driver_everything_is_silent_whatever_the_cues()
    {
        // Starts a squeal while driven, so that there is something left to fade once the driver is
        // gone.
        Tick(10f, drift: true);
        for (int i = 0; i < 10; i++)
        {
            var l = Tick(20f, driver: false, drift: true, firstGear: true, shift: (uint)i, shiftPlaying: true, firstGearPlaying: true);
            Assert.True(l.StopShift && l.StopFirstGear && !l.RestartShift && !l.RestartFirstGear);
            Assert.Equal(0f, l.Idle + l.Mid + l.High + l.FirstGear + l.Shift);
            // The squeal may fade instead of being cut, so silence is demanded only on the last
            // pass, 0.2 s after the driver left.
            if (i > 8) Assert.Equal(0f, l.Drift);
        }
    }

    [Fact]
    public void A_shift_seen_before_the_car_was_spawned_is_not_played_and_a_later_one_is()
    {
        // The shift number is compared with the last one seen. The first spawned tick only takes
        // over the number it finds, here 4, so a player who meets the car late does not hear an
        // old shift; 5 is then a change and plays.
        Assert.False(Tick(5f, shift: 3, spawned: false).RestartShift);
        Assert.False(Tick(5f, shift: 4).RestartShift);
        Assert.False(Tick(5f, shift: 4).RestartShift);
        Assert.True(Tick(5f, shift: 5).RestartShift);
        // Reset forgets the last number, so 9 becomes the new starting point and is not played.
        _mix.Reset();
        Assert.False(Tick(5f, shift: 9).RestartShift);
    }

    [Fact]
    public void First_gear_at_full_weight_ducks_the_engine_to_nothing_and_fades_out_after_its_cue()
    {
        var start = Tick(1f, firstGear: true);
        Assert.True(start.RestartFirstGear);
        EngineLevels l = start;
        // With the first tick this makes 0.22 s, by which time the weight has reached exactly 1.
        // The engine layers are scaled down as that weight rises, hence the exact zero below.
        for (int i = 0; i < 10; i++) l = Tick(1f, firstGear: true, firstGearPlaying: true);
        Assert.Equal(1f, _mix.FirstGearWeight);
        Assert.Equal(0f, l.Idle + l.Mid + l.High);
        Assert.Equal(0.5f, l.FirstGear, 4);
        Assert.False(l.RestartFirstGear);
        // When the cue ends the clip must go on playing while its weight falls. The stop order
        // comes only after the fade, otherwise the sound would break off.
        l = Tick(4f, firstGearPlaying: true);
        Assert.False(l.StopFirstGear);
        for (int i = 0; i < 10; i++) l = Tick(4f, firstGearPlaying: true);
        Assert.True(l.StopFirstGear);
        Assert.True(l.Idle + l.Mid > 0.1f);
    }

    [Fact]
    public void The_squeal_fades_in_over_its_fade_time()
    {
        // After one tick the weight is 0.02 / 0.15, about 0.133, so the level is about 0.087.
        // Eleven ticks later the fade is long over and the full 0.65 stands.
        Assert.Equal(0.65f * (0.02f / 0.15f), Tick(10f, drift: true).Drift, 4);
        for (int i = 0; i < 10; i++) Tick(10f, drift: true);
        Assert.Equal(0.65f, Tick(10f, drift: true).Drift, 4);
    }
}

public class EngineVoiceTests
{
    [Theory]
    [InlineData(850f)]
    [InlineData(2200f)]
    [InlineData(4200f)]
    public void A_steady_layer_holds_a_whole_even_number_of_firing_periods_near_its_revolutions(float rpm)
    {
        // A loop has a whole number of samples, so its pitch can only come near the wanted one.
        // Two firings a turn give rpm / 30 in hertz, 28.3 Hz at 850, and one per cent either way
        // is allowed.
        int n = EngineVoice.LoopLength(rpm, out int periods);
        Assert.Equal(0, periods % 2);
        double hz = periods * 22050.0 / n;
        Assert.InRange(hz, rpm / 30f * 0.99, rpm / 30f * 1.01);
        var s = EngineVoice.Steady(rpm, 1);
        Assert.Equal(n, s.Length);
        // The jump across the loop's seam is no larger than the jumps inside it.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largest, $"seam {seam} inside {largest}");
        Assert.InRange(s.Max(MathF.Abs), 0.79f, 0.81f);
    }

    [Fact]
    public void The_one_shots_have_their_lengths_and_every_clip_is_registered_once_under_its_name()
    {
        Assert.Equal((int)(1.5f * 22050), EngineVoice.PullAway().Length);
        // 0.45 s is 9922.5 samples, and the cast drops the half.
        Assert.Equal((int)(0.45f * 22050), EngineVoice.Shift().Length);
        Assert.Equal(22050, EngineVoice.Squeal().Length);
        // Resources needs an initialised engine. The shutdown before it clears away a loop that
        // may still be running, and the one in the finally block runs even if an assertion fails.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());
        try
        {
            EngineVoice.EnsureRegistered("priora");
            var first = EngineVoice.Suffixes.Select(s => Resources.Load<AudioClip>("Engine/priora" + s)).ToArray();
            Assert.All(first, c => Assert.True(c is { Frequency: 22050 }));
            // Registering the same voice again must leave the clips already loaded in use.
            EngineVoice.EnsureRegistered("priora");
            Assert.Equal(first, EngineVoice.Suffixes.Select(s => Resources.Load<AudioClip>("Engine/priora" + s)));
            // A name without a voice registers nothing and does not throw; the load then gives
            // null.
            EngineVoice.EnsureRegistered("volga");
            Assert.Null(Resources.Load<AudioClip>("Engine/volga/idle"));
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}

/// <summary>What a listener hears of a driven car through the loopback device.</summary>
public sealed class EngineSoundLoopbackTests : AvatarHostTest
{
    private readonly AudioModule _audio;
    private Vehicle _car = null!;
    private Transform _ears = null!;

    public EngineSoundLoopbackTests() : base("EngineWorld", 600f, loopbackAudio: true) => _audio = LoopbackAudio!;

    protected override void Furnish()
    {
        _car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_Engine", new Vector3(0f, 0.5f, -22f), 90f);
    }

    /// <summary>
    /// Goertzel's method: a two-step recursion tuned to one frequency gives the power there without
    /// a full transform. The result grows with the length of the buffer, so compare only buffers of
    /// equal length.
    /// </summary>
    private static double Power(float[] stereo, int frames, double hz)
    {
        double w = 2 * Math.PI * hz / AudioSettings.OutputSampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < frames; i++)
        {
            double s0 = stereo[2 * i] + 0.5 * stereo[2 * i + 1] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / frames;
    }

    /// <summary>
    /// Moves the ears, lets two frames carry the new place to the device, and returns interleaved
    /// stereo. Set _ears before calling.
    /// </summary>
    private float[] Listen(Vector3 at, int frames = 22050)
    {
        _ears.Position = at;
        Frames(2);
        // The device glides to new gains over a moment: that moment is not listened to.
        _audio.RenderForTests(new float[8192 * 2], 8192);
        var buffer = new float[frames * 2];
        _audio.RenderForTests(buffer, frames);
        return buffer;
    }

    [Fact]
    public void A_driver_is_heard_idling_at_the_car_not_past_its_radius_and_higher_when_fast()
    {
        var player = EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned));
        player.TeleportLocal(_car.Seats[0].Position + new Vector3(0f, 0.5f, 1.6f), Quaternion.Identity);
        Frames(5);
        // Taking the seat needs an answer from the server, so the request is repeated, with five
        // frames after each try, until the local seat is the driver's.
        Assert.True(StepUntil(() =>
        {
            if (_car.LocalSeat != 0) _car.Interact(new Zelvaran.Interaction.InteractionContext(player.GameObject, _car.Transform.Position));
            Frames(5);
            return _car.LocalSeat == 0;
        }));
        var sound = _car.GetComponent<EngineSound>()!;
        // Our ears, not the avatar's camera, hear the car.
        foreach (var other in GameObject.FindAll<AudioListener>()) other.Enabled = false;
        _ears = new GameObject("Ears").AddComponent<AudioListener>().Transform;
        Frames(3);
        sound.LayerVolumes(out float idle, out float mid, out float high);
        Assert.True(idle > 0.1f && mid == 0f && high == 0f, $"{idle} {mid} {high}");

        var near = Listen(_car.Transform.Position + new Vector3(0f, 0f, 2f));
        double idleHz = EngineVoice.FiringHz(850f);
        Assert.True(Power(near, 22050, idleHz) > 1e-5, "idle heard " + Power(near, 22050, idleHz));
        var far = Listen(_car.Transform.Position + new Vector3(0f, 0f, 46f));
        Assert.True(far.All(v => MathF.Abs(v) < 1e-4f), "silent past 45 m: " + far.Max(MathF.Abs));

        _car.DriveOverrideForTests = new Vector2(0f, 1f);
        // The high layer is alone from 3200 revolutions, which is about 18.2 m/s with a top speed
        // of 26. Waiting for 21 leaves room for speed lost under the lighter throttle that
        // follows.
        Assert.True(StepUntil(() => MathF.Abs(_car.ForwardSpeed) > 21f, 20));
        _car.DriveOverrideForTests = new Vector2(0f, 0.3f);
        Frames(12);
        sound.LayerVolumes(out idle, out mid, out high);
        Assert.True(high > 0.1f && idle == 0f, $"{idle} {mid} {high}");
        var fast = Listen(_car.Transform.Position + new Vector3(0f, 1f, 0f));
        double highHz = EngineVoice.FiringHz(4200f);
        // Compares two tones within one recording, so the overall loudness does not matter.
        Assert.True(Power(fast, 22050, highHz) > 10 * Power(fast, 22050, idleHz),
            $"high {Power(fast, 22050, highHz)} idle {Power(fast, 22050, idleHz)}");
    }
}
