using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A bench: centre on the ground, the yaw its sitters face, and how many seats (0.6 m apart).</summary>
public sealed record TownBench(string Place, Vector3 Position, float Yaw, int Seats = 3);
