/*
 * Builds the town's object tree from mesh parts and structures. The constructor creates the group
 * objects; AddPart, AddStructure and AddWall then hang objects under them, or for the first two
 * under a parent the caller passes. AttachMesh is the shared step that gives an object its
 * renderer, material and colliders, taking a ready mesh when there is one and calling ToMesh
 * otherwise.
 */
using System.Numerics;
using Zelvaran.Core;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;
using Zelvaran.Engine.Rendering;

namespace Zelvaran.World.Town;

/// <summary>Turns the town's generated geometry into scene objects: the top-level groups, one renderer per
/// mesh part, and named structures with their parts as children.</summary>
public sealed class TownSceneBuilder
{
    private readonly Dictionary<string, GameObject> _groups = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys compare as records, with the Boxes list compared by reference, so a part with equal
    /// names but its own list is a different key.
    /// </summary>
    private readonly Dictionary<TownMeshPart, Mesh>? _meshes;

    /// <param name="meshes">Renderer meshes made ahead for parts (<see cref="TownGeometry.Meshes"/>); each is
    /// used once, and a part without one gets its mesh made here.</param>
    public TownSceneBuilder(Dictionary<TownMeshPart, Mesh>? meshes = null)
    {
        _meshes = meshes;
        foreach (var name in TownGroups.All) _groups[name] = new GameObject(name);
    }

    public TownMaterialSet Materials { get; } = new();

    public GameObject Group(string name) =>
        _groups.TryGetValue(name, out var g) ? g : throw new ArgumentException("Unknown town group: " + name);

    public IReadOnlyDictionary<string, GameObject> Groups => _groups;

    /// <summary>A part whose vertices are already in world space, directly under its group.</summary>
    public GameObject AddPart(TownMeshPart part, Transform? parent = null)
    {
        var go = new GameObject(part.Name);
        go.Transform.SetParent(parent ?? Group(part.Group).Transform, false);
        AttachMesh(go, part);
        return go;
    }

    public GameObject AddStructure(TownStructure s, Transform? parent = null)
    {
        var root = new GameObject(s.Name);
        root.Transform.SetParent(parent ?? Group(s.Group).Transform, false);
        root.Transform.LocalPosition = s.Origin;
        // Yaw is in degrees: 90 becomes about 1.571 radians and turns local +z (north) to +x
        // (east).
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw * MathF.PI / 180f);
        var parts = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var part in s.Parts)
        {
            // An empty part gets no child, so boxes and cylinders that name it fall back to the
            // root below.
            if (part.Mesh.IsEmpty) continue;
            var child = new GameObject(part.Name);
            child.Transform.SetParent(root.Transform, false);
            AttachMesh(child, part);
            // Parts may share a name and differ in material; the first one keeps the name and
            // receives its colliders.
            parts.TryAdd(part.Name, child);
        }
        int n = 0;
        foreach (var box in s.Colliders)
        {
            // Part children are given no offset or turn, so a centre in the structure's frame fits
            // either owner.
            var owner = box.Part != null && parts.TryGetValue(box.Part, out var p) ? p : root;
            if (box.Yaw == 0f)
            {
                AddBox(owner, box.Center, box.Size);
                continue;
            }
            // A turned box needs its own turned frame.
            var child = new GameObject("Collider_" + n++);
            child.Transform.SetParent(owner.Transform, false);
            child.Transform.LocalPosition = box.Center;
            child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, box.Yaw * MathF.PI / 180f);
            child.AddComponent<BoxCollider>().Size = box.Size;
        }
        // Turning an upright cylinder about its own axis changes nothing, so it needs no yaw and
        // no extra child.
        foreach (var (center, radius, height, partName) in s.Cylinders)
        {
            var owner = partName != null && parts.TryGetValue(partName, out var p) ? p : root;
            var c = owner.AddComponent<CylinderCollider>();
            c.Center = center;
            c.Radius = radius;
            c.Height = height;
        }
        // An anchor's yaw adds to the structure's: 90 on a structure turned by 90 faces 180,
        // south.
        foreach (var a in s.Anchors)
        {
            var child = new GameObject(a.Name);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = a.Position;
            child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a.Yaw * MathF.PI / 180f);
        }
        return root;
    }

    private void AttachMesh(GameObject go, TownMeshPart part)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        // Remove takes the mesh out of the dictionary the caller passed in, so adding the same
        // part again builds a fresh one.
        renderer.Mesh = _meshes != null && _meshes.Remove(part, out var made) ? made : ToMesh(part.Mesh, part.Name);
        renderer.SharedMaterial = Materials.Get(part.Material);
        foreach (var box in part.Boxes) AddBox(go, box.Center, box.Size);
        // CollisionMesh wins even when Solid is false. With neither, the part is still drawn and
        // keeps its boxes, but gets no triangle collider.
        var solid = part.CollisionMesh ?? (part.Solid ? part.Mesh : null);
        if (solid == null || solid.IsEmpty) return;
        var collider = go.AddComponent<MeshCollider>();
        collider.SetMesh(solid.Positions.ToArray(), solid.Indices.ToArray());
    }

    private static void AddBox(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }

    /// <summary>An invisible solid box (walls round the world and along the shores), marked as a world boundary so
    /// that the third-person camera neither stops at it nor stands on it.</summary>
    public GameObject AddWall(string group, string name, Vector3 min, Vector3 max)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Group(group).Transform, false);
        // Centring the object lets the collider carry only a size: min (-400, 0, -320) and max
        // (-398, 20, 400) give position (-399, 10, 40) and size (2, 20, 720). Min must not exceed
        // max on an axis, or that size turns negative.
        go.Transform.LocalPosition = (min + max) / 2f;
        go.AddComponent<BoxCollider>().Size = max - min;
        go.AddComponent<WorldBoundary>();
        return go;
    }

    public static Mesh ToMesh(MeshData data, string name)
    {
        var mesh = new Mesh(name);
        // Chosen before the triangles are set, since indices past the 16-bit limit need the wider
        // format.
        if (data.VertexCount > Mesh.MaxVerticesFor16BitIndices) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(data.Positions.ToArray());
        mesh.Normals = data.Normals.ToArray();
        mesh.Colors = data.Colors.Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToArray();
        mesh.SetTriangles(data.Indices.ToArray());
        return mesh;
    }
}
