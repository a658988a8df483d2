using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Builds live objects from object nodes in three passes, so no component wakes before every reference is
/// set: <see cref="CreateTree"/> makes the objects and components (each root switched off while it is
/// built), <see cref="ApplyData"/> fills in the components' data, and <see cref="Finish"/> gives each root
/// back its own active flag, which is when a live, active tree wakes.
/// </summary>
internal sealed class TreeReader : ReadContext
{
    private readonly List<(Component Component, JsonObject Data, string Owner)> pending = new();
    private readonly List<(GameObject Root, bool Active)> roots = new();
    private readonly Func<int, EngineObject?>? outsideObjects;
    private readonly Func<int, EngineObject?>? assets;
    private readonly IReadOnlyList<EngineObject>? kept;
    private readonly string source;
    private readonly bool ownsNodes;
    private int applied;

    /// <param name="source">What is being read, for log lines ("document 'town.bundle'").</param>
    /// <param name="outsideObjects">Finds an id that is not in these trees (an object of another prefab of the document).</param>
    /// <param name="assets">Finds an asset of the document's table by id.</param>
    /// <param name="kept">The instances a clone keeps, by index.</param>
    /// <param name="ownsNodes">
    /// The nodes were made for this reader alone: each component's data is taken out of its entry, so that an
    /// object's nodes are let go once it is made while its data waits for <see cref="ApplyData"/>.
    /// </param>
    public TreeReader(string source, Func<int, EngineObject?>? outsideObjects, Func<int, EngineObject?>? assets, IReadOnlyList<EngineObject>? kept, bool ownsNodes = false)
    {
        this.ownsNodes = ownsNodes;
        this.source = source;
        this.outsideObjects = outsideObjects;
        this.assets = assets;
        this.kept = kept;
        Owner = source;
    }

    /// <summary>Every object, transform and component made, by its id in the document.</summary>
    public Dictionary<int, EngineObject> Map { get; } = new();

    /// <summary>Makes an object and everything below it; a root (no parent) stays switched off until <see cref="Finish"/>.</summary>
    public GameObject? CreateTree(JsonNode? node, Transform? parent)
    {
        var top = CreateObject(node, parent, out var children);
        if (top is null || children is null)
        {
            return top;
        }
        // A stack, not recursion: a deep hierarchy in a document must not overflow the thread's stack.
        var work = new Stack<(JsonNode? Node, Transform? Parent)>();
        PushChildren(work, children, top.Transform);
        while (work.Count > 0)
        {
            var (child, under) = work.Pop();
            if (CreateObject(child, under, out var grandchildren) is { } made && grandchildren is not null)
            {
                PushChildren(work, grandchildren, made.Transform);
            }
        }
        return top;
    }

    /// <summary>Pushes <paramref name="children"/> so that they pop in document order.</summary>
    public static void PushChildren(Stack<(JsonNode? Node, Transform? Parent)> work, JsonArray children, Transform? parent)
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            work.Push((children[i], parent));
        }
    }

    /// <summary>
    /// Makes one object with its transform and components, without its children, which it hands back in
    /// <paramref name="children"/> for the caller to make (in order, under it) when it chooses.
    /// </summary>
    public GameObject? CreateObject(JsonNode? node, Transform? parent, out JsonArray? children)
    {
        children = null;
        if (node is not JsonObject entry)
        {
            Log.Warning($"{source}: an object entry is not an object ({Kind(node)}); it was skipped.");
            return null;
        }
        var name = ReadString(entry, DocumentKeys.Name, "GameObject", "the object");
        var gameObject = new GameObject(name);
        var active = true;
        if (entry.TryGetPropertyValue(DocumentKeys.Active, out var activeNode))
        {
            if (activeNode?.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            {
                active = activeNode.GetValueKind() == JsonValueKind.True;
            }
            else
            {
                Warn(name, DocumentKeys.Active, "must be true or false; the object stays active");
            }
        }
        if (parent is null)
        {
            // Off while it is built, so nothing below wakes before the data is in.
            gameObject.SetActive(false);
            roots.Add((gameObject, active));
        }
        else
        {
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
            gameObject.SetActive(active);
        }
        Remember(entry, gameObject, name, "object");
        if (entry.TryGetPropertyValue(DocumentKeys.Tag, out var tagNode) && tagNode is not null)
        {
            gameObject.Tag = ReadString(entry, DocumentKeys.Tag, GameObject.Untagged, name);
        }
        if (entry.TryGetPropertyValue(DocumentKeys.Static, out var staticNode) && staticNode is not null)
        {
            if (staticNode.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            {
                gameObject.IsStatic = staticNode.GetValueKind() == JsonValueKind.True;
            }
            else
            {
                Warn(name, DocumentKeys.Static, "must be true or false; the object is not static");
            }
        }
        if (entry.TryGetPropertyValue(DocumentKeys.Layer, out var layerNode) && layerNode is not null)
        {
            if (JsonNumbers.TryGetInt64(layerNode, out var layer) && layer is >= 0 and <= 31)
            {
                gameObject.Layer = (int)layer;
            }
            else
            {
                Warn(name, DocumentKeys.Layer, "must be a whole number from 0 to 31; the object stays on layer 0");
            }
        }
        ReadTransform(entry, gameObject, name);
        ReadComponents(entry, gameObject, name);
        if (entry.TryGetPropertyValue(DocumentKeys.Children, out var childrenNode) && childrenNode is not null)
        {
            if (childrenNode is JsonArray list)
            {
                children = list.Count > 0 ? list : null;
            }
            else
            {
                Warn(name, DocumentKeys.Children, "must be a list of objects; the children were skipped");
            }
        }
        return gameObject;
    }

    /// <summary>Components whose data is still to be set.</summary>
    public int PendingCount => pending.Count - applied;

    /// <summary>Sets the data of every component made so far, now that every object exists.</summary>
    public void ApplyData()
    {
        while (ApplyNext())
        {
        }
    }

    /// <summary>Sets the data of the next component in line; false when none is left.</summary>
    public bool ApplyNext()
    {
        // Data may make more trees through prefab references; those finish on their own.
        while (applied < pending.Count)
        {
            var (component, data, owner) = pending[applied];
            // Let go of the data once it is in, so a big scene does not keep its nodes to the end.
            pending[applied++] = default;
            if (component.IsDestroyed)
            {
                continue;
            }
            Owner = owner;
            ValueCodec.ReadMembers(component, component.GetType(), data, this, string.Empty);
            Owner = source;
            return true;
        }
        pending.Clear();
        applied = 0;
        Owner = source;
        return false;
    }

    /// <summary>Gives each root its own active flag; an active root in a live scene wakes here.</summary>
    public void Finish()
    {
        foreach (var (root, active) in roots)
        {
            if (!root.IsDestroyed && active)
            {
                root.SetActive(true);
            }
        }
        roots.Clear();
    }

    /// <summary>The active flag a root will get at <see cref="Finish"/>.</summary>
    public bool WillBeActive(GameObject root)
    {
        foreach (var (candidate, active) in roots)
        {
            if (ReferenceEquals(candidate, root))
            {
                return active;
            }
        }
        return root.ActiveSelf;
    }

    public override bool TryResolve(JsonObject reference, string path, out EngineObject? value)
    {
        value = null;
        if (reference.TryGetPropertyValue(DocumentKeys.Ref, out var refNode))
        {
            if (!JsonNumbers.TryGetInt64(refNode, out var id))
            {
                Problem(path, "has a reference whose id is not a whole number; left empty");
                return false;
            }
            if (Map.TryGetValue((int)id, out value) || (outsideObjects is not null && (value = outsideObjects((int)id)) is not null))
            {
                return true;
            }
            Problem(path, $"refers to object #{id}, which is not in the document; left empty");
            return false;
        }
        if (reference.TryGetPropertyValue(DocumentKeys.Asset, out var assetNode))
        {
            if (!JsonNumbers.TryGetInt64(assetNode, out var id) || assets is null)
            {
                Problem(path, "has an asset reference that cannot be followed; left empty");
                return false;
            }
            value = assets((int)id);
            return true;
        }
        if (reference.TryGetPropertyValue(DocumentKeys.External, out var keptNode) && kept is not null &&
            JsonNumbers.TryGetInt64(keptNode, out var index) && index >= 0 && index < kept.Count)
        {
            value = kept[(int)index];
            if (value.IsDestroyed)
            {
                value = null;
            }
            return true;
        }
        Problem(path, "is not a reference this document can follow; left empty");
        return false;
    }

    private void Remember(JsonObject entry, EngineObject target, string objectName, string what)
    {
        if (!entry.TryGetPropertyValue(DocumentKeys.Id, out var idNode) || idNode is null)
        {
            return;
        }
        if (!JsonNumbers.TryGetInt64(idNode, out var id) || id is <= 0 or > int.MaxValue)
        {
            Warn(objectName, DocumentKeys.Id, $"of its {what} is not a positive whole number; references to it will not resolve");
            return;
        }
        if (!Map.TryAdd((int)id, target))
        {
            Warn(objectName, DocumentKeys.Id, $"of its {what} ({id}) is used twice; references go to the first");
        }
    }

    private void ReadTransform(JsonObject entry, GameObject gameObject, string name)
    {
        if (!entry.TryGetPropertyValue(DocumentKeys.Transform, out var node) || node is null)
        {
            return;
        }
        if (node is not JsonObject transformEntry)
        {
            Warn(name, DocumentKeys.Transform, "must be an object; the object stays at its parent's origin");
            return;
        }
        var transform = gameObject.Transform;
        Remember(transformEntry, transform, name, "transform");
        if (TryVector(transformEntry, DocumentKeys.Position, 3, name, out var p))
        {
            transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
        }
        if (TryVector(transformEntry, DocumentKeys.Rotation, 4, name, out var r))
        {
            var rotation = new Quaternion(r[0], r[1], r[2], r[3]);
            if (rotation.LengthSquared() < 1e-12f || !float.IsFinite(rotation.LengthSquared()))
            {
                Warn(name, DocumentKeys.Rotation, "is not a rotation; the object keeps no rotation");
            }
            else
            {
                transform.LocalRotation = rotation;
            }
        }
        if (TryVector(transformEntry, DocumentKeys.Scale, 3, name, out var s))
        {
            transform.LocalScale = new Vector3(s[0], s[1], s[2]);
        }
    }

    private bool TryVector(JsonObject entry, string key, int count, string name, out float[] values)
    {
        values = Array.Empty<float>();
        if (!entry.TryGetPropertyValue(key, out var node) || node is null)
        {
            return false;
        }
        if (ValueCodec.TryFloats(node, count, out values))
        {
            return true;
        }
        Warn(name, $"transform.{key}", $"must be a list of {count} numbers; skipped");
        return false;
    }

    private void ReadComponents(JsonObject entry, GameObject gameObject, string name)
    {
        if (!entry.TryGetPropertyValue(DocumentKeys.Components, out var node) || node is null)
        {
            return;
        }
        if (node is not JsonArray components)
        {
            Warn(name, DocumentKeys.Components, "must be a list; the object has no components");
            return;
        }
        foreach (var componentNode in components)
        {
            if (componentNode is not JsonObject componentEntry)
            {
                Warn(name, DocumentKeys.Components, $"holds {Kind(componentNode)} where a component entry belongs; skipped");
                continue;
            }
            var typeName = ReadString(componentEntry, DocumentKeys.Type, string.Empty, name);
            var type = typeName.Length == 0 ? null : TypeNames.Find(typeName);
            if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            {
                Log.Warning($"{source}: object '{name}' has a component of type '{typeName}', which is {(type is null ? "not known" : "not a component that can be added")}; it was skipped.");
                continue;
            }
            Component component;
            try
            {
                // A UI component read before its object's rectangle has added one already; the rectangle's entry fills that one.
                component = type == typeof(UI.RectTransform) && gameObject.GetComponent<UI.RectTransform>() is { } added
                    ? added
                    : gameObject.AddComponent(type);
            }
            catch (Exception exception)
            {
                var cause = exception is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : exception;
                Log.Warning($"{source}: object '{name}' could not get its {type.Name} ({cause.Message}); it was skipped.");
                continue;
            }
            Remember(componentEntry, component, name, type.Name);
            if (componentEntry.TryGetPropertyValue(DocumentKeys.Data, out var data) && data is not null)
            {
                if (data is JsonObject fields)
                {
                    if (ownsNodes)
                    {
                        componentEntry.Remove(DocumentKeys.Data);
                    }
                    pending.Add((component, fields, $"{type.Name} on '{name}'"));
                }
                else
                {
                    Log.Warning($"{source}: the data of {type.Name} on '{name}' is not an object; the component keeps its defaults.");
                }
            }
        }
    }

    private string ReadString(JsonObject entry, string key, string fallback, string objectName)
    {
        if (!entry.TryGetPropertyValue(key, out var node) || node is null)
        {
            return fallback;
        }
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
        {
            return value.GetValue<string>();
        }
        Warn(objectName, key, $"must be a text; \"{fallback}\" is used");
        return fallback;
    }

    private void Warn(string objectName, string key, string message) =>
        Log.Warning($"{source}: object '{objectName}', '{key}' {message}.");

    private static string Kind(JsonNode? node) => node is null ? "null" : node.GetValueKind() switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "a value",
    };
}
