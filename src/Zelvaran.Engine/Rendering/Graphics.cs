namespace Zelvaran.Engine.Rendering;

/// <summary>Drawing outside cameras: copying a texture, scaled, into a render texture. Headless it does nothing.</summary>
public static class Graphics
{
    /// <summary>Draws the source over the whole of the destination (stretched); false when nothing was drawn.</summary>
    public static bool Blit(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (EngineLoop.IsHeadless || RenderDevice.Current == null || source.IsDestroyed || destination.IsDestroyed) return false;
        return RenderDevice.Current.Blit(source, destination);
    }
}
