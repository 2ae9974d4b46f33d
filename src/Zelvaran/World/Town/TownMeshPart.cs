namespace Zelvaran.World.Town;

/// <summary>One piece of the town's static geometry: the group it goes under, the object's name, its
/// material, its triangles in world space, and whether the same triangles collide.</summary>
public sealed record TownMeshPart(string Group, string Name, string Material, MeshData Mesh, bool Solid = true);
