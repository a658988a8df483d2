using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Assets and prefabs found by name at run time. Content registers them at start-up; game code loads them
/// with <see cref="Load{T}(string)"/> and clones a prefab with <see cref="Prefabs.Instantiate(GameObject?, System.Numerics.Vector3?, System.Numerics.Quaternion?, Transform?)"/>.
/// A prefab comes back as its parked template: it never wakes and no look-up finds it. A name that is not
/// registered, or that cannot be made, is logged and gives null. The registry belongs to the running engine.
/// </summary>
public static class Resources
{
    private static ResourceRegistry Registry => GameEngine.Current.GetOrAddSystem<ResourceRegistry>();

    /// <summary>The names registered so far.</summary>
    public static IReadOnlyCollection<string> Names => Registry.Names;

    /// <summary>Registers an existing asset or template under a name.</summary>
    public static void Register(string name, EngineObject resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        Registry.Register(name, new ResourceRegistry.Entry { Loaded = resource });
    }

    /// <summary>
    /// Registers a factory run on first load. Objects it creates go to the template scene, so a prefab
    /// built here is parked (never awake) until cloned.
    /// </summary>
    public static void Register(string name, Func<EngineObject?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Registry.Register(name, new ResourceRegistry.Entry { Factory = factory });
    }

    /// <summary>Registers an asset or prefab of a document, under its own name or another one.</summary>
    public static void Register(string name, SerializedDocument document, string? nameInDocument = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        Registry.Register(name, new ResourceRegistry.Entry { Document = document, NameInDocument = nameInDocument });
    }

    /// <summary>Registers every asset and prefab of a document under its own name (prefabs win over assets of the same name).</summary>
    public static void RegisterDocument(SerializedDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        foreach (var name in document.AssetNames)
        {
            if (!document.ContainsPrefab(name))
            {
                Register(name, document);
            }
        }
        foreach (var name in document.PrefabNames)
        {
            Register(name, document);
        }
    }

    public static bool Unregister(string name) => Registry.Unregister(name);

    public static bool Contains(string name) => Registry.Contains(name);

    /// <summary>The resource of that name, or null with a log line.</summary>
    public static EngineObject? Load(string name) => Registry.Load(name);

    /// <summary>
    /// The resource of that name as a <typeparamref name="T"/>. For a component type, a prefab gives that
    /// component of its root. A missing name or a wrong type is logged and gives null.
    /// </summary>
    public static T? Load<T>(string name) where T : EngineObject => Load(name, typeof(T)) as T;

    public static EngineObject? Load(string name, Type type)
    {
        var found = Registry.Load(name);
        switch (found)
        {
            case null:
                return null;
            case var match when type.IsInstanceOfType(match):
                return match;
            case GameObject template when typeof(Component).IsAssignableFrom(type) && template.GetComponent(type) is { } component:
                return component;
            default:
                Log.Warning($"Resource '{name}' is a {found.GetType().Name}, not a {type.Name}; nothing was loaded.");
                return null;
        }
    }
}
