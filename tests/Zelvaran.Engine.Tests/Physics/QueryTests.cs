/*
 * Checks ray casts, shape casts and overlap queries against small scenes whose distances can be
 * worked out by hand. No test runs a physics step, so a query must see colliders as they stand
 * right after being created, switched to triggers or given another layer. The recurring rules are
 * that hits come nearest first, that a short buffer keeps the nearest ones, and that the layer
 * mask and the trigger choice decide what counts. Buffers belong to the caller, and only the first
 * n entries returned are meaningful.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class QueryTests : EngineTest
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void RayReportsPointNormalDistanceColliderAndBody()
    {
        var ground = PhysicsScene.Ground();
        var crate = PhysicsScene.DynamicBox(new Vector3(3f, 0.5f, 0f));
        crate.IsKinematic = true;

        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), Down, out var hit));
        Assert.Same(ground, hit.Collider);
        // The ground has a collider but no Rigidbody, so the hit names no body; the crate's hit
        // below does.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(5f, hit.Distance, 0.001f);
        Assert.Equal(0f, hit.Point.Y, 0.001f);
        Assert.Equal(1f, hit.Normal.Y, 0.001f);

        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 0f), Down, out hit));
        Assert.Same(crate, hit.Rigidbody);
        // The crate is a unit cube centred at y = 0.5, so its top is at y = 1, 4 below the start
        // of the ray.
        Assert.Equal(4f, hit.Distance, 0.001f);

        // A sideways ray meets the crate's face, normal back towards the ray.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out hit));
        Assert.Equal(2.5f, hit.Distance, 0.001f);
        Assert.Equal(-1f, hit.Normal.X, 0.001f);
    }

    [Fact]
    public void RayHitsAreNearestFirstAndCutToTheBuffer()
    {
        // Created far, near, mid, so neither creation order nor its reverse gives the expected
        // result.
        var far = PhysicsScene.StaticBox(new Vector3(0f, 0f, 9f), Vector3.One, "far");
        var near = PhysicsScene.StaticBox(new Vector3(0f, 0f, 3f), Vector3.One, "near");
        var mid = PhysicsScene.StaticBox(new Vector3(0f, 0f, 6f), Vector3.One, "mid");
        var hits = new RaycastHit[8];

        int n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f);
        Assert.Equal(3, n);
        Assert.Equal(new[] { near, mid, far }, hits.Take(n).Select(h => h.Collider));
        // Each unit box is met at its front face, half a unit before its centre: 3 - 0.5 = 2.5.
        // Rounding to three decimals lets the sequences be compared exactly.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Take(n).Select(h => MathF.Round(h.Distance, 3)));

        // A buffer too small for all three must hold the two nearest, not the first two found, and
        // the count returned is the number written.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 100f));
        Assert.Equal(new[] { near, mid }, two.Select(h => h.Collider));

        // The length limits what counts.
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 4f));
    }

    /// <summary>
    /// A zero direction and one with a NaN component. Ground lies just below the start, yet both
    /// query forms must report a miss and not throw.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void DegenerateRaysHitNothing(float dx, float dy, float dz)
    {
        PhysicsScene.Ground();
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), new Vector3(dx, dy, dz), out _));
        Assert.Equal(0, Physics.RaycastNonAlloc(new Vector3(0f, 1f, 0f), new Vector3(dx, dy, dz), new RaycastHit[4]));
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotReportIt()
    {
        // The box spans -1 to 1 on each axis, so the ray starts at its centre and leaves through
        // its far face; neither the single nor the list form may count that.
        var inner = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), "inner");
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, 5f), Vector3.One, "wall");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.Collider);
        var hits = new RaycastHit[4];
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 10f));
        Assert.NotSame(inner, hits[0].Collider);
    }

    [Fact]
    public void MasksTriggersAndIgnoreRaycastLayerAreHonoured()
    {
        var plain = PhysicsScene.StaticBox(new Vector3(0f, 0f, 6f), Vector3.One, "plain");
        var hidden = PhysicsScene.StaticBox(new Vector3(0f, 0f, 4f), Vector3.One, "hidden", layer: Physics.IgnoreRaycastLayer);
        var trigger = PhysicsScene.StaticBox(new Vector3(0f, 0f, 2f), Vector3.One, "trigger");
        trigger.IsTrigger = true;
        var layer5 = PhysicsScene.StaticBox(new Vector3(0f, 0f, 8f), Vector3.One, "five", layer: 5);

        // Returns the nearest collider that passes both filters. Along the ray the front faces
        // stand at 1.5 (trigger), 3.5 (hidden), 5.5 (plain) and 7.5 (layer 5), so each call shows
        // which of them were filtered out.
        Collider? First(int mask, QueryTriggers t) =>
            Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f, mask, t) ? h.Collider : null;

        Assert.Same(trigger, First(Physics.DefaultRaycastLayers, QueryTriggers.Collide));
        // With triggers ignored the next box is the hidden one, but the default mask leaves out
        // its layer, so the ray goes on to the plain box.
        Assert.Same(plain, First(Physics.DefaultRaycastLayers, QueryTriggers.Ignore));
        Assert.Same(hidden, First(Physics.AllLayers, QueryTriggers.Ignore));
        // A mask is a set of bits, one for each layer: 1 << 5 admits layer 5 alone, and the three
        // nearer boxes are passed over.
        Assert.Same(layer5, First(1 << 5, QueryTriggers.Ignore));
        Assert.Null(First(1 << 7, QueryTriggers.Collide));
    }

    [Fact]
    public void SphereCastFindsTheGroundBelowAndStartsTouchingAtZero()
    {
        var ground = PhysicsScene.Ground();
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.2f), "wall");

        Assert.True(Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, Down, out var hit, 10f));
        Assert.Same(ground, hit.Collider);
        // The distance is how far the centre travels until the surface touches: 5 down to the
        // ground less the radius of 0.5.
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        Assert.Equal(1f, hit.Normal.Y, 0.01f);
        Assert.Equal(0f, hit.Point.Y, 0.01f);

        Assert.True(Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.3f, Vector3.UnitZ, out hit, 10f, Physics.AllLayers,
            QueryTriggers.Ignore));
        // The ground is touched at the start only if the sphere reaches below y = 0: it does not here.
        Assert.Same(wall, hit.Collider);
        // The wall's centre less half its thickness gives its front face at 2.9; less the radius,
        // that leaves 2.6.
        Assert.Equal(3f - 0.1f - 0.3f, hit.Distance, 0.01f);
        Assert.Equal(-1f, hit.Normal.Z, 0.01f);

        var hits = new RaycastHit[4];
        // Centred at y = 0.2 with radius 0.5, the sphere reaches down to y = -0.3 and so starts
        // inside the ground. Unlike a ray, a shape cast reports such a collider, at distance 0 and
        // with the starting centre as its point.
        int n = Physics.SphereCastNonAlloc(new Vector3(0f, 0.2f, 0f), 0.5f, Vector3.UnitZ, hits, 10f);
        Assert.Equal(2, n);
        Assert.Same(ground, hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), hits[0].Point);
        Assert.Same(wall, hits[1].Collider);
    }

    [Fact]
    public void CapsuleAndBoxCastsHitTheNearestWall()
    {
        var near = PhysicsScene.StaticBox(new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.2f), "near");
        PhysicsScene.StaticBox(new Vector3(0f, 1f, 8f), new Vector3(4f, 2f, 0.2f), "far");
        var hits = new RaycastHit[4];

        // The two points are the centres of the capsule's end spheres, so it spans y from 0.25 to
        // 1.75 and clears the wall's edges. Its side leads by the radius alone, giving 3.65.
        int n = Physics.CapsuleCastNonAlloc(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1.5f, 0f), 0.25f, Vector3.UnitZ,
            hits, 20f);
        Assert.Equal(2, n);
        Assert.Same(near, hits[0].Collider);
        Assert.Equal(4f - 0.1f - 0.25f, hits[0].Distance, 0.01f);
        Assert.True(hits[0].Distance < hits[1].Distance);

        // The size is given as half extents, so the box's front face starts 0.5 ahead of its
        // centre.
        Assert.True(Physics.BoxCast(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitZ, out var hit,
            Quaternion.Identity, 20f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4f - 0.1f - 0.5f, hit.Distance, 0.01f);

        // Turned by 45°, the box reaches further forward by its half diagonal.
        Assert.True(Physics.BoxCast(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitZ, out hit,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), 20f));
        // Half the diagonal of a unit square is the root of 0.5, about 0.707, so the leading edge
        // meets the wall at about 3.193 instead of 3.4.
        Assert.Equal(4f - 0.1f - MathF.Sqrt(0.5f), hit.Distance, 0.01f);
    }

    public enum Sweep { Ray, Sphere, Capsule, Box }

    [Theory]
    [InlineData(Sweep.Ray)]
    [InlineData(Sweep.Sphere)]
    [InlineData(Sweep.Capsule)]
    [InlineData(Sweep.Box)]
    public void EverySweepKindKeepsTheNearestHitsInOrderAndHonoursMaskAndTriggers(Sweep kind)
    {
        // The index is the rank by distance: wall i stands at z = 3 + 2i, that is at 3, 5, 7 and
        // 9.
        var walls = new Collider[4];
        // Made out of order so that creation order cannot pass for distance order.
        foreach (int i in new[] { 2, 0, 3, 1 })
            walls[i] = PhysicsScene.StaticBox(new Vector3(0f, 1f, 3f + 2f * i), new Vector3(4f, 2f, 0.2f), "w" + i);
        walls[1].IsTrigger = true;
        // The layer is changed after the collider was made, so the mask has to be tested against
        // the current layer.
        walls[2].GameObject.Layer = 4;
        // Runs the sweep under test from one shared origin with the same length, mask and trigger
        // choice, so that the assertions below hold for all four kinds. Box is the fallback arm,
        // so a new Sweep value needs an arm of its own.
        int Cast(RaycastHit[] buffer, int mask, QueryTriggers t)
        {
            var o = new Vector3(0f, 1f, 0f);
            return kind switch
            {
                Sweep.Ray => Physics.RaycastNonAlloc(o, Vector3.UnitZ, buffer, 50f, mask, t),
                Sweep.Sphere => Physics.SphereCastNonAlloc(o, 0.3f, Vector3.UnitZ, buffer, 50f, mask, t),
                Sweep.Capsule => Physics.CapsuleCastNonAlloc(o - new Vector3(0f, 0.4f, 0f), o + new Vector3(0f, 0.4f, 0f),
                    0.3f, Vector3.UnitZ, buffer, 50f, mask, t),
                _ => Physics.BoxCastNonAlloc(o, new Vector3(0.3f), Vector3.UnitZ, buffer, Quaternion.Identity, 50f, mask, t),
            };
        }
        // All four walls qualify here, the trigger included, but only the two nearest fit.
        var two = new RaycastHit[2];
        Assert.Equal(2, Cast(two, Physics.AllLayers, QueryTriggers.Collide));
        Assert.Equal(new[] { walls[0], walls[1] }, two.Select(h => h.Collider));
        Assert.True(two[0].Distance < two[1].Distance);
        var all = new RaycastHit[8];
        // The mask drops wall 2 by its layer and the trigger choice drops wall 1, leaving 0 and 3
        // in order.
        int n = Cast(all, Physics.AllLayers & ~(1 << 4), QueryTriggers.Ignore);
        Assert.Equal(new[] { walls[0], walls[3] }, all.Take(n).Select(h => h.Collider));
    }

    [Fact]
    public void OverlapsFindTouchingCollidersNearestFirst()
    {
        // Seen from the origin, the nearest points lie at 0.3 for b, 0.7 for t and 1.5 for a; the
        // far box begins at 4.5, outside the radius of 2. Ordering by centres would give the same
        // sequence.
        var a = PhysicsScene.StaticBox(new Vector3(2f, 0f, 0f), Vector3.One, "a");
        var b = PhysicsScene.StaticBox(new Vector3(0.8f, 0f, 0f), Vector3.One, "b");
        PhysicsScene.StaticBox(new Vector3(5f, 0f, 0f), Vector3.One, "far");
        var t = PhysicsScene.StaticBox(new Vector3(0f, 1.2f, 0f), Vector3.One, "t");
        t.IsTrigger = true;
        var results = new Collider[8];

        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, Physics.AllLayers, QueryTriggers.Ignore);
        Assert.Equal(new Collider[] { b, a }, results.Take(n));
        // Without a mask or trigger argument the trigger counts too, and it takes its place by
        // distance between b and a.
        n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results);
        Assert.Equal(new Collider[] { b, t, a }, results.Take(n));

        // With room for one, the nearest must be kept although a was created before b.
        var one = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, one, Physics.AllLayers, QueryTriggers.Ignore));
        Assert.Same(b, one[0]);

        // A thin box along X turned by 90° about Y lies along Z and misses both.
        n = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(3f, 0.1f, 0.1f), results,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), Physics.AllLayers, QueryTriggers.Ignore);
        Assert.Equal(0, n);
        // Unturned, the box covers x from -3 to 3 and is only 0.1 thick to either side, so it
        // reaches both a and b but neither the far box nor the trigger, whose underside is at y =
        // 0.7.
        n = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(3f, 0.1f, 0.1f), results, Quaternion.Identity,
            Physics.AllLayers, QueryTriggers.Ignore);
        Assert.Equal(new Collider[] { b, a }, results.Take(n));

        // The upright capsule has radius 0.2 and b begins at x = 0.3, so it passes b by 0.1 and
        // meets only the trigger above.
        n = Physics.OverlapCapsuleNonAlloc(new Vector3(0f, -1f, 0f), new Vector3(0f, 3f, 0f), 0.2f, results);
        Assert.Equal(new Collider[] { t }, results.Take(n));
    }

    [Fact]
    public void IgnoredPairsAreSkippedByNothingButCollisions()
    {
        // Ignoring a pair changes what the two do to each other, not what queries see.
        var a = PhysicsScene.StaticBox(new Vector3(0f, 0f, 2f), Vector3.One, "a");
        var b = PhysicsScene.StaticBox(new Vector3(0f, 0f, 4f), Vector3.One, "b");
        Physics.IgnoreCollision(a, b);
        // Asked with the two swapped: the pair has no order.
        Assert.True(Physics.GetIgnoreCollision(b, a));
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, new RaycastHit[4], 10f));
        // Passing false takes the ignoring back.
        Physics.IgnoreCollision(a, b, false);
        Assert.False(Physics.GetIgnoreCollision(a, b));
    }

    [Fact]
    public void QueriesDoNotAllocateWithReusedBuffers()
    {
        PhysicsScene.Ground();
        for (int i = 0; i < 10; i++) PhysicsScene.StaticBox(new Vector3(i - 5f, 0.5f, 3f), Vector3.One, "b" + i);
        // Allocated once outside Run, so the buffers themselves do not enter the measurement.
        var hits = new RaycastHit[16];
        var cols = new Collider[16];
        // Calls each kind of query 20 times. Most results are overwritten unread, since only the
        // memory used matters.
        void Run()
        {
            for (int i = 0; i < 20; i++)
            {
                Physics.Raycast(new Vector3(i * 0.3f - 3f, 5f, 3f), -Vector3.UnitY, out _);
                Physics.RaycastNonAlloc(new Vector3(-6f, 0.5f, 3f), Vector3.UnitX, hits, 20f);
                Physics.SphereCastNonAlloc(new Vector3(-6f, 0.5f, 3f), 0.3f, Vector3.UnitX, hits, 20f);
                Physics.CapsuleCastNonAlloc(new Vector3(0f, 3f, 0f), new Vector3(0f, 4f, 0f), 0.3f, -Vector3.UnitY, hits, 20f);
                Physics.BoxCastNonAlloc(new Vector3(0f, 3f, 3f), new Vector3(0.2f), -Vector3.UnitY, hits, Quaternion.Identity, 20f);
                Physics.OverlapSphereNonAlloc(new Vector3(0f, 0.5f, 3f), 2f, cols);
                Physics.OverlapBoxNonAlloc(new Vector3(0f, 0.5f, 3f), new Vector3(2f), cols, Quaternion.Identity);
                Physics.OverlapCapsuleNonAlloc(new Vector3(0f, 0f, 3f), new Vector3(0f, 2f, 3f), 1f, cols);
            }
        }
        Run(); // warm the internal lists
        // The counter covers the current thread and only ever grows, so allocations by other
        // threads and collections in between do not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The limit is exactly zero over 160 queries, so even one small allocation in any of them
        // fails the test.
        Assert.Equal(0, after - before);
    }
}
