namespace Zelvaran.Engine.Rendering;

/// <summary>A screen size in pixels and its refresh rate (0 when unknown).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 0)
{
    public override string ToString() => Width + "×" + Height;
}

public enum FullScreenMode
{
    Windowed,

    /// <summary>A borderless window covering the display.</summary>
    FullScreenWindow,
}

/// <summary>A named set of drawing costs the player can choose.</summary>
public sealed record QualityPreset(string Name, int MaxLights, bool Antialiasing, float ParticleDensity, bool SunShadows);
