namespace Brightmoor.Engine;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the transition it lets through switches off again.</summary>
    Trigger,
}
