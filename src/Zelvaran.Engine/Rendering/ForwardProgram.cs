using System.Numerics;
using RL = Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>One compiled variant of the forward shader (one draw at a time, or instanced) with its uniform locations.
/// It remembers the material values it last uploaded, so that draws in a row that share them upload nothing again.</summary>
internal sealed unsafe class ForwardProgram : IDisposable
{
    /// <summary>What a draw's material asks of the shader.</summary>
    internal readonly record struct DrawState(
        Vector4 Color, Vector3 Emission, bool Lit, bool DoubleSided, float Cutoff, float Dissolve, float Smoothness,
        float Metallic, float VertexColorOff, bool Mirror, Matrix4x4 ReflectionVP);

    /// <summary>What every draw of one camera shares: the sun, ambient, the light pool, shadows and fog.</summary>
    internal readonly record struct FrameState(
        Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 CameraPos, int LightCount, Vector4[] LightPos,
        Vector4[] LightColor, Vector4[] LightDir, bool Shadows, Matrix4x4 ShadowVP, float ShadowTexel, int FogMode,
        Vector3 FogColor, Vector3 FogParams, bool FrontIsGpuFront);

    private RL.Material _material;
    private DrawState _last;
    private bool _lastValid;

    private readonly int _locBaseColor, _locEmission, _locLit, _locDoubleSided, _locCutoff, _locDissolve, _locSmoothness, _locMetallic,
        _locVertexColorOff, _locMirror, _locReflectionVP;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locCameraPos;
    private readonly int _locLightCount, _locLightPos, _locLightColor, _locLightDir;
    private readonly int _locShadows, _locShadowVP, _locShadowTexel;
    private readonly int _locFogMode, _locFogColor, _locFogParams, _locFrontIsGpuFront;

    public ForwardProgram(string vertex, bool instanced)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, ForwardShaderSource.Fragment);
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        int Loc(string n) => RL.Raylib.GetShaderLocation(Shader, n);
        _locBaseColor = Loc("uBaseColor");
        _locEmission = Loc("uEmission");
        _locVertexColorOff = Loc("uVertexColorOff");
        _locLit = Loc("uLit");
        _locDoubleSided = Loc("uDoubleSided");
        _locCutoff = Loc("uCutoff");
        _locDissolve = Loc("uDissolve");
        _locSmoothness = Loc("uSmoothness");
        _locMetallic = Loc("uMetallic");
        _locMirror = Loc("uMirror");
        _locReflectionVP = Loc("uReflectionVP");
        _locShadows = Loc("uShadows");
        _locShadowVP = Loc("uShadowVP");
        _locShadowTexel = Loc("uShadowTexel");
        _locSunDir = Loc("uSunDir");
        _locSunColor = Loc("uSunColor");
        _locAmbient = Loc("uAmbient");
        _locCameraPos = Loc("uCameraPos");
        _locLightCount = Loc("uLightCount");
        _locLightPos = Loc("uLightPos");
        _locLightColor = Loc("uLightColor");
        _locLightDir = Loc("uLightDir");
        _locFogMode = Loc("uFogMode");
        _locFogColor = Loc("uFogColor");
        _locFogParams = Loc("uFogParams");
        _locFrontIsGpuFront = Loc("uFrontIsGpuFront");
        // The shadow map sits in the material's second slot; point its sampler at that texture unit.
        RL.Raylib.SetShaderValue(Shader, Loc("texture1"), 1, RL.ShaderUniformDataType.Sampler2D);
        // Raylib's instanced draw feeds the per-instance matrices to the attribute in the model-matrix slot.
        if (instanced && Shader.Locs != null)
            Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
    }

    public RL.Shader Shader { get; }

    public ref RL.Material Material => ref _material;

    /// <summary>True when the GPU compiled the shader.</summary>
    public bool IsReady => Shader.Id != 0 && Shader.Id != RL.Rlgl.GetShaderIdDefault();

    /// <summary>The camera whose frame values the program holds now (null: none yet this camera).</summary>
    public object? FrameOwner { get; private set; }

    public void SetFrame(in FrameState f, object owner)
    {
        FrameOwner = owner;
        _lastValid = false;
        Vec3(_locSunDir, f.SunDir);
        Vec3(_locSunColor, f.SunColor);
        Vec3(_locAmbient, f.Ambient);
        Vec3(_locCameraPos, f.CameraPos);
        Int(_locLightCount, f.LightCount);
        if (f.LightCount > 0)
        {
            RL.Raylib.SetShaderValueV(Shader, _locLightPos, f.LightPos, RL.ShaderUniformDataType.Vec4, f.LightCount);
            RL.Raylib.SetShaderValueV(Shader, _locLightColor, f.LightColor, RL.ShaderUniformDataType.Vec4, f.LightCount);
            RL.Raylib.SetShaderValueV(Shader, _locLightDir, f.LightDir, RL.ShaderUniformDataType.Vec4, f.LightCount);
        }
        Int(_locShadows, f.Shadows ? 1 : 0);
        if (f.Shadows)
        {
            RL.Raylib.SetShaderValueMatrix(Shader, _locShadowVP, Matrix4x4.Transpose(f.ShadowVP));
            RL.Raylib.SetShaderValue(Shader, _locShadowTexel, f.ShadowTexel, RL.ShaderUniformDataType.Float);
        }
        Int(_locFogMode, f.FogMode);
        Vec3(_locFogColor, f.FogColor);
        Vec3(_locFogParams, f.FogParams);
        Int(_locFrontIsGpuFront, f.FrontIsGpuFront ? 1 : 0);
    }

    /// <summary>Forgets the camera's frame values (the next camera sets its own).</summary>
    public void EndFrame() => FrameOwner = null;

    /// <summary>How many material values a draw sets (the reflection matrix aside).</summary>
    public const int DrawValues = 10;

    /// <summary>Uploads what differs from the draw before.</summary>
    public void SetDraw(in DrawState s)
    {
        bool all = !_lastValid;
        RenderStats.MaterialValues += DrawValues;
        if (!all && s == _last) return;
        var l = _last;
        int n = 0;
        if (all || s.Mirror != l.Mirror) n += Int(_locMirror, s.Mirror ? 1 : 0);
        if (s.Mirror && (all || s.ReflectionVP != l.ReflectionVP || !l.Mirror))
            RL.Raylib.SetShaderValueMatrix(Shader, _locReflectionVP, Matrix4x4.Transpose(s.ReflectionVP));
        if (all || s.Smoothness != l.Smoothness) n += Float(_locSmoothness, s.Smoothness);
        if (all || s.Metallic != l.Metallic) n += Float(_locMetallic, s.Metallic);
        if (all || s.VertexColorOff != l.VertexColorOff) n += Float(_locVertexColorOff, s.VertexColorOff);
        if (all || s.Color != l.Color)
        {
            RL.Raylib.SetShaderValue(Shader, _locBaseColor, s.Color, RL.ShaderUniformDataType.Vec4);
            n++;
        }
        if (all || s.Emission != l.Emission) n += Vec3(_locEmission, s.Emission);
        if (all || s.Lit != l.Lit) n += Int(_locLit, s.Lit ? 1 : 0);
        if (all || s.DoubleSided != l.DoubleSided) n += Int(_locDoubleSided, s.DoubleSided ? 1 : 0);
        if (all || s.Cutoff != l.Cutoff) n += Float(_locCutoff, s.Cutoff);
        if (all || s.Dissolve != l.Dissolve) n += Float(_locDissolve, s.Dissolve);
        RenderStats.MaterialUploads += n;
        _last = s;
        _lastValid = true;
    }

    private int Vec3(int loc, Vector3 v)
    {
        RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Vec3);
        return 1;
    }

    private int Int(int loc, int v)
    {
        RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Int);
        return 1;
    }

    private int Float(int loc, float v)
    {
        RL.Raylib.SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Float);
        return 1;
    }

    public void Dispose()
    {
        // The material's map array is raylib's; the shader is ours and goes with it.
        RL.Raylib.UnloadMaterial(_material);
        _material = default;
    }
}
