using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>What a path search knows of one polygon, held together so a search over a large mesh reads it from one place.</summary>
internal struct NavMeshSearchNode
{
    public float Cost;
    public int Parent;
    public int OpenStamp;
    public int ClosedStamp;

    /// <summary>Where the best way found so far enters the polygon.</summary>
    public Vector3 Entry;
}
