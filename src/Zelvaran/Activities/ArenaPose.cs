using System.Numerics;

namespace Zelvaran.Activities;

/// <summary>Where a player is put: a world position with a rotation.</summary>
public readonly record struct ArenaPose(Vector3 Position, Quaternion Rotation);
