/*
 * Remembers one position in seconds per source. Get, Set and Clear go through Map, which reads the
 * file on first use and again when the path differs, and Save writes each accepted change back at
 * once. Without a path, as in batch mode with no override, the same calls work on memory alone.
 * The expected read and write failures end in a warning, so playback code need not handle them.
 */
using System.Globalization;
using System.Text.Json;
using Zelvaran.Core;
using Zelvaran.Engine;

namespace Zelvaran.Cinema;

/// <summary>How far each film was watched, kept by the server's screen in memory and in "cinema-resume.json", so
/// that a film selected again goes on where the hall stopped.</summary>
public static class CinemaResume
{
    public const string FileName = "cinema-resume.json";
    public const float MinSeconds = 15f;
    public const float TailSeconds = 30f;

    /// <summary>Smaller moves are not worth a write.</summary>
    private const float MinChange = 1f;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static Dictionary<string, float>? _map;
    private static string? _loadedPath;

    public static string? PathOverride { get; set; }

    /// <summary>Batch mode keeps no resume file.</summary>
    public static string? FilePath =>
        PathOverride ?? (Application.IsBatchMode ? null : Path.Combine(Application.DataPath, FileName));

    /// <summary>
    /// With a length of 100 the range is 15 to 70, both included. A film shorter than 45 has no
    /// position worth keeping, and a length of zero or less drops the tail check.
    /// </summary>
    public static bool IsWorthSaving(float position, float length) =>
        MathEx.IsFinite(position) && position >= MinSeconds && (length <= 0f || position <= length - TailSeconds);

    public static float Get(string? source)
    {
        if (string.IsNullOrEmpty(source)) return 0f;
        // Checked again because the file may hold any number; the tail is not tested here, since
        // no length is given.
        return Map().TryGetValue(source, out float value) && MathEx.IsFinite(value) && value >= MinSeconds ? value : 0f;
    }

    public static void Set(string? source, float position, float length)
    {
        if (string.IsNullOrEmpty(source)) return;
        var map = Map();
        if (!IsWorthSaving(position, length))
        {
            // A position too near the start or the end also erases the older one, so Get then
            // returns 0 for that film.
            if (!map.Remove(source)) return;
        }
        else
        {
            // The stored value stays put on a skip, so small moves add up: from 100, 100.6 is
            // skipped and 101.2 is written.
            if (map.TryGetValue(source, out float stored) && MathF.Abs(stored - position) < MinChange) return;
            map[source] = position;
        }
        Save(map);
    }

    public static void Clear(string? source)
    {
        if (string.IsNullOrEmpty(source)) return;
        var map = Map();
        if (map.Remove(source)) Save(map);
    }

    public static void Reset()
    {
        _map = null;
        _loadedPath = null;
    }

    public static void ResetStatics()
    {
        Reset();
        PathOverride = null;
    }

    public static string Format(float seconds)
    {
        // 3725.9 becomes 3725 and prints as 1:02:05, while 75 prints as 1:15; NaN, infinity and
        // negatives print as 0:00.
        long whole = MathEx.IsFinite(seconds) && seconds > 0f ? (long)MathF.Floor(seconds) : 0;
        var ci = CultureInfo.InvariantCulture;
        if (whole < 3600) return string.Format(ci, "{0}:{1:00}", whole / 60, whole % 60);
        return string.Format(ci, "{0}:{1:00}:{2:00}", whole / 3600, whole / 60 % 60, whole % 60);
    }

    private static Dictionary<string, float> Map()
    {
        string? path = FilePath;
        if (_map != null && string.Equals(_loadedPath, path, StringComparison.Ordinal)) return _map;
        // Set before reading, so a failed read leaves an empty map in use until the path changes
        // or Reset is called, with no new attempt on each call.
        _loadedPath = path;
        _map = new Dictionary<string, float>(StringComparer.Ordinal);
        if (path == null || !AtomicFile.ExistsWithBackup(path)) return _map;
        try
        {
            // The backup is the last good version when a crash left the main file unusable.
            string? text = AtomicFile.ReadAllTextWithBackup(path, IsObject) ?? (File.Exists(path)
                ? CappedFile.ReadText(path, CappedFile.StoreCap, out string? refusal) ?? throw new IOException(refusal ?? "не читается")
                : null);
            if (text == null) return _map;
            var read = JsonSerializer.Deserialize<Dictionary<string, float>>(text);
            // The JSON text "null" passes IsObject but deserializes to null; the empty map made
            // above then stays.
            if (read != null) _map = new Dictionary<string, float>(read, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("[Cinema] cinema-resume.json не читается (" + ex.Message + ") — места просмотра забыты.");
        }
        return _map;
    }

    private static bool IsObject(string text)
    {
        try
        {
            JsonSerializer.Deserialize<Dictionary<string, float>>(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // A crash mid-write must not forget every position, so the file is replaced whole through a temporary file.
    private static void Save(Dictionary<string, float> map)
    {
        string? path = FilePath;
        if (path == null) return;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(map, Indented));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The map in memory keeps the change, and the next Save writes it along with its own.
            Log.Warning("[Cinema] не удалось сохранить cinema-resume.json (" + ex.Message + ").");
        }
    }
}
