namespace Zelvaran.Vehicles;

/// <summary>What the car tells its engine sound each frame.</summary>
public readonly record struct EngineInput(bool HasDriver, bool Spawned, float Speed, bool DriftCue, bool FirstGearCue, uint ShiftSequence);

/// <summary>The frame's verdict for the six sources: volumes, and whether a one-shot starts from its beginning or stops.</summary>
public struct EngineLevels
{
    public float Idle, Mid, High, Drift, FirstGear, Shift;
    public bool RestartShift, StopShift, RestartFirstGear, StopFirstGear;
}

/// <summary>The engine sound's mix of one car: the faded weights of the cue sounds, the shift counter last seen and
/// how long the engine has stood still. Fed the car's cues and whether the one-shots still play, it says how
/// loud each source is.</summary>
public sealed class EngineMix
{
    public const float StillSpeed = 0.5f;

    private uint _lastShiftSequence;
    private bool _shiftSequenceInitialized;
    private float _shiftWeight, _firstGearWeight, _driftWeight;
    private bool _firstGearWasActive;
    private float _stillTime;

    public float StillTime => _stillTime;
    public float ShiftWeight => _shiftWeight;
    public float FirstGearWeight => _firstGearWeight;

    public void Reset()
    {
        _shiftSequenceInitialized = false;
        _shiftWeight = _firstGearWeight = _driftWeight = 0f;
        _firstGearWasActive = false;
        _stillTime = 0f;
    }

    /// <param name="volume">The engine's own level.</param>
    /// <param name="effects">The player's effects volume.</param>
    /// <param name="shiftPlaying">The shift source plays (after this frame's restart, if any).</param>
    /// <param name="firstGearPlaying">The first-gear source plays.</param>
    public EngineLevels Tick(in EngineInput car, VehicleConfig? config, float dt, float volume, float effects,
        bool shiftPlaying, bool firstGearPlaying)
    {
        var levels = new EngineLevels();
        bool hasDriver = car.HasDriver;
        float step = config == null ? 1f : dt / config.SoundFadeSeconds;

        // A shift counter that changed before this peer saw the spawned car is only remembered.
        if (!car.Spawned || !_shiftSequenceInitialized)
        {
            _lastShiftSequence = car.ShiftSequence;
            _shiftSequenceInitialized = car.Spawned;
        }
        else if (car.ShiftSequence != _lastShiftSequence)
        {
            _lastShiftSequence = car.ShiftSequence;
            if (hasDriver) levels.RestartShift = true;
        }
        if (!hasDriver) levels.StopShift = true;
        bool shiftSounds = !levels.StopShift && (levels.RestartShift || shiftPlaying);
        _shiftWeight = Towards(_shiftWeight, shiftSounds ? 1f : 0f, step);
        levels.Shift = _shiftWeight * (config?.ShiftSoundVolume ?? 0f) * effects;

        bool firstGear = hasDriver && car.FirstGearCue;
        levels.RestartFirstGear = firstGear && !_firstGearWasActive;
        _firstGearWasActive = firstGear;
        bool pulling = firstGear && (levels.RestartFirstGear || firstGearPlaying);
        _firstGearWeight = Towards(_firstGearWeight, pulling ? 1f : 0f, step);
        levels.FirstGear = _firstGearWeight * (config?.FirstGearVolume ?? 0f) * effects;
        levels.StopFirstGear = !hasDriver || (!firstGear && _firstGearWeight <= 0f);

        _driftWeight = Towards(_driftWeight, hasDriver && car.DriftCue ? 1f : 0f, step);
        levels.Drift = _driftWeight * (config?.DriftSoundVolume ?? 0f) * effects;

        float speed = 0f;
        if (hasDriver)
        {
            speed = car.Speed;
            _stillTime = MathF.Abs(speed) < StillSpeed ? _stillTime + dt : 0f;
        }
        else _stillTime = 0f;
        float shutoff = config?.EngineStillShutoffSeconds ?? 5f;
        bool audible = EngineSoundRules.EngineAudible(hasDriver, speed, _stillTime, shutoff, StillSpeed);
        float idleRpm = config?.EngineIdleRpm ?? EngineVoice.IdleRpm;
        float midRpm = config?.EngineMidRpm ?? EngineVoice.MidRpm;
        float topRpm = config?.EngineTopRpm ?? EngineVoice.HighRpm;
        float maxSpeed = config?.MaxSpeed ?? 26f;
        float rpm = EngineSoundRules.RpmForSpeed(speed, maxSpeed, idleRpm, topRpm);
        var (wIdle, wMid, wHigh) = EngineSoundRules.LayerVolumes(rpm, idleRpm, midRpm, topRpm);
        float level = audible ? volume * EngineSoundRules.VolumeForSpeed(speed, maxSpeed, idleRpm, topRpm) * effects : 0f;
        // The pull-away and the shift duck the engine.
        level *= (1f - _firstGearWeight) * (1f - _shiftWeight);
        levels.Idle = wIdle * level;
        levels.Mid = wMid * level;
        levels.High = wHigh * level;
        return levels;
    }

    private static float Towards(float w, float target, float step) =>
        MathF.Abs(target - w) <= step ? target : w + MathF.Sign(target - w) * step;
}
