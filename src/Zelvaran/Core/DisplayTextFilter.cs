using System.Buffers;
using System.Globalization;
using System.Text;

namespace Zelvaran.Core;

/// <summary>The character-by-character part of <see cref="DisplayTextRules"/>, for a cleaner that walks a text:
/// drops format characters (direction overrides, zero-width characters) and combining marks past the cap. A
/// zero-width joiner between two symbols stays, since it is what joins an emoji sequence into one picture.</summary>
public struct DisplayTextFilter
{
    private int _marks;
    private bool _afterSymbol;

    /// <summary>Whether <paramref name="r"/> is kept; <paramref name="rest"/> is the text after it.</summary>
    public bool Admit(Rune r, ReadOnlySpan<char> rest)
    {
        var c = Rune.GetUnicodeCategory(r);
        if (c == UnicodeCategory.Format)
            return r.Value == 0x200D && _afterSymbol && StartsWithSymbol(rest);
        if (DisplayTextRules.IsCombiningMark(c))
        {
            if (_marks >= DisplayTextRules.MaxCombiningMarks) return false;
            _marks++;
            return true;
        }
        _marks = 0;
        // A skin-tone modifier belongs to the emoji before it.
        _afterSymbol = c == UnicodeCategory.OtherSymbol || (c == UnicodeCategory.ModifierSymbol && _afterSymbol);
        return true;
    }

    /// <summary>A separator (white space, a control character) ends the character before it.</summary>
    public void Break()
    {
        _marks = 0;
        _afterSymbol = false;
    }

    private static bool StartsWithSymbol(ReadOnlySpan<char> rest) =>
        Rune.DecodeFromUtf16(rest, out var next, out _) == OperationStatus.Done &&
        Rune.GetUnicodeCategory(next) == UnicodeCategory.OtherSymbol;
}
