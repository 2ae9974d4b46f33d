/*
 * Checks collider shapes, materials, mesh input and the tie between a collider and its rigid body,
 * mostly through what rays hit and where bodies come to rest. Scenes come from PhysicsScene or
 * from bare game objects, and expected numbers follow from each shape's size and place. Changes of
 * size, trigger flag or enabled state are made on live colliders, to show that the world follows
 * them. Some are queried at once, while moved pivots and new parents get a step first, and so do
 * destroyed objects. Fifty steps make one second.
 */
using System.Numerics;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

public class ColliderTests : EngineTest
{
    [Fact]
    public void CapsuleHeightAndCentreChangeAtRunTime()
    {
        var go = new GameObject("Avatar");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Standing: the top is at 0.9 m.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f - 0.9f, hit.Distance, 0.01f);
        // Crouched: shorter and lower.
        capsule.Height = 1.2f;
        // The crouched capsule spans 0.3 down to -0.9, so its foot stays where the standing one
        // had it and only the top drops.
        capsule.Center = new Vector3(0f, -0.3f, 0f);
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(3f - 0.3f, hit.Distance, 0.01f);
        // A height below the diameter is a sphere.
        capsule.Height = 0.1f;
        capsule.Center = Vector3.Zero;
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(3f - 0.35f, hit.Distance, 0.01f);
        // The segment joins the centres of the two round ends. With no straight part left between
        // them, both ends fall on one point and only the radius gives the shape its size.
        var (bottom, top, r) = capsule.WorldSegment;
        Assert.Equal(bottom, top);
        Assert.Equal(0.35f, r, 0.0001f);
    }

    /// <summary>
    /// The platform's top is at y = 0 and the box stands at x = 3, its inner edge at 2.75. At full
    /// scale the radius of 4 reaches under it, while at half scale the radius is 2 and nothing
    /// does.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void ScalingAPlatformAtRunTimeChangesWhatItCarries(float scale, bool carried)
    {
        var platform = new GameObject("Platform");
        platform.Transform.Position = new Vector3(0f, -1f, 0f);
        var cyl = platform.AddComponent<CylinderCollider>();
        cyl.Radius = 4f;
        cyl.Height = 2f;
        var box = PhysicsScene.DynamicBox(new Vector3(3f, 0.5f, 0f), size: new Vector3(0.5f, 1f, 0.5f));
        // The box settles on the full-sized platform first, so the rescale has to act on a contact
        // that already exists.
        PhysicsScene.Steps(5);
        platform.Transform.LocalScale = new Vector3(scale, 1f, scale);
        PhysicsScene.Steps(60);
        // A carried box keeps its centre near 0.5. Without support, 1.2 s of fall takes it metres
        // below zero.
        Assert.Equal(carried, box.Transform.Position.Y > 0f);
    }

    [Fact]
    public void ScaledCollidersAreSizedByTheirObjects()
    {
        var go = new GameObject("Scaled");
        go.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        go.AddComponent<BoxCollider>();
        // A box of default size is one unit a side, so the scale gives 2 by 3 by 4 and the faces
        // lie at half of that: 1.5 up and 2 along z.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(10f - 1.5f, hit.Distance, 0.001f);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit));
        Assert.Equal(10f - 2f, hit.Distance, 0.001f);
        var bounds = go.GetComponent<Collider>()!.Bounds;
        Assert.Equal(Vector3.Zero, bounds.Center);
        Assert.Equal(new Vector3(2f, 3f, 4f), bounds.Size);
    }

    [Fact]
    public void TriggerFlagSwitchedAtRunTimeAndRestored()
    {
        PhysicsScene.Ground();
        var rb = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f));
        var col = rb.GetComponent<Collider>()!;
        PhysicsScene.Steps(10);
        // The box is already resting on the ground, so the switch must also end a contact in
        // progress. In 0.4 s it then sinks about 0.8 m, from 0.5 to below zero.
        col.IsTrigger = true;
        PhysicsScene.Steps(20);
        Assert.True(rb.Transform.Position.Y < 0f, "a trigger falls through the ground");
        // The box is lifted clear and its fall speed cleared before it turns solid again.
        // Otherwise it would start inside the ground, still moving down.
        rb.Teleport(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        rb.Velocity = Vector3.Zero;
        col.IsTrigger = false;
        PhysicsScene.Steps(60);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DisabledCollidersAreOutOfTheWorld()
    {
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, 3f), Vector3.One, "Wall");
        wall.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // The wall is brought back before it is destroyed, so that the last miss is due to Destroy
        // and not to the inactive object.
        wall.GameObject.SetActive(true);
        wall.GameObject.Destroy();
        // The ray is cast after a loop step, so the test requires the collider to be gone by then,
        // not at the moment of the call.
        EngineLoop.Step(PhysicsScene.Step);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    /// <summary>
    /// With Minimum, a friction of 0 wins over whatever the ground has and the box keeps nearly all
    /// of its 3 m/s. With Average, 0.6 gives at least 0.3, which takes off about 2.9 m/s in the
    /// second that is stepped.
    /// </summary>
    [Theory]
    [InlineData(0f, PhysicsMaterialCombine.Minimum, true)]
    [InlineData(0.6f, PhysicsMaterialCombine.Average, false)]
    public void FrictionCombineDecidesWhetherABoxSlides(float friction, PhysicsMaterialCombine combine, bool slides)
    {
        PhysicsScene.Ground();
        var rb = PhysicsScene.DynamicBox(new Vector3(0f, 0.5f, 0f));
        rb.GetComponent<Collider>()!.Material = new PhysicsMaterial("Slippery")
        {
            DynamicFriction = friction, StaticFriction = friction, FrictionCombine = combine,
        };
        // Lets the box settle into contact, so that friction acts from the start of the slide.
        PhysicsScene.Steps(5);
        rb.Velocity = new Vector3(3f, 0f, 0f);
        PhysicsScene.Steps(50);
        Assert.Equal(slides, rb.Velocity.X > 2.5f);
    }

    /// <summary>
    /// One side always uses Average, so each other rule has to outrank it to give its own result.
    /// For 0 and 0.6, Average would give 0.3, where Minimum and Multiply give 0 and Maximum gives
    /// 0.6.
    /// </summary>
    [Theory]
    [InlineData(PhysicsMaterialCombine.Average, 0.3f)]
    [InlineData(PhysicsMaterialCombine.Minimum, 0f)]
    [InlineData(PhysicsMaterialCombine.Multiply, 0f)]
    [InlineData(PhysicsMaterialCombine.Maximum, 0.6f)]
    public void CombineRulesFollowTheHigherRule(PhysicsMaterialCombine rule, float expected)
    {
        Assert.Equal(expected, PhysicsMaterial.Combine(0f, rule, 0.6f, PhysicsMaterialCombine.Average), 0.0001f);
        // The same pair with its sides swapped: the result must not depend on which collider comes
        // first.
        Assert.Equal(expected, PhysicsMaterial.Combine(0.6f, PhysicsMaterialCombine.Average, 0f, rule), 0.0001f);
    }

    [Fact]
    public void BouncyBallBouncesAndDeadOneDoesNot()
    {
        var ground = PhysicsScene.Ground();
        // A bounciness of 1 under Minimum makes the ground neutral: the pair gets the ball's own
        // value, such as 0.9 from min(1, 0.9).
        ground.Material = new PhysicsMaterial { Bounciness = 1f, BounceCombine = PhysicsMaterialCombine.Minimum };
        var dead = PhysicsScene.DynamicSphere(new Vector3(-2f, 2f, 0f));
        var bouncy = PhysicsScene.DynamicSphere(new Vector3(2f, 2f, 0f));
        bouncy.GetComponent<Collider>()!.Material = new PhysicsMaterial { Bounciness = 0.9f };
        float peak = 0f;
        // The centres fall 1.5 m, from 2 to 0.5, which takes about 0.55 s or 28 steps.
        PhysicsScene.Steps(40); // both have landed
        for (int i = 0; i < 60; i++)
        {
            PhysicsScene.Steps(1);
            // The highest point is kept because the height at any one step depends on where in its
            // bounce the ball is. A restitution of 0.9 returns 0.81 of the 1.5 m drop, a peak near
            // 1.7, so the limit of 1 leaves room.
            peak = MathF.Max(peak, bouncy.Transform.Position.Y);
        }
        Assert.True(peak > 1f, "bouncy peak " + peak + " restitution " );
        Assert.InRange(dead.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ClosestPointOnCollidersAndInsidePoints()
    {
        var box = PhysicsScene.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), "Box");
        // The box spans 4 to 6 along z and -1 to 1 along x and y, so the nearest point is each
        // coordinate clamped to those ranges.
        Assert.Equal(new Vector3(0f, 0f, 4f), Round(box.ClosestPoint(Vector3.Zero)));
        Assert.Equal(new Vector3(1f, 1f, 4f), Round(box.ClosestPoint(new Vector3(3f, 3f, 0f))));
        // A point inside the box is its own closest point, and it is compared without rounding
        // because it must come back unchanged.
        Assert.Equal(new Vector3(0.2f, 0f, 5f), box.ClosestPoint(new Vector3(0.2f, 0f, 5f)));
        var sphere = new GameObject("S").AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        Assert.Equal(new Vector3(0f, 1f, 0f), Round(sphere.ClosestPoint(new Vector3(0f, 5f, 0f))));
    }

    // Points no world holds (finite, but so far off that the solver's arithmetic overflows on them): the
    // closest point is asked of no shape, and the caller's own range check refuses what it gets back.
    [Theory]
    [InlineData(1e30f, 0f, 0f)]
    [InlineData(3e38f, -3e38f, 3e38f)]
    [InlineData(0f, 1e20f, 0f)]
    [InlineData(-1e9f, 5f, 2e9f)]
    [InlineData(1e19f, 1e19f, 1e19f)]
    [InlineData(1e15f, 3e15f, -1e17f)]
    [InlineData(1e12f, 1e12f, 1e12f)]
    [InlineData(-1e25f, 1e22f, 7e23f)]
    public void ClosestPointOfAPointFarOutsideTheWorldCallsNoShapeAndThrowsNothing(float x, float y, float z)
    {
        // A turned cylinder on a body and an unturned fixed box are both asked, so that neither
        // the shape nor the body decides the answer.
        var go = new GameObject("C");
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.1f);
        go.AddComponent<Rigidbody>();
        var cylinder = go.AddComponent<CylinderCollider>();
        var box = PhysicsScene.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), "Box");
        var far = new Vector3(x, y, z);
        foreach (var collider in new Collider[] { cylinder, box })
        {
            var got = collider.ClosestPoint(far);
            // Exact equality means the point is handed back untouched. The cases lie on both sides
            // of float overflow when squared: 1e12 gives 1e24, which fits, while 1e20 gives 1e40,
            // which does not. A NaN would fail here too.
            Assert.Equal(far, got);
        }
        // Near points are still answered.
        Assert.True(Vector3.Distance(cylinder.ClosestPoint(new Vector3(10f, 0f, 0f)), Vector3.Zero) < 2f);
    }

    /// <summary>
    /// Rounds to a thousandth, so that small solver errors do not fail an exact vector comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void PenetrationGivesTheShortestWayOut()
    {
        var a = new GameObject("A").AddComponent<SphereCollider>();
        var b = new GameObject("B").AddComponent<SphereCollider>();
        b.Transform.Position = new Vector3(0.8f, 0f, 0f);
        // The poses are passed in and not read from the objects, so a pose can be tried without
        // moving anything. Radii of 0.5 at centres 0.8 apart overlap by 1 - 0.8 = 0.2, and the
        // direction is the way to push the first collider out of the second, here towards -x.
        Assert.True(Physics.ComputePenetration(a, a.Transform.Position, Quaternion.Identity, b, b.Transform.Position,
            Quaternion.Identity, out var dir, out float dist));
        Assert.Equal(-1f, dir.X, 0.01f);
        Assert.Equal(0.2f, dist, 0.01f);
        // At other poses the same colliders are apart.
        Assert.False(Physics.ComputePenetration(a, new Vector3(-1f, 0f, 0f), Quaternion.Identity, b,
            b.Transform.Position, Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void ColliderKnowsItsBodyAndMass()
    {
        var crate = PhysicsScene.DynamicBox(Vector3.Zero, mass: 12f);
        var child = new GameObject("Handle");
        // The child has no body of its own, so its collider belongs to the one found above it in
        // the hierarchy.
        child.Transform.SetParent(crate.Transform);
        var handle = child.AddComponent<SphereCollider>();
        Assert.Same(crate, handle.AttachedRigidbody);
        Assert.Equal(12f, handle.AttachedRigidbody!.Mass);
        var wall = PhysicsScene.StaticBox(new Vector3(5f, 0f, 0f), Vector3.One);
        Assert.Null(wall.AttachedRigidbody);
        // A body added later takes over the colliders below it; removing it gives them back to the world.
        var shelf = PhysicsScene.StaticBox(new Vector3(0f, 5f, 0f), Vector3.One, "Shelf");
        var rb = shelf.GameObject.AddComponent<Rigidbody>();
        Assert.Same(rb, shelf.AttachedRigidbody);
        rb.Destroy();
        // The shelf is checked after a step, by which time the destroyed body must have let go of
        // its collider without taking it out of the world.
        EngineLoop.Step(PhysicsScene.Step);
        Assert.Null(shelf.AttachedRigidbody);
        Assert.True(shelf.IsRegistered);
    }

    [Fact]
    public void ChildCollidersMoveWithTheirPivotsOnOneBody()
    {
        var car = new GameObject("Car");
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var pivot = new GameObject("DoorPivot");
        pivot.Transform.SetParent(car.Transform);
        pivot.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        var door = new GameObject("Door");
        door.Transform.SetParent(pivot.Transform);
        door.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var doorBox = door.AddComponent<BoxCollider>();
        doorBox.Size = new Vector3(0.1f, 1f, 1f);
        // The body is added last and must gather colliders that already exist, including the door
        // two levels below it.
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        Assert.Same(rb, doorBox.AttachedRigidbody);

        // Closed, the door lies along the side; a ray across in front of the car misses it.
        Assert.False(Physics.Raycast(new Vector3(5f, 0f, 2f), -Vector3.UnitX, 3f));
        // Swung open 90° about its pivot, it sticks out sideways at z ≈ 1.5.
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        // The pivot's turn reaches the body's shapes with this step. The door's centre is then at
        // x = 1.5, z = 1, beyond the car's side at x = 1, so the ray along z can only meet the
        // door.
        PhysicsScene.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0f, 5f), -Vector3.UnitZ, out var hit, 10f));
        Assert.Same(doorBox, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        // Moving the whole car carries the open door.
        rb.Teleport(new Vector3(0f, 0f, 10f), Quaternion.Identity);
        PhysicsScene.Steps(1);
        // The door is now at z = 11. The ray runs from z = 15 to 5, so it could not reach the
        // door's old place at z = 1.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0f, 15f), -Vector3.UnitZ, out hit, 10f));
        Assert.Same(doorBox, hit.Collider);
    }

    [Fact]
    public void StaticMeshGroundCarriesBodiesAndAnswersRays()
    {
        var go = new GameObject("Terrain");
        var mesh = go.AddComponent<MeshCollider>();
        var verts = new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) };
        // Wound so that the faces look up in the left-handed frame.
        mesh.SetMesh(verts, new[] { 0, 2, 1, 0, 3, 2 });
        // The square is split along its diagonal from (-10, -10) to (10, 10), and this point lies
        // inside one triangle, away from the edges.
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, -3f), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(5f, hit.Distance, 0.001f);
        Assert.Equal(1f, hit.Normal.Y, 0.001f);
        // Seen from below the surface has no front: the ray passes.
        Assert.False(Physics.Raycast(new Vector3(2f, -5f, -3f), Vector3.UnitY, 10f));
        var box = PhysicsScene.DynamicBox(new Vector3(0f, 2f, 0f));
        PhysicsScene.Steps(100);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(1f, 1f)] // on the edge the two triangles share
    [InlineData(0f, 0f)]
    [InlineData(-10f, -10f)] // a corner
    [InlineData(10f, 0f)] // the outer border
    [InlineData(3f, -2f)]
    public void RaysOnMeshEdgesAndCornersStillHit(float x, float z)
    {
        var mesh = new GameObject("Terrain").AddComponent<MeshCollider>();
        var verts = new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f) };
        mesh.SetMesh(verts, new[] { 0, 2, 1, 0, 3, 2 });
        var origin = new Vector3(x, 5f, z);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 0.0001f);
        // The buffer has room for four, yet one hit is expected: a point on the shared edge
        // touches both triangles but must count once for the collider.
        Assert.Equal(1, Physics.RaycastNonAlloc(origin, -Vector3.UnitY, new RaycastHit[4]));
    }

    [Fact]
    public void BadMeshInputIsDroppedWithAWarning()
    {
        var messages = new List<string>();
        // Subscribed before SetMesh, so that a warning raised during that call is caught.
        Log.MessageReceived += (m, _, _) => messages.Add(m);
        var mesh = new GameObject("Broken").AddComponent<MeshCollider>();
        // Of the seven indices, the first three name vertex 7 where only 0 to 2 exist, the next
        // three form a good triangle, and the last one is left without partners. Only the good
        // triangle is kept.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7, 0, 2, 1, 5 });
        Assert.Equal(1, mesh.TriangleCount);
        Assert.Contains(messages, m => m.Contains("invalid triangle"));
    }

    [Fact]
    public void ConvexMeshIsAHullThatCanFall()
    {
        PhysicsScene.Ground();
        var go = new GameObject("Rock");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var hull = go.AddComponent<MeshCollider>();
        hull.Convex = true;
        var pts = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.5f, 0.5f })
                foreach (var z in new[] { -0.5f, 0.5f })
                    pts.Add(new Vector3(x, y, z));
        // No triangles are given: a convex collider builds its hull from the points alone, here
        // the eight corners of a unit cube.
        hull.SetMesh(pts.ToArray(), Array.Empty<int>());
        var rb = go.AddComponent<Rigidbody>();
        // The corners are symmetric about the origin, so the centre of mass must be there, and the
        // rock rests with its centre 0.5 above the ground.
        Assert.Equal(Vector3.Zero, Round(rb.CenterOfMass));
        PhysicsScene.Steps(120);
        Assert.InRange(go.Transform.Position.Y, 0.44f, 0.56f);
    }

    [Fact]
    public void ReparentingMovesAColliderToItsNewBody()
    {
        var crate = PhysicsScene.DynamicBox(new Vector3(0f, 5f, 0f));
        // Kinematic, so the crate stays at its height and does not fall while its child is
        // attached and released.
        crate.IsKinematic = true;
        var loose = PhysicsScene.StaticBox(new Vector3(3f, 0f, 0f), Vector3.One, "Loose");
        Assert.Null(loose.AttachedRigidbody);
        loose.Transform.SetParent(crate.Transform);
        // A new parent is picked up by the next step at the latest, so the owner is read only
        // after one.
        PhysicsScene.Steps(1);
        Assert.Same(crate, loose.AttachedRigidbody);
        loose.Transform.SetParent(null);
        PhysicsScene.Steps(1);
        Assert.Null(loose.AttachedRigidbody);
        // Released from the crate, the collider must still be found in the world, as a fixed shape
        // of its own.
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(loose, hit.Collider);
    }
}
