using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>What a path search knows of a polygon it reached: the cost so far, where it came from and where it entered.</summary>
internal struct NavMeshSearchNode
{
    public float Cost;
    public int Parent;

    /// <summary>Where the best way found so far enters the polygon.</summary>
    public Vector3 Entry;
}
