/*
 * Plays one car's engine sounds by turning the car's published cues into volumes and starts or
 * stops on six child audio sources. Each Update binds the vehicle and its tuning once, builds the
 * sources once, then hands the cues to EngineMix, which keeps the fades and the last shift count
 * and returns the frame's levels. Loops start and stop by their volume, while the two one-shots
 * follow the mix's restart and stop flags. Any source may be null, so every use checks for it.
 */
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Vehicles;

/// <summary>A car's engine on every peer that plays sound: three looping layers cross-faded by the revolutions its
/// engine speed gives, a tyre squeal while the server says it drifts, a pull-away in first gear and a shift-up
/// sound from the server's counter. Nothing here goes over the network; the car carries the cues.</summary>
public sealed class EngineSound : Component
{
    public const float DefaultRadius = 45f;
    public const float DefaultVolume = 0.5f;
    public const float MinDistance = 4f;
    public const float Silent = 0.001f;

    /// <summary>The run-time names of the six sources, in the order of <see cref="EngineVoice.Suffixes"/>.</summary>
    public static readonly string[] SourceNames = { "EngineIdle", "EngineMid", "EngineHigh", "Drift", "FirstGear", "ShiftUp" };

    private float _radius = DefaultRadius;
    private float _volume = DefaultVolume;
    private AudioSource? _idle, _mid, _high, _drift, _firstGear, _shift;
    private readonly EngineMix _mix = new();
    private Vehicle? _vehicle;
    private VehicleConfig? _config;
    private string _voice = EngineVoice.Priora;
    private bool _ready;
    private bool _bound;

    public float Radius => _radius;
    public float VolumeLevel => _volume;
    public string Voice => _voice;
    public float Speed => _vehicle == null ? 0f : _vehicle.EngineSpeed;

    public void Configure(float radius, float volume)
    {
        // A radius that is not finite or not above 4 leaves the old one in place. Prepare copies
        // the radius into the sources, so it has to be set before the first sounding Update; the
        // volume is read anew every frame.
        if (float.IsFinite(radius) && radius > MinDistance) _radius = radius;
        if (float.IsFinite(volume)) _volume = Math.Clamp(volume, 0f, 1f);
    }

    public void LayerVolumes(out float idle, out float mid, out float high)
    {
        idle = _idle?.Volume ?? 0f;
        mid = _mid?.Volume ?? 0f;
        high = _high?.Volume ?? 0f;
    }

    public float DriftVolume => _drift?.Volume ?? 0f;
    public float FirstGearVolume => _firstGear?.Volume ?? 0f;
    public float ShiftVolume => _shift?.Volume ?? 0f;
    public bool ShiftPlaying => _shift is { IsPlaying: true };
    public bool FirstGearPlaying => _firstGear is { IsPlaying: true };

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _vehicle = GetComponent<Vehicle>();
        _config = _vehicle?.Config;
        _voice = _config?.EngineVoice ?? EngineVoice.Priora;
    }

    /// <summary>The six sources as children, each with its clip; a layer whose clip is missing has none.</summary>
    private void Prepare()
    {
        // Set before the work, so an empty voice or a missing clip is not tried again every frame.
        _ready = true;
        if (string.IsNullOrEmpty(_voice)) return;
        EngineVoice.EnsureRegistered(_voice);
        var sources = new AudioSource?[EngineVoice.Suffixes.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            var clip = Resources.Load<AudioClip>(EngineVoice.PathOf(_voice, EngineVoice.Suffixes[i]));
            if (clip == null || clip.IsDestroyed) continue;
            var go = new GameObject(SourceNames[i]);
            go.Transform.SetParent(Transform, false);
            var source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            // Indexes 0 to 3 are the three layers and the squeal, which loop; 4 and 5, first gear
            // and shift, play once.
            source.Loop = i < 4;
            source.SpatialBlend = 1f;
            source.MinDistance = MinDistance;
            source.MaxDistance = _radius;
            source.Volume = 0f;
            sources[i] = source;
        }
        (_idle, _mid, _high, _drift, _firstGear, _shift) = (sources[0], sources[1], sources[2], sources[3], sources[4], sources[5]);
    }

    protected override void Update()
    {
        // Runs ahead of the dedicated-server return, so Voice and Speed answer there too.
        Bind();
        // A dedicated server hears nothing: it makes no clips and no sources.
        if (DedicatedServer.IsDedicated || _vehicle == null) return;
        if (!_ready) Prepare();
        if (string.IsNullOrEmpty(_voice)) return;
        Tick(Time.DeltaTime, Sfx.EffectsVolume);
    }

    private void Tick(float dt, float effects)
    {
        var car = _vehicle!;
        // Only seat 0 counts as the driver; with passengers alone the engine falls silent.
        var input = new EngineInput(car.OccupantOf(0) != Vehicle.NoOne, car.IsNetworkSpawned, car.EngineSpeed,
            car.DriftSoundActive, car.FirstGearSoundActive, car.GearShiftSequence);
        // The playing flags are read before this frame's restarts, and the mix counts a restart as
        // playing. When a one-shot runs out, its flag drops, its weight fades and the engine
        // layers rise again.
        var levels = _mix.Tick(input, _config, dt, _volume, effects, _shift is { IsPlaying: true }, _firstGear is { IsPlaying: true });
        if (levels.StopShift) _shift?.Stop();
        else if (levels.RestartShift) Restart(_shift);
        if (_shift != null) _shift.Volume = levels.Shift;
        if (levels.RestartFirstGear) Restart(_firstGear);
        if (_firstGear != null)
        {
            _firstGear.Volume = levels.FirstGear;
            // With a driver present this comes only once the fade has reached 0, so the pull-away
            // is not cut short.
            if (levels.StopFirstGear) _firstGear.Stop();
        }
        Apply(_drift, levels.Drift);
        Apply(_idle, levels.Idle);
        Apply(_mid, levels.Mid);
        Apply(_high, levels.High);
    }

    private static void Restart(AudioSource? source)
    {
        if (source == null) return;
        source.Stop();
        source.Play();
    }

    /// <summary>
    /// For loops only. At rest with volume 0.5 and effects 1, idle gets 0.5 * 0.35 = 0.175 and
    /// plays, while mid gets 0 and stops.
    /// </summary>
    private static void Apply(AudioSource? source, float volume)
    {
        if (source == null) return;
        source.Volume = volume;
        if (volume > Silent && !source.IsPlaying) source.Play();
        else if (volume <= Silent && source.IsPlaying) source.Stop();
    }

    protected override void OnDisable()
    {
        foreach (var source in new[] { _idle, _mid, _high, _drift, _firstGear, _shift }) source?.Stop();
        // Forgets the shift count, so shifts made while disabled are not played on return; the
        // sources stay and are reused.
        _mix.Reset();
    }
}
