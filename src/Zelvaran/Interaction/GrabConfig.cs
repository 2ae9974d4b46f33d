/*
 * Stores the tuning and sanitizes the values that have a backing field as they are written; the
 * auto-properties keep whatever they are given.
 */
namespace Zelvaran.Interaction;

/// <summary>Tuning of a hand: where it holds, how stiffly, how far a load may lag, how hard it throws and how
/// much a load slows its carrier.</summary>
public sealed class GrabConfig
{
    private float _holdDistance = 1.4f;
    private float _breakDistance = 1.5f;
    private float _sharedBreakDistance = 2.2f;
    private float _minSpeedMultiplier = 0.45f;
    private float _tetherMinMultiplier = 0.1f;
    private float _heavyMass = 40f;

    public float HoldDistance { get => _holdDistance; set => _holdDistance = AtLeast(value, 0.3f); }
    public float HoldHeightOffset { get; set; } = -0.3f;
    public float HoldSpring { get; set; } = 1500f;
    public float HoldDamper { get; set; } = 150f;
    public float MaxHoldForce { get; set; } = 450f;
    public float RotationSpring { get; set; } = 30f;
    public float RotationDamper { get; set; } = 3f;
    public float HeldAngularDamping { get; set; } = 3f;
    public float BreakDistance { get => _breakDistance; set => _breakDistance = AtLeast(value, 0.1f); }

    /// <summary>Reads as the larger of itself and <see cref="BreakDistance"/>.</summary>
    public float SharedBreakDistance
    {
        // Resolved on reading, so the order of setting the two does not matter. With 2.2 stored, a
        // BreakDistance of 3 makes this read 3, and lowering that to 1.5 brings 2.2 back.
        get => MathF.Max(_sharedBreakDistance, _breakDistance);
        set => _sharedBreakDistance = AtLeast(value, 0.1f);
    }

    public float ThrowImpulse { get; set; } = 60f;
    public float MaxThrowSpeed { get; set; } = 18f;
    public float SelfCollisionDelay { get; set; } = 0.4f;
    public float HeavyMass { get => _heavyMass; set => _heavyMass = AtLeast(value, 0.1f); }

    public float MinSpeedMultiplier
    {
        get => _minSpeedMultiplier;
        // A non-finite value becomes 1, meaning no slowdown, rather than the lower bound.
        set => _minSpeedMultiplier = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f;
    }

    public float TetherStartLag { get; set; } = 0.4f;
    public float TetherFullLag { get; set; } = 0.9f;

    public float TetherMinMultiplier
    {
        get => _tetherMinMultiplier;
        // Unlike MinSpeedMultiplier, this may go down to 0.
        set => _tetherMinMultiplier = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>
    /// NaN and both infinities give the minimum, not the default: a HoldDistance of positive
    /// infinity is stored as 0.3.
    /// </summary>
    private static float AtLeast(float value, float min) => float.IsFinite(value) ? MathF.Max(min, value) : min;
}
