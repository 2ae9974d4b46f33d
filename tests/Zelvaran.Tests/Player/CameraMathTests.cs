using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class CameraMathTests
{
    [Theory]
    // Pointer deltas are pixels: the mouse factor alone, whatever the frame time.
    [InlineData(10f, 4f, true, false, 0.09f, 160f, 0.02f, 0.9f, 0.36f)]
    [InlineData(10f, 4f, true, false, 0.09f, 160f, 0.5f, 0.9f, 0.36f)]
    // A stick is a rate: gamepad degrees per second times the frame time.
    [InlineData(1f, -0.5f, false, false, 0.09f, 160f, 0.02f, 3.2f, -1.6f)]
    // Inverting flips only the vertical part.
    [InlineData(10f, 4f, true, true, 0.09f, 160f, 0.02f, 0.9f, -0.36f)]
    [InlineData(1f, -0.5f, false, true, 0.09f, 160f, 0.02f, 3.2f, 1.6f)]
    public void Look_degrees_scale_pointer_and_stick_apart(float x, float y, bool pointer, bool invert,
        float mouse, float pad, float dt, float ex, float ey)
    {
        var d = CameraMath.LookDegrees(new Vector2(x, y), pointer, invert, mouse, pad, dt);
        Assert.Equal(ex, d.X, 4);
        Assert.Equal(ey, d.Y, 4);
    }

    [Theory]
    [InlineData(350f, 0f, 20f, 0f, 10f, 0f)]          // yaw wraps past 360
    [InlineData(5f, 0f, -10f, 0f, 355f, 0f)]          // and below 0
    [InlineData(0f, 10f, 0f, 5f, 0f, 5f)]             // pushing up looks up: pitch falls
    [InlineData(0f, 80f, 0f, -20f, 0f, 85f)]          // clamped at the bottom limit
    [InlineData(0f, -80f, 0f, 20f, 0f, -85f)]         // and at the top
    public void Apply_look_wraps_yaw_and_clamps_pitch(float yaw, float pitch, float dx, float dy, float ey, float ep)
    {
        var (y, p) = CameraMath.ApplyLook(yaw, pitch, new Vector2(dx, dy), -85f, 85f);
        Assert.Equal(ey, y, 4);
        Assert.Equal(ep, p, 4);
    }

    [Theory]
    [InlineData(1.8f, 1.8f, 0.12f, 0.78f)]
    [InlineData(1.8f, 1.1f, 0.12f, 0.08f)]
    public void Eye_height_follows_the_crouch(float standing, float current, float below, float expected) =>
        Assert.Equal(expected, CameraMath.EyeHeight(standing, current, below), 4);

    [Theory]
    [InlineData(3.5f, false, 0f, 3.5f)]
    [InlineData(3.5f, true, 0.8f, 0.75f)]
    [InlineData(3.5f, true, 0.03f, 0f)]
    [InlineData(3.5f, true, 10f, 3.5f)]
    public void Obstructed_distance_stops_short_of_the_hit(float desired, bool hit, float at, float expected) =>
        Assert.Equal(expected, CameraMath.ObstructedDistance(desired, hit, at, 0.05f), 4);

    [Theory]
    [InlineData(1f, 0.5f, 0.3f, 1f)]
    [InlineData(0.6f, 0.5f, 0.3f, 0.8f)]
    public void Keep_above_ground_only_raises(float y, float ground, float clearance, float expected) =>
        Assert.Equal(expected, CameraMath.KeepAboveGround(y, ground, clearance), 4);
}
