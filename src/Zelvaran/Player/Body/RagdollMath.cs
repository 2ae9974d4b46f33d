using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The rag doll's rules, free of scene objects.</summary>
public static class RagdollMath
{
    /// <summary>The velocity change of an impulse on a body of the mass; a horizontal push weaker than the least
    /// shove speed is raised to it, so light hits still move a heavy avatar visibly. The vertical part is kept.</summary>
    public static Vector3 ShoveVelocity(Vector3 impulse, float mass, float minSpeed)
    {
        var v = mass > 0f ? impulse / mass : Vector3.Zero;
        var h = new Vector3(v.X, 0f, v.Z);
        float b = h.Length();
        if (b > 0.0001f && b < minSpeed) return v + h / b * (minSpeed - b);
        return v;
    }

    /// <summary>Whether a fallen body may rise: out of time, or lain long enough and come to rest.</summary>
    public static bool ShouldGetUp(float timeInRagdoll, float minTime, float maxTime, float pelvisSpeed, float settleSpeed) =>
        timeInRagdoll >= maxTime || (timeInRagdoll >= minTime && pelvisSpeed <= settleSpeed);

    /// <summary>Whether the fall speed (the lowest vertical velocity in the air) was greater than the hard landing speed.</summary>
    public static bool IsHardLanding(float lowestAirVelocityY, float hardLandingSpeed) => hardLandingSpeed < -lowestAirVelocityY;

    /// <summary>Weight of the animation against the lying pose: a smoothstep over the blend time.</summary>
    public static float GetUpBlendWeight(float elapsed, float blendTime)
    {
        if (blendTime <= 0f) return 1f;
        float x = Math.Clamp(elapsed / blendTime, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
