using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Writes live objects and assets into a document: named prefabs, scenes by path and assets. Every
/// object of every tree added gets an id first, so a scene may refer to objects of a prefab of the same
/// document; assets that anything refers to join the asset table on their own. Write with
/// <see cref="ToJson"/> (a bundle file) or <see cref="Build"/> (a document to use at once).
/// </summary>
public sealed class DocumentBuilder
{
    private readonly List<EngineObject> assets = new();
    private readonly List<(string Name, GameObject Root)> prefabs = new();
    private readonly List<(string Path, GameObject[] Roots)> scenes = new();

    /// <summary>Adds an asset under its own name, even if nothing refers to it.</summary>
    public DocumentBuilder AddAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is GameObject or Component)
        {
            Log.Warning($"'{asset.Name}' is an object, not an asset; add it as a prefab instead. It was not added.");
            return this;
        }
        assets.Add(asset);
        return this;
    }

    /// <summary>Adds an object tree as a prefab; a second prefab of the same name replaces the first.</summary>
    public DocumentBuilder AddPrefab(string name, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var index = prefabs.FindIndex(p => p.Name == name);
        if (index >= 0)
        {
            Log.Warning($"Prefab '{name}' was added twice; the later one is kept.");
            prefabs.RemoveAt(index);
        }
        prefabs.Add((name, root));
        return this;
    }

    /// <summary>Adds a scene made of these root objects, in order.</summary>
    public DocumentBuilder AddScene(string path, IEnumerable<GameObject> roots)
    {
        var index = scenes.FindIndex(s => string.Equals(s.Path, path, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
        {
            Log.Warning($"Scene '{path}' was added twice; the later one is kept.");
            scenes.RemoveAt(index);
        }
        scenes.Add((path, roots.ToArray()));
        return this;
    }

    /// <summary>Adds a loaded scene with all its root objects.</summary>
    public DocumentBuilder AddScene(Scene scene) => AddScene(scene.Path, scene.Roots);

    public string ToJson(bool indented = true) => SerializedDocument.FromNode(Write(), "document being written").ToJson(indented);

    /// <summary>The document, ready to load from, without going through text.</summary>
    public SerializedDocument Build(string source = "built document") => SerializedDocument.FromNode(Write(), source);

    private JsonObject Write()
    {
        var table = new AssetTableWriter();
        var writer = new TreeWriter(new TreeWriter.DocumentOutside(table));
        foreach (var asset in assets)
        {
            table.Add(asset);
        }
        foreach (var (_, root) in prefabs)
        {
            if (!root.IsDestroyed)
            {
                writer.Assign(root);
            }
        }
        foreach (var (_, roots) in scenes)
        {
            foreach (var root in roots)
            {
                if (!root.IsDestroyed)
                {
                    writer.Assign(root);
                }
            }
        }
        var prefabList = new JsonArray();
        foreach (var (name, root) in prefabs)
        {
            if (root.IsDestroyed)
            {
                Log.Warning($"Prefab '{name}' was destroyed before the document was written; it was left out.");
                continue;
            }
            // Each prefab and each scene is read on its own, so records are shared within one of them.
            writer.BeginRecordScope();
            prefabList.Add(new JsonObject { [DocumentKeys.Name] = name, [DocumentKeys.Root] = writer.WriteObject(root) });
        }
        var sceneList = new JsonArray();
        foreach (var (path, roots) in scenes)
        {
            var rootList = new JsonArray();
            writer.BeginRecordScope();
            foreach (var root in roots)
            {
                if (!root.IsDestroyed)
                {
                    rootList.Add(writer.WriteObject(root));
                }
            }
            sceneList.Add(new JsonObject { [DocumentKeys.Path] = path, [DocumentKeys.Roots] = rootList });
        }
        return new JsonObject
        {
            [DocumentKeys.Format] = DocumentKeys.FormatName,
            [DocumentKeys.Version] = DocumentKeys.CurrentVersion,
            [DocumentKeys.Assets] = table.Entries,
            [DocumentKeys.Prefabs] = prefabList,
            [DocumentKeys.Scenes] = sceneList,
        };
    }
}
