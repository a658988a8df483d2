/*
 * Turns the method name in a clip event into calls on the components of one object. Dispatch walks
 * the components and asks Find for an invoker; Find looks in the shared Cache and on a miss has
 * Build choose a method by reflection and compile a call to it. KindOf decides which parameter
 * types can be served, and Argument builds the expression that reads the matching value from the
 * event. The handlers themselves run outside the lock.
 */
using System.Linq.Expressions;
using System.Reflection;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Finds and calls animation-event methods by name. A method is looked up once per component type,
/// name and argument kind, and compiled into a delegate, so calling it later allocates nothing.
/// Preference: a method taking the event's argument type, then one taking nothing, then one taking
/// any supported argument (it gets the event's value of that type).
/// </summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Keyed by component type, not instance, so one entry serves all objects with that component.
    /// A null value records that no callable method was found, which spares later events the
    /// reflection scan.
    /// </summary>
    private static readonly Dictionary<(Type, string, AnimationEventArgument), Action<object, AnimationEvent>?> Cache = new();
    private static readonly object Gate = new();

    /// <summary>Calls the event's method on every component of <paramref name="target"/> that has it; false when none had it.</summary>
    public static bool Dispatch(GameObject target, AnimationEvent animationEvent)
    {
        var components = target.Components;
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // A handler run earlier in this loop may have destroyed a later component, hence the
            // check right before each call. Transform and Animator are left out so that an event
            // named "Rebind", say, does not reach the animator's own method.
            if (component.IsDestroyed || component is Transform or Animator)
            {
                continue;
            }
            var invoker = Find(component.GetType(), animationEvent.FunctionName, animationEvent.Argument);
            if (invoker is null)
            {
                continue;
            }
            // Set before the call, so a method that throws still counts as found and the caller
            // does not report it as missing.
            any = true;
            try
            {
                invoker(component, animationEvent);
            }
            catch (Exception exception)
            {
                // The exception stops here, so the remaining components still get the event.
                Log.Exception(exception, $"Animation event '{animationEvent.FunctionName}' on '{target.Name}' ({component.GetType().Name})");
            }
        }
        return any;
    }

    private static Action<object, AnimationEvent>? Find(Type type, string name, AnimationEventArgument argument)
    {
        var key = (type, name, argument);
        // Build runs inside the lock, so threads asking for the same key at once do not compile it
        // twice.
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var cached))
            {
                return cached;
            }
            var invoker = Build(type, name, argument);
            Cache[key] = invoker;
            return invoker;
        }
    }

    private static Action<object, AnimationEvent>? Build(Type type, string name, AnimationEventArgument argument)
    {
        MethodInfo? exact = null, empty = null, other = null;
        // Goes from the most derived type upwards and stops before Component, whose own methods
        // stay out of reach. Listing each level by itself also finds private methods of base
        // classes, and ??= keeps the most derived match.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }
                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    empty ??= method;
                }
                else if (parameters.Length == 1 && KindOf(parameters[0].ParameterType) is { } kind)
                {
                    if (kind == argument)
                    {
                        exact ??= method;
                    }
                    else
                    {
                        other ??= method;
                    }
                }
            }
        }
        // For an Int event, OnHit() wins over OnHit(float); if only OnHit(float) exists, it is
        // called with FloatParameter, not with the int converted.
        var chosen = exact ?? empty ?? other;
        if (chosen is null)
        {
            return null;
        }
        try
        {
            var target = Expression.Parameter(typeof(object), "target");
            var data = Expression.Parameter(typeof(AnimationEvent), "data");
            var instance = Expression.Convert(target, chosen.DeclaringType!);
            var parameters = chosen.GetParameters();
            Expression call = parameters.Length == 0
                ? Expression.Call(instance, chosen)
                : Expression.Call(instance, chosen, Argument(data, parameters[0].ParameterType));
            // The void block drops a return value, so methods that return something fit the Action
            // too.
            var body = Expression.Block(typeof(void), call);
            return Expression.Lambda<Action<object, AnimationEvent>>(body, target, data).Compile();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Animation event method {type.Name}.{name} cannot be called");
            // Find caches this null, so the failure is logged once per key.
            return null;
        }
    }

    private static AnimationEventArgument? KindOf(Type type)
    {
        if (type == typeof(bool))
        {
            return AnimationEventArgument.Bool;
        }
        if (type == typeof(int))
        {
            return AnimationEventArgument.Int;
        }
        if (type == typeof(float))
        {
            return AnimationEventArgument.Float;
        }
        if (type == typeof(string))
        {
            return AnimationEventArgument.String;
        }
        // Other reference types count as Object, AnimationEvent itself included; value types not
        // listed above make a method unusable.
        if (!type.IsValueType)
        {
            return AnimationEventArgument.Object;
        }
        return null;
    }

    /// <summary>
    /// Has to serve each type KindOf accepts, as Build passes the chosen method's parameter type
    /// straight in.
    /// </summary>
    private static Expression Argument(ParameterExpression data, Type type)
    {
        if (type == typeof(bool))
        {
            return Expression.Property(data, nameof(AnimationEvent.BoolParameter));
        }
        if (type == typeof(int))
        {
            return Expression.Property(data, nameof(AnimationEvent.IntParameter));
        }
        if (type == typeof(float))
        {
            return Expression.Property(data, nameof(AnimationEvent.FloatParameter));
        }
        if (type == typeof(string))
        {
            return Expression.Property(data, nameof(AnimationEvent.StringParameter));
        }
        // Tested before the fallback, which would read ObjectParameter instead of handing over the
        // event.
        if (type == typeof(AnimationEvent))
        {
            return data;
        }
        // An object of another kind than the method takes arrives as null, not as a cast failure.
        return Expression.TypeAs(Expression.Property(data, nameof(AnimationEvent.ObjectParameter)), type);
    }
}
