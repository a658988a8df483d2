using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

public class MeshGeometryTests
{
    private static Mesh Triangle() => new("Triangle")
    {
        Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitX },
        Triangles = new[] { 0, 1, 2 },
    };

    [Fact]
    public void TurnsEachTriangleRoundForOpenGL()
    {
        var mesh = Triangle();
        mesh.Vertices = mesh.Vertices.Append(Vector3.One).ToArray();
        mesh.Normals = mesh.Normals.Append(-Vector3.UnitZ).ToArray();
        mesh.Uv = mesh.Uv.Append(Vector2.One).ToArray();
        mesh.Triangles = new[] { 0, 1, 2, 2, 1, 3 };

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out var error)!;

        Assert.Null(error);
        Assert.Equal(new ushort[] { 0, 2, 1, 2, 3, 1 }, geometry.Indices);
        Assert.Equal(2, geometry.TriangleCount);
    }

    public static TheoryData<string, Action<Mesh>, string> Unusable => new()
    {
        { "no vertices", m => m.Vertices = Array.Empty<Vector3>(), "no triangles" },
        { "no triangles", m => m.Triangles = Array.Empty<int>(), "no triangles" },
        { "an index past the end", m => m.Triangles = new[] { 0, 1, 3 }, "index 3" },
        { "a negative index", m => m.Triangles = new[] { 0, -1, 2 }, "index -1" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void RefusesMeshesThatCannotBeDrawn(string what, Action<Mesh> spoil, string reason)
    {
        var mesh = Triangle();
        spoil(mesh);

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out var error);

        Assert.True(geometry is null, $"{what}: expected no geometry");
        Assert.Contains(reason, error);
    }

    public static TheoryData<string, Action<Mesh>, string> Repairable => new()
    {
        { "a dangling index", m => m.Triangles = new[] { 0, 1, 2, 1 }, "not a multiple of 3" },
        { "too few normals", m => m.Normals = new[] { Vector3.UnitY }, "normals" },
        { "too few texture coordinates", m => m.Uv = new[] { Vector2.One }, "texture coordinates" },
        { "too few vertex colours", m => m.Colors = new[] { Color.Red }, "vertex colours" },
    };

    [Theory]
    [MemberData(nameof(Repairable))]
    public void MakesGoodWhatIsOnlyPartlyThereAndSaysSo(string what, Action<Mesh> spoil, string warning)
    {
        var mesh = Triangle();
        spoil(mesh);
        var warnings = new List<string>();

        var geometry = MeshGeometry.Build(mesh, warnings, out var error);

        Assert.True(geometry is not null, $"{what}: {error}");
        Assert.Equal(1, geometry!.TriangleCount);
        Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        Assert.All(geometry.Colors, b => Assert.Equal(255, b));
    }

    [Fact]
    public void MissingNormalsPointOutOfTheFrontFace()
    {
        var mesh = Triangle();
        mesh.Normals = Array.Empty<Vector3>();

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out _)!;

        // The front of (0,0,0) (0,1,0) (1,0,0) is cross(b - a, c - a) = -Z.
        Assert.Equal(new float[] { 0f, 0f, -1f, 0f, 0f, -1f, 0f, 0f, -1f }, geometry.Normals);
    }

    [Fact]
    public void VertexColoursAreCarriedAsBytes()
    {
        var mesh = Triangle();
        mesh.Colors = new[] { Color.Red, new Color(0f, 0.5f, 0f, 0.5f), Color.White };

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out _)!;

        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 128, 0, 128, 255, 255, 255, 255 }, geometry.Colors);
    }

    [Fact]
    public void AMeshTooBigForShortIndicesIsWrittenOutCornerByCorner()
    {
        // A 300 by 300 height field has 90 000 vertices, more than 16-bit indices reach.
        var mesh = Primitives.HeightField(new float[300, 300], new Vector3(10f, 1f, 10f));

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out var error)!;

        Assert.Null(error);
        Assert.Null(geometry.Indices);
        Assert.Equal(mesh.TriangleCount * 3, geometry.VertexCount);
        // The first corner of each triangle stays; the other two swap places.
        var (a, b, c) = (mesh.Triangles[0], mesh.Triangles[1], mesh.Triangles[2]);
        Assert.Equal(mesh.Vertices[a].X, geometry.Positions[0]);
        Assert.Equal(mesh.Vertices[c].Z, geometry.Positions[5]);
        Assert.Equal(mesh.Vertices[b].Z, geometry.Positions[8]);
    }
}
