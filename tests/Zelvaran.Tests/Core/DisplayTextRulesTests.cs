/*
 * Runs tables of awkward Unicode text through ChatRules.Normalize and PlayerNameRules.Sanitize,
 * and through the Cut and HasVisible helpers of DisplayTextRules. Chat and names give the same
 * result with two exceptions: text with nothing visible becomes an empty chat line but the default
 * name, and a chat line may hold 200 UTF-16 units where a name holds 20. No state is shared
 * between the tests.
 */
using Zelvaran.Core;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Core;

/// <summary>Text that players show each other: chat lines and names are cleaned by the same rules.</summary>
public class DisplayTextRulesTests
{
    /// <summary>
    /// Shown as one character but 8 UTF-16 units long: three emoji of two units each and two
    /// joiners.
    /// </summary>
    private const string Family = "👨\u200D👩\u200D👧";

    /// <summary>
    /// At most four combining marks stay on a letter, so 30 become 4. The count starts again at the
    /// next letter but not at a dropped format character, which would otherwise let marks pile up
    /// in groups. A joiner survives between emoji and is dropped between letters. Fillers empty the
    /// text only when nothing visible stands with them.
    /// </summary>
    public static TheoryData<string, string, string, string> Texts => new()
    {
        // case, input, chat line, name
        { "right-to-left override", "\u202Eevil", "evil", "evil" },
        { "zero-width only", "\u200B\u200B\uFEFF", "", PlayerNameRules.DefaultName },
        { "Hangul filler", "\u3164", "", PlayerNameRules.DefaultName },
        { "fillers of several kinds", "\u115F\u1160\uFFA0\u2800", "", PlayerNameRules.DefaultName },
        { "fillers among blanks and zero widths", "\u3164 \u200B \u2800\t\u3164", "", PlayerNameRules.DefaultName },
        { "combining marks alone", "\u0301\u0336\u0301", "", PlayerNameRules.DefaultName },
        { "a letter with its accent", "Ma\u0301rta", "Ma\u0301rta", "Ma\u0301rta" },
        { "a tower of marks", "Z" + new string('\u0336', 30) + "!", "Z" + new string('\u0336', 4) + "!", "Z" + new string('\u0336', 4) + "!" },
        { "marks counted per letter", "x\u0301\u0302\u0303\u0304\u0305\u0306y\u0307", "x\u0301\u0302\u0303\u0304y\u0307", "x\u0301\u0302\u0303\u0304y\u0307" },
        { "a format character does not reset the count", "x\u0301\u0302\u200B\u0303\u0304\u0305", "x\u0301\u0302\u0303\u0304", "x\u0301\u0302\u0303\u0304" },
        { "mixed scripts are left alone", "Pаvеl", "Pаvеl", "Pаvеl" },
        { "an emoji sequence keeps its joiners", Family + " ok", Family + " ok", Family + " ok" },
        { "a skin tone and a joiner", "👩🏽\u200D💻", "👩🏽\u200D💻", "👩🏽\u200D💻" },
        { "a joiner between letters", "a\u200Db", "ab", "ab" },
        { "a tag character outside the first plane", "x\U000E0041y", "xy", "xy" },
        { "a filler beside a visible letter stays", "\u3164A", "\u3164A", "\u3164A" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ChatAndNamesDropWhatCannotBeSeenOrStacksTooHigh(string what, string input, string chat, string name)
    {
        // The actual result goes into the message, since the case name alone would not show what
        // was kept.
        Assert.True(chat == ChatRules.Normalize(input), what + ": chat gave «" + ChatRules.Normalize(input) + "»");
        Assert.True(name == PlayerNameRules.Sanitize(input), what + ": name gave «" + PlayerNameRules.Sanitize(input) + "»");
    }

    /// <summary>
    /// The limit counts UTF-16 units, but whole displayed characters are kept or dropped. 199
    /// letters and an emoji make 201 units, so the cut falls back to 199. 196 letters and the
    /// family make 204, and the whole sequence goes instead of being split at a joiner.
    /// </summary>
    public static TheoryData<string, string, int, string> Cuts => new()
    {
        // case, text, limit, the cut text
        { "an emoji across the limit", new string('a', 199) + "😀", 200, new string('a', 199) },
        { "an emoji within the limit", new string('a', 198) + "😀b", 200, new string('a', 198) + "😀" },
        { "a letter and its accent across the limit", new string('a', 199) + "e\u0301", 200, new string('a', 199) },
        { "a letter and its accent within the limit", new string('a', 198) + "e\u0301x", 200, new string('a', 198) + "e\u0301" },
        { "an emoji sequence across the limit", new string('a', 196) + Family, 200, new string('a', 196) },
        { "a flag across the limit", new string('a', 18) + "🇷🇺", 20, new string('a', 18) },
        { "short enough", "abc", 20, "abc" },
        { "nothing", "abc", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void TheCutNeverHalvesACharacter(string what, string text, int limit, string expected) =>
        Assert.True(expected == DisplayTextRules.Cut(text, limit), what);

    /// <summary>
    /// The same cut seen through the public rules: a name of 16 letters and the 8-unit family would
    /// be 24 units, over 20, so 16 remain.
    /// </summary>
    [Fact]
    public void ChatAndNamesCutBetweenWholeCharacters()
    {
        Assert.Equal(new string('a', 199), ChatRules.Normalize(new string('a', 199) + "😀😀"));
        Assert.Equal(new string('a', 199), ChatRules.Normalize(new string('a', 199) + "e\u0301\u0302"));
        Assert.Equal(new string('a', 19), PlayerNameRules.Sanitize(new string('a', 19) + "e\u0301"));
        Assert.Equal(new string('a', 16), PlayerNameRules.Sanitize(new string('a', 16) + Family));
        // A huge line is looked at only as far as the cut.
        Assert.Equal(new string('a', 200), ChatRules.Normalize(new string('a', 1 << 20)));
    }

    /// <summary>
    /// One visible character is enough, even beside a filler. The replacement character U+FFFD
    /// counts as visible; a combining mark without a letter does not.
    /// </summary>
    [Theory]
    [InlineData("a", true)]
    [InlineData(" \u3164\u200B", false)]
    [InlineData("\u0301", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("\u2800.", true)]
    [InlineData("\uFFFD", true)]
    public void VisibleTextIsTold(string? text, bool visible) => Assert.Equal(visible, DisplayTextRules.HasVisible(text));

    /// <summary>
    /// The half is built by a cast inside the test because attribute strings are stored as UTF-8,
    /// which cannot hold a lone surrogate.
    /// </summary>
    [Fact]
    public void ALoneSurrogateHalfIsNothingVisible() => Assert.False(DisplayTextRules.HasVisible(" " + (char)0xD83D));
}
