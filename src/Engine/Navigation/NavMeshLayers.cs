/*
 * Turns sampled ground heights and triangle meshes into a flat list of stacked walkable surfaces
 * with areas, links and corner heights. Build is the driver: triangles are clipped into vertical
 * spans per grid column, the spans and the ground are merged into layers, and the layers are
 * linked sideways. The later passes do not compact the layer arrays; they change Area, setting it
 * to Removed where nothing may stand. Layer indices therefore stay valid across the passes, and
 * readers must test Area before using a surface. The steps share their results through fields, so
 * their order matters.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The baker's working grid: for every column of cells, the walkable surfaces stacked in it (ground under
/// a bridge and the bridge's deck, a cave floor and the floor above it), each with its height, its area and
/// its links to the surfaces of the four neighbouring columns that an agent can step onto.
/// </summary>
internal sealed class NavMeshLayers
{
    /// <summary>
    /// Lies outside the valid area range of 0 to 31, so it cannot clash with a real area. A removed
    /// surface keeps its index, which keeps LayerStart and Links valid.
    /// </summary>
    public const int Removed = -1;

    /// <summary>
    /// Adding a step of 1 or a diagonal to this value rounds back to the same value, so relaxing
    /// through an unreached surface neither overflows nor looks nearer.
    /// </summary>
    private const float Unreachable = float.MaxValue;

    private readonly NavMeshBakeSettings settings;
    private readonly string name;

    public readonly float Cell;
    public readonly int Nx;
    public readonly int Nz;
    public readonly float X0;
    public readonly float Z0;

    /// <summary>Ground heights at the cell corners, (Nx + 1) by (Nz + 1); null without ground.</summary>
    private float[]? heights;

    // Solid spans the meshes leave in each column, as linked lists from spanHead.
    private int[] spanHead = Array.Empty<int>();
    /// <summary>
    /// The span arrays run in parallel, indexed by span number. New spans go to the front of a
    /// column's list, so span numbers fall along it, and FillSolid depends on that order.
    /// </summary>
    private float[] spanMin = Array.Empty<float>();
    private float[] spanMax = Array.Empty<float>();
    private float[] spanSurface = Array.Empty<float>();
    private int[] spanArea = Array.Empty<int>();
    private int[] spanNext = Array.Empty<int>();
    private int spanCount;

    /// <summary>Column c's surfaces are LayerStart[c] to LayerStart[c + 1].</summary>
    public int[] LayerStart = Array.Empty<int>();
    /// <summary>
    /// Surface, Area, onGround and layerColumn run in parallel, indexed by layer. Within a column
    /// the layers go from low to high.
    /// </summary>
    public float[] Surface = Array.Empty<float>();
    public int[] Area = Array.Empty<int>();
    /// <summary>
    /// True where the surface came from the ground heights. Two such neighbours link whatever their
    /// step, and their corners are read from the height grid instead of being averaged.
    /// </summary>
    private bool[] onGround = Array.Empty<bool>();
    /// <summary>
    /// The inverse of LayerStart: it leads from a layer back to its column.
    /// </summary>
    private int[] layerColumn = Array.Empty<int>();
    /// <summary>
    /// Set for a column as soon as a mesh leaves a span in it, walkable or not. Erosion uses it to
    /// tell mesh edges from edges of the ground alone.
    /// </summary>
    private bool[] meshTouched = Array.Empty<bool>();

    /// <summary>Four per surface (+X, +Z, -X, -Z): the neighbouring surface an agent steps onto, or -1.</summary>
    public int[] Links = Array.Empty<int>();

    /// <summary>Four per surface: the heights at its cell's corners (-X-Z, +X-Z, -X+Z, +X+Z).</summary>
    public float[] Corners = Array.Empty<float>();

    public int LayerCount;

    /// <summary>
    /// Direction d is 0 for +X, 1 for +Z, 2 for -X and 3 for -Z. The erosion sweeps and the corner
    /// code pass these numbers as literals, so the order cannot change alone.
    /// </summary>
    private static readonly int[] StepX = { 1, 0, -1, 0 };
    private static readonly int[] StepZ = { 0, 1, 0, -1 };

    public NavMeshLayers(NavMeshBakeSettings settings, string name, float cell, int nx, int nz)
    {
        this.settings = settings;
        this.name = name;
        Cell = cell;
        Nx = nx;
        Nz = nz;
        X0 = settings.Min.X;
        // The settings hold the ground rectangle as 2D points, so their Y is the world's Z.
        Z0 = settings.Min.Y;
    }

    /// <summary>
    /// Linking comes before MarkAreas, so a surface taken out by a region or obstacle keeps its
    /// links and does not look like a mesh edge to the erosion. Islands are measured after erosion,
    /// because erosion can shrink a patch or cut it in two. Corners come last and still read the
    /// links of removed surfaces.
    /// </summary>
    public void Build()
    {
        if (settings.Ground)
        {
            SampleGround();
        }
        RasterizeMeshes();
        StackColumns();
        LinkNeighbours();
        MarkAreas();
        if (Array.IndexOf(meshTouched, true) >= 0)
        {
            ErodeMeshEdges();
        }
        if (settings.MinIslandArea > 0f)
        {
            DropSmallIslands();
        }
        ComputeCorners();
    }

    /// <summary>
    /// LayerCount also counts removed surfaces, so the walkable ones have to be counted by their
    /// area.
    /// </summary>
    public int CountWalkable()
    {
        var count = 0;
        for (var l = 0; l < LayerCount; l++)
        {
            if (Area[l] != Removed)
            {
                count++;
            }
        }
        return count;
    }

    // ---- ground ----

    private void SampleGround()
    {
        var heightOf = settings.Height;
        var stride = Nx + 1;
        // Neighbouring cells share their corner samples, hence one more sample than cells along
        // each axis.
        heights = new float[stride * (Nz + 1)];
        // Ground without a height function is flat at height 0, which the new array already holds.
        if (heightOf is null)
        {
            return;
        }
        for (var j = 0; j <= Nz; j++)
        {
            var z = Z0 + (j * Cell);
            for (var i = 0; i <= Nx; i++)
            {
                var h = heightOf(X0 + (i * Cell), z);
                // A NaN or infinite sample becomes 0, so the merging and slope tests that follow
                // work on finite numbers.
                heights[(j * stride) + i] = float.IsFinite(h) ? h : 0f;
            }
        }
    }

    /// <summary>
    /// Tests the rise along the cell's four sides, not its diagonals. With a limit of 0.5, corners
    /// at 0, 0.5, 0.5 and 1 pass although the diagonal rises by 1. The lowest corner must also
    /// reach MinimumHeight, so a cell that dips below it at one corner is out. Needs heights to be
    /// sampled.
    /// </summary>
    private bool GroundWalkable(int i, int j, float maxRise)
    {
        var stride = Nx + 1;
        var h = heights!;
        float h00 = h[(j * stride) + i], h10 = h[(j * stride) + i + 1];
        float h01 = h[((j + 1) * stride) + i], h11 = h[((j + 1) * stride) + i + 1];
        if (MathF.Abs(h10 - h00) > maxRise || MathF.Abs(h01 - h00) > maxRise || MathF.Abs(h11 - h10) > maxRise ||
            MathF.Abs(h11 - h01) > maxRise)
        {
            return false;
        }
        return MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)) >= settings.MinimumHeight;
    }

    // ---- meshes ----

    private void RasterizeMeshes()
    {
        spanHead = new int[Nx * Nz];
        Array.Fill(spanHead, -1);
        meshTouched = new bool[Nx * Nz];
        // The least upward share of a unit normal that still counts as walkable: a limit of 60
        // degrees gives 0.5. The clamp keeps it above zero, which also keeps normal.Y away from
        // zero where the plane height divides by it.
        var minUp = MathF.Cos(Math.Clamp(settings.MaxSlopeDegrees, 0f, 89.9f) * MathUtil.Deg2Rad);
        // A triangle clipped by four sides has at most 7 corners, so 12 slots are enough. The
        // buffers are allocated outside the loops because stackalloc memory is not released until
        // the method returns.
        Span<Vector3> clipA = stackalloc Vector3[12];
        Span<Vector3> clipB = stackalloc Vector3[12];
        var touched = new List<int>();
        // The columns the current mesh has reached, listed once each. touchedBy holds the number
        // of the last mesh that listed a column, so it needs no clearing between meshes; numbering
        // starts at 1 because 0 means none yet.
        var touchedBy = new int[Nx * Nz];
        var meshNumber = 0;
        foreach (var mesh in settings.Meshes)
        {
            if (mesh is null || !IsUsable(mesh))
            {
                continue;
            }
            meshNumber++;
            // Spans numbered from here on belong to this mesh, which is how FillSolid tells them
            // from older ones.
            var firstSpan = spanCount;
            touched.Clear();
            var vertices = mesh.Vertices;
            var triangles = mesh.Triangles;
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var a = vertices[triangles[t]];
                var b = vertices[triangles[t + 1]];
                var c = vertices[triangles[t + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                var length = normal.Length();
                // Written as a negation so that a NaN length is skipped too. Triangles without
                // area must go before the division by length.
                if (!(length > 1e-9f))
                {
                    continue;
                }
                // The absolute value makes the winding irrelevant, so a face turned downwards can
                // be walkable as well.
                var walkable = MathF.Abs(normal.Y) / length >= minUp;
                var area = walkable ? mesh.Area : Removed;
                // The cells under the triangle's bounding box, cut to the grid. With X0 at 0 and
                // cells of 0.5, a least X of 1.2 gives cell 2. A triangle wholly outside leaves an
                // empty range, and the loops do not run.
                var i0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - X0) / Cell));
                var i1 = Math.Min(Nx - 1, (int)MathF.Floor((MathF.Max(a.X, MathF.Max(b.X, c.X)) - X0) / Cell));
                var j0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - Z0) / Cell));
                var j1 = Math.Min(Nz - 1, (int)MathF.Floor((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - Z0) / Cell));
                for (var j = j0; j <= j1; j++)
                {
                    var cz0 = Z0 + (j * Cell);
                    for (var i = i0; i <= i1; i++)
                    {
                        var cx0 = X0 + (i * Cell);
                        // Clipping overwrites the buffer with its result, so the triangle is
                        // loaded afresh for each cell.
                        clipA[0] = a;
                        clipA[1] = b;
                        clipA[2] = c;
                        var n = ClipToCell(clipA, clipB, 3, cx0, cz0, cx0 + Cell, cz0 + Cell);
                        if (n == 0)
                        {
                            continue;
                        }
                        float low = float.MaxValue, high = float.MinValue, twiceArea = 0f;
                        for (var k = 0; k < n; k++)
                        {
                            low = MathF.Min(low, clipA[k].Y);
                            high = MathF.Max(high, clipA[k].Y);
                            var next = clipA[k + 1 < n ? k + 1 : 0];
                            // Shoelace sum over X and Z: twice the area seen from above, signed by
                            // the winding. It comes out near zero for vertical faces and for
                            // slivers along the border, and those spans stay solid but cannot be
                            // stood on.
                            twiceArea += (clipA[k].X * next.Z) - (next.X * clipA[k].Z);
                        }
                        var surface = high;
                        // A floor that only touches the column along its border is solid there but no ground to stand on.
                        var cellArea = area;
                        if (MathF.Abs(twiceArea) < Cell * Cell * 1e-4f)
                        {
                            cellArea = Removed;
                        }
                        else if (walkable)
                        {
                            // The plane's height at the cell's centre, kept within what the triangle covers of it.
                            var px = cx0 + (Cell * 0.5f);
                            var pz = cz0 + (Cell * 0.5f);
                            // Solves the plane equation for Y. On a slope where Y equals X, with a
                            // at the origin and the centre at X 0.25, the result is 0.25. The
                            // centre may lie outside the triangle, where the plane can run far
                            // above or below it, hence the clamp.
                            surface = Math.Clamp(a.Y - (((normal.X * (px - a.X)) + (normal.Z * (pz - a.Z))) / normal.Y), low, high);
                        }
                        var column = (j * Nx) + i;
                        if (mesh.Solid && touchedBy[column] != meshNumber)
                        {
                            touchedBy[column] = meshNumber;
                            touched.Add(column);
                        }
                        AddSpan(column, low, high, surface, cellArea);
                    }
                }
            }
            if (mesh.Solid)
            {
                foreach (var column in touched)
                {
                    FillSolid(column, firstSpan);
                }
            }
        }
    }

    /// <summary>Folds the column's spans from one solid mesh (those from <paramref name="firstSpan"/> on) into one, filled between them.</summary>
    private void FillSolid(int column, int firstSpan)
    {
        // AddSpan puts new spans in front, so this mesh's spans form an unbroken run from the
        // head. A touched column has at least one, so the head is valid.
        var head = spanHead[column];
        var top = head;
        var low = float.MaxValue;
        var s = head;
        // Ends at the first older span or at the -1 that closes the list, since firstSpan is never
        // negative.
        for (; s >= firstSpan; s = spanNext[s])
        {
            low = MathF.Min(low, spanMin[s]);
            // The highest top wins, and on a tie the walkable one. Where a box's side and its lid
            // both end at height 2, the lid decides, so the box can be stood on.
            if (spanMax[s] > spanMax[top] || (spanMax[s] == spanMax[top] && spanArea[s] != Removed && spanArea[top] == Removed))
            {
                top = s;
            }
        }
        // The head span takes the merged values and skips past the others, which stay in the
        // arrays but are no longer linked. Filling from the lowest to the highest point leaves no
        // room to stand inside the mesh.
        spanMin[head] = low;
        spanMax[head] = spanMax[top];
        spanSurface[head] = spanSurface[top];
        spanArea[head] = spanArea[top];
        spanNext[head] = s;
    }

    /// <summary>
    /// Runs before any span is written, so a rejected mesh leaves nothing behind in the grid.
    /// </summary>
    private bool IsUsable(NavMeshBakeMesh mesh)
    {
        if (mesh.Area is < 0 or >= NavMesh.MaxAreas)
        {
            Log.Warning($"Navigation mesh '{name}': a bake mesh has area {mesh.Area}, outside 0 to 31; it is left out.");
            return false;
        }
        var vertices = mesh.Vertices ?? Array.Empty<Vector3>();
        var triangles = mesh.Triangles ?? Array.Empty<int>();
        if (triangles.Length % 3 != 0)
        {
            Log.Warning($"Navigation mesh '{name}': a bake mesh has {triangles.Length} triangle indices, not a multiple of 3; it is left out.");
            return false;
        }
        foreach (var index in triangles)
        {
            // The cast turns a negative index into a huge one, so one comparison covers both ends
            // of the range.
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Warning($"Navigation mesh '{name}': a bake mesh names vertex {index} of {vertices.Length}; it is left out.");
                return false;
            }
        }
        foreach (var v in vertices)
        {
            // A NaN or infinity in any coordinate makes the sum non-finite, so one test covers all
            // three.
            if (!float.IsFinite(v.X + v.Y + v.Z))
            {
                Log.Warning($"Navigation mesh '{name}': a bake mesh has a vertex at {v}; it is left out.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Clips the polygon in <paramref name="polygon"/> to the cell's square; the result is left in it.</summary>
    private static int ClipToCell(Span<Vector3> polygon, Span<Vector3> scratch, int count, float x0, float z0, float x1, float z1)
    {
        // The passes swap the two buffers, and their even number brings the result back into
        // polygon. A count that drops to 0 passes through the remaining sides unchanged.
        count = ClipSide(polygon, scratch, count, 0, x0, 1f);
        count = ClipSide(scratch, polygon, count, 0, x1, -1f);
        count = ClipSide(polygon, scratch, count, 2, z0, 1f);
        count = ClipSide(scratch, polygon, count, 2, z1, -1f);
        return count;
    }

    /// <summary>Keeps the part of the polygon where sign * (p[axis] - limit) is not negative.</summary>
    private static int ClipSide(Span<Vector3> from, Span<Vector3> to, int count, int axis, float limit, float sign)
    {
        var written = 0;
        for (var k = 0; k < count; k++)
        {
            var p = from[k];
            var q = from[k + 1 < count ? k + 1 : 0];
            var dp = sign * ((axis == 0 ? p.X : p.Z) - limit);
            var dq = sign * ((axis == 0 ? q.X : q.Z) - limit);
            if (dp >= 0f)
            {
                to[written++] = p;
            }
            // The edge crosses the limit, so the crossing point is added. dp and dq lie on
            // different sides and their difference cannot be zero: with dp 0.3 and dq -0.1 the
            // point lies 0.75 of the way from p to q.
            if ((dp >= 0f) != (dq >= 0f) && written < to.Length)
            {
                to[written++] = Vector3.Lerp(p, q, dp / (dp - dq));
            }
            // One corner can write two points, so stopping here keeps the next round inside the
            // buffer.
            if (written >= to.Length - 1)
            {
                break;
            }
        }
        return written;
    }

    private void AddSpan(int column, float low, float high, float surface, int area)
    {
        // The five span arrays grow together, since one length check stands for them all. The
        // first growth gives 1024 entries, later ones double.
        if (spanCount == spanMin.Length)
        {
            var size = Math.Max(1024, spanCount * 2);
            Array.Resize(ref spanMin, size);
            Array.Resize(ref spanMax, size);
            Array.Resize(ref spanSurface, size);
            Array.Resize(ref spanArea, size);
            Array.Resize(ref spanNext, size);
        }
        spanMin[spanCount] = low;
        spanMax[spanCount] = high;
        spanSurface[spanCount] = surface;
        spanArea[spanCount] = area;
        spanNext[spanCount] = spanHead[column];
        spanHead[column] = spanCount;
        spanCount++;
        meshTouched[column] = true;
    }

    // ---- columns ----

    private struct Solid
    {
        public float Low;
        public float High;
        /// <summary>
        /// The height to stand on. On a slope it lies below High, which is the top of the solid's
        /// extent and decides merging.
        /// </summary>
        public float Surface;
        public int Area;
        public bool Ground;
    }

    /// <summary>Merges each column's solids into stacks and keeps the tops an agent can stand on.</summary>
    private void StackColumns()
    {
        var columns = Nx * Nz;
        LayerStart = new int[columns + 1];
        var surface = new List<float>(columns);
        var area = new List<int>(columns);
        var ground = new List<bool>(columns);
        // The slope limit as a rise over one cell: 45 degrees with cells of 0.5 gives about 0.5.
        var maxRise = MathF.Tan(Math.Clamp(settings.MaxSlopeDegrees, 0f, 89.9f) * MathUtil.Deg2Rad) * Cell;
        // Reused from column to column and grown when full; entries from count on are leftovers
        // and must not be read.
        var solids = new Solid[16];
        var stride = Nx + 1;
        for (var j = 0; j < Nz; j++)
        {
            for (var i = 0; i < Nx; i++)
            {
                var column = (j * Nx) + i;
                LayerStart[column] = surface.Count;
                var count = 0;
                if (heights is not null)
                {
                    float h00 = heights[(j * stride) + i], h10 = heights[(j * stride) + i + 1];
                    float h01 = heights[((j + 1) * stride) + i], h11 = heights[((j + 1) * stride) + i + 1];
                    // The infinite Low sorts the ground first and makes it solid all the way down,
                    // so mesh parts below it merge into it rather than forming caves.
                    solids[count++] = new Solid
                    {
                        Low = float.NegativeInfinity,
                        High = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)),
                        Surface = (h00 + h10 + h01 + h11) * 0.25f,
                        Area = GroundWalkable(i, j, maxRise) ? NavMesh.WalkableArea : Removed,
                        Ground = true,
                    };
                }
                for (var s = spanHead[column]; s >= 0; s = spanNext[s])
                {
                    if (count == solids.Length)
                    {
                        Array.Resize(ref solids, count * 2);
                    }
                    solids[count++] = new Solid { Low = spanMin[s], High = spanMax[s], Surface = spanSurface[s], Area = spanArea[s] };
                }
                if (count == 0)
                {
                    continue;
                }
                if (count > 1)
                {
                    // The merge compares a solid with the last merged one alone, which works
                    // because the solids come in order of Low.
                    Array.Sort(solids, 0, count, SolidOrder.Instance);
                }
                var merged = 0;
                for (var k = 1; k < count; k++)
                {
                    // A reference into the array, so the changes below alter the merged entry
                    // itself.
                    ref var top = ref solids[merged];
                    var next = solids[k];
                    // The small tolerance lets solids that meet at the same height merge despite
                    // rounding.
                    if (next.Low > top.High + 1e-4f)
                    {
                        solids[++merged] = next;
                        continue;
                    }
                    // Overlapping solids are one; the higher top is the surface, and of two tops a step apart the walkable one.
                    if (next.High > top.High + settings.MaxClimb ||
                        (next.High >= top.High - settings.MaxClimb && next.Area != Removed && (top.Area == Removed || next.Surface > top.Surface)))
                    {
                        // With MaxClimb 0.4 and a top at 1.0, a solid reaching 1.5 takes over even
                        // when it is not walkable, and so blocks the column. One reaching 1.2
                        // takes over if it is walkable and either stands higher or replaces an
                        // unwalkable top. One reaching 0.5 changes nothing.
                        top.Surface = next.Surface;
                        top.Area = next.Area;
                        top.Ground = next.Ground;
                    }
                    // The extent grows even when the surface is not taken over, so a solid further
                    // up is still tested against the true top.
                    top.High = MathF.Max(top.High, next.High);
                }
                for (var k = 0; k <= merged; k++)
                {
                    var solid = solids[k];
                    if (solid.Area == Removed || solid.Surface < settings.MinimumHeight)
                    {
                        continue;
                    }
                    // Headroom runs from the standing height to the underside of the next solid.
                    // For an agent 2 high, ground at 0 under a deck whose underside is at 1.8 is
                    // dropped. The topmost solid has nothing above it to test.
                    if (k < merged && solids[k + 1].Low - solid.Surface < settings.AgentHeight)
                    {
                        continue;
                    }
                    surface.Add(solid.Surface);
                    area.Add(solid.Area);
                    ground.Add(solid.Ground);
                }
            }
        }
        // The closing entry lets the last column's range be read like the others, and an empty
        // column has equal start and end.
        LayerStart[columns] = surface.Count;
        LayerCount = surface.Count;
        layerColumn = new int[LayerCount];
        for (var column = 0; column < columns; column++)
        {
            for (var l = LayerStart[column]; l < LayerStart[column + 1]; l++)
            {
                layerColumn[l] = column;
            }
        }
        Surface = surface.ToArray();
        Area = area.ToArray();
        onGround = ground.ToArray();
        // The spans are done with; a world's worth of them is worth giving back before the polygons are built.
        spanMin = spanMax = spanSurface = Array.Empty<float>();
        spanArea = spanNext = Array.Empty<int>();
    }

    private sealed class SolidOrder : IComparer<Solid>
    {
        public static readonly SolidOrder Instance = new();

        public int Compare(Solid a, Solid b) => a.Low.CompareTo(b.Low);
    }

    /// <summary>
    /// In each direction a surface links to the neighbour nearest in height. Links can be one-way:
    /// with MaxClimb 0.4, surfaces at 0 and 0.3 both link to one at 0.2 beside them, but it links
    /// back to the one at 0.3.
    /// </summary>
    private void LinkNeighbours()
    {
        Links = new int[LayerCount * 4];
        Array.Fill(Links, -1);
        for (var l = 0; l < LayerCount; l++)
        {
            for (var d = 0; d < 4; d++)
            {
                var other = NeighbourColumn(layerColumn[l], d);
                if (other < 0)
                {
                    continue;
                }
                var best = -1;
                var bestStep = float.MaxValue;
                for (var m = LayerStart[other]; m < LayerStart[other + 1]; m++)
                {
                    var step = MathF.Abs(Surface[m] - Surface[l]);
                    // Ground is one continuous surface, however steep between two cell centres.
                    if ((step <= settings.MaxClimb || (onGround[l] && onGround[m])) && step < bestStep)
                    {
                        best = m;
                        bestStep = step;
                    }
                }
                Links[(l * 4) + d] = best;
            }
        }
    }

    /// <summary>The column beside <paramref name="column"/> in direction <paramref name="d"/>, or -1 past the grid's edge.</summary>
    private int NeighbourColumn(int column, int d)
    {
        // Works on cell and row separately, so a step past the end of a row does not wrap: with Nx
        // 10, going +X from column 9 gives -1, not column 10.
        int ni = (column % Nx) + StepX[d], nj = (column / Nx) + StepZ[d];
        return ni < 0 || nj < 0 || ni >= Nx || nj >= Nz ? -1 : (nj * Nx) + ni;
    }

    // ---- areas, obstacles and edges ----

    private void MarkAreas()
    {
        foreach (var region in settings.Regions)
        {
            if (region is null)
            {
                continue;
            }
            if (region.Area is < 0 or >= NavMesh.MaxAreas)
            {
                Log.Warning($"Navigation mesh '{name}': a region has area {region.Area}, outside 0 to 31; it is ignored.");
                continue;
            }
            // The region covers every surface stacked in a cell whose centre it contains. Where
            // regions overlap, the later one in the list wins.
            ForCellsOf(region, 0f, (column, x, z) =>
            {
                if (region.Distance(x, z) <= 0f)
                {
                    for (var l = LayerStart[column]; l < LayerStart[column + 1]; l++)
                    {
                        Area[l] = region.Area;
                    }
                }
            });
        }
        // Done after all regions, so a later region can still give a not-walkable surface another
        // area. Obstacles and the outer edge follow, so a region cannot bring back what they
        // remove.
        for (var l = 0; l < LayerCount; l++)
        {
            if (Area[l] == NavMesh.NotWalkableArea)
            {
                Area[l] = Removed;
            }
        }
        var radius = settings.AgentRadius;
        foreach (var obstacle in settings.Obstacles)
        {
            if (obstacle is null)
            {
                continue;
            }
            // The extent is grown by the radius as well; otherwise cells just outside the
            // obstacle, but too close to it, would not be visited.
            ForCellsOf(obstacle, radius, (column, x, z) =>
            {
                if (obstacle.Distance(x, z) < radius)
                {
                    RemoveColumn(column);
                }
            });
        }
        if (settings.ErodeOuterEdge)
        {
            for (var j = 0; j < Nz; j++)
            {
                for (var i = 0; i < Nx; i++)
                {
                    float x = X0 + ((i + 0.5f) * Cell), z = Z0 + ((j + 0.5f) * Cell);
                    // The distance from the cell's centre to the nearest side of the baked
                    // rectangle. With a radius of 0.5 and cells of 0.3, centres at 0.15 and 0.45
                    // go and 0.75 stays.
                    var edge = MathF.Min(MathF.Min(x - settings.Min.X, settings.Max.X - x), MathF.Min(z - settings.Min.Y, settings.Max.Y - z));
                    if (edge < radius)
                    {
                        RemoveColumn((j * Nx) + i);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Takes out the whole stack regardless of height, so an obstacle under a bridge also closes
    /// the deck above it.
    /// </summary>
    private void RemoveColumn(int column)
    {
        for (var l = LayerStart[column]; l < LayerStart[column + 1]; l++)
        {
            Area[l] = Removed;
        }
    }

    /// <summary>Calls <paramref name="visit"/> for the cells whose centres lie within the shape's extent grown by <paramref name="margin"/>.</summary>
    private void ForCellsOf(NavMeshBakeShape shape, float margin, Action<int, float, float> visit)
    {
        shape.GroundBounds(out var minX, out var minZ, out var maxX, out var maxZ);
        if (!float.IsFinite(minX + minZ + maxX + maxZ))
        {
            return;
        }
        // The range is rounded outwards and can include cells whose centres lie outside the shape,
        // so the visitor must test the distance itself. A shape with a non-finite extent is
        // skipped before this.
        var i0 = Math.Max(0, (int)MathF.Floor((minX - margin - X0) / Cell));
        var i1 = Math.Min(Nx - 1, (int)MathF.Ceiling((maxX + margin - X0) / Cell));
        var j0 = Math.Max(0, (int)MathF.Floor((minZ - margin - Z0) / Cell));
        var j1 = Math.Min(Nz - 1, (int)MathF.Ceiling((maxZ + margin - Z0) / Cell));
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                visit((j * Nx) + i, X0 + ((i + 0.5f) * Cell), Z0 + ((j + 0.5f) * Cell));
            }
        }
    }

    /// <summary>
    /// Removes walkable patches that no step links to the rest and that are smaller than
    /// <see cref="NavMeshBakeSettings.MinIslandArea"/>: the tops of tents, roofs and boxes, which nothing can climb
    /// onto but which a nearest-point search would otherwise hand out as a place to stand.
    /// </summary>
    private void DropSmallIslands()
    {
        var island = new int[LayerCount];
        Array.Fill(island, -1);
        var members = new List<int>();
        var queue = new Queue<int>();
        // The limit as a number of cells: an area of 2 with cells of 0.5 gives 8, so a patch of 7
        // goes and one of 8 stays.
        var minCells = settings.MinIslandArea / (Cell * Cell);
        for (var seed = 0; seed < LayerCount; seed++)
        {
            if (Area[seed] == Removed || island[seed] >= 0)
            {
                continue;
            }
            members.Clear();
            // Surfaces are marked when queued, not when taken out, so none is queued twice. The
            // mark is the seed's index, and -1 means not visited.
            island[seed] = seed;
            queue.Enqueue(seed);
            while (queue.Count > 0)
            {
                var l = queue.Dequeue();
                members.Add(l);
                for (var d = 0; d < 4; d++)
                {
                    var next = Links[(l * 4) + d];
                    if (next >= 0 && Area[next] != Removed && island[next] < 0)
                    {
                        island[next] = seed;
                        queue.Enqueue(next);
                    }
                }
            }
            if (members.Count < minCells)
            {
                foreach (var l in members)
                {
                    Area[l] = Removed;
                }
            }
        }
    }

    /// <summary>
    /// Keeps agents the radius away from where a mesh ends a surface: a wall, a pillar, a low ceiling, the
    /// side of a bridge. Edges of the ground alone (slopes, water, regions) stay as they are.
    /// </summary>
    private void ErodeMeshEdges()
    {
        // Distances from a surface's centre to the nearest mesh edge, measured in cells.
        var distance = new float[LayerCount];
        Array.Fill(distance, Unreachable);
        var any = false;
        for (var l = 0; l < LayerCount; l++)
        {
            var column = layerColumn[l];
            for (var d = 0; d < 4; d++)
            {
                var other = NeighbourColumn(column, d);
                // A missing link counts as an edge if a mesh touched either column. The grid's
                // border does not count here; ErodeOuterEdge deals with that.
                if (other >= 0 && Links[(l * 4) + d] < 0 && (meshTouched[column] || meshTouched[other]))
                {
                    // The edge is half a cell from the centre.
                    distance[l] = 0.5f;
                    any = true;
                    break;
                }
            }
        }
        if (!any)
        {
            return;
        }
        const float Diagonal = 1.41421356f;
        // Two sweeps of a chamfer distance over the linked surfaces, forwards then back; they are stored row by row.
        for (var l = 0; l < LayerCount; l++)
        {
            // The forward sweep draws on the row at lower Z and the cell at lower X, which come
            // earlier in the arrays and are already updated. The backward sweep covers the
            // opposite directions, so distances spread both ways.
            distance[l] = Relax(distance, l, 2, 3, Diagonal);
            distance[l] = Relax(distance, l, 0, 3, Diagonal);
        }
        for (var l = LayerCount - 1; l >= 0; l--)
        {
            distance[l] = Relax(distance, l, 0, 1, Diagonal);
            distance[l] = Relax(distance, l, 2, 1, Diagonal);
        }
        // The agent's radius in cells. A radius of 0.6 with cells of 0.25 gives 2.4, so surfaces
        // at 0.5 and 1.5 are removed and those at 2.5 stay.
        var reach = settings.AgentRadius / Cell;
        for (var l = 0; l < LayerCount; l++)
        {
            if (distance[l] < reach)
            {
                Area[l] = Removed;
            }
        }
    }

    /// <summary>The surface's distance through its neighbour in <paramref name="along"/>, and that neighbour's in <paramref name="then"/>.</summary>
    private float Relax(float[] distance, int l, int along, int then, float diagonal)
    {
        // Starts from the current value, so a distance can fall but not rise. The diagonal is
        // reached by following links through the first neighbour, which keeps the path on
        // connected surfaces instead of jumping to another level of the stack.
        var best = distance[l];
        var first = Links[(l * 4) + along];
        if (first >= 0)
        {
            best = MathF.Min(best, distance[first] + 1f);
            var second = Links[(first * 4) + then];
            if (second >= 0)
            {
                best = MathF.Min(best, distance[second] + diagonal);
            }
        }
        var side = Links[(l * 4) + then];
        if (side >= 0)
        {
            best = MathF.Min(best, distance[side] + 1f);
        }
        return best;
    }

    // ---- corners ----

    private void ComputeCorners()
    {
        Corners = new float[LayerCount * 4];
        var stride = Nx + 1;
        for (var l = 0; l < LayerCount; l++)
        {
            if (onGround[l])
            {
                // Ground cells read the shared height samples, so neighbouring ground cells agree
                // exactly at their common corners. A ground surface exists only where heights were
                // sampled.
                var column = layerColumn[l];
                var corner = ((column / Nx) * stride) + (column % Nx);
                Corners[(l * 4) + 0] = heights![corner];
                Corners[(l * 4) + 1] = heights[corner + 1];
                Corners[(l * 4) + 2] = heights[corner + stride];
                Corners[(l * 4) + 3] = heights[corner + stride + 1];
                continue;
            }
            // A mesh surface's corner is the mean of the linked surfaces around it, so a plane comes out exact.
            Corners[(l * 4) + 0] = CornerMean(l, 2, 3);
            Corners[(l * 4) + 1] = CornerMean(l, 0, 3);
            Corners[(l * 4) + 2] = CornerMean(l, 2, 1);
            Corners[(l * 4) + 3] = CornerMean(l, 0, 1);
        }
    }

    /// <summary>
    /// On a plane with heights 1.0 here, 1.2 along X, 1.4 along Z and 1.6 diagonally, the mean is
    /// 1.3, the plane's height at the corner. Missing neighbours are left out of the mean, and with
    /// none the corner takes the surface's own height.
    /// </summary>
    private float CornerMean(int l, int dirX, int dirZ)
    {
        var sum = Surface[l];
        var count = 1;
        var x = Links[(l * 4) + dirX];
        var z = Links[(l * 4) + dirZ];
        if (x >= 0)
        {
            sum += Surface[x];
            count++;
        }
        if (z >= 0)
        {
            sum += Surface[z];
            count++;
        }
        // The diagonal surface is looked for by way of the X neighbour first, then by way of Z, so
        // one missing link does not lose it.
        var diagonal = x >= 0 ? Links[(x * 4) + dirZ] : -1;
        if (diagonal < 0 && z >= 0)
        {
            diagonal = Links[(z * 4) + dirX];
        }
        if (diagonal >= 0)
        {
            sum += Surface[diagonal];
            count++;
        }
        return sum / count;
    }
}
