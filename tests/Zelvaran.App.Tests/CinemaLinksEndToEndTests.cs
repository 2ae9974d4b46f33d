/*
 * Drives a host and two client processes by text commands and judges them by the lines they print.
 * The constructor starts the host, gives it its film folder and downloader, then joins the clients
 * and waits until every peer reports itself spawned. The tests send a command, then poll with
 * Until, which asks State for a fresh report until a condition holds or time runs out. One hall
 * serves the whole class, so the selected film, rate and label settings carry over from one test
 * to the next.
 */
using System.Globalization;
using Zelvaran.Engine.Tests.Video;
using Zelvaran.Tests.Cinema;

namespace Zelvaran.App.Tests;

/// <summary>A host with its library film and two clients without it, shared by the tests of one class; the host's
/// downloader is a stand-in that fetches its film from a server on 127.0.0.1.</summary>
public sealed class CinemaHall : IDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    public const string Film = "hall-counting.mp4";
    /// <summary>
    /// Goes into the submitted link and comes back inside the downloaded file's name, so both are
    /// built from this one value.
    /// </summary>
    public const string Id = "dQw4w9WgXcQ";

    private readonly List<string> _folders = new();

    /// <summary>
    /// The host comes first because the clients join the port it reports. A constructor that throws
    /// leaves xUnit no fixture to dispose, hence the clean-up in the catch.
    /// </summary>
    public CinemaHall()
    {
        Link = new FilmServer(TestFilms.Counting);
        string tools = Folder(null);
        // The second step, 42, is the percent the link test looks for on a client, so changing it
        // here means changing that test.
        Downloader = new StandInDownloader { Progress = new[] { "10.0", "42.0" }, FilmUrl = Link.Url, Title = "Linked", DelaySeconds = 3 }.Write(tools);
        try
        {
            Host = ServerLauncher.Host(out int port, "Хозяин");
            Port = port;
            HostFolder = Folder(TestFilms.HallCounting);
            Host.Send("cinema folder " + HostFolder);
            Host.Send("cinema tool " + Downloader);
            A = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Анна");
            A.Send("cinema folder " + Folder(null));
            B = AppProcess.Peer("--join", ServerLauncher.Loopback(port), "--name", "Борис");
            B.Send("cinema folder " + Folder(null));
            Assert.True(A.WaitForLine(ServerLauncher.ClientReady, Wait), Dump());
            Assert.True(B.WaitForLine(ServerLauncher.ClientReady, Wait), Dump());
            // Being ready as a client is not enough: the tests read the screen's state, so each
            // peer must also report it spawned.
            foreach (var peer in new[] { Host, A, B }) Assert.True(Until(peer, s => s["spawned"] == "True"), Dump());
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal FilmServer Link { get; }
    public int Port { get; }
    public string HostFolder { get; } = string.Empty;

    /// <summary>A fresh empty folder, removed with the hall.</summary>
    public string EmptyFolder() => Folder(null);
    public string Downloader { get; }
    public AppProcess Host { get; } = null!;
    public AppProcess A { get; } = null!;
    public AppProcess B { get; } = null!;

    /// <summary>
    /// A new GUID keeps runs from sharing a folder. Null leaves it empty; otherwise the film is
    /// copied in under its own file name. Dispose removes what is recorded in the list.
    /// </summary>
    private string Folder(string? film)
    {
        string folder = Path.Combine(Path.GetTempPath(), "zvr-hall-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (film != null) File.Copy(film, Path.Combine(folder, Path.GetFileName(film)));
        _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Skips peers that are still null, since a failing constructor calls this before all three
    /// have started.
    /// </summary>
    public string Dump() => string.Join("\n----- next process -----\n",
        new[] { Host, A, B }.Where(p => p != null).Select(p => string.Join("\n", p.Lines.TakeLast(80))));

    /// <summary>
    /// Asks a peer for its state and waits up to 10 s for the reply. An empty dictionary means no
    /// reply came, so callers must check the count before reading a key.
    /// </summary>
    public static Dictionary<string, string> State(AppProcess peer)
    {
        const string prefix = "PEER cinema ";
        // Old replies stay among the lines, so only a count higher than this one proves that the
        // new request was answered.
        int before = peer.Lines.Count(l => l.StartsWith(prefix + "spawned", StringComparison.Ordinal));
        peer.Send("cinema state");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            var lines = peer.Lines.Where(l => l.StartsWith(prefix + "spawned", StringComparison.Ordinal)).ToList();
            if (lines.Count > before)
            {
                // "spawned=True preparing=42" becomes two entries. Splitting at the first "="
                // alone keeps a value such as "x?n=1" whole; words without "=" are dropped, and a
                // repeated key would throw.
                return lines[^1][prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(w => w.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
            }
            Thread.Sleep(20);
        }
        return new Dictionary<string, string>();
    }

    /// <summary>
    /// Silent polls are skipped, so neither callback meets an empty dictionary. The observer runs
    /// before the condition and therefore also sees the state that ends the wait. Time is checked
    /// between polls, so a slow last reply can overrun the limit.
    /// </summary>
    public static bool Until(AppProcess peer, Func<Dictionary<string, string>, bool> condition, Action<Dictionary<string, string>>? seen = null)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            var s = State(peer);
            if (s.Count > 0)
            {
                seen?.Invoke(s);
                if (condition(s)) return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Also runs on a half-built hall, where peers may be null; the film server is created before
    /// anything that leads here. Processes stop before their folders are deleted, and an
    /// IOException leaves that folder behind and moves on to the next.
    /// </summary>
    public void Dispose()
    {
        B?.Dispose();
        A?.Dispose();
        Host?.Dispose();
        Link.Dispose();
        foreach (string folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>Links and the host's preparation between separate processes: a client's watch link is downloaded by
/// the host, plays there and reaches the clients with the host's percent on their labels; a flood of links is cut;
/// a film that is not on screen is not handed out; the play driver's preparation check passes on both peers and
/// fails on a client whose label is off.</summary>
[TakesAbout(45)]
public class CinemaLinksEndToEndTests : IClassFixture<CinemaHall>
{
    private readonly CinemaHall _hall;

    public CinemaLinksEndToEndTests(CinemaHall hall) => _hall = hall;

    private static int I(Dictionary<string, string> s, string key) => int.Parse(s[key], CultureInfo.InvariantCulture);

    [Fact]
    public void AClientsWatchLinkIsDownloadedByTheHostPlaysThereAndReachesEveryClientWithTheHostsPercent()
    {
        // The state line writes the source's blanks as "_".
        string file = "Linked_[" + CinemaHall.Id + "].mp4";
        _hall.A.Send("cinema submit https://youtu.be/" + CinemaHall.Id + "?t=5");
        // Progress is only sampled: a percent is recorded if a poll of B falls while it is shown.
        // The set absorbs the same value being read repeatedly.
        var percents = new HashSet<int>();
        bool labelHad42 = false;
        Assert.True(CinemaHall.Until(_hall.B, s => s["film"] == file, s =>
        {
            percents.Add(I(s, "preparing"));
            labelHad42 |= s["label"].Contains("42", StringComparison.Ordinal);
        }), _hall.Dump());
        Assert.Contains(42, percents);
        Assert.True(labelHad42, _hall.Dump());
        // A preparing value of -1 means no preparation is running, so the host must have finished
        // as well as switched films.
        Assert.True(CinemaHall.Until(_hall.Host, s => s["film"] == file && s["prepared"] == "True" && I(s, "preparing") == -1), _hall.Dump());
        foreach (var client in new[] { _hall.A, _hall.B })
            Assert.True(CinemaHall.Until(client, s => s["film"] == file && s["transfer"] == "Ready" && s["prepared"] == "True"), _hall.Dump());
    }

    [Fact]
    public void ALibraryFilmReachesClientsProgressivelyTheHostCountsThemAndAKilledClientResumesAtAFlush()
    {
        File.Copy(TestFilms.Large(faststart: true), Path.Combine(_hall.HostFolder, "large.mp4"), overwrite: true);
        long size = new FileInfo(Path.Combine(_hall.HostFolder, "large.mp4")).Length;
        // Limits the rate so that the partly received states checked below last long enough to be
        // polled.
        _hall.Host.Send("cinema rate 1048576");
        _hall.Host.Send("cinema select large.mp4|Большой");
        // Playing from the partial file once 4 MiB have arrived, long before the whole film.
        Assert.True(CinemaHall.Until(_hall.A, s => s["film"] == "large.mp4" && s["transfer"] == "Downloading" && I64(s, "received") >= 4194304 &&
                                                  s["prepared"] == "True"), _hall.Dump());
        _hall.Host.Send("cinema toggle");
        Assert.True(CinemaHall.Until(_hall.Host, s => s["label"].Contains("Зрителей_ещё_загружают_фильм", StringComparison.Ordinal)), _hall.Dump());
        _hall.Host.Send("cinema toggle");

        string data = _hall.EmptyFolder();
        string library = _hall.EmptyFolder();
        // The name, data folder and library are kept for the second process, which can then find
        // what the first one left.
        var first = new AppProcess("Zelvaran.TestPeer.dll", new[] { "--join", ServerLauncher.Loopback(_hall.Port), "--name", "Вера" }, dataOption: false, dataFolder: data);
        try
        {
            first.Send("cinema folder " + library);
            // The lower bound of 2 MiB ensures there is something to resume, and the upper bound
            // that the film is still incomplete when the process is stopped.
            Assert.True(CinemaHall.Until(first, s => s["film"] == "large.mp4" && I64(s, "received") >= 2 * 1048576 && I64(s, "received") < size), _hall.Dump());
        }
        finally
        {
            first.Dispose();
        }
        using var again = new AppProcess("Zelvaran.TestPeer.dll", new[] { "--join", ServerLauncher.Loopback(_hall.Port), "--name", "Вера" }, dataOption: false, dataFolder: data);
        again.Send("cinema folder " + library);
        Assert.True(CinemaHall.Until(again, s => s["film"] == "large.mp4" && I64(s, "from") > 0), string.Join("\n", again.Lines.TakeLast(60)));
        long from = I64(CinemaHall.State(again), "from");
        // 16 * 65536 is 1048576, so the download must resume on a whole MiB: 2097152 passes, while
        // 2100000 leaves 2848 and fails.
        Assert.Equal(0, from % (16 * 65536));
        Assert.True(CinemaHall.Until(again, s => s["transfer"] == "Ready" && I64(s, "received") == size), string.Join("\n", again.Lines.TakeLast(60)));
        // The rate belongs to the shared host, so this test's limit is taken off before other
        // tests use it.
        _hall.Host.Send("cinema rate 0");
    }

    /// <summary>
    /// Byte counts are read as long, so a film's size is not bound by the range of int.
    /// </summary>
    private static long I64(Dictionary<string, string> s, string key) => long.Parse(s[key], CultureInfo.InvariantCulture);

    [Fact]
    public void AFloodOfLinksFromAClientIsCutAndAFilmNotOnScreenIsRefused()
    {
        // The changing n makes twelve different links, so the host cannot take them for one link
        // repeated.
        for (int i = 0; i < 12; i++) _hall.B.Send("cinema submit " + _hall.Link.Url + "?n=" + i.ToString(CultureInfo.InvariantCulture));
        Assert.True(_hall.Host.WaitForLine("выбирает фильмы слишком часто", CinemaHall.Wait), _hall.Dump());

        _hall.Host.Send("cinema select " + _hall.Link.Url + "|Ссылка");
        // A must see the link on screen before it asks for the film, because the refusal depends
        // on what is being shown.
        Assert.True(CinemaHall.Until(_hall.A, s => s["source"] == _hall.Link.Url), _hall.Dump());
        _hall.A.Send("cinema request " + CinemaHall.Film);
        Assert.True(CinemaHall.Until(_hall.A, s => s["transfer-name"] == CinemaHall.Film && s["transfer"] == "Failed" &&
                                                  s["transfer-error"] == "у_хоста_нет_такого_файла"), _hall.Dump());
    }

    [Fact]
    public void ThePlayDriversPreparationCheckSeesFortyTwoOnEveryPeerAndFailsWhereTheLabelIsOff()
    {
        // Both checks are started before either is awaited, so they can run side by side.
        _hall.Host.Send("cinema prepcheck");
        _hall.A.Send("cinema prepcheck");
        foreach (var peer in new[] { _hall.Host, _hall.A })
        {
            Assert.True(peer.WaitForLine("PEER cinema prepcheck failures=0", CinemaHall.Wait), _hall.Dump());
            Assert.Contains(peer.Lines, l => l.Contains("[AutoTest] CINEMAPREP visible=", StringComparison.Ordinal) && l.Contains("42", StringComparison.Ordinal));
            Assert.DoesNotContain(peer.Lines, l => l.Contains("[AutoTest] FAIL", StringComparison.Ordinal));
        }

        _hall.B.Send("cinema label off");
        _hall.Host.Send("cinema prepcheck");
        _hall.B.Send("cinema prepcheck");
        Assert.True(_hall.B.WaitForLine("PEER cinema prepcheck failures=1", CinemaHall.Wait), _hall.Dump());
        // The expected text says the status is present on the network but not visible, which ties
        // B's single failure to its hidden label and not to a missing status.
        Assert.Contains(_hall.B.Lines, l => l.Contains("[AutoTest] FAIL статус есть в сети, но не виден на полотне", StringComparison.Ordinal));
        Assert.True(_hall.Host.WaitForLine("PEER cinema prepcheck failures=0", CinemaHall.Wait), _hall.Dump());
    }
}
