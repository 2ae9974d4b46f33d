using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.Activities.Shamans;

/// <summary>A mirror prop's glass: the first renderer under the prop whose material's name holds "SP_Mirror", that
/// material's slot, the bounds of its part of the mesh and the mesh axis its face looks along.</summary>
public sealed class MirrorGlass
{
    public const string MaterialMark = "SP_Mirror";

    public MeshRenderer? Renderer { get; private set; }
    public Mesh? Mesh { get; private set; }
    public Material?[] Original { get; private set; } = Array.Empty<Material?>();
    public int Slot { get; private set; } = -1;
    public Vector3 Axis { get; private set; }
    public Bounds Bounds { get; private set; }

    public bool Found => Renderer != null && EngineObject.IsAlive(Renderer) && Slot >= 0;

    /// <summary>Looks through the prop's renderers in hierarchy order, inactive ones included, and each one's materials in
    /// slot order.</summary>
    public bool Find(GameObject prop)
    {
        ArgumentNullException.ThrowIfNull(prop);
        foreach (var renderer in prop.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.IsDestroyed) continue;
            var materials = renderer.SharedMaterials;
            for (int slot = 0; slot < materials.Count; slot++)
            {
                var m = materials[slot];
                if (m == null || !m.Name.Contains(MaterialMark, StringComparison.Ordinal)) continue;
                Renderer = renderer;
                Mesh = mesh;
                Original = materials.ToArray();
                Slot = slot;
                Bounds = SubMeshBounds(mesh, Math.Min(slot, Math.Max(0, mesh.SubMeshCount - 1)));
                Axis = NormalAxis(Bounds.Size);
                return true;
            }
        }
        return false;
    }

    /// <summary>The thinnest axis: X when thinner than both others, else Y when thinner than Z, else Z.</summary>
    public static Vector3 NormalAxis(Vector3 size) =>
        size.X < size.Y && size.X < size.Z ? Vector3.UnitX : size.Y < size.Z ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>The bounds of the vertices one part of the mesh draws; the whole mesh's bounds when that part is empty.</summary>
    public static Bounds SubMeshBounds(Mesh mesh, int subMesh)
    {
        var triangles = mesh.GetTriangles(subMesh);
        var vertices = mesh.Vertices;
        if (triangles.Length == 0 || vertices.Length == 0) return mesh.Bounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length) continue;
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return min.X > max.X ? mesh.Bounds : Bounds.FromMinMax(min, max);
    }
}
