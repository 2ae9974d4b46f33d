using System.Numerics;

namespace Zelvaran.Engine.Physics3D;

/// <summary>What a component learns about a collision: the other collider and its body, the contacts, the
/// relative velocity at the moment of impact and the impulse the contact applied in the step.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 impulse,
        ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        _contacts = contacts;
    }

    /// <summary>The collider of this side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body; null for fixed world geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this one before the step that touched.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the contacts applied to this side during the step, N·s.</summary>
    public Vector3 Impulse { get; }

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    public ReadOnlySpan<ContactPoint> Contacts => _contacts;
}
