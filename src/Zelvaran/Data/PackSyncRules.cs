using System.Globalization;
using Zelvaran.Core;

namespace Zelvaran.Data;

/// <summary>The comparisons and messages of the pack transfer, kept apart from the network so they are tested
/// without a session.</summary>
public static class PackSyncRules
{
    public const string NoReason = "ошибка";

    public static bool IsUsable(PackSyncStatus status) =>
        status is PackSyncStatus.Same or PackSyncStatus.OtherVersion or PackSyncStatus.OtherHash;

    /// <summary>How the local copy stands against the host's. A copy that an earlier host sent counts only when it
    /// is this host's very pack: otherwise peers of one session would show different walls.</summary>
    public static PackSyncStatus Compare(string? hostHash, int hostVersion, ContentPack? local)
    {
        if (local == null) return PackSyncStatus.Missing;
        PackSyncStatus result;
        if (local.Manifest.Version != hostVersion) result = PackSyncStatus.OtherVersion;
        else if (string.Equals(local.Hash, hostHash, StringComparison.Ordinal) && !string.IsNullOrEmpty(hostHash))
            result = PackSyncStatus.Same;
        else result = PackSyncStatus.OtherHash;
        if (result != PackSyncStatus.Same && IsReceived(local)) return PackSyncStatus.Missing;
        return result;
    }

    public static bool IsReceived(ContentPack pack) =>
        string.Equals(pack.Source.Name, ContentRegistry.ReceivedName, StringComparison.Ordinal);

    /// <summary>The on-screen text for a status; empty for the statuses that need no word. Ids, hashes and reasons
    /// come from a pack or a host and are cut to one line.</summary>
    public static string Describe(PackSyncStatus status, string? id, int hostVersion, string? hostHash,
        ContentPack? local, string? reason)
    {
        string shownId = PackText.Line(id);
        switch (status)
        {
            case PackSyncStatus.Unavailable:
                string why = string.IsNullOrEmpty(reason) ? NoReason : PackText.Line(reason, PackText.MaxReason);
                return Loc.T("pack.unavailable", shownId, why);
            case PackSyncStatus.OtherHash:
                return Loc.T("pack.other_hash", shownId, PackHash.Short(local?.Hash), PackHash.Short(hostHash));
            case PackSyncStatus.OtherVersion:
                return Loc.T("pack.other_version", shownId, hostVersion.ToString(CultureInfo.InvariantCulture),
                    (local?.Manifest.Version ?? 0).ToString(CultureInfo.InvariantCulture));
            default:
                return string.Empty;
        }
    }

    public static string Received(string? id) => Loc.T("pack.received", PackText.Line(id));

    /// <summary>Whether an announcement from the wire can be acted on: a host that sends a malformed id, type, hash
    /// or size is not followed (an id that is not a plain folder name would steer the unpack elsewhere).</summary>
    public static bool IsWellFormed(PackAnnouncement? a)
    {
        if (a == null) return false;
        if (!IsName(a.Id) || !PackTypes.IsKnown(a.Type)) return false;
        if (a.Hash.Length != 0 && !PackHash.IsWellFormed(a.Hash)) return false;
        return a.Size >= -1;
    }

    private static bool IsName(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= PackManifest.MaxIdLength && PackManifest.IdPattern.IsMatch(text);

    /// <summary>The well-formed announcements in list order, each type's first only.</summary>
    public static List<PackAnnouncement> Followed(IEnumerable<PackAnnouncement> announced)
    {
        var result = new List<PackAnnouncement>();
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in announced)
            if (IsWellFormed(a) && types.Add(a.Type)) result.Add(a);
        return result;
    }
}
