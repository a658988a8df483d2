namespace Brightmoor.Engine;

/// <summary>
/// The older, single-clip way to animate an object: a clip and whether it plays when the object wakes. It is
/// kept with its object and handed to whoever asks for it; the <see cref="Animator"/> is what plays motion.
/// </summary>
public sealed class Animation : Behaviour
{
    [Serialized]
    public AnimationClip? Clip { get; set; }

    [Serialized]
    public bool PlayAutomatically { get; set; } = true;
}
