/*
 * Stores a mesh as flat number arrays and rebuilds it, checking each array against the others
 * before use. The positions are read first because they fix the vertex count that normals, texture
 * coordinates, colours, triangles and skin data are measured against. Data that does not fit is
 * reported through Problem and left out, so Read still returns a mesh. WriteSkin and ReadSkin
 * handle the bone data, and the Flatten overloads set the component order that Read relies on.
 */
namespace Brightmoor.Engine;

/// <summary>
/// A mesh as flat lists of numbers: three per position and normal, two per texture coordinate, four per colour,
/// four bone indices and four weights per vertex of a skinned mesh, sixteen per bind pose (row by row).
/// </summary>
internal sealed class MeshFormat : IAssetFormat
{
    public string Kind => "Mesh";

    public Type AssetType => typeof(Mesh);

    public void Write(EngineObject asset, AssetDataWriter data)
    {
        var mesh = (Mesh)asset;
        data.Write("vertices", Flatten(mesh.Vertices));
        data.Write("normals", Flatten(mesh.Normals));
        data.Write("uv", Flatten(mesh.Uv));
        data.Write("colors", Flatten(mesh.Colors));
        data.Write("triangles", mesh.Triangles);
        // An unskinned mesh gets no skin keys at all, which ReadSkin sees as three empty arrays
        // and accepts silently.
        if (mesh.BoneWeights.Length > 0 || mesh.BindPoses.Length > 0)
        {
            WriteSkin(mesh, data);
        }
        // A destroyed lower-detail mesh, or one that is the mesh itself, is not written, and its
        // distance is then left out too.
        if (mesh.LowDetail is { IsDestroyed: false } lower && !ReferenceEquals(lower, mesh))
        {
            data.Write<Mesh?>("lowDetail", lower);
            data.Write("lowDetailDistance", mesh.LowDetailDistance);
        }
    }

    public EngineObject? Read(AssetDataReader data)
    {
        var mesh = new Mesh(data.Name);
        var vertices = data.Read("vertices", Array.Empty<float>());
        // Seven numbers leave a remainder of 1, so no vertex count can be trusted and nothing else
        // is read. The result is an empty mesh, not null.
        if (vertices.Length % 3 != 0)
        {
            data.Problem("vertices", "does not hold whole positions (three numbers each); the mesh is empty");
            mesh.MarkChanged();
            return mesh;
        }
        // Nine numbers give a count of 3; vertex 2 then takes elements 6, 7 and 8.
        var count = vertices.Length / 3;
        mesh.Vertices = new System.Numerics.Vector3[count];
        for (var i = 0; i < count; i++)
        {
            mesh.Vertices[i] = new System.Numerics.Vector3(vertices[i * 3], vertices[(i * 3) + 1], vertices[(i * 3) + 2]);
        }
        var normals = data.Read("normals", Array.Empty<float>());
        // Normals are taken only when there is exactly one per vertex. An absent list is not a
        // problem, as it is empty and passes both branches when there are vertices.
        if (normals.Length == count * 3)
        {
            mesh.Normals = new System.Numerics.Vector3[count];
            for (var i = 0; i < count; i++)
            {
                mesh.Normals[i] = new System.Numerics.Vector3(normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]);
            }
        }
        else if (normals.Length > 0)
        {
            data.Problem("normals", $"holds {normals.Length} numbers for {count} vertices; normals were recalculated");
        }
        var uv = data.Read("uv", Array.Empty<float>());
        if (uv.Length == count * 2)
        {
            mesh.Uv = new System.Numerics.Vector2[count];
            for (var i = 0; i < count; i++)
            {
                mesh.Uv[i] = new System.Numerics.Vector2(uv[i * 2], uv[(i * 2) + 1]);
            }
        }
        else if (uv.Length > 0)
        {
            data.Problem("uv", $"holds {uv.Length} numbers for {count} vertices; skipped");
        }
        var colors = data.Read("colors", Array.Empty<float>());
        if (colors.Length == count * 4)
        {
            mesh.Colors = new Color[count];
            for (var i = 0; i < count; i++)
            {
                mesh.Colors[i] = new Color(colors[i * 4], colors[(i * 4) + 1], colors[(i * 4) + 2], colors[(i * 4) + 3]);
            }
        }
        else if (colors.Length > 0)
        {
            data.Problem("colors", $"holds {colors.Length} numbers for {count} vertices; skipped");
        }
        var triangles = data.Read("triangles", Array.Empty<int>());
        // Indices must lie from 0 to count - 1 and come in threes. With 4 vertices an index of 4
        // is already out of range, and one bad index drops the whole list, not just its triangle.
        if (triangles.Length % 3 != 0 || Array.Exists(triangles, index => index < 0 || index >= count))
        {
            data.Problem("triangles", "has a broken triangle or an index past the vertices; the mesh has no triangles");
        }
        else
        {
            mesh.Triangles = triangles;
        }
        ReadSkin(mesh, data, count);
        if (data.TryRead<Mesh?>("lowDetail", out var lower) && lower is not null)
        {
            mesh.LowDetail = lower;
            var from = data.Read("lowDetailDistance", float.PositiveInfinity);
            // NaN makes every ordered comparison false, so it is replaced by infinity, the same
            // value used when the distance is missing.
            mesh.LowDetailDistance = float.IsNaN(from) ? float.PositiveInfinity : from;
        }
        // This has to follow the triangle step, since it needs the accepted triangles. It covers
        // both absent normals and ones rejected for their length.
        if (mesh.Normals.Length != count && mesh.Triangles.Length > 0)
        {
            mesh.RecalculateNormals();
        }
        // Called once the arrays are filled, because elements are written straight into them after
        // assignment. The early return above makes the same call.
        mesh.MarkChanged();
        return mesh;
    }

    private static void WriteSkin(Mesh mesh, AssetDataWriter data)
    {
        // Each vertex owns four neighbouring slots in both arrays: vertex 2 uses slots 8 to 11.
        // Slot k of one array pairs with slot k of the other.
        var indices = new int[mesh.BoneWeights.Length * 4];
        var weights = new float[mesh.BoneWeights.Length * 4];
        for (var i = 0; i < mesh.BoneWeights.Length; i++)
        {
            var w = mesh.BoneWeights[i];
            (indices[i * 4], indices[(i * 4) + 1], indices[(i * 4) + 2], indices[(i * 4) + 3]) = (w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3);
            (weights[i * 4], weights[(i * 4) + 1], weights[(i * 4) + 2], weights[(i * 4) + 3]) = (w.Weight0, w.Weight1, w.Weight2, w.Weight3);
        }
        var poses = new float[mesh.BindPoses.Length * 16];
        for (var i = 0; i < mesh.BindPoses.Length; i++)
        {
            var m = mesh.BindPoses[i];
            // The order must match the constructor arguments in ReadSkin. Pose 1 starts at element
            // 16.
            new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }
                .CopyTo(poses, i * 16);
        }
        data.Write("boneIndices", indices);
        data.Write("boneWeights", weights);
        data.Write("bindPoses", poses);
    }

    /// <summary>Skin data that does not fit the vertices or the bind poses is dropped as a whole: a half-skinned mesh would tear.</summary>
    private static void ReadSkin(Mesh mesh, AssetDataReader data, int count)
    {
        var poses = data.Read("bindPoses", Array.Empty<float>());
        var indices = data.Read("boneIndices", Array.Empty<int>());
        var weights = data.Read("boneWeights", Array.Empty<float>());
        if (poses.Length == 0 && indices.Length == 0 && weights.Length == 0)
        {
            return;
        }
        // Rounds down, so 40 numbers count as 2 poses; the remainder test below then rejects them.
        var poseCount = poses.Length / 16;
        // The checks run before anything is assigned, so a rejected skin leaves the mesh's bind
        // poses and weights as they were. Bone indices are positions in the bind pose list: with 2
        // poses only 0 and 1 pass.
        if (poses.Length % 16 != 0 || indices.Length != count * 4 || weights.Length != count * 4 ||
            Array.Exists(indices, index => index < 0 || index >= poseCount) ||
            Array.Exists(weights, weight => !float.IsFinite(weight) || weight < 0f))
        {
            data.Problem("boneWeights", $"skin data does not fit {count} vertices and {poseCount} bind poses; the mesh is drawn unskinned");
            return;
        }
        mesh.BindPoses = new System.Numerics.Matrix4x4[poseCount];
        for (var i = 0; i < poseCount; i++)
        {
            var p = poses.AsSpan(i * 16, 16);
            mesh.BindPoses[i] = new System.Numerics.Matrix4x4(p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11], p[12], p[13], p[14], p[15]);
        }
        mesh.BoneWeights = new BoneWeight[count];
        for (var i = 0; i < count; i++)
        {
            mesh.BoneWeights[i] = new BoneWeight
            {
                BoneIndex0 = indices[i * 4], BoneIndex1 = indices[(i * 4) + 1], BoneIndex2 = indices[(i * 4) + 2], BoneIndex3 = indices[(i * 4) + 3],
                Weight0 = weights[i * 4], Weight1 = weights[(i * 4) + 1], Weight2 = weights[(i * 4) + 2], Weight3 = weights[(i * 4) + 3],
            };
        }
    }

    /// <summary>
    /// Component k of vertex i lands at i * 3 + k, so (1, 2, 3) and (4, 5, 6) become 1 to 6 in
    /// order. An empty array gives an empty array.
    /// </summary>
    private static float[] Flatten(System.Numerics.Vector3[] values)
    {
        var flat = new float[values.Length * 3];
        for (var i = 0; i < values.Length; i++)
        {
            flat[i * 3] = values[i].X;
            flat[(i * 3) + 1] = values[i].Y;
            flat[(i * 3) + 2] = values[i].Z;
        }
        return flat;
    }

    private static float[] Flatten(System.Numerics.Vector2[] values)
    {
        var flat = new float[values.Length * 2];
        for (var i = 0; i < values.Length; i++)
        {
            flat[i * 2] = values[i].X;
            flat[(i * 2) + 1] = values[i].Y;
        }
        return flat;
    }

    /// <summary>
    /// The order is red, green, blue, alpha, matching the Color constructor call in Read.
    /// </summary>
    private static float[] Flatten(Color[] values)
    {
        var flat = new float[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
        {
            flat[i * 4] = values[i].R;
            flat[(i * 4) + 1] = values[i].G;
            flat[(i * 4) + 2] = values[i].B;
            flat[(i * 4) + 3] = values[i].A;
        }
        return flat;
    }
}
