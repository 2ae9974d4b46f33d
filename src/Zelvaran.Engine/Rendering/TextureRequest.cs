using StbImageSharp;

namespace Zelvaran.Engine.Rendering;

/// <summary>A picture file being decoded in the background; a routine yields it to wait for the texture, which is
/// made on the main thread once the pixels are ready.</summary>
public sealed class TextureRequest : WaitInstruction
{
    private readonly Task<Result> _task;
    private readonly string _name;
    private Texture2D? _texture;
    private string? _error;
    private bool _finished;

    private TextureRequest(Task<Result> task, string name)
    {
        _task = task;
        _name = name;
    }

    public bool IsDone
    {
        get
        {
            if (!_finished && _task.IsCompleted) Finish();
            return _finished;
        }
    }

    /// <summary>The texture once done, or null when loading failed (see <see cref="Error"/>).</summary>
    public Texture2D? Texture => IsDone ? _texture : null;

    /// <summary>Why loading failed, or null.</summary>
    public string? Error => IsDone ? _error : null;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Starts reading a PNG or JPEG from a local path or a file:// address.</summary>
    internal static TextureRequest Start(string pathOrUri)
    {
        string? path = ToLocalPath(pathOrUri, out string? error);
        string name = path != null ? Path.GetFileNameWithoutExtension(path) : string.Empty;
        if (path == null) return new TextureRequest(Task.FromResult(new Result(null, 0, 0, error)), name);
        return new TextureRequest(Task.Run(() => Read(path)), name);
    }

    /// <summary>Blocks until the file is decoded (tests and tools that have no frame loop to wait in).</summary>
    internal TextureRequest Wait()
    {
        ((IAsyncResult)_task).AsyncWaitHandle.WaitOne();
        return this;
    }

    private static string? ToLocalPath(string? pathOrUri, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(pathOrUri))
        {
            error = "пустой путь";
            return null;
        }
        if (!pathOrUri.Contains("://", StringComparison.Ordinal)) return pathOrUri;
        if (Uri.TryCreate(pathOrUri, UriKind.Absolute, out var uri) && uri.IsFile) return uri.LocalPath;
        error = "поддерживаются только локальные файлы: " + pathOrUri;
        return null;
    }

    private static Result Read(string path)
    {
        try
        {
            byte[] data = File.ReadAllBytes(path);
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

    private void Finish()
    {
        _finished = true;
        if (!_task.IsCompletedSuccessfully)
        {
            _error = _task.Exception?.InnerException?.Message ?? "чтение прервано";
            return;
        }
        var r = _task.Result;
        _error = r.Error;
        if (r.Error != null) return;
        var texture = new Texture2D(r.Width, r.Height, _name);
        byte[] pixels = texture.RawPixels;
        int row = r.Width * 4;
        // Pictures are stored top row first; textures keep the bottom row first.
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(r.Rgba!, (r.Height - 1 - y) * row, pixels, y * row, row);
        texture.Apply();
        _texture = texture;
    }

    private sealed record Result(byte[]? Rgba, int Width, int Height, string? Error);
}
