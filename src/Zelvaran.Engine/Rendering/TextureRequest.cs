using StbImageSharp;
using Zelvaran.Engine.Audio;

namespace Zelvaran.Engine.Rendering;

/// <summary>A picture file being decoded in the background; a routine yields it to wait for the texture, which is
/// made on the main thread once the pixels are ready.</summary>
public sealed class TextureRequest : FileRequest<Texture2D>
{
    private TextureRequest(Task<Result> task, string name) : base(task.ContinueWith(t => Made(t, name), TaskScheduler.Default))
    {
    }

    /// <summary>The texture once done, or null when loading failed (see <see cref="FileRequest{TAsset}.Error"/>).</summary>
    public Texture2D? Texture => Asset;

    /// <summary>Starts reading a PNG or JPEG from a local path or a file:// address.</summary>
    internal static TextureRequest Start(string pathOrUri)
    {
        string? path = AudioDecoder.ToLocalPath(pathOrUri, out string? error);
        string name = path != null ? Path.GetFileNameWithoutExtension(path) : string.Empty;
        if (path == null) return new TextureRequest(Task.FromResult(new Result(null, 0, 0, error)), name);
        return new TextureRequest(Task.Run(() => Read(path)), name);
    }

    /// <summary>Blocks until the file is decoded (tests and tools that have no frame loop to wait in).</summary>
    internal TextureRequest Wait()
    {
        BlockUntilRead();
        return this;
    }

    private static Result Read(string path)
    {
        try
        {
            if (!File.Exists(path)) throw new FileNotFoundException("Could not find file '" + path + "'.", path);
            byte[]? data = CappedFile.TryReadBytes(path, CappedFile.PictureCap, out string? refused);
            if (data == null) return new Result(null, 0, 0, Path.GetFileName(path) + " пропущен: " + refused);
            if (data.Length == 0) return new Result(null, 0, 0, "пустой файл");
            if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8 && !Texture2D.JpegHeadersComplete(data))
                return new Result(null, 0, 0, "JPEG повреждён: заголовки обрываются");
            // The header's size is checked before decoding: a small file may declare a picture of gigabytes.
            ImageInfo? info;
            using (var stream = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(stream);
            if (info == null) return new Result(null, 0, 0, "не PNG и не JPEG");
            var i = info.Value;
            if (i.Width <= 0 || i.Height <= 0 || i.Width > Texture2D.MaxSize || i.Height > Texture2D.MaxSize)
                return new Result(null, 0, 0, "размер " + i.Width + "×" + i.Height + " не поддерживается");
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != i.Width || img.Height != i.Height)
                return new Result(null, 0, 0, "размер " + img.Width + "×" + img.Height + " не совпал с заголовком");
            return new Result(img.Data, img.Width, img.Height, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new Result(null, 0, 0, ex.GetType().Name + ": " + ex.Message);
        }
    }

    private static Func<(Texture2D?, string?)> Made(Task<Result> read, string name) =>
        read.IsCompletedSuccessfully
            ? () => Make(read.Result, name)
            : () => (null, read.Exception?.InnerException?.Message ?? "чтение прервано");

    private static (Texture2D?, string?) Make(Result r, string name)
    {
        if (r.Error != null) return (null, r.Error);
        var texture = new Texture2D(r.Width, r.Height, name);
        byte[] pixels = texture.RawPixels;
        int row = r.Width * 4;
        // Pictures are stored top row first; textures keep the bottom row first.
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(r.Rgba!, (r.Height - 1 - y) * row, pixels, y * row, row);
        texture.Apply();
        return (texture, null);
    }

    private sealed record Result(byte[]? Rgba, int Width, int Height, string? Error);
}
