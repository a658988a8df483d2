using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Makes a document scene a piece at a time: first every object (one object with its components is a
/// piece), then every component's data (one component is a piece), then gives the roots their own active
/// flags. The order is the same as in one go, so a scene built over many frames is the scene built at once.
/// A document read from text gives each build nodes of its own, one root at a time, which are let go as soon
/// as their objects are made: the collector then has little to copy while the scene loads.
/// </summary>
internal sealed class DocumentSceneBuild : SceneBuild
{
    private readonly DocumentSceneSource? source;
    private readonly Scene? scene;
    private readonly string path;
    private readonly Stack<(JsonNode? Node, Transform? Parent)> work = new();
    private readonly List<GameObject> made = new();
    private SerializedDocument? document;
    private SceneBuild? fallback;
    private TreeReader? reader;
    private JsonElement.ArrayEnumerator rootsLeft;
    private bool rootsFromText;
    private Stage stage;
    private int pieces;
    private int done;

    public DocumentSceneBuild(DocumentSceneSource source, Scene scene)
    {
        this.source = source;
        this.scene = scene;
        path = source.Path;
    }

    /// <summary>Builds a scene of a document that has been read.</summary>
    public DocumentSceneBuild(SerializedDocument document, string path)
    {
        this.document = document;
        this.path = path;
    }

    private enum Stage
    {
        Reading,
        Objects,
        Data,
        Fallback,
        Done,
    }

    /// <summary>The root objects made so far, in document order.</summary>
    public IReadOnlyList<GameObject> Roots => made;

    public override float Progress => stage switch
    {
        Stage.Fallback => fallback!.Progress,
        Stage.Done => 1f,
        _ => pieces == 0 ? 0f : Math.Min(1f, (float)done / pieces),
    };

    public override bool Advance(LoadSlice slice)
    {
        if (stage == Stage.Reading && !Start(slice.WaitForReading))
        {
            return false;
        }
        switch (stage)
        {
            case Stage.Fallback:
                return fallback!.Advance(slice);
            case Stage.Objects:
                if (!MakeObjects(slice))
                {
                    return false;
                }
                stage = Stage.Data;
                goto case Stage.Data;
            case Stage.Data:
                if (!ApplyData(slice))
                {
                    return false;
                }
                reader!.Finish();
                stage = Stage.Done;
                return true;
            default:
                return true;
        }
    }

    /// <summary>Takes the document once it is read and lines up its roots; false while reading goes on.</summary>
    private bool Start(bool wait)
    {
        if (document is null && source is not null)
        {
            if (!source.TryTakeDocument(wait, out document))
            {
                return false;
            }
        }
        JsonArray? roots = null;
        var fromText = false;
        if (document is not null && document.TryGetSceneRootElements(path, out var rootElements))
        {
            fromText = true;
            rootsLeft = rootElements.EnumerateArray();
        }
        else if (document is not null && !document.TryGetSceneRoots(path, out roots))
        {
            Log.Error($"Document '{document.Source}' has no scene '{path}'{(source?.Fallback is null ? "; the scene stays empty" : "")}.");
        }
        if (roots is null && !fromText)
        {
            if (source?.Fallback is { } other && scene is not null)
            {
                Log.Info($"Scene '{path}' is made by its fallback instead of its document.");
                fallback = other.BeginBuild(scene);
                stage = Stage.Fallback;
            }
            else
            {
                stage = Stage.Done;
            }
            return true;
        }
        reader = document!.NewReader($"Scene '{path}' of '{document.Source}'", ownsNodes: fromText);
        rootsFromText = fromText;
        if (fromText)
        {
            pieces = Count(rootsLeft);
        }
        else
        {
            pieces = Count(roots!);
            TreeReader.PushChildren(work, roots!, null);
        }
        stage = Stage.Objects;
        return true;
    }

    private bool MakeObjects(LoadSlice slice)
    {
        while (work.Count > 0 || (rootsFromText && NextRoot()))
        {
            var (node, parent) = work.Pop();
            if (parent is not null && parent.IsDestroyed)
            {
                // Something destroyed a part made in an earlier frame; what was below it goes with it.
                continue;
            }
            var gameObject = reader!.CreateObject(node, parent, out var children);
            done++;
            if (gameObject is not null)
            {
                if (parent is null)
                {
                    made.Add(gameObject);
                }
                if (children is not null)
                {
                    TreeReader.PushChildren(work, children, gameObject.Transform);
                }
            }
            if (!slice.Spend())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Lines up the next root of the text, in nodes of its own; false when none is left.</summary>
    private bool NextRoot()
    {
        if (!rootsLeft.MoveNext())
        {
            rootsFromText = false;
            return false;
        }
        var root = rootsLeft.Current;
        work.Push((root.ValueKind == JsonValueKind.Object ? JsonObject.Create(root) : JsonValue.Create(root), null));
        return true;
    }

    private bool ApplyData(LoadSlice slice)
    {
        while (reader!.ApplyNext())
        {
            done++;
            if (!slice.Spend())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>As <see cref="Count(JsonArray)"/>, read from the text without making nodes.</summary>
    private static int Count(JsonElement.ArrayEnumerator roots)
    {
        var total = 0;
        var stack = new Stack<JsonElement>();
        foreach (var root in roots)
        {
            stack.Push(root);
        }
        while (stack.Count > 0)
        {
            var entry = stack.Pop();
            if (entry.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            total++;
            if (entry.TryGetProperty(DocumentKeys.Components, out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty(DocumentKeys.Data, out var data) && data.ValueKind == JsonValueKind.Object)
                    {
                        total++;
                    }
                }
            }
            if (entry.TryGetProperty(DocumentKeys.Children, out var children) && children.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in children.EnumerateArray())
                {
                    stack.Push(child);
                }
            }
        }
        return total;
    }

    /// <summary>Objects and the components with data in the trees: the pieces of work, so progress moves evenly.</summary>
    private static int Count(JsonArray roots)
    {
        var total = 0;
        var stack = new Stack<JsonNode?>(roots);
        while (stack.Count > 0)
        {
            if (stack.Pop() is not JsonObject entry)
            {
                continue;
            }
            total++;
            if (entry[DocumentKeys.Components] is JsonArray components)
            {
                foreach (var component in components)
                {
                    if (component is JsonObject { } withData && withData[DocumentKeys.Data] is JsonObject)
                    {
                        total++;
                    }
                }
            }
            if (entry[DocumentKeys.Children] is JsonArray children)
            {
                foreach (var child in children)
                {
                    stack.Push(child);
                }
            }
        }
        return total;
    }
}
