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

/// <summary>A named set of drawing costs the player can choose. <see cref="RenderScale"/> (0.5 to 1) is the share
/// of the window's width and height at which the 3D scene is drawn before it is scaled up to the window; the
/// interface is always drawn at the window's own size.</summary>
public sealed record QualityPreset(string Name, int MaxLights, bool Antialiasing, float ParticleDensity, bool SunShadows,
    float RenderScale = 1f)
{
    public const float MinRenderScale = 0.5f;

    /// <summary>The render scale kept within 0.5 to 1 (a value that is no number draws at full size).</summary>
    public float SceneScale => float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, MinRenderScale, 1f) : 1f;
}
