using System.Buffers;
using System.Globalization;
using System.Text;

namespace Zelvaran.Core;

/// <summary>What players may show each other in names and chat: no invisible text, no towers of combining marks,
/// and no cut through the middle of a character. Scripts are left alone: no rule here could tell a look-alike
/// name from an honest one written in two alphabets.</summary>
public static class DisplayTextRules
{
    /// <summary>Combining marks kept on one base character; enough for every written language's stacked
    /// accents and vowel signs, far too few to draw over the lines above and below.</summary>
    public const int MaxCombiningMarks = 4;

    /// <summary>Characters that draw nothing although they are letters or symbols to Unicode: the Hangul
    /// fillers, the blank Braille pattern, the Khmer inherent vowels and the combining grapheme joiner.</summary>
    private static readonly HashSet<int> Fillers = new() { 0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x17B4, 0x17B5, 0x034F };

    public static bool IsFiller(Rune r) => Fillers.Contains(r.Value);

    public static bool IsCombiningMark(UnicodeCategory c) =>
        c is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>True when some character of the text draws something: not white space, control, format, a filler
    /// or a combining mark (which draws nothing of its own).</summary>
    public static bool HasVisible(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        for (int i = 0; i < text.Length;)
        {
            // A lone half of a surrogate pair draws nothing either.
            var status = Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used);
            i += used;
            if (status != OperationStatus.Done) continue;
            if (Rune.IsWhiteSpace(r) || Rune.IsControl(r) || IsFiller(r)) continue;
            var c = Rune.GetUnicodeCategory(r);
            if (c == UnicodeCategory.Format || IsCombiningMark(c)) continue;
            return true;
        }
        return false;
    }

    /// <summary>The longest start of the text made of whole characters as a reader sees them (grapheme clusters:
    /// a surrogate pair, a letter with its marks, an emoji sequence) within <paramref name="max"/> UTF-16 units.</summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        if (max <= 0) return string.Empty;
        int end = 0;
        while (end < text.Length)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > max) break;
            end = next;
        }
        return text[..end];
    }
}
