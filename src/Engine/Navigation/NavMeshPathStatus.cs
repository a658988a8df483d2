namespace Brightmoor.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    Complete,

    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path (the start or the target is not on the mesh).</summary>
    Invalid,
}
