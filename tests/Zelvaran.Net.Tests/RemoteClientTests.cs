/*
 * Plays whole sessions between this process and peer processes, which are driven by text commands
 * and judged by the exact lines they print. A test starts the host, Join launches a peer and tells
 * it to connect, and AuthId yields the client id under which the server holds the connection. What
 * happens on this side is read from the events and warnings NetTest gathers. Because both sides
 * run at their own pace, checks on a peer first wait for a line that shows it has got far enough.
 * The last but one test swaps the roles and makes the peer the server.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net.TestPeer;

namespace Zelvaran.Net.Tests;

/// <summary>A host in this process and clients in separate processes, over real UDP on the loopback address.</summary>
public class RemoteClientTests : NetTest
{
    /// <summary>
    /// Set by Host, or by the test that holds a silent port. Join sends it to the peer, so it must
    /// be set first.
    /// </summary>
    private ushort _port;

    private ushort Host()
    {
        // Set before the host starts. The short time-out keeps the killed-client test from waiting
        // long for the server to notice the loss.
        Udp.TimeoutSeconds = 2f;
        _port = StartHost();
        Assert.True(Manager.Scenes.LoadGlobalScene(TestWorld.World));
        Frames(2);
        return _port;
    }

    /// <summary>
    /// Returns once the connect command is sent, not once the peer is connected, so callers wait
    /// for AuthId or a spawn line before relying on the connection. The "ready" line is awaited
    /// first so that the command reaches a peer that is listening.
    /// </summary>
    private PeerProcess Join(float timeout = 3f)
    {
        var peer = PeerProcess.Start(timeout);
        Assert.True(StepUntil(() => peer.Has("ready")), peer.Transcript);
        peer.Send("connect 127.0.0.1 " + _port);
        return peer;
    }

    /// <summary>
    /// Also satisfied by a line that arrived before the call, so it cannot tell a repeat from the
    /// first occurrence; count lines for that. Arguments are evaluated in order, so the transcript
    /// in the failure message is taken after the wait has ended.
    /// </summary>
    private void Until(PeerProcess peer, string line) =>
        Assert.True(StepUntil(() => peer.Has(line)), "missing «" + line + "»:\n" + peer.Transcript);

    private NetworkConnection Remote(int clientId)
    {
        // The peer may report its id at a different moment than this side is checked, so the entry
        // is awaited before the indexer, which would throw on a missing key.
        Assert.True(StepUntil(() => Manager.Server.Clients.ContainsKey(clientId)));
        return Manager.Server.Clients[clientId];
    }

    [Fact]
    public void A_late_joiner_authenticates_loads_the_global_scene_and_receives_the_current_state()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        // These changes happen before the peer exists, so it must get them as starting values and
        // not as change events. The list goes from 1,2 to 2 when index 0 is removed, then to 2,3,
        // which is what the spawn line shows.
        probe.Number.Value = 7;
        probe.Label.Value = "старт";
        probe.Items.Add(1);
        probe.Items.Add(2);
        probe.Items.RemoveAt(0);
        probe.Items.Add(3);
        // Subscribed before the peer joins, or its arrival in the scene could be missed.
        var presence = new List<ClientPresenceChangeArgs>();
        Manager.Scenes.ClientPresenceChanged += presence.Add;
        Frames(2);

        using var peer = Join();

        int id = AuthId(peer);
        Until(peer, "scene-loaded NetTestWorld Single");
        Until(peer, "start-client WorldProbe id=" + probe.ObjectId + " owner=-1 number=7 label=старт items=2,3 owner-self=False");
        var conn = Remote(id);
        Assert.False(conn.IsLocalClient);
        Assert.StartsWith("127.0.0.1:", conn.Address);
        Assert.True(StepUntil(() => presence.Any(p => p.Connection == conn && p.Added && p.Scene.Name == TestWorld.World)));

        // Changes of one frame arrive together and in registration order, as the client (not as server).
        probe.Number.Value = 8;
        probe.Items.Add(4);
        // The list change is made last, so its line is the one to wait for before both are
        // compared.
        Until(peer, "list WorldProbe Add 2 4 False count=3");
        var lines = peer.Starting("var WorldProbe 7 8").Concat(peer.Starting("list WorldProbe Add 2 4")).ToArray();
        // The array comparison also demands that each change was reported exactly once.
        Assert.Equal(new[] { "var WorldProbe 7 8 False", "list WorldProbe Add 2 4 False count=3" }, lines);
        // The host reports the change twice, first in its role as server (True) and then as a
        // client (False), while the peer above reports it only as a client.
        Assert.Contains("var WorldProbe 7 8 True", EventsStarting("var "));
        Assert.Contains("var WorldProbe 7 8 False", EventsStarting("var ")); // the host's own client
    }

    [Fact]
    public void A_kept_observers_call_reaches_a_later_observer_after_the_spawn_values_and_arrays_and_eight_arguments_travel()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        // Replaced by the second Board call below: a late joiner is to receive just the latest
        // kept call.
        probe.Board.Send(new[] { new Vector3(1f, 2f, 3f) }, new[] { 0.5f }, new[] { true }, new sbyte[] { -1 }, Channel.Unreliable);
        probe.Number.Value = 5;
        probe.Board.Send(new[] { new Vector3(4f, 5f, 6f), new Vector3(-1f, 0f, 0f) }, new[] { 1.5f, -2f }, new[] { false, true },
            new sbyte[] { -7, 3 }, Channel.Unreliable);
        probe.Shout.Send("gone"); // not kept
        Frames(2);

        using var peer = Join();
        const string board = "board WorldProbe 4,5,6;-1,0,0 1.5,-2 False,True -7,3";
        Until(peer, board);
        var lines = peer.Transcript.Split('\n').Select(l => l.Trim()).ToList();
        // Finds where the object started on the peer. Number was set to 5 before the join, so the
        // spawn line must carry it already.
        int spawn = lines.FindIndex(l => l.StartsWith("start-client WorldProbe", StringComparison.Ordinal) && l.Contains("number=5"));
        // FindIndex gives -1 when nothing matches, which would pass as "before the board line",
        // hence the check for zero or more.
        Assert.True(spawn >= 0 && spawn < lines.IndexOf(board), peer.Transcript);
        Assert.Single(peer.Starting("board WorldProbe")); // only the last one
        Assert.Empty(peer.Starting("shout WorldProbe gone"));

        // Both int limits and a negative value are included, so a lost sign or a narrowed type
        // would change the printed line.
        probe.Eight.Send(1, -2, 3, int.MaxValue, int.MinValue, 6, 7, 255);
        Until(peer, "eight WorldProbe 1 -2 3 2147483647 -2147483648 6 7 255");
    }

    [Fact]
    public void A_client_joins_over_the_IPv6_loopback_address_at_the_servers_own_port()
    {
        Host();
        // Starts the peer directly because Join connects to the IPv4 loopback address.
        using var peer = PeerProcess.Start(3f);
        Assert.True(StepUntil(() => peer.Has("ready")), peer.Transcript);
        peer.Send("connect ::1 " + _port);
        int id = AuthId(peer);
        Until(peer, "scene-loaded NetTestWorld Single");
        var conn = Remote(id);
        Assert.False(conn.IsLocalClient);
        Assert.StartsWith("[::1]:", conn.Address);
    }

    [Fact]
    public void Server_observers_and_targeted_calls_arrive_on_both_channels()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        using var peer = Join();
        // A call to an object the peer has not started yet would prove nothing, so the spawn line
        // comes first.
        Until(peer, "start-client WorldProbe id=" + probe.ObjectId + " owner=-1 number=0 label= items= owner-self=False");
        int id = AuthId(peer);
        var conn = Remote(id);

        peer.Send("ask WorldProbe 5");
        Assert.True(StepUntil(() => HasEvent("ask WorldProbe 5 from=" + id)));
        // Besides logging the call, the server side sets Number to the asked value, so the change
        // from 0 to 5 comes back to the peer as well.
        Until(peer, "var WorldProbe 0 5 False");
        peer.Send("ask-unreliable WorldProbe 6");
        Assert.True(StepUntil(() => HasEvent("ask WorldProbe 6 from=" + id)));

        probe.Shout.Send("надёжно");
        probe.Shout.Send("быстро", Channel.Unreliable);
        probe.Whisper.Send(conn, "лично");
        Until(peer, "shout WorldProbe надёжно");
        Until(peer, "shout WorldProbe быстро");
        Until(peer, "whisper WorldProbe лично");
        Assert.True(HasEvent("shout WorldProbe надёжно")); // the host's own client observes too
        // The whisper was addressed to the remote connection alone. The peer has it by now, so a
        // copy for the host's client should have shown up too.
        Assert.False(HasEvent("whisper WorldProbe лично"));
    }

    [Fact]
    public void Owner_only_calls_from_a_non_owner_are_dropped_until_ownership_moves()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        using var peer = Join();
        int id = AuthId(peer);
        Until(peer, "start-client WorldProbe id=" + probe.ObjectId + " owner=-1 number=0 label= items= owner-self=False");
        var conn = Remote(id);

        peer.Send("ownerask WorldProbe 40"); // the client itself refuses to send it
        peer.Send("ownerask-force WorldProbe 41"); // a tampered client sends it anyway
        // This warning comes from the server and can only be caused by the forced call, since the
        // plain one never left the client. Waiting for it also ensures the forced call was handled
        // before its lack of effect is checked.
        Assert.True(StepUntil(() => Warnings.Any(w => w.Contains("только для владельца"))));
        Assert.False(HasEventStarting("ownerask"));
        Assert.Equal(0, probe.Number.Value);
        // The client's own refusal of the plain call, reported through the peer's log line.
        Assert.True(peer.HasStarting("log Warning [Net] Probe.Probe#1: объект принадлежит не этому клиенту"));

        probe.NetworkObject!.GiveOwnership(conn);
        // The line gives the previous owner and then the new one, with -1 for nobody.
        Until(peer, "owner-client WorldProbe -1 " + id + " self=True");
        Assert.Same(probe.NetworkObject, conn.FirstObject);
        peer.Send("ownerask WorldProbe 42");
        Assert.True(StepUntil(() => HasEvent("ownerask WorldProbe 42 from=" + id)));

        probe.NetworkObject.RemoveOwnership();
        Until(peer, "owner-client WorldProbe " + id + " -1 self=False");
    }

    [Fact]
    public void A_connection_scene_is_seen_by_its_connection_and_not_by_another()
    {
        Host();
        using var a = Join();
        using var b = Join();
        int idA = AuthId(a);
        Assert.NotEqual(idA, AuthId(b));
        var connA = Remote(idA);
        Until(a, "scene-loaded NetTestWorld Single");
        Until(b, "scene-loaded NetTestWorld Single");
        var presence = new List<ClientPresenceChangeArgs>();
        // Subscribed only after both peers have loaded the world, so the events of interest are
        // those of the room.
        Manager.Scenes.ClientPresenceChanged += presence.Add;

        Assert.True(Manager.Scenes.LoadConnectionScene(new[] { connA }, TestWorld.Room));
        Until(a, "scene-loaded NetTestRoom Additive");
        Assert.True(StepUntil(() => a.HasStarting("start-client RoomProbe")), a.Transcript);
        Assert.True(StepUntil(() => presence.Any(p => p.Connection == connA && p.Added && p.Scene.Name == TestWorld.Room)));
        Assert.True(connA.HasScene(TestWorld.Room));
        // The room's probe is changed while only the first peer has the scene; the second must
        // never report this value.
        var room = TestWorld.Find("RoomProbe")!;
        room.Number.Value = 3;
        Until(a, "var RoomProbe 0 3 False");

        Assert.True(Manager.Scenes.UnloadConnectionScene(new[] { connA }, TestWorld.Room));
        Until(a, "scene-unloaded NetTestRoom");
        // An absence cannot be waited for, so a few more frames run to let a stray message show
        // itself before the checks on the second peer.
        Frames(5);
        Assert.NotNull(SceneManager.GetSceneByName(TestWorld.Room)); // the server keeps its copy
        Assert.False(connA.HasScene(TestWorld.Room));
        Assert.Contains(presence, p => p.Connection == connA && !p.Added);
        Assert.False(b.HasStarting("scene-loaded NetTestRoom"));
        Assert.False(b.HasStarting("start-client RoomProbe"));
        Assert.False(b.HasStarting("var RoomProbe"));
    }

    [Fact]
    public void A_server_stop_reaches_the_client_at_once()
    {
        Host();
        // The client's own time-out is far longer than the wait, so only the disconnect message can explain it.
        using var peer = Join(timeout: 60f);
        AuthId(peer);
        Manager.Server.StopConnection();
        // Sleeps without stepping any frames, so the disconnect has to leave as part of
        // StopConnection and not on a later update. Ten seconds is well under the peer's time-out
        // of sixty.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!peer.Has("state Stopped") && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(peer.Has("state Stopped"), peer.Transcript);
    }

    [Fact]
    public void A_killed_client_is_seen_by_the_server_after_the_time_out()
    {
        Host();
        var stopped = new List<int>();
        Manager.Server.RemoteConnectionStateChanged += (c, s) =>
        {
            if (s == RemoteConnectionState.Stopped) stopped.Add(c.ClientId);
        };
        using var peer = Join();
        int id = AuthId(peer);
        Remote(id);
        // The process ends without a goodbye, so silence on the link is all the server has to go
        // by. Its time-out is two seconds, and the wait is given far more room than that.
        peer.Kill();
        Assert.True(StepUntil(() => stopped.Contains(id), 15));
        Assert.False(Manager.Server.Clients.ContainsKey(id));
    }

    [Fact]
    public void A_connect_to_a_silent_port_fails_after_the_time_out()
    {
        // A socket that never answers holds the port, so no server of another test can take it meanwhile.
        using var silent = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // Binding to port 0 lets the system choose a free port, which is read back here.
        _port = (ushort)((System.Net.IPEndPoint)silent.Client.LocalEndPoint!).Port;
        using var peer = PeerProcess.Start(timeoutSeconds: 1f);
        Assert.True(StepUntil(() => peer.Has("ready")));
        peer.Send("connect 127.0.0.1 " + _port);
        // Failure is reported as Stopped after Starting, with no authentication in between.
        Until(peer, "state Stopped");
        Assert.True(peer.Has("state Starting"));
        Assert.False(peer.HasStarting("auth"));
    }

    [Fact]
    public void Two_mebibytes_of_reliable_calls_arrive_whole_in_both_directions()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        using var peer = Join();
        int id = AuthId(peer);
        Until(peer, "start-client WorldProbe id=" + probe.ObjectId + " owner=-1 number=0 label= items= owner-self=False");
        var conn = Remote(id);

        // Film-sized chunks from the server.
        var chunks = Enumerable.Range(0, 32).Select(i => TestData.Chunk(i, 64 * 1024)).ToArray();
        for (int i = 0; i < chunks.Length; i++) probe.Chunk.Send(conn, i, chunks[i]);
        // The line for the last index carries the running total and checksum, so one match covers
        // the content of all 32 chunks.
        Until(peer, $"chunk WorldProbe 31 total={32 * 64 * 1024} sum={TestData.Checksum(chunks)}");

        // A burst of smaller blocks from the client.
        var burst = Enumerable.Range(0, 128).Select(i => TestData.Chunk(i, 16 * 1024)).ToArray();
        peer.Send("send-chunks WorldProbe 128 16384");
        Assert.True(StepUntil(() => HasEvent($"chunk WorldProbe 127 total={128 * 16 * 1024} sum={TestData.Checksum(burst)}"), 20));
    }

    [Fact]
    public void An_unreliable_call_larger_than_a_packet_is_refused_with_an_error()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        using var peer = Join();
        Until(peer, "start-client WorldProbe id=" + probe.ObjectId + " owner=-1 number=0 label= items= owner-self=False");

        probe.Shout.Send(new string('ы', 3000), Channel.Unreliable);
        // A message that fits follows the refused one, to show that the refusal neither blocks the
        // channel nor drops the connection.
        probe.Shout.Send("после", Channel.Unreliable);

        // No frame has run since the calls, so the error must be logged while the message is being
        // sent.
        Assert.Contains(Warnings, w => w.StartsWith("Error: [Net] Ненадёжное сообщение"));
        Until(peer, "shout WorldProbe после");
    }

    [Fact]
    public void A_stopped_client_keeps_its_scene_and_gets_its_objects_back_when_it_reconnects()
    {
        Host();
        var probe = TestWorld.Find("WorldProbe")!;
        using var peer = Join();
        int id = AuthId(peer);
        var conn = Remote(id);
        // Owned by the peer, so it must vanish from the server when that client leaves, while the
        // unowned world objects stay.
        var avatar = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, new Vector3(2, 0, 2), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, conn, SceneManager.GetSceneByName(TestWorld.World)));
        Until(peer, "start-client Avatar id=" + avatar.ObjectId + " owner=" + id + " number=0 label= items= owner-self=True");

        peer.Send("stop");
        Until(peer, "state Stopped");
        Until(peer, "stop-client WorldProbe");
        Assert.True(StepUntil(() => !Manager.Server.Clients.ContainsKey(id)));
        Assert.False(EngineObject.IsAlive(avatar)); // the leaving client's objects go with it
        // Asks the stopped peer about its copy: the probe still exists in the kept scene but is no
        // longer initialised.
        peer.Send("probe WorldProbe");
        Until(peer, "probe WorldProbe number=0 items= init=False owner=-1 teams= mood=Calm big=0");

        // Changed while the peer is away, so the value 9 can reach it only through the new spawn.
        probe.Number.Value = 9;
        peer.Send("connect 127.0.0.1 " + _port);
        // A reconnecting client gets a new id and does not take up its old one.
        Assert.NotEqual(id, AuthId(peer, 1));
        Until(peer, "start-client WorldProbe id=" + probe.ObjectId + " owner=-1 number=9 label= items= owner-self=False");
        // Still one load line after two connections: the scene was reused in place.
        Assert.Equal(1, peer.Count("scene-loaded NetTestWorld Single"));
        Assert.False(peer.HasStarting("scene-unloaded NetTestWorld"));
    }

    [Fact]
    public void The_network_transform_carries_the_owners_pose_through_the_server_hook()
    {
        Host();
        using var peer = Join();
        int id = AuthId(peer);
        var conn = Remote(id);
        var avatar = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, Vector3.Zero, Quaternion.Identity)!;
        var nt = avatar.GetComponent<NetworkTransform>()!;
        var records = new List<(uint PrevTick, uint Tick)>();
        // Runs on the server and may rewrite the incoming record, since next is passed by
        // reference. The pose (3, 5, -2) sent below therefore lands at (3, 1, -2).
        nt.DataReceived += (in TransformRecord previous, ref TransformRecord next) =>
        {
            records.Add((previous.Tick, next.Tick));
            // The server refuses heights above 1 m.
            if (next.Position.Y > 1f) next.Position = new Vector3(next.Position.X, 1f, next.Position.Z);
        };
        Assert.True(Manager.Server.Spawn(avatar, conn, SceneManager.GetSceneByName(TestWorld.World)));
        Until(peer, "start-client Avatar id=" + avatar.ObjectId + " owner=" + id + " number=0 label= items= owner-self=True");

        // The client finds its own avatar as its connection's first object.
        peer.Send("dump");
        Assert.True(StepUntil(() => peer.HasStarting("dump ")));
        Assert.EndsWith(" first=Avatar", peer.Starting("dump ")[0]);

        peer.Send("pose Avatar 3 5 -2");
        Assert.True(StepUntil(() => Vector3.Distance(avatar.Transform.Position, new Vector3(3, 1, -2)) < 0.01f),
            avatar.Transform.Position.ToString());
        // The first record has no predecessor, so its previous tick is 0; from then on ticks may
        // repeat but must not go back.
        Assert.Equal(0u, records[0].PrevTick);
        Assert.True(records[0].Tick > 0);
        Assert.All(records.Skip(1), r => Assert.True(r.Tick >= r.PrevTick));

        // Without an owner the server moves it and the client follows.
        avatar.RemoveOwnership();
        Until(peer, "owner-client Avatar " + id + " -1 self=False");
        avatar.Transform.Position = new Vector3(-4, 0, 6);
        // The question is repeated on every step because the peer's copy may take several updates
        // to arrive, and Has needs one answer with exactly the final position to two decimals.
        Assert.True(StepUntil(() =>
        {
            peer.Send("where Avatar");
            Thread.Sleep(5);
            return peer.Has("where Avatar -4.00 0.00 6.00");
        }), peer.Transcript);
    }
}

public class RemoteSessionTests : NetTest
{
    /// <summary>
    /// Filled by HostWorld, or from the peer's report when the peer is the server. xUnit creates a
    /// new instance for each test, so no port carries over.
    /// </summary>
    private ushort _port;

    private PeerProcess Join(float timeout = 3f)
    {
        var peer = PeerProcess.Start(timeout);
        Assert.True(StepUntil(() => peer.Has("ready")), peer.Transcript);
        peer.Send("connect 127.0.0.1 " + _port);
        return peer;
    }

    private void Until(PeerProcess peer, string line) =>
        Assert.True(StepUntil(() => peer.Has(line)), "missing «" + line + "»:\n" + peer.Transcript);

    /// <summary>
    /// Limits such as Udp.MaxClients are set before this call, as it starts the host straight away.
    /// </summary>
    private void HostWorld()
    {
        Udp.TimeoutSeconds = 2f;
        _port = StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
    }

    [Fact]
    public void The_host_client_counts_against_the_maximum_and_the_next_client_is_refused()
    {
        // With one place in all, the host's own client takes it, so the peer is turned away before
        // it can authenticate.
        Udp.MaxClients = 1;
        HostWorld();
        using var peer = Join();
        Until(peer, "state Stopped");
        Assert.False(peer.HasStarting("auth"));
        Assert.Single(Manager.Server.Clients);
    }

    [Fact]
    public void Despawns_ownership_notices_and_owner_exclusion_reach_the_right_peers()
    {
        HostWorld();
        long serverBytes = 0;
        Manager.Transport.ServerReceivedData += n => serverBytes += n;
        using var peer = Join();
        int id = AuthId(peer);
        Assert.True(StepUntil(() => Manager.Server.Clients.ContainsKey(id)));
        var conn = Manager.Server.Clients[id];
        // The objects below are spawned into the world scene for this connection, so the server
        // must first count the peer as being in it.
        Assert.True(StepUntil(() => conn.HasScene(TestWorld.World)));
        var world = SceneManager.GetSceneByName(TestWorld.World);
        var avatar = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, Vector3.Zero, Quaternion.Identity)!;
        var prop = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, Vector3.One, Quaternion.Identity)!;
        prop.GameObject.Name = "Prop";
        var spare = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, Vector3.One, Quaternion.Identity)!;
        spare.GameObject.Name = "Spare";
        Manager.Server.Spawn(avatar, conn, world);
        Manager.Server.Spawn(prop, conn, world);
        // No owner, unlike the two before it, and spawned last, so its start line is the one to
        // wait for.
        Manager.Server.Spawn(spare, null, world);
        // Names are local: the client builds every copy of the prefab as "Avatar".
        Until(peer, "start-client Avatar id=" + spare.ObjectId + " owner=-1 number=0 label= items= owner-self=False");
        // Avatar and prop both belong to this connection; the one spawned first is its first
        // object.
        Assert.Same(avatar, conn.FirstObject);
        Assert.True(serverBytes > 0);

        // An observers call that leaves the owner out: the host's client hears it, the owning peer does not.
        var avatarProbe = avatar.GetComponent<Probe>()!;
        // Sent before the call that reaches everyone. Once "всем" has arrived, a wrongly delivered
        // copy of this one would be expected in the transcript too.
        avatarProbe.ShoutToOthers.Send("не владельцу");
        avatarProbe.Shout.Send("всем");
        Until(peer, "shout Avatar всем");
        Assert.True(HasEvent("others Avatar не владельцу"));
        Assert.False(peer.Has("others Avatar не владельцу"));

        // A despawn reaches the client.
        spare.Despawn();
        Until(peer, "stop-client Avatar");
        // All three copies are called "Avatar" on the peer, so the count is what shows that just
        // one was stopped.
        Assert.Equal(1, peer.Count("stop-client Avatar"));

        // The client's tick estimate keeps in step with the server's.
        peer.Send("dump");
        Assert.True(StepUntil(() => peer.HasStarting("dump ")));
        var dump = peer.Starting("dump ")[0];
        uint clientTick = uint.Parse(dump.Split(' ').First(p => p.StartsWith("tick=")).Substring(5));
        // The casts to long keep the lower bound right near the start: at tick 10 it is -15, where
        // unsigned arithmetic would wrap to a huge number.
        Assert.InRange((long)clientTick, (long)Manager.TimeManager.Tick - 25, (long)Manager.TimeManager.Tick + 25);

        // Before the leaving client's objects go, the server takes the prop back; only the avatar is destroyed.
        Manager.Server.ClientObjectsDestroying += c =>
        {
            // An object without an owner is no longer among those that go with the client, so
            // giving up ownership inside this event is enough to save the prop.
            if (c == conn) prop.RemoveOwnership();
        };
        peer.Kill();
        Assert.True(StepUntil(() => !Manager.Server.Clients.ContainsKey(id), 15));
        Frames();
        Assert.False(EngineObject.IsAlive(avatar));
        Assert.True(EngineObject.IsAlive(prop));
        Assert.True(prop.IsServerInitialized);
        Assert.False(prop.HasOwner);
    }

    [Fact]
    public void A_client_can_name_only_objects_it_was_shown()
    {
        HostWorld();
        // Loaded on the server alone, so the room's probe is live there while the peer is never
        // shown it.
        Manager.Scenes.LoadServerScene(TestWorld.Room);
        Frames(2);
        var hidden = TestWorld.Find("RoomProbe")!;
        var shown = TestWorld.Find("WorldProbe2")!;
        Assert.True(hidden.IsServerInitialized);
        using var peer = Join();
        Until(peer, "start-client WorldProbe2 id=" + shown.ObjectId + " owner=-1 number=0 label= items= owner-self=False");

        // Three ids are tried: an object that exists but was not shown, one that was shown, and
        // one that does not exist. The first and the last must both read as none.
        peer.Send("point-id WorldProbe " + hidden.ObjectId);
        peer.Send("point-id WorldProbe " + shown.ObjectId);
        peer.Send("point-id WorldProbe 999999");

        // The commands are handled in the peer's own time, so all three answers are awaited before
        // their order is compared.
        Assert.True(StepUntil(() => EventsStarting("point ").Length == 3));
        int id = AuthId(peer);
        Assert.Equal(new[] { "point WorldProbe none from=" + id, "point WorldProbe WorldProbe2 from=" + id, "point WorldProbe none from=" + id },
            EventsStarting("point "));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_new_global_scene_on_the_client()
    {
        HostWorld();
        using var peer = Join();
        Assert.True(StepUntil(() => peer.HasStarting("start-client WorldProbe ")), peer.Transcript);
        var kept = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, Vector3.Zero, Quaternion.Identity)!;
        // The kept scene is not replaced by a global load, so this object should outlive the world
        // it was created beside.
        Assert.True(Manager.Server.Spawn(kept, null, SceneManager.KeptScene));
        Until(peer, "start-client Avatar id=" + kept.ObjectId + " owner=-1 number=0 label= items= owner-self=False");

        Assert.True(Manager.Scenes.LoadGlobalScene(TestWorld.Room));
        Assert.True(StepUntil(() => peer.HasStarting("start-client RoomProbe")), peer.Transcript);
        Until(peer, "stop-client WorldProbe");
        // A change that still arrives shows that the object remained connected to its server
        // counterpart and was not merely left standing in the scene.
        kept.GetComponent<Probe>()!.Number.Value = 2;
        Until(peer, "var Avatar 0 2 False");
        Assert.False(peer.Has("stop-client Avatar"));
    }

    [Fact]
    public void A_global_load_of_the_scene_a_client_has_keeps_it_and_replaces_its_objects()
    {
        HostWorld();
        using var peer = Join();
        Assert.True(StepUntil(() => peer.HasStarting("start-client WorldProbe ")), peer.Transcript);
        int id = AuthId(peer);
        var conn = Manager.Server.Clients[id];
        var avatar = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, Vector3.Zero, Quaternion.Identity)!;
        Manager.Server.Spawn(avatar, conn, SceneManager.GetSceneByName(TestWorld.World));
        Until(peer, "start-client Avatar id=" + avatar.ObjectId + " owner=" + id + " number=0 label= items= owner-self=True");

        Assert.True(Manager.Scenes.LoadGlobalScene(TestWorld.World));
        Frames(2);
        // Looked up again because the reload replaced the server's objects; the peer must start
        // the new probe under its new id.
        var fresh = TestWorld.Find("WorldProbe")!;
        Until(peer, "start-client WorldProbe id=" + fresh.ObjectId + " owner=-1 number=0 label= items= owner-self=False");
        Until(peer, "stop-client Avatar");
        // The peer already has this scene, so a second load line would mean it was loaded again.
        Assert.Equal(1, peer.Count("scene-loaded NetTestWorld Single"));
        peer.Send("dump");
        Assert.True(StepUntil(() => peer.HasStarting("dump ")));
        // With the avatar gone, two spawned objects remain on the peer.
        Assert.Contains(" spawned=2 ", peer.Starting("dump ")[0]);
    }

    [Fact]
    public void A_client_of_a_server_in_another_process_learns_of_its_death_after_the_time_out()
    {
        using var server = PeerProcess.Start();
        Assert.True(StepUntil(() => server.Has("ready")));
        server.Send("serve 0");
        Assert.True(StepUntil(() => server.HasStarting("server Started port=")), server.Transcript);
        // The server was started with port 0, so the port it really got is read from its report.
        _port = ushort.Parse(server.Starting("server Started port=")[0].Substring("server Started port=".Length));
        Udp.TimeoutSeconds = 1.5f;
        var states = new List<LocalConnectionState>();
        Manager.Client.ConnectionStateChanged += states.Add;

        Assert.True(Manager.Client.StartConnection("127.0.0.1", _port));
        Assert.True(StepUntil(() => Manager.Client.IsAuthenticated));
        Assert.Equal(0, Manager.Client.ClientId);
        // The probe may not exist yet, in which case the expression is null; comparing with true
        // turns that into false and the wait goes on.
        Assert.True(StepUntil(() => TestWorld.Find("WorldProbe")?.IsClientInitialized == true), string.Join(",", Warnings));
        Assert.False(TestWorld.Find("WorldProbe")!.IsServerInitialized);

        server.Kill();
        Assert.True(StepUntil(() => Manager.Client.State == LocalConnectionState.Stopped, 15));
        // The last state is Stopped, so the one before it must be Stopping: a lost server goes
        // through the same steps as an ordinary stop.
        Assert.Equal(LocalConnectionState.Stopping, states[^2]);
        Assert.Equal(-1, Manager.Client.ClientId);
        // The world stays, inert, ready for a reconnect in place.
        Assert.NotNull(SceneManager.GetSceneByName(TestWorld.World));
        Assert.False(TestWorld.Find("WorldProbe")!.IsClientInitialized);
    }

    [Fact]
    public void Every_kind_of_list_and_dictionary_change_reaches_the_client_in_order()
    {
        HostWorld();
        var probe = TestWorld.Find("WorldProbe")!;
        var other = TestWorld.Find("WorldProbe2")!;
        // Set before the join, so these entries reach the peer as starting state, reported as Add
        // and Set like later changes.
        probe.Items.Add(1);
        probe.Teams.Set(5, 0);
        Frames();
        using var peer = Join();
        Until(peer, "start-client WorldProbe2 id=" + other.ObjectId + " owner=-1 number=0 label= items= owner-self=False");

        // One frame of changes.
        probe.Items.Add(2);
        probe.Items.Insert(0, 7);
        probe.Items[1] = 8;
        probe.Items.RemoveAt(2);
        probe.Items.Add(9);
        probe.Teams.Set(6, 1);
        probe.Teams.Remove(5);
        probe.Feeling.Value = Mood.Angry;
        probe.Target.Value = other.NetworkObject;
        // Beyond the range of a 32-bit integer, so it arrives intact only if the full 64 bits
        // travel.
        probe.Big.Value = -9_000_000_000L;
        Frames();
        // And a clear followed by a refill in the next.
        probe.Items.Clear();
        probe.Items.Add(4);
        probe.Teams.Clear();
        probe.Teams.Set(1, 2);

        // The last change made, so the earlier ones should be in the transcript once it appears.
        Until(peer, "dict WorldProbe Set 1 2 False");
        peer.Send("probe WorldProbe");
        Until(peer, "probe WorldProbe number=0 items=4 init=True owner=-1 teams=1:2 mood=Angry big=-9000000000");
        // Compared as a whole, so a missing, doubled or reordered change fails. The removal is
        // reported with the value 0, although the removed item was 2.
        Assert.Equal(new[]
        {
            "list WorldProbe Add 0 1 False count=1", // the starting state
            "list WorldProbe Add 1 2 False count=2",
            "list WorldProbe Insert 0 7 False count=3",
            "list WorldProbe Set 1 8 False count=3",
            "list WorldProbe RemoveAt 2 0 False count=2",
            "list WorldProbe Add 2 9 False count=3",
            "list WorldProbe Clear -1 0 False count=0",
            "list WorldProbe Add 0 4 False count=1",
        }, peer.Starting("list WorldProbe"));
        Assert.Equal(new[]
        {
            "dict WorldProbe Set 5 0 False",
            "dict WorldProbe Set 6 1 False",
            "dict WorldProbe Remove 5 0 False",
            "dict WorldProbe Clear 0 0 False",
            "dict WorldProbe Set 1 2 False",
        }, peer.Starting("dict WorldProbe"));
        Assert.True(peer.Has("mood WorldProbe Calm Angry False"));
        // The reference is printed with the peer's name for the object and its id, which shows
        // that it resolved to the peer's own copy.
        Assert.True(peer.Has("target WorldProbe WorldProbe2#" + other.ObjectId + " False"));
    }
}
