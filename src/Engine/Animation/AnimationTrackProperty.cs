namespace Brightmoor.Engine;

/// <summary>What an <see cref="AnimationTrack"/> drives on the object at its path.</summary>
public enum AnimationTrackProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,

    /// <summary>The object's own active flag (stepped, not blended).</summary>
    Active,

    /// <summary>The enabled flag of the object's first renderer (stepped, not blended).</summary>
    RendererEnabled,
}
