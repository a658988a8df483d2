using System.Reflection;

namespace Brightmoor.Engine;

/// <summary>One piece of data a document carries for a type: a public field or a marked property.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public SerializedMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object instance) => field is not null ? field.GetValue(instance) : property!.GetValue(instance);

    public void Set(object instance, object? value)
    {
        if (field is not null)
        {
            field.SetValue(instance, value);
        }
        else
        {
            property!.SetValue(instance, value);
        }
    }
}
