/*
 * Runs a small HTTP server inside the test process, so that a client under test talks over a real
 * socket. The constructor starts listening and launches Serve, which accepts requests until
 * Dispose closes the listener and hands each one to Answer on a pool thread. Answers may therefore
 * overlap, and _gate guards what they share with the test: the scripted statuses, the last status
 * and the request log. The settable properties are read without that lock while a request is
 * answered, so a test sets them before the request they should affect.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Zelvaran.Engine.Tests.Video;

namespace Zelvaran.Tests.Cinema;

/// <summary>The download service on 127.0.0.1 as a test scripts it: it checks "X-Token" (403 otherwise), answers
/// the submit with a job id, each status request with the next scripted answer (the last one repeats), and the
/// file with the film given, with or without its length. Every request is recorded with its time.</summary>
internal sealed class StandInService : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly object _gate = new();
    private readonly Queue<string> _statuses = new();
    private readonly List<Request> _requests = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Sent while nothing has been scripted yet, so a client that polls early sees a queued job at
    /// progress 0.
    /// </summary>
    private string _lastStatus = "{\"status\":\"queued\",\"progress\":0}";

    public readonly record struct Request(string Method, string Path, string? Token, string Body, double Seconds);

    public StandInService(string token, string filmPath)
    {
        // Token and film are in place before the listener starts, because a request can be
        // answered as soon as Serve runs.
        Token = token;
        Film = File.ReadAllBytes(filmPath);
        int port = FilmServer.FreePort();
        Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        _listener.Prefixes.Add(Url + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }
    public string Token { get; }
    public byte[] Film { get; set; }
    public string JobId { get; set; } = "job-1";
    public string? SubmitAnswer { get; set; }
    public bool SendLength { get; set; } = true;

    public void Script(params string[] statuses)
    {
        lock (_gate)
        {
            foreach (string s in statuses) _statuses.Enqueue(s);
        }
    }

    /// <summary>
    /// Hands out a copy made under the lock, so a test can go through it while further requests are
    /// being recorded.
    /// </summary>
    public List<Request> Requests
    {
        get
        {
            lock (_gate) return _requests.ToList();
        }
    }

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
                // Closing the listener makes the pending wait throw, which is how the loop ends.
                return;
            }
            // Not awaited, so the next request is accepted while this one is still being answered.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
            string path = ctx.Request.Url!.AbsolutePath;
            string? token = ctx.Request.Headers["X-Token"];
            // Recorded before the token is checked, so refused requests show up too; RawUrl keeps
            // the query that AbsolutePath drops.
            lock (_gate) _requests.Add(new Request(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? path, token, body, _clock.Elapsed.TotalSeconds));
            if (token != Token)
            {
                ctx.Response.StatusCode = 403;
                ctx.Response.Close();
                return;
            }
            if (ctx.Request.HttpMethod == "POST" && path == "/api/download") Write(ctx, SubmitAnswer ?? "{\"id\":\"" + JobId + "\",\"status_url\":\"/api/status/" + JobId + "\"}");
            else if (path.StartsWith("/api/status/", StringComparison.Ordinal))
            {
                string status;
                lock (_gate)
                {
                    // With "a" and "b" scripted, three status requests get a, b and b; statuses
                    // scripted later carry on from there.
                    if (_statuses.Count > 0) _lastStatus = _statuses.Dequeue();
                    status = _lastStatus;
                }
                Write(ctx, status);
            }
            else if (path.StartsWith("/file/", StringComparison.Ordinal))
            {
                ctx.Response.ContentType = "video/mp4";
                // Without a length the body goes out chunked, so the client can't learn the total
                // size beforehand.
                if (SendLength) ctx.Response.ContentLength64 = Film.Length;
                else ctx.Response.SendChunked = true;
                ctx.Response.OutputStream.Write(Film, 0, Film.Length);
                ctx.Response.Close();
            }
            else
            {
                ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away.
        }
    }

    private static void Write(HttpListenerContext ctx, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength64 = bytes.Length;
        ctx.Response.OutputStream.Write(bytes, 0, bytes.Length);
        ctx.Response.Close();
    }

    public void Dispose() => _listener.Close();
}
