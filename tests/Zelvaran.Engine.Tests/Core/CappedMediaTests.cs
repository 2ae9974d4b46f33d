using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Audio;
using Zelvaran.Engine.Tests.Rendering;

namespace Zelvaran.Engine.Tests.Core;

/// <summary>Pictures and sounds are loaded from regular files within the cap of their kind, whoever asks.</summary>
public sealed class CappedMediaTests : EngineTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zvr-capped-media-").FullName;

    public override void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }

    private static byte[] Png() => TextureTests.Png(2, 2, (_, _) => ((byte)1, (byte)2, (byte)3, (byte)255));

    private static byte[] Wav() => WavWriter.Build([AudioTestKit.Sine(440f, 8000, 800)], 8000, WavWriter.Pcm, 16);

    /// <summary>The file at <paramref name="name"/>: the sample itself, the sample followed by empty space up to 1 MB
    /// past <paramref name="cap"/> (a sparse file, so nothing is written), or a link to /dev/zero.</summary>
    private string Put(string name, string what, byte[] sample, long cap)
    {
        string path = Path.Combine(_folder, name);
        if (what == "link to /dev/zero")
        {
            File.CreateSymbolicLink(path, "/dev/zero");
            return path;
        }
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write(sample);
        if (what == "over the cap") file.SetLength(cap + (1 << 20));
        return path;
    }

    // The kind, what the file is, and the error (null: it loads).
    [Theory]
    [InlineData("picture", "normal", null)]
    [InlineData("picture", "over the cap", "a.png пропущен: 33 МБ — больше предела 32 МБ")]
    [InlineData("picture", "link to /dev/zero", "a.png пропущен: не обычный файл, а системный; читаем лишь обычные файлы до предела 32 МБ")]
    [InlineData("sound", "normal", null)]
    [InlineData("sound", "over the cap", "a.wav пропущен: 65 МБ — больше предела 64 МБ")]
    [InlineData("sound", "link to /dev/zero", "a.wav пропущен: не обычный файл, а системный; читаем лишь обычные файлы до предела 64 МБ")]
    public void A_file_is_loaded_only_as_a_regular_file_within_its_cap(string kind, string what, string? error)
    {
        if (kind == "picture")
        {
            var request = Texture2D.LoadAsync(Put("a.png", what, Png(), CappedFile.PictureCap)).Wait();
            Assert.Equal(error, request.Error);
            Assert.Equal(error == null, request.Texture != null);
        }
        else
        {
            foreach (bool stream in new[] { false, true })
            {
                var request = AudioClip.LoadAsync(Put("a.wav", what, Wav(), CappedFile.SoundCap), AudioFileType.Wav, stream).Wait();
                Assert.Equal(error, request.Error);
                Assert.Equal(error == null, request.Clip != null);
                request.Clip?.Destroy();
                File.Delete(Path.Combine(_folder, "a.wav"));
            }
        }
    }
}
