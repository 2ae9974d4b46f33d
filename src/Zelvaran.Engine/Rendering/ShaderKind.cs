namespace Zelvaran.Engine.Rendering;

/// <summary>What the one forward shader does for a material: how it lights and how it blends.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient and the light pool; opaque.</summary>
    Lit,

    /// <summary>Colour × texture × vertex colour, no lighting; opaque.</summary>
    Unlit,

    /// <summary>Unlit, vertex-coloured, alpha-blended, both sides drawn.</summary>
    Sprite,

    /// <summary>Unlit, vertex-coloured, added onto what is behind, no depth writes.</summary>
    Additive,

    /// <summary>The sky around the camera, drawn behind everything.</summary>
    Sky,

    /// <summary>Unlit: shows a reflection texture projected onto the surface through a view-projection matrix.</summary>
    Mirror,
}
