namespace Zelvaran.Engine.Rendering;

/// <summary>What the windowed backend offers components that draw on demand; null when headless.</summary>
internal interface IRenderDevice
{
    void RenderCamera(Camera camera);
    bool Blit(Texture source, RenderTexture destination);
}

internal static class RenderDevice
{
    public static IRenderDevice? Current { get; set; }
}
