using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;

namespace Zelvaran.Interaction;

/// <summary>What the server accepts of a pose a client reports for a prop or a hand: finite values, a rotation
/// that decodes to a unit length, a point not too far from the reporter's avatar, a speed within its limit.</summary>
public static class PropPoseRules
{
    /// <summary>How far from unit length a decoded rotation may be and still be renormalised.</summary>
    public const float RotationLengthTolerance = 0.02f;

    /// <summary>The point, or the point on the sphere of that radius round the anchor towards it when farther.</summary>
    public static Vector3 ClampNear(Vector3 point, Vector3 anchor, float maxDistance)
    {
        var offset = point - anchor;
        float distance = offset.Length();
        // A point so far off that its distance overflows is put at the anchor, never made a number it is not.
        if (!float.IsFinite(distance)) return MathEx.IsFinite(anchor) ? anchor : point;
        if (!(distance > maxDistance) || distance <= 1e-6f) return point;
        return anchor + offset / distance * maxDistance;
    }

    public static Vector3 ClampSpeed(Vector3 velocity, float maxSpeed)
    {
        float speed = velocity.Length();
        return speed > maxSpeed && speed > 0f ? velocity / speed * maxSpeed : velocity;
    }

    /// <summary>A unit rotation from the wire, or false when it is not finite or too far from unit length.</summary>
    public static bool TryUnitRotation(CompressedQuaternion compressed, out Quaternion rotation) =>
        TryUnitRotation(compressed.Decompress(), out rotation);

    public static bool TryUnitRotation(Quaternion q, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (!MathEx.IsFinite(q)) return false;
        float length = q.Length();
        if (MathF.Abs(length - 1f) > RotationLengthTolerance) return false;
        rotation = Quaternion.Normalize(q);
        return true;
    }
}
