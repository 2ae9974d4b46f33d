using System.Globalization;
using System.Text.Json;

namespace Zelvaran.Engine;

/// <summary>A small key-value store kept as "prefs.json" in the data folder. In batch mode it stays in memory
/// unless <see cref="PersistInBatchMode"/> is set.</summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, string>? _values;
    private static bool _dirty;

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

    public static void SetString(string key, string value)
    {
        Values[key] = value ?? string.Empty;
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
        try
        {
            Directory.CreateDirectory(Application.DataPath);
            string tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Preferences not saved: " + ex.Message);
        }
    }

    private static Dictionary<string, string> LoadFile()
    {
        if (!Persists) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(FilePath))
            {
                var d = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
                if (d != null) return new Dictionary<string, string>(d, StringComparer.Ordinal);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Preferences unreadable, starting empty: " + ex.Message);
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>Forgets the loaded values; the next read loads the file again.</summary>
    internal static void Reset()
    {
        _values = null;
        _dirty = false;
        PersistInBatchMode = false;
    }
}
