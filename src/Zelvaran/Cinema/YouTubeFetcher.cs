/*
 * Runs an outside downloader as a child process and turns its output into a state, a percentage
 * and either a file name or an error. Start does the quick work on the caller's thread: it finds
 * the tools, creates the folder and builds the arguments, then hands over to Work on a background
 * task. Work waits for the process, looks for the finished file by its id and cleans its name. The
 * two sides share volatile fields, and the state is written last so that a poller who sees the end
 * also sees its result. The process itself is shared with Cancel under a lock.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>Downloads one video with the outside downloader (yt-dlp) into a folder, on a background task; the main
/// thread polls the volatile results. Also the tool search and the file-name cleaner the other tool users share.</summary>
public sealed class YouTubeFetcher : IFilmFetch
{
    public const string ExeName = "yt-dlp.exe";
    public const string NoTool = "no-tool";
    /// <summary>
    /// The title is cut to 80 bytes. The "[id].ext" ending is what NewestResult searches for, so
    /// the two must change together.
    /// </summary>
    public const string FileTemplate = "%(title).80B [%(id)s].%(ext)s";
    /// <summary>
    /// Alternatives are tried from left to right. The first takes picture and sound as separate
    /// streams, which ffmpeg must join; the others are single files that need no joining.
    /// </summary>
    public const string FormatWithMerge = "bv*[height<=1080][vcodec^=avc1]+ba[acodec^=mp4a]/b[height<=1080][ext=mp4]/b[ext=mp4]";
    public const string FormatSingleFile = "b[height<=1080][ext=mp4]/b[ext=mp4]";
    /// <summary>
    /// 30 minutes, the figure that the TooLong text names.
    /// </summary>
    public const int TimeoutMilliseconds = 1_800_000;
    public const string TooLong = "скачивание дольше 30 минут";
    public const string ExitedWithCode = "yt-dlp завершился с ошибкой ";
    public const string NoMp4 = "yt-dlp отработал, но mp4 не появился (нужен ffmpeg для этого ролика?)";

    /// <summary>
    /// Group 1 holds the number: "[download]  42.7% of" gives "42.7".
    /// </summary>
    public static readonly Regex Percent = new(@"\[download\]\s+(\d{1,3}(?:\.\d+)?)%", RegexOptions.CultureInvariant);

    private const string Forbidden = "\\/:*?\"<>|";

    /// <summary>When set, the downloader is taken from this path only.</summary>
    public static string? ToolOverride;

    // The automated play driver writes _percent and _state by these names to fake a download in progress.
    internal volatile FetchState _state = FetchState.Idle;
    internal volatile int _percent;
    private volatile string? _error;
    private volatile string? _file;
    /// <summary>
    /// Cleared by Start, so a Cancel made before a run does not stop that run.
    /// </summary>
    private volatile bool _cancelled;
    /// <summary>
    /// Set only while a run is under way; read and written under _processLock.
    /// </summary>
    private ToolRun? _process;
    /// <summary>
    /// Starts out completed, so waiting on Completion before the first run returns at once.
    /// </summary>
    private Task _worker = Task.CompletedTask;
    private readonly object _processLock = new();

    /// <summary>How long a run may take; tests shorten it.</summary>
    internal int TimeoutForTests { get; set; } = TimeoutMilliseconds;

    public FetchState State => _state;
    public int PercentDone => _percent;
    public string? Error => _error;
    public string? FileName => _file;
    public Task Completion => _worker;

    /// <summary>
    /// Returns false without touching the results while a run is going on, and false with Error set
    /// when the tool or the folder is not to be had. Expects its calls from one thread, since
    /// checking the state and setting it to Running are separate steps.
    /// </summary>
    public bool Start(string id, string folder)
    {
        if (_state == FetchState.Running) return false;
        _percent = 0;
        _error = null;
        _file = null;
        string? tool = FindYtDlp();
        if (tool == null)
        {
            Fail(NoTool);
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
        // ffmpeg is optional: without it the directory stays null and the arguments ask for a
        // single-file format.
        string? ffmpeg = FindTool("ffmpeg.exe", null);
        string? ffmpegDirectory = ffmpeg == null ? null : Path.GetDirectoryName(ffmpeg);
        var arguments = BuildArgumentList(id, folder, ffmpegDirectory);
        // Set before the task starts; set afterwards, it could overwrite the Done or Failed of a
        // run that ended very quickly.
        _state = FetchState.Running;
        _cancelled = false;
        // Copied here so that a later change of the property does not reach a run already started.
        int timeout = TimeoutForTests;
        _worker = Task.Run(() => Work(tool, arguments, id, folder, timeout));
        return true;
    }

    private void Fail(string error)
    {
        // The error goes first, so whoever sees Failed can already read the reason.
        _error = error;
        _state = FetchState.Failed;
    }

    public void Cancel()
    {
        // The flag is raised before the lock is taken. Either Work has not started the process yet
        // and will see the flag, or the process is already registered and is killed here.
        _cancelled = true;
        lock (_processLock)
        {
            _process?.Kill();
        }
    }

    /// <summary>
    /// Ends in Done or Failed whatever happens: exceptions become the error text, so the task
    /// behind Completion does not fault on a failed download.
    /// </summary>
    private void Work(string tool, List<string> arguments, string id, string folder, int timeout)
    {
        try
        {
            var run = new ToolRun(tool, arguments, line =>
            {
                // Runs on a reader thread. Lines without a percentage leave the last value
                // standing.
                if (TryParsePercent(line, out int percent)) _percent = percent;
            }, null);
            using (run)
            {
                // Checking the flag, registering the run and starting it form one step under the
                // lock, so a Cancel cannot slip in between and miss the process.
                lock (_processLock)
                {
                    if (_cancelled)
                    {
                        Fail(CinemaServerFetch.CancelledError);
                        return;
                    }
                    _process = run;
                    run.Start();
                }
                if (!run.WaitFor(timeout))
                {
                    run.Kill();
                    throw new TimeoutException(TooLong);
                }
                // Lets the readers catch up before the last error line is used below.
                run.WaitAll();
                if (run.ExitCode != 0)
                {
                    string last = run.LastErrorLine;
                    throw new InvalidOperationException(last.Length > 0 ? last : ExitedWithCode + run.ExitCode.ToString(CultureInfo.InvariantCulture));
                }
            }
            // The title, and with it the full file name, is not known here, so the result is found
            // by its id.
            string found = NewestResult(folder, id) ?? throw new FileNotFoundException(NoMp4);
            string clean = SafeFileName(found);
            if (clean != found)
            {
                string target = Path.Combine(folder, clean);
                // This File.Move fails when the target exists, so a file left by an earlier
                // download of the same name is removed first.
                if (File.Exists(target)) File.Delete(target);
                File.Move(Path.Combine(folder, found), target);
            }
            // Name and percentage are written before the state, because pollers take Done as the
            // sign that FileName is valid.
            _file = clean;
            _percent = 100;
            _state = FetchState.Done;
        }
        catch (Exception ex)
        {
            Log.Warning("[Cinema] YouTube: " + ex.Message);
            Fail(ex.Message);
        }
        finally
        {
            lock (_processLock)
            {
                _process = null;
            }
        }
    }

    /// <summary>The newest file of the folder whose name ends with "[id].mp4".</summary>
    private static string? NewestResult(string folder, string id)
    {
        // Several files can carry the same id, for example after the video's title changed; the
        // latest write time decides, and on a tie the first one found stays.
        string suffix = "[" + id + "].mp4";
        string? best = null;
        DateTime bestTime = DateTime.MinValue;
        foreach (string path in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (!name.EndsWith(suffix, StringComparison.Ordinal)) continue;
            DateTime time = File.GetLastWriteTimeUtc(path);
            if (best == null || time > bestTime)
            {
                best = name;
                bestTime = time;
            }
        }
        return best;
    }

    public static string? FindYtDlp() => FindTool(ExeName, ToolOverride);

    /// <summary>The given path alone when there is one; else the tools folder of this user, the shipped "Tools"
    /// folders, the search path and the Windows package manager's links and packages.</summary>
    public static string? FindTool(string exe, string? explicitPath)
    {
        // An explicit path is final: when nothing exists there the answer is null, with no
        // fallback to the search.
        if (!string.IsNullOrEmpty(explicitPath)) return Exists(explicitPath) ? explicitPath : null;
        string name = ToolRun.LocalName(exe);
        // The order of the candidates is the order of preference, so a copy in the user's install
        // folder wins over one on the search path.
        foreach (string candidate in Candidates(name))
        {
            if (Exists(candidate)) return candidate;
        }
        return FindInWinGetPackages(name);
    }

    /// <summary>
    /// Only builds paths, without looking at the disk; FindTool checks them one by one.
    /// </summary>
    private static IEnumerable<string> Candidates(string name)
    {
        var list = new List<string>();
        TryAdd(list, () => Path.Combine(YtDlpInstaller.InstallFolder, name));
        TryAdd(list, () => Path.Combine(Application.ContentPath, "Tools", name));
        TryAdd(list, () => Path.Combine(AppContext.BaseDirectory, "Tools", name));
        foreach (string entry in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            // An empty entry, as a doubled separator in PATH leaves behind, would give a bare file
            // name that resolves against the current directory.
            if (string.IsNullOrWhiteSpace(entry)) continue;
            TryAdd(list, () => Path.Combine(entry.Trim(), name));
        }
        string? local = Environment.GetEnvironmentVariable("LOCALAPPDATA");
        if (!string.IsNullOrEmpty(local)) TryAdd(list, () => Path.Combine(local, "Microsoft", "WinGet", "Links", name));
        return list;
    }

    /// <summary>
    /// Takes a function rather than a finished path so that an exception from building the path is
    /// caught here and costs only that one candidate.
    /// </summary>
    private static void TryAdd(List<string> list, Func<string> path)
    {
        try
        {
            list.Add(path());
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            // A folder that cannot be named is skipped.
        }
    }

    private static bool Exists(string path)
    {
        try
        {
            return File.Exists(path);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string? FindInWinGetPackages(string exe)
    {
        string? local = Environment.GetEnvironmentVariable("LOCALAPPDATA");
        if (string.IsNullOrEmpty(local)) return null;
        try
        {
            string packages = Path.Combine(local, "Microsoft", "WinGet", "Packages");
            if (!Directory.Exists(packages)) return null;
            string fileName = Path.GetFileName(exe);
            // Package folders carry more than the tool's name, hence the wildcards: "yt-dlp.exe"
            // searches folders matching "*yt-dlp*". The file itself may lie at any depth, and the
            // first hit is returned.
            foreach (string dir in Directory.EnumerateDirectories(packages, "*" + Path.GetFileNameWithoutExtension(fileName) + "*"))
            {
                foreach (string file in Directory.EnumerateFiles(dir, fileName, SearchOption.AllDirectories)) return file;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // One unreadable folder ends this whole search, and the tool counts as not found.
            return null;
        }
        return null;
    }

    /// <summary>Characters no file system takes become blanks, dot runs one dot, blank runs one blank.</summary>
    public static string SafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            // Replaced before the run checks, so forbidden characters merge with the blanks around
            // them: "a?? b...mp4" becomes "a b.mp4".
            char ch = Forbidden.IndexOf(c) >= 0 ? ' ' : c;
            if (ch == '.' && sb.Length > 0 && sb[^1] == '.') continue;
            if (char.IsWhiteSpace(ch))
            {
                // Comparing with a plain blank is enough, because other white space is turned into
                // one before it is appended.
                if (sb.Length > 0 && sb[^1] == ' ') continue;
                ch = ' ';
            }
            sb.Append(ch);
        }
        // A name made only of forbidden characters ends up empty here.
        return sb.ToString().Trim();
    }

    /// <summary>The downloader's arguments as the program receives them; paths and links lose their double quotes.</summary>
    public static List<string> BuildArgumentList(string id, string folder, string? ffmpegDirectory)
    {
        // The --newline option puts each progress report on a line of its own, which the
        // line-by-line reader needs to deliver percentages during the download.
        var args = new List<string>
        {
            "--no-playlist", "--no-warnings", "--newline", "--windows-filenames",
            "--retries", "5", "--fragment-retries", "5", "--socket-timeout", "20",
            "-f", Unquoted(ffmpegDirectory != null ? FormatWithMerge : FormatSingleFile),
        };
        if (ffmpegDirectory != null)
        {
            // The faststart flag moves the mp4 index to the front of the file, so that playback
            // can begin before the whole file has been read.
            args.AddRange(new[] { "--merge-output-format", "mp4", "--postprocessor-args", Unquoted("Merger+ffmpeg:-movflags +faststart") });
            args.Add("--ffmpeg-location");
            args.Add(Unquoted(ffmpegDirectory));
        }
        args.Add("-o");
        args.Add(Unquoted(Path.Combine(folder, FileTemplate)));
        args.Add(Unquoted(YouTubeLink.Normalize(id)));
        return args;
    }

    /// <summary>The same arguments as one command line, as they are logged.</summary>
    public static string BuildArguments(string id, string folder, string? ffmpegDirectory)
    {
        // Spells out the options of BuildArgumentList a second time, so a change to one must be
        // made in the other or the two will differ.
        var sb = new StringBuilder("--no-playlist --no-warnings --newline --windows-filenames ");
        sb.Append("--retries 5 --fragment-retries 5 --socket-timeout 20 ");
        sb.Append("-f ").Append(Quote(ffmpegDirectory != null ? FormatWithMerge : FormatSingleFile)).Append(' ');
        if (ffmpegDirectory != null)
        {
            sb.Append("--merge-output-format mp4 --postprocessor-args ").Append(Quote("Merger+ffmpeg:-movflags +faststart")).Append(' ');
            sb.Append("--ffmpeg-location ").Append(Quote(ffmpegDirectory)).Append(' ');
        }
        sb.Append("-o ").Append(Quote(Path.Combine(folder, FileTemplate))).Append(' ');
        sb.Append(Quote(YouTubeLink.Normalize(id)));
        return sb.ToString();
    }

    /// <summary>
    /// Inner double quotes are dropped, not escaped, so the value cannot end its own quoting early;
    /// null gives an empty pair of quotes.
    /// </summary>
    public static string Quote(string? value) => "\"" + Unquoted(value) + "\"";

    private static string Unquoted(string? value) => (value ?? string.Empty).Replace("\"", string.Empty, StringComparison.Ordinal);

    public static bool TryParsePercent(string? line, out int percent)
    {
        percent = 0;
        if (line == null) return false;
        var match = Percent.Match(line);
        if (!match.Success) return false;
        if (!double.TryParse(match.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return false;
        // Cut off rather than rounded, so 99.9 stays 99 and 100 appears only when it is reached.
        // The pattern allows up to 999, hence the upper limit.
        percent = (int)Math.Min(100, Math.Truncate(value));
        return true;
    }

    /// <summary>
    /// Puts the tool search back to its normal places for later runs.
    /// </summary>
    public static void ResetStatics() => ToolOverride = null;
}
