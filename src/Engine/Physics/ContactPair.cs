using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>Two colliders known to touch (or overlap, for a trigger pair), kept from step to step.</summary>
internal sealed class ContactPair
{
    private Collision? forA;
    private Collision? forB;

    // Made on first delivery: most pairs (bodies bumping in a crowd) have nobody listening on either side.
    public Collision ForA => forA ??= new Collision();

    public Collision ForB => forB ??= new Collision();

    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public int GenerationA;
    public int GenerationB;
    public bool IsTrigger;
    public int LastStep;

    /// <summary>In the world's table of touching pairs under <see cref="Key"/>; a pair ended or waiting in the pool is not.</summary>
    public bool Listed;

    // The latest contact, the normal pointing from B to A.
    public Vector3 Point;
    public Vector3 Normal;
    public float Depth;
}

internal enum ContactEventKind : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>A queued notice of a pair; whether the pair is a trigger one rides along, so a crowd's unheard solid bumps are passed over without reading the pair.</summary>
internal readonly record struct ContactEvent(ContactPair Pair, ContactEventKind Kind, bool Trigger)
{
    public ContactEvent(ContactPair pair, ContactEventKind kind)
        : this(pair, kind, pair.IsTrigger)
    {
    }
}
