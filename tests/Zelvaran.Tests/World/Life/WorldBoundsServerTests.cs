/*
 * Checks that WorldBounds drops its stored safe points on the next frame when no server is
 * running, and counts no rescue.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.World.Zones;

namespace Zelvaran.Tests.World.Life;

public class WorldBoundsServerTests : GameTest
{
    [Fact]
    public void Without_a_running_server_the_bounds_keep_no_safe_points()
    {
        var bounds = new GameObject("Bounds").AddComponent<WorldBounds>();
        bounds.SetZones(new[] { new WorldZone("Hub", new Vector3(-400, -12, -320), new Vector3(400, 60, 400)) }, 4f, 3f);
        // Stores a point by hand, so that the step has something to clear.
        bounds.SafePoints.Check(3, Vector3.Zero, WorldBounds.AllZones, 4f, 3f);
        Assert.Equal(1, bounds.SafePoints.Count);
        EngineLoop.Step(0.02f);
        Assert.Equal(0, bounds.SafePoints.Count);
        Assert.Equal(0, WorldBounds.Rescues);
    }
}
