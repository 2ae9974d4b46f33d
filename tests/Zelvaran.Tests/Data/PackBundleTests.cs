/*
 * Exercises PackBundle against real folders below a temporary root: Pack and SizeOf on a pack
 * folder, Read on bundle bytes, Unpack into a receiving folder. SamplePack writes a small pack
 * under Mods and SampleBundle packs it and gives its hash, so most tests start from one of these
 * two. Refusals are tested with bundles built by PackFolders.Bundle, which writes whatever count,
 * path and length it is told. Each refusal is checked as a null result plus a Russian message in
 * the out parameter, so rewording a message breaks these tests.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PackBundleTests : IDisposable
{
    /// <summary>
    /// 524288 bytes. The expected texts in OnlyRegularFilesWithinTheBoundAreBundled spell this
    /// limit out in КБ, so both must change together.
    /// </summary>
    private const long Max = 512 * 1024;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and cases cannot
    /// see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zvr-packbundle-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Where Unpack puts packs. It is kept apart from Mods, so files written by Unpack can be told
    /// from the source pack, and it is not created beforehand.
    /// </summary>
    private string Received => Path.Combine(_root, "Cache", "packs");

    public void Dispose()
    {
        // Tests that work on bytes alone never create the root, and Directory.Delete throws on a
        // folder that does not exist.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Writes a pack whose manifest names its picture with a backslash (the four in the literal
    /// become two in JSON and one after parsing), while the file is at img/b.png. Tests that expect
    /// "img/b.png" therefore also check that separators are unified. The version ends up in the
    /// picture's text, so version 1 gives the four bytes "PNG1".
    /// </summary>
    private (string Folder, PackManifest Manifest) SamplePack(string id = "town.poster", int version = 1)
    {
        string manifest = "{\"id\":\"" + id + "\",\"type\":\"props\",\"version\":" + version +
                          ",\"files\":[\"props.json\",\"img\\\\b.png\",\"a.wav\"]}";
        string folder = PackFolders.Write(Path.Combine(_root, "Mods"), "props", id, manifest,
            ("props.json", "{\"image\":\"img/b.png\",\"sound\":\"a.wav\"}"), ("img/b.png", "PNG" + version),
            ("a.wav", "RIFF"));
        return (folder, PackFolders.Parse(manifest));
    }

    private byte[] SampleBundle(out string hash)
    {
        var (folder, m) = SamplePack();
        // The hash comes from the folder and not from the bundle, so Unpack later compares two
        // independent readings of the same files.
        hash = PackHash.Compute(folder, m)!;
        return PackBundle.Pack(folder, m, Max, out _)!;
    }

    [Fact]
    public void PackWritesTheLayoutInFileOrder()
    {
        var (folder, m) = SamplePack();
        byte[]? bundle = PackBundle.Pack(folder, m, Max, out string? error);
        Assert.Null(error);
        using var r = new BinaryReader(new MemoryStream(bundle!));
        // BinaryReader strings start with their byte length; the magic is 8 ASCII characters, so
        // the prefix is the single byte 8.
        Assert.Equal(8, bundle![0]);
        Assert.Equal("ZVRPACK1", r.ReadString());
        // Three files are listed in the manifest, and manifest.json is added although it does not
        // list itself.
        Assert.Equal(4, r.ReadInt32());
        var paths = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            paths.Add(r.ReadString());
            int length = r.ReadInt32();
            byte[] bytes = r.ReadBytes(length);
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, paths[^1])), bytes);
        }
        // Ordinal path order, not the manifest's order, which starts with props.json.
        Assert.Equal(new[] { "a.wav", "img/b.png", "manifest.json", "props.json" }, paths);
        // Nothing may follow the last file, such as padding or a checksum.
        Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
    }

    [Fact]
    public void SizeIsTheSumOfTheListedFiles()
    {
        var (folder, m) = SamplePack();
        // Only file contents count here; the magic, the count, the paths and the lengths are left
        // out.
        long expected = new[] { "a.wav", "img/b.png", "manifest.json", "props.json" }
            .Sum(f => new FileInfo(Path.Combine(folder, f)).Length);
        Assert.Equal(expected, PackBundle.SizeOf(folder, m));
        // One missing file makes the whole size -1 instead of a smaller sum, and Pack refuses the
        // pack for the same reason.
        File.Delete(Path.Combine(folder, "a.wav"));
        Assert.Equal(-1, PackBundle.SizeOf(folder, m));
        Assert.Null(PackBundle.Pack(folder, m, Max, out string? error));
        Assert.Equal("пак «town.poster»: не хватает файлов", error);
    }

    [Fact]
    public void PackRefusesFilesOverTheLimitButNotForTheirHeaders()
    {
        var (folder, m) = SamplePack();
        long size = PackBundle.SizeOf(folder, m);
        // A limit equal to the size still passes, although the finished bundle is longer than that
        // by its headers.
        Assert.NotNull(PackBundle.Pack(folder, m, size, out _));
        File.WriteAllBytes(Path.Combine(folder, "a.wav"), new byte[3 * 1024]);
        Assert.Null(PackBundle.Pack(folder, m, 2048, out string? error));
        // The other three files hold 132 bytes, so the size is 3072 + 132 = 3204, and integer
        // division by 1024 shows it as 3 КБ.
        Assert.Equal("пак «town.poster» — " + PackBundle.SizeOf(folder, m) / 1024 + " КБ, по сети пересылаем до 2 КБ", error);
    }

    // What the pack's picture is, and why the pack is not bundled (null: it is).
    [Theory]
    [InlineData("normal", null)]
    [InlineData("over the bound", "пак «town.poster» — 1024 КБ, по сети пересылаем до 512 КБ")]
    [InlineData("link to /dev/zero", "пак «town.poster»: img/b.png пропущен: не обычный файл, а системный; читаем лишь обычные файлы до предела 511 КБ")]
    public void OnlyRegularFilesWithinTheBoundAreBundled(string picture, string? error)
    {
        var (folder, m) = SamplePack();
        string path = Path.Combine(folder, "img", "b.png");
        // The picture alone is 1048576 bytes; the 132 bytes of the other files vanish in the
        // division, hence 1024 КБ in the message.
        if (picture == "over the bound") File.WriteAllBytes(path, new byte[2 * Max]);
        if (picture == "link to /dev/zero")
        {
            // The ordinary picture has to go first, since a link cannot be created over an
            // existing file. Reading /dev/zero never reaches an end, so Pack has to notice what
            // the link leads to instead of reading until the data stops.
            File.Delete(path);
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        byte[]? bundle = PackBundle.Pack(folder, m, Max, out string? refused);
        Assert.Equal(error, refused);
        Assert.Equal(error == null, bundle != null);
        // The next pack is bundled whatever happened to this one.
        var (other, om) = SamplePack("town.other");
        Assert.NotNull(PackBundle.Pack(other, om, Max, out _));
    }

    [Fact]
    public void ReadGivesBackEveryFile()
    {
        var map = PackBundle.Read(SampleBundle(out _), Max, out string? error);
        Assert.Null(error);
        // The keys are sorted before comparing, so the test does not depend on the order in which
        // the map yields them.
        Assert.Equal(new[] { "a.wav", "img/b.png", "manifest.json", "props.json" }, map!.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("PNG1"u8.ToArray(), map["img/b.png"]);
    }

    [Fact]
    public void BytesAfterTheLastFileAreIgnored()
    {
        // The count in the header says how many files to read, so the three extra bytes after the
        // fourth file do not matter.
        byte[] bundle = SampleBundle(out _).Concat(new byte[] { 1, 2, 3 }).ToArray();
        Assert.NotNull(PackBundle.Read(bundle, Max, out _));
    }

    /// <summary>
    /// Each row is a case name, the bundle and the exact message. The sizes are chosen for the
    /// limit of 1024 that ReadRefusals passes.
    /// </summary>
    public static TheoryData<string, byte[], string> Refusals()
    {
        // One harmless byte of content, so that a row using it is refused for its path and not for
        // its size.
        var ok = PackFolders.Utf8("x");
        // A null count means the true number of files. "other magic" begins with a correct length
        // byte 8, so only its text differs; in "not a pack" the first byte, 'P', would be a length
        // of 80, more than the data holds, yet the answer is still "это не пак". "crosses the
        // total" has two files of 600 that fit singly, but 1200 is over 1024, so the second is
        // blamed. "cut in a file" promises 50 bytes and brings 10. Control characters in a path
        // appear as spaces in the message.
        var data = new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "пустой или слишком большой пакет" },
            { "over the limit and headers", new byte[1024 + PackBundle.HeaderAllowance + 1], "пустой или слишком большой пакет" },
            { "not a pack", PackFolders.Utf8("PK\u0003\u0004 zip file"), "это не пак" },
            { "other magic", PackFolders.Utf8("\u0008ZVRPACK2"), "это не пак" },
            { "no files", PackFolders.Bundle(0), "странное число файлов: 0" },
            { "too many files", PackFolders.Bundle(4097), "странное число файлов: 4097" },
            { "negative count", PackFolders.Bundle(-1), "странное число файлов: -1" },
            { "same path twice", PackFolders.Bundle(null, ("a.txt", ok), ("a.txt", ok)), "недопустимый файл «a.txt»" },
            { "climbs out", PackFolders.Bundle(null, ("a/../../x", ok)), "недопустимый файл «a/../../x»" },
            { "climbs out with backslashes", PackFolders.Bundle(null, ("a\\..\\x", ok)), "недопустимый файл «a/../x»" },
            { "rooted", PackFolders.Bundle(null, ("/etc/passwd", ok)), "недопустимый файл «/etc/passwd»" },
            { "drive", PackFolders.Bundle(null, ("C:/x", ok)), "недопустимый файл «C:/x»" },
            { "negative length", PackFolders.Bundle(null, new[] { ("a.txt", -1, Array.Empty<byte>()) }), "недопустимый файл «a.txt»" },
            {
                "crosses the total", PackFolders.Bundle(null, new[] { ("a.txt", 600, new byte[600]), ("b.txt", 600, new byte[600]) }),
                "недопустимый файл «b.txt»"
            },
            { "cut in a file", PackFolders.Bundle(null, new[] { ("a.txt", 50, new byte[10]) }), "пакет оборван" },
            { "control character", PackFolders.Bundle(null, ("a\u0001b.txt", ok)), "недопустимый файл «a b.txt»" },
            { "line break", PackFolders.Bundle(null, ("a\nb.txt", ok)), "недопустимый файл «a b.txt»" },
            { "trailing dot", PackFolders.Bundle(null, ("pic.png.", ok)), "недопустимый файл «pic.png.»" },
            { "trailing space in a folder", PackFolders.Bundle(null, ("img /a.png", ok)), "недопустимый файл «img /a.png»" },
            { "device name", PackFolders.Bundle(null, ("con.txt", ok)), "недопустимый файл «con.txt»" },
            { "only dots", PackFolders.Bundle(null, ("./", ok)), "недопустимый файл «./»" },
            { "equal ignoring case", PackFolders.Bundle(null, ("Pic.png", ok), ("pic.PNG", ok)), "недопустимый файл «pic.PNG»" },
            { "alias through an empty segment", PackFolders.Bundle(null, ("a/b", ok), ("a//b", ok)), "недопустимый файл «a//b»" },
            { "alias through a dot segment", PackFolders.Bundle(null, ("a", ok), ("./a", ok)), "недопустимый файл «./a»" },
        };
        // 25 names of 10 characters and 24 slashes make 274 characters; the message quotes the
        // first 120 and an ellipsis.
        string longPath = string.Join("/", Enumerable.Repeat("abcdefghij", 25));
        data.Add("over-long path", PackFolders.Bundle(null, (longPath, ok)), "недопустимый файл «" + longPath[..120] + "…»");
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ReadRefusals(string _, byte[] bundle, string message)
    {
        Assert.Null(PackBundle.Read(bundle, 1024, out string? error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void ACutInsideAHeaderIsCorrupt()
    {
        byte[] bundle = SampleBundle(out _);
        // The magic with its prefix takes bytes 0 to 8, the count 9 to 12, the first path's prefix
        // is byte 13 and "a.wav" starts at 14. Cuts 10 and 11 thus fall in the count, 13 just
        // before the prefix, 14 right after it, and 15 and 16 inside the path. A cut in file
        // contents has a different message, "пакет оборван".
        foreach (int cut in new[] { 10, 11, 13, 14, 15, 16 })
        {
            Assert.Null(PackBundle.Read(bundle[..cut], Max, out string? error));
            Assert.StartsWith("пакет испорчен: ", error);
        }
    }

    [Fact]
    public void AMalformedLengthPrefixIsCorrupt()
    {
        // The header promises one file. In the path's length prefix each 0xFF says that another
        // byte follows, but such a number has at most five bytes, so BinaryReader throws, and Read
        // must turn that into a message.
        var bytes = new List<byte>(PackFolders.Bundle(1));
        bytes.AddRange(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF });
        Assert.Null(PackBundle.Read(bytes.ToArray(), Max, out string? error));
        Assert.StartsWith("пакет испорчен: ", error);
    }

    [Fact]
    public void NoArbitraryBytesThrow()
    {
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(17);
        byte[] good = SampleBundle(out _);
        for (int i = 0; i < 2000; i++)
        {
            // Each round damages a fresh copy; otherwise the damage would pile up and later rounds
            // would hardly get past the header.
            byte[] bytes = (byte[])good.Clone();
            for (int k = 0; k < 4; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var map = PackBundle.Read(bytes, Max, out string? error);
            // Either outcome is right: a changed content byte still leaves a readable bundle,
            // since Read is given no hash. What may not happen is an exception, or a null map
            // without a reason.
            Assert.True(map != null || error != null);
        }
    }

    [Fact]
    public void UnpackWritesTheFilesUnderTypeAndId()
    {
        byte[] bundle = SampleBundle(out string hash);
        string? folder = PackBundle.Unpack(bundle, Received, "town.poster", hash, Max, out string? error);
        Assert.Null(error);
        // The type folder is taken from the manifest inside the bundle, as Unpack is given only
        // the expected id.
        Assert.Equal(Path.Combine(Received, "props", "town.poster"), folder);
        Assert.Equal(new[] { "a.wav", "img/b.png", "manifest.json", "props.json" }, PackFolders.FilesBelow(folder!));
        Assert.Equal("PNG1", File.ReadAllText(Path.Combine(folder!, "img", "b.png")));
        // After a successful unpack the staging root itself is gone, not just emptied.
        Assert.False(Directory.Exists(PackBundle.StagingRootOf(Received)));
    }

    [Fact]
    public void UnpackReplacesAnOlderCopyWhole()
    {
        string target = Path.Combine(Received, "props", "town.poster");
        Directory.CreateDirectory(target);
        // A file that the new pack does not contain. Writing the new files over the old folder
        // would leave it behind, so the folder has to be replaced as a whole.
        File.WriteAllText(Path.Combine(target, "stale.txt"), "old");
        byte[] bundle = SampleBundle(out string hash);
        Assert.NotNull(PackBundle.Unpack(bundle, Received, "town.poster", hash, Max, out _));
        Assert.DoesNotContain("stale.txt", PackFolders.FilesBelow(target));
    }

    [Fact]
    public void AnEmptyExpectedHashSkipsTheComparison()
    {
        byte[] bundle = SampleBundle(out _);
        Assert.NotNull(PackBundle.Unpack(bundle, Received, "town.poster", "", Max, out string? error));
        Assert.Null(error);
    }

    /// <summary>
    /// The messages are compared as beginnings, because the one for "hash" goes on with a value
    /// computed from the bundle. "bad manifest" shows that several manifest errors are joined with
    /// "; ".
    /// </summary>
    public static TheoryData<string, string> UnpackRefusalCases() => new()
    {
        { "no manifest", "в пакете нет manifest.json" },
        { "bad manifest", "manifest.json: нет type; manifest.json: пустой список files" },
        { "other id", "пришёл пак «other.pack», а ждали «town.poster»" },
        { "extra file", "файлы пакета не совпадают со списком files в манифесте" },
        { "missing file", "файлы пакета не совпадают со списком files в манифесте" },
        { "hash", "хеш не совпал (" },
        { "climbs out", "недопустимый файл «a/../../x»" },
    };

    [Theory]
    [MemberData(nameof(UnpackRefusalCases))]
    public void UnpackRefusesAndWritesNothing(string kind, string message)
    {
        byte[] manifest(string id, string files) =>
            PackFolders.Utf8("{\"id\":\"" + id + "\",\"type\":\"props\",\"files\":[" + files + "]}");
        var props = PackFolders.Utf8("{}");
        // "extra file" carries extra.bin, which the manifest does not list, and "missing file"
        // lists b.png, which the bundle lacks; both get the same message because the two sets must
        // be equal. The last arm serves "climbs out", where the manifest is valid and the path
        // alone is at fault.
        byte[] bundle = kind switch
        {
            "no manifest" => PackFolders.Bundle(null, ("props.json", props)),
            "bad manifest" => PackFolders.Bundle(null, ("manifest.json", PackFolders.Utf8("{\"id\":\"town.poster\"}"))),
            "other id" => PackFolders.Bundle(null, ("manifest.json", manifest("other.pack", "\"props.json\"")), ("props.json", props)),
            "extra file" => PackFolders.Bundle(null, ("extra.bin", props), ("manifest.json", manifest("town.poster", "\"props.json\"")),
                ("props.json", props)),
            "missing file" => PackFolders.Bundle(null, ("manifest.json", manifest("town.poster", "\"props.json\",\"b.png\"")),
                ("props.json", props)),
            "hash" => PackFolders.Bundle(null, ("manifest.json", manifest("town.poster", "\"props.json\"")), ("props.json", props)),
            _ => PackFolders.Bundle(null, ("manifest.json", manifest("town.poster", "\"props.json\"")), ("a/../../x", props)),
        };
        // This hash would not match in the other cases either, yet they report their own reasons,
        // so those checks come before the hash comparison.
        string expectedHash = new('0', 64);
        Assert.Null(PackBundle.Unpack(bundle, Received, "town.poster", expectedHash, Max, out string? error));
        Assert.StartsWith(message, error);
        if (kind == "hash") Assert.Equal("хеш не совпал (" + PackHash.Short(PackHash.Compute(PackBundle.Read(bundle, Max, out _)!)) +
                                         " вместо 00000000) — пакет испорчен в пути", error);
        // Nothing may be left in the receiving folder, not even an empty pack's manifest.
        // FilesBelow gives an empty list if the root was never created.
        Assert.DoesNotContain(PackFolders.FilesBelow(_root), f => !f.StartsWith("Mods/", StringComparison.Ordinal));
    }

    [Fact]
    public void AManifestFullOfBadEntriesGivesACutReason()
    {
        // Each entry breaks the path rule and earns its own message of at least 85 characters,
        // about 170000 when joined, so Unpack has to shorten the reason.
        string files = string.Join(",", Enumerable.Range(0, 2000).Select(i => "\"../x" + i + "\""));
        byte[] manifest = PackFolders.Utf8("{\"id\":\"town.poster\",\"type\":\"props\",\"files\":[" + files + "]}");
        byte[] bundle = PackFolders.Bundle(null, ("manifest.json", manifest));
        Assert.Null(PackBundle.Unpack(bundle, Received, "town.poster", "", Max, out string? error));
        Assert.StartsWith("manifest.json: файл «../x0» должен лежать внутри папки пака", error);
        Assert.Equal(PackText.MaxReason + 1, error!.Length);
    }

    [Fact]
    public void AFailedWriteIsReportedKeepsTheOldCopyAndLeavesNoHalfPack()
    {
        // The folder of the pack's type is a file here, so nothing can be created below it.
        string target = Path.Combine(Received, "props", "town.poster");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "props.json"), "old");
        byte[] bundle = SampleBundle(out string hash);
        // A plain file takes the place of the staging root, so Unpack cannot create its working
        // folder there and fails before the new copy exists.
        string blocker = Path.Combine(PackBundle.StagingRootOf(Received));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "not a folder");

        string? folder = null;
        string? error = null;
        // The I/O failure must come back through the out parameter. Record.Exception turns a throw
        // into a clear assertion failure instead of ending the test early.
        var ex = Record.Exception(() => folder = PackBundle.Unpack(bundle, Received, "town.poster", hash, Max, out error));
        Assert.Null(ex);
        Assert.Null(folder);
        Assert.StartsWith("пак «town.poster» не записан: ", error);
        // The old copy survives only if Unpack leaves it alone until the new one has been fully
        // written.
        Assert.Equal(new[] { "props.json" }, PackFolders.FilesBelow(target));
        Assert.Equal("old", File.ReadAllText(Path.Combine(target, "props.json")));
    }

    [Fact]
    public void ARoundTripKeepsTheHash()
    {
        var (folder, m) = SamplePack();
        string hash = PackHash.Compute(folder, m)!;
        // The receiving side compares this hash itself; the next line then hashes the written
        // folder again, which also proves the files on disk and not just the bytes in the bundle.
        string? written = PackBundle.Unpack(PackBundle.Pack(folder, m, Max, out _), Received, "town.poster", hash, Max, out _);
        Assert.Equal(hash, PackHash.Compute(written!, m));
    }
}
