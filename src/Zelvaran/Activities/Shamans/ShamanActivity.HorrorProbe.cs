using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;

namespace Zelvaran.Activities.Shamans;

/// <summary>The horror mode's self-test on the activity: which probe the play driver reads, the server's reach to remote
/// players for the tool presses, the client's press routine and the horror mode's test accessors.</summary>
public sealed partial class ShamanActivity : IHorrorProbeWorld
{
    private HorrorProbe? _horrorProbe;
    private HorrorRemoteProbePress? _remotePress;

    public HorrorProbe HorrorProbe => _horrorProbe ??= new HorrorProbe(_flow, _shared, this);

    /// <summary>The client's remote press routine.</summary>
    public HorrorRemoteProbePress RemoteProbePress => _remotePress ??= new HorrorRemoteProbePress(LocalProbeHand, RequestHorrorUse);

    /// <summary>A horror case reads the horror probe; a classic one the classic probe.</summary>
    private bool UsesHorrorProbe => _shared.HorrorActive.Value;

    public uint HuntOpenDoorsForTests => _shared.HuntOpenDoors.Value;
    public HorrorTuning HorrorTuningForTests => _flow.Horror.Mode.Tuning;
    public HorrorSession? HorrorSessionForTests => _flow.Horror.Mode.Session;
    public Vector3 HorrorLairForTests => _shared.HorrorLair.Value;
    public Vector3 HorrorSpiritPositionForTests => _shared.HorrorPosition.Value;

    /// <summary>This client's horror sound mix, none outside a horror case here.</summary>
    public ShamanHorrorAudio? HorrorAudioForTests => HorrorAudioMix;

    /// <summary>The client the self-test chose for its remote presses, −1 for none.</summary>
    public int RemoteToolProbeClientForTests => _flow.Horror.Tools.ProbeClient;

    private void OnRemoteToolProbe(NetworkObject? tool)
    {
        if (!IsClientInitialized || tool == null || !IsAlive(tool)) return;
        StartRoutine(RemoteProbePress.Use(tool.GameObject));
    }

    /// <summary>Self-test: the client starts its press routine with the tool.</summary>
    public void UseRemoteProbeTool(GameObject? tool) => StartRoutine(RemoteProbePress.Use(tool));

    private PropGrabber? LocalProbeHand()
    {
        var first = NetworkManager?.Client.Connection?.FirstObject;
        return first == null || !IsAlive(first) ? null : first.GetComponentInChildren<PropGrabber>(true);
    }

    int IHorrorProbeWorld.FindRemoteProbeClient(IReadOnlyList<int> participants)
    {
        var server = NetworkManager?.Server;
        if (!IsServerInitialized || server is not { Started: true }) return -1;
        int best = -1;
        foreach (var (id, connection) in server.Clients)
        {
            if (connection.IsLocalClient || (best >= 0 && id >= best) || !participants.Contains(id)) continue;
            if (PlayerOf(connection) != null) best = id;
        }
        return best;
    }

    bool IHorrorProbeWorld.TeleportPlayer(int clientId, Vector3 position, Quaternion rotation)
    {
        var server = NetworkManager?.Server;
        if (!IsServerInitialized || server is not { Started: true } || !server.Clients.TryGetValue(clientId, out var connection)) return false;
        if (PlayerOf(connection) is not { } player) return false;
        player.ServerTeleport(position, rotation);
        return true;
    }

    void IHorrorProbeWorld.RestoreProp(ShamanProp prop, Vector3 position, Quaternion rotation)
    {
        if (prop.Network is { } network && IsAlive(network) && network.IsNetworkSpawned)
        {
            network.ServerRestore(position, rotation);
            return;
        }
        prop.Transform.SetPositionAndRotation(position, rotation);
        if (prop.Body != null) prop.Body.Position = position;
    }

    void IHorrorProbeWorld.SendRemoteToolProbe(int clientId, ShamanProp tool)
    {
        var target = tool.Network?.NetworkObject;
        if (target == null || !TryConnection(clientId, out var connection)) return;
        _remoteToolProbeRpc.Send(connection, target);
    }

    private static NetworkPlayer? PlayerOf(NetworkConnection connection)
    {
        var first = connection.FirstObject;
        return first == null || !IsAlive(first) ? null : first.GetComponent<NetworkPlayer>();
    }
}
