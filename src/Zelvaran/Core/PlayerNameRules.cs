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
        var sb = new StringBuilder(Math.Min(raw.Length, MaxLength * 2));
        bool pendingBlank = false;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (char.IsWhiteSpace(c))
            {
                if (sb.Length > 0) pendingBlank = true;
                continue;
            }
            if (char.IsControl(c)) continue;
            // Invisible format characters (zero-width joiners, direction overrides) would let two names that look
            // the same differ, or turn the text around it; a lone half of a surrogate pair is no character at all.
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) continue;
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
                {
                    if (CharUnicodeInfo.GetUnicodeCategory(raw, i) == UnicodeCategory.Format)
                    {
                        i++;
                        continue;
                    }
                    if (pendingBlank) sb.Append(' ');
                    pendingBlank = false;
                    sb.Append(c).Append(raw[i + 1]);
                    i++;
                }
                continue;
            }
            if (pendingBlank) sb.Append(' ');
            pendingBlank = false;
            sb.Append(c);
        }
        string result = Cut(sb.ToString(), MaxLength).TrimEnd();
        return result.Length == 0 ? DefaultName : result;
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

    /// <summary>The first <paramref name="max"/> code units, one fewer when that would split a surrogate pair.</summary>
    internal static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int end = max;
        if (end > 0 && char.IsHighSurrogate(text[end - 1]) && char.IsLowSurrogate(text[end])) end--;
        return text[..end];
    }
}
