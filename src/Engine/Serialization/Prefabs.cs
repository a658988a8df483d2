using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Makes new instances of objects: a prefab's template or any live object tree, cloned through the
/// serializer. References inside the tree point to the clone's own objects and components; references
/// outside it (other objects of the scene, assets, templates) stay the same instances. Public fields and
/// marked properties are copied; private and protected fields keep their constructor values.
/// The clone keeps the original's name (game code looks heroes up by their template's name), joins the
/// scene that new objects go to (or its parent's), and wakes at once when it ends up active; an
/// inactive clone wakes when first activated.
/// </summary>
public static class Prefabs
{
    /// <summary>
    /// A clone of <paramref name="original"/>. Without a parent it stands at the top of the scene where the
    /// original stands in the world; with one it keeps its local place under the new parent. A given
    /// position and rotation are in world space. An empty or destroyed original is logged and gives null.
    /// </summary>
    public static GameObject? Instantiate(GameObject? original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Clone(original, parent, position, rotation, worldPositionStays: false, wanted: null, out _);

    /// <summary>A clone under <paramref name="parent"/>: at the original's local place, or its world place when <paramref name="worldPositionStays"/>.</summary>
    public static GameObject? Instantiate(GameObject? original, Transform? parent, bool worldPositionStays = false) =>
        Clone(original, parent, null, null, worldPositionStays, wanted: null, out _);

    /// <summary>Clones the component's object and returns the clone's matching component.</summary>
    public static T? Instantiate<T>(T? original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : Component
    {
        Clone(original is null || original.IsDestroyed ? null : original.GameObject, parent, position, rotation, false, original, out var match);
        return match as T;
    }

    /// <summary>Clones the component's object under <paramref name="parent"/> and returns the clone's matching component.</summary>
    public static T? Instantiate<T>(T? original, Transform? parent, bool worldPositionStays = false) where T : Component
    {
        Clone(original is null || original.IsDestroyed ? null : original.GameObject, parent, null, null, worldPositionStays, original, out var match);
        return match as T;
    }

    private static GameObject? Clone(GameObject? original, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays, Component? wanted, out Component? match)
    {
        match = null;
        if (original is null || original.IsDestroyed)
        {
            Log.Error("Instantiate was given an empty or destroyed object; nothing was made.");
            return null;
        }
        if (parent is not null && parent.IsDestroyed)
        {
            Log.Warning($"Instantiate of '{original.Name}' was given a destroyed parent; the clone stands at the top of the scene.");
            parent = null;
        }

        var kept = new TreeWriter.KeptInstances();
        var writer = new TreeWriter(kept);
        writer.Assign(original);
        var node = writer.WriteObject(original);

        var reader = new TreeReader($"Clone of '{original.Name}'", outsideObjects: null, assets: null, kept.Instances);
        var clone = reader.CreateTree(node, null);
        if (clone is null)
        {
            return null;
        }
        reader.ApplyData();

        var source = original.Transform;
        var transform = clone.Transform;
        if (parent is not null)
        {
            transform.SetParent(parent, worldPositionStays: false);
        }
        if (worldPositionStays || (parent is null && source.Parent is not null))
        {
            transform.SetPositionAndRotation(source.Position, source.Rotation);
        }
        if (position is { } worldPosition)
        {
            transform.Position = worldPosition;
        }
        if (rotation is { } worldRotation)
        {
            transform.Rotation = worldRotation;
        }

        if (wanted is not null && reader.Map.TryGetValue(writer.IdOf(wanted), out var found))
        {
            match = found as Component;
        }
        reader.Finish();
        return clone;
    }
}
