/*
 * Checks how the wheel visuals turn with their car. Rig builds a bare car with pivots and steps
 * the loop once; a test then shifts the car, steps again and reads the roll that the distance
 * gave. The steering test instead puts a complete sedan on a ground box and reads the yaw of its
 * pivots.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Vehicles;

namespace Zelvaran.Tests.Vehicles;

public sealed class VehicleWheelVisualsTests : GameTest
{
    /// <summary>
    /// Even pivots sit on the left, odd ones on the right, and the first two in front. The radii
    /// may be fewer than the wheels. The step before returning gives the visuals a position to
    /// measure the next move from.
    /// </summary>
    private static (GameObject Car, VehicleWheelVisuals Wheels, Transform[] Pivots) Rig(int wheels, float[] radii)
    {
        var car = new GameObject("Car");
        var pivots = new Transform[wheels];
        for (int i = 0; i < wheels; i++)
        {
            var p = new GameObject("Wheel_" + i);
            p.Transform.SetParent(car.Transform, false);
            p.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.4f : -1.4f);
            pivots[i] = p.Transform;
        }
        var visuals = car.AddComponent<VehicleWheelVisuals>();
        visuals.Configure(pivots, Enumerable.Range(0, wheels).Select(i => i < 2).ToArray(), radii);
        EngineLoop.Step(0.02f);
        return (car, visuals, pivots);
    }

    /// <summary>
    /// Roll is distance over radius: 0.3 / 0.3 is 1 radian, or 57.2958 degrees. Rolling back wraps
    /// round to 302.7042, and a jump of 10 m in one step adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 57.2958f)]
    [InlineData(-0.3f, 360f - 57.2958f)]
    [InlineData(10f, 0f)]   // a teleport
    public void A_wheel_rolls_by_the_distance_it_travelled(float metres, float degrees)
    {
        var (car, wheels, pivots) = Rig(4, new[] { 0.3f, 0.3f, 0.3f, 0.3f });
        car.Transform.Position += new Vector3(0f, 0f, metres);
        EngineLoop.Step(0.02f);
        Assert.Equal(degrees, wheels.RollAngle(0), 2);
        // The spoke of a wheel rolled forward turns its top forward.
        var top = Vector3.Transform(Vector3.UnitY, pivots[0].LocalRotation);
        // After 1 radian the top of the wheel has moved forward by sin 1, about 0.84.
        if (metres == 0.3f) Assert.True(top.Z > 0.8f, "top " + top);
    }

    [Fact]
    public void Only_wheels_with_a_radius_roll_and_a_radius_of_zero_counts_as_five_centimetres()
    {
        // Two radii for four wheels: 0.01 m gives 0.2 radians, about 11.46 degrees, on the first
        // and about 1.91 on the second, while the last two stay at 0.
        var (car, wheels, _) = Rig(4, new[] { 0f, 0.3f });
        car.Transform.Position += new Vector3(0f, 0f, 0.01f);
        EngineLoop.Step(0.02f);
        Assert.Equal(0.01f / 0.05f * MathEx.Rad2Deg, wheels.RollAngle(0), 2);
        Assert.Equal(0.01f / 0.3f * MathEx.Rad2Deg, wheels.RollAngle(1), 2);
        Assert.Equal(0f, wheels.RollAngle(2));
        Assert.Equal(0f, wheels.RollAngle(3));
    }

    [Fact]
    public void The_front_wheels_of_a_car_show_its_steering()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var car = VehicleBuilder.Create(VehicleBuilder.Sedan, "Car", new Vector3(0f, 0.5f, 0f), 0f);
        for (int i = 0; i < 50; i++) EngineLoop.Step(0.02f);
        // Full steering without throttle: the front pivots must show 34 degrees, to the nearest
        // whole degree, and the rear one none.
        car.DriveOverrideForTests = new Vector2(1f, 0f);
        for (int i = 0; i < 20; i++) EngineLoop.Step(0.02f);
        var visuals = car.GetComponent<VehicleWheelVisuals>()!;
        float yaw(int i) => MathEx.ToEuler(visuals.Pivots[i]!.LocalRotation).Y;
        Assert.Equal(34f, yaw(0), 0);
        Assert.Equal(34f, yaw(1), 0);
        Assert.Equal(0f, yaw(2), 0);
    }
}
