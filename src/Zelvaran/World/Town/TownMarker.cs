using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A named point of the hub with a yaw (0 = north, 90 = east).</summary>
public sealed record TownMarker(string Name, Vector3 Position, float Yaw = 0f);
