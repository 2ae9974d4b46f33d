namespace Zelvaran.Engine.Physics3D;

/// <summary>How hard the simulation tries not to let a fast body pass through others.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the poses of each step only.</summary>
    Discrete,

    /// <summary>Contacts are also searched along the motion of the step (fast props, thrown objects).</summary>
    Continuous,
}
