using System.Globalization;
using System.Net;
using Zelvaran.Engine.Tests.Video;

namespace Zelvaran.App.Tests;

/// <summary>The cinema between separate processes: a dedicated server and two clients play a client's link in
/// step; a client's controls and library selections change nothing; a flood of selections is cut.</summary>
public class CinemaEndToEndTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static string Dump(params AppProcess[] processes) =>
        string.Join("\n-----\n", processes.Select(p => string.Join("\n", p.Lines.TakeLast(60))));

    /// <summary>Serves one file on 127.0.0.1 with byte ranges, as a video site's file server would.</summary>
    private sealed class FilmServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly byte[] _film;

        public FilmServer(string path)
        {
            _film = File.ReadAllBytes(path);
            int port = ServerLauncher.FreePort();
            Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/film.mp4";
            _listener.Prefixes.Add("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await _listener.GetContextAsync();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                _ = Task.Run(() => Answer(ctx));
            }
        }

        private void Answer(HttpListenerContext ctx)
        {
            try
            {
                long start = 0, end = _film.Length - 1;
                string? range = ctx.Request.Headers["Range"];
                ctx.Response.ContentType = "video/mp4";
                ctx.Response.AddHeader("Accept-Ranges", "bytes");
                if (range != null && range.StartsWith("bytes=", StringComparison.Ordinal))
                {
                    string[] r = range[6..].Split('-');
                    start = long.Parse(r[0], CultureInfo.InvariantCulture);
                    if (r.Length > 1 && r[1].Length > 0) end = Math.Min(end, long.Parse(r[1], CultureInfo.InvariantCulture));
                    ctx.Response.StatusCode = 206;
                    ctx.Response.AddHeader("Content-Range", "bytes " + start + "-" + end + "/" + _film.Length);
                }
                ctx.Response.ContentLength64 = end - start + 1;
                ctx.Response.OutputStream.Write(_film, (int)start, (int)(end - start + 1));
                ctx.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or FormatException)
            {
                // The player closed the connection to seek elsewhere.
            }
        }

        public void Dispose() => _listener.Close();
    }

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
}
