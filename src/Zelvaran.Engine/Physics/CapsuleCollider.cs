/*
 * Turns a radius, a full height and a chosen axis into a solver capsule, or into a world-space
 * segment with a radius. Dimensions does the scaling for both, so the two agree on size when given
 * the same scale. Property changes that pass validation trigger a rebuild through the base class.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A capsule along one local axis; <see cref="Height"/> includes both caps and is never less than
/// the diameter.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>The axis of the capsule: 0 = X, 1 = Y (the default), 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Out-of-range values are ignored rather than clamped, so the switches below can treat
            // their default arm as Y.
            if (value is < 0 or > 2 || value == _direction) return;
            _direction = value;
            Changed();
        }
    }

    /// <summary>The centres of the two cap spheres in world space, and the world radius.</summary>
    public (Vector3 Bottom, Vector3 Top, float Radius) WorldSegment
    {
        get
        {
            var scale = JitterConvert.SafeScale(Transform.LossyScale);
            Dimensions(scale, out float r, out float half);
            var axisLocal = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            var c = Transform.TransformPoint(_center);
            // Normalized so that half, which is already scaled, measures world distance along it.
            var a = Vector3.Normalize(Transform.TransformDirection(axisLocal));
            return (c - a * half, c + a * half, r);
        }
    }

    private void Dimensions(Vector3 scale, out float radius, out float halfSegment)
    {
        float axisScale = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // A capsule's cross-section stays round, so the larger of the two sideways scales sets the
        // radius.
        float sideScale = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        radius = MathF.Max(_radius * sideScale, 1e-4f);
        // Height includes the caps, so the radius comes off each half: radius 0.5 and height 2 at
        // scale 1 give 0.5. At scale (2, 1, 2) the radius is 1 and this reaches 0, leaving a
        // sphere.
        halfSegment = MathF.Max(_height * axisScale * 0.5f - radius, 0f);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        CreatePrimitiveFrame(scale, out center, out axis);
        Dimensions(scale, out float r, out float half);
        // The solver's length covers the straight part between the cap centres, without the caps.
        return new CapsuleShape(r, half * 2f);
    }

    internal override void CreatePrimitiveFrame(Vector3 scale, out Vector3 center, out Quaternion axis)
    {
        // The centre is scaled in the object's own axes; the turn below affects only the capsule's
        // direction, not this offset.
        center = _center * scale;
        // The solver's capsule lies along Y.
        axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

}
