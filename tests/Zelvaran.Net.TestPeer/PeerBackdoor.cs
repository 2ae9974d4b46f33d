namespace Zelvaran.Net.TestPeer;

/// <summary>What a tampered client could do: send an owner-only call without owning the object.</summary>
internal static class PeerBackdoor
{
    public static void ForceOwnerAsk(Probe probe, int value)
    {
        var w = NetworkManager.ArgsWriter;
        w.Reset();
        w.WriteInt32(value);
        NetworkManager.Instance!.Client.SendServerRpc(probe.OwnerAsk, w, Channel.Reliable);
    }

    /// <summary>Names an object by a raw id, whether or not this client was ever shown it.</summary>
    public static void PointAt(Probe probe, uint objectId)
    {
        var w = NetworkManager.ArgsWriter;
        w.Reset();
        w.WriteUInt32(objectId);
        NetworkManager.Instance!.Client.SendServerRpc(probe.Point, w, Channel.Reliable);
    }
}
