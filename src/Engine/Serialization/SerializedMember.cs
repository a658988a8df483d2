using System.Linq.Expressions;
using System.Reflection;

namespace Brightmoor.Engine;

/// <summary>
/// One piece of data a document carries for a type: a public field or a marked property. Access goes
/// through compiled delegates (made once per member), which is many times quicker than reflection for
/// the thousands of values a scene or a clone moves.
/// </summary>
internal sealed class SerializedMember
{
    private readonly Func<object, object?> getter;
    private readonly Action<object, object?> setter;

    public SerializedMember(FieldInfo field)
    {
        Name = field.Name;
        Type = field.FieldType;
        getter = CompileGetter(field) ?? field.GetValue;
        // A field of a struct must be set on the box itself, which a compiled setter cannot reach.
        setter = field.DeclaringType!.IsValueType ? field.SetValue : CompileSetter(field) ?? field.SetValue;
    }

    public SerializedMember(PropertyInfo property)
    {
        Name = property.Name;
        Type = property.PropertyType;
        getter = CompileGetter(property) ?? property.GetValue;
        setter = property.DeclaringType!.IsValueType ? property.SetValue : CompileSetter(property) ?? property.SetValue;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object instance) => getter(instance);

    /// <summary>Sets the value; a property setter's own exception comes out as a <see cref="TargetInvocationException"/>, as with reflection.</summary>
    public void Set(object instance, object? value)
    {
        try
        {
            setter(instance, value);
        }
        catch (Exception exception) when (exception is not (TargetInvocationException or ArgumentException))
        {
            throw new TargetInvocationException(exception);
        }
    }

    private static Func<object, object?>? CompileGetter(MemberInfo member)
    {
        try
        {
            var instance = Expression.Parameter(typeof(object), "instance");
            var typed = Expression.Convert(instance, member.DeclaringType!);
            var access = Expression.MakeMemberAccess(typed, member);
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), instance).Compile();
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static Action<object, object?>? CompileSetter(MemberInfo member)
    {
        try
        {
            var memberType = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
            var instance = Expression.Parameter(typeof(object), "instance");
            var value = Expression.Parameter(typeof(object), "value");
            var target = Expression.MakeMemberAccess(Expression.Convert(instance, member.DeclaringType!), member);
            var assign = Expression.Assign(target, Expression.Convert(value, memberType));
            return Expression.Lambda<Action<object, object?>>(assign, instance, value).Compile();
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }
}
