using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Net;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Cinema;

/// <summary>How films get onto a host's screen: links pasted and submitted, downloads one by one or from a
/// playlist, conversions, the preparation values every peer reads, and the next film after the end.</summary>
public class CinemaPreparationTests : HostTest
{
    private const string Scene = "CinemaPreparationWorld";
    private const string V = "dQw4w9WgXcQ";
    private const string L = "PLabcdefghij0123";
    private readonly string _folder;

    /// <summary>
    /// Sends the library, the resume file and the installed tools into the test's own data
    /// directory. The scene must be registered here, because Host loads it by name.
    /// </summary>
    public CinemaPreparationTests()
    {
        _folder = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(_folder);
        CinemaPlaylist.Folder = _folder;
        CinemaResume.PathOverride = Path.Combine(DataDir, CinemaResume.FileName);
        YtDlpInstaller.SetInstallFolderForTests(Path.Combine(DataDir, "installed"));
        SceneRegistry.Register(Scene, _ => WorldNewCinema.Build(null, new CinemaConfig()));
    }

    /// <summary>
    /// Client and server stop before the base class cleans up; stopping the client also removes the
    /// folder of the session's downloads.
    /// </summary>
    public override void Dispose()
    {
        Manager.Client.StopConnection();
        Manager.Server.StopConnection(true);
        base.Dispose();
    }

    /// <summary>
    /// Returns once the screen is initialized on both the server and the client side, since the
    /// tests use its server methods as well as its label and published values.
    /// </summary>
    private CinemaScreen Host()
    {
        StartHost();
        LoadGlobal(Scene);
        CinemaScreen? screen = null;
        Assert.True(StepUntil(() =>
        {
            screen = GameObject.Find(WorldNewCinema.ScreenObjectName)?.GetComponent<CinemaScreen>();
            return screen is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        return screen!;
    }

    /// <summary>
    /// Creates a connection on the server without a process behind it. The client is found by the
    /// end of its address, so each call within a test needs a different id for Single to find one
    /// match. IsActive is set by hand because links from an inactive connection are ignored.
    /// </summary>
    private NetworkConnection Remote(int transportId = 9301)
    {
        Manager.Server.OnRemoteConnected(transportId, "127.0.0.1:" + transportId);
        var remote = Manager.Server.Clients.Values.Single(c => !c.IsLocalClient && c.Address.EndsWith(transportId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        remote.IsActive = true;
        return remote;
    }

    /// <summary>
    /// Writes the script and makes it the downloader for fetches that start from now on; one
    /// already running keeps the tool it began with.
    /// </summary>
    private string Standin(StandInDownloader standIn)
    {
        string script = standIn.Write(Path.Combine(DataDir, "tools"));
        YouTubeFetcher.ToolOverride = script;
        return script;
    }

    /// <summary>
    /// The link to film.mp4 has 28 characters, so it passes with a limit of 1000 and fails with 20.
    /// Other schemes, plain words, blanks and null are refused.
    /// </summary>
    [Theory]
    [InlineData("https://youtu.be/" + V, 1000, true)]
    [InlineData("https://www.youtube.com/playlist?list=" + L, 1000, true)]
    [InlineData("https://example.org/film.mp4", 1000, true)]
    [InlineData("https://example.org/film.mp4", 20, false)]
    [InlineData("file:///etc/passwd", 1000, false)]
    [InlineData("just words", 1000, false)]
    [InlineData("  ", 1000, false)]
    [InlineData(null, 1000, false)]
    public void RecognizedLinks(string? text, int max, bool recognized) => Assert.Equal(recognized, CinemaScreen.IsRecognizedLink(text, max));

    [Fact]
    public void AFetchAtFortyTwoIsPublishedAsFortyTwoAndGoneWhenTheFetchIs()
    {
        var screen = Host();
        // A fetcher set to Running by hand, with no process behind it, holds its percentage still,
        // so the published value can be compared exactly: 42 becomes a fraction of 0.42.
        var fake = new YouTubeFetcher { _percent = 42, _state = FetchState.Running };
        screen._youtube = fake;
        Assert.True(StepUntil(() => screen.HostPreparing == 42));
        Assert.Equal(0.42f, screen.DownloadFraction, 3);
        Assert.True(screen.HasDownload);
        Assert.Contains("42", screen.PreparationStatus, StringComparison.Ordinal);
        Assert.Equal(Loc.T("cinema.yt.downloading", 42), screen.DownloadText);
        Assert.True(StepUntil(() => screen._label!.Text.Contains("42", StringComparison.Ordinal)));
        // Removing the fetcher must bring HostPreparing back to -1, the value for no preparation,
        // and clear the status text along with it.
        screen._youtube = null;
        Assert.True(StepUntil(() => screen.HostPreparing == -1));
        Assert.Equal(string.Empty, screen.PreparationStatus);
        Assert.False(screen.HasDownload);
    }

    [Fact]
    public void APastedWatchLinkIsDownloadedIntoThisGamesFolderAndPlayedAndTheFolderGoesWithTheClient()
    {
        var screen = Host();
        using var server = new FilmServer(TestFilms.Counting);
        // The delay of 0.5 s keeps the download going long enough for a frame to see HostPreparing
        // at 0 or above.
        Standin(new StandInDownloader { Progress = new[] { "10.0", "55.5" }, FilmUrl = server.Url, Title = "Counting", DelaySeconds = 0.5 });
        Clipboard.OverrideText = "  https://www.youtube.com/watch?v=" + V + "  ";
        screen.PasteFromClipboard();
        Assert.True(StepUntil(() => screen.HostPreparing >= 0));
        // The file name is made of the title and the video id in brackets, and it becomes the
        // source; the shown title is the same without the extension.
        Assert.True(StepUntil(() => screen.Source == "Counting [" + V + "].mp4", 30));
        Assert.Equal("Counting [" + V + "]", screen.Title);
        Assert.True(StepUntil(() => screen.IsPrepared && screen.HostPreparing == -1 && screen.PreparationStatus.Length == 0, 30),
            $"prepared {screen.IsPrepared}, failed {screen.HasFailed}, missing {screen.IsMissingFile}, host preparing {screen.HostPreparing} \"{screen.PreparationStatus}\", source {screen.Source}: " + string.Join(" | ", Logged.Where(l => l.Text.Contains("[Cinema]", StringComparison.Ordinal)).Select(l => l.Text)));
        string folder = screen.Downloads.Session!.Folder;
        Assert.True(File.Exists(Path.Combine(folder, screen.Source)));
        Assert.Contains(screen.Entries, e => e.Source == screen.Source);

        // The downloads belong to the session: when the client stops, the folder, the session
        // object and the way to resolve the file must all go.
        Manager.Client.StopConnection();
        Assert.True(StepUntil(() => !Directory.Exists(folder)));
        Assert.Null(screen.Downloads.Session);
        Assert.Null(CinemaPlaylist.Resolve("Counting [" + V + "].mp4"));
    }

    [Fact]
    public void APlaylistOfThreeIsQueuedTheFirstPlaysTheOthersJoinAndTheNextFollowsTheEnd()
    {
        var screen = Host();
        using var server = new FilmServer(TestFilms.Counting);
        string[] ids = { "aaaaaaaaaaa", "bbbbbbbbbbb", "ccccccccccc" };
        Standin(new StandInDownloader { Ids = ids, FilmUrl = server.Url, Title = "Part", DelaySeconds = 0.4, ListDelaySeconds = 0.5 });
        // Without a pause after the end, the next film can follow as soon as the first one
        // finishes.
        screen.AutoNextDelayForTests = 0f;
        // Status texts come and go between frames, so each one seen while stepping is collected
        // and checked after the loop.
        var texts = new HashSet<string>();
        bool firstPlayed = false, held = false;
        screen.OnSubmitLink("https://www.youtube.com/playlist?list=" + L, Manager.Server.Clients.Values.Single(c => c.IsLocalClient));
        Assert.True(StepUntil(() =>
        {
            if (screen.PreparationStatus.Length > 0) texts.Add(screen.PreparationStatus);
            if (!held && screen.Source == "Part [aaaaaaaaaaa].mp4")
            {
                // The loop's game time runs well ahead of the downloads' wall time: the first film is held here, or
                // it plays out and the next comes on before the list is whole.
                held = true;
                firstPlayed = screen.IsPlaying;
                screen.RequestTogglePlay();
            }
            // Order grows as films arrive; waiting for Busy to end as well makes sure the whole
            // playlist has been handled.
            return screen.Downloads.Order.Count == 3 && !screen.Downloads.Busy;
        }, 60));
        Assert.True(firstPlayed, "the first film did not start");
        Assert.Contains(Loc.T("cinema.yt.listreading"), texts);
        // Each film must have announced its place, such as 2 of 3, in whichever of the two
        // languages is in use.
        for (int n = 1; n <= 3; n++)
        {
            int k = n;
            Assert.Contains(texts, t => t.Contains("(" + k + " " , StringComparison.Ordinal) || t.EndsWith(k + " из 3)", StringComparison.Ordinal) || t.EndsWith(k + " of 3)", StringComparison.Ordinal));
        }
        Assert.Equal("Part [aaaaaaaaaaa].mp4", screen.Source);
        Assert.Equal(ids.Select(i => "Part [" + i + "].mp4"), screen.Downloads.Order);

        // The length must be known and the film at rest first: the seek goes to the very end, and
        // the toggle then resumes the held film, which finishes and lets the second one follow.
        Assert.True(StepUntil(() => screen.IsPrepared && screen.ServerLength > 0f && !screen.IsPlaying, 30));
        screen.RequestSeek(screen.ServerLength);
        screen.RequestTogglePlay();
        Assert.True(StepUntil(() => screen.Source == "Part [bbbbbbbbbbb].mp4", 30));
    }

    [Fact]
    public void APlaylistThatCannotBeReadFallsBackToTheVideoOfTheLink()
    {
        var screen = Host();
        using var server = new FilmServer(TestFilms.Counting);
        Standin(new StandInDownloader { FilmUrl = server.Url, Title = "Alone" });
        // Injecting the reader lets the test watch its state and so know when it has taken its
        // downloader.
        var reader = new YouTubePlaylistReader();
        screen.Downloads.ListReaderForTests = reader;
        // The reader's own downloader is one that fails; the fetch then takes the single video with the stand-in.
        string failing = new StandInDownloader { ErrorLine = "ERROR: no such list", ExitCode = 1 }.Write(Path.Combine(DataDir, "failing"));
        string good = YouTubeFetcher.ToolOverride!;
        YouTubeFetcher.ToolOverride = failing;
        // The link names both a video and a list. The list is tried first, and its failure leaves
        // the video id to fall back on.
        screen.OnSubmitLink("https://www.youtube.com/watch?v=" + V + "&list=" + L + "&index=2", Manager.Server.Clients.Values.Single(c => c.IsLocalClient));
        // The reader took its downloader as it started; the fallback's fetch, which may start within the frame the
        // reader fails in, must find the good one.
        Assert.NotEqual(FetchState.Idle, reader.State);
        YouTubeFetcher.ToolOverride = good;
        Assert.True(StepUntil(() => reader.State != FetchState.Running, 30));
        Assert.Equal(FetchState.Failed, reader.State);
        Assert.True(StepUntil(() => screen.Source == "Alone [" + V + "].mp4", 30));
    }

    [Fact]
    public void RemoteLinksCountAgainstTheSelectionAllowanceAndABusyHostIgnoresVideoLinks()
    {
        var screen = Host();
        var remote = Remote();
        int command = screen.Command;
        // Ten links arrive without a frame between them. The allowance lets Burst of them through,
        // the last being film2, so film0 to film2 count and the seven after them are refused with
        // a single warning.
        for (int i = 0; i < 10; i++) screen.OnSubmitLink("https://example.org/film" + i + ".mp4", remote);
        Frames(2);
        Assert.Equal(command + CinemaSelectionAllowance.Burst, screen.Command);
        Assert.Equal("https://example.org/film2.mp4", screen.Source);
        Assert.Single(Logged, l => l.Text.Contains("слишком часто", StringComparison.Ordinal));

        // The refusals that follow use new connections: one is inactive, the other sends text that
        // is no link. Neither may change the source.
        var gone = Remote(9302);
        gone.IsActive = false;
        screen.OnSubmitLink("https://example.org/other.mp4", gone);
        screen.OnSubmitLink("not a link", Remote(9303));
        Frames(2);
        Assert.Equal("https://example.org/film2.mp4", screen.Source);

        screen._youtube = new YouTubeFetcher { _percent = 5, _state = FetchState.Running };
        Standin(new StandInDownloader());
        screen.OnSubmitLink("https://youtu.be/" + V, Remote(9304));
        Frames(2);
        Assert.Equal(FetchState.Running, screen._youtube!.State);
        Assert.Null(screen.Downloads.Session);
        // The host's own paste is refused too, but it gets the busy notice as the last line of the
        // label.
        Clipboard.OverrideText = "https://youtu.be/" + V;
        screen.PasteFromClipboard();
        Frames(1);
        Assert.Equal(Loc.T("cinema.yt.busy"), screen._label!.Text.Split('\n')[^1]);
    }

    /// <summary>
    /// The cases are a downloader that is not there, one that ends with an error, and a clipboard
    /// without a link. A null error selects the missing tool.
    /// </summary>
    [Theory]
    [InlineData("https://youtu.be/" + V, null, "cinema.yt.notool")]
    [InlineData("https://youtu.be/" + V, "ERROR: <b>gone</b>", "cinema.yt.failed")]
    [InlineData("nothing", null, "cinema.nolink")]
    public void FailuresShowOnTheHostsLabelWithOutsideTextEscaped(string link, string? error, string key)
    {
        var screen = Host();
        if (error == null) YouTubeFetcher.ToolOverride = Path.Combine(DataDir, "missing");
        else Standin(new StandInDownloader { ErrorLine = error, ExitCode = 1 });
        Clipboard.OverrideText = link;
        screen.PasteFromClipboard();
        // The tool's message goes through CinemaText.Shown before it is put into the text, so the
        // expected label is built the same way and must not contain the raw tag.
        string expected = error == null ? Loc.T(key) : Loc.T(key, CinemaText.Shown(error));
        Assert.True(StepUntil(() => screen._label!.Text.EndsWith(expected, StringComparison.Ordinal), 30), screen._label!.Text);
        if (error != null) Assert.DoesNotContain("<b>", screen._label!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ALibraryMatroskaFilmIsConvertedAnnouncedAndSelected()
    {
        // Needs ffmpeg with libx264 on the path. It makes a film of 2 s at 10 frames per second,
        // and the wait for its exit ensures that the file is complete before the host starts and
        // finds it.
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in new[] { "-nostdin", "-y", "-v", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10", "-t", "2", "-c:v", "libx264", Path.Combine(_folder, "Old film.mkv") })
            psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!) p.WaitForExit();
        var screen = Host();
        bool sawPercent = false;
        // The percentage shows just while the conversion runs, so it is noted on each frame until
        // the converted copy becomes the source.
        Assert.True(StepUntil(() =>
        {
            sawPercent |= screen.HostPreparing >= 0 && screen.PreparationStatus.Contains("Old film", StringComparison.Ordinal);
            return screen.Source == "Old film.mp4";
        }, 60));
        Assert.True(sawPercent);
        Assert.True(File.Exists(Path.Combine(_folder, "Old film.mp4")));
        Assert.True(StepUntil(() => screen.HostPreparing == -1));
    }
}
