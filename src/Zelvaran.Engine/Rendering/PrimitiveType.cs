namespace Zelvaran.Engine.Rendering;

public enum PrimitiveType
{
    /// <summary>1 m cube centred on the origin.</summary>
    Cube,

    /// <summary>Sphere of diameter 1 m.</summary>
    Sphere,

    /// <summary>2 m tall, 1 m wide, along Y.</summary>
    Capsule,

    /// <summary>2 m tall, 1 m wide, along Y, with caps.</summary>
    Cylinder,

    /// <summary>1 m square in the XY plane, facing −Z (towards a camera that looks along +Z).</summary>
    Quad,

    /// <summary>10 m square in the XZ plane, facing up, 10 × 10 cells.</summary>
    Plane,
}
