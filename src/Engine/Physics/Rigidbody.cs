using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A body that physics moves (or, when kinematic, that game code or navigation moves while physics only
/// reports its contacts). Colliders on its object and on objects below it, up to the next body, are its
/// shape. The transform is the truth: a body moved by its transform starts the next step from there, and a
/// non-kinematic body is then pushed out of the solid colliders it was moved into, so a character walked by
/// game code stays out of walls and, with gravity, on the ground.
/// </summary>
public sealed class Rigidbody : Component, IListMember
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Changes asked for since the last step, applied at the next one.
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularVelocityChange;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget = Quaternion.Identity;

    // Book-keeping of the world.
    internal PhysicsWorld? World;
    int IListMember.ListIndex { get; set; } = -1;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 StepVelocity;
    internal Vector3 StepStartPosition;
    internal Vector3 PendingOffset;
    internal Vector3 LastEndPosition;
    internal bool HasLastEnd;
    internal bool Simulated;
    internal bool PushedLastPass;

    /// <summary>In kilograms; forces and impulses are divided by it.</summary>
    [Serialized]
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Diagnostics.Log.Error($"The body on '{Name}' was given the mass {value}; it keeps {mass}.");
                return;
            }
            mass = value;
        }
    }

    /// <summary>Air resistance: the velocity loses this fraction per second (1 halves it in about 0.7 s).</summary>
    [Serialized]
    public float Drag
    {
        get => drag;
        set => drag = value >= 0f ? value : 0f;
    }

    [Serialized]
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = value >= 0f ? value : 0f;
    }

    [Serialized]
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by game code; it is never pushed and forces do nothing to it.</summary>
    [Serialized]
    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    [Serialized]
    public RigidbodyConstraints Constraints { get; set; }

    [Serialized]
    public CollisionDetectionMode CollisionDetectionMode { get; set; }

    /// <summary>Off: the body's colliders take part in no contacts, triggers or pushes (ray casts still see them).</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!IsFinite(value))
            {
                Diagnostics.Log.Error($"The body on '{Name}' was given the velocity {value}; it is ignored.");
                return;
            }
            velocity = value;
            IsSleeping = false;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                Diagnostics.Log.Error($"The body on '{Name}' was given the angular velocity {value}; it is ignored.");
                return;
            }
            angularVelocity = value;
            IsSleeping = false;
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>A sleeping body is not moved until something wakes it (a force, a velocity, a move).</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Adds a force for the next step; see <see cref="ForceMode"/>. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            Diagnostics.Log.Error($"The body on '{Name}' was given the force {force}; it is ignored.");
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / mass;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }
        IsSleeping = false;
    }

    /// <summary>Adds a turning force for the next step, about world axes; the body turns as a unit sphere of its mass would.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque))
        {
            Diagnostics.Log.Error($"The body on '{Name}' was given the torque {torque}; it is ignored.");
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += torque / mass;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularVelocityChange += torque / mass;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }
        IsSleeping = false;
    }

    /// <summary>Places the body at the next step (kinematic bodies are meant to be moved this way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Diagnostics.Log.Error($"The body on '{Name}' was asked to move to {position}; it stays.");
            return;
        }
        MoveTarget = position;
        HasMoveTarget = true;
        IsSleeping = false;
    }

    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        IsSleeping = false;
    }

    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    public void WakeUp() => IsSleeping = false;

    internal void SetVelocityFromStep(Vector3 value) => velocity = value;

    internal void SetAngularVelocityFromStep(Vector3 value) => angularVelocity = value;

    internal void ClearPending()
    {
        PendingAcceleration = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        PendingAngularVelocityChange = Vector3.Zero;
    }

    internal override void OnAttached()
    {
        World = Physics.World;
        World.AddBody(this);
    }

    internal override void OnLiveStateChanged()
    {
        if (IsDestroyed)
        {
            World?.RemoveBody(this);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
