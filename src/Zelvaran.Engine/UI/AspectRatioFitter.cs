namespace Zelvaran.Engine.UI;

public enum AspectMode
{
    None,
    /// <summary>The width is kept and the height follows from the ratio.</summary>
    WidthControlsHeight,
    /// <summary>The height is kept and the width follows from the ratio.</summary>
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent, centred on the anchors.</summary>
    FitInParent,
}

/// <summary>Keeps its rect at a width-to-height ratio (a picture shown without distortion).</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController
{
    private float _ratio = 1f;

    private AspectMode _aspectMode;
    public AspectMode AspectMode { get => _aspectMode; set { _aspectMode = value; RectTransform.GlobalVersion++; } }

    /// <summary>Width divided by height; anything not positive and finite counts as 1.</summary>
    public float AspectRatio
    {
        get => _ratio;
        set
        {
            _ratio = float.IsFinite(value) && value > 0f ? value : 1f;
            RectTransform.GlobalVersion++;
        }
    }

    public void SetLayoutHorizontal() => Apply();
    public void SetLayoutVertical() => Apply();

    private void Apply()
    {
        var rect = RectTransform.Of(GameObject);
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSizeWithCurrentAnchors(1, rect.Size.X / _ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSizeWithCurrentAnchors(0, rect.Size.Y * _ratio);
                break;
            case AspectMode.FitInParent:
                var parent = rect.ParentRect?.Size ?? rect.Size;
                if (parent.X <= 0f || parent.Y <= 0f) return;
                float w = parent.X, h = parent.X / _ratio;
                if (h > parent.Y)
                {
                    h = parent.Y;
                    w = h * _ratio;
                }
                rect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
                rect.AnchorMax = new System.Numerics.Vector2(1f, 1f);
                rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                rect.SizeDelta = new System.Numerics.Vector2(w - parent.X, h - parent.Y);
                break;
        }
    }

    protected override void OnEnable() => RectTransform.GlobalVersion++;

    protected override void OnDisable() => RectTransform.GlobalVersion++;
}
