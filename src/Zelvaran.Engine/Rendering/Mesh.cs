using System.Numerics;

namespace Zelvaran.Engine.Rendering;

/// <summary>Triangles built on the CPU: positions, normals, colours, texture coordinates and one index
/// list per sub-mesh (one material slot each). Front faces wind clockwise seen from the front, so a
/// triangle's normal is cross(b − a, c − a). Works without any graphics device; the windowed backend
/// uploads it when it is drawn and again after it changes.</summary>
public sealed class Mesh
{
    public const int MaxVerticesFor16BitIndices = 65535;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private Bounds _bounds;

    private readonly List<(string Name, Vector3[] Vertices, Vector3[]? Normals)> _blendShapes = new();

    public Mesh(string name = "Mesh") => Name = name ?? "Mesh";

    public int BlendShapeCount => _blendShapes.Count;

    public string GetBlendShapeName(int index) =>
        index >= 0 && index < _blendShapes.Count ? _blendShapes[index].Name : string.Empty;

    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(b => b.Name == name);

    /// <summary>Adds a shape as offsets of every vertex (and optionally normal) at full weight; offsets of
    /// another length are refused.</summary>
    public bool AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices == null || deltaVertices.Length != _vertices.Length ||
            (deltaNormals != null && deltaNormals.Length != _vertices.Length))
        {
            Log.Error("[Render] Mesh " + Name + ": blend shape " + name + " does not match the " + _vertices.Length + " vertices.");
            return false;
        }
        _blendShapes.Add((name ?? "Shape", (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone()));
        Changed();
        return true;
    }

    /// <summary>Adds the blend towards another mesh with the same vertices in the same order (the open palm
    /// of a closed one).</summary>
    public bool AddBlendShapeTowards(string name, Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.VertexCount != VertexCount)
        {
            Log.Error("[Render] Mesh " + Name + ": " + target.Name + " has another vertex count.");
            return false;
        }
        var dv = new Vector3[VertexCount];
        for (int i = 0; i < dv.Length; i++) dv[i] = target._vertices[i] - _vertices[i];
        Vector3[]? dn = null;
        if (target._normals.Length == VertexCount && _normals.Length == VertexCount)
        {
            dn = new Vector3[VertexCount];
            for (int i = 0; i < dn.Length; i++) dn[i] = target._normals[i] - _normals[i];
        }
        return AddBlendShape(name, dv, dn);
    }

    /// <summary>This mesh with the shapes applied at weights 0..100 written into <paramref name="into"/>.</summary>
    internal void Blend(ReadOnlySpan<float> weights, Mesh into)
    {
        var v = (Vector3[])_vertices.Clone();
        var n = _normals.Length == v.Length ? (Vector3[])_normals.Clone() : null;
        for (int s = 0; s < _blendShapes.Count && s < weights.Length; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f || !float.IsFinite(w)) continue;
            var shape = _blendShapes[s];
            for (int i = 0; i < v.Length; i++) v[i] += shape.Vertices[i] * w;
            if (n != null && shape.Normals != null)
                for (int i = 0; i < n.Length; i++) n[i] += shape.Normals[i] * w;
        }
        if (n != null)
            for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        into.SetAll(v, n, _colors.Length == v.Length ? _colors : null, _uv.Length == v.Length ? _uv : null,
            _subMeshes.Count == 1 ? _subMeshes[0] : _subMeshes.SelectMany(x => x).ToArray());
        if (_subMeshes.Count > 1)
        {
            into.SubMeshCount = _subMeshes.Count;
            for (int s = 0; s < _subMeshes.Count; s++) into.SetTriangles(_subMeshes[s], s);
        }
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so the GPU copy knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Destroy"/> ran; a destroyed mesh draws nothing.</summary>
    public bool IsDestroyed { get; private set; }

    public int VertexCount => _vertices.Length;

    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && _vertices.Length > MaxVerticesFor16BitIndices)
            {
                Log.Error("[Render] Mesh " + Name + ": " + _vertices.Length + " vertices need 32-bit indices.");
                return;
            }
            _indexFormat = value;
            Changed();
        }
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = CopyMatching(value, nameof(Normals));
            Changed();
        }
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            _colors = CopyMatching(value, nameof(Colors));
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = CopyMatching(value, nameof(Uv));
            Changed();
        }
    }

    /// <summary>The indices of every sub-mesh, one after the other.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            int n = Math.Max(1, value);
            while (_subMeshes.Count > n) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < n) _subMeshes.Add(Array.Empty<int>());
            Changed();
        }
    }

    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<int> IndexSpan(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets positions; attributes of another length are dropped, and index lists that now point
    /// past the end are cleared, as a mesh must never index outside its vertices.</summary>
    public void SetVertices(Vector3[]? vertices)
    {
        var v = vertices == null ? Array.Empty<Vector3>() : (Vector3[])vertices.Clone();
        if (_indexFormat == IndexFormat.UInt16 && v.Length > MaxVerticesFor16BitIndices)
        {
            Log.Error("[Render] Mesh " + Name + ": " + v.Length + " vertices need 32-bit indices; set IndexFormat first.");
            return;
        }
        if (v.Length != _vertices.Length) _blendShapes.Clear();
        _vertices = v;
        if (_normals.Length != v.Length) _normals = Array.Empty<Vector3>();
        if (_colors.Length != v.Length) _colors = Array.Empty<Color>();
        if (_uv.Length != v.Length) _uv = Array.Empty<Vector2>();
        for (int s = 0; s < _subMeshes.Count; s++)
            foreach (int i in _subMeshes[s])
                if (i >= v.Length)
                {
                    _subMeshes[s] = Array.Empty<int>();
                    break;
                }
        Changed();
    }

    /// <summary>Sets one sub-mesh's triangle list; a list that is not whole triangles or indexes outside
    /// the vertices is refused with a logged error.</summary>
    public bool SetTriangles(int[]? indices, int subMesh = 0)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
        {
            Log.Error("[Render] Mesh " + Name + ": no sub-mesh " + subMesh + ".");
            return false;
        }
        var list = indices ?? Array.Empty<int>();
        if (list.Length % 3 != 0)
        {
            Log.Error("[Render] Mesh " + Name + ": " + list.Length + " indices are not whole triangles.");
            return false;
        }
        foreach (int i in list)
            if (i < 0 || i >= _vertices.Length)
            {
                Log.Error("[Render] Mesh " + Name + ": index " + i + " is outside " + _vertices.Length + " vertices.");
                return false;
            }
        _subMeshes[subMesh] = (int[])list.Clone();
        RecalculateBounds();
        Changed();
        return true;
    }

    public int[] GetTriangles(int subMesh) =>
        subMesh >= 0 && subMesh < _subMeshes.Count ? (int[])_subMeshes[subMesh].Clone() : Array.Empty<int>();

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Empties the mesh, keeping its name and index format.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _blendShapes.Clear();
        _bounds = default;
        Changed();
    }

    /// <summary>Releases the mesh; the backend frees its GPU copy at the next frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Changed();
    }

    /// <summary>Replaces everything in one go without the per-call copies (meshes rebuilt every frame).</summary>
    internal void SetAll(Vector3[] vertices, Vector3[]? normals, Color[]? colors, Vector2[]? uv, int[] indices)
    {
        if (vertices.Length > MaxVerticesFor16BitIndices) _indexFormat = IndexFormat.UInt32;
        _vertices = vertices;
        _normals = normals != null && normals.Length == vertices.Length ? normals : Array.Empty<Vector3>();
        _colors = colors != null && colors.Length == vertices.Length ? colors : Array.Empty<Color>();
        _uv = uv != null && uv.Length == vertices.Length ? uv : Array.Empty<Vector2>();
        _subMeshes.Clear();
        _subMeshes.Add(indices);
        RecalculateBounds();
        Changed();
    }

    private T[] CopyMatching<T>(T[]? values, string what)
    {
        if (values == null || values.Length == 0) return Array.Empty<T>();
        if (values.Length != _vertices.Length)
        {
            Log.Error("[Render] Mesh " + Name + ": " + what + " has " + values.Length + " entries for " +
                      _vertices.Length + " vertices.");
            return what switch
            {
                nameof(Normals) => (T[])(object)_normals,
                nameof(Colors) => (T[])(object)_colors,
                _ => (T[])(object)_uv,
            };
        }
        return (T[])values.Clone();
    }

    private void Changed() => Version++;
}
