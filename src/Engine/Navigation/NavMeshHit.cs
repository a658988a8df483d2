using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>The answer of a navigation-mesh query: the point found, the surface normal there, and its area.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    public Vector3 Normal;

    /// <summary>How far the point is from the query's position.</summary>
    public float Distance;

    /// <summary>The area bit of the polygon found (0 on a miss).</summary>
    public int Mask;

    public bool Hit;

    internal static NavMeshHit Miss(Vector3 position) =>
        new() { Position = position, Normal = Vector3.UnitY, Distance = float.PositiveInfinity, Mask = 0, Hit = false };
}
