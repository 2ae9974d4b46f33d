/*
 * Turns a radius, height and centre kept in unscaled local units into the solver's cylinder,
 * applying the scale as the shape or its frame is made.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelvaran.Engine.Physics3D;

/// <summary>An upright cylinder along the local Y axis; the engine's cylinder primitive is 2 units tall and
/// 1 unit across at scale 1.</summary>
public sealed class CylinderCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set => SetDimension(ref _height, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        CreatePrimitiveFrame(scale, out center, out axis);
        // A round section cannot stretch unevenly, so the larger of X and Z wins: radius 0.5 at
        // scale (2, 1, 3) gives 1.5. The floor keeps a zero size from reaching the solver.
        float r = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), 1e-4f);
        return new CylinderShape(MathF.Max(_height * scale.Y, 1e-4f), r);
    }

    internal override void CreatePrimitiveFrame(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        // Scaled per axis, so the offset follows uneven X and Z scales though the radius cannot.
        center = _center * scale;
        axis = Quaternion.Identity;
    }
}
