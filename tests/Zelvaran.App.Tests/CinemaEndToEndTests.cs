using System.Diagnostics;
using System.Globalization;
using System.Net;
using Zelvaran.Engine.Tests.Video;

namespace Zelvaran.App.Tests;

/// <summary>The cinema between separate processes: a dedicated server and two clients play a client's link in
/// step; a client's controls and library selections change nothing; a flood of selections is cut. A host (a peer
/// with its own player) steers its library film for its clients: play, pause, seeks, the end and a resume.</summary>
public class CinemaEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines.TakeLast(60))));

    private static readonly string StatePrefix = "PEER cinema ";

    private static Dictionary<string, string> State(AppProcess peer)
    {
        int before = peer.Lines.Count(l => l.StartsWith(StatePrefix, StringComparison.Ordinal));
        peer.Send("cinema state");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            var lines = peer.Lines.Where(l => l.StartsWith(StatePrefix, StringComparison.Ordinal)).ToList();
            if (lines.Count > before)
            {
                return lines[^1][StatePrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(w => w.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
            }
            Thread.Sleep(20);
        }
        return new Dictionary<string, string>();
    }

    private static bool Until(AppProcess peer, Func<Dictionary<string, string>, bool> condition)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            var s = State(peer);
            if (s.Count > 0 && condition(s)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static float F(Dictionary<string, string> s, string key) => float.Parse(s[key], CultureInfo.InvariantCulture);

    [Fact]
    public void ClientsOfADedicatedServerPlayAClientsLinkInStepAndCannotSteerIt()
    {
        using var film = new FilmServer(TestFilms.Counting);
        using var server = ServerLauncher.Peer(out int port);
        string address = ServerLauncher.Loopback(port);
        string emptyFolder = Path.Combine(Path.GetTempPath(), "zvr-cinema-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(emptyFolder);
        File.Copy(TestFilms.Counting, Path.Combine(emptyFolder, "local.mp4"));

        try
        {
            Play(film, server, address, emptyFolder);
        }
        finally
        {
            Directory.Delete(emptyFolder, recursive: true);
        }
    }

    private static void Play(FilmServer film, AppProcess server, string address, string folder)
    {
        using var a = AppProcess.Peer("--join", address, "--name", "Айдар");
        a.Send("cinema folder " + folder);
        Assert.True(a.WaitForLine("scene=WorldNew", Wait), Dump(server, a));
        // Requests go out only once the screen is spawned on this client.
        Assert.True(Until(a, s => s.TryGetValue("spawned", out var v) && v == "True"), Dump(a));
        a.Send("cinema select " + film.Url + "|Film");
        Assert.True(Until(a, s => s["prepared"] == "True" && F(s, "time") > 1f), Dump(server, a));

        // A late joiner picks up the running film and seeks to where it stands once prepared.
        using var b = AppProcess.Peer("--join", address, "--name", "Борис");
        b.Send("cinema folder " + folder);
        Assert.True(b.WaitForLine("scene=WorldNew", Wait), Dump(server, b));
        foreach (var p in new[] { a, b })
            Assert.True(Until(p, s => s["prepared"] == "True" && s["playing"] == "True" && F(s, "expected") > 3f), Dump(server, p));
        // A peer counts from the frame in which it saw the anchor, so a slow frame there puts it behind until
        // the next re-anchor (every 2 s) makes it seek: each settles within the drift limit.
        foreach (var p in new[] { a, b })
            Assert.True(Until(p, s => Math.Abs(F(s, "time") - F(s, "expected")) <= 0.6f), Dump(p));

        // Only the host steers: a client's toggle, seek and library selection change nothing.
        string command = State(a)["command"];
        a.Send("cinema toggle");
        a.Send("cinema seek 12");
        a.Send("cinema select local.mp4|Local");
        // A chat line sent after the requests comes back to both only once the server has dealt with them.
        a.Send("say после-запросов");
        foreach (var p in new[] { a, b })
            Assert.True(p.WaitForLine("PEER chat Player|Айдар|после-запросов", Wait), Dump(server, p));
        foreach (var p in new[] { a, b })
        {
            var s = State(p);
            Assert.Equal(command, s["command"]);
            Assert.Equal(film.Url, s["source"]);
            Assert.Equal("True", s["playing"]);
        }

        // Every selection starts ffmpeg on every peer: a burst beyond the allowance is dropped and logged once.
        for (int i = 0; i < 8; i++) a.Send("cinema select " + film.Url + "?n=" + i + "|Film " + i);
        Assert.True(server.WaitForLine("выбирает фильмы слишком часто", Wait), Dump(server));
        Assert.Single(server.Lines, l => l.Contains("выбирает фильмы слишком часто", StringComparison.Ordinal));
    }

    private static float Drift(Dictionary<string, string> s) => F(s, "time") - F(s, "expected");

    private static bool Near(Dictionary<string, string> s, string key, float value, float within) =>
        MathF.Abs(F(s, key) - value) <= within;

    /// <summary>Prepared, playing or paused as asked, where a film set at <paramref name="position"/> when the
    /// command went out stands by now (the host re-anchors as it plays), and within the drift limit of that.</summary>
    private static bool Landed(Dictionary<string, string> s, string source, bool playing, float position, Stopwatch since) =>
        s["source"] == source && s["prepared"] == "True" && s["playing"] == playing.ToString() &&
        Near(s, "expected", position + (playing ? (float)since.Elapsed.TotalSeconds : 0f), 0.5f) && MathF.Abs(Drift(s)) <= 0.6f;

    /// <summary>Sends the command and starts the clock that <see cref="Landed"/> counts from.</summary>
    private static Stopwatch Command(AppProcess peer, string command)
    {
        var since = Stopwatch.StartNew();
        peer.Send(command);
        return since;
    }

    /// <summary>Both peers, asked one right after the other, show the film within 0.1 s of each other: each one's
    /// distance from the shared clock is its own, so their difference does not depend on when each was asked.</summary>
    /// <summary>How far apart the two screens stand at one moment of the machine's clock: each line's film time
    /// carried to the other's moment. Each peer's own expected time stands on its estimate of the server's clock,
    /// which under load is a tenth of a second or more off on a client, so two peers' drifts are no measure of each other.</summary>
    private static float Apart(Dictionary<string, string> a, Dictionary<string, string> b) =>
        (F(a, "time") - F(a, "wall")) - (F(b, "time") - F(b, "wall"));

    private static bool InStep(AppProcess a, AppProcess b)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            var sa = State(a);
            var sb = State(b);
            if (sa.Count > 0 && sb.Count > 0 && sa["playing"] == "True" && sb["playing"] == "True" &&
                MathF.Abs(Drift(sa)) <= 0.6f && MathF.Abs(Drift(sb)) <= 0.6f && MathF.Abs(Apart(sa, sb)) <= 0.1f)
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static string FolderWith(string? film)
    {
        string folder = Path.Combine(Path.GetTempPath(), "zvr-cinema-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (film != null) File.Copy(film, Path.Combine(folder, Path.GetFileName(film)));
        return folder;
    }

    [Fact]
    public void AHostsClientsFollowItsFilmThroughPauseSeeksTheEndAndAResumeAndCannotSteerIt()
    {
        using var link = new FilmServer(TestFilms.Counting);
        string film = Path.GetFileName(TestFilms.HallCounting);
        string withFilm = FolderWith(TestFilms.HallCounting);
        string empty = FolderWith(null);
        try
        {
            HostSteers(link, film, withFilm, empty);
        }
        finally
        {
            Directory.Delete(withFilm, recursive: true);
            Directory.Delete(empty, recursive: true);
        }
    }

    private static void HostSteers(FilmServer link, string film, string withFilm, string empty)
    {
        using var host = ServerLauncher.Host(out int port, "Хозяин");
        host.Send("cinema folder " + withFilm);
        string address = ServerLauncher.Loopback(port);
        using var lacking = AppProcess.Peer("--join", address, "--name", "Борис");
        lacking.Send("cinema folder " + empty);
        Assert.True(lacking.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(host, lacking));
        Assert.True(Until(host, s => s["spawned"] == "True"), Dump(host));
        var selected = Command(host, "cinema select " + film + "|Счёт");
        Assert.True(Until(host, s => Landed(s, film, true, 0f, selected) && F(s, "time") > 2f), Dump(host));
        // The client without the film receives it from the host and plays it.
        Assert.True(Until(lacking, s => s["source"] == film && s["transfer"] == "Ready" && s["received"] == s["total"] && s["prepared"] == "True"),
            Dump(host, lacking));

        // A late joiner with the film seeks to where the hall is once prepared, and keeps step with the host.
        using var late = AppProcess.Peer("--join", address, "--name", "Айдар");
        late.Send("cinema folder " + withFilm);
        Assert.True(late.WaitForLine(ServerLauncher.ClientReady, Wait), Dump(host, late));
        Assert.True(Until(late, s => s["prepared"] == "True" && F(s, "expected") > 3f && MathF.Abs(Drift(s)) <= 0.6f), Dump(late));
        Assert.True(InStep(host, late), Dump(host, late));

        // A pause holds one and the same frame on every peer that has the film.
        host.Send("cinema toggle");
        // Paused, the host's player stands on the anchor and holds the frame that stands there (4 a second), once its
        // own client has taken the pause up (the line can fall between the server's anchor and its client's turn).
        Assert.True(Until(host, s => s["playing"] == "False" && Near(s, "expected", F(s, "anchor"), 0.002f) && Near(s, "time", F(s, "anchor"), 0.002f) &&
            F(s, "frame") <= F(s, "anchor") + 0.002f && F(s, "frame") > F(s, "anchor") - 0.25f), Dump(host));
        var paused = State(host);
        float at = F(paused, "anchor");
        Assert.True(Until(late, s => Landed(s, film, false, at, new Stopwatch()) && s["frame"] == paused["frame"] && s["shown"] == paused["shown"]),
            Dump(host, late));
        // The slow counting film's frame n, standing from n / 4 s, has the grey level 16 + n mod 220 (give or take
        // the colour conversion's one level, and a frame either side of the wrap).
        int off = ((int.Parse(paused["shown"], CultureInfo.InvariantCulture) - 16 - (int)(at * 4)) % 220 + 220) % 220;
        Assert.True(off <= 1 || off >= 219, "frame shown at " + at + ": " + paused["shown"]);

        // A remote client's toggle, seek, length and library selection change nothing.
        string command = paused["command"];
        late.Send("cinema toggle");
        late.Send("cinema seek 40");
        late.Send("cinema length 3 " + film);
        late.Send("cinema select " + film + "|Снова");
        late.Send("say после-запросов");
        Assert.True(host.WaitForLine("PEER chat Player|Айдар|после-запросов", Wait), Dump(host));
        foreach (var p in new[] { host, late })
        {
            var s = State(p);
            Assert.Equal(command, s["command"]);
            Assert.Equal("False", s["playing"]);
            Assert.Equal(at, F(s, "anchor"), 2);
        }

        // Play, then seeks of 30 s forth and back land every peer at the new anchor.
        var resumed = Command(host, "cinema toggle");
        foreach (var p in new[] { host, late }) Assert.True(Until(p, s => Landed(s, film, true, at, resumed)), Dump(p));
        foreach (float by in new[] { 30f, -30f })
        {
            float target = F(State(host), "expected") + by;
            var seek = Command(host, "cinema seek " + target.ToString(CultureInfo.InvariantCulture));
            foreach (var p in new[] { host, late }) Assert.True(Until(p, s => Landed(s, film, true, target, seek)), Dump(p));
            Assert.True(InStep(host, late), Dump(host, late));
        }

        // The film ends on the host's clock (the host knows its length; the remote 3 s never counted), and play
        // after the end starts it over on every peer.
        host.Send("cinema seek 178");
        Assert.True(Until(host, s => s["playing"] == "False" && Near(s, "anchor", 180f, 0.1f) && Near(s, "length", 180f, 0.1f)), Dump(host));
        var again = Command(host, "cinema toggle");
        foreach (var p in new[] { host, late }) Assert.True(Until(p, s => Landed(s, film, true, 0f, again)), Dump(p));

        // A remote client's link plays everywhere, on the peer without the library film too.
        var toTwenty = Command(host, "cinema seek 20");
        Assert.True(Until(host, s => Landed(s, film, true, 20f, toTwenty)), Dump(host));
        late.Send("cinema select " + link.Url + "|Ссылка");
        foreach (var p in new[] { host, late, lacking })
            Assert.True(Until(p, s => s["source"] == link.Url && s["prepared"] == "True" && s["playing"] == "True"), Dump(host, p));

        // The library film chosen again resumes where the hall left it, and the host's screen says so.
        var reselected = Command(host, "cinema select " + film + "|Счёт");
        Assert.True(Until(host, s => s["source"] == film && s["label"].Contains("0:20", StringComparison.Ordinal)), Dump(host));
        foreach (var p in new[] { host, late }) Assert.True(Until(p, s => Landed(s, film, true, 20f, reselected)), Dump(p));
        // Chosen again it plays from the film cache at once.
        Assert.True(Until(lacking, s => s["source"] == film && s["transfer"] == "Ready" && s["prepared"] == "True"), Dump(lacking));
    }
}
