/*
 * Shapes and fills the visible screen of one peer: film texture, quad, label, plate and splash.
 * Start must come first, as it lowers the prepared screen where configured and then records the
 * whole frame that Fit and ResetFit work from; StyleLabel follows and derives the label's two
 * resting places from those bounds. After that, Fit runs for each prepared film, while SetSplash,
 * SetLabel and SizePlate are called in that order on each label update and do nothing when their
 * input has not changed. Screen and label may both be missing, and the methods then skip the part
 * concerned.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Cinema;

/// <summary>The screen's visible side on one peer: its render texture, the lowered bottom edge of the prepared
/// screen, the quad fitted to each film, the label with its dark plate, and the splash picture.</summary>
public sealed class CinemaScreenSurface
{
    public const string PreparedScreenName = "PreparedVideoScreen";
    public const string FramePrefix = "ScreenFrame";
    public const string MaskingPrefix = "Screen_Masking";
    public const string PlateName = "LabelPlate";
    public const float LabelFontSize = 2.4f;
    public const float SplashFontSize = 4.5f;
    public const float PlateBorder = 0.18f;
    public const int SplashWidth = 64;
    public const int SplashHeight = 36;
    public const float LabelOffset = 0.04f;
    public const float LabelMaxWidth = 8.4f;
    public const float LabelHeight = 3f;
    public const float LabelBottomLift = 0.9f;
    public const float PlateGap = 0.01f;

    private static readonly Color PlateColor = new(0.03f, 0.03f, 0.05f, 1f);
    private static readonly Color SplashLine = new(0.85f, 0.62f, 0.2f, 1f);
    /// <summary>
    /// Shared by all surfaces of the process, so Destroy leaves it alone; the getter makes a new
    /// one if the texture has been destroyed in the meantime.
    /// </summary>
    private static Texture2D? _splash;

    private readonly MeshRenderer? _screen;
    private readonly WorldText? _label;
    private Transform? _plate;
    /// <summary>
    /// The text the plate was last fitted to, which lets SizePlate return early when nothing has
    /// changed.
    /// </summary>
    private string _plateText = string.Empty;
    /// <summary>
    /// The label's two resting places in its parent's space: low on the screen during a film, in
    /// the middle over the splash.
    /// </summary>
    private Vector3 _labelBottom;
    private Vector3 _labelCenter;

    public CinemaScreenSurface(MeshRenderer? screen, WorldText? label, int width, int height)
    {
        _screen = screen;
        _label = label;
        Texture = new RenderTexture(Math.Max(64, width), Math.Max(64, height), "CinemaScreen");
    }

    public RenderTexture Texture { get; }
    /// <summary>
    /// Scale and position of the whole frame, recorded once in Start. Each Fit begins from them and
    /// not from the current quad, so the fits of successive films do not add up.
    /// </summary>
    public Vector3 FrameScale { get; private set; }
    public Vector3 FramePosition { get; private set; }
    public bool SplashShown { get; private set; }
    public Transform? Plate => _plate;

    /// <summary>The splash picture, made once per process: dark violet lightening upwards, a thin gold frame.</summary>
    public static Texture2D Splash
    {
        get
        {
            if (_splash != null && !_splash.IsDestroyed) return _splash;
            var tex = new Texture2D(SplashWidth, SplashHeight, "CinemaSplash") { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < SplashHeight; y++)
            {
                // Runs from 0 in row 0 to 1 in row 35, taking the colour from (0.03, 0.03, 0.07)
                // to (0.16, 0.10, 0.26).
                float t = y / (float)(SplashHeight - 1);
                var c = new Color(0.03f + 0.13f * t, 0.03f + 0.07f * t, 0.07f + 0.19f * t, 1f);
                for (int x = 0; x < SplashWidth; x++)
                {
                    // The gold line lies one pixel inside the edge: columns 1 and 62, rows 1 and
                    // 34.
                    bool line = x == 1 || x == SplashWidth - 2 || y == 1 || y == SplashHeight - 2;
                    tex.SetPixel(x, y, line ? SplashLine : c);
                }
            }
            tex.Apply();
            return _splash = tex;
        }
    }

    public void Start(CinemaConfig? config)
    {
        if (_screen == null) return;
        ExtendPreparedScreen(config);
        // Recorded after the extension, so that films are fitted into the lowered screen and not
        // into the one the scene was built with.
        FrameScale = _screen.Transform.LocalScale;
        FramePosition = _screen.Transform.LocalPosition;
        var material = _screen.SharedMaterial;
        if (material != null)
        {
            // Texture and tint are set under both property names, so the picture shows whichever
            // of the two the shader reads. White leaves the film's colours unchanged.
            material.SetTexture(Shader.BaseMap, Texture);
            material.SetTexture(Shader.LegacyMainTex, Texture);
            material.SetColor(Shader.BaseColor, Color.White);
            material.SetColor(Shader.LegacyColor, Color.White);
        }
    }

    /// <summary>Lowers the bottom edge of the big hall's screen by the configured extension, the top staying;
    /// its frame and masking follow.</summary>
    private void ExtendPreparedScreen(CinemaConfig? config)
    {
        var t = _screen!.Transform;
        if (_screen.GameObject.Name != PreparedScreenName || config == null) return;
        float e = config.ScreenBottomExtension;
        // Written as a negated test so that NaN is turned away together with zero and negative
        // values.
        if (!(e > 0f)) return;
        float parentScaleY = t.Parent?.LossyScale.Y ?? 1f;
        var s = t.LocalScale;
        // The extension is in world units, so it is divided by the parent's scale, and the centre
        // drops by half of it to hold the top still. With a parent scale of 2, a local height of 3
        // and an extension of 1, the local height becomes 3.5: the quad grows from 6 to 7 units
        // and moves down 0.5.
        t.LocalScale = new Vector3(s.X, s.Y + e / MathF.Max(parentScaleY, 0.001f), s.Z);
        t.Position -= Vector3.UnitY * (e / 2f);
        if (t.Parent == null) return;
        foreach (var r in t.Parent.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (ReferenceEquals(r, _screen) || !r.IsActiveAndEnabled) continue;
            string name = r.GameObject.Name;
            bool frame = name.StartsWith(FramePrefix, StringComparison.Ordinal);
            if (!frame && !name.StartsWith(MaskingPrefix, StringComparison.Ordinal)) continue;
            // A ready-made mesh for the longer screen replaces the frame's own without any
            // scaling; otherwise the frame is stretched like the masking.
            if (frame && config.ExtendedScreenFrame != null)
            {
                r.Mesh = config.ExtendedScreenFrame;
                continue;
            }
            var b = r.WorldBounds;
            float h = b.Size.Y;
            if (h <= 0.001f) continue;
            float oldTop = b.Max.Y;
            var ls = r.Transform.LocalScale;
            // A part 6 units high that must grow by 1 is scaled by 7/6. The pivot need not be in
            // the middle, so the top is measured again after scaling and the part is moved until
            // its top is back where it was; the whole growth then lies at the bottom.
            r.Transform.LocalScale = new Vector3(ls.X, ls.Y * (e + h) / h, ls.Z);
            float newTop = r.WorldBounds.Max.Y;
            r.Transform.Position += Vector3.UnitY * (oldTop - newTop);
        }
    }

    /// <summary>Narrows the quad to the film's aspect, keeping the frame's top edge, and sizes the texture.
    /// Returns whether the texture changed size.</summary>
    public bool Fit(int width, int height, int pixelAspectNumerator, int pixelAspectDenominator, int limit)
    {
        if (_screen == null || width <= 0 || height <= 0) return false;
        float pixelAspect = CinemaProjection.PixelAspect(pixelAspectNumerator, pixelAspectDenominator);
        // Films may be stored with pixels that are not square: 1440 by 1080 at a pixel aspect of
        // 4/3 is shown as 1920 by 1080, or 16:9.
        float aspect = pixelAspect * width / height;
        var scale = CinemaProjection.FitScale(FrameScale, aspect);
        var t = _screen.Transform;
        t.LocalScale = scale;
        // Moves the quad up by half of the height it lost, so the top edge stays: from 4.5 down to
        // 3.5 it rises by 0.5. Absolute values keep this right for a mirrored quad with a negative
        // scale.
        t.LocalPosition = FramePosition + Vector3.UnitY * ((MathF.Abs(FrameScale.Y) - MathF.Abs(scale.Y)) / 2f);
        int shownWidth = (int)Math.Round(pixelAspect * width, MidpointRounding.ToEven);
        var (w, h) = CinemaProjection.TextureSize(shownWidth, height, limit);
        // False speaks only of the texture; the quad has been fitted by now in either case.
        if (w == Texture.Width && h == Texture.Height) return false;
        Texture.Resize(w, h);
        return true;
    }

    public void Clear() => Texture.Clear(Color.Black);

    /// <summary>Gives the quad its whole frame back, so that the splash of the next source is not drawn in the
    /// shape of the last film.</summary>
    public void ResetFit()
    {
        if (_screen == null) return;
        // Only the quad goes back to the full frame; the texture keeps its size until the next
        // Fit.
        _screen.Transform.LocalScale = FrameScale;
        _screen.Transform.LocalPosition = FramePosition;
    }

    public void StyleLabel()
    {
        if (_label == null) return;
        var lt = _label.Transform;
        if (_screen != null)
        {
            var st = _screen.Transform;
            // The label hangs beside the screen under the same parent, not under the screen
            // itself, so the scaling in Fit neither stretches nor moves it.
            lt.SetParent(st.Parent, true);
            lt.Rotation = st.Rotation;
            lt.Position = _screen.WorldBounds.Center - st.Forward * LabelOffset;
            _label.GameObject.SetActive(true);
            _label.Enabled = true;
        }
        _label.FontSize = LabelFontSize;
        _label.AutoSize = false;
        _label.Bold = true;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.WordWrap = true;
        _label.RichText = true;
        _label.Color = Color.White;
        // A width that is missing or above the limit becomes 8.4, while a smaller one such as 5 is
        // kept.
        _label.RectSize = new Vector2(MathF.Min(_label.RectSize.X > 0 ? _label.RectSize.X : LabelMaxWidth, LabelMaxWidth), LabelHeight);

        var local = lt.LocalPosition;
        if (_screen != null && lt.Parent != null)
        {
            var b = _screen.WorldBounds;
            // The bounds are in world space and the label is placed in its parent's, hence the
            // conversion. The lift is added afterwards and so counts in the parent's units.
            float centerY = lt.Parent.InverseTransformPoint(b.Center).Y;
            float bottomY = lt.Parent.InverseTransformPoint(new Vector3(b.Center.X, b.Min.Y, b.Center.Z)).Y + LabelBottomLift;
            _labelCenter = new Vector3(local.X, centerY, local.Z);
            _labelBottom = new Vector3(local.X, bottomY, local.Z);
        }
        else
        {
            _labelCenter = local;
            _labelBottom = local;
        }
        // Starts low because SplashShown starts as false; SetSplash would not move the label until
        // the state changes.
        lt.LocalPosition = _labelBottom;

        if (lt.Parent != null)
        {
            var plate = Primitives.Create(PrimitiveType.Quad, new Material(Shader.Unlit, PlateName) { Color = PlateColor }, PlateName);
            plate.Transform.SetParent(lt.Parent, false);
            plate.Transform.LocalRotation = lt.LocalRotation;
            var r = plate.GetComponent<MeshRenderer>();
            if (r != null)
            {
                r.ShadowCasting = ShadowCastingMode.Off;
                r.ReceiveShadows = false;
            }
            // Stays hidden until SizePlate receives a text to fit it to.
            plate.SetActive(false);
            _plate = plate.Transform;
        }
    }

    public void SetLabel(string text)
    {
        // Called on every label update, so the text is written only when it differs.
        if (_label != null && _label.Text != text) _label.Text = text;
    }

    public string LabelText => _label?.Text ?? string.Empty;

    /// <summary>Fits the plate behind the label's text; an empty text hides it.</summary>
    public void SizePlate(string text)
    {
        if (_plate == null || _label == null || text == _plateText) return;
        _plateText = text;
        if (text.Length == 0)
        {
            _plate.GameObject.SetActive(false);
            return;
        }
        // The text may have been set in this same frame; without the update the bounds could still
        // be those of the former text.
        _label.ForceUpdate();
        var b = _label.TextBounds;
        var parent = _plate.Parent;
        // Takes the middle of the text from the label's own space through the world into the space
        // of the plate's parent.
        var center = parent != null ? parent.InverseTransformPoint(b.Transformed(_label.Transform.LocalToWorld).Center) : b.Center;
        // Just behind the text as the audience sees it, whichever way the hall's own axes point.
        var local = new Vector3(center.X, center.Y, _label.Transform.LocalPosition.Z);
        if (parent != null && _screen != null)
        {
            // The gap is applied in world space along the screen's forward axis, which points away
            // from the audience, so the parent's scale does not change it.
            var world = parent.TransformPoint(local) + _screen.Transform.Forward * PlateGap;
            local = parent.InverseTransformPoint(world);
        }
        else local.Z += PlateGap;
        _plate.LocalPosition = local;
        // The border is added on both sides in width but only once in height: a text of 3 by 0.5
        // gets a plate of 3.36 by 0.68.
        _plate.LocalScale = new Vector3(b.Size.X + 2f * PlateBorder, b.Size.Y + PlateBorder, 1f);
        _plate.GameObject.SetActive(true);
    }

    public void SetSplash(bool on)
    {
        if (on == SplashShown) return;
        SplashShown = on;
        if (_label != null)
        {
            _label.FontSize = on ? SplashFontSize : LabelFontSize;
            _label.Transform.LocalPosition = on ? _labelCenter : _labelBottom;
        }
        // A marker that no real label text equals, so the next SizePlate measures again even for
        // the same text; font size and position have just changed.
        _plateText = "\0";
        // Copied once when the splash comes on, into the same texture the film is drawn to.
        if (on) Graphics.Blit(Splash, Texture);
    }

    public void Destroy() => Texture.Destroy();
}
