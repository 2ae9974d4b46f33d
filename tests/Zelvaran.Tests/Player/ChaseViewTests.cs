using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class ChaseViewTests : GameTest
{
    [Fact]
    public void The_orbit_follows_the_look_keys_and_swings_back_to_the_heading_only_after_the_pause()
    {
        var car = new GameObject("Car");
        car.Transform.Rotation = MathEx.FromEuler(0f, 90f, 0f);
        var chase = new ChaseView();
        chase.Begin(car.Transform, startInCabin: false, currentYaw: 10f, liftOverTarget: false);
        Assert.True(chase.IsChasing);
        Assert.Equal(90f, chase.LeavingYaw, 3);

        chase.Orbit(new Vector2(30f, 0f), looking: true, dt: 0.1f);
        Assert.Equal(120f, chase.LeavingYaw, 3);

        // Just short of the pause the orbit holds; past it, it turns back at its rate and stops at the heading.
        chase.Orbit(Vector2.Zero, looking: false, dt: PlayerCamera.OrbitReturnDelay - 0.01f);
        Assert.Equal(120f, chase.LeavingYaw, 3);
        chase.Orbit(Vector2.Zero, looking: false, dt: 0.1f);
        Assert.InRange(chase.LeavingYaw, 100f, 119f);
        for (int i = 0; i < 20; i++) chase.Orbit(Vector2.Zero, looking: false, dt: 0.1f);
        Assert.Equal(90f, chase.LeavingYaw, 3);

        // The view key hands the view to the cabin and back; the orbit starts afresh.
        chase.Orbit(new Vector2(-40f, 0f), looking: true, dt: 0.1f);
        chase.Toggle();
        Assert.False(chase.IsChasing);
        Assert.Same(car.Transform, chase.Target);
        chase.Toggle();
        Assert.True(chase.IsChasing);
        Assert.Equal(90f, chase.LeavingYaw, 3);
    }
}
