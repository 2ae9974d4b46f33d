using System.Globalization;
using System.Text.Json;

namespace Zelvaran.Engine;

/// <summary>A small key-value store kept as "prefs.json" in the data folder. In batch mode it stays in memory
/// unless <see cref="PersistInBatchMode"/> is set.</summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    public const string BrokenSuffix = ".broken";

    private static Dictionary<string, string>? _values;
    private static bool _dirty;
    private static bool _damagedInPlace;
    private static bool _backUpNext;

    public static bool PersistInBatchMode { get; set; }

    private static string FilePath => Path.Combine(Application.DataPath, FileName);
    private static bool Persists => !Application.IsBatchMode || PersistInBatchMode;

    private static Dictionary<string, string> Values => _values ??= LoadFile();

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) ? v : fallback;

    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i
            : fallback;

    public static float GetFloat(string key, float fallback = 0f) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : fallback;

    public static void SetString(string key, string value) => SetString(key, value, backUp: false);

    /// <summary>With <paramref name="backUp"/> (the player's id, the player's name), the next save also writes
    /// the backup, so that a file damaged later never costs the value: the backup a plain save keeps is the file
    /// as it was before, which on a first run does not hold it yet.</summary>
    public static void SetString(string key, string value, bool backUp)
    {
        value ??= string.Empty;
        if (backUp && (!Values.TryGetValue(key, out var old) || old != value)) _backUpNext = true;
        Values[key] = value;
        _dirty = true;
        Save();
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            _dirty = true;
            Save();
        }
    }

    public static void Save()
    {
        if (!_dirty || !Persists || _values == null) return;
        if (_damagedInPlace)
        {
            Log.Warning("Preferences not saved: " + FileName + " is damaged and could not be moved aside.");
            return;
        }
        try
        {
            string text = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
            AtomicWriter.Write(FilePath, text);
            _dirty = false;
            if (_backUpNext)
            {
                // The file itself is in place; the backup follows with the same text.
                AtomicWriter.Write(FilePath + AtomicWriter.BackupSuffix, text, keepBackup: false);
                _backUpNext = false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Preferences not saved: " + ex.Message);
        }
    }

    /// <summary>The store holds the player's identity, so a damaged file is never simply written over: the backup
    /// stands in for it, and the damaged file is moved aside as "prefs.json.broken" before anything new is
    /// written (also when the backup was read, or the next write would make the damaged file the backup).</summary>
    private static Dictionary<string, string> LoadFile()
    {
        if (!Persists) return new Dictionary<string, string>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path) && !File.Exists(path + AtomicWriter.BackupSuffix))
            return new Dictionary<string, string>(StringComparer.Ordinal);
        string? text = AtomicWriter.ReadWithBackup(path, t => Parse(t) != null, out bool fromBackup);
        if (text != null && !fromBackup) return Parse(text)!;
        if (text != null)
            Log.Warning("Preferences: " + FileName + " unreadable, read from " + FileName + AtomicWriter.BackupSuffix + ".");
        else
            Log.Warning("Preferences: " + FileName + " unreadable and no usable backup, starting empty.");
        MoveAside(path);
        return text != null ? Parse(text)! : new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private static Dictionary<string, string>? Parse(string text)
    {
        try
        {
            var d = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            return d == null ? null : new Dictionary<string, string>(d, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    private static void MoveAside(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            File.Move(path, path + BrokenSuffix, overwrite: true);
            Log.Warning("Preferences: the damaged file was kept as " + FileName + BrokenSuffix + ".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _damagedInPlace = true;
            Log.Warning("Preferences: " + FileName + " could not be moved aside (" + ex.Message +
                        "); nothing will be written over it.");
        }
    }

    /// <summary>Forgets the loaded values; the next read loads the file again.</summary>
    internal static void Reset()
    {
        _values = null;
        _dirty = false;
        _damagedInPlace = false;
        _backUpNext = false;
        PersistInBatchMode = false;
    }
}
