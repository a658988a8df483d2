/*
 * Describes one clip event as serializable data: a time, a method name, an argument kind and one
 * value slot per kind. The Call overloads fill in a matching kind and slot, chosen by the type of
 * the value passed. AnimationEventDispatcher uses the kind to choose among methods of the same
 * name, then reads the slot that suits the chosen method's parameter, which need not be the slot
 * the kind names.
 */
namespace Brightmoor.Engine;

/// <summary>
/// A call at a moment of a clip: the method <see cref="FunctionName"/> on every component of the animated
/// object that has it, with the argument <see cref="Argument"/> names (or none).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    [Serialized]
    public float Time { get; set; }

    [Serialized]
    public string FunctionName { get; set; } = string.Empty;

    /// <summary>
    /// None matches no parameter type in the dispatcher, so a parameterless method is then
    /// preferred.
    /// </summary>
    [Serialized]
    public AnimationEventArgument Argument { get; set; }

    [Serialized]
    public bool BoolParameter { get; set; }

    [Serialized]
    public int IntParameter { get; set; }

    [Serialized]
    public float FloatParameter { get; set; }

    [Serialized]
    public string StringParameter { get; set; } = string.Empty;

    [Serialized]
    public EngineObject? ObjectParameter { get; set; }

    public static AnimationEvent Call(float time, string functionName) => new() { Time = time, FunctionName = functionName };

    public static AnimationEvent Call(float time, string functionName, bool value) =>
        new() { Time = time, FunctionName = functionName, Argument = AnimationEventArgument.Bool, BoolParameter = value };

    public static AnimationEvent Call(float time, string functionName, int value) =>
        new() { Time = time, FunctionName = functionName, Argument = AnimationEventArgument.Int, IntParameter = value };

    public static AnimationEvent Call(float time, string functionName, float value) =>
        new() { Time = time, FunctionName = functionName, Argument = AnimationEventArgument.Float, FloatParameter = value };

    /// <summary>
    /// A null string is stored as empty, so the slot keeps to its non-null type.
    /// </summary>
    public static AnimationEvent Call(float time, string functionName, string value) =>
        new() { Time = time, FunctionName = functionName, Argument = AnimationEventArgument.String, StringParameter = value ?? string.Empty };

    /// <summary>
    /// A null value still sets the kind to Object, so a method taking an object is preferred and
    /// receives null.
    /// </summary>
    public static AnimationEvent Call(float time, string functionName, EngineObject? value) =>
        new() { Time = time, FunctionName = functionName, Argument = AnimationEventArgument.Object, ObjectParameter = value };
}
