namespace Zelvaran.Net;

/// <summary>The desktop game platform's peer-to-peer transport. No platform service runs in this system, so it
/// exists only to hold its place among the multiplexer's children and refuses every start.</summary>
public sealed class PlatformPeerTransport : Transport
{
    public override bool IsServerStarted => false;
    public override bool IsClientStarted => false;

    internal override bool StartServer()
    {
        Zelvaran.Engine.Log.Warning("[Net] Транспорт платформы недоступен: сервер не запущен.");
        return false;
    }

    internal override void StopServer(bool sendDisconnectMessages) { }

    internal override bool StartClient(string address, ushort port)
    {
        Zelvaran.Engine.Log.Warning("[Net] Транспорт платформы недоступен: клиент не запущен.");
        return false;
    }

    internal override void StopClient() { }
    internal override void Poll() { }
    internal override bool ServerSend(int transportId, ReadOnlySpan<byte> data, Channel channel) => false;
    internal override bool ClientSend(ReadOnlySpan<byte> data, Channel channel) => false;
    internal override void Kick(int transportId) { }
    internal override int MaxUnreliableSize(int transportId) => 0;
    internal override int PendingReliable(int transportId) => 0;
    internal override long ClientRoundTripMs => 0;
    internal override void Shutdown() { }
}
