/*
 * Checks how pushes, torques, drag and direct writes change a Rigidbody's velocity, with expected
 * values worked out by hand. Gravity and angular drag are switched off where they would blur the
 * result. Impulse and VelocityChange are read back at once, while Force and Acceleration need a
 * step to act, so the place of PhysicsScene.Steps in a test matters. The last tests cover bodies
 * and values that must not respond at all.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class ForceTests : EngineTest
{
    /// <summary>
    /// Must be public and static for MemberData to find it. With a step of 0.02 s, a push of 10
    /// gives 0.2 m/s to 1 kg and 0.05 m/s to 4 kg as Force, but 0.2 m/s to both as Acceleration.
    /// Impulse divides by mass without the step time, and VelocityChange uses neither.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, mass, expected change of speed after one step for a push of 10
        { ForceMode.Force, 1f, 10f * PhysicsScene.Step },
        { ForceMode.Force, 4f, 10f * PhysicsScene.Step / 4f },
        { ForceMode.Acceleration, 1f, 10f * PhysicsScene.Step },
        { ForceMode.Acceleration, 4f, 10f * PhysicsScene.Step },
        { ForceMode.Impulse, 1f, 10f },
        { ForceMode.Impulse, 4f, 2.5f },
        { ForceMode.VelocityChange, 1f, 10f },
        { ForceMode.VelocityChange, 4f, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ForceModesChangeVelocityByTheExpectedAmount(ForceMode mode, float mass, float expected)
    {
        var rb = PhysicsScene.DynamicSphere(Vector3.Zero, mass: mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        PhysicsScene.Steps(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        PhysicsScene.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 0.0005f);
        PhysicsScene.Steps(1);
        // A force lasts one step; the speed it gave stays.
        Assert.Equal(expected, rb.Velocity.X, 0.0005f);
    }

    [Fact]
    public void ImpulseAndVelocityChangeShowAtOnce()
    {
        var rb = PhysicsScene.DynamicSphere(Vector3.Zero, mass: 2f);
        // No step runs in this test, so gravity, which is left on, has no time to act. 6 N·s on 2
        // kg gives 3 m/s, and the velocity change then adds 1 m/s whatever the mass.
        rb.AddForce(new Vector3(0f, 0f, 6f), ForceMode.Impulse);
        Assert.Equal(3f, rb.Velocity.Z, 0.0001f);
        rb.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        Assert.Equal(4f, rb.Velocity.Z, 0.0001f);
    }

    [Fact]
    public void AngularAccelerationIgnoresInertiaAndTorqueDoesNot()
    {
        var light = PhysicsScene.DynamicSphere(Vector3.Zero, mass: 1f);
        var heavy = PhysicsScene.DynamicSphere(new Vector3(5f, 0f, 0f), mass: 10f);
        foreach (var rb in new[] { light, heavy })
        {
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
        }
        PhysicsScene.Steps(1);
        // As Acceleration, 5 rad/s² over 0.02 s gives 0.1 rad/s to both spheres, although their
        // inertia differs tenfold.
        light.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.Acceleration);
        heavy.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.Acceleration);
        PhysicsScene.Steps(1);
        Assert.Equal(0.1f, light.AngularVelocity.Y, 0.001f);
        Assert.Equal(0.1f, heavy.AngularVelocity.Y, 0.001f);

        // A solid sphere of radius 0.5: I = 0.4 m r² = 0.1 m.
        light.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        heavy.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        // The impulse of 1 adds 10 rad/s to the light sphere (I = 0.1) but 1 rad/s to the heavy
        // one (I = 1), on top of the 0.1 from before. No step is needed in between.
        Assert.Equal(0.1f + 1f / 0.1f, light.AngularVelocity.Y, 0.05f);
        Assert.Equal(0.1f + 1f / 1f, heavy.AngularVelocity.Y, 0.01f);
    }

    [Fact]
    public void ForceAtAPointTurnsTheBodyAndPointVelocityFollows()
    {
        var rb = PhysicsScene.DynamicBox(Vector3.Zero, mass: 1f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        PhysicsScene.Steps(1);
        // A push along +Z at the +X face turns the box about −Y... about +Y in the left-handed frame it is +X × +Z = −Y.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        // The offset does not weaken the linear part: 1 N·s on 1 kg gives the full 1 m/s, and the
        // spin comes in addition.
        Assert.Equal(1f, rb.Velocity.Z, 0.001f);
        Assert.True(rb.AngularVelocity.Y < -1f);
        var w = rb.AngularVelocity;
        var pv = rb.GetPointVelocity(new Vector3(0.5f, 0f, 0f));
        // Compared without tolerance. The body sits at the origin, so the world point is also the
        // arm r in v + w × r.
        Assert.Equal(rb.Velocity + Vector3.Cross(w, new Vector3(0.5f, 0f, 0f)), pv);
        Assert.True(pv.Z > 1f, "the pushed side moves faster than the centre");
    }

    [Fact]
    public void DragSlowsBySpeedTimesDragEachStep()
    {
        var rb = PhysicsScene.DynamicSphere(Vector3.Zero);
        rb.UseGravity = false;
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        PhysicsScene.Steps(1);
        // Drag is applied as one linear factor per step: 10 × (1 - 0.04) = 9.6. Exponential decay
        // would give about 9.608, which the tolerance of 0.001 rejects.
        Assert.Equal(10f * (1f - 2f * PhysicsScene.Step), rb.Velocity.X, 0.001f);
    }

    [Fact]
    public void KinematicBodiesIgnoreForcesAndGravity()
    {
        var rb = PhysicsScene.DynamicBox(new Vector3(0f, 5f, 0f));
        rb.IsKinematic = true;
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);
        rb.Velocity = Vector3.UnitX;
        // A dynamic body would fall about 0.8 m in these 20 steps. The position is compared
        // exactly, so not even a small drift is accepted.
        PhysicsScene.Steps(20);
        Assert.Equal(new Vector3(0f, 5f, 0f), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void BadInputIsRefused()
    {
        var rb = PhysicsScene.DynamicSphere(Vector3.Zero);
        // A refused value leaves the earlier one in place, so both writes end at the mass of 1 the
        // sphere started with.
        rb.Mass = -3f;
        rb.Mass = float.NaN;
        Assert.Equal(1f, rb.Mass);
        rb.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        rb.MovePosition(new Vector3(float.NaN, 0f, 0f));
        PhysicsScene.Steps(2);
        Assert.True(float.IsFinite(rb.Transform.Position.X));
        // Gravity acts along Y, so X stays exactly 0 if neither the NaN impulse nor the infinite
        // velocity got through.
        Assert.Equal(0f, rb.Velocity.X);
    }
}
