/*
 * Implements calls that a client sends for the server to run, with one class for each argument
 * count from zero to four. Send asks CanSendToServer, resets the shared argument writer through
 * Args, writes the values in order and passes the writer to SendToServer. On the server, Invoke
 * reads them in the same order and runs the handler with the caller's connection as an extra last
 * argument. That connection comes from the receiving side as a parameter of Invoke and is not
 * among the values the client wrote.
 */
namespace Zelvaran.Net;

/// <summary>A server call that clients send; the handler gets the caller's connection.</summary>
public sealed class ServerRpc : RpcBase
{
    private readonly Action<NetworkConnection> _handler;

    internal ServerRpc(Action<NetworkConnection> handler, bool requireOwnership)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        // Only stored here. The guard in Send passes the whole call object on, so the ownership
        // rule can be read from it there.
        RequireOwnership = requireOwnership;
    }

    internal override RpcKind Kind => RpcKind.Server;

    public void Send(Channel channel = Channel.Reliable)
    {
        // Also false when no NetworkManager instance exists, in which case Send does nothing;
        // SendToServer relies on that instance being present.
        if (!CanSendToServer()) return;
        var w = Args();
        SendToServer(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        // The parameter is nullable because all RPC kinds share this signature. The ! only quiets
        // the compiler and adds no run-time check, so whoever invokes a server call must supply
        // the connection.
        _handler(caller!);
    }
}

/// <summary>A server call that clients send; the handler gets the caller's connection.</summary>
public sealed class ServerRpc<T1> : RpcBase
{
    private readonly Action<T1, NetworkConnection> _handler;

    internal ServerRpc(Action<T1, NetworkConnection> handler, bool requireOwnership)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        RequireOwnership = requireOwnership;
    }

    internal override RpcKind Kind => RpcKind.Server;

    public void Send(T1 a1, Channel channel = Channel.Reliable)
    {
        if (!CanSendToServer()) return;
        var w = Args();
        // Writes only the argument. The sender's identity is not added, since the handler receives
        // it as a connection on the server.
        NetSerializer<T1>.Write(w, a1);
        SendToServer(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        _handler(a1, caller!);
    }
}

/// <summary>A server call that clients send; the handler gets the caller's connection.</summary>
public sealed class ServerRpc<T1, T2> : RpcBase
{
    /// <summary>
    /// Takes one parameter more than Send has values: two arguments, then the connection.
    /// </summary>
    private readonly Action<T1, T2, NetworkConnection> _handler;

    internal ServerRpc(Action<T1, T2, NetworkConnection> handler, bool requireOwnership)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        RequireOwnership = requireOwnership;
    }

    internal override RpcKind Kind => RpcKind.Server;

    public void Send(T1 a1, T2 a2, Channel channel = Channel.Reliable)
    {
        if (!CanSendToServer()) return;
        var w = Args();
        // The same order as the reads in Invoke; Send(3, true) on a ServerRpc<int, bool> has to be
        // read as an int and then a bool.
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        SendToServer(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        _handler(a1, a2, caller!);
    }
}

/// <summary>A server call that clients send; the handler gets the caller's connection.</summary>
public sealed class ServerRpc<T1, T2, T3> : RpcBase
{
    private readonly Action<T1, T2, T3, NetworkConnection> _handler;

    internal ServerRpc(Action<T1, T2, T3, NetworkConnection> handler, bool requireOwnership)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        // Unlike an observers call, this kind sets neither ExcludeOwner nor KeepsLast, so both
        // stay false.
        RequireOwnership = requireOwnership;
    }

    internal override RpcKind Kind => RpcKind.Server;

    public void Send(T1 a1, T2 a2, T3 a3, Channel channel = Channel.Reliable)
    {
        // Precedes Args so that a refused call does not reset the shared writer.
        if (!CanSendToServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        SendToServer(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        _handler(a1, a2, a3, caller!);
    }
}

/// <summary>A server call that clients send; the handler gets the caller's connection.</summary>
public sealed class ServerRpc<T1, T2, T3, T4> : RpcBase
{
    /// <summary>
    /// Kept for the life of the call object and run once for each Invoke that reads all its
    /// arguments.
    /// </summary>
    private readonly Action<T1, T2, T3, T4, NetworkConnection> _handler;

    internal ServerRpc(Action<T1, T2, T3, T4, NetworkConnection> handler, bool requireOwnership)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        RequireOwnership = requireOwnership;
    }

    internal override RpcKind Kind => RpcKind.Server;

    public void Send(T1 a1, T2 a2, T3 a3, T4 a4, Channel channel = Channel.Reliable)
    {
        if (!CanSendToServer()) return;
        // No other RPC may be sent between this line and SendToServer, because its own Args would
        // erase the values written here.
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        SendToServer(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        // Runs after the fourth read. If a read throws, the handler is skipped and the exception
        // leaves Invoke.
        _handler(a1, a2, a3, a4, caller!);
    }
}
