using System.Net;
using System.Net.Sockets;

namespace Zelvaran.Tests.Networking;

/// <summary>A UDP port that nothing on this machine holds at this moment, for a server that must be told its port
/// on the command line (one that can, takes port 0 instead).</summary>
internal static class FreePort
{
    public static ushort Probe()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return (ushort)((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
