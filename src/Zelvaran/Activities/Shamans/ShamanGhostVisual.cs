using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;
using System.Numerics;

namespace Zelvaran.Activities.Shamans;

/// <summary>
/// A ghost model's look: it fades in and out through the lit material's dissolve, is wrapped in wisps of mist, sways
/// six of its bones by its kind and may spin a vortex body (its first child). Created fully dissolved; shows only
/// when told. Local presentation, nothing synchronized.
/// </summary>
public sealed class ShamanGhostVisual : Component
{
    public static readonly IReadOnlyList<string> BoneNames = new[]
    {
        "DEF-spine.003", "DEF-head", "DEF-forearm.L", "DEF-forearm.R", "DEF-upper_arm.L", "DEF-upper_arm.R",
    };

    /// <summary>The lit material's dissolve property: 1 invisible, 0 fully shown.</summary>
    public const string DissolveProperty = Shader.Dissolve;

    public const string WispsName = "GhostWisps";
    public const float WispRate = 12f;
    public const float WispSize = 0.8f;
    public const int WispMaximum = 36;
    public const float WispHeight = 0.75f;

    private ShamanGhostKind _kind;
    private Material? _mist;
    private Material? _spark;
    private bool _vortex;
    private Transform? _vortexBody;
    private Quaternion _vortexRest = Quaternion.Identity;
    private MeshRenderer[]? _renderers;
    private Transform[] _bones = Array.Empty<Transform>();
    private Quaternion[] _rest = Array.Empty<Quaternion>();
    private ParticleSystem? _aura;
    private float _alpha;
    private float _target;
    private bool _created;

    /// <summary>What the model's maker sets before the component is created; set later it adds no wisps and no vortex.</summary>
    public void Configure(ShamanGhostKind kind, Material? mist, Material? spark, bool vortex)
    {
        _kind = kind;
        _mist = mist;
        _spark = spark;
        _vortex = vortex;
    }

    public ShamanGhostKind Kind => _kind;
    public float Visibility => _alpha;
    public float TargetVisibility => _target;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers ?? Array.Empty<MeshRenderer>();
    public IReadOnlyList<Transform> Bones => _bones;
    public ParticleSystem? Wisps => _aura;
    public Transform? VortexBody => _vortexBody;

    protected override void Awake() => Create();

    private void Create()
    {
        if (_created) return;
        _created = true;
        _renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var bones = new List<Transform>();
        GhostSway.CollectBones(Transform, BoneNames, bones);
        _bones = bones.ToArray();
        _rest = new Quaternion[_bones.Length];
        for (int i = 0; i < _bones.Length; i++) _rest[i] = _bones[i].LocalRotation;
        // The vortex is the model's own first child, looked for before the wisps join the children.
        if (_vortex && Transform.ChildCount > 0)
        {
            _vortexBody = Transform.GetChild(0);
            _vortexRest = _vortexBody.LocalRotation;
        }
        if (_mist != null)
        {
            _aura = ShamanSpectralEffects.Smoke(WispsName, Transform, _kind == ShamanGhostKind.Ashen ? _spark : _mist,
                WispColor(_kind), WispRate, WispSize, WispMaximum);
            _aura.Transform.LocalPosition = new Vector3(0f, WispHeight, 0f);
        }
        ApplyVisibility();
    }

    public static Color WispColor(ShamanGhostKind kind) => kind switch
    {
        ShamanGhostKind.Ashen => new Color(0.58f, 0.32f, 0.18f, 0.3f),
        ShamanGhostKind.Frost => new Color(0.55f, 0.8f, 0.95f, 0.3f),
        _ => new Color(0.22f, 0.29f, 0.4f, 0.25f),
    };

    public void SetVisible(bool visible) => _target = visible ? 1f : 0f;

    /// <summary>Shown at once: the lure's silhouette and the mirror's apparition.</summary>
    public void ForceVisible()
    {
        _alpha = 1f;
        _target = 1f;
        ApplyVisibility();
    }

    public void ApplyVisibility()
    {
        if (_renderers == null) return;
        bool on = _alpha > GhostSway.RenderThreshold;
        float dissolve = 1f - _alpha;
        foreach (var r in _renderers)
        {
            if (!IsAlive(r)) continue;
            r.Overrides.SetFloat(DissolveProperty, dissolve);
            if (r.Enabled != on) r.Enabled = on;
        }
        if (_aura != null && IsAlive(_aura))
        {
            // Particles already out live on.
            _aura.EmissionEnabled = _alpha > GhostSway.WispThreshold;
        }
    }

    protected override void LateUpdate()
    {
        float next = GhostSway.Fade(_alpha, _target, Time.DeltaTime);
        if (next != _alpha)
        {
            _alpha = next;
            ApplyVisibility();
        }
        if (_alpha < GhostSway.RenderThreshold) return;
        float t = Time.TimeSeconds;
        if (_vortexBody != null && IsAlive(_vortexBody.GameObject))
            _vortexBody.LocalRotation = _vortexRest * MathEx.FromEuler(0f, GhostSway.VortexDegreesPerSecond * t % 360f, 0f);
        for (int i = 0; i < _bones.Length; i++)
            _bones[i].LocalRotation = GhostSway.Swayed(_rest[i], GhostSway.GhostAngles(_kind, t, i));
    }
}
