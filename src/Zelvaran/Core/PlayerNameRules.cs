using System.Buffers;
using System.Globalization;
using System.Text;

namespace Zelvaran.Core;

/// <summary>How a player's name is cleaned and made unique on a server.</summary>
public static class PlayerNameRules
{
    public const int MaxLength = 20;
    public const string DefaultName = "Игрок";

    public static string Sanitize(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return DefaultName;
        // A peer may send a long text; what lies past the cut (and a few units more, to see where the last whole
        // character ends) is never looked at.
        int limit = MaxLength + CutLookahead;
        var sb = new StringBuilder(limit + 2);
        var filter = new DisplayTextFilter();
        bool pendingBlank = false;
        for (int i = 0; i < raw.Length && sb.Length < limit;)
        {
            var status = Rune.DecodeFromUtf16(raw.AsSpan(i), out var r, out int used);
            i += used;
            // A lone half of a surrogate pair is no character at all.
            if (status != OperationStatus.Done) continue;
            if (Rune.IsWhiteSpace(r))
            {
                if (sb.Length > 0) pendingBlank = true;
                filter.Break();
                continue;
            }
            if (Rune.IsControl(r)) continue;
            // Invisible format characters (zero-width joiners, direction overrides) would let two names that look
            // the same differ, or turn the text around it; marks past the cap would draw over other lines.
            if (!filter.Admit(r, raw.AsSpan(i))) continue;
            if (pendingBlank) sb.Append(' ');
            pendingBlank = false;
            sb.Append(r.ToString());
        }
        string result = Cut(sb.ToString(), MaxLength).TrimEnd();
        // A name of fillers alone would show as nobody.
        return DisplayTextRules.HasVisible(result) ? result : DefaultName;
    }

    public static string MakeUnique(string name, IEnumerable<string>? taken)
    {
        name ??= string.Empty;
        var set = taken == null
            ? new HashSet<string>(StringComparer.OrdinalIgnoreCase)
            : new HashSet<string>(taken.Where(t => t != null), StringComparer.OrdinalIgnoreCase);
        if (!set.Contains(name)) return name;
        for (int n = 2; ; n++)
        {
            string suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            string baseName = name.Length + suffix.Length <= MaxLength
                ? name
                : Cut(name, Math.Max(0, MaxLength - suffix.Length)).TrimEnd();
            string candidate = baseName + suffix;
            if (!set.Contains(candidate)) return candidate;
        }
    }

    /// <summary>The first <paramref name="max"/> code units or fewer, never cutting a character in half.</summary>
    internal static string Cut(string text, int max) => DisplayTextRules.Cut(text, max);

    private const int CutLookahead = 8;
}
