using Zelvaran.Core;

namespace Zelvaran.Player;

/// <summary>Whether a presented player id may be trusted for profile restore and saving.</summary>
public static class IdentityValidation
{
    public const string SteamPrefix = "steam:";

    public static bool IsSteamClaim(string? id) => id != null && id.StartsWith(SteamPrefix, StringComparison.Ordinal);

    /// <summary>The platform number of a "steam:" claim: plain decimal digits, not 0.</summary>
    public static bool TryParseSteamId(string? id, out ulong steamId)
    {
        steamId = 0;
        if (!IsSteamClaim(id)) return false;
        return TryParseDigits(id!.AsSpan(SteamPrefix.Length), out steamId);
    }

    /// <summary>True when the whole connection address is a platform number (a peer-to-peer connection).</summary>
    public static bool IsSteamAddress(string? address) => TryParseDigits(address, out _);

    public static bool SteamMatchesAddress(string? claimedId, string? address) =>
        TryParseSteamId(claimedId, out var a) && TryParseDigits(address, out var b) && a == b;

    public static IdentityCheck Check(string? claimedId, bool boundToOther, string? address)
    {
        if (!PlayerIdentity.IsValid(claimedId)) return IdentityCheck.Invalid;
        if (boundToOther) return IdentityCheck.BoundToOtherConnection;
        if (IsSteamClaim(claimedId) && IsSteamAddress(address) && !SteamMatchesAddress(claimedId, address))
            return IdentityCheck.SteamMismatch;
        return IdentityCheck.Accept;
    }

    private static bool TryParseDigits(ReadOnlySpan<char> text, out ulong value)
    {
        value = 0;
        if (text.IsEmpty) return false;
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        if (!ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value))
        {
            value = 0;
            return false;
        }
        return value != 0;
    }
}
