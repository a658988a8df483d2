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
    private Collider[] items = new Collider[256];
    private int nodes;

    /// <summary>Starts a new layout whose cells fit colliders of <paramref name="averageExtent"/> across.</summary>
    public void Begin(float averageExtent)
    {
        CellSize = Math.Clamp(averageExtent * 2f, SmallestCell, LargestCell);
        build++;
        slotsUsed = 0;
        Array.Clear(items, 0, nodes);
        nodes = 0;
        Large.Clear();
        ResetBounds();
    }

    public void Insert(Collider collider, Vector3 min, Vector3 max)
    {
        CellRange(min, max, out var x0, out var x1, out var z0, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            Large.Add(collider);
            return;
        }
        GrowBounds(x0, x1, z0, z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (nodes == items.Length)
                {
                    Array.Resize(ref items, items.Length * 2);
                    Array.Resize(ref next, next.Length * 2);
                }
                var slot = FindSlot(((long)x << 32) | (uint)z, create: true);
                items[nodes] = collider;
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
            AddOnce(items[node], results, stamp);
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
}
