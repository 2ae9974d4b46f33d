using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class MovementMathTests
{
    [Theory]
    [InlineData(1.1f, 9.81f, 4.6456f)]
    [InlineData(0f, 9.81f, 0f)]
    [InlineData(-1f, 9.81f, 0f)]
    [InlineData(1.1f, -9.81f, 0f)]
    [InlineData(2f, 2f, 2.8284f)]
    public void JumpVelocityReachesTheHeightAndNeverGoesNegative(float height, float gravity, float expected) =>
        Assert.Equal(expected, MovementMath.JumpVelocity(height, gravity), 3);

    [Fact]
    public void MoveAccelerationClosesTheGapInOneStepWithinTheCap()
    {
        var small = MovementMath.MoveAcceleration(new Vector3(1f, 0f, 0f), new Vector3(1.5f, 0f, 0f), 50f, 0.02f);
        Assert.Equal(25f, small.X, 3);

        var capped = MovementMath.MoveAcceleration(Vector3.Zero, new Vector3(3f, 0f, 4f), 50f, 0.02f);
        Assert.Equal(50f, capped.Length(), 3);
        Assert.Equal(0.6f, capped.X / 50f, 3); // the direction is kept

        Assert.Equal(Vector3.Zero, MovementMath.MoveAcceleration(Vector3.Zero, Vector3.One, 50f, 0f));
        Assert.Equal(Vector3.Zero, MovementMath.MoveAcceleration(Vector3.Zero, Vector3.One, 50f, -0.02f));
        Assert.Equal(Vector3.Zero, MovementMath.MoveAcceleration(Vector3.One, Vector3.One, 50f, 0.02f));
    }

    [Theory]
    // wanted, away, tension -> result
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f)] // straight away, full tension: held back completely
    [InlineData(1f, 0f, 1f, 0f, 0.5f, 0.5f, 0f)] // half tension: half of it
    [InlineData(1f, 0f, 1f, 0f, 3f, 0f, 0f)] // tension above 1 counts as 1
    [InlineData(-1f, 0f, 1f, 0f, 1f, -1f, 0f)] // towards the prop: free
    [InlineData(0f, 1f, 1f, 0f, 1f, 0f, 1f)] // across the leash: free
    [InlineData(1f, 1f, 2f, 0f, 1f, 0f, 1f)] // diagonal: only the part along the leash goes
    [InlineData(1f, 0f, 1f, 0f, 0f, 1f, 0f)] // no tension
    [InlineData(1f, 0f, 0.005f, 0f, 1f, 1f, 0f)] // an away direction too short to trust
    public void LeashRemovesOnlyTheMotionAwayFromTheProp(float wx, float wz, float ax, float az, float tension,
        float ex, float ez)
    {
        var r = MovementMath.ApplyLeash(new Vector3(wx, 0f, wz), new Vector3(ax, 0f, az), tension);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ez, r.Z, 4);
    }

    [Theory]
    [InlineData(0.9f, 0.9f, 0f, 0f)]
    [InlineData(1.0f, 0.9f, 0f, 30f)] // too high: pulled down
    [InlineData(0.8f, 0.9f, 0f, -30f)] // too low: pushed up
    [InlineData(0.9f, 0.9f, 1f, -30f)] // sinking is damped
    [InlineData(0.2f, 0.9f, 0f, -40f)] // clamped
    [InlineData(1.2f, 0.9f, -5f, 40f)]
    public void SpringPullsTowardsTheRideHeightWithinTheClamp(float distance, float ride, float v, float expected) =>
        Assert.Equal(expected, MovementMath.SpringAcceleration(distance, ride, v, 300f, 30f, 40f), 3);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(45f, true)]
    [InlineData(45.005f, true)]
    [InlineData(45.02f, false)]
    [InlineData(60f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void SlopesUpToTheLimitAreWalkable(float degrees, bool walkable)
    {
        float rad = degrees * MathF.PI / 180f;
        var normal = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0f) * 3f; // the length does not matter
        Assert.Equal(walkable, MovementMath.IsWalkable(normal, 45f));
    }

    [Fact]
    public void AZeroNormalCountsAsFlat() => Assert.True(MovementMath.IsWalkable(Vector3.Zero, 0f));

    [Theory]
    [InlineData(1.8f, 1.45f, 0.175f)]
    [InlineData(1.1f, 0.75f, -0.175f)]
    [InlineData(0.5f, 0.7f, -0.2f)] // never shorter than its diameter
    public void CapsuleKeepsItsBottomAStepAboveTheGround(float height, float colliderHeight, float centerY)
    {
        var (h, c) = MovementMath.CapsuleShape(height, 1.8f, 0.35f, 0.35f);
        Assert.Equal(colliderHeight, h, 4);
        Assert.Equal(centerY, c, 4);
        if (height - 0.35f >= 0.7f) Assert.Equal(-0.9f + 0.35f, c - h / 2f, 4);
    }

    [Fact]
    public void VisualStandsOnTheGroundAtEveryHeight()
    {
        var (scale, y) = MovementMath.VisualShape(1.1f, 1.8f, 0.35f);
        Assert.Equal(new Vector3(0.7f, 0.55f, 0.7f), scale);
        Assert.Equal(-0.35f, y, 4);
        // A unit capsule mesh is 2 high: its foot is at y − scale.y.
        Assert.Equal(-0.9f, y - scale.Y, 4);
    }
}
