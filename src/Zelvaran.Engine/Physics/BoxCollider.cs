/*
 * Describes a box to the physics code: the setters store validated values and ask for a rebuild,
 * and the Create methods turn them into a solver shape with its scaled centre and no extra turn.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A box, given by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetPoint(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!MathEx.IsFinite(value)) return;
            // The sign goes before the comparison, so setting −1 over 1 rebuilds nothing.
            value = Vector3.Abs(value);
            if (value == _size) return;
            _size = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        CreatePrimitiveFrame(scale, out center, out axis);
        // Each edge is at least 1e-4 after scaling: a flat size of (2, 0, 2) at scale 1 becomes
        // (2, 0.0001, 2).
        return new BoxShape(Vector3.Max(_size * scale, new Vector3(1e-4f)).ToJ());
    }

    internal override void CreatePrimitiveFrame(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        center = _center * scale;
        axis = Quaternion.Identity;
    }
}
