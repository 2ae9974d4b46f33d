/*
 * Supplies the physics shape for a sphere collider, with its scaled centre returned separately
 * from the shape, which carries only the radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A sphere; under an uneven scale it stays a sphere, sized by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetPoint(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        CreatePrimitiveFrame(scale, out center, out axis);
        // Radius 0.5 under scale (1,2,3) becomes 1.5; the floor keeps a zero radius or scale from
        // producing an empty shape.
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new SphereShape(MathF.Max(_radius * s, 1e-4f));
    }

    internal override void CreatePrimitiveFrame(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        // Unlike the radius, the offset follows each scale axis separately.
        center = _center * scale;
        axis = Quaternion.Identity;
    }
}
