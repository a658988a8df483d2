namespace Brightmoor.Engine;

/// <summary>Which argument an <see cref="AnimationEvent"/> passes to its method.</summary>
public enum AnimationEventArgument
{
    None,
    Bool,
    Int,
    Float,
    String,
    Object,
}
