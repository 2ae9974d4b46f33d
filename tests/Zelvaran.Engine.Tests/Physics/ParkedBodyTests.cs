/*
 * Checks when the physics world parks a kinematic body and that a parked body is never caught at a
 * stale pose. Both tests start from the same bone, a kinematic body whose box collider is switched
 * off, above a ground box. The first varies one property of it and compares the parked flag after
 * 200 animated steps. The second lets it park, moves its object behind the solver's back, and then
 * makes the pose matter in one of five ways. The theory strings are the switch labels, so both
 * must be changed together.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

/// <summary>A kinematic body that touches nothing in the solver (the bones of an animated rag doll) is parked: its
/// transform's moves are not taken each step. Whatever makes its pose matter must find it where its object is.</summary>
public class ParkedBodyTests : EngineTest
{
    /// <summary>
    /// Looked up on each access, so it follows whichever module is current; it throws if there is
    /// none.
    /// </summary>
    private static PhysicsWorld World => PhysicsModule.Current!.World;

    /// <summary>A kinematic body with a switched-off box collider, as a rag doll's bone is while animated.</summary>
    private static (Rigidbody Body, BoxCollider Box) Bone(Vector3 at, string name = "Bone")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        // Switched off before the Rigidbody is added, so the body starts with no collider that
        // could touch anything.
        box.Enabled = false;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return (rb, box);
    }

    /// <summary>
    /// The flag is whether the body is expected to park. "kinematic, no collider" has no case in
    /// the switch because it is the bone just as Bone builds it.
    /// </summary>
    public static TheoryData<string, bool> Bodies => new()
    {
        { "kinematic, no collider", true },
        { "kinematic with a collider", false },
        { "kinematic, interpolated", false },
        { "kinematic, joined to a dynamic body", false },
        { "kinematic, joined to another kinematic body", true },
        { "dynamic, no collider", false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Only_a_body_that_touches_nothing_parks_and_the_solver_then_rests(string kind, bool parks)
    {
        PhysicsScene.Ground();
        var (rb, box) = Bone(new Vector3(0f, 3f, 0f));
        switch (kind)
        {
            case "kinematic with a collider": box.Enabled = true; break;
            case "kinematic, interpolated": rb.Interpolation = RigidbodyInterpolation.Interpolate; break;
            case "kinematic, joined to a dynamic body":
            case "kinematic, joined to another kinematic body":
                // The limb sits 0.4 below the bone and its own box is off too, so the joint is the
                // sole link between the two. Only the limb's kinematic flag differs between the
                // two labels, and it is read from the end of the label.
                var (limb, _) = Bone(new Vector3(0f, 2.6f, 0f), "Limb");
                limb.IsKinematic = kind.EndsWith("another kinematic body", StringComparison.Ordinal);
                limb.GameObject.AddComponent<CharacterJoint>().ConnectedBody = rb;
                break;
            // Gravity is on by default and nothing would hold the body up, so it is turned off to
            // keep the body in place while it is turned.
            case "dynamic, no collider": rb.IsKinematic = false; rb.UseGravity = false; break;
        }
        // Moved every frame, as an animated bone is.
        for (int i = 0; i < 200; i++)
        {
            rb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            PhysicsScene.Steps(1);
        }
        // Parked and ReportsMoves must be opposites: a body that still follows its object needs
        // the transform to report its moves, a parked one must not be told.
        Assert.Equal(parks, rb.Body!.Parked);
        Assert.Equal(!parks, rb.Transform.ReportsMoves);
        if (kind == "kinematic, no collider")
        {
            // The count is taken before the turn, so all five steps must be skipped although the
            // bone has just moved. A parked body's motion may not wake the solver.
            int skipped = World.SolverStepsSkipped;
            rb.Transform.LocalRotation = Quaternion.Identity;
            PhysicsScene.Steps(5);
            Assert.Equal(skipped + 5, World.SolverStepsSkipped);
        }
        // Whatever it is, its pose reads where its object is.
        Assert.True(Quaternion.Dot(rb.Rotation, rb.Transform.Rotation) > 1f - 1e-5f, rb.Rotation + " against " + rb.Transform.Rotation);
    }

    public static TheoryData<string> Wakes => new() { "read", "made dynamic", "collider switched on", "joined to a dynamic body", "moved by the step" };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void A_parked_body_is_where_its_object_is_once_its_pose_matters(string wake)
    {
        PhysicsScene.Ground();
        var (rb, box) = Bone(new Vector3(0f, 3f, 0f));
        PhysicsScene.Steps(3);
        // Without this the cases below could pass on a body that had been following its object all
        // along.
        Assert.True(rb.Body!.Parked);
        // The object walks off while the body is parked.
        var moved = new Vector3(5f, 3f, 2f);
        rb.Transform.Position = moved;
        PhysicsScene.Steps(2);
        switch (wake)
        {
            case "read":
                // Reading the position must give the object's place, (5, 3, 2), and not (0, 3, 0)
                // where the body parked. The read alone does not end the parking.
                Assert.True(Vector3.Distance(moved, rb.Position) < 1e-4f, "body at " + rb.Position);
                Assert.True(rb.Body.Parked);
                break;
            case "made dynamic":
                rb.IsKinematic = false;
                // Checked before any step, so the change to dynamic itself has to bring the body
                // to its object.
                Assert.True(Vector3.Distance(moved, rb.Body.ObjectPosition) < 1e-4f, "body at " + rb.Body.ObjectPosition);
                PhysicsScene.Steps(10);
                var fell = rb.Transform.Position;
                // The body has to drop by more than 0.1 while X and Z stay within 1 mm of 5 and 2,
                // which shows that the fall began where the object stood.
                Assert.True(fell.Y < 2.9f && Vector2.Distance(new Vector2(fell.X, fell.Z), new Vector2(5f, 2f)) < 1e-3f, "fell to " + fell);
                break;
            case "collider switched on":
                // No step runs between this and the ray. Were the box still at its old place, the
                // ray would pass on to the ground at y = 0 and report that collider instead.
                box.Enabled = true;
                Assert.True(Physics.Raycast(new Vector3(5f, 6f, 2f), -Vector3.UnitY, out var hit, 10f));
                Assert.Same(box, hit.Collider);
                break;
            case "joined to a dynamic body":
                var ball = PhysicsScene.DynamicSphere(moved + new Vector3(0f, -0.5f, 0f), 0.1f);
                // The joint sits on the ball, so the parked body is reached only as the connected
                // one and must still be unparked by the next step.
                ball.GameObject.AddComponent<CharacterJoint>().ConnectedBody = rb;
                PhysicsScene.Steps(1);
                Assert.False(rb.Body.Parked);
                // The anchor carries the ball along once it moves.
                rb.Transform.Position = moved + new Vector3(1f, 0f, 0f);
                // The anchor now stands at x = 6 and the ball started at x = 5; within 60 steps,
                // 1.2 s, it must come more than half of the way.
                PhysicsScene.Steps(60);
                Assert.True(ball.Transform.Position.X > 5.6f, "ball at " + ball.Transform.Position);
                break;
            case "moved by the step":
                // The target lies 0.2 from the object but 5.2 from where the body parked. Over one
                // step of 0.02 s that is a speed of 10 along X from the right start, against 260
                // from the stale one.
                rb.MovePosition(moved + new Vector3(0.2f, 0f, 0f));
                PhysicsScene.Steps(1);
                Assert.True(Vector3.Distance(moved + new Vector3(0.2f, 0f, 0f), rb.Transform.Position) < 1e-4f, "at " + rb.Transform.Position);
                // Its speed is that of the step from where its object stood.
                Assert.Equal(0.2f / PhysicsScene.Step, rb.Velocity.X, 0.01f);
                break;
        }
    }
}
