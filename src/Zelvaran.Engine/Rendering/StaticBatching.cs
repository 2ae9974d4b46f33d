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

    public const double DefaultMergeBudgetMs = 4;
    public const int DefaultSettleFrames = 60;

    /// <summary>How long a frame may spend merging new batches (at least one merges each frame); the rest wait for the
    /// next frames and their sources draw themselves meanwhile.</summary>
    public static double MergeBudgetMs { get; set; } = DefaultMergeBudgetMs;

    /// <summary>How many frames a renderer that left its batch must stay as it is before it joins a new one.</summary>
    public static int SettleFrames { get; set; } = DefaultSettleFrames;

    /// <summary>How many live batches have not merged their mesh yet.</summary>
    public static int PendingMerges => StaticBatch.All.Count(b => !b.IsMerged);

    /// <summary>Merges every batch still waiting now, whatever the frame's budget (for a loading screen, or a
    /// comparison that needs them all).</summary>
    public static void MergePending()
    {
        foreach (var b in StaticBatch.All.ToArray())
            if (!b.IsMerged) b.Validate();
    }

    internal static void Reset()
    {
        Enabled = true;
        MergeBudgetMs = DefaultMergeBudgetMs;
        SettleFrames = DefaultSettleFrames;
        StaticBatch.ResetBudget();
    }

    /// <summary>Makes the batches under a new root object and returns them. Renderers with several materials or
    /// sub-meshes, blend shapes, a see-through or mirror material, or that cast only shadows are left to draw
    /// themselves; hidden, inactive or overridden ones join their batch and are drawn by it once they are plain.</summary>
    public static IReadOnlyList<StaticBatch> Combine(IEnumerable<GameObject> roots, float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) cellSize = 64f;
        var renderers = new List<MeshRenderer>();
        foreach (var root in roots)
        {
            if (!EngineObject.IsAlive(root)) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
                if (Eligible(r)) renderers.Add(r);
        }
        return renderers.Count == 0 ? Array.Empty<StaticBatch>() : Group(renderers, null, cellSize);
    }

    /// <summary>Puts eligible renderers into new batches under the holder (a new root object when null).</summary>
    internal static IReadOnlyList<StaticBatch> Group(IEnumerable<MeshRenderer> renderers, GameObject? holder, float cellSize)
    {
        var groups = new Dictionary<(int X, int Z, MaterialDrawKey M, ShadowCastingMode S, int Layer), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            var c = r.WorldBounds.Center;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize), MaterialDrawKey.Of(r.SharedMaterial!), r.ShadowCasting,
                r.GameObject.Layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var made = new List<StaticBatch>();
        if (groups.Count == 0) return made;
        if (!EngineObject.IsAlive(holder)) holder = new GameObject(RootName);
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
                    go.Transform.SetParent(holder!.Transform, false);
                    batch = go.AddComponent<StaticBatch>();
                    batch.Setup(m, key.S, cellSize);
                    made.Add(batch);
                    vertices = 0;
                }
                batch.Add(r);
                vertices += n;
            }
        }
        return made;
    }

    internal static bool Eligible(MeshRenderer r)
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
