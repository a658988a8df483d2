using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// How a shape's vertices share out among bones. A limb binding follows one bone along the segment from its
/// joint to its child's joint and blends, near each end, half-and-half into the bone before and after, so
/// the skin at a joint stays closed when the joint bends.
/// </summary>
public readonly struct SkinBinding
{
    private readonly int bone;
    private readonly int parent;
    private readonly int child;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private readonly float blend;

    private SkinBinding(int bone, int parent, int child, Vector3 from, Vector3 to, float blend)
    {
        this.bone = bone;
        this.parent = parent;
        this.child = child;
        this.from = from;
        this.to = to;
        this.blend = blend;
    }

    /// <summary>Every vertex on one bone.</summary>
    public static SkinBinding Rigid(int bone) => new(bone, -1, -1, default, default, 0f);

    /// <summary>
    /// Along <paramref name="from"/> to <paramref name="to"/> (the bone's joint to its child's): blended into
    /// <paramref name="parent"/> over the first <paramref name="blend"/> of the way and into
    /// <paramref name="child"/> over the last; -1 for no blending at that end.
    /// </summary>
    public static SkinBinding Limb(int parent, int bone, int child, Vector3 from, Vector3 to, float blend = 0.25f) =>
        new(bone, parent, child, from, to, Math.Clamp(blend, 0.01f, 0.5f));

    public BoneWeight Weigh(Vector3 position)
    {
        if (parent < 0 && child < 0)
        {
            return BoneWeight.Single(bone);
        }
        var axis = to - from;
        var t = axis.LengthSquared() > 1e-12f ? Vector3.Dot(position - from, axis) / axis.LengthSquared() : 0.5f;
        var toParent = parent >= 0 ? 0.5f * (1f - Smooth(0f, blend, t)) : 0f;
        var toChild = child >= 0 ? 0.5f * Smooth(1f - blend, 1f, t) : 0f;
        return new BoneWeight
        {
            BoneIndex0 = bone,
            Weight0 = 1f - toParent - toChild,
            BoneIndex1 = Math.Max(parent, 0),
            Weight1 = toParent,
            BoneIndex2 = Math.Max(child, 0),
            Weight2 = toChild,
        };
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
