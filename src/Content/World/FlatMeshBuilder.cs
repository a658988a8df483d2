using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Joins placed, coloured primitives into one flat-shaded mesh: each triangle gets its own vertices and its
/// face's normal, the storybook look, and its colour rides on the vertices so one white material draws them all.
/// </summary>
internal sealed class FlatMeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();

    public FlatMeshBuilder Add(Mesh source, Matrix4x4 placement, Color color)
    {
        var positions = source.Vertices;
        var triangles = source.Triangles;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = Vector3.Transform(positions[triangles[t]], placement);
            var b = Vector3.Transform(positions[triangles[t + 1]], placement);
            var c = Vector3.Transform(positions[triangles[t + 2]], placement);
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // The primitives wind so that this cross points out of the face.
            normal = Vector3.Normalize(normal);
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
            normals.Add(normal);
            normals.Add(normal);
            normals.Add(normal);
            colors.Add(color);
            colors.Add(color);
            colors.Add(color);
        }
        return this;
    }

    /// <summary>A primitive of the given full size, turned by <paramref name="yawDegrees"/> and centred at <paramref name="centre"/>.</summary>
    public FlatMeshBuilder Add(Mesh source, Vector3 centre, Vector3 size, Color color, float yawDegrees = 0f, float tiltDegrees = 0f) =>
        Add(source, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(tiltDegrees * MathUtil.Deg2Rad)
            * Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(centre), color);

    public Mesh ToMesh(string name)
    {
        var triangles = new int[vertices.Count];
        for (var i = 0; i < triangles.Length; i++)
        {
            triangles[i] = i;
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles,
        };
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        return mesh;
    }
}
