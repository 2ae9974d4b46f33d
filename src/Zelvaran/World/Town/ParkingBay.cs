using System.Numerics;

namespace Zelvaran.World.Town;

/// <summary>A marked parking bay; <see cref="Car"/> names the car that starts there, if any.</summary>
public sealed record ParkingBay(string Id, Vector3 Position, float Yaw, string? Car = null);
