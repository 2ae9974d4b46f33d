/*
 * Runs one download job at a time against an HTTP service and reports it through volatile fields
 * that other threads may poll. Start checks the address and the folder on the caller's thread,
 * then hands over to Work, which submits the job, polls its status until "done" and copies the
 * file block by block. Requests go through Send, and Limit puts a time limit on the waiting steps.
 * The current token source sits in _activeRequest, so Cancel can interrupt a request, a read or a
 * pause from outside. Work turns its failures into the Failed state and an error text.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>A dedicated server's download: an HTTP download service fetches the video, this polls it until the job
/// is done and then copies the finished file into the session folder, all on one background task per run.</summary>
public sealed class CinemaServerFetch : IFilmFetch
{
    public const int PollIntervalMs = 2000;
    /// <summary>
    /// Thirty minutes, checked before each status request; the copy of the finished file is bounded
    /// only by RequestTimeoutMs per read.
    /// </summary>
    public const int OverallTimeoutMs = 1_800_000;
    public const int RequestTimeoutMs = 60_000;
    public const string CancelledError = "cancelled";
    public const string NoServer = "no-server";
    public const int ShortenLength = 200;
    private const int BlockSize = 65_536;

    /// <summary>A status or submit answer is a few hundred bytes; anything past this is not one.</summary>
    private const int MaxAnswerBytes = 1 << 20;

    /// <summary>
    /// The property names are the service's JSON keys letter for letter, because the serializer
    /// matches case by default; renaming one would leave it unset.
    /// </summary>
    public sealed class DownloadResponse
    {
        public string? id { get; set; }
        public string? status_url { get; set; }
    }

    public sealed class StatusResponse
    {
        public string? status { get; set; }
        public int progress { get; set; }
        public string? filename { get; set; }
        public string? error { get; set; }
    }

    private readonly string _baseUrl;
    private readonly string? _token;
    /// <summary>
    /// Volatile because the worker writes these while other threads read them. The result or error
    /// is stored before the state, so whoever sees Done or Failed also sees what belongs to it.
    /// </summary>
    private volatile FetchState _state = FetchState.Idle;
    private volatile int _percent;
    private volatile string? _error;
    private volatile string? _file;
    private volatile bool _cancelled;
    private volatile CancellationTokenSource? _activeRequest;
    private Task _worker = Task.CompletedTask;

    public CinemaServerFetch(string? baseUrl, string? token)
    {
        _baseUrl = NormalizeBaseUrl(baseUrl);
        _token = token;
    }

    internal int PollIntervalForTests { get; set; } = PollIntervalMs;
    internal int OverallTimeoutForTests { get; set; } = OverallTimeoutMs;

    public FetchState State => _state;
    public int PercentDone => _percent;
    public string? Error => _error;
    public string? FileName => _file;
    public Task Completion => _worker;

    /// <summary>
    /// False means no run was started: either one is still running, which stays untouched, or the
    /// address or folder failed, which leaves Failed and an error behind.
    /// </summary>
    public bool Start(string id, string folder)
    {
        if (_state == FetchState.Running) return false;
        _percent = 0;
        _error = null;
        _file = null;
        if (!IsValidBaseUrl(_baseUrl))
        {
            Fail(NoServer);
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(ex.Message);
            return false;
        }
        _state = FetchState.Running;
        _cancelled = false;
        // Copied here so that a later change of the properties cannot affect a run already under
        // way.
        int poll = PollIntervalForTests, overall = OverallTimeoutForTests;
        _worker = Task.Run(() => Work(id, folder, poll, overall));
        return true;
    }

    /// <summary>
    /// The error goes in first, since a reader may act on Failed as soon as the state changes.
    /// </summary>
    private void Fail(string error)
    {
        _error = error;
        _state = FetchState.Failed;
    }

    public void Cancel()
    {
        // The flag is raised before the token is cancelled: a step that publishes its token source
        // too late to be cancelled here still finds the flag when it checks afterwards.
        _cancelled = true;
        try
        {
            _activeRequest?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The request had already ended.
        }
    }

    private sealed class CancelledException : Exception
    {
    }

    private async Task Work(string id, string folder, int poll, int overall)
    {
        var started = DateTime.UtcNow;
        // Redirects are not followed, so a 3xx answer counts as a failure in Send. The client's
        // own timeout is off because Limit times the steps singly; a client-wide one would apply
        // on top of it.
        using var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero, AllowAutoRedirect = false };
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            string submitted = await Text(http, HttpMethod.Post, _baseUrl + "/api/download", BuildRequestJson(id, _token)).ConfigureAwait(false);
            var job = Parse<DownloadResponse>(submitted);
            // Without a job id there is nothing to poll, so an unreadable answer and a blank id
            // both end the run with the start of the answer as the reason.
            if (job == null || string.IsNullOrWhiteSpace(job.id)) throw new InvalidDataException("сервис не вернул id задания: " + Shorten(submitted));
            string jobId = job.id.Trim();

            string? fileName = null;
            while (true)
            {
                if (_cancelled) throw new CancelledException();
                if ((DateTime.UtcNow - started).TotalMilliseconds > overall) throw new TimeoutException(YouTubeFetcher.TooLong);
                string body = await Text(http, HttpMethod.Get, StatusUrl(_baseUrl, jobId), null).ConfigureAwait(false);
                var status = Parse<StatusResponse>(body);
                if (status == null || string.IsNullOrWhiteSpace(status.status)) throw new InvalidDataException("сервис вернул непонятный статус: " + Shorten(body));
                // Overwritten on each poll, so the name that counts is the one in the "done"
                // answer; blank becomes null and LocalName then builds one.
                fileName = string.IsNullOrWhiteSpace(status.filename) ? null : status.filename.Trim();
                string state = status.status.Trim();
                // Only the exact words "error" and "done" end the loop; any other non-blank
                // status, such as "queued", means waiting for another poll.
                if (state == "error") throw new InvalidOperationException(string.IsNullOrWhiteSpace(status.error) ? "сервис сообщил об ошибке" : status.error);
                if (state == "done") break;
                // Held at 99 at most, since 100 is kept for the moment the local copy is complete.
                _percent = Math.Clamp(status.progress, 0, 99);
                await Pause(poll).ConfigureAwait(false);
            }

            // The service's file name only names the local copy; the remote address is built from
            // the job id.
            string local = LocalName(fileName, jobId);
            await Download(http, FileUrl(_baseUrl, jobId), Path.Combine(folder, local)).ConfigureAwait(false);
            // Name and percentage are in place before Done is published.
            _file = local;
            _percent = 100;
            _state = FetchState.Done;
        }
        catch (Exception ex) when (ex is CancelledException || (_cancelled && ex is OperationCanceledException))
        {
            // A cancelled token counts as a user's cancel only when the flag is set; the same
            // exception from an expired time limit goes to the general handler below.
            Fail(CancelledError);
        }
        catch (Exception ex)
        {
            Log.Warning("[Cinema] ServerFetch: " + ex.Message);
            Fail(ex.Message);
        }
    }

    private async Task Pause(int milliseconds)
    {
        using var cts = new CancellationTokenSource();
        // Published first and checked second, so a Cancel arriving between the two lines still
        // ends the wait at once.
        _activeRequest = cts;
        if (_cancelled) throw new CancelledException();
        try
        {
            await Task.Delay(milliseconds, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new CancelledException();
        }
    }

    /// <summary>One request with the token, no keep-alive and the time limit; the answer read as text within a cap.</summary>
    private async Task<string> Text(HttpClient http, HttpMethod method, string url, string? json)
    {
        using var response = await Send(http, method, url, json).ConfigureAwait(false);
        // Send's limit ended with the headers, so reading the whole body gets a fresh minute of
        // its own.
        using var cts = Limit();
        using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var block = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(block, cts.Token).ConfigureAwait(false)) > 0)
        {
            // Checked before the write, so the buffer never grows past 1,048,576 bytes even when
            // the service announces no length.
            if (buffer.Length + read > MaxAnswerBytes) throw new InvalidDataException("ответ сервиса больше " + MaxAnswerBytes + " байт");
            buffer.Write(block, 0, read);
        }
        // GetBuffer returns the whole backing array, which may be longer than the content, hence
        // the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Returns as soon as the headers are in, with the body still unread; the caller disposes the
    /// response. A non-success answer is disposed here and thrown as an error naming the code,
    /// method and path.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string url, string? json)
    {
        if (_cancelled) throw new CancelledException();
        var request = new HttpRequestMessage(method, url);
        request.Headers.ConnectionClose = true;
        request.Headers.TryAddWithoutValidation("X-Token", _token ?? string.Empty);
        if (json != null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        using var cts = Limit();
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            int code = (int)response.StatusCode;
            response.Dispose();
            throw new HttpRequestException("сервис ответил " + code + " на " + method.Method + " " + new Uri(url).AbsolutePath);
        }
        return response;
    }

    /// <summary>A time limit for one step, which <see cref="Cancel"/> also ends.</summary>
    private CancellationTokenSource Limit()
    {
        var cts = new CancellationTokenSource(RequestTimeoutMs);
        _activeRequest = cts;
        // Catches a Cancel that ran before this source was published; the step then starts with a
        // token already cancelled.
        if (_cancelled) cts.Cancel();
        return cts;
    }

    private async Task Download(HttpClient http, string url, string path)
    {
        using var response = await Send(http, HttpMethod.Get, url, null).ConfigureAwait(false);
        // Zero stands for a length the service did not give.
        long length = response.Content.Headers.ContentLength ?? 0;
        using var source = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var target = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, BlockSize);
        var block = new byte[BlockSize];
        long total = 0;
        while (true)
        {
            int read;
            // A new limit for each block: a long film may take hours, but a single read that
            // stalls for a minute ends the run.
            using (var cts = Limit())
            {
                read = await source.ReadAsync(block, cts.Token).ConfigureAwait(false);
            }
            if (read <= 0) break;
            if (_cancelled) throw new CancelledException();
            await target.WriteAsync(block.AsMemory(0, read)).ConfigureAwait(false);
            total += read;
            // With a known length, 50 MB of 200 MB gives 25, starting low again after the job's
            // own progress; without one it shows 99 until the end.
            if (length > 0) _percent = (int)Math.Min(99, total * 100 / length);
            else if (_percent < 99) _percent = 99;
        }
    }

    /// <summary>
    /// Gives null for broken JSON, for a root that is not an object and for a value of the wrong
    /// type: a progress of "42" in quotes rejects the whole answer.
    /// </summary>
    private static T? Parse<T>(string body) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return doc.RootElement.Deserialize<T>();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The local copy's name: the service's file name, or one made of the job id, cleaned, ending in
    /// ".mp4", and short enough that clients accept it for the transfer (a surrogate pair is never split).</summary>
    public static string LocalName(string? fileName, string jobId)
    {
        string name = YouTubeFetcher.SafeFileName(fileName ?? "youtube-" + jobId + ".mp4");
        string extension = ".mp4";
        if (name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            // The extension keeps its own spelling, so "Film.MP4" stays ".MP4", and it is set
            // aside so the cut shortens only the stem.
            extension = name[^4..];
            name = name[..^4];
        }
        // Cleaned again because the cut can give the stem a new ending.
        name = YouTubeFetcher.SafeFileName(CinemaText.Cut(name, CinemaPlaylist.FileNameLimit - extension.Length));
        // A name such as ".mp4" leaves an empty stem, which the job id replaces.
        if (name.Length == 0 || name == ".") name = YouTubeFetcher.SafeFileName(CinemaText.Cut("youtube-" + jobId, CinemaPlaylist.FileNameLimit - extension.Length));
        return name + extension;
    }

    public static string NormalizeBaseUrl(string? baseUrl) =>
        string.IsNullOrWhiteSpace(baseUrl) ? string.Empty : baseUrl.Trim().TrimEnd('/');

    /// <summary>
    /// A query or fragment is refused because the request paths are appended to this text and would
    /// end up inside it.
    /// </summary>
    public static bool IsValidBaseUrl(string? baseUrl)
    {
        if (string.IsNullOrWhiteSpace(baseUrl)) return false;
        if (!Uri.TryCreate(baseUrl.Trim(), UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Query.Length == 0 && uri.Fragment.Length == 0;
    }

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    public static string StatusUrl(string baseUrl, string jobId) => baseUrl + "/api/status/" + Uri.EscapeDataString(jobId);

    public static string FileUrl(string baseUrl, string jobId) => baseUrl + "/file/" + Uri.EscapeDataString(jobId) + ".mp4";

    public static string BuildRequestJson(string id, string? token) =>
        "{\"url\":\"" + EscapeJson(YouTubeLink.Normalize(id)) + "\",\"token\":\"" + EscapeJson(token) + "\"}";

    /// <summary>
    /// Backslashes are doubled first; the other way round, the one added before a quote would be
    /// doubled too.
    /// </summary>
    public static string EscapeJson(string? value) =>
        value == null ? string.Empty : value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    public static string Shorten(string? text) =>
        string.IsNullOrEmpty(text) || text.Length <= ShortenLength ? text ?? string.Empty : text[..ShortenLength] + "…";
}
