namespace Zelvaran.Engine.Physics3D;

/// <summary>A spring that pulls a joint towards its target: stiffness (N/m, or N·m/rad for turning), damping
/// (N·s/m, or N·m·s/rad) and the greatest force it may use (N or N·m; infinity for no limit).</summary>
public readonly record struct JointDrive(float Spring, float Damper, float MaximumForce = float.PositiveInfinity)
{
    public bool IsActive => Spring > 0f || Damper > 0f;

    internal JointDrive Sanitized() => new(Clean(Spring), Clean(Damper),
        float.IsNaN(MaximumForce) ? 0f : MathF.Max(0f, MaximumForce));

    private static float Clean(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;
}
