using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// An engine mesh laid out for the GPU: flat arrays, triangles turned to OpenGL's counter-clockwise front
/// (the engine's front faces are clockwise on screen), white where there are no vertex colours. raylib
/// indexes with 16 bits, so a mesh with more vertices is written out one vertex per triangle corner.
/// </summary>
internal sealed class MeshGeometry
{
    public const int MaxIndexedVertices = ushort.MaxValue + 1;

    private static readonly int[] FlippedCorner = { 0, 2, 1 };

    private MeshGeometry(int vertexCount, int triangleCount)
    {
        VertexCount = vertexCount;
        TriangleCount = triangleCount;
        Positions = new float[vertexCount * 3];
        Normals = new float[vertexCount * 3];
        TexCoords = new float[vertexCount * 2];
        Colors = new byte[vertexCount * 4];
    }

    public int VertexCount { get; }

    public int TriangleCount { get; }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public float[] TexCoords { get; }

    public byte[] Colors { get; }

    /// <summary>
    /// For a skinned mesh the shader can take, four bone indices per vertex (the slot after the last bone
    /// for a vertex without any) and four weights that sum to 1; null otherwise.
    /// </summary>
    public byte[]? BoneIds { get; private set; }

    public float[]? BoneWeights { get; private set; }

    /// <summary>Three per triangle, or null when the vertices are already one per corner.</summary>
    public ushort[]? Indices { get; private set; }

    /// <summary>
    /// The mesh's data ready to upload, or null with the reason when it cannot be drawn. Data that is only
    /// partly there (normals, texture coordinates or colours of the wrong length, a dangling last index)
    /// is made good and noted in <paramref name="warnings"/>.
    /// </summary>
    public static MeshGeometry? Build(Mesh mesh, List<string> warnings, out string? error)
    {
        var vertices = mesh.Vertices ?? Array.Empty<Vector3>();
        var triangles = mesh.Triangles ?? Array.Empty<int>();
        var usable = triangles.Length - (triangles.Length % 3);
        if (usable != triangles.Length)
        {
            warnings.Add($"its triangle list has {triangles.Length} indices, not a multiple of 3; the last {triangles.Length - usable} are ignored");
        }
        if (vertices.Length == 0 || usable == 0)
        {
            error = "it has no triangles";
            return null;
        }
        for (var i = 0; i < usable; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                error = $"triangle index {triangles[i]} at position {i} is outside its {vertices.Length} vertices";
                return null;
            }
        }

        var normals = mesh.Normals ?? Array.Empty<Vector3>();
        if (normals.Length != vertices.Length)
        {
            if (normals.Length != 0)
            {
                warnings.Add($"it has {normals.Length} normals for {vertices.Length} vertices; smooth normals are used instead");
            }
            normals = SmoothNormals(vertices, triangles, usable);
        }
        var uv = mesh.Uv ?? Array.Empty<Vector2>();
        if (uv.Length != vertices.Length && uv.Length != 0)
        {
            warnings.Add($"it has {uv.Length} texture coordinates for {vertices.Length} vertices; they are ignored");
        }
        var colors = mesh.Colors ?? Array.Empty<Color>();
        if (colors.Length != vertices.Length && colors.Length != 0)
        {
            warnings.Add($"it has {colors.Length} vertex colours for {vertices.Length} vertices; they are ignored");
        }
        var hasUv = uv.Length == vertices.Length;
        var hasColors = colors.Length == vertices.Length;

        var triangleCount = usable / 3;
        var indexed = vertices.Length <= MaxIndexedVertices;
        var geometry = new MeshGeometry(indexed ? vertices.Length : usable, triangleCount);
        if (indexed)
        {
            for (var v = 0; v < vertices.Length; v++)
            {
                geometry.Write(v, vertices[v], normals[v], hasUv ? uv[v] : Vector2.Zero, hasColors ? colors[v] : Color.White);
            }
            var indices = new ushort[usable];
            for (var t = 0; t < usable; t += 3)
            {
                indices[t] = (ushort)triangles[t];
                indices[t + 1] = (ushort)triangles[t + 2];
                indices[t + 2] = (ushort)triangles[t + 1];
            }
            geometry.Indices = indices;
        }
        else
        {
            for (var t = 0; t < usable; t += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var v = CornerVertex(triangles, t + k);
                    geometry.Write(t + k, vertices[v], normals[v], hasUv ? uv[v] : Vector2.Zero, hasColors ? colors[v] : Color.White);
                }
            }
        }
        if (mesh.BoneWeights is { } weights && weights.Length == vertices.Length && mesh.BindPoses is { Length: > 0 } binds &&
            binds.Length < ShaderSources.MaxBones)
        {
            geometry.WriteBones(weights, binds.Length, indexed ? null : triangles);
        }
        error = null;
        return geometry;
    }

    /// <summary>A raylib mesh holding copies of these arrays, not yet uploaded; raylib frees them itself in UnloadMesh, so they come from its allocator.</summary>
    public unsafe Raylib_cs.Mesh ToRaylib()
    {
        var gpu = new Raylib_cs.Mesh(VertexCount, TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        Positions.CopyTo(new Span<float>(gpu.Vertices, Positions.Length));
        Normals.CopyTo(new Span<float>(gpu.Normals, Normals.Length));
        TexCoords.CopyTo(new Span<float>(gpu.TexCoords, TexCoords.Length));
        Colors.CopyTo(new Span<byte>(gpu.Colors, Colors.Length));
        if (Indices is { } indices)
        {
            gpu.AllocIndices();
            indices.CopyTo(new Span<ushort>(gpu.Indices, indices.Length));
        }
        return gpu;
    }

    /// <summary>
    /// For a mesh written one vertex per corner, the engine vertex at GPU slot <paramref name="slot"/>:
    /// a, c, b, the same turn-around as the indexed path.
    /// </summary>
    public static int CornerVertex(int[] triangles, int slot) => triangles[slot - (slot % 3) + FlippedCorner[slot % 3]];

    /// <summary>
    /// Influences on bones the mesh does not have are dropped and the rest scaled to 1, as the CPU skin
    /// does; a vertex left with none follows the slot after the last bone, which holds the renderer's placement.
    /// </summary>
    private void WriteBones(BoneWeight[] weights, int boneCount, int[]? cornerTriangles)
    {
        BoneIds = new byte[VertexCount * 4];
        BoneWeights = new float[VertexCount * 4];
        Span<int> index = stackalloc int[4];
        Span<float> share = stackalloc float[4];
        for (var slot = 0; slot < VertexCount; slot++)
        {
            var w = weights[cornerTriangles is null ? slot : CornerVertex(cornerTriangles, slot)];
            (index[0], index[1], index[2], index[3]) = (w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3);
            (share[0], share[1], share[2], share[3]) = (w.Weight0, w.Weight1, w.Weight2, w.Weight3);
            var total = 0f;
            for (var k = 0; k < 4; k++)
            {
                if (!(share[k] > 0f) || (uint)index[k] >= (uint)boneCount)
                {
                    share[k] = 0f;
                    index[k] = 0;
                }
                total += share[k];
            }
            if (total <= 1e-6f)
            {
                index[0] = boneCount;
                share[0] = 1f;
                total = 1f;
            }
            for (var k = 0; k < 4; k++)
            {
                BoneIds[(slot * 4) + k] = (byte)index[k];
                BoneWeights[(slot * 4) + k] = share[k] / total;
            }
        }
    }

    private void Write(int slot, Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Positions[slot * 3] = position.X;
        Positions[(slot * 3) + 1] = position.Y;
        Positions[(slot * 3) + 2] = position.Z;
        Normals[slot * 3] = normal.X;
        Normals[(slot * 3) + 1] = normal.Y;
        Normals[(slot * 3) + 2] = normal.Z;
        TexCoords[slot * 2] = uv.X;
        TexCoords[(slot * 2) + 1] = uv.Y;
        var (r, g, b, a) = color.ToBytes();
        Colors[slot * 4] = r;
        Colors[(slot * 4) + 1] = g;
        Colors[(slot * 4) + 2] = b;
        Colors[(slot * 4) + 3] = a;
    }

    /// <summary>The same averaging as <see cref="Mesh.RecalculateNormals"/>, without changing the engine's mesh.</summary>
    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles, int usable)
    {
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i < usable; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        return normals;
    }
}
