using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A* over a mesh's polygons, with the distance left weighted (see HeuristicWeight), then string pulling
/// through the shared edges. One per mesh; its buffers are reused, so a search allocates nothing.
/// </summary>
internal sealed class NavMeshPathfinder
{
    // The distance left counts half again: a search across a world then visits a few hundred polygons, not
    // tens of thousands, for a corridor at most that much longer, which the string pulling straightens.
    private const float HeuristicWeight = 1.5f;

    private readonly NavMeshData mesh;
    // The search runs over the graph's numbering; start and goal are numbered in, the corridor back out.
    private readonly NavMeshSearchGraph graph;
    private readonly NavMeshSearchNode[] nodes;
    // Whether each polygon is open or closed in the current search: the search's stamp times two, plus one once
    // closed. Kept apart from the nodes in one int a polygon, so the many looks at neighbours already done read
    // a small array that stays in the cache instead of the nodes of a whole world.
    private readonly int[] marks;
    private int stamp;
    private (float Key, int Node)[] heap;
    private int heapCount;
    private readonly List<Vector3> lefts = new();
    private readonly List<Vector3> rights = new();

    public NavMeshPathfinder(NavMeshData mesh, NavMeshSearchGraph graph, int polygonCount)
    {
        this.mesh = mesh;
        this.graph = graph;
        nodes = new NavMeshSearchNode[polygonCount];
        marks = new int[polygonCount];
        // Room for a search of the whole mesh, so one does not grow the heap (and allocate) in the middle of play.
        heap = new (float, int)[polygonCount + 64];
    }

    // The search in progress, so a queued request can be carried on over several frames.
    private int searchStart;
    private int searchGoal;
    private Vector3 searchGoalPoint;
    private int searchMask;
    private int searchBest;
    private float searchBestHeuristic;
    private bool searchFound;
    private bool searchDone;

    /// <summary>
    /// The chain of polygons from <paramref name="startPolygon"/> to <paramref name="goalPolygon"/> into
    /// <paramref name="corridor"/>. When the goal cannot be reached, the chain ends at the reached polygon
    /// nearest to it and <paramref name="end"/> is that polygon's point nearest to the goal.
    /// </summary>
    public NavMeshPathStatus FindCorridor(int startPolygon, Vector3 start, int goalPolygon, Vector3 goal, int areaMask,
        List<int> corridor, out Vector3 end)
    {
        Begin(startPolygon, start, goalPolygon, goal, areaMask);
        var unlimited = int.MaxValue;
        Continue(ref unlimited);
        return Finish(corridor, out end);
    }

    /// <summary>Starts a search to carry on with <see cref="Continue"/>; it replaces any search not finished.</summary>
    public void Begin(int startPolygon, Vector3 start, int goalPolygon, Vector3 goal, int areaMask)
    {
        startPolygon = graph.Number(startPolygon);
        goalPolygon = graph.Number(goalPolygon);
        searchStart = startPolygon;
        searchGoal = goalPolygon;
        searchGoalPoint = goal;
        searchMask = areaMask;
        searchFound = startPolygon == goalPolygon;
        searchDone = searchFound;
        searchBest = startPolygon;
        searchBestHeuristic = Vector3.Distance(start, goal);
        NextStamp();
        heapCount = 0;
        ref var first = ref nodes[startPolygon];
        first.Cost = 0f;
        first.Parent = -1;
        first.Entry = start;
        marks[startPolygon] = Open;
        if (!searchDone)
        {
            Push(searchBestHeuristic * HeuristicWeight, startPolygon);
        }
    }

    /// <summary>Visits up to <paramref name="budget"/> polygons (taken off it); true once the search is over.</summary>
    public bool Continue(ref int budget)
    {
        var goal = searchGoalPoint;
        while (!searchDone && budget > 0)
        {
            if (heapCount == 0)
            {
                searchDone = true;
                break;
            }
            var (key, node) = Pop();
            if (marks[node] == Closed)
            {
                continue;
            }
            ref var here = ref nodes[node];
            budget--;
            marks[node] = Closed;
            if (node == searchGoal)
            {
                searchFound = true;
                searchDone = true;
                break;
            }
            var costHere = here.Cost;
            var heuristicHere = (key - costHere) / HeuristicWeight;
            if (heuristicHere < searchBestHeuristic)
            {
                searchBestHeuristic = heuristicHere;
                searchBest = node;
            }
            var from = here.Entry;
            for (int l = graph.LinkStart(node), linkEnd = graph.LinkEnd(node); l < linkEnd; l++)
            {
                ref readonly var link = ref graph.Link(l);
                // The area first: it is in the link, while the neighbour's node is likely a cache miss away.
                if (!NavMesh.AreaAllowed(link.NeighbourArea, searchMask))
                {
                    continue;
                }
                var next = link.Neighbour;
                var mark = marks[next];
                if (mark == Closed)
                {
                    continue;
                }
                var through = TowardGoal(from, goal, link.A, link.B);
                var g = costHere + Vector3.Distance(from, through);
                if (next == searchGoal)
                {
                    g += Vector3.Distance(through, goal);
                }
                ref var there = ref nodes[next];
                if (mark == Open && g >= there.Cost)
                {
                    continue;
                }
                marks[next] = Open;
                there.Cost = g;
                there.Parent = node;
                there.Entry = through;
                Push(g + (next == searchGoal ? 0f : Vector3.Distance(through, goal) * HeuristicWeight), next);
            }
        }
        return searchDone;
    }

    /// <summary>The corridor of the search that <see cref="Continue"/> finished (see <see cref="FindCorridor"/>).</summary>
    public NavMeshPathStatus Finish(List<int> corridor, out Vector3 end)
    {
        corridor.Clear();
        end = searchGoalPoint;
        var last = searchFound ? searchGoal : searchBest;
        if (searchStart == searchGoal)
        {
            corridor.Add(graph.Polygon(searchStart));
            return NavMeshPathStatus.Complete;
        }
        for (var node = last; node >= 0; node = nodes[node].Parent)
        {
            corridor.Add(graph.Polygon(node));
        }
        corridor.Reverse();
        if (searchFound)
        {
            return NavMeshPathStatus.Complete;
        }
        last = graph.Polygon(last);
        var near = mesh.ClosestPointXZ(last, searchGoalPoint.X, searchGoalPoint.Z);
        end = new Vector3(near.X, mesh.HeightAt(last, near.X, near.Y, out _), near.Y);
        return NavMeshPathStatus.Partial;
    }

    /// <summary>The shortest line from start to end through the corridor's shared edges, as its corners.</summary>
    public void StringPull(List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        // Each step's shared edge is looked up in the search's numbering, where the corridor's polygons lie close together.
        var from = corridor.Count > 1 ? graph.Number(corridor[0]) : -1;
        for (var i = 0; i + 1 < corridor.Count; i++)
        {
            var to = graph.Number(corridor[i + 1]);
            for (int l = graph.LinkStart(from), linkEnd = graph.LinkEnd(from); l < linkEnd; l++)
            {
                ref readonly var link = ref graph.Link(l);
                if (link.Neighbour != to)
                {
                    continue;
                }
                if (graph.LeftFirst(l))
                {
                    lefts.Add(link.A);
                    rights.Add(link.B);
                }
                else
                {
                    lefts.Add(link.B);
                    rights.Add(link.A);
                }
                break;
            }
            from = to;
        }
        lefts.Add(end);
        rights.Add(end);

        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        var count = lefts.Count;
        for (var i = 1; i < count; i++)
        {
            var newLeft = lefts[i];
            var newRight = rights[i];

            // The right side closes in when the new right point turns left of the current right.
            if (NavMeshData.Cross2(right - apex, newRight - apex) >= 0f)
            {
                if (SamePoint(apex, right) || NavMeshData.Cross2(left - apex, newRight - apex) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    // It crossed the left side: the left point is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavMeshData.Cross2(left - apex, newLeft - apex) <= 0f)
            {
                if (SamePoint(apex, left) || NavMeshData.Cross2(right - apex, newLeft - apex) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, end);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 point)
    {
        if (corners.Count == 0 || !SamePoint(corners[^1], point))
        {
            corners.Add(point);
        }
    }

    private static bool SamePoint(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz) < 1e-8f;
    }

    /// <summary>
    /// Where a way from <paramref name="from"/> crosses the edge from <paramref name="a"/> to <paramref name="b"/>:
    /// where the straight line on to the goal meets it. Costs then follow the way the funnel will pull the path, so
    /// a search among many small polygons wanders less than one that steps to each edge's nearest point, and its
    /// corridor is shorter. Kept off the very ends, so costs do not hug corners the funnel will cut anyway.
    /// </summary>
    private static Vector3 TowardGoal(Vector3 from, Vector3 goal, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var direction = goal - from;
        var denominator = NavMeshData.Cross2(direction, ab);
        float t;
        if (MathF.Abs(denominator) < 1e-9f)
        {
            // Along the edge (or at the goal already): the edge's point nearest to here.
            t = Vector3.Dot(from - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
        }
        else
        {
            t = NavMeshData.Cross2(direction, from - a) / denominator;
        }
        t = Math.Clamp(t, 0.05f, 0.95f);
        return a + (ab * t);
    }

    private int Open => stamp << 1;

    private int Closed => (stamp << 1) | 1;

    private void NextStamp()
    {
        stamp++;
        if (stamp >= int.MaxValue >> 1)
        {
            Array.Clear(marks);
            stamp = 1;
        }
    }

    private void Push(float key, int node)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heap[up].Key <= key)
            {
                break;
            }
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (key, node);
    }

    private (float Key, int Node) Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= heapCount)
            {
                break;
            }
            if (child + 1 < heapCount && heap[child + 1].Key < heap[child].Key)
            {
                child++;
            }
            if (heap[child].Key >= last.Key)
            {
                break;
            }
            heap[i] = heap[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heap[i] = last;
        }
        return top;
    }
}
