namespace Brightmoor.Engine;

/// <summary>
/// The touching pairs by their key (the two colliders' ids), looked up for every contact of every step. An open
/// table with each key beside its pair, so a look-up reads one place instead of a bucket and then an entry; it is
/// kept under three quarters full, small enough to stay in the cache, and taking a pair out shifts the ones after
/// it back, so no tombstones pile up.
/// </summary>
internal sealed class ContactPairTable
{
    private Slot[] slots = new Slot[512];
    private int shift = 64 - 9;
    private int count;

    public int Count => count;

    public bool TryGetValue(long key, out ContactPair pair)
    {
        var mask = slots.Length - 1;
        for (var i = Home(key); ; i = (i + 1) & mask)
        {
            ref readonly var slot = ref slots[i];
            if (slot.Pair is null)
            {
                pair = null!;
                return false;
            }
            if (slot.Key == key)
            {
                pair = slot.Pair;
                return true;
            }
        }
    }

    /// <summary>Adds a pair whose key is not in the table.</summary>
    public void Add(long key, ContactPair pair)
    {
        EnsureCapacity(count + 1);
        Place(slots, key, pair);
        pair.Listed = true;
        count++;
    }

    public bool Remove(long key)
    {
        var mask = slots.Length - 1;
        var i = Home(key);
        while (true)
        {
            if (slots[i].Pair is null)
            {
                return false;
            }
            if (slots[i].Key == key)
            {
                break;
            }
            i = (i + 1) & mask;
        }
        slots[i].Pair.Listed = false;
        // Move back every later entry of the run that may sit no nearer its home than the gap.
        var gap = i;
        for (var j = (gap + 1) & mask; slots[j].Pair is not null; j = (j + 1) & mask)
        {
            var home = Home(slots[j].Key);
            if (((j - home) & mask) >= ((j - gap) & mask))
            {
                slots[gap] = slots[j];
                gap = j;
            }
        }
        slots[gap] = default;
        count--;
        return true;
    }

    /// <summary>Makes room for <paramref name="wanted"/> pairs, so a crowd closing up does not grow the table mid-play.</summary>
    public void EnsureCapacity(int wanted)
    {
        if (wanted * 4 <= slots.Length * 3)
        {
            return;
        }
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, (wanted * 4 / 3) + 1));
        var old = slots;
        slots = new Slot[size];
        shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        foreach (var slot in old)
        {
            if (slot.Pair is not null)
            {
                Place(slots, slot.Key, slot.Pair);
            }
        }
    }

    private void Place(Slot[] table, long key, ContactPair pair)
    {
        var mask = table.Length - 1;
        var i = Home(key);
        while (table[i].Pair is not null)
        {
            i = (i + 1) & mask;
        }
        table[i] = new Slot(key, pair);
    }

    // The top bits of the product: ids a few apart land far apart.
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    private readonly struct Slot(long key, ContactPair pair)
    {
        public readonly long Key = key;
        public readonly ContactPair Pair = pair;
    }
}
