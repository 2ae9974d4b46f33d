namespace Zelvaran.Engine.Physics3D;

/// <summary>Surface properties of a collider. The solver uses one friction coefficient per contact: the
/// combined dynamic friction; the static value is kept for callers that read it.</summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.6f;

    private float _dynamicFriction = DefaultFriction;
    private float _staticFriction = DefaultFriction;
    private float _bounciness;

    public PhysicsMaterial(string name = "Material") => Name = name ?? "Material";

    public string Name { get; set; }

    public float DynamicFriction
    {
        get => _dynamicFriction;
        set { _dynamicFriction = Sanitize(value, 0f, float.MaxValue, DefaultFriction); Version++; }
    }

    public float StaticFriction
    {
        get => _staticFriction;
        set { _staticFriction = Sanitize(value, 0f, float.MaxValue, DefaultFriction); Version++; }
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Sanitize(value, 0f, 1f, 0f); Version++; }
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    internal int Version { get; private set; }

    /// <summary>The material of colliders that were given none.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    public static float Combine(float a, PhysicsMaterialCombine ruleA, float b, PhysicsMaterialCombine ruleB)
    {
        var rule = (PhysicsMaterialCombine)Math.Max((int)ruleA, (int)ruleB);
        return rule switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    private static float Sanitize(float v, float min, float max, float fallback) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
