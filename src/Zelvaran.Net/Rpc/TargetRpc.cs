/*
 * Implements calls from the server to one chosen connection, with one class for each argument
 * count from zero to five. Send asks CanSendFromServer, resets the shared writer through Args,
 * writes the values in order and passes writer and target to SendToTarget. On the receiving
 * client, Invoke reads the same values in the same order and runs the handler, which is given
 * neither the target nor the caller. The constructors take only a handler, so the ownership,
 * owner-exclusion and keep-last options of the base class stay false.
 */
namespace Zelvaran.Net;

/// <summary>A call from the server to one client's connection.</summary>
public sealed class TargetRpc : RpcBase
{
    private readonly Action _handler;

    internal TargetRpc(Action handler)
    {
        // A missing handler is reported as the call is created, not when the first message for it
        // arrives.
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    internal override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target, Channel channel = Channel.Reliable)
    {
        // The same guard as for observers calls: it tests this call and the server's state but is
        // not given the target.
        if (!CanSendFromServer()) return;
        var w = Args();
        // The target goes beside the writer rather than into it, so it selects the receiver
        // without becoming part of the arguments.
        SendToTarget(target, w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        _handler();
    }
}

/// <summary>A call from the server to one client's connection.</summary>
public sealed class TargetRpc<T1> : RpcBase
{
    private readonly Action<T1> _handler;

    internal TargetRpc(Action<T1> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    internal override RpcKind Kind => RpcKind.Target;

    /// <summary>
    /// The target comes first and is required, while the channel is last and falls back to
    /// Reliable.
    /// </summary>
    public void Send(NetworkConnection target, T1 a1, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        SendToTarget(target, w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        // Read into a local first, so a failure while decoding a1 leaves the handler unrun.
        var a1 = NetSerializer<T1>.Read(reader);
        _handler(a1);
    }
}

/// <summary>A call from the server to one client's connection.</summary>
public sealed class TargetRpc<T1, T2> : RpcBase
{
    private readonly Action<T1, T2> _handler;

    internal TargetRpc(Action<T1, T2> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    internal override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target, T1 a1, T2 a2, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        // Position is the only link between a value and its parameter: Send(target, 5, 9) on a
        // TargetRpc<int, int> writes 5 then 9, and the handler gets a1 = 5 and a2 = 9.
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        SendToTarget(target, w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        _handler(a1, a2);
    }
}

/// <summary>A call from the server to one client's connection.</summary>
public sealed class TargetRpc<T1, T2, T3> : RpcBase
{
    /// <summary>
    /// Holds the code for the receiving client; the server's Send uses only the argument types and
    /// does not run it.
    /// </summary>
    private readonly Action<T1, T2, T3> _handler;

    internal TargetRpc(Action<T1, T2, T3> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    internal override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target, T1 a1, T2 a2, T3 a3, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        // Clears what the previous call left in the shared writer; without this, the three values
        // would follow old bytes and the receiver would read those first.
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        SendToTarget(target, w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        // Depends on the two reads above having consumed exactly what Send wrote for a1 and a2.
        var a3 = NetSerializer<T3>.Read(reader);
        _handler(a1, a2, a3);
    }
}

/// <summary>A call from the server to one client's connection.</summary>
public sealed class TargetRpc<T1, T2, T3, T4> : RpcBase
{
    private readonly Action<T1, T2, T3, T4> _handler;

    internal TargetRpc(Action<T1, T2, T3, T4> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    internal override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        // To send the same values to several connections, Send is called once for each, and each
        // call serializes the values again from an empty writer.
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        SendToTarget(target, w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        // An exception thrown by the handler is not caught here and reaches the code that called
        // Invoke.
        _handler(a1, a2, a3, a4);
    }
}

/// <summary>A call from the server to one client's connection.</summary>
public sealed class TargetRpc<T1, T2, T3, T4, T5> : RpcBase
{
    private readonly Action<T1, T2, T3, T4, T5> _handler;

    /// <summary>
    /// The parameter list of the handler fixes T1 to T5, and with them the wire layout, so changing
    /// a parameter's type changes what both peers must write and read.
    /// </summary>
    internal TargetRpc(Action<T1, T2, T3, T4, T5> handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    internal override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        NetSerializer<T5>.Write(w, a5);
        // Must follow the last write, as the writer is passed on with whatever it holds at this
        // point.
        SendToTarget(target, w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        // Five reads matching the five writes in Send, in the same order; the handler runs only
        // after the last.
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        var a5 = NetSerializer<T5>.Read(reader);
        _handler(a1, a2, a3, a4, a5);
    }
}
