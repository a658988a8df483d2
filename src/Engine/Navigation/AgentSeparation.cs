using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Finds the pushes that part overlapping agents (half the overlap each, along the line between them, on the
/// ground plane) through a grid of cells about twice an agent's width, so each agent looks only at its
/// neighbours and a crowd costs about its size, not its size squared. Agents on different meshes, or more than
/// 2 m apart in height, do not push each other. Each pair is looked at by its larger agent, which searches as
/// far as its own width, so one giant among a crowd costs the crowd nothing. Warm frames allocate nothing.
/// </summary>
internal sealed class AgentSeparation
{
    private const float HeightReach = 2f;

    private Vector3[] pushes = new Vector3[16];
    private Vector3[] positions = new Vector3[16];
    private float[] radii = new float[16];
    // Which mesh each agent stands on, null when off any; looked up once, not once per pair.
    private NavMeshData?[] meshes = new NavMeshData?[16];
    private long[] keys = new long[16];
    private int[] order = new int[16];
    private long[] slotKeys = new long[64];
    private int[] slotStart = new int[64];
    private int[] slotCount = new int[64];
    private int[] slotStamps = new int[64];
    private int stamp;
    // A crowd in a small arena finds its cells by their place in plain tables over the block of cells in use;
    // one spread over a world, in the open table above.
    private int[] denseStart = new int[64];
    private int[] denseCount = new int[64];
    private int count;
    private float cell = 1f;

    /// <summary>The push of each agent, by its index in the list, from the last <see cref="Compute"/>.</summary>
    public ReadOnlySpan<Vector3> Pushes(int count) => pushes.AsSpan(0, count);

    /// <summary>Records every agent of the list, then computes their pushes.</summary>
    public void Compute(IReadOnlyList<NavMeshAgent> agents)
    {
        Begin(agents.Count);
        for (var i = 0; i < agents.Count; i++)
        {
            Record(i, agents[i]);
        }
        Compute();
    }

    /// <summary>Starts a round of <paramref name="count"/> agents; each is then given by <see cref="Record"/>.</summary>
    public void Begin(int count)
    {
        Ensure(count);
        this.count = count;
    }

    /// <summary>
    /// Notes where agent <paramref name="index"/> stands. The navigation system calls it right after moving the
    /// agent, while the agent is still in the cache, so the pair search reads only these arrays.
    /// </summary>
    public void Record(int index, NavMeshAgent agent)
    {
        if (!agent.Placed)
        {
            meshes[index] = null;
            return;
        }
        meshes[index] = agent.Mesh;
        positions[index] = agent.SimulatedPosition;
        radii[index] = agent.Radius;
    }

    /// <summary>The pushes of the agents recorded since <see cref="Begin"/>.</summary>
    public void Compute()
    {
        var count = this.count;
        Array.Clear(pushes, 0, count);
        var total = 0f;
        var placed = 0;
        for (var i = 0; i < count; i++)
        {
            if (meshes[i] is not null)
            {
                total += MathF.Max(radii[i], 0f);
                placed++;
            }
        }
        if (placed < 2)
        {
            return;
        }
        cell = MathF.Max((total / placed) * 2f, 0.1f);

        // Sort the placed agents by cell, then index the runs of each cell in an open table.
        var sorted = 0;
        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            if (meshes[i] is not null)
            {
                var cx = Cell(positions[i].X);
                var cz = Cell(positions[i].Z);
                minX = Math.Min(minX, cx);
                maxX = Math.Max(maxX, cx);
                minZ = Math.Min(minZ, cz);
                maxZ = Math.Max(maxZ, cz);
                keys[sorted] = Key(cx, cz);
                order[sorted++] = i;
            }
        }
        Array.Sort(keys, order, 0, sorted);
        var depth = maxZ - minZ + 1;
        var cells = (long)(maxX - minX + 1) * depth;
        var dense = cells <= denseCount.Length;
        if (dense)
        {
            Array.Clear(denseCount, 0, (int)cells);
        }
        stamp++;
        var mask = slotKeys.Length - 1;
        for (var run = 0; run < sorted;)
        {
            var end = run + 1;
            while (end < sorted && keys[end] == keys[run])
            {
                end++;
            }
            if (dense)
            {
                var at = ((((int)(keys[run] >> 32)) - minX) * depth) + (int)keys[run] - minZ;
                denseStart[at] = run;
                denseCount[at] = end - run;
                run = end;
                continue;
            }
            var slot = Hash(keys[run]) & mask;
            while (slotStamps[slot] == stamp)
            {
                slot = (slot + 1) & mask;
            }
            slotStamps[slot] = stamp;
            slotKeys[slot] = keys[run];
            slotStart[slot] = run;
            slotCount[slot] = end - run;
            run = end;
        }

        for (var i = 0; i < count; i++)
        {
            if (meshes[i] is null)
            {
                continue;
            }
            var pa = positions[i];
            var ra = radii[i];
            var reach = 2f * MathF.Max(ra, 0f);
            int x0 = Cell(pa.X - reach), x1 = Cell(pa.X + reach), z0 = Cell(pa.Z - reach), z1 = Cell(pa.Z + reach);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    int start, stop;
                    if (dense)
                    {
                        if (x < minX || x > maxX || z < minZ || z > maxZ)
                        {
                            continue;
                        }
                        var at = ((x - minX) * depth) + z - minZ;
                        start = denseStart[at];
                        stop = start + denseCount[at];
                    }
                    else
                    {
                        var slot = Find(Key(x, z), mask);
                        if (slot < 0)
                        {
                            continue;
                        }
                        start = slotStart[slot];
                        stop = start + slotCount[slot];
                    }
                    for (var k = start; k < stop; k++)
                    {
                        // The larger of the two (or, between equals, the earlier) looks at the pair.
                        var j = order[k];
                        var rj = radii[j];
                        if (j != i && (rj < ra || (rj == ra && j > i)))
                        {
                            PushPair(Math.Min(i, j), Math.Max(i, j));
                        }
                    }
                }
            }
        }
    }

    /// <summary>The pushes of agents <paramref name="i"/> and <paramref name="j"/> (i before j in the list), half the overlap each.</summary>
    private void PushPair(int i, int j)
    {
        if (!ReferenceEquals(meshes[i], meshes[j]))
        {
            return;
        }
        var pa = positions[i];
        var pb = positions[j];
        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
        var reach = radii[i] + radii[j];
        var distanceSquared = (dx * dx) + (dz * dz);
        if (distanceSquared >= reach * reach || MathF.Abs(pb.Y - pa.Y) > HeightReach)
        {
            return;
        }
        var distance = MathF.Sqrt(distanceSquared);
        Vector3 direction;
        if (distance < 1e-4f)
        {
            // Exactly on top of each other: part them along a fixed direction per pair.
            var angle = (i * 2.39996f) + j;
            direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        else
        {
            direction = new Vector3(dx / distance, 0f, dz / distance);
        }
        var half = (reach - distance) * 0.5f;
        pushes[i] -= direction * half;
        pushes[j] += direction * half;
    }

    private int Find(long key, int mask)
    {
        var slot = Hash(key) & mask;
        while (slotStamps[slot] == stamp)
        {
            if (slotKeys[slot] == key)
            {
                return slot;
            }
            slot = (slot + 1) & mask;
        }
        return -1;
    }

    private void Ensure(int count)
    {
        if (pushes.Length < count)
        {
            var size = Math.Max(count, pushes.Length * 2);
            pushes = new Vector3[size];
            positions = new Vector3[size];
            radii = new float[size];
            meshes = new NavMeshData?[size];
            keys = new long[size];
            order = new int[size];
        }
        // Room for the largest block of cells the plain tables serve, made once for the crowd, as the block it
        // stands in grows and shrinks from frame to frame.
        if (denseCount.Length < DenseCells(count))
        {
            denseStart = new int[DenseCells(count)];
            denseCount = new int[DenseCells(count)];
        }
        // At most one cell per agent; a table kept under half full.
        if (slotKeys.Length < count * 2)
        {
            var slots = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(count * 2));
            slotKeys = new long[slots];
            slotStart = new int[slots];
            slotCount = new int[slots];
            slotStamps = new int[slots];
            stamp = 0;
        }
    }

    /// <summary>The most cells a crowd of <paramref name="count"/> has its runs found in plain tables for; a wider spread is hashed.</summary>
    private static int DenseCells(int count) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)((8 * count) + 256));

    private int Cell(float value) => (int)MathF.Floor(Math.Clamp(value / cell, -1_000_000f, 1_000_000f));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 33);
}
