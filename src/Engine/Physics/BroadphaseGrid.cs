using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A uniform grid over the world's ground plane (X and Z) that says which colliders may touch a box.
/// Anything outside the world box falls into the edge cells, so nothing is ever lost, only slower to find.
/// Colliders that span many cells (the ground, big walls) sit in one list that every query sees.
/// </summary>
internal sealed class BroadphaseGrid
{
    private const int LargeCellCount = 48;

    private readonly List<Collider> large = new();
    private List<Collider>[] cells = Array.Empty<List<Collider>>();
    private Vector3 min;
    private float cellX;
    private float cellZ;
    private int countX;
    private int countZ;
    private int stamp;

    public BroadphaseGrid() => Configure(new Bounds(Vector3.Zero, new Vector3(1000f, 1000f, 1000f)), 32);

    public Bounds Region { get; private set; }

    public int Subdivisions => countX;

    public void Configure(Bounds region, int subdivisions)
    {
        Region = region;
        countX = countZ = subdivisions;
        min = region.Min;
        cellX = MathF.Max(region.Size.X, 1e-3f) / countX;
        cellZ = MathF.Max(region.Size.Z, 1e-3f) / countZ;
        cells = new List<Collider>[countX * countZ];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new List<Collider>();
        }
        large.Clear();
    }

    public void Clear()
    {
        foreach (var cell in cells)
        {
            cell.Clear();
        }
        large.Clear();
    }

    public void Insert(Collider collider, Vector3 boxMin, Vector3 boxMax)
    {
        CellRange(boxMin, boxMax, out var x0, out var x1, out var z0, out var z1);
        collider.CellMinX = x0;
        collider.CellMaxX = x1;
        collider.CellMinZ = z0;
        collider.CellMaxZ = z1;
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            large.Add(collider);
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                cells[(x * countZ) + z].Add(collider);
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> each collider, once, whose cells meet the box.</summary>
    public void Query(Vector3 boxMin, Vector3 boxMax, List<Collider> results)
    {
        results.Clear();
        var current = ++stamp;
        foreach (var collider in large)
        {
            if (collider.QueryStamp != current)
            {
                collider.QueryStamp = current;
                results.Add(collider);
            }
        }
        CellRange(boxMin, boxMax, out var x0, out var x1, out var z0, out var z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var cell = cells[(x * countZ) + z];
                for (var i = 0; i < cell.Count; i++)
                {
                    var collider = cell[i];
                    if (collider.QueryStamp != current)
                    {
                        collider.QueryStamp = current;
                        results.Add(collider);
                    }
                }
            }
        }
    }

    private void CellRange(Vector3 boxMin, Vector3 boxMax, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Cell(boxMin.X, min.X, cellX, countX);
        x1 = Cell(boxMax.X, min.X, cellX, countX);
        z0 = Cell(boxMin.Z, min.Z, cellZ, countZ);
        z1 = Cell(boxMax.Z, min.Z, cellZ, countZ);
    }

    private static int Cell(float value, float origin, float size, int count)
    {
        var f = (value - origin) / size;
        if (float.IsNaN(f) || f < 0f)
        {
            return 0;
        }
        return f >= count ? count - 1 : (int)f;
    }
}
