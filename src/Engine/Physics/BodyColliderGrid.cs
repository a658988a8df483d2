using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// The colliders of bodies, laid out afresh for each step with cells about twice the size of the average body,
/// so a crowd packs a few to a cell however small its arena. Each cell's colliders are copied side by side (with
/// the box the pair search reads), so a search scans memory in order instead of following a chain through it.
/// The tables are cleared by a stamp and reused, so a warm step allocates nothing.
/// </summary>
internal sealed class BodyColliderGrid : ColliderGrid
{
    private const float SmallestCell = 0.5f;
    private const float LargestCell = 64f;

    private long[] keys = new long[256];
    private int[] slotStart = new int[256];
    private int[] slotCount = new int[256];
    private int[] slotFill = new int[256];
    private int[] slotStamps = new int[256];
    private int[] slotOrder = new int[128];
    private int slotsUsed;
    private int build;
    // A crowd packed in a small arena has its cells' runs in plain tables over the cells in use, found by their
    // place with no hashing; colliders spread over a world fall back to the open table above.
    private bool dense;
    private int denseDepth;
    private int[] denseStart = new int[256];
    private int[] denseCount = new int[256];

    // One entry per collider laid out, then each cell's entries side by side in the order the cell holds them.
    // Each collider in a struct, so storing one is a plain write: into a Collider[] every store checks the array's type.
    private Held[] items = new Held[256];
    private Entry[] boxes = new Entry[256];
    private int entries;
    private Entry[] cellEntries = new Entry[512];
    // What the last pair search found in the cells, as places in the layout.
    private int[] pairs = new int[64];
    private int pairCount;
    private bool finished = true;

    /// <summary>Starts a new layout whose cells fit colliders of <paramref name="averageExtent"/> across.</summary>
    public void Begin(float averageExtent)
    {
        CellSize = Math.Clamp(averageExtent * 2f, SmallestCell, LargestCell);
        build++;
        slotsUsed = 0;
        Array.Clear(items, 0, entries);
        entries = 0;
        finished = false;
        Large.Clear();
        ResetBounds();
    }

    /// <summary>
    /// Lays out a collider over the cells its box meets; <paramref name="rank"/> orders it in <see cref="GatherPairs"/>,
    /// and <paramref name="tag"/> is the caller's own number for it, handed back by <see cref="PairTagAt"/>.
    /// </summary>
    public void Insert(Collider collider, Vector3 min, Vector3 max, int rank, int tag)
    {
        CellRange(min, max, out var x0, out var x1, out var z0, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            Large.Add(collider);
            return;
        }
        GrowBounds(x0, x1, z0, z1);
        if (entries == items.Length)
        {
            var size = items.Length * 2;
            Array.Resize(ref items, size);
            Array.Resize(ref boxes, size);
        }
        var entry = entries++;
        items[entry] = new Held(collider, tag);
        boxes[entry] = new Entry(min, max, x0, z0, x1, z1, rank, entry);
    }

    /// <summary>Copies each cell's colliders side by side; queries after <see cref="Begin"/> and the inserts need it, and call it themselves.</summary>
    public void Finish()
    {
        if (finished)
        {
            return;
        }
        finished = true;
        var cells = MinX > MaxX ? 0L : (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);
        // Room for the largest block the plain tables serve, grown only with the number of colliders, so a crowd
        // whose block grows and shrinks from step to step does not make them anew.
        var most = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)((8 * entries) + 256));
        if (denseCount.Length < most)
        {
            denseStart = new int[most];
            denseCount = new int[most];
        }
        dense = cells <= most;
        if (dense)
        {
            FinishDense((int)cells);
            return;
        }
        for (var entry = 0; entry < entries; entry++)
        {
            ref readonly var box = ref boxes[entry];
            for (var x = box.CellX; x <= box.LastCellX; x++)
            {
                for (var z = box.CellZ; z <= box.LastCellZ; z++)
                {
                    // The slot first: finding it may grow the tables.
                    var slot = FindSlot(((long)x << 32) | (uint)z, create: true);
                    slotCount[slot]++;
                }
            }
        }
        var total = 0;
        for (var i = 0; i < slotsUsed; i++)
        {
            var slot = slotOrder[i];
            slotStart[slot] = total;
            total += slotCount[slot];
            slotFill[slot] = total;
        }
        EnsureCellEntries(total);
        // Each cell fills from its end, so the latest laid out comes first, as the layout has always given them.
        for (var entry = 0; entry < entries; entry++)
        {
            ref readonly var box = ref boxes[entry];
            for (var x = box.CellX; x <= box.LastCellX; x++)
            {
                for (var z = box.CellZ; z <= box.LastCellZ; z++)
                {
                    var slot = FindSlot(((long)x << 32) | (uint)z, create: false);
                    cellEntries[--slotFill[slot]] = box;
                }
            }
        }
    }

    /// <summary><see cref="Finish"/> over plain tables of the cells in use, each cell's colliders in the same order.</summary>
    private void FinishDense(int cells)
    {
        denseDepth = MaxZ - MinZ + 1;
        Array.Clear(denseCount, 0, cells);
        for (var entry = 0; entry < entries; entry++)
        {
            ref readonly var box = ref boxes[entry];
            for (var x = box.CellX; x <= box.LastCellX; x++)
            {
                var row = (x - MinX) * denseDepth;
                for (var z = box.CellZ; z <= box.LastCellZ; z++)
                {
                    denseCount[row + z - MinZ]++;
                }
            }
        }
        // The starts hold each cell's end at first and count down as the cell fills, ending at its start.
        var total = 0;
        for (var cell = 0; cell < cells; cell++)
        {
            total += denseCount[cell];
            denseStart[cell] = total;
        }
        EnsureCellEntries(total);
        for (var entry = 0; entry < entries; entry++)
        {
            ref readonly var box = ref boxes[entry];
            for (var x = box.CellX; x <= box.LastCellX; x++)
            {
                var row = (x - MinX) * denseDepth;
                for (var z = box.CellZ; z <= box.LastCellZ; z++)
                {
                    cellEntries[--denseStart[row + z - MinZ]] = box;
                }
            }
        }
    }

    private void EnsureCellEntries(int total)
    {
        if (cellEntries.Length < total)
        {
            cellEntries = new Entry[Math.Max(total, cellEntries.Length * 2)];
        }
    }

    /// <summary>Where cell (x, z)'s colliders start in the layout, and how many it holds (none for a cell not in use).</summary>
    private int CellRun(int x, int z, out int start)
    {
        if (dense)
        {
            if (x < MinX || x > MaxX || z < MinZ || z > MaxZ)
            {
                start = 0;
                return 0;
            }
            var cell = ((x - MinX) * denseDepth) + z - MinZ;
            start = denseStart[cell];
            return denseCount[cell];
        }
        var slot = FindSlot(((long)x << 32) | (uint)z, create: false);
        if (slot < 0)
        {
            start = 0;
            return 0;
        }
        start = slotStart[slot];
        return slotCount[slot];
    }

    protected override void VisitCell(int x, int z, List<Collider> results, int stamp)
    {
        Finish();
        var end = CellRun(x, z, out var start) + start;
        for (var k = start; k < end; k++)
        {
            AddOnce(items[cellEntries[k].Index].Collider, results, stamp);
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> the colliders in the list every query sees, then finds (for
    /// <see cref="PairTagAt"/>), in the order <see cref="ColliderGrid.Query"/> would find them, the colliders of a
    /// higher rank than <paramref name="rank"/> whose laid-out boxes meet the box from <paramref name="min"/> to
    /// <paramref name="max"/> grown by <paramref name="margin"/>. Each is taken in the first cell that the two share,
    /// so no stamp is needed; they are kept as places in the layout, not added to a list of colliders.
    /// </summary>
    public void GatherPairs(Vector3 min, Vector3 max, float margin, int rank, List<Collider> results)
    {
        Finish();
        pairCount = 0;
        for (var i = 0; i < Large.Count; i++)
        {
            results.Add(Large[i]);
        }
        if (!CellsInUse(min - new Vector3(margin), max + new Vector3(margin), out var x0, out var x1, out var z0, out var z1))
        {
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var end = CellRun(x, z, out var start) + start;
                for (var k = start; k < end; k++)
                {
                    ref readonly var box = ref cellEntries[k];
                    if (box.Rank <= rank || Math.Max(box.CellX, x0) != x || Math.Max(box.CellZ, z0) != z)
                    {
                        continue;
                    }
                    var otherMin = box.Min;
                    var otherMax = box.Max;
                    // The same sums as the pair's own box test, so the two agree to the last bit.
                    if (min.X <= otherMax.X + margin && max.X + margin >= otherMin.X && min.Y <= otherMax.Y + margin &&
                        max.Y + margin >= otherMin.Y && min.Z <= otherMax.Z + margin && max.Z + margin >= otherMin.Z)
                    {
                        if (pairCount == pairs.Length)
                        {
                            Array.Resize(ref pairs, pairs.Length * 2);
                        }
                        pairs[pairCount++] = box.Index;
                    }
                }
            }
        }
    }

    /// <summary>How many laid-out colliders the last <see cref="GatherPairs"/> found in the cells, after those it added to its list.</summary>
    public int PairCount => pairCount;

    /// <summary>The tag of the <paramref name="index"/>th collider the last <see cref="GatherPairs"/> found in the cells, in the order it found them.</summary>
    public int PairTagAt(int index) => items[pairs[index]].Tag;

    private int FindSlot(long key, bool create)
    {
        if (create && (slotsUsed + 1) * 2 > keys.Length)
        {
            Grow();
        }
        var mask = keys.Length - 1;
        var slot = Hash(key) & mask;
        while (slotStamps[slot] == build)
        {
            if (keys[slot] == key)
            {
                return slot;
            }
            slot = (slot + 1) & mask;
        }
        if (!create)
        {
            return -1;
        }
        slotStamps[slot] = build;
        keys[slot] = key;
        slotCount[slot] = 0;
        if (slotsUsed == slotOrder.Length)
        {
            Array.Resize(ref slotOrder, slotOrder.Length * 2);
        }
        slotOrder[slotsUsed++] = slot;
        return slot;
    }

    /// <summary>Doubles the table while cells are being counted, keeping each cell's count.</summary>
    private void Grow()
    {
        var oldKeys = keys;
        var oldCounts = slotCount;
        keys = new long[oldKeys.Length * 2];
        slotStart = new int[keys.Length];
        slotCount = new int[keys.Length];
        slotFill = new int[keys.Length];
        slotStamps = new int[keys.Length];
        var mask = keys.Length - 1;
        for (var i = 0; i < slotsUsed; i++)
        {
            var old = slotOrder[i];
            var slot = Hash(oldKeys[old]) & mask;
            while (slotStamps[slot] == build)
            {
                slot = (slot + 1) & mask;
            }
            slotStamps[slot] = build;
            keys[slot] = oldKeys[old];
            slotCount[slot] = oldCounts[old];
            slotOrder[i] = slot;
        }
    }

    private static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 33);
    }

    private readonly struct Held(Collider collider, int tag)
    {
        public readonly Collider Collider = collider;
        public readonly int Tag = tag;
    }

    /// <summary>A laid-out collider's box, cells, rank and place, side by side so the pair search reads one place per neighbour.</summary>
    private readonly struct Entry(Vector3 min, Vector3 max, int cellX, int cellZ, int lastCellX, int lastCellZ, int rank, int index)
    {
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
        public readonly int CellX = cellX;
        public readonly int CellZ = cellZ;
        public readonly int LastCellX = lastCellX;
        public readonly int LastCellZ = lastCellZ;
        public readonly int Rank = rank;
        public readonly int Index = index;
    }
}
