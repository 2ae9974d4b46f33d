namespace Zelvaran.Net;

/// <summary>Kinds of the layer's messages. Every message on the wire is its kind, a varint length and the body.</summary>
internal static class MessageType
{
    // Server to client.
    public const byte Welcome = 1;
    public const byte Tick = 2;
    public const byte SceneLoad = 3;
    public const byte SceneUnload = 4;
    public const byte Spawn = 5;
    public const byte Despawn = 6;
    public const byte Ownership = 7;
    public const byte SyncDelta = 8;
    public const byte ClientRpc = 9;

    // Client to server.
    public const byte SceneLoaded = 20;
    public const byte ServerRpc = 21;
}
