using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A doorway in a building wall: the opening's ground centre, its width, and the yaw a person faces
/// walking out through it.</summary>
public sealed record TownDoor(string Place, Vector3 Center, float OutwardYaw, float Width = 4f);
