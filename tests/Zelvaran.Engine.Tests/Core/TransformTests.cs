/*
 * Pins down how a transform answers to writes, rotation and reparenting. The first two tests build
 * a parent, child and grandchild, take the Version counters once the setup is done, write to the
 * child and compare the counters, so they show both whether a write counts as a change and whether
 * it reaches the object below. The remaining tests check the resulting angles, directions, world
 * positions and parent links. The EngineTest base class restarts the engine before each test, so
 * objects from one test don't show up in the next.
 */
using System.Numerics;

namespace Zelvaran.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    /// <summary>Each setter, a value to write and whether writing it over the start pose changes anything.</summary>
    public static TheoryData<string, bool> Writes => new()
    {
        { "local position, the same", false },
        { "local position, moved", true },
        { "local position, -0 over 0", true },
        { "position, the same", false },
        { "local rotation, the same", false },
        { "local rotation, the same unnormalised", false },
        { "local rotation, turned", true },
        { "rotation, the same", false },
        { "local scale, the same", false },
        { "local scale, bigger", true },
        { "position and rotation, the same", false },
        { "position and rotation, turned only", true },
    };

    /// <summary>
    /// The name in each row picks a branch of the switch, and the flag says whether that write
    /// should raise the versions of both the child and its grandchild.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void WritingTheValueATransformHasChangesNothingAndAnyOtherValueIsAChange(string write, bool changes)
    {
        var parent = new GameObject("Parent");
        var go = new GameObject("Child");
        go.Transform.SetParent(parent.Transform, false);
        // Kept in a variable so that the "same rotation" cases write exactly the quaternion that
        // was set, not a recomputed one.
        var rest = MathEx.FromEuler(0f, 30f, 0f);
        var t = go.Transform;
        t.LocalPosition = new Vector3(1f, 0f, 2f);
        t.LocalRotation = rest;
        t.LocalScale = new Vector3(2f);
        var below = new GameObject("Grandchild");
        below.Transform.SetParent(t, false);
        var moved = new List<Transform>();
        // Attached after the setup writes, as are the version snapshots, so only the write under
        // test can show up in the list or the counters.
        t.ReportMovesTo(moved);
        int version = t.Version, belowVersion = below.Transform.Version;
        var position = t.Position;
        switch (write)
        {
            case "local position, the same": t.LocalPosition = new Vector3(1f, 0f, 2f); break;
            case "local position, moved": t.LocalPosition = new Vector3(1f, 0.5f, 2f); break;
            // -0f == 0f is true for floats, yet this row expects a change, so a setter that
            // compared with == would fail it.
            case "local position, -0 over 0": t.LocalPosition = new Vector3(1f, -0f, 2f); break;
            // Goes out through the world-space getter and back through the setter, so the round
            // trip itself must not register as a change.
            case "position, the same": t.Position = t.Position; break;
            case "local rotation, the same": t.LocalRotation = rest; break;
            // Doubling all four components leaves the same rotation once normalised, so the
            // comparison has to be made on the normalised value.
            case "local rotation, the same unnormalised": t.LocalRotation = rest * 2f; break;
            case "local rotation, turned": t.LocalRotation = MathEx.FromEuler(0f, 31f, 0f); break;
            case "rotation, the same": t.Rotation = t.Rotation; break;
            case "local scale, the same": t.LocalScale = new Vector3(2f); break;
            case "local scale, bigger": t.LocalScale = new Vector3(2.5f); break;
            case "position and rotation, the same": t.SetPositionAndRotation(t.Position, t.Rotation); break;
            // Position stays and yaw goes from 30 to 90 degrees: one differing half is enough to
            // make the combined call a change.
            case "position and rotation, turned only": t.SetPositionAndRotation(t.Position, MathEx.FromEuler(0f, 90f, 0f)); break;
            // A row whose name matches no branch fails here instead of passing as a write that
            // changed nothing.
            default: throw new ArgumentException(write);
        }
        Assert.Equal(changes, t.Version != version);
        Assert.Equal(changes, below.Transform.Version != belowVersion);
        // The list must hold the written transform once and nothing else: the grandchild's version
        // rises too, but it isn't reported.
        Assert.Equal(changes ? new[] { t } : Array.Empty<Transform>(), moved);
        if (!changes) Assert.Equal(position, t.Position);
    }

    [Fact]
    public void PositionAndRotationTogetherLeaveWhatTheTwoSettersLeaveWithOneChangeForEverythingBelow()
    {
        // Builds the same chain on each call, so the two ways of writing start from equal poses.
        // The parent is moved, turned and scaled, which makes the local values differ from the
        // world values being written.
        Transform Make(out Transform below)
        {
            var parent = new GameObject("Parent");
            parent.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -2f), MathEx.FromEuler(10f, 40f, 0f));
            parent.Transform.LocalScale = new Vector3(1.5f);
            var go = new GameObject("Child");
            go.Transform.SetParent(parent.Transform, false);
            var grandchild = new GameObject("Grandchild");
            grandchild.Transform.SetParent(go.Transform, false);
            below = grandchild.Transform;
            return go.Transform;
        }
        var position = new Vector3(-4f, 2.5f, 7f);
        var rotation = MathEx.FromEuler(5f, 200f, -3f);
        var apart = Make(out _);
        apart.Position = position;
        apart.Rotation = rotation;
        var together = Make(out var below);
        int version = together.Version, belowVersion = below.Version;
        together.SetPositionAndRotation(position, rotation);
        // These comparisons have no tolerance, so the combined call must reach the very same
        // floats as the two separate setters.
        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        Assert.Equal(apart.LocalToWorld, together.LocalToWorld);
        // Exactly one step up, for the child and for the grandchild, although both position and
        // rotation changed.
        Assert.Equal(version + 1, together.Version);
        Assert.Equal(belowVersion + 1, below.Version);
    }

    /// <summary>
    /// A yaw of 90 degrees carries forward from +Z to +X and right from +X to -Z, which fixes the
    /// sign convention for turning.
    /// </summary>
    [Fact]
    public void YawTurnsForwardTowardsEast()
    {
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        var f = go.Transform.Forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
        Assert.Equal(-1f, go.Transform.Right.Z, 4);
    }

    /// <summary>
    /// Angles must come back in the 0 to 360 range: 350 may not return as -10, nor 270 as -90. Two
    /// decimals of tolerance absorb the rounding of the trip through a quaternion.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(80, 200, 10)]
    public void EulerAnglesRoundTripIn0To360(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.FromEuler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void ChildFollowsParentAndKeepsWorldPoseWhenReparented()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's 90 degree yaw turns the local offset (0, 0, 2) into (2, 0, 0) in world
        // space; added to the parent's X of 10 this gives X 12 and Z 0.
        var p = child.Transform.Position;
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        // With the second argument left out the world pose is kept, so the yaw inherited from the
        // parent becomes the child's own. Without a parent the object is listed among the active
        // scene's roots.
        child.Transform.SetParent(null);
        Assert.Equal(12f, child.Transform.Position.X, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
        Assert.Contains(child, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void ParentingIntoItsOwnChildIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // b already hangs below a, so this call would close the hierarchy into a loop; it has to
        // throw instead.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
