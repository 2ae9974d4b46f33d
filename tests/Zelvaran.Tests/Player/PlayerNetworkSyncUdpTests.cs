/*
 * Runs a real server and a raw LiteNetLib client in one process and checks what the server does
 * with movement and snapshot calls that are too fast, not finite, stale or repeated. The
 * constructor starts the server and connects the client; a test then spawns an avatar owned by
 * that client, sends hand-built packets, and steps the engine until the effect shows. Server state
 * is read straight from the live objects, while what a client was sent is parsed from the raw
 * packets it collected. Sending only queues data, so nothing may be asserted before StepUntil has
 * seen it handled.
 */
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
    /// <summary>
    /// The byte that opens each message tells the receiver how to read the rest. These two are
    /// written out by hand here, so they must match the numbers the server uses: a mismatch shows
    /// up as timeouts in the tests, not as a compile error.
    /// </summary>
    private const byte ServerRpcMessage = 21;
    private const byte ClientRpcMessage = 9;
    private static readonly Vector3 Start = new(0f, 1f, 0f);

    private readonly NetworkManager _manager;
    private readonly NetManager _client;
    /// <summary>
    /// Filled from LiteNetLib's own thread and read by the test thread, so both sides lock it. It
    /// is never cleared: counts taken from it cover the whole test.
    /// </summary>
    private readonly List<byte[]> _received = new();
    private NetPeer? _peer;

    public PlayerNetworkSyncUdpTests()
    {
        _manager = NetworkManager.Create();
        NetworkPrefabs.EnsureRegistered(_manager);
        // Port 0 asks the system for any free port, so test runs do not collide. The real number
        // is known only once the server has started, which is why it is read after the wait.
        Assert.True(_manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => _manager.Server.Started));
        ushort port = _manager.Server.Port;
        Assert.NotEqual(0, port);

        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // The bytes are copied out before Recycle, because the reader goes back to a pool and
            // its buffer may be filled again by a later packet.
            lock (_received) _received.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        // UnsyncedEvents raises the receive event as packets arrive, with no PollEvents call.
        // Without it the handler would never run, since nothing here polls the client.
        _client = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        _client.Start();
        _peer = _client.Connect("127.0.0.1", port, "Zelvaran/1");
        // The server counts the client once it has accepted it; the client's own side is connected only when the
        // acceptance has come back, and what it sends before that never leaves it.
        Assert.True(StepUntil(() => _manager.Server.Clients.Count == 1 && _peer.ConnectionState == ConnectionState.Connected));
    }

    public override void Dispose()
    {
        // The client is stopped first, so its threads deliver nothing more while the base class
        // tears down.
        _client.Stop();
        base.Dispose();
    }

    /// <summary>
    /// Steps the engine on the calling thread until the condition holds, and returns false on
    /// timeout. The condition is tested before the first step, so one that is already true returns
    /// at once without handling anything. The limit is in wall-clock seconds, while each step
    /// advances the engine by a fixed 0.02; the short sleep lets the network threads run.
    /// </summary>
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

    /// <summary>
    /// Single() throws unless exactly one client is connected, so this must be called before a test
    /// brings in a second one. The avatar stands at Start, the place later movement checks are
    /// measured from.
    /// </summary>
    private NetworkObject SpawnOwnedAvatar()
    {
        var conn = _manager.Server.Clients.Values.Single();
        var obj = _manager.Prefabs.Instantiate(NetworkPrefabs.Player, Start, Quaternion.Identity)!;
        Assert.True(_manager.Server.Spawn(obj, conn, SceneManager.KeptScene));
        EngineLoop.Step(0.02f);
        return obj;
    }

    /// <summary>
    /// Builds a server call by hand: object id, behaviour index, call number, then the arguments.
    /// That body goes in as one block behind the type byte, the same framing the parsers below undo
    /// with ReadByte and ReadBytes. Going round the normal sending code is what lets a test send
    /// values an honest client would not. Ordered delivery matters, because several tests rely on a
    /// later call being handled after the earlier ones.
    /// </summary>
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

    /// <summary>
    /// A behaviour is addressed on the wire by its place in the object's list, so the index is
    /// looked up rather than written as a constant that would break when the prefab changes.
    /// </summary>
    private static int IndexOf(NetworkObject obj, NetworkBehaviour behaviour)
    {
        for (int i = 0; i < obj.Behaviours.Count; i++)
            if (obj.Behaviours[i] == behaviour) return i;
        throw new InvalidOperationException("not on the object");
    }

    /// <summary>
    /// Call 0 of the transform. The arguments must be written in this order, tick, position,
    /// rotation, and the tick is whatever the test claims, not the real one.
    /// </summary>
    private void SendPosition(NetworkObject obj, uint tick, Vector3 position) =>
        Call(obj, obj.GetComponent<NetworkTransform>()!, 0, w =>
        {
            NetSerializer<uint>.Write(w, tick);
            NetSerializer<Vector3>.Write(w, position);
            NetSerializer<CompressedQuaternion>.Write(w, CompressedQuaternion.Compress(Quaternion.Identity));
        });

    /// <summary>
    /// Call numbers count per behaviour, so 0 here is a different call from the 0 sent to the
    /// transform.
    /// </summary>
    private void SendSnapshot(NetworkObject obj, PlayerSnapshot s) =>
        Call(obj, obj.GetComponent<PlayerNetworkSync>()!, 0, w => PlayerSnapshot.Write(w, s));

    /// <summary>Positions of the correction calls the client has received so far.</summary>
    private List<Vector3> Corrections(NetworkObject obj)
    {
        // Reads every packet again on each call, so the result is cumulative. One packet may hold
        // several messages, hence the inner loop; each body has its own reader, so giving up on
        // one halfway does not disturb the next. Call 2 of the sync behaviour is the correction.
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

    /// <summary>
    /// A valid snapshot for tests to alter with "with". Changing one field at a time means a
    /// dropped snapshot can only be due to that field.
    /// </summary>
    private static PlayerSnapshot Snap(bool ragdolled = false) =>
        new(0f, 0f, 0f, true, false, false, 0, ragdolled, false, Start, Quaternion.Identity);

    [Fact]
    public void A_late_joiner_gets_a_standing_avatars_last_snapshot_with_the_avatar_though_its_owner_sends_nothing_new()
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        var crouched = Snap() with { Crouching = true, Yaw = 135f };
        SendSnapshot(obj, crouched);
        // The snapshot must be on the server before the joiner connects. Otherwise the joiner
        // could receive it as an ordinary live relay and the test would prove nothing.
        Assert.True(StepUntil(() => sync.HasServerSnapshot));

        var late = new List<byte[]>();
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            lock (late) late.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        var joiner = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        joiner.Start();
        try
        {
            joiner.Connect("127.0.0.1", _manager.Server.Port, "Zelvaran/1");
            int index = IndexOf(obj, sync);
            PlayerSnapshot? relayed = null;
            // Looks for call 1 of the sync behaviour, the snapshot relay, and keeps the last one
            // found. Null means none has arrived yet.
            bool Relayed()
            {
                lock (late)
                    foreach (var packet in late)
                    {
                        var r = new NetReader(packet);
                        while (!r.EndOfData)
                        {
                            byte type = r.ReadByte();
                            var body = new NetReader(r.ReadBytes());
                            if (type != ClientRpcMessage) continue;
                            if (body.ReadUInt32() != (uint)obj.ObjectId || body.ReadUInt32() != (uint)index || body.ReadUInt32() != 1) continue;
                            relayed = PlayerSnapshot.Read(body);
                        }
                    }
                return relayed != null;
            }
            Assert.True(StepUntil(Relayed));
            // Compares the whole snapshot, so the crouch and the yaw of 135 must both survive the
            // trip.
            Assert.Equal(crouched, relayed);
        }
        finally
        {
            joiner.Stop();
        }
    }

    [Fact]
    public void A_clients_leap_is_clamped_on_the_server_and_the_client_is_told_where_it_stands()
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        // An honest update at tick 100 sets the base. The next claims 20 units sideways and 20 up
        // within five ticks, and each is cut to 1.4, so the avatar ends at (1.4, 2.4, 0).
        SendPosition(obj, 100, Start);
        SendPosition(obj, 105, Start + new Vector3(20f, 20f, 0f));

        Assert.True(StepUntil(() => Corrections(obj).Count == 1));
        var expected = Start + new Vector3(1.4f, 1.4f, 0f);
        Assert.True(Vector3.Distance(expected, Corrections(obj)[0]) < 1e-3f);
        Assert.True(Vector3.Distance(expected, obj.Transform.Position) < 1e-3f);
        Assert.Equal(1, sync.Violations);
        // Only the start of the position is matched; the rest of the text is left free.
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
        // Two ragdolled snapshots in a row are one fall.
        Assert.Equal(1, player.Falls);

        SendSnapshot(obj, Snap() with { Yaw = float.NaN });
        Assert.True(StepUntil(() => sync.DroppedSnapshots == 1));
        // The rejected snapshot was an upright one, so a flag still set shows that none of it was
        // applied.
        Assert.True(sync.LastServerSnapshot.Ragdolled);

        // A second knock-down soon after the first is no second fall; one past the spacing is.
        SendSnapshot(obj, Snap());
        SendSnapshot(obj, Snap(ragdolled: true));
        Assert.True(StepUntil(() => sync.LastServerSnapshot.Ragdolled && sync.DroppedSnapshots == 1));
        double firstFall = Time.TimeAsDouble;
        // Half a second of game time lets the pair just sent arrive and be handled before the
        // count is checked to be still 1.
        Assert.True(StepUntil(() => Time.TimeAsDouble > firstFall + 0.5));
        Assert.Equal(1, player.Falls);
        // firstFall was read after the fall had been counted, so waiting from it covers at least
        // the full spacing since that fall. The longer limit of 30 leaves room for this wait.
        Assert.True(StepUntil(() => Time.TimeAsDouble > firstFall + PlayerNetworkSync.RagdollGraceSpacing, 30));
        // The upright snapshot ends the earlier ragdoll, so the next one is a new knock-down and
        // not more of the same.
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
        // Raised for refused updates too, which makes it the sign that an update was handled when
        // the position is expected not to change.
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
        // Infinity is refused like NaN, and the avatar stays at the last accepted place, not back
        // at Start.
        SendPosition(obj, 110, new Vector3(0f, float.PositiveInfinity, 0f));
        Assert.True(StepUntil(() => received == 3));
        Assert.Equal(2, sync.Violations);
        Assert.Equal(moved, obj.Transform.Position);

        SendSnapshot(obj, Snap() with { HipsPosition = new Vector3(0f, float.NaN, 0f) });
        Assert.True(StepUntil(() => sync.DroppedSnapshots == 1));
        // Refused snapshots and refused positions add to the same count: two positions and one
        // snapshot make 3.
        Assert.Equal(3, sync.Violations);

        // With the check switched off nothing is counted, and the transform still keeps the last place.
        sync.Config = new PlayerNetworkConfig(validateMovement: false);
        SendPosition(obj, 115, new Vector3(float.NaN));
        Assert.True(StepUntil(() => received == 4));
        Assert.Equal(moved, obj.Transform.Position);
        Assert.Equal(3, sync.Violations);
    }

    // Over the wire: an update whose tick is 0, equal to the last, lower, or wrapped round moves nothing on the
    // server, however far it claims, and the next honest one is measured from the last one taken.
    [Theory]
    [InlineData(200u, 0u)]
    [InlineData(200u, 200u)]
    [InlineData(200u, 150u)]
    [InlineData(4294967290u, 4u)]
    public void A_stale_or_forged_tick_moves_nothing_and_is_not_relayed(uint first, uint forged)
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        var step = Start + new Vector3(0.5f, 0f, 0f);
        SendPosition(obj, first, step);
        // Exact comparison works because 0.5 and 1 have exact float values and the position is
        // taken unclamped.
        Assert.True(StepUntil(() => obj.Transform.Position == step));
        SendPosition(obj, forged, Start + new Vector3(100f, 0f, 0f));
        // This value is finite, so a plain finite check lets it through, yet its square overflows
        // a float. Only the tick can be relied on to stop it before any distance is measured.
        SendPosition(obj, forged, new Vector3(3e38f, 0f, 0f));
        // A marker update after them: once it is in, the forged ones have been handled.
        var marker = Start + new Vector3(0.5f, 0f, 0.5f);
        // Five ticks on stays in range even for the largest case: 4294967290 + 5 is 4294967295,
        // the highest uint. The marker is half a unit from the last accepted place, so it passes
        // only if the forged claims did not become the new base.
        SendPosition(obj, first + 5, marker);
        Assert.True(StepUntil(() => obj.Transform.Position == marker), obj.Transform.Position.ToString());
        Assert.Equal(0, sync.Violations);
    }

    [Fact]
    public void The_first_update_after_a_spawn_is_checked_against_the_spawn_pose()
    {
        var obj = SpawnOwnedAvatar();
        var sync = obj.GetComponent<PlayerNetworkSync>()!;
        // No earlier update gives a tick to measure from, so a fixed reach applies: the claimed
        // 100 units are cut to 5 from the spawn point.
        SendPosition(obj, 100, Start + new Vector3(100f, 0f, 0f));
        Assert.True(StepUntil(() => Corrections(obj).Count == 1));
        Assert.True(Vector3.Distance(Start + new Vector3(5f, 0f, 0f), obj.Transform.Position) < 1e-3f,
            obj.Transform.Position.ToString());
        Assert.Equal(1, sync.Violations);
    }

    [Fact]
    public void A_resting_pose_repeated_is_relayed_once_and_the_next_move_again()
    {
        var obj = SpawnOwnedAvatar();
        var nt = obj.GetComponent<NetworkTransform>()!;
        var seen = new List<byte[]>();
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            lock (seen) seen.Add(reader.GetRemainingBytes());
            reader.Recycle();
        };
        var observer = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        try
        {
            observer.Start();
            observer.Connect("127.0.0.1", _manager.Server.Port, "Zelvaran/1");
            // The observer must be counted by the server before the owner moves, or it could miss
            // the first relay and the totals would be off.
            Assert.True(StepUntil(() => _manager.Server.Clients.Count == 2));
            int index = IndexOf(obj, nt);
            // Counts call 1 of the transform, the position relay, over everything the observer has
            // received. The && chain reads the fields in wire order and stops at the first
            // mismatch.
            int Relays()
            {
                int n = 0;
                lock (seen)
                    foreach (var packet in seen)
                    {
                        var r = new NetReader(packet);
                        while (!r.EndOfData)
                        {
                            byte type = r.ReadByte();
                            var body = new NetReader(r.ReadBytes());
                            if (type == ClientRpcMessage && body.ReadUInt32() == (uint)obj.ObjectId &&
                                body.ReadUInt32() == (uint)index && body.ReadUInt32() == 1) n++;
                        }
                    }
                return n;
            }

            var at = Start + new Vector3(0.3f, 0f, 0f);
            SendPosition(obj, 100, at);
            Assert.True(StepUntil(() => Relays() == 1));
            // The owner's resting update, and then the same pose again and again: one more relay, no more.
            for (uint tick = 105; tick <= 140; tick += 5) SendPosition(obj, tick, at);
            var marker = at + new Vector3(0.2f, 0f, 0f);
            SendPosition(obj, 145, marker);
            // One relay for the move, one for the rest and one for the marker make 3. The marker
            // is sent last, so once it is in, any extra relays have been sent before it and would
            // push the count past 3, failing the test by timeout.
            Assert.True(StepUntil(() => obj.Transform.Position == marker && Relays() == 3), "relays: " + Relays());
        }
        finally
        {
            observer.Stop();
        }
    }
}
