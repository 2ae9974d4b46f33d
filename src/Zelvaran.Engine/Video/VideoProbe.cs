/*
 * Asks ffprobe about a film and turns its JSON answer into the facts the player needs before
 * decoding. RunAsync moves the blocking Run to a pool thread; Run starts the process, collects
 * both of its outputs, waits up to the timeout and hands the JSON to Parse. Parse treats missing
 * or unusable values as zero and then picks a fallback, or returns null when no usable picture is
 * left. No state is kept between calls.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zelvaran.Engine.Video;

/// <summary>Reads a film's picture size, pixel aspect, frame rate, length and sound track with ffprobe, on a
/// worker thread; the result is a <see cref="VideoInfo"/> or one clear error text.</summary>
internal static class VideoProbe
{
    /// <summary>
    /// A token cancelled before the work starts leaves the task cancelled, with no tuple to read,
    /// so callers must check for successful completion before taking Result.
    /// </summary>
    public static Task<(VideoInfo? Info, string? Error)> RunAsync(string source, TimeSpan timeout, CancellationToken cancel) =>
        Task.Run(() => Run(source, timeout, cancel), cancel);

    private static (VideoInfo? Info, string? Error) Run(string source, TimeSpan timeout, CancellationToken cancel)
    {
        string? tool = FfmpegTools.Find(FfmpegTools.Ffprobe);
        if (tool == null) return (null, "ffprobe не найден на пути поиска");
        var args = new List<string> { "-v", "error", "-print_format", "json", "-show_streams", "-show_format" };
        var input = new List<string>();
        // Built in a list of its own, so the search below sees only what AddInput wrote; it must
        // contain "-i", since RemoveAt throws on the -1 of a failed search.
        FfmpegTools.AddInput(input, source, 0);
        // ffprobe takes the input as a bare argument, not after -i.
        int i = input.IndexOf("-i");
        input.RemoveAt(i);
        args.AddRange(input);
        Process? process = null;
        try
        {
            process = Process.Start(FfmpegTools.StartInfo(tool, args));
            if (process == null) return (null, "ffprobe не запустился");
            // Both pipes are drained while the process runs: left unread, a full one would block
            // ffprobe until the timeout.
            var output = process.StandardOutput.ReadToEndAsync(cancel);
            var errors = process.StandardError.ReadToEndAsync(cancel);
            if (!process.WaitForExit((int)timeout.TotalMilliseconds))
                return (null, "источник молчит дольше " + timeout.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " с");
            process.WaitForExit();
            string json = output.Result;
            string lastError = LastLine(errors.Result);
            var info = Parse(json);
            // Success is judged by the JSON alone, so messages on the error stream don't fail a
            // film whose video stream was read.
            if (info == null) return (null, lastError.Length > 0 ? lastError : "в файле нет видеопотока");
            return (info, null);
        }
        catch (OperationCanceledException)
        {
            return (null, "отменено");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            return (null, "ffprobe: " + ex.Message);
        }
        finally
        {
            // Reached on the timeout return too, where ffprobe is still running.
            FfmpegTools.KillAndReap(process);
        }
    }

    internal static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : string.Empty;
    }

    /// <summary>The first video stream's facts; null without one. An unknown or zero pixel aspect reads as 1:1.</summary>
    internal static VideoInfo? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array) return null;
            JsonElement? video = null;
            bool audio = false;
            foreach (var s in streams.EnumerateArray())
            {
                string type = s.TryGetProperty("codec_type", out var t) ? t.GetString() ?? "" : "";
                // Cover art is listed as a video stream as well; taking it would play a still
                // picture as the film.
                if (type == "video" && video == null && !IsAttachedPicture(s)) video = s;
                if (type == "audio") audio = true;
            }
            if (video is not { } v) return null;
            int width = v.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
            int height = v.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
            if (width <= 0 || height <= 0) return null;
            var (num, den) = ParseRatio(v.TryGetProperty("sample_aspect_ratio", out var sar) ? sar.GetString() : null, ':');
            // "16:15" stays (16, 15), while "0:1" or "N/A" ends up as (1, 1).
            if (num <= 0 || den <= 0) (num, den) = (1, 1);
            double fps = Rate(v, "avg_frame_rate");
            // An average of "0/0" reads as 0 and falls through to the stream's base rate, then to
            // 25, so the rate is always above 0 and at most 240.
            if (!(fps > 0) || fps > 240) fps = Rate(v, "r_frame_rate");
            if (!(fps > 0) || fps > 240) fps = 25;
            // Without a "format" object the default element is of kind Undefined, which Seconds
            // reads as 0; the stream's own duration is tried next.
            double length = Seconds(doc.RootElement.TryGetProperty("format", out var f) ? f : default, "duration");
            if (!(length > 0)) length = Seconds(v, "duration");
            return new VideoInfo(width, height, num, den, fps, length > 0 ? length : 0, audio);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static bool IsAttachedPicture(JsonElement s) =>
        s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) && a.ValueKind == JsonValueKind.Number && a.GetInt32() == 1;

    private static double Rate(JsonElement e, string key)
    {
        var (n, d) = ParseRatio(e.TryGetProperty(key, out var r) ? r.GetString() : null, '/');
        // The cast keeps the fraction: "30000/1001" gives about 29.97, not 29.
        return d > 0 ? n / (double)d : 0;
    }

    private static double Seconds(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v)) return 0;
        return double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) ? s : 0;
    }

    /// <summary>
    /// Returns (0, 0) for anything but two whole numbers, which callers take as no value.
    /// </summary>
    private static (int, int) ParseRatio(string? text, char separator)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        var parts = text.Split(separator);
        if (parts.Length != 2) return (0, 0);
        return int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) &&
               int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int d) ? (n, d) : (0, 0);
    }
}
