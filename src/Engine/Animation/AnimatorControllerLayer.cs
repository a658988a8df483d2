namespace Brightmoor.Engine;

/// <summary>
/// A layer of states. Layers are applied in order; each later layer overrides what it animates by its
/// weight (the first layer always counts fully).
/// </summary>
public sealed class AnimatorControllerLayer
{
    [Serialized]
    public string Name { get; set; } = "Base Layer";

    [Serialized]
    public float DefaultWeight { get; set; } = 1f;

    [Serialized]
    public List<AnimatorState> States { get; set; } = new();

    /// <summary>The state the layer starts in; the first state when empty or unknown.</summary>
    [Serialized]
    public string DefaultState { get; set; } = string.Empty;

    [Serialized]
    public List<AnimatorStateTransition> AnyStateTransitions { get; set; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States.Add(state);
        if (string.IsNullOrEmpty(DefaultState))
        {
            DefaultState = name;
        }
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destinationState)
    {
        var transition = new AnimatorStateTransition { DestinationState = destinationState };
        AnyStateTransitions.Add(transition);
        return transition;
    }
}
