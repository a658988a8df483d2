using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A way from one polygon into a neighbour: the span of their shared edge and the neighbour's area. Held together
/// in one array, so a search over a large mesh reads a link from one place instead of from five arrays apart.
/// </summary>
internal readonly struct NavMeshLink
{
    public readonly int Neighbour;

    /// <summary>Which edge of the polygon the span lies on, counted from its first vertex.</summary>
    public readonly int Edge;

    public readonly Vector3 A;

    public readonly Vector3 B;

    /// <summary>The neighbour's area, so a search skips a way it may not take without reading the neighbour.</summary>
    public readonly int NeighbourArea;

    public NavMeshLink(int neighbour, int edge, Vector3 a, Vector3 b, int neighbourArea)
    {
        Neighbour = neighbour;
        Edge = edge;
        A = a;
        B = b;
        NeighbourArea = neighbourArea;
    }
}
