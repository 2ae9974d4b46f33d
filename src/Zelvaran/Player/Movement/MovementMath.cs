using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The pure formulas of the avatar's walking body, kept apart so they can be checked without physics.</summary>
public static class MovementMath
{
    /// <summary>Slopes this little steeper than the limit still count, so a ramp built at exactly the limit is walkable.</summary>
    public const float SlopeTolerance = 0.01f;

    /// <summary>The upward speed that reaches <paramref name="height"/> against gravity of <paramref name="gravity"/> (positive, m/s²).</summary>
    public static float JumpVelocity(float height, float gravity) =>
        MathF.Sqrt(MathF.Max(height, 0f) * 2f * MathF.Max(gravity, 0f));

    /// <summary>The acceleration that brings <paramref name="current"/> to <paramref name="target"/> in one step,
    /// no longer than <paramref name="maxAcceleration"/>; zero for a step that is not positive.</summary>
    public static Vector3 MoveAcceleration(Vector3 current, Vector3 target, float maxAcceleration, float dt)
    {
        if (!(dt > 0f)) return Vector3.Zero;
        var a = (target - current) / dt;
        float cap = MathF.Max(maxAcceleration, 0f);
        float length = a.Length();
        if (length > cap) a = length > 0f ? a * (cap / length) : Vector3.Zero;
        return a;
    }

    /// <summary>Removes, in proportion to the tension, the part of the wanted motion that leads further away along
    /// the leash; motion towards the prop or across the leash stays.</summary>
    public static Vector3 ApplyLeash(Vector3 wanted, Vector3 away, float tension)
    {
        if (!(tension > 0f) || away.LengthSquared() < 1e-4f) return wanted;
        var dir = Vector3.Normalize(away);
        float d = Vector3.Dot(wanted, dir);
        if (d > 0f) wanted -= dir * (d * Math.Clamp(tension, 0f, 1f));
        return wanted;
    }

    /// <summary>The damped spring along the downward axis: positive pulls down (the body rides too high),
    /// negative pushes up; <paramref name="downwardVelocity"/> is positive while sinking.</summary>
    public static float SpringAcceleration(float groundDistance, float rideHeight, float downwardVelocity,
        float strength, float damper, float maxAcceleration)
    {
        float a = (groundDistance - rideHeight) * strength - downwardVelocity * damper;
        float cap = MathF.Max(maxAcceleration, 0f);
        return Math.Clamp(a, -cap, cap);
    }

    /// <summary>Whether ground with this normal can be stood on; a zero normal counts as flat.</summary>
    public static bool IsWalkable(Vector3 normal, float maxSlopeAngle) =>
        SlopeAngle(normal) <= maxSlopeAngle + SlopeTolerance;

    /// <summary>Degrees between the normal and up.</summary>
    public static float SlopeAngle(Vector3 normal)
    {
        float length = normal.Length();
        if (!(length > 1e-6f)) return 0f;
        float cos = Math.Clamp(normal.Y / length, -1f, 1f);
        // Computed in double: a float arccosine is too coarse near 45° to tell 45.02° from 45°.
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>The collider's height and centre height for a body of current height <paramref name="height"/>. The
    /// body's origin rides at half the standing height above the ground, so the capsule shrinks from the top and
    /// its bottom stays a step height above the ground.</summary>
    public static (float Height, float CenterY) CapsuleShape(float height, float standingHeight, float stepHeight,
        float radius)
    {
        float colliderHeight = MathF.Max(height - stepHeight, 2f * radius);
        float centerY = stepHeight - standingHeight / 2f + colliderHeight / 2f;
        return (colliderHeight, centerY);
    }

    /// <summary>The local scale and height of a unit capsule mesh standing on the ground at the body's height.</summary>
    public static (Vector3 Scale, float LocalY) VisualShape(float height, float standingHeight, float radius) =>
        (new Vector3(2f * radius, height / 2f, 2f * radius), height / 2f - standingHeight / 2f);
}
