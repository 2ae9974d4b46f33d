/*
 * Runs the external downloader in its listing mode and turns the lines it prints into at most ten
 * distinct video ids. Start picks the executable, switches the state to Running and hands the work
 * to a pool thread. Work runs the process, gathers its lines, passes them to ParseIds and
 * publishes Done or Failed. Callers watch State, then read Ids or Error.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>Asks the downloader for the first video ids of a playlist, on a background task; downloads nothing. The
/// screen keeps one reader and queues what it finds. A run always ends by itself, at the latest at its time limit.</summary>
public sealed class YouTubePlaylistReader
{
    public const int MaxItems = 10;
    public const int TimeoutSeconds = 60;
    public const string ServerToolName = "yt-dlp";
    public const string ServerToolVariable = "ZVR_YTDLP_PATH";

    public static readonly Regex VideoId = new("^[A-Za-z0-9_-]{11}$", RegexOptions.CultureInvariant);

    /// <summary>Lines kept of the downloader's output: ten ids come within a few, the rest is noise.</summary>
    private const int MaxLines = 1000;

    /// <summary>
    /// Work stores the ids or the error first and the state last; with volatile fields, a reader
    /// that sees its Done or Failed also sees the matching result.
    /// </summary>
    private volatile FetchState _state = FetchState.Idle;
    private volatile string? _error;
    private volatile string[] _ids = Array.Empty<string>();

    internal Task Worker { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Milliseconds. Start copies the value, so a change during a run affects the next one.
    /// </summary>
    internal int TimeoutForTests { get; set; } = TimeoutSeconds * 1000;

    public FetchState State => _state;
    public string? Error => _error;
    public IReadOnlyList<string> Ids => _ids;

    /// <summary>
    /// False means no run was begun: either one is still going, and its state stays untouched, or
    /// no downloader was found, which sets Failed and an error. Earlier results are cleared once
    /// the first check passes.
    /// </summary>
    public bool Start(string listId, string? startVideoId, int startIndex)
    {
        if (_state == FetchState.Running) return false;
        _error = null;
        _ids = Array.Empty<string>();
        string? tool = DedicatedServer.IsDedicated
            ? FindServerTool(Environment.GetEnvironmentVariable("PATH"), Environment.GetEnvironmentVariable(ServerToolVariable))
            : YouTubeFetcher.FindYtDlp();
        if (tool == null)
        {
            _error = YouTubeFetcher.NoTool;
            _state = FetchState.Failed;
            return false;
        }
        // Set before the task is queued; set afterwards, it could overwrite the Done or Failed of
        // a fast worker and block later starts.
        _state = FetchState.Running;
        var args = BuildArgumentList(listId, MaxItems, startVideoId, startIndex);
        int timeout = TimeoutForTests;
        Worker = Task.Run(() => Work(tool, args, timeout));
        return true;
    }

    private void Work(string tool, List<string> args, int timeout)
    {
        var lines = new List<string>();
        try
        {
            var run = new ToolRun(tool, args, line =>
            {
                // Pairs with the lock around the copy below. Lines past the limit are dropped,
                // while the callback goes on taking output.
                lock (lines)
                {
                    if (lines.Count < MaxLines) lines.Add(line);
                }
            }, null);
            using (run)
            {
                run.Start();
                if (!run.WaitFor(timeout))
                {
                    run.Kill();
                    throw new TimeoutException("плейлист не ответил за " + (timeout / 1000).ToString(CultureInfo.InvariantCulture) + " с");
                }
                run.WaitAll();
                if (run.ExitCode != 0)
                {
                    string last = run.LastErrorLine;
                    throw new InvalidOperationException(last.Length > 0 ? last : YouTubeFetcher.ExitedWithCode + run.ExitCode.ToString(CultureInfo.InvariantCulture));
                }
            }
            string[] copy;
            lock (lines) copy = lines.ToArray();
            _ids = ParseIds(copy, MaxItems);
            _state = FetchState.Done;
        }
        catch (Exception ex)
        {
            Log.Warning("[Cinema] YouTube-плейлист: " + ex.Message);
            _error = ex.Message;
            _state = FetchState.Failed;
        }
    }

    /// <summary>On a dedicated server: "ZVR_YTDLP_PATH" alone when it is set, else "yt-dlp" in the search path.</summary>
    public static string? FindServerTool(string? searchPath, string? explicitPath)
    {
        // An explicit path is final: if its file is missing the answer is null, with no fall back
        // to the search path.
        if (!string.IsNullOrWhiteSpace(explicitPath)) return File.Exists(explicitPath) ? explicitPath : null;
        foreach (string entry in (searchPath ?? string.Empty).Split(Path.PathSeparator))
        {
            if (string.IsNullOrWhiteSpace(entry)) continue;
            try
            {
                string path = Path.Combine(entry, ServerToolName);
                if (File.Exists(path)) return path;
            }
            catch (ArgumentException)
            {
                // A malformed entry is skipped.
            }
        }
        return null;
    }

    private static string Link(string listId, string? startVideoId) =>
        startVideoId != null ? YouTubeLink.Normalize(startVideoId) + "&list=" + listId : YouTubeLink.NormalizePlaylist(listId);

    /// <summary>
    /// The end position is inclusive, hence max + startIndex - 1: with max 10 and startIndex 5 the
    /// window is 5 to 14, ten entries. An index below 2 starts at the top, and a list id beginning
    /// with "RD" ignores the index.
    /// </summary>
    private static string[] Range(string listId, int max, int startIndex) =>
        startIndex < 2 || listId.StartsWith("RD", StringComparison.OrdinalIgnoreCase)
            ? new[] { "--playlist-end", max.ToString(CultureInfo.InvariantCulture) }
            : new[] { "--playlist-start", startIndex.ToString(CultureInfo.InvariantCulture), "--playlist-end", (max + startIndex - 1).ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Each option and value is its own element, so nothing needs shell quoting. BuildArguments
    /// spells out the same fixed options again: change both together.
    /// </summary>
    public static List<string> BuildArgumentList(string listId, int max, string? startVideoId, int startIndex)
    {
        var args = new List<string> { "--flat-playlist", "--no-warnings", "--yes-playlist" };
        args.AddRange(Range(listId, max, startIndex));
        args.AddRange(new[] { "--print", "id", "--socket-timeout", "20", "--retries", "3", Link(listId, startVideoId).Replace("\"", string.Empty, StringComparison.Ordinal) });
        return args;
    }

    /// <summary>The same arguments as one command line, as they are logged.</summary>
    public static string BuildArguments(string listId, int max, string? startVideoId, int startIndex)
    {
        var sb = new StringBuilder("--flat-playlist --no-warnings --yes-playlist");
        foreach (string part in Range(listId, max, startIndex)) sb.Append(' ').Append(part);
        sb.Append(" --print id --socket-timeout 20 --retries 3 \"").Append(Link(listId, startVideoId)).Append('"');
        return sb.ToString();
    }

    /// <summary>
    /// Keeps first-seen order and drops blanks, repeats and whatever is not an id: with max 2,
    /// lines holding the valid ids A, A, B, C give A and B. Null input or a max of zero gives an
    /// empty array.
    /// </summary>
    public static string[] ParseIds(IEnumerable<string?>? lines, int max)
    {
        var result = new List<string>();
        if (lines == null) return result.ToArray();
        foreach (string? line in lines)
        {
            if (result.Count >= max) break;
            string id = (line ?? string.Empty).Trim();
            if (VideoId.IsMatch(id) && !result.Contains(id)) result.Add(id);
        }
        return result.ToArray();
    }
}
