namespace Zelvaran.Net;

internal enum RpcKind : byte
{
    Server = 0,
    Observers = 1,
    Target = 2,
}

/// <summary>A remote call of a networked behaviour. Its index on the wire is its registration order; arguments are
/// written and read by their types' serializers, and a handler runs only once every argument was read.</summary>
public abstract class RpcBase
{
    internal NetworkBehaviour Behaviour { get; private set; } = null!;
    internal int Index { get; private set; }
    internal abstract RpcKind Kind { get; }

    /// <summary>Server calls: only the object's owner may make it.</summary>
    internal bool RequireOwnership { get; init; }

    /// <summary>Observers calls: the owner is left out.</summary>
    internal bool ExcludeOwner { get; init; }

    /// <summary>Observers calls: the last send is kept for observers that arrive later.</summary>
    internal bool KeepsLast { get; init; }

    /// <summary>The arguments and channel of the last send, when the call keeps it (server side).</summary>
    internal byte[]? LastArgs { get; set; }

    internal void Attach(NetworkBehaviour behaviour, int index)
    {
        Behaviour = behaviour;
        Index = index;
    }

    internal abstract void Invoke(NetReader reader, NetworkConnection? caller);

    internal string DisplayName => Behaviour.GetType().Name + "#" + Index;

    private protected static NetWriter Args()
    {
        var w = NetworkManager.ArgsWriter;
        w.Reset();
        return w;
    }

    private protected bool CanSendToServer() => NetworkManager.Instance?.Client.CanSendServerRpc(this) == true;

    private protected bool CanSendFromServer() => NetworkManager.Instance?.Server.CanSendClientRpc(this) == true;

    private protected void SendToServer(NetWriter args, Channel channel) =>
        NetworkManager.Instance!.Client.SendServerRpc(this, args, channel);

    private protected void SendToObservers(NetWriter args, Channel channel) =>
        NetworkManager.Instance!.Server.SendObserversRpc(this, args, channel);

    private protected void SendToTarget(NetworkConnection target, NetWriter args, Channel channel) =>
        NetworkManager.Instance!.Server.SendTargetRpc(this, target, args, channel);
}
