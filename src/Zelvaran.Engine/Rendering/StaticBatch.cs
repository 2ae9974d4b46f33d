using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>Static mesh renderers in one cell whose materials draw alike, drawn as one mesh in world space. The sources stay
/// where they are, named and with their colliders; while one is in the batch the camera skips it. A source that is
/// hidden, disabled or given its own overrides drops out of the mesh until it is plain again; one that moves, or
/// changes its mesh or material (or its material changes how it draws), leaves for good and draws itself from then on. The mesh is merged when a
/// camera first draws it, so a server without a window never pays for it.</summary>
public sealed class StaticBatch : Component
{
    private sealed class Source
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public required Material Material;
        public int MeshVersion;
        public int TransformVersion;
        public bool In;
        public bool Left;
    }

    private static readonly List<StaticBatch> Live = new();

    private readonly List<Source> _sources = new();
    private readonly List<Material> _materials = new();
    private Material? _material;
    private MaterialDrawKey _key;
    private ShadowCastingMode _shadows;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private bool _built;

    /// <summary>How many sources are drawn by the batch now.</summary>
    public int InCount { get; private set; }

    public int SourceCount => _sources.Count;
    public Material? Material => _material;
    public MeshRenderer? Renderer => _renderer;

    internal static IReadOnlyList<StaticBatch> All => Live;

    internal void Setup(Material material, ShadowCastingMode shadows)
    {
        _material = material;
        _key = MaterialDrawKey.Of(material);
        _shadows = shadows;
        _mesh = new Mesh(GameObject.Name);
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.SharedMaterial = material;
        _renderer.ShadowCasting = shadows;
    }

    internal void Add(MeshRenderer r)
    {
        var m = r.SharedMaterial!;
        if (!_materials.Contains(m)) _materials.Add(m);
        _sources.Add(new Source
        {
            Renderer = r, Mesh = r.Mesh!, Material = m, MeshVersion = r.Mesh!.Version, TransformVersion = r.Transform.Version,
        });
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy()
    {
        Release();
        _mesh?.Destroy();
    }

    private void Release()
    {
        Live.Remove(this);
        foreach (var s in _sources)
        {
            s.In = false;
            s.Renderer.DrawnByBatch = false;
        }
        InCount = 0;
        _built = false;
        _mesh?.Clear();
    }

    /// <summary>Brings every batch in step with its sources; runs before each pass draws (a loop of flag checks
    /// while nothing changed).</summary>
    internal static void ValidateAll()
    {
        foreach (var b in Live) b.Validate();
    }

    internal void Validate()
    {
        bool dirty = !_built;
        for (int i = _materials.Count - 1; i >= 0; i--)
        {
            var m = _materials[i];
            if (!m.IsDestroyed && MaterialDrawKey.Of(m) == _key) continue;
            foreach (var s in _sources)
                if (ReferenceEquals(s.Material, m)) s.Left = true;
            _materials.RemoveAt(i);
        }
        foreach (var s in _sources)
        {
            if (!s.Left && Changed(s)) s.Left = true;
            bool want = StaticBatching.Enabled && !s.Left && Plain(s.Renderer);
            if (want != s.In) dirty = true;
        }
        if (dirty) Rebuild();
    }

    private bool Changed(Source s)
    {
        var r = s.Renderer;
        if (!IsAlive(r) || !ReferenceEquals(r.Mesh, s.Mesh) || s.Mesh.IsDestroyed || s.Mesh.Version != s.MeshVersion) return true;
        if (r.Transform.Version != s.TransformVersion || r.ShadowCasting != _shadows) return true;
        if (r.GameObject.Layer != GameObject.Layer) return true;
        var mats = r.SharedMaterials;
        return mats.Count != 1 || !ReferenceEquals(mats[0], s.Material) || r.DrawnMesh != s.Mesh;
    }

    private static bool Plain(MeshRenderer r) => r.IsVisible && !r.HasOverrides;

    private void Rebuild()
    {
        _built = true;
        StaticBatching.Rebuilds++;
        int vertices = 0, indices = 0;
        foreach (var s in _sources)
        {
            s.In = StaticBatching.Enabled && !s.Left && Plain(s.Renderer);
            s.Renderer.DrawnByBatch = s.In;
            if (!s.In) continue;
            vertices += s.Mesh.VertexCount;
            indices += s.Mesh.IndexSpan(0).Length;
        }
        var pos = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var uv = new Vector2[vertices];
        var tris = new int[indices];
        int v = 0, t = 0, count = 0;
        foreach (var s in _sources)
        {
            if (!s.In) continue;
            count++;
            var m = s.Mesh;
            var world = s.Renderer.Transform.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            var src = m.VertexSpan;
            var n = m.NormalSpan;
            if (n.Length != src.Length) n = GpuResources.FlatNormals(src, m.IndexSpan(0));
            var c = m.ColorSpan;
            var u = m.UvSpan;
            for (int i = 0; i < src.Length; i++)
            {
                pos[v + i] = Vector3.Transform(src[i], world);
                var wn = Vector3.TransformNormal(n[i], normalMatrix);
                normals[v + i] = wn.LengthSquared() > 1e-20f ? Vector3.Normalize(wn) : wn;
                colors[v + i] = c.Length == src.Length ? c[i] : Color.White;
                uv[v + i] = u.Length == src.Length ? u[i] : Vector2.Zero;
            }
            foreach (int i in m.IndexSpan(0)) tris[t++] = i + v;
            v += src.Length;
        }
        InCount = count;
        var mesh = _mesh!;
        mesh.Clear();
        mesh.IndexFormat = vertices > Mesh.MaxVerticesFor16BitIndices ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetVertices(pos);
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Uv = uv;
        mesh.SetTriangles(tris);
        _renderer!.SetHidden("static-batch-empty", count == 0);
    }
}
