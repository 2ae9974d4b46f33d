using System.Numerics;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class BodyTests : EngineTest
{
    [Fact]
    public void BoxFallsAndRestsOnTheGround()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.DynamicBox(new Vector3(0f, 3f, 0f));
        PhysicsScene.Steps(10);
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
        Assert.InRange(y0 - ball.Transform.Position.Y, -v0 + 4.85f, -v0 + 5.05f);
    }
}
