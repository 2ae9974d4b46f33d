namespace Zelvaran.World.Town;

/// <summary>A flat, walkable rectangle of the plateau (y 0): a roadway, sidewalk, square, lawn or lot.</summary>
public sealed record TownSurface(string Name, string Group, string Material, TownRect Area, SurfaceLayer Layer);
