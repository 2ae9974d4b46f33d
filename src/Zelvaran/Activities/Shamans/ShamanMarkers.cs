using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>The plain shapes that show found evidence at its anchor on every peer: a flat print for footprints, a
/// capsule for a reflection, a thin column for smoke, a sphere for cold and chime; mess shows in the props themselves.</summary>
public sealed class ShamanMarkers
{
    private readonly List<GameObject> _markers = new();
    private int _shown;

    public IReadOnlyList<GameObject> Markers => _markers;
    public int Shown => _shown;

    /// <summary>Brings the markers in line with the found list: a shorter list (a new case) clears them first.</summary>
    public void Update(IReadOnlyList<ShamanEvidenceMark> found, IReadOnlyList<Transform?> anchors, IReadOnlyList<Material?> materials) =>
        Update(found, anchors, materials, null);

    /// <summary>As above; with a spectral catalog each mark shows as its spectral sign (vapour, prints and flour, a ring,
    /// smoke) instead of a plain shape.</summary>
    public void Update(IReadOnlyList<ShamanEvidenceMark> found, IReadOnlyList<Transform?> anchors, IReadOnlyList<Material?> materials,
        ShamanSpectralCatalog? catalog)
    {
        if (found.Count == _shown) return;
        if (found.Count < _shown) Clear();
        for (int i = _shown; i < found.Count; i++)
        {
            var mark = found[i];
            if (mark.Evidence == (byte)ShamanEvidence.Mess || mark.Evidence > (byte)ShamanEvidence.Mess || mark.Anchor >= anchors.Count) continue;
            var anchor = anchors[mark.Anchor];
            if (anchor == null || !EngineObject.IsAlive(anchor.GameObject)) continue;
            _markers.Add(catalog != null
                ? ShamanSpectralEffects.Evidence(catalog, (ShamanEvidence)mark.Evidence, anchor.Position)
                : Make((ShamanEvidence)mark.Evidence, anchor.Position, mark.Evidence < materials.Count ? materials[mark.Evidence] : null));
        }
        _shown = found.Count;
    }

    public void Clear()
    {
        foreach (var m in _markers)
            if (EngineObject.IsAlive(m)) m.Destroy();
        _markers.Clear();
        _shown = 0;
    }

    public static GameObject Make(ShamanEvidence kind, Vector3 anchor, Material? material)
    {
        var (shape, scale) = kind switch
        {
            ShamanEvidence.Footprints => (PrimitiveType.Cube, new Vector3(0.8f, 0.02f, 1.6f)),
            ShamanEvidence.Reflection => (PrimitiveType.Capsule, new Vector3(0.6f, 0.9f, 0.6f)),
            ShamanEvidence.Smoke => (PrimitiveType.Cylinder, new Vector3(0.15f, 1.2f, 0.15f)),
            _ => (PrimitiveType.Sphere, new Vector3(0.7f, 0.7f, 0.7f)),
        };
        var go = Primitives.Create(shape, material, "Evidence_" + kind);
        go.Transform.Position = anchor + new Vector3(0f, kind == ShamanEvidence.Footprints ? 0.02f : 1f, 0f);
        go.Transform.LocalScale = scale;
        return go;
    }
}
