using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// A document of our own format, read and ready to use: an asset table, named prefabs and scenes (a
/// bundle is one such document). Assets are made on first use and shared by everything that refers to
/// them; a prefab is made once as a parked template (never awake, found by no look-up) and cloned by
/// <see cref="InstantiatePrefab"/>; a scene is built by a <see cref="DocumentSceneSource"/>.
/// Anything malformed is logged and skipped; the rest still loads.
/// </summary>
public sealed class SerializedDocument
{
    private readonly JsonObject root;
    private readonly Dictionary<int, JsonObject> assetEntries = new();
    private readonly Dictionary<string, int> assetIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject> prefabEntries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonArray> sceneEntries = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, JsonElement> sceneElements = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, string> prefabOfId = new();
    private readonly Dictionary<int, EngineObject?> assets = new();
    private readonly HashSet<int> assetsInProgress = new();
    private readonly Dictionary<string, (GameObject Root, Dictionary<int, EngineObject> Map)> templates = new(StringComparer.Ordinal);
    private readonly List<string> assetNames = new();
    private readonly List<string> prefabNames = new();
    private readonly List<string> scenePaths = new();
    private GameEngine? templateEngine;

    private SerializedDocument(JsonObject root, string source, JsonElement? parsed = null)
    {
        this.root = root;
        Source = source;
        Index();
        if (parsed is { } element)
        {
            IndexSceneElements(element);
        }
    }

    /// <summary>Where the document came from, for log lines.</summary>
    public string Source { get; }

    /// <summary>The asset names in table order.</summary>
    public IReadOnlyList<string> AssetNames => assetNames;

    public IReadOnlyList<string> PrefabNames => prefabNames;

    public IReadOnlyList<string> ScenePaths => scenePaths;

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    /// <summary>Reads a document from text; malformed text gives a log line and null.</summary>
    public static SerializedDocument? Parse(string json, string source = "document") =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), source);

    /// <summary>
    /// Reads a document from UTF-8 text, which it keeps (do not change the bytes after); malformed text gives a
    /// log line and null. Touches no engine state, so it may run off the main thread.
    /// </summary>
    public static SerializedDocument? Parse(byte[] utf8, string source = "document")
    {
        ReadOnlyMemory<byte> text = utf8;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            Log.Error($"Document '{source}' is not valid JSON (it is not UTF-8 text); nothing was loaded from it.");
            return null;
        }
        JsonDocument parsed;
        try
        {
            // The parsed form is two flat buffers; nodes open from it as they are read, so a big document
            // does not become hundreds of thousands of objects for the collector to copy.
            parsed = JsonDocument.Parse(text, ParseOptions);
        }
        catch (JsonException exception)
        {
            Log.Error($"Document '{source}' is not valid JSON ({exception.Message}); nothing was loaded from it.");
            return null;
        }
        if (parsed.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Document '{source}' does not hold an object at the top; nothing was loaded from it.");
            return null;
        }
        return new SerializedDocument(JsonObject.Create(parsed.RootElement)!, source, parsed.RootElement);
    }

    /// <summary>Reads a document from a file; a missing or unreadable file gives a log line and null.</summary>
    public static SerializedDocument? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Document '{path}' could not be read ({exception.Message}).");
            return null;
        }
        return Parse(bytes, path);
    }

    internal static SerializedDocument FromNode(JsonObject root, string source) => new(root, source);

    public string ToJson(bool indented = true) => DocumentText.Write(root, indented);

    public bool ContainsAsset(string name) => assetIds.ContainsKey(name);

    public bool ContainsPrefab(string name) => prefabEntries.ContainsKey(name);

    public bool ContainsScene(string path) => sceneEntries.ContainsKey(path);

    /// <summary>A prefab's template or an asset, by name (prefabs first); a missing name is logged and gives null.</summary>
    public EngineObject? LoadAsset(string name)
    {
        if (prefabEntries.ContainsKey(name))
        {
            return GetPrefab(name);
        }
        if (assetIds.TryGetValue(name, out var id))
        {
            return ResolveAsset(id);
        }
        Log.Warning($"Document '{Source}' has no asset or prefab named '{name}'.");
        return null;
    }

    /// <summary>
    /// As <see cref="LoadAsset(string)"/>, typed. Asking a prefab for a component type gives that component
    /// of its root; a wrong type is logged and gives null.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : EngineObject
    {
        var found = LoadAsset(name);
        return found switch
        {
            null => null,
            T match => match,
            GameObject template when typeof(Component).IsAssignableFrom(typeof(T)) => template.GetComponent<T>() ?? Mismatch<T>(name, found),
            _ => Mismatch<T>(name, found),
        };
    }

    private T? Mismatch<T>(string name, EngineObject found) where T : EngineObject
    {
        Log.Warning($"'{name}' in document '{Source}' is a {found.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>The parked template of a prefab, made on first use; null (logged) when there is none.</summary>
    public GameObject? GetPrefab(string name)
    {
        if (!prefabEntries.TryGetValue(name, out var entry))
        {
            Log.Warning($"Document '{Source}' has no prefab named '{name}'.");
            return null;
        }
        return Template(name, entry)?.Root;
    }

    /// <summary>A new live instance of a prefab (see <see cref="Prefabs.Instantiate(GameObject?, Vector3?, Quaternion?, Transform?)"/>).</summary>
    public GameObject? InstantiatePrefab(string name, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var template = GetPrefab(name);
        return template is null ? null : Prefabs.Instantiate(template, position, rotation, parent);
    }

    /// <summary>A source that builds the scene at <paramref name="path"/> from this document, or null (logged) when it has none.</summary>
    public SceneSource? CreateSceneSource(string path)
    {
        if (!sceneEntries.ContainsKey(path))
        {
            Log.Warning($"Document '{Source}' has no scene '{path}'.");
            return null;
        }
        return new DocumentSceneSource(this, path);
    }

    /// <summary>Builds a scene's root objects into the scene that new objects go to (the one being loaded).</summary>
    public IReadOnlyList<GameObject> PopulateScene(string path)
    {
        var build = new DocumentSceneBuild(this, path);
        var slice = new LoadSlice();
        slice.Begin(double.PositiveInfinity, int.MaxValue);
        build.Advance(slice);
        return build.Roots;
    }

    internal bool TryGetSceneRoots(string path, out JsonArray? roots) => sceneEntries.TryGetValue(path, out roots);

    /// <summary>A scene's roots as parsed text, when the document came from text: a build makes its own nodes from them.</summary>
    internal bool TryGetSceneRootElements(string path, out JsonElement roots) => sceneElements.TryGetValue(path, out roots);

    internal TreeReader NewReader(string what, bool ownsNodes = false) => new(what, FindPrefabObject, ResolveAsset, kept: null, ownsNodes);

    private (GameObject Root, Dictionary<int, EngineObject> Map)? Template(string name, JsonObject entry)
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(engine, templateEngine))
        {
            // Templates belong to the engine that made them; a new engine (a test, a restart) makes its own.
            templates.Clear();
            templateEngine = engine;
        }
        if (templates.TryGetValue(name, out var known) && !known.Root.IsDestroyed)
        {
            return known;
        }
        var reader = NewReader($"Prefab '{name}' of '{Source}'");
        var made = engine.Scenes.BuildTemplate<(GameObject Root, Dictionary<int, EngineObject> Map)?>(() =>
        {
            var templateRoot = reader.CreateTree(entry[DocumentKeys.Root], null);
            if (templateRoot is null)
            {
                return null;
            }
            var result = (templateRoot, reader.Map);
            // Registered before the data, so prefabs that refer to each other find the other's objects.
            templates[name] = result;
            reader.ApplyData();
            reader.Finish();
            return result;
        });
        if (made is null)
        {
            Log.Error($"Prefab '{name}' of '{Source}' has no root object; it cannot be made.");
        }
        return made;
    }

    private EngineObject? FindPrefabObject(int id)
    {
        if (!prefabOfId.TryGetValue(id, out var prefab) || !prefabEntries.TryGetValue(prefab, out var entry))
        {
            return null;
        }
        var template = Template(prefab, entry);
        return template is not null && template.Value.Map.TryGetValue(id, out var found) ? found : null;
    }

    private EngineObject? ResolveAsset(int id)
    {
        if (assets.TryGetValue(id, out var known) && (known is null || !known.IsDestroyed))
        {
            return known;
        }
        if (!assetEntries.TryGetValue(id, out var entry))
        {
            Log.Warning($"Document '{Source}' refers to asset #{id}, which its asset table does not have; the reference is empty.");
            return null;
        }
        if (!assetsInProgress.Add(id))
        {
            Log.Warning($"Asset #{id} of '{Source}' refers back to itself through its data; that reference is empty.");
            return null;
        }
        EngineObject? asset = null;
        var name = entry[DocumentKeys.Name] is JsonValue nameValue && nameValue.GetValueKind() == JsonValueKind.String ? nameValue.GetValue<string>() : $"asset {id}";
        var kind = entry[DocumentKeys.Kind] is JsonValue kindValue && kindValue.GetValueKind() == JsonValueKind.String ? kindValue.GetValue<string>() : string.Empty;
        try
        {
            var format = AssetFormats.ForKind(kind);
            if (format is null)
            {
                Log.Warning($"Asset '{name}' of '{Source}' is of kind '{kind}', which has no registered format; references to it are empty.");
            }
            else
            {
                var data = entry[DocumentKeys.Data] as JsonObject ?? new JsonObject();
                var context = new AssetContext(this) { Owner = $"{kind} '{name}' of '{Source}'" };
                asset = format.Read(new AssetDataReader(name, data, context));
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Reading asset '{name}' of '{Source}'");
            asset = null;
        }
        finally
        {
            assetsInProgress.Remove(id);
        }
        assets[id] = asset;
        return asset;
    }

    private void Index()
    {
        if (root[DocumentKeys.Format] is JsonValue format && format.GetValueKind() == JsonValueKind.String &&
            format.GetValue<string>() != DocumentKeys.FormatName)
        {
            Log.Warning($"Document '{Source}' says it is a '{format.GetValue<string>()}', not a {DocumentKeys.FormatName}; reading it anyway.");
        }
        if (JsonNumbers.TryGetInt64(root[DocumentKeys.Version], out var version) && version > DocumentKeys.CurrentVersion)
        {
            Log.Warning($"Document '{Source}' is of version {version}, newer than this build reads ({DocumentKeys.CurrentVersion}); unknown parts are skipped.");
        }
        foreach (var (entry, position) in Entries(DocumentKeys.Assets))
        {
            if (!JsonNumbers.TryGetInt64(entry[DocumentKeys.Id], out var id) || id is <= 0 or > int.MaxValue)
            {
                Log.Warning($"Document '{Source}': asset entry {position} has no usable id; it was skipped.");
                continue;
            }
            if (!assetEntries.TryAdd((int)id, entry))
            {
                Log.Warning($"Document '{Source}': asset id {id} is used twice; the second entry was skipped.");
                continue;
            }
            if (entry[DocumentKeys.Name] is JsonValue name && name.GetValueKind() == JsonValueKind.String && assetIds.TryAdd(name.GetValue<string>(), (int)id))
            {
                assetNames.Add(name.GetValue<string>());
            }
        }
        foreach (var (entry, position) in Entries(DocumentKeys.Prefabs))
        {
            if (entry[DocumentKeys.Name] is not JsonValue nameValue || nameValue.GetValueKind() != JsonValueKind.String)
            {
                Log.Warning($"Document '{Source}': prefab entry {position} has no name; it was skipped.");
                continue;
            }
            var name = nameValue.GetValue<string>();
            if (!prefabEntries.TryAdd(name, entry))
            {
                Log.Warning($"Document '{Source}': prefab '{name}' appears twice; the second was skipped.");
                continue;
            }
            prefabNames.Add(name);
            CollectIds(entry[DocumentKeys.Root], name);
        }
        foreach (var (entry, position) in Entries(DocumentKeys.Scenes))
        {
            if (entry[DocumentKeys.Path] is not JsonValue pathValue || pathValue.GetValueKind() != JsonValueKind.String ||
                entry[DocumentKeys.Roots] is not JsonArray roots)
            {
                Log.Warning($"Document '{Source}': scene entry {position} needs a path and a list of roots; it was skipped.");
                continue;
            }
            var path = pathValue.GetValue<string>();
            if (sceneEntries.TryAdd(path, roots))
            {
                scenePaths.Add(path);
            }
            else
            {
                Log.Warning($"Document '{Source}': scene '{path}' appears twice; the second was skipped.");
            }
        }
    }

    /// <summary>Notes, for each scene the index took, where its roots are in the parsed text.</summary>
    private void IndexSceneElements(JsonElement top)
    {
        if (!top.TryGetProperty(DocumentKeys.Scenes, out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        foreach (var scene in scenes.EnumerateArray())
        {
            if (scene.ValueKind == JsonValueKind.Object &&
                scene.TryGetProperty(DocumentKeys.Path, out var path) && path.ValueKind == JsonValueKind.String &&
                scene.TryGetProperty(DocumentKeys.Roots, out var roots) && roots.ValueKind == JsonValueKind.Array &&
                sceneEntries.ContainsKey(path.GetString()!))
            {
                sceneElements.TryAdd(path.GetString()!, roots);
            }
        }
    }

    private IEnumerable<(JsonObject Entry, int Position)> Entries(string section)
    {
        if (!root.TryGetPropertyValue(section, out var node) || node is null)
        {
            yield break;
        }
        if (node is not JsonArray list)
        {
            Log.Warning($"Document '{Source}': '{section}' is not a list; it was skipped.");
            yield break;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is JsonObject entry)
            {
                yield return (entry, i);
            }
            else
            {
                Log.Warning($"Document '{Source}': entry {i} of '{section}' is not an object; it was skipped.");
            }
        }
    }

    /// <summary>Notes which prefab owns each id, so a reference into a prefab can make its template.</summary>
    private void CollectIds(JsonNode? node, string prefab)
    {
        if (node is not JsonObject entry)
        {
            return;
        }
        Note(entry, prefab);
        if (entry[DocumentKeys.Transform] is JsonObject transform)
        {
            Note(transform, prefab);
        }
        if (entry[DocumentKeys.Components] is JsonArray components)
        {
            foreach (var component in components)
            {
                if (component is JsonObject componentEntry)
                {
                    Note(componentEntry, prefab);
                }
            }
        }
        if (entry[DocumentKeys.Children] is JsonArray children)
        {
            foreach (var child in children)
            {
                CollectIds(child, prefab);
            }
        }
    }

    private void Note(JsonObject entry, string prefab)
    {
        if (JsonNumbers.TryGetInt64(entry[DocumentKeys.Id], out var id) && id is > 0 and <= int.MaxValue)
        {
            prefabOfId.TryAdd((int)id, prefab);
        }
    }

    /// <summary>Asset data may refer to other assets of the table, not to objects.</summary>
    private sealed class AssetContext : ReadContext
    {
        private readonly SerializedDocument document;

        public AssetContext(SerializedDocument document) => this.document = document;

        public override bool TryResolve(JsonObject reference, string path, out EngineObject? value)
        {
            value = null;
            if (JsonNumbers.TryGetInt64(reference[DocumentKeys.Asset], out var id))
            {
                value = document.ResolveAsset((int)id);
                return true;
            }
            Problem(path, "refers to something other than an asset; left empty");
            return false;
        }
    }
}
