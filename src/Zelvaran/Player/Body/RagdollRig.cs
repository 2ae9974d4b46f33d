using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Player;

/// <summary>Gives the humanoid rig its physical bones for the rag doll: a body, a collider and a limb joint on each
/// main bone. Neck and shoulders stay plain transforms carried by the chest, which keeps the chain short and stable.
/// The bones are made non-physical (kinematic, colliders off); <see cref="RagdollController"/> switches them.</summary>
public static class RagdollRig
{
    /// <summary>Mass of the whole doll when none is given, kg.</summary>
    public const float DefaultTotalMass = 70f;

    private enum Shape { Box, Sphere, Capsule }

    /// <summary>One part of the doll, measured for a 1.75 m figure (scaled to the rig's size).</summary>
    private sealed record Part(
        HumanBone Bone,
        float Kilograms,
        Shape Shape,
        Vector3 Centre,
        Vector3 Size,
        HumanBone? CapsuleTo,
        Vector3 Axis,
        float Swing,
        float Twist);

    // Kilograms of a 70 kg body; the parts sum to exactly 70. Joint axes lean towards the way a limb bends, so the
    // cone of each joint sits over the range the limb really has (knees bend back, elbows forward, hips forward).
    private static readonly Part[] Parts =
    {
        new(HumanBone.Hips, 11f, Shape.Box, new(0f, 0.02f, 0f), new(0.3f, 0.18f, 0.2f), null, Vector3.UnitY, 0f, 0f),
        new(HumanBone.Spine, 8f, Shape.Box, new(0f, 0.1f, 0f), new(0.28f, 0.2f, 0.17f), null, Vector3.UnitY, 25f, 20f),
        new(HumanBone.Chest, 13f, Shape.Box, new(0f, 0.12f, 0f), new(0.34f, 0.26f, 0.2f), null, Vector3.UnitY, 20f, 20f),
        new(HumanBone.Head, 5f, Shape.Sphere, new(0f, 0.1f, 0.01f), new(0.11f, 0f, 0f), null, Vector3.UnitY, 40f, 45f),
        new(HumanBone.LeftUpperLeg, 7f, Shape.Capsule, default, new(0.07f, 0f, 0f), HumanBone.LeftLowerLeg,
            new(0f, -1f, 0.35f), 55f, 20f),
        new(HumanBone.LeftLowerLeg, 3.5f, Shape.Capsule, default, new(0.055f, 0f, 0f), HumanBone.LeftFoot,
            new(0f, -1f, -0.7f), 40f, 5f),
        new(HumanBone.LeftFoot, 1f, Shape.Box, new(0f, -0.015f, 0.05f), new(0.1f, 0.07f, 0.24f), null, Vector3.UnitZ, 25f, 10f),
        new(HumanBone.RightUpperLeg, 7f, Shape.Capsule, default, new(0.07f, 0f, 0f), HumanBone.RightLowerLeg,
            new(0f, -1f, 0.35f), 55f, 20f),
        new(HumanBone.RightLowerLeg, 3.5f, Shape.Capsule, default, new(0.055f, 0f, 0f), HumanBone.RightFoot,
            new(0f, -1f, -0.7f), 40f, 5f),
        new(HumanBone.RightFoot, 1f, Shape.Box, new(0f, -0.015f, 0.05f), new(0.1f, 0.07f, 0.24f), null, Vector3.UnitZ, 25f, 10f),
        new(HumanBone.LeftUpperArm, 2.5f, Shape.Capsule, default, new(0.045f, 0f, 0f), HumanBone.LeftLowerArm,
            new(0f, -1f, 0.2f), 80f, 40f),
        new(HumanBone.LeftLowerArm, 1.6f, Shape.Capsule, default, new(0.04f, 0f, 0f), HumanBone.LeftHand,
            new(0f, -1f, 0.7f), 45f, 30f),
        new(HumanBone.LeftHand, 0.9f, Shape.Box, new(0f, -0.06f, 0f), new(0.06f, 0.12f, 0.09f), null, Vector3.UnitY, 35f, 20f),
        new(HumanBone.RightUpperArm, 2.5f, Shape.Capsule, default, new(0.045f, 0f, 0f), HumanBone.RightLowerArm,
            new(0f, -1f, 0.2f), 80f, 40f),
        new(HumanBone.RightLowerArm, 1.6f, Shape.Capsule, default, new(0.04f, 0f, 0f), HumanBone.RightHand,
            new(0f, -1f, 0.7f), 45f, 30f),
        new(HumanBone.RightHand, 0.9f, Shape.Box, new(0f, -0.06f, 0f), new(0.06f, 0.12f, 0.09f), null, Vector3.UnitY, 35f, 20f),
    };

    private const float ReferenceHipsHeight = 0.95f;
    private const float PartsMass = 70f;

    // Grippy and dead: a doll that slides or bounces takes long to settle.
    private static readonly PhysicsMaterial Skin = new("RagdollSkin")
    {
        DynamicFriction = 0.8f,
        StaticFriction = 0.9f,
        Bounciness = 0f,
    };

    /// <summary>The bones that get a body, hips first.</summary>
    public static IEnumerable<HumanBone> PhysicalBones => Parts.Select(p => p.Bone);

    public static void Build(Rig rig) => Build(rig, DefaultTotalMass);

    /// <summary>Makes the doll on the rig in its rest pose; bones that already carry a body are left as they are.</summary>
    public static void Build(Rig rig, float totalMass)
    {
        ArgumentNullException.ThrowIfNull(rig);
        if (!(totalMass > 0f) || !float.IsFinite(totalMass)) totalMass = DefaultTotalMass;
        float k = rig.Hips == null ? 1f : rig.HumanScale / ReferenceHipsHeight;
        float massScale = totalMass / PartsMass;
        var bodies = new Dictionary<HumanBone, Rigidbody>();
        foreach (var part in Parts)
        {
            var bone = rig.GetBone(part.Bone);
            if (bone == null) continue;
            if (bone.GameObject.GetComponent<Rigidbody>() is { } existing)
            {
                bodies[part.Bone] = existing;
                continue;
            }
            var centre = AddCollider(rig, bone, part, k);
            var body = bone.GameObject.AddComponent<Rigidbody>();
            body.Mass = part.Kilograms * massScale;
            // Fixed where the collider's centre is: the joints hold on to points in the bodies' frames, which must
            // not move when the colliders are switched on and off.
            body.CenterOfMass = centre;
            body.AngularDrag = 0.5f;
            body.IsKinematic = true;
            body.Interpolation = RigidbodyInterpolation.None;
            bodies[part.Bone] = body;

            var parentBody = ParentBody(part.Bone, bodies);
            if (parentBody == null) continue;
            var joint = bone.GameObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = parentBody;
            // The pivot is where the bone meets the parent body's skeleton: the bone's own origin, except for the
            // head, which turns at the neck.
            var pivot = part.Bone == HumanBone.Head && rig.GetBone(HumanBone.Neck) is { } neck
                ? bone.InverseTransformPoint(neck.Position)
                : Vector3.Zero;
            joint.Anchor = pivot;
            joint.Axis = part.Axis;
            joint.SwingLimit = part.Swing;
            joint.LowTwistLimit = -part.Twist;
            joint.HighTwistLimit = part.Twist;
        }
    }

    /// <summary>The body of the nearest bone above that has one.</summary>
    private static Rigidbody? ParentBody(HumanBone bone, Dictionary<HumanBone, Rigidbody> bodies)
    {
        for (var p = HumanBones.Parent(bone); p != null; p = HumanBones.Parent(p.Value))
            if (bodies.TryGetValue(p.Value, out var body)) return body;
        return null;
    }

    /// <summary>Adds the part's collider (switched off) and returns its centre in the bone's frame.</summary>
    private static Vector3 AddCollider(Rig rig, Transform bone, Part part, float k)
    {
        Collider collider;
        Vector3 centre;
        switch (part.Shape)
        {
            case Shape.Box:
                var box = bone.GameObject.AddComponent<BoxCollider>();
                box.Center = part.Centre * k;
                box.Size = part.Size * k;
                collider = box;
                centre = box.Center;
                break;
            case Shape.Sphere:
                var sphere = bone.GameObject.AddComponent<SphereCollider>();
                sphere.Center = part.Centre * k;
                sphere.Radius = part.Size.X * k;
                collider = sphere;
                centre = sphere.Center;
                break;
            default:
                var capsule = bone.GameObject.AddComponent<CapsuleCollider>();
                float radius = part.Size.X * k;
                // Joint to joint: from the bone to the next one down the limb.
                var end = part.CapsuleTo is { } to && rig.GetBone(to) is { } next
                    ? bone.InverseTransformPoint(next.Position)
                    : new Vector3(0f, -0.4f * k, 0f);
                capsule.Radius = radius;
                capsule.Center = end / 2f;
                capsule.Direction = DominantAxis(end);
                capsule.Height = MathF.Max(end.Length(), 2f * radius);
                collider = capsule;
                centre = capsule.Center;
                break;
        }
        collider.Material = Skin;
        collider.Enabled = false;
        return centre;
    }

    private static int DominantAxis(Vector3 v)
    {
        var a = Vector3.Abs(v);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }
}
