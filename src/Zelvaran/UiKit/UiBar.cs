using Zelvaran.Engine;
using Zelvaran.Engine.UI;

namespace Zelvaran.UiKit;

/// <summary>A track with a fill that grows from the left by a share, and a label over it.</summary>
public sealed class UiBar : Component
{
    private RectTransform? _fill;
    private Image? _fillImage;
    private TextLabel? _label;

    public void Init(RectTransform fill, Image fillImage, TextLabel label)
    {
        _fill = fill;
        _fillImage = fillImage;
        _label = label;
    }

    public string Text => _label?.Text ?? "";

    /// <summary>The share shown now (the fill's right anchor).</summary>
    public float Share => _fill?.AnchorMax.X ?? 0f;

    public Color FillColor => _fillImage?.Color ?? Color.Clear;

    public void Set(float share, Color color, string text)
    {
        share = float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 0f;
        if (_fill != null) _fill.AnchorMax = _fill.AnchorMax with { X = share };
        if (_fillImage != null)
        {
            _fillImage.Color = color;
            // The fill sits inset in the track; with nothing to show it would turn inside out into a sliver.
            _fillImage.Enabled = share > 0f;
        }
        if (_label != null && _label.Text != text) _label.Text = text;
    }
}
