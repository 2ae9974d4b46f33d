using System.Numerics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>Where a collider's object sits in its body's frame: position and rotation relative to the body
/// object (without the body object's scale), and the collider object's world scale.</summary>
internal readonly record struct ShapePlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale);
