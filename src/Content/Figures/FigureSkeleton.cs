using System.Numerics;

namespace Brightmoor.Content.Figures;

/// <summary>
/// A figure's bones in bind pose: each with its parent and its joint in figure space (the figure stands on
/// the origin facing +Z). Bones start unturned, so a clip's rotation of a bone is its whole pose.
/// </summary>
public sealed class FigureSkeleton
{
    private readonly List<(string Name, int Parent, Vector3 Joint)> bones = new();
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal);

    public int Count => bones.Count;

    /// <summary>The figure's standing height in metres.</summary>
    public float Height { get; internal set; } = 1.8f;

    public string NameOf(int index) => bones[index].Name;

    public int ParentOf(int index) => bones[index].Parent;

    public bool Has(string bone) => indices.ContainsKey(bone);

    /// <summary>The bone's index, or -1 when this figure has no such bone.</summary>
    public int IndexOf(string bone) => indices.TryGetValue(bone, out var index) ? index : -1;

    /// <summary>The joint in figure space at bind pose.</summary>
    public Vector3 Joint(string bone) => bones[indices[bone]].Joint;

    public Vector3 Joint(int index) => bones[index].Joint;

    /// <summary>The joint relative to the parent's: the bone's local position at bind pose.</summary>
    public Vector3 LocalJoint(int index) => bones[index].Parent < 0 ? bones[index].Joint : bones[index].Joint - bones[bones[index].Parent].Joint;

    /// <summary>The path of names from the figure's root object ("Hips/Spine/Chest"), as clips and bone lookups use it.</summary>
    public string PathOf(string bone)
    {
        var index = indices[bone];
        var path = bones[index].Name;
        for (var parent = bones[index].Parent; parent >= 0; parent = bones[parent].Parent)
        {
            path = bones[parent].Name + "/" + path;
        }
        return path;
    }

    /// <summary>Every bone's path, in index order.</summary>
    public string[] Paths() => bones.Select(b => PathOf(b.Name)).ToArray();

    internal int Add(string name, string? parent, Vector3 joint)
    {
        bones.Add((name, parent is null ? -1 : indices[parent], joint));
        indices[name] = bones.Count - 1;
        return bones.Count - 1;
    }
}
