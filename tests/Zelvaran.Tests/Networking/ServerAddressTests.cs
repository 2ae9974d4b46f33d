/*
 * Pins how address text is split into a host and an optional port, which error an unreadable text
 * gives, and how host and port are joined again. Parse returns the error and hands the address
 * out; TryParse runs on the same rows and has to agree with it. Format goes the other way, from a
 * host and a port to one text.
 */
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class ServerAddressTests
{
    /// <summary>
    /// A port of 0 in a row means that the text names none; Parse refuses a written 0, so the two
    /// cannot be confused. A bare "::1" is taken whole as the host, so an IPv6 address needs
    /// brackets to carry a port.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", 0)]
    [InlineData("  127.0.0.1:7790  ", "127.0.0.1", 7790)]
    [InlineData("10.0.0.5:1", "10.0.0.5", 1)]
    [InlineData("10.0.0.5:65535", "10.0.0.5", 65535)]
    [InlineData("localhost:7800", "localhost", 7800)]
    [InlineData("game-server.example.org", "game-server.example.org", 0)]
    [InlineData("Server1:7770", "Server1", 7770)]
    [InlineData("[::1]:7790", "::1", 7790)]
    [InlineData("[fe80::1]", "fe80::1", 0)]
    [InlineData("::1", "::1", 0)]
    [InlineData("2001:db8::7", "2001:db8::7", 0)]
    public void ReadableAddressesGiveTheirHostAndPort(string text, string host, int port)
    {
        Assert.Equal(ServerAddressError.None, ServerAddress.Parse(text, out var address));
        Assert.Equal(host, address.Host);
        Assert.Equal(port == 0 ? null : (ushort?)port, address.Port);
        Assert.True(ServerAddress.TryParse(text, out _));
    }

    /// <summary>
    /// The port must be plain digits from 1 to 65535: a sign or a blank is refused, and a number
    /// too large for an int is an error like any other. "10.1" and "1" are refused although common
    /// IPv4 parsers read them as shorthand.
    /// </summary>
    [Theory]
    [InlineData("", ServerAddressError.Empty)]
    [InlineData("   ", ServerAddressError.Empty)]
    [InlineData(null, ServerAddressError.Empty)]
    [InlineData("127.0.0.1:0", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1:65536", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1:99999999999", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1:port", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1:", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1:+80", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1:-80", ServerAddressError.BadPort)]
    [InlineData("127.0.0.1: 80", ServerAddressError.BadPort)]
    [InlineData("[::1]:0", ServerAddressError.BadPort)]
    [InlineData("[::1]:x", ServerAddressError.BadPort)]
    [InlineData("[::1", ServerAddressError.UnclosedBracket)]
    [InlineData("[::1:7790", ServerAddressError.UnclosedBracket)]
    [InlineData("[]:7790", ServerAddressError.EmptyHost)]
    [InlineData(":7790", ServerAddressError.EmptyHost)]
    [InlineData("127.0.0.1:7790:1", ServerAddressError.TooManyColons)]
    [InlineData("host:1:2", ServerAddressError.TooManyColons)]
    [InlineData("::1:7790:x", ServerAddressError.TooManyColons)]
    [InlineData("[10.0.0.1]:7790", ServerAddressError.BadHost)]
    [InlineData("[::1]7790", ServerAddressError.BadHost)]
    [InlineData("300.1.1.1", ServerAddressError.BadHost)]
    [InlineData("10.1", ServerAddressError.BadHost)]
    [InlineData("1", ServerAddressError.BadHost)]
    [InlineData("10.0.0.1.", ServerAddressError.BadHost)]
    [InlineData("my server", ServerAddressError.BadHost)]
    [InlineData("-bad.example", ServerAddressError.BadHost)]
    [InlineData("a..b", ServerAddressError.BadHost)]
    [InlineData("сервер", ServerAddressError.BadHost)]
    [InlineData("host/path:80", ServerAddressError.BadHost)]
    public void UnreadableAddressesNameWhatIsWrongAndGiveNoHost(string? text, ServerAddressError error)
    {
        Assert.Equal(error, ServerAddress.Parse(text, out var address));
        Assert.Null(address.Host);
        Assert.False(ServerAddress.TryParse(text, out _));
    }

    /// <summary>
    /// Without the brackets "::1:7770" would itself read as an IPv6 address, and the port would be
    /// lost.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 7790, "127.0.0.1:7790")]
    [InlineData("::1", 7770, "[::1]:7770")]
    [InlineData("localhost", 1, "localhost:1")]
    public void TheDialledFormKeepsAnIPv6PortReadable(string host, int port, string expected) =>
        Assert.Equal(expected, ServerAddress.Format(host, (ushort)port));
}
