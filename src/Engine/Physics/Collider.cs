using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A shape that takes part in physics: solid (bodies are kept out of it and contacts are reported) or a
/// trigger (overlaps are reported, nothing is pushed). A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is static. Colliders of one body
/// never touch each other.
/// </summary>
public abstract class Collider : Behaviour, IListMember
{
    private bool isTrigger;
    private int cachedTransformVersion = -1;
    private int cachedShapeVersion = -1;
    private int shapeVersion;

    // The world-space shape, refreshed once per step (or per query pass) when the transform or the shape changed.
    internal Vector3 AabbMin;
    internal Vector3 AabbMax;
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal float WorldRadius;
    internal Vector3 SegmentA;
    internal Vector3 SegmentB;
    internal Vector3 HalfExtents;

    // Book-keeping of the world: the place in the live list, the current body, and grid query stamps.
    internal PhysicsWorld? World;
    int IListMember.ListIndex { get; set; } = -1;

    /// <summary>Its place in the physics world's list, -1 while it is not in the world.</summary>
    internal int WorldIndex => ((IListMember)this).ListIndex;
    internal int Generation;

    /// <summary>The body the collider belongs to, kept between steps; null for a static collider.</summary>
    internal Rigidbody? Owner
    {
        get => owner;
        set
        {
            owner = value;
            // A component never changes object, so this holds until the owner changes.
            ownerOnOwnObject = value is not null && value.IsAttached && IsAttached && ReferenceEquals(value.GameObject, GameObject);
        }
    }

    private Rigidbody? owner;
    private bool ownerOnOwnObject;

    // The last two pairs this collider's contact search touched, tried before the world's table; each may have ended since.
    internal ContactPair? RecentPair;
    internal ContactPair? EarlierPair;

    /// <summary>The owner while it takes part this step; null for a static collider and while excluded.</summary>
    internal Rigidbody? Body;

    /// <summary>Waiting for the world to look again at its place and body (it moved, changed shape or came on).</summary>
    internal bool Queued;
    internal bool InStaticGrid;
    internal bool InLargeList;

    /// <summary>Whether the static grid counts it among its cells' triggers.</summary>
    internal bool PlacedAsTrigger;
    internal int QueryStamp;
    internal int CellMinX;
    internal int CellMaxX;
    internal int CellMinZ;
    internal int CellMaxZ;

    /// <summary>A trigger reports overlaps and pushes nothing. Switching over something already inside reports an enter at the next step.</summary>
    [Serialized]
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            // A switched collider starts its pairs afresh, so what it now overlaps is entered again.
            Generation++;
            // A static one is counted anew among its cells' triggers.
            World?.Requeue(this);
        }
    }

    /// <summary>The nearest body on this object or above it, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>The world box around the collider, as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            Sync();
            return Bounds.FromMinMax(AabbMin, AabbMax);
        }
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Whether the collider takes part at all: live and, when it has a body, that body detects collisions.</summary>
    internal bool Participates => Owner is null ? !GameObject.IsBeingDestroyed : !Excluded && Body is not null && Body.DetectCollisions;

    /// <summary>Set for a step when the collider's object is being destroyed or its body is not running.</summary>
    internal bool Excluded;

    /// <summary>Half the smallest thickness of the shape; the sweep of a fast body moves at most this far per sub-step.</summary>
    internal abstract float MinHalfThickness { get; }

    internal void MarkShapeChanged()
    {
        shapeVersion++;
        World?.Requeue(this);
    }

    /// <summary>Told by its transform when it, or one above it, moves, turns, scales or changes parent.</summary>
    internal void TransformChanged()
    {
        // A body on the collider's own object stays its body wherever it goes, and bodies' colliders are
        // brought up to date every step anyway; only static colliders and those that may change body need a look.
        if (ownerOnOwnObject)
        {
            return;
        }
        World?.Requeue(this);
    }

    /// <summary>Brings the world shape up to date; cheap when nothing moved.</summary>
    internal void Sync()
    {
        if (!IsAttached)
        {
            return;
        }
        var transform = Transform;
        if (transform.Version == cachedTransformVersion && shapeVersion == cachedShapeVersion)
        {
            return;
        }
        ComputeWorldShape(transform);
        cachedTransformVersion = transform.Version;
        cachedShapeVersion = shapeVersion;
    }

    /// <summary>Moves the cached world shape with its body before the body's transform is written.</summary>
    internal void Offset(Vector3 delta)
    {
        AabbMin += delta;
        AabbMax += delta;
        WorldCenter += delta;
        SegmentA += delta;
        SegmentB += delta;
        // The transform is written after the step; force a refresh from it then.
        cachedTransformVersion = -1;
    }

    internal abstract void ComputeWorldShape(Transform transform);

    internal Rigidbody? FindBody()
    {
        if (!IsAttached)
        {
            return null;
        }
        for (var current = Transform; current is not null; current = current.Parent)
        {
            var components = current.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && !body.IsDestroyed)
                {
                    return body;
                }
            }
        }
        return null;
    }

    protected override void OnEnable()
    {
        Generation++;
        World = Physics.World;
        World.AddCollider(this);
        Transform.AddWatcher(this);
    }

    protected override void OnDisable()
    {
        if (IsAttached)
        {
            Transform.RemoveWatcher(this);
        }
        World?.RemoveCollider(this);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static float NonNegative(float value, string what, string owner)
    {
        if (float.IsNaN(value) || value < 0f)
        {
            Diagnostics.Log.Error($"The collider on '{owner}' was given {what} {value}; 0 is used instead.");
            return 0f;
        }
        return value;
    }
}

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
    Terrain,
    Mesh,
}
