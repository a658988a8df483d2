using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>A link as the path search reads it: the neighbour in the search's own numbering, in 32 bytes.</summary>
internal readonly struct NavMeshSearchLink
{
    public readonly Vector3 A;

    public readonly Vector3 B;

    public readonly int Neighbour;

    public readonly int NeighbourArea;

    public NavMeshSearchLink(Vector3 a, Vector3 b, int neighbour, int neighbourArea)
    {
        A = a;
        B = b;
        Neighbour = neighbour;
        NeighbourArea = neighbourArea;
    }
}
