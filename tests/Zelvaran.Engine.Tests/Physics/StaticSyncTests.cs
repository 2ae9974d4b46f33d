using System.Numerics;

namespace Zelvaran.Engine.Tests.PhysicsSuite;

/// <summary>Fixed colliders of a built scene cost nothing per step, yet queries and bodies always meet them where
/// their transforms are, however they were registered or moved.</summary>
public class StaticSyncTests : EngineTest
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>Casts a ray down from its own enable, as a component of a scene build may.</summary>
    private sealed class Prober : Component
    {
        public Vector3 From;
        public Collider? Seen;
        protected override void OnEnable() => Seen = Physics.Raycast(From, Down, out var hit) ? hit.Collider : null;
    }

    private static List<BoxCollider> BuildGrid(int side)
    {
        var made = new List<BoxCollider>();
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                made.Add(PhysicsScene.StaticBox(new Vector3(x * 2f, 0f, z * 2f), new Vector3(1.5f, 1f, 1.5f), "tile" + x + "_" + z));
        return made;
    }

    [Fact]
    public void CollidersRegisteredInBulkAreHitByQueriesDuringAndAfterTheBuild()
    {
        List<BoxCollider> tiles;
        Prober prober;
        using (AwakeBatch.Begin())
        {
            tiles = BuildGrid(12);
            prober = new GameObject("prober").AddComponent<Prober>();
            prober.From = new Vector3(6f, 5f, 8f);
        }
        // Queried from a component that woke with the build, before any step.
        Assert.Same(tiles[4 * 12 + 3], prober.Seen);
        var hits = new RaycastHit[4];
        foreach (var (x, z) in new[] { (0, 0), (11, 11), (5, 7), (11, 0) })
        {
            Assert.True(Physics.Raycast(new Vector3(x * 2f, 5f, z * 2f), Down, out var hit));
            Assert.Same(tiles[z * 12 + x], hit.Collider);
            Assert.Equal(4.5f, hit.Distance, 0.001f);
            Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(x * 2f, 0f, z * 2f), 0.2f, new Collider[4]));
            Assert.Equal(1, Physics.RaycastNonAlloc(new Vector3(x * 2f, 5f, z * 2f), Down, hits, 10f));
        }
        // Between the tiles the ray falls through.
        Assert.False(Physics.Raycast(new Vector3(1f, 5f, 1f), Down, out _));

        // And a body dropped on the built floor lands on it.
        var crate = PhysicsScene.DynamicBox(new Vector3(4f, 2f, 4f), size: new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsScene.Steps(100);
        Assert.Equal(0.75f, crate.Transform.Position.Y, 0.05f);
    }

    /// <summary>One square of ground, 2 m a side, wound to face up.</summary>
    private static MeshCollider Square(string name, Vector3 position, Quaternion rotation, float scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector3(scale);
        var mesh = go.AddComponent<MeshCollider>();
        var verts = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f) };
        mesh.SetMesh(verts, new[] { 0, 2, 1, 0, 3, 2 });
        return mesh;
    }

    /// <summary>Wakes first in its batch and doubles the size of an object that wakes after it.</summary>
    private sealed class Grower : Component
    {
        public Transform? Target;
        protected override void Awake() => Target!.LocalScale *= 2f;
    }

    [Fact]
    public void OneMeshPlacedTwiceInABuildIsMetWhereEachCopyLies()
    {
        MeshCollider flat, tilted, grown;
        Prober during;
        using (AwakeBatch.Begin())
        {
            BuildGrid(4);
            var grower = new GameObject("grower").AddComponent<Grower>();
            flat = Square("flat", new Vector3(20f, 0f, 0f), Quaternion.Identity, 1f);
            // Made 2 m a side, grown to 4 m by a component that wakes before it: it collides at the size it has when it joins.
            grown = Square("grown", new Vector3(60f, 0f, 0f), Quaternion.Identity, 1f);
            grower.Target = grown.Transform;
            // Three times the size, raised 2 m and tilted 30° about x: its surface rises 0.577 m per metre of z.
            tilted = Square("tilted", new Vector3(40f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 6f), 3f);
            during = new GameObject("prober").AddComponent<Prober>();
            during.From = new Vector3(40f, 10f, 2f);
        }
        Assert.Same(tilted, during.Seen);
        float slope = MathF.Tan(MathF.PI / 6f);
        var cases = new (Vector3 From, MeshCollider? Expected, float Distance)[]
        {
            (new(20f, 10f, 0f), flat, 10f),
            (new(20.9f, 10f, -0.9f), flat, 10f),
            (new(21.2f, 10f, 0f), null, 0f), // beyond the flat copy's edge
            (new(40f, 10f, 0f), tilted, 8f),
            (new(42.5f, 10f, 2f), tilted, 8f - 2f * slope),
            (new(40f, 10f, -2f), tilted, 8f + 2f * slope),
            (new(43.2f, 10f, 0f), null, 0f), // beyond the large copy's edge
            (new(61.8f, 10f, 1.8f), grown, 10f),
            (new(62.2f, 10f, 0f), null, 0f),
        };
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (from, expected, distance) in cases)
            {
                bool hit = Physics.Raycast(from, Down, out var h, 20f);
                Assert.True(hit == (expected != null), $"ray from {from}: hit {hit}");
                if (expected == null) continue;
                Assert.Same(expected, h.Collider);
                Assert.Equal(distance, h.Distance, 0.002f);
            }
            PhysicsScene.Steps(1);
        }
        // A box dropped on the flat copy rests on it.
        var crate = PhysicsScene.DynamicBox(new Vector3(20f, 1f, 0f), size: new Vector3(0.5f, 0.5f, 0.5f));
        PhysicsScene.Steps(100);
        Assert.Equal(0.25f, crate.Transform.Position.Y, 0.05f);
    }

    public enum Move
    {
        Itself,
        Parent,
        Reparented,
    }

    [Theory]
    [InlineData(Move.Itself)]
    [InlineData(Move.Parent)]
    [InlineData(Move.Reparented)]
    public void AFixedColliderMovedByCodeIsMetAtItsNewPlaceAfterTheStep(Move move)
    {
        var holder = new GameObject("holder");
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(30f, 0f, 0f);
        BoxCollider wall;
        using (AwakeBatch.Begin())
        {
            BuildGrid(6);
            wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, -10f), Vector3.One, "wall");
            wall.Transform.SetParent(holder.Transform);
        }
        PhysicsScene.Steps(2);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, -10f), Down, out var hit));
        Assert.Same(wall, hit.Collider);

        switch (move)
        {
            case Move.Itself: wall.Transform.Position = new Vector3(20f, 0f, 0f); break;
            case Move.Parent: holder.Transform.Position = new Vector3(20f, 0f, 10f); break;
            default:
                wall.Transform.SetParent(other.Transform, worldPositionStays: false);
                other.Transform.Position = new Vector3(20f, 0f, 10f);
                break;
        }
        PhysicsScene.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, -10f), Down, out _));
        Assert.True(Physics.Raycast(new Vector3(20f, 5f, 0f), Down, out hit));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 0.001f);

        // Moved again, and a body pushed against it by the solver meets it there.
        wall.Transform.Position = new Vector3(-20f, 0f, 0f);
        var ball = PhysicsScene.DynamicSphere(new Vector3(-20f, 3f, 0f), radius: 0.25f);
        PhysicsScene.Steps(100);
        Assert.Equal(0.75f, ball.Transform.Position.Y, 0.05f);
    }
}
