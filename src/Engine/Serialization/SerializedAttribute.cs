namespace Brightmoor.Engine;

/// <summary>
/// Marks a public read-write property of an engine component or asset as data that scene documents and
/// prefabs carry. Public fields are always carried; properties only with this mark, because many engine
/// properties are derived (a world position) or have side effects (a renderer's own material copy).
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Keeps a public field out of scene documents and prefabs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute
{
}
