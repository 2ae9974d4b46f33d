namespace Zelvaran.Engine.Rendering;

/// <summary>The pixels of a render texture as they arrived from the GPU: 8-bit RGBA, row by row from the
/// bottom, or nothing when the read failed.</summary>
public sealed class GpuReadbackResult
{
    internal GpuReadbackResult(RenderTexture source, byte[]? data, int width, int height)
    {
        Source = source;
        Data = data ?? Array.Empty<byte>();
        Width = width;
        Height = height;
        HasError = data == null;
    }

    public RenderTexture Source { get; }
    public bool HasError { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Data { get; }
}

/// <summary>Reads render textures back to the CPU without waiting: the answer comes on the main thread at
/// the next frame. Only a window has a GPU to read; headless <see cref="IsSupported"/> is false.</summary>
public static class GpuReadback
{
    private static readonly List<(RenderTexture Texture, Action<GpuReadbackResult> Done)> Pending = new();

    public static bool IsSupported => !EngineLoop.IsHeadless && RenderDevice.Current != null;

    /// <summary>Asks for the pixels; false (and no callback) when read-back is not possible here.</summary>
    public static bool Request(RenderTexture texture, Action<GpuReadbackResult> done)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(done);
        if (!IsSupported || texture.IsDestroyed) return false;
        Pending.Add((texture, done));
        return true;
    }

    public static int PendingCount => Pending.Count;

    /// <summary>Answers what was asked before this frame (the windowed backend calls it between frames).</summary>
    internal static void Complete(Func<RenderTexture, Texture2D?> read)
    {
        if (Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var (tex, done) in batch)
        {
            GpuReadbackResult result;
            try
            {
                var pixels = tex.IsDestroyed ? null : read(tex);
                result = new GpuReadbackResult(tex, pixels?.RawPixels, pixels?.Width ?? 0, pixels?.Height ?? 0);
            }
            catch (Exception ex)
            {
                Log.Warning("[Render] Чтение текстуры не удалось: " + ex.Message);
                result = new GpuReadbackResult(tex, null, 0, 0);
            }
            try
            {
                done(result);
            }
            catch (Exception ex)
            {
                Log.Write("[Render] Read-back callback: " + ex.Message, LogKind.Exception, ex.StackTrace ?? "");
            }
        }
    }

    internal static void Clear() => Pending.Clear();
}
