using System.Numerics;

namespace Zelvaran.Player;

/// <summary>The visible shove: a wind-up, the contact a fixed fraction in, a held contact pose, and the arm and
/// body targets that show it.</summary>
public sealed class ShoveAnimationConfig
{
    public float Seconds { get; set; } = 0.64f;
    public float PrepareFraction { get; set; } = 0.16f;
    public float RawContactFraction { get; set; } = 0.28f;
    public float RawHoldFraction { get; set; } = 0.38f;
    public ArmPose Prepare { get; set; } = new(0.22f, -0.28f, -0.035f, -13f, 0f, -12f);
    public ArmPose Contact { get; set; } = new(0.19f, -0.22f, 0.14f, -4f, 0f, 0f);
    public Vector3 WristEuler { get; set; } = new(-75f, 0f, 0f);
    public Vector3 ViewWrist { get; set; } = new(0f, 0f, 0.38f);
    public float ViewHandScale { get; set; } = 0.85f;
    public Vector3 BodyPrepare { get; set; } = new(0.23f, 1.27f, 0.19f);
    public Vector3 BodyContact { get; set; } = new(0.23f, 1.34f, 0.49f);
    public Vector3 ElbowPole { get; set; } = new(0.55f, 1.05f, 0.02f);
    public float BodyLean { get; set; } = 8f;

    /// <summary>The contact comes after the wind-up, however the fractions are set.</summary>
    public float ContactFraction => MathF.Max(RawContactFraction, PrepareFraction + 0.01f);

    public float HoldFraction => MathF.Max(RawHoldFraction, ContactFraction);

    public float ContactSeconds => Seconds * ContactFraction;

    /// <summary>Blend weights of the two arm poses at a fraction of the gesture.</summary>
    public void Weights(float t, out float prepare, out float contact)
    {
        t = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f);
        if (t < PrepareFraction)
        {
            prepare = Smooth(t / PrepareFraction);
            contact = 0f;
            return;
        }
        if (t < ContactFraction)
        {
            contact = Smooth((t - PrepareFraction) / (ContactFraction - PrepareFraction));
            prepare = 1f - contact;
            return;
        }
        prepare = 0f;
        contact = HoldFraction >= 1f ? 1f : 1f - Smooth((t - HoldFraction) / (1f - HoldFraction));
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
