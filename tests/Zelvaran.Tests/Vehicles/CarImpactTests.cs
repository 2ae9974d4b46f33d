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

/// <summary>The server's look ahead for a car a client drives, whose pose reaches it behind the real one.</summary>
public sealed class CarImpactLeadTests : GameTest
{
    private sealed class Walker : Component, IImpactReceiver
    {
        public int Hits;
        public void ReceiveImpact(Vector3 impulse) => Hits++;
    }

    [Theory]
    // gap from the car's box to the walker's capsule, the lead, hit
    [InlineData(0.4f, 0f, false)]
    [InlineData(0.4f, CarImpacts.DriverLead, true)]
    [InlineData(1.5f, CarImpacts.DriverLead, false)]
    [InlineData(-0.1f, 0f, true)]
    public void A_walker_just_ahead_of_the_servers_pose_is_hit_only_with_the_drivers_lead(float gap, float lead, bool hit)
    {
        var car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car_Lead", Vector3.Zero, 90f);
        car.Body!.IsKinematic = true;
        var walker = new GameObject("Walker");
        var capsule = walker.AddComponent<CapsuleCollider>();
        var w = walker.AddComponent<Walker>();
        float front = car.HitHalfExtents.Z + CarImpacts.BoxMargin;
        walker.Transform.Position = new Vector3(front + gap + capsule.Radius, 0.9f, 0f);
        EngineLoop.Step(0.02f);
        Physics.SyncTransforms();
        var impacts = new CarImpacts();
        impacts.Step(car, car.Config!, new Vector3(10f, 0f, 0f), 10f, 1.0, lead);
        Assert.Equal(hit ? 1 : 0, w.Hits);
    }
}
