namespace Brightmoor.Engine;

/// <summary>A named value of a controller that conditions read and game code sets.</summary>
public sealed class AnimatorControllerParameter
{
    [Serialized]
    public string Name { get; set; } = string.Empty;

    [Serialized]
    public AnimatorControllerParameterType Type { get; set; }

    [Serialized]
    public float DefaultFloat { get; set; }

    [Serialized]
    public int DefaultInt { get; set; }

    [Serialized]
    public bool DefaultBool { get; set; }

    public int NameHash => Animator.StringToHash(Name);
}
