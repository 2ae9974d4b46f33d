/*
 * Creates the tree of objects that a humanoid is animated on. Build makes one object per bone,
 * parents first, registers them in a Rig component, adds attachment points on the hands and head,
 * and, if asked, hangs a coloured primitive on each bone. Lengths are written for a figure of 1.75
 * m and multiplied by one factor k, so proportions stay the same at any height. The tables here
 * and the bone order in HumanBone must be kept in step.
 */
using System.Numerics;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Engine.Animation;

/// <summary>Colours and size of a rig built in code, and whether it gets a simple low-poly body.</summary>
public sealed record HumanoidRigOptions
{
    /// <summary>
    /// Build clamps this to between 0.2 and 5 before scaling.
    /// </summary>
    public float Height { get; init; } = 1.75f;
    /// <summary>
    /// When false, the rig has only bones and sockets, with nothing to draw.
    /// </summary>
    public bool BodyParts { get; init; } = true;
    public Color Skin { get; init; } = new(0.87f, 0.7f, 0.56f);
    public Color Shirt { get; init; } = new(0.25f, 0.4f, 0.7f);
    public Color Trousers { get; init; } = new(0.2f, 0.2f, 0.25f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.08f);

    /// <summary>The material the body parts share; a lit white one when null (the colours are in the meshes).</summary>
    public Material? Material { get; init; }
}

/// <summary>Builds the humanoid skeleton (and optionally a body of vertex-coloured primitives on its bones)
/// for the avatar and the district NPCs. Bones rest upright, arms hanging, facing +Z.</summary>
public static class HumanoidRig
{
    public const string RightHandSocket = "Socket_Hand_R";
    public const string LeftHandSocket = "Socket_Hand_L";
    public const string MouthSocket = "Socket_Mouth";

    /// <summary>
    /// The height the offsets and part sizes are written for; a Height of 1.4 gives a scale of 0.8.
    /// </summary>
    private const float Reference = 1.75f;

    // Bone offsets from the parent, for a 1.75 m figure.
    private static readonly Dictionary<HumanBone, Vector3> Offsets = new()
    {
        [HumanBone.Hips] = new(0, 0.95f, 0),
        [HumanBone.Spine] = new(0, 0.1f, 0),
        [HumanBone.Chest] = new(0, 0.2f, 0),
        [HumanBone.Neck] = new(0, 0.22f, 0),
        [HumanBone.Head] = new(0, 0.08f, 0),
        [HumanBone.LeftUpperLeg] = new(-0.1f, -0.05f, 0),
        [HumanBone.LeftLowerLeg] = new(0, -0.43f, 0),
        [HumanBone.LeftFoot] = new(0, -0.42f, 0),
        [HumanBone.RightUpperLeg] = new(0.1f, -0.05f, 0),
        [HumanBone.RightLowerLeg] = new(0, -0.43f, 0),
        [HumanBone.RightFoot] = new(0, -0.42f, 0),
        [HumanBone.LeftShoulder] = new(-0.05f, 0.17f, 0),
        [HumanBone.LeftUpperArm] = new(-0.14f, 0, 0),
        [HumanBone.LeftLowerArm] = new(0, -0.28f, 0),
        [HumanBone.LeftHand] = new(0, -0.26f, 0),
        [HumanBone.RightShoulder] = new(0.05f, 0.17f, 0),
        [HumanBone.RightUpperArm] = new(0.14f, 0, 0),
        [HumanBone.RightLowerArm] = new(0, -0.28f, 0),
        [HumanBone.RightHand] = new(0, -0.26f, 0),
    };

    /// <summary>Makes a rig under <paramref name="parent"/> (a new root object named "Art" when null is
    /// given, else the rig goes on the parent itself) and returns it.</summary>
    public static Rig Build(GameObject? parent = null, HumanoidRigOptions? options = null)
    {
        options ??= new HumanoidRigOptions();
        // Clamping keeps the scale above zero, so a Height of 0 is built as 0.2 and the bones do
        // not collapse into one point.
        float k = Math.Clamp(options.Height, 0.2f, 5f) / Reference;
        var root = parent ?? new GameObject("Art");
        // A Rig already on the parent is reused, and the SetBone calls below point it to the new
        // bones.
        var rig = root.GetComponent<Rig>() ?? root.AddComponent<Rig>();
        var made = new Dictionary<HumanBone, Transform>();
        // Relies on All listing parents before children: otherwise the lookup in made would throw
        // for a parent that does not exist yet.
        foreach (var bone in HumanBones.All)
        {
            var parentBone = HumanBones.Parent(bone);
            var go = new GameObject(bone.ToString(), root.Scene);
            go.Transform.SetParent(parentBone == null ? root.Transform : made[parentBone.Value], false);
            // Set after parenting, so the offset is measured from the parent bone and not from the
            // root.
            go.Transform.LocalPosition = Offsets[bone] * k;
            made[bone] = go.Transform;
        }
        // Runs as a second pass so that SetBone meets a skeleton whose bones all have their parent
        // and place.
        foreach (var bone in HumanBones.All) rig.SetBone(bone, made[bone]);

        // Lies 8 cm below the wrist joint and 2 cm forward at reference size, within the hand's
        // block.
        AddSocket(made[HumanBone.RightHand], RightHandSocket, new Vector3(0, -0.08f, 0.02f) * k);
        AddSocket(made[HumanBone.LeftHand], LeftHandSocket, new Vector3(0, -0.08f, 0.02f) * k);
        AddSocket(made[HumanBone.Head], MouthSocket, new Vector3(0, 0.06f, 0.1f) * k);

        if (options.BodyParts) AddBody(made, options, k);
        return rig;
    }

    /// <summary>
    /// Makes an empty object that follows its bone; the offset must come already multiplied by k.
    /// </summary>
    private static void AddSocket(Transform bone, string name, Vector3 offset)
    {
        var s = new GameObject(name, bone.GameObject.Scene);
        s.Transform.SetParent(bone, false);
        s.Transform.LocalPosition = offset;
    }

    /// <summary>
    /// Places the parts with the same k as the bones. Centres lie about halfway along the limb: the
    /// upper leg's -0.215 is half of the 0.43 down to the knee.
    /// </summary>
    private static void AddBody(Dictionary<HumanBone, Transform> bones, HumanoidRigOptions o, float k)
    {
        // One material serves the whole body, since the colours are stored per vertex; a material
        // passed in must show vertex colours for them to be seen.
        var material = o.Material ?? new Material(Shader.Lit, "Body");
        // (bone, shape, centre offset, size, colour)
        var parts = new (HumanBone Bone, PrimitiveType Shape, Vector3 Centre, Vector3 Size, Color Color)[]
        {
            (HumanBone.Hips, PrimitiveType.Cube, new(0, 0.02f, 0), new(0.32f, 0.16f, 0.2f), o.Trousers),
            (HumanBone.Spine, PrimitiveType.Cube, new(0, 0.1f, 0), new(0.3f, 0.22f, 0.18f), o.Shirt),
            (HumanBone.Chest, PrimitiveType.Cube, new(0, 0.1f, 0), new(0.36f, 0.24f, 0.2f), o.Shirt),
            (HumanBone.Neck, PrimitiveType.Cylinder, new(0, 0.04f, 0), new(0.08f, 0.05f, 0.08f), o.Skin),
            (HumanBone.Head, PrimitiveType.Sphere, new(0, 0.11f, 0.01f), new(0.2f, 0.24f, 0.22f), o.Skin),
            (HumanBone.LeftUpperLeg, PrimitiveType.Capsule, new(0, -0.215f, 0), new(0.13f, 0.25f, 0.13f), o.Trousers),
            (HumanBone.LeftLowerLeg, PrimitiveType.Capsule, new(0, -0.21f, 0), new(0.11f, 0.24f, 0.11f), o.Trousers),
            (HumanBone.LeftFoot, PrimitiveType.Cube, new(0, -0.02f, 0.05f), new(0.1f, 0.06f, 0.24f), o.Shoes),
            (HumanBone.RightUpperLeg, PrimitiveType.Capsule, new(0, -0.215f, 0), new(0.13f, 0.25f, 0.13f), o.Trousers),
            (HumanBone.RightLowerLeg, PrimitiveType.Capsule, new(0, -0.21f, 0), new(0.11f, 0.24f, 0.11f), o.Trousers),
            (HumanBone.RightFoot, PrimitiveType.Cube, new(0, -0.02f, 0.05f), new(0.1f, 0.06f, 0.24f), o.Shoes),
            (HumanBone.LeftUpperArm, PrimitiveType.Capsule, new(0, -0.14f, 0), new(0.09f, 0.16f, 0.09f), o.Shirt),
            (HumanBone.LeftLowerArm, PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.08f, 0.15f, 0.08f), o.Skin),
            (HumanBone.LeftHand, PrimitiveType.Cube, new(0, -0.06f, 0), new(0.05f, 0.12f, 0.09f), o.Skin),
            (HumanBone.RightUpperArm, PrimitiveType.Capsule, new(0, -0.14f, 0), new(0.09f, 0.16f, 0.09f), o.Shirt),
            (HumanBone.RightLowerArm, PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.08f, 0.15f, 0.08f), o.Skin),
            (HumanBone.RightHand, PrimitiveType.Cube, new(0, -0.06f, 0), new(0.05f, 0.12f, 0.09f), o.Skin),
        };
        foreach (var (bone, shape, centre, size, color) in parts)
        {
            // The suffix keeps the name apart from the bone's own object, which is named after the
            // bone alone.
            var go = new GameObject(bone + "_Mesh", bones[bone].GameObject.Scene);
            go.Transform.SetParent(bones[bone], false);
            go.Transform.LocalPosition = centre * k;
            // The scale goes on the part and not on the bone, because a scaled bone would stretch
            // the bones below it.
            go.Transform.LocalScale = size * k;
            var mesh = Primitives.CreateMesh(shape);
            // Needs one colour per vertex. It is written to the mesh itself, so each part needs
            // its own: a shared mesh would end up with the last part's colour.
            mesh.Colors = Enumerable.Repeat(color, mesh.VertexCount).ToArray();
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
    }
}
