using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>One mesh drawn with one material by one camera this frame: a renderer, a static chunk, or a run of instances.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
    public Bounds Bounds;
    public int Layer;
    public int Queue;
    public bool ReceiveShadows;

    /// <summary>The model matrix mirrors (negative determinant): its triangles turn the other way on screen.</summary>
    public bool Mirrored;

    /// <summary>The skinned renderer whose world-space copy <see cref="Mesh"/> is, skinned when first drawn in a frame.</summary>
    public SkinnedMeshRenderer? Skinned;

    /// <summary>How the material mixes with what is behind it (blending, depth writes, alpha cut-off).</summary>
    public MaterialRenderState State;

    public readonly bool Transparent => State.IsBlended;

    /// <summary>Squared distance from the camera to the centre of the box.</summary>
    public float Distance;

    /// <summary>Where the renderer came in the list, so equal items keep a steady order from frame to frame.</summary>
    public int Sequence;

    /// <summary>For a run of instances, where its matrices start in the frame's instance list and how many; 0 for one mesh.</summary>
    public int InstanceStart;

    public int InstanceCount;

    /// <summary>
    /// Opaque before transparent; then by queue; opaque front to back (near surfaces hide the rest early),
    /// transparent back to front (so blending sees what lies behind).
    /// </summary>
    /// <summary>
    /// <see cref="Compare"/> as a delegate made once. Sorting a list with a comparison delegate allocates
    /// nothing; sorting with a comparer object makes a new delegate on every sort.
    /// </summary>
    public static readonly Comparison<DrawItem> Order = Compare;

    public static int Compare(DrawItem a, DrawItem b)
    {
        if (a.Transparent != b.Transparent)
        {
            return a.Transparent ? 1 : -1;
        }
        if (a.Queue != b.Queue)
        {
            return a.Queue.CompareTo(b.Queue);
        }
        if (a.Distance != b.Distance)
        {
            return a.Transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        }
        return a.Sequence.CompareTo(b.Sequence);
    }
}
