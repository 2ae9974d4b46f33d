/*
 * Runs a server and its own client in one process and checks what each side reports. Most tests
 * call StartHost from NetTest, which returns once the client is authenticated, then load a test
 * scene, step frames and act on a probe object. Results are read from the engine objects
 * themselves, from subscribed events, and from the Events and Warnings lists that NetTest fills.
 * HostModeTests covers connections, ports, synced values, calls, ownership and spawning, while
 * HostSceneTests covers server-only and per-connection scenes and writes made without a server.
 */
using Zelvaran.Engine;
using Zelvaran.Net.TestPeer;

namespace Zelvaran.Net.Tests;

/// <summary>A host in one process: the server and its own client, which the server treats as a connection.</summary>
public class HostModeTests : NetTest
{
    [Fact]
    public void Host_reports_states_and_lists_its_own_client_as_a_local_connection()
    {
        var server = new List<LocalConnectionState>();
        var client = new List<LocalConnectionState>();
        var remote = new List<(int, RemoteConnectionState)>();
        // Starts at -5 because neither the unconnected id (-1) nor the expected id (0) equals it,
        // so the later check for 0 passes only if Authenticated really fired.
        int authenticated = -5;
        Manager.Server.ConnectionStateChanged += server.Add;
        Manager.Client.ConnectionStateChanged += client.Add;
        Manager.Server.RemoteConnectionStateChanged += (c, s) => remote.Add((c.ClientId, s));
        Manager.Client.Authenticated += id => authenticated = id;
        Assert.Equal(-1, Manager.Client.ClientId);

        StartHost();

        // The whole lists are compared, so a repeated or extra state would fail as well as a
        // missing one.
        Assert.Equal(new[] { LocalConnectionState.Starting, LocalConnectionState.Started }, server);
        Assert.Equal(new[] { LocalConnectionState.Starting, LocalConnectionState.Started }, client);
        Assert.Equal(0, authenticated);
        Assert.Equal(0, Manager.Client.ClientId);
        // The host's own client sits in the same table as remote clients and raises the remote
        // state event too; only IsLocalClient tells it apart.
        var conn = Assert.Single(Manager.Server.Clients.Values);
        Assert.True(conn.IsLocalClient);
        Assert.True(conn.IsActive);
        Assert.Equal((0, RemoteConnectionState.Started), Assert.Single(remote));
        Assert.True(Manager.IsHost);

        // Only the server is stopped and no frame is stepped afterwards, so the client's stop and
        // the emptied client table must both be done by the time this call returns.
        Manager.Server.StopConnection();

        // Only the last entry is compared here, so states passed through on the way to Stopped are
        // left open.
        Assert.Equal(LocalConnectionState.Stopped, server[^1]);
        Assert.Equal(LocalConnectionState.Stopped, client[^1]);
        Assert.Equal((0, RemoteConnectionState.Stopped), remote[^1]);
        Assert.Empty(Manager.Server.Clients);
        Assert.Equal(-1, Manager.Client.ClientId);
    }

    [Fact]
    public void Client_ids_are_not_reused_within_a_server_run()
    {
        StartHost();
        Manager.Client.StopConnection();
        // Reconnects to the server that is still running; its port has to be read back because
        // StartHost lets the system choose one.
        Assert.True(Manager.Client.StartConnection("127.0.0.1", Manager.Server.Port));
        Assert.True(StepUntil(() => Manager.Client.IsAuthenticated));
        // The first client had id 0 and has left, yet the next one gets 1: ids count upwards for
        // as long as the server runs.
        Assert.Equal(1, Manager.Client.ClientId);
    }

    [Fact]
    public void A_server_started_on_port_zero_reports_the_port_the_system_chose()
    {
        // A stopped server reports port 0, and the last line of this test expects that value again
        // right after the stop.
        Assert.Equal(0, Manager.Server.Port);
        Assert.True(Manager.Server.StartConnection(0));
        Assert.True(StepUntil(() => Manager.Server.Started));
        ushort port = Manager.Server.Port;
        Assert.NotEqual(0, port);
        // The port is really held: nothing else can take it while the server runs.
        Assert.Throws<System.Net.Sockets.SocketException>(() =>
            new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, port)).Dispose());
        Manager.Server.StopConnection();
        Assert.Equal(0, Manager.Server.Port);
    }

    [Fact]
    public void A_port_in_use_fails_the_second_server_start()
    {
        // Binding to port 0 lets the system pick a free port, and the using declaration keeps it
        // occupied until the test ends.
        using var blocker = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        ushort port = (ushort)((System.Net.IPEndPoint)blocker.Client.LocalEndPoint!).Port;
        var states = new List<LocalConnectionState>();
        Manager.Server.ConnectionStateChanged += states.Add;
        // The bind failure comes back from the call itself: the state goes from Starting straight
        // to Stopped without reaching Started, and no frame is needed to see it.
        Assert.False(Manager.Server.StartConnection(port));
        Assert.Equal(LocalConnectionState.Stopped, Manager.Server.State);
        Assert.Equal(new[] { LocalConnectionState.Starting, LocalConnectionState.Stopped }, states);
        // The socket's own complaint reaches the engine's log rather than standard output.
        Assert.Contains(Warnings, w => w.StartsWith("Warning: [Net] LiteNetLib:"));
    }

    [Fact]
    public void The_platform_transport_refuses_every_start()
    {
        Assert.False(Manager.Server.StartConnectionOn(1));
        var mux = (TransportMultiplexer)Manager.Transport;
        // Transport 1 can be selected although it cannot start, so the refusal on the next line
        // comes from the start and not from the selection. Index 2 cannot be selected at all. The
        // UDP transport used by the other tests is child 0.
        Assert.True(mux.SetClientTransport(1));
        Assert.False(Manager.Client.StartConnection("76561198000000000", 0));
        Assert.False(mux.SetClientTransport(2));
        Assert.Equal(LocalConnectionState.Stopped, Manager.Server.State);
    }

    [Fact]
    public void Global_scene_reaches_the_host_client_and_its_objects_start_on_both_sides()
    {
        StartHost();
        // Subscribed after StartHost and before the load, so the list holds only changes caused by
        // the scenes loaded below.
        var presence = new List<ClientPresenceChangeArgs>();
        Manager.Scenes.ClientPresenceChanged += presence.Add;

        Assert.True(Manager.Scenes.LoadGlobalScene(TestWorld.World));
        Frames(2);

        var p = Assert.Single(presence);
        Assert.True(p.Added);
        Assert.Equal(TestWorld.World, p.Scene.Name);
        Assert.True(p.Connection.HasScene(TestWorld.World));
        var probe = TestWorld.Find("WorldProbe")!;
        Assert.True(probe.IsServerInitialized);
        Assert.True(probe.IsClientInitialized);
        Assert.True(HasEventStarting("start-server WorldProbe"));
        Assert.True(HasEventStarting("start-client WorldProbe"));
        // Server and client each keep their own Spawned table, and on a host the same two scene
        // objects must appear in both.
        Assert.Equal(2, Manager.Server.Spawned.Count);
        Assert.Equal(2, Manager.Client.Spawned.Count);

        // A new global scene: the client leaves the old one and arrives in the new.
        Assert.True(Manager.Scenes.LoadGlobalScene(TestWorld.Room));
        Frames(2);
        // The first pair is left from the load of World. The change to Room must add the departure
        // from World before the arrival in Room, so the order matters as well as the content.
        Assert.Equal(new[] { (TestWorld.World, true), (TestWorld.World, false), (TestWorld.Room, true) },
            presence.Select(x => (x.Scene.Name, x.Added)));
        // This connection object was captured during the first load and still shows the current
        // scene set, which now holds Room alone.
        Assert.Equal(new[] { TestWorld.Room }, p.Connection.Scenes);
    }

    [Fact]
    public void Change_callbacks_fire_as_server_and_then_as_the_host_client()
    {
        StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        var probe = TestWorld.Find("WorldProbe")!;

        // No frame is stepped between these writes and the checks, so on a host both callbacks run
        // before each write returns. The trailing True or False in each event tells the server
        // pass from the client pass, and the old value 0 must be reported in both.
        probe.Number.Value = 5;
        probe.Items.Add(9);
        probe.Teams.Set(3, 1);

        Assert.Equal(new[] { "var WorldProbe 0 5 True", "var WorldProbe 0 5 False" }, EventsStarting("var "));
        Assert.Equal(new[] { "list WorldProbe Add 0 9 True count=1", "list WorldProbe Add 0 9 False count=1" },
            EventsStarting("list "));
        Assert.Equal(new[] { "dict WorldProbe Set 3 1 True", "dict WorldProbe Set 3 1 False" }, EventsStarting("dict "));
    }

    [Fact]
    public void Remote_calls_run_locally_on_a_host_with_the_callers_connection()
    {
        StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        var probe = TestWorld.Find("WorldProbe")!;
        var local = Manager.Server.LocalConnection!;

        // All four calls are made without stepping a frame, so whatever runs must run inside Send.
        probe.Ask.Send(11);
        probe.Shout.Send("всем");
        probe.Whisper.Send(local, "тебе");
        probe.OwnerAsk.Send(12); // nobody owns it: not sent

        // The 0 is the id of the host's own client, so the handler sees the caller's connection
        // although nothing travelled over a socket.
        Assert.True(HasEvent("ask WorldProbe 11 from=0"));
        Assert.True(HasEvent("shout WorldProbe всем"));
        Assert.True(HasEvent("whisper WorldProbe тебе"));
        Assert.False(HasEventStarting("ownerask"));
        // The Ask handler also stores its argument, which shows that the call ran with server
        // rights to write the synced value.
        Assert.Equal(11, probe.Number.Value);
    }

    [Fact]
    public void Ownership_moves_with_callbacks_on_both_sides_and_owner_calls_then_pass()
    {
        StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        var probe = TestWorld.Find("WorldProbe")!;
        var local = Manager.Server.LocalConnection!;

        // An owner id of -1 means nobody, so the events below read as a change from no owner to
        // client 0, reported once as server and once as client.
        probe.NetworkObject!.GiveOwnership(local);

        Assert.True(probe.IsOwner);
        Assert.Same(probe.NetworkObject, local.FirstObject);
        Assert.True(HasEvent("owner-server WorldProbe -1 0"));
        Assert.True(HasEvent("owner-client WorldProbe -1 0 self=True"));
        // The same kind of call is dropped in the previous test, where the probe has no owner;
        // here it passes because the caller owns the object.
        probe.OwnerAsk.Send(21);
        Assert.True(HasEvent("ownerask WorldProbe 21 from=0"));

        probe.NetworkObject.RemoveOwnership();
        Assert.False(probe.HasOwner);
        // FirstObject follows ownership: it was set by GiveOwnership and must not keep pointing at
        // an object the connection no longer owns.
        Assert.Null(local.FirstObject);
    }

    [Fact]
    public void Spawned_prefab_is_owned_and_despawned_with_its_owner()
    {
        StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        var local = Manager.Server.LocalConnection!;
        // Instantiate only creates the object. It gets its owner, its scene and its place in the
        // Spawned table from the Spawn call below.
        var avatar = Manager.Prefabs.Instantiate(TestWorld.AvatarPrefab, new System.Numerics.Vector3(1, 2, 3),
            System.Numerics.Quaternion.Identity)!;
        var leaving = new List<int>();
        // Reads FirstObject while the event is being raised. A recorded -1 would mean that
        // ownership had already been cleared by then.
        Manager.Server.ClientObjectsDestroying += c => leaving.Add(c.FirstObject?.ObjectId ?? -1);

        Assert.True(Manager.Server.Spawn(avatar, local, SceneManager.GetSceneByName(TestWorld.World)));
        int avatarId = avatar.ObjectId;
        Assert.True(avatarId > 0);
        Assert.Same(avatar, local.FirstObject);
        Assert.True(avatar.IsOwner);
        // Two objects belong to the World scene and the avatar is the third; after the client
        // leaves, the count must be back at two.
        Assert.Equal(3, Manager.Server.Spawned.Count);

        Manager.Client.StopConnection();
        Frames();

        // The notice comes while the leaving client still owns its avatar.
        Assert.Equal(new[] { avatarId }, leaving);
        Assert.False(EngineObject.IsAlive(avatar));
        Assert.Equal(2, Manager.Server.Spawned.Count);
    }

    [Fact]
    public void Server_only_writes_and_calls_without_a_server_only_warn()
    {
        Assert.False(Manager.Scenes.LoadGlobalScene(TestWorld.World));
        // Loads the scene through the engine directly, since the network scene manager has just
        // refused. The probe therefore exists but was never spawned on either side.
        SceneManager.LoadNow(TestWorld.World, SceneLoadMode.Single);
        var probe = TestWorld.Find("WorldProbe")!;

        probe.Shout.Send("никому");
        probe.Ask.Send(3);
        probe.NetworkObject!.GiveOwnership(null);

        Assert.False(HasEventStarting("shout"));
        Assert.False(HasEventStarting("ask"));
        // Two different warnings are expected, because a call made by the server reports that the
        // server is not active and a call made by the client reports that the client is not.
        Assert.Contains(Warnings, w => w.Contains("сервер не активен"));
        Assert.Contains(Warnings, w => w.Contains("клиент не активен"));
    }

    [Fact]
    public void A_not_networked_object_is_left_alone()
    {
        SceneManager.LoadNow(TestWorld.World, SceneLoadMode.Single);
        // The flag has to be cleared before StartHost, because starting the server also
        // initializes the networked objects of scenes that are already loaded, as WorldProbe
        // shows.
        TestWorld.Find("WorldProbe2")!.NetworkObject!.IsNetworked = false;
        StartHost();
        Assert.True(TestWorld.Find("WorldProbe")!.IsServerInitialized);
        Assert.False(TestWorld.Find("WorldProbe2")!.IsSpawned);
    }

    [Fact]
    public void Tick_advances_and_converts_to_seconds()
    {
        StartHost();
        // Takes the current tick as the base rather than assuming zero, since StartHost has
        // already stepped an unknown number of frames.
        uint first = Manager.TimeManager.Tick;
        Assert.True(StepUntil(() => Manager.TimeManager.Tick > first));
        Assert.Equal(1.0, TimeManager.TicksToSeconds(TimeManager.TickRate));
        // With two arguments the result is the second tick minus the first, and it keeps its sign:
        // 75 - 100 = -25 ticks, which is -0.5 s at 50 ticks per second.
        Assert.Equal(-0.5, TimeManager.TicksToSeconds(100, 75));
    }
}

public class HostSceneTests : NetTest
{
    [Fact]
    public void A_server_scene_loads_for_nobody_and_its_copy_unloads_on_request()
    {
        StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        var presence = new List<ClientPresenceChangeArgs>();
        Manager.Scenes.ClientPresenceChanged += presence.Add;
        var local = Manager.Server.LocalConnection!;

        // The room is loaded beside World instead of replacing it. It runs on the server only, so
        // the host's client is neither added to it nor told about it.
        Assert.True(Manager.Scenes.LoadServerScene(TestWorld.Room));
        Frames(2);

        Assert.NotNull(SceneManager.GetSceneByName(TestWorld.Room));
        Assert.True(TestWorld.Find("RoomProbe")!.IsServerInitialized);
        Assert.False(TestWorld.Find("RoomProbe")!.IsClientInitialized);
        Assert.False(local.HasScene(TestWorld.Room));
        Assert.Empty(presence);

        // The scene is already loaded, so adding the connection takes effect within the call and
        // no frames are stepped before the checks.
        Assert.True(Manager.Scenes.LoadConnectionScene(new[] { local }, TestWorld.Room));
        Assert.True(local.HasScene(TestWorld.Room));
        Assert.True(TestWorld.Find("RoomProbe")!.IsClientInitialized);

        // Unloading also removes the connection that was added, which gives the false entry in
        // presence. The two objects left at the end are those of World.
        Assert.True(Manager.Scenes.UnloadServerScene(TestWorld.Room));
        Frames(2);
        Assert.Null(SceneManager.GetSceneByName(TestWorld.Room));
        Assert.False(local.HasScene(TestWorld.Room));
        Assert.Equal(new[] { true, false }, presence.Select(p => p.Added));
        Assert.Equal(2, Manager.Server.Spawned.Count);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_an_error()
    {
        StartHost();
        Assert.False(Manager.Scenes.LoadGlobalScene("NoSuchScene"));
        Assert.False(Manager.Scenes.LoadServerScene("NoSuchScene"));
        // The warning text says that the scene is not registered. A refused load must also leave
        // GlobalScene null.
        Assert.Contains(Warnings, w => w.Contains("«NoSuchScene» не зарегистрирована"));
        Assert.Null(Manager.Scenes.GlobalScene);
    }

    [Fact]
    public void A_client_without_a_server_refuses_its_own_writes()
    {
        SceneManager.LoadNow(TestWorld.World, SceneLoadMode.Single);
        var probe = TestWorld.Find("WorldProbe")!;
        probe.Number.Value = 4; // before any spawn: the local starting value
        // Setting the flag by hand puts the object in the state of one spawned on a client while
        // no server runs in this process.
        probe.NetworkObject!.IsClientInitialized = true;

        probe.Number.Value = 5;
        probe.Items.Add(1);

        // The refused write must leave the old value in place, not merely log a warning after
        // changing it.
        Assert.Equal(4, probe.Number.Value);
        Assert.Empty(probe.Items);
        Assert.Contains(Warnings, w => w.Contains("SyncVar.Value") && w.Contains("сервер не активен"));
        probe.NetworkObject.IsClientInitialized = false;
    }

    [Fact]
    public void Server_methods_of_a_behaviour_warn_once_without_a_server()
    {
        SceneManager.LoadNow(TestWorld.World, SceneLoadMode.Single);
        var probe = TestWorld.Find("WorldProbe")!;
        // Both calls return false but only one warning may be logged, so a method called every
        // frame does not fill the log.
        Assert.False(probe.ServerSetNumber(3));
        Assert.False(probe.ServerSetNumber(4));
        Assert.Single(Warnings, w => w.Contains("Probe.ServerSetNumber: сервер не активен"));
        StartHost();
        Manager.Scenes.LoadGlobalScene(TestWorld.World);
        Frames(2);
        // Looked up again because the global load brings in the scene anew, and the earlier
        // reference belongs to the copy loaded before it.
        probe = TestWorld.Find("WorldProbe")!;
        Assert.True(probe.ServerSetNumber(3));
        Assert.Equal(3, probe.Number.Value);
    }
}
