/*
 * Fixes the list of pack types, including its order, and the exact matching of names.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PackTypesTests
{
    [Fact]
    public void AllListsTheTypesInMessageOrder()
    {
        Assert.Equal(new[] { "shamans", "quiz", "naadym", "props" }, PackTypes.All);
    }

    /// <summary>
    /// Case and surrounding spaces count, so "Quiz" and "quiz " are unknown, as is null.
    /// </summary>
    [Theory]
    [InlineData("quiz", true)]
    [InlineData("shamans", true)]
    [InlineData("naadym", true)]
    [InlineData("props", true)]
    [InlineData("Quiz", false)]
    [InlineData("PROPS", false)]
    [InlineData("quiz ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsKnownComparesExactly(string? type, bool known)
    {
        Assert.Equal(known, PackTypes.IsKnown(type));
    }
}
