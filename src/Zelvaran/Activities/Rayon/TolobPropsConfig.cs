/*
 * Holds the hand prop settings: two model roots, an optional material, a hand pose per prop kind,
 * a weapon per role and a shove multiplier per weapon. The constructor fixes weapons, chance and
 * multipliers, while models, material and poses come later through SetAssets and SetPose; until
 * then the models are null and the poses zero. District does both steps for the district's own
 * crowd, taking its models from TolobPropModels, which builds them from primitive shapes under
 * inactive roots.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Rayon;

/// <summary>The models, hand poses and weapons of the NPCs' hand props, and how much harder a weapon shoves.</summary>
public sealed class TolobPropsConfig
{
    public readonly record struct HandPose(Vector3 Position, Vector3 Euler);

    private GameObject? _propsModel;
    private GameObject? _stickModel;
    private Material? _material;
    /// <summary>
    /// These start as all-zero poses, and PoseOf returns them as they are, so a caller can't tell a
    /// pose that was not set from one set to zero.
    /// </summary>
    private HandPose _bottlePose, _stickPose, _knifePose, _cigarettePose;
    private readonly TolobWeapon _wrestlerWeapon;
    private readonly TolobWeapon _drunkardWeapon;
    private readonly TolobWeapon _kidWeapon;
    private readonly TolobWeapon _classicWeapon;
    private readonly float _weaponChance;
    private readonly float _bottleShoveScale;
    private readonly float _stickShoveScale;

    public TolobPropsConfig(TolobWeapon wrestlerWeapon = TolobWeapon.None, TolobWeapon drunkardWeapon = TolobWeapon.Bottle,
        TolobWeapon kidWeapon = TolobWeapon.Stick, TolobWeapon classicWeapon = TolobWeapon.Stick, float weaponChance = 0.8f,
        float bottleShoveScale = 1.4f, float stickShoveScale = 1.8f)
    {
        _wrestlerWeapon = wrestlerWeapon;
        _drunkardWeapon = drunkardWeapon;
        _kidWeapon = kidWeapon;
        _classicWeapon = classicWeapon;
        _weaponChance = weaponChance;
        _bottleShoveScale = bottleShoveScale;
        _stickShoveScale = stickShoveScale;
    }

    public GameObject? PropsModel => _propsModel;
    public GameObject? StickModel => _stickModel;
    public Material? Material => _material;
    public float WeaponChance => _weaponChance;

    /// <summary>
    /// Roles without an arm of their own, Classic included, share the classic weapon, so a role
    /// added to the enum gets that one until it is listed here.
    /// </summary>
    public TolobWeapon WeaponOf(TolobRole role) => role switch
    {
        TolobRole.Kid => _kidWeapon,
        TolobRole.Drunkard => _drunkardWeapon,
        TolobRole.Wrestler => _wrestlerWeapon,
        _ => _classicWeapon,
    };

    /// <summary>
    /// The result is a multiplier with 1 as neutral: with the defaults a shove of 10 becomes 14
    /// with a bottle and 18 with a stick, and stays 10 with a weapon not listed here, such as None.
    /// </summary>
    public float ShoveScale(TolobWeapon weapon) => weapon switch
    {
        TolobWeapon.Bottle => _bottleShoveScale,
        TolobWeapon.Stick => _stickShoveScale,
        _ => 1f,
    };

    /// <summary>
    /// The cases must match those in SetPose: a kind not named in either falls through to the
    /// cigarette pose in both, so a new kind needs an arm in each.
    /// </summary>
    public HandPose PoseOf(TolobPropKind kind) => kind switch
    {
        TolobPropKind.Bottle => _bottlePose,
        TolobPropKind.Stick => _stickPose,
        TolobPropKind.Knife => _knifePose,
        _ => _cigarettePose,
    };

    public void SetPose(TolobPropKind kind, HandPose pose)
    {
        switch (kind)
        {
            case TolobPropKind.Bottle: _bottlePose = pose; break;
            case TolobPropKind.Stick: _stickPose = pose; break;
            case TolobPropKind.Knife: _knifePose = pose; break;
            default: _cigarettePose = pose; break;
        }
    }

    /// <summary>
    /// Replaces the three references together, so passing null clears what was set before. The
    /// replaced models are only let go here, not destroyed.
    /// </summary>
    public void SetAssets(GameObject? propsModel, GameObject? stickModel, Material? material)
    {
        _propsModel = propsModel;
        _stickModel = stickModel;
        _material = material;
    }

    /// <summary>The district's own props: procedural models and hand poses that fit the code-built rig.</summary>
    public static TolobPropsConfig District()
    {
        var config = new TolobPropsConfig();
        // The builders create new objects on each call, so calling District twice makes two sets
        // of roots. The material stays null; the parts already carry materials given by Part.
        config.SetAssets(TolobPropModels.Props(), TolobPropModels.Stick(), null);
        config.SetPose(TolobPropKind.Bottle, new HandPose(new Vector3(0f, -0.02f, 0.03f), Vector3.Zero));
        // The stick model is built lengthwise along Y, so it takes the X angle to tip its length
        // out of that axis and into the hand's grip.
        config.SetPose(TolobPropKind.Stick, new HandPose(new Vector3(0f, 0f, 0.02f), new Vector3(80f, 0f, 0f)));
        config.SetPose(TolobPropKind.Knife, new HandPose(new Vector3(0f, 0f, 0.03f), new Vector3(90f, 0f, 0f)));
        config.SetPose(TolobPropKind.Cigarette, new HandPose(new Vector3(0.02f, -0.02f, 0.04f), new Vector3(90f, 0f, 0f)));
        return config;
    }
}

/// <summary>The hand props' models, made in code: hidden roots whose children are the named parts.</summary>
public static class TolobPropModels
{
    /// <summary>
    /// The parts of three props share this one root and are told apart by their names, so renaming
    /// a part here affects whoever looks it up by name.
    /// </summary>
    public static GameObject Props()
    {
        var root = new GameObject("TolobPropsModel");
        Part(root, "Prop_Bottle", PrimitiveType.Cylinder, new Vector3(0f, 0.11f, 0f), new Vector3(0.07f, 0.11f, 0.07f), new Color(0.2f, 0.45f, 0.22f));
        Part(root, "Prop_Bottle_Cap", PrimitiveType.Cylinder, new Vector3(0f, 0.245f, 0f), new Vector3(0.03f, 0.025f, 0.03f), new Color(0.8f, 0.7f, 0.2f));
        Part(root, "Prop_Cigarette_Paper", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.009f, 0.03f, 0.009f), new Color(0.95f, 0.95f, 0.92f));
        Part(root, "Prop_Cigarette_Filter", PrimitiveType.Cylinder, new Vector3(0f, -0.008f, 0f), new Vector3(0.0095f, 0.01f, 0.0095f), new Color(0.85f, 0.55f, 0.25f));
        Part(root, "Prop_Knife_Blade", PrimitiveType.Cube, new Vector3(0f, 0.09f, 0f), new Vector3(0.02f, 0.12f, 0.004f), new Color(0.8f, 0.82f, 0.85f));
        Part(root, "Prop_Knife_Handle", PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.025f, 0.08f, 0.015f), new Color(0.15f, 0.1f, 0.05f));
        // Only the root is switched off; the parts keep their own active state and are hidden
        // through it, so activating the root shows them together.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The stick has a root of its own, apart from the other props, matching the separate
    /// StickModel slot in the config.
    /// </summary>
    public static GameObject Stick()
    {
        var root = new GameObject("TolobStickModel");
        Part(root, "Prop_Stick", PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.04f, 0.35f, 0.04f), new Color(0.45f, 0.3f, 0.15f));
        Part(root, "Prop_Stick_Grip", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.05f, 0.06f, 0.05f), new Color(0.1f, 0.1f, 0.1f));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds one coloured primitive under the root; position and size are local to the root, whose
    /// origin therefore acts as the point the hand poses move.
    /// </summary>
    private static void Part(GameObject root, string name, PrimitiveType shape, Vector3 at, Vector3 size, Color colour)
    {
        // The part is created in the root's own scene, so that parent and child belong together.
        var go = new GameObject(name, root.Scene);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var mesh = Primitives.CreateMesh(shape);
        // The colour is carried by the mesh, one equal entry per vertex, because the material
        // below is given no tint.
        mesh.Colors = Enumerable.Repeat(colour, mesh.VertexCount).ToArray();
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Shader.Lit, name);
        r.ShadowCasting = ShadowCastingMode.Off;
    }
}
