using StbImageSharp;

namespace Zelvaran.Engine.Rendering;

/// <summary>An RGBA texture whose pixels live on the CPU (bottom row first, 8 bits a channel) and reach the
/// GPU after <see cref="Apply"/>. Decoding pictures works in batch mode too.</summary>
public sealed class Texture2D : Texture
{
    public const int MaxSize = 8192;

    private byte[] _pixels;
    private int _width;
    private int _height;

    public Texture2D(int width, int height, string name = "Texture2D")
    {
        Name = name;
        _width = Math.Clamp(width, 1, MaxSize);
        _height = Math.Clamp(height, 1, MaxSize);
        _pixels = new byte[_width * _height * 4];
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>The raw RGBA bytes, bottom row first; call <see cref="Apply"/> after writing them.</summary>
    public byte[] RawPixels => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * _width + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets every pixel from a row-major list, bottom row first; a list of the wrong size is refused.</summary>
    public bool SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _width * _height)
        {
            Log.Error("[Render] Texture " + Name + ": " + colors.Length + " colours for " + _width + "×" + _height + ".");
            return false;
        }
        for (int i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            _pixels[i * 4] = r;
            _pixels[i * 4 + 1] = g;
            _pixels[i * 4 + 2] = b;
            _pixels[i * 4 + 3] = a;
        }
        return true;
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>Sends the pixels to the GPU at the next draw.</summary>
    public void Apply() => Version++;

    public void Resize(int width, int height)
    {
        _width = Math.Clamp(width, 1, MaxSize);
        _height = Math.Clamp(height, 1, MaxSize);
        _pixels = new byte[_width * _height * 4];
        Version++;
    }

    /// <summary>Decodes a PNG or JPEG into this texture, taking the picture's size. A damaged or unknown
    /// file leaves the texture as it was and returns false.</summary>
    public bool LoadImage(byte[]? data)
    {
        if (data == null || data.Length == 0) return false;
        if (IsJpeg(data) && !JpegHeadersComplete(data))
        {
            Log.Warning("[Render] Картинка JPEG повреждена: заголовки обрываются.");
            return false;
        }
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException
                                       or NullReferenceException or OverflowException or InvalidDataException)
        {
            Log.Warning("[Render] Картинка не читается: " + ex.Message);
            return false;
        }
        if (img.Width <= 0 || img.Height <= 0 || img.Width > MaxSize || img.Height > MaxSize)
        {
            Log.Warning("[Render] Картинка " + img.Width + "×" + img.Height + " не поддерживается.");
            return false;
        }
        _width = img.Width;
        _height = img.Height;
        _pixels = new byte[_width * _height * 4];
        int row = _width * 4;
        // Pictures are stored top row first; textures keep the bottom row first.
        for (int y = 0; y < _height; y++)
            Buffer.BlockCopy(img.Data, (_height - 1 - y) * row, _pixels, y * row, row);
        Version++;
        return true;
    }

    private static bool IsJpeg(byte[] d) => d.Length >= 2 && d[0] == 0xFF && d[1] == 0xD8;

    /// <summary>Walks a JPEG's marker segments up to the start of the picture data. The decoder loops for
    /// ever on a file cut off inside its headers, so such a file is refused before it gets there.</summary>
    internal static bool JpegHeadersComplete(byte[] d)
    {
        int i = 2;
        bool frame = false;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) return false;
            byte marker = d[i + 1];
            if (marker == 0xFF)
            {
                i++; // fill byte
                continue;
            }
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01)
            {
                i += 2;
                continue;
            }
            if (marker == 0xD9) return false; // the end before any picture data
            int length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2 || i + 2 + length > d.Length) return false;
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC) frame = true;
            if (marker == 0xDA) return frame && i + 2 + length < d.Length;
            i += 2 + length;
        }
        return false;
    }

    /// <summary>Decodes a PNG or JPEG file (a local path or a file:// address) off the main thread.</summary>
    public static TextureRequest LoadAsync(string pathOrUri) => TextureRequest.Start(pathOrUri);

    /// <summary>A new texture from a PNG or JPEG file's bytes, or null when they do not decode.</summary>
    public static Texture2D? FromImage(byte[]? data, string name = "Image")
    {
        var t = new Texture2D(1, 1, name);
        return t.LoadImage(data) ? t : null;
    }
}
