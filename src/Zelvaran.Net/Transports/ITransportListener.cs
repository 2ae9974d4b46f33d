namespace Zelvaran.Net;

/// <summary>What a transport reports to the layer, on the main thread during <see cref="Transport.Poll"/>.</summary>
internal interface ITransportListener
{
    void OnServerStarted(Transport transport);
    void OnServerStopped(Transport transport);
    void OnRemoteConnected(int transportId, string address);
    void OnRemoteDisconnected(int transportId);
    void OnServerData(int transportId, ReadOnlyMemory<byte> data, Channel channel);
    void OnClientConnected();
    void OnClientDisconnected();
    void OnClientData(ReadOnlyMemory<byte> data, Channel channel);
}
