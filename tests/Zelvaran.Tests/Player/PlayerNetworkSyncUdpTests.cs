using System.Numerics;
using System.Threading;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

/// <summary>A server in this process and a hand-made client over real UDP that owns an avatar and sends what a
/// cheating or broken client would: the server's checks must hold on the wire.</summary>
public sealed class PlayerNetworkSyncUdpTests : GameTest
{
    private const byte ServerRpcMessage = 21;
    private const byte ClientRpcMessage = 9;
    private static readonly Vector3 Start = new(0f, 1f, 0f);

    private readonly NetworkManager _manager;
    private readonly NetManager _client;
    private readonly List<byte[]> _received = new();
    private NetPeer? _peer;

    public PlayerNetworkSyncUdpTests()
    {
        _manager = NetworkManager.Create();
        NetworkPrefabs.EnsureRegistered(_manager);
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        ushort port = _manager.Server.Port;
        Assert.NotEqual(0, port);

        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            lock (_received) _received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        _client = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        _client.Start();
        _peer = _client.Connect("127.0.0.1", port, "Zelvaran/1");
        Assert.True(StepUntil(() => _manager.Server.Clients.Count == 1));
    }

    public override void Dispose()
    {
        _client.Stop();
        base.Dispose();
    }

    private static bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            EngineLoop.Step(0.02f);
            Thread.Sleep(1);
        }
        return true;
    }

    private NetworkObject SpawnOwnedAvatar()
    {
        var conn = _manager.Server.Clients.Values.Single();
        var obj = _manager.Prefabs.Instantiate(NetworkPrefabs.Player, Start, Quaternion.Identity)!;
        Assert.True(_manager.Server.Spawn(obj, conn, SceneManager.KeptScene));
        EngineLoop.Step(0.02f);
        return obj;
    }

    private void Call(NetworkObject obj, NetworkBehaviour behaviour, uint rpc, Action<NetWriter> args)
    {
        var body = new NetWriter();
        body.WriteUInt32((uint)obj.ObjectId);
        body.WriteUInt32((uint)IndexOf(obj, behaviour));
        body.WriteUInt32(rpc);
        args(body);
        var packet = new NetWriter();
        packet.WriteByte(ServerRpcMessage);
        packet.WriteBytes(body.Span);
        _peer!.Send(packet.ToArray(), DeliveryMethod.ReliableOrdered);
    }

    private static int IndexOf(NetworkObject obj, NetworkBehaviour behaviour)
    {
        for (int i = 0; i < obj.Behaviours.Count; i++)
            if (obj.Behaviours[i] == behaviour) return i;
        throw new InvalidOperationException("not on the object");
    }

    private void SendPosition(NetworkObject obj, uint tick, Vector3 position) =>
        Call(obj, obj.GetComponent<NetworkTransform>()!, 0, w =>
        {
            NetSerializer<uint>.Write(w, tick);
            NetSerializer<Vector3>.Write(w, position);
            NetSerializer<CompressedQuaternion>.Write(w, CompressedQuaternion.Compress(Quaternion.Identity));
        });

    private void SendSnapshot(NetworkObject obj, PlayerSnapshot s) =>
        Call(obj, obj.GetComponent<PlayerNetworkSync>()!, 0, w => PlayerSnapshot.Write(w, s));

    /// <summary>Positions of the correction calls the client has received so far.</summary>
    private List<Vector3> Corrections(NetworkObject obj)
    {
        int sync = IndexOf(obj, obj.GetComponent<PlayerNetworkSync>()!);
        var found = new List<Vector3>();
        lock (_received)
            foreach (var packet in _received)
            {
                var r = new NetReader(packet);
                while (!r.EndOfData)
                {
                    byte type = r.ReadByte();
                    var body = new NetReader(r.ReadBytes());
                    if (type != ClientRpcMessage) continue;
                    if (body.ReadUInt32() != (uint)obj.ObjectId || body.ReadUInt32() != (uint)sync || body.ReadUInt32() != 2) continue;
                    found.Add(body.ReadVector3());
                }
            }
        return found;
    }

    private static PlayerSnapshot Snap(bool ragdolled = false) =>
        new(0f, 0f, 0f, true, false, false, 0, ragdolled, false, Start, Quaternion.Identity);

    [Fact]
    public void A_clients_leap_is_clamped_on_the_server_and_the_client_is_told_where_it_stands()
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        SendPosition(obj, 100, Start);
        SendPosition(obj, 105, Start + new Vector3(20f, 20f, 0f));

        Assert.True(StepUntil(() => Corrections(obj).Count == 1));
        var expected = Start + new Vector3(1.4f, 1.4f, 0f);
        Assert.True(Vector3.Distance(expected, Corrections(obj)[0]) < 1e-3f);
        Assert.True(Vector3.Distance(expected, obj.Transform.Position) < 1e-3f);
        Assert.Equal(1, sync.Violations);
        Assert.Contains(Logged, l => l.Kind == LogKind.Warning &&
            l.Text.StartsWith("[Net] Сервер: игрок клиента #0 двигался быстрее допустимого — возвращаю на (1.4", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dedicated_server_counts_a_clients_fall_once_and_drops_snapshots_that_are_not_finite()
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        var player = obj.GetComponent<NetworkPlayer>()!;
        SendSnapshot(obj, Snap(ragdolled: true));
        SendSnapshot(obj, Snap(ragdolled: true));
        Assert.True(StepUntil(() => sync.LastServerSnapshot.Ragdolled));
        Assert.Equal(1, player.Falls);

        SendSnapshot(obj, Snap() with { Yaw = float.NaN });
        Assert.True(StepUntil(() => sync.DroppedSnapshots == 1));
        Assert.True(sync.LastServerSnapshot.Ragdolled);

        SendSnapshot(obj, Snap());
        SendSnapshot(obj, Snap(ragdolled: true));
        Assert.True(StepUntil(() => player.Falls == 2));
    }

    [Fact]
    public void A_position_or_snapshot_that_is_not_a_number_counts_as_a_violation_and_is_never_applied()
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        int received = 0;
        obj.GetComponent<NetworkTransform>()!.DataReceived += (in TransformRecord previous, ref TransformRecord next) => received++;

        // Even the first update, with nothing before it to measure the step from, is checked for being a place.
        SendPosition(obj, 100, new Vector3(float.NaN, 1f, 0f));
        Assert.True(StepUntil(() => Corrections(obj).Count == 1));
        Assert.Equal(Start, Corrections(obj)[0]);
        Assert.Equal(1, sync.Violations);
        Assert.Equal(Start, obj.Transform.Position);

        var moved = Start + new Vector3(1f, 0f, 0f);
        SendPosition(obj, 105, moved);
        Assert.True(StepUntil(() => received == 2));
        Assert.Equal(moved, obj.Transform.Position);
        SendPosition(obj, 110, new Vector3(0f, float.PositiveInfinity, 0f));
        Assert.True(StepUntil(() => received == 3));
        Assert.Equal(2, sync.Violations);
        Assert.Equal(moved, obj.Transform.Position);

        SendSnapshot(obj, Snap() with { HipsPosition = new Vector3(0f, float.NaN, 0f) });
        Assert.True(StepUntil(() => sync.DroppedSnapshots == 1));
        Assert.Equal(3, sync.Violations);

        // With the check switched off nothing is counted, and the transform still keeps the last place.
        sync.Config = new PlayerNetworkConfig(validateMovement: false);
        SendPosition(obj, 115, new Vector3(float.NaN));
        Assert.True(StepUntil(() => received == 4));
        Assert.Equal(moved, obj.Transform.Position);
        Assert.Equal(3, sync.Violations);
    }
}
