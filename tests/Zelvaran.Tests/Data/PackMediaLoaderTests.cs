/*
 * Checks how a pack's pictures and sounds are resolved, vetted and loaded, using small files built
 * in memory and written to a real pack folder. The constructor makes that folder, Put writes files
 * into it, and Png, PngDeclaring, Jpeg, Wav and SilentWav supply bytes that reach a chosen rule.
 * Path and check tests call PackMediaLoader directly and compare the refusal text, where null
 * means the file may be loaded. Loading tests go through Load, which starts a coroutine, has Run
 * step it to the end by hand, and returns what the callback received and how often it was called.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using Zelvaran.ContentGen;
using Zelvaran.Data;
using Zelvaran.Engine;
using Zelvaran.Engine.Audio;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Tests.Data;

public class PackMediaLoaderTests : GameTest
{
    /// <summary>
    /// Root handed to Resolve and parent of the files Put writes. It sits under DataDir, so a
    /// sibling such as outside.png can be placed next to it.
    /// </summary>
    private readonly string _pack;

    public PackMediaLoaderTests()
    {
        _pack = Path.Combine(DataDir, "Mods", "props", "p");
        Directory.CreateDirectory(_pack);
    }

    /// <summary>
    /// Creates missing parent folders first, so a name such as "img/pic.png" works. The full path
    /// is returned for passing straight to a check or a load.
    /// </summary>
    private string Put(string name, byte[] bytes)
    {
        string path = Path.Combine(_pack, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] Png(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        // The cast wraps modulo 256, so the bytes vary without random data: index 20 gives 260,
        // stored as 4.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 13);
        return PngWriter.Encode(width, height, rgb);
    }

    /// <summary>A valid small PNG whose header is rewritten to declare another size.</summary>
    private static byte[] PngDeclaring(int width, int height)
    {
        // Only the declared size changes: the pixel data still describes 2 × 2 and the header
        // checksum is not recomputed. The result suits checks that read the header, not a full
        // decode.
        byte[] png = Png(2, 2);
        // Width starts at byte 16, after the 8-byte signature, the 4-byte chunk length and the
        // 4-byte IHDR tag. Height follows at 20, and both are big-endian.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    private static byte[] Wav(float seconds, int rate = 22050)
    {
        // The sample count is truncated to a whole number: 0.5 s at 22050 gives 11025 samples.
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        return WavWriter.Encode(samples, rate);
    }

    /// <summary>A silent 16-bit WAV of the given length at a low rate, so that ten minutes fit under the file limit.</summary>
    private static byte[] SilentWav(int seconds, int rate = 4000)
    {
        // Encoding no samples yields just the header. The zero bytes appended after it are silence
        // in 16-bit PCM, so no sample array has to be built.
        byte[] header = WavWriter.Encode(Array.Empty<float>(), rate);
        int dataBytes = seconds * rate * 2;
        var wav = new byte[header.Length + dataBytes];
        header.CopyTo(wav, 0);
        // Both lengths in the header must match the enlarged data, or a reader would still see an
        // empty sound. The RIFF size at byte 4 counts everything after its own field, hence 36
        // header bytes plus the data; byte 40 holds the data size alone.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return wav;
    }

    /// <summary>
    /// Steps the coroutine without an engine loop and ignores what it yields, so a nested routine
    /// would not be run. The time limit is tested between steps: it stops a routine that keeps
    /// yielding, but cannot interrupt one blocked inside MoveNext.
    /// </summary>
    private static void Run(IEnumerator routine)
    {
        var deadline = Stopwatch.StartNew();
        while (routine.MoveNext())
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the load did not finish in 30 s");
    }

    /// <summary>
    /// Takes a factory because the callback has to exist before the routine is created. Calls lets
    /// a test tell a callback that ran once from one that never ran or ran twice; with several
    /// calls, the last result and error win.
    /// </summary>
    private static (T? Result, string? Error, int Calls) Load<T>(Func<Action<T?, string?>, IEnumerator> start) where T : class
    {
        T? result = null;
        string? error = null;
        int calls = 0;
        Run(start((r, e) =>
        {
            result = r;
            error = e;
            calls++;
        }));
        return (result, error, calls);
    }

    /// <summary>
    /// Both slash styles are accepted, while climbing, rooted, drive-letter and empty paths give
    /// null. "img/../../a.png" enters a folder first but climbs two levels, ending outside the
    /// pack.
    /// </summary>
    [Theory]
    [InlineData("a.png", true)]
    [InlineData("img/a.png", true)]
    [InlineData("img\\a.png", true)]
    [InlineData("../a.png", false)]
    [InlineData("img/../../a.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/a.png", false)]
    [InlineData("", false)]
    public void ResolveStaysInsideThePack(string relative, bool resolves)
    {
        string? full = PackMediaLoader.Resolve(_pack, relative);
        Assert.Equal(resolves, full != null);
        // The separator is part of the expected prefix, so a sibling folder whose name merely
        // begins with the pack's name would not pass.
        if (full != null) Assert.StartsWith(_pack + Path.DirectorySeparatorChar, full);
        // An empty pack root resolves nothing, even for a harmless relative path.
        Assert.Null(PackMediaLoader.Resolve("", "a.png"));
    }

    [Fact]
    public void AClimbingImagePathReportsAMissingPicture()
    {
        // The file really exists outside the pack, so the null below comes from the path rule and
        // not from an absent file.
        File.WriteAllBytes(Path.Combine(DataDir, "Mods", "props", "outside.png"), Png(2, 2));
        string? full = PackMediaLoader.Resolve(_pack, "../outside.png");
        Assert.Null(full);
        // A null path is reported like a missing file, with nothing after the trailing space
        // because there is no path to name.
        Assert.Equal("нет файла картинки ", PackMediaLoader.CheckImage(full));
    }

    /// <summary>
    /// The type depends on the extension alone, compared without regard to case. An unknown
    /// extension, no extension and a null path all give null.
    /// </summary>
    [Theory]
    [InlineData("a.ogg", AudioFileType.OggVorbis)]
    [InlineData("a.WAV", AudioFileType.Wav)]
    [InlineData("dir/a.Mp3", AudioFileType.Mpeg)]
    [InlineData("a.flac", null)]
    [InlineData("a", null)]
    [InlineData(null, null)]
    public void AudioTypeByExtension(string? path, AudioFileType? type)
    {
        Assert.Equal(type, PackMediaLoader.AudioTypeOf(path));
    }

    /// <summary>
    /// Each row holds a file name, its bytes and the expected refusal, where null bytes ask the
    /// test to use a JPEG. The GIF row contains a valid PNG, so its name alone causes the refusal.
    /// The side limit is inclusive: 4096 passes and 4097 fails. A declared width of -1 is read as
    /// unsigned 4294967295, so it falls to the same limit instead of slipping under it.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> ImageCases() => new()
    {
        { "pic.png", Png(4, 3), null },
        { "PIC.JPEG", null, null },
        { "pic.gif", Png(2, 2), "картинка должна быть PNG или JPG: pic.gif" },
        { "huge.png", PngDeclaring(30000, 30000), "картинка больше 4096 точек по стороне (30000 × 30000): huge.png" },
        { "wide.png", PngDeclaring(4097, 16), "картинка больше 4096 точек по стороне (4097 × 16): wide.png" },
        { "edge.png", PngDeclaring(4096, 4096), null },
        { "negative.png", PngDeclaring(-1, 5), "картинка больше 4096 точек по стороне (4294967295 × 5): negative.png" },
        { "fake.png", "GIF89a not a png at all"u8.ToArray(), "картинка не читается — это не PNG и не JPG: fake.png" },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void CheckImage(string name, byte[]? bytes, string? reason)
    {
        string path = Put(name, bytes ?? Jpeg(64, 32));
        Assert.Equal(reason, PackMediaLoader.CheckImage(path));
    }

    /// <summary>Pictures at and past the size cap: their 4 MB are made in the case, not carried as theory data,
    /// which the runner would serialise at discovery (and, short of memory, leave out without a word).</summary>
    [Theory]
    [InlineData("exact.png", 0, "картинка не читается — это не PNG и не JPG: exact.png")]
    [InlineData("big.png", 1, "картинка больше 4 МБ: big.png")]
    public void CheckImageAtTheSizeCap(string name, int pastCap, string reason)
    {
        // The zero-filled file at exactly the cap passes the size rule and then fails as
        // unreadable; one byte more is refused for its size. The cap is therefore inclusive and is
        // tested before the header.
        string path = Put(name, new byte[PackMediaLoader.MaxImageBytes + pastCap]);
        Assert.Equal(reason, PackMediaLoader.CheckImage(path));
    }

    [Fact]
    public void AMissingPictureOrSoundIsNamed()
    {
        // Missing-file messages carry the full path, unlike the other refusals here, which give
        // just the file name. A null sound path leaves that place empty.
        string path = Path.Combine(_pack, "gone.png");
        Assert.Equal("нет файла картинки " + path, PackMediaLoader.CheckImage(path));
        Assert.Equal("нет файла звука " + path, PackMediaLoader.CheckAudio(path));
        Assert.Equal("нет файла звука ", PackMediaLoader.CheckAudio(null));
    }

    /// <summary>
    /// The rows are zero-filled, so the accepted ones show that this check judges name and size,
    /// not content. Exactly MaxAudioBytes passes and one byte more is refused.
    /// </summary>
    public static TheoryData<string, int, string?> AudioCases() => new()
    {
        { "s.wav", 100, null },
        { "S.OGG", 100, null },
        { "s.mp3", 100, null },
        { "s.flac", 100, "звук должен быть OGG, WAV или MP3: s.flac" },
        { "exact.wav", (int)PackMediaLoader.MaxAudioBytes, null },
        { "big.wav", (int)PackMediaLoader.MaxAudioBytes + 1, "звук больше 10 МБ: big.wav" },
    };

    [Theory]
    [MemberData(nameof(AudioCases))]
    public void CheckAudio(string name, int size, string? reason)
    {
        Assert.Equal(reason, PackMediaLoader.CheckAudio(Put(name, new byte[size])));
    }

    // The file, what it is, and the reason it is skipped (null: it may be loaded).
    [Theory]
    [InlineData("a.png", "normal", null)]
    [InlineData("a.png", "over the cap", "картинка больше 4 МБ: a.png")]
    [InlineData("a.png", "link to /dev/zero", "картинка a.png пропущена: не обычный файл, а системный; читаем лишь обычные файлы до предела 4 МБ")]
    [InlineData("a.png", "link to a normal file", null)]
    [InlineData("a.ogg", "normal", null)]
    [InlineData("a.ogg", "over the cap", "звук больше 10 МБ: a.ogg")]
    [InlineData("a.ogg", "link to /dev/zero", "звук a.ogg пропущен: не обычный файл, а системный; читаем лишь обычные файлы до предела 10 МБ")]
    [InlineData("a.ogg", "link to a normal file", null)]
    public void Only_a_regular_file_within_its_cap_is_loaded(string name, string what, string? reason)
    {
        // The extension picks the picture or the sound rules, and with them the cap and the check
        // called below.
        bool picture = name.EndsWith(".png", StringComparison.Ordinal);
        byte[] normal = picture ? Png(4, 3) : new byte[100];
        string path = Path.Combine(_pack, name);
        switch (what)
        {
            case "normal": Put(name, normal); break;
            case "over the cap": Put(name, new byte[(picture ? PackMediaLoader.MaxImageBytes : PackMediaLoader.MaxAudioBytes) + 1]); break;
            // Reading /dev/zero never reaches an end, so a length check alone could not bound the
            // load. The expected reason is about the kind of file, not its size.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Put runs first as an argument, so the target exists before the link is made. A link
            // is accepted when it leads to a regular file within the cap, so the target decides
            // and not the link itself.
            case "link to a normal file": File.CreateSymbolicLink(path, Put("real" + Path.GetExtension(name), normal)); break;
        }
        Assert.Equal(reason, picture ? PackMediaLoader.CheckImage(path) : PackMediaLoader.CheckAudio(path));
    }

    [Fact]
    public void JpegHeaderSizeIsRead()
    {
        // JPEG stores height before width, so two different numbers would expose swapped values.
        string path = Put("j.jpg", Jpeg(640, 480));
        Assert.True(PictureHeader.TryRead(path, out int w, out int h));
        Assert.Equal((640, 480), (w, h));
        Assert.Equal("картинка больше 4096 точек по стороне (5000 × 480): k.jpg",
            PackMediaLoader.CheckImage(Put("k.jpg", Jpeg(5000, 480))));
    }

    [Fact]
    public void APictureLoadsIntoAClampedTextureNamedAfterItsFile()
    {
        // The picture lies in a subfolder, yet the texture name expected below is "pic.png",
        // without the folder.
        string path = Put("img/pic.png", Png(5, 3));
        var (texture, error, calls) = Load<Texture2D>(done => PackMediaLoader.LoadImage(path, done));
        Assert.Null(error);
        Assert.Equal(1, calls);
        Assert.Equal((5, 3), (texture!.Width, texture.Height));
        Assert.Equal("pic.png", texture.Name);
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
    }

    [Fact]
    public void APictureDeclaringThirtyThousandSquareIsRefusedBeforeDecoding()
    {
        // The expected error is the one CheckImage gives, not the engine's "не загрузилась" text,
        // which shows the declared size is rejected before the decoder is asked for 900 million
        // pixels.
        string path = Put("huge.png", PngDeclaring(30000, 30000));
        var (texture, error, calls) = Load<Texture2D>(done => PackMediaLoader.LoadImage(path, done));
        Assert.Null(texture);
        Assert.Equal(1, calls);
        Assert.Equal("картинка больше 4096 точек по стороне (30000 × 30000): huge.png", error);
    }

    [Fact]
    public void ABrokenPictureFailsWithTheEnginesReason()
    {
        byte[] png = Png(8, 8);
        // Forty bytes keep the signature (8) and the whole IHDR chunk (25) plus 7 bytes of what
        // follows. The header check therefore passes and the failure comes from decoding.
        string path = Put("cut.png", png[..40]);
        var (texture, error, calls) = Load<Texture2D>(done => PackMediaLoader.LoadImage(path, done));
        Assert.Null(texture);
        Assert.Equal(1, calls);
        // Only the ends of the message are compared, because the text in brackets comes from the
        // engine.
        Assert.StartsWith("картинка не загрузилась (", error);
        Assert.EndsWith("): cut.png", error);
    }

    [Fact]
    public void AShortSoundIsDecodedAndALongOneStreamed()
    {
        // Half a second must be decoded whole, while 40 seconds must be streamed. The switch lies
        // somewhere between them, and the test does not pin where. The length ranges allow for
        // rounding.
        string shortPath = Put("short.wav", Wav(0.5f));
        var (clip, error, calls) = Load<AudioClip>(done => PackMediaLoader.LoadAudio(shortPath, done));
        Assert.Null(error);
        Assert.Equal(1, calls);
        Assert.False(clip!.IsStreamed);
        Assert.Equal("short.wav", clip.Name);
        Assert.InRange(clip.Length, 0.49f, 0.51f);

        string longPath = Put("long.wav", Wav(40f, 8000));
        var (streamed, error2, _) = Load<AudioClip>(done => PackMediaLoader.LoadAudio(longPath, done));
        Assert.Null(error2);
        Assert.True(streamed!.IsStreamed);
        Assert.InRange(streamed.Length, 39.9f, 40.1f);
    }

    [Fact]
    public void ASoundOverTenMinutesIsRefused()
    {
        // 601 seconds is one past the limit of 600. At 4000 samples a second and 2 bytes each, the
        // data is 4,808,000 bytes, well under 10 MB, so the duration rule is reached and not the
        // size rule.
        string path = Put("endless.wav", SilentWav(601));
        var (clip, error, calls) = Load<AudioClip>(done => PackMediaLoader.LoadAudio(path, done));
        Assert.Null(clip);
        Assert.Equal(1, calls);
        Assert.Equal("звук длиннее 10 минут: endless.wav", error);
    }

    [Fact]
    public void ASoundThatDoesNotDecodeFailsWithTheEnginesReason()
    {
        // The extension and size pass CheckAudio, so the bad content is first noticed by the
        // engine's decoder.
        string path = Put("noise.ogg", "OggS but not really"u8.ToArray());
        var (clip, error, calls) = Load<AudioClip>(done => PackMediaLoader.LoadAudio(path, done));
        Assert.Null(clip);
        Assert.Equal(1, calls);
        Assert.StartsWith("звук не загрузился (", error);
        Assert.EndsWith("): noise.ogg", error);
    }

    [Fact]
    public void ARefusedCheckEndsTheRoutineAtOnce()
    {
        // The file is absent and also has a refused extension. The missing-file message wins, so
        // existence is checked before the type, and the callback still runs exactly once.
        var (_, error, calls) = Load<Texture2D>(done => PackMediaLoader.LoadImage(Path.Combine(_pack, "x.gif"), done));
        Assert.Equal(1, calls);
        Assert.StartsWith("нет файла картинки ", error);
    }

    /// <summary>The smallest JPEG header walk: SOI, an APP0 segment, then a baseline frame header.</summary>
    private static byte[] Jpeg(int width, int height)
    {
        // The APP0 length 0x0010 counts its own 2 bytes, the 5 bytes of "JFIF\0" and the 9 zeros:
        // 16 in all. A wrong length would send a segment walk past the frame header.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange(new byte[9]);
        // The frame length 0x0011 is 17: 2 length bytes, 1 precision, 4 for the size, 1 component
        // count and 9 component bytes. Sizes are split high byte first, so 640 becomes 0x02 0x80;
        // values above 65535 would lose their upper bits.
        b.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03 });
        b.AddRange(new byte[9]);
        b.AddRange(new byte[] { 0xFF, 0xD9 });
        return b.ToArray();
    }
}
