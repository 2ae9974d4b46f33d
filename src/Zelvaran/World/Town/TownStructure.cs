using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A built thing of the town (a house, a venue, a bench, a tree clump): one named object at
/// <see cref="Origin"/> turned by <see cref="Yaw"/>, whose meshes and solid boxes are in its own frame.</summary>
public sealed class TownStructure
{
    public TownStructure(string group, string name, Vector3 origin, float yaw = 0f)
    {
        Group = group;
        Name = name;
        Origin = origin;
        Yaw = yaw;
    }

    public string Group { get; }
    public string Name { get; }
    public Vector3 Origin { get; }
    public float Yaw { get; }

    /// <summary>Renderers by material; a part marked solid also collides with its triangles.</summary>
    public List<TownMeshPart> Parts { get; } = new();

    public List<TownBox> Colliders { get; } = new();

    /// <summary>Upright solid cylinders (centre, radius, height, the part they belong to).</summary>
    public List<(Vector3 Center, float Radius, float Height, string? Part)> Cylinders { get; } = new();

    /// <summary>Named empty children (doorways, counters, anchors) that later systems attach to.</summary>
    public List<TownMarker> Anchors { get; } = new();

    /// <summary>The mesh for a material, created on first use (non-solid: the boxes collide instead).</summary>
    public MeshData Mesh(string material, string? partName = null, bool solid = false)
    {
        string name = partName ?? material;
        foreach (var p in Parts)
            if (p.Material == material && p.Name == name) return p.Mesh;
        var part = new TownMeshPart(Group, name, material, new MeshData(), solid);
        Parts.Add(part);
        return part.Mesh;
    }

    public void Solid(Vector3 center, Vector3 size, float yaw = 0f, string? part = null) =>
        Colliders.Add(new TownBox(center, size, yaw, part));

    public void SolidMinMax(Vector3 min, Vector3 max) => Colliders.Add(TownBox.FromMinMax(min, max));

    /// <summary>Where a local point of the structure lies in the world.</summary>
    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, MeshShapes.Frame(Origin, Yaw));
}
