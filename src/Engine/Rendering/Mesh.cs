using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Triangles with positions, normals, texture coordinates, optional vertex colours and, for skinned meshes,
/// bone weights with the bones' bind poses. A triangle's front
/// is the side its normal <c>cross(b - a, c - a)</c> points to. Change the arrays, then call
/// <see cref="MarkChanged"/> so the backend uploads them again.
/// </summary>
public sealed class Mesh : EngineObject
{
    public Mesh(string name = "Mesh") => Name = name;

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours, multiplied with the material's colour; empty for white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>For a skinned mesh, the bones that move each vertex; empty for a rigid one.</summary>
    public BoneWeight[] BoneWeights { get; set; } = Array.Empty<BoneWeight>();

    /// <summary>
    /// One per bone: from the mesh's own space into that bone's space as the bones stood when the mesh was
    /// bound to them (the inverse of the bone's placement relative to the skinned renderer's object).
    /// </summary>
    public Matrix4x4[] BindPoses { get; set; } = Array.Empty<Matrix4x4>();

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>
    /// A coarser version of this mesh drawn in its place from <see cref="LowDetailDistance"/> metres away,
    /// where its smaller triangles would not show; it may have a coarser one of its own. A skinned mesh's
    /// must be skinned to the same bones (its bind poses alike). Null draws this mesh at every distance.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>From how far away (camera to the middle of the box) <see cref="LowDetail"/> is drawn instead.</summary>
    public float LowDetailDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// The mesh to draw at <paramref name="squaredDistance"/> (squared metres) from the camera: this one or the
    /// coarsest of its lower details whose distance has been reached. Destroyed or empty lower details are passed over.
    /// </summary>
    public Mesh ForSquaredDistance(float squaredDistance)
    {
        var chosen = this;
        // Bounded, so a chain that loops back on itself cannot hang the frame.
        for (var depth = 0; depth < 8; depth++)
        {
            var lower = chosen.LowDetail;
            var from = chosen.LowDetailDistance;
            if (lower is null || lower.IsDestroyed || lower.VertexCount == 0 || !(squaredDistance >= from * from))
            {
                break;
            }
            chosen = lower;
        }
        return chosen;
    }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var vertex in Vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
