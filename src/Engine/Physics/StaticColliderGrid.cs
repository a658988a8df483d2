using System.Numerics;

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

    /// <summary>The most cells the table may span (a world of 12 km square at 6 m); colliders beyond it join the list every query sees.</summary>
    private const long MaxCells = 4_000_000;

    // The cells in use are a rectangle of a flat table, grown when a collider lands outside it: a look-up is an
    // index, and the table stays small and close in memory for a world laid out in one place.
    private List<Collider>?[] cells = Array.Empty<List<Collider>?>();
    // How many triggers each cell holds, at the same place as the cell: a kinematic body, which pushes no static
    // collider and is pushed by none, looks only for triggers, and passes over a cell without any unread.
    private int[] cellTriggers = Array.Empty<int>();
    private int largeTriggers;
    private int tableX;
    private int tableZ;
    private int tableWidth;
    private int tableDepth;

    public StaticColliderGrid() => CellSize = DefaultCellSize;

    public int Count { get; private set; }

    protected override void VisitCell(int x, int z, List<Collider> results, int stamp)
    {
        var cell = CellAt(x, z);
        if (cell is null)
        {
            return;
        }
        for (var i = 0; i < cell.Count; i++)
        {
            AddOnce(cell[i], results, stamp);
        }
    }

    private List<Collider>? CellAt(int x, int z)
    {
        var column = x - tableX;
        var row = z - tableZ;
        return (uint)column < (uint)tableWidth && (uint)row < (uint)tableDepth ? cells[(column * tableDepth) + row] : null;
    }

    /// <summary>Grows the table to take in the cells, with room to spare; false when that would pass <see cref="MaxCells"/>.</summary>
    private bool Cover(int x0, int x1, int z0, int z1)
    {
        if (tableWidth > 0 && x0 >= tableX && x1 < tableX + tableWidth && z0 >= tableZ && z1 < tableZ + tableDepth)
        {
            return true;
        }
        const int Spare = 16;
        long left = tableWidth > 0 ? Math.Min(tableX, x0) : x0;
        long right = tableWidth > 0 ? Math.Max(tableX + tableWidth - 1, x1) : x1;
        long near = tableDepth > 0 ? Math.Min(tableZ, z0) : z0;
        long far = tableDepth > 0 ? Math.Max(tableZ + tableDepth - 1, z1) : z1;
        left -= Spare;
        right += Spare;
        near -= Spare;
        far += Spare;
        if ((right - left + 1) * (far - near + 1) > MaxCells)
        {
            return false;
        }
        var width = (int)(right - left + 1);
        var depth = (int)(far - near + 1);
        var table = new List<Collider>?[width * depth];
        var triggers = new int[width * depth];
        for (var column = 0; column < tableWidth; column++)
        {
            for (var row = 0; row < tableDepth; row++)
            {
                var index = ((column + tableX - (int)left) * depth) + row + tableZ - (int)near;
                table[index] = cells[(column * tableDepth) + row];
                triggers[index] = cellTriggers[(column * tableDepth) + row];
            }
        }
        cells = table;
        cellTriggers = triggers;
        tableX = (int)left;
        tableZ = (int)near;
        tableWidth = width;
        tableDepth = depth;
        return true;
    }

    /// <summary>Puts the collider where its current box is; cheap when it is in the grid already and still covers the same cells.</summary>
    public void Place(Collider collider)
    {
        CellRange(collider.AabbMin, collider.AabbMax, out var x0, out var x1, out var z0, out var z1);
        var large = ((long)(x1 - x0 + 1) * (z1 - z0 + 1)) > LargeCellCount || !Cover(x0, x1, z0, z1);
        var trigger = collider.IsTrigger;
        if (collider.InStaticGrid)
        {
            if (large == collider.InLargeList && (large ||
                (x0 == collider.CellMinX && x1 == collider.CellMaxX && z0 == collider.CellMinZ && z1 == collider.CellMaxZ)))
            {
                // In the same cells: a switch to or from a trigger changes only the counts, not where it stands in them.
                if (trigger != collider.PlacedAsTrigger)
                {
                    CountTrigger(collider, trigger ? 1 : -1);
                    collider.PlacedAsTrigger = trigger;
                }
                return;
            }
            Remove(collider);
        }
        collider.InStaticGrid = true;
        collider.InLargeList = large;
        collider.PlacedAsTrigger = trigger;
        collider.CellMinX = x0;
        collider.CellMaxX = x1;
        collider.CellMinZ = z0;
        collider.CellMaxZ = z1;
        Count++;
        if (large)
        {
            Large.Add(collider);
            CountTrigger(collider, trigger ? 1 : 0);
            return;
        }
        GrowBounds(x0, x1, z0, z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var index = ((x - tableX) * tableDepth) + z - tableZ;
                var cell = cells[index] ??= new List<Collider>(4);
                cell.Add(collider);
            }
        }
        CountTrigger(collider, trigger ? 1 : 0);
    }

    /// <summary>Adds <paramref name="change"/> to the trigger count of each cell the collider is in (or of the large list).</summary>
    private void CountTrigger(Collider collider, int change)
    {
        if (change == 0)
        {
            return;
        }
        if (collider.InLargeList)
        {
            largeTriggers += change;
            return;
        }
        for (var x = collider.CellMinX; x <= collider.CellMaxX; x++)
        {
            for (var z = collider.CellMinZ; z <= collider.CellMaxZ; z++)
            {
                cellTriggers[((x - tableX) * tableDepth) + z - tableZ] += change;
            }
        }
    }

    /// <summary>
    /// As <see cref="ColliderGrid.Query"/>, keeping only the triggers, in the order that query gives them; cells and a
    /// large list without one are passed over without a look at their colliders.
    /// </summary>
    public void QueryTriggers(Vector3 min, Vector3 max, List<Collider> results, int stamp)
    {
        if (largeTriggers > 0)
        {
            for (var i = 0; i < Large.Count; i++)
            {
                if (Large[i].IsTrigger)
                {
                    AddOnce(Large[i], results, stamp);
                }
            }
        }
        if (!CellsInUse(min, max, out var x0, out var x1, out var z0, out var z1))
        {
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var column = x - tableX;
                var row = z - tableZ;
                if ((uint)column >= (uint)tableWidth || (uint)row >= (uint)tableDepth)
                {
                    continue;
                }
                var index = (column * tableDepth) + row;
                if (cellTriggers[index] == 0 || cells[index] is not { } cell)
                {
                    continue;
                }
                for (var i = 0; i < cell.Count; i++)
                {
                    if (cell[i].IsTrigger)
                    {
                        AddOnce(cell[i], results, stamp);
                    }
                }
            }
        }
    }

    public void Remove(Collider collider)
    {
        if (!collider.InStaticGrid)
        {
            return;
        }
        CountTrigger(collider, collider.PlacedAsTrigger ? -1 : 0);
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
                if (CellAt(x, z) is { } cell)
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
