namespace Brightmoor.Engine.Input;

/// <summary>Where a finger is in its life: it touched this frame, moved, held still, lifted, or was cut off.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
