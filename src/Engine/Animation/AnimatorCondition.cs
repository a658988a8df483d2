namespace Brightmoor.Engine;

/// <summary>One test a transition needs: a parameter against a threshold.</summary>
public sealed class AnimatorCondition
{
    [Serialized]
    public AnimatorConditionMode Mode { get; set; }

    [Serialized]
    public string Parameter { get; set; } = string.Empty;

    [Serialized]
    public float Threshold { get; set; }
}
