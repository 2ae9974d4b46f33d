namespace Zelvaran.Engine.Rendering;

/// <summary>Something a camera draws: an ordered list of material slots, this renderer's own overrides, and
/// a visibility that several systems can switch off for their own reasons without undoing each other.</summary>
public abstract class Renderer : Component
{
    private static readonly OrderedSet<Renderer> Live = new();

    private readonly List<Material?> _materials = new() { null };
    private readonly HashSet<string> _hiddenBy = new(StringComparer.Ordinal);
    private MaterialOverrides? _overrides;

    public ShadowCastingMode ShadowCasting { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The first material slot.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Count == 0) _materials.Add(value);
            else _materials[0] = value;
        }
    }

    public IReadOnlyList<Material?> SharedMaterials => _materials;

    public void SetSharedMaterials(params Material?[] materials)
    {
        _materials.Clear();
        _materials.AddRange(materials ?? Array.Empty<Material?>());
    }

    /// <summary>This renderer's own property values over its shared materials.</summary>
    public MaterialOverrides Overrides => _overrides ??= new MaterialOverrides();

    public bool HasOverrides => _overrides is { IsEmpty: false };

    /// <summary>Hides the renderer for a reason; it shows again only when every reason is lifted.</summary>
    public void Hide(string reason) => _hiddenBy.Add(reason ?? string.Empty);

    public void Show(string reason) => _hiddenBy.Remove(reason ?? string.Empty);

    public void SetHidden(string reason, bool hidden)
    {
        if (hidden) Hide(reason);
        else Show(reason);
    }

    public bool IsHiddenBy(string reason) => _hiddenBy.Contains(reason ?? string.Empty);

    internal int HiddenReasonCount => _hiddenBy.Count;

    /// <summary>Drawn as part of a static batch just now, so cameras skip it.</summary>
    public bool DrawnByBatch { get; internal set; }

    /// <summary>Enabled, on an active object, and hidden by no one.</summary>
    public bool IsVisible => IsActiveAndEnabled && _hiddenBy.Count == 0;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Adds this renderer's draws for the camera.</summary>
    internal abstract void Collect(Camera camera, List<DrawItem> items);

    internal static Renderer[] LiveRenderers => Live.Snapshot();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ForgetAll()
    {
        Live.Clear();
    }

    internal MaterialOverrides? OverridesOrNull => _overrides is { IsEmpty: false } ? _overrides : null;
}
