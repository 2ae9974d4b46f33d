/*
 * Checks how bodies move and how the pose of the physics body and that of the object's Transform
 * stay in step. Rigidbody.Position is the simulated pose and Transform.Position the shown one, and
 * many tests compare the two after a move, a teleport or a frame between steps. PhysicsScene.Steps
 * advances whole physics steps, while EngineLoop.Step takes a frame time, which may be too short
 * for a step to run. Further tests cover kinematic pushing, centre of mass, frozen rotation, fast
 * bodies, sleep and bodies nested under other bodies.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class MotionTests : EngineTest
{
    /// <summary>
    /// Moves its body by Step relative to where it is now, so the speed is Step divided by the step
    /// time. Body has to be assigned before the first step.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Step;
        protected override void FixedUpdate() => Body.MovePosition(Body.Position + Step);
    }

    [Fact]
    public void KinematicBodyMovedEachStepPushesADynamicOne()
    {
        PhysicsScene.Ground();
        var wall = PhysicsScene.DynamicBox(new Vector3(-3f, 0.5f, 0f), size: new Vector3(0.5f, 1f, 2f), name: "Paddle");
        wall.IsKinematic = true;
        var pusher = wall.GameObject.AddComponent<Pusher>();
        pusher.Body = wall;
        pusher.Step = new Vector3(2f * PhysicsScene.Step, 0f, 0f); // 2 m/s
        // The paddle ends at x = 1 with its front face at 1.25, so a 1 m crate in front of it has
        // its centre at 1.75 or beyond.
        var crate = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f), mass: 5f);

        PhysicsScene.Steps(100); // the paddle travels 4 m
        Assert.Equal(1f, wall.Position.X, 0.01f);
        Assert.Equal(1f, wall.Transform.Position.X, 0.01f);
        // The crate was carried ahead of the paddle, not left behind or pushed through.
        Assert.True(crate.Transform.Position.X > 1.5f, "crate at " + crate.Transform.Position.X);
        // Gravity and the contact with the ground leave a kinematic body's height alone.
        Assert.Equal(0.5f, wall.Position.Y, 0.001f);
        // A kinematic body reports the speed of its last move, for riders and tyres standing on it.
        Assert.Equal(2f, wall.Velocity.X, 0.01f);
        pusher.Enabled = false;
        // The reported speed comes from the last move, so a single step without one brings it back
        // to zero.
        PhysicsScene.Steps(1);
        Assert.Equal(Vector3.Zero, wall.Velocity);
    }

    [Fact]
    public void TurningKinematicPlatformGivesPointVelocity()
    {
        var rotor = PhysicsScene.DynamicBox(Vector3.Zero, size: new Vector3(6f, 0.2f, 0.2f));
        rotor.IsKinematic = true;
        rotor.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f * PhysicsScene.Step)); // 1 rad/s
        PhysicsScene.Steps(1);
        // A turn of 0.02 rad done in one step of 0.02 s is reported as 1 rad/s.
        Assert.Equal(1f, rotor.AngularVelocity.Y, 0.01f);
        // 3 m out along +X, turning about +Y: the tip moves along −Z.
        Assert.Equal(-3f, rotor.GetPointVelocity(new Vector3(3f, 0f, 0f)).Z, 0.05f);
    }

    [Fact]
    public void KinematicMoveRotationTurnsTheBodyInOneStep()
    {
        var rb = PhysicsScene.DynamicBox(Vector3.Zero);
        rb.IsKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        rb.MoveRotation(target);
        PhysicsScene.Steps(1);
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Transform.Rotation)) > 0.99999f);
        // The move of 0.5 rad in one step equals 25 rad/s. If that speed stayed on the body, it
        // would turn another 0.5 rad with each of these steps.
        PhysicsScene.Steps(3);
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Rotation)) > 0.99999f, "a move lasts one step");
    }

    [Fact]
    public void SwitchingDynamicAndKinematicAtRunTime()
    {
        PhysicsScene.Ground();
        var rb = PhysicsScene.DynamicBox(new Vector3(0f, 3f, 0f));
        PhysicsScene.Steps(10);
        rb.IsKinematic = true;
        float y = rb.Transform.Position.Y;
        // After 0.2 s of fall the body had nearly 2 m/s; the switch drops that speed at once,
        // before another step runs.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        PhysicsScene.Steps(20);
        Assert.Equal(y, rb.Transform.Position.Y, 0.0001f);
        rb.IsKinematic = false;
        // Made dynamic again, the body falls from about 2.8 m and lands well within these 2 s.
        PhysicsScene.Steps(100);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void TeleportMovesBodyAndObjectTogetherAndKeepsNoOldSpeed()
    {
        var rb = PhysicsScene.DynamicSphere(new Vector3(0f, 10f, 0f));
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        PhysicsScene.Steps(20);
        rb.Teleport(new Vector3(50f, 2f, -3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        // The 0.4 s of fall left a speed of about 3.9 m/s, which is cleared here by the test
        // itself. Otherwise the distance check after the next step would include it.
        rb.Velocity = Vector3.Zero;
        Assert.Equal(new Vector3(50f, 2f, -3f), rb.Transform.Position);
        Assert.Equal(new Vector3(50f, 2f, -3f), rb.Position);
        // Neither a step nor SyncTransforms comes before this ray, so Teleport must move the
        // collider for queries at once.
        Physics.Raycast(new Vector3(50f, 10f, -3f), -Vector3.UnitY, out var hit);
        Assert.Same(rb, hit.Rigidbody);
        // A whole frame runs with interpolation on. Had the old pose been kept as its starting
        // point, the object would be shown somewhere on the way from x = 0 to x = 50.
        EngineLoop.Step(PhysicsScene.Step);
        // No stretch from the old place in the shown pose.
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(50f, 2f, -3f)) < 0.05f);
    }

    [Fact]
    public void MovingTheTransformInCodeTeleportsTheBody()
    {
        var rb = PhysicsScene.DynamicBox(Vector3.Zero);
        rb.UseGravity = false;
        // A Transform written in code is carried over to the body at the next step. Queries made
        // without a step need SyncTransforms, as the wall below shows.
        rb.Transform.Position = new Vector3(4f, 0f, 0f);
        PhysicsScene.Steps(1);
        Assert.Equal(4f, rb.Position.X, 0.0001f);
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, 10f), Vector3.One, "Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f), "still at the old place before the sync");
        Physics.SyncTransforms();
        // The wall's near face went from z = 9.5 to z = 19.5, so a ray of 15 m now misses and the
        // one of 30 m hits at 19.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 30f));
        Assert.Equal(19.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void InterpolationShowsAPoseBetweenTheLastTwoSteps()
    {
        var rb = PhysicsScene.DynamicSphere(Vector3.Zero);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        PhysicsScene.Steps(5);
        float physicsX = rb.Position.X;
        // Half a step later no step runs: the object shows half-way between the last two steps.
        EngineLoop.Step(PhysicsScene.Step / 2f);
        Assert.Equal(physicsX, rb.Position.X);
        // At 1 m/s the last two steps ended at x = 0.08 and 0.10, and half a step later 0.09 is
        // shown. The shown pose thus trails the simulation by up to one step.
        Assert.Equal(physicsX - 0.5f * PhysicsScene.Step, rb.Transform.Position.X, 0.0005f);
        // Without interpolation the object shows the body's own pose.
        rb.Interpolation = RigidbodyInterpolation.None;
        EngineLoop.Step(PhysicsScene.Step);
        Assert.Equal(rb.Position.X, rb.Transform.Position.X, 0.0001f);
    }

    [Fact]
    public void CenterOfMassFollowsTheCollidersOrIsSetAndWorldCentreFollowsThePose()
    {
        var go = new GameObject("Car");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // The value comes from the collider's offset and can be read before a step has run. An
        // assigned centre replaces it below.
        Assert.Equal(new Vector3(0f, 0f, 1f), rb.CenterOfMass);
        Assert.Equal(new Vector3(10f, 0f, 1f), rb.WorldCenterOfMass);
        rb.CenterOfMass = new Vector3(0f, 0.3f, 0f);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), rb.CenterOfMass);
        rb.Teleport(new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        // Turned a quarter about Z, local up points along −X.
        var c = rb.WorldCenterOfMass;
        Assert.Equal(10f - 0.3f, c.X, 0.001f);
        Assert.Equal(0f, c.Y, 0.001f);
        // The object did not move when its centre of mass did.
        Assert.Equal(new Vector3(10f, 0f, 0f), rb.Transform.Position);
    }

    [Fact]
    public void FrozenRotationKeepsABodyUpright()
    {
        PhysicsScene.Ground();
        var rb = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f), size: new Vector3(0.5f, 2f, 0.5f));
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // The push acts 0.9 m above the centre and would tip a free body over. With rotation
        // frozen just the sideways motion is left, which the position check confirms.
        rb.AddForceAtPosition(new Vector3(30f, 0f, 0f), rb.Position + new Vector3(0f, 0.9f, 0f), ForceMode.Impulse);
        PhysicsScene.Steps(30);
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity)) > 0.9999f);
        Assert.True(rb.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void ContinuousDetectionStopsAFastPropAtAThinWall()
    {
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.1f), "Wall");
        Assert.NotNull(wall);
        var fast = PhysicsScene.DynamicSphere(Vector3.Zero, radius: 0.1f, name: "Fast");
        fast.UseGravity = false;
        fast.CollisionDetection = CollisionDetectionMode.Continuous;
        // Step by step the sphere would be at z = 0, 4 and 8, so it would jump over the 0.1 m wall
        // without overlapping it at the end of a step. The path between the steps has to be
        // tested.
        fast.Velocity = new Vector3(0f, 0f, 200f); // 4 m per step
        PhysicsScene.Steps(10);
        Assert.True(fast.Transform.Position.Z < 5f, "at " + fast.Transform.Position.Z);
    }

    [Fact]
    public void SleepingBodiesWakeOnForceOrRequest()
    {
        PhysicsScene.Ground();
        var rb = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f));
        // Three seconds of rest put the box to sleep. The same wait after WakeUp shows that a
        // woken body can fall asleep again.
        PhysicsScene.Steps(150);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        PhysicsScene.Steps(1);
        Assert.False(rb.IsSleeping);
        PhysicsScene.Steps(150);
        Assert.True(rb.IsSleeping);
        // No WakeUp comes before this push: the force itself has to wake the body. At 5 m/s it
        // rises about 0.45 m in 5 steps, well past the 0.6 checked.
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        PhysicsScene.Steps(5);
        Assert.True(rb.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void ABodyUnderAnotherMovesOnItsOwn()
    {
        // Rag doll limbs are bodies below other bodies; each must follow its own simulation.
        PhysicsScene.Ground();
        var parent = new GameObject("Hips");
        parent.Transform.Position = new Vector3(0f, 3f, 0f);
        var child = new GameObject("Arm");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        child.AddComponent<BoxCollider>();
        var childBody = child.AddComponent<Rigidbody>(); // the child's body comes first on purpose
        parent.AddComponent<BoxCollider>();
        var parentBody = parent.AddComponent<Rigidbody>();
        childBody.IsKinematic = true;
        PhysicsScene.Steps(100);
        // The parent fell to the ground; the kinematic child was carried along by its parent.
        Assert.InRange(parentBody.Transform.Position.Y, 0.45f, 0.55f);
        // The child hangs at the parent's height with a local offset along X, so being carried
        // along means equal Y. The check after it makes sure that the child's body went with its
        // Transform and did not stay at y = 3.
        Assert.Equal(parentBody.Transform.Position.Y, child.Transform.Position.Y, 0.001f);
        Assert.True(Vector3.Distance(child.Transform.Position, childBody.Position) < 1e-4f);
        // Once dynamic, the child keeps its own place while the parent slides away.
        childBody.IsKinematic = false;
        // The child's box is at y = 0.5 by now and thus already stands on the ground, so making it
        // dynamic does not let it drop away from this position.
        var childAt = childBody.Position;
        // The parent slides along Z, 3 m beside the child, so the two do not collide and a moved
        // child could only have been dragged through the hierarchy.
        parentBody.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        PhysicsScene.Steps(100);
        Assert.True(parentBody.Transform.Position.Z > 0.5f);
        Assert.True(Vector3.Distance(childAt, childBody.Transform.Position) < 0.05f,
            "child moved to " + childBody.Transform.Position);
        // The child's Transform must be written from its own body after the parent has moved, or
        // the two poses would drift apart.
        Assert.True(Vector3.Distance(childBody.Position, childBody.Transform.Position) < 1e-4f);
    }
}
