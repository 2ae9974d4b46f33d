/*
 * Starts ffprobe for one file and turns the bare number it prints into seconds. The public
 * ReadAsync supplies the default program and time limit, the internal one does the work on a pool
 * thread, and Parse judges the text. No state is kept between calls, so several may run at once.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zelvaran.Cinema;

/// <summary>Reads a film's running time with ffprobe on a background task, for a dedicated server that plays no
/// video itself. Every failure is the value 0.</summary>
public static class FilmDurationProbe
{
    public const int TimeoutMilliseconds = 10_000;
    public const string Program = "ffprobe";

    public static Task<float> ReadAsync(string? path) => ReadAsync(path, Program, TimeoutMilliseconds);

    internal static Task<float> ReadAsync(string? path, string program, int timeoutMilliseconds) => Task.Run(() =>
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return 0f;
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardOutputEncoding = Encoding.UTF8,
                StandardErrorEncoding = Encoding.UTF8,
            };
            foreach (string a in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "default=noprint_wrappers=1:nokey=1", path })
                psi.ArgumentList.Add(a);
            using var process = Process.Start(psi);
            if (process == null) return 0f;
            // Both pipes are drained while the process runs: if one filled up unread, ffprobe
            // would block on writing and the wait below would run into its time limit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return 0f;
            }
            errors.Wait();
            return process.ExitCode == 0 ? Parse(output.Result) : 0f;
        }
        catch (Exception ex) when (ex is Win32Exception or IOException or InvalidOperationException or AggregateException)
        {
            // A program that cannot be started lands here as Win32Exception, a failed pipe read as
            // AggregateException.
            return 0f;
        }
    });

    /// <summary>
    /// Culture-invariant, so "5400.5" with a line end gives 5400.5 under any system locale; "N/A",
    /// zero, negative and non-finite values give 0.
    /// </summary>
    public static float Parse(string? text)
    {
        if (text == null) return 0f;
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return 0f;
        return float.IsFinite(value) && value > 0f ? value : 0f;
    }
}
