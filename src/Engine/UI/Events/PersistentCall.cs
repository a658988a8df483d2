/*
 * Binds a method name to a delegate by reflection and calls it when an event fires. Both Invoke
 * overloads go through Resolve, which returns the cached delegate or searches the target with
 * Bind, and then pick the call by the delegate's type. Delegates that take neither nothing nor the
 * event's own type go to InvokeConstant, which supplies a stored argument. A missing target or
 * unfound method gives null, which matches no case, so the event does nothing here.
 */
using System.Reflection;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine.UI;

/// <summary>
/// A listener stored in content: a method, by name, on a component or an object, with an argument of
/// <see cref="Mode"/>. It is looked up the first time the event fires, so a scene document can bind a button
/// to a game method without code. A method that cannot be found is reported once and skipped.
/// </summary>
public sealed class PersistentCall
{
    public enum ArgumentMode
    {
        /// <summary>The method takes the event's own argument (or nothing, for an event without one).</summary>
        EventDefined,
        Void,
        Int,
        Float,
        String,
        Bool,
    }

    /// <summary>
    /// These four fields are the key under which the delegate was looked up; a change in any of
    /// them makes Resolve search again.
    /// </summary>
    private EngineObject? resolvedTarget;
    private string? resolvedName;
    private ArgumentMode resolvedMode;
    private Type? resolvedArgumentType;
    private Delegate? resolved;
    /// <summary>
    /// Not reset once set, so an instance logs at most one error, even if its target or method name
    /// changes later.
    /// </summary>
    private bool reported;

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject target, string methodName, ArgumentMode mode = ArgumentMode.EventDefined)
    {
        Target = target;
        MethodName = methodName;
        Mode = mode;
    }

    /// <summary>A component, or an object (its own methods first, then its components').</summary>
    [Serialized]
    public EngineObject? Target { get; set; }

    [Serialized]
    public string MethodName { get; set; } = string.Empty;

    [Serialized]
    public ArgumentMode Mode { get; set; } = ArgumentMode.EventDefined;

    [Serialized]
    public int IntArgument { get; set; }

    [Serialized]
    public float FloatArgument { get; set; }

    [Serialized]
    public string StringArgument { get; set; } = string.Empty;

    [Serialized]
    public bool BoolArgument { get; set; }

    internal void Invoke()
    {
        // Null means the event has no argument, so EventDefined then looks for a parameterless
        // method.
        switch (Resolve(null))
        {
            case Action action:
                action();
                break;
            case Delegate constant:
                InvokeConstant(constant);
                break;
        }
    }

    internal void Invoke<T>(T argument)
    {
        switch (Resolve(typeof(T)))
        {
            case Action<T> withArgument:
                withArgument(argument);
                break;
            case Action action:
                action();
                break;
            // Example: with Mode Int on a float event, Resolve gives an Action<int>, which fits
            // neither case above, so IntArgument is passed.
            case Delegate constant:
                InvokeConstant(constant);
                break;
        }
    }

    private void InvokeConstant(Delegate constant)
    {
        switch (constant)
        {
            case Action<int> a:
                a(IntArgument);
                break;
            case Action<float> a:
                a(FloatArgument);
                break;
            case Action<string> a:
                a(StringArgument ?? string.Empty);
                break;
            case Action<bool> a:
                a(BoolArgument);
                break;
        }
    }

    private Delegate? Resolve(Type? eventArgument)
    {
        // A missing target ends here without a log entry and leaves the cached delegate untouched.
        if (EngineObject.IsMissing(Target))
        {
            return null;
        }
        if (resolved is not null && ReferenceEquals(resolvedTarget, Target) && resolvedName == MethodName && resolvedMode == Mode &&
            resolvedArgumentType == eventArgument)
        {
            return resolved;
        }
        // The key is stored and the old delegate dropped before the search, so a failed lookup
        // can't leave the previous target's method callable. Failure isn't cached: with resolved
        // null, the next firing searches again.
        resolvedTarget = Target;
        resolvedName = MethodName;
        resolvedMode = Mode;
        resolvedArgumentType = eventArgument;
        resolved = null;

        // Void falls to the default arm, and null there makes Bind accept only parameterless
        // methods.
        var parameter = Mode switch
        {
            ArgumentMode.EventDefined => eventArgument,
            ArgumentMode.Int => typeof(int),
            ArgumentMode.Float => typeof(float),
            ArgumentMode.String => typeof(string),
            ArgumentMode.Bool => typeof(bool),
            _ => null,
        };
        if (Target is GameObject gameObject)
        {
            resolved = Bind(gameObject, parameter);
            if (resolved is null)
            {
                // Components are tried in list order and the first match wins.
                foreach (var component in gameObject.Components)
                {
                    resolved = Bind(component, parameter);
                    if (resolved is not null)
                    {
                        break;
                    }
                }
            }
        }
        else
        {
            resolved = Bind(Target!, parameter);
        }
        if (resolved is null && !reported)
        {
            reported = true;
            var wanted = parameter is null ? "no argument" : $"a {parameter.Name} argument";
            Log.Error($"The UI event's listener '{MethodName}' with {wanted} was not found on '{Target!.Name}' ({Target.GetType().Name}); it is skipped.");
        }
        return resolved;
    }

    private Delegate? Bind(object host, Type? parameter)
    {
        foreach (var method in host.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // The name match is case-sensitive; inherited public methods count, static ones don't.
            if (method.Name != MethodName || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
            {
                continue;
            }
            var parameters = method.GetParameters();
            // Types must be equal, with no conversion: a float event doesn't bind a method taking
            // double.
            if (parameter is not null && parameters.Length == 1 && parameters[0].ParameterType == parameter)
            {
                return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameter), host, method);
            }
            // EventDefined also accepts a method that ignores the event's value, whereas Int,
            // Float, String and Bool insist on the parameter.
            if (parameters.Length == 0 && (parameter is null || Mode == ArgumentMode.EventDefined))
            {
                return Delegate.CreateDelegate(typeof(Action), host, method);
            }
        }
        return null;
    }
}
