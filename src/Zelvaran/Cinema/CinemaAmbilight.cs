/*
 * Samples the cinema picture into a tiny render texture, turns it into halo colours and shows them
 * on a quad parented to the picture and on a point light in front of it. Init builds these
 * objects; each frame Step may request a read-back, and OnReadback later passes the pixels to
 * AmbilightGlow as new targets. Step then eases the current colours towards those targets and
 * uploads them. RefreshLayout must run again whenever the picture's scale changes, because the
 * falloff table depends on it.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Cinema;

/// <summary>The screen's glow: a soft halo round the picture in the colours of its edges and a coloured light in
/// front of it with the picture's average colour. The picture is read back at 16 × 16 pixels at most ten times a
/// second without stalling the GPU (<see cref="AmbilightGlow"/> turns that into colours); without read-back the
/// glow stays dark.</summary>
public sealed class CinemaAmbilight : Component
{
    public const float ReadInterval = 0.1f;
    public const float GlowLightIntensity = 1.2f;
    public const float GlowLightRange = 14f;
    public const string QuadName = "Ambilight";
    public const string LightName = "AmbilightLight";
    public const string SampleName = "AmbilightSample";
    public const float BehindPicture = 0.005f;
    public const float LightAhead = 2f;

    private readonly AmbilightGlow _glow = new();
    private CinemaScreen? _screen;
    private MeshRenderer? _surface;
    private GameObject? _quad;
    private Material? _material;
    private Texture2D? _texture;
    private Light? _light;
    private RenderTexture? _sample;
    private float _readTimer;
    /// <summary>
    /// True from an accepted request until its callback, so at most one read-back is outstanding.
    /// </summary>
    private bool _reading;

    public AmbilightGlow Glow => _glow;
    public bool IsGlowing => _glow.IsGlowing;
    public Light? GlowLight => _light;
    public GameObject? GlowQuad => _quad;
    /// <summary>
    /// Counts accepted requests, including those whose result later fails or is dropped.
    /// </summary>
    public int ReadBacks { get; private set; }

    /// <summary>
    /// With a null surface nothing is built and _material stays null, which makes Step return at
    /// once.
    /// </summary>
    public void Init(CinemaScreen? screen, MeshRenderer? surface)
    {
        _screen = screen;
        _surface = surface;
        if (surface == null) return;
        _texture = new Texture2D(AmbilightGlow.GlowWidth, AmbilightGlow.GlowHeight, "AmbilightGlow")
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        _texture.SetPixels(_glow.Current);
        _texture.Apply();
        _material = new Material(Shader.Sprite, "Ambilight") { Color = Color.White, MainTexture = _texture };
        _quad = Primitives.Create(PrimitiveType.Quad, _material, QuadName);
        _quad.Transform.SetParent(surface.Transform, false);
        _quad.Transform.LocalPosition = new Vector3(0f, 0f, BehindPicture);
        var renderer = _quad.GetComponent<MeshRenderer>()!;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        // Needs _surface and _quad set. Until Layout fills the falloff table it is all zeros, and
        // a sample would give only clear texels.
        RefreshLayout();
        var lightObject = new GameObject(LightName);
        lightObject.Transform.SetParent(Transform, false);
        lightObject.Transform.Position = surface.WorldBounds.Center - surface.Transform.Forward * LightAhead;
        _light = lightObject.AddComponent<Light>();
        _light.Type = LightType.Point;
        _light.Range = GlowLightRange;
        _light.Intensity = 0f;
        _sample = new RenderTexture(AmbilightGlow.Sample, AmbilightGlow.Sample, SampleName);
    }

    /// <summary>Sizes the glow to the picture's present scale; the screen calls it after every refit.</summary>
    public void RefreshLayout()
    {
        // Layout also clears the glow's texels, so the halo builds up again from the next sample.
        // For a picture scaled 8 × 4 the reach is 0.4 × 0.8 and the quad's scale 1.8 × 2.6, which
        // leaves 3.2 world units on each side.
        if (_surface == null || _quad == null) return;
        var scale = _surface.Transform.LossyScale;
        var (x, y) = _glow.Layout(scale.X, scale.Y);
        _quad.Transform.LocalScale = new Vector3(x, y, 1f);
    }

    /// <summary>
    /// Without a settings service the glow counts as switched on.
    /// </summary>
    private bool Live =>
        (SettingsService.CurrentOrNull?.CinemaAmbilight ?? true) && _screen != null && _screen.HasPicture && _screen.ScreenTexture != null;

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (_material == null || _screen == null) return;
        if (Live)
        {
            _readTimer -= dt;
            if (_readTimer <= 0f && !_reading && GpuReadback.IsSupported && _sample != null)
            {
                // Reset before the blit, so a refused blit or request also waits 0.1 s instead of
                // retrying every frame.
                _readTimer = ReadInterval;
                if (Graphics.Blit(_screen.ScreenTexture!, _sample) && GpuReadback.Request(_sample, OnReadback))
                {
                    _reading = true;
                    ReadBacks++;
                }
            }
        }
        else
        {
            // Only the targets are cleared; Smooth below still runs, so the glow fades instead of
            // vanishing.
            _glow.ClearTargets();
        }
        // False once the current and target averages are both nearly transparent, which saves the
        // texture upload on dark frames.
        if (!_glow.Smooth(dt)) return;
        _texture!.SetPixels(_glow.Current);
        _texture.Apply();
        var average = _glow.CurrentAverage;
        if (_light != null)
        {
            _light.Color = new Color(average.R, average.G, average.B, 1f);
            // The average's alpha carries brightness, so it drives intensity while the colour
            // stays opaque: 0.5 gives 0.6, and 1 gives the full 1.2.
            _light.Intensity = average.A * GlowLightIntensity;
        }
    }

    private void OnReadback(GpuReadbackResult result)
    {
        _reading = false;
        // The result arrives after the request, when this component or its texture may already be
        // destroyed.
        if (result.HasError || IsDestroyed || _texture == null || _texture.IsDestroyed) return;
        if (result.Width != AmbilightGlow.Sample || result.Height != AmbilightGlow.Sample) return;
        _glow.TakeSample(result.Data);
    }

    /// <summary>Tests hand in a sample as the read-back would.</summary>
    internal void TakeSample(byte[] rgba) => _glow.TakeSample(rgba);

    protected override void OnDestroy()
    {
        // Null when Init never ran or had no surface.
        _sample?.Destroy();
        _material?.Destroy();
        _texture?.Destroy();
    }
}
