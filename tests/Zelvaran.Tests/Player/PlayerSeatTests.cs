/*
 * Checks how PlayerSeat takes an avatar out of play while it sits and gives it back when it
 * stands. The constructor assembles the avatar by hand and counts the seat's two events in _exits
 * and _contextChanges. The local player enters through SitLocal for a car or SitPoseLocal for a
 * bench and leaves through StandLocal. On an observer's machine SetRemoteVehicleSeat and
 * ApplyRemoteSeated do that work instead. AssertLocked holds the state shared by the local cases,
 * and the Car and Bench helpers build the seats.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Input;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class PlayerSeatTests : GameTest
{
    private readonly GameObject _avatar;
    private readonly PlayerSeat _seat;
    private readonly PlayerMovement _movement;
    private readonly PlayerCamera _camera;
    private readonly RagdollController _ragdoll;
    private readonly Rigidbody _body;
    private readonly CapsuleCollider _capsule;
    private readonly GameObject _crosshair;
    private readonly Probe _interaction;
    private readonly PlayerNetworkSync _sync;
    private int _exits;
    private int _contextChanges;

    public PlayerSeatTests()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        // The batch stays open until the constructor returns, so every reference set below,
        // including those passed to Configure, is in place before it closes.
        using var batch = AwakeBatch.Begin();
        _avatar = new GameObject("Avatar");
        // Ten metres from the origin keeps the avatar clear of the cars and benches, including a
        // car's trigger of radius 4, until a test seats it.
        _avatar.Transform.Position = new Vector3(-10f, 0.9f, 0f);
        _body = _avatar.AddComponent<Rigidbody>();
        _body.Constraints = RigidbodyConstraints.FreezeRotation;
        _capsule = _avatar.AddComponent<CapsuleCollider>();
        _capsule.Radius = 0.35f;
        _capsule.Height = 1.8f;
        var input = _avatar.AddComponent<PlayerInputReader>();
        input.Actions = PlayerInputActions.Create();
        _movement = _avatar.AddComponent<PlayerMovement>();
        _movement.Config = new PlayerMovementConfig();
        _movement.Input = input;
        _camera = _avatar.AddComponent<PlayerCamera>();
        var animator = PlayerTemplate.AddModel(_avatar, bodyParts: false);
        _ragdoll = PlayerTemplate.AddRagdoll(_avatar, animator);
        _ragdoll.Movement = _movement;
        _sync = _avatar.AddComponent<PlayerNetworkSync>();
        _interaction = _avatar.AddComponent<Probe>();
        var hud = new GameObject("Hud");
        hud.Transform.SetParent(_avatar.Transform, false);
        // The crosshair is not handed to Configure. The seat has to find it by this name, two
        // levels below the avatar, so the name and the hierarchy both matter.
        _crosshair = new GameObject(PlayerSeat.CrosshairName);
        _crosshair.Transform.SetParent(hud.Transform, false);

        _seat = _avatar.AddComponent<PlayerSeat>();
        // The array names the components to switch off while seated. AssertLocked reads the
        // probe's Enabled flag to see that this happened.
        _seat.Configure(input, _movement, _sync, new Component[] { _interaction });
        _seat.ExitRequested += () => _exits++;
        _seat.ContextChanged += () => _contextChanges++;
        InputSystem.AddVirtualKeyboard();
    }

    private static void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// Queues the key going down and up together, then runs two frames, so the key is released
    /// again before the next press.
    /// </summary>
    private static void Press(Key key)
    {
        InputSystem.QueueKeyboardState(new KeyboardState(key));
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames(2);
    }

    /// <summary>A car: a kinematic body with a solid shell, a trigger around it and a seat turned by a yaw.</summary>
    private static (GameObject Car, Transform Seat, Collider Shell, Collider Trigger) Car(Vector3 at, float seatYaw = 0f)
    {
        var car = new GameObject("Car");
        car.Transform.Position = at;
        // Kinematic, so the car stays where a test puts it and does not fall or get pushed away.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var shellObject = new GameObject("Shell");
        shellObject.Transform.SetParent(car.Transform, false);
        // Raised by half its height, the shell spans y = 0 to 1.5, x = -1 to 1 and z = -2 to 2
        // around the car.
        shellObject.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var shell = shellObject.AddComponent<BoxCollider>();
        shell.Size = new Vector3(2f, 1.5f, 4f);
        // The trigger sits on the car itself and the shell on a child. The seat must ignore the
        // solid shell but leave the trigger working.
        var trigger = car.AddComponent<SphereCollider>();
        trigger.Radius = 4f;
        trigger.IsTrigger = true;
        var seat = new GameObject("Seat");
        seat.Transform.SetParent(car.Transform, false);
        // This point lies inside the shell, so a seated capsule would collide with the car if the
        // pair were not ignored.
        seat.Transform.LocalPosition = new Vector3(0.5f, 0.4f, 0f);
        seat.Transform.LocalRotation = MathEx.FromEuler(0f, seatYaw, 0f);
        var anchor = new GameObject(PlayerSeat.CameraAnchorName);
        anchor.Transform.SetParent(seat.Transform, false);
        return (car, seat.Transform, shell, trigger);
    }

    /// <summary>
    /// A bare point with a direction, without a body or collider, so sitting here brings no vehicle
    /// seat with it.
    /// </summary>
    private static Transform Bench(Vector3 at, float yaw)
    {
        var spot = new GameObject("SitPoint");
        spot.Transform.Position = at;
        spot.Transform.Rotation = MathEx.FromEuler(0f, yaw, 0f);
        return spot.Transform;
    }

    /// <summary>
    /// Seated means movement, capsule, listed components and crosshair are off and the body is
    /// kinematic. Standing means the exact reverse, so one flag covers both directions.
    /// </summary>
    private void AssertLocked(bool locked)
    {
        Assert.Equal(!locked, _movement.Enabled);
        Assert.Equal(!locked, _capsule.Enabled);
        Assert.Equal(!locked, _interaction.Enabled);
        Assert.Equal(locked, _body.IsKinematic);
        Assert.Equal(!locked, _crosshair.ActiveSelf);
    }

    [Fact]
    public void A_car_seat_locks_the_avatar_to_the_seat_and_it_rides_along()
    {
        var (car, seat, shell, trigger) = Car(new Vector3(0f, 0f, 0f), seatYaw: 90f);
        // Knocked down first, to show that sitting also ends a knockdown.
        _ragdoll.Knockdown(Vector3.Zero);
        Assert.True(_ragdoll.IsDown);
        // Setup and the knockdown may already have raised the event, so counting starts afresh
        // here.
        _contextChanges = 0;

        _seat.SitLocal(seat);

        Assert.True(_seat.IsSeated);
        Assert.True(_seat.UsesPose);
        Assert.Same(seat, _seat.VehicleSeat);
        AssertLocked(true);
        Assert.False(_ragdoll.IsDown);
        Assert.True(_contextChanges >= 1);
        Assert.True(Physics.GetIgnoreCollision(shell, _capsule));
        Assert.False(Physics.GetIgnoreCollision(trigger, _capsule));
        // 0.3 m forward of a seat facing +X.
        AssertNear(seat.Position + new Vector3(PlayerSeat.PoseForwardShift, 0f, 0f), _avatar.Transform.Position);

        // Moves the car only. The seat is now at x = 5.5, so one frame later the avatar must be at
        // x = 5.8, which shows that the seat is followed and not just copied once.
        car.Transform.Position = new Vector3(5f, 0f, 7f);
        Frames();
        AssertNear(seat.Position + new Vector3(PlayerSeat.PoseForwardShift, 0f, 0f), _avatar.Transform.Position);
    }

    [Fact]
    public void A_second_car_seat_replaces_the_first_without_standing_up()
    {
        var (_, first, _, _) = Car(Vector3.Zero);
        var (_, second, secondShell, _) = Car(new Vector3(20f, 0f, 0f));
        _seat.SitLocal(first);
        _seat.SetVehicleContext(true, true);

        _seat.SitLocal(second);
        // A null seat is no way to stand up: the avatar stays in the second car and keeps the
        // vehicle context set before the change.
        _seat.SitLocal(null);

        Assert.Same(second, _seat.VehicleSeat);
        Assert.True(_seat.InVehicle);
        AssertLocked(true);
        Assert.True(Physics.GetIgnoreCollision(secondShell, _capsule));
        AssertNear(second.Position + second.Forward * PlayerSeat.PoseForwardShift, _avatar.Transform.Position);
    }

    [Fact]
    public void Standing_up_beside_the_car_keeps_its_collisions_off_until_the_boxes_part()
    {
        var (_, seat, shell, _) = Car(Vector3.Zero);
        _seat.SitLocal(seat);
        _seat.SetVehicleContext(true, true);
        Frames();

        // The capsule's radius is 0.35, so at x = 1.3 it reaches in to 0.95 and still overlaps the
        // shell, which ends at x = 1. Restoring the collision now would make physics push the two
        // apart.
        _seat.StandLocal(new Vector3(1.3f, 0f, 0f));

        Assert.False(_seat.IsSeated);
        Assert.False(_seat.InVehicle);
        Assert.False(_seat.IsVehicleDriver);
        AssertLocked(false);
        Assert.Equal(Vector3.Zero, _body.Velocity);
        Assert.Equal(1.3f, _avatar.Transform.Position.X, 3);
        Frames(10);
        Assert.True(Physics.GetIgnoreCollision(shell, _capsule));
        Assert.Single(_seat.IgnoredVehicleColliders);

        // At x = 4 the capsule's near side is at 3.65, well clear of the shell, so the pair may
        // collide again and leaves the list.
        _body.Teleport(new Vector3(4f, 0.95f, 0f), Quaternion.Identity);
        Frames(2);
        Assert.False(Physics.GetIgnoreCollision(shell, _capsule));
        Assert.Empty(_seat.IgnoredVehicleColliders);
    }

    [Fact]
    public void A_car_that_is_gone_is_forgotten_without_harm()
    {
        var (car, seat, _, _) = Car(Vector3.Zero);
        _seat.SitLocal(seat);
        // Destroyed while the avatar still sits in it, so the seat and the ignored shell are both
        // gone when StandLocal runs. The avatar must still be unlocked and the list emptied.
        car.Destroy();
        Frames(2);
        _seat.StandLocal(new Vector3(1.3f, 0f, 0f));
        Frames(2);
        Assert.Empty(_seat.IgnoredVehicleColliders);
        AssertLocked(false);
    }

    [Fact]
    public void On_a_bench_the_jump_key_asks_to_get_up_but_in_a_car_it_brakes()
    {
        // While standing, neither key asks for an exit.
        Press(Key.Space);
        Press(Key.E);
        Assert.Equal(0, _exits);

        _seat.SitPoseLocal(Bench(new Vector3(3f, 0.5f, 3f), 180f));
        // The key only raises ExitRequested; it does not end the sitting. That is why E can ask a
        // second time below, and why the test has to call StandLocal itself.
        Press(Key.Space);
        Assert.Equal(1, _exits);
        Press(Key.E);
        Assert.Equal(2, _exits);
        _seat.StandLocal(new Vector3(3f, 0f, 5f));

        var (_, seat, _, _) = Car(Vector3.Zero);
        _seat.SitLocal(seat);
        // Both keys are kept down instead of tapped, since the brake and the drive input are read
        // as held states. Space must not add to the exit count here.
        InputSystem.QueueKeyboardState(new KeyboardState(Key.Space, Key.W));
        Frames(2);
        Assert.True(_seat.BrakeHeld);
        Assert.Equal(1f, _seat.DriveInput.Y, 3);
        Assert.Equal(2, _exits);
        InputSystem.QueueKeyboardState(KeyboardState.Empty);
        Frames();
        Press(Key.E);
        Assert.Equal(3, _exits);
    }

    [Fact]
    public void A_bench_turns_the_view_to_the_seat_and_standing_puts_the_avatar_on_its_feet_at_the_exit()
    {
        var bench = Bench(new Vector3(3f, 0.5f, 3f), 180f);
        // Starts with a look that differs from the seat in both yaw and pitch, so that the turn
        // shows.
        _camera.SetLook(20f, 30f);

        _seat.SitPoseLocal(bench);

        Assert.Equal(180f, _camera.Yaw, 3);
        Assert.Equal(0f, _camera.Pitch);
        Assert.True(_seat.IsSeated);
        Assert.Null(_seat.VehicleSeat);
        AssertLocked(true);
        AssertNear(new Vector3(3f, 0.5f, 3f - PlayerSeat.PoseForwardShift), _avatar.Transform.Position);

        // The exit is a point on the ground. Its X and Z are taken as given, but the root has to
        // be raised from it.
        _seat.StandLocal(new Vector3(3f, 0f, 5f));

        AssertLocked(false);
        Assert.False(_seat.IsSeated);
        // The root goes back to no rotation at all, although the seat faced 180 degrees.
        Assert.Equal(Quaternion.Identity, _avatar.Transform.Rotation);
        var stood = _avatar.Transform.Position;
        Assert.Equal(3f, stood.X, 3);
        Assert.Equal(5f, stood.Z, 3);
        // Root at about ride height above the floor, not at the exit point in the ground.
        Assert.InRange(stood.Y, 0.85f, 1f);
        // Once up, the jump key must no longer count as a request to leave.
        Press(Key.Space);
        Assert.Equal(0, _exits);
    }

    [Fact]
    public void Standing_up_without_a_local_seat_does_nothing_also_when_shown_in_a_remote_car()
    {
        var start = _avatar.Transform.Position;
        _seat.StandLocal(new Vector3(9f, 0f, 9f));
        Assert.Equal(start, _avatar.Transform.Position);

        var (_, seat, _, _) = Car(new Vector3(5f, 0f, 5f));
        // Being shown in a car by remote state counts as seated, but it is not a seat the local
        // player took. StandLocal must therefore leave position, seated state and context events
        // untouched.
        _seat.SetRemoteVehicleSeat(seat);
        var shown = _avatar.Transform.Position;
        _contextChanges = 0;
        _seat.StandLocal(new Vector3(9f, 0f, 9f));
        Assert.Equal(shown, _avatar.Transform.Position);
        Assert.True(_seat.IsSeated);
        Assert.Equal(0, _contextChanges);
    }

    [Fact]
    public void An_observer_shows_a_seated_player_without_collisions_until_he_stands_and_no_car_seat_is_shown()
    {
        // The body is already kinematic here before the avatar is shown seated, unlike in the
        // local cases.
        _body.IsKinematic = true;
        var (_, seat, shell, _) = Car(new Vector3(5f, 0f, 5f));
        _ragdoll.SetRemote(true);
        _ragdoll.RemoteKnockdown(new Vector3(5f, 0.3f, 5f), Quaternion.Identity);
        Assert.True(_ragdoll.IsDown);

        // Two sources can keep the capsule off: this mark from the snapshot and the car's seat set
        // below. Collisions come back only when both are cleared, in whichever order the updates
        // arrive.
        _seat.ApplyRemoteSeated(true);
        Assert.False(_capsule.Enabled);
        _seat.SetRemoteVehicleSeat(seat);
        Assert.True(_seat.IsSeated);
        Assert.False(_seat.UsesPose);
        Assert.Same(seat, _seat.VehicleSeat);
        Assert.False(_ragdoll.IsDown);
        Assert.True(Physics.GetIgnoreCollision(shell, _capsule));
        AssertNear(seat.Position + seat.Forward * PlayerSeat.PoseForwardShift, _avatar.Transform.Position);

        // The snapshot says he stands, but the car still shows him in its seat.
        _seat.ApplyRemoteSeated(false);
        Assert.False(_capsule.Enabled);
        _seat.SetRemoteVehicleSeat(null);
        Assert.True(_capsule.Enabled);
        Assert.False(_seat.IsSeated);

        // On a bench: only the snapshot tells.
        _seat.ApplyRemoteSeated(true);
        Assert.False(_capsule.Enabled);
        _seat.ApplyRemoteSeated(false);
        Assert.True(_capsule.Enabled);
    }

    [Fact]
    public void The_server_side_seated_mark_reaches_the_movement_check()
    {
        // The mark travels through the PlayerNetworkSync given to Configure.
        _seat.ServerSetSeated(true);
        Assert.True(_sync.ServerSeated);
        _seat.ServerSetSeated(false);
        Assert.False(_sync.ServerSeated);
    }

    [Fact]
    public void A_seat_without_camera_ragdoll_crosshair_or_references_still_seats_and_stands()
    {
        var go = new GameObject("Bare");
        go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        // Configure is never called, so the seat has no input, movement or sync to work with and
        // the calls below must cope without them.
        var bare = go.AddComponent<PlayerSeat>();
        var bench = Bench(new Vector3(1f, 0.5f, 1f), 0f);

        bare.SitPoseLocal(bench);
        bare.SetChaseCamera(bench, true);
        bare.ServerSetSeated(true);
        Assert.True(bare.IsSeated);
        Assert.Equal(Vector2.Zero, bare.DriveInput);
        Assert.False(bare.BrakeHeld);
        bare.StandLocal(new Vector3(1f, 0f, 3f));
        Assert.False(bare.IsSeated);
        // The root lands exactly on the exit point, with no raise to standing height as the full
        // avatar gets.
        Assert.Equal(new Vector3(1f, 0f, 3f), go.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Does nothing by itself; only its Enabled flag matters.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
