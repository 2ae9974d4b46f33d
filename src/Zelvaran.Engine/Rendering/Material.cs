using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>A shader with its property values: colours, floats, textures, vectors and matrices by name.
/// Many renderers may share one material; a renderer changes its own look through
/// <see cref="MaterialOverrides"/> without touching the material.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);

    public Material(Shader shader, string? name = null)
    {
        Shader = shader ?? Shader.Lit;
        Name = name ?? Shader.Name;
        _colors[Shader.BaseColor] = Color.White;
        _colors[Shader.EmissionColor] = Color.Black;
        // Matte unless asked: the town's low-poly surfaces carry no highlights.
        _floats[Shader.Smoothness] = 0f;
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._matrices) _matrices[kv.Key] = kv.Value;
        DoubleSided = source.DoubleSided;
        RenderQueue = source.RenderQueue;
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }

    /// <summary>Draw both faces (sprites always do).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Order among transparent draws; lower draws first.</summary>
    public int RenderQueue { get; set; }

    public bool IsDestroyed { get; private set; }

    public Color Color
    {
        get => GetColor(Shader.BaseColor);
        set => SetColor(Shader.BaseColor, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(Shader.BaseMap);
        set => SetTexture(Shader.BaseMap, value);
    }

    public Color EmissionColor
    {
        get => GetColor(Shader.EmissionColor);
        set => SetColor(Shader.EmissionColor, value);
    }

    /// <summary>Whether the shader reads the property (the old and new names of colour and texture both count).</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    public void SetColor(string name, Color value) => _colors[Canonical(name)] = value;
    public Color GetColor(string name) => _colors.TryGetValue(Canonical(name), out var c) ? c : Color.Black;

    public void SetFloat(string name, float value) => _floats[Canonical(name)] = value;
    public float GetFloat(string name) => _floats.TryGetValue(Canonical(name), out var f) ? f : 0f;

    public void SetTexture(string name, Texture? value) => _textures[Canonical(name)] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(Canonical(name), out var t) ? t : null;

    public void SetVector(string name, Vector4 value) => _vectors[Canonical(name)] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(Canonical(name), out var v) ? v : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[Canonical(name)] = value;

    public Matrix4x4 GetMatrix(string name) =>
        _matrices.TryGetValue(Canonical(name), out var m) ? m : Matrix4x4.Identity;

    public void Destroy() => IsDestroyed = true;

    /// <summary>The old names of the base colour and texture mean the same slots as the new ones.</summary>
    internal static string Canonical(string name) => name switch
    {
        Shader.LegacyColor => Shader.BaseColor,
        Shader.LegacyMainTex => Shader.BaseMap,
        _ => name ?? string.Empty,
    };

    public override string ToString() => Name;
}
