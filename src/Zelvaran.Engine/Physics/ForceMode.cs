namespace Zelvaran.Engine.Physics3D;

/// <summary>How a force added to a body turns into motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (depends on mass).</summary>
    Force,

    /// <summary>m/s², spread over the next physics step (the same for any mass).</summary>
    Acceleration,

    /// <summary>N·s, applied at once (depends on mass).</summary>
    Impulse,

    /// <summary>m/s, applied at once (the same for any mass).</summary>
    VelocityChange,
}
