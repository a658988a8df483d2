using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// A baked navigation mesh: convex polygons over the walkable ground, each in one area. Polygon i uses
/// the vertices <c>Vertices[PolygonIndices[PolygonOffsets[i] .. PolygonOffsets[i + 1]]]</c>. Neighbours are
/// found from the geometry (edges that lie on one another, also in part), so the data carries only
/// the polygons. Make one with <see cref="NavMeshBaker"/>, or set the arrays and call <see cref="MarkChanged"/>.
/// </summary>
public sealed class NavMeshData : EngineObject
{
    private const float EdgeTolerance = 0.01f;
    private const float ClimbTolerance = 0.6f;

    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] polygonOffsets = { 0 };
    private int[] polygonIndices = Array.Empty<int>();
    private int[] areas = Array.Empty<int>();
    private bool prepared;

    // Prepared form, rebuilt when the arrays change.
    private int polyCount;
    // Each polygon's box in one place: a look-up tests a cell's polygons by their boxes, one read each, not six.
    private PolygonBox[] boxes = Array.Empty<PolygonBox>();
    private float[] winding = Array.Empty<float>();
    // Each polygon edge by the index of its first corner: the corner and the edge on the ground, worked out once,
    // as every agent's move tests the edges of the polygons it stands on.
    private Edge[] edges = Array.Empty<Edge>();
    // Each triangle of a polygon's fan by the index of its second corner, with its sides and normal worked out
    // once, as every agent's move asks for the height under where it lands.
    private FanTriangle[] fan = Array.Empty<FanTriangle>();
    private Vector3[] centroids = Array.Empty<Vector3>();
    private int[] linkOffsets = { 0 };
    private NavMeshLink[] links = Array.Empty<NavMeshLink>();
    private float gridMinX, gridMinZ, gridCell = 1f;
    private int gridWidth, gridHeight;
    private int[] cellOffsets = { 0 };
    private int[] cellPolys = Array.Empty<int>();
    // The box of the polygon at the same place in cellPolys: a look-up reads a cell's boxes one after another and
    // goes to a polygon's own data only for the few whose box lies near enough.
    private PolygonBox[] cellBoxes = Array.Empty<PolygonBox>();
    private int[] stamps = Array.Empty<int>();
    private int stamp;
    private NavMeshSearchGraph? searchGraph;
    private NavMeshPathfinder? pathfinder;
    private NavMeshPathfinder? queuedPathfinder;
    private int[] components = Array.Empty<int>();
    // The block of grid cells each island's polygons are filed in (four a island: first column and row, last column
    // and row): a look-up for the nearest point of one island reads no cell outside it, however far the query lies.
    private int[] componentCells = Array.Empty<int>();

    public NavMeshData()
        : this("NavMesh")
    {
    }

    public NavMeshData(string name) => Name = name;

    [Serialized]
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            prepared = false;
        }
    }

    /// <summary>Where each polygon's indices start in <see cref="PolygonIndices"/>; one more entry than polygons.</summary>
    [Serialized]
    public int[] PolygonOffsets
    {
        get => polygonOffsets;
        set
        {
            polygonOffsets = value is { Length: > 0 } ? value : new[] { 0 };
            prepared = false;
        }
    }

    [Serialized]
    public int[] PolygonIndices
    {
        get => polygonIndices;
        set
        {
            polygonIndices = value ?? Array.Empty<int>();
            prepared = false;
        }
    }

    /// <summary>The area of each polygon (see <see cref="NavMesh.GetAreaFromName"/>).</summary>
    [Serialized]
    public int[] Areas
    {
        get => areas;
        set
        {
            areas = value ?? Array.Empty<int>();
            prepared = false;
        }
    }

    public int PolygonCount
    {
        get
        {
            EnsurePrepared();
            return polyCount;
        }
    }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() => prepared = false;

    public int GetPolygonArea(int polygon) => polygon >= 0 && polygon < PolygonCount ? areas[polygon] : -1;

    /// <summary>How many neighbours polygon <paramref name="polygon"/> has (for tools and tests).</summary>
    public int GetNeighbourCount(int polygon)
    {
        EnsurePrepared();
        return polygon >= 0 && polygon < polyCount ? linkOffsets[polygon + 1] - linkOffsets[polygon] : 0;
    }

    /// <summary>The nearest point of this mesh within <paramref name="maxDistance"/> on an allowed area.</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask) =>
        Sample(position, maxDistance, areaMask, out hit, out _);

    internal override void DestroyNow() => IsDestroyed = true;

    // ---- preparation ----

    internal void EnsurePrepared()
    {
        if (!prepared)
        {
            Prepare();
        }
    }

    private bool IsValid()
    {
        var count = areas.Length;
        if (polygonOffsets.Length != count + 1)
        {
            Log.Error($"Navigation mesh '{Name}' has {count} areas but {polygonOffsets.Length} polygon offsets; it is treated as empty.");
            return false;
        }
        for (var p = 0; p < count; p++)
        {
            int start = polygonOffsets[p], end = polygonOffsets[p + 1];
            if (start < 0 || end > polygonIndices.Length || end - start < 3)
            {
                Log.Error($"Navigation mesh '{Name}': polygon {p} is malformed; the mesh is treated as empty.");
                return false;
            }
            for (var i = start; i < end; i++)
            {
                if ((uint)polygonIndices[i] >= (uint)vertices.Length)
                {
                    Log.Error($"Navigation mesh '{Name}': polygon {p} names vertex {polygonIndices[i]}, which does not exist; the mesh is treated as empty.");
                    return false;
                }
            }
            if (areas[p] is < 0 or >= NavMesh.MaxAreas)
            {
                Log.Error($"Navigation mesh '{Name}': polygon {p} has area {areas[p]}, outside 0 to 31; the mesh is treated as empty.");
                return false;
            }
        }
        return true;
    }

    private void Prepare()
    {
        prepared = true;
        polyCount = IsValid() ? areas.Length : 0;
        var n = polyCount;
        boxes = new PolygonBox[n];
        winding = new float[n];
        edges = new Edge[n == 0 ? 0 : polygonIndices.Length];
        fan = new FanTriangle[edges.Length];
        centroids = new Vector3[n];
        stamps = new int[n];
        stamp = 0;
        for (var p = 0; p < n; p++)
        {
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            var sum = Vector3.Zero;
            var signedArea = 0f;
            int start = polygonOffsets[p], end = polygonOffsets[p + 1];
            for (var i = start; i < end; i++)
            {
                var v = vertices[polygonIndices[i]];
                var w = vertices[polygonIndices[i + 1 < end ? i + 1 : start]];
                edges[i] = new Edge(v, w);
                signedArea += Cross2(v, w);
                sum += v;
                x0 = MathF.Min(x0, v.X);
                x1 = MathF.Max(x1, v.X);
                y0 = MathF.Min(y0, v.Y);
                y1 = MathF.Max(y1, v.Y);
                z0 = MathF.Min(z0, v.Z);
                z1 = MathF.Max(z1, v.Z);
            }
            var first = vertices[polygonIndices[start]];
            for (var i = start + 1; i < end - 1; i++)
            {
                fan[i] = new FanTriangle(first, vertices[polygonIndices[i]], vertices[polygonIndices[i + 1]]);
            }
            boxes[p] = new PolygonBox(x0, y0, z0, x1, y1, z1);
            winding[p] = signedArea >= 0f ? 1f : -1f;
            centroids[p] = sum / (end - start);
        }
        BuildGrid();
        BuildLinks();
        BuildComponents();
        searchGraph = new NavMeshSearchGraph(this, n);
        pathfinder = new NavMeshPathfinder(this, searchGraph, n);
        queuedPathfinder = null;
    }

    private void BuildGrid()
    {
        var n = polyCount;
        if (n == 0)
        {
            gridWidth = gridHeight = 0;
            cellOffsets = new[] { 0 };
            cellPolys = Array.Empty<int>();
            cellBoxes = Array.Empty<PolygonBox>();
            return;
        }
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (var p = 0; p < n; p++)
        {
            x0 = MathF.Min(x0, boxes[p].MinX);
            x1 = MathF.Max(x1, boxes[p].MaxX);
            z0 = MathF.Min(z0, boxes[p].MinZ);
            z1 = MathF.Max(z1, boxes[p].MaxZ);
        }
        var size = MathF.Max(x1 - x0, z1 - z0);
        // About one cell per polygon however large the mesh, so a look-up meets a handful of polygons, not a crowd of them.
        var side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(n)), 1, 2048);
        gridCell = MathF.Max(size / side, 0.25f);
        gridMinX = x0;
        gridMinZ = z0;
        gridWidth = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / gridCell) + 1);
        gridHeight = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / gridCell) + 1);
        var counts = new int[(gridWidth * gridHeight) + 1];
        for (var p = 0; p < n; p++)
        {
            CellRange(boxes[p].MinX, boxes[p].MinZ, boxes[p].MaxX, boxes[p].MaxZ, out var cx0, out var cz0, out var cx1, out var cz1);
            for (var cz = cz0; cz <= cz1; cz++)
            {
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    counts[(cz * gridWidth) + cx + 1]++;
                }
            }
        }
        for (var i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }
        cellOffsets = (int[])counts.Clone();
        cellPolys = new int[counts[^1]];
        cellBoxes = new PolygonBox[counts[^1]];
        for (var p = 0; p < n; p++)
        {
            CellRange(boxes[p].MinX, boxes[p].MinZ, boxes[p].MaxX, boxes[p].MaxZ, out var cx0, out var cz0, out var cx1, out var cz1);
            for (var cz = cz0; cz <= cz1; cz++)
            {
                for (var cx = cx0; cx <= cx1; cx++)
                {
                    var slot = counts[(cz * gridWidth) + cx]++;
                    cellPolys[slot] = p;
                    cellBoxes[slot] = boxes[p];
                }
            }
        }
    }

    private void CellRange(float x0, float z0, float x1, float z1, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        cx0 = Math.Clamp((int)MathF.Floor((x0 - gridMinX) / gridCell), 0, gridWidth - 1);
        cx1 = Math.Clamp((int)MathF.Floor((x1 - gridMinX) / gridCell), 0, gridWidth - 1);
        cz0 = Math.Clamp((int)MathF.Floor((z0 - gridMinZ) / gridCell), 0, gridHeight - 1);
        cz1 = Math.Clamp((int)MathF.Floor((z1 - gridMinZ) / gridCell), 0, gridHeight - 1);
    }

    private void BuildLinks()
    {
        var neighbours = new List<int>();
        var edges = new List<int>();
        var portalA = new List<Vector3>();
        var portalB = new List<Vector3>();
        linkOffsets = new int[polyCount + 1];
        for (var p = 0; p < polyCount; p++)
        {
            linkOffsets[p] = neighbours.Count;
            int start = polygonOffsets[p], end = polygonOffsets[p + 1];
            for (var i = start; i < end; i++)
            {
                var a = vertices[polygonIndices[i]];
                var b = vertices[polygonIndices[i + 1 < end ? i + 1 : start]];
                var edge = b - a;
                var length = MathF.Sqrt((edge.X * edge.X) + (edge.Z * edge.Z));
                if (length < EdgeTolerance)
                {
                    continue;
                }
                var dirX = edge.X / length;
                var dirZ = edge.Z / length;
                var pSide = Cross2(edge, centroids[p] - a);
                NextStamp();
                CellRange(MathF.Min(a.X, b.X) - EdgeTolerance, MathF.Min(a.Z, b.Z) - EdgeTolerance,
                    MathF.Max(a.X, b.X) + EdgeTolerance, MathF.Max(a.Z, b.Z) + EdgeTolerance,
                    out var cx0, out var cz0, out var cx1, out var cz1);
                for (var cz = cz0; cz <= cz1; cz++)
                {
                    for (var cx = cx0; cx <= cx1; cx++)
                    {
                        var cell = (cz * gridWidth) + cx;
                        for (var k = cellOffsets[cell]; k < cellOffsets[cell + 1]; k++)
                        {
                            var q = cellPolys[k];
                            if (q == p || stamps[q] == stamp)
                            {
                                continue;
                            }
                            stamps[q] = stamp;
                            // The other polygon must lie on the far side of this edge.
                            if (MathF.Sign(Cross2(edge, centroids[q] - a)) == MathF.Sign(pSide))
                            {
                                continue;
                            }
                            FindSharedSpans(p, i - start, a, b, length, dirX, dirZ, q, neighbours, edges, portalA, portalB);
                        }
                    }
                }
            }
        }
        linkOffsets[polyCount] = neighbours.Count;
        links = new NavMeshLink[neighbours.Count];
        for (var l = 0; l < links.Length; l++)
        {
            links[l] = new NavMeshLink(neighbours[l], edges[l], portalA[l], portalB[l], areas[neighbours[l]]);
        }
    }

    private void FindSharedSpans(int p, int edgeIndex, Vector3 a, Vector3 b, float length, float dirX, float dirZ, int q,
        List<int> neighbours, List<int> edges, List<Vector3> portalA, List<Vector3> portalB)
    {
        int start = polygonOffsets[q], end = polygonOffsets[q + 1];
        for (var j = start; j < end; j++)
        {
            var c = vertices[polygonIndices[j]];
            var d = vertices[polygonIndices[j + 1 < end ? j + 1 : start]];
            // Both ends of the other edge must lie on this edge's line.
            var offC = ((c.X - a.X) * dirZ) - ((c.Z - a.Z) * dirX);
            var offD = ((d.X - a.X) * dirZ) - ((d.Z - a.Z) * dirX);
            if (MathF.Abs(offC) > EdgeTolerance || MathF.Abs(offD) > EdgeTolerance)
            {
                continue;
            }
            var tc = ((c.X - a.X) * dirX) + ((c.Z - a.Z) * dirZ);
            var td = ((d.X - a.X) * dirX) + ((d.Z - a.Z) * dirZ);
            var t0 = MathF.Max(0f, MathF.Min(tc, td));
            var t1 = MathF.Min(length, MathF.Max(tc, td));
            if (t1 - t0 < EdgeTolerance * 2f)
            {
                continue;
            }
            var pa = Vector3.Lerp(a, b, t0 / length);
            var pb = Vector3.Lerp(a, b, t1 / length);
            var span = td - tc;
            var qa = Vector3.Lerp(c, d, MathF.Abs(span) < 1e-6f ? 0f : (t0 - tc) / span);
            var qb = Vector3.Lerp(c, d, MathF.Abs(span) < 1e-6f ? 0f : (t1 - tc) / span);
            if (MathF.Abs(pa.Y - qa.Y) > ClimbTolerance || MathF.Abs(pb.Y - qb.Y) > ClimbTolerance)
            {
                continue;
            }
            neighbours.Add(q);
            edges.Add(edgeIndex);
            portalA.Add(pa);
            portalB.Add(pb);
        }
    }

    /// <summary>Numbers the islands of linked polygons, so a search need not flood one to learn its goal lies on another.</summary>
    private void BuildComponents()
    {
        components = new int[polyCount];
        Array.Fill(components, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var p = 0; p < polyCount; p++)
        {
            if (components[p] >= 0)
            {
                continue;
            }
            components[p] = next;
            stack.Push(p);
            while (stack.Count > 0)
            {
                var q = stack.Pop();
                for (var l = linkOffsets[q]; l < linkOffsets[q + 1]; l++)
                {
                    var r = links[l].Neighbour;
                    if (components[r] < 0)
                    {
                        components[r] = next;
                        stack.Push(r);
                    }
                }
            }
            next++;
        }
        componentCells = new int[next * 4];
        for (var c = 0; c < next; c++)
        {
            componentCells[(c * 4) + 0] = componentCells[(c * 4) + 1] = int.MaxValue;
            componentCells[(c * 4) + 2] = componentCells[(c * 4) + 3] = int.MinValue;
        }
        for (var p = 0; p < polyCount; p++)
        {
            // The same range the polygon was filed under in the grid.
            CellRange(boxes[p].MinX, boxes[p].MinZ, boxes[p].MaxX, boxes[p].MaxZ, out var cx0, out var cz0, out var cx1, out var cz1);
            var at = components[p] * 4;
            componentCells[at + 0] = Math.Min(componentCells[at + 0], cx0);
            componentCells[at + 1] = Math.Min(componentCells[at + 1], cz0);
            componentCells[at + 2] = Math.Max(componentCells[at + 2], cx1);
            componentCells[at + 3] = Math.Max(componentCells[at + 3], cz1);
        }
    }

    /// <summary>
    /// The goal for a path from <paramref name="fromPolygon"/>: the mesh point nearest <paramref name="target"/>,
    /// or, when that lies on an island the start cannot reach, the nearest point of the start's own island
    /// (<paramref name="partial"/> is then true).
    /// </summary>
    internal bool SampleGoal(int fromPolygon, Vector3 target, float maxDistance, int areaMask, out NavMeshHit hit, out int goalPolygon, out bool partial)
    {
        partial = false;
        if (!Sample(target, maxDistance, areaMask, out hit, out goalPolygon))
        {
            return false;
        }
        if (components[goalPolygon] == components[fromPolygon])
        {
            return true;
        }
        partial = true;
        return Sample(target, maxDistance, areaMask, out hit, out goalPolygon, components[fromPolygon]);
    }

    private void NextStamp()
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
    }

    // ---- geometry ----

    /// <summary>The 2D cross product on the ground plane; positive when <paramref name="b"/> is to the left of <paramref name="a"/>.</summary>
    internal static float Cross2(Vector3 a, Vector3 b) => (a.X * b.Z) - (a.Z * b.X);

    internal Vector3 Centroid(int p) => centroids[p];

    internal int Area(int p) => areas[p];

    internal int LinkStart(int p) => linkOffsets[p];

    internal int LinkEnd(int p) => linkOffsets[p + 1];

    internal ref readonly NavMeshLink Link(int link) => ref links[link];

    internal NavMeshPathfinder Pathfinder
    {
        get
        {
            EnsurePrepared();
            return pathfinder!;
        }
    }

    /// <summary>The searcher for queued requests, apart from <see cref="Pathfinder"/> so a query made mid-search does not upset it.</summary>
    internal NavMeshPathfinder QueuedPathfinder
    {
        get
        {
            EnsurePrepared();
            return queuedPathfinder ??= new NavMeshPathfinder(this, searchGraph!, polyCount);
        }
    }

    /// <summary>Signed distance of a ground point inside each edge of the polygon: the smallest, positive inside.</summary>
    private float InsideMargin(int p, float x, float z)
    {
        int start = polygonOffsets[p], end = polygonOffsets[p + 1];
        var margin = float.MaxValue;
        var s = winding[p];
        for (var i = start; i < end; i++)
        {
            ref readonly var edge = ref edges[i];
            var length = edge.Length;
            if (length < 1e-6f)
            {
                continue;
            }
            var e = s * ((edge.EX * (z - edge.AZ)) - (edge.EZ * (x - edge.AX))) / length;
            if (e < margin)
            {
                margin = e;
            }
        }
        return margin;
    }

    internal bool ContainsXZ(int p, float x, float z, float tolerance = 1e-4f) =>
        x >= boxes[p].MinX - tolerance && x <= boxes[p].MaxX + tolerance && z >= boxes[p].MinZ - tolerance && z <= boxes[p].MaxZ + tolerance &&
        InsideMargin(p, x, z) >= -tolerance;

    /// <summary>The surface height of the polygon above a ground point, from its triangle fan.</summary>
    internal float HeightAt(int p, float x, float z, out Vector3 normal)
    {
        int start = polygonOffsets[p], end = polygonOffsets[p + 1];
        var best = float.MinValue;
        var height = vertices[polygonIndices[start]].Y;
        normal = Vector3.UnitY;
        for (var i = start + 1; i < end - 1; i++)
        {
            ref readonly var t = ref fan[i];
            var det = t.Det;
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }
            var u = (((x - t.X0) * t.E2Z) - (t.E2X * (z - t.Z0))) / det;
            var v = ((t.E1X * (z - t.Z0)) - ((x - t.X0) * t.E1Z)) / det;
            var w = 1f - u - v;
            var score = MathF.Min(w, MathF.Min(u, v));
            if (score > best)
            {
                best = score;
                height = (w * t.Y0) + (u * t.Y1) + (v * t.Y2);
                normal = t.Normal;
            }
        }
        return height;
    }

    private static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        if (length < 1e-9f)
        {
            return Vector3.UnitY;
        }
        n /= length;
        return n.Y < 0f ? -n : n;
    }

    /// <summary>The nearest point of the polygon's surface to a point in space.</summary>
    internal float ClosestPoint(int p, Vector3 point, out Vector3 closest, out Vector3 normal)
    {
        int start = polygonOffsets[p], end = polygonOffsets[p + 1];
        var v0 = vertices[polygonIndices[start]];
        var bestDistance = float.MaxValue;
        closest = v0;
        normal = Vector3.UnitY;
        for (var i = start + 1; i < end - 1; i++)
        {
            var v1 = vertices[polygonIndices[i]];
            var v2 = vertices[polygonIndices[i + 1]];
            var candidate = MathUtil.ClosestPointOnTriangle(point, v0, v1, v2);
            var distance = Vector3.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                closest = candidate;
                normal = TriangleNormal(v0, v1, v2);
            }
        }
        return MathF.Sqrt(bestDistance);
    }

    // ---- queries ----

    internal bool Sample(Vector3 position, float maxDistance, int areaMask, out NavMeshHit hit, out int polygon, int component = -1)
    {
        EnsurePrepared();
        hit = NavMeshHit.Miss(position);
        polygon = -1;
        if (polyCount == 0 || !(maxDistance >= 0f) || float.IsNaN(position.X + position.Y + position.Z))
        {
            return false;
        }
        var reach = MathF.Min(maxDistance, 1e6f);
        CellRange(position.X - reach, position.Z - reach, position.X + reach, position.Z + reach,
            out var cx0, out var cz0, out var cx1, out var cz1);
        if (component >= 0)
        {
            // Only the cells the island is filed in can hold its polygons.
            cx0 = Math.Max(cx0, componentCells[(component * 4) + 0]);
            cz0 = Math.Max(cz0, componentCells[(component * 4) + 1]);
            cx1 = Math.Min(cx1, componentCells[(component * 4) + 2]);
            cz1 = Math.Min(cz1, componentCells[(component * 4) + 3]);
            if (cx0 > cx1 || cz0 > cz1)
            {
                return false;
            }
        }
        NextStamp();
        var best = maxDistance;
        // Rings of cells outwards from the query's own, so a near hit ends the search before the far cells.
        var qx = (int)Math.Clamp(MathF.Floor((position.X - gridMinX) / gridCell), -1e6f, 1e6f);
        var qz = (int)Math.Clamp(MathF.Floor((position.Z - gridMinZ) / gridCell), -1e6f, 1e6f);
        var rings = Math.Max(Math.Max(Math.Abs(cx0 - qx), Math.Abs(cx1 - qx)), Math.Max(Math.Abs(cz0 - qz), Math.Abs(cz1 - qz)));
        for (var ring = 0; ring <= rings; ring++)
        {
            var zFrom = Math.Max(cz0, qz - ring);
            var zTo = Math.Min(cz1, qz + ring);
            for (var cz = zFrom; cz <= zTo; cz++)
            {
                var edgeRow = Math.Abs(cz - qz) == ring;
                var step = edgeRow || ring == 0 ? 1 : 2 * ring;
                for (var cx = qx - ring; cx <= qx + ring; cx += step)
                {
                    // A cell farther on the ground than the best so far holds nothing nearer: of a ring, only the few
                    // cells the best distance reaches into are read.
                    if (cx < cx0 || cx > cx1 || CellDistanceSquared(position, cx, cz) > best * best)
                    {
                        continue;
                    }
                    SampleCell((cz * gridWidth) + cx, position, areaMask, component, ref best, ref polygon, ref hit);
                }
            }
            // Every cell of the next ring lies outside the block of cells searched so far, at least as far from the
            // query as the block's nearest side; nothing there can be nearer than what was found.
            if (polygon >= 0 && (best <= ring * gridCell || best < BlockReach(position, qx, qz, ring)))
            {
                break;
            }
        }
        return polygon >= 0;
    }

    /// <summary>
    /// The square of the ground distance from a point to grid cell (<paramref name="cx"/>, <paramref name="cz"/>), zero
    /// inside it; the cell is taken a millimetre larger, so a polygon filed by a rounded division is never passed over.
    /// </summary>
    private float CellDistanceSquared(Vector3 position, int cx, int cz)
    {
        const float Slack = 1e-3f;
        var x0 = gridMinX + (cx * gridCell) - Slack;
        var z0 = gridMinZ + (cz * gridCell) - Slack;
        var side = gridCell + (2f * Slack);
        var dx = MathF.Max(0f, MathF.Max(x0 - position.X, position.X - (x0 + side)));
        var dz = MathF.Max(0f, MathF.Max(z0 - position.Z, position.Z - (z0 + side)));
        return (dx * dx) + (dz * dz);
    }

    /// <summary>How far the query lies inside the block of cells within <paramref name="ring"/> of its own cell, on the ground.</summary>
    private float BlockReach(Vector3 position, int qx, int qz, int ring)
    {
        var west = position.X - (gridMinX + ((qx - ring) * gridCell));
        var east = gridMinX + ((qx + ring + 1) * gridCell) - position.X;
        var south = position.Z - (gridMinZ + ((qz - ring) * gridCell));
        var north = gridMinZ + ((qz + ring + 1) * gridCell) - position.Z;
        return MathF.Min(MathF.Min(west, east), MathF.Min(south, north));
    }

    private void SampleCell(int cell, Vector3 position, int areaMask, int component, ref float best, ref int polygon, ref NavMeshHit hit)
    {
        for (var k = cellOffsets[cell]; k < cellOffsets[cell + 1]; k++)
        {
            if (BoxDistance(in cellBoxes[k], position) > best)
            {
                continue;
            }
            var p = cellPolys[k];
            if (stamps[p] == stamp)
            {
                continue;
            }
            stamps[p] = stamp;
            if (!NavMesh.AreaAllowed(areas[p], areaMask) || (component >= 0 && components[p] != component))
            {
                continue;
            }
            var distance = ClosestPoint(p, position, out var point, out var normal);
            if (distance <= best)
            {
                best = distance;
                polygon = p;
                hit = new NavMeshHit { Position = point, Normal = normal, Distance = distance, Mask = 1 << areas[p], Hit = true };
            }
        }
    }

    private static float BoxDistance(in PolygonBox box, Vector3 point)
    {
        var dx = MathF.Max(0f, MathF.Max(box.MinX - point.X, point.X - box.MaxX));
        var dy = MathF.Max(0f, MathF.Max(box.MinY - point.Y, point.Y - box.MaxY));
        var dz = MathF.Max(0f, MathF.Max(box.MinZ - point.Z, point.Z - box.MaxZ));
        return MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
    }

    /// <summary>
    /// Moves a point over the surface from <paramref name="start"/> (on polygon <paramref name="polygon"/>)
    /// towards <paramref name="target"/>, crossing into neighbours the mask allows and sliding along the
    /// mesh's edges where it would leave it. With <paramref name="crossed"/>, each polygon the move enters after
    /// the first is added to it in order, each a neighbour of the one before, ending with <paramref name="endPolygon"/>.
    /// </summary>
    internal Vector3 MoveAlongSurface(int polygon, Vector3 start, Vector3 target, int areaMask, out int endPolygon, List<int>? crossed = null)
    {
        if (Walk(polygon, start.X, start.Z, target.X, target.Z, areaMask, out var p, out var stopX, out var stopZ, crossed))
        {
            endPolygon = p;
            return new Vector3(target.X, HeightAt(p, target.X, target.Z, out _), target.Z);
        }
        // Blocked: slide to the nearest point to the target on the polygons around where the way ended, not
        // on the last one alone. Standing on a corner of a polygon, a move that clips the unwalkable corner
        // beside it would otherwise be pinned to that vertex for good, though the ground round the corner goes on.
        var slid = NearestAround(p, stopX, stopZ, target.X, target.Z, areaMask, out endPolygon, crossed);
        return new Vector3(slid.X, HeightAt(endPolygon, slid.X, slid.Y, out _), slid.Y);
    }

    /// <summary>
    /// Whether the straight way over the ground from <paramref name="start"/> (on polygon <paramref name="polygon"/>)
    /// to <paramref name="target"/> stays on polygons the mask allows; where it leaves them, the point it stops at.
    /// </summary>
    internal bool Raycast(int polygon, Vector3 start, Vector3 target, int areaMask, out Vector3 stop, out int endPolygon)
    {
        var reached = Walk(polygon, start.X, start.Z, target.X, target.Z, areaMask, out endPolygon, out var x, out var z);
        stop = new Vector3(x, HeightAt(endPolygon, x, z, out _), z);
        return reached;
    }

    /// <summary>
    /// Whether the straight way over the ground from <paramref name="start"/> (on polygon <paramref name="polygon"/>)
    /// to <paramref name="target"/> stays on polygons the mask allows, with each polygon it enters after the first
    /// added to <paramref name="crossed"/> in order.
    /// </summary>
    internal bool WalkPolygons(int polygon, Vector3 start, Vector3 target, int areaMask, List<int> crossed, out int endPolygon) =>
        Walk(polygon, start.X, start.Z, target.X, target.Z, areaMask, out endPolygon, out _, out _, crossed);

    /// <summary>Follows the segment from polygon to polygon; false, with where and on which polygon it stopped, where it leaves the mesh.</summary>
    private bool Walk(int polygon, float fromX, float fromZ, float targetX, float targetZ, int areaMask, out int endPolygon, out float stopX, out float stopZ,
        List<int>? crossed = null)
    {
        var p = polygon;
        for (var step = 0; step < 64; step++)
        {
            if (ContainsXZ(p, targetX, targetZ))
            {
                endPolygon = p;
                stopX = targetX;
                stopZ = targetZ;
                return true;
            }
            // Where the segment leaves this (convex) polygon.
            int start0 = polygonOffsets[p], end = polygonOffsets[p + 1];
            var s = winding[p];
            var exitT = float.MaxValue;
            var exitEdge = -1;
            for (var i = start0; i < end; i++)
            {
                ref readonly var edge = ref edges[i];
                float ex = edge.EX, ez = edge.EZ;
                var et = s * ((ex * (targetZ - edge.AZ)) - (ez * (targetX - edge.AX)));
                if (et >= 0f)
                {
                    continue;
                }
                var ef = MathF.Max(0f, s * ((ex * (fromZ - edge.AZ)) - (ez * (fromX - edge.AX))));
                var t = ef / (ef - et);
                if (t < exitT)
                {
                    exitT = t;
                    exitEdge = i - start0;
                }
            }
            if (exitEdge < 0)
            {
                break;
            }
            var exitX = fromX + ((targetX - fromX) * exitT);
            var exitZ = fromZ + ((targetZ - fromZ) * exitT);
            var next = -1;
            for (var l = linkOffsets[p]; l < linkOffsets[p + 1]; l++)
            {
                ref readonly var link = ref links[l];
                if (link.Edge != exitEdge || !NavMesh.AreaAllowed(link.NeighbourArea, areaMask))
                {
                    continue;
                }
                var la = link.A;
                var lb = link.B;
                float lx = lb.X - la.X, lz = lb.Z - la.Z;
                var lengthSquared = (lx * lx) + (lz * lz);
                var u = lengthSquared < 1e-12f ? 0f : (((exitX - la.X) * lx) + ((exitZ - la.Z) * lz)) / lengthSquared;
                if (u >= -1e-3f && u <= 1f + 1e-3f)
                {
                    next = link.Neighbour;
                    break;
                }
            }
            fromX = exitX;
            fromZ = exitZ;
            if (next < 0)
            {
                break;
            }
            p = next;
            crossed?.Add(p);
        }
        endPolygon = p;
        stopX = fromX;
        stopZ = fromZ;
        return false;
    }

    /// <summary>
    /// The point nearest (x, z) on polygon <paramref name="p"/> and on the polygons linked to it through ways that
    /// cross the circle over the rest of the move (from where it stopped, fromX and fromZ, to x and z) and a
    /// centimetre more, so the slide stays as local as the move: it rounds a corner it brushes, never a wall.
    /// </summary>
    private Vector2 NearestAround(int p, float fromX, float fromZ, float x, float z, int areaMask, out int polygon, List<int>? crossed)
    {
        const int MaxVisited = 16;
        Span<int> visited = stackalloc int[MaxVisited];
        // Which visited polygon each was reached from, so the way to the chosen one can be told.
        Span<int> reachedFrom = stackalloc int[MaxVisited];
        var count = 0;
        var bestIndex = 0;
        reachedFrom[count] = -1;
        visited[count++] = p;
        var centreX = (fromX + x) * 0.5f;
        var centreZ = (fromZ + z) * 0.5f;
        var reach = (MathF.Sqrt(((x - fromX) * (x - fromX)) + ((z - fromZ) * (z - fromZ))) * 0.5f) + 0.01f;
        var reachSquared = reach * reach;
        polygon = p;
        var best = ClosestPointXZ(p, x, z);
        var bestDistance = Vector2.DistanceSquared(best, new Vector2(x, z));
        for (var next = 0; next < count && bestDistance > 0f; next++)
        {
            var q = visited[next];
            for (var l = linkOffsets[q]; l < linkOffsets[q + 1]; l++)
            {
                ref readonly var link = ref links[l];
                var r = link.Neighbour;
                if (count == MaxVisited || !NavMesh.AreaAllowed(link.NeighbourArea, areaMask) || visited[..count].Contains(r) ||
                    SegmentDistanceSquaredXZ(centreX, centreZ, link.A, link.B) > reachSquared)
                {
                    continue;
                }
                reachedFrom[count] = next;
                visited[count++] = r;
                var point = ClosestPointXZ(r, x, z);
                var distance = Vector2.DistanceSquared(point, new Vector2(x, z));
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = point;
                    polygon = r;
                    bestIndex = count - 1;
                }
            }
        }
        if (crossed is not null && bestIndex > 0)
        {
            // The way from the polygon the walk stopped on to the chosen one, put in order after what was crossed.
            var from = crossed.Count;
            for (var i = bestIndex; i > 0; i = reachedFrom[i])
            {
                crossed.Add(visited[i]);
            }
            crossed.Reverse(from, crossed.Count - from);
        }
        return best;
    }

    private static float SegmentDistanceSquaredXZ(float x, float z, Vector3 a, Vector3 b)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        var lengthSquared = (ex * ex) + (ez * ez);
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp((((x - a.X) * ex) + ((z - a.Z) * ez)) / lengthSquared, 0f, 1f);
        float dx = a.X + (ex * t) - x, dz = a.Z + (ez * t) - z;
        return (dx * dx) + (dz * dz);
    }

    internal Vector2 ClosestPointXZ(int p, float x, float z)
    {
        if (ContainsXZ(p, x, z, 0f))
        {
            return new Vector2(x, z);
        }
        int start = polygonOffsets[p], end = polygonOffsets[p + 1];
        var best = float.MaxValue;
        var result = new Vector2(x, z);
        for (var i = start; i < end; i++)
        {
            var a = vertices[polygonIndices[i]];
            var b = vertices[polygonIndices[i + 1 < end ? i + 1 : start]];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            var lengthSquared = (ex * ex) + (ez * ez);
            var t = lengthSquared < 1e-12f ? 0f : Math.Clamp((((x - a.X) * ex) + ((z - a.Z) * ez)) / lengthSquared, 0f, 1f);
            float px = a.X + (ex * t), pz = a.Z + (ez * t);
            var d = ((px - x) * (px - x)) + ((pz - z) * (pz - z));
            if (d < best)
            {
                best = d;
                result = new Vector2(px, pz);
            }
        }
        // Pull a hair inside, so the next containment test does not fall off the edge.
        var centre = centroids[p];
        var inward = new Vector2(centre.X - result.X, centre.Z - result.Y);
        var length = inward.Length();
        return length > 1e-6f ? result + (inward * (MathF.Min(1e-3f, length) / length)) : result;
    }

    /// <summary>A triangle of a polygon's fan: its first corner, its two sides from there on the ground, the heights of its corners and its normal.</summary>
    private readonly struct FanTriangle
    {
        public readonly float X0;
        public readonly float Z0;
        public readonly float Y0;
        public readonly float Y1;
        public readonly float Y2;
        public readonly float E1X;
        public readonly float E1Z;
        public readonly float E2X;
        public readonly float E2Z;
        public readonly float Det;
        public readonly Vector3 Normal;

        public FanTriangle(Vector3 v0, Vector3 v1, Vector3 v2)
        {
            X0 = v0.X;
            Z0 = v0.Z;
            Y0 = v0.Y;
            Y1 = v1.Y;
            Y2 = v2.Y;
            E1X = v1.X - v0.X;
            E1Z = v1.Z - v0.Z;
            E2X = v2.X - v0.X;
            E2Z = v2.Z - v0.Z;
            Det = (E1X * E2Z) - (E2X * E1Z);
            Normal = TriangleNormal(v0, v1, v2);
        }
    }

    /// <summary>An edge on the ground: its first corner, the way to the next and its length.</summary>
    private readonly struct Edge
    {
        public readonly float AX;
        public readonly float AZ;
        public readonly float EX;
        public readonly float EZ;
        public readonly float Length;

        public Edge(Vector3 a, Vector3 b)
        {
            AX = a.X;
            AZ = a.Z;
            EX = b.X - a.X;
            EZ = b.Z - a.Z;
            Length = MathF.Sqrt((EX * EX) + (EZ * EZ));
        }
    }
}
