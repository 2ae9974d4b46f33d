/*
 * Checks the joints that tie bodies to each other or to the world: the spring driven
 * ConfigurableJoint and the CharacterJoint with its swing limit. Hold builds the hand and prop
 * scene that the spring tests share, and Follow moves the hand while the physics runs. The tests
 * let a load settle for some seconds and compare its sag, position or turn with values from
 * statics. One theory calls the spring formula directly, without a scene.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class JointTests : EngineTest
{
    private sealed class Follow : Component
    {
        public Rigidbody Hand = null!;
        /// <summary>
        /// Evaluated anew in each FixedUpdate, so the target may depend on the current physics
        /// time.
        /// </summary>
        public Func<Vector3> Target = () => Vector3.Zero;
        protected override void FixedUpdate() => Hand.MovePosition(Target());
    }

    /// <summary>
    /// Hand and prop start at the same point, y = 2, but the joint grips the prop 0.2 m above its
    /// centre. The prop therefore settles with its centre about 0.2 m below the hand, plus the sag
    /// of the spring. The hand is kinematic, so the load cannot pull it down, and it has no
    /// collider unless a test adds one.
    /// </summary>
    private static (Rigidbody Hand, Rigidbody Prop, ConfigurableJoint Joint) Hold(float mass, float spring = 1500f,
        float damper = 150f, float maxForce = 450f)
    {
        var handGo = new GameObject("Hand");
        handGo.Transform.Position = new Vector3(0f, 2f, 0f);
        var hand = handGo.AddComponent<Rigidbody>();
        hand.IsKinematic = true;
        var prop = PhysicsScene.DynamicBox(new Vector3(0f, 2f, 0f), mass, new Vector3(0.4f, 0.4f, 0.4f), "Prop");
        prop.AngularDrag = 3f;
        var joint = prop.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = hand;
        joint.Anchor = new Vector3(0f, 0.2f, 0f);
        joint.ConnectedAnchor = Vector3.Zero;
        var drive = new JointDrive(spring, damper, maxForce);
        joint.XDrive = drive;
        joint.YDrive = drive;
        joint.ZDrive = drive;
        // Acts on rotation apart from the three linear drives, and is what brings a twisted prop
        // back.
        joint.RotationDrive = new JointDrive(30f, 3f);
        return (hand, prop, joint);
    }

    [Fact]
    public void SpringJointHoldsABodyNearItsTarget()
    {
        var (_, prop, joint) = Hold(2f);
        PhysicsScene.Steps(150);
        // Both ends in world space; their distance is the stretch of the spring.
        var (anchor, connected) = joint.WorldAnchors;
        // Stiff spring, light prop: it hangs m g / k = 1.3 cm below the hand.
        Assert.Equal(2f * 9.81f / 1500f, Vector3.Distance(anchor, connected), 0.003f);
        Assert.True(prop.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void HeavyLoadsSagMoreAndTheForceLimitLetsTooHeavyOnesDrop()
    {
        var (_, light, lightJoint) = Hold(2f);
        PhysicsScene.Steps(100);
        float lightSag = Vector3.Distance(lightJoint.WorldAnchors.Anchor, lightJoint.WorldAnchors.Connected);
        // The engine is restarted between loads because Hold puts its objects at the same place,
        // where the props would otherwise meet.
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());

        var (_, heavy, heavyJoint) = Hold(30f);
        PhysicsScene.Steps(100);
        float heavySag = Vector3.Distance(heavyJoint.WorldAnchors.Anchor, heavyJoint.WorldAnchors.Connected);
        // 30 kg stretches the spring 30 × 9.81 / 1500 = 0.2 m, about fifteen times the 1.3 cm of 2
        // kg. Its weight of 294 N is still below the 450 N limit, so it comes to rest.
        Assert.True(heavySag > lightSag * 5f, $"light {lightSag}, heavy {heavySag}");
        Assert.True(heavySag < 0.5f);
        Assert.True(light.Velocity.Length() < 0.1f && heavy.Velocity.Length() < 0.1f);
        EngineLoop.Shutdown();
        EngineLoop.Initialize(new HeadlessBackend());

        // 450 N cannot hold 60 kg (about 590 N of weight): it keeps falling.
        var (_, tooHeavy, _) = Hold(60f);
        // The missing force leaves about 2.3 m/s² downwards, which makes over 4 m in 2 s from a
        // start at y = 2.
        PhysicsScene.Steps(100);
        Assert.True(tooHeavy.Transform.Position.Y < 0f);
    }

    [Fact]
    public void HeldPropFollowsAMovingHandAndDoesNotCollideWithIt()
    {
        var (hand, prop, _) = Hold(1f);
        // The sphere overlaps the held prop and is added after the joint exists. If the two
        // collided, the prop would be pushed out of the narrow height range checked below.
        hand.GameObject.AddComponent<SphereCollider>().Radius = 0.3f;
        var follow = hand.GameObject.AddComponent<Follow>();
        follow.Hand = hand;
        // The hand moves at 1 m/s and stops at x = 2, which leaves about half of the 4 s for the
        // prop to catch up and settle.
        follow.Target = () => new Vector3(MathF.Min(Time.FixedTime, 2f), 2f, 0f);
        PhysicsScene.Steps(200);
        Assert.Equal(2f, hand.Position.X, 0.001f);
        Assert.InRange(prop.Position.X, 1.9f, 2.1f);
        Assert.InRange(prop.Position.Y, 1.7f, 1.85f);
    }

    [Fact]
    public void RotationDriveTurnsThePropBackToItsStartingTurn()
    {
        var (_, prop, _) = Hold(1f);
        PhysicsScene.Steps(5);
        prop.AngularVelocity = new Vector3(0f, 6f, 0f);
        PhysicsScene.Steps(200);
        Assert.True(prop.AngularVelocity.Length() < 0.05f);
        // The absolute value is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(prop.Rotation, Quaternion.Identity)) > 0.99f);
    }

    [Theory]
    [InlineData(1500f, 0.01f, 0.5f, 5.5f)]
    [InlineData(1500f, 0.01f, 0f, 0f)]
    [InlineData(0f, 0.01f, 0.5f, 0f)]
    public void SpringImpulseIsImplicitAndLimited(float spring, float dt, float offset, float limit)
    {
        // A tiny mass on a stiff spring must not overshoot past the target in one step.
        var drive = new JointDrive(spring, 150f, limit > 0f ? limit / dt : float.PositiveInfinity);
        // Applied naively, 1500 × 0.5 × 0.01 = 7.5 N·s on 0.01 kg would give 750 m/s, a move of
        // 7.5 m in one step for an offset of 0.5 m. The limit is given here as impulse per step,
        // and 0 means none. Without offset or spring the result must be zero, since the relative
        // speed is zero and the damper has nothing to work on.
        float impulse = ConfigurableJoint.SpringImpulse(0.01f, offset, 0f, drive, dt);
        float vNext = impulse / 0.01f;
        Assert.True(offset + vNext * dt >= -1e-6f, "overshot to " + (offset + vNext * dt));
        if (limit > 0f) Assert.True(MathF.Abs(impulse) <= limit + 1e-5f);
        if (spring == 0f || offset == 0f) Assert.Equal(0f, impulse, 0.00001f);
    }

    [Fact]
    public void RagdollLimbsHangFromConeTwistJointsWithinTheirLimits()
    {
        var torso = PhysicsScene.DynamicBox(new Vector3(0f, 5f, 0f), 10f, new Vector3(0.4f, 0.6f, 0.2f), "Torso");
        torso.IsKinematic = true;
        var arm = PhysicsScene.DynamicBox(new Vector3(0.5f, 5.25f, 0f), 2f, new Vector3(0.6f, 0.1f, 0.1f), "Arm");
        var joint = arm.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = torso;
        // The inner end of the 0.6 m arm, which lies at (0.2, 5.25, 0) on the torso's side face.
        // That point is what the shoulder check expects to stay put.
        joint.Anchor = new Vector3(-0.3f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = 30f;
        PhysicsScene.Steps(150);
        Assert.True(joint.IsConnected);
        // The shoulder stays put and the arm droops no more than its cone allows.
        var shoulder = arm.Position + Vector3.Transform(new Vector3(-0.3f, 0f, 0f), arm.Rotation);
        Assert.True(Vector3.Distance(shoulder, new Vector3(0.2f, 5.25f, 0f)) < 0.05f, "shoulder " + shoulder);
        var along = Vector3.Transform(Vector3.UnitX, arm.Rotation);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp. The lower bound of 20 degrees proves that the arm really droops,
        // so a rigid joint would fail too.
        float droop = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(droop, 20f, 36f);
        // Without its joint the arm falls.
        joint.Enabled = false;
        PhysicsScene.Steps(30);
        Assert.True(arm.Position.Y < 4.5f);
    }

    [Fact]
    public void JointsWithoutAConnectedBodyHoldToTheWorld()
    {
        var hanging = PhysicsScene.DynamicBox(new Vector3(0f, 5f, 0f), 1f, new Vector3(0.2f, 1f, 0.2f), "Lamp");
        var spring = hanging.GameObject.AddComponent<ConfigurableJoint>();
        spring.Anchor = new Vector3(0f, 0.5f, 0f);
        // Without a connected body this anchor is a world position, here the lamp's top end. The 1
        // kg lamp sags 9.81 / 2000 = 0.5 cm below it.
        spring.ConnectedAnchor = new Vector3(0f, 5.5f, 0f);
        var drive = new JointDrive(2000f, 100f);
        spring.XDrive = drive;
        spring.YDrive = drive;
        spring.ZDrive = drive;

        var limb = PhysicsScene.DynamicBox(new Vector3(3f, 5f, 0f), 1f, new Vector3(0.2f, 1f, 0.2f), "Limb");
        // No connected anchor is given, so the socket holds the limb's top where it is in the
        // world, at (3, 5.5, 0). The sideways push then tests that hold under swing and not just
        // under weight.
        var socket = limb.GameObject.AddComponent<CharacterJoint>();
        socket.Anchor = new Vector3(0f, 0.5f, 0f);
        socket.Axis = Vector3.UnitY;
        socket.SwingLimit = 90f;
        limb.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);

        PhysicsScene.Steps(100);
        Assert.True(Vector3.Distance(spring.WorldAnchors.Anchor, new Vector3(0f, 5.5f, 0f)) < 0.02f);
        var top = limb.Position + Vector3.Transform(new Vector3(0f, 0.5f, 0f), limb.Rotation);
        Assert.True(Vector3.Distance(top, new Vector3(3f, 5.5f, 0f)) < 0.05f, "socket at " + top);
        Assert.True(socket.IsConnected);
    }
}
