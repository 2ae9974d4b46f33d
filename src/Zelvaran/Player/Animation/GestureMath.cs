using System.Numerics;
using Zelvaran.Interaction;

namespace Zelvaran.Player;

/// <summary>The gestures' timing, weights and arm directions, apart from any rig.</summary>
public static class GestureMath
{
    public const float ShakeSeconds = 1.6f;
    public const float PointSeconds = 2.2f;
    public const float ThrowSeconds = 1.0f;
    public const float ShakeAngle = 38f;
    public const float ShakeSpeed = 11f;
    public const float FadeInSeconds = 0.18f;
    public const float FadeOutSeconds = 0.3f;

    /// <summary>The forward snap of a throw after its release, s.</summary>
    public const float ThrowSnapSeconds = 0.15f;

    /// <summary>A target nearer than this gives no direction, m.</summary>
    public const float MinTargetDistance = 0.01f;

    public static float Duration(int kind) => kind switch
    {
        GestureKinds.ShakeHead => ShakeSeconds,
        GestureKinds.Point => PointSeconds,
        GestureKinds.Throw => ThrowSeconds,
        _ => 0f,
    };

    /// <summary>Faded in over the first 0.18 s and out over the last 0.3 s.</summary>
    public static float Weight(float t, float duration) =>
        Math.Clamp(MathF.Min(t / FadeInSeconds, (duration - t) / FadeOutSeconds), 0f, 1f);

    /// <summary>The head's turn about the up axis, degrees.</summary>
    public static float ShakeDegrees(float t, float weight) => MathF.Sin(ShakeSpeed * t) * ShakeAngle * weight;

    /// <summary>From <paramref name="from"/> towards <paramref name="target"/>, or <paramref name="forward"/> when
    /// the target lies on top of it.</summary>
    public static Vector3 PointDirection(Vector3 from, Vector3 target, Vector3 forward)
    {
        var d = target - from;
        return d.Length() < MinTargetDistance ? Normalized(forward) : Vector3.Normalize(d);
    }

    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>The wind-up direction: up, back and a little to the right.</summary>
    public static Vector3 WindUp(Vector3 forward, Vector3 right, Vector3 up) =>
        Normalized(up - 0.6f * forward + 0.2f * right);

    /// <summary>The arm's direction at <paramref name="t"/> into a throw: up and back until the release, then a
    /// snap forward towards <paramref name="pointing"/>.</summary>
    public static Vector3 ThrowDirection(float t, Vector3 forward, Vector3 right, Vector3 up, Vector3 pointing)
    {
        var back = WindUp(forward, right, up);
        if (t < GestureKinds.ThrowReleaseSeconds)
            return Slerp(Normalized(0.2f * forward - 0.3f * up), back, Smooth(t / GestureKinds.ThrowReleaseSeconds));
        return Slerp(back, Normalized(pointing), Smooth((t - GestureKinds.ThrowReleaseSeconds) / ThrowSnapSeconds));
    }

    /// <summary>The spherical interpolation of two directions.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        a = Normalized(a);
        b = Normalized(b);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-4f) return Normalized(Vector3.Lerp(a, b, t));
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: turn through any axis across them.
            var axis = Normalized(Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        float s = MathF.Sin(angle);
        return Normalized(a * (MathF.Sin((1f - t) * angle) / s) + b * (MathF.Sin(t * angle) / s));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Normalized(from);
        to = Normalized(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            return Quaternion.CreateFromAxisAngle(Normalized(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>A bone's new world rotation that turns the line to its child towards <paramref name="direction"/>
    /// by <paramref name="weight"/>.</summary>
    public static Quaternion Aim(Quaternion current, Vector3 toChild, Vector3 direction, float weight)
    {
        var goal = FromTo(toChild, direction) * current;
        return Quaternion.Normalize(Quaternion.Slerp(current, goal, Math.Clamp(weight, 0f, 1f)));
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }
}
