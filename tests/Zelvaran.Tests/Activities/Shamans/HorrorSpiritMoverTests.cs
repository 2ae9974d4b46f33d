/*
 * Checks how the spirit walks and what it can see, in small scenes made of box colliders.
 * HorrorSpiritMover.Step takes a position, a target, a speed, a time step and a clock, and returns
 * the next position, so the tests feed its result back in or compare it with the start.
 * HorrorSight is asked about lines of sight and about cover around a point. Both depend on the
 * physics scene, so Physics.SyncTransforms has to run after boxes are placed and before a query.
 * Where walking should follow corners, a navigation mesh is baked from the same boxes first.
 */
using System.Numerics;
using Zelvaran.Activities.Shamans;
using Zelvaran.Engine;
using Zelvaran.Engine.Navigation;
using Zelvaran.Engine.Physics3D;
using Nav = Zelvaran.Engine.Navigation.Navigation;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class HorrorSpiritMoverTests : GameTest
{
    private static GameObject Box(Vector3 center, Vector3 size, string name = "Box", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, which puts its top face at y = 0, the floor height
    /// the start and target points assume.
    /// </summary>
    private static void Ground() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), "Ground");

    /// <summary>
    /// Call it after the boxes are placed: the colliders are synced first because the bake has to
    /// find them where the test put them.
    /// </summary>
    private static void Bake()
    {
        Physics.SyncTransforms();
        Nav.Add(NavigationBuilder.Bake(NavigationSettings.Default, new Vector3(0f, 2f, 0f), new Vector3(30f, 8f, 30f)), Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// Distance on the floor plane. Height is left out because the tests start the spirit at y =
    /// 0.05 while the targets lie at y = 0.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// One step covers 5.2 * 0.1 = 0.52 m. A target 5 m away gives the full 0.52, one at 0.3 m cuts
    /// the step to 0.3, and one at 0.09 m lies inside the 0.1 m stopping distance, so nothing
    /// moves.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(5f, 0.52f)]
    public void A_step_at_5_2_m_s_goes_0_52_m_never_past_the_target_and_not_at_all_within_0_1_m(float away, float moved)
    {
        Ground();
        Bake();
        var mover = new HorrorSpiritMover();
        var start = new Vector3(0f, 0.05f, 0f);
        var target = new Vector3(away, 0f, 0f);
        var next = mover.Step(start, target, 5.2f, 0.1f, 0f);
        Assert.Equal(moved, Flat(start, next), 3);
        if (moved > 0f) Assert.Equal(0.05f, next.Y, 2);
    }

    [Fact]
    public void With_the_straight_way_blocked_the_spirit_tries_45_left_before_45_right_and_stays_when_all_are_blocked()
    {
        // no navigation here: the spirit heads straight for its target and steers
        var start = new Vector3(0f, 0f, 0f);
        var target = new Vector3(0f, 0f, 10f);
        // The near face is at z = 0.7, beyond the 0.52 m step, so the mover has to look further
        // ahead than it walks for this box to turn it.
        Box(new Vector3(0f, 1f, 0.75f), new Vector3(0.2f, 0.3f, 0.1f), "Ahead");
        Physics.SyncTransforms();
        var next = new HorrorSpiritMover().Step(start, target, 5.2f, 0.1f, 0f);
        // A full step turned by 45 degrees moves 0.52 * 0.707 = 0.37 m on both axes, hence the 0.3
        // limits. Left is +X when heading along +Z.
        Assert.True(next.X > 0.3f && next.Z > 0.3f, next.ToString());

        var left = Box(new Vector3(0.5f, 1f, 0.5f), new Vector3(0.2f, 0.3f, 0.2f), "Left");
        Physics.SyncTransforms();
        // A new mover is used for each query, so no plan or corners from the step before can
        // influence the answer.
        next = new HorrorSpiritMover().Step(start, target, 5.2f, 0.1f, 0f);
        Assert.True(next.X < -0.3f && next.Z > 0.3f, next.ToString());

        // Four thin walls with inner faces 0.45 m from the start close the spirit in. That is
        // nearer than one 0.52 m step, so each heading is blocked and the start comes back
        // unchanged.
        foreach (var (x, z, sx, sz) in new[] { (0.5f, 0f, 0.1f, 1.2f), (-0.5f, 0f, 0.1f, 1.2f), (0f, 0.5f, 1.2f, 0.1f), (0f, -0.5f, 1.2f, 0.1f) })
            Box(new Vector3(x, 1f, z), new Vector3(sx, 0.6f, sz), "Cage");
        Physics.SyncTransforms();
        Assert.Equal(start, new HorrorSpiritMover().Step(start, target, 5.2f, 0.1f, 0f));
    }

    [Fact]
    public void See_through_things_on_layer_2_do_not_steer_it()
    {
        var start = Vector3.Zero;
        // The same box that turned the spirit in the blocked case, now on layer 2. X staying at 0
        // shows that the heading was kept.
        Box(new Vector3(0f, 1f, 0.75f), new Vector3(0.2f, 0.3f, 0.1f), "Glass", layer: 2);
        Physics.SyncTransforms();
        var next = new HorrorSpiritMover().Step(start, new Vector3(0f, 0f, 10f), 5.2f, 0.1f, 0f);
        Assert.Equal(0f, next.X, 4);
    }

    [Fact]
    public void It_walks_an_L_corridor_corner_by_corner_to_its_target()
    {
        Ground();
        // The three boxes leave a 2 m wide corridor along X (z from -1 to 1) that bends into
        // another along Z (x from 1 to 3). The straight line from (-7, 0) to (2, 7) runs through
        // the first box, so the route has to turn.
        Box(new Vector3(-3.5f, 1.5f, 4.5f), new Vector3(9f, 3f, 7f));
        Box(new Vector3(4.5f, 1.5f, 2.5f), new Vector3(3f, 3f, 11f));
        Box(new Vector3(-2.5f, 1.5f, -2f), new Vector3(11f, 3f, 2f));
        Bake();
        var mover = new HorrorSpiritMover();
        var at = new Vector3(-7f, 0.05f, 0f);
        var target = new Vector3(2f, 0f, 7f);
        float clock = 0f;
        int mostCorners = 0;
        // The loop ends at the same 0.1 m at which Step stops moving. The route is at most about
        // 16 m, or some 31 full steps, so 200 is just a cap that keeps a stuck spirit from looping
        // forever.
        for (int i = 0; i < 200 && Flat(at, target) > 0.1f; i++)
        {
            var next = mover.Step(at, target, 5.2f, 0.1f, clock);
            mostCorners = Math.Max(mostCorners, mover.Corners.Count);
            // The extra 0.0001 m allows for float rounding on a full 0.52 m step.
            Assert.True(Flat(at, next) <= 0.5201f, $"step {i}: {at} to {next}");
            Assert.True(Nav.SampleNearest(next, 0.4f, out _), $"off the walkable floor at {next}");
            at = next;
            // The clock advances by the same 0.1 s that Step receives as its time step, so both
            // tell one time.
            clock += 0.1f;
        }
        Assert.True(Flat(at, target) <= 0.1f, $"stopped at {at}");
        // the first plan turned at the bend; later ones, past it, go straight
        Assert.True(mostCorners >= 3);
    }
}

public sealed class HorrorSightTests : GameTest
{
    /// <summary>
    /// Without a mass the box gets no Rigidbody and stands for a wall; with one it stands for a
    /// movable thing whose weight decides whether it gives cover.
    /// </summary>
    private static GameObject Box(Vector3 center, Vector3 size, string name = "Box", int layer = 0, float? mass = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        if (mass is { } m)
        {
            var body = go.AddComponent<Rigidbody>();
            body.Mass = m;
            body.IsKinematic = true;
        }
        return go;
    }

    /// <summary>
    /// Shared by the queries of a test, which write their ray hits into it instead of allocating an
    /// array per call.
    /// </summary>
    private readonly RaycastHit[] _buffer = new RaycastHit[16];

    [Fact]
    public void A_line_is_clear_through_nothing_or_glass_and_to_the_actor_itself_but_not_through_a_wall()
    {
        var from = new Vector3(0f, 1f, 0f);
        var to = new Vector3(0f, 1f, 10f);
        Physics.SyncTransforms();
        Assert.True(HorrorSight.LineClear(from, to, null, _buffer));
        // A line of zero length counts as clear.
        Assert.True(HorrorSight.LineClear(from, from, null, _buffer));

        var player = new GameObject("Player");
        Box(to, Vector3.One, "Body").Transform.SetParent(player.Transform);
        Box(new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 0.2f), "Glass", layer: 2);
        Physics.SyncTransforms();
        Assert.True(HorrorSight.LineClear(from, to, player, _buffer));
        // The body reaches from z = 9.5 to 10.5, so the line enters it before ending at z = 10. It
        // is passed over when its parent is given as the actor, and blocks when no actor is given.
        Assert.False(HorrorSight.LineClear(from, to, null, _buffer));

        Box(new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.2f), "Wall");
        Physics.SyncTransforms();
        Assert.False(HorrorSight.LineClear(from, to, player, _buffer));
    }

    [Fact]
    public void Cover_counts_the_sides_with_walls_or_heavy_things_but_not_light_crates_the_actor_or_glass()
    {
        var at = new Vector3(0f, 0.5f, 0f);
        var player = new GameObject("Player");
        Box(at, new Vector3(0.5f, 1f, 0.5f), "Body").Transform.SetParent(player.Transform);
        Physics.SyncTransforms();
        // The point lies inside the player's own body, which must not count as cover.
        Assert.Equal(0, HorrorSight.CoverRaysAround(at, player, _buffer));

        // a wall behind (the -z side: rays 3, 4 and 5) and a heavy chest on the +x side (rays 1, 2, 3)
        Box(new Vector3(0f, 0.5f, -0.8f), new Vector3(3f, 2f, 0.2f), "Wall");
        Box(new Vector3(0.8f, 0.5f, 0f), new Vector3(0.2f, 2f, 3f), "Chest", mass: 40f);
        Physics.SyncTransforms();
        // Rays 3, 4, 5 and rays 1, 2, 3 share the diagonal ray 3, so 3 + 3 - 1 = 5. That diagonal
        // meets the boxes at (0.7, -0.7), about 0.99 m out, which the rays must be able to reach.
        Assert.Equal(5, HorrorSight.CoverRaysAround(at, player, _buffer));
        Assert.True(HorrorHidingRules.IsHidden(true, 0f, HorrorSight.CoverRaysAround(at, player, _buffer)));

        var light = new GameObject("Crates");
        Box(new Vector3(-0.8f, 0.5f, 0f), new Vector3(0.2f, 2f, 3f), "Crate", mass: 8f);
        Box(new Vector3(0f, 0.5f, 0.8f), new Vector3(3f, 2f, 0.2f), "Pane", layer: 2);
        Physics.SyncTransforms();
        // The crate and the pane stand on the two open sides. If either counted, the result would
        // rise above 5, so 8 kg is too light where 40 kg is enough, and layer 2 gives no cover at
        // any side.
        Assert.Equal(5, HorrorSight.CoverRaysAround(at, player, _buffer));
    }
}
