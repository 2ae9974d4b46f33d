/*
 * Pins how PackHash turns a pack into a SHA-256 text: which files count, in what order, and how
 * path, length and bytes are joined. Folders written by PackFolders.Write are hashed through their
 * parsed manifest, and maps of path to bytes through the other Compute overload; both must agree,
 * since Unpack relies on comparing them. A folder with an unreadable or missing file yields null.
 * The last test covers ContentPack, which keeps its hash once it has one.
 */
using System.Security.Cryptography;
using System.Text;
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PackHashTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zvr-packhash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that hash only in-memory maps never create this folder.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void FilesAreSortedOrdinallyWithTheManifestAndNoRepeats()
    {
        // Seven entries give five files: a.json is repeated, sub\c.wav and sub/c.wav become one
        // path, and manifest.json is not added a second time. Ordinal order puts "Z.txt" first
        // because 'Z' (90) is below 'a' (97).
        var m = PackFolders.Parse(PackFolders.Manifest("p", "props", "b.png", "a.json", "sub\\c.wav", "a.json",
            "sub/c.wav", "Z.txt", "manifest.json"));
        Assert.Equal(new[] { "Z.txt", "a.json", "b.png", "manifest.json", "sub/c.wav" }, PackHash.FilesOf(m));
    }

    [Fact]
    public void HashIsShaOverPathLengthAndBytesInListOrder()
    {
        string manifest = PackFolders.Manifest("p", "props", "b.png", "a.json");
        string folder = PackFolders.Write(_root, "props", "p", manifest, ("b.png", "BB"), ("a.json", "{}"));
        var expected = new StringBuilder();
        // Each file adds its path, a line feed, its length in decimal, a line feed and its bytes,
        // with nothing after them. The manifest names b.png first, but the sorted list decides the
        // order. Changing this layout changes the hash of each existing pack.
        expected.Append("a.json\n2\n{}");
        expected.Append("b.png\n2\nBB");
        // The length counts UTF-8 bytes, not characters, and the manifest is hashed like any other
        // file.
        expected.Append("manifest.json\n" + Encoding.UTF8.GetByteCount(manifest) + "\n" + manifest);
        string sha = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(expected.ToString()))).ToLowerInvariant();

        string? hash = PackHash.Compute(folder, PackFolders.Parse(manifest));
        Assert.Equal(sha, hash);
        Assert.Equal(64, hash!.Length);
        Assert.Matches("^[0-9a-f]{64}$", hash);
    }

    [Fact]
    public void FolderHashEqualsTheHashOfItsBundleAndFollowsEveryByte()
    {
        string manifest = PackFolders.Manifest("p", "props", "props.json", "img/pic.png");
        string folder = PackFolders.Write(_root, "props", "p", manifest, ("props.json", "{\"image\":\"img/pic.png\"}"),
            ("img/pic.png", "PNGDATA"));
        var m = PackFolders.Parse(manifest);
        string? folderHash = PackHash.Compute(folder, m);
        var map = PackBundle.Read(PackBundle.Pack(folder, m, 1 << 20, out _), 1 << 20, out string? error);
        Assert.Null(error);
        Assert.Equal(folderHash, PackHash.Compute(map!));

        // The new text is also 7 bytes long, so only the content differs and the length cannot
        // give the change away.
        File.WriteAllText(Path.Combine(folder, "img", "pic.png"), "PNGDATB");
        string? changed = PackHash.Compute(folder, m);
        Assert.NotEqual(folderHash, changed);
        // The same edit in the map must lead to the same new hash as in the folder.
        map!["img/pic.png"] = Encoding.UTF8.GetBytes("PNGDATB");
        Assert.Equal(changed, PackHash.Compute(map));
    }

    [Fact]
    public void MovingBytesBetweenFilesChangesTheHash()
    {
        // Joined together, both maps hold "xyz". Only the lengths in the hashed text (2 and 1
        // against 1 and 2) keep them apart.
        var a = new Dictionary<string, byte[]> { ["a"] = "xy"u8.ToArray(), ["b"] = "z"u8.ToArray() };
        var b = new Dictionary<string, byte[]> { ["a"] = "x"u8.ToArray(), ["b"] = "yz"u8.ToArray() };
        Assert.NotEqual(PackHash.Compute(a), PackHash.Compute(b));
    }

    [Fact]
    public void AMissingFileGivesNoHash()
    {
        string manifest = PackFolders.Manifest("p", "props", "props.json", "gone.png");
        string folder = PackFolders.Write(_root, "props", "p", manifest, ("props.json", "{}"));
        Assert.Null(PackHash.Compute(folder, PackFolders.Parse(manifest)));
    }

    [Fact]
    public void AFileLinkedToADeviceGivesNoHash()
    {
        string manifest = PackFolders.Manifest("p", "props", "props.json", "zero.png");
        string folder = PackFolders.Write(_root, "props", "p", manifest, ("props.json", "{}"));
        // The link exists, so a mere check for existence would pass, and hashing an endless device
        // would never finish.
        File.CreateSymbolicLink(Path.Combine(folder, "zero.png"), "/dev/zero");
        Assert.Null(PackHash.Compute(folder, PackFolders.Parse(manifest)));
    }

    /// <summary>
    /// Cuts to the first eight characters and returns shorter texts as they are, without padding,
    /// so it can be used on any hash in a message.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("abcde", "abcde")]
    [InlineData("abcdefgh", "abcdefgh")]
    [InlineData("abcdefghij", "abcdefgh")]
    public void Short(string? hash, string expected)
    {
        Assert.Equal(expected, PackHash.Short(hash));
    }

    /// <summary>
    /// The refused rows each break one rule: a capital letter, 63 characters, a letter beyond f, 65
    /// characters, and null.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdeg", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef0", false)]
    [InlineData(null, false)]
    public void WellFormedHashes(string? hash, bool wellFormed)
    {
        Assert.Equal(wellFormed, PackHash.IsWellFormed(hash));
    }

    [Fact]
    public void AComputedHashIsWellFormed()
    {
        Assert.True(PackHash.IsWellFormed(PackHash.Compute(new Dictionary<string, byte[]> { ["a"] = new byte[] { 1 } })));
    }

    [Fact]
    public void ThePackCachesItsHashOnceAllFilesArePresent()
    {
        string manifest = PackFolders.Manifest("p", "props", "props.json", "x.wav");
        string folder = PackFolders.Write(_root, "props", "p", manifest, ("props.json", "{}"));
        var pack = new ContentPack(PackFolders.Parse(manifest), folder, new ContentSource("моды", _root));
        // x.wav is listed but not there yet. This result must not be cached, or the pack would
        // stay without a hash after the file arrives.
        Assert.Equal("", pack.Hash);
        File.WriteAllText(Path.Combine(folder, "x.wav"), "RIFF");
        string hash = pack.Hash;
        Assert.Equal(64, hash.Length);
        // A later edit on disk goes unnoticed: the pack keeps the hash it first computed.
        File.WriteAllText(Path.Combine(folder, "x.wav"), "RIFX");
        Assert.Equal(hash, pack.Hash);
        Assert.Equal(Path.Combine(folder, "props.json"), pack.MainFile);
        Assert.Equal("p", pack.Id);
        Assert.Equal("props", pack.Type);
    }
}
