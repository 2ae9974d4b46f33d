/*
 * Caches the list of player profiles in memory and writes the whole list back to one JSON file on
 * each change. Access goes through the private Profiles property, which loads the file on first
 * use and again when FilePath changes. Put replaces a player's entry, trims the list to its cap
 * and saves; CanRestorePlace separately decides whether a saved place is recent and sane enough to
 * use. Load and Save share _mainDamaged, which tells the next write whether to keep the main file
 * as the backup.
 */
using System.Numerics;
using System.Text.Json;
using Zelvaran.Engine;

namespace Zelvaran.Core;

/// <summary>The server's profiles, one per player id, in "profiles.json"; in batch mode in memory only.</summary>
public static class PlayerProfileStore
{
    public const string FileName = "profiles.json";
    public static readonly TimeSpan PlaceLifetime = TimeSpan.FromDays(7);
    public const int MaxProfiles = 200;
    public const float MaxWorldPlace = 1500f;
    public const float MinPlaceHeight = -50f;
    public const float MaxPlaceHeight = 500f;

    private static FileData? _data;
    private static string? _loadedFrom;
    private static bool _mainDamaged;

    public static string? PathOverride { get; set; }

    public static string? FilePath =>
        PathOverride ?? (Application.IsBatchMode ? null : Path.Combine(Application.DataPath, FileName));

    /// <summary>The stored form: {"Profiles": [...]}.</summary>
    public sealed class FileData
    {
        public List<PlayerProfile>? Profiles { get; set; }
    }

    private static List<PlayerProfile> Profiles
    {
        get
        {
            string? path = FilePath;
            if (_data == null || !string.Equals(_loadedFrom, path, StringComparison.Ordinal))
            {
                _loadedFrom = path;
                _data = Load(path);
            }
            return _data.Profiles ??= new List<PlayerProfile>();
        }
    }

    public static bool TryGet(string? id, out PlayerProfile? profile)
    {
        profile = null;
        if (!PlayerIdentity.IsValid(id)) return false;
        // Yields the stored instance, not a copy: changes made to it are seen by later lookups but
        // reach the disk only with the next save.
        profile = Profiles.Find(p => string.Equals(p.Id, id, StringComparison.Ordinal));
        return profile != null;
    }

    public static void Put(PlayerProfile? profile)
    {
        // A profile with an invalid id is ignored silently, and nothing is saved.
        if (profile == null || !PlayerIdentity.IsValid(profile.Id)) return;
        var list = Profiles;
        // Removing before adding keeps one entry per id and moves the updated player to the end of
        // the list.
        list.RemoveAll(p => string.Equals(p.Id, profile.Id, StringComparison.Ordinal));
        list.Add(profile);
        if (list.Count > MaxProfiles)
        {
            // Profiles without a valid time sort first and are dropped before dated ones, then the
            // oldest. With 201 entries one is taken. The sort is stable, so among equal times the
            // one earlier in the list goes.
            var oldest = list.OrderBy(p => p.HasValidTimestamp ? p.SavedAtUtcTicks : long.MinValue)
                .Take(list.Count - MaxProfiles)
                .ToHashSet();
            list.RemoveAll(oldest.Contains);
        }
        Save();
    }

    public static void Save()
    {
        string? path = FilePath;
        if (path == null) return;
        // Read only for its effect: it loads _data for the current path and sets _mainDamaged.
        // Without it, a save right after Reset would write null over the file.
        _ = Profiles;
        try
        {
            AtomicFile.WriteAllText(path, StoreJson.Write(_data), keepBackup: !_mainDamaged);
            _mainDamaged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profiles] не удалось сохранить profiles.json (" + ex.Message + ").");
        }
    }

    public static void Reset()
    {
        _data = null;
        _loadedFrom = null;
        _mainDamaged = false;
    }

    public static bool CanRestorePlace(PlayerProfile? profile, string? scene, DateTime nowUtc)
    {
        if (profile == null || !profile.HasPlace) return false;
        if (!string.Equals(profile.Scene, scene, StringComparison.Ordinal)) return false;
        TimeSpan age = nowUtc - profile.SavedAtUtc;
        // With now at 12:00, a save stamped 12:04 has an age of -4 minutes and passes, while 12:06
        // is refused; the upper limit is seven days.
        if (age < LastSession.FutureTolerance.Negate() || age > PlaceLifetime) return false;
        Vector3 p = profile.Position;
        // Yaw has no range check below, so this is the only test that stops a NaN or infinite one.
        if (!MathEx.IsFinite(p) || !MathEx.IsFinite(profile.Yaw))
            return false;
        // The bounds are exclusive: a height of exactly -50 or 500 is refused.
        return p.Y > MinPlaceHeight && p.Y < MaxPlaceHeight && IsWorldPlace(p);
    }

    public static bool IsWorldPlace(Vector3 p) => MathF.Abs(p.X) < MaxWorldPlace && MathF.Abs(p.Z) < MaxWorldPlace;

    private static FileData Load(string? path)
    {
        _mainDamaged = false;
        if (path == null || !AtomicFile.ExistsWithBackup(path)) return new FileData();
        try
        {
            // After a load from the backup the main file is the damaged one: the next save must not make it
            // the backup.
            string? text = AtomicFile.ReadAllTextWithBackup(path, t => StoreJson.TryRead<FileData>(t)?.Profiles != null,
                "[Profiles] ", out _mainDamaged);
            if (text == null)
            {
                Log.Warning("[Profiles] profiles.json не читается (ни основной файл, ни .bak) — профили забыты.");
                return new FileData();
            }
            var data = JsonSerializer.Deserialize<FileData>(text, StoreJson.Options)!;
            // A JSON array may hold null elements, and the lookups by p.Id would throw on them.
            data.Profiles!.RemoveAll(p => p == null);
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("[Profiles] profiles.json не читается (" + ex.Message + ") — профили забыты.");
            return new FileData();
        }
    }
}
