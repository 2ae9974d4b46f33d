/*
 * Plays three parties against each other: the server in this process, a well-behaved client in a
 * separate peer process, and a raw LiteNetLib client that sends damaged packets. Message builds
 * valid seeds, NextPacket derives random or mutated packets from them, and ReachesOpenCall filters
 * out those that could legitimately change state. Snapshot turns the server's state into text
 * before and after the flood, and the two texts must be equal. At the end the good client must
 * still be able to call the server and receive the result.
 */
using System.Numerics;
using LiteNetLib;
using Zelvaran.Engine;
using Zelvaran.Net.TestPeer;

namespace Zelvaran.Net.Tests;

/// <summary>A running server fed random and mutated packets by a raw UDP client while a well-behaved client
/// plays on.</summary>
public class HostileTrafficTests : NetTest
{
    /// <summary>Server calls that any client may make and that change state by design; the fuzzer leaves them out
    /// so that "nothing changed" is a real check.</summary>
    private static bool IsOpenCall(uint behaviour, uint rpc) => behaviour == 0 && rpc is 0 or 6;

    /// <summary>
    /// Builds one message as a type byte followed by the body with its length in front. The body
    /// goes into its own writer first because its length must be known before it is written.
    /// </summary>
    private static byte[] Message(byte type, Action<NetWriter> body)
    {
        var b = new NetWriter();
        body(b);
        var w = new NetWriter();
        w.WriteByte(type);
        w.WriteBytes(b.Span);
        return w.ToArray();
    }

    /// <summary>True when the bytes would reach an open call, read as the server reads them.</summary>
    private static bool ReachesOpenCall(byte[] packet)
    {
        var r = new NetReader(packet);
        try
        {
            // One packet may hold several messages in a row, so each of them has to be examined
            // and not just the first.
            while (!r.EndOfData)
            {
                byte type = r.ReadByte();
                var body = new NetReader(r.ReadBytes());
                if (type != MessageType.ServerRpc) continue;
                // Skips the object id. The next two reads give the behaviour and rpc indices, in
                // that order, because C# evaluates arguments from left to right.
                body.ReadUInt32();
                if (IsOpenCall(body.ReadUInt32(), body.ReadUInt32())) return true;
            }
        }
        catch (NetReadException)
        {
        }
        // A malformed packet ends the scan through the exception. Open calls standing before the
        // damage have already returned true, so false means that none was found up to that point.
        return false;
    }

    private static string Snapshot(NetworkManager m, NetworkConnection good)
    {
        var parts = new List<string>();
        // Sorted by id so that the enumeration order of the table cannot make two equal states
        // look different.
        foreach (var obj in m.Server.Spawned.Values.OrderBy(o => o.ObjectId))
        {
            // Objects without a Probe give null here, and their probe fields stay empty in the
            // text.
            var p = obj.GetComponent<Probe>();
            parts.Add($"{obj.ObjectId}:{obj.Name}:{obj.OwnerId}:{p?.Number.Value}:{p?.Label.Value}:" +
                      $"{string.Join(",", p?.Items ?? (IEnumerable<int>)Array.Empty<int>())}:{p?.Teams.Count}:{p?.ChunkBytes}:" +
                      $"{obj.Transform.Position}");
        }
        parts.Add("good=" + good.IsActive + ":" + string.Join(",", good.Scenes.OrderBy(s => s)));
        parts.Add("scenes=" + string.Join(",", SceneManager.LoadedScenes.Select(s => s.Name)));
        return string.Join("\n", parts);
    }

    [Fact]
    public void Thousands_of_hostile_packets_change_nothing_and_the_good_client_keeps_playing()
    {
        // Set before the server starts, and equal to the 3000 ms DisconnectTimeout of the fuzzing
        // client below.
        Udp.TimeoutSeconds = 3f;
        ushort port = StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        using var peer = PeerProcess.Start();
        Assert.True(StepUntil(() => peer.Has("ready")));
        peer.Send("connect 127.0.0.1 " + port);
        var good = Manager.Server.Clients[AuthId(peer)];
        // The good client must be in the scene before it is given objects there, so the test waits
        // for its scene report.
        Assert.True(StepUntil(() => good.HasScene(TestWorld.World)));
        var probe = TestWorld.Find("WorldProbe")!;
        probe.NetworkObject!.GiveOwnership(good);
        var avatar = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, new Vector3(1, 0, 1), Quaternion.Identity)!;
        Manager.Server.Spawn(avatar, good, SceneManager.GetSceneByName(TestWorld.World));
        // Waits until the peer has started its avatar and then steps a few more frames, so that
        // the setup has settled before the reference snapshot is taken.
        Assert.True(StepUntil(() => peer.HasStarting("start-client Avatar")));
        Frames(5);
        string before = Snapshot(Manager, good);
        // Subscribed after the good client has arrived, so entries recorded from here on come from
        // the fuzzing phase.
        var presence = new List<ClientPresenceChangeArgs>();
        Manager.Scenes.ClientPresenceChanged += presence.Add;

        // Valid messages to start the mutations from: owner-only calls on objects the fuzzer does not own, an
        // unrequested scene report, calls on unknown objects and indices.
        uint probeId = (uint)probe.ObjectId, avatarId = (uint)avatar.ObjectId;
        // A ServerRpc body holds the object id, the behaviour index, the rpc index and then the
        // arguments. Object 9999 and behaviour 7 are the unknown targets, and the Spawn and
        // Ownership entries are messages a client has no business sending.
        var seeds = new List<byte[]>
        {
            Message(MessageType.ServerRpc, w => { w.WriteUInt32(probeId); w.WriteUInt32(0); w.WriteUInt32(1); w.WriteInt32(99); }),
            Message(MessageType.ServerRpc, w => { w.WriteUInt32(avatarId); w.WriteUInt32(1); w.WriteUInt32(0); w.WriteUInt32(5); w.WriteVector3(new Vector3(50, 50, 50)); w.WriteFixedUInt32(0xC0000000); }),
            Message(MessageType.ServerRpc, w => { w.WriteUInt32(avatarId); w.WriteUInt32(1); w.WriteUInt32(1); w.WriteUInt32(5); w.WriteVector3(Vector3.One); w.WriteFixedUInt32(0); }),
            Message(MessageType.ServerRpc, w => { w.WriteUInt32(probeId); w.WriteUInt32(0); w.WriteUInt32(3); w.WriteString("x"); }),
            Message(MessageType.ServerRpc, w => { w.WriteUInt32(9999); w.WriteUInt32(0); w.WriteUInt32(1); w.WriteInt32(1); }),
            Message(MessageType.ServerRpc, w => { w.WriteUInt32(probeId); w.WriteUInt32(7); w.WriteUInt32(0); }),
            Message(MessageType.SceneLoaded, w => w.WriteString(TestWorld.Room)),
            Message(MessageType.SceneLoaded, w => w.WriteString(TestWorld.World)),
            Message(MessageType.Spawn, w => { w.WriteUInt32(1); w.WriteBool(false); w.WriteInt32(1); }),
            Message(MessageType.Ownership, w => { w.WriteUInt32(probeId); w.WriteInt32(2); }),
        };

        // The fixed seed makes each run draw the same packets in the same order, although the
        // connection that carries a given packet can differ with timing.
        var rng = new Random(1234);
        var listener = new EventBasedNetListener();
        var fuzz = new NetManager(listener) { DisconnectTimeout = 3000 };
        fuzz.Start();
        NetPeer? link = null;
        int sent = 0, connections = 0;
        try
        {
            while (sent < 6000)
            {
                // The server drops a client that keeps sending garbage, so the fuzzer reconnects
                // with the valid key and carries on until 6000 packets are out.
                if (link == null || link.ConnectionState is ConnectionState.Disconnected)
                {
                    link = fuzz.Connect("127.0.0.1", port, RunKey);
                    connections++;
                    var target = link;
                    // StepUntil steps the server's frames while the condition polls the fuzzer, so
                    // both ends of the handshake advance together.
                    Assert.True(StepUntil(() =>
                    {
                        fuzz.PollEvents();
                        return target.ConnectionState == ConnectionState.Connected;
                    }));
                }
                // Sends at most 40 packets between frames and stops early if the link drops. A
                // filtered packet uses up one of the 40 tries but does not count as sent.
                for (int i = 0; i < 40 && link.ConnectionState == ConnectionState.Connected; i++)
                {
                    byte[] packet = NextPacket(rng, seeds);
                    if (ReachesOpenCall(packet)) continue;
                    link.Send(packet, rng.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                    sent++;
                }
                Frames();
                fuzz.PollEvents();
            }
            // Gives the server time to process what is still on its way before the final snapshot.
            Frames(10);
        }
        finally
        {
            fuzz.Stop();
        }

        Assert.Equal(before, Snapshot(Manager, good));
        // Loading the global scene it was asked to load is the fuzzer's right; a scene it was never sent is not.
        Assert.DoesNotContain(presence, p => p.Scene.Name != TestWorld.World);
        // A second connection is only made once the previous one is found disconnected, so a count
        // above one proves that the server dropped the sender.
        Assert.True(connections > 1, "a client that keeps sending garbage is dropped");
        Assert.Contains(Warnings, w => w.Contains("шлёт некорректные сообщения"));

        // The well-behaved client is still served both ways.
        peer.Send("ownerask WorldProbe 77");
        Assert.True(StepUntil(() => HasEvent("ownerask WorldProbe 77 from=" + good.ClientId)));
        Assert.True(StepUntil(() => peer.Has("var WorldProbe 0 77 False")), peer.Transcript);
    }

    private static byte[] NextPacket(Random rng, List<byte[]> seeds)
    {
        switch (rng.Next(4))
        {
            case 0:
            {
                // Gives 1 to 299 bytes, since the upper bound of Next is exclusive; an empty
                // packet is not produced.
                var random = new byte[rng.Next(1, 300)];
                rng.NextBytes(random);
                return random;
            }
            case 1:
            {
                // A valid message with some bytes flipped.
                var p = (byte[])seeds[rng.Next(seeds.Count)].Clone();
                // Flips one to three single bits, for example 1 << 5 toggles the value 32. Two
                // flips can hit the same bit and cancel out.
                for (int i = rng.Next(1, 4); i > 0; i--) p[rng.Next(p.Length)] ^= (byte)(1 << rng.Next(8));
                return p;
            }
            case 2:
            {
                // Truncated or padded.
                var p = seeds[rng.Next(seeds.Count)];
                // A 10-byte seed gives a length from 1 to 17. Shorter lengths cut off the end, and
                // longer ones leave zero bytes after the message.
                int len = Math.Max(1, rng.Next(p.Length + 8));
                var q = new byte[len];
                Array.Copy(p, q, Math.Min(len, p.Length));
                return q;
            }
            default:
            {
                // Several valid messages with a lying length in between.
                var w = new NetWriter();
                for (int i = rng.Next(1, 5); i > 0; i--) w.WriteRaw(seeds[rng.Next(seeds.Count)]);
                var p = w.ToArray();
                // Index 0 is the type byte of the first message and index 1 begins its length, so
                // a wrong value there shifts where every later message seems to start. The random
                // value can happen to be the right one.
                p[Math.Min(p.Length - 1, 1)] = (byte)rng.Next(256);
                return p;
            }
        }
    }
}
