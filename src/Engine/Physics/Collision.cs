using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// One side's view of a contact between two solid colliders: the other collider, its object and body, and
/// where they touch. The engine reuses one instance per touching pair and side, so read it during the
/// notification and copy what you keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] single = new ContactPoint[1];
    private int contactCount;

    internal Collision()
    {
    }

    /// <summary>The collider on this side that touched (a weapon on a child object, not the body).</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; private set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, or null when it is a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other side's layer.</summary>
    public int Layer => Collider.GameObject.Layer;

    /// <summary>The other side's velocity relative to this side's, at the step of the contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => contactCount;

    /// <summary>The contacts; empty in an exit notification.</summary>
    public ContactPoint[] Contacts => contactCount == 0 ? Array.Empty<ContactPoint>() : single;

    public ContactPoint GetContact(int index)
    {
        if (index < 0 || index >= contactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"This collision has {contactCount} contacts.");
        }
        return single[index];
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/> and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var count = Math.Min(contactCount, buffer.Length);
        Array.Copy(single, buffer, count);
        return count;
    }

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, bool touching,
        Vector3 point, Vector3 normal, float separation)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        contactCount = touching ? 1 : 0;
        single[0] = touching ? new ContactPoint(point, normal, separation, self, other) : default;
    }
}
