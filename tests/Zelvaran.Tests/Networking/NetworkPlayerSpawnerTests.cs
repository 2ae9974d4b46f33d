/*
 * Tests how a spawner in a scene gives each arriving client one player object at a marker. The
 * constructor registers a bare test avatar as the player template, and each test registers its own
 * scene of markers and spawner before starting the host. More arrivals are made by Rejoin, which
 * sends the host's single client out and in again under a new id. PlayerOf then looks the player
 * up through the server's connection.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Net;
using Zelvaran.Networking;

namespace Zelvaran.Tests.Networking;

public class NetworkPlayerSpawnerTests : HostTest
{
    private const int Template = 7;

    public NetworkPlayerSpawnerTests()
    {
        Manager.Prefabs.Register(Template, () =>
        {
            var go = new GameObject("TestPlayer");
            go.AddComponent<NetworkObject>();
            go.AddComponent<TestAvatar>();
            return go;
        });
    }

    /// <summary>
    /// The builder runs when the scene loads, so spawner and markers belong to the same scene. With
    /// no indices the scene has a spawner and no markers.
    /// </summary>
    private static void SpawnerScene(string name, int template, params int[] indices) =>
        SceneRegistry.Register(name, _ =>
        {
            foreach (int i in indices) Marker(i);
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = template;
        });

    private NetworkPlayerSpawner Spawner => GameObject.FindFirst<NetworkPlayerSpawner>()!;

    /// <summary>
    /// Null covers two cases: the client is not connected, or it is connected but owns nothing.
    /// </summary>
    private NetworkObject? PlayerOf(int clientId) =>
        Manager.Server.TryGetConnection(clientId, out var c) ? c.FirstObject : null;

    /// <summary>The host's client leaves and joins again under the next client id.</summary>
    private int Rejoin()
    {
        Manager.Client.StopConnection();
        // The server needs a frame to notice the departure before the client dials again; the two
        // frames after the connection let the spawner act.
        Frames();
        ConnectLocalClient();
        Frames(2);
        return Manager.Client.ClientId;
    }

    [Fact]
    public void Arrivals_take_the_markers_in_index_order_and_wrap_around_over_the_server_run()
    {
        // The markers are created in the order 2, 0, 1, so taking them by creation order would
        // fail the test.
        SpawnerScene("SpawnWorld", Template, 2, 0, 1);
        StartHost();
        LoadGlobal("SpawnWorld");

        var first = PlayerOf(0);
        Assert.NotNull(first);
        // Marker 0 stands at x = 10 × 0, so the X of a player tells which marker it got.
        Assert.Equal(new Vector3(0f, 1f, -30f), first!.Transform.Position);
        Assert.Equal(0, first.OwnerId);
        Assert.True(first.IsClientInitialized);
        Assert.Equal("SpawnWorld", first.GameObject.Scene.Name);
        Assert.True(WasLogged("[Net] Сервер: игрок клиента #0 появился в SpawnWorld (точка 0).", LogKind.Log));

        // Departures do not give markers back: the count runs over the whole server run.
        var seen = new List<float>();
        for (int k = 0; k < 3; k++)
        {
            int id = Rejoin();
            // Ids rise by one per connection, so id - 1 is the client that has just left.
            Assert.False(Spawner.Players.ContainsKey(id - 1));
            seen.Add(PlayerOf(id)!.Transform.Position.X);
        }
        // With three markers, arrivals two, three and four use counts 1, 2 and 3. The last wraps
        // round to marker 0, giving x = 10, 20, 0.
        Assert.Equal(new[] { 10f, 20f, 0f }, seen);
        Assert.Equal(4, Spawner.SpawnCounter);
        // The players of clients that left must be gone from the server, leaving only the current
        // one.
        Assert.Single(Manager.Server.Spawned.Values, o => o.PrefabId == Template);
    }

    [Fact]
    public void A_stopped_server_forgets_its_players_and_starts_again_at_the_lowest_marker()
    {
        SpawnerScene("SpawnWorld", Template, 0, 1);
        StartHost();
        LoadGlobal("SpawnWorld");
        // Moves the count to 2, past both markers' first use, so the reset after the stop can be
        // seen.
        Rejoin();
        Assert.Equal(2, Spawner.SpawnCounter);

        Manager.Server.StopConnection();
        Assert.Equal(0, Spawner.SpawnCounter);
        Assert.Empty(Spawner.Players);

        StartHost();
        LoadGlobal("SpawnWorld");
        // Client ids start again with the server too, so the first client of the new run is 0.
        Assert.Equal(0f, PlayerOf(0)!.Transform.Position.X);
        Assert.Equal(1, Spawner.SpawnCounter);
    }

    [Fact]
    public void A_client_entering_a_second_scene_keeps_its_one_player()
    {
        SpawnerScene("SpawnWorld", Template, 0, 1);
        MarkedScene("SpawnRoom", 0, 1, 2);
        StartHost();
        LoadGlobal("SpawnWorld");
        var player = PlayerOf(0);

        // This scene is loaded for the one connection and has markers of its own, which must not
        // lead to a second player.
        Assert.True(Manager.Scenes.LoadConnectionScene(new[] { LocalConnection }, "SpawnRoom"));
        Frames(3);

        Assert.True(LocalConnection.HasScene("SpawnRoom"));
        Assert.Same(player, Assert.Single(LocalConnection.Objects));
        Assert.Equal(1, Spawner.SpawnCounter);
    }

    [Fact]
    public void A_scene_without_markers_spawns_nothing_even_with_markers_loaded_elsewhere()
    {
        SpawnerScene("BareWorld", Template);
        MarkedScene("MarkedElsewhere", 0, 1);
        StartHost();
        LoadGlobal("BareWorld");
        // The other scene has markers but is loaded on the server only. The rejoin below makes a
        // fresh arrival while they exist, so a search across all scenes would wrongly find them.
        Assert.True(Manager.Scenes.LoadServerScene("MarkedElsewhere"));
        Frames(2);
        int id = Rejoin();

        Assert.True(LocalConnection.HasScene("BareWorld"));
        Assert.Null(PlayerOf(id));
        Assert.Equal(0, Spawner.SpawnCounter);
        Assert.DoesNotContain(Logged, l => l.Text.Contains("появился", StringComparison.Ordinal));
    }

    /// <summary>
    /// One row has no template set, the other an id that was not registered with the manager.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_spawner_without_a_registered_template_logs_its_error_and_spawns_nothing(int template)
    {
        SpawnerScene("SpawnWorld", template, 0);
        StartHost();
        LoadGlobal("SpawnWorld");

        Assert.True(WasLogged("[Net] NetworkPlayerSpawner не настроен: нужны NetworkManager и префаб игрока.", LogKind.Error));
        Assert.Null(PlayerOf(0));
    }

    [Fact]
    public void The_avatar_of_a_client_is_the_avatar_on_its_first_owned_object()
    {
        SpawnerScene("SpawnWorld", Template, 0);
        StartHost();
        LoadGlobal("SpawnWorld");

        Assert.True(PlayerAvatars.TryFind(0, out var avatar));
        Assert.Same(PlayerOf(0)!.GetComponent<TestAvatar>(), avatar);
        Assert.False(PlayerAvatars.TryFind(5, out var none));
        Assert.Null(none);

        // An owned object that is no avatar hides nothing behind it: the first object decides.
        var player = PlayerOf(0)!;
        // Removes only the avatar component: the object stays the client's first one, and the
        // lookup must fail on it instead of searching further.
        player.GetComponent<TestAvatar>()!.Destroy();
        Frames();
        Assert.False(PlayerAvatars.TryFind(0, out _));
        Manager.Server.StopConnection();
        Assert.False(PlayerAvatars.TryFind(0, out _));
    }

    /// <summary>
    /// The least an avatar needs to be found: its client id is the owner of its network object, and
    /// the spectating and teleport calls do nothing.
    /// </summary>
    private sealed class TestAvatar : NetworkBehaviour, IPlayerAvatar
    {
        public int ClientId => OwnerId;
        public Vector3 Position => Transform.Position;
        public int Falls => 0;
        public bool IsCrouching => false;
        public bool IsSpectating => false;
        public void ServerSetSpectating(bool spectating) { }
        public void ServerTeleport(Vector3 position, Quaternion rotation) { }
    }
}
