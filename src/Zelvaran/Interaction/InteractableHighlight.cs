using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Interaction;

/// <summary>The tint a focused interactable shows: its renderers' base colour blended towards a warm tint,
/// written into each renderer's own overrides so that the shared materials stay untouched.</summary>
[OnlyForTheEye]
public sealed class InteractableHighlight : Component
{
    public const string BaseColorProperty = "_BaseColor";

    private readonly List<Renderer> _renderers = new();
    private float _amount = 0.45f;

    /// <summary>The renderers to tint; when left empty, every renderer among the children is taken at start.</summary>
    public List<Renderer> Renderers => _renderers;

    public Color Tint { get; set; } = new(1f, 0.92f, 0.5f, 1f);

    public float Amount
    {
        get => _amount;
        set => _amount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool IsHighlighted { get; private set; }

    protected override void Start()
    {
        if (_renderers.Count == 0) _renderers.AddRange(GetComponentsInChildren<Renderer>(includeInactive: true));
    }

    public void SetHighlighted(bool on)
    {
        if (IsHighlighted == on) return;
        IsHighlighted = on;
        if (!on) ClearTint();
    }

    protected override void LateUpdate()
    {
        if (!IsHighlighted) return;
        foreach (var renderer in _renderers)
        {
            if (!EngineObject.IsAlive(renderer)) continue;
            var material = renderer.SharedMaterial;
            if (material == null || !material.HasProperty(BaseColorProperty)) continue;
            renderer.Overrides.SetColor(BaseColorProperty,
                Color.Lerp(material.GetColor(BaseColorProperty), Tint, _amount));
        }
    }

    protected override void OnDisable() => SetHighlighted(false);

    private void ClearTint()
    {
        foreach (var renderer in _renderers)
            if (EngineObject.IsAlive(renderer) && renderer.HasOverrides) renderer.Overrides.Clear();
    }
}
