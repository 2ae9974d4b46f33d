/*
 * Checks the rules for player names and identifiers as plain functions without files or shared
 * state. Sanitize turns arbitrary input into a name that can be shown, MakeUnique adds a number
 * when the name is taken, and PlayerIdentity.IsValid decides which identifiers are accepted. Names
 * are limited to 20 UTF-16 units, and shortening must never split a surrogate pair.
 */
using Zelvaran.Core;

namespace Zelvaran.Tests.Core;

public class PlayerNameRulesTests
{
    /// <summary>
    /// Tabs and line feeds count as blanks, and a run of blanks becomes one, while other control
    /// characters and invisible format characters vanish without leaving a gap. If nothing is left,
    /// the default name is used. Trimming has to follow the cut to 20, since the cut can expose a
    /// blank at the end.
    /// </summary>
    [Theory]
    [InlineData(null, "Игрок")]
    [InlineData("", "Игрок")]
    [InlineData("   ", "Игрок")]
    [InlineData("a\t\tb", "a b")]
    [InlineData("  Вася  Пупкин \n", "Вася Пупкин")]
    [InlineData("\u0001\u0002\u0007", "Игрок")]
    [InlineData("ab\u0000cd", "abcd")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst")]
    [InlineData("abcdefghijklmnopqrs tuv", "abcdefghijklmnopqrs")] // the 20th character is a blank
    [InlineData("a\u200Bdmin", "admin")] // zero-width space
    [InlineData("\u202Eevil\u202C", "evil")] // right-to-left override and its pop
    [InlineData("\u200D\u2060\uFEFF", "Игрок")]
    public void SanitizeCleansNames(string? raw, string expected)
    {
        Assert.Equal(expected, PlayerNameRules.Sanitize(raw));
    }

    [Fact]
    public void SanitizeNeverSplitsASurrogatePair()
    {
        string name = new string('a', 19) + "\U0001F600" + "b"; // the emoji's halves are the 20th and 21st units
        string clean = PlayerNameRules.Sanitize(name);
        Assert.Equal(new string('a', 19), clean);
        Assert.Equal("ab\U0001F600", PlayerNameRules.Sanitize("ab\U0001F600"));
        // Lone halves (built here: test data attributes cannot carry them) are no characters and are dropped.
        Assert.Equal("xyz", PlayerNameRules.Sanitize("x" + (char)0xD800 + "y" + (char)0xDC00 + "z"));
    }

    /// <summary>
    /// Names are compared without regard to case, and numbering starts at 2. The number counts
    /// toward the 20 units, so a full name is first cut to 18. In the last row that cut ends on a
    /// blank, which is dropped to avoid two blanks before the 2.
    /// </summary>
    [Theory]
    [InlineData("Bob", new string[0], "Bob")]
    [InlineData("Bob", new[] { "bob" }, "Bob 2")]
    [InlineData("Bob", new[] { "BOB", "bob 2" }, "Bob 3")]
    [InlineData("abcdefghijklmnopqrst", new[] { "abcdefghijklmnopqrst" }, "abcdefghijklmnopqr 2")]
    [InlineData("abcdefghijklmnopq st", new[] { "abcdefghijklmnopq st" }, "abcdefghijklmnopq 2")]
    public void MakeUniqueAddsTheFirstFreeNumber(string name, string[] taken, string expected)
    {
        Assert.Equal(expected, PlayerNameRules.MakeUnique(name, taken));
    }

    [Fact]
    public void MakeUniqueWithoutTakenNamesReturnsTheNameUnchanged()
    {
        // With nothing to compare against, the name is not even trimmed; cleaning is left to
        // Sanitize.
        Assert.Equal("  raw ", PlayerNameRules.MakeUnique("  raw ", null));
        string emoji = new string('a', 17) + "\U0001F600" + "b"; // 20 units; the cut must not halve the emoji
        // Making room for " 2" leaves 18 units, and the 18th is the emoji's first half, so the cut
        // moves back to 17.
        Assert.Equal(new string('a', 17) + " 2", PlayerNameRules.MakeUnique(emoji, new[] { emoji }));
    }

    /// <summary>
    /// Letters of any script, digits, colon, underscore and hyphen pass in these rows; blanks, dots
    /// and slashes do not.
    /// </summary>
    [Theory]
    [InlineData("guid:0123456789abcdef0123456789abcdef", true)]
    [InlineData("steam:76561198000000000", true)]
    [InlineData("имя_игрока-1", true)]
    [InlineData("with blank", false)]
    [InlineData("dot.ted", false)]
    [InlineData("sl/ash", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IdValidity(string? id, bool valid) => Assert.Equal(valid, PlayerIdentity.IsValid(id));

    [Fact]
    public void IdLengthLimitIs64()
    {
        Assert.True(PlayerIdentity.IsValid(new string('a', 64)));
        Assert.False(PlayerIdentity.IsValid(new string('a', 65)));
    }
}
