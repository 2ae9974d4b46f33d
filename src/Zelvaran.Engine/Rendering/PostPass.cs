using System.Numerics;
using RL = Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>Draws a camera into an off-screen target the size of the screen times the render scale, then onto the
/// screen through the post shader with the profile's exposure, tone mapping, bloom, colour and vignette (scaled up
/// with a bilinear filter when the target is smaller).</summary>
internal sealed class PostPass : IDisposable
{
    private RL.Shader _shader;
    private RL.RenderTexture2D _target;
    private int _locTexel, _locExposure, _locAces, _locThreshold, _locBloom, _locRadius, _locVignette, _locSmooth,
        _locAspect, _locSaturation, _locFilter;

    /// <summary>What a camera without a profile of its own is drawn through at a render scale below 1.</summary>
    public static readonly PostProcessProfile Neutral = new();

    public void Draw(Camera cam, PostProcessProfile p, ForwardRenderer renderer, float scale = 1f)
    {
        int w = Math.Max(1, RL.Raylib.GetScreenWidth()), h = Math.Max(1, RL.Raylib.GetScreenHeight());
        int tw = Math.Max(1, (int)MathF.Round(w * scale)), th = Math.Max(1, (int)MathF.Round(h * scale));
        Ensure(tw, th);
        RL.Raylib.BeginTextureMode(_target);
        RL.Raylib.ClearBackground(RL.Color.Black);
        renderer.DrawCamera(cam);
        RL.Raylib.EndTextureMode();

        void F(int loc, float v) => RL.Raylib.SetShaderValue(_shader, loc, v, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / w, 1f / h), RL.ShaderUniformDataType.Vec2);
        F(_locExposure, MathF.Pow(2f, Math.Clamp(p.PostExposure, -10f, 10f)));
        RL.Raylib.SetShaderValue(_shader, _locAces, p.ToneMapping == ToneMapping.Aces ? 1 : 0, RL.ShaderUniformDataType.Int);
        F(_locThreshold, MathF.Max(0f, p.BloomThreshold) * 0.9f);
        F(_locBloom, p.BloomEnabled ? MathF.Max(0f, p.BloomIntensity) : 0f);
        F(_locRadius, 2f + 10f * Math.Clamp(p.BloomScatter, 0f, 1f));
        F(_locVignette, Math.Clamp(p.VignetteIntensity, 0f, 1f));
        F(_locSmooth, Math.Clamp(p.VignetteSmoothness, 0f, 1f));
        F(_locAspect, p.VignetteRounded ? w / (float)h : 1f);
        F(_locSaturation, 1f + Math.Clamp(p.Saturation, -100f, 100f) / 100f);
        RL.Raylib.SetShaderValue(_shader, _locFilter, p.ColorFilter.ToVector3(), RL.ShaderUniformDataType.Vec3);

        RL.Raylib.BeginShaderMode(_shader);
        // Render targets are stored bottom row first: flip them onto the screen. The bloom's texel stays the
        // screen's, so a smaller target glows as far on screen as a full one.
        RL.Raylib.DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, tw, -th), new RL.Rectangle(0, 0, w, h),
            Vector2.Zero, 0f, RL.Color.White);
        RL.Raylib.EndShaderMode();
    }

    private void Ensure(int w, int h)
    {
        if (_shader.Id == 0)
        {
            _shader = RL.Raylib.LoadShaderFromMemory(null, ForwardShaderSource.PostFragment);
            int Loc(string n) => RL.Raylib.GetShaderLocation(_shader, n);
            _locTexel = Loc("uTexel");
            _locExposure = Loc("uExposure");
            _locAces = Loc("uAces");
            _locThreshold = Loc("uBloomThreshold");
            _locBloom = Loc("uBloomIntensity");
            _locRadius = Loc("uBloomRadius");
            _locVignette = Loc("uVignette");
            _locSmooth = Loc("uVignetteSmooth");
            _locAspect = Loc("uAspect");
            _locSaturation = Loc("uSaturation");
            _locFilter = Loc("uFilter");
        }
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
        _target = RL.Raylib.LoadRenderTexture(w, h);
        RL.Raylib.SetTextureFilter(_target.Texture, RL.TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.Raylib.UnloadRenderTexture(_target);
        if (_shader.Id != 0) RL.Raylib.UnloadShader(_shader);
        _target = default;
        _shader = default;
    }
}
