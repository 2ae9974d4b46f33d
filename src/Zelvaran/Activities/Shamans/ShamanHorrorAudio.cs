using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Activities.Shamans;

/// <summary>The horror case's sound for the local player: a drone following the threat, a sting at each change, a
/// heartbeat quickening near the spirit or its lair, the spirit's steps in a hunt and its drags between hunts. The mix's
/// memory is a <see cref="HorrorMixState"/>; this component owns the three sources and plays what each frame asks.
/// Local presentation only: it reads the synchronized horror state and sends nothing.</summary>
public sealed class ShamanHorrorAudio : Component
{
    public const string ObjectName = "ShamanHorrorAudioMix";
    public const float DroneGain = HorrorMixState.DroneGain;
    public const float DroneFadePerSecond = HorrorMixState.DroneFadePerSecond;
    public const float MovedWindow = HorrorMixState.MovedWindow;
    public const float SpiritMinDistance = 1.5f;
    public const float SpiritMaxDistance = 24f;

    private readonly HorrorMixState _mix = new();
    private IShamanHorrorView? _game;
    private Transform? _ear;
    private AudioSource? _drone;
    private AudioSource? _ui;
    private AudioSource? _spirit;

    /// <summary>Raised for every sound the mix starts, with its id and volume; the tests' ear.</summary>
    public event Action<byte, float>? Played;

    public HorrorMixState Mix => _mix;

    public bool DroneIsPlaying => IsAlive(_drone) && _drone.IsPlaying;

    public float DroneVolume => IsAlive(_drone) ? _drone.Volume : 0f;

    public AudioSource? SpiritSource => IsAlive(_spirit) ? _spirit : null;

    protected override void Awake()
    {
        _drone = NewSource("Drone", spatial: false);
        _drone.Loop = true;
        _drone.Volume = 0f;
        _drone.Clip = ShamanSounds.Get(ShamanSounds.Drone);
        _drone.Play();
        _ui = NewSource("Ui", spatial: false);
        _spirit = NewSource("Spirit", spatial: true);
    }

    public void Bind(IShamanHorrorView? game, Transform? ear)
    {
        _game = game;
        _ear = ear;
        if (game != null) _mix.Bind(game.HorrorThreatState, game.HorrorSpiritPosition);
    }

    /// <summary>A child of that name with a source that waits to be played; a positional one fades linearly from 1.5 m to
    /// silence at 24 m.</summary>
    public AudioSource NewSource(string name, bool spatial)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = spatial ? 1f : 0f;
        if (spatial)
        {
            source.MinDistance = SpiritMinDistance;
            source.MaxDistance = SpiritMaxDistance;
        }
        return source;
    }

    /// <summary>Moves the positional source to the spot and plays the sound there once.</summary>
    public void PlaySpirit(byte sound, float volume, Vector3 position)
    {
        if (!IsAlive(_spirit)) return;
        _spirit.Transform.Position = position;
        _spirit.PlayOneShot(ShamanSounds.Get(sound), volume);
        Played?.Invoke(sound, volume);
    }

    protected override void Update()
    {
        var game = _game;
        if (game == null || !game.HorrorViewAlive || _ear == null || !IsAlive(_ear.GameObject)) return;
        var settings = SettingsService.CurrentOrNull;
        var spirit = game.HorrorSpiritPosition;
        var cues = _mix.Step(new HorrorMixInput(game.HorrorThreatState, _ear.Position, spirit, game.HorrorLairPosition,
            Time.TimeSeconds, Time.DeltaTime, Time.UnscaledDeltaTime, settings?.EffectsVolume ?? 1f, settings?.AmbientVolume ?? 1f));
        if (IsAlive(_drone))
        {
            _drone.Volume = cues.DroneVolume;
            // A drone stopped from outside (a device change, a disabled source) starts again.
            if (!_drone.IsPlaying && _drone.IsActiveAndEnabled) _drone.Play();
        }
        if (cues.HasSting) PlayUi(cues.Sting, cues.StingVolume);
        if (cues.HeartbeatVolume > 0f) PlayUi(ShamanSounds.Heartbeat, cues.HeartbeatVolume);
        if (cues.StepVolume > 0f) PlaySpirit(ShamanSounds.Step, cues.StepVolume, spirit);
        if (cues.DragVolume > 0f) PlaySpirit(ShamanSounds.Drag, cues.DragVolume, spirit);
    }

    private void PlayUi(byte sound, float volume)
    {
        if (!IsAlive(_ui)) return;
        _ui.PlayOneShot(ShamanSounds.Get(sound), volume);
        Played?.Invoke(sound, volume);
    }
}
