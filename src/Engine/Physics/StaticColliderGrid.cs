namespace Brightmoor.Engine;

/// <summary>
/// The colliders that do not move with a body, kept between steps: a collider goes in when it is switched on,
/// moves cells only when its place or shape changed, and leaves when it is switched off, so a step costs
/// nothing for the ones that stay put however many there are.
/// </summary>
internal sealed class StaticColliderGrid : ColliderGrid
{
    /// <summary>About the reach of a walking body's query, so one sees a handful of cells.</summary>
    public const float DefaultCellSize = 6f;

    private readonly Dictionary<long, List<Collider>> cells = new();

    public StaticColliderGrid() => CellSize = DefaultCellSize;

    public int Count { get; private set; }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    protected override void VisitCell(int x, int z, List<Collider> results, int stamp)
    {
        if (!cells.TryGetValue(Key(x, z), out var cell))
        {
            return;
        }
        for (var i = 0; i < cell.Count; i++)
        {
            AddOnce(cell[i], results, stamp);
        }
    }

    /// <summary>Puts the collider where its current box is; cheap when it is in the grid already and still covers the same cells.</summary>
    public void Place(Collider collider)
    {
        CellRange(collider.AabbMin, collider.AabbMax, out var x0, out var x1, out var z0, out var z1);
        var large = ((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > LargeCellCount;
        if (collider.InStaticGrid)
        {
            if (large == collider.InLargeList && (large ||
                (x0 == collider.CellMinX && x1 == collider.CellMaxX && z0 == collider.CellMinZ && z1 == collider.CellMaxZ)))
            {
                return;
            }
            Remove(collider);
        }
        collider.InStaticGrid = true;
        collider.InLargeList = large;
        collider.CellMinX = x0;
        collider.CellMaxX = x1;
        collider.CellMinZ = z0;
        collider.CellMaxZ = z1;
        Count++;
        if (large)
        {
            Large.Add(collider);
            return;
        }
        GrowBounds(x0, x1, z0, z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var cell))
                {
                    cell = new List<Collider>(4);
                    cells.Add(key, cell);
                }
                cell.Add(collider);
            }
        }
    }

    public void Remove(Collider collider)
    {
        if (!collider.InStaticGrid)
        {
            return;
        }
        collider.InStaticGrid = false;
        Count--;
        if (collider.InLargeList)
        {
            RemoveFrom(Large, collider);
            return;
        }
        for (var x = collider.CellMinX; x <= collider.CellMaxX; x++)
        {
            for (var z = collider.CellMinZ; z <= collider.CellMaxZ; z++)
            {
                if (cells.TryGetValue(Key(x, z), out var cell))
                {
                    RemoveFrom(cell, collider);
                }
            }
        }
    }

    // By reference: a destroyed collider compares equal to null, and order within a cell does not matter.
    private static void RemoveFrom(List<Collider> list, Collider collider)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], collider))
            {
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
                return;
            }
        }
    }
}
