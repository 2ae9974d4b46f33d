using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Core;

/// <summary>What kind of ground lies under a point, from the names of the hit object's materials or of the object
/// itself; grass is snow in winter.</summary>
public static class SurfaceProbe
{
    public const float StartHeight = 0.3f;
    public const float Reach = 1.6f;

    private static readonly Dictionary<Collider, SurfaceKind> Cache = new(ReferenceEqualityComparer.Instance);

    public static SurfaceKind Detect(Vector3 feet)
    {
        var library = Sfx.Library;
        if (library == null) return SurfaceKind.Concrete;
        if (!Physics.Raycast(feet + Vector3.UnitY * StartHeight, -Vector3.UnitY, out var hit, Reach, Physics.AllLayers,
                QueryTriggers.Ignore))
            return SurfaceKind.Concrete;
        if (!Cache.TryGetValue(hit.Collider, out var kind))
        {
            kind = Classify(library, hit.Collider);
            Cache[hit.Collider] = kind;
        }
        // The season is applied after the cache, so a change of season shows at once.
        if (kind == SurfaceKind.Grass && ServiceLocator.TryGet<ISeasonService>(out var season) && season.IsWinter)
            return SurfaceKind.Snow;
        return kind;
    }

    public static SurfaceKind Classify(SfxLibrary library, Collider collider)
    {
        var renderer = collider.GameObject.GetComponentInParent<Renderer>();
        if (renderer != null)
        {
            foreach (var material in renderer.SharedMaterials)
            {
                if (material == null) continue;
                var kind = library.Classify(material.Name);
                if (kind != SurfaceKind.Concrete) return kind;
            }
        }
        return library.Classify(collider.GameObject.Name);
    }

    /// <summary>Start-up hook: empties the collider cache.</summary>
    public static void ResetStatics() => Cache.Clear();

    internal static int CachedCount => Cache.Count;
}
