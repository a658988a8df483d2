/*
 * Checks how MeshGeometry.Build turns an engine mesh into flat arrays for OpenGL. Build returns
 * null and an error for a mesh that cannot be drawn; what it can repair it reports in the caller's
 * warning list and still returns a geometry. Except for the height field, the tests take a fresh
 * Triangle(), change it and build it. They cover winding, filled-in normals and colours, bone
 * data, and the switch from indexed to unindexed output for large meshes.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

public class MeshGeometryTests
{
    /// <summary>
    /// Returns a new mesh on each call, so a test may change its arrays without touching the other
    /// cases.
    /// </summary>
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
        // The fourth vertex gets its own normal and texture coordinate too, since arrays shorter
        // than the vertex list count as incomplete.
        mesh.Vertices = mesh.Vertices.Append(Vector3.One).ToArray();
        mesh.Normals = mesh.Normals.Append(-Vector3.UnitZ).ToArray();
        mesh.Uv = mesh.Uv.Append(Vector2.One).ToArray();
        mesh.Triangles = new[] { 0, 1, 2, 2, 1, 3 };

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out var error)!;

        Assert.Null(error);
        // The second and third corner of each triangle swap places: 0, 1, 2 becomes 0, 2, 1 and 2,
        // 1, 3 becomes 2, 3, 1.
        Assert.Equal(new ushort[] { 0, 2, 1, 2, 3, 1 }, geometry.Indices);
        Assert.Equal(2, geometry.TriangleCount);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2, so 3 is the first past the end. The last
    /// column is text the error must contain, which for a bad index includes its value.
    /// </summary>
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

    /// <summary>
    /// Each entry spoils one array and leaves one whole triangle; of the indices 0, 1, 2, 1 the
    /// fourth is dropped.
    /// </summary>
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
        // A lone red must not survive on the first vertex, as its green and blue bytes are 0. A
        // colour array that is too short therefore gives way to white on all vertices, as does a
        // missing one.
        Assert.All(geometry.Colors, b => Assert.Equal(255, b));
    }

    [Fact]
    public void MissingNormalsPointOutOfTheFrontFace()
    {
        var mesh = Triangle();
        mesh.Normals = Array.Empty<Vector3>();

        // The normals must follow the mesh's own corner order; taken from the swapped order a, c,
        // b they would point along +Z.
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

        // Each vertex takes four bytes, red, green, blue and alpha. 0.5 * 255 = 127.5 is rounded
        // to 128, where truncation would give 127.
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
        // Without indices no corner can be shared, so each triangle brings three vertices of its
        // own.
        Assert.Equal(mesh.TriangleCount * 3, geometry.VertexCount);
        // The first corner of each triangle stays; the other two swap places.
        var (a, b, c) = (mesh.Triangles[0], mesh.Triangles[1], mesh.Triangles[2]);
        Assert.Equal(mesh.Vertices[a].X, geometry.Positions[0]);
        // A position takes three floats, so element 5 is the z of the second corner written and
        // element 8 the z of the third.
        Assert.Equal(mesh.Vertices[c].Z, geometry.Positions[5]);
        Assert.Equal(mesh.Vertices[b].Z, geometry.Positions[8]);
    }

    /// <summary>
    /// The mesh under test has two bind poses, so its bones are 0 and 1. Weights 0.5 and 1.5 add up
    /// to 2 and become 0.25 and 0.75. Bone 9 does not exist: its slot is cleared to id 0 and weight
    /// 0, and the remaining 0.5 grows to 1. Without a positive weight the vertex gets id 2, the
    /// slot right after the mesh's bones, at full weight.
    /// </summary>
    public static TheoryData<string, BoneWeight, byte[], float[]> BoneCases => new()
    {
        { "one bone", BoneWeight.Single(1), new byte[] { 1, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f } },
        { "shares scaled to 1", new BoneWeight { BoneIndex0 = 0, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 1.5f }, new byte[] { 0, 1, 0, 0 }, new[] { 0.25f, 0.75f, 0f, 0f } },
        { "a bone the mesh lacks is dropped", new BoneWeight { BoneIndex0 = 9, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 0.5f }, new byte[] { 0, 1, 0, 0 }, new[] { 0f, 1f, 0f, 0f } },
        { "no weight follows the renderer's slot", new BoneWeight { BoneIndex0 = 1, Weight0 = -1f }, new byte[] { 2, 0, 0, 0 }, new[] { 1f, 0f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(BoneCases))]
    public void SkinnedMeshesCarryCleanBoneDataToTheShader(string what, BoneWeight weight, byte[] ids, float[] shares)
    {
        var mesh = Triangle();
        mesh.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity };
        // The case under test on the first vertex; the others on bone 0.
        mesh.BoneWeights = new[] { weight, BoneWeight.Single(0), BoneWeight.Single(0) };

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out _)!;

        Assert.Equal(ids, geometry.BoneIds![..4]);
        for (var k = 0; k < 4; k++)
        {
            Assert.True(MathF.Abs(shares[k] - geometry.BoneWeights![k]) < 1e-6f, $"{what}: weight {k} is {geometry.BoneWeights![k]}");
        }
    }

    [Fact]
    public void BoneDataFollowsEachCornerOfAnUnindexedMeshAndIsLeftOutPastTheShadersBones()
    {
        var mesh = Triangle();
        // That many extra vertices on top of the triangle's three exceed the limit and force
        // unindexed output. No triangle uses them, so only three corners are written.
        var padding = MeshGeometry.MaxIndexedVertices;
        mesh.Vertices = mesh.Vertices.Concat(Enumerable.Repeat(Vector3.One, padding)).ToArray();
        mesh.Normals = Array.Empty<Vector3>();
        mesh.Uv = Array.Empty<Vector2>();
        mesh.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity };
        mesh.BoneWeights = new[] { BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(2) }.Concat(Enumerable.Repeat(BoneWeight.Single(0), padding)).ToArray();

        var geometry = MeshGeometry.Build(mesh, new List<string>(), out _)!;

        // Written a, c, b: the corners carry the bones of vertices 0, 2 and 1.
        Assert.Null(geometry.Indices);
        Assert.Equal(new byte[] { 0, 2, 1 }, new[] { geometry.BoneIds![0], geometry.BoneIds[4], geometry.BoneIds[8] });

        // Exactly MaxBones bind poses are already too many, as the renderer's slot after the bones
        // needs a place as well.
        mesh.BindPoses = new Matrix4x4[ShaderSources.MaxBones];
        Assert.Null(MeshGeometry.Build(mesh, new List<string>(), out _)!.BoneIds);
    }
}
