using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>Static mesh renderers in one cell whose materials draw alike, drawn as one mesh in world space. The sources stay
/// where they are, named and with their colliders; while one is in the batch the camera skips it. A source that is
/// hidden, disabled or given its own overrides drops out of the mesh until it is plain again; one that moves, or
/// changes its mesh or material (or its material changes how it draws), leaves and draws itself, and once it has
/// stayed as it is for a while (a door left open, the winter dress put on) it joins a new batch of its own kind in
/// its cell. The mesh is merged when a camera first draws it, a few batches a frame, so a server without a window
/// never pays for it and a window spreads the cost; until then the sources draw themselves.</summary>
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

        // While it is out: what it looked like when last seen, and since which frame it has looked so.
        public int SeenTransform;
        public int SeenMesh;
        public Material? SeenMaterial;
        public MaterialDrawKey SeenKey;
        public int SettledSince;
    }

    private static readonly List<StaticBatch> Live = new();
    private static readonly List<StaticBatch> Passing = new();
    private static readonly List<MeshRenderer> Settled = new();
    private static int _budgetFrame = -1;
    private static double _spentMs;
    private static int _mergedThisFrame;

    private readonly List<Source> _sources = new();
    private readonly List<Material> _materials = new();
    private Material? _material;
    private MaterialDrawKey _key;
    private ShadowCastingMode _shadows;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private bool _built;
    private float _cellSize = 64f;

    /// <summary>How many sources are drawn by the batch now.</summary>
    public int InCount { get; private set; }

    public int SourceCount => _sources.Count;
    public Material? Material => _material;
    public MeshRenderer? Renderer => _renderer;

    internal static IReadOnlyList<StaticBatch> All => Live;

    internal void Setup(Material material, ShadowCastingMode shadows, float cellSize)
    {
        _cellSize = cellSize;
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

    /// <summary>Whether the batch has merged its mesh since it was made (or switched back on).</summary>
    public bool IsMerged => _built;

    /// <summary>Brings every batch in step with its sources; runs before each pass draws (a loop of flag checks
    /// while nothing changed). First merges share <see cref="StaticBatching.MergeBudgetMs"/> a frame (at least
    /// one goes each frame); sources that left and have settled join new batches.</summary>
    internal static void ValidateAll()
    {
        int frame = Time.FrameCount;
        if (frame != _budgetFrame)
        {
            _budgetFrame = frame;
            _spentMs = 0;
            _mergedThisFrame = 0;
        }
        Passing.Clear();
        Passing.AddRange(Live);
        Settled.Clear();
        foreach (var b in Passing)
        {
            bool first = !b._built;
            if (first && _mergedThisFrame > 0 && _spentMs >= StaticBatching.MergeBudgetMs && StaticBatching.Enabled) continue;
            long start = first ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            b.Validate();
            if (first)
            {
                _spentMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                _mergedThisFrame++;
            }
            b.TakeSettled(frame, Settled);
        }
        if (Settled.Count > 0) Rejoin(Passing);
    }

    /// <summary>Starts the merge budget afresh (the frame count starts again with the engine).</summary>
    internal static void ResetBudget() => _budgetFrame = -1;

    /// <summary>Makes new batches of the settled leavers next to the batches they left; a batch left with no
    /// sources goes.</summary>
    private static void Rejoin(List<StaticBatch> batches)
    {
        var holder = batches.FirstOrDefault(b => b.Transform.Parent != null)?.Transform.Parent?.GameObject;
        float cell = batches.Count > 0 ? batches[0]._cellSize : 64f;
        StaticBatching.Group(Settled, holder, cell);
        foreach (var b in batches)
            if (b._sources.Count == 0 && IsAlive(b)) b.GameObject.Destroy();
        Settled.Clear();
    }

    internal void Validate()
    {
        bool dirty = !_built;
        for (int i = _materials.Count - 1; i >= 0; i--)
        {
            var m = _materials[i];
            if (!m.IsDestroyed && MaterialDrawKey.Of(m) == _key) continue;
            foreach (var s in _sources)
                if (ReferenceEquals(s.Material, m) && !s.Left) Leave(s);
            _materials.RemoveAt(i);
        }
        foreach (var s in _sources)
        {
            if (!s.Left && Changed(s)) Leave(s);
            bool want = StaticBatching.Enabled && !s.Left && Plain(s.Renderer);
            if (want != s.In) dirty = true;
        }
        if (dirty) Rebuild();
    }

    private static void Leave(Source s)
    {
        s.Left = true;
        s.SettledSince = Time.FrameCount;
        Look(s);
    }

    private static void Look(Source s)
    {
        var r = s.Renderer;
        s.SeenTransform = r.Transform.Version;
        s.SeenMesh = r.Mesh is { } m ? m.Version : -1;
        s.SeenMaterial = r.SharedMaterial;
        s.SeenKey = r.SharedMaterial is { IsDestroyed: false } mat ? MaterialDrawKey.Of(mat) : default;
    }

    /// <summary>Hands over the sources that left and have looked the same for <see cref="StaticBatching.SettleFrames"/>
    /// frames and could batch again; forgets the destroyed ones.</summary>
    private void TakeSettled(int frame, List<MeshRenderer> into)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.Left) continue;
            var r = s.Renderer;
            if (!IsAlive(r))
            {
                _sources.RemoveAt(i);
                continue;
            }
            var mat = r.SharedMaterial;
            if (r.Transform.Version != s.SeenTransform || (r.Mesh is { } m ? m.Version : -1) != s.SeenMesh ||
                !ReferenceEquals(mat, s.SeenMaterial) || (mat is { IsDestroyed: false } ? MaterialDrawKey.Of(mat) : default) != s.SeenKey)
            {
                Leave(s);
                continue;
            }
            if (frame - s.SettledSince < StaticBatching.SettleFrames || !StaticBatching.Eligible(r)) continue;
            _sources.RemoveAt(i);
            into.Add(r);
        }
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
