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
}
