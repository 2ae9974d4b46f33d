/*
 * Checks the car radio on three levels: pure functions for the wave cycle and the synthesised
 * sounds, the networked radio on a host, and what is heard through the loopback audio device. In
 * the host tests Furnish builds the car, the player enters and takes a seat, and a request goes to
 * the server, whose answer shows in the radio's state some frames later. That is why they poll
 * with StepUntil or run a few frames before asserting. Stations come from PlaceStatusRegistry:
 * wave 0 is the car's own music and wave n is the n-th station by key.
 */
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

/// <summary>A venue as a radio sees it: a key, a name, a programme, and the cabin switch it remembers.</summary>
internal sealed class FakeStation : IRadioStation
{
    public FakeStation(string key, string name) => (RadioKey, PlaceName) = (key, name);
    public string RadioKey { get; }
    public string PlaceName { get; }
    public bool IsActive { get; set; }
    public string Detail { get; set; } = "";
    public bool Cabin { get; private set; }
    public int Switches { get; private set; }

    public void SetCabinListening(bool listening)
    {
        Cabin = listening;
        // Counts calls, not changes, so a repeated call with the same value shows too. The number
        // appears in a failure message.
        Switches++;
    }
}

public sealed class RadioStationsAndBeatTests : GameTest
{
    /// <summary>
    /// Arguments are the current wave, the number of stations and the wave expected next. The
    /// results fit (current + 1) mod (count + 1), the extra one being own music: 2 of 2 wraps to 0,
    /// and 7 of 2 gives 8 mod 3 = 2. With int.MaxValue the plain sum would overflow, so that case
    /// guards the order of the arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(7, 2, 2)] // beyond the list: the cycle goes on from it
    [InlineData(int.MaxValue, 2, 2)]
    [InlineData(-4, 2, 0)]
    public void The_waves_cycle_own_music_then_every_station(int current, int count, int next) =>
        Assert.Equal(next, RadioStations.NextWave(current, count));

    [Fact]
    public void Only_radio_stations_of_the_registry_are_listed_by_key()
    {
        // Registered in the opposite order to their keys, with a non-station between them, so
        // neither registration order nor an unfiltered list would pass.
        var stadium = new FakeStation("stadium", "Стадион");
        var cinema = new FakeStation("cinema", "Кинотеатр");
        PlaceStatusRegistry.Register(stadium);
        PlaceStatusRegistry.Register(new PlainPlace());
        PlaceStatusRegistry.Register(cinema);
        Assert.Equal(new IRadioStation[] { cinema, stadium }, RadioStations.Available());
    }

    /// <summary>
    /// A place that is active but does not implement IRadioStation, so being on the registry is not
    /// enough to be listed.
    /// </summary>
    private sealed class PlainPlace : IPlaceStatus
    {
        public string PlaceName => "Дом";
        public bool IsActive => true;
        public string Detail => "";
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(1000)]
    [InlineData(123456)]
    [InlineData(-7)]
    public void Noise_is_the_pcg_hash_of_its_index(int n)
    {
        // The 32-bit wraparound is spelled out in 64 bits: the product fits a ulong and the mask
        // keeps the low half. A negative index is reinterpreted first, so -7 enters as 4294967289.
        ulong s = ((ulong)(uint)n * 747796405UL + 2891336453UL) & 0xFFFFFFFF;
        // The top four bits choose the shift, from 4 to 19 places.
        ulong w = ((s ^ (s >> (int)((s >> 28) + 4))) * 277803737UL) & 0xFFFFFFFF;
        w ^= w >> 22;
        // Dividing by 2^32 gives a fraction, which is then stretched to run from -1 up to 1. The
        // upper bound checked below is the largest float under 1, so 1 itself would fail.
        float expected = (float)w / 4294967296f * 2f - 1f;
        Assert.Equal(expected, BeatSynth.Noise(n));
        Assert.InRange(BeatSynth.Noise(n), -1f, 0.99999994f);
    }

    [Fact]
    public void The_loop_of_four_bars_at_92_bpm_and_the_horn_have_their_lengths_and_stay_in_range()
    {
        var loop = BeatSynth.Loop(92f, 4);
        // Four bars of four beats are 16 × 60 / 92 = 10.4348 s, and at 22050 samples a second that
        // is 230086.96, rounded to 230087.
        Assert.Equal(230087, loop.Length);
        Assert.All(loop, v => Assert.InRange(v, -1f, 1f));
        Assert.True(loop.Max() > 0.3f);
        // A tempo that is no number gives an empty loop, not an exception or a huge buffer.
        Assert.Empty(BeatSynth.Loop(float.NaN, 4));
        var horn = BeatSynth.Horn();
        Assert.Equal(11025, horn.Length);
        // The horn begins at silence, holds 0.4 and ends near silence, so that neither end clicks.
        // Its 11025 samples last half a second.
        Assert.Equal(0f, horn[0]);
        Assert.Equal(0.4f, horn[2000], 3);
        Assert.InRange(MathF.Abs(horn[^1]), 0f, 0.01f);
        var clip = BeatSynth.Clip("PrioraHorn", horn);
        Assert.Equal((22050, 11025, 1), (clip.Frequency, clip.Samples, clip.Channels));
    }
}

/// <summary>The Priora's radio on a host: who may use it, the waves, the horn's cooldown, the request allowance and
/// the venue's cabin listening.</summary>
public sealed class CarRadioTests : AvatarHostTest
{
    private Vehicle _car = null!;
    private CarRadio _radio = null!;
    /// <summary>
    /// One station on air with a programme and one off air, so that the label test meets both forms
    /// of the text.
    /// </summary>
    private readonly FakeStation _cinema = new("cinema", "Кинотеатр") { IsActive = true, Detail = "Брат" };
    private readonly FakeStation _stadium = new("stadium", "Стадион");

    public CarRadioTests() : base("RadioWorld", 400f, loopbackAudio: true)
    {
    }

    protected override void Furnish()
    {
        _car = VehicleBuilder.Create(VehicleBuilder.Priora, "Priora_Radio", new Vector3(0f, 0.5f, -22f), 0f);
        _radio = _car.GetComponent<CarRadio>()!;
    }

    /// <summary>
    /// Enters as host, waits for the car to be spawned on the network and, unless told otherwise,
    /// sits the player in seat 1. Furnish must have built the car already.
    /// </summary>
    private NetworkPlayer Ready(bool sit = true)
    {
        var player = EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned));
        if (!sit) return player;
        // Seat 1 is on the car's +X side, so the player is put 1.6 m out on that side to be given
        // that seat and not the driver's.
        player.TeleportLocal(_car.Seats[1].Position + new Vector3(1.6f, 0.5f, 0f), Quaternion.Identity);
        Frames(5);
        Assert.True(StepUntil(() =>
        {
            // Interacts again as long as no seat has been granted, but never once seated. Any seat
            // other than 1 leaves the wait unsatisfied and fails the test.
            if (_car.LocalSeat == Vehicle.NoOne) _car.Interact(new InteractionContext(player.GameObject, _car.Transform.Position));
            Frames(5);
            return _car.LocalSeat == 1;
        }));
        return player;
    }

    /// <summary>
    /// Gives the server call itself, so a test can send it without going through the Request
    /// methods. The calls are told apart by index alone; 1 is the on/off flip, and a reordering of
    /// the radio's calls would change what these tests send.
    /// </summary>
    private ServerRpc Raw(int index) => RawCalls.Get<ServerRpc>(_radio, index);

    [Fact]
    public void A_passenger_switches_changes_the_wave_and_the_label_follows_the_station()
    {
        Ready();
        Assert.Equal(Loc.T("radio.off"), _radio.WaveLabel);
        _radio.RequestNextWave();
        Frames(3);
        Assert.Equal(0, _radio.Wave); // no stations: own music again
        _radio.RequestToggle();
        Assert.True(StepUntil(() => _radio.IsPlaying, 2));
        Assert.Equal(Loc.T("radio.own"), _radio.WaveLabel);

        PlaceStatusRegistry.Register(_stadium);
        PlaceStatusRegistry.Register(_cinema);
        var labels = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _radio.RequestNextWave();
            // Waves run 1, 2, 0: cinema, stadium, own music. Each value is awaited before the next
            // request, so the labels are read one wave at a time.
            int wanted = (i + 1) % 3;
            Assert.True(StepUntil(() => _radio.Wave == wanted, 2));
            labels.Add(_radio.WaveLabel);
        }
        Assert.Equal(new[] { "Кинотеатр: Брат", "Стадион: " + Loc.T("radio.noair"), Loc.T("radio.own") }, labels);

        // A wave beyond the stations once one has gone: own music, and the cycle goes on from it.
        _radio.RequestNextWave();
        _radio.RequestNextWave();
        Assert.True(StepUntil(() => _radio.Wave == 2, 2));
        // The wave stays 2 while one station is left, so it points past the list. The label falls
        // back to own music, and the next step is (2 + 1) mod 2 = 1, the remaining station.
        PlaceStatusRegistry.Unregister(_cinema);
        Assert.Equal(Loc.T("radio.own"), _radio.WaveLabel);
        _radio.RequestNextWave();
        Assert.True(StepUntil(() => _radio.Wave == 1, 2));
    }

    [Fact]
    public void A_bystander_changes_nothing_and_honks_nowhere()
    {
        Ready(sit: false);
        // Sent raw, so it is the server that must refuse a player who sits in no seat.
        for (int i = 0; i < 3; i++) Raw(i).Send();
        Frames(5);
        Assert.False(_radio.IsPlaying);
        Assert.Equal(0, _radio.Wave);
        Assert.Equal(0, _radio.HornCount);
    }

    [Fact]
    public void Two_horns_half_a_second_apart_are_one_and_eight_tenths_apart_are_two()
    {
        Ready();
        _radio.RequestHorn();
        Assert.True(StepUntil(() => _radio.HornCount == 1, 2));
        Frames(25); // 0.5 s
        _radio.RequestHorn();
        Frames(3);
        Assert.Equal(1, _radio.HornCount);
        // By now 25 + 3 + 15 = 43 frames have passed since the first horn, or 0.86 s. The refused
        // horn must not restart the cooldown: counted from it, only 0.36 s would have gone by and
        // this one would be refused too.
        Frames(15); // past 0.8 s since the first
        _radio.RequestHorn();
        Assert.True(StepUntil(() => _radio.HornCount == 2, 2));
    }

    [Fact]
    public void Radio_requests_past_their_allowance_are_dropped_and_logged_once()
    {
        Ready();
        // An odd number of flips: left alone they would switch it on.
        for (int i = 0; i < 31; i++) Raw(1).Send();
        Frames(5);
        // Eight flips from off: off again; the rest dropped.
        Assert.False(_radio.IsPlaying);
        Assert.Single(Logged, l => l.Text.Contains("крутит радио слишком часто"));
        Frames(30); // 0.6 s: two more tokens
        // A single flip from off shows both that the allowance refills and that the dropped
        // requests were not kept for later.
        Raw(1).Send();
        Assert.True(StepUntil(() => _radio.IsPlaying, 2));
    }

    [Fact]
    public void A_tuned_seat_puts_the_venue_into_cabin_listening_until_off_exit_or_destroy()
    {
        PlaceStatusRegistry.Register(_cinema);
        Ready();
        _radio.RequestToggle();
        _radio.RequestNextWave();
        // Cabin listening needs all of these at once: the radio on, its wave on a station and the
        // local player seated. The rest of the test takes them away one by one.
        Assert.True(StepUntil(() => _cinema.Cabin, 2));
        Assert.Same(_cinema, _radio.Tuned);

        _radio.RequestToggle();
        Assert.True(StepUntil(() => !_radio.IsPlaying, 2));
        Assert.False(_cinema.Cabin); // the same frame the value arrived
        _radio.RequestToggle();
        Assert.True(StepUntil(() => _cinema.Cabin, 2));

        _car.RequestExitForTests();
        Assert.True(StepUntil(() => _car.LocalSeat == Vehicle.NoOne, 2));
        Frames(1);
        Assert.False(_cinema.Cabin);
        // Leaving the seat ends the listening for this player but does not switch the radio off,
        // so sitting down again is enough to resume it.
        Assert.True(_radio.IsPlaying);

        var player = LocalConnection.FirstObject!;
        Assert.True(StepUntil(() =>
        {
            // Any seat will do here, unlike in Ready, since the wait is for the cabin switch and
            // not for a seat number.
            if (_car.LocalSeat == Vehicle.NoOne) _car.Interact(new InteractionContext(player.GameObject, _car.Transform.Position));
            Frames(5);
            return _cinema.Cabin;
        }));
        // Destroyed while tuned: the radio has to let go of the station on its way out, or the
        // venue would stay in cabin listening with no car left.
        _car.GameObject.Destroy();
        Frames(2);
        Assert.False(_cinema.Cabin, "alive " + EngineObject.IsAlive(_radio) + " switches " + _cinema.Switches);
    }

    /// <summary>
    /// Root mean square over both channels together. An empty buffer would give NaN, which fails
    /// the comparisons made with it.
    /// </summary>
    private static double Rms(float[] stereo)
    {
        double sum = 0;
        foreach (float v in stereo) sum += v * v;
        return Math.Sqrt(sum / stereo.Length);
    }

    /// <summary>What the ears hear from a start just made: the moment the device glides to new gains is skipped.</summary>
    private float[] ListenFromStart()
    {
        Frames(1);
        // Buffers are interleaved stereo, hence two floats a frame. Both recordings skip the same
        // 2048 frames after their start, so they hold the same stretch of the loop and can be
        // compared as a ratio.
        LoopbackAudio!.RenderForTests(new float[2048 * 2], 2048);
        var buffer = new float[22050 * 2];
        LoopbackAudio.RenderForTests(buffer, 22050);
        return buffer;
    }

    [Fact]
    public void At_half_the_music_volume_the_own_beat_is_heard_at_two_fifths_of_the_same_loop_played_in_full_beside_it()
    {
        var settings = new SettingsService(null);
        settings.Current.MusicVolume = 0.5f;
        ServiceLocator.Register(settings);
        Ready();
        var music = _car.Transform.Find("RadioMusic")!.GameObject.GetComponent<AudioSource>()!;
        // With the other listeners off, the one placed 1 m from the source is what the device
        // renders for.
        foreach (var other in GameObject.FindAll<AudioListener>()) other.Enabled = false;
        var ears = new GameObject("Ears").AddComponent<AudioListener>().Transform;
        ears.Position = music.Transform.Position + new Vector3(0f, 0f, 1f);
        _radio.RequestToggle();
        Assert.True(StepUntil(() => music.IsPlaying, 2));
        var radio = ListenFromStart();
        _radio.RequestToggle();
        Assert.True(StepUntil(() => !music.IsPlaying, 2));

        // The same loop from the same place, at full volume and started the same way.
        var reference = new GameObject("Reference").AddComponent<AudioSource>();
        reference.Transform.Position = music.Transform.Position;
        (reference.Clip, reference.Loop, reference.SpatialBlend) = (music.Clip, true, 1f);
        (reference.MinDistance, reference.MaxDistance, reference.Volume) = (music.MinDistance, music.MaxDistance, 1f);
        // Rendered and thrown away so that the radio's fading sound does not spill into the
        // reference recording.
        LoopbackAudio!.RenderForTests(new float[8192 * 2], 8192);
        reference.Play();
        var full = ListenFromStart();
        // Guards the division below: two silent recordings would say nothing about the volume.
        Assert.True(Rms(full) > 0.01, "the loop is not heard: " + Rms(full));
        // The radio plays at 0.8 of the music volume, and 0.8 × 0.5 = 0.4. The range allows 5%
        // either way.
        Assert.InRange(Rms(radio) / Rms(full), 0.38, 0.42);
    }

    [Fact]
    public void The_own_beat_plays_at_four_fifths_of_the_music_volume_and_the_horn_is_heard_far_off()
    {
        Ready();
        var music = _car.Transform.Find("RadioMusic")!.GameObject.GetComponent<AudioSource>()!;
        var horn = _car.Transform.Find("Horn")!.GameObject.GetComponent<AudioSource>()!;
        _radio.RequestToggle();
        Assert.True(StepUntil(() => music.IsPlaying, 2));
        Assert.Equal(0.8f, music.Volume, 3);
        Assert.Equal(BeatSynth.Loop(92f, 4).Length, music.Clip!.Samples);
        _radio.RequestNextWave();
        PlaceStatusRegistry.Register(_cinema);
        _radio.RequestNextWave();
        // Tuning to a station silences the own beat. That has to happen before the horn is
        // recorded, or the beat could be mistaken for it.
        Assert.True(StepUntil(() => _radio.Wave == 1 && !music.IsPlaying, 2));

        foreach (var other in GameObject.FindAll<AudioListener>()) other.Enabled = false;
        var ears = new GameObject("Ears").AddComponent<AudioListener>().Transform;
        ears.Position = horn.Transform.Position + new Vector3(0f, 0f, 100f);
        _radio.RequestHorn();
        Assert.True(StepUntil(() => horn.IsPlaying, 2));
        var buffer = new float[4410 * 2];
        LoopbackAudio!.RenderForTests(buffer, 4410);
        // The peak is taken, not the average, since it is enough that the horn is audible
        // somewhere in the buffer.
        Assert.True(buffer.Max(MathF.Abs) > 0.005f, "the horn at 100 m: " + buffer.Max(MathF.Abs));
    }
}

/// <summary>The town's real cinema hall some 200 m off as the radio's station, heard through the loopback device
/// from the driver's seat. The hall's source plays a tone in place of a film's sound (a film would decode through
/// outside programs, which these tests do not start).</summary>
public sealed class CarRadioCinemaLoopbackTests : AvatarHostTest
{
    /// <summary>
    /// Shared by the hall's generated tone and by Power, which looks for this frequency; the two
    /// must match.
    /// </summary>
    private const double Tone = 440;
    private Vehicle _car = null!;
    private CarRadio _radio = null!;
    private CinemaScreen _screen = null!;

    public CarRadioCinemaLoopbackTests() : base("RadioCinemaWorld", 400f, loopbackAudio: true)
    {
    }

    protected override void Furnish()
    {
        _car = VehicleBuilder.Create(VehicleBuilder.Priora, "Priora_Cinema", new Vector3(0f, 0.5f, -22f), 0f);
        _radio = _car.GetComponent<CarRadio>()!;
        _screen = WorldNewCinema.Build(null, new CinemaConfig());
    }

    /// <summary>
    /// Goertzel's recurrence: the strength of the one frequency Tone in one channel, 0 for left and
    /// 1 for right. A tone of amplitude A gives about A² × frames / 4, so 0.01 over 22050 frames is
    /// about 0.55. The result grows with the number of frames, so thresholds hold for one length
    /// alone.
    /// </summary>
    private static double Power(float[] stereo, int frames, int channel)
    {
        double w = 2 * Math.PI * Tone / AudioSettings.OutputSampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < frames; i++)
        {
            double s0 = stereo[2 * i + channel] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / frames;
    }

    private float[] Listen(int frames = 22050)
    {
        // The frames come first, so that changes made by components reach the device before
        // anything is rendered.
        Frames(2);
        // The device glides to new gains over a moment: that moment is not listened to.
        LoopbackAudio!.RenderForTests(new float[8192 * 2], 8192);
        var buffer = new float[frames * 2];
        LoopbackAudio.RenderForTests(buffer, frames);
        return buffer;
    }

    [Fact]
    public void A_driver_tuned_to_the_cinema_hears_the_halls_sound_flat_far_beyond_its_reach_and_loses_it_when_he_switches_off()
    {
        var player = EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned && _screen.IsNetworkSpawned));
        // Seat 0, the driver's, is on the -X side, opposite the passenger's approach in the radio
        // tests.
        player.TeleportLocal(_car.Seats[0].Position + new Vector3(-1.6f, 0.5f, 0f), Quaternion.Identity);
        Frames(5);
        Assert.True(StepUntil(() =>
        {
            if (_car.LocalSeat == Vehicle.NoOne) _car.Interact(new InteractionContext(player.GameObject, _car.Transform.Position));
            Frames(5);
            return _car.LocalSeat != Vehicle.NoOne;
        }));
        Assert.Equal(0, _car.LocalSeat);

        var hall = _screen.GameObject.GetComponent<AudioSource>()!;
        float reach = hall.MaxDistance;
        // Beyond MaxDistance several times over, so what is heard later cannot be the hall's
        // ordinary positional sound.
        Assert.True(Vector3.Distance(hall.Transform.Position, _car.Transform.Position) > 4 * reach,
            "the car is not far from the hall: " + Vector3.Distance(hall.Transform.Position, _car.Transform.Position));
        var samples = new float[BeatSynth.SampleRate];
        // One second of tone holds exactly 440 cycles, so the clip loops without a jump at the
        // seam.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * (float)Tone * i / BeatSynth.SampleRate);
        hall.Clip = BeatSynth.Clip("HallTone", samples);
        hall.Loop = true;
        hall.Play();
        // The driver's own engine idles: it is heard in the engine's tests, here it would drown the hall.
        _car.GetComponent<EngineSound>()!.Enabled = false;
        // Our ears at the driver's head, not the avatar's camera.
        foreach (var other in GameObject.FindAll<AudioListener>()) other.Enabled = false;
        var ears = new GameObject("Ears").AddComponent<AudioListener>().Transform;
        ears.Position = _car.Seats[0].Position + new Vector3(0f, 0.6f, 0f);

        // The baseline: silence before tuning shows that the sound measured later arrives through
        // the radio.
        var untuned = Listen();
        Assert.True(untuned.All(v => MathF.Abs(v) < 1e-4f), "the hall is heard 200 m off untuned: " + untuned.Max(MathF.Abs));

        _radio.RequestToggle();
        _radio.RequestNextWave();
        // The test registers no station itself, so the screen has to be on the registry as a
        // station for wave 1 to reach it.
        Assert.True(StepUntil(() => _radio.IsPlaying && _radio.Wave == 1 && ReferenceEquals(_radio.Tuned, _screen), 2));
        // A spatial blend of 0 makes the source play without distance or direction, and 1 makes it
        // positional again. The test expects the return to 1 after switching off, so the hall is
        // left as it was found.
        Assert.True(StepUntil(() => hall.SpatialBlend == 0f, 3), "the hall's sound does not go flat: " + hall.SpatialBlend);
        var tuned = Listen();
        double left = Power(tuned, 22050, 0), right = Power(tuned, 22050, 1);
        Assert.True(left > 1e-4, "the film is not heard in the cabin: " + left);
        // Flat: the same in both ears, whichever way the hall lies (it is off to the car's left).
        Assert.True(Math.Abs(left - right) < 0.02 * left, $"left {left} right {right}");
        // Neither the own beat nor any other source plays over it: what is heard is the hall's tone.
        Assert.False(_car.Transform.Find("RadioMusic")!.GameObject.GetComponent<AudioSource>()!.IsPlaying);

        _radio.RequestToggle();
        Assert.True(StepUntil(() => !_radio.IsPlaying && hall.SpatialBlend == 1f, 3), "the hall's sound stays flat: " + hall.SpatialBlend);
        var off = Listen();
        Assert.True(off.All(v => MathF.Abs(v) < 1e-4f), "the hall is still heard with the radio off: " + off.Max(MathF.Abs));
    }
}
