using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>A full-screen black cover with a centred text; it never catches clicks meant for what lies under it.</summary>
public sealed class UiCurtain : Component
{
    private TextLabel? _label;
    private CanvasGroup? _group;

    public void Init(TextLabel label, CanvasGroup group)
    {
        _label = label;
        _group = group;
    }

    public bool IsShown => GameObject.ActiveSelf;

    public string Text => _label?.Text ?? "";

    public float Alpha => _group?.Alpha ?? 0f;

    public void Show(string text, float alpha)
    {
        if (_label != null && _label.Text != text) _label.Text = text;
        if (_group != null) _group.Alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
