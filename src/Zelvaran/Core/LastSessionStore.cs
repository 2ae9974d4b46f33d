/*
 * Keeps one LastSession object in memory and mirrors it to a JSON file. Reading Current loads the
 * file on first use, and again when FilePath gives another path; Remember and MarkLeft change that
 * same object and write it through Save. Load and Save share _mainDamaged, which carries what the
 * load learned about the main file to the next write.
 */
using System.Text.Json;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>Remembers the last session in "last-session.json"; in batch mode it lives in memory only.</summary>
public static class LastSessionStore
{
    public const string FileName = "last-session.json";
    public static readonly TimeSpan MaxAge = TimeSpan.FromHours(12);

    private static LastSession? _current;
    private static string? _loadedFrom;
    private static bool _mainDamaged;

    public static string? PathOverride { get; set; }

    public static string? FilePath =>
        PathOverride ?? (Application.IsBatchMode ? null : Path.Combine(Application.DataPath, FileName));

    public static LastSession Current
    {
        get
        {
            string? path = FilePath;
            // Two null paths compare equal, so with no file the same in-memory object is returned
            // each time.
            if (_current != null && string.Equals(_loadedFrom, path, StringComparison.Ordinal)) return _current;
            _loadedFrom = path;
            _current = Load(path);
            return _current;
        }
    }

    public static void Remember(LastSessionRole role, NetworkRoute route, string? address)
    {
        var s = Current;
        s.Role = role;
        s.Route = route;
        // Only a client has somewhere to go back to; for any other role a given address is
        // dropped.
        s.Address = role == LastSessionRole.Client ? address ?? string.Empty : string.Empty;
        s.Active = true;
        s.SavedAtUtc = DateTime.UtcNow;
        Save();
    }

    public static void MarkLeft()
    {
        var s = Current;
        // A session already marked as left is not written again.
        if (!s.Active) return;
        s.Active = false;
        Save();
    }

    public static void Save()
    {
        string? path = FilePath;
        if (path == null) return;
        try
        {
            // Arguments are evaluated left to right, so a load started by Current sets
            // _mainDamaged before it is read here.
            AtomicFile.WriteAllText(path, StoreJson.Write(Current), keepBackup: !_mainDamaged);
            // Reached only after a successful write; if it throws, the flag stays set for the next
            // attempt.
            _mainDamaged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Session] не удалось сохранить last-session.json (" + ex.Message + ").");
        }
    }

    public static void Reset()
    {
        _current = null;
        _loadedFrom = null;
        _mainDamaged = false;
    }

    private static LastSession Load(string? path)
    {
        _mainDamaged = false;
        if (path == null || !AtomicFile.ExistsWithBackup(path)) return new LastSession();
        try
        {
            // After a load from the backup the main file is the damaged one: the next save must not make it
            // the backup.
            string? text = AtomicFile.ReadAllTextWithBackup(path, t => StoreJson.TryRead<LastSession>(t) != null,
                "[Session] ", out _mainDamaged);
            return text == null ? new LastSession() : JsonSerializer.Deserialize<LastSession>(text, StoreJson.Options)!;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("[Session] last-session.json не читается (" + ex.Message + ") — последняя игра забыта.");
            return new LastSession();
        }
    }
}
