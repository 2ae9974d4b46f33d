using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;
using Zelvaran.Tests.Player;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public class ServerSpeedometerTests
{
    [Fact]
    public void A_car_whose_poses_arrive_twenty_times_a_second_reads_its_real_speed_from_the_first_tenth_on()
    {
        var meter = new ServerSpeedometer();
        // 2 m/s, a pose every 0.05 s, physics every 0.02 s: the position jumps every second or third step.
        var readings = new List<float>();
        for (int step = 0; step < 100; step++)
        {
            float t = step * 0.02f;
            float arrived = MathF.Floor(t / 0.05f) * 0.05f;
            meter.Step(0.02f, new Vector3(2f * arrived, 0f, 0f));
            if (t >= 0.1f) readings.Add(meter.Speed);
        }
        // Never 0 and never the 2.5 times of one step's jump: between the one and three poses a tenth of a second holds.
        Assert.All(readings, r => Assert.InRange(r, 0.95f, 3.05f));
        Assert.InRange(readings.Average(), 1.9f, 2.1f);
    }

    [Fact]
    public void A_car_stopped_dead_whose_next_pose_comes_late_reads_low_at_the_touch_but_keeps_the_speed_it_came_in_with_until_a_quarter_second_of_rest()
    {
        var meter = new ServerSpeedometer();
        // 10 m/s, a pose every 0.05 s; the last pose comes 0.15 s after the one before, the car 0.3 m further and
        // stopped there (it hit something a step after that pose was sent).
        var x = 0f;
        for (int step = 0; step < 25; step++)
        {
            if (step % 5 == 0 && step > 0) x += 0.5f;
            else if (step % 5 == 3) x += 0.5f;
            meter.Step(0.02f, new Vector3(x, 0f, 0f));
        }
        for (int step = 0; step < 7; step++) meter.Step(0.02f, new Vector3(x, 0f, 0f));
        meter.Step(0.02f, new Vector3(x + 0.3f, 0f, 0f));
        Assert.True(meter.Speed < 4f, "reads " + meter.Speed);
        Assert.InRange(meter.PeakSpeed, 9f, 15f);
        Assert.True(meter.PeakVelocity.X > 9f);
        // At rest, once the window and the quarter second have passed, it reads what the car does.
        for (int step = 0; step < 18; step++) meter.Step(0.02f, new Vector3(x + 0.3f, 0f, 0f));
        Assert.Equal(0f, meter.PeakSpeed);
        // A reset forgets it too.
        meter.Step(0.02f, new Vector3(x + 0.5f, 0f, 0f));
        meter.Restart();
        Assert.Equal(0f, meter.PeakSpeed);
    }

    [Fact]
    public void A_reset_restarts_the_window_and_a_fall_has_no_horizontal_speed()
    {
        var meter = new ServerSpeedometer();
        for (int i = 0; i < 10; i++) meter.Step(0.02f, new Vector3(0.2f * i, -0.3f * i, 0f));
        Assert.Equal(10f, meter.Speed, 2);
        Assert.Equal(-15f, meter.Velocity.Y, 2);
        meter.Restart();
        meter.Step(0.02f, new Vector3(500f, 0f, 0f));
        Assert.Equal(0f, meter.Speed);
        meter.Step(0.02f, new Vector3(500.1f, 0f, 0f));
        Assert.Equal(5f, meter.Speed, 2);
    }
}

/// <summary>Knocks of a moving car on a walker, on a host whose server moves the car as a driver's stream would.</summary>
public sealed class CarImpactTests : AvatarHostTest
{
    private Vehicle _car = null!;
    private Walker _walker = null!;

    private sealed class Walker : Component, IImpactReceiver
    {
        public readonly List<(Vector3 Impulse, double At)> Hits = new();

        public void ReceiveImpact(Vector3 impulse) => Hits.Add((impulse, Time.TimeAsDouble));
    }

    public CarImpactTests() : base("ImpactWorld", 400f)
    {
    }

    protected override void Furnish()
    {
        _car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_Knock", new Vector3(0f, 0.4f, 0f), 90f);
        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(12f, 0.9f, 0.3f);
        walker.AddComponent<CapsuleCollider>();
        _walker = walker.AddComponent<Walker>();
    }

    private void Drive(float speed, float seconds, float from = 0f)
    {
        _car.Body!.IsKinematic = true;
        var at = new Vector3(from, 0.4f, 0f);
        _car.Body.Teleport(at, _car.Transform.Rotation);
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
        {
            at.X += speed * 0.02f;
            _car.Body.Teleport(at, _car.Transform.Rotation);
            EngineLoop.Step(0.02f);
        }
    }

    private void Ready()
    {
        EnterAsHost();
        Assert.True(StepUntil(() => _car.IsNetworkSpawned));
        Frames(5);
    }

    [Fact]
    public void Below_four_metres_a_second_the_car_only_touches_a_walker_and_at_ten_it_knocks_him_away_once_in_its_cooldown()
    {
        Ready();
        Drive(3.9f, 3.5f, 2f);
        Assert.Empty(_walker.Hits);

        _car.ServerResetTo(new Vector3(-5f, 0.4f, 0f), _car.Transform.Rotation);
        Drive(10f, 1.8f, -5f);
        Assert.Single(_walker.Hits);
        var impulse = _walker.Hits[0].Impulse;
        Assert.Equal(10f * 14f * MathF.Sqrt(1f + 0.25f * 0.25f), impulse.Length(), 0);
        Assert.True(impulse.X > 100f && impulse.Y > 0f && impulse.Z > 0f, "pushed " + impulse);
        Assert.Contains(Logged, l => l.Text == "[Vehicle] Car_Knock: сбил Walker на 10.0 м/с.");
    }

    [Fact]
    public void A_driven_car_that_comes_to_rest_against_a_walker_in_a_late_pose_knocks_him_with_the_speed_it_came_in_with()
    {
        Ready();
        // The driver's stream at 10 m/s, a pose every 0.05 s; his car stops dead against the walker's capsule
        // (front bumper at 11.5) and the pose that says so comes 0.15 s after the last moving one.
        _car.Body!.IsKinematic = true;
        var at = new Vector3(-5.1f, 0.4f, 0f);
        _car.Body.Teleport(at, _car.Transform.Rotation);
        Frames(5);
        for (int i = 1; at.X < 8.85f; i++)
        {
            if (i % 5 is 0 or 3)
            {
                at.X += 0.5f;
                _car.Body.Teleport(at, _car.Transform.Rotation);
            }
            EngineLoop.Step(0.02f);
        }
        Assert.Empty(_walker.Hits);
        for (int i = 0; i < 7; i++) EngineLoop.Step(0.02f);
        _car.Body.Teleport(new Vector3(11.5f - Vehicle.DefaultHitHalfExtents.Z, 0.4f, 0f), _car.Transform.Rotation);
        for (int i = 0; i < 25; i++) EngineLoop.Step(0.02f);
        Assert.Single(_walker.Hits);
        Assert.True(_walker.Hits[0].Impulse.X > 100f, "pushed " + _walker.Hits[0].Impulse);
    }

    [Fact]
    public void The_same_walker_is_not_hit_again_within_a_second_and_a_half_while_the_car_keeps_touching_him()
    {
        Ready();
        // A walker carried along in front of the bumper, at 5 m/s, for 3.5 s.
        _car.Body!.IsKinematic = true;
        var at = new Vector3(0f, 0.4f, 0f);
        for (int i = 0; i < 175; i++)
        {
            at.X += 5f * 0.02f;
            _car.Body.Teleport(at, _car.Transform.Rotation);
            _walker.Transform.Position = at + new Vector3(2.4f, 0.5f, 0f);
            EngineLoop.Step(0.02f);
        }
        Assert.Equal(3, _walker.Hits.Count);
        Assert.True(_walker.Hits[1].At - _walker.Hits[0].At >= CarImpacts.HitCooldown - 0.001);
        Assert.True(_walker.Hits[1].At - _walker.Hits[0].At < CarImpacts.HitCooldown + 0.05);
    }

    [Fact]
    public void A_jump_onto_a_walker_and_the_step_after_a_reset_hit_nobody()
    {
        Ready();
        Drive(0f, 0.5f, -20f);
        // A reset right onto him: the step after it measures nothing.
        _car.ServerResetTo(new Vector3(11f, 0.4f, 0f), _car.Transform.Rotation);
        _car.Body!.IsKinematic = true;
        EngineLoop.Step(0.02f);
        Assert.Equal(0f, _car.ServerSpeed);
        // Back away, then one step's jump of 31 m onto him, as no car can drive: a jump, not a knock.
        _car.ServerResetTo(new Vector3(-20f, 0.4f, 0f), _car.Transform.Rotation);
        _car.Body.IsKinematic = true;
        Frames(10);
        _car.Body.Teleport(new Vector3(11f, 0.4f, 0f), _car.Transform.Rotation);
        Frames(10);
        Assert.Empty(_walker.Hits);
    }
}
