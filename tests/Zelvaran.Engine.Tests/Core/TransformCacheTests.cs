/*
 * Compares the world poses a Transform hands out with poses worked out afresh from local values up
 * the parent chain. One test applies seeded random moves, rescaling and reparenting and checks
 * versions after each change; the others follow a small root, mid and leaf chain to see that an
 * ancestor's change reaches the leaf's pose, the moved list or the rect counter. The Chain helpers
 * are the reference, and AssertMatchesChain does the comparing.
 */
using System.Numerics;

namespace Zelvaran.Engine.Tests.Core;

/// <summary>World poses are kept between reads; every change of a transform or of an ancestor must show in them, and
/// in the transform's version, which never comes back to a value it had.</summary>
public class TransformCacheTests : EngineTest
{
    [Theory]
    [InlineData(1, 12)]
    [InlineData(7, 30)]
    [InlineData(42, 60)]
    public void CachedWorldPoseEqualsTheChainWalkAfterMovesReparentingAndScale(int seed, int count)
    {
        var rng = new Random(seed);
        var all = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("t" + i).Transform;
            // A parent is picked only from transforms made earlier, so building the tree cannot
            // form a cycle. About one in five stays a root.
            if (all.Count > 0 && rng.NextDouble() < 0.8) t.SetParent(all[rng.Next(all.Count)], worldPositionStays: false);
            Move(t, rng);
            all.Add(t);
        }
        // Holds each version a transform has had, so that a return to an old one is caught.
        var seen = all.ToDictionary(t => t, t => new HashSet<int> { t.Version });
        for (int round = 0; round < 400; round++)
        {
            var t = all[rng.Next(all.Count)];
            var versions = all.ToDictionary(u => u, u => u.Version);
            bool changed = true;
            switch (rng.Next(6))
            {
                case 0: Move(t, rng); break;
                case 1: t.Position = RandomVector(rng, 20f); break;
                case 2: t.Rotation = RandomRotation(rng); break;
                case 3:
                    var parent = all[rng.Next(all.Count)];
                    // Nothing changes if the chosen parent lies at or below t, where the call is
                    // skipped to avoid a cycle, or if it is t's parent already.
                    changed = !parent.IsChildOf(t) && parent != t.Parent;
                    if (!parent.IsChildOf(t)) t.SetParent(parent, worldPositionStays: rng.Next(2) == 0);
                    break;
                case 4:
                    // Detaching a transform that is already a root must leave every version alone.
                    changed = t.Parent != null;
                    t.SetParent(null, worldPositionStays: rng.Next(2) == 0);
                    break;
                default: t.LocalScale = new Vector3(Scale(rng), Scale(rng), Scale(rng)); break;
            }
            foreach (var u in all)
            {
                // IsChildOf counts the transform itself, so t and all its descendants must get a
                // new version, and all others must keep theirs.
                bool below = changed && u.IsChildOf(t);
                Assert.True(below == (u.Version != versions[u]), u.GameObject.Name + (below ? " kept its version" : " changed its version"));
                // Add returns false for a value already in the set, which here means a reused
                // version.
                if (below) Assert.True(seen[u].Add(u.Version), u.GameObject.Name + " came back to an earlier version");
            }
            // Reads of part of the scene only, so that some caches stay stale across several changes.
            for (int k = 0; k < 3; k++) AssertMatchesChain(all[rng.Next(all.Count)]);
        }
        foreach (var t in all) AssertMatchesChain(t);
    }

    [Fact]
    public void ReadingAChildThenMovingItsGrandparentMovesTheChild()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        // This read fills the leaf's cached pose; without it the later check could pass even if
        // moving the root failed to mark the leaf stale.
        Assert.Equal(new Vector3(0, 0, 1), leaf.Position);
        root.LocalPosition = new Vector3(5, 0, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        // The root's scale doubles the leaf's offset of 1 to 2 and its position adds 5 on x,
        // giving (5, 0, 2).
        Assert.Equal(new Vector3(5, 0, 2), leaf.Position);
        Assert.Equal(new Vector3(2, 2, 2), leaf.LossyScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryMoveReachesWhatListensBelowTransformsNobodyRead(bool rect)
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        var sink = new List<Transform>();
        if (rect) leaf.IsRect = true;
        else leaf.ReportMovesTo(sink);
        // Repeated because the second and third moves meet transforms that are already stale;
        // stopping the walk down at a stale one would lose the report.
        for (int i = 1; i <= 3; i++)
        {
            // Nothing reads a world pose here: mid and leaf stay out of date from the first move on.
            int rects = Transform.RectChanges;
            sink.Clear();
            // Goes with the Clear above: the list is emptied and the leaf is told, before the next
            // move is expected to list it again.
            leaf.TakenFromMovedSink();
            root.LocalPosition = new Vector3(i, 0f, 0f);
            if (rect) Assert.True(Transform.RectChanges > rects, "move " + i + " did not reach the rect");
            else Assert.Equal(new[] { leaf }, sink);
        }
        Assert.Equal(new Vector3(3f, 0f, 0f), leaf.Position);
    }

    private static void Move(Transform t, Random rng)
    {
        t.LocalPosition = RandomVector(rng, 10f);
        t.LocalRotation = RandomRotation(rng);
        t.LocalScale = new Vector3(Scale(rng), Scale(rng), Scale(rng));
    }

    /// <summary>
    /// Gives factors from 0.5 to 2, so no scale is zero or negative.
    /// </summary>
    private static float Scale(Random rng) => 0.5f + (float)rng.NextDouble() * 1.5f;

    private static Vector3 RandomVector(Random rng, float range) => new(
        (float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range,
        (float)(rng.NextDouble() * 2 - 1) * range);

    private static Quaternion RandomRotation(Random rng) =>
        MathEx.FromEuler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);

    // The uncached formulas: a walk up the parent chain from the local values.
    private static Matrix4x4 ChainMatrix(Transform t) =>
        t.Parent == null ? t.LocalMatrix : t.LocalMatrix * ChainMatrix(t.Parent);

    /// <summary>
    /// The parent stands on the left here but on the right in ChainMatrix: a quaternion product
    /// applies its right operand first, while these matrices act on row vectors and apply the left
    /// one first.
    /// </summary>
    private static Quaternion ChainRotation(Transform t) =>
        t.Parent == null ? t.LocalRotation : Quaternion.Normalize(ChainRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplies component by component and ignores rotation, so it is not the scale one would
    /// read out of the world matrix.
    /// </summary>
    private static Vector3 ChainScale(Transform t) =>
        t.Parent == null ? t.LocalScale : t.LocalScale * ChainScale(t.Parent);

    private static void AssertMatchesChain(Transform t)
    {
        // These comparisons have no tolerance, so the cached path has to round exactly as the
        // chain formulas do; reordering its arithmetic can fail the test.
        Assert.Equal(ChainMatrix(t), t.LocalToWorld);
        // The local position goes through the parent's matrix, so a root is compared with its
        // local position untouched.
        var position = t.Parent == null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, ChainMatrix(t.Parent));
        Assert.Equal(position, t.Position);
        Assert.Equal(ChainRotation(t), t.Rotation);
        Assert.Equal(ChainScale(t), t.LossyScale);
    }
}
