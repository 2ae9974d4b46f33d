/*
 * Runs the phone mechanic in a hosted world, where the tests make calls and read the outcome from
 * the status key, the cooldown and the spawned personal cars. Ready has to come first: it enters
 * the host and waits until the mechanic is the registered service. StandAt then places the caller,
 * and Call sends a request and waits for its answer. The search tests skip the network and ask
 * TryFindDelivery and OutdoorGround directly, over the pad and house that Furnish lays out.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Scenes;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

/// <summary>The phone mechanic on a host: the status of a call, its refusals, the personal car he brings and moves,
/// and the spot search over the town's kinds of ground.</summary>
public sealed class VehicleMechanicTests : AvatarHostTest
{
    private VehicleMechanic _mechanic = null!;
    /// <summary>
    /// The one-second cooldown keeps the waits short, and is the upper bound the first test checks
    /// after a delivery.
    /// </summary>
    private static readonly MechanicConfig Quick = new() { CarTemplate = NetworkPrefabs.PersonalCar, Cooldown = 1f };

    public VehicleMechanicTests() : base("MechanicWorld", 400f)
    {
    }

    protected override void Furnish()
    {
        var ground = new GameObject("Ground");
        var pad = new GameObject("Pad");
        pad.Transform.SetParent(ground.Transform, false);
        // The box is 1 m high and centred at -0.45, so its top lies at 0.05. The delivery height
        // of 0.2 expected by the search test is 0.15 above that.
        pad.Transform.Position = new Vector3(0f, -0.45f, 0f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
        // A house standing on the ground: its floor is never a spot.
        var buildings = new GameObject("Buildings");
        buildings.Transform.SetParent(ground.Transform, false);
        var house = new GameObject("House");
        house.Transform.SetParent(buildings.Transform, false);
        // Centred at 0.5 and 1 m high, the house has its roof at 1; it covers 90 to 110 in both X
        // and Z.
        house.Transform.Position = new Vector3(100f, 0.5f, 100f);
        house.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        // A town car far from every call of these tests.
        VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_Town", new Vector3(-80f, 0.5f, 80f), 0f);
        var go = new GameObject("VehicleMechanic");
        go.AddComponent<NetworkObject>();
        _mechanic = go.AddComponent<VehicleMechanic>();
        _mechanic.Configure(Quick);
    }

    private NetworkPlayer Ready()
    {
        var player = EnterAsHost();
        Assert.True(StepUntil(() => ServiceLocator.TryGet<IMechanicService>(out var m) && ReferenceEquals(m, _mechanic)));
        Frames(30);
        return player;
    }

    /// <summary>
    /// Compares the flat distance alone, so a caller placed high in the air passes although his
    /// height may be changing.
    /// </summary>
    private void StandAt(NetworkPlayer player, Vector3 at)
    {
        player.TeleportLocal(at, Quaternion.Identity);
        Assert.True(StepUntil(() => Vector3.Distance(player.Transform.Position with { Y = 0f }, at with { Y = 0f }) < 0.1f, 3));
        Frames(5);
    }

    /// <summary>
    /// Returns the status once nothing is pending. A request held back by the client's own cooldown
    /// never becomes pending, so the status returned would then be the one from the call before.
    /// </summary>
    private string Call()
    {
        _mechanic.RequestCar();
        Assert.True(StepUntil(() => !_mechanic.IsPending, 3));
        return _mechanic.StatusKey;
    }

    private int Me => Manager.Client.ClientId;

    /// <summary>
    /// Searches the scene again at each read, so a test sees the cars as they are now. Instances
    /// that are not spawned do not count.
    /// </summary>
    private static PersonalVehicle[] PersonalCars => GameObject.FindAll<PersonalVehicle>().Where(p => p.IsSpawned).ToArray();

    [Fact]
    public void A_call_brings_one_car_ahead_then_cools_down_and_a_later_call_moves_the_same_car_past_its_own_body()
    {
        var player = Ready();
        StandAt(player, new Vector3(0f, 1f, -30f));
        Assert.Equal(VehicleMechanic.Ready, _mechanic.StatusKey);
        Assert.Equal(VehicleMechanic.Delivered, Call());
        Assert.True(_mechanic.CooldownRemaining is > 0.5f and <= 1f);
        var car = Assert.Single(PersonalCars);
        Assert.Equal(Me, car.SummonerId);
        // The car is tied to its caller by SummonerId, not by network ownership, which stays empty
        // while nobody drives.
        Assert.False(car.GetComponent<NetworkObject>()!.HasOwner);
        var ahead = car.Transform.Position - player.Transform.Position;
        // The caller was teleported with the identity rotation and faces +Z, so "ahead" shows up
        // in Z and hardly at all in X.
        Assert.True(ahead.Z > 7f && MathF.Abs(ahead.X) < 0.5f, "put at " + ahead);
        int objectId = car.GetComponent<NetworkObject>()!.ObjectId;

        // The client keeps its own cooldown: nothing is sent.
        _mechanic.RequestCar();
        Assert.False(_mechanic.IsPending);
        Assert.Equal(VehicleMechanic.Delivered, _mechanic.StatusKey);
        // The server answers the seconds left to a call that gets through.
        RawCalls.Get<ServerRpc>(_mechanic, 0).Send();
        Assert.True(StepUntil(() => _mechanic.StatusKey == VehicleMechanic.Cooldown, 2));

        Assert.True(StepUntil(() => _mechanic.CooldownRemaining <= 0f, 3));
        Frames(55);
        // Standing by his car's side, facing it: the first column ahead is on the car itself, which does not count.
        StandAt(player, car.Transform.Position + new Vector3(-2.5f, 1f, -8f));
        Assert.Equal(VehicleMechanic.Delivered, Call());
        Assert.Single(PersonalCars);
        // The same object id proves that the car was moved, not replaced by a new one.
        Assert.Equal(objectId, PersonalCars[0].GetComponent<NetworkObject>()!.ObjectId);
        // The caller stands 2.5 m to the side of the car's old place, so a car that had not moved
        // would miss the 1.5 m tolerance.
        Assert.True(Vector3.Distance(PersonalCars[0].Transform.Position, player.Transform.Position + new Vector3(0f, 0f, 8f)) < 1.5f,
            "moved to " + PersonalCars[0].Transform.Position);
    }

    [Fact]
    public void A_refused_call_answers_retry_within_a_second_and_seated_or_occupied_callers_are_refused()
    {
        var player = Ready();
        // Too high to deliver anywhere.
        StandAt(player, new Vector3(0f, 25f, -30f));
        // At 25 m the caller is above the 20 m limit of the search. The refusal starts no
        // cooldown, yet a second call straight after it is answered with Retry.
        Assert.Equal(VehicleMechanic.NoSpace, Call());
        Assert.Equal(0f, _mechanic.CooldownRemaining);
        Assert.Equal(VehicleMechanic.Retry, Call());
        // At a step of 0.02 s, 55 frames are 1.1 s, enough to outlast the one-second retry window.
        Frames(55);
        StandAt(player, new Vector3(0f, 1f, -30f));
        Assert.Equal(VehicleMechanic.Delivered, Call());
        var car = PersonalCars[0].GetComponent<Vehicle>()!;
        Assert.True(StepUntil(() => _mechanic.CooldownRemaining <= 0f, 3));
        Frames(55);
        StandAt(player, car.Seats[1].Position + new Vector3(1.6f, 0.5f, 0f));
        Assert.True(StepUntil(() =>
        {
            if (car.LocalSeat == Vehicle.NoOne) car.Interact(new InteractionContext(player.GameObject, car.Transform.Position));
            Frames(5);
            return car.LocalSeat != Vehicle.NoOne;
        }));
        // The caller sits in his own personal car here, which gives Occupied; a seat in a town car
        // gives OnFoot instead.
        Assert.Equal(VehicleMechanic.Occupied, Call());
    }

    [Fact]
    public void A_caller_seated_in_a_town_car_is_told_to_call_on_foot_and_gets_no_car()
    {
        var player = Ready();
        var car = GameObject.Find("Car_Town")!.GetComponent<Vehicle>()!;
        Assert.True(StepUntil(() => car.IsNetworkSpawned));
        StandAt(player, car.Seats[1].Position + new Vector3(1.6f, 0.5f, 0f));
        Assert.True(StepUntil(() =>
        {
            if (car.LocalSeat == Vehicle.NoOne) car.Interact(new InteractionContext(player.GameObject, car.Transform.Position));
            Frames(5);
            return car.LocalSeat != Vehicle.NoOne;
        }));
        Assert.Equal(VehicleMechanic.OnFoot, Call());
        Assert.Empty(PersonalCars);
        Assert.Equal(0f, _mechanic.CooldownRemaining);
    }

    [Fact]
    public void A_call_left_without_an_answer_gives_up_after_ten_seconds_and_a_late_answer_still_counts()
    {
        Ready();
        // Without a config the call gets no answer, so the client's own time limit has to end the
        // wait.
        _mechanic.Configure(null!);
        _mechanic.RequestCar();
        Assert.Equal(VehicleMechanic.Calling, _mechanic.StatusKey);
        // At a step of 0.02 s this is 9.8 s, just short of the ten-second limit, so the call must
        // still be pending.
        Frames(490);
        Assert.True(_mechanic.IsPending);
        Assert.True(StepUntil(() => !_mechanic.IsPending, 2));
        Assert.Equal(VehicleMechanic.Unavailable, _mechanic.StatusKey);
        // Plays the late answer by hand with five seconds of cooldown. Some of that may run off
        // before the check, hence the range from 4 to 5.
        RawCalls.Get<TargetRpc<string, float>>(_mechanic, 1).Send(LocalConnection, VehicleMechanic.Delivered, 5f);
        Assert.True(StepUntil(() => _mechanic.StatusKey == VehicleMechanic.Delivered, 2));
        Assert.InRange(_mechanic.CooldownRemaining, 4f, 5f);
    }

    /// <summary>
    /// 20.5 and -10.5 lie half a metre outside the allowed heights. NaN needs its own rows because
    /// a comparison with it is false, so a plain range check can let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 20.5f, false)]
    [InlineData(0f, -10.5f, false)]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(0f, float.NaN, false)]
    [InlineData(0f, float.PositiveInfinity, false)]
    public void The_search_wants_a_finite_caller_between_minus_ten_and_twenty_metres(float x, float y, bool found)
    {
        Ready();
        var at = new Vector3(x, y, -30f);
        Assert.Equal(found, _mechanic.TryFindDelivery(at, Vector3.UnitZ, out var position, out var rotation));
        // A count of 0 shows that a bad caller position is turned away before any spot is tried. A
        // good one gets the spot 8 m ahead, from Z -30 to -22.
        if (!found) Assert.Equal(0, _mechanic.LastSearchTried);
        else Assert.Equal(new Vector3(0f, 0.2f, -22f), position, new VectorNear(0.05f));
        Assert.False(_mechanic.TryFindDelivery(new Vector3(0f, 0f, float.NaN), Vector3.UnitZ, out _, out _));
        Assert.Equal(0, _mechanic.LastSearchTried);
        // The rotation comes from the row's own search and must be a number even when that search
        // found nothing.
        Assert.False(float.IsNaN(rotation.W));
    }

    [Fact]
    public void Ground_under_buildings_is_never_chosen_even_below_a_parent_named_ground()
    {
        Ready();
        var house = GameObject.Find("House")!.GetComponent<BoxCollider>();
        var pad = GameObject.Find("Pad")!.GetComponent<BoxCollider>();
        // House and pad both have Ground above them; the Buildings parent in between is what rules
        // the house out.
        Assert.False(VehicleMechanic.OutdoorGround(house));
        Assert.True(VehicleMechanic.OutdoorGround(pad));
        Assert.False(VehicleMechanic.OutdoorGround(GameObject.Find("Floor")!.GetComponent<BoxCollider>()));
        // On the house's roof: every column of the first rings lands on it or beside it at another height.
        Assert.True(_mechanic.TryFindDelivery(new Vector3(100f, 1f, 100f), Vector3.UnitZ, out var position, out _));
        // The house reaches 10 m from its centre, so an offset above 10 on either axis puts the
        // car's centre off it.
        Assert.True(MathF.Abs(position.X - 100f) > 10f || MathF.Abs(position.Z - 100f) > 10f, "put on the house at " + position);
    }

    /// <summary>
    /// Lets Assert.Equal accept positions within a tolerance. The constant hash keeps the rule that
    /// equal values share a hash, which a hash of the coordinates would break for two vectors that
    /// are merely close.
    /// </summary>
    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
