using System.Numerics;
using Zelvaran.Engine.Text;

namespace Zelvaran.Engine.UI;

/// <summary>A text on a canvas: font, size (or auto-size between a minimum and a maximum), alignment, wrap,
/// bold and italic, rich text, outline. Player-typed text must be shown with rich text off or escaped
/// (<see cref="UI.RichText.Escape"/>).</summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    private string _text = "";
    private FontAsset? _font;
    private float _fontSize = 36f;
    private bool _autoSize;
    private float _minSize = 18f;
    private float _maxSize = 72f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private FontStyle _style;
    private bool _richText = true;
    private float _outlineWidth;
    private Color _outlineColor = Color.Black;
    private float _preferredWidth;
    private float _preferredHeight;
    private float _renderedSize = -1f;

    /// <summary>Raised when a text's string or font changes (the font manager re-fonts it).</summary>
    public static event Action<TextLabel>? TextChanged;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Changed(notify: true);
        }
    }

    /// <summary>The font; new texts take <see cref="FontAsset.Default"/>.</summary>
    public FontAsset? Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            _font = value;
            Changed(notify: true);
        }
    }

    public float FontSize { get => _fontSize; set => SetFloat(ref _fontSize, value, 0f); }
    public bool EnableAutoSizing { get => _autoSize; set { _autoSize = value; Changed(); } }
    public float FontSizeMin { get => _minSize; set => SetFloat(ref _minSize, value, 0f); }
    public float FontSizeMax { get => _maxSize; set => SetFloat(ref _maxSize, value, 0f); }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; Changed(); } }
    public bool WordWrap { get => _wrap; set { _wrap = value; Changed(); } }
    public FontStyle FontStyle { get => _style; set { _style = value; Changed(); } }
    public bool Bold { get => _style.HasFlag(FontStyle.Bold); set => FontStyle = value ? _style | FontStyle.Bold : _style & ~FontStyle.Bold; }
    public bool Italic { get => _style.HasFlag(FontStyle.Italic); set => FontStyle = value ? _style | FontStyle.Italic : _style & ~FontStyle.Italic; }
    public bool RichText { get => _richText; set { _richText = value; Changed(); } }

    /// <summary>Extra room after every character, in hundredths of the font size.</summary>
    public float CharacterSpacing { get => _spacing; set => SetFloat(ref _spacing, value, -50f, 100f); }
    private float _spacing;

    /// <summary>Outline thickness as a fraction of a tenth of the font size (0.22 at size 28 is about 0.6 units).</summary>
    public float OutlineWidth { get => _outlineWidth; set => SetFloat(ref _outlineWidth, value, 0f, 1f); }
    public Color OutlineColor { get => _outlineColor; set { _outlineColor = value; Changed(); } }

    /// <summary>The size the text is drawn at after auto-sizing.</summary>
    public float RenderedFontSize
    {
        get
        {
            if (_renderedSize < 0f) _renderedSize = ComputeSize();
            return _renderedSize;
        }
    }

    private void SetFloat(ref float field, float value, float min, float max = float.MaxValue)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, min, max);
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed(bool notify = false)
    {
        _renderedSize = -1f;
        SetVerticesDirty();
        RectTransform.GlobalVersion++;
        if (!notify || TextChanged == null) return;
        try
        {
            TextChanged(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _font ??= FontAsset.Default;
    }

    private TextSettings Settings(float size) =>
        new(_font, size, Bold, Italic, _richText, _wrap, _alignment, VertexColor) { CharacterSpacing = _spacing };

    private float ComputeSize()
    {
        if (!_autoSize) return _fontSize;
        var rect = RectTransform.Rect;
        float lo = MathF.Min(_minSize, _maxSize), hi = MathF.Max(_minSize, _maxSize);
        if (Fits(hi, rect)) return hi;
        for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, rect)) lo = mid;
            else hi = mid;
        }
        return MathF.Floor(lo * 4f) / 4f;
    }

    private bool Fits(float size, Rect rect)
    {
        var r = TextLayout.Layout(_text, Settings(size), rect, emitGlyphs: false);
        return r.Height <= rect.Height + 0.01f && r.Width <= rect.Width + 0.01f;
    }

    /// <summary>The width and height the text takes at its size: unwrapped width, height wrapped to
    /// <paramref name="width"/> (no wrap without a width).</summary>
    public Vector2 GetPreferredValues(float width = float.PositiveInfinity)
    {
        float size = _autoSize ? _maxSize : _fontSize;
        // Layouts ask every frame, once for the unwrapped width and once for the height at the laid-out
        // width; both answers are kept until the text, its style or that width changes.
        var style = (_text, _font, size, _style, _richText, _wrap, _spacing);
        if (_wide is not { } wide || wide.Style != style)
        {
            var r = TextLayout.Layout(_text, Settings(size), new Rect(0, 0, float.PositiveInfinity, 0), false);
            wide = (style, new Vector2(r.Width, r.Height));
            _wide = wide;
        }
        if (!float.IsFinite(width) || !_wrap) return wide.Size;
        if (_wrapped is not { } wrapped || wrapped.Style != style || wrapped.Width != width)
        {
            var r = TextLayout.Layout(_text, Settings(size), new Rect(0, 0, width, 0), false);
            wrapped = (style, width, r.Height);
            _wrapped = wrapped;
        }
        return new Vector2(wide.Size.X, wrapped.Height);
    }

    private ((string, FontAsset?, float, FontStyle, bool, bool, float) Style, Vector2 Size)? _wide;
    private ((string, FontAsset?, float, FontStyle, bool, bool, float) Style, float Width, float Height)? _wrapped;

    public void CalculateLayoutInputHorizontal() => _preferredWidth = GetPreferredValues().X;

    public void CalculateLayoutInputVertical() => _preferredHeight = GetPreferredValues(RectTransform.Size.X).Y;

    public float MinWidth => 0f;
    public float PreferredWidth => _preferredWidth;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => _preferredHeight;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Lines, width and height of the text as it is set in its rect now.</summary>
    public TextLayoutResult Measure() => TextLayout.Layout(_text, Settings(RenderedFontSize), RectTransform.Rect, false);

    private TextLayoutResult? _laid;
    private (string? Text, TextSettings Settings, Rect Rect) _laidFor;

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        _renderedSize = ComputeSize();
        // Meshes rebuild whenever any rect anywhere changed; a text whose own text, style and rect stayed keeps
        // its set glyphs rather than setting (and allocating) them again.
        var settings = Settings(_renderedSize);
        var rect = RectTransform.Rect;
        if (_laid == null || _laidFor != (_text, settings, rect))
        {
            _laid = TextLayout.Layout(_text, settings, rect);
            _laidFor = (_text, settings, rect);
        }
        var layout = _laid;
        if (_outlineWidth > 0f && _outlineColor.A > 0f)
        {
            float d = _outlineWidth * _renderedSize * 0.1f;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                foreach (var g in layout.Glyphs)
                    mesh.Glyphs.Add(g with { Pen = g.Pen + o, Color = _outlineColor with { A = _outlineColor.A * g.Color.A } });
            }
        }
        mesh.Glyphs.AddRange(layout.Glyphs);
    }

    /// <summary>Every text of the loaded scenes, inactive ones included.</summary>
    public static TextLabel[] AllInLoadedScenes() => GameObject.FindAll<TextLabel>(includeInactive: true);

    internal static void ResetEvents() => TextChanged = null;
}
