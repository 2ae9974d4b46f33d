namespace Zelvaran.Engine.Rendering;

/// <summary>Everything of a material that the forward shader reads when it draws. Two materials with one key draw
/// the same, whatever their names (which footsteps and seasons read).</summary>
public readonly record struct MaterialDrawKey(
    ShaderKind Kind, Color Color, Color Emission, Texture? Texture, float Cutoff, float Dissolve, float Smoothness,
    float Metallic, float VertexColorOff, bool DoubleSided, int RenderQueue)
{
    public static MaterialDrawKey Of(Material m)
    {
        var s = m.Shader;
        float F(string name) => s.HasProperty(name) ? m.GetFloat(name) : 0f;
        return new MaterialDrawKey(s.Kind, m.Color, s.HasProperty(Shader.EmissionColor) ? m.EmissionColor : Color.Black,
            s.HasProperty(Shader.BaseMap) ? m.MainTexture : null, F(Shader.Cutoff), F(Shader.Dissolve), F(Shader.Smoothness),
            F(Shader.Metallic), F(Shader.VertexColorOff), m.DoubleSided, m.RenderQueue);
    }
}
