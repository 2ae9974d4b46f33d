namespace Zelvaran.Activities.Rayon;

/// <summary>What an NPC body shows this frame, worked out from its filtered pose: the blended parameters, the
/// running flag, the occupation clip with its hold and quiet times, the upper layer's weight and when a hand
/// gesture plays. The animator component writes the result into each of the body's animation controllers.
/// Times are seconds on the local game clock, passed in.</summary>
public sealed class TolobAnimPlan
{
    public const float Blend = 8f;
    public const float UpperFade = 6f;
    public const float SpitSeconds = 0.9f;
    public const float RunEnterSpeed = 3.9f;
    public const float RunExitSpeed = 3.3f;
    public const float SpeedAverage = 2.5f;
    public static readonly (float Min, float Max) GestureEvery = (1.5f, 4f);
    public static readonly (float Min, float Max) QuietBreak = (4f, 10f);
    public static readonly (float Min, float Max) QuietHold = (5f, 12f);

    private readonly Random _random;
    private readonly TolobPoseFilter _pose = new();
    private float _speed, _squat, _talk, _upper, _speedAverage;
    private bool _running;
    private float _spitUntil = float.NegativeInfinity, _spitWalkUntil = float.NegativeInfinity;
    private float _nextGesture, _quietAt, _holdUntil = float.PositiveInfinity;
    private int _variant;
    private bool _moving, _shownDown;

    public TolobAnimPlan(Random random) => _random = random;

    public TolobPoseFilter Pose => _pose;
    public float Speed => _speed;
    public float Squat => _squat;
    public float Talk => _talk;
    public float Upper => _upper;
    public bool Running => _running;
    public float SpeedAverageValue => _speedAverage;
    public int Variant => _variant;
    public bool WasMoving => _moving;
    public bool ShownDown => _shownDown;

    /// <summary>The clip id shown this frame (read by the hand props).</summary>
    public int ShownVariant { get; set; }

    /// <summary>This frame's filtered flags.</summary>
    public bool IsSquatting => _pose.Squat;
    public bool IsDown => _pose.Down;

    /// <summary>The body fell this frame.</summary>
    public bool JustFell { get; private set; }

    /// <summary>A hand gesture starts this frame.</summary>
    public bool GestureNow { get; private set; }

    public bool Spitting(float now) => now < _spitUntil;
    public bool SpitWalking(float now) => now < _spitWalkUntil;

    public void Step(bool moving, bool squat, bool talking, bool down, float deltaTime, byte state, float speed, float now)
    {
        if (!float.IsFinite(speed)) speed = 0f;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        _pose.Update(speed > 0f ? speed : moving ? 1f : 0f, squat, down, deltaTime);
        bool m = _pose.Moving, s = _pose.Squat, d = _pose.Down;
        JustFell = d && !_shownDown;
        _shownDown = d;
        _moving = m;

        float blend = Blend * deltaTime;
        _speed = Towards(_speed, m ? 1f : 0f, blend);
        _squat = Towards(_squat, s ? 1f : 0f, blend);
        _talk = Towards(_talk, talking && !d ? 1f : 0f, blend);

        float threshold = _running ? RunExitSpeed : RunEnterSpeed;
        _speedAverage += ((m ? speed : 0f) - _speedAverage) * Math.Clamp(1f - MathF.Exp(-SpeedAverage * deltaTime), 0f, 1f);
        _running = _speedAverage > threshold;

        ShownVariant = ChooseVariant(m, s, talking, d, state, now);

        bool spitWalk = now < _spitWalkUntil;
        float upperTarget = d ? 0f : MathF.Max(_talk, spitWalk ? 1f : 0f);
        _upper = Towards(_upper, upperTarget, UpperFade * deltaTime);

        GestureNow = _talk > 0.5f && !spitWalk && now >= _nextGesture;
        if (GestureNow) _nextGesture = now + Range(GestureEvery);
    }

    /// <summary>Holds an occupation clip for a time (for ever when the time is not above 0).</summary>
    public void SetVariant(int id, float seconds, float now)
    {
        _variant = id;
        _holdUntil = seconds > 0f ? now + seconds : float.PositiveInfinity;
    }

    /// <summary>Starts a spit; true when it is done walking (on the upper layer), false when standing (a trigger).</summary>
    public bool Spit(float now)
    {
        _spitUntil = now + SpitSeconds;
        if (_moving)
        {
            _spitWalkUntil = now + SpitSeconds;
            return true;
        }
        _variant = 0;
        return false;
    }

    public void SneakHit() => _variant = 0;

    /// <summary>Forgets the last down flag (the body's controllers were found again).</summary>
    public void ForgetDown() => _shownDown = false;

    private int ChooseVariant(bool moving, bool squat, bool talking, bool down, byte state, float now)
    {
        if (down) return 0;
        if (moving)
        {
            if (state == 3) return TolobAnimIds.RunFlee;
            return _running ? TolobAnimIds.RunChase : 0;
        }
        if (_variant != 0 && now >= _holdUntil)
        {
            _variant = 0;
            _quietAt = now + Range(QuietBreak);
        }
        if (_variant == 0 && !talking && now >= _quietAt)
        {
            var pool = squat ? TolobAnimIds.QuietSquat : TolobAnimIds.QuietStand;
            int id = pool[_random.Next(pool.Length)];
            float hold = TolobAnimIds.SecondsOf(id);
            SetVariant(id, hold > 0f ? hold : Range(QuietHold), now);
        }
        if (talking && _variant < TolobAnimIds.Bench)
        {
            _variant = 0;
            return 0;
        }
        return _variant;
    }

    private float Range((float Min, float Max) range) => range.Min + (float)_random.NextDouble() * (range.Max - range.Min);

    private static float Towards(float value, float target, float maxStep)
    {
        if (MathF.Abs(target - value) <= maxStep) return target;
        return value + MathF.Sign(target - value) * maxStep;
    }
}
