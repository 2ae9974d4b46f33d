/*
 * Checks the film cache on disk, where each film has a JSON sidecar recording its size, hash,
 * completeness and received bytes. The tests write both files, directly or through WriteInfo, and
 * then ask FilmCache whether the film matches, is finished or may be trimmed. IsComplete needs the
 * sidecar to agree and the film's real length to fit as well. All paths hang on the static
 * FilmCache.Root, so a test that moves it changes every later lookup.
 */
using System.Text.Json;
using Zelvaran.Cinema;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Cinema;

public class FilmCacheTests : GameTest
{
    /// <summary>
    /// Has the form of a SHA-256 in hex, 64 digits, but belongs to no film here; these tests
    /// compare it only with the sidecar.
    /// </summary>
    private const string Hash = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Puts a film and its sidecar into the cache. The write time is set last because writing the
    /// bytes would reset it. An unfinished film records half its size, so 5 bytes give 2 received.
    /// </summary>
    private static void Film(string name, int size, bool complete, DateTime written)
    {
        Directory.CreateDirectory(FilmCache.Root);
        File.WriteAllBytes(FilmCache.PathFor(name), new byte[size]);
        FilmCache.WriteInfo(name, size, Hash, complete, complete ? size : size / 2);
        File.SetLastWriteTimeUtc(FilmCache.PathFor(name), written);
    }

    [Fact]
    public void TheCacheLivesInTheDataFolderUnlessMoved()
    {
        Assert.Equal(Path.Combine(Application.DataPath, "Cache", "cinema", "a.mp4"), FilmCache.PathFor("a.mp4"));
        Assert.Equal(FilmCache.PathFor("a.mp4") + ".info", FilmCache.InfoPathFor("a.mp4"));
        FilmCache.Root = Path.Combine(DataDir, "elsewhere");
        Assert.Equal(Path.Combine(DataDir, "elsewhere", "a.mp4"), FilmCache.PathFor("a.mp4"));
    }

    /// <summary>
    /// The first row holds 12 bytes against a limit of 8: dropping the oldest leaves 7, which fits.
    /// A total equal to the limit also fits. Unfinished films and the kept one stay even at limit
    /// 0. In the last row the unfinished 5 bytes are not counted, so dropping 3 of the finished 7
    /// reaches the limit of 4.
    /// </summary>
    [Theory]
    // sizes oldest first, which are finished, the limit, the film kept: the films that stay
    [InlineData(new[] { 5, 3, 4 }, new[] { true, true, true }, 8, null, new[] { 1, 2 })]
    [InlineData(new[] { 5, 3, 4 }, new[] { true, true, true }, 12, null, new[] { 0, 1, 2 })]
    [InlineData(new[] { 5, 3, 4 }, new[] { true, true, true }, 0, null, new int[0])]
    [InlineData(new[] { 5, 3, 4 }, new[] { true, false, true }, 0, "f2.mp4", new[] { 1, 2 })]
    [InlineData(new[] { 5, 3, 4 }, new[] { false, true, true }, 4, null, new[] { 0, 2 })]
    public void TrimDeletesTheOldestFinishedFilmsUntilTheRestFits(int[] sizes, bool[] finished, long limit, string? keep, int[] stay)
    {
        var start = DateTime.UtcNow.AddHours(-1);
        // Write times one minute apart make the index order the age order.
        for (int i = 0; i < sizes.Length; i++) Film("f" + i + ".mp4", sizes[i], finished[i], start.AddMinutes(i));
        FilmCache.Trim(limit, keep);
        var left = Enumerable.Range(0, sizes.Length).Where(i => File.Exists(FilmCache.PathFor("f" + i + ".mp4"))).ToArray();
        Assert.Equal(stay, left);
        // A film and its sidecar must go or stay together.
        foreach (int i in Enumerable.Range(0, sizes.Length).Except(left)) Assert.False(File.Exists(FilmCache.InfoPathFor("f" + i + ".mp4")));
        foreach (int i in left) Assert.True(File.Exists(FilmCache.InfoPathFor("f" + i + ".mp4")));
    }

    [Fact]
    public void TrimOfAMissingFolderDoesNothing()
    {
        FilmCache.Trim(0, null);
        Assert.False(Directory.Exists(FilmCache.Root));
    }

    [Fact]
    public void TheSidecarIsIndentedJsonInKeyOrderAndACompleteFilmRecordsItsSize()
    {
        // The received count of 0 is passed on purpose: for a complete film the size, 1000, is
        // recorded instead.
        FilmCache.WriteInfo("a.mp4", 1000, Hash, complete: true, received: 0);
        string text = File.ReadAllText(FilmCache.InfoPathFor("a.mp4"));
        Assert.Contains("\n", text, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(new[] { "size", "hash", "complete", "received" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1000, doc.RootElement.GetProperty("received").GetInt64());
        Assert.True(FilmCache.IsFinished("a.mp4"));
        FilmCache.WriteInfo("a.mp4", 1000, Hash, complete: false, received: 300);
        Assert.Equal((300L, false), (FilmCache.ReceivedBytes("a.mp4"), FilmCache.IsFinished("a.mp4")));
    }

    /// <summary>
    /// A value of the wrong JSON type counts as absent, so "true" in quotes is not complete and
    /// "10" in quotes is no number. Hash letters match in either case. Being finished does not
    /// depend on size or hash, so rows four to six are finished without matching. Cut-off JSON, or
    /// a root that is no object, reads as no sidecar.
    /// </summary>
    [Theory]
    [InlineData("{\"size\":10,\"hash\":\"" + Hash + "\",\"complete\":true,\"received\":10}", true, true, 10)]
    [InlineData("{\"size\":10,\"hash\":\"0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF\",\"complete\":true}", true, true, 0)]
    [InlineData("{\"size\":10,\"hash\":\"" + Hash + "\",\"complete\":\"true\",\"received\":\"10\"}", true, false, 0)]
    [InlineData("{\"size\":\"10\",\"hash\":\"" + Hash + "\",\"complete\":true}", false, true, 0)]
    [InlineData("{\"size\":10,\"hash\":5,\"complete\":true}", false, true, 0)]
    [InlineData("{\"size\":11,\"hash\":\"" + Hash + "\",\"complete\":true}", false, true, 0)]
    [InlineData("{\"size\":10,\"hash\":\"" + Hash + "\",\"complete\":tr", false, false, 0)]
    [InlineData("[1,2]", false, false, 0)]
    public void SidecarsAreReadByTypeAndABrokenOneReadsAsNone(string json, bool matches, bool finished, long received)
    {
        Directory.CreateDirectory(FilmCache.Root);
        // The film really has 10 bytes, so IsComplete below can fail only because of the sidecar.
        File.WriteAllBytes(FilmCache.PathFor("a.mp4"), new byte[10]);
        File.WriteAllText(FilmCache.InfoPathFor("a.mp4"), json);
        Assert.Equal(matches, FilmCache.InfoMatches("a.mp4", 10, Hash));
        Assert.Equal(finished, FilmCache.IsFinished("a.mp4"));
        Assert.Equal(received, FilmCache.ReceivedBytes("a.mp4"));
        Assert.Equal(matches && finished, FilmCache.IsComplete("a.mp4", 10, Hash));
    }

    [Fact]
    public void AFilmOfAnotherLengthIsNeverCompleteAndDeleteTakesBothFiles()
    {
        Film("a.mp4", 10, complete: true, DateTime.UtcNow);
        Assert.True(FilmCache.IsComplete("a.mp4", 10, Hash));
        // The sidecar still claims 10 complete bytes, but the file now has 9; the length on disk
        // decides.
        File.WriteAllBytes(FilmCache.PathFor("a.mp4"), new byte[9]);
        Assert.False(FilmCache.IsComplete("a.mp4", 10, Hash));
        Assert.False(FilmCache.IsComplete("b.mp4", 10, Hash));
        FilmCache.Delete("a.mp4");
        // Deleting a film that was never cached must pass without an exception.
        FilmCache.Delete("b.mp4");
        Assert.Empty(Directory.GetFiles(FilmCache.Root));
    }

    [Fact]
    public void TheHashIsLowerCaseHexOfTheWholeFileEvenWhileItIsOpenForWriting()
    {
        Directory.CreateDirectory(DataDir);
        string path = Path.Combine(DataDir, "f.bin");
        File.WriteAllText(path, "abc");
        // While this handle may write, a reader that does not itself share write access is refused
        // on Windows, so the hash has to open the file with sharing.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
        {
            // The published SHA-256 test value for "abc".
            Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", FilmCache.Sha256(path));
        }
        Assert.Equal(FilmCache.Sha256(path), FilmCache.Sha256(path));
        Assert.ThrowsAny<IOException>(() => FilmCache.Sha256(Path.Combine(DataDir, "missing")));
    }
}
