/*
 * Exercises a sedan's seats in a hosted world: reach, choice of seat, sleeping, driving, getting
 * out, and raw calls with bad values or in a flood. A test begins with Enter, puts the player
 * beside a door with Stand, interacts through Use and then steps the engine until the seat or the
 * ownership has changed. Seat 0 is on the car's -X side and makes its player the owner of the car,
 * while seat 1 is on the +X side and leaves it without one. The car is built at yaw 0, so plain
 * world offsets reach its doors until it has been driven.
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

/// <summary>A sedan on a host: getting in and out by request, the hand-over of the car to its driver, the leash,
/// and what the server makes of hostile calls.</summary>
public sealed class VehicleSeatTests : AvatarHostTest
{
    private static readonly Vector3 CarAt = new(0f, 0.5f, -22f);
    private Vehicle _car = null!;

    public VehicleSeatTests() : base("CarWorld", 400f)
    {
    }

    protected override void Furnish() => _car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_Test", CarAt, 0f);

    private NetworkPlayer Enter()
    {
        var player = EnterAsHost();
        // Reading the last seat as empty shows that the seat list itself is filled in, beyond its
        // count.
        Assert.True(StepUntil(() => _car.IsNetworkSpawned && _car.SeatCount == 5 && _car.OccupantOf(4) == Vehicle.NoOne));
        Frames(60);
        return player;
    }

    /// <summary>
    /// Waits for the flat position alone, as the height may change after the teleport. The 0.05 m
    /// tolerance has to stay small, because the two rows of the reach test lie just 0.2 m apart.
    /// </summary>
    private void Stand(NetworkPlayer player, Vector3 at)
    {
        player.TeleportLocal(at, Quaternion.Identity);
        Assert.True(StepUntil(() => Vector3.Distance(Flat(player.Transform.Position), Flat(at)) < 0.05f, 3));
        Frames(2);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Calls Interact straight on the car without asking CanInteract first, so a test can also send
    /// a request that the prompt would not offer.
    /// </summary>
    private void Use(NetworkPlayer player) => _car.Interact(new InteractionContext(player.GameObject, _car.Transform.Position));

    /// <summary>
    /// The raw exit request lets a test choose the pose and velocity that reach the server, instead
    /// of those the client would report.
    /// </summary>
    private ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3> ExitCall =>
        RawCalls.Get<ServerRpc<Vector3, CompressedQuaternion, Vector3, Vector3>>(_car, 2);

    private int Me => Manager.Client.ClientId;

    [Theory]
    [InlineData(6.2f, true)]
    [InlineData(6.4f, false)]
    public void A_player_may_get_in_from_within_reach_of_the_car_only(float distance, bool seated)
    {
        var player = Enter();
        // The with expression binds tighter than the plus, so Y = 1 is set on the offset: the
        // player starts one metre above the car's position, not at height 1.
        Stand(player, _car.Transform.Position + new Vector3(-distance, 0f, 0f) with { Y = 1f });
        Use(player);
        // A refusal changes nothing that could be waited for, so both rows run a fixed number of
        // frames and then compare.
        Frames(10);
        Assert.Equal(seated, _car.OccupantOf(0) == Me);
    }

    [Fact]
    public void The_nearest_free_seat_is_taken_and_only_the_driver_owns_the_car()
    {
        var player = Enter();
        var seat = player.GetComponent<PlayerSeat>()!;
        // Beside the front passenger's door.
        Stand(player, _car.Seats[1].Position + new Vector3(1.6f, 0f, 0f) with { Y = 1f });
        Assert.Equal(Loc.T("vehicle.ride", _car.DisplayName), _car.Prompt);
        Use(player);
        Assert.True(StepUntil(() => _car.LocalSeat == 1, 2));
        Assert.False(_car.GetComponent<NetworkObject>()!.HasOwner);
        Assert.True(seat.IsSeated && seat.InVehicle && !seat.IsVehicleDriver);
        // A second use while seated must neither move the player to another seat nor put him out.
        Use(player);
        Frames(5);
        Assert.Equal(1, _car.LocalSeat);
        Assert.False(_car.CanInteract(new InteractionContext(player.GameObject, _car.Transform.Position)));

        _car.RequestExitForTests();
        Assert.True(StepUntil(() => _car.LocalSeat == Vehicle.NoOne && !seat.IsSeated, 2));
        // He gets out on the passenger's side, at +X, clear of the car's centre.
        Assert.True(player.Transform.Position.X > _car.Transform.Position.X + 1f, "stood up at " + player.Transform.Position);

        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Assert.Equal(Loc.T("vehicle.drive", _car.DisplayName), _car.Prompt);
        Use(player);
        Assert.True(StepUntil(() => _car.LocalSeat == 0 && _car.IsOwner, 2));
        Assert.True(seat.IsVehicleDriver);
        Assert.True(WasLogged($"[Vehicle] Car_Test: #{Me} сел на место 0.", LogKind.Log));
    }

    [Fact]
    public void A_parked_car_sleeps_where_it_stands_until_a_passenger_or_driver_sits_and_sleeps_again_once_left()
    {
        var player = Enter();
        // Both must hold: the car's own simulation is resting and its physics body is asleep.
        Assert.True(StepUntil(() => _car.Simulation!.Resting && _car.Body!.IsSleeping, 20), "never fell asleep");
        var slept = _car.Transform.Position;
        Stand(player, _car.Seats[1].Position + new Vector3(1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.LocalSeat == 1, 2));
        Assert.True(StepUntil(() => !_car.Simulation!.Resting && !_car.Body!.IsSleeping, 10), "a passenger's seat did not wake it");
        _car.RequestExitForTests();
        Assert.True(StepUntil(() => _car.LocalSeat == Vehicle.NoOne, 2));

        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.IsOwner && !_car.Simulation!.Resting && !_car.Body!.IsSleeping, 10), "the driver's seat did not wake it");
        // Waking must not shift the car: it is compared with the place where it slept before
        // either person got in.
        Assert.True(Vector3.Distance(slept, _car.Transform.Position) < 0.05f, "it moved before it was driven");
        _car.DriveOverrideForTests = new Vector2(0f, 1f);
        Frames(50);
        Assert.True(Vector3.Distance(slept, _car.Transform.Position) > 3f, "it did not drive off");
        _car.DriveOverrideForTests = null;
        _car.RequestExitForTests();
        Assert.True(StepUntil(() => _car.LocalSeat == Vehicle.NoOne && !_car.IsOwner, 2));
        Assert.True(StepUntil(() => _car.Simulation!.Resting && _car.Body!.IsSleeping, 20), "left parked, it never fell asleep again");
    }

    [Fact]
    public void The_drivers_keys_drive_the_car_and_space_holds_it()
    {
        Zelvaran.Engine.Input.InputSystem.AddVirtualKeyboard();
        var player = Enter();
        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.IsOwner, 2));
        var seat = player.GetComponent<PlayerSeat>()!;
        for (int i = 0; i < 100; i++)
        {
            // The state is queued again before each step, which keeps W and D held for 100 steps
            // of 0.02 s, or two seconds.
            Zelvaran.Engine.Input.InputSystem.QueueKeyboardState(new Zelvaran.Engine.Input.KeyboardState(Zelvaran.Engine.Input.Key.W, Zelvaran.Engine.Input.Key.D));
            EngineLoop.Step(0.02f);
        }
        // Two keys at once, scaled to length 1, would give about 0.707 on each axis, so 0.7 passes
        // with or without that scaling.
        Assert.True(seat.DriveInput.X > 0.7f && seat.DriveInput.Y > 0.7f, "keys read " + seat.DriveInput);
        Assert.True(_car.ForwardSpeed > 5f, "only " + _car.ForwardSpeed);
        Assert.True(_car.SteerAngle > 5f, "steer " + _car.SteerAngle);
        for (int i = 0; i < 150; i++)
        {
            // This state names Space alone, so W and D are released at the same moment.
            Zelvaran.Engine.Input.InputSystem.QueueKeyboardState(new Zelvaran.Engine.Input.KeyboardState(Zelvaran.Engine.Input.Key.Space));
            EngineLoop.Step(0.02f);
        }
        Assert.True(seat.BrakeHeld);
        Assert.True(MathF.Abs(_car.ForwardSpeed) < 0.1f, "still at " + _car.ForwardSpeed);
    }

    [Fact]
    public void The_maps_arrow_turns_with_the_car_its_player_sits_in_not_with_his_camera()
    {
        var player = Enter();
        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.IsOwner, 2));
        _car.DriveOverrideForTests = new Vector2(1f, 0.6f);
        Frames(60);
        // Turns the camera well away from the car, so that a heading taken from the camera could
        // not pass for the car's.
        player.GetComponent<PlayerCamera>()!.SetLook(250f, 0f);
        Frames(1);
        var map = new Zelvaran.UI.HubMapWorld();
        Assert.True(map.Refresh(new Zelvaran.UI.HubMapData()));
        // With X first and Z second the angle is 0 towards +Z and grows towards +X.
        float carYaw = MathF.Atan2(_car.Transform.Forward.X, _car.Transform.Forward.Z) * MathEx.Rad2Deg;
        // Guards the comparison below: if the car had not turned, a heading stuck at 0 would pass
        // as well.
        Assert.True(MathF.Abs(carYaw) > 10f, "the car did not turn");
        Assert.Equal(carYaw, map.Heading, 1);
    }

    [Fact]
    public void A_driver_who_gets_out_at_speed_hands_the_car_back_rolling()
    {
        var player = Enter();
        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.IsOwner, 2));
        _car.DriveOverrideForTests = new Vector2(0f, 1f);
        Assert.True(StepUntil(() => _car.ForwardSpeed > 8f, 5));
        _car.DriveOverrideForTests = null;
        _car.RequestExitForTests();
        Assert.True(StepUntil(() => !_car.GetComponent<NetworkObject>()!.HasOwner, 2));
        // Entered above 8 m/s, the exit must leave most of the speed in the body once the car has
        // no owner, though it may already be slowing.
        Assert.True(_car.ForwardSpeed > 5f, "stopped dead at " + _car.ForwardSpeed);
        // Empty, it stands on its parking brake.
        Assert.True(StepUntil(() => _car.Body!.Velocity.Length() < 0.05f, 4));
        Assert.True(WasLogged($"[Vehicle] Car_Test: #{Me} вышел с места 0.", LogKind.Log));
    }

    /// <summary>
    /// Each row holds a label for the failure message, an offset added to the car's real position,
    /// and the velocity to report.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> HostileExits => new()
    {
        { "not a number", new Vector3(float.NaN, 0f, 0f), Vector3.Zero },
        { "a kilometre off", new Vector3(1000f, 0.5f, 0f), Vector3.Zero },
        { "a rocket", Vector3.Zero, new Vector3(0f, 0f, 900f) },
    };

    [Theory]
    [MemberData(nameof(HostileExits))]
    public void A_hostile_exit_frees_the_seat_but_never_puts_the_car_anywhere_at_any_speed(string what, Vector3 offset,
        Vector3 velocity)
    {
        var player = Enter();
        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.IsOwner, 2), what);
        var before = _car.Transform.Position;
        ExitCall.Send(before + offset, CompressedQuaternion.Compress(Quaternion.Identity), velocity, Vector3.Zero);
        Assert.True(StepUntil(() => _car.OccupantOf(0) == Vehicle.NoOne && !_car.GetComponent<NetworkObject>()!.HasOwner, 2));
        Frames(1);
        Assert.True(MathEx.IsFinite(_car.Transform.Position));
        // The bound works out at 28.5 m, far less than the kilometre claimed in the second row.
        Assert.True(Vector3.Distance(before, _car.Transform.Position) <= 2f * 26f * 0.5f + 2.5f, "at " + _car.Transform.Position);
        // The third row claims 900 m/s, so the reported velocity cannot have been taken over as it
        // came.
        Assert.True(_car.Body!.Velocity.Length() <= 52.5f, "at " + _car.Body.Velocity.Length());
        // Just the NaN row has to leave this warning; the other two are checked by the bounds
        // above.
        if (float.IsNaN(offset.X))
            Assert.Contains(Logged, l => l.Kind == LogKind.Warning && l.Text.Contains("негодной позой", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flood_of_seat_requests_passes_a_burst_of_four_and_logs_once()
    {
        var player = Enter();
        Stand(player, _car.Seats[1].Position + new Vector3(1.6f, 0f, 0f) with { Y = 1f });
        var enter = RawCalls.Get<ServerRpc>(_car, 1);
        for (int i = 0; i < 20; i++)
        {
            enter.Send();
            ExitCall.Send(_car.Transform.Position, CompressedQuaternion.Compress(Quaternion.Identity), Vector3.Zero, Vector3.Zero);
        }
        Frames(3);
        // The loop sends 40 calls, enter and exit in turn. The first four to pass are enter, exit,
        // enter, exit, which seats the player twice; the rest are dropped and share a single
        // warning.
        Assert.Equal(2, Logged.Count(l => l.Text.StartsWith($"[Vehicle] Car_Test: #{Me} сел", StringComparison.Ordinal)));
        Assert.Single(Logged, l => l.Text.Contains("слишком часто", StringComparison.Ordinal));
    }

    [Fact]
    public void A_driver_teleported_ten_metres_away_loses_the_seat_at_the_fourth_check()
    {
        var player = Enter();
        Stand(player, _car.Seats[0].Position + new Vector3(-1.6f, 0f, 0f) with { Y = 1f });
        Use(player);
        Assert.True(StepUntil(() => _car.IsOwner, 2));
        Frames(10);
        // The server moves the player without any exit request, so the seat must be freed by the
        // car's own check of the distance.
        player.ServerTeleport(_car.Transform.Position + new Vector3(-10f, 0.5f, 0f), Quaternion.Identity);
        int frames = 0;
        // The cap of 200 steps, or 4 s, ends the loop even if the seat is never freed; the range
        // below then fails.
        while (_car.OccupantOf(0) != Vehicle.NoOne && frames < 200)
        {
            EngineLoop.Step(0.02f);
            frames++;
        }
        // This allows 70 to 130 steps. Losing the seat at once would fail too, since a driver has
        // to stay away for several checks in a row.
        Assert.InRange(frames * 0.02f, 1.4f, 2.6f);
        Assert.False(_car.GetComponent<NetworkObject>()!.HasOwner);
    }
}
