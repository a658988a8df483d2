namespace Brightmoor.Engine;

public enum CollisionDetectionMode
{
    /// <summary>Overlaps are looked for where the body ends each step; a fast body can pass a thin collider.</summary>
    Discrete,

    /// <summary>The step's motion is swept, so a fast body (an arrow) stops at the first solid collider on its way.</summary>
    Continuous,
}
