using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>A body's collider as one sync left it: its box, its body's pending move, its rank and whether it takes part this step.</summary>
internal readonly struct LaidCollider(Collider collider, Vector3 min, Vector3 max, Vector3 offset, int rank, bool live)
{
    public readonly Collider Collider = collider;
    public readonly Vector3 Min = min;
    public readonly Vector3 Max = max;
    public readonly Vector3 Offset = offset;
    public readonly int Rank = rank;
    public readonly bool Live = live;
}
