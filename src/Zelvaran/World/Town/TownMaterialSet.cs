using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>One shared material per material name for a town build. The meshes carry their colours per
/// vertex, so the materials stay white and differ only in name (which footsteps and seasons read), shader
/// and glow.</summary>
public sealed class TownMaterialSet
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Material> All => _materials;

    public Material Get(string name)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        m = new Material(Shader.Lit, name) { Color = Color.White };
        switch (name)
        {
            case TownMaterials.LampGlow:
                m.EmissionColor = new Color(0.35f, 0.32f, 0.22f);
                break;
            case TownMaterials.River:
            case TownMaterials.FrozenIce:
            case TownMaterials.Glass:
                m.SetFloat(Shader.Smoothness, 0.9f);
                break;
        }
        _materials[name] = m;
        return m;
    }
}
