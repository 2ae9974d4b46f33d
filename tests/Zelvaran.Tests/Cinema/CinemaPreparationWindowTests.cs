/*
 * Drives the host's cinema screen through a download, a playlist queue, a conversion and a failed
 * link, and checks the label in Russian and in English. Open builds the world, runs a server and
 * its own client in one process, and keeps the screen it finds. The test then takes the four
 * states in order on that one screen. Work from one state is cleared, drained or cancelled before
 * the next begins, because they all write to the same label. Bright adds a check that the text was
 * really drawn.
 */
using System.Diagnostics;
using System.Numerics;
using Zelvaran.Cinema;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Rendering;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Net;

namespace Zelvaran.Tests.Cinema;

/// <summary>The host's preparation on the screen's label in a real window: a download at 42 %, a playlist's
/// queue, a conversion and a failed link, in each language.</summary>
public sealed class CinemaPreparationWindowTests : GameTest
{
    private const string Scene = "CinemaPreparationWindowWorld";

    private NetworkManager _manager = null!;
    private CinemaScreen _screen = null!;
    private string _folder = string.Empty;

    public override void Dispose()
    {
        _manager.Client.StopConnection();
        _manager.Server.StopConnection(true);
        base.Dispose();
    }

    private void Open(string language)
    {
        TestWindow.InitializeLoop();
        Loc.Folder = Path.Combine(Application.ContentPath, Loc.FolderName);
        Loc.SetLanguage(language);
        Loc.Reload();
        _folder = Path.Combine(DataDir, "films");
        Directory.CreateDirectory(_folder);
        CinemaPlaylist.Folder = _folder;
        YtDlpInstaller.SetInstallFolderForTests(Path.Combine(DataDir, "installed"));
        SceneRegistry.Register(Scene, _ =>
        {
            WorldNewCinema.Build(null, new CinemaConfig());
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(-110f, 4.4f, 141f);
            var camera = cam.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.3f, 0.3f, 0.3f);
            camera.FieldOfView = 50f;
        });
        _manager = NetworkManager.Create();
        // Port 0 lets the system pick a free port, so the client has to read the real number from
        // the server once it has started.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(RealTime.Until(() => _manager.Server.Started));
        Assert.True(_manager.Client.StartConnection("127.0.0.1", _manager.Server.Port));
        Assert.True(RealTime.Until(() => _manager.Client.IsAuthenticated));
        Assert.True(_manager.Scenes.LoadGlobalScene(Scene));
        Assert.True(RealTime.Until(() =>
        {
            // The search repeats until the object exists and both its server and client halves are
            // initialised; _screen stays unset before that.
            var s = GameObject.Find(WorldNewCinema.ScreenObjectName)?.GetComponent<CinemaScreen>();
            if (s is not { IsServerInitialized: true, IsClientInitialized: true }) return false;
            _screen = s;
            return true;
        }));
    }

    /// <summary>
    /// Counts near-white samples in the middle half of the width and the middle three fifths of the
    /// height, taking every second pixel both ways. A 1280 × 720 shot gives 320 × 216 samples. The
    /// camera's 0.3 grey background stays far below the 0.85 limit, so it adds nothing.
    /// </summary>
    private static int Bright(Texture2D shot)
    {
        int n = 0;
        for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x += 2)
        for (int y = shot.Height / 5; y < shot.Height * 4 / 5; y += 2)
        {
            var c = shot.GetPixel(x, y);
            if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) n++;
        }
        return n;
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void TheLabelShowsADownloadAQueueAConversionAndAFailedLink(string language)
    {
        Open(language);
        // The fetcher's state is set by hand, so the label has a fixed 42 to show without a link
        // being submitted.
        _screen._youtube = new YouTubeFetcher { _percent = 42, _state = FetchState.Running };
        Assert.True(RealTime.Until(() => _screen.LabelText.Contains(Loc.T("cinema.yt.downloading", 42), StringComparison.Ordinal), 10), _screen.LabelText);
        var at42 = TestWindow.Capture("cinema-prep-42-" + language);
        Assert.True(Bright(at42) > 20);
        _screen._youtube = null;

        using var server = new FilmServer(TestFilms.Counting);
        YouTubeFetcher.ToolOverride = new StandInDownloader
        {
            Ids = new[] { "aaaaaaaaaaa", "bbbbbbbbbbb", "ccccccccccc" }, Progress = new[] { "42.0" }, FilmUrl = server.Url, Title = "Part", DelaySeconds = 3,
        }.Write(Path.Combine(DataDir, "tools"));
        // The handler is called directly as the host's own client; Single throws unless exactly
        // one local connection exists.
        _screen.OnSubmitLink("https://www.youtube.com/playlist?list=PLabcdefghij0123", _manager.Server.Clients.Values.Single(c => c.IsLocalClient));
        string queue = Loc.T("cinema.yt.queue", 42, 2, 3);
        Assert.True(RealTime.Until(() => _screen.LabelText.Contains(queue, StringComparison.Ordinal), 40), _screen.LabelText);
        TestWindow.Capture("cinema-prep-queue-" + language);
        Assert.True(RealTime.Until(() => !_screen.Downloads.Busy, 40));

        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // Arguments are added one by one, so the space in "Old film.avi" needs no quoting.
        foreach (string a in new[] { "-nostdin", "-y", "-v", "error", "-f", "lavfi", "-i", "testsrc=size=1280x720:rate=30", "-t", "40", "-c:v", "mpeg4", Path.Combine(_folder, "Old film.avi") })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!) p.WaitForExit();
        // Nothing here asks for a conversion: the file's presence in the films folder is enough to
        // start one.
        Assert.True(RealTime.Until(() => _screen.Conversions.Running && _screen.LabelText.Contains("Old film", StringComparison.Ordinal), 30), _screen.LabelText);
        TestWindow.Capture("cinema-prep-convert-" + language);
        _screen.Conversions.Cancel();
        Assert.True(RealTime.Until(() => !_screen.Conversions.Running, 30));

        Clipboard.OverrideText = "https://youtu.be/dQw4w9WgXcQ";
        YouTubeFetcher.ToolOverride = new StandInDownloader { ErrorLine = "ERROR: <i>Video unavailable</i>", ExitCode = 1 }.Write(Path.Combine(DataDir, "failing"));
        _screen.PasteFromClipboard();
        // The error line carries markup, so the label must hold what CinemaText.Shown makes of it,
        // not the raw line.
        string failed = Loc.T("cinema.yt.failed", CinemaText.Shown("ERROR: <i>Video unavailable</i>"));
        Assert.True(RealTime.Until(() => _screen.LabelText.Contains(failed, StringComparison.Ordinal), 30), _screen.LabelText);
        var shot = TestWindow.Capture("cinema-prep-failed-" + language);
        Assert.True(Bright(shot) > 20);
    }
}
