using System.Numerics;
using Zelvaran.Player;

namespace Zelvaran.Tests.Player;

public class RagdollMathTests
{
    [Fact]
    public void AWeakHorizontalShoveIsRaisedToTheLeastSpeedInItsOwnDirection()
    {
        // 54.9 N·s on 70 kg alone gives 0.78 m/s; the avatar must still visibly move.
        var v = RagdollMath.ShoveVelocity(new Vector3(0f, 0f, 54.9f), 70f, 4f);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(4f, v.Z, 4);

        var slanted = RagdollMath.ShoveVelocity(new Vector3(30f, 14f, -40f), 70f, 4f);
        var h = new Vector2(slanted.X, slanted.Z);
        Assert.Equal(4f, h.Length(), 4);
        Assert.Equal(0.6f, h.X / 4f, 4);   // direction kept: (30, -40) / 50
        Assert.Equal(-0.8f, h.Y / 4f, 4);
        Assert.Equal(14f / 70f, slanted.Y, 5); // the vertical part is never changed
    }

    [Theory]
    [InlineData(0f, 0f, 350f, 5f)]        // already faster than the least speed
    [InlineData(0f, 140f, 0f, 2f)]        // straight up: no horizontal part to raise
    [InlineData(0.001f, 0f, 0f, 0.001f / 70f)] // too small a push to have a direction
    public void OtherImpulsesAreDividedByTheMassOnly(float x, float y, float z, float expectedSpeed)
    {
        var impulse = new Vector3(x, y, z);
        var v = RagdollMath.ShoveVelocity(impulse, 70f, 4f);
        Assert.Equal(impulse / 70f, v);
        Assert.Equal(expectedSpeed, v.Length(), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void NoMassMovesNothing(float mass) =>
        Assert.Equal(Vector3.Zero, RagdollMath.ShoveVelocity(new Vector3(10f, 5f, 0f), mass, 4f));

    [Theory]
    [InlineData(5.99f, 1f, false)]  // still rolling: waits for the limit
    [InlineData(6f, 1f, true)]      // rolling at 1 m/s, out of time
    [InlineData(1.49f, 0f, false)]  // settled at once, but lies the least time first
    [InlineData(1.5f, 0f, true)]
    [InlineData(1.5f, 0.3f, true)]  // the settle speed itself counts as settled
    [InlineData(3f, 0.31f, false)]
    public void TheBodyGetsUpWhenSettledAfterTheLeastTimeOrWhenOutOfTime(float time, float speed, bool expected) =>
        Assert.Equal(expected, RagdollMath.ShouldGetUp(time, 1.5f, 6f, speed, 0.3f));

    [Theory]
    [InlineData(-10f, false)]   // exactly the hard landing speed does not knock over
    [InlineData(-10.01f, true)]
    [InlineData(-3f, false)]
    [InlineData(0f, false)]
    public void OnlyAFallFasterThanTheHardLandingSpeedIsHard(float lowestAirVelocityY, bool expected) =>
        Assert.Equal(expected, RagdollMath.IsHardLanding(lowestAirVelocityY, 10f));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.15625f)]  // x = 1/4: 3/16 − 2/64
    [InlineData(0.3f, 0.5f)]       // halfway
    [InlineData(0.45f, 0.84375f)]
    [InlineData(0.6f, 1f)]
    [InlineData(2f, 1f)]
    public void TheGetUpBlendIsASmoothstepOverTheBlendTime(float elapsed, float expected) =>
        Assert.Equal(expected, RagdollMath.GetUpBlendWeight(elapsed, 0.6f), 5);

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void WithoutABlendTimeTheAnimationHoldsAtOnce(float blendTime) =>
        Assert.Equal(1f, RagdollMath.GetUpBlendWeight(0f, blendTime));

    [Fact]
    public void TheSmoothstepEasesInAndOut()
    {
        // Slow at both ends, fastest in the middle.
        float Step(float t) => RagdollMath.GetUpBlendWeight(t + 0.06f, 0.6f) - RagdollMath.GetUpBlendWeight(t, 0.6f);
        Assert.True(Step(0f) < Step(0.27f));
        Assert.True(Step(0.54f) < Step(0.27f));
        Assert.Equal(Step(0f), Step(0.54f), 5);
    }
}
