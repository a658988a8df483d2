using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Moves the navigation agents once per frame, after the frame's routines (so destinations set by
/// updates and routines this frame count) and before the animators and the late updates. Agents move
/// by the frame's game time, so a time scale of 0 holds them still. Made on first use by
/// <see cref="GameEngine.GetOrAddSystem{T}"/>.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshData> meshes = new();
    private readonly MemberList<NavMeshAgent> agents = new();
    private readonly AgentSeparation separation = new();

    /// <summary>The corridor of an immediate path query, kept so asking every frame allocates nothing.</summary>
    internal List<int> ScratchCorridor { get; } = new(128);
    private readonly Queue<NavMeshAgent> requests = new();
    private NavMeshAgent? searching;
    private NavMeshData? searchMesh;
    private NavMeshPathfinder? searchFinder;
    private int searchVersion;

    /// <summary>
    /// How many polygons the queued path searches may visit in one frame, all agents together; a search
    /// that needs more carries on in the next frame. Pulling a found path tight counts its polygons too.
    /// </summary>
    public int PathSearchBudget { get; set; } = 4096;

    /// <summary>Agents waiting for a path, the one being searched for included.</summary>
    public int PendingPathRequests => requests.Count + (searching is null ? 0 : 1);

    /// <summary>Before the animation system, so animators see this frame's agent velocities.</summary>
    public override int Order => -100;

    public IReadOnlyList<NavMeshData> Meshes => meshes;

    public int AgentCount => agents.Count;

    internal void AddData(NavMeshData data)
    {
        if (data is null || data.IsDestroyed || meshes.Contains(data))
        {
            return;
        }
        data.EnsurePrepared();
        meshes.Add(data);
        // Agents that woke before their scene's mesh arrived get placed now.
        foreach (var agent in agents)
        {
            if (!agent.IsOnNavMesh)
            {
                agent.TryPlace();
            }
        }
    }

    internal void RemoveData(NavMeshData data)
    {
        if (!meshes.Remove(data))
        {
            return;
        }
        foreach (var agent in agents)
        {
            agent.OnMeshRemoved(data);
        }
    }

    internal void Register(NavMeshAgent agent)
    {
        agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        agents.Remove(agent);
    }

    internal bool Sample(Vector3 position, float maxDistance, int areaMask, out NavMeshHit hit, out NavMeshData? mesh) =>
        Sample(position, maxDistance, areaMask, out hit, out mesh, out _);

    internal bool Sample(Vector3 position, float maxDistance, int areaMask, out NavMeshHit hit, out NavMeshData? mesh, out int polygon)
    {
        hit = NavMeshHit.Miss(position);
        mesh = null;
        polygon = -1;
        var best = maxDistance;
        foreach (var data in meshes)
        {
            if (data.Sample(position, best, areaMask, out var candidate, out var p) && candidate.Distance <= best)
            {
                best = candidate.Distance;
                hit = candidate;
                mesh = data;
                polygon = p;
            }
        }
        return mesh is not null;
    }

    internal bool Raycast(Vector3 source, Vector3 target, int areaMask, out NavMeshHit hit)
    {
        if (!Sample(source, NavMeshAgent.PlacementDistance, areaMask, out var from, out var mesh, out var polygon))
        {
            hit = NavMeshHit.Miss(source);
            return true;
        }
        var reached = mesh!.Raycast(polygon, from.Position, target, areaMask, out var stop, out var last);
        hit = new NavMeshHit
        {
            Position = stop,
            Normal = Vector3.UnitY,
            Distance = new Vector2(stop.X - from.Position.X, stop.Z - from.Position.Z).Length(),
            Mask = 1 << mesh.GetPolygonArea(last),
            Hit = !reached,
        };
        return !reached;
    }

    internal bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.Clear();
        if (!Sample(source, NavMeshAgent.PlacementDistance, areaMask, out var from, out var mesh, out var startPolygon) ||
            !mesh!.SampleGoal(startPolygon, target, NavMeshAgent.DestinationSearchDistance, areaMask, out var to, out var goalPolygon, out var partial))
        {
            return false;
        }
        FillPath(mesh, startPolygon, from.Position, goalPolygon, to.Position, partial, areaMask, path);
        return true;
    }

    /// <summary>An immediate path into <paramref name="path"/>; partial when the goal was moved onto the start's island.</summary>
    internal void FillPath(NavMeshData mesh, int startPolygon, Vector3 start, int goalPolygon, Vector3 goal, bool partial, int areaMask, NavMeshPath path)
    {
        var corridor = ScratchCorridor;
        var status = mesh.Pathfinder.FindCorridor(startPolygon, start, goalPolygon, goal, areaMask, corridor, out var end);
        path.Status = partial && status == NavMeshPathStatus.Complete ? NavMeshPathStatus.Partial : status;
        mesh.Pathfinder.StringPull(corridor, start, end, path.CornerList);
    }

    internal void RequestPath(NavMeshAgent agent)
    {
        // The agent being searched for is queued again when its search ends; see ServePathRequests.
        if (!agent.Queued && !ReferenceEquals(agent, searching))
        {
            agent.Queued = true;
            requests.Enqueue(agent);
        }
    }

    /// <summary>Answers queued requests in order until the frame's budget is spent.</summary>
    private void ServePathRequests()
    {
        var budget = Math.Max(1, PathSearchBudget);
        while (budget > 0)
        {
            if (searching is null)
            {
                if (!requests.TryDequeue(out var next))
                {
                    return;
                }
                next.Queued = false;
                if (next.PathPending)
                {
                    BeginSearch(next);
                }
                continue;
            }
            var agent = searching;
            if (!agent.PathPending || !ReferenceEquals(agent.Mesh, searchMesh) || !ReferenceEquals(searchMesh!.QueuedPathfinder, searchFinder))
            {
                // Cancelled or moved to other data while it was searched: drop it, or start again at once.
                searching = null;
                if (agent.PathPending)
                {
                    BeginSearch(agent);
                }
                continue;
            }
            if (searchFinder!.Continue(ref budget))
            {
                searching = null;
                var askedAgain = agent.RequestVersion != searchVersion;
                try
                {
                    // Asked again meanwhile: it walks the path it waited for and queues anew, so a frequent asker is not starved.
                    agent.ReceivePath(searchFinder, stillPending: askedAgain);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"Navigation agent on '{agent.Name}'");
                }
                if (askedAgain)
                {
                    RequestPath(agent);
                }
                budget -= agent.PathCorners.Count + 1;
            }
        }
    }

    private void BeginSearch(NavMeshAgent agent)
    {
        var count = agent.Mesh!.PolygonCount;
        if (agent.Polygon >= count || agent.PendingGoalPolygon >= count)
        {
            // The data was rebuilt under the request; its polygons mean nothing now.
            agent.ResetPath();
            return;
        }
        searching = agent;
        searchMesh = agent.Mesh;
        searchFinder = searchMesh!.QueuedPathfinder;
        searchVersion = agent.RequestVersion;
        searchFinder.Begin(agent.Polygon, agent.SimulatedPosition, agent.PendingGoalPolygon, agent.PendingGoal, agent.AreaMask);
    }

    public override void AfterRoutines()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || agents.Count == 0)
        {
            return;
        }
        ServePathRequests();
        // Each agent is noted for the separation right after it moves, while it is still in the cache, and is
        // pushed and written to its transform in one more pass: a crowd is walked twice, not four times.
        separation.Begin(agents.Count);
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            try
            {
                agent.Simulate(dt);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Navigation agent on '{agent.Name}'");
            }
            separation.Record(i, agent);
        }
        // Overlapping agents are pushed apart, half the overlap each, over the mesh.
        separation.Compute();
        var pushes = separation.Pushes(agents.Count);
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            try
            {
                if (pushes[i] != Vector3.Zero)
                {
                    agent.Push(pushes[i]);
                }
                agent.ApplyToTransform(dt);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Navigation agent on '{agent.Name}'");
            }
        }
    }
}
