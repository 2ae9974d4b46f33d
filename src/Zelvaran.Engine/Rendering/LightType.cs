namespace Zelvaran.Engine.Rendering;

public enum LightType
{
    /// <summary>A sun: parallel light along the object's forward.</summary>
    Directional,
    Point,

    /// <summary>A cone along the object's forward.</summary>
    Spot,
}
