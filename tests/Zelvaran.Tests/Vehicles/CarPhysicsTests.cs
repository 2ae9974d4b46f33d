/*
 * Drives a car built by VehicleBuilder through engine steps of 0.02 s and checks how its springs,
 * throttle, brakes, steering, self-righting and sleep behave. The constructor lays the ground,
 * then a test places a car with Car, changes its drive input, load, velocity or pose, and advances
 * time with Seconds or StepFor. Time passes in those steps alone, so a change of input shows after
 * further steps and not at once. Expected values are worked out from weight, spring stiffness and
 * deceleration beside the assertions.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

/// <summary>A car on the engine's own physics, stepped headless on flat ground, with nobody on the network.</summary>
public sealed class CarPhysicsTests : GameTest
{
    private readonly ITestOutputHelper _output;

    public CarPhysicsTests(ITestOutputHelper output)
    {
        _output = output;
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred half a metre down, so its top face lies at y = 0, which
        // the height checks rely on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
    }

    /// <summary>
    /// Yaw is in degrees: 0 faces +Z and 90 faces +X. Callers that want a standing car pass y =
    /// 0.5, a little above its resting height of 0.3 to 0.4, so it first drops onto its springs and
    /// needs time to settle.
    /// </summary>
    private static Vehicle Car(Vector3 at, float yaw = 0f) => VehicleBuilder.Create(VehicleBuilder.Priora, "Car", at, yaw);

    private static void Seconds(float seconds)
    {
        // Rounded, not truncated: 0.02 has no exact binary form, and a quotient that came out just
        // under a whole number would otherwise lose a step. Four seconds are 200 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) EngineLoop.Step(0.02f);
    }

    [Fact]
    public void It_settles_on_its_springs_and_300_kg_of_load_sinks_it()
    {
        var car = Car(new Vector3(0f, 0.5f, 0f));
        Seconds(4f);
        Assert.True(car.Body!.Velocity.Length() < 0.02f, "still moving: " + car.Body.Velocity);
        // At rest each spring carries a quarter of the weight, so its compression is mass × g / 4
        // / stiffness. This holds once the car has stopped bouncing, hence the velocity check
        // before it.
        float expected = VehicleBuilder.Mass * 9.81f / 4f / car.Config!.SpringStiffness;
        for (int w = 0; w < 4; w++)
        {
            Assert.True(car.Simulation!.IsTouching(w));
            Assert.Equal(expected, car.Simulation.Compression(w), 2);
        }
        float height = car.Transform.Position.Y;
        Assert.InRange(height, 0.3f, 0.4f);

        car.ServerSetExtraLoad(300f);
        Seconds(3f);
        // The load is shared by four springs too: 300 × 9.81 / 4 is about 736 N more on each, and
        // the body sinks by that force over the stiffness.
        float sunk = 300f * 9.81f / 4f / car.Config.SpringStiffness;
        Assert.Equal(height - sunk, car.Transform.Position.Y, 2);
        // A negative load is taken as none; the 300 kg set before must not survive it either.
        car.ServerSetExtraLoad(-50f);
        Assert.Equal(0f, car.ExtraLoad);
    }

    [Fact]
    public void Twelve_seconds_of_full_throttle_and_three_of_braking_stay_within_the_avenue()
    {
        // Facing 90° the car runs along +X, so distance is measured on X and sideways drift on Z.
        var car = Car(new Vector3(-35f, 0.5f, 205f), 90f);
        Seconds(1f);
        var start = car.Transform.Position;
        car.DriveOverrideForTests = new Vector2(0f, 1f);
        float peak = 0f;
        // 600 steps of 0.02 s are the twelve seconds. They are stepped by hand here because the
        // peak speed has to be sampled after each one.
        for (int i = 0; i < 600; i++)
        {
            EngineLoop.Step(0.02f);
            peak = MathF.Max(peak, car.ForwardSpeed);
        }
        // Braking as the play driver brakes: throttle back, which reverses once the car has stopped.
        car.DriveOverrideForTests = new Vector2(0f, -1f);
        // The value -1 means "not stopped yet". If the car never gets below 0.5 m/s it stays -1
        // and fails the range check below.
        float furthest = 0f, stoppedAfter = -1f;
        for (int i = 0; i < 150; i++)
        {
            EngineLoop.Step(0.02f);
            furthest = MathF.Max(furthest, car.Transform.Position.X - start.X);
            // Only the first crossing is kept, since the car goes on into reverse. The step just
            // run counts, so i = 4 gives 0.1 s.
            if (stoppedAfter < 0f && car.ForwardSpeed < 0.5f) stoppedAfter = (i + 1) * 0.02f;
        }
        _output.WriteLine($"peak {peak:0.00} m/s, furthest {furthest:0.0} m, stopped after {stoppedAfter:0.00} s of braking, " +
                          $"sideways {car.Transform.Position.Z - start.Z:0.00} m");
        Assert.True(peak > 15f, "peak " + peak);
        Assert.InRange(furthest, 100f, 325f);
        Assert.InRange(stoppedAfter, 0.1f, 2.5f);
        // With the throttle still back after stopping, the car must be standing or reversing by
        // now, and no faster than 6 m/s.
        Assert.InRange(car.ForwardSpeed, -6f, 0f);
        Assert.True(MathF.Abs(car.Transform.Position.Z - start.Z) < 2f, "left the avenue's lane");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_it_the_way_the_wheel_points(float steer)
    {
        var car = Car(new Vector3(0f, 0.5f, 0f));
        Seconds(1f);
        car.DriveOverrideForTests = new Vector2(0f, 1f);
        Seconds(1f);
        // X of the override is steering, positive to the right, and Y is throttle. The car is
        // brought up to speed straight first, because a standing car would not turn.
        car.DriveOverrideForTests = new Vector2(steer, 0.5f);
        Seconds(2f);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.SteerAngle));
        // Right is +X when facing +Z: a right turn swings the nose toward +X.
        Assert.True(car.Transform.Forward.X * steer > 0.5f, "nose " + car.Transform.Forward);
        // A dot product of 0.95 with straight up allows about 18° of lean.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, "it rolled");
    }

    [Fact]
    public void Let_go_of_the_throttle_it_coasts_to_rest_without_creeping_back()
    {
        var car = Car(new Vector3(0f, 0.5f, 0f));
        Seconds(1f);
        car.DriveOverrideForTests = new Vector2(0f, 1f);
        Seconds(1.5f);
        float top = car.ForwardSpeed;
        Assert.True(top > 8f, "only " + top);
        car.DriveOverrideForTests = Vector2.Zero;
        float least = float.MaxValue;
        // Eight seconds of coasting. The lowest speed is tracked throughout, because a brief roll
        // backwards would be gone by the time the final speed is read.
        for (int i = 0; i < 400; i++)
        {
            EngineLoop.Step(0.02f);
            least = MathF.Min(least, car.ForwardSpeed);
        }
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f, "still rolling at " + car.ForwardSpeed);
        Assert.True(least > -0.05f, "crept back at " + least);
    }

    [Fact]
    public void An_empty_car_stands_on_its_parking_brake()
    {
        var parked = Car(new Vector3(0f, 0.5f, 0f));
        var towed = Car(new Vector3(10f, 0.5f, 0f));
        towed.DriveOverrideForTests = Vector2.Zero;   // what a released parking brake leaves: rolling drag
        Seconds(1f);
        // Both cars get the same 5 m/s, so the difference after 0.4 s comes from their brakes
        // alone.
        parked.Body!.Velocity = parked.Transform.Forward * 5f;
        towed.Body!.Velocity = towed.Transform.Forward * 5f;
        Seconds(0.4f);
        // 0.6 × 14 m/s² on the rear wheels against 2 m/s² of rolling drag.
        Assert.InRange(parked.ForwardSpeed, 0.9f, 2.4f);
        // Rolling drag takes 2 × 0.4 = 0.8 m/s and leaves about 4.2; the parking brake takes 0.6 ×
        // 14 × 0.4 = 3.4 and leaves about 1.6. The two ranges do not overlap.
        Assert.InRange(towed.ForwardSpeed, 3.8f, 4.5f);
    }

    [Fact]
    public void On_its_roof_it_rights_itself_after_two_and_a_half_seconds_keeping_its_heading()
    {
        var car = Car(new Vector3(0f, 1.6f, 0f), 30f);
        // The right-hand factor is applied first: the car is rolled half a turn about its own
        // nose, then yawed by 30°. Swapped, the roll would be about the world's Z and the heading
        // would change.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathEx.Deg2Rad) *
                                 Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // The pose is handed to the physics body as well, so that the simulation starts from the
        // overturned car.
        car.Body!.Teleport(car.Transform.Position, car.Transform.Rotation);
        // Two seconds are short of the righting delay, so the car must still be upside down; the
        // next wait allows two more for the delay to run out and the turn to finish.
        Seconds(2f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0f, "not on its roof");
        Assert.True(StepFor(2f, () => Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f), "never righted");
        float yaw = MathEx.ToEuler(car.Transform.Rotation).Y;
        // Rolled over about its own nose, it keeps facing where it faced.
        Assert.True(MathF.Abs(Math.Abs(yaw - 30f)) < 2f || MathF.Abs(yaw - 210f) < 2f, "heading " + yaw);
        Seconds(3f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void A_car_sliding_on_its_roof_waits()
    {
        var car = Car(new Vector3(0f, 1.6f, 0f));
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        car.Body!.Teleport(car.Transform.Position, car.Transform.Rotation);
        Seconds(1f);
        for (int i = 0; i < 150; i++)
        {
            // The slide is renewed before each step, or friction would stop it. The vertical speed
            // is left alone so that gravity and the ground still act.
            car.Body.Velocity = new Vector3(0f, car.Body.Velocity.Y, 3f);
            EngineLoop.Step(0.02f);
        }
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0f);
        // Four seconds have passed, more than the righting delay, so the car stays over because
        // sliding holds the count at zero. A count begun in the first second must have been
        // cleared as well.
        Assert.Equal(0f, car.Simulation!.FlippedFor);
    }

    [Fact]
    public void A_parked_car_at_rest_falls_asleep_on_its_springs_and_stays_where_it_stood()
    {
        var car = Car(new Vector3(0f, 0.5f, 0f), 30f);
        // Two states must agree: the vehicle simulation resting and the rigid body asleep. Either
        // alone would not count as a sleeping car.
        Assert.True(StepFor(6f, () => car.Simulation!.Resting && car.Body!.IsSleeping), "never fell asleep");
        EngineLoop.Step(0.02f);
        var position = car.Transform.Position;
        var rotation = car.Transform.Rotation;
        Seconds(10f);
        Assert.True(car.Simulation!.Resting && car.Body!.IsSleeping, "woke by itself");
        // Compared exactly, with no tolerance: over 500 steps a sleeping car may not creep by even
        // a rounding error.
        Assert.Equal(position, car.Transform.Position);
        Assert.Equal(rotation, car.Transform.Rotation);
        // It sleeps where its springs hold it, as an awake parked car stands.
        float expected = VehicleBuilder.Mass * 9.81f / 4f / car.Config!.SpringStiffness;
        for (int w = 0; w < 4; w++)
        {
            Assert.True(car.Simulation.IsTouching(w));
            Assert.Equal(expected, car.Simulation.Compression(w), 2);
        }
        Assert.Equal(4, car.Simulation.CountGrounded(car.Config));
        Assert.InRange(position.Y, 0.3f, 0.4f);
    }

    /// <summary>
    /// The ways of disturbing a sleeping car. The test switches on the value twice, first to cause
    /// the disturbance and then to check its outcome, so a new value needs a case in both.
    /// </summary>
    public enum Wake { Touched, Walked, Loaded, Driven, Moved, Pushed }

    [Theory]
    [InlineData(Wake.Touched)]
    [InlineData(Wake.Walked)]
    [InlineData(Wake.Loaded)]
    [InlineData(Wake.Driven)]
    [InlineData(Wake.Moved)]
    [InlineData(Wake.Pushed)]
    public void A_sleeping_car_wakes_to_what_happens_to_it(Wake cause)
    {
        var car = Car(new Vector3(0f, 0.5f, 0f));
        Assert.True(StepFor(6f, () => car.Simulation!.Resting && car.Body!.IsSleeping), "never fell asleep");
        EngineLoop.Step(0.02f);
        var slept = car.Transform.Position;
        float height = slept.Y;
        switch (cause)
        {
            case Wake.Touched:
                // A heavy ball rolls into its flank.
                var ball = new GameObject("Ball");
                ball.Transform.Position = slept + new Vector3(-3f, 0.2f, 0f);
                ball.AddComponent<SphereCollider>().Radius = 0.4f;
                var rb = ball.AddComponent<Rigidbody>();
                rb.Mass = 400f;
                EngineLoop.Step(0.02f);
                // At 8 m/s the ball covers its 3 m in under 0.4 s, well within the second allowed
                // for waking.
                rb.Velocity = new Vector3(8f, 0f, 0f);
                break;
            case Wake.Walked:
                // A body moved by code (a remote player's avatar on the server) walks into its flank.
                var walker = new GameObject("Walker");
                walker.Transform.Position = slept + new Vector3(-2f, 0.3f, 0f);
                walker.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.6f, 0.6f);
                var kb = walker.AddComponent<Rigidbody>();
                kb.IsKinematic = true;
                // The walker goes 0.04 m a step, which is 2 m/s, for 2 m at most. It stops as soon
                // as the car wakes, so the rest of the movement is the car's own.
                for (int i = 0; i < 50; i++)
                {
                    kb.MovePosition(walker.Transform.Position + new Vector3(0.04f, 0f, 0f));
                    EngineLoop.Step(0.02f);
                    if (!car.Simulation!.Resting) break;
                }
                break;
            case Wake.Loaded:
                car.ServerSetExtraLoad(300f);
                break;
            case Wake.Driven:
                car.DriveOverrideForTests = new Vector2(0f, 1f);
                break;
            case Wake.Moved:
                // Set down 0.4 m too high, the car has to fall and settle on its springs again,
                // which the height check below confirms.
                car.Body!.Teleport(slept + new Vector3(6f, 0.4f, 0f), car.Transform.Rotation);
                break;
            case Wake.Pushed:
                car.Body!.AddForce(new Vector3(0f, 0f, 6000f), ForceMode.Impulse);
                break;
        }
        // Waking is checked before the outcome, so a car that slept on is reported as such and not
        // as a wrong position.
        Assert.True(StepFor(1f, () => !car.Simulation!.Resting && !car.Body!.IsSleeping), "it slept on");
        Seconds(3f);
        var now = car.Transform.Position;
        switch (cause)
        {
            case Wake.Touched:
            case Wake.Walked:
            case Wake.Pushed:
                Assert.True(Vector3.Distance(now, slept) > 0.05f, "not moved: " + now);
                break;
            case Wake.Loaded:
                Assert.Equal(height - 300f * 9.81f / 4f / car.Config!.SpringStiffness, now.Y, 2);
                break;
            case Wake.Driven:
                Assert.True(now.Z - slept.Z > 10f, "did not drive off: " + now);
                Assert.False(car.Simulation!.Resting);
                // Still under full throttle, this car cannot fall asleep again, so the closing
                // checks are skipped.
                return;
            case Wake.Moved:
                Assert.Equal(slept.X + 6f, now.X, 1);
                Assert.Equal(height, now.Y, 2);
                break;
        }
        // Still again, it falls asleep again where it now stands.
        Assert.True(StepFor(8f, () => car.Simulation!.Resting && car.Body!.IsSleeping), "never fell asleep again");
        for (int w = 0; w < 4; w++) Assert.True(car.Simulation!.IsTouching(w));
    }

    /// <summary>
    /// Steps until the condition holds and stops at once, so the caller goes on from the first step
    /// where it was true. Running out of time gives false, not an exception; callers assert on the
    /// result.
    /// </summary>
    private static bool StepFor(float seconds, Func<bool> condition)
    {
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            EngineLoop.Step(0.02f);
            if (condition()) return true;
        }
        // Asked once more for a time too short for a single step, where the loop body never runs.
        return condition();
    }
}
