/*
 * Loads pictures through Texture2D.LoadAsync and blocks on Wait, then checks that a request ends
 * with either a texture or an error text. Inputs are written by Put into a temporary folder that
 * belongs to the test instance and is deleted in Dispose; the PNG bytes come from
 * TextureTests.Png.
 */
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Rendering;

public class TextureRequestTests : EngineTest
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so runs side by side cannot overwrite or
    /// delete each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zvr-texreq-" + Guid.NewGuid().ToString("N"));

    public TextureRequestTests() => Directory.CreateDirectory(_folder);

    public override void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    private string Put(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void AFileDecodesInTheBackgroundWithTheBottomRowFirst()
    {
        byte[] png = TextureTests.Png(4, 2, (_, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));
        string path = Put("two rows.png", png);
        // The space in the name becomes %20 in the URI, so the load succeeds only if the address
        // is unescaped back to a path.
        var request = Texture2D.LoadAsync(new Uri(path).AbsoluteUri).Wait();
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        var texture = request.Texture!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal("two rows", texture.Name);
        Assert.Equal(255, texture.RawPixels[2]); // bottom row: the file's second row, blue
        // One row is 4 pixels of 4 bytes, so index 16 is the first byte of the second row.
        Assert.Equal(255, texture.RawPixels[4 * 4]); // top row: red
        Assert.False(request.KeepWaiting);
    }

    [Fact]
    public void AHeaderOverTheSizeLimitIsRefusedWithoutDecoding()
    {
        byte[] png = TextureTests.Png(2, 2, (_, _) => ((byte)1, (byte)2, (byte)3, (byte)255));
        // The width sits at byte 16, after the 8-byte signature and the chunk's length and type;
        // 0x7530 is 30000. The checksum is left stale, and the expected error still names the
        // size.
        png[16] = 0; png[17] = 0; png[18] = 0x75; png[19] = 0x30; // width 30000
        var request = Texture2D.LoadAsync(Put("huge.png", png)).Wait();
        Assert.Null(request.Texture);
        Assert.Equal("размер 30000×2 не поддерживается", request.Error);
    }

    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("", "пустой путь")]
    [InlineData("http://example.invalid/a.png", "поддерживаются только локальные файлы: http://example.invalid/a.png")]
    public void BadAddressesFail(string name, string? error)
    {
        // Attribute arguments must be constants, so the missing file's name is joined to the
        // folder here.
        string address = name == "missing.png" ? Path.Combine(_folder, name) : name;
        var request = Texture2D.LoadAsync(address).Wait();
        Assert.Null(request.Texture);
        // A null expectation means only the exception type is compared, since the rest of the
        // message is the runtime's own text.
        if (error != null) Assert.Equal(error, request.Error);
        else Assert.StartsWith("FileNotFoundException: ", request.Error);
    }

    [Fact]
    public void NotAPictureFails()
    {
        var request = Texture2D.LoadAsync(Put("text.png", "hello, not a picture"u8.ToArray())).Wait();
        Assert.Null(request.Texture);
        Assert.Equal("не PNG и не JPEG", request.Error);
    }
}
