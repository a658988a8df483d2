namespace Brightmoor.Engine;

/// <summary>
/// The mesh's polygons and links as the path search reads them, numbered along a Hilbert curve of their centroids.
/// Bake order runs row by row, so a polygon's neighbours across the rows sit far away in memory and a search over a
/// large mesh waits on a cache miss for nearly every neighbour; along the curve they mostly sit close by. Each
/// polygon's links keep the mesh's order, so a search visits them (and breaks ties) exactly as over the mesh itself.
/// </summary>
internal sealed class NavMeshSearchGraph
{
    private const int CurveBits = 16;

    // Mesh polygon of each search number, and the search number of each mesh polygon.
    private readonly int[] polygons;
    private readonly int[] numbers;
    private readonly int[] linkOffsets;
    private readonly NavMeshSearchLink[] links;
    // Whether each link's A end lies on the left going out through it, for pulling paths tight.
    private readonly bool[] leftFirst;

    public NavMeshSearchGraph(NavMeshData mesh, int polygonCount)
    {
        var n = polygonCount;
        polygons = new int[n];
        numbers = new int[n];
        linkOffsets = new int[n + 1];
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (var p = 0; p < n; p++)
        {
            var c = mesh.Centroid(p);
            x0 = MathF.Min(x0, c.X);
            x1 = MathF.Max(x1, c.X);
            z0 = MathF.Min(z0, c.Z);
            z1 = MathF.Max(z1, c.Z);
        }
        var side = (1 << CurveBits) - 1;
        var scale = side / MathF.Max(MathF.Max(x1 - x0, z1 - z0), 1e-6f);
        var keys = new ulong[n];
        for (var p = 0; p < n; p++)
        {
            var c = mesh.Centroid(p);
            var x = Math.Clamp((int)((c.X - x0) * scale), 0, side);
            var z = Math.Clamp((int)((c.Z - z0) * scale), 0, side);
            // The polygon's own number below the curve's, so polygons on one point of it keep their mesh order.
            keys[p] = (HilbertIndex(x, z) << 32) | (uint)p;
            polygons[p] = p;
        }
        Array.Sort(keys, polygons);
        for (var s = 0; s < n; s++)
        {
            numbers[polygons[s]] = s;
        }
        var total = n == 0 ? 0 : mesh.LinkEnd(n - 1) - mesh.LinkStart(0);
        links = new NavMeshSearchLink[total];
        leftFirst = new bool[total];
        var at = 0;
        for (var s = 0; s < n; s++)
        {
            linkOffsets[s] = at;
            var p = polygons[s];
            for (var l = mesh.LinkStart(p); l < mesh.LinkEnd(p); l++)
            {
                ref readonly var link = ref mesh.Link(l);
                var middle = (link.A + link.B) * 0.5f;
                leftFirst[at] = NavMeshData.Cross2(middle - mesh.Centroid(p), link.A - middle) > 0f;
                links[at++] = new NavMeshSearchLink(link.A, link.B, numbers[link.Neighbour], link.NeighbourArea);
            }
        }
        linkOffsets[n] = at;
    }

    /// <summary>The search number of mesh polygon <paramref name="polygon"/>.</summary>
    public int Number(int polygon) => numbers[polygon];

    /// <summary>The mesh polygon of search number <paramref name="number"/>.</summary>
    public int Polygon(int number) => polygons[number];

    public int LinkStart(int number) => linkOffsets[number];

    public int LinkEnd(int number) => linkOffsets[number + 1];

    public ref readonly NavMeshSearchLink Link(int link) => ref links[link];

    public bool LeftFirst(int link) => leftFirst[link];

    /// <summary>Where (x, z) of a 2^16 square lies along the Hilbert curve that fills it.</summary>
    internal static ulong HilbertIndex(int x, int z)
    {
        ulong d = 0;
        for (var s = 1 << (CurveBits - 1); s > 0; s >>= 1)
        {
            var rx = (x & s) > 0 ? 1 : 0;
            var rz = (z & s) > 0 ? 1 : 0;
            d += (ulong)s * (ulong)s * (ulong)((3 * rx) ^ rz);
            if (rz == 0)
            {
                if (rx == 1)
                {
                    x = s - 1 - x;
                    z = s - 1 - z;
                }
                (x, z) = (z, x);
            }
        }
        return d;
    }
}
