/*
 * Implements server-to-client calls for an object's observers, with one class for each argument
 * count from zero to eight. All of them follow one path: Send asks CanSendFromServer, takes the
 * argument writer through Args, writes the values in parameter order and passes the writer to
 * SendToObservers. On the receiving peer, Invoke reads the values back in the same order and
 * passes them to the stored handler. The writer is shared by every call, so its contents last only
 * until the next Args. A change to the Send sequence in one class needs the matching change in its
 * Invoke.
 */
namespace Zelvaran.Net;

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc : RpcBase
{
    private readonly Action _handler;

    /// <summary>
    /// Both flags have init-only setters, so they are fixed once construction ends. This class only
    /// records them; SendToObservers passes the whole call object to the server, which is where
    /// they can be read.
    /// </summary>
    internal ObserversRpc(Action handler, bool excludeOwner, bool keepLast = false)
    {
        // Rejects a null handler while the call is being created, rather than later when a message
        // arrives and Invoke runs.
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(Channel channel = Channel.Reliable)
    {
        // False when there is no NetworkManager instance or the server refuses the call; Send then
        // returns without an exception. The check has to come first because SendToObservers uses
        // the instance without testing it for null.
        if (!CanSendFromServer()) return;
        // Needed even with no arguments: Args resets the shared writer, and without that the bytes
        // of an earlier call would go out with this one.
        var w = Args();
        SendToObservers(w, channel);
    }

    /// <summary>
    /// Neither parameter is used: there is nothing to read, and the handler's signature has no
    /// place for a caller.
    /// </summary>
    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        _handler();
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1> : RpcBase
{
    private readonly Action<T1> _handler;

    internal ObserversRpc(Action<T1> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        // Base storage for a kept call is a single byte array, not a queue: after Send(1) and then
        // Send(2), a client that starts observing later can be given only 2.
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(T1 a1, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        // The serializer is picked by the declared type T1, not by the run-time type of the value,
        // so the receiver's NetSerializer<T1> is its exact counterpart.
        NetSerializer<T1>.Write(w, a1);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        _handler(a1);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2> : RpcBase
{
    /// <summary>
    /// Runs on the receiving peer, from Invoke; Send does not call it, so sending does not by
    /// itself run the handler locally.
    /// </summary>
    private readonly Action<T1, T2> _handler;

    internal ObserversRpc(Action<T1, T2> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(T1 a1, T2 a2, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        // For T1 = int and T2 = string, Send(7, "a") writes 7 and then "a". No name or type tag is
        // added here, so position alone tells the receiver which value is which.
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        // Must mirror the writes in Send. Reading T2 first would interpret the bytes of a1 as a T2
        // and leave the reader at the wrong place for the next value.
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        _handler(a1, a2);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2, T3> : RpcBase
{
    private readonly Action<T1, T2, T3> _handler;

    internal ObserversRpc(Action<T1, T2, T3> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(T1 a1, T2 a2, T3 a3, Channel channel = Channel.Reliable)
    {
        // Checked before Args, so a refused call serializes nothing and leaves the shared writer
        // as it was.
        if (!CanSendFromServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        // Starts where the read of a2 stopped; a serializer that reads more or fewer bytes than it
        // wrote would therefore corrupt this value too.
        var a3 = NetSerializer<T3>.Read(reader);
        _handler(a1, a2, a3);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2, T3, T4> : RpcBase
{
    private readonly Action<T1, T2, T3, T4> _handler;

    /// <summary>
    /// Leaving out keepLast gives a call that is not kept, while excludeOwner has no default and
    /// must be decided wherever the call is created.
    /// </summary>
    internal ObserversRpc(Action<T1, T2, T3, T4> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(T1 a1, T2 a2, T3 a3, T4 a4, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        // From here to SendToObservers the shared writer belongs to this call. A serializer that
        // sent another RPC while writing would reset it and lose the arguments written so far.
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        // Reached only if all four reads returned. An exception from a read or from the handler is
        // not caught here and goes on to whoever called Invoke.
        _handler(a1, a2, a3, a4);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2, T3, T4, T5> : RpcBase
{
    private readonly Action<T1, T2, T3, T4, T5> _handler;

    internal ObserversRpc(Action<T1, T2, T3, T4, T5> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    /// <summary>
    /// Channel comes last and is optional, so Send(a1, a2, a3, a4, a5) goes out as Reliable.
    /// </summary>
    public void Send(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        NetSerializer<T5>.Write(w, a5);
        // The writer holds only the five arguments. The call object is passed beside it, and
        // carries the Behaviour and Index that identify the call.
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        var a5 = NetSerializer<T5>.Read(reader);
        _handler(a1, a2, a3, a4, a5);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2, T3, T4, T5, T6> : RpcBase
{
    private readonly Action<T1, T2, T3, T4, T5, T6> _handler;

    internal ObserversRpc(Action<T1, T2, T3, T4, T5, T6> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    /// <summary>
    /// Constant for the class, since the kind follows from which RPC type was created and not from
    /// a constructor argument.
    /// </summary>
    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        NetSerializer<T5>.Write(w, a5);
        NetSerializer<T6>.Write(w, a6);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        // Values are held in locals until the last one is read, so a message that ends early, say
        // after a4, cannot run the handler with only some of its arguments.
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        var a5 = NetSerializer<T5>.Read(reader);
        var a6 = NetSerializer<T6>.Read(reader);
        _handler(a1, a2, a3, a4, a5, a6);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2, T3, T4, T5, T6, T7> : RpcBase
{
    private readonly Action<T1, T2, T3, T4, T5, T6, T7> _handler;

    /// <summary>
    /// Registration assigns the wire index later, through Attach, so constructing the call does not
    /// yet make it ready to send.
    /// </summary>
    internal ObserversRpc(Action<T1, T2, T3, T4, T5, T6, T7> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    public void Send(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        // Seven writes here pair with seven reads in Invoke; adding, removing or swapping one
        // means changing both methods, on every peer.
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        NetSerializer<T5>.Write(w, a5);
        NetSerializer<T6>.Write(w, a6);
        NetSerializer<T7>.Write(w, a7);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        var a5 = NetSerializer<T5>.Read(reader);
        var a6 = NetSerializer<T6>.Read(reader);
        var a7 = NetSerializer<T7>.Read(reader);
        _handler(a1, a2, a3, a4, a5, a6, a7);
    }
}

/// <summary>A call from the server to every client that observes the object.</summary>
public sealed class ObserversRpc<T1, T2, T3, T4, T5, T6, T7, T8> : RpcBase
{
    private readonly Action<T1, T2, T3, T4, T5, T6, T7, T8> _handler;

    internal ObserversRpc(Action<T1, T2, T3, T4, T5, T6, T7, T8> handler, bool excludeOwner, bool keepLast = false)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        ExcludeOwner = excludeOwner;
        KeepsLast = keepLast;
    }

    internal override RpcKind Kind => RpcKind.Observers;

    /// <summary>
    /// Eight values is the largest count here; a call that needs more has to group some into one
    /// type that NetSerializer can handle.
    /// </summary>
    public void Send(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, Channel channel = Channel.Reliable)
    {
        if (!CanSendFromServer()) return;
        var w = Args();
        NetSerializer<T1>.Write(w, a1);
        NetSerializer<T2>.Write(w, a2);
        NetSerializer<T3>.Write(w, a3);
        NetSerializer<T4>.Write(w, a4);
        NetSerializer<T5>.Write(w, a5);
        NetSerializer<T6>.Write(w, a6);
        NetSerializer<T7>.Write(w, a7);
        NetSerializer<T8>.Write(w, a8);
        SendToObservers(w, channel);
    }

    internal override void Invoke(NetReader reader, NetworkConnection? caller)
    {
        // The handler's parameter order, the write order and this read order are all a1 to a8. If
        // two parameters share a type, swapping them would still compile and would only show up as
        // exchanged values.
        var a1 = NetSerializer<T1>.Read(reader);
        var a2 = NetSerializer<T2>.Read(reader);
        var a3 = NetSerializer<T3>.Read(reader);
        var a4 = NetSerializer<T4>.Read(reader);
        var a5 = NetSerializer<T5>.Read(reader);
        var a6 = NetSerializer<T6>.Read(reader);
        var a7 = NetSerializer<T7>.Read(reader);
        var a8 = NetSerializer<T8>.Read(reader);
        _handler(a1, a2, a3, a4, a5, a6, a7, a8);
    }
}
