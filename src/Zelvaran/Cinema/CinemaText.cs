using System.Text;
using Zelvaran.Engine.Text;

namespace Zelvaran.Cinema;

/// <summary>Texts that any client may choose (titles and links) shown on every peer: cut without splitting a
/// character, control characters as blanks, and rich-text markup shown as written.</summary>
public static class CinemaText
{
    public const int MaxTitleLength = 120;

    /// <summary>The first <paramref name="max"/> characters, one fewer when the cut would split a surrogate pair.</summary>
    public static string Cut(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        if (text.Length <= max) return text;
        int n = max;
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }

    public static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? ' ' : c);
        return RichText.Escape(sb.ToString());
    }
}
