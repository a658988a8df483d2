using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The running engine's named resources behind <see cref="Resources"/>. Each name maps to an instance, a
/// factory run on first load, or an entry of a document. A factory runs with new objects going to the
/// template scene, so a prefab it builds is parked and never wakes; the result is kept until destroyed.
/// </summary>
internal sealed class ResourceRegistry : EngineSystem
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public void Register(string name, Entry entry)
    {
        if (entries.ContainsKey(name))
        {
            Log.Info($"Resource '{name}' was registered again; the new one replaces it.");
        }
        entries[name] = entry;
    }

    public bool Unregister(string name) => entries.Remove(name);

    public bool Contains(string name) => entries.ContainsKey(name);

    public IReadOnlyCollection<string> Names => entries.Keys;

    public EngineObject? Load(string name)
    {
        if (!entries.TryGetValue(name, out var entry))
        {
            Log.Warning($"Resource '{name}' is not registered; nothing was loaded.");
            return null;
        }
        if (entry.Loaded is { IsDestroyed: false } loaded)
        {
            return loaded;
        }
        if (entry.Loaded is not null && entry.Factory is null && entry.Document is null)
        {
            Log.Warning($"Resource '{name}' was destroyed; nothing was loaded.");
            return null;
        }
        EngineObject? made = null;
        try
        {
            if (entry.Factory is not null)
            {
                made = GameEngine.Current.Scenes.BuildTemplate(entry.Factory);
                if (made is GameObject root && root.Transform.Parent is null && !ReferenceEquals(root.Scene, GameEngine.Current.Scenes.Templates))
                {
                    Log.Warning($"Resource '{name}' gave back an object that lives in a scene, not a parked template.");
                }
            }
            else if (entry.Document is not null)
            {
                made = entry.Document.LoadAsset(entry.NameInDocument ?? name);
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Making resource '{name}'");
            made = null;
        }
        if (made is null)
        {
            Log.Warning($"Resource '{name}' could not be made; nothing was loaded.");
            return null;
        }
        entry.Loaded = made;
        return made;
    }

    internal sealed class Entry
    {
        public EngineObject? Loaded { get; set; }

        public Func<EngineObject?>? Factory { get; init; }

        public SerializedDocument? Document { get; init; }

        public string? NameInDocument { get; init; }
    }
}
