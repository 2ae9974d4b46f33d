/*
 * Checks the identity rules that need no table: TryParseSteamId reads the number out of a steam
 * id, and Check returns a verdict for an id, a flag saying whether it is bound elsewhere, and an
 * address. Both are called statically, so the rows are independent of one another.
 */
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class IdentityValidationTests
{
    /// <summary>
    /// A sign, a blank or a thousands separator must fail, although lenient number parsing can
    /// allow them. The twenty nines exceed the range of ulong. A failed parse leaves 0 in the out
    /// value.
    /// </summary>
    [Theory]
    [InlineData("steam:76561198000000001", 76561198000000001UL, true)]
    [InlineData("steam:0", 0UL, false)]
    [InlineData("steam:+5", 0UL, false)]
    [InlineData("steam: 5", 0UL, false)]
    [InlineData("steam:1,000", 0UL, false)]
    [InlineData("steam:", 0UL, false)]
    [InlineData("steam:99999999999999999999", 0UL, false)]
    [InlineData("guid:abc", 0UL, false)]
    [InlineData(null, 0UL, false)]
    public void SteamIdsParseOnlyAsPlainNonZeroDecimals(string? id, ulong expected, bool ok)
    {
        Assert.Equal(ok, IdentityValidation.TryParseSteamId(id, out var n));
        Assert.Equal(expected, n);
    }

    [Theory]
    [InlineData("guid:0123abcd", false, "127.0.0.1", IdentityCheck.Accept)]
    [InlineData("guid:0123abcd", true, "127.0.0.1", IdentityCheck.BoundToOtherConnection)]
    [InlineData("steam:42", false, "43", IdentityCheck.SteamMismatch)]
    [InlineData("steam:42", false, "42", IdentityCheck.Accept)]
    [InlineData("steam:42", false, "192.168.0.10", IdentityCheck.Accept)]
    [InlineData("steam:xyz", false, "42", IdentityCheck.SteamMismatch)]
    [InlineData("guid:with blank", false, "", IdentityCheck.Invalid)]
    [InlineData("", false, "", IdentityCheck.Invalid)]
    [InlineData(null, true, "", IdentityCheck.Invalid)]
    public void CheckOrdersValidityBindingThenSteamNumber(string? id, bool bound, string address, IdentityCheck expected) =>
        Assert.Equal(expected, IdentityValidation.Check(id, bound, address));

    [Fact]
    public void AnIdOf65CharactersIsInvalid()
    {
        // The prefix has 5 characters, so 60 more make 65 and 59 make 64, which is still accepted.
        Assert.Equal(IdentityCheck.Invalid, IdentityValidation.Check("guid:" + new string('a', 60), false, ""));
        Assert.Equal(IdentityCheck.Accept, IdentityValidation.Check("guid:" + new string('a', 59), false, ""));
    }
}
