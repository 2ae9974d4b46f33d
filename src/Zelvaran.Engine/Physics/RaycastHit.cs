using System.Numerics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>Where a ray or a swept shape met a collider. A sweep that starts already touching a collider
/// reports it at distance 0, at the sweep's origin, with the normal against the sweep direction.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
