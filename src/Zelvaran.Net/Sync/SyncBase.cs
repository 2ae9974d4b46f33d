namespace Zelvaran.Net;

/// <summary>A synchronized member of a networked behaviour. Only the server writes it; what it changes in one
/// server frame travels to every observer together with the object's other changes of that frame.</summary>
public abstract class SyncBase
{
    internal NetworkBehaviour? Behaviour { get; private set; }
    internal int Index { get; private set; }

    internal void Attach(NetworkBehaviour behaviour, int index)
    {
        Behaviour = behaviour;
        Index = index;
    }

    /// <summary>True while this peer's server has the object spawned: a write then travels.</summary>
    internal bool IsServerLive => Behaviour?.NetworkObject?.IsServerInitialized == true;

    /// <summary>True where the host's own client shows the object too, so its callbacks run a second time.</summary>
    internal bool HostClientLive => IsServerLive && Behaviour!.NetworkObject!.IsClientInitialized;

    /// <summary>A write is refused on a client that has the object spawned without a server; before the object
    /// is spawned anywhere a write only sets the local starting value.</summary>
    internal bool CanWrite(string what)
    {
        var obj = Behaviour?.NetworkObject;
        if (obj == null || !obj.IsSpawned || obj.IsServerInitialized) return true;
        NetworkManager.WarnNoServer(what, Behaviour!);
        return false;
    }

    internal void MarkDirty()
    {
        var obj = Behaviour?.NetworkObject;
        if (obj != null && obj.IsServerInitialized) NetworkManager.Instance?.Server.MarkDirty(obj);
    }

    internal abstract void WriteFull(NetWriter writer);

    /// <summary>Replaces the state with the server's (a spawn), raising callbacks for what differs.</summary>
    internal abstract void ReadFull(NetReader reader);

    internal abstract bool HasDelta { get; }
    internal abstract void WriteDelta(NetWriter writer);
    internal abstract void ClearDelta();
    internal abstract void ReadDelta(NetReader reader);

    /// <summary>Back to the registered starting state when the object leaves this client.</summary>
    internal virtual void ResetClient() { }
}
