/*
 * Loads a film into memory and serves it over local HTTP. The constructor picks a port, starts the
 * listener and leaves Serve accepting requests in the background, handing each to Answer on a pool
 * task. Tests read Url to connect and Requests to see how often a client came back; Dispose ends
 * the accept loop.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zelvaran.Engine.Tests.Video;

/// <summary>Serves one file on 127.0.0.1 with byte ranges, as a video site's file server would; shared by the tests
/// that fetch films over HTTP.</summary>
internal sealed class FilmServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly byte[] _film;
    /// <summary>
    /// Raised as handling begins, so a request whose client disconnects midway counts too. Answers
    /// run in parallel, hence the interlocked increment and volatile read.
    /// </summary>
    private int _requests;

    public FilmServer(string path)
    {
        _film = File.ReadAllBytes(path);
        int port = FreePort();
        Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/film.mp4";
        _listener.Prefixes.Add("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
        // Must come before Serve, whose loop would end at once if the listener were not yet
        // listening.
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>How many requests have been answered.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>
    /// Port 0 lets the system choose; the socket is closed on return, so the caller can bind the
    /// number.
    /// </summary>
    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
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
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a long transfer does not hold up the next request.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        Interlocked.Increment(ref _requests);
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
                // An open range such as "bytes=900-" keeps the last byte as its end. For a
                // 1000-byte film "bytes=900-1500" is cut to 900-999.
                if (r.Length > 1 && r[1].Length > 0) end = Math.Min(end, long.Parse(r[1], CultureInfo.InvariantCulture));
                ctx.Response.StatusCode = 206;
                ctx.Response.AddHeader("Content-Range", "bytes " + start + "-" + end + "/" + _film.Length);
            }
            // Both ends are inclusive, so 900-999 is 100 bytes.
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
