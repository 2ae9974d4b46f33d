/*
 * Runs the hub map against a live host. Start registers a hub scene, a map with the town's roads
 * and the network prefabs, starts the host, waits for the activity runner and spawns an avatar for
 * the local connection before it adds the HubMap component. Both tests call Start before they
 * touch _runner, _map or Player, which hold nothing usable until then. StandAt moves the avatar
 * and refreshes the map at once, so a test can read the map's world data, route and open state
 * straight after a move.
 */
using System.Numerics;
using Zelvaran.Activities;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;
using Zelvaran.UI;

namespace Zelvaran.Tests.UI;

/// <summary>The hub map on a host whose own avatar stands on the town's road grid in a small "WorldNew" that holds
/// the timed test activity.</summary>
public sealed class HubMapHostTests : HostTest
{
    private ActivityRunner _runner = null!;
    private HubMap _map = null!;

    private void Start()
    {
        Loc.Folder = Path.Combine(PackagedContent.EffectiveRoot, Loc.FolderName);
        Loc.Reload();
        SceneRegistry.Register(SceneNames.WorldNew, _ =>
        {
            Marker(0);
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 high and centred at y = -0.5, so its top lies at y = 0; it reaches 300
            // units from the origin each way on x and z.
            ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
            WorldNewActivities.BuildTimed(null, new ActivityConfig(displayName: "@activity.test_timed.name",
                minPlayers: 1, maxPlayers: 3, countdownTime: 0.2f, maxDuration: 60f, resultsTime: 0.4f));
        });
        var data = new HubMapData();
        data.Define(new Zelvaran.Engine.Rendering.Texture2D(4, 4), Zelvaran.World.Town.HubMapBuilder.Bounds, 4f, 200, 180,
            Zelvaran.World.Town.HubMapBuilder.Roads(), Zelvaran.World.Town.HubMapBuilder.Places);
        Resources.Register(HubMapData.ResourcePath, data);
        NetworkPrefabs.EnsureRegistered(Manager);
        StartHost();
        LoadGlobal(SceneNames.WorldNew);
        // Find may give null until the scene has loaded. The property pattern is false for null,
        // so the wait simply goes on until both the server and the client side of the runner are
        // ready.
        Assert.True(StepUntil(() =>
        {
            _runner = GameObject.Find(WorldNewActivities.TimedObjectName)?.GetComponent<ActivityRunner>()!;
            return _runner is { IsServerInitialized: true, IsClientInitialized: true };
        }));
        var avatar = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(0f, 1f, -30f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(avatar, LocalConnection));
        // Player below reads the avatar through this service, so nothing may use that property
        // before the wait succeeds.
        Assert.True(StepUntil(() => ServiceLocator.TryGet<PlayerInputReader>(out _)));
        _map = new GameObject("Menus").AddComponent<HubMap>();
        Frames(2);
    }

    private NetworkPlayer Player
    {
        get
        {
            ServiceLocator.TryGet<PlayerInputReader>(out var reader);
            return reader!.GetComponent<NetworkPlayer>()!;
        }
    }

    public override void Dispose()
    {
        if (EngineObject.IsAlive(Manager))
        {
            Manager.Client.StopConnection();
            Manager.Server.StopConnection(true);
        }
        base.Dispose();
    }

    /// <summary>
    /// Map points are (x, z) in the world, so point.Y becomes the world's Z and the height stays 1.
    /// The explicit refresh spares the tests from depending on when the map next updates by itself.
    /// </summary>
    private void StandAt(Vector2 point)
    {
        Player.TeleportLocal(new Vector3(point.X, 1f, point.Y), Quaternion.Identity);
        Frames(1);
        _map.RefreshWorld();
    }

    private const int CarPrefab = 9040;

    [Fact]
    public void The_refresh_marks_other_players_on_the_map_not_watching_and_only_the_car_this_player_called()
    {
        // The car's prefab id has to be known before the two Instantiate calls below. The factory
        // builds a new object on each call, so the two cars share no components.
        Manager.Prefabs.Register(CarPrefab, () =>
        {
            var go = new GameObject("PersonalCar");
            go.AddComponent<Zelvaran.Net.NetworkObject>();
            go.AddComponent<Zelvaran.Vehicles.PersonalVehicle>();
            return go;
        });
        Start();
        var other = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(20f, 1f, -30f), Quaternion.Identity)!;
        var away = Manager.Prefabs.Instantiate(NetworkPrefabs.Player, new Vector3(500f, 1f, 0f), Quaternion.Identity)!;
        Assert.True(Manager.Server.Spawn(other) && Manager.Server.Spawn(away));
        int me = Player.ClientId;
        var mine = Manager.Prefabs.Instantiate(CarPrefab, new Vector3(-46f, 0.5f, -36f), Quaternion.Identity)!;
        mine.GetComponent<Zelvaran.Vehicles.PersonalVehicle>()!.Initialize(me);
        var theirs = Manager.Prefabs.Instantiate(CarPrefab, new Vector3(60f, 0.5f, 60f), Quaternion.Identity)!;
        // An owner id other than the local one: this car is spawned like the first, yet World.Car
        // must still hold the position of the player's own.
        theirs.GetComponent<Zelvaran.Vehicles.PersonalVehicle>()!.Initialize(me + 1);
        Assert.True(Manager.Server.Spawn(mine) && Manager.Server.Spawn(theirs));
        Frames(5);
        StandAt(new Vector2(0f, -30f));
        // Three avatars exist, but one point is expected: the local player is left out, and so is
        // the one at x = 500. Rounding to whole metres lets small shifts of the body pass.
        Assert.Equal(new[] { new Vector2(20f, -30f) }, _map.World.Friends.Select(f => new Vector2(MathF.Round(f.X), MathF.Round(f.Y))));
        Assert.Equal(new Vector2(-46f, -36f), _map.World.Car);
        // The camera looks north at start: the arrow points up.
        Assert.InRange(_map.World.Heading, -1f, 1f);

        // Set on the server side, so the test refreshes and looks again until the change shows,
        // instead of expecting it in the same frame.
        other.GetComponent<NetworkPlayer>()!.ServerSetSpectating(true);
        Assert.True(StepUntil(() =>
        {
            _map.RefreshWorld();
            return _map.World.Friends.Count == 0;
        }));
    }

    [Fact]
    public void Walking_11_m_keeps_the_route_past_12_m_it_is_searched_again_and_signing_up_closes_the_map()
    {
        Start();
        StandAt(new Vector2(0f, -30f));
        Assert.Equal(new Vector2(0f, -30f), _map.World.Position);
        _map.Open();
        Assert.True(_map.IsOpen);
        _map.SetDestination(new Vector2(-110f, 118f));
        var first = _map.Route;
        Assert.NotEmpty(first);
        Assert.Equal(new Vector2(0f, -30f), _map.RouteOrigin);

        // From the origin (0, -30) to (0, -19) is 11 m, so the very same list must remain;
        // Assert.Same would fail even on an equal copy. At (0, -17.9) the distance is 12.1 m,
        // which gives a new list and moves RouteOrigin to the new position.
        StandAt(new Vector2(0f, -19f));
        Assert.Same(first, _map.Route);
        StandAt(new Vector2(0f, -17.9f));
        Assert.NotSame(first, _map.Route);
        Assert.Equal(new Vector2(0f, -17.9f), _map.RouteOrigin);
        Assert.Equal(_map.Ui!.Status.Text, Loc.T("map.distance",
            HubMapStatus.Metres(HubMapStatus.RouteLength(_map.World.Position, _map.Route, new Vector2(-110f, 118f)))));

        _runner.RequestJoin();
        Assert.True(StepUntil(() => _runner.IsLocalParticipant));
        Assert.True(StepUntil(() => !_map.IsOpen));
        // Being a participant also blocks opening, not just closes an open map. Once the player
        // has left, Open works again.
        _map.Open();
        Assert.False(_map.IsOpen);
        _runner.RequestLeave();
        Assert.True(StepUntil(() => !_runner.IsLocalParticipant));
        Frames(3);
        _map.Open();
        Assert.True(_map.IsOpen);
    }
}
