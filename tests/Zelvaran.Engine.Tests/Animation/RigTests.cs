/*
 * Checks the humanoid rig and the motions that feed it, mostly without running frames. The rig
 * tests build a skeleton, put a Pose on it with Apply and read the transforms back. The motion
 * tests sample into a Pose, or ask a blend tree for its weights, and never touch a skeleton. World
 * positions are compared with WorldOf, which works them out again from local values alone.
 */
using System.Numerics;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Tests.Animation;

public class RigTests : EngineTest
{
    [Fact]
    public void BuiltRigHasNamedBonesSocketsAndBody()
    {
        var root = new GameObject("Npc");
        var rig = HumanoidRig.Build(root);

        foreach (var bone in HumanBones.All)
        {
            var t = rig.GetBone(bone);
            Assert.NotNull(t);
            Assert.Equal(bone.ToString(), t!.GameObject.Name);
            var parent = HumanBones.Parent(bone);
            // A bone without a parent in the table hangs directly from the avatar's root; all
            // others hang from the bone the table names.
            Assert.Same(parent == null ? root.Transform : rig.GetBone(parent.Value), t.Parent);
        }
        var socket = Rig.FindDeep(root.Transform, HumanoidRig.RightHandSocket);
        Assert.NotNull(socket);
        Assert.Same(rig.GetBone(HumanBone.RightHand), socket!.Parent);
        Assert.NotNull(Rig.FindDeep(root.Transform, HumanoidRig.MouthSocket));
        Assert.True(root.GetComponentsInChildren<MeshRenderer>().Length >= 15);
        // Upright: the head is above the hips, the right hand on the +X side.
        Assert.True(rig.GetBone(HumanBone.Head)!.Position.Y > 1.5f);
        Assert.True(rig.GetBone(HumanBone.RightHand)!.Position.X > 0.1f);
    }

    /// <summary>
    /// Half of the 0.95 that a rig of default height has, so the scale follows the height.
    /// </summary>
    [Fact]
    public void HeightScalesTheSkeleton()
    {
        var small = HumanoidRig.Build(new GameObject("a"), new HumanoidRigOptions { Height = 0.875f, BodyParts = false });
        Assert.Equal(0.475f, small.HumanScale, 3);
    }

    /// <summary>
    /// The first angle pitches the bone: -90 swings the hanging arm forward to +Z. ResetPose must
    /// undo it to within a tenth of a millimetre if a unit is a metre.
    /// </summary>
    [Fact]
    public void SocketFollowsItsBone()
    {
        var rig = HumanoidRig.Build(new GameObject("a"), new HumanoidRigOptions { BodyParts = false });
        var socket = Rig.FindDeep(rig.Transform, HumanoidRig.RightHandSocket)!;
        var before = socket.Position;
        var pose = new Pose();
        pose.Set(HumanBone.RightUpperArm, -90);
        rig.Apply(pose);
        Assert.True(socket.Position.Z > before.Z + 0.3f, "the arm raised forward carries the socket forward");
        rig.ResetPose();
        Assert.True(Vector3.Distance(before, socket.Position) < 1e-4f);
    }

    /// <summary>
    /// The cases cover one bone, a bone together with one below it in the same arm, bones on
    /// separate limbs, and the hips' offset with nothing turned.
    /// </summary>
    public static TheoryData<HumanBone[], bool> Poses => new()
    {
        { new[] { HumanBone.RightUpperArm }, false },
        { new[] { HumanBone.RightUpperArm, HumanBone.RightHand }, false },
        { new[] { HumanBone.RightHand, HumanBone.LeftLowerLeg }, false },
        { new[] { HumanBone.Spine, HumanBone.RightLowerArm, HumanBone.Head }, false },
        { Array.Empty<HumanBone>(), true }, // the hips' offset alone
    };

    /// <summary>
    /// A transform's Version must change exactly when it is a moved bone or lies below one. A
    /// missing change would leave a stale world position, a needless one would cost work for
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void APoseMovesEveryTransformBelowAMovedBoneAndNothingElse(HumanBone[] turned, bool hipsOffset)
    {
        var rig = HumanoidRig.Build(new GameObject("a"));
        var all = new List<Transform>();
        void Walk(Transform t)
        {
            all.Add(t);
            foreach (var c in t.Children) Walk(c);
        }
        Walk(rig.Transform);
        foreach (var t in all) _ = t.Position; // every world pose read, none left to work out later
        // Taken after all positions were read, so a change seen later can only come from Apply.
        var versions = all.ToDictionary(t => t, t => t.Version);
        var pose = new Pose();
        foreach (var bone in turned) pose.Set(bone, 30);
        if (hipsOffset) pose.HipsOffset = new Vector3(0f, -0.2f, 0.1f);
        rig.Apply(pose);

        var moved = turned.Select(b => rig.GetBone(b)!).ToList();
        if (hipsOffset) moved.Add(rig.Hips!);
        foreach (var t in all)
        {
            bool below = moved.Any(m => t == m || t.IsChildOf(m));
            Assert.True(below == (t.Version != versions[t]), t.GameObject.Name + (below ? " kept its version" : " changed its version"));
            // Version alone does not prove the position right, so it is also held against one
            // computed afresh.
            Assert.True(Vector3.Distance(WorldOf(t), t.Position) < 1e-5f, t.GameObject.Name + " shows a stale place");
        }
    }

    /// <summary>
    /// Multiplies scale, rotation and translation in that order, as row vectors need, then each
    /// parent on the right up to the root. An unrotated child at height 1 under a parent at height
    /// 2 gives 3.
    /// </summary>
    private static Vector3 WorldOf(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        for (var p = t.Parent; p != null; p = p.Parent)
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return m.Translation;
    }

    /// <summary>
    /// Halfway between the keys the head has turned 45 of 90 degrees and the hips have sunk 0.5 of
    /// 1. The motion does not loop, so time 7 reads as its end at 1.
    /// </summary>
    [Fact]
    public void KeyedMotionInterpolatesBetweenKeys()
    {
        var m = new KeyedMotion("k", 1f, loop: false)
            .Key(HumanBone.Head, 0f, 0, 0, 0)
            .Key(HumanBone.Head, 1f, 0, 90, 0)
            .KeyHips(0f, Vector3.Zero)
            .KeyHips(1f, new Vector3(0, -1, 0));
        var a = new GameObject("a").AddComponent<Animator>();
        var p = new Pose();
        m.Sample(0.5f, a, p);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, p[HumanBone.Head]), 1);
        Assert.Equal(-0.5f, p.HipsOffset.Y, 4);
        m.Sample(7f, a, p); // past the end holds the last key
        Assert.Equal(-1f, p.HipsOffset.Y, 4);
    }

    /// <summary>
    /// Thresholds are 0, 2 and 4. A value of 3 lies between entries 1 and 2 at (3 - 2) / (4 - 2) =
    /// 0.5; 9 is past the last, so both indices are 2 and the weight is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0, 0f)]
    [InlineData(1f, 0, 1, 0.5f)]
    [InlineData(3f, 1, 2, 0.5f)]
    [InlineData(9f, 2, 2, 0f)]
    public void BlendTreePicksNeighboursByThreshold(float value, int a, int b, float t)
    {
        var tree = new BlendTree1D("Move", "Speed").Add(0f, HumanPoses.Idle()).Add(2f, HumanPoses.Walk()).Add(4f, HumanPoses.Run());
        var w = tree.Weights(value);
        Assert.Equal((a, b), (w.A, w.B));
        Assert.Equal(t, w.T, 4);
    }

    [Fact]
    public void EveryNamedMotionGivesAFinitePose()
    {
        var a = new GameObject("a").AddComponent<Animator>();
        var p = new Pose();
        foreach (var name in HumanPoses.Names)
        {
            var m = HumanPoses.ByName(name)!;
            Assert.Equal(name, m.Name);
            // The times reach from the start to beyond three lengths, so looping and holding
            // motions are both sampled past their end. Rotations must keep unit length, since
            // anything else would distort the bones.
            foreach (float t in new[] { 0f, 0.3f, m.Length * 0.77f, m.Length * 3.1f })
            {
                m.Sample(t, a, p);
                Assert.All(p.Rotations, q => Assert.True(float.IsFinite(q.W) && MathF.Abs(q.Length() - 1f) < 1e-3f, name));
                Assert.True(float.IsFinite(p.HipsOffset.Y), name);
            }
        }
        Assert.Null(HumanPoses.ByName("Nope"));
    }
}
