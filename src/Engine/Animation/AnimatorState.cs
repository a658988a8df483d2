namespace Brightmoor.Engine;

/// <summary>A state of a layer: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    /// <summary>The short name; the full path is "&lt;Layer&gt;.&lt;Name&gt;".</summary>
    [Serialized]
    public string Name { get; set; } = string.Empty;

    /// <summary>May be empty: the state then lasts one second and moves nothing.</summary>
    [Serialized]
    public AnimationClip? Clip { get; set; }

    [Serialized]
    public float Speed { get; set; } = 1f;

    [Serialized]
    public List<AnimatorStateTransition> Transitions { get; set; } = new();

    public AnimatorStateTransition AddTransition(string destinationState)
    {
        var transition = new AnimatorStateTransition { DestinationState = destinationState };
        Transitions.Add(transition);
        return transition;
    }
}
