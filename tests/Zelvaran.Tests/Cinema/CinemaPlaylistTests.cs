/*
 * Checks which films the cinema offers and how a chosen source becomes a path or a link. Each test
 * writes small files and a playlist.json into a folder of its own, then calls CinemaPlaylist,
 * which reads that folder through its static Folder property. The list is built in order: playlist
 * entries, remaining files of the folder, then the session's downloads, each film once. Conversion
 * names and pending conversions are covered too.
 */
using Zelvaran.Cinema;
using Zelvaran.Engine;

namespace Zelvaran.Tests.Cinema;

public class CinemaPlaylistTests : GameTest
{
    private readonly string _folder;

    /// <summary>
    /// Folder is static, so it must point at this test's directory before the first Load; xUnit
    /// builds a new instance for each test case.
    /// </summary>
    public CinemaPlaylistTests()
    {
        _folder = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(_folder);
        CinemaPlaylist.Folder = _folder;
    }

    /// <summary>
    /// One letter is content enough, because listing goes by name and presence and does not open
    /// the film.
    /// </summary>
    private void Touch(string name) => File.WriteAllText(Path.Combine(_folder, name), "x");

    private void Playlist(string json) => File.WriteAllText(Path.Combine(_folder, CinemaPlaylist.FileName), json);

    [Fact]
    public void AnEmptyFolderListsNothing() => Assert.Empty(CinemaPlaylist.Load());

    [Fact]
    public void APlaylistTitleOfBlanksFallsBackToTheSourceAndTheScanSkipsItsFileIgnoringCase()
    {
        Touch("film.mp4");
        Touch("b.webm");
        Playlist("[{\"source\":\"film.mp4\",\"title\":\"  \"},{\"source\":\"https://example.org/v\",\"title\":\"Link\"}]");
        var list = CinemaPlaylist.Load();
        // The playlist comes first, in its own order, and the scan then adds b.webm with the title
        // taken from its name.
        Assert.Equal(new[] { new CinemaEntry("film.mp4", "film.mp4"), new CinemaEntry("Link", "https://example.org/v"), new CinemaEntry("b", "b.webm") }, list);

        // On a file system that tells case apart this makes a second file, which the scan must
        // still take for the one in the playlist.
        Touch("FILM.mp4");
        Assert.DoesNotContain(CinemaPlaylist.Load(), e => e.Source == "FILM.mp4");
    }

    /// <summary>
    /// These fail for different reasons: a way out of the folder, a subfolder, a drive prefix, a
    /// link without a host and a file that does not exist. They are dropped without a log line,
    /// unlike a playlist that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("../film.mp4")]
    [InlineData("sub/film.mp4")]
    [InlineData("c:film.mp4")]
    [InlineData("https://")]
    [InlineData("missing.mp4")]
    public void BadOrMissingPlaylistSourcesAreDropped(string source)
    {
        Playlist("[{\"source\":\"" + source + "\"}]");
        Assert.Empty(CinemaPlaylist.Load());
        Assert.Empty(Logged);
    }

    [Fact]
    public void ALinkOverTheLengthLimitIsDropped()
    {
        // The prefix has 20 characters, so 981 letters bring the link to 1001, one over the
        // default limit. Cut to 1000 it stays, which shows that the limit itself is allowed.
        string link = "https://example.org/" + new string('a', 1001 - "https://example.org/".Length);
        Assert.Equal(1001, link.Length);
        Playlist("[{\"source\":\"" + link + "\"},{\"source\":\"" + link[..1000] + "\"}]");
        Assert.Equal(new[] { link[..1000] }, CinemaPlaylist.Load().Select(e => e.Source));
    }

    /// <summary>
    /// Valid JSON may be unreadable as well: a single object in place of an array, or an array with
    /// a number in it, is treated like broken text. The film then comes from the folder scan.
    /// </summary>
    [Theory]
    [InlineData("{\"source\":\"a.mp4\"}")]
    [InlineData("[{\"source\":\"a.mp4\"}, 5]")]
    [InlineData("not json")]
    public void AnUnreadablePlaylistWarnsAndTheFolderIsStillListed(string json)
    {
        Touch("a.mp4");
        Playlist(json);
        var list = CinemaPlaylist.Load();
        Assert.Equal(new[] { "a.mp4" }, list.Select(e => e.Source));
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.StartsWith("[Cinema] playlist.json не разобрать: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Underscores, hyphens and inner dots become blanks, and full-width letters become plain ones.
    /// When nothing is left, as with "_.mp4", the whole file name serves as the title.
    /// </summary>
    [Theory]
    [InlineData("Мой_фильм-2024.mp4", "Мой фильм 2024")]
    [InlineData("ＡＢＣ.mp4", "ABC")]
    [InlineData("_.mp4", "_.mp4")]
    [InlineData("a.b.c.mp4", "a b c")]
    public void TitleFromFileReadsTheName(string name, string title) => Assert.Equal(title, CinemaPlaylist.TitleFromFile(name));

    [Theory]
    [InlineData("film.mp4", true)]
    [InlineData("FILM.MOV", true)]
    [InlineData("film.mkv", false)]
    [InlineData("http://x.org/film.mp4", false)]
    [InlineData("a/film.mp4", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsPlayableFileNeedsABareNameWithAPlayableExtension(string? name, bool playable) =>
        Assert.Equal(playable, CinemaPlaylist.IsPlayableFile(name));

    [Theory]
    [InlineData("HTTPS://x.org", true)]
    [InlineData("http://x", true)]
    [InlineData("ftp://x.org", false)]
    [InlineData(null, false)]
    public void IsLinkComparesTheSchemeIgnoringCase(string? s, bool link) => Assert.Equal(link, CinemaPlaylist.IsLink(s));

    /// <summary>
    /// A container is matched to its copy by the name without extension: film.mp4 takes film.mkv
    /// off the list, while clip.TS stays. Load leaves the containers out meanwhile.
    /// </summary>
    [Fact]
    public void PendingConversionsListsAContainerUntilItsCopyExists()
    {
        Touch("film.mkv");
        Touch("clip.TS");
        Assert.Equal(new[] { "clip.TS", "film.mkv" }, CinemaPlaylist.PendingConversions());
        Assert.DoesNotContain(CinemaPlaylist.Load(), e => e.Source.EndsWith(".mkv", StringComparison.Ordinal));
        Touch("film.mp4");
        Assert.Equal(new[] { "clip.TS" }, CinemaPlaylist.PendingConversions());
    }

    /// <summary>
    /// A colon is dropped from the name, and a name that is nothing but an extension becomes
    /// "film".
    /// </summary>
    [Theory]
    [InlineData("Film: part 1.mkv", "Film part 1.mp4")]
    [InlineData(".mkv", "film.mp4")]
    public void TheConvertedCopyHasASafeName(string source, string target) => Assert.Equal(target, FilmConverter.TargetName(source));

    [Fact]
    public void AFolderChosenElsewhereIsNeitherCreatedNorFilled()
    {
        // The content folder holds a built-in film, so there is something that could be copied;
        // the empty result thus shows that the chosen folder was left alone.
        string content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, CinemaPlaylist.VideoFolderName));
        File.WriteAllText(Path.Combine(content, CinemaPlaylist.VideoFolderName, "builtin.mp4"), "x");
        Application.SetContentPath(content);
        string other = Path.Combine(DataDir, "elsewhere");
        CinemaPlaylist.Folder = other;
        Assert.Empty(CinemaPlaylist.Load());
        Assert.False(Directory.Exists(other));
    }

    [Fact]
    public void DownloadsAreListedAfterTheFolderAndNeverTwice()
    {
        Touch("a.mp4");
        Touch("film.mp4");
        Playlist("[{\"source\":\"film.mp4\",\"title\":\"Film\"}]");
        var downloads = new CinemaSessionDownloads(_folder);
        // Differs from film.mp4 in the folder by case alone and must not be listed again;
        // new_one.mp4 is new and comes last.
        File.WriteAllText(Path.Combine(downloads.Folder, "Film.mp4"), "x");
        File.WriteAllText(Path.Combine(downloads.Folder, "new_one.mp4"), "x");
        var list = CinemaPlaylist.Load();
        Assert.Equal(new[] { "film.mp4", "a.mp4", "new_one.mp4" }, list.Select(e => e.Source));
        Assert.Equal(Path.Combine(downloads.Folder, "new_one.mp4"), CinemaPlaylist.Resolve("new_one.mp4"));
        Assert.Null(CinemaSessionDownloads.Resolve("../new_one.mp4"));
    }

    /// <summary>
    /// A link is returned unchanged, with no file needed behind it. A bare name gives a full path
    /// if the file exists, else null.
    /// </summary>
    [Fact]
    public void ResolveFindsLinksAsTheyStandAndFilesInTheFolder()
    {
        Touch("a.mp4");
        Assert.Equal("https://x.org/v", CinemaPlaylist.Resolve("https://x.org/v"));
        Assert.Equal(Path.Combine(_folder, "a.mp4"), CinemaPlaylist.Resolve("a.mp4"));
        Assert.Null(CinemaPlaylist.Resolve("b.mp4"));
    }
}
