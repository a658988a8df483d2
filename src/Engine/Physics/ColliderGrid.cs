using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A grid of square cells over the ground plane (X and Z) that says which colliders may touch a box or a ray.
/// It has no edge: cells are found by their coordinates, and queries are clipped to the cells in use, so a ray
/// across the whole world walks only the cells under it. Colliders that span many cells (the ground, long
/// walls) sit in one list that every query sees.
/// </summary>
internal abstract class ColliderGrid
{
    /// <summary>A collider over more cells than this goes in the list every query sees.</summary>
    protected const int LargeCellCount = 64;

    // Far beyond any world; keeps cell coordinates (and their products) well inside an int.
    private const float CoordinateLimit = 1_000_000f;

    protected readonly List<Collider> Large = new();
    protected int MinX = int.MaxValue;
    protected int MaxX = int.MinValue;
    protected int MinZ = int.MaxValue;
    protected int MaxZ = int.MinValue;

    public float CellSize { get; protected set; } = 8f;

    protected abstract void VisitCell(int x, int z, List<Collider> results, int stamp);

    protected void CellRange(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Cell(min.X);
        x1 = Cell(max.X);
        z0 = Cell(min.Z);
        z1 = Cell(max.Z);
    }

    protected int Cell(float value)
    {
        var f = value / CellSize;
        if (float.IsNaN(f))
        {
            return 0;
        }
        return (int)MathF.Floor(Math.Clamp(f, -CoordinateLimit, CoordinateLimit));
    }

    protected void GrowBounds(int x0, int x1, int z0, int z1)
    {
        MinX = Math.Min(MinX, x0);
        MaxX = Math.Max(MaxX, x1);
        MinZ = Math.Min(MinZ, z0);
        MaxZ = Math.Max(MaxZ, z1);
    }

    protected void ResetBounds()
    {
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
    }

    protected static void AddOnce(Collider collider, List<Collider> results, int stamp)
    {
        if (collider.QueryStamp != stamp)
        {
            collider.QueryStamp = stamp;
            results.Add(collider);
        }
    }

    /// <summary>The cells under the box, clipped to those in use; false when no cell is in use.</summary>
    protected bool CellsInUse(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        CellRange(min, max, out x0, out x1, out z0, out z1);
        x0 = Math.Max(x0, MinX);
        x1 = Math.Min(x1, MaxX);
        z0 = Math.Max(z0, MinZ);
        z1 = Math.Min(z1, MaxZ);
        return MinX <= MaxX;
    }

    /// <summary>Adds to <paramref name="results"/> each collider, once per <paramref name="stamp"/>, whose cells meet the box.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        for (var i = 0; i < Large.Count; i++)
        {
            AddOnce(Large[i], results, stamp);
        }
        if (!CellsInUse(min, max, out var x0, out var x1, out var z0, out var z1))
        {
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                VisitCell(x, z, results, stamp);
            }
        }
    }

    /// <summary>Adds the colliders of the cells under the ray, from its origin up to <paramref name="maxDistance"/>.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxDistance, List<Collider> results, int stamp)
    {
        for (var i = 0; i < Large.Count; i++)
        {
            AddOnce(Large[i], results, stamp);
        }
        if (MinX > MaxX)
        {
            return;
        }
        // Only the stretch of the ray over cells in use; the heights are no matter to a grid of columns.
        var low = new Vector3(MinX * CellSize, float.MinValue, MinZ * CellSize);
        var high = new Vector3((MaxX + 1) * CellSize, float.MaxValue, (MaxZ + 1) * CellSize);
        if (!Narrowphase.ClipToBox(origin, direction, low, high, maxDistance, out var tStart, out var tEnd))
        {
            return;
        }
        var start = origin + (direction * tStart);
        var x = Math.Clamp(Cell(start.X), MinX, MaxX);
        var z = Math.Clamp(Cell(start.Z), MinZ, MaxZ);
        var walk = new GridRayWalk(start, direction, tStart, tEnd, 0f, 0f, CellSize, CellSize, x, z);
        var guard = (MaxX - MinX) + (MaxZ - MinZ) + 4;
        do
        {
            VisitCell(walk.X, walk.Z, results, stamp);
        }
        while (guard-- > 0 && walk.Next() && walk.X >= MinX && walk.X <= MaxX && walk.Z >= MinZ && walk.Z <= MaxZ);
    }
}
