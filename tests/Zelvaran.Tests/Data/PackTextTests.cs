/*
 * Checks that Cut bounds a text's length and Line flattens control characters to spaces.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PackTextTests
{
    /// <summary>
    /// The limit excludes the ellipsis, so "abcdef" cut at 5 has 6 characters; null becomes empty.
    /// </summary>
    [Theory]
    [InlineData(null, 5, "")]
    [InlineData("", 5, "")]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcde…")]
    [InlineData("abcd\U0001F600", 5, "abcd…")] // never half of a surrogate pair
    public void Cut(string? text, int max, string expected)
    {
        Assert.Equal(expected, PackText.Cut(text, max));
    }

    [Theory]
    [InlineData("a\nb\tc\u0000d", "a b c d")]
    [InlineData("plain", "plain")]
    public void LineKeepsOneLine(string text, string expected)
    {
        Assert.Equal(expected, PackText.Line(text));
    }
}
