using System.Numerics;

namespace Zelvaran.Activities.LogRolling;

/// <summary>The log's arithmetic, shared by every peer and the server's hit tests: the rotor's angle is never
/// streamed, each peer computes it from the round's few published values. Pure functions in 32-bit floats; nothing
/// allocates but the entries appended to the caller's lists and the generator of the seeded reversals.</summary>
public static class LogMath
{
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;

    /// <summary>Base speed at spin time t: rising from the start speed by the acceleration up to the top speed.</summary>
    public static float BaseSpeedAt(float t, float startSpeed, float acceleration, float maxSpeed)
    {
        if (startSpeed >= maxSpeed || acceleration <= 0f) return MathF.Min(startSpeed, maxSpeed);
        return MathF.Min(startSpeed + acceleration * MathF.Max(t, 0f), maxSpeed);
    }

    /// <summary>Base angle swept from spin time 0 to t.</summary>
    public static float AngleAt(float t, float startSpeed, float acceleration, float maxSpeed)
    {
        if (t <= 0f) return 0f;
        if (acceleration <= 0f || startSpeed >= maxSpeed) return MathF.Min(startSpeed, maxSpeed) * t;
        float top = (maxSpeed - startSpeed) / acceleration;
        if (t <= top) return startSpeed * t + acceleration * 0.5f * t * t;
        return (t - top) * maxSpeed + (top * startSpeed + top * (acceleration * 0.5f * top));
    }

    /// <summary>Fills <paramref name="into"/> with the seeded reversal times up to the horizon: gaps drawn evenly
    /// between the two, none when the smaller gap is not positive or the gaps are the wrong way round. Every peer
    /// runs this same generator, so every peer gets the same times from the same seed.</summary>
    public static void ReversalTimes(int seed, float minGap, float maxGap, float horizon, List<float> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!(minGap > 0f) || maxGap < minGap) return;
        var generator = new ReversalGenerator(seed);
        float time = 0f;
        while (true)
        {
            float r = (float)generator.NextDouble();
            time += (maxGap - minGap) * r + minGap;
            if (time > horizon) return;
            into.Add(time);
        }
    }

    /// <summary>One event of the kind per time, in list order; a missing list appends nothing.</summary>
    public static void Append(List<float>? times, LogEventKind kind, List<LogEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (times == null) return;
        foreach (float t in times) into.Add(new LogEvent(t, kind));
    }

    /// <summary>Rebuilds <paramref name="into"/> as the union of the three lists sorted by time.</summary>
    public static void MergeEvents(List<float>? reversals, List<float>? judgeReversals, List<float>? judgeSurges, List<LogEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Append(reversals, LogEventKind.Reverse, into);
        Append(judgeReversals, LogEventKind.Reverse, into);
        Append(judgeSurges, LogEventKind.Surge, into);
        into.Sort(ByTime);
    }

    private static readonly Comparison<LogEvent> ByTime = (a, b) => a.Time.CompareTo(b.Time);

    /// <summary>The signed angle swept by t with every event before t applied: a reversal retraces the path at the
    /// same base speed, a surge scales the base speed from its moment on (up to the cap).</summary>
    public static float AngleWithEvents(float t, float startSpeed, float acceleration, float maxSpeed, List<LogEvent>? events,
        float surgeFactor, float maxMultiplier)
    {
        if (events == null) return AngleAt(t, startSpeed, acceleration, maxSpeed);
        float cap = MathF.Max(1f, maxMultiplier);
        float multiplier = 1f, sign = 1f, sum = 0f, last = 0f;
        foreach (var e in events)
        {
            if (e.Time >= t) break;
            sum += multiplier * sign * (AngleAt(e.Time, startSpeed, acceleration, maxSpeed) - AngleAt(last, startSpeed, acceleration, maxSpeed));
            if (e.Kind == LogEventKind.Surge) multiplier = MathF.Min(multiplier * surgeFactor, cap);
            else sign = -sign;
            last = e.Time;
        }
        return sum + multiplier * sign *
            (AngleAt(MathF.Max(last, t), startSpeed, acceleration, maxSpeed) - AngleAt(last, startSpeed, acceleration, maxSpeed));
    }

    /// <summary>+1, negated once for every reversal before t.</summary>
    public static int DirectionAtEvents(float t, List<LogEvent>? events)
    {
        int sign = 1;
        if (events == null) return sign;
        foreach (var e in events)
            if (e.Time < t && e.Kind == LogEventKind.Reverse) sign = -sign;
        return sign;
    }

    /// <summary>1, grown by the factor for every surge before t, never past max(1, cap).</summary>
    public static float SpeedMultiplierAt(float t, List<LogEvent>? events, float surgeFactor, float maxMultiplier)
    {
        float multiplier = 1f;
        if (events == null) return multiplier;
        float cap = MathF.Max(1f, maxMultiplier);
        foreach (var e in events)
            if (e.Time < t && e.Kind == LogEventKind.Surge) multiplier = MathF.Min(multiplier * surgeFactor, cap);
        return multiplier;
    }

    /// <summary>Seconds until the next event of the kind (0 for one exactly at t), +infinity when there is none.</summary>
    public static float TimeToNext(float t, List<LogEvent>? events, LogEventKind kind)
    {
        if (events == null) return float.PositiveInfinity;
        foreach (var e in events)
            if (e.Kind == kind && e.Time >= t) return e.Time - t;
        return float.PositiveInfinity;
    }

    /// <summary><see cref="AngleWithEvents"/> with every time a reversal and no surge.</summary>
    public static float AngleWithReversals(float t, float startSpeed, float acceleration, float maxSpeed, List<float>? reversals)
    {
        if (reversals == null) return AngleAt(t, startSpeed, acceleration, maxSpeed);
        float sign = 1f, sum = 0f, last = 0f;
        foreach (float r in reversals)
        {
            if (r >= t) break;
            sum += sign * (AngleAt(r, startSpeed, acceleration, maxSpeed) - AngleAt(last, startSpeed, acceleration, maxSpeed));
            sign = -sign;
            last = r;
        }
        return sum + sign * (AngleAt(MathF.Max(last, t), startSpeed, acceleration, maxSpeed) - AngleAt(last, startSpeed, acceleration, maxSpeed));
    }

    /// <summary><see cref="DirectionAtEvents"/> over plain reversal times.</summary>
    public static int DirectionAt(float t, List<float>? reversals)
    {
        int sign = 1;
        if (reversals == null) return sign;
        foreach (float r in reversals)
            if (r < t) sign = -sign;
        return sign;
    }

    /// <summary><see cref="TimeToNext"/> over plain reversal times.</summary>
    public static float TimeToNextReversal(float t, List<float>? reversals)
    {
        if (reversals == null) return float.PositiveInfinity;
        foreach (float r in reversals)
            if (r >= t) return r - t;
        return float.PositiveInfinity;
    }

    /// <summary>The platform's radius at t: full until the delay, then shrinking at the speed down to the least.</summary>
    public static float PlatformRadius(float t, float fullRadius, float delay, float speed, float minRadius)
    {
        float r = fullRadius - MathF.Max(t - delay, 0f) * MathF.Max(speed, 0f);
        return Math.Clamp(r, MathF.Min(minRadius, fullRadius), fullRadius);
    }

    /// <summary>Bearing of the horizontal part of an offset, degrees: a rotor turned by θ about the up axis carries
    /// its local +X onto bearing θ.</summary>
    public static float AngleOf(float x, float y, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        if (d < 1e-15f) return 0f;
        float magnitude = MathF.Acos(Math.Clamp(x / d, -1f, 1f)) * RadToDeg;
        return z > 0f ? -magnitude : magnitude;
    }

    /// <summary>Angular half-width of the band in which the log touches a player at that distance from the centre.</summary>
    public static float HalfWidth(float radius, float logRadius, float playerRadius) =>
        MathF.Atan2(logRadius + playerRadius, MathF.Max(radius, 0.01f)) * RadToDeg;

    /// <summary>Whether either arm of a full-diameter beam, turning from one angle to the other, crossed the
    /// player's band or started inside it.</summary>
    public static bool SweepHits(float from, float to, float playerAngle, float halfWidth)
    {
        float p = playerAngle - halfWidth;
        float sweep = MathF.Abs(to - from);
        float low = MathF.Min(from, to);
        for (int arm = 0; arm < 2; arm++)
        {
            float b = low + arm * 180f;
            if (Repeat(p - b) <= sweep) return true;
            if (Repeat(b - p) <= 2f * halfWidth) return true;
        }
        return false;
    }

    /// <summary><see cref="SweepHits"/> for one axis of a rotor whose axes (up to three) are spread evenly over 180°.</summary>
    public static bool SweepAxisHits(float from, float to, float playerAngle, float halfWidth, int axis, int axes)
    {
        int n = Math.Max(1, Math.Min(axes, 3));
        float offset = axis * 180f / n;
        return SweepHits(offset + from, offset + to, playerAngle, halfWidth);
    }

    public static bool SweepAxesHits(float from, float to, float playerAngle, float halfWidth, int axes)
    {
        int n = Math.Max(1, Math.Min(axes, 3));
        for (int axis = 0; axis < n; axis++)
            if (SweepAxisHits(from, to, playerAngle, halfWidth, axis, axes)) return true;
        return false;
    }

    /// <summary>Bit <paramref name="axis"/> of the mask; false for an axis outside 0 to 30.</summary>
    public static bool IsHighAxis(int mask, int axis) => axis is >= 0 and <= 30 && (mask & (1 << axis)) != 0;

    /// <summary>Whether the beam's height band meets the body (heights from the platform's top): a high beam is
    /// passed under with the head at or below its bottom, or over with the feet at or above its top; a low one only
    /// with the feet above the log's top.</summary>
    public static bool BeamTouchesBody(bool highBeam, float feetHeight, float headHeight, float lowBeamTop, float highBeamBottom,
        float highBeamTop) =>
        highBeam ? feetHeight < highBeamTop && headHeight > highBeamBottom : feetHeight <= lowBeamTop;

    /// <summary>A hit's strength: the beam's speed at the player against the reference, clamped between the two.</summary>
    public static float ImpactScale(float tipSpeed, float referenceSpeed, float min, float max) =>
        Math.Clamp(tipSpeed / MathF.Max(referenceSpeed, 0.01f), MathF.Min(min, max), MathF.Max(min, max));

    /// <summary>The horizontal unit direction in which a point at the offset moves as the angle grows (reversed
    /// for a negative direction); zero at the centre.</summary>
    public static Vector3 SweepDirection(float x, float y, float z, float direction)
    {
        float length = MathF.Sqrt(x * x + z * z);
        if (length <= 1e-5f) return Vector3.Zero;
        float sign = direction >= 0f ? 1f : -1f;
        return new Vector3(z / length * sign, 0f, -x / length * sign);
    }

    /// <summary>v − floor(v / 360) × 360, clamped to [0, 360].</summary>
    private static float Repeat(float v) => Math.Clamp(v - MathF.Floor(v / 360f) * 360f, 0f, 360f);
}
