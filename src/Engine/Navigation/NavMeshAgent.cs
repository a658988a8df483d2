using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination: a path found by A* and pulled tight
/// (asked for by <see cref="SetDestination"/> and answered within the frame's search budget, so
/// <see cref="PathPending"/> holds until then while the agent goes on along its old path; a destination a step from
/// the end of a complete path is answered at once by moving that end over the mesh),
/// speed reached and lost with <see cref="Acceleration"/>, a stop at <see cref="StoppingDistance"/>,
/// turning at <see cref="AngularSpeed"/>, and kept apart from other agents. With
/// <see cref="UpdatePosition"/> (or <see cref="UpdateRotation"/>) off the agent still simulates but leaves
/// the object's position (or rotation) alone; the game then moves the body and keeps the agent in step
/// through <see cref="NextPosition"/>. When enabled it is placed on the mesh if its object stands within
/// <see cref="PlacementDistance"/> of it, else it stays off the mesh until warped.
/// </summary>
public sealed class NavMeshAgent : Behaviour, IListMember
{
    /// <summary>How far from the mesh an object may stand and still be placed on it (on enable and warp).</summary>
    public const float PlacementDistance = 2f;

    /// <summary>How far from the mesh a destination may lie; it is moved to the nearest mesh point.</summary>
    public const float DestinationSearchDistance = 50f;

    private const float CornerReach = 0.05f;

    /// <summary>How far off its path's line an agent may swing before the path is pulled tight again from where it is.</summary>
    private const float StrayDistance = 0.1f;

    /// <summary>
    /// How far a new destination may lie from the end of a complete path and still be reached by moving that end
    /// over the mesh instead of a new search: a chased target that moved a step or two.
    /// </summary>
    internal const float PatchReach = 4f;

    /// <summary>
    /// How many destinations in a row may be taken by moving the path's end before one is searched for afresh:
    /// each move keeps the way the corridor went, so a periodic search keeps it near the shortest.
    /// </summary>
    internal const int MaxPatches = 4;

    /// <summary>
    /// How much more a path with a moved end may grow than its goal drew away from the agent, as a share of how far
    /// the goal moved, before a search is asked for instead.
    /// </summary>
    private const float DetourAllowance = 0.5f;

    /// <summary>How far over or under the mesh a target may be and count as standing on it, for a moved path end.</summary>
    private const float SurfaceTolerance = 0.3f;

    // Room for most paths from the start, so re-planning does not grow them during play.
    private readonly List<Vector3> corners = new(32);
    private readonly List<int> corridor = new(128);
    private NavigationSystem? system;
    private NavMeshData? mesh;
    private int polygon = -1;
    private Vector3 position;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private Vector3 destination;
    private Vector3 lastApplied;
    private int cornerIndex;
    private bool hasPath;
    private NavMeshPathStatus pathStatus = NavMeshPathStatus.Invalid;
    private bool pathPending;
    private Vector3 pendingGoal;
    private int pendingGoalPolygon = -1;
    private bool pendingPartial;
    private int corridorPolygon = -1;
    // Destinations taken by moving the path's end since the last search, and the polygons such a move crossed.
    private int patches;
    private readonly List<int> crossed = new(16);
    private readonly List<int> movedCorridor = new(128);
    private readonly List<Vector3> movedCorners = new(32);
    int IListMember.ListIndex { get; set; } = -1;

    [Serialized]
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second.</summary>
    [Serialized]
    public float AngularSpeed { get; set; } = 120f;

    [Serialized]
    public float Acceleration { get; set; } = 8f;

    [Serialized]
    public float StoppingDistance { get; set; }

    /// <summary>Slow down ahead of the destination so the agent stops at the stopping distance.</summary>
    [Serialized]
    public bool AutoBraking { get; set; } = true;

    [Serialized]
    public float Radius { get; set; } = 0.5f;

    [Serialized]
    public float Height { get; set; } = 2f;

    /// <summary>How far the object's origin sits above the mesh surface.</summary>
    [Serialized]
    public float BaseOffset { get; set; }

    /// <summary>The areas the agent may walk (bit per area, -1 for all).</summary>
    [Serialized]
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    [Serialized]
    public bool UpdatePosition { get; set; } = true;

    [Serialized]
    public bool UpdateRotation { get; set; } = true;

    /// <summary>On: the object stands upright while it turns. Off: it keeps its tilt (aligned to a slope by the game).</summary>
    [Serialized]
    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>Holds the agent on its path (it brakes to a stop); false to go on.</summary>
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh => mesh is not null && polygon >= 0 && IsActiveAndEnabled;

    /// <summary>
    /// On the mesh, for the navigation system's own steps: it steps only the agents it holds, which join when
    /// enabled and leave when disabled, so the walk up the object's parents for their active flags is not needed.
    /// </summary>
    internal bool Placed => mesh is not null && polygon >= 0;

    public bool HasPath => hasPath && IsOnNavMesh;

    /// <summary>A destination was asked for and its path is still waiting its turn in the navigation queue.</summary>
    public bool PathPending => pathPending && IsOnNavMesh;

    public NavMeshPathStatus PathStatus => pathStatus;

    /// <summary>The point the agent is heading for (on the mesh), or its position without a path.</summary>
    public Vector3 Destination
    {
        get => PathPending ? pendingGoal : hasPath ? destination : NextPosition;
        set => SetDestination(value);
    }

    /// <summary>The simulated position of the object (the mesh point plus <see cref="BaseOffset"/>). Setting it moves the agent over the mesh.</summary>
    public Vector3 NextPosition
    {
        get => position + new Vector3(0f, BaseOffset, 0f);
        set
        {
            if (!IsOnNavMesh)
            {
                return;
            }
            var target = value - new Vector3(0f, BaseOffset, 0f);
            MoveSimulatedTo(target);
            if (UpdatePosition)
            {
                Transform.Position = NextPosition;
                lastApplied = Transform.Position;
            }
        }
    }

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>The velocity the agent wants, before acceleration.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>The next corner of the path.</summary>
    public Vector3 SteeringTarget => hasPath && cornerIndex < corners.Count ? corners[cornerIndex] : position;

    /// <summary>Along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || cornerIndex >= corners.Count)
            {
                return 0f;
            }
            var total = DistanceXZ(position, corners[cornerIndex]);
            for (var i = cornerIndex + 1; i < corners.Count; i++)
            {
                total += DistanceXZ(corners[i - 1], corners[i]);
            }
            return total;
        }
    }

    /// <summary>The path's corners from the agent's start, for tools and tests.</summary>
    public IReadOnlyList<Vector3> PathCorners => corners;

    internal NavMeshData? Mesh => mesh;

    internal Vector3 SimulatedPosition => position;

    internal int Polygon => polygon;

    /// <summary>The polygons the path runs through, from the agent's own.</summary>
    internal IReadOnlyList<int> Corridor => corridor;

    internal Vector3 PendingGoal => pendingGoal;

    internal int PendingGoalPolygon => pendingGoalPolygon;

    /// <summary>Counts the requests, so a search begun for an older one is known to be stale.</summary>
    internal int RequestVersion { get; private set; }

    /// <summary>Whether the agent stands in the navigation queue.</summary>
    internal bool Queued { get; set; }

    /// <summary>
    /// Asks for a path to the mesh point nearest <paramref name="target"/>: it comes within the next frames
    /// (<see cref="PathPending"/> until then), or at once when the target lies a step from the end of the complete
    /// path and the end can be moved there. False off the mesh or with nothing in reach.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || float.IsNaN(target.X + target.Y + target.Z))
        {
            return false;
        }
        // A target that moved a step from the end of a complete path, on the ground it stood on: the end walks there,
        // with no look-up of the nearest polygon and no search.
        if (CanMoveEnd(target) && TryMoveEnd(target, -1))
        {
            return true;
        }
        if (!mesh!.SampleGoal(polygon, target, DestinationSearchDistance, AreaMask, out var hit, out var goalPolygon, out var partial))
        {
            return false;
        }
        if (!partial && CanMoveEnd(hit.Position) && TryMoveEnd(hit.Position, goalPolygon))
        {
            return true;
        }
        pendingGoal = hit.Position;
        pendingGoalPolygon = goalPolygon;
        pendingPartial = partial;
        pathPending = true;
        RequestVersion++;
        system!.RequestPath(this);
        return true;
    }

    /// <summary>
    /// Whether a destination may be answered by moving the end of the path instead of a search: the path is complete
    /// and not waiting for another, the destination lies near its end, and not too many ends in a row were moved.
    /// </summary>
    private bool CanMoveEnd(Vector3 goal) =>
        hasPath && !pathPending && pathStatus == NavMeshPathStatus.Complete && corridor.Count > 0 && patches < MaxPatches &&
        DistanceXZ(goal, destination) <= PatchReach && MathF.Abs(goal.Y - destination.Y) <= PatchReach;

    /// <summary>
    /// Answers a destination near the end of the complete path at once: the end is moved over the mesh from the old
    /// goal to the new one and the polygons it crossed are joined to the corridor (a way back through polygons already
    /// in it cuts the corridor there, so it holds no loop), then the path is pulled tight. With a
    /// <paramref name="goalPolygon"/> of -1 the goal is a point of the game's, taken only when the straight move
    /// comes out right over or under it; else it is a mesh point, which the move may reach by sliding round an
    /// edge. False, to search instead, when the move is blocked short of the goal or the agent has left its corridor.
    /// </summary>
    private bool TryMoveEnd(Vector3 goal, int goalPolygon)
    {
        var at = corridor.IndexOf(polygon);
        if (at < 0)
        {
            return false;
        }
        crossed.Clear();
        int end;
        if (goalPolygon < 0)
        {
            if (!mesh!.WalkPolygons(corridor[^1], destination, goal, AreaMask, crossed, out end))
            {
                return false;
            }
            var height = mesh.HeightAt(end, goal.X, goal.Z, out _);
            if (MathF.Abs(height - goal.Y) > SurfaceTolerance)
            {
                // Another floor over or under the target: the nearest mesh point may lie elsewhere.
                return false;
            }
            goal.Y = height;
        }
        else
        {
            var reached = mesh!.MoveAlongSurface(corridor[^1], destination, goal, AreaMask, out end, crossed);
            if (DistanceXZ(reached, goal) > 0.01f || (end != goalPolygon && !mesh.ContainsXZ(end, goal.X, goal.Z, 0.01f)) ||
                MathF.Abs(reached.Y - goal.Y) > SurfaceTolerance)
            {
                return false;
            }
        }
        // Joined and pulled tight apart from the path, which stays as it was if the result is turned down.
        movedCorridor.Clear();
        for (var i = at; i < corridor.Count; i++)
        {
            movedCorridor.Add(corridor[i]);
        }
        foreach (var p in crossed)
        {
            var seen = movedCorridor.IndexOf(p);
            if (seen >= 0)
            {
                movedCorridor.RemoveRange(seen + 1, movedCorridor.Count - seen - 1);
            }
            else
            {
                movedCorridor.Add(p);
            }
        }
        mesh.Pathfinder.StringPull(movedCorridor, position, goal, movedCorners);
        // The way grew by more than the goal drew away from the agent: the moved end went on round something, most
        // often back round a corner the goal came past again, where a way that does not go round it may be much
        // shorter, which only a search can tell.
        var grew = Length(movedCorners) - RemainingDistance;
        var drewAway = DistanceXZ(position, goal) - DistanceXZ(position, destination);
        if (grew > drewAway + (DetourAllowance * DistanceXZ(goal, destination)) + 0.05f)
        {
            return false;
        }
        corridor.Clear();
        corridor.AddRange(movedCorridor);
        corners.Clear();
        corners.AddRange(movedCorners);
        patches++;
        RequestVersion++;
        pendingGoal = goal;
        destination = goal;
        cornerIndex = corners.Count > 1 ? 1 : 0;
        corridorPolygon = polygon;
        return true;
    }

    /// <summary>Along the corners from the first to the last.</summary>
    private static float Length(List<Vector3> points)
    {
        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            total += DistanceXZ(points[i - 1], points[i]);
        }
        return total;
    }

    /// <summary>Takes the corridor the queue's search found and pulls it tight from where the agent stands now.</summary>
    internal void ReceivePath(NavMeshPathfinder finder, bool stillPending)
    {
        pathPending = stillPending;
        patches = 0;
        pathStatus = finder.Finish(corridor, out var end);
        if (pendingPartial && pathStatus == NavMeshPathStatus.Complete)
        {
            pathStatus = NavMeshPathStatus.Partial;
        }
        // The agent walked on while it waited: the corridor starts at its polygon if it still lies on it.
        var at = corridor.IndexOf(polygon);
        if (at > 0)
        {
            corridor.RemoveRange(0, at);
        }
        finder.StringPull(corridor, position, end, corners);
        destination = end;
        cornerIndex = corners.Count > 1 ? 1 : 0;
        corridorPolygon = polygon;
        hasPath = true;
    }

    /// <summary>
    /// On entering another polygon, pulls the rest of the path tight again from where the agent is, so one
    /// that swung wide of a corner heads on instead of back to it. Off its corridor, it asks for a new path.
    /// </summary>
    private void FollowCorridor()
    {
        corridorPolygon = polygon;
        var at = corridor.IndexOf(polygon);
        if (at < 0)
        {
            if (!pathPending)
            {
                SetDestination(destination);
            }
            return;
        }
        corridor.RemoveRange(0, at);
        // Still on the line to the next corner: the path ahead is as tight as it gets.
        if (cornerIndex > 0 && cornerIndex < corners.Count && OffLine(corners[cornerIndex - 1], corners[cornerIndex], position) < StrayDistance)
        {
            return;
        }
        mesh!.Pathfinder.StringPull(corridor, position, destination, corners);
        cornerIndex = corners.Count > 1 ? 1 : 0;
    }

    /// <summary>How far a point lies on the ground from the segment a to b.</summary>
    private static float OffLine(Vector3 a, Vector3 b, Vector3 point)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        var lengthSquared = (ex * ex) + (ez * ez);
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp((((point.X - a.X) * ex) + ((point.Z - a.Z) * ez)) / lengthSquared, 0f, 1f);
        float dx = a.X + (ex * t) - point.X, dz = a.Z + (ez * t) - point.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>A path to <paramref name="target"/> from where the agent stands, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!IsOnNavMesh || !mesh!.SampleGoal(polygon, target, DestinationSearchDistance, AreaMask, out var hit, out var goalPolygon, out var partial))
        {
            return false;
        }
        system ??= GameEngine.Current.GetOrAddSystem<NavigationSystem>();
        system.FillPath(mesh, polygon, position, goalPolygon, hit.Position, partial, AreaMask, path);
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        pathPending = false;
        patches = 0;
        RequestVersion++;
        corners.Clear();
        corridor.Clear();
        cornerIndex = 0;
        pathStatus = NavMeshPathStatus.Invalid;
    }

    /// <summary>Puts the agent and its object at the mesh point nearest <paramref name="newPosition"/>; the path is dropped.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        system ??= GameEngine.Current.GetOrAddSystem<NavigationSystem>();
        var ground = newPosition - new Vector3(0f, BaseOffset, 0f);
        if (!system.Sample(ground, PlacementDistance, NavMesh.AllAreas, out var hit, out var found, out var p))
        {
            Diagnostics.Log.Warning($"Navigation agent on '{Name}' cannot be warped to {newPosition}: no navigation mesh within {PlacementDistance} m.");
            return false;
        }
        mesh = found;
        polygon = p;
        position = hit.Position;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        ResetPath();
        Transform.Position = NextPosition;
        lastApplied = Transform.Position;
        return true;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> over the mesh (and its object, with <see cref="UpdatePosition"/>).</summary>
    public void Move(Vector3 offset) => NextPosition += offset;

    protected override void OnEnable()
    {
        system = GameEngine.Current.GetOrAddSystem<NavigationSystem>();
        system.Register(this);
        TryPlace();
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        mesh = null;
        polygon = -1;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        ResetPath();
    }

    internal void TryPlace()
    {
        system ??= GameEngine.Current.GetOrAddSystem<NavigationSystem>();
        var ground = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (system.Sample(ground, PlacementDistance, NavMesh.AllAreas, out var hit, out var found, out var p))
        {
            mesh = found;
            polygon = p;
            position = hit.Position;
            lastApplied = Transform.Position;
        }
    }

    internal void OnMeshRemoved(NavMeshData data)
    {
        if (ReferenceEquals(mesh, data))
        {
            mesh = null;
            polygon = -1;
            ResetPath();
        }
    }

    internal void Simulate(float dt)
    {
        if (!Placed)
        {
            return;
        }
        // The game moved the object itself: follow it.
        if (UpdatePosition && Vector3.DistanceSquared(Transform.Position, lastApplied) > 1e-6f)
        {
            MoveSimulatedTo(Transform.Position - new Vector3(0f, BaseOffset, 0f));
        }

        desiredVelocity = Vector3.Zero;
        var limit = float.MaxValue;
        if (hasPath && polygon != corridorPolygon)
        {
            FollowCorridor();
        }
        if (hasPath && !IsStopped && corners.Count > 0)
        {
            while (cornerIndex < corners.Count - 1 && DistanceXZ(position, corners[cornerIndex]) < CornerReach)
            {
                cornerIndex++;
            }
            var remaining = RemainingDistance;
            if (remaining > StoppingDistance + 1e-3f)
            {
                var target = corners[cornerIndex];
                var toTarget = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
                var length = toTarget.Length();
                if (length > 1e-5f)
                {
                    var speed = MathF.Max(0f, Speed);
                    if (AutoBraking)
                    {
                        var brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance));
                        speed = MathF.Min(speed, MathF.Max(brake, 0.1f));
                    }
                    desiredVelocity = toTarget / length * speed;
                    limit = remaining - StoppingDistance;
                }
            }
        }

        var change = desiredVelocity - velocity;
        var maxChange = MathF.Max(0f, Acceleration) * dt;
        var changeLength = change.Length();
        velocity = changeLength <= maxChange || changeLength < 1e-6f ? desiredVelocity : velocity + (change / changeLength * maxChange);

        var step = velocity * dt;
        var stepLength = step.Length();
        if (stepLength > limit && stepLength > 1e-6f)
        {
            // Do not run past the stopping point in one frame.
            step *= limit / stepLength;
        }
        if (stepLength < 1e-7f)
        {
            return;
        }
        var before = position;
        MoveSimulatedTo(position + step);
        // Blocked by an edge of the mesh: only the part that moved counts as velocity.
        var moved = new Vector3(position.X - before.X, 0f, position.Z - before.Z);
        if (moved.LengthSquared() < step.LengthSquared() * 0.98f)
        {
            velocity = moved / dt;
        }
    }

    internal void Push(Vector3 offset)
    {
        if (Placed)
        {
            MoveSimulatedTo(position + offset);
        }
    }

    internal void ApplyToTransform(float dt)
    {
        if (!Placed)
        {
            return;
        }
        var transform = Transform;
        if (UpdatePosition)
        {
            transform.Position = NextPosition;
            lastApplied = transform.Position;
        }
        if (UpdateRotation)
        {
            var facing = new Vector3(velocity.X, 0f, velocity.Z);
            if (facing.LengthSquared() > 0.01f)
            {
                Turn(transform, facing, AngularSpeed * dt);
            }
        }
    }

    private void Turn(Transform transform, Vector3 facing, float maxDegrees)
    {
        var forward = transform.Forward;
        var currentYaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var wantedYaw = MathF.Atan2(facing.X, facing.Z) * MathUtil.Rad2Deg;
        var delta = wantedYaw - currentYaw;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        var turn = Math.Clamp(delta, -MathF.Max(0f, maxDegrees), MathF.Max(0f, maxDegrees));
        if (UpdateUpAxis)
        {
            var rotation = transform.Rotation;
            if (MathF.Abs(turn) <= 1e-4f && MathF.Abs(rotation.X) < 1e-6f && MathF.Abs(rotation.Z) < 1e-6f)
            {
                // Already upright and facing the way it goes: rewriting the same turn would only mark the hierarchy moved.
                return;
            }
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (currentYaw + turn) * MathUtil.Deg2Rad);
        }
        else if (MathF.Abs(turn) > 1e-4f)
        {
            // Keep whatever tilt the game gave the object; turn it about the world's vertical.
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad) * transform.Rotation;
        }
    }

    private void MoveSimulatedTo(Vector3 target)
    {
        if (DistanceXZ(position, target) > PlacementDistance * 4f || MathF.Abs(target.Y - position.Y) > PlacementDistance * 2f)
        {
            // Too far to walk in one go (a teleport): find the mesh under the new point instead.
            if (mesh!.Sample(target, PlacementDistance, NavMesh.AllAreas, out var hit, out var p))
            {
                polygon = p;
                position = hit.Position;
            }
            return;
        }
        position = mesh!.MoveAlongSurface(polygon, position, target, AreaMask, out polygon);
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
