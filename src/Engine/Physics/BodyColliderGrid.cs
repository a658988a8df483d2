using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// The colliders of bodies, laid out afresh for each step with cells about twice the size of the average body,
/// so a crowd packs a few to a cell however small its arena. The table is cleared by a stamp and reused, so a
/// warm step allocates nothing.
/// </summary>
internal sealed class BodyColliderGrid : ColliderGrid
{
    private const float SmallestCell = 0.5f;
    private const float LargestCell = 64f;

    private long[] keys = new long[256];
    private int[] heads = new int[256];
    private int[] slotStamps = new int[256];
    private int slotsUsed;
    private int build;
    private int[] next = new int[256];
    private int[] nodeEntry = new int[256];
    private int nodes;

    // One entry per collider laid out, with what the pair search reads, so passing over a neighbour that
    // cannot touch does not reach into its object.
    private Collider[] items = new Collider[256];
    private Entry[] boxes = new Entry[256];
    private int entries;

    /// <summary>Starts a new layout whose cells fit colliders of <paramref name="averageExtent"/> across.</summary>
    public void Begin(float averageExtent)
    {
        CellSize = Math.Clamp(averageExtent * 2f, SmallestCell, LargestCell);
        build++;
        slotsUsed = 0;
        Array.Clear(items, 0, entries);
        nodes = 0;
        entries = 0;
        Large.Clear();
        ResetBounds();
    }

    /// <summary>Lays out a collider over the cells its box meets; <paramref name="rank"/> orders it in <see cref="GatherPairs"/>.</summary>
    public void Insert(Collider collider, Vector3 min, Vector3 max, int rank)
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
        items[entry] = collider;
        boxes[entry] = new Entry(min, max, x0, z0, rank);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (nodes == next.Length)
                {
                    Array.Resize(ref next, next.Length * 2);
                    Array.Resize(ref nodeEntry, nodeEntry.Length * 2);
                }
                var slot = FindSlot(((long)x << 32) | (uint)z, create: true);
                nodeEntry[nodes] = entry;
                next[nodes] = heads[slot];
                heads[slot] = nodes++;
            }
        }
    }

    protected override void VisitCell(int x, int z, List<Collider> results, int stamp)
    {
        var slot = FindSlot(((long)x << 32) | (uint)z, create: false);
        for (var node = slot < 0 ? -1 : heads[slot]; node >= 0; node = next[node])
        {
            AddOnce(items[nodeEntry[node]], results, stamp);
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/>, in the order <see cref="ColliderGrid.Query"/> would find them, the
    /// colliders of a higher rank than <paramref name="rank"/> whose laid-out boxes meet the box from
    /// <paramref name="min"/> to <paramref name="max"/> grown by <paramref name="margin"/>, and those in the list
    /// every query sees. Each is taken in the first cell that the two share, so no stamp is needed.
    /// </summary>
    public void GatherPairs(Vector3 min, Vector3 max, float margin, int rank, List<Collider> results)
    {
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
                var slot = FindSlot(((long)x << 32) | (uint)z, create: false);
                for (var node = slot < 0 ? -1 : heads[slot]; node >= 0; node = next[node])
                {
                    var entry = nodeEntry[node];
                    ref readonly var box = ref boxes[entry];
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
                        results.Add(items[entry]);
                    }
                }
            }
        }
    }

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
        heads[slot] = -1;
        slotsUsed++;
        return slot;
    }

    private void Grow()
    {
        var oldKeys = keys;
        var oldHeads = heads;
        var oldStamps = slotStamps;
        keys = new long[oldKeys.Length * 2];
        heads = new int[keys.Length];
        slotStamps = new int[keys.Length];
        var mask = keys.Length - 1;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldStamps[i] != build)
            {
                continue;
            }
            var slot = Hash(oldKeys[i]) & mask;
            while (slotStamps[slot] == build)
            {
                slot = (slot + 1) & mask;
            }
            slotStamps[slot] = build;
            keys[slot] = oldKeys[i];
            heads[slot] = oldHeads[i];
        }
    }

    private static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 33);
    }

    /// <summary>A laid-out collider's box, first cell and rank, side by side so the pair search reads one place per neighbour.</summary>
    private readonly struct Entry(Vector3 min, Vector3 max, int cellX, int cellZ, int rank)
    {
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
        public readonly int CellX = cellX;
        public readonly int CellZ = cellZ;
        public readonly int Rank = rank;
    }
}
