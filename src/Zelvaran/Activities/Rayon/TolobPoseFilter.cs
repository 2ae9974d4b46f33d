namespace Zelvaran.Activities.Rayon;

/// <summary>Debounces an NPC's raw pose flags, so that a one-frame flicker in the snapshots does not restart its
/// animations: walking follows a smoothed speed with two thresholds, and squatting and lying change only after the
/// new value has been seen for 0.18 s. A walking NPC may stop squatting but not start.</summary>
public sealed class TolobPoseFilter
{
    public const float MoveEnter = 0.45f;
    public const float MoveExit = 0.2f;
    public const float SpeedSmooth = 10f;
    public const float FlagHold = 0.18f;

    private float _smoothed;
    private bool _started;
    private bool _wantSquat;
    private bool _wantDown;
    private float _squatFor;
    private float _downFor;

    public bool Moving { get; set; }
    public bool Squat { get; set; }
    public bool Down { get; set; }

    public void Update(float speed, bool squat, bool down, float deltaTime)
    {
        if (!float.IsFinite(speed)) speed = 0f;
        if (!_started)
        {
            _started = true;
            _smoothed = speed;
            Down = _wantDown = down;
            Squat = _wantSquat = squat;
            Moving = speed > MoveEnter;
            return;
        }
        _smoothed += (speed - _smoothed) * Math.Clamp(1f - MathF.Exp(-SpeedSmooth * deltaTime), 0f, 1f);
        Moving = Moving ? _smoothed > MoveExit : _smoothed > MoveEnter;
        Down = Debounce(down, Down, ref _wantDown, ref _downFor, deltaTime, true);
        Squat = Debounce(squat, Squat, ref _wantSquat, ref _squatFor, deltaTime, !(Moving && squat));
    }

    /// <summary>A flag takes its raw value only once that value has been seen without interruption for 0.18 s.</summary>
    public static bool Debounce(bool raw, bool current, ref bool wanted, ref float held, float deltaTime, bool canChange)
    {
        if (raw == current)
        {
            wanted = raw;
            held = 0f;
            return current;
        }
        if (raw != wanted)
        {
            wanted = raw;
            held = 0f;
        }
        held += deltaTime;
        return held >= FlagHold && canChange ? raw : current;
    }
}
