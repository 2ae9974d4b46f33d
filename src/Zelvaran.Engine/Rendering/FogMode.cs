namespace Zelvaran.Engine.Rendering;

public enum FogMode
{
    /// <summary>Fades from the start distance to the end distance.</summary>
    Linear,

    /// <summary>Visibility e^−(density·distance)².</summary>
    ExponentialSquared,
}
