namespace Brightmoor.Engine;

/// <summary>
/// A way from a state (or from any state) to <see cref="DestinationState"/>: taken when every condition
/// holds and, with <see cref="HasExitTime"/>, once the source state's normalized time reaches
/// <see cref="ExitTime"/> (every loop, for an exit time below 1 in a looping state). The two states are
/// cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    [Serialized]
    public string DestinationState { get; set; } = string.Empty;

    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    [Serialized]
    public float Duration { get; set; } = 0.1f;

    /// <summary>Where the destination starts, in its normalized time.</summary>
    [Serialized]
    public float Offset { get; set; }

    [Serialized]
    public bool HasExitTime { get; set; }

    [Serialized]
    public float ExitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    [Serialized]
    public bool CanTransitionToSelf { get; set; }

    [Serialized]
    public List<AnimatorCondition> Conditions { get; set; } = new();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        Conditions.Add(new AnimatorCondition { Mode = mode, Threshold = threshold, Parameter = parameter });
        return this;
    }

    /// <summary>Needs the bool or trigger set.</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);

    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);

    public AnimatorStateTransition IntEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);

    public AnimatorStateTransition IntNotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    /// <summary>Leaves at <paramref name="exitTime"/> (normalized) of the source state.</summary>
    public AnimatorStateTransition AtExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
