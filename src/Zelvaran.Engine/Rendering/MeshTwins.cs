using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelvaran.Engine.Rendering;

/// <summary>For a mesh, the first live mesh of the same content: shapes made one per object (primitives, a door's
/// panel) are alike, and their draws can go as one. Each mesh is hashed and compared once per version of it and of
/// its twin; big meshes (merged ones) are their own twin unhashed.</summary>
internal sealed class MeshTwins
{
    public const int MaxVertices = 2048;

    private sealed class Entry
    {
        public int Version = -1;
        public Mesh Twin = null!;
        public int TwinVersion;
        public ulong? ListedUnder;
    }

    private readonly ConditionalWeakTable<Mesh, Entry> _entries = new();
    private readonly Dictionary<ulong, List<WeakReference<Mesh>>> _byHash = new();
    private int _sweepAt = 256;

    /// <summary>How many meshes are listed under their content now.</summary>
    internal int Listed => _byHash.Values.Sum(l => l.Count);

    public Mesh Of(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        if (e.Version == mesh.Version && !e.Twin.IsDestroyed && e.Twin.Version == e.TwinVersion) return e.Twin;
        e.Version = mesh.Version;
        e.Twin = Find(mesh, e);
        e.TwinVersion = e.Twin.Version;
        return e.Twin;
    }

    private Mesh Find(Mesh mesh, Entry e)
    {
        // A mesh that changes (blended, rebuilt) is listed under its latest content only.
        if (e.ListedUnder is { } old)
        {
            Unlist(old, mesh);
            e.ListedUnder = null;
        }
        if (mesh.VertexCount > MaxVertices || mesh.BlendShapeCount > 0) return mesh;
        if (_byHash.Count >= _sweepAt) Sweep();
        ulong hash = Hash(mesh);
        if (!_byHash.TryGetValue(hash, out var list)) _byHash[hash] = list = new List<WeakReference<Mesh>>();
        bool listed = false;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].TryGetTarget(out var other) || other.IsDestroyed)
            {
                list.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(other, mesh))
            {
                listed = true;
                continue;
            }
            // Only a mesh that is still its own twin can stand for others (it may have changed since).
            if (_entries.TryGetValue(other, out var oe) && oe.Version == other.Version && ReferenceEquals(oe.Twin, other) && Same(mesh, other))
                return other;
        }
        if (!listed) list.Add(new WeakReference<Mesh>(mesh));
        e.ListedUnder = hash;
        return mesh;
    }

    private void Unlist(ulong hash, Mesh mesh)
    {
        if (!_byHash.TryGetValue(hash, out var list)) return;
        list.RemoveAll(w => !w.TryGetTarget(out var m) || ReferenceEquals(m, mesh));
        if (list.Count == 0) _byHash.Remove(hash);
    }

    /// <summary>Forgets the meshes that are gone, once the lists have doubled since the last time.</summary>
    private void Sweep()
    {
        foreach (var (hash, list) in _byHash.ToArray())
        {
            list.RemoveAll(w => !w.TryGetTarget(out var m) || m.IsDestroyed);
            if (list.Count == 0) _byHash.Remove(hash);
        }
        _sweepAt = Math.Max(256, _byHash.Count * 2);
    }

    private static bool Same(Mesh a, Mesh b)
    {
        if (a.SubMeshCount != b.SubMeshCount) return false;
        if (!Bytes(a.VertexSpan).SequenceEqual(Bytes(b.VertexSpan)) || !Bytes(a.NormalSpan).SequenceEqual(Bytes(b.NormalSpan))) return false;
        if (!Bytes(a.ColorSpan).SequenceEqual(Bytes(b.ColorSpan)) || !Bytes(a.UvSpan).SequenceEqual(Bytes(b.UvSpan))) return false;
        for (int s = 0; s < a.SubMeshCount; s++)
            if (!a.IndexSpan(s).SequenceEqual(b.IndexSpan(s))) return false;
        return true;
    }

    private static ulong Hash(Mesh m)
    {
        ulong h = 14695981039346656037UL ^ (ulong)m.SubMeshCount;
        h = Mix(h, Bytes(m.VertexSpan));
        h = Mix(h, Bytes(m.NormalSpan));
        h = Mix(h, Bytes(m.ColorSpan));
        h = Mix(h, Bytes(m.UvSpan));
        for (int s = 0; s < m.SubMeshCount; s++) h = Mix(h, MemoryMarshal.AsBytes(m.IndexSpan(s)));
        return h;
    }

    private static ReadOnlySpan<byte> Bytes<T>(ReadOnlySpan<T> span) where T : struct => MemoryMarshal.AsBytes(span);

    private static ulong Mix(ulong h, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * 1099511628211UL + (h >> 29);
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return (h ^ (ulong)bytes.Length) * 1099511628211UL;
    }
}
