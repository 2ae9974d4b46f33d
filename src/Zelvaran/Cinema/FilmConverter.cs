using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>Turns one library film of a convertible container into an MP4 with H.264 video and AAC sound beside
/// it, with ffmpeg on a background task. ffmpeg writes a ".part" file that takes the target's name only once it
/// succeeded, so a half-made copy never counts as converted. One object per conversion.</summary>
public sealed class FilmConverter
{
    public const string FallbackName = "film";
    public const string TargetExtension = ".mp4";
    public const string PartExtension = ".part";
    public const string ExeName = "ffmpeg.exe";
    public const string ProbeExeName = "ffprobe.exe";
    public const int TimeoutMilliseconds = 21_600_000;
    public const int ProbeTimeoutMilliseconds = 30_000;
    public const string TooLong = "конвертация дольше 6 часов";
    public const string ExitedWithCode = "ffmpeg завершился с ошибкой ";

    public static readonly Regex Duration = new(@"Duration:\s*(\d+):(\d{2}):(\d{2}(?:\.\d+)?)", RegexOptions.CultureInvariant);
    public static readonly Regex Time = new(@"time=\s*(\d+):(\d{2}):(\d{2}(?:\.\d+)?)", RegexOptions.CultureInvariant);

    /// <summary>When set, ffmpeg is taken from this path only.</summary>
    public static string? ToolOverride;

    private volatile FetchState _state = FetchState.Idle;
    private volatile int _percent;
    private volatile string? _error;
    private volatile string? _file;
    private volatile string? _source;
    private volatile ToolRun? _process;
    private volatile bool _cancelled;
    private readonly object _processLock = new();

    /// <summary>The worker of the last start; tests wait on it.</summary>
    internal Task Worker { get; private set; } = Task.CompletedTask;

    internal int TimeoutForTests { get; set; } = TimeoutMilliseconds;

    public FetchState State => _state;
    public int PercentDone => _percent;
    public string? Error => _error;
    public string? Source => _source;
    public string? FileName => _file;

    public bool Start(string sourceName, string folder)
    {
        if (_state == FetchState.Running) return false;
        _percent = 0;
        _error = null;
        _file = null;
        _source = sourceName;
        string? ffmpeg = FindFfmpeg();
        if (ffmpeg == null)
        {
            _error = YouTubeFetcher.NoTool;
            _state = FetchState.Failed;
            return false;
        }
        _state = FetchState.Running;
        _cancelled = false;
        int timeout = TimeoutForTests;
        Worker = Task.Run(() => Work(ffmpeg, sourceName, folder, timeout));
        return true;
    }

    /// <summary>Stops the conversion: a running ffmpeg is killed, and one not started yet (the probe still asking)
    /// never starts. A cancel while ffmpeg is being started waits for the start and then kills it.</summary>
    public void Cancel()
    {
        _cancelled = true;
        lock (_processLock)
        {
            _process?.Kill();
        }
    }

    private void Work(string ffmpeg, string sourceName, string folder, int timeout)
    {
        string input = Path.Combine(folder, sourceName);
        string target = Path.Combine(folder, TargetName(sourceName));
        string part = target + PartExtension;
        try
        {
            var progress = new ConversionProgress();
            var run = new ToolRun(ffmpeg, BuildArgumentList(input, part, ProbeIsH264(ffmpeg, input)), null, line =>
            {
                int? percent = progress.Read(line);
                if (percent != null) _percent = percent.Value;
            }, readOutput: false);
            using (run)
            {
                lock (_processLock)
                {
                    if (_cancelled) throw new OperationCanceledException(CinemaServerFetch.CancelledError);
                    _process = run;
                    run.Start();
                }
                if (!run.WaitFor(timeout))
                {
                    run.Kill();
                    throw new TimeoutException(TooLong);
                }
                run.WaitAll();
                if (run.ExitCode != 0)
                {
                    string last = run.LastErrorLine;
                    throw new InvalidOperationException(last.Length > 0 ? last : ExitedWithCode + run.ExitCode.ToString(CultureInfo.InvariantCulture));
                }
            }
            if (File.Exists(target)) File.Delete(target);
            File.Move(part, target);
            _file = Path.GetFileName(target);
            _percent = 100;
            _state = FetchState.Done;
        }
        catch (Exception ex)
        {
            Log.Warning("[Cinema] Конвертация " + sourceName + ": " + ex.Message);
            _error = ex.Message;
            _state = FetchState.Failed;
            TryDelete(part);
        }
        finally
        {
            lock (_processLock)
            {
                _process = null;
            }
        }
    }

    public static string? FindFfmpeg() => YouTubeFetcher.FindTool(ExeName, ToolOverride);

    public static string TargetName(string sourceName)
    {
        string safe = YouTubeFetcher.SafeFileName(Path.GetFileNameWithoutExtension(sourceName ?? string.Empty));
        return (safe.Length == 0 ? FallbackName : safe) + TargetExtension;
    }

    public static bool TryParseDuration(string? line, out double seconds) => TryParse(Duration, line, out seconds);

    public static bool TryParseTime(string? line, out double seconds) => TryParse(Time, line, out seconds);

    public static bool TryParse(Regex pattern, string? line, out double seconds)
    {
        seconds = 0;
        if (line == null) return false;
        var m = pattern.Match(line);
        if (!m.Success) return false;
        if (!long.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long h) ||
            !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int min) ||
            !double.TryParse(m.Groups[3].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s)) return false;
        seconds = h * 3600.0 + min * 60.0 + s;
        return true;
    }

    /// <summary>ffmpeg's arguments as it receives them: the video copied when it is H.264 already.</summary>
    public static List<string> BuildArgumentList(string input, string output, bool videoIsH264)
    {
        var args = new List<string> { "-y", "-hide_banner", "-nostdin", "-i", Unquoted(input) };
        args.AddRange(videoIsH264
            ? new[] { "-c:v", "copy" }
            : new[] { "-c:v", "libx264", "-preset", "veryfast", "-crf", "22", "-pix_fmt", "yuv420p" });
        args.AddRange(new[] { "-c:a", "aac", "-b:a", "192k", "-movflags", "+faststart", "-f", "mp4", Unquoted(output) });
        return args;
    }

    /// <summary>The same arguments as one command line, as they are logged.</summary>
    public static string BuildArguments(string input, string output, bool videoIsH264) =>
        "-y -hide_banner -nostdin -i " + Quote(input) + " " +
        (videoIsH264 ? "-c:v copy " : "-c:v libx264 -preset veryfast -crf 22 -pix_fmt yuv420p ") +
        "-c:a aac -b:a 192k -movflags +faststart -f mp4 " + Quote(output);

    public static string Quote(string? value) => YouTubeFetcher.Quote(value);

    private static string Unquoted(string value) => value.Replace("\"", string.Empty, StringComparison.Ordinal);

    /// <summary>Whether the first video stream is H.264, asked of the ffprobe beside ffmpeg; any doubt says no, and
    /// the video is encoded again.</summary>
    public static bool ProbeIsH264(string ffmpeg, string input)
    {
        try
        {
            string? dir = Path.GetDirectoryName(ffmpeg);
            string name = ToolRun.LocalName(ProbeExeName);
            string probe = string.IsNullOrEmpty(dir) ? name : Path.Combine(dir, name);
            if (!File.Exists(probe)) return false;
            var psi = new ProcessStartInfo(probe)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardOutputEncoding = Encoding.UTF8,
            };
            foreach (string a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name", "-of", "default=nw=1:nk=1", "--", Unquoted(input) })
                psi.ArgumentList.Add(a);
            using var process = Process.Start(psi);
            if (process == null) return false;
            _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(ProbeTimeoutMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                return false;
            }
            return output.Result.Trim().StartsWith("h264", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or ArgumentException or NotSupportedException or AggregateException)
        {
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Overwritten by the next attempt.
        }
    }

    public static void ResetStatics() => ToolOverride = null;
}

/// <summary>ffmpeg's progress from its error lines: the running time from the "Duration:" line, then each "time="
/// line as a share of it, never 100 before success.</summary>
internal sealed class ConversionProgress
{
    private double _total;

    /// <summary>The percent a line gives, or null when it gives none.</summary>
    public int? Read(string line)
    {
        if (_total <= 0)
        {
            if (FilmConverter.TryParseDuration(line, out double total)) _total = total;
            return null;
        }
        if (!FilmConverter.TryParseTime(line, out double time)) return null;
        return (int)Math.Min(99.0, time / _total * 100.0);
    }
}
