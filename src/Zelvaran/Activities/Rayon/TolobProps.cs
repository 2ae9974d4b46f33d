using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Animation;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Rayon;

public enum TolobPropKind : byte
{
    None = 0,
    Bottle = 1,
    Stick = 2,
    Knife = 3,
    Cigarette = 4,
}

/// <summary>The weapon an NPC holds, as it travels on the wire.</summary>
public enum TolobWeapon : byte
{
    None = 0,
    Bottle = 1,
    Stick = 2,
}

/// <summary>Which prop goes in an NPC's right hand: a weapon in hand always wins over the prop of its clip.</summary>
public static class TolobPropsRules
{
    public static TolobWeapon PickWeapon(TolobWeapon forRole, float chance, float roll) =>
        roll < chance && forRole != TolobWeapon.None ? forRole : TolobWeapon.None;

    public static TolobPropKind ForWeapon(TolobWeapon weapon) => weapon switch
    {
        TolobWeapon.Bottle => TolobPropKind.Bottle,
        TolobWeapon.Stick => TolobPropKind.Stick,
        _ => TolobPropKind.None,
    };

    public static TolobPropKind ForVariant(int variant) => variant switch
    {
        TolobAnimIds.Smoke or TolobAnimIds.SquatSmoke => TolobPropKind.Cigarette,
        TolobAnimIds.Drink or TolobAnimIds.BenchDrink => TolobPropKind.Bottle,
        TolobAnimIds.KnifeIdle => TolobPropKind.Knife,
        _ => TolobPropKind.None,
    };

    public static TolobPropKind Choose(TolobWeapon weapon, int variant) =>
        weapon is TolobWeapon.Bottle or TolobWeapon.Stick ? ForWeapon(weapon) : ForVariant(variant);
}

/// <summary>Shows the right hand prop of one NPC body each frame, building each kind's holder the first time it
/// is needed from the parts of the configured models and then only hiding and showing it.</summary>
public sealed class TolobProps : Component
{
    public const string HandSocket = HumanoidRig.RightHandSocket;

    public static readonly IReadOnlyDictionary<TolobPropKind, string[]> Parts = new Dictionary<TolobPropKind, string[]>
    {
        [TolobPropKind.Bottle] = new[] { "Prop_Bottle", "Prop_Bottle_Cap" },
        [TolobPropKind.Cigarette] = new[] { "Prop_Cigarette_Paper", "Prop_Cigarette_Filter" },
        [TolobPropKind.Knife] = new[] { "Prop_Knife_Blade", "Prop_Knife_Handle" },
        [TolobPropKind.Stick] = new[] { "Prop_Stick", "Prop_Stick_Grip" },
    };

    private TolobPropsConfig? _config;
    private TolobAnimator? _animator;
    private Transform? _socket;
    private bool _socketSearched;
    private TolobWeapon _weapon;
    private TolobPropKind _shown;
    private readonly Dictionary<TolobPropKind, GameObject?> _holders = new();

    public TolobWeapon Weapon => _weapon;
    public TolobPropKind Shown => _shown;

    /// <summary>Times a holder was built (for the tests and benchmarks).</summary>
    public int Builds { get; private set; }

    /// <summary>When set, used instead of the animator's shown clip.</summary>
    public int? VariantOverrideForTests { get; set; }

    /// <summary>The body's props component with its config (one is added if it has none); nothing without a body
    /// or a config.</summary>
    public static TolobProps? Attach(GameObject? root, TolobPropsConfig? config)
    {
        if (root == null || !IsAlive(root) || config == null) return null;
        var props = root.GetComponent<TolobProps>() ?? root.AddComponent<TolobProps>();
        props._config = config;
        props._animator = root.GetComponent<TolobAnimator>();
        return props;
    }

    public void SetWeapon(TolobWeapon weapon) => _weapon = weapon;

    protected override void LateUpdate()
    {
        // Nothing is drawn on a dedicated server.
        if (!Zelvaran.Core.DedicatedServer.IsDedicated) Tick();
    }

    /// <summary>This frame's prop (the late update calls it).</summary>
    public void Tick()
    {
        if (_config == null) return;
        int variant = VariantOverrideForTests ?? (_animator != null && IsAlive(_animator) ? _animator.ShownVariant : 0);
        Show(TolobPropsRules.Choose(_weapon, variant));
    }

    public void Show(TolobPropKind kind)
    {
        if (kind == _shown) return;
        if (_holders.TryGetValue(_shown, out var old) && old != null && IsAlive(old)) old.SetActive(false);
        _shown = kind;
        if (kind == TolobPropKind.None) return;
        if (!_holders.TryGetValue(kind, out var holder) || holder == null || !IsAlive(holder))
        {
            holder = Build(kind);
            _holders[kind] = holder;
        }
        holder?.SetActive(true);
    }

    private GameObject? Build(TolobPropKind kind)
    {
        if (!_socketSearched || _socket == null || !IsAlive(_socket.GameObject))
        {
            _socketSearched = true;
            _socket = Rig.FindDeep(Transform, HandSocket);
        }
        var model = kind == TolobPropKind.Stick ? _config?.StickModel : _config?.PropsModel;
        if (_socket == null || model == null || !IsAlive(model) || !Parts.TryGetValue(kind, out var names)) return null;
        Builds++;
        var holder = new GameObject("Prop_" + kind, GameObject.Scene);
        holder.Transform.SetParent(_socket, false);
        var pose = _config!.PoseOf(kind);
        holder.Transform.LocalPosition = pose.Position;
        holder.Transform.LocalRotation = MathEx.FromEuler(pose.Euler);
        foreach (var part in names)
        {
            var source = Rig.FindDeep(model.Transform, part);
            if (source == null) continue;
            var copy = Copy(source.GameObject, holder.Transform);
            copy.Name = part;
            if (_config.Material != null)
                foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SharedMaterial = _config.Material;
        }
        return holder;
    }

    /// <summary>Copies a model part's drawing (meshes and materials, shared) and its local placement.</summary>
    private static GameObject Copy(GameObject source, Transform parent)
    {
        var copy = new GameObject(source.Name, parent.GameObject.Scene);
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        var from = source.GetComponent<MeshRenderer>();
        if (from != null)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.Mesh = from.Mesh;
            r.SetSharedMaterials(from.SharedMaterials.ToArray());
            r.ShadowCasting = from.ShadowCasting;
        }
        foreach (var child in source.Transform.Children.ToArray()) Copy(child.GameObject, copy.Transform);
        return copy;
    }
}
