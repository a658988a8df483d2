namespace Brightmoor.Engine;

/// <summary>
/// Up to four bones that move one vertex, by index into the skinned renderer's bones, with their shares.
/// Unused slots have a weight of 0. The shares should sum to 1; skinning scales them to 1 if they do not.
/// </summary>
public struct BoneWeight
{
    public int BoneIndex0;
    public int BoneIndex1;
    public int BoneIndex2;
    public int BoneIndex3;
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    /// <summary>A vertex that follows one bone entirely.</summary>
    public static BoneWeight Single(int bone) => new() { BoneIndex0 = bone, Weight0 = 1f };

    /// <summary>A vertex shared by two bones, <paramref name="share"/> going to the second.</summary>
    public static BoneWeight Blend(int first, int second, float share) =>
        new() { BoneIndex0 = first, Weight0 = 1f - share, BoneIndex1 = second, Weight1 = share };

    public readonly float Total => Weight0 + Weight1 + Weight2 + Weight3;
}
