/*
 * Turns live object trees into JSON nodes in two steps: Assign numbers everything in a tree, then
 * WriteObject builds the nodes and looks those numbers up. While component data is written,
 * ValueCodec is handed this writer, whose Write turns a numbered target into a local reference and
 * passes any other to the outside writer. Every tree that may be referred to must be assigned
 * before the first one is written, or references to it are treated as outside ones.
 */
using System.Text.Json.Nodes;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Writes object trees. Every object, transform and component of the trees gets a local id first, so a
/// reference anywhere in them can name anything else in them. References to anything outside go to
/// <see cref="outside"/>: the asset table of a document, or the list of kept instances of a clone.
/// </summary>
internal sealed class TreeWriter : ReferenceWriter
{
    /// <summary>
    /// Keys are compared by identity, so two distinct objects never share an id, whatever equality
    /// their types define.
    /// </summary>
    private readonly Dictionary<EngineObject, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly ReferenceWriter outside;
    /// <summary>
    /// Starts at 1 because 0 is what IdOf gives for an unknown object, and TreeReader accepts only
    /// positive ids.
    /// </summary>
    private int nextId = 1;

    public TreeWriter(ReferenceWriter outside) => this.outside = outside;

    /// <summary>
    /// Gives 0 for a target that Assign has not seen.
    /// </summary>
    public int IdOf(EngineObject target) => ids.GetValueOrDefault(target);

    /// <summary>Gives ids to an object, its transform, components and everything below it.</summary>
    public void Assign(GameObject gameObject)
    {
        // An object already numbered keeps its first id; the counter still moves on, so ids may
        // have gaps but are not reused.
        ids.TryAdd(gameObject, nextId++);
        foreach (var component in gameObject.Components)
        {
            if (!component.IsDestroyed)
            {
                ids.TryAdd(component, nextId++);
            }
        }
        // Ids run depth first. An object with a transform, one other component and one child gets
        // 1, its components 2 and 3, and the child 4.
        foreach (var child in gameObject.Transform.Children)
        {
            if (!child.IsDestroyed)
            {
                Assign(child.GameObject);
            }
        }
    }

    /// <summary>
    /// Builds the node of one object and, by recursion, of its live children. Tag, layer and the
    /// static flag are written only when they differ from the defaults that TreeReader leaves in
    /// place when the key is missing.
    /// </summary>
    public JsonObject WriteObject(GameObject gameObject)
    {
        var transform = gameObject.Transform;
        var node = new JsonObject
        {
            [DocumentKeys.Id] = IdOf(gameObject),
            [DocumentKeys.Name] = gameObject.Name,
        };
        if (gameObject.Tag != GameObject.Untagged)
        {
            node[DocumentKeys.Tag] = gameObject.Tag;
        }
        if (gameObject.Layer != 0)
        {
            node[DocumentKeys.Layer] = gameObject.Layer;
        }
        node[DocumentKeys.Active] = gameObject.ActiveSelf;
        if (gameObject.IsStatic)
        {
            node[DocumentKeys.Static] = true;
        }
        node[DocumentKeys.Transform] = new JsonObject
        {
            [DocumentKeys.Id] = IdOf(transform),
            [DocumentKeys.Position] = ValueCodec.Vector(transform.LocalPosition),
            [DocumentKeys.Rotation] = ValueCodec.Rotation(transform.LocalRotation),
            [DocumentKeys.Scale] = ValueCodec.Vector(transform.LocalScale),
        };
        var components = new JsonArray();
        foreach (var component in gameObject.Components)
        {
            // The transform has its own entry above, and TreeReader refuses a Transform in the
            // component list.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            var type = component.GetType();
            Owner = $"{type.Name} on '{gameObject.Name}'";
            // The outside writer logs under its own Owner, so it needs the same label before the
            // members are written.
            outside.Owner = Owner;
            components.Add(new JsonObject
            {
                [DocumentKeys.Id] = IdOf(component),
                [DocumentKeys.Type] = TypeNames.Of(type),
                [DocumentKeys.Data] = ValueCodec.WriteMembers(component, type, this, string.Empty, 0),
            });
        }
        node[DocumentKeys.Components] = components;
        if (transform.ChildCount > 0)
        {
            var children = new JsonArray();
            foreach (var child in transform.Children)
            {
                if (!child.IsDestroyed)
                {
                    children.Add(WriteObject(child.GameObject));
                }
            }
            node[DocumentKeys.Children] = children;
        }
        return node;
    }

    /// <summary>
    /// Local ids win; only a target without one reaches the outside writer, whose result, null
    /// included, is returned unchanged.
    /// </summary>
    public override JsonNode? Write(EngineObject target, string path)
    {
        if (ids.TryGetValue(target, out var id))
        {
            return new JsonObject { [DocumentKeys.Ref] = id };
        }
        return outside.Write(target, path);
    }

    /// <summary>Keeps every outside reference as the same instance (a clone's view of the world).</summary>
    public sealed class KeptInstances : ReferenceWriter
    {
        /// <summary>
        /// Maps each instance to its position in Instances, so a repeated target reuses its index:
        /// targets A, B, A give 0, 1, 0.
        /// </summary>
        private readonly Dictionary<EngineObject, int> indices = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// TreeReader looks up an external index in its list of kept instances, so the order here
        /// must not change once indices are written.
        /// </summary>
        public List<EngineObject> Instances { get; } = new();

        public override JsonNode? Write(EngineObject target, string path)
        {
            if (!indices.TryGetValue(target, out var index))
            {
                index = Instances.Count;
                indices[target] = index;
                Instances.Add(target);
            }
            return new JsonObject { [DocumentKeys.External] = index };
        }
    }

    /// <summary>For documents: objects outside the written trees cannot be carried; assets go to the table.</summary>
    public sealed class DocumentOutside : ReferenceWriter
    {
        private readonly AssetTableWriter assets;

        public DocumentOutside(AssetTableWriter assets) => this.assets = assets;

        public override JsonNode? Write(EngineObject target, string path)
        {
            // Scene objects have no place in the asset table, so the reference is dropped with a
            // warning; any other target is left to the table writer.
            if (target is GameObject or Component)
            {
                Log.Warning($"{Owner}: field '{path}' refers to '{target.Name}', which is not part of the document; it was written as empty.");
                return null;
            }
            return assets.Write(target, path);
        }
    }
}
