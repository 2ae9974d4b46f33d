/*
 * Checks how a PropGrabber takes, holds, drops and throws props, without any network. The
 * constructor builds a floor and a holder whose eyes serve as the hold origin; tests add props,
 * step the physics and read the grabber, the prop's holders and its body. An ordinary prop is
 * drawn to the hold point by a joint, while a tool held in view is kinematic and follows the eyes.
 * Release and Throw act at once, but the holder's collisions with the prop return later, so
 * several tests step on after letting go.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

/// <summary>A holder standing at the origin with its eyes at 1.6 m looking north, over a floor.</summary>
public class PropGrabberTests : GameTest
{
    private readonly GameObject _holder;
    private readonly Transform _eyes;
    private readonly PropGrabber _grabber;
    /// <summary>
    /// Kept to ask the physics whether this capsule and a prop's collider currently ignore each
    /// other.
    /// </summary>
    private readonly Collider _holderBody;

    public PropGrabberTests()
    {
        var floor = new GameObject("Floor");
        // Half the floor's thickness below zero, so its top surface is at height 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        _holder = new GameObject("Holder");
        _holder.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var capsule = _holder.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        _holderBody = capsule;
        var eyes = new GameObject("Eyes");
        eyes.Transform.SetParent(_holder.Transform, false);
        eyes.Transform.Position = new Vector3(0f, 1.6f, 0f);
        _eyes = eyes.Transform;
        _grabber = _holder.AddComponent<PropGrabber>();
        // Config and hold origin must be set before the first step, or the grabber logs an error
        // and disables itself.
        _grabber.Config = new GrabConfig();
        _grabber.HoldOrigin = _eyes;
        Steps(1);
    }

    private static void Steps(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// With inView the prop is a tool held before the eyes; otherwise it is carried by the joint.
    /// The size is the full edge of a cube.
    /// </summary>
    private static GrabbableProp Prop(Vector3 at, float mass = 2f, bool inView = false, int maxHolders = 1,
        float size = 0.3f)
    {
        var go = new GameObject(inView ? "Tool" : "Crate");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        var prop = go.AddComponent<GrabbableProp>();
        prop.HoldInView = inView;
        prop.MaxHolders = maxHolders;
        return prop;
    }

    [Theory]
    [InlineData(2f, 18f)]
    [InlineData(5f, 12f)]
    public void A_thrown_prop_leaves_along_the_view_at_its_throw_speed(float mass, float speed)
    {
        var prop = Prop(new Vector3(0f, 1.3f, 1.4f), mass);
        Steps(1);
        Assert.True(_grabber.Grab(prop, prop.Transform.Position));
        Steps(5);
        // The held prop may still be moving towards the hand, so the throw speed is taken as the
        // change from this velocity. The view points along Z.
        var before = prop.Body!.Velocity;
        _grabber.Throw();
        Assert.False(_grabber.IsHolding);
        Assert.Empty(prop.Holders);
        Assert.Equal(speed, (prop.Body.Velocity - before).Z, 1);
    }

    /// <summary>
    /// One carrier loses the prop at a lag of 1.6 m. With two carriers it is still held at 2.1 m
    /// and lost at 2.3 m, so the break distance grows when the load is shared.
    /// </summary>
    [Theory]
    [InlineData(1, 1.6f, false)]
    [InlineData(2, 2.1f, true)]
    [InlineData(2, 2.3f, false)]
    public void A_prop_falling_behind_the_hand_is_dropped_past_the_break_distance(int carriers, float lag, bool held)
    {
        // Held at the hand, then pinned far behind it: the joint cannot bring it back in one step.
        var prop = Prop(new Vector3(0f, 1.3f, 1.4f), maxHolders: carriers);
        Steps(1);
        Assert.True(_grabber.Grab(prop, prop.Transform.Position));
        // These extra hands do no carrying; they just raise the number of holders that the break
        // distance depends on.
        for (int i = 1; i < carriers; i++) prop.AddHolder(new GameObject("Other").AddComponent<PropGrabber>());
        // A kinematic body ignores the joint's pull, so the lag stays as set until the grabber
        // checks it.
        prop.Body!.IsKinematic = true;
        prop.Body.Teleport(_grabber.HoldPoint - new Vector3(0f, 0f, lag), Quaternion.Identity);
        Steps(2);
        Assert.Equal(held, _grabber.IsHolding);
    }

    [Fact]
    public void A_tool_in_view_is_swapped_for_another_tool_but_no_ordinary_prop_is_taken_meanwhile()
    {
        var tool = Prop(new Vector3(1f, 0.2f, 1f), inView: true);
        var other = Prop(new Vector3(-1f, 0.2f, 1f), inView: true);
        var crate = Prop(new Vector3(0f, 0.2f, 2f));
        Steps(1);
        Assert.True(_grabber.Grab(tool, tool.Transform.Position));
        Assert.True(_grabber.IsHoldingInView);
        Assert.True(tool.Body!.IsKinematic);
        Steps(1);
        // The tool sits at a fixed offset in the eyes' own space, so it turns and moves with the
        // view.
        Assert.True(Vector3.Distance(_eyes.TransformPoint(PropGrabber.InViewOffset), tool.Transform.Position) < 0.01f);
        Assert.False(_grabber.CanGrab(crate));
        Assert.True(_grabber.Grab(other, other.Transform.Position));
        Assert.Same(other, _grabber.Held);
        // The swap must release the first tool fully: no holder is left and its body is simulated
        // again.
        Assert.Empty(tool.Holders);
        Assert.False(tool.Body.IsKinematic);
    }

    [Fact]
    public void An_ordinary_prop_fills_the_hands()
    {
        var crate = Prop(new Vector3(0f, 0.2f, 1.5f));
        var tool = Prop(new Vector3(1f, 0.2f, 1f), inView: true);
        Steps(1);
        Assert.True(_grabber.Grab(crate, crate.Transform.Position));
        Assert.False(_grabber.CanGrab(tool));
        Assert.False(_grabber.CanGrab(crate));
        // Set while the crate is held, so that after the release the refusal comes from this flag
        // and not from full hands.
        crate.PickupAllowed = false;
        _grabber.Release();
        Assert.False(_grabber.CanGrab(crate));
    }

    /// <summary>
    /// The result is the larger of the tool's own angular drag and 1: 0.05 becomes 1, while 3 stays
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f)]
    [InlineData(3f, 3f)]
    public void A_released_tool_spins_down_at_least_as_much_as_a_dropped_tool_should(float saved, float after)
    {
        var tool = Prop(new Vector3(1f, 0.2f, 1f), inView: true);
        tool.Body!.AngularDrag = saved;
        Steps(1);
        Assert.True(_grabber.Grab(tool, tool.Transform.Position));
        _grabber.Release();
        Assert.Equal(after, tool.Body.AngularDrag, 4);
    }

    [Fact]
    public void A_released_prop_passes_through_its_holder_for_the_delay_then_collides_again()
    {
        var crate = Prop(new Vector3(0f, 1.3f, 1.4f));
        Steps(1);
        var collider = crate.Colliders[0];
        Assert.True(_grabber.Grab(crate, crate.Transform.Position));
        Assert.True(Physics.GetIgnoreCollision(collider, _holderBody));
        _grabber.Release();
        // After 0.2 s the pair is still ignored and after 0.44 s it collides again, so the delay
        // ends between the two. Without it a released prop could be pushed out of the holder's
        // capsule.
        Steps(10);
        Assert.True(Physics.GetIgnoreCollision(collider, _holderBody));
        Steps(12);
        Assert.False(Physics.GetIgnoreCollision(collider, _holderBody));
    }

    [Fact]
    public void A_collider_of_a_prop_held_again_meanwhile_stays_ignored()
    {
        var crate = Prop(new Vector3(0f, 1.3f, 1.4f));
        Steps(1);
        var collider = crate.Colliders[0];
        Assert.True(_grabber.Grab(crate, crate.Transform.Position));
        _grabber.Release();
        Assert.True(_grabber.Grab(crate, crate.Transform.Position));
        // 0.5 s is past the delay of the first release. Ending that delay must not restore
        // collisions while the second hold lasts.
        Steps(25);
        Assert.True(Physics.GetIgnoreCollision(collider, _holderBody));
    }

    [Fact]
    public void A_tool_let_go_facing_a_wall_is_set_down_beside_it()
    {
        // A wall 0.5 m ahead across the whole front: straight ahead is never free.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.1f);
        var tool = Prop(new Vector3(3f, 0.2f, 3f), inView: true, size: 0.2f);
        Steps(1);
        Assert.True(_grabber.Grab(tool, tool.Transform.Position));
        _grabber.Release();
        // Read before any step, so gravity has not moved the tool from the spot chosen for it.
        var at = tool.Transform.Position;
        var flat = new Vector2(at.X, at.Z);
        Assert.True(MathF.Abs(at.X) > 0.3f, "set down to a side: " + at);
        // The bounds take in the three distances at which spots are tried: 0.55, 0.85 and 1.1 m.
        Assert.InRange(flat.Length(), 0.5f, 1.15f);
        Assert.Equal(1.6f - ToolSetDown.Drop, at.Y, 2);
    }

    [Fact]
    public void The_set_down_candidates_go_round_from_the_front_nearer_and_farther()
    {
        var all = Enumerable.Range(0, ToolSetDown.CandidateCount)
            .Select(i => ToolSetDown.Candidate(i, Vector3.Zero, Vector3.UnitZ)).ToList();
        // Three rings of eight directions: indices 0 to 7 at 0.85 m, 8 to 15 at 0.55 m and 16 to
        // 23 at 1.1 m. Within a ring the order starts in front and alternates right and left, and
        // index 7 is straight behind.
        Assert.Equal(24, all.Count);
        Assert.Equal(new Vector3(0f, -0.35f, 0.85f), all[0]);
        Assert.True(all[1].X > 0f && all[2].X < 0f);
        Assert.Equal(new Vector3(0f, -0.35f, -0.85f).Z, all[7].Z, 4);
        Assert.Equal(0.55f, new Vector2(all[8].X, all[8].Z).Length(), 4);
        Assert.Equal(1.1f, new Vector2(all[16].X, all[16].Z).Length(), 4);
        // Looking straight up leaves no horizontal direction, so the second argument is flattened
        // and normalised instead: (2, 1, 0) gives (1, 0, 0). If that one is vertical too, the
        // result is +Z.
        Assert.Equal(Vector3.UnitZ, ToolSetDown.FlatForward(Vector3.UnitY, Vector3.UnitY));
        Assert.Equal(Vector3.UnitX, ToolSetDown.FlatForward(Vector3.UnitY, new Vector3(2f, 1f, 0f)));
    }

    [Fact]
    public void A_carried_load_slows_its_carrier_and_missing_references_switch_the_hand_off()
    {
        var crate = Prop(new Vector3(0f, 1.3f, 1.4f), mass: 10f);
        Steps(1);
        Assert.Equal(1f, _grabber.CarrySpeedMultiplier);
        Assert.True(_grabber.Grab(crate, crate.Transform.Position));
        // Empty hands give 1; the 10 kg crate lowers the carrier's speed to 86.25 %.
        Assert.Equal(0.8625f, _grabber.CarrySpeedMultiplier, 3);
        Assert.Equal(0f, _grabber.LeashTension);

        // Without a config and hold origin the first step logs the error and disables the
        // component.
        var bare = new GameObject("Bare").AddComponent<PropGrabber>();
        Steps(1);
        Assert.True(WasLogged(PropGrabber.MissingReferencesError, LogKind.Error));
        Assert.False(bare.Enabled);
    }
}
