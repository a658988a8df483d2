using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Bundles;

/// <summary>
/// A loaded bundle: its document's assets and prefabs by name, and its scenes, which are registered with
/// the engine's scene manager while the bundle is loaded, so <see cref="SceneManager.LoadSceneAsync(string, LoadSceneMode)"/>
/// finds them by path. Get one from <see cref="AssetBundleManager.RequestBundle"/>.
/// </summary>
public sealed class AssetBundle
{
    private readonly List<EngineObject> handedOut = new();
    private readonly List<string> registeredScenes = new();
    private readonly GameEngine engine;

    internal AssetBundle(string name, string sha256, SerializedDocument document)
    {
        Name = name;
        Sha256 = sha256;
        Document = document;
        engine = GameEngine.Current;
        foreach (var path in document.ScenePaths)
        {
            if (document.CreateSceneSource(path) is { } source)
            {
                engine.Scenes.Register(source);
                registeredScenes.Add(path);
            }
        }
    }

    /// <summary>Raised once when the bundle is unloaded.</summary>
    internal event Action<AssetBundle>? Unloaded;

    /// <summary>The bundle's file name, as the manifest lists it ("titlescene.bundle").</summary>
    public string Name { get; }

    /// <summary>The SHA-256 of the bundle file; empty for a bundle added from memory.</summary>
    public string Sha256 { get; }

    /// <summary>The bundle's content.</summary>
    public SerializedDocument Document { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>True when the bundle holds scenes.</summary>
    public bool IsStreamedSceneBundle => Document.ScenePaths.Count > 0;

    /// <summary>The paths of the scenes it holds ("Assets/scenes/TitleScene.scene").</summary>
    public IReadOnlyList<string> ScenePaths => Document.ScenePaths;

    /// <summary>The names of its prefabs, then of its other named assets.</summary>
    public IReadOnlyList<string> AllAssetNames
    {
        get
        {
            var names = new List<string>(Document.PrefabNames);
            foreach (var name in Document.AssetNames)
            {
                if (!Document.ContainsPrefab(name))
                {
                    names.Add(name);
                }
            }
            return names;
        }
    }

    public bool Contains(string name) => Document.ContainsPrefab(name) || Document.ContainsAsset(name);

    /// <summary>A prefab's template (clone it with <see cref="Prefabs.Instantiate(GameObject?, System.Numerics.Vector3?, System.Numerics.Quaternion?, Transform?)"/>) or an asset; null with a log line when missing or unloaded.</summary>
    public EngineObject? LoadAsset(string name)
    {
        if (IsUnloaded)
        {
            Log.Warning($"Asset '{name}' was asked of bundle '{Name}' after the bundle was unloaded; nothing was loaded.");
            return null;
        }
        if (!Contains(name))
        {
            Log.Warning($"Bundle '{Name}' has no asset named '{name}'.");
            return null;
        }
        return Keep(Document.LoadAsset(name));
    }

    /// <summary>As <see cref="LoadAsset(string)"/>, typed; asking a prefab for a component type gives that component of its root.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject
    {
        if (IsUnloaded)
        {
            Log.Warning($"Asset '{name}' was asked of bundle '{Name}' after the bundle was unloaded; nothing was loaded.");
            return null;
        }
        if (!Contains(name))
        {
            Log.Warning($"Bundle '{Name}' has no asset named '{name}'.");
            return null;
        }
        var found = Document.LoadAsset<T>(name);
        Keep(found is Component component ? component.GameObject : found);
        return found;
    }

    /// <summary>
    /// Lets the bundle go: its scenes can no longer be loaded by path (scenes already loaded stay). With
    /// <paramref name="unloadAllLoadedObjects"/>, the templates and assets it handed out are destroyed too, so
    /// instances made from them lose what they shared.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        foreach (var path in registeredScenes)
        {
            engine.Scenes.Unregister(path);
        }
        registeredScenes.Clear();
        if (unloadAllLoadedObjects)
        {
            foreach (var loaded in handedOut)
            {
                EngineObject.Destroy(loaded);
            }
        }
        handedOut.Clear();
        try
        {
            Unloaded?.Invoke(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Unloading bundle '{Name}'");
        }
        Unloaded = null;
    }

    private EngineObject? Keep(EngineObject? loaded)
    {
        if (loaded is not null && !handedOut.Contains(loaded))
        {
            handedOut.Add(loaded);
        }
        return loaded;
    }

    public override string ToString() => $"{Name} ({ScenePaths.Count} scenes, {Document.PrefabNames.Count} prefabs)";
}
