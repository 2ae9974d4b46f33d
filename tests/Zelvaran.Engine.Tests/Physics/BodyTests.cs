/*
 * Drops boxes and balls into small scenes and checks how they fall, rest, and leave or rejoin the
 * physics world. Each test builds its scene with PhysicsScene, advances it by a counted number of
 * steps and then reads positions, velocities or ray hits. Fifty steps make one second, so limits
 * follow from plain free-fall sums.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class BodyTests : EngineTest
{
    [Fact]
    public void BoxFallsAndRestsOnTheGround()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.DynamicBox(new Vector3(0f, 3f, 0f));
        PhysicsScene.Steps(10);
        // Ten steps are 0.2 s, enough for a drop of about 0.2 m and a speed near 2 m/s.
        Assert.True(box.Transform.Position.Y < 2.9f, "the box falls");
        Assert.True(box.Velocity.Y < -1f);
        PhysicsScene.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(MathF.Abs(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity)) > 0.999f);
    }

    [Fact]
    public void FreeFallFollowsGravity()
    {
        var ball = PhysicsScene.DynamicSphere(new Vector3(0f, 100f, 0f));
        PhysicsScene.Steps(5);
        float v0 = ball.Velocity.Y;
        float y0 = ball.Transform.Position.Y;
        PhysicsScene.Steps(50);
        // One second of fall: the speed grows by g, the drop is close to v0 t + g t² / 2.
        Assert.Equal(-9.81f, ball.Velocity.Y - v0, 0.01f);
        // v0 is negative, so -v0 is the distance covered at the starting speed. Half of g adds
        // 4.905 m, and stepwise integration may add up to 0.1 m.
        Assert.InRange(y0 - ball.Transform.Position.Y, -v0 + 4.85f, -v0 + 5.05f);
    }

    [Theory]
    [InlineData(-9.81f, true, -9.81f)]
    [InlineData(-1.62f, true, -1.62f)]
    [InlineData(-9.81f, false, 0f)]
    public void GravityVectorAndSwitch(float g, bool useGravity, float expectedChange)
    {
        Physics.Gravity = new Vector3(0f, g, 0f);
        var ball = PhysicsScene.DynamicSphere(new Vector3(0f, 100f, 0f));
        ball.UseGravity = useGravity;
        PhysicsScene.Steps(5);
        float v0 = ball.Velocity.Y;
        PhysicsScene.Steps(50);
        Assert.Equal(expectedChange, ball.Velocity.Y - v0, 0.01f);
    }

    [Fact]
    public void DeactivatedBodiesLeaveTheWorldAndComeBackWithTheirColliders()
    {
        var crate = PhysicsScene.DynamicBox(new Vector3(0f, 0f, 5f));
        crate.UseGravity = false;
        var col = crate.GetComponent<Collider>()!;
        crate.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.False(col.IsRegistered);
        crate.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(crate, hit.Rigidbody);
        // The ray only proves the shape is back. Moving about 0.2 m at 1 m/s proves the body is
        // simulated again.
        crate.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        PhysicsScene.Steps(10);
        Assert.True(crate.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void FixedShapesAreNeverPairedWithEachOther()
    {
        // A town of overlapping fixed floors must cost the step nothing.
        for (int i = 0; i < 100; i++)
            PhysicsScene.StaticBox(new Vector3(i % 10, 0f, i / 10), new Vector3(1.5f, 1f, 1.5f), "Floor" + i);
        PhysicsScene.Steps(1);
        var tree = PhysicsModule.Current!.World.J.DynamicTree;
        // Item2 counts the pairs held. Neighbouring floors are 1.5 m wide at 1 m spacing, so they
        // do overlap and zero means they were filtered out.
        Assert.Equal(0, tree.HashSetInfo.Item2);
        var box = PhysicsScene.DynamicBox(new Vector3(4.5f, 1f, 4.5f));
        PhysicsScene.Steps(1);
        Assert.True(tree.HashSetInfo.Item2 > 0, "a moving body pairs with the floors it touches");
        PhysicsScene.Steps(60);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
    }
}
