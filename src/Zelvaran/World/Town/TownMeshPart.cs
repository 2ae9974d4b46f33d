namespace Zelvaran.World.Town;

/// <summary>One piece of the town's static geometry: the group it goes under, the object's name, its
/// material, its triangles, whether the same triangles collide, and solid boxes of its own (flat floors collide
/// as boxes: a ray straight down along a shared triangle edge may slip between triangles).</summary>
public sealed record TownMeshPart(string Group, string Name, string Material, MeshData Mesh, bool Solid = true)
{
    public List<TownBox> Boxes { get; init; } = new();

    /// <summary>Triangles that collide instead of <see cref="Mesh"/> when set (the slopes of the terrain).</summary>
    public MeshData? CollisionMesh { get; init; }
}
