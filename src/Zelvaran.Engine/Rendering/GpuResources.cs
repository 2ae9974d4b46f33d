/*
 * Keeps one GPU record per mesh or texture and hands out its raylib handles for drawing. MeshPart,
 * TextureFor and TargetFor look the record up, compare its version with the owner's and upload
 * again when they differ. Each record sits in a weak table, for lookup by owner, and in a list,
 * which still reaches the handles after the owner has been collected. Collect walks those lists to
 * free what lost its owner, and UnloadAll empties everything. The methods call the graphics API,
 * so they need the thread that holds its context.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Zelvaran.Engine.Rendering;

/// <summary>The GPU copies of meshes and textures, uploaded when first drawn and again after a change,
/// and freed once their owner is destroyed or collected. Only the windowed backend makes one.</summary>
internal sealed unsafe class GpuResources
{
    private sealed class GpuMesh
    {
        /// <summary>
        /// Mesh.Version starts at 0 and counts up, so -1 means nothing is uploaded and forces an
        /// upload at the next lookup.
        /// </summary>
        public int Version = -1;
        public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
    }

    private sealed class GpuTexture
    {
        public int Version = -1;
        public int Width;
        public int Height;
        public RL.Texture2D Texture;
        public RL.RenderTexture2D Target;
        /// <summary>
        /// Tells which of Texture and Target holds the live handle; Unload reads it to choose what
        /// to free.
        /// </summary>
        public bool IsTarget;
    }

    /// <summary>
    /// The record must not refer back to its mesh: a strong reference from the list through the
    /// record would keep the mesh from being collected.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    private readonly List<(WeakReference<Mesh> Owner, GpuMesh Gpu)> _meshList = new();
    private readonly ConditionalWeakTable<Texture, GpuTexture> _textures = new();
    private readonly List<(WeakReference<Texture> Owner, GpuTexture Gpu)> _textureList = new();

    /// <summary>The uploaded part for a sub-mesh, or null when it has nothing to draw.</summary>
    public RL.Mesh? MeshPart(Mesh mesh, int subMesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
            _meshList.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        if (gpu.Version != mesh.Version)
        {
            // The old parts go first, since replacing the array would lose their handles. The
            // version is stored after the loop, once every sub-mesh has been uploaded.
            Unload(gpu);
            gpu.Parts = new RL.Mesh[mesh.SubMeshCount];
            for (int s = 0; s < mesh.SubMeshCount; s++) gpu.Parts[s] = Upload(mesh, s);
            gpu.Version = mesh.Version;
        }
        if (subMesh < 0 || subMesh >= gpu.Parts.Length) return null;
        var part = gpu.Parts[subMesh];
        // Upload returns a default part, with no vertices, for an empty sub-mesh; here that
        // becomes null. The returned struct is a copy whose handles last until the mesh is
        // uploaded again or unloaded.
        return part.VertexCount > 0 ? part : null;
    }

    /// <summary>The GPU texture to sample for a texture (render textures give their colour target).</summary>
    public RL.Texture2D? TextureFor(Texture? texture)
    {
        if (texture == null || texture.IsDestroyed) return null;
        var gpu = Ensure(texture);
        return gpu.IsTarget ? gpu.Target.Texture : gpu.Texture;
    }

    public RL.RenderTexture2D TargetFor(RenderTexture rt) => Ensure(rt).Target;

    private GpuTexture Ensure(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            _textures.Add(texture, gpu);
            _textureList.Add((new WeakReference<Texture>(texture), gpu));
        }
        if (gpu.Version == texture.Version) return gpu;
        switch (texture)
        {
            case Texture2D t2:
                // With an unchanged size the pixels are overwritten in place and the texture id
                // stays the same. Going from 64x64 to 128x64 fails the test, so the old texture is
                // freed and a new one made.
                if (gpu.Texture.Id != 0 && gpu.Width == t2.Width && gpu.Height == t2.Height && !gpu.IsTarget)
                {
                    fixed (byte* p = t2.RawPixels) RL.Raylib.UpdateTexture(gpu.Texture, p);
                }
                else
                {
                    Unload(gpu);
                    // Pinned because native code reads the pixels through a raw pointer, and the
                    // collector could otherwise move them during the call.
                    fixed (byte* p = t2.RawPixels)
                    {
                        uint id = RL.Rlgl.LoadTexture(p, t2.Width, t2.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                        gpu.Texture = new RL.Texture2D
                        {
                            Id = id, Width = t2.Width, Height = t2.Height, Mipmaps = 1,
                            Format = RL.PixelFormat.UncompressedR8G8B8A8,
                        };
                    }
                    gpu.IsTarget = false;
                }
                gpu.Width = t2.Width;
                gpu.Height = t2.Height;
                ApplySampling(gpu.Texture, texture);
                break;
            case RenderTexture rt:
                // Unload comes before IsTarget is set, as it picks the handle to free by the old
                // value. A version change makes a new target, so what had been drawn into the old
                // one is lost.
                Unload(gpu);
                gpu.Target = RL.Raylib.LoadRenderTexture(rt.Width, rt.Height);
                gpu.IsTarget = true;
                gpu.Width = rt.Width;
                gpu.Height = rt.Height;
                ApplySampling(gpu.Target.Texture, texture);
                break;
        }
        gpu.Version = texture.Version;
        return gpu;
    }

    private static void ApplySampling(RL.Texture2D tex, Texture source)
    {
        // Id 0 means no texture was created, so there is nothing to configure.
        if (tex.Id == 0) return;
        RL.Raylib.SetTextureFilter(tex, source.FilterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(tex, source.WrapMode == TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
    }

    /// <summary>Frees what belongs to destroyed or collected owners.</summary>
    public void Collect()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _meshList.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = _meshList[i];
            if (owner.TryGetTarget(out var m) && !m.IsDestroyed) continue;
            Unload(gpu);
            // m is null when the owner was collected, and the weak table then drops its entry by
            // itself. A destroyed owner that is still referenced must be removed here.
            if (m != null) _meshes.Remove(m);
            _meshList.RemoveAt(i);
        }
        for (int i = _textureList.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = _textureList[i];
            if (owner.TryGetTarget(out var t) && !t.IsDestroyed) continue;
            Unload(gpu);
            if (t != null) _textures.Remove(t);
            _textureList.RemoveAt(i);
        }
    }

    public void UnloadAll()
    {
        // The lists drive the freeing because they also hold records of collected owners. After
        // the clearing, a later lookup starts with a new record and uploads again.
        foreach (var (_, gpu) in _meshList) Unload(gpu);
        foreach (var (_, gpu) in _textureList) Unload(gpu);
        _meshList.Clear();
        _textureList.Clear();
        _meshes.Clear();
        _textures.Clear();
    }

    private static void Unload(GpuMesh gpu)
    {
        // UnloadMesh frees the native arrays that Upload allocated along with the GPU buffers.
        // Default parts own nothing and are passed over.
        foreach (var part in gpu.Parts)
            if (part.VaoId != 0 || part.VertexCount > 0) RL.Raylib.UnloadMesh(part);
        gpu.Parts = Array.Empty<RL.Mesh>();
        gpu.Version = -1;
    }

    private static void Unload(GpuTexture gpu)
    {
        if (gpu.IsTarget && gpu.Target.Id != 0) RL.Raylib.UnloadRenderTexture(gpu.Target);
        else if (!gpu.IsTarget && gpu.Texture.Id != 0) RL.Rlgl.UnloadTexture(gpu.Texture.Id);
        // Cleared handles and version -1 make a second Unload do nothing and the next Ensure
        // upload again.
        gpu.Target = default;
        gpu.Texture = default;
        gpu.Version = -1;
    }

    /// <summary>Copies one sub-mesh into native arrays and uploads it; meshes too big for 16-bit indices
    /// are drawn unindexed, as the GPU path takes 16-bit indices only.</summary>
    // Runs over every vertex of the town in its first drawn frame, before the tiered compiler would have
    // optimised the loop: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RL.Mesh Upload(Mesh mesh, int subMesh)
    {
        var indices = mesh.IndexSpan(subMesh);
        var pos = mesh.VertexSpan;
        // Less than one triangle, or no vertices, gives a default part that owns no memory.
        if (indices.Length < 3 || pos.Length == 0) return default;
        var normals = mesh.NormalSpan;
        var colors = mesh.ColorSpan;
        var uv = mesh.UvSpan;
        Vector3[]? computed = null;
        // Missing normals are worked out from the triangles, so the normal array below has an
        // entry for each vertex.
        if (normals.Length != pos.Length) normals = computed = FlatNormals(pos, indices);
        bool indexed = pos.Length <= Mesh.MaxVerticesFor16BitIndices;
        // Indexed, a quad of 4 vertices and 6 indices uploads 4 vertices. Unindexed, 70000
        // vertices with 90000 indices upload 90000 vertices, one per triangle corner, for 30000
        // triangles.
        int count = indexed ? pos.Length : indices.Length;
        var rm = new RL.Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float)),
            Normals = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float)),
            TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2), sizeof(float)),
        };
        // Without a colour for each vertex the pointer stays null, and the loop below skips
        // colours. Alloc does not zero memory, so the loop has to fill every element of the arrays
        // it got.
        if (colors.Length == pos.Length) rm.Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            // k is the slot written and i the vertex read; unindexed, a vertex shared by several
            // triangles is copied once for each corner.
            int i = indexed ? k : indices[k];
            rm.Vertices[k * 3] = pos[i].X;
            rm.Vertices[k * 3 + 1] = pos[i].Y;
            rm.Vertices[k * 3 + 2] = pos[i].Z;
            rm.Normals[k * 3] = normals[i].X;
            rm.Normals[k * 3 + 1] = normals[i].Y;
            rm.Normals[k * 3 + 2] = normals[i].Z;
            var t = uv.Length == pos.Length ? uv[i] : Vector2.Zero;
            rm.TexCoords[k * 2] = t.X;
            rm.TexCoords[k * 2 + 1] = t.Y;
            if (rm.Colors != null)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                rm.Colors[k * 4] = r;
                rm.Colors[k * 4 + 1] = g;
                rm.Colors[k * 4 + 2] = b;
                rm.Colors[k * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            rm.Indices = (ushort*)NativeMemory.Alloc((nuint)indices.Length, sizeof(ushort));
            // The cast loses nothing for indices inside the mesh, as there are at most 65535
            // vertices here and the highest index is 65534.
            for (int k = 0; k < indices.Length; k++) rm.Indices[k] = (ushort)indices[k];
        }
        GC.KeepAlive(computed);
        // Writes the new buffer ids into rm, so it must run before rm is returned; false asks for
        // static buffers.
        RL.Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Gives each vertex the sum of its triangles' normals, so the result is flat only where
    /// triangles share no vertices.
    /// </summary>
    internal static Vector3[] FlatNormals(ReadOnlySpan<Vector3> pos, ReadOnlySpan<int> indices)
    {
        var n = new Vector3[pos.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Left unnormalised, its length is twice the triangle's area, so larger triangles
            // weigh more. For (0,0,0), (0,0,1), (1,0,0) it is (0,1,0): length 1 for an area of
            // 0.5.
            var f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        // A vertex in no triangle, or whose normals cancel out, has a sum near zero that would
        // normalise to NaN; it gets straight up instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
