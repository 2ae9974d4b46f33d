using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>Gathers the plain static mesh renderers under some roots into batches: one per cell of the ground
/// plan, way of drawing (<see cref="MaterialDrawKey"/>) and shadow mode, each small enough for 16-bit indices.</summary>
public static class StaticBatching
{
    public const string RootName = "StaticBatches";

    /// <summary>Whether batches draw in place of their sources; off, every source draws itself (for comparisons).
    /// Back on at engine shutdown.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>How many times a batch has merged its mesh since the process started.</summary>
    public static int Rebuilds { get; internal set; }

    /// <summary>Makes the batches under a new root object and returns them. Renderers with several materials or
    /// sub-meshes, blend shapes, a see-through or mirror material, or that cast only shadows are left to draw
    /// themselves; hidden, inactive or overridden ones join their batch and are drawn by it once they are plain.</summary>
    public static IReadOnlyList<StaticBatch> Combine(IEnumerable<GameObject> roots, float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) cellSize = 64f;
        var groups = new Dictionary<(int X, int Z, MaterialDrawKey M, ShadowCastingMode S, int Layer), List<MeshRenderer>>();
        foreach (var root in roots)
        {
            if (!EngineObject.IsAlive(root)) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (!Eligible(r)) continue;
                var c = r.WorldBounds.Center;
                var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize), MaterialDrawKey.Of(r.SharedMaterial!), r.ShadowCasting,
                    r.GameObject.Layer);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
                list.Add(r);
            }
        }
        var made = new List<StaticBatch>();
        if (groups.Count == 0) return made;
        var holder = new GameObject(RootName);
        foreach (var (key, list) in groups)
        {
            StaticBatch? batch = null;
            int vertices = 0;
            foreach (var r in list)
            {
                int n = r.Mesh!.VertexCount;
                if (batch == null || vertices + n > Mesh.MaxVerticesFor16BitIndices)
                {
                    var m = r.SharedMaterial!;
                    var go = new GameObject($"StaticBatch_{key.X}_{key.Z}_{m.Name}_{made.Count}") { Layer = key.Layer };
                    go.Transform.SetParent(holder.Transform, false);
                    batch = go.AddComponent<StaticBatch>();
                    batch.Setup(m, key.S);
                    made.Add(batch);
                    vertices = 0;
                }
                batch.Add(r);
                vertices += n;
            }
        }
        return made;
    }

    private static bool Eligible(MeshRenderer r)
    {
        if (r.DrawnByBatch || r.GetComponent<StaticBatch>() != null) return false;
        if (r.ShadowCasting == ShadowCastingMode.ShadowsOnly) return false;
        var mesh = r.Mesh;
        if (mesh is not { IsDestroyed: false } || mesh.VertexCount == 0 || mesh.SubMeshCount != 1 || mesh.BlendShapeCount > 0) return false;
        if (mesh.VertexCount > Mesh.MaxVerticesFor16BitIndices) return false;
        if (r.SharedMaterials.Count != 1 || r.SharedMaterial is not { IsDestroyed: false } m) return false;
        return m.Shader.Kind is ShaderKind.Lit or ShaderKind.Unlit;
    }
}
