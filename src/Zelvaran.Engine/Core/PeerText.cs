using System.Globalization;
using System.Text;

namespace Zelvaran.Engine;

/// <summary>Text that came from another machine, made fit for one log line: a peer must not be able to forge
/// lines (line breaks), turn a line around (direction overrides) or fill the disk with one message.</summary>
public static class PeerText
{
    /// <summary>Longest text a log line takes from a peer, in UTF-16 code units, the cut mark included.</summary>
    public const int MaxLogLength = 128;

    public const char Replacement = '?';
    public const char CutMark = '…';

    /// <summary>Control, format (bidi included), line and paragraph separator characters and lone surrogate
    /// halves become <see cref="Replacement"/>; a longer text is cut to <see cref="MaxLogLength"/> with
    /// <see cref="CutMark"/> at its end, never between the halves of a pair. Null gives the empty text.</summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        bool cut = text.Length > MaxLogLength;
        int room = cut ? MaxLogLength - 1 : text.Length;
        var sb = new StringBuilder(room + 1);
        for (int i = 0; i < text.Length && sb.Length < room; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (sb.Length + 2 > room) break;
                if (CharUnicodeInfo.GetUnicodeCategory(text, i) == UnicodeCategory.Format) sb.Append(Replacement);
                else sb.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            sb.Append(IsUnsafe(c) ? Replacement : c);
        }
        if (cut) sb.Append(CutMark);
        return sb.ToString();
    }

    private static bool IsUnsafe(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return true;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator;
    }
}
