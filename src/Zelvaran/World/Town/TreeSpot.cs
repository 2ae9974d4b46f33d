using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>Where a tree stands (on the ground there), what kind, and the seed of its shape.</summary>
public sealed record TreeSpot(Vector3 Position, TreeKind Kind, int Seed);
