using System.Collections.Concurrent;
using System.Reflection;

namespace Brightmoor.Engine;

/// <summary>
/// What a document carries for a type: public instance fields (not read-only, not marked
/// <see cref="NotSerializedAttribute"/>) and public read-write properties marked <see cref="SerializedAttribute"/>,
/// base class first, each class in declaration order so documents keep a stable key order. Members of
/// kinds the serializer cannot carry (delegates, dictionaries, interfaces) are left out: they keep
/// their constructor values, like private fields.
/// </summary>
internal sealed class TypeLayout
{
    private static readonly ConcurrentDictionary<Type, TypeLayout> Cache = new();
    private readonly Dictionary<string, SerializedMember> byName;

    private TypeLayout(Type type)
    {
        Type = type;
        var members = new List<SerializedMember>();
        byName = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        var chain = new List<Type>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            chain.Add(current);
        }
        chain.Reverse();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var declaring in chain)
        {
            var declared = new List<(int Token, SerializedMember Member)>();
            foreach (var field in declaring.GetFields(flags))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NotSerializedAttribute), inherit: false) ||
                    !ValueCodec.IsSupported(field.FieldType))
                {
                    continue;
                }
                declared.Add((field.MetadataToken, new SerializedMember(field)));
            }
            foreach (var property in declaring.GetProperties(flags))
            {
                if (property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true } ||
                    property.SetMethod is not { IsPublic: true } || !property.IsDefined(typeof(SerializedAttribute), inherit: true) ||
                    !ValueCodec.IsSupported(property.PropertyType))
                {
                    continue;
                }
                declared.Add((property.MetadataToken, new SerializedMember(property)));
            }
            declared.Sort(static (a, b) => a.Token.CompareTo(b.Token));
            foreach (var (_, member) in declared)
            {
                // An override or a hiding member replaces the base one in place, so the key keeps its position.
                if (byName.TryGetValue(member.Name, out var existing))
                {
                    members[members.IndexOf(existing)] = member;
                }
                else
                {
                    members.Add(member);
                }
                byName[member.Name] = member;
            }
        }
        Members = members.ToArray();
    }

    public Type Type { get; }

    public SerializedMember[] Members { get; }

    public static TypeLayout For(Type type) => Cache.GetOrAdd(type, static t => new TypeLayout(t));

    public SerializedMember? Find(string name) => byName.GetValueOrDefault(name);
}
