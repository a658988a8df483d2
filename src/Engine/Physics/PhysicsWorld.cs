using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The engine's physics: made on first use by the first collider or body (see <see cref="Physics"/>).
/// Each fixed step, in order:
/// <list type="number">
/// <item>bodies take their transforms as the truth (game code may have moved them), apply pending moves,
/// forces, gravity and drag;</item>
/// <item>non-kinematic bodies move by their velocity, swept in sub-steps when their detection is continuous;</item>
/// <item>non-kinematic bodies are pushed out of the solid colliders they overlap (static ones, kinematic
/// bodies, each other by mass), losing the velocity that drove them in; kinematic bodies are never pushed;</item>
/// <item>the touching pairs are found and their enter, stay and exit notifications queued, to be delivered
/// after the step (<see cref="EngineSystem.AfterFixedStep"/>).</item>
/// </list>
/// Colliders without a body live in a grid kept between steps, changed only when one comes, goes, moves or
/// changes shape; the bodies' colliders are laid out in a grid of their own each step, with cells that fit them.
/// So a step costs what the bodies do and touch, however many static colliders the world holds.
/// Pairs need at least one body. Solid pairs report collisions when one body is non-kinematic or both
/// sides have bodies (a kinematic weapon against a kinematic monster); a kinematic body against a static
/// collider reports nothing. Triggers report against anything solid or trigger. Colliders of one body, and of a
/// body and a body below it in the hierarchy, never touch.
/// <para>Each side is told through every live behaviour on its collider's object and then, when the body sits
/// on another object (a weapon collider on a child), on the body's object; a failing handler is logged with
/// its object's name and the others still run. When one side is on a weapon layer
/// (<see cref="WeaponLayerNames"/>) and the other is not, the struck side is told first. A pair ends with an
/// exit only when both colliders are still on; switching a collider off, making it a trigger or solid,
/// deactivating or destroying its object ends its pairs silently, and what it overlaps when it is back is
/// entered afresh.</para>
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private static readonly string[] DefaultWeaponLayers =
        { "PlayerWeapon", "CompanionWeapon", "CompanionRangeWeapon", "MonsterWeapon", "MonsterRangeWeapon" };

    private readonly MemberList<Collider> colliders = new();
    private readonly MemberList<Rigidbody> bodies = new();
    private readonly uint[] layerCollides = new uint[32];
    private readonly StaticColliderGrid staticGrid = new();
    private readonly BodyColliderGrid bodyGrid = new();
    // Room for a busy scene from the start, so a warm step does not grow them the first time it gets busier.
    private readonly List<Collider> queued = new(256);
    private readonly List<Collider> candidates = new(256);
    private readonly List<Collider> innerCandidates = new(256);
    private readonly ContactPairTable pairs = new();
    private readonly List<ContactPair> activePairs = new(256);
    private readonly List<ContactPair> releasedPairs = new(64);
    private readonly Stack<ContactPair> pairPool = new(256);
    private readonly List<ContactEvent> exits = new(64);
    private readonly List<ContactEvent> events = new(256);
    private readonly List<RaycastHit> hitScratch = new();
    // The bodies' colliders as the last sync left them, side by side, so the grid's layout and the pair search
    // walk one array in order instead of going through each body, its list and its colliders again.
    private LaidCollider[] laid = new LaidCollider[256];
    private int laidCount;
    private float laidExtent;
    private string[] weaponLayerNames = DefaultWeaponLayers;
    private int weaponMask;
    private int stepIndex;
    private int queryStamp;
    private int structureVersion;
    private Bounds broadphaseRegion = new(Vector3.Zero, new Vector3(1000f, 1000f, 1000f));
    private int broadphaseSubdivisions = 32;
    private int gridStructureVersion = -1;
    private int gridFrame = -1;
    private bool delivering;

    public PhysicsWorld()
    {
        Array.Fill(layerCollides, uint.MaxValue);
        // Pairs for a scene's first busy moments, so a new record of touching pairs does not allocate mid-play.
        for (var i = 0; i < 64; i++)
        {
            pairPool.Push(new ContactPair());
        }
    }

    public override int Order => -100;

    /// <summary>World acceleration of bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts and overlaps see triggers when the caller leaves it to the default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solid colliders this close count as touching, so a resting body keeps reporting its contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>How much sliding a contact takes away, against how hard it pushes (0 is ice).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The longest sweep, in sub-steps, of a fast body with continuous detection.</summary>
    public int MaxSweepSubsteps { get; set; } = 64;

    /// <summary>The box and subdivision count of the broad phase, as last set; the grids themselves have no edge and size their cells to what they hold.</summary>
    public Bounds BroadphaseRegion => broadphaseRegion;

    public int BroadphaseSubdivisions => broadphaseSubdivisions;

    /// <summary>The side of a cell of the bodies' grid at the last step: about twice the average body.</summary>
    public float BodyCellSize => bodyGrid.CellSize;

    public int ColliderCount => colliders.Count;

    /// <summary>The pairs touching at the last step (solid contacts and trigger overlaps).</summary>
    public int TouchingPairCount => activePairs.Count;

    /// <summary>The colliders without a body, kept in the grid that lasts between steps.</summary>
    public int StaticColliderCount
    {
        get
        {
            SettleQueued();
            return staticGrid.Count;
        }
    }

    public int BodyCount => bodies.Count;

    /// <summary>The layers whose colliders strike others: in a contact with one of them, the struck side is told first.</summary>
    public IReadOnlyList<string> WeaponLayerNames => weaponLayerNames;

    public void SetWeaponLayers(params string[] layerNames) => weaponLayerNames = (string[])(layerNames ?? Array.Empty<string>()).Clone();

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Error($"Layers {layer1} and {layer2} are not both within 0 to 31; the collision table is unchanged.");
            return;
        }
        if (ignore)
        {
            layerCollides[layer1] &= ~(1u << layer2);
            layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerCollides[layer1] |= 1u << layer2;
            layerCollides[layer2] |= 1u << layer1;
        }
    }

    public void IgnoreLayerCollision(string layer1, string layer2, bool ignore = true)
    {
        var a = Layers.NameToLayer(layer1);
        var b = Layers.NameToLayer(layer2);
        if (a < 0 || b < 0)
        {
            Log.Error($"Cannot set the collision of layers '{layer1}' and '{layer2}': {(a < 0 ? layer1 : layer2)} is not a defined layer.");
            return;
        }
        IgnoreLayerCollision(a, b, ignore);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (layerCollides[layer1] & (1u << layer2)) == 0;

    public bool GetIgnoreLayerCollision(string layer1, string layer2)
    {
        var a = Layers.NameToLayer(layer1);
        var b = Layers.NameToLayer(layer2);
        return a >= 0 && b >= 0 && GetIgnoreLayerCollision(a, b);
    }

    /// <summary>
    /// Records the world's box and a subdivision count, as level set-up gives them. The grids need neither (they
    /// have no edge, and their cells fit the colliders), so this checks and keeps the figures only.
    /// </summary>
    public void RebuildBroadphaseRegions(Bounds worldBounds, int subdivisions)
    {
        if (subdivisions < 1 || subdivisions > 256)
        {
            Log.Error($"A broad phase of {subdivisions} subdivisions is not valid (1 to 256); 16 are used.");
            subdivisions = 16;
        }
        if (!(worldBounds.Size.X > 0f) || !(worldBounds.Size.Z > 0f))
        {
            Log.Error($"The broad-phase box {worldBounds} is empty; the previous box {broadphaseRegion} is kept.");
            worldBounds = broadphaseRegion;
        }
        broadphaseRegion = worldBounds;
        broadphaseSubdivisions = subdivisions;
    }

    internal void AddCollider(Collider collider)
    {
        if (colliders.Add(collider))
        {
            structureVersion++;
            Requeue(collider);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!colliders.Remove(collider))
        {
            return;
        }
        structureVersion++;
        staticGrid.Remove(collider);
        SetOwner(collider, null);
        collider.Body = null;
    }

    internal void AddBody(Rigidbody body)
    {
        if (!bodies.Add(body))
        {
            return;
        }
        structureVersion++;
        ReservePairs();
        // The colliders below it may now be its own.
        foreach (var collider in body.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            Requeue(collider);
        }
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (!bodies.Remove(body))
        {
            return;
        }
        structureVersion++;
        // Its colliders fall to a body above it or become static.
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            Requeue(body.Colliders[i]);
        }
    }

    /// <summary>
    /// Keeps room for the pairs the bodies can make, made when a body comes rather than one at a time while a
    /// crowd closes up: like bodies packed on the ground touch about three pairs a body, and a step's ended
    /// pairs come back only after it.
    /// </summary>
    private void ReservePairs()
    {
        const int PairsPerBody = 4;
        var wanted = (bodies.Count * PairsPerBody) + 64;
        var held = pairPool.Count + activePairs.Count + releasedPairs.Count;
        if (held >= wanted)
        {
            return;
        }
        // Ahead of need, so bodies coming one by one do not grow the tables each time.
        wanted += wanted / 2;
        for (var i = held; i < wanted; i++)
        {
            pairPool.Push(new ContactPair());
        }
        pairs.EnsureCapacity(wanted);
        activePairs.EnsureCapacity(wanted);
        events.EnsureCapacity(wanted);
        releasedPairs.EnsureCapacity(wanted / 2);
        exits.EnsureCapacity(wanted / 2);
    }

    /// <summary>Asks for a fresh look at a collider's body and place before the next step or query.</summary>
    internal void Requeue(Collider collider)
    {
        if (!collider.Queued && collider.WorldIndex >= 0)
        {
            collider.Queued = true;
            queued.Add(collider);
        }
    }

    /// <summary>Settles the colliders that came on, moved or changed since the last look: each finds its body; static ones take their cells.</summary>
    private void SettleQueued()
    {
        for (var i = 0; i < queued.Count; i++)
        {
            var collider = queued[i];
            collider.Queued = false;
            if (collider.WorldIndex < 0 || !collider.IsAttached)
            {
                continue;
            }
            var owner = collider.FindBody();
            if (!ReferenceEquals(owner, collider.Owner))
            {
                SetOwner(collider, owner);
                structureVersion++;
            }
            if (owner is null)
            {
                collider.Sync();
                collider.Body = null;
                collider.Excluded = false;
                staticGrid.Place(collider);
            }
            else
            {
                staticGrid.Remove(collider);
            }
        }
        queued.Clear();
    }

    private static void SetOwner(Collider collider, Rigidbody? owner)
    {
        var old = collider.Owner;
        if (old is not null)
        {
            var list = old.Colliders;
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], collider))
                {
                    list.RemoveAt(i);
                    break;
                }
            }
        }
        collider.Owner = owner;
        owner?.Colliders.Add(collider);
    }

    public override void FixedStep()
    {
        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }
        stepIndex++;
        ResolveWeaponMask();
        SettleQueued();
        var moving = PrepareBodies(dt);
        // With no body to move (kinematic ones are moved by their owners), only the contacts below need a layout.
        if (moving > 0)
        {
            SyncBodyColliders();
            BuildBodyGrid(expandMoving: true);
            MoveBodies();
        }
        // A body pushed in one pass may now press into something else; look again, up to three passes.
        for (var pass = 0; pass < 3 && moving > 0; pass++)
        {
            var pushed = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.Simulated && !body.IsKinematic && !body.IsSleeping && body.DetectCollisions && (pass == 0 || body.PushedLastPass))
                {
                    body.PushedLastPass = ResolveBody(body);
                    pushed |= body.PushedLastPass;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
        FinishBodies(dt);
        SyncBodyColliders();
        BuildBodyGrid(expandMoving: false);
        gridFrame = Time.FrameCount;
        gridStructureVersion = structureVersion;
        FindContacts();
    }

    public override void AfterFixedStep()
    {
        if (delivering)
        {
            return;
        }
        delivering = true;
        try
        {
            // Handlers may end pairs, switch colliders or destroy objects; the queue was fixed before they ran.
            // Exits go first, so a warp from one volume into another leaves before it enters.
            for (var i = 0; i < exits.Count; i++)
            {
                Deliver(exits[i]);
            }
            for (var i = 0; i < events.Count; i++)
            {
                Deliver(events[i]);
            }
        }
        finally
        {
            exits.Clear();
            events.Clear();
            foreach (var pair in releasedPairs)
            {
                pair.A = null!;
                pair.B = null!;
                pairPool.Push(pair);
            }
            releasedPairs.Clear();
            delivering = false;
        }
    }

    private void ResolveWeaponMask()
    {
        var mask = 0;
        foreach (var name in weaponLayerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        weaponMask = mask;
    }

    private static bool IsLive(Rigidbody body)
    {
        if (body.IsDestroyed || !body.IsAttached)
        {
            return false;
        }
        return body.GameObject.IsLiveAndStaying;
    }

    /// <summary>Readies each body for the step; returns how many will move by their velocity (awake and not kinematic).</summary>
    private int PrepareBodies(float dt)
    {
        var moving = 0;
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.PendingOffset = Vector3.Zero;
            body.Simulated = IsLive(body);
            if (!body.Simulated)
            {
                body.HasLastEnd = false;
                continue;
            }
            var transform = body.Transform;
            if (body.HasMoveTarget)
            {
                transform.Position = body.MoveTarget;
                body.HasMoveTarget = false;
            }
            if (body.HasRotationTarget)
            {
                transform.Rotation = body.RotationTarget;
                body.HasRotationTarget = false;
            }
            var position = transform.Position;
            body.StepStartPosition = position;
            if (body.IsKinematic || body.IsSleeping)
            {
                body.ClearPending();
                body.StepVelocity = body.HasLastEnd ? (position - body.LastEndPosition) / dt : Vector3.Zero;
                continue;
            }
            moving++;

            var velocity = body.Velocity + body.PendingVelocityChange + (body.PendingAcceleration * dt);
            if (body.UseGravity)
            {
                velocity += gravity * dt;
            }
            velocity *= 1f / (1f + (body.Drag * dt));
            var angular = body.AngularVelocity + body.PendingAngularVelocityChange + (body.PendingAngularAcceleration * dt);
            angular *= 1f / (1f + (body.AngularDrag * dt));
            body.ClearPending();
            var constraints = body.Constraints;
            velocity = Freeze(velocity, constraints, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY,
                RigidbodyConstraints.FreezePositionZ);
            angular = Freeze(angular, constraints, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY,
                RigidbodyConstraints.FreezeRotationZ);
            body.SetVelocityFromStep(velocity);
            body.SetAngularVelocityFromStep(angular);
            var turn = angular.Length() * dt;
            if (turn > 1e-7f)
            {
                var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(angular), turn);
                transform.Rotation = Quaternion.Normalize(delta * transform.Rotation);
            }
            body.PendingOffset = velocity * dt;
        }
        return moving;
    }

    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints constraints, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        if ((constraints & x) != 0)
        {
            v.X = 0f;
        }
        if ((constraints & y) != 0)
        {
            v.Y = 0f;
        }
        if ((constraints & z) != 0)
        {
            v.Z = 0f;
        }
        return v;
    }

    /// <summary>
    /// Brings the bodies' colliders up to date and lays them side by side for the grid and the pair search; for a
    /// step (<paramref name="forStep"/>) it also settles which of them take part. Static ones were settled when they changed.
    /// </summary>
    private void SyncBodyColliders(bool forStep = true)
    {
        laidCount = 0;
        laidExtent = 0f;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var list = body.Colliders;
            for (var c = 0; c < list.Count; c++)
            {
                var collider = list[c];
                collider.Sync();
                if (forStep)
                {
                    // An object on its way out (destruction asked for this frame) takes no further part; for a collider
                    // on the body's own object, the body's own check has said so already.
                    collider.Excluded = !body.Simulated ||
                                        (!ReferenceEquals(collider.Transform, body.Transform) && collider.GameObject.IsBeingDestroyed);
                    collider.Body = collider.Excluded ? null : body;
                }
                if (laidCount == laid.Length)
                {
                    Array.Resize(ref laid, laid.Length * 2);
                }
                var size = collider.AabbMax - collider.AabbMin;
                laidExtent += MathF.Max(size.X, size.Z);
                var bodyTransform = body.Transform;
                laid[laidCount++] = new LaidCollider(collider, collider.AabbMin, collider.AabbMax, body.PendingOffset, collider.WorldIndex,
                    forStep && collider.Participates, body, bodyTransform, bodyTransform.Parent is not null, collider.GameObject.Layer,
                    collider.IsTrigger);
            }
        }
    }

    /// <summary>Lays the colliders of the last sync out in the bodies' grid; a moving body's box grows over its move when <paramref name="expandMoving"/>.</summary>
    private void BuildBodyGrid(bool expandMoving)
    {
        bodyGrid.Begin(laidCount == 0 ? 1f : laidExtent / laidCount);
        for (var i = 0; i < laidCount; i++)
        {
            ref readonly var entry = ref laid[i];
            var min = entry.Min;
            var max = entry.Max;
            if (expandMoving && entry.Offset != Vector3.Zero)
            {
                min = Vector3.Min(min, min + entry.Offset);
                max = Vector3.Max(max, max + entry.Offset);
            }
            bodyGrid.Insert(entry.Collider, min, max, entry.Rank, i);
        }
        bodyGrid.Finish();
    }

    /// <summary>Every collider, static or of a body, whose cells meet the box, into <paramref name="results"/>.</summary>
    private void Gather(Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        var stamp = ++queryStamp;
        staticGrid.Query(min, max, results, stamp);
        bodyGrid.Query(min, max, results, stamp);
    }

    private void MoveBodies()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.Simulated || body.IsKinematic || body.IsSleeping)
            {
                continue;
            }
            var offset = body.PendingOffset;
            body.PendingOffset = Vector3.Zero;
            if (offset == Vector3.Zero)
            {
                continue;
            }
            if (body.CollisionDetectionMode == CollisionDetectionMode.Continuous && body.DetectCollisions)
            {
                Sweep(body, offset);
            }
            else
            {
                Offset(body, offset);
            }
        }
    }

    private static void Offset(Rigidbody body, Vector3 delta)
    {
        body.PendingOffset += delta;
        var list = body.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Offset(delta);
        }
    }

    /// <summary>Moves a fast body in steps no longer than its thinnest part and stops at the first solid overlap.</summary>
    private void Sweep(Rigidbody body, Vector3 offset)
    {
        var thinnest = float.PositiveInfinity;
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTrigger && !collider.Excluded)
            {
                thinnest = MathF.Min(thinnest, collider.MinHalfThickness);
            }
        }
        if (float.IsPositiveInfinity(thinnest))
        {
            Offset(body, offset);
            return;
        }
        thinnest = MathF.Max(thinnest, 0.005f);
        var length = offset.Length();
        var steps = Math.Clamp((int)MathF.Ceiling(length / thinnest), 1, Math.Max(1, MaxSweepSubsteps));
        var step = offset / steps;
        for (var k = 0; k < steps; k++)
        {
            Offset(body, step);
            if (!Penetrates(body, out var normal))
            {
                continue;
            }
            // Back up to about where the overlap began, so the push-out leaves it on the near side.
            var back = step;
            var inside = true;
            for (var i = 0; i < 5; i++)
            {
                back *= 0.5f;
                Offset(body, inside ? -back : back);
                inside = Penetrates(body, out _);
            }
            if (inside)
            {
                Offset(body, -back);
            }
            // It stopped at the surface: the velocity into it is spent.
            var closing = Vector3.Dot(body.Velocity, normal);
            if (closing < 0f)
            {
                body.SetVelocityFromStep(body.Velocity - (normal * closing));
            }
            return;
        }
    }

    private bool Penetrates(Rigidbody body, out Vector3 normal)
    {
        normal = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            if (collider.IsTrigger || collider.Excluded)
            {
                continue;
            }
            Gather(collider.AabbMin, collider.AabbMax, innerCandidates);
            var shape = Shape.Of(collider);
            foreach (var other in innerCandidates)
            {
                if (!AabbOverlap(collider, other, 0f) || !Pushes(collider, other, body))
                {
                    continue;
                }
                if (Narrowphase.Test(shape, Shape.Of(other), 0f, out normal, out var depth, out _) && depth > 1e-4f)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether <paramref name="other"/> is solid to <paramref name="collider"/> of <paramref name="body"/>.</summary>
    private bool Pushes(Collider collider, Collider other, Rigidbody body)
    {
        if (ReferenceEquals(other, collider) || other.IsTrigger || ReferenceEquals(other.Body, body) || !other.Participates)
        {
            return false;
        }
        if (other.Body is not null && Related(body, other.Body))
        {
            return false;
        }
        return LayersCollide(collider.GameObject.Layer, other.GameObject.Layer);
    }

    private bool LayersCollide(int a, int b) => (layerCollides[a] & (1u << b)) != 0;

    private static bool Related(Rigidbody a, Rigidbody b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    private static bool AabbOverlap(Collider a, Collider b, float margin) =>
        a.AabbMin.X <= b.AabbMax.X + margin && a.AabbMax.X + margin >= b.AabbMin.X &&
        a.AabbMin.Y <= b.AabbMax.Y + margin && a.AabbMax.Y + margin >= b.AabbMin.Y &&
        a.AabbMin.Z <= b.AabbMax.Z + margin && a.AabbMax.Z + margin >= b.AabbMin.Z;

    private bool ResolveBody(Rigidbody body)
    {
        var pushed = false;
        var inverseMass = 1f / body.Mass;
        for (var c = 0; c < body.Colliders.Count; c++)
        {
            var collider = body.Colliders[c];
            if (collider.IsTrigger || collider.Excluded)
            {
                continue;
            }
            Gather(collider.AabbMin, collider.AabbMax, candidates);
            for (var i = 0; i < candidates.Count; i++)
            {
                var other = candidates[i];
                if (!AabbOverlap(collider, other, 0f) || !Pushes(collider, other, body))
                {
                    continue;
                }
                if (!Narrowphase.Test(Shape.Of(collider), Shape.Of(other), 0f, out var normal, out var depth, out _) || depth <= 1e-5f)
                {
                    continue;
                }
                var otherBody = other.Body is { IsKinematic: false, IsSleeping: false } dynamic ? dynamic : null;
                var otherInverse = otherBody is null ? 0f : 1f / otherBody.Mass;
                var share = inverseMass / (inverseMass + otherInverse);
                var push = normal * depth;
                pushed = true;
                Offset(body, FreezeOffset(push * share, body.Constraints));
                if (otherBody is not null)
                {
                    Offset(otherBody, FreezeOffset(-push * (1f - share), otherBody.Constraints));
                }

                // Take away the velocity that drove them together, and some of the sliding with it.
                var otherVelocity = otherBody?.Velocity ?? Vector3.Zero;
                var relative = body.Velocity - otherVelocity;
                var closing = Vector3.Dot(relative, normal);
                if (closing >= 0f)
                {
                    continue;
                }
                var change = normal * -closing;
                var tangent = relative - (normal * closing);
                var tangentLength = tangent.Length();
                if (tangentLength > 1e-6f)
                {
                    change -= tangent * (MathF.Min(tangentLength, Friction * -closing) / tangentLength);
                }
                body.SetVelocityFromStep(Freeze(body.Velocity + (change * share), body.Constraints,
                    RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ));
                if (otherBody is not null)
                {
                    otherBody.SetVelocityFromStep(Freeze(otherBody.Velocity - (change * (1f - share)), otherBody.Constraints,
                        RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ));
                }
            }
        }
        return pushed;
    }

    private static Vector3 FreezeOffset(Vector3 v, RigidbodyConstraints constraints) =>
        Freeze(v, constraints, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);

    private void FinishBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.Simulated)
            {
                continue;
            }
            var transform = body.Transform;
            if (!body.IsKinematic && body.PendingOffset != Vector3.Zero)
            {
                transform.Position = body.StepStartPosition + body.PendingOffset;
            }
            body.PendingOffset = Vector3.Zero;
            body.LastEndPosition = transform.Position;
            body.HasLastEnd = true;
            if (!body.IsKinematic)
            {
                body.StepVelocity = body.Velocity;
            }
        }
    }

    private void FindContacts()
    {
        var offset = ContactOffset;
        var margin = new Vector3(offset);
        for (var i = 0; i < laidCount; i++)
        {
            if (laid[i].Live)
            {
                FindContacts(in laid[i], offset, margin);
            }
        }

        // Pairs not seen this step: an exit when both are still switched on, else just forgotten.
        var write = 0;
        for (var i = 0; i < activePairs.Count; i++)
        {
            var pair = activePairs[i];
            if (pair.LastStep == stepIndex)
            {
                activePairs[write++] = pair;
                continue;
            }
            pairs.Remove(pair.Key);
            releasedPairs.Add(pair);
            if (StillLive(pair.A, pair.GenerationA) && StillLive(pair.B, pair.GenerationB))
            {
                exits.Add(new ContactEvent(pair, ContactEventKind.Exit));
            }
        }
        activePairs.RemoveRange(write, activePairs.Count - write);
    }

    /// <summary>The pairs of a collider that takes part this step (its body's, laid out by the last sync).</summary>
    private void FindContacts(in LaidCollider laidA, float offset, Vector3 margin)
    {
        candidates.Clear();
        var a = laidA.Collider;
        var bodyA = a.Body!;
        // A kinematic body's solid collider neither pushes nor is pushed by a static one: of the statics, only triggers can pair with it.
        if (bodyA.IsKinematic && !a.IsTrigger)
        {
            staticGrid.QueryTriggers(laidA.Min - margin, laidA.Max + margin, candidates, ++queryStamp);
        }
        else
        {
            staticGrid.Query(laidA.Min - margin, laidA.Max + margin, candidates, ++queryStamp);
        }
        // Of the bodies' colliders, only those later in the list and within reach: each pair is looked at once.
        bodyGrid.GatherPairs(laidA.Min, laidA.Max, offset, laidA.Rank, candidates);
        var found = bodyGrid.PairCount;
        if (candidates.Count == 0 && found == 0)
        {
            return;
        }
        var shapeA = Shape.Of(a);
        for (var j = 0; j < candidates.Count; j++)
        {
            TryPair(a, bodyA, in shapeA, candidates[j], offset);
        }
        for (var j = 0; j < found; j++)
        {
            TryBodyPair(in laidA, in shapeA, in laid[bodyGrid.PairTagAt(j)], offset);
        }
    }

    /// <summary>
    /// <see cref="TryPair"/> for a pair of bodies' colliders found by the bodies' grid, which has tested their boxes
    /// with the margin and their ranks: the rest of the tests read what the sync laid out, not the other side's
    /// body, object and transform, and come to the same answers.
    /// </summary>
    private void TryBodyPair(in LaidCollider laidA, in Shape shapeA, in LaidCollider laidB, float offset)
    {
        if (!laidB.Live || ReferenceEquals(laidA.Body, laidB.Body) || Related(in laidA, in laidB))
        {
            return;
        }
        if (!LayersCollide(laidA.Layer, laidB.Layer))
        {
            return;
        }
        var a = laidA.Collider;
        var b = laidB.Collider;
        var trigger = laidA.IsTrigger || laidB.IsTrigger;
        var pairMargin = trigger ? 0f : offset;
        if (trigger && !AabbOverlap(a, b, 0f))
        {
            return;
        }
        TestAndTouch(a, in shapeA, b, trigger, pairMargin);
    }

    /// <summary>Whether one body sits below the other; two bodies at the top of the hierarchy only when they share an object.</summary>
    private static bool Related(in LaidCollider a, in LaidCollider b) =>
        a.BodyParented || b.BodyParented ? Related(a.Body, b.Body) : ReferenceEquals(a.BodyTransform, b.BodyTransform);

    private void TryPair(Collider a, Rigidbody bodyA, in Shape shapeA, Collider b, float offset)
    {
        // The box test first: it reads only fields, and most candidates fail it.
        if (ReferenceEquals(a, b) || !AabbOverlap(a, b, offset) || !b.Participates)
        {
            return;
        }
        var bodyB = b.Body;
        if (bodyB is not null && (b.WorldIndex < a.WorldIndex || ReferenceEquals(bodyA, bodyB) || Related(bodyA, bodyB)))
        {
            return;
        }
        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && bodyA.IsKinematic && bodyB is null)
        {
            return;
        }
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
        {
            return;
        }
        var pairMargin = trigger ? 0f : offset;
        if (!AabbOverlap(a, b, pairMargin))
        {
            return;
        }
        TestAndTouch(a, in shapeA, b, trigger, pairMargin);
    }

    /// <summary>The shapes' own test, and the pair noted as touching when they meet (a trigger only when they overlap).</summary>
    private void TestAndTouch(Collider a, in Shape shapeA, Collider b, bool trigger, float pairMargin)
    {
        if (!Narrowphase.Test(shapeA, Shape.Of(b), pairMargin, out var normal, out var depth, out var point))
        {
            return;
        }
        if (trigger && depth < 0f)
        {
            return;
        }
        Touch(a, b, trigger, normal, depth, point);
    }

    private static bool StillLive(Collider collider, int generation) =>
        collider.WorldIndex >= 0 && !collider.IsDestroyed && collider.Generation == generation && collider.Participates;

    private void Touch(Collider a, Collider b, bool trigger, Vector3 normal, float depth, Vector3 point)
    {
        var low = Math.Min(a.InstanceId, b.InstanceId);
        var high = Math.Max(a.InstanceId, b.InstanceId);
        var key = ((long)low << 32) | (uint)high;
        var kind = ContactEventKind.Stay;
        if (FindPair(a, key, out var pair))
        {
            var generationA = ReferenceEquals(pair.A, a) ? a.Generation : b.Generation;
            var generationB = ReferenceEquals(pair.A, a) ? b.Generation : a.Generation;
            if (pair.LastStep == stepIndex)
            {
                return;
            }
            if (pair.IsTrigger != trigger || pair.GenerationA != generationA || pair.GenerationB != generationB)
            {
                // Switched off and on, or between solid and trigger: the old pair ends silently, a new one enters.
                pairs.Remove(key);
                activePairs.Remove(pair);
                releasedPairs.Add(pair);
                pair = null;
            }
        }
        if (pair is null)
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.GenerationA = a.Generation;
            pair.GenerationB = b.Generation;
            pair.IsTrigger = trigger;
            pairs.Add(key, pair);
            activePairs.Add(pair);
            kind = ContactEventKind.Enter;
        }
        if (!ReferenceEquals(a.RecentPair, pair))
        {
            a.EarlierPair = a.RecentPair;
            a.RecentPair = pair;
        }
        pair.LastStep = stepIndex;
        var flip = !ReferenceEquals(pair.A, a);
        pair.Normal = flip ? -normal : normal;
        pair.Point = point;
        pair.Depth = depth;
        events.Add(new ContactEvent(pair, kind));
    }

    /// <summary>
    /// The pair of <paramref name="key"/>, tried first among the last two that the searching collider touched: a
    /// crowd's bodies find the same one or two neighbours step after step, and those are in the cache already.
    /// </summary>
    private bool FindPair(Collider a, long key, out ContactPair pair)
    {
        if (a.RecentPair is { Listed: true } recent && recent.Key == key)
        {
            pair = recent;
            return true;
        }
        if (a.EarlierPair is { Listed: true } earlier && earlier.Key == key)
        {
            pair = earlier;
            return true;
        }
        return pairs.TryGetValue(key, out pair);
    }

    private void Deliver(ContactEvent contact)
    {
        // Nobody anywhere handles collisions: a solid pair's notice has nobody to reach.
        if (!contact.Trigger && GameEngine.Current.CollisionListeners == 0)
        {
            return;
        }
        var pair = contact.Pair;
        var a = pair.A;
        var b = pair.B;
        if (a is null || b is null)
        {
            return;
        }
        if (pair.IsTrigger)
        {
            if (HearsFirst(a, b))
            {
                DeliverTrigger(a, b, contact.Kind);
                DeliverTrigger(b, a, contact.Kind);
            }
            else
            {
                DeliverTrigger(b, a, contact.Kind);
                DeliverTrigger(a, b, contact.Kind);
            }
            return;
        }
        // Nobody on either side handles collisions (bodies bumping in a crowd): nothing to fill in or call.
        if (!HearsCollisions(a) && !HearsCollisions(b))
        {
            return;
        }
        var aFirst = HearsFirst(a, b);
        var touching = contact.Kind != ContactEventKind.Exit;
        var velocityA = a.Body?.StepVelocity ?? Vector3.Zero;
        var velocityB = b.Body?.StepVelocity ?? Vector3.Zero;
        var separation = -pair.Depth;
        pair.ForA.Set(a, b, b.Body, velocityB - velocityA, touching, pair.Point, pair.Normal, separation);
        pair.ForB.Set(b, a, a.Body, velocityA - velocityB, touching, pair.Point, -pair.Normal, separation);
        if (aFirst)
        {
            DeliverCollision(a, pair.ForA, contact.Kind);
            DeliverCollision(b, pair.ForB, contact.Kind);
        }
        else
        {
            DeliverCollision(b, pair.ForB, contact.Kind);
            DeliverCollision(a, pair.ForA, contact.Kind);
        }
    }

    /// <summary>Whether <paramref name="a"/>'s side is told before <paramref name="b"/>'s: the struck side hears of a blow first.</summary>
    private bool HearsFirst(Collider a, Collider b)
    {
        var aStrikes = (weaponMask & (1 << a.GameObject.Layer)) != 0;
        var bStrikes = (weaponMask & (1 << b.GameObject.Layer)) != 0;
        return !(aStrikes && !bStrikes);
    }

    /// <summary>The receivers of a side: the behaviours on the collider's object, then those on its body's object.</summary>
    private static void DeliverCollision(Collider self, Collision collision, ContactEventKind kind)
    {
        if (!self.IsAttached)
        {
            return;
        }
        var own = self.GameObject;
        DeliverCollisionTo(own, collision, kind);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, own))
        {
            DeliverCollisionTo(body.GameObject, collision, kind);
        }
    }

    private static bool HearsCollisions(Collider self)
    {
        if (!self.IsAttached)
        {
            return false;
        }
        var own = self.GameObject;
        var body = self.Body;
        return own.CollisionListeners > 0 ||
               (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, own) && body.GameObject.CollisionListeners > 0);
    }

    private static void DeliverTrigger(Collider self, Collider other, ContactEventKind kind)
    {
        if (!self.IsAttached)
        {
            return;
        }
        var own = self.GameObject;
        DeliverTriggerTo(own, other, kind);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, own))
        {
            DeliverTriggerTo(body.GameObject, other, kind);
        }
    }

    private static void DeliverCollisionTo(GameObject gameObject, Collision collision, ContactEventKind kind) =>
        DeliverTo(gameObject, collision, kind, "OnCollision", static (behaviour, value, when) =>
        {
            switch (when)
            {
                case ContactEventKind.Enter:
                    behaviour.InvokeCollisionEnter(value);
                    break;
                case ContactEventKind.Stay:
                    behaviour.InvokeCollisionStay(value);
                    break;
                default:
                    behaviour.InvokeCollisionExit(value);
                    break;
            }
        });

    private static void DeliverTriggerTo(GameObject gameObject, Collider other, ContactEventKind kind) =>
        DeliverTo(gameObject, other, kind, "OnTrigger", static (behaviour, value, when) =>
        {
            switch (when)
            {
                case ContactEventKind.Enter:
                    behaviour.InvokeTriggerEnter(value);
                    break;
                case ContactEventKind.Stay:
                    behaviour.InvokeTriggerStay(value);
                    break;
                default:
                    behaviour.InvokeTriggerExit(value);
                    break;
            }
        });

    /// <summary>Tells every live behaviour of the object (colliders aside), each call guarded.</summary>
    private static void DeliverTo<T>(GameObject gameObject, T value, ContactEventKind kind, string notice, Action<Behaviour, T, ContactEventKind> call)
    {
        // Only behaviours that handle the notice are called; a crowd's agents and animators hear nothing.
        var listens = notice == "OnTrigger" ? BehaviourTraits.TriggerNotices : BehaviourTraits.CollisionNotices;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || (behaviour.Traits & listens) == 0 || behaviour is Collider || !behaviour.Live || behaviour.IsDestroyed)
            {
                continue;
            }
            try
            {
                call(behaviour, value, kind);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{behaviour.GetType().Name}.{notice}{kind} on '{gameObject.Name}'");
            }
        }
    }

    // Queries.

    /// <summary>
    /// Settles static colliders that changed, and lays out the bodies afresh when bodies or colliders came or
    /// went or a frame passed since the last layout.
    /// </summary>
    private void PrepareQueries()
    {
        if (queued.Count > 0)
        {
            SettleQueued();
        }
        if (gridFrame == Time.FrameCount && gridStructureVersion == structureVersion)
        {
            return;
        }
        SyncBodyColliders(forStep: false);
        BuildBodyGrid(expandMoving: false);
        gridFrame = Time.FrameCount;
        gridStructureVersion = structureVersion;
    }

    /// <summary>Makes the next query lay out the bodies afresh (after moving them within a frame); static colliders follow their transforms by themselves.</summary>
    public void SyncTransforms() => gridFrame = -1;

    private bool Accepts(Collider collider, int layerMask, QueryTriggerInteraction triggers)
    {
        if (collider.WorldIndex < 0 || collider.IsDestroyed || (layerMask & (1 << collider.GameObject.Layer)) == 0)
        {
            return false;
        }
        if (collider.IsTrigger)
        {
            return triggers == QueryTriggerInteraction.Collide ||
                   (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        }
        return true;
    }

    private static bool CheckRay(ref Vector3 direction, float maxDistance, string what)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            Log.Warning($"{what} was given the direction {direction}; nothing is hit.");
            return false;
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Log.Warning($"{what} was given the distance {maxDistance}; nothing is hit.");
            return false;
        }
        direction /= length;
        return true;
    }

    /// <summary>Collects every hit along the ray into the scratch list, nearest first.</summary>
    private void CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, bool nearestOnly)
    {
        hitScratch.Clear();
        PrepareQueries();
        var reach = MathF.Min(maxDistance, 1e6f);
        candidates.Clear();
        var stamp = ++queryStamp;
        staticGrid.QueryRay(origin, direction, reach, candidates, stamp);
        bodyGrid.QueryRay(origin, direction, reach, candidates, stamp);
        var nearest = maxDistance;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask, triggers))
            {
                continue;
            }
            collider.Sync();
            if (!Narrowphase.ClipToBox(origin, direction, collider.AabbMin, collider.AabbMax, nearestOnly ? nearest : maxDistance, out _, out _))
            {
                continue;
            }
            if (!Narrowphase.Ray(Shape.Of(collider), origin, direction, nearestOnly ? nearest : maxDistance, out var distance, out var normal))
            {
                continue;
            }
            var hit = new RaycastHit
            {
                Point = origin + (direction * distance),
                Normal = normal,
                Distance = distance,
                Collider = collider,
            };
            if (nearestOnly)
            {
                nearest = distance;
                hitScratch.Clear();
                hitScratch.Add(hit);
                continue;
            }
            var at = hitScratch.Count;
            while (at > 0 && hitScratch[at - 1].Distance > distance)
            {
                at--;
            }
            hitScratch.Insert(at, hit);
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!CheckRay(ref direction, maxDistance, "A ray cast"))
        {
            return false;
        }
        CastAll(origin, direction, maxDistance, layerMask, triggers, nearestOnly: true);
        if (hitScratch.Count == 0)
        {
            return false;
        }
        hit = hitScratch[0];
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many (the nearest ones when it is too small).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null || !CheckRay(ref direction, maxDistance, "A ray cast"))
        {
            return 0;
        }
        CastAll(origin, direction, maxDistance, layerMask, triggers, nearestOnly: false);
        var count = Math.Min(results.Length, hitScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = hitScratch[i];
        }
        return count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!CheckRay(ref direction, maxDistance, "A ray cast"))
        {
            return Array.Empty<RaycastHit>();
        }
        CastAll(origin, direction, maxDistance, layerMask, triggers, nearestOnly: false);
        return hitScratch.ToArray();
    }

    /// <summary>The colliders that overlap the sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null)
        {
            return 0;
        }
        var count = 0;
        OverlapSphere(position, radius, layerMask, triggers, results, ref count, null);
        return count;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        var count = 0;
        OverlapSphere(position, radius, layerMask, triggers, null, ref count, found);
        return found.ToArray();
    }

    private void OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers,
        Collider[]? buffer, ref int count, List<Collider>? list)
    {
        if (!float.IsFinite(radius) || radius < 0f || !float.IsFinite(position.X + position.Y + position.Z))
        {
            Log.Warning($"A sphere overlap at {position} was given the radius {radius}; nothing is found.");
            return;
        }
        PrepareQueries();
        var r = new Vector3(radius);
        Gather(position - r, position + r, candidates);
        var probe = Shape.Sphere(position, radius);
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask, triggers))
            {
                continue;
            }
            collider.Sync();
            if (collider.AabbMin.X > position.X + radius || collider.AabbMax.X < position.X - radius ||
                collider.AabbMin.Y > position.Y + radius || collider.AabbMax.Y < position.Y - radius ||
                collider.AabbMin.Z > position.Z + radius || collider.AabbMax.Z < position.Z - radius)
            {
                continue;
            }
            if (!Narrowphase.Test(probe, Shape.Of(collider), 0f, out _, out var depth, out _) || depth < 0f)
            {
                continue;
            }
            if (buffer is not null)
            {
                if (count >= buffer.Length)
                {
                    return;
                }
                buffer[count++] = collider;
            }
            else
            {
                list!.Add(collider);
                count++;
            }
        }
    }
}
