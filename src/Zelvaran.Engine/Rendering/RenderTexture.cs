namespace Zelvaran.Engine.Rendering;

/// <summary>A colour and depth target on the GPU that a camera draws into and materials sample. Headless
/// it keeps its size and nothing else.</summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Name = name;
        _width = Math.Clamp(width, 1, Texture2D.MaxSize);
        _height = Math.Clamp(height, 1, Texture2D.MaxSize);
        FilterMode = FilterMode.Bilinear;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Changes the size; the GPU target is made again (its contents are lost).</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, 1, Texture2D.MaxSize);
        height = Math.Clamp(height, 1, Texture2D.MaxSize);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Asks for the target to be cleared to the colour before its next use.</summary>
    public void Clear(Color color)
    {
        PendingClear = color;
    }

    internal Color? PendingClear { get; set; }
}
