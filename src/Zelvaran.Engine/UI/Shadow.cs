using System.Numerics;

namespace Zelvaran.Engine.UI;

/// <summary>Draws the graphic once more behind itself, moved by an offset, in the effect colour.</summary>
public class Shadow : Component, IMeshModifier
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);

    public Color EffectColor { get => _effectColor; set { _effectColor = value; Dirty(); } }
    public Vector2 EffectDistance { get => _effectDistance; set { _effectDistance = value; Dirty(); } }

    /// <summary>The copy's alpha is multiplied by the graphic's own.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    private void Dirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();

    public virtual void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled) return;
        var original = mesh.Clone();
        mesh.Clear();
        mesh.Append(original, _effectDistance, _effectColor, UseGraphicAlpha);
        mesh.Append(original);
    }
}
