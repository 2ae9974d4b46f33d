namespace Zelvaran.Engine.Rendering;

/// <summary>Draws a mesh with the object's transform; sub-mesh i uses material slot i (the last slot
/// serves any sub-meshes beyond the list).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override void Collect(Camera camera, List<DrawItem> items)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0) return;
        bool shadowsOnly = ShadowCasting == ShadowCastingMode.ShadowsOnly;
        var world = Transform.LocalToWorld;
        var overrides = OverridesOrNull;
        var mats = SharedMaterials;
        if (mats.Count == 0) return;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = mats[Math.Min(s, mats.Count - 1)];
            if (m == null || m.IsDestroyed) continue;
            items.Add(new DrawItem(mesh, s, world, m, overrides, shadowsOnly));
        }
    }
}
