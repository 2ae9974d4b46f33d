namespace Zelvaran.Net;

/// <summary>Moves byte segments between the server side and its clients. The layer drives it from the frame loop;
/// everything it reports reaches the layer on the main thread.</summary>
public abstract class Transport
{
    public virtual string Name => GetType().Name;

    /// <summary>Port the server listens on and a client connects to; 0 lets the server take any free port, which
    /// the property then holds.</summary>
    public ushort Port { get; set; } = 7770;

    /// <summary>Clients the server accepts at once.</summary>
    public int MaxClients { get; set; } = 8;

    /// <summary>Address the client side connects to.</summary>
    public string ClientAddress { get; set; } = "127.0.0.1";

    /// <summary>Seconds without a packet after which a peer counts as gone (also the connect time-out).</summary>
    public float TimeoutSeconds { get; set; } = 5f;

    /// <summary>Every segment the server side received, with its byte count.</summary>
    public event Action<int>? ServerReceivedData;

    /// <summary>Every segment the client side received, with its byte count.</summary>
    public event Action<int>? ClientReceivedData;

    internal ITransportListener? Listener { get; set; }

    /// <summary>Asked with the remote address ("host:port") before a new remote connection is accepted (the layer
    /// counts its local client too, and asks the game whether the address may come in).</summary>
    internal Func<string, bool>? AcceptFilter { get; set; }

    public abstract bool IsServerStarted { get; }
    public abstract bool IsClientStarted { get; }

    internal abstract bool StartServer();
    /// <summary>Stops the server side; with <paramref name="sendDisconnectMessages"/> every client is told.</summary>
    internal abstract void StopServer(bool sendDisconnectMessages);
    internal abstract bool StartClient(string address, ushort port);
    internal abstract void StopClient();

    /// <summary>Delivers what arrived since the last call (main thread).</summary>
    internal abstract void Poll();

    internal abstract bool ServerSend(int transportId, ReadOnlySpan<byte> data, Channel channel);
    internal abstract bool ClientSend(ReadOnlySpan<byte> data, Channel channel);

    /// <summary>Closes one remote connection; the peer is told at once.</summary>
    internal abstract void Kick(int transportId);

    /// <summary>Largest unreliable segment that fits one packet towards the peer (the server's connection id, or
    /// -1 for the client side's server).</summary>
    internal abstract int MaxUnreliableSize(int transportId);

    /// <summary>Reliable segments handed to the wire but not yet acknowledged (back-pressure).</summary>
    internal abstract int PendingReliable(int transportId);

    /// <summary>Round-trip time of the client side's link, in milliseconds.</summary>
    internal abstract long ClientRoundTripMs { get; }

    internal abstract void Shutdown();

    internal void RaiseServerReceived(int bytes) => ServerReceivedData?.Invoke(bytes);
    internal void RaiseClientReceived(int bytes) => ClientReceivedData?.Invoke(bytes);
}
