namespace Zelvaran.Engine.Rendering;

public enum ParticleShape
{
    Point,

    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,

    /// <summary>From a disc along the object's forward, spreading by the cone angle.</summary>
    Cone,

    /// <summary>From inside a box, along the object's forward.</summary>
    Box,
}

public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>A number of particles emitted at once, at a time into each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
