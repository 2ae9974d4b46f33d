/*
 * Builds the geometry of a physics query and computes its axis-aligned bounds. The static
 * factories are the way to a filled-in shape: they fold negative sizes to positive and reduce each
 * kind to a centre, a rotation and the sizes it uses, leaving the rest zero. Bad input is not
 * refused here but carried into the fields, so IsValid has to be read before the shape or its
 * Bounds is relied on.
 */
using System.Numerics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>The shape a sweep or overlap query moves or tests: a sphere, a capsule or a turned box.</summary>
internal readonly struct QueryShape
{
    public enum ShapeKind { Sphere, Capsule, Box }

    private QueryShape(ShapeKind kind, Vector3 center, Quaternion rotation, float radius, float halfLength,
        Vector3 halfExtents)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        Radius = radius;
        HalfLength = halfLength;
        HalfExtents = halfExtents;
    }

    public ShapeKind Kind { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public float Radius { get; }
    public float HalfLength { get; }
    public Vector3 HalfExtents { get; }

    public bool IsValid =>
        MathEx.IsFinite(Center) && JitterConvert.IsUsableRotation(Rotation) && float.IsFinite(Radius) &&
        float.IsFinite(HalfLength) && MathEx.IsFinite(HalfExtents) && Radius >= 0f;

    public static QueryShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Quaternion.Identity, MathF.Abs(radius), 0f, Vector3.Zero);

    /// <summary>
    /// The capsule lies along its local Y axis, and HalfLength runs from the centre to an end
    /// sphere's centre, caps excluded. Points (0,0,0) and (4,0,0) give centre (2,0,0), half length
    /// 2 and a quarter turn taking Y to X.
    /// </summary>
    public static QueryShape Capsule(Vector3 point1, Vector3 point2, float radius)
    {
        var axis = point2 - point1;
        float len = axis.Length();
        var rot = Quaternion.Identity;
        // Coinciding points have no direction to divide out, so the rotation stays identity and
        // the capsule acts as a sphere.
        if (len > 1e-6f && float.IsFinite(len))
        {
            var dir = axis / len;
            float dot = Vector3.Dot(Vector3.UnitY, dir);
            // Pointing straight down, the cross product below shrinks towards zero and cannot be
            // normalized, so a half turn about X is used.
            if (dot < -0.999999f) rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            else if (dot < 0.999999f)
                rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(
                    Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.Acos(Math.Clamp(dot, -1f, 1f))));
        }
        return new QueryShape(ShapeKind.Capsule, (point1 + point2) * 0.5f, rot, MathF.Abs(radius), len * 0.5f,
            Vector3.Zero);
    }

    /// <summary>
    /// An unusable rotation is stored unchanged so that IsValid can still reject it.
    /// </summary>
    public static QueryShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new(ShapeKind.Box, center, JitterConvert.IsUsableRotation(rotation) ? Quaternion.Normalize(rotation) : rotation,
            0f, 0f, Vector3.Abs(halfExtents));

    /// <summary>The axis-aligned box around the shape.</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        Vector3 e;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                e = new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                var a = Vector3.Transform(Vector3.UnitY, Rotation) * HalfLength;
                e = Vector3.Abs(a) + new Vector3(Radius);
                break;
            default:
                // The matrix rows are the box's turned axes, so each world extent sums one
                // column's absolute values times the half extents. Half extents (1,2,3) turned 90
                // degrees about Z give (2,1,3).
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                e = new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                break;
        }
        min = Center - e;
        max = Center + e;
    }
}
