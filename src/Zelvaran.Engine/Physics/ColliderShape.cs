using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zelvaran.Engine.Physics3D;

/// <summary>A solver shape placed in its body's frame, that knows the collider it was made for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape) : base(shape, JMatrix.Identity) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>Placement relative to the body object's origin (before the centre-of-mass shift).</summary>
    public Vector3 LocalPosition;

    public Quaternion LocalRotation = Quaternion.Identity;

    public void Place(Vector3 comOffset)
    {
        Translation = (LocalPosition - comOffset).ToJ();
        Transformation = JitterConvert.Rotation(LocalRotation);
    }
}
