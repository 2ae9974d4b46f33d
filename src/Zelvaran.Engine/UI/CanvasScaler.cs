namespace Zelvaran.Engine.UI;

public enum CanvasScaleMode
{
    ConstantPixelSize,
    /// <summary>Scales from a reference resolution, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets the canvas scale factor from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private System.Numerics.Vector2 _reference = new(1920f, 1080f);
    private float _match;
    private float _scaleFactor = 1f;

    // Every change moves every rect of the canvas, so the rects' cached mappings are dropped.
    public CanvasScaleMode ScaleMode { get => _mode; set { _mode = value; RectTransform.GlobalVersion++; } }
    public System.Numerics.Vector2 ReferenceResolution { get => _reference; set { _reference = value; RectTransform.GlobalVersion++; } }

    /// <summary>0 follows the width, 1 the height; in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = value; RectTransform.GlobalVersion++; } }

    /// <summary>The factor in constant-pixel mode.</summary>
    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = value; RectTransform.GlobalVersion++; } }

    protected override void OnEnable() => RectTransform.GlobalVersion++;
    protected override void OnDisable() => RectTransform.GlobalVersion++;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return float.IsFinite(ScaleFactor) && ScaleFactor > 0f ? ScaleFactor : 1f;
        var r = ReferenceResolution;
        if (!(r.X > 0f) || !(r.Y > 0f) || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float match = Math.Clamp(float.IsFinite(MatchWidthOrHeight) ? MatchWidthOrHeight : 0f, 0f, 1f);
        float logW = MathF.Log2(screenWidth / r.X);
        float logH = MathF.Log2(screenHeight / r.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
