using System.Numerics;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

/// <summary>Conversions between our maths types and the solver's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>A rotation the solver can take: finite and not zero.</summary>
    public static bool IsUsableRotation(Quaternion q) => MathEx.IsFinite(q) && q.LengthSquared() > 1e-12f;

    /// <summary>A scale safe for shape sizes: finite, sign dropped, never quite zero.</summary>
    public static Vector3 SafeScale(Vector3 s) => new(SafeAxis(s.X), SafeAxis(s.Y), SafeAxis(s.Z));

    private static float SafeAxis(float a) => float.IsFinite(a) ? MathF.Max(MathF.Abs(a), 1e-4f) : 1f;
}
