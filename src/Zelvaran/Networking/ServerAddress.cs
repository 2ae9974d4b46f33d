using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zelvaran.Networking;

/// <summary>A server address as a player types it: a host (an IPv4 address, a name, or an IPv6 address) with an
/// optional port, "host:port" or "[v6]:port". Without a port the session's own port rules apply.</summary>
public readonly record struct ServerAddress(string Host, ushort? Port)
{
    private const int MaxNameLength = 253;
    private const int MaxLabelLength = 63;

    /// <summary>A host and port as they are dialled, an IPv6 host in brackets so that the port stays readable.</summary>
    public static string Format(string host, ushort port) =>
        (IsIPv6Literal(host) ? "[" + host + "]" : host) + ":" + port.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out ServerAddress address) => Parse(text, out address) == ServerAddressError.None;

    /// <summary>Reads the text (trimmed); on any error the address is empty and nothing should be dialled.</summary>
    public static ServerAddressError Parse(string? text, out ServerAddress address)
    {
        address = default;
        string s = text?.Trim() ?? string.Empty;
        if (s.Length == 0) return ServerAddressError.Empty;

        string host;
        string? portText = null;
        if (s[0] == '[')
        {
            int close = s.IndexOf(']');
            if (close < 0) return ServerAddressError.UnclosedBracket;
            host = s[1..close];
            string rest = s[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return ServerAddressError.BadHost;
                portText = rest[1..];
            }
            if (host.Length == 0) return ServerAddressError.EmptyHost;
            if (!IsIPv6Literal(host)) return ServerAddressError.BadHost;
        }
        else
        {
            int first = s.IndexOf(':');
            if (first >= 0 && s.IndexOf(':', first + 1) >= 0)
            {
                // Several colons: only a bare IPv6 address, which then has no port.
                if (!IsIPv6Literal(s)) return ServerAddressError.TooManyColons;
                host = s;
            }
            else if (first >= 0)
            {
                host = s[..first];
                portText = s[(first + 1)..];
                if (host.Length == 0) return ServerAddressError.EmptyHost;
            }
            else
            {
                host = s;
            }
            if (!IsIPv6Literal(host) && !IsIPv4OrName(host)) return ServerAddressError.BadHost;
        }

        ushort? port = null;
        if (portText != null)
        {
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p is < 1 or > 65535)
                return ServerAddressError.BadPort;
            port = (ushort)p;
        }
        address = new ServerAddress(host, port);
        return ServerAddressError.None;
    }

    private static bool IsIPv6Literal(string text) =>
        text.Contains(':') && IPAddress.TryParse(text, out var ip) && ip.AddressFamily == AddressFamily.InterNetworkV6;

    /// <summary>A dotted IPv4 address of four parts, or a host name of letters, digits and inner hyphens. Digits
    /// and dots alone are never a name, so "10.1" or "300.1.1.1" are refused rather than read as something else.</summary>
    private static bool IsIPv4OrName(string host)
    {
        if (host.Length == 0 || host.Length > MaxNameLength) return false;
        if (host.All(c => c == '.' || char.IsAsciiDigit(c))) return IsDottedQuad(host);
        foreach (var label in host.Split('.'))
        {
            if (label.Length is 0 or > MaxLabelLength) return false;
            if (label[0] == '-' || label[^1] == '-') return false;
            if (!label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        return true;
    }

    private static bool IsDottedQuad(string host)
    {
        var parts = host.Split('.');
        if (parts.Length != 4) return false;
        foreach (var part in parts)
        {
            if (part.Length is 0 or > 3) return false;
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value > 255) return false;
        }
        return true;
    }
}
