using System.Numerics;

namespace Zelvaran.Interaction;

/// <summary>The push a moving prop gives what it strikes.</summary>
public static class ImpactMath
{
    /// <summary>The prop's whole momentum turned towards the target, or zero when it was not moving towards it.</summary>
    public static Vector3 ImpactImpulse(Vector3 velocityBeforeHit, float mass, Vector3 toTarget)
    {
        float length = toTarget.Length();
        if (mass <= 0f || !(length > 1e-5f) || !float.IsFinite(length)) return Vector3.Zero;
        var direction = toTarget / length;
        if (!(Vector3.Dot(velocityBeforeHit, direction) > 0f)) return Vector3.Zero;
        return direction * (velocityBeforeHit.Length() * mass);
    }
}
