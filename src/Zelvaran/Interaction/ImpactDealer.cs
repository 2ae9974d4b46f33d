/*
 * Records the body's velocity every physics step and, on a collision, turns the last record into
 * an impulse for an IImpactReceiver found on the struck collider or its parents. For a networked
 * prop only the peer with authority deals the push.
 */
using System.Numerics;
using Zelvaran.Engine;
using Zelvaran.Engine.Physics3D;

namespace Zelvaran.Interaction;

/// <summary>Lets a moving prop push an avatar it strikes, with the momentum it had just before the contact.</summary>
public sealed class ImpactDealer : Component, ICollisionEnterHandler
{
    private Rigidbody? _body;
    private NetworkedPhysicsProp? _network;
    private Vector3 _velocityBeforeHit;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _network = GetComponent<NetworkedPhysicsProp>();
    }

    protected override void FixedUpdate()
    {
        // The contact itself alters the body's velocity, so the collision handler needs this
        // earlier value.
        if (_body != null) _velocityBeforeHit = _body.Velocity;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_body == null || (_network != null && !_network.HasAuthority)) return;
        var receiver = collision.Collider.GetComponentInParent<IImpactReceiver>();
        if (receiver == null) return;
        // With no contact point, the receiver's position serves as the target, or the struck
        // object's if the receiver is not a Component.
        var contact = collision.ContactCount > 0
            ? collision.GetContact(0).Point
            : (receiver as Component)?.Transform.Position ?? collision.Transform.Position;
        var impulse = ImpactMath.ImpactImpulse(_velocityBeforeHit, _body.Mass, contact - _body.WorldCenterOfMass);
        // Drops the zero that ImpactMath returns when the prop was not moving towards the contact.
        if (impulse.LengthSquared() < 1e-10f) return;
        receiver.ReceiveImpact(impulse);
    }
}
