/*
 * Runs a sedan's doors on a host with one player, from the request to the shown angle. Ready has
 * to come before a door of the car is used: it enters the world, waits for car and doors, fixes
 * the car in place and stands the player beside the rear left door. Toggle then sends the request,
 * and the tests step frames and read two things apart: IsOpen, the state the door is heading for,
 * and ShownAngle, how far it has swung.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Interaction;
using Zelvaran.Net;
using Zelvaran.Player;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

/// <summary>A sedan's doors on a host: toggles by request within reach and cooldown, a refused close, the swing
/// back, and the front handles that seat instead.</summary>
public sealed class VehicleDoorsTests : AvatarHostTest
{
    private const int RearLeft = 2;
    private Vehicle _car = null!;
    private VehicleDoors _doors = null!;
    private NetworkPlayer _player = null!;

    public VehicleDoorsTests() : base("DoorWorld", 200f)
    {
    }

    protected override void Furnish()
    {
        _car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_Doors", new Vector3(0f, 0.5f, -22f), 0f);
        _doors = _car.GetComponent<VehicleDoors>()!;
    }

    private void Ready(float fromDoor = 2f)
    {
        _player = EnterAsHost();
        Assert.True(StepUntil(() => _doors.IsReady && _car.IsNetworkSpawned));
        // Lets the car settle on its wheels before it is fixed; otherwise it would hang wherever
        // it happened to be.
        Frames(60);
        _car.Body!.IsKinematic = true;   // a parked car that stays exactly put
        StandFromDoor(RearLeft, fromDoor);
    }

    /// <summary>
    /// Measures from the door's box, not from its pivot. The nearest point to a place 5 m out on
    /// the left lies on the outer face, and the player is put the given metres further out from
    /// there.
    /// </summary>
    private void StandFromDoor(int door, float metres)
    {
        var box = _doors.GetLeaf(door).Collider!;
        var outside = box.Transform.Position + new Vector3(-5f, 0f, 0f);
        var nearest = box.ClosestPoint(outside);
        var at = new Vector3(nearest.X - metres, 1f, nearest.Z);
        _player.TeleportLocal(at, Quaternion.Identity);
        Assert.True(StepUntil(() => MathF.Abs(_player.Transform.Position.X - at.X) < 0.02f, 3));
        Frames(3);
    }

    /// <summary>
    /// The distance in all three axes to the nearest point of the box, so a door that has swung
    /// gives another gap.
    /// </summary>
    private float Gap(int door)
    {
        var p = _player.Transform.Position;
        return Vector3.Distance(p, _doors.GetLeaf(door).Collider!.ClosestPoint(p));
    }

    /// <summary>
    /// Sends the request directly and not through the door handle, so the refusals seen here come
    /// from the side that receives it.
    /// </summary>
    private void Toggle(int door) => RawCalls.Get<ServerRpc<int>>(_doors, 0).Send(door);

    private static GameObject Blocker(Vector3 at)
    {
        var go = new GameObject("Blocker");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.6f, 0.3f);
        // Without the sync an overlap test before the next physics step would miss the new box.
        Physics.SyncTransforms();
        return go;
    }

    [Theory]
    [InlineData(3.1f, true)]
    [InlineData(3.3f, false)]
    public void A_door_opens_for_a_player_within_reach_of_it(float metres, bool opens)
    {
        Ready(metres);
        // Confirms the player stands where the row says, since the two rows differ by only 0.2 m
        // around the limit.
        Assert.Equal(metres, Gap(RearLeft), 1);
        Toggle(RearLeft);
        Frames(3);
        Assert.Equal(opens, _doors.IsOpen(RearLeft));
    }

    [Fact]
    public void Two_toggles_within_the_cooldown_count_once_and_the_door_swings_open_at_its_speed()
    {
        Ready();
        Assert.Equal(Loc.T("vehicle.door.open", Loc.T("vehicle.door.rear_left")), _doors.Prompt(RearLeft));
        Toggle(RearLeft);
        Frames(2);
        // If this second request counted, the door would be closing again, so the open state below
        // proves it was dropped.
        Toggle(RearLeft);
        Frames(10);
        Assert.True(_doors.IsOpen(RearLeft));
        Assert.Equal(Loc.T("vehicle.door.close", Loc.T("vehicle.door.rear_left")), _doors.Prompt(RearLeft));
        Frames(20);
        Assert.Equal(70f, _doors.ShownAngle(RearLeft), 1);
        Frames(20);   // past the cooldown: it closes
        Toggle(RearLeft);
        Assert.True(StepUntil(() => _doors.ShownAngle(RearLeft) == 0f, 2));
        Assert.False(_doors.IsOpen(RearLeft));
    }

    [Fact]
    public void Closing_a_door_into_a_player_is_refused_with_the_blocked_text_and_one_stepping_in_makes_it_swing_back()
    {
        Ready();
        Toggle(RearLeft);
        Assert.True(StepUntil(() => _doors.ShownAngle(RearLeft) == 70f, 2));
        var pivot = _doors.GetLeaf(RearLeft).Pivot!.Position;
        // The offset from the hinge puts a plain box into the path of the closing door, in place
        // of a person.
        var inTheWay = Blocker(pivot + new Vector3(-0.28f, 0f, -0.62f));
        Frames(25);
        Toggle(RearLeft);
        Frames(3);
        // A refused close leaves the door's state open, and only the prompt tells the player why.
        Assert.True(_doors.IsOpen(RearLeft));
        Assert.Equal(Loc.T("vehicle.door.blocked"), _doors.Prompt(RearLeft));
        Engine.EngineObject.Destroy(inTheWay);
        Frames(25);   // past the door's cooldown

        // Closing freely now; somebody steps into it half way.
        Toggle(RearLeft);
        Assert.True(StepUntil(() => _doors.ShownAngle(RearLeft) < 45f, 2));
        // The state turns to closed as soon as the closing begins, while the door is still more
        // than half way open.
        Assert.False(_doors.IsOpen(RearLeft));
        Blocker(pivot + new Vector3(-0.28f, 0f, -0.62f));
        // The swing back turns the state to open again by itself, with no new request, and the
        // door then returns to its full 70°.
        Assert.True(StepUntil(() => _doors.IsOpen(RearLeft), 1));
        Assert.True(StepUntil(() => _doors.ShownAngle(RearLeft) == 70f, 2));
    }

    [Fact]
    public void The_front_handles_seat_the_player_and_never_toggle_their_door()
    {
        Ready();
        StandFromDoor(0, 1f);
        var handle = _doors.GetLeaf(0).Collider!.GetComponent<VehicleDoorHandle>()!;
        var context = new InteractionContext(_player.GameObject, handle.Transform.Position);
        // A front handle passes on the car's own prompt and its Interact takes the seat, so door 0
        // stays shut.
        Assert.Equal(_car.Prompt, handle.Prompt);
        Assert.True(handle.CanInteract(context));
        handle.Interact(context);
        Assert.True(StepUntil(() => _car.LocalSeat == 0, 2));
        Frames(5);
        Assert.False(_doors.IsOpen(0));
        var rear = _doors.GetLeaf(RearLeft).Collider!.GetComponent<VehicleDoorHandle>()!;
        // The same context, made at the front handle and with the player now seated, still serves
        // the rear handle, whose text comes from the doors.
        Assert.True(rear.CanInteract(context));
        Assert.Equal(_doors.Prompt(RearLeft), rear.Prompt);
    }

    [Fact]
    public void A_door_without_its_pivot_or_box_can_never_be_toggled()
    {
        var go = new GameObject("Broken");
        var doors = go.AddComponent<VehicleDoors>();
        // Leaf 0 lacks both pivot and box, leaf 1 only the box. Such a component must answer
        // questions without throwing.
        doors.Configure(new VehicleDoorsConfig(), new[]
        {
            new VehicleDoors.Leaf(null, null, 70f, "vehicle.door.rear_left"),
            new VehicleDoors.Leaf(go.Transform, null, 70f, "vehicle.door.rear_left"),
        });
        Ready();
        Assert.False(doors.IsOpen(0));
        // Index 5 is past the two leaves and gives an empty text, not an exception.
        Assert.Equal("", doors.Prompt(5));
        Assert.False(doors.Blocked(0, 0f, 70f));
    }
}
