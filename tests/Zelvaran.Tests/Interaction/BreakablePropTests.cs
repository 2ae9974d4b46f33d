/*
 * Drops, knocks and grabs props in a headless engine to check when BreakableProp shatters and what
 * is left behind. The constructor lays a floor, Bottle builds a prop with its tuning, and Steps
 * moves the engine on in fixed slices of time. A local break destroys the prop and leaves shards,
 * while a networked break only hides it so that it can be restored. The last test covers
 * GrabbableProp and PropGrabber, which decide who may take what.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;
using Zelvaran.Interaction;

namespace Zelvaran.Tests.Interaction;

public class BreakablePropTests : GameTest
{
    /// <summary>
    /// The base constructor has already started a fresh engine, so the floor lands in this test's
    /// own world. A box 1 m high centred at -0.5 puts its top at y = 0, the height the other
    /// positions are reckoned from.
    /// </summary>
    public BreakablePropTests()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>
    /// One step is 0.02 s, so 50 steps make a second of game time.
    /// </summary>
    private static void Steps(int count)
    {
        for (int i = 0; i < count; i++) EngineLoop.Step(0.02f);
    }

    /// <summary>
    /// The collider is 0.3 m high, so a bottle at rest has its centre at 0.15; a start at 0.16
    /// leaves a gap of 1 cm.
    /// </summary>
    private static BreakableProp Bottle(Vector3 at, bool renderer = true)
    {
        var go = new GameObject("Bottle");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.3f, 0.1f);
        go.AddComponent<Rigidbody>().Mass = 0.6f;
        if (renderer)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
            r.SharedMaterial = new Material(Shader.Lit);
        }
        go.AddComponent<GrabbableProp>();
        var breakable = go.AddComponent<BreakableProp>();
        // Must be set before the first step: a breakable that has no tuning by then logs an error
        // and turns itself off.
        breakable.Config = new BreakableConfig();
        return breakable;
    }

    /// <summary>
    /// Counts the shards in the whole world, which works as an exact count because each test starts
    /// with an empty one.
    /// </summary>
    private static int Shards() => GameObject.FindAll<PropFragment>().Length;

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.2f, false)]
    public void A_bottle_dropped_from_the_hands_shatters_and_one_set_down_gently_does_not(float height, bool breaks)
    {
        var bottle = Bottle(new Vector3(0f, 0.16f + height, 0f));
        int broken = 0;
        bottle.Broken += _ => broken++;
        // The first 15 steps are 0.3 s and the next 60 are 1.2 s. At 9.81 m/s² a fall of 2 m takes
        // about 0.64 s, so the high drop lands in the second batch, once knocks count.
        Steps(15);
        // Armed now; let it fall from where it hangs.
        Steps(60);
        Assert.Equal(breaks ? 1 : 0, broken);
        // A break of this kind removes the prop's object altogether, unlike BreakNetworked.
        Assert.Equal(breaks, !EngineObject.IsAlive(bottle.GameObject));
        Assert.Equal(breaks ? 8 : 0, Shards());
    }

    [Fact]
    public void A_knock_in_the_first_moments_after_start_does_not_count()
    {
        var bottle = Bottle(new Vector3(0f, 0.3f, 0f));
        // The bottle's underside is 0.15 m above the floor, so at 8 m/s it strikes within about
        // 0.02 s, at the very start of the ten steps.
        bottle.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -8f, 0f);
        Steps(10);
        Assert.False(bottle.IsBroken);
        Assert.True(EngineObject.IsAlive(bottle.GameObject));
    }

    [Fact]
    public void A_prop_with_no_renderer_shatters_into_small_shards_within_a_small_cube_that_then_vanish()
    {
        var bottle = Bottle(new Vector3(5f, 1f, 5f), renderer: false);
        // A fixed seed makes the scatter of the shards the same on each run.
        bottle.SetRandomForTests(7);
        Steps(1);
        var box = bottle.FragmentBox();
        // With no renderer to measure, the box falls back to a cube of 0.3 m, although the
        // collider has other proportions.
        Assert.Equal(new Vector3(0.3f), box.Size);
        bottle.Break();
        Steps(1);
        var shards = GameObject.FindAll<PropFragment>();
        Assert.Equal(8, shards.Length);
        foreach (var shard in shards)
        {
            // 0.105 is 0.35 of the box's 0.3 m side.
            Assert.Equal(0.105f, shard.Transform.LocalScale.X, 4);
            Assert.Equal("Bottle" + BreakableProp.ShardSuffix, shard.GameObject.Name);
            // The prop's mass is shared out evenly: 0.6 over 8 shards gives 0.075 each.
            Assert.Equal(0.6f / 8f, shard.GetComponent<Rigidbody>()!.Mass, 4);
        }
        // 310 steps are 6.2 s, by which time the shards must have removed themselves.
        Steps(310);
        Assert.Equal(0, Shards());
    }

    [Fact]
    public void A_networked_break_hides_and_freezes_the_prop_and_drops_it_from_the_hands_and_a_restore_brings_it_back()
    {
        var bottle = Bottle(new Vector3(0f, 0.16f, 0f));
        var holder = new GameObject("Holder");
        var eyes = new GameObject("Eyes");
        eyes.Transform.SetParent(holder.Transform, false);
        var grabber = holder.AddComponent<PropGrabber>();
        grabber.Config = new GrabConfig();
        grabber.HoldOrigin = eyes.Transform;
        Steps(1);
        var grabbable = bottle.GetComponent<GrabbableProp>()!;
        // The grab has to succeed here, or the later check that the hands are empty would prove
        // nothing.
        Assert.True(grabber.Grab(grabbable, bottle.Transform.Position));
        bottle.BreakNetworked();
        Assert.True(bottle.IsBroken);
        Assert.False(grabber.IsHolding);
        Assert.False(bottle.GetComponent<Renderer>()!.Enabled);
        Assert.False(bottle.GetComponent<Collider>()!.Enabled);
        Assert.True(bottle.GetComponent<Rigidbody>()!.IsKinematic);
        // The object has to outlive the break, because RestoreNetworked switches the same
        // renderer, collider and body back on.
        Assert.True(EngineObject.IsAlive(bottle.GameObject));
        bottle.RestoreNetworked();
        Assert.False(bottle.IsBroken);
        Assert.True(bottle.GetComponent<Renderer>()!.Enabled);
        Assert.True(bottle.GetComponent<Collider>()!.Enabled);
        Assert.False(bottle.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_breakable_without_its_tuning_says_so_and_stays_off()
    {
        var go = new GameObject("Vase");
        var breakable = go.AddComponent<BreakableProp>();
        // The missing tuning is noticed during this step and not when the component is added.
        Steps(1);
        Assert.True(WasLogged(BreakableProp.MissingConfigError, LogKind.Error));
        Assert.False(breakable.Enabled);
    }

    [Fact]
    public void A_hand_already_full_is_the_reason_another_prop_cannot_be_taken()
    {
        var first = Bottle(new Vector3(0f, 0.16f, 0f)).GetComponent<GrabbableProp>()!;
        var second = Bottle(new Vector3(1f, 0.16f, 0f)).GetComponent<GrabbableProp>()!;
        var avatar = new GameObject("Avatar");
        var grabber = avatar.AddComponent<PropGrabber>();
        grabber.Config = new GrabConfig();
        grabber.HoldOrigin = avatar.Transform;
        Steps(1);
        var context = new InteractionContext(avatar, second.Transform.Position);
        Assert.True(second.CanInteract(context));
        // With no avatar in the context there are no hands to take the prop, so the answer is no.
        Assert.False(second.CanInteract(new InteractionContext(null, Vector3.Zero)));
        first.Interact(new InteractionContext(avatar, first.Transform.Position));
        Assert.Same(first, grabber.Held);
        Assert.False(second.CanInteract(context));
        // The two refusals differ: the second prop is free but the hands are full, while the first
        // is itself already held.
        Assert.Equal(Loc.T(GrabbableProp.HandsFullKey), second.UnavailableReason(context));
        Assert.Equal(Loc.T(GrabbableProp.OccupiedKey), first.UnavailableReason(context));
        Assert.True(GrabbableProp.IsHeldCollider(first.Colliders[0]));
        Assert.False(GrabbableProp.IsHeldCollider(second.Colliders[0]));
        // Used without asking first, a prop that may not be taken still stays where it is.
        second.PickupAllowed = false;
        // Emptying the hand removes the other ground for refusal, so only PickupAllowed can stop
        // the second prop from being taken.
        grabber.Release();
        second.Interact(context);
        Assert.False(grabber.IsHolding);
        // Bottle never adds this component, so finding it shows that the prop gained it along the
        // way.
        Assert.NotNull(first.GetComponent<PropImpactSound>());
    }
}
