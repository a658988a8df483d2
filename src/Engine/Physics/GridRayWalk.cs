using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Steps a ray from cell to cell of a grid on the ground plane (X and Z), in the order it crosses them, until it
/// ends. The grid's cells are <c>cellX</c> by <c>cellZ</c> from a corner at (<c>originX</c>, <c>originZ</c>).
/// </summary>
internal struct GridRayWalk
{
    private readonly int stepX;
    private readonly int stepZ;
    private readonly float dx;
    private readonly float dz;
    private readonly float tEnd;
    private float nextX;
    private float nextZ;

    /// <param name="start">The ray's point at <paramref name="tStart"/>, inside cell (<paramref name="x"/>, <paramref name="z"/>).</param>
    public GridRayWalk(Vector3 start, Vector3 direction, float tStart, float tEnd, float originX, float originZ, float cellX, float cellZ, int x, int z)
    {
        X = x;
        Z = z;
        this.tEnd = tEnd;
        stepX = direction.X > 0f ? 1 : -1;
        stepZ = direction.Z > 0f ? 1 : -1;
        // Along an axis the ray barely moves on, it never reaches the next line.
        var flatX = MathF.Abs(direction.X) < 1e-9f;
        var flatZ = MathF.Abs(direction.Z) < 1e-9f;
        dx = flatX ? float.PositiveInfinity : cellX / MathF.Abs(direction.X);
        dz = flatZ ? float.PositiveInfinity : cellZ / MathF.Abs(direction.Z);
        nextX = flatX ? float.PositiveInfinity : tStart + ((((stepX > 0 ? x + 1 : x) * cellX) + originX - start.X) / direction.X);
        nextZ = flatZ ? float.PositiveInfinity : tStart + ((((stepZ > 0 ? z + 1 : z) * cellZ) + originZ - start.Z) / direction.Z);
    }

    public int X { get; private set; }

    public int Z { get; private set; }

    /// <summary>Moves into the next cell the ray crosses; false when the ray ends first.</summary>
    public bool Next()
    {
        if (nextX < nextZ)
        {
            if (nextX > tEnd)
            {
                return false;
            }
            X += stepX;
            nextX += dx;
        }
        else
        {
            if (nextZ > tEnd)
            {
                return false;
            }
            Z += stepZ;
            nextZ += dz;
        }
        return true;
    }
}
