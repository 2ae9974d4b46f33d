using System.Numerics;
using Zelvaran.Engine.Physics3D;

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
