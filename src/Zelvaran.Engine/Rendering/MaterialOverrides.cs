namespace Zelvaran.Engine.Rendering;

/// <summary>One renderer's own values over its shared materials: colours, floats and textures by
/// property name. Setting them never changes the material, so twins that share it keep their look.</summary>
public sealed class MaterialOverrides
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _textures.Count == 0;

    public void SetColor(string name, Color value) => _colors[Material.Canonical(name)] = value;
    public void SetFloat(string name, float value) => _floats[Material.Canonical(name)] = value;
    public void SetTexture(string name, Texture? value) => _textures[Material.Canonical(name)] = value;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(Material.Canonical(name), out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(Material.Canonical(name), out value);

    public bool TryGetTexture(string name, out Texture? value) =>
        _textures.TryGetValue(Material.Canonical(name), out value);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _textures.Clear();
    }

    /// <summary>The colour a draw uses: this renderer's own when set, else the material's.</summary>
    public Color ColorOf(Material m, string name) => TryGetColor(name, out var c) ? c : m.GetColor(name);

    public float FloatOf(Material m, string name) => TryGetFloat(name, out var f) ? f : m.GetFloat(name);

    public Texture? TextureOf(Material m, string name) => TryGetTexture(name, out var t) ? t : m.GetTexture(name);
}
