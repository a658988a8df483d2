using System.Collections.Concurrent;

namespace Brightmoor.Engine;

/// <summary>
/// Component type names in documents: "Full.Name, Assembly". Game types live in assemblies the engine
/// never references, so a name is found by asking the runtime first and then every loaded assembly.
/// </summary>
internal static class TypeNames
{
    private static readonly ConcurrentDictionary<Type, string> Names = new();
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static string Of(Type type) =>
        Names.GetOrAdd(type, static t => $"{t.FullName}, {t.Assembly.GetName().Name}");

    /// <summary>The type with this name, or null. Misses are not cached: an assembly may load later.</summary>
    public static Type? Find(string name)
    {
        if (Found.TryGetValue(name, out var known))
        {
            return known;
        }
        var type = TryRuntime(name) ?? SearchLoaded(FullNamePart(name));
        if (type is not null)
        {
            Found[name] = type;
        }
        return type;
    }

    private static Type? TryRuntime(string name)
    {
        try
        {
            return Type.GetType(name, throwOnError: false);
        }
        catch (Exception exception) when (exception is FileLoadException or BadImageFormatException or ArgumentException or TypeLoadException)
        {
            return null;
        }
    }

    private static string FullNamePart(string name)
    {
        // Generic arguments carry their own commas inside brackets; the assembly part follows the last bracket.
        var close = name.LastIndexOf(']');
        var comma = name.IndexOf(',', close < 0 ? 0 : close);
        return (comma < 0 ? name : name[..comma]).Trim();
    }

    private static Type? SearchLoaded(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? type;
            try
            {
                type = assembly.GetType(fullName, throwOnError: false);
            }
            catch (Exception exception) when (exception is FileLoadException or BadImageFormatException or TypeLoadException)
            {
                continue;
            }
            if (type is not null)
            {
                return type;
            }
        }
        return null;
    }

    /// <summary>A short name for log lines.</summary>
    public static string Short(Type type) => type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] : type.Name;
}
