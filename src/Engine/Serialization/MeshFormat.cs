namespace Brightmoor.Engine;

/// <summary>A mesh as flat lists of numbers: three per position and normal, two per texture coordinate, four per colour.</summary>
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
    }

    public EngineObject? Read(AssetDataReader data)
    {
        var mesh = new Mesh(data.Name);
        var vertices = data.Read("vertices", Array.Empty<float>());
        if (vertices.Length % 3 != 0)
        {
            data.Problem("vertices", "does not hold whole positions (three numbers each); the mesh is empty");
            mesh.MarkChanged();
            return mesh;
        }
        var count = vertices.Length / 3;
        mesh.Vertices = new System.Numerics.Vector3[count];
        for (var i = 0; i < count; i++)
        {
            mesh.Vertices[i] = new System.Numerics.Vector3(vertices[i * 3], vertices[(i * 3) + 1], vertices[(i * 3) + 2]);
        }
        var normals = data.Read("normals", Array.Empty<float>());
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
        if (triangles.Length % 3 != 0 || Array.Exists(triangles, index => index < 0 || index >= count))
        {
            data.Problem("triangles", "has a broken triangle or an index past the vertices; the mesh has no triangles");
        }
        else
        {
            mesh.Triangles = triangles;
        }
        if (mesh.Normals.Length != count && mesh.Triangles.Length > 0)
        {
            mesh.RecalculateNormals();
        }
        mesh.MarkChanged();
        return mesh;
    }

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
