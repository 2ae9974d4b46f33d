/*
 * Steps the horror mix in 0.05 s frames and checks the drone's volume and the sounds it starts. A
 * test changes the threat or the spirit's position on the fake view; the mix reads them through
 * IShamanHorrorView on its next steps and reports what it starts through its Played event, which
 * fills the shared _played list. The order in that list matters, since one test compares the whole
 * sequence.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Tests.Activities.Shamans;

/// <summary>The horror mix as a component on the engine: its three sources, the drone by phase and the sounds it
/// starts, read from a stand-in for the investigation's synchronized horror state.</summary>
public sealed class ShamanHorrorAudioTests : GameTest
{
    internal sealed class FakeView : IShamanHorrorView
    {
        public bool Alive = true;
        public HorrorThreat Threat;
        public Vector3 Spirit;
        public Vector3 Lair;
        public byte Kind { get; set; }
        public ShamanProp? Held { get; set; }

        public bool HorrorViewAlive => Alive;
        public HorrorThreat HorrorThreatState => Threat;
        public Vector3 HorrorSpiritPosition => Spirit;
        public Vector3 HorrorLairPosition => Lair;
        public byte HorrorGhostKind => Kind;
        /// <summary>
        /// The null check comes first because Held starts as null: without it, asking about no prop
        /// while nothing is held would answer true.
        /// </summary>
        public bool HorrorPropHeldLocally(ShamanProp? prop) => prop != null && ReferenceEquals(prop, Held);
    }

    /// <summary>
    /// The ear stands at the origin, so the spirit at 40 m and the lair at 80 m are both beyond the
    /// spirit source's 24 m range.
    /// </summary>
    private readonly FakeView _view = new() { Spirit = new Vector3(0f, 0f, 40f), Lair = new Vector3(0f, 0f, 80f) };
    private readonly GameObject _ear;
    private readonly List<(byte Sound, float Volume)> _played = new();

    public ShamanHorrorAudioTests() => _ear = new GameObject("Ear");

    /// <summary>
    /// The view must already hold the state a test wants to begin with. Sounds are recorded only
    /// from the subscription onwards.
    /// </summary>
    private ShamanHorrorAudio Make()
    {
        var mix = new GameObject(ShamanHorrorAudio.ObjectName).AddComponent<ShamanHorrorAudio>();
        mix.Bind(_view, _ear.Transform);
        mix.Played += (s, v) => _played.Add((s, v));
        return mix;
    }

    private static void Seconds(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f) EngineLoop.Step(0.05f);
    }

    [Fact]
    public void The_drone_plays_from_creation_silent_and_rises_and_falls_with_the_threat_at_the_ambient_volume()
    {
        var settings = new SettingsService(null);
        ServiceLocator.Register(settings);
        // Half volume makes the setting visible in the result: when hunting, the drone should
        // settle at 0.5 * 0.95 = 0.475 times DroneGain.
        settings.Current.AmbientVolume = 0.5f;
        var mix = Make();
        Assert.True(mix.DroneIsPlaying);
        Assert.Equal(0f, mix.DroneVolume);
        var drone = mix.Transform.Find("Drone")!.GameObject.GetComponent<AudioSource>()!;
        Assert.True(drone.Loop);
        Assert.Equal(0f, drone.SpatialBlend);
        Assert.Same(ShamanSounds.Get(ShamanSounds.Drone), drone.Clip);
        var spirit = mix.Transform.Find("Spirit")!.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 1.5f, 24f), (spirit.SpatialBlend, spirit.MinDistance, spirit.MaxDistance));
        Assert.Equal(0f, mix.Transform.Find("Ui")!.GameObject.GetComponent<AudioSource>()!.SpatialBlend);

        foreach (var (threat, level) in new[]
                 {
                     (HorrorThreat.Watching, 0.22f), (HorrorThreat.Warning, 0.55f), (HorrorThreat.Hunting, 0.95f),
                     (HorrorThreat.Recovering, 0.35f), (HorrorThreat.Watching, 0.22f),
                 })
        {
            _view.Threat = threat;
            // The drone glides to its new level, so it gets 2.5 s, about 50 steps, to settle
            // before three decimals are compared.
            Seconds(2.5f);
            Assert.True(mix.DroneIsPlaying, threat.ToString());
            Assert.Equal(0.5f * level * ShamanHorrorAudio.DroneGain, mix.DroneVolume, 3);
        }
        // Five phases give three sounds: entering Watching is silent, and a phase that lasts does
        // not repeat its sound. The hunt brings no heartbeat or steps here, as the spirit stands
        // still 40 m away.
        Assert.Equal(new byte[] { ShamanSounds.Warning, ShamanSounds.Hunt, ShamanSounds.Relief }, _played.Select(p => p.Sound));
    }

    [Fact]
    public void Steps_sound_from_the_hunting_spirit_where_it_walks_and_the_mix_stops_when_the_investigation_goes()
    {
        _view.Threat = HorrorThreat.Hunting;
        _view.Spirit = new Vector3(0f, 0f, 6f);
        var mix = Make();
        for (int i = 0; i < 40; i++)
        {
            // 0.1 m per 0.05 s is 2 m/s. Over 40 steps the spirit walks 4 m, so 4 to 6 footsteps
            // mean one every 0.7 to 1 m.
            _view.Spirit += new Vector3(0.1f, 0f, 0f);
            EngineLoop.Step(0.05f);
        }
        var steps = _played.Where(p => p.Sound == ShamanSounds.Step).ToList();
        Assert.InRange(steps.Count, 4, 6);
        // With no decimals compared, the source only has to round to the same whole metre as the
        // spirit, here 4.
        Assert.Equal(_view.Spirit.X, mix.SpiritSource!.Transform.Position.X, 0);
        Assert.Contains(_played, p => p.Sound == ShamanSounds.Heartbeat);

        _view.Alive = false;
        int heard = _played.Count;
        float volume = mix.DroneVolume;
        for (int i = 0; i < 40; i++)
        {
            // The spirit goes on walking and the threat stays at Hunting, so silence can only come
            // from the view no longer being alive. The drone's volume must freeze exactly where it
            // was.
            _view.Spirit += new Vector3(0.1f, 0f, 0f);
            EngineLoop.Step(0.05f);
        }
        Assert.Equal(heard, _played.Count);
        Assert.Equal(volume, mix.DroneVolume);
    }
}
