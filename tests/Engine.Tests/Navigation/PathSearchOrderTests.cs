/*
 * Runs the mesh's pathfinder and a plain reference search on the same random start and goal pairs
 * and demands identical results. One test compares status, corridor, end point and pulled corners
 * on two grounds: a cluttered bake, and square tiles full of equal-cost ways. The other compares a
 * search done in one call with one split into small budgets through Begin, Continue and Finish.
 * Both grounds are baked or built once and shared, and fixed seeds make a failure repeatable.
 * ReferenceSearch keeps its last corridor, so its StringPull must follow the Find it belongs to.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

/// <summary>
/// The pathfinder searches its own copy of the mesh, numbered for the cache. Whatever the numbering, it must visit
/// neighbours and break ties exactly as a search over the mesh's own polygons and links does, so every corridor,
/// end point and pulled path comes out the same: checked against a plain search kept here, over a cluttered mesh.
/// </summary>
public sealed class PathSearchOrderTests : EngineTestBase
{
    /// <summary>
    /// Area numbers are bit positions in a search mask: clearing 1 &lt;&lt; 3 bars the shallows and
    /// clearing 1 &lt;&lt; 4 bars the mud.
    /// </summary>
    private const int ShallowArea = 3;
    private const int MudArea = 4;

    /// <summary>
    /// Baked on first use and then shared by the theory's cases and the budget test.
    /// </summary>
    private static readonly Lazy<NavMeshData> Cluttered = new(BakeCluttered);

    /// <summary>
    /// The bridge over the river, turned boxes all round, a wall across the north that leaves the strip beyond it
    /// an island of its own on either bank, and two regions of other areas, one of them on the bridge's ramp.
    /// </summary>
    private static NavMeshData BakeCluttered()
    {
        var settings = NavigationFixture.BridgeSettings();
        var random = new Random(11);
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3(-19f + (random.NextSingle() * 38f), 0f, -19f + (random.NextSingle() * 30f));
            // Keeps box centres off the deck (|z| up to 2) and its ramps (|x| up to 16) with a
            // metre to spare. A skipped box has used two random numbers and a kept one uses five,
            // so changing this test moves the boxes after it as well.
            if (MathF.Abs(at.Z) < 3f && MathF.Abs(at.X) < 17f)
            {
                continue;
            }
            settings.Obstacles.Add(NavMeshBakeShape.Box(at, new Vector3(0.6f + (random.NextSingle() * 2f), 2f, 0.6f + (random.NextSingle() * 2f)),
                random.NextSingle() * 90f));
        }
        // Spans x from -25 to 25, wider than the ground's -20 to 20, so no way leads round it.
        // Goals beyond z = 13.5 supply the partial searches counted below.
        settings.Obstacles.Add(NavMeshBakeShape.Box(new Vector3(0f, 0f, 13f), new Vector3(50f, 2f, 1f)));
        settings.Regions.Add(NavMeshBakeShape.Box(new Vector3(-8f, 0f, -9f), new Vector3(6f, 1f, 8f), 30f, ShallowArea));
        // Covers x from 11.5 to 14.5 and z from -3 to 3, the full width of the east ramp, so a
        // mask without mud closes the bridge on that side.
        settings.Regions.Add(NavMeshBakeShape.Box(new Vector3(13f, 0f, 0f), new Vector3(3f, 1f, 6f), 0f, MudArea));
        return NavMeshBaker.Bake(settings, "Cluttered");
    }

    // Square tiles met centre to centre, where many ways cost exactly the same: only the order neighbours are
    // visited in tells them apart.
    private static readonly Lazy<NavMeshData> Tied = new(() => NavigationFixture.Tiles(
        "##########", "##########", "###.######", "##########", "#####.####", "##########", "##########", "#.########", "##########"));

    public static TheoryData<string, int> Searches => new()
    {
        { "cluttered, every area", NavMesh.AllAreas },
        { "cluttered, no shallows", NavMesh.AllAreas & ~(1 << ShallowArea) },
        { "cluttered, no mud, so no way onto the east ramp", NavMesh.AllAreas & ~(1 << MudArea) },
        { "tiles, centre to centre", NavMesh.AllAreas },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Searches_give_the_corridors_ends_and_corners_of_a_search_over_the_mesh_itself(string ground, int mask)
    {
        // The ground is chosen by how the case's name begins; the rest of the name is just for the
        // reader.
        var tiles = ground.StartsWith("tiles", StringComparison.Ordinal);
        var data = tiles ? Tied.Value : Cluttered.Value;
        data.EnsurePrepared();
        var finder = data.Pathfinder;
        var reference = new ReferenceSearch(data);
        var random = new Random(mask);
        var corridor = new List<int>();
        var corners = new List<Vector3>();
        var expectedCorners = new List<Vector3>();
        int partial = 0, complete = 0, longest = 0;
        for (var i = 0; i < 600; i++)
        {
            // Mind the names: here start and goal are points while from and to are polygon
            // numbers, the reverse of ReferenceSearch.Find's parameters. The calls below pass
            // polygon then point, for the start and then for the goal.
            var (start, from) = tiles ? TileCentre(data, random) : RandomPoint(data, random, mask);
            var (goal, to) = tiles ? TileCentre(data, random) : RandomPoint(data, random, mask);
            var expectedStatus = reference.Find(from, start, to, goal, mask, out var expectedEnd);
            var status = finder.FindCorridor(from, start, to, goal, mask, corridor, out var end);
            Assert.Equal(expectedStatus, status);
            // Compared exactly, with no tolerance, and so are the end and the corners. Regrouping
            // the arithmetic in the reference could change the last bit of a cost and, with it,
            // which of two near-equal ways wins.
            Assert.Equal(reference.Corridor, corridor);
            Assert.Equal(expectedEnd, end);
            finder.StringPull(corridor, start, end, corners);
            reference.StringPull(start, end, expectedCorners);
            Assert.Equal(expectedCorners, corners);
            partial += status == NavMeshPathStatus.Partial ? 1 : 0;
            complete += status == NavMeshPathStatus.Complete ? 1 : 0;
            longest = Math.Max(longest, corridor.Count);
        }
        // The holes in the tiles cut no square off from the rest, so these searches have no
        // partial results and the counts below cannot apply.
        if (tiles)
        {
            return;
        }
        // The fixture holds what it is meant to: ways that end short, and long ones through the clutter.
        Assert.True(partial > 20, $"{partial} partial searches");
        Assert.True(complete > 100, $"{complete} complete searches");
        Assert.True(longest > 20, $"longest corridor {longest}");
    }

    [Fact]
    public void A_search_carried_over_many_small_budgets_ends_as_one_done_at_once()
    {
        var data = Cluttered.Value;
        data.EnsurePrepared();
        var whole = data.Pathfinder;
        var queued = data.QueuedPathfinder;
        var random = new Random(5);
        var corridor = new List<int>();
        var expected = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            var (start, from) = RandomPoint(data, random, NavMesh.AllAreas);
            var (goal, to) = RandomPoint(data, random, NavMesh.AllAreas);
            var expectedStatus = whole.FindCorridor(from, start, to, goal, NavMesh.AllAreas, expected, out var expectedEnd);
            // The queued search is started once and then carried on with budgets of 1 to 7,
            // depending on i, until Continue reports that it is done. Finish then hands over the
            // status, corridor and end.
            queued.Begin(from, start, to, goal, NavMesh.AllAreas);
            var rounds = 0;
            while (true)
            {
                var budget = 1 + (i % 7);
                rounds++;
                if (queued.Continue(ref budget))
                {
                    break;
                }
                // An unfinished round must have spent its whole budget; stopping early would waste
                // part of a frame's allowance.
                Assert.Equal(0, budget);
            }
            Assert.Equal(expectedStatus, queued.Finish(corridor, out var end));
            Assert.Equal(expected, corridor);
            Assert.Equal(expectedEnd, end);
            Assert.True(rounds < 100_000);
        }
    }

    /// <summary>
    /// Centres of equal squares give ways of exactly equal cost, which random points would hardly
    /// ever do.
    /// </summary>
    private static (Vector3 Point, int Polygon) TileCentre(NavMeshData data, Random random)
    {
        var polygon = random.Next(data.PolygonCount);
        return (data.Centroid(polygon), polygon);
    }

    private static (Vector3 Point, int Polygon) RandomPoint(NavMeshData data, Random random, int mask)
    {
        while (true)
        {
            // The probe's height of 1.5 lies halfway between the banks at 0 and the deck's top at
            // 3, so with a reach of 4 either level can be hit. Probes with no allowed polygon in
            // reach are drawn again, and the mask keeps starts and goals in areas the search may
            // enter.
            var probe = new Vector3(-20f + (random.NextSingle() * 40f), 1.5f, -20f + (random.NextSingle() * 40f));
            if (data.Sample(probe, 4f, mask, out var hit, out var polygon))
            {
                return (hit.Position, polygon);
            }
        }
    }

    /// <summary>
    /// The weighted A* and funnel over the mesh's own numbering, as plainly as they go: links in the mesh's order,
    /// a binary heap on the key alone, the first nearest polygon kept when the goal is out of reach.
    /// </summary>
    private sealed class ReferenceSearch
    {
        /// <summary>
        /// Scales the straight-line distance to the goal in a heap key. Above 1 it draws the search
        /// toward the goal, at the price that the way found need not be the shortest. Corridors are
        /// compared exactly, so it has to agree with the pathfinder under test.
        /// </summary>
        private const float Weight = 1.5f;
        private readonly NavMeshData mesh;
        /// <summary>
        /// Cost, parent and entry are meaningful just for polygons whose state is not 0 in the
        /// current search; Find clears the state alone and leaves old values in the others.
        /// </summary>
        private readonly float[] cost;
        private readonly int[] parent;
        private readonly Vector3[] entry;
        /// <summary>
        /// 0 is unseen, 1 is open with a cost that may still drop, 2 is closed and not opened
        /// again.
        /// </summary>
        private readonly byte[] state;
        private readonly List<(float Key, int Node)> heap = new();

        public ReferenceSearch(NavMeshData mesh)
        {
            this.mesh = mesh;
            var n = mesh.PolygonCount;
            cost = new float[n];
            parent = new int[n];
            entry = new Vector3[n];
            state = new byte[n];
        }

        public List<int> Corridor { get; } = new();

        /// <summary>
        /// Grows outward from the start, taking the lowest key first, until the goal is closed or
        /// the heap runs dry. The parents then give the corridor, back from the goal or, failing
        /// that, from the polygon judged nearest to it. In the partial case the end moves from the
        /// goal onto that last polygon.
        /// </summary>
        public NavMeshPathStatus Find(int start, Vector3 from, int goal, Vector3 to, int mask, out Vector3 end)
        {
            Array.Clear(state);
            heap.Clear();
            Corridor.Clear();
            end = to;
            if (start == goal)
            {
                Corridor.Add(start);
                return NavMeshPathStatus.Complete;
            }
            // Starting with the start polygon means that a search which gets no nearer still
            // returns a corridor, made of the start alone.
            var best = start;
            var bestHeuristic = Vector3.Distance(from, to);
            cost[start] = 0f;
            parent[start] = -1;
            entry[start] = from;
            state[start] = 1;
            Push(bestHeuristic * Weight, start);
            var found = false;
            while (heap.Count > 0)
            {
                var (key, node) = Pop();
                // A cheaper way to an open polygon is pushed as a second entry and the old one
                // stays in the heap. Whichever comes out first closes the polygon, and the
                // leftovers are dropped here.
                if (state[node] == 2)
                {
                    continue;
                }
                state[node] = 2;
                if (node == goal)
                {
                    found = true;
                    break;
                }
                // Recovers the distance to the goal from the key: a cost of 4 at distance 6 was
                // pushed as 4 + 6 × 1.5 = 13, and (13 - 4) / 1.5 gives 6 again.
                var heuristic = (key - cost[node]) / Weight;
                if (heuristic < bestHeuristic)
                {
                    bestHeuristic = heuristic;
                    best = node;
                }
                for (var l = mesh.LinkStart(node); l < mesh.LinkEnd(node); l++)
                {
                    var link = mesh.Link(l);
                    var next = link.Neighbour;
                    if ((mask & (1 << mesh.Area(next))) == 0 || state[next] == 2)
                    {
                        continue;
                    }
                    var through = Through(entry[node], to, link.A, link.B);
                    var g = cost[node] + Vector3.Distance(entry[node], through);
                    // The last leg inside the goal polygon is added to its cost here, so its key
                    // below carries no estimate. Otherwise two ways into the goal would be
                    // compared without the distance still to walk.
                    if (next == goal)
                    {
                        g += Vector3.Distance(through, to);
                    }
                    // An equal cost does not replace the earlier way, so among ties the link met
                    // first wins. This is what makes the order of links matter.
                    if (state[next] == 1 && g >= cost[next])
                    {
                        continue;
                    }
                    state[next] = 1;
                    cost[next] = g;
                    parent[next] = node;
                    entry[next] = through;
                    Push(g + (next == goal ? 0f : Vector3.Distance(through, to) * Weight), next);
                }
            }
            var last = found ? goal : best;
            for (var node = last; node >= 0; node = parent[node])
            {
                Corridor.Insert(0, node);
            }
            if (found)
            {
                return NavMeshPathStatus.Complete;
            }
            // The closest point is flat: its Y holds the world's Z. The height is then read from
            // the polygon to make a full position.
            var near = mesh.ClosestPointXZ(last, to.X, to.Z);
            end = new Vector3(near.X, mesh.HeightAt(last, near.X, near.Y, out _), near.Y);
            return NavMeshPathStatus.Partial;
        }

        /// <summary>The funnel through each step's shared edge, the edge's ends told left from right by the polygon's centre.</summary>
        public void StringPull(Vector3 start, Vector3 end, List<Vector3> corners)
        {
            // Both lists hold the start, one shared edge per corridor step, and the end, so a
            // corridor of 3 polygons gives 4 entries. The end is a point on both sides, which
            // closes the funnel there.
            var lefts = new List<Vector3> { start };
            var rights = new List<Vector3> { start };
            for (var i = 0; i + 1 < Corridor.Count; i++)
            {
                var from = Corridor[i];
                for (var l = mesh.LinkStart(from); l < mesh.LinkEnd(from); l++)
                {
                    var link = mesh.Link(l);
                    if (link.Neighbour != Corridor[i + 1])
                    {
                        continue;
                    }
                    var middle = (link.A + link.B) * 0.5f;
                    // The edge's ends come in no assumed order. The sign of the turn from the line
                    // centre-to-middle toward A tells which side A is on.
                    var aLeft = NavMeshData.Cross2(middle - mesh.Centroid(from), link.A - middle) > 0f;
                    lefts.Add(aLeft ? link.A : link.B);
                    rights.Add(aLeft ? link.B : link.A);
                    break;
                }
            }
            lefts.Add(end);
            rights.Add(end);
            corners.Clear();
            corners.Add(start);
            Vector3 apex = start, left = start, right = start;
            int leftIndex = 0, rightIndex = 0;
            for (var i = 1; i < lefts.Count; i++)
            {
                // The right side goes first; the left is tried just when the right made no corner,
                // since a corner has already moved the apex and reset both sides.
                var restart = Narrow(corners, ref apex, ref right, ref rightIndex, ref left, ref leftIndex, rights[i], i, 1f);
                if (restart < 0)
                {
                    restart = Narrow(corners, ref apex, ref left, ref leftIndex, ref right, ref rightIndex, lefts[i], i, -1f);
                }
                if (restart >= 0)
                {
                    // Scanning resumes after the edge the corner came from: a corner from entry 4
                    // found at i = 7 sets i to 4 and the loop goes on at 5. Entries 5 to 7 must be
                    // seen again from the new apex.
                    i = restart;
                }
            }
            Corner(corners, end);
        }

        /// <summary>
        /// Closes one side of the funnel (the right for a <paramref name="sign"/> of 1, the left for -1) on a new edge end;
        /// when that crosses the other side, the other side's point becomes a corner and the index to go on after.
        /// </summary>
        private static int Narrow(List<Vector3> corners, ref Vector3 apex, ref Vector3 near, ref int nearIndex, ref Vector3 far, ref int farIndex,
            Vector3 candidate, int i, float sign)
        {
            // The new end would widen the funnel on this side, so the tighter point is kept.
            if (sign * NavMeshData.Cross2(near - apex, candidate - apex) < 0f)
            {
                return -1;
            }
            // A side still sitting on the apex has no direction yet and takes the candidate as it
            // is. Otherwise the candidate must not have crossed the far side.
            if (Same(apex, near) || sign * NavMeshData.Cross2(far - apex, candidate - apex) < 0f)
            {
                near = candidate;
                nearIndex = i;
                return -1;
            }
            // The sides have crossed, so the path bends at the far point. It becomes the apex, and
            // the near side collapses onto it, where the far side already is.
            apex = far;
            Corner(corners, apex);
            near = apex;
            nearIndex = farIndex;
            return farIndex;
        }

        /// <summary>
        /// Drops a point equal to the last corner, as when the end lies on the final bend. The list
        /// must not be empty; StringPull puts the start in first.
        /// </summary>
        private static void Corner(List<Vector3> corners, Vector3 point)
        {
            if (!Same(corners[^1], point))
            {
                corners.Add(point);
            }
        }

        /// <summary>
        /// Compares on the ground plane and ignores height. The limit is on the squared distance,
        /// so points less than 0.0001 apart count as one.
        /// </summary>
        private static bool Same(Vector3 a, Vector3 b) => ((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)) < 1e-8f;

        /// <summary>
        /// Picks where to cross edge a-b: where the line toward the goal meets it, held between 5 %
        /// and 95 % of its length. In x and z, from (0, 0) to (10, 0) over an edge from (4, -1) to
        /// (4, 3), t is 10 / 40 = 0.25 and the crossing is (4, 0).
        /// </summary>
        private static Vector3 Through(Vector3 from, Vector3 goal, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            var direction = goal - from;
            var denominator = NavMeshData.Cross2(direction, ab);
            // A line parallel to the edge has no single crossing, so the point of the edge nearest
            // to from is used. The floor of 1e-12 avoids dividing by zero on an edge of no length.
            var t = MathF.Abs(denominator) < 1e-9f
                ? Vector3.Dot(from - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f)
                : NavMeshData.Cross2(direction, from - a) / denominator;
            return a + (ab * Math.Clamp(t, 0.05f, 0.95f));
        }

        private void Push(float key, int node)
        {
            heap.Add((key, node));
            var i = heap.Count - 1;
            // An entry rises past strictly larger keys and stops below an equal one. This and the
            // tie rules in Pop decide which of several equal keys comes out first, and so which
            // corridor is found.
            while (i > 0 && heap[(i - 1) / 2].Key > key)
            {
                heap[i] = heap[(i - 1) / 2];
                i = (i - 1) / 2;
            }
            heap[i] = (key, node);
        }

        /// <summary>
        /// Needs a heap that is not empty. The last entry fills the gap at the top and sinks until
        /// neither child has a smaller key; of two equal children the left one moves up.
        /// </summary>
        private (float Key, int Node) Pop()
        {
            var top = heap[0];
            var last = heap[^1];
            heap.RemoveAt(heap.Count - 1);
            if (heap.Count == 0)
            {
                return top;
            }
            var i = 0;
            while (true)
            {
                var child = (i * 2) + 1;
                if (child >= heap.Count)
                {
                    break;
                }
                if (child + 1 < heap.Count && heap[child + 1].Key < heap[child].Key)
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
            heap[i] = last;
            return top;
        }
    }
}
