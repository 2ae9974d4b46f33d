/*
 * Checks decoding of PNG and JPEG bytes into Texture2D, the refusal of damaged input, and the size
 * and version rules of textures and render textures. PNG input is assembled in memory: Png
 * compresses the rows and passes each part to Chunk, which adds a length and a checksum using BE
 * and Crc32. Files store the top row first while the texture's y = 0 is the bottom row, so
 * expected pixels are flipped vertically. A second class covers read-back and blitting when there
 * is no window.
 */
using System.IO.Compression;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class TextureTests : EngineTest
{
    /// <summary>A minimal RGBA PNG (no filtering) written here, so the test needs no image files.</summary>
    internal static byte[] Png(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each row starts with a filter byte; 0 means the pixels follow unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write(new[] { r, g, b, a });
            }
        }
        var z = new MemoryStream();
        // The stream must be closed before z is read, because closing writes the last compressed
        // data and the checksum. leaveOpen keeps z itself usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, w);
        BE(ihdr, 4, h);
        // 8 bits per channel and colour type 6, which is RGBA. The last three bytes stay 0:
        // standard compression and filtering, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes v with its highest byte first, as PNG requires: 30000 becomes 0, 0, 0x75, 0x30.
    /// </summary>
    private static void BE(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data together. An empty
    /// IEND chunk is therefore 12 bytes: a zero length, the type and its checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BE(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Bit-by-bit CRC-32 as PNG uses it, starting from all ones and inverted at the end. For the
    /// four bytes of IEND it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void PngDecodesToTheFilesSizeWithTheBottomRowFirst()
    {
        // Top row red, the rest blue, 5 × 3.
        var data = Png(5, 3, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));
        var t = Texture2D.FromImage(data)!;
        Assert.Equal(5, t.Width);
        Assert.Equal(3, t.Height);
        // File row 0 of 3 ends up at y = 2. The blue pixel's alpha of 128 shows below that
        // transparency survives decoding.
        Assert.Equal(Color.Red, t.GetPixel(2, 2));
        Assert.Equal(Color.FromBytes(0, 0, 255, 128), t.GetPixel(0, 0));
    }

    [Fact]
    public void JpegDecodesToTheFilesSize()
    {
        // Written by the image library's encoder on the CPU: 32 × 16, top half red, bottom half blue.
        var img = Raylib_cs.Raylib.GenImageColor(32, 16, Raylib_cs.Color.Red);
        Raylib_cs.Raylib.ImageDrawRectangle(ref img, 0, 8, 32, 8, Raylib_cs.Color.Blue);
        string path = Path.Combine(Path.GetTempPath(), "zvr-render-" + Guid.NewGuid().ToString("N") + ".jpg");
        try
        {
            Assert.True((bool)Raylib_cs.Raylib.ExportImage(img, path));
            var t = Texture2D.FromImage(File.ReadAllBytes(path))!;
            Assert.Equal((32, 16), (t.Width, t.Height));
            // Lossy: the top rows are clearly red and the bottom ones clearly blue.
            var top = t.GetPixel(16, 14);
            // y = 14 is file row 1 and y = 1 is file row 14, both well away from the colour edge
            // at row 8.
            var bottom = t.GetPixel(16, 1);
            Assert.True(top.R > 0.8f && top.B < 0.25f, "top " + top.ToHex());
            Assert.True(bottom.B > 0.8f && bottom.R < 0.25f, "bottom " + bottom.ToHex());
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(img);
            File.Delete(path);
        }
    }

    /// <summary>
    /// The rows are empty input, a PNG that stops just after its signature, two JPEGs without any
    /// picture data, and bytes of neither format.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 })] // cut off in its headers: the decoder would hang
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 4, 8, 0, 0xFF, 0xD9 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void DamagedPicturesLeaveTheTextureAsItWas(byte[] data)
    {
        var t = new Texture2D(2, 2);
        t.Fill(Color.Green);
        // Read after Fill, so that any later difference can only come from LoadImage.
        int version = t.Version;
        Assert.False(t.LoadImage(data));
        Assert.Equal(2, t.Width);
        Assert.Equal(Color.Green, t.GetPixel(1, 1));
        Assert.Equal(version, t.Version);
        Assert.Null(Texture2D.FromImage(data));
    }

    /// <summary>
    /// A segment's length includes its own two bytes, so 0, 4, 1, 2 is a whole segment. The first
    /// row is complete because one byte, 9, follows the scan header; in the third, a length of 40
    /// runs past the end.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 4, 1, 2, 0xFF, 0xDA, 0, 2, 9 }, true)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 2, 9 }, false)] // picture data before any frame header
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 40, 1, 2 }, false)] // a segment longer than the file
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 4, 1, 2, 0xFF, 0xDA, 0, 2 }, false)] // nothing after the scan header
    public void JpegHeaderWalkFindsCutOffFiles(byte[] data, bool complete) =>
        Assert.Equal(complete, Texture2D.JpegHeadersComplete(data));

    [Fact]
    public void PixelsOutsideAreIgnoredAndSizesClamped()
    {
        var t = new Texture2D(0, 100000);
        Assert.Equal(1, t.Width);
        Assert.Equal(Texture2D.MaxSize, t.Height);
        var s = new Texture2D(2, 2);
        s.SetPixel(5, 5, Color.Red);
        s.SetPixel(-1, 0, Color.Red);
        // These are the pixels the two writes would hit if coordinates were clamped to the edge,
        // so they must still be clear.
        Assert.All(new[] { s.GetPixel(0, 0), s.GetPixel(1, 1) }, c => Assert.Equal(Color.Clear, c));
        // A 2 × 2 texture needs four colours; an array of three is refused.
        Assert.False(s.SetPixels(new Color[3]));
    }

    [Fact]
    public void RenderTextureResizeChangesItsVersionOnlyWhenTheSizeChanges()
    {
        var rt = new RenderTexture(64, 32);
        int v = rt.Version;
        rt.Resize(64, 32);
        Assert.Equal(v, rt.Version);
        // The height of 0 is raised to 1, as in the Texture2D constructor.
        rt.Resize(128, 0);
        Assert.Equal((128, 1), (rt.Width, rt.Height));
        Assert.NotEqual(v, rt.Version);
    }
}

/// <summary>
/// Without a window, GPU requests report false instead of throwing, so callers can test the result.
/// </summary>
public class HeadlessReadbackTests : EngineTest
{
    [Fact]
    public void HeadlessThereIsNoReadBackAndBlitDrawsNothing()
    {
        var rt = new RenderTexture(16, 16);
        bool called = false;
        Assert.False(GpuReadback.IsSupported);
        Assert.False(GpuReadback.Request(rt, _ => called = true));
        Assert.False(Graphics.Blit(new Texture2D(4, 4), rt));
        // Gives a postponed callback the chance to run before the check that it never did.
        EngineLoop.Step(0.02f);
        Assert.False(called);
    }
}
