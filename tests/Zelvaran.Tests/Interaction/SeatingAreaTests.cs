/*
 * Checks how a host grants, refuses and takes back the seats of a networked bench. The constructor
 * registers a scene holding a floor, the bench and a player spawner; Enter starts the host, loads
 * that scene and returns the avatar once the bench is spawned and empty. Tests then ask for seats,
 * either through a seat's interaction or through RequestSit, and step frames until the answer
 * shows in the bench's occupancy and the avatar's PlayerSeat. The bench field is filled only when
 * the scene is built, so Enter must come before any use of it.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Networking;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Networking;

namespace Zelvaran.Tests.Interaction;

/// <summary>A four-seat bench on a host: the host's avatar spawns at (0, 1, −30) and the bench's seats stand in a
/// row along +X at the distance the test asks for.</summary>
public class SeatingAreaTests : HostTest
{
    private const string World = "BenchWorld";
    private static readonly Vector3 Spawn = new(0f, 0.9f, -30f);
    /// <summary>
    /// Read when the scene is built, so a test that wants another distance must set it before
    /// calling Enter.
    /// </summary>
    private float _benchDistance = 2f;
    private SeatingArea? _bench;

    public SeatingAreaTests()
    {
        NetworkPrefabs.EnsureRegistered(Manager);
        ServiceLocator.Register(new PlayerSession());
        PlayerProfileStore.PathOverride = Path.Combine(DataDir, "profiles.json");
        InputSystem.AddVirtualKeyboard();
        // The callback runs when the scene is loaded, not here, which is why the bench does not
        // exist yet after the constructor.
        SceneRegistry.Register(World, _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            Marker(0);
            _bench = Bench(Spawn + new Vector3(_benchDistance, 0f, 0f));
            new GameObject("Spawner").AddComponent<NetworkPlayerSpawner>().PlayerTemplate = NetworkPrefabs.Player;
        });
    }

    /// <summary>Seats 0.6 m apart from the first one at the point; each stands up 1 m south of its seat.</summary>
    private static SeatingArea Bench(Vector3 firstSeat)
    {
        var go = new GameObject("Bench");
        go.Transform.Position = firstSeat;
        go.AddComponent<NetworkObject>();
        var area = go.AddComponent<SeatingArea>();
        // Seats are made in reverse, 3 down to 0, so the tests that index Spots by seat number
        // also prove that CollectSpots orders them by number and not by creation.
        for (int i = 3; i >= 0; i--)
        {
            var spotObject = new GameObject("Seat" + i);
            spotObject.Transform.SetParent(go.Transform, false);
            spotObject.Transform.LocalPosition = new Vector3(0.6f * i, 0f, 0f);
            var exit = new GameObject("Exit");
            exit.Transform.SetParent(spotObject.Transform, false);
            exit.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            spotObject.AddComponent<SeatSpot>().Configure(area, i, spotObject.Transform, exit.Transform);
        }
        // Must follow the loop, since the seats have to exist and carry their numbers before they
        // are collected.
        area.CollectSpots();
        return area;
    }

    private NetworkPlayer Enter()
    {
        StartHost();
        LoadGlobal(World);
        Frames(2);
        // An occupant of -1 means the seat is free. Waiting for the spawn, the four seats and a
        // free first seat keeps a test from sending its request too early.
        Assert.True(StepUntil(() => _bench!.IsNetworkSpawned && _bench.SeatCount == 4 && _bench.OccupantOf(0) == -1));
        return LocalConnection.FirstObject!.GetComponent<NetworkPlayer>()!;
    }

    private int Me => Manager.Client.ClientId;

    /// <summary>
    /// Rounds up to whole 0.02 s frames and adds one, so at least the asked time passes.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / 0.02f) + 1);

    [Fact]
    public void A_granted_seat_is_listed_and_seats_the_avatar_in_its_pose_and_the_interact_key_stands_it_up()
    {
        var player = Enter();
        var seat = player.GetComponent<PlayerSeat>()!;
        Assert.True(_bench!.Spots[1].CanInteract(new InteractionContext(player.GameObject, Vector3.Zero)));
        _bench.Spots[1].Interact(new InteractionContext(player.GameObject, Vector3.Zero));
        // The grant is not expected within the Interact call itself; frames are stepped until the
        // bench reports the seat as the local one.
        Assert.True(StepUntil(() => _bench.LocalSeat == 1));
        Assert.Equal(Me, _bench.OccupantOf(1));
        Assert.True(_bench.IsSeated(Me));
        Assert.True(seat.IsSeated);
        Assert.True(_bench.HasLocalOccupant);
        Assert.True(player.GetComponent<PlayerNetworkSync>()!.ServerSeated);
        // Seated, the bench offers nothing more: neither another seat here nor one anywhere else.
        Assert.False(_bench.CanSit(2, player.GameObject));

        InputSystem.QueueKeyboardState(new KeyboardState(Key.E));
        // The empty state releases the key, so the two queued states make one tap of E.
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Assert.True(StepUntil(() => _bench.OccupantOf(1) == -1 && !seat.IsSeated));
        Assert.Equal(-1, _bench.LocalSeat);
        Assert.False(player.GetComponent<PlayerNetworkSync>()!.ServerSeated);
        var exit = _bench.Spots[1].ExitPoint!.Position;
        // Only X and Z are compared, because the exit point's height need not match that of the
        // standing avatar's origin.
        Assert.True(Vector2.Distance(new Vector2(exit.X, exit.Z),
            new Vector2(player.Transform.Position.X, player.Transform.Position.Z)) < 0.05f);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_seat_outside_the_bench_is_ignored(int seat)
    {
        Enter();
        _bench!.RequestSit(seat);
        // A refusal gives nothing to wait for, so a fixed time passes before checking that nothing
        // changed.
        Seconds(0.3f);
        Assert.False(_bench.IsSeated(Me));
        Assert.Equal(-1, _bench.LocalSeat);
        Assert.Equal(-1, _bench.OccupantOf(seat));
    }

    [Fact]
    public void A_seated_player_asking_for_a_second_seat_keeps_his_first()
    {
        Enter();
        _bench!.RequestSit(0);
        Assert.True(StepUntil(() => _bench.LocalSeat == 0));
        _bench.RequestSit(2);
        Seconds(0.3f);
        Assert.Equal(Me, _bench.OccupantOf(0));
        // The refused request must neither take seat 2 nor free seat 0.
        Assert.Equal(-1, _bench.OccupantOf(2));
    }

    [Theory]
    [InlineData(3.4f, true)]
    [InlineData(3.6f, false)]
    public void A_seat_is_granted_only_within_reach_of_its_sit_point(float distance, bool granted)
    {
        _benchDistance = distance;
        Enter();
        _bench!.RequestSit(0);
        Seconds(0.4f);
        Assert.Equal(granted, _bench.OccupantOf(0) == Me);
    }

    [Fact]
    public void A_seated_player_carried_beyond_the_leash_loses_his_seat_within_a_second_and_stands_up_at_its_exit()
    {
        var player = Enter();
        var seat = player.GetComponent<PlayerSeat>()!;
        _bench!.RequestSit(0);
        Assert.True(StepUntil(() => seat.IsSeated));
        // Something moves the avatar away while the seat no longer holds it in place.
        seat.Enabled = false;
        // The avatar goes 3 m north of the sit point while the exit lies 1 m south of it, so the
        // final position check passes only if the avatar is really brought back about 4 m.
        player.Transform.Position = _bench.Spots[0].SitPoint!.Position + new Vector3(0f, 0f, 3f);
        Seconds(1.1f);
        Assert.Equal(-1, _bench.OccupantOf(0));
        Assert.False(seat.IsSeated);
        var exit = _bench.Spots[0].ExitPoint!.Position;
        Assert.True(Vector2.Distance(new Vector2(exit.X, exit.Z),
            new Vector2(player.Transform.Position.X, player.Transform.Position.Z)) < 0.05f);
    }

    [Fact]
    public void The_seat_prompt_offers_nothing_without_an_avatar_or_to_an_avatar_seated_elsewhere()
    {
        var player = Enter();
        var spot = _bench!.Spots[2];
        Assert.False(spot.CanInteract(new InteractionContext(null, Vector3.Zero)));
        Assert.Equal(Loc.T(SeatSpot.PromptKey), spot.Prompt);
        var car = new GameObject("CarSeat");
        car.Transform.Position = player.Transform.Position;
        // SitLocal seats the avatar on an object that has nothing to do with the bench, so seat 2
        // is refused although nobody sits on it.
        player.GetComponent<PlayerSeat>()!.SitLocal(car.Transform);
        Assert.False(spot.CanInteract(new InteractionContext(player.GameObject, Vector3.Zero)));
    }
}
