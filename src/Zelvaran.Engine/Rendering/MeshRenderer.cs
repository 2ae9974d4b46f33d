/*
 * Turns a mesh into one draw item per sub-mesh, and keeps a blended copy for when blend shapes are
 * in use. Collect takes its geometry from DrawnMesh, which hands back the source mesh itself while
 * all weights are 0. SetBlendShapeWeight only stores the weight and raises a flag, so the blend
 * runs once at the next read however many weights changed.
 */
namespace Zelvaran.Engine.Rendering;

/// <summary>Draws a mesh with the object's transform; sub-mesh i uses material slot i (the last slot
/// serves any sub-meshes beyond the list).</summary>
public sealed class MeshRenderer : Renderer
{
    private float[] _blendWeights = Array.Empty<float>();
    private Mesh? _blended;
    private int _blendedVersion = -1;
    private bool _weightsChanged;

    public Mesh? Mesh { get; set; }

    /// <summary>Sets a blend shape's weight, 0..100 (outside values are clamped).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        // Mesh must be set first: without one the shape count is 0 and the weight is dropped.
        if (index < 0 || index >= (Mesh?.BlendShapeCount ?? 0) || !float.IsFinite(weight)) return;
        if (_blendWeights.Length <= index) Array.Resize(ref _blendWeights, index + 1);
        weight = Math.Clamp(weight, 0f, 100f);
        if (_blendWeights[index] == weight) return;
        _blendWeights[index] = weight;
        _weightsChanged = true;
    }

    /// <summary>
    /// The array grows only as far as the highest index set, so shapes beyond it read as 0.
    /// </summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < _blendWeights.Length ? _blendWeights[index] : 0f;

    /// <summary>The mesh as drawn: the blend shapes applied at their weights.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null || mesh.BlendShapeCount == 0 || Array.TrueForAll(_blendWeights, w => w == 0f)) return mesh;
            // A Version that moved on means the source was edited, so the copy is refilled even
            // with unchanged weights.
            if (_blended == null || _weightsChanged || _blendedVersion != mesh.Version)
            {
                _blended ??= new Mesh(mesh.Name + " (blended)");
                mesh.Blend(_blendWeights, _blended);
                _blendedVersion = mesh.Version;
                _weightsChanged = false;
            }
            return _blended;
        }
    }

    public override Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override void Collect(Camera camera, List<DrawItem> items)
    {
        if (Mesh is not { IsDestroyed: false }) return;
        var mesh = DrawnMesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        bool shadowsOnly = ShadowCasting == ShadowCastingMode.ShadowsOnly;
        var world = Transform.LocalToWorld;
        var overrides = OverridesOrNull;
        var mats = SharedMaterials;
        if (mats.Count == 0) return;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // With 2 materials and 4 sub-meshes the slots used are 0, 1, 1, 1.
            var m = mats[Math.Min(s, mats.Count - 1)];
            if (m == null || m.IsDestroyed) continue;
            items.Add(new DrawItem(mesh, s, world, m, overrides, shadowsOnly));
        }
    }
}
