/*
 * Checks that a skinned mesh follows its bones, copes with bad skin data and keeps its data
 * through documents and instantiation. BuildArm makes a two-bone figure, and the Skin helper runs
 * the renderer and returns world-space positions and normals for comparison. Bone indices tie
 * three lists together: the weights in the mesh, its bind poses and the renderer's bones must use
 * the same order. Expected positions come from the bones' own transforms or from a skinning done
 * before the change under test.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : EngineTestBase
{
    /// <summary>
    /// A figure placed away from the origin and turned, with an arm along its +X: an upper arm bone at
    /// the shoulder and a forearm bone one metre out. Vertices at 0.5 m (upper), 1 m (half each), 1.5 and 2 m (forearm).
    /// </summary>
    private static (SkinnedMeshRenderer Skin, Transform Upper, Transform Fore) BuildArm()
    {
        var figure = new GameObject("Figure");
        figure.Transform.Position = new Vector3(5f, 0f, 3f);
        figure.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var upper = new GameObject("UpperArm").Transform;
        upper.SetParent(figure.Transform, false);
        upper.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var fore = new GameObject("Forearm").Transform;
        fore.SetParent(upper, false);
        fore.LocalPosition = new Vector3(1f, 0f, 0f);

        // A bind pose takes a vertex to where its bone sees it. Vertex 2 at (1.5, 1.5, 0.1)
        // becomes (0.5, 0, 0.1) under the forearm's pose, which is the local point the bending
        // test later feeds to the forearm's transform.
        var mesh = new Mesh("Arm")
        {
            Vertices = new[] { new Vector3(0.5f, 1.5f, 0f), new Vector3(1f, 1.5f, 0f), new Vector3(1.5f, 1.5f, 0.1f), new Vector3(2f, 1.5f, 0f) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Triangles = new[] { 0, 1, 2, 1, 3, 2 },
            BoneWeights = new[] { BoneWeight.Single(0), BoneWeight.Blend(0, 1, 0.5f), BoneWeight.Single(1), BoneWeight.Single(1) },
            // Mesh space (the figure's) to each bone's space at bind time.
            BindPoses = new[] { Matrix4x4.CreateTranslation(0f, -1.5f, 0f), Matrix4x4.CreateTranslation(-1f, -1.5f, 0f) },
        };
        mesh.MarkChanged();
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        // The order of these paths sets the bone indices: 0 is the upper arm and 1 the forearm, as
        // the weights and bind poses above expect.
        skin.FindBones(figure.Transform, new[] { "UpperArm", "UpperArm/Forearm" });
        return (skin, upper, fore);
    }

    /// <summary>
    /// Sizes both arrays to the mesh's vertex count and fails the test if the renderer reports that
    /// it could not skin. New arrays on each call let a test keep an earlier result to compare with
    /// a later one.
    /// </summary>
    private static Vector3[] Skin(SkinnedMeshRenderer skin, out Vector3[] normals)
    {
        var positions = new Vector3[skin.SharedMesh!.VertexCount];
        normals = new Vector3[positions.Length];
        Assert.True(skin.Skin(positions, normals, out _));
        return positions;
    }

    /// <summary>
    /// Compares by distance, as rotations and matrix products leave small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_skinned_arm_bent_90_degrees_moves_its_vertices_where_its_bone_goes()
    {
        var (skin, upper, fore) = BuildArm();
        var figure = skin.Transform;
        var unbent = Skin(skin, out _);
        // With the bones at their bind pose, skinning must equal simply placing the mesh by the
        // figure's transform. This shows that bind poses and bones agree before anything is bent.
        for (var v = 0; v < unbent.Length; v++)
        {
            Near(figure.TransformPoint(skin.SharedMesh!.Vertices[v]), unbent[v]);
        }
        // The elbow is the forearm's own origin, so the turn below leaves it in place and it can
        // serve as a fixed point for the fingertip.
        var restingElbow = fore.Position;

        // A quarter turn about Z takes +X to +Y, so the forearm points up; by the same turn, a
        // normal along +Y ends up along -X.
        fore.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var bent = Skin(skin, out var normals);

        // The forearm's vertices ride on it: half a metre and a metre out along its own +X, now pointing up.
        Near(fore.TransformPoint(new Vector3(0.5f, 0f, 0.1f)), bent[2]);
        Near(fore.TransformPoint(new Vector3(1f, 0f, 0f)), bent[3]);
        // Vertex 3 lay one metre beyond the elbow, so it must now be one metre above it.
        Near(restingElbow + figure.TransformDirection(new Vector3(0f, 1f, 0f)), bent[3]);
        Near(figure.TransformDirection(-Vector3.UnitX), normals[3]);
        // The upper arm did not move, and the elbow vertex follows both bones equally.
        Near(unbent[0], bent[0]);
        // The elbow vertex lies on the forearm's pivot: it is (1, 0, 0) to the upper arm and the
        // origin to the forearm. Both bones send it to the same point, so the blend does not shift
        // it.
        Near(upper.TransformPoint(new Vector3(1f, 0f, 0f)), bent[1]);

        // Moving the whole figure moves every vertex with it.
        figure.Position += new Vector3(0f, 0f, 10f);
        var moved = Skin(skin, out _);
        Near(bent[3] + new Vector3(0f, 0f, 10f), moved[3]);
    }

    [Fact]
    public void Faulty_weights_and_missing_bones_keep_the_mesh_whole()
    {
        var (skin, _, fore) = BuildArm();
        var mesh = skin.SharedMesh!;
        // Taken while weights and bones are still good; the faulty version must give these same
        // four positions.
        var rest = Skin(skin, out _);
        mesh.BoneWeights = new[]
        {
            new BoneWeight { BoneIndex0 = 0, Weight0 = 2f },                          // more than 1: scaled down
            new BoneWeight { BoneIndex0 = 7, Weight0 = 1f },                          // a bone that is not there
            new BoneWeight { BoneIndex0 = 1, Weight0 = 0.25f, BoneIndex1 = 1, Weight1 = 0.25f }, // less than 1: scaled up
            BoneWeight.Single(1),
        };
        // Turned before it is destroyed, so a renderer that went on using the forearm's last pose
        // would move vertices 2 and 3 away from rest and fail.
        fore.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        EngineObject.DestroyImmediate(fore.GameObject);

        var skinned = Skin(skin, out _);

        Near(rest[0], skinned[0]);
        Near(rest[1], skinned[1]);
        // With the forearm gone its vertices keep their bind pose on the figure.
        Near(rest[2], skinned[2]);
        Near(rest[3], skinned[3]);
        Assert.True(LogLines.Contains("some missing; those parts keep their bind pose"));
    }

    [Fact]
    public void Skin_data_round_trips_through_a_document()
    {
        var (skin, _, _) = BuildArm();
        var mesh = skin.SharedMesh!;
        // A turned pose with an offset on each axis fills the matrix with distinct values, so
        // swapped or lost entries would show.
        mesh.BindPoses[1] = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(-1f, -1.5f, 0.25f);
        // Uses all four influences. The weights sum to 1 and are exact in binary, so they can be
        // compared without a tolerance.
        mesh.BoneWeights[2] = new BoneWeight { BoneIndex0 = 1, Weight0 = 0.5f, BoneIndex1 = 0, Weight1 = 0.25f, BoneIndex2 = 1, Weight2 = 0.125f, BoneIndex3 = 0, Weight3 = 0.125f };
        var document = SerializedDocument.Parse(new DocumentBuilder().AddAsset(mesh).ToJson(), "figures.bundle")!;

        var read = document.LoadAsset<Mesh>("Arm")!;

        Assert.Equal(mesh.BoneWeights, read.BoneWeights);
        Assert.Equal(mesh.BindPoses, read.BindPoses);
        Assert.Equal(mesh.Vertices, read.Vertices);
    }

    /// <summary>
    /// The document has two vertices, which need four indices and four weights each, so 8 of both;
    /// a pose needs 16 numbers. The third row has fitting counts and fails on the sign of a weight,
    /// and the last gives only 12 numbers for its pose.
    /// </summary>
    [Theory]
    [InlineData("[0,0,0,0, 0,0,0,0, 0,0,0,0]", "[1,0,0,0, 1,0,0,0, 1,0,0,0]", "[1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,0,1]")] // one vertex short
    [InlineData("[0,0,0,0, 0,0,0,0, 3,0,0,0]", "[1,0,0,0, 1,0,0,0, 1,0,0,0]", "[1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,0,1]")] // a bone past the poses
    [InlineData("[0,0,0,0, 0,0,0,0]", "[1,0,0,0, -1,0,0,0]", "[1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,0,1]")]                   // a negative weight
    [InlineData("[0,0,0,0, 0,0,0,0]", "[1,0,0,0, 1,0,0,0]", "[1,0,0,0, 0,1,0,0, 0,0,1,0]")]                               // a broken pose
    public void Skin_data_that_does_not_fit_is_dropped_with_a_log_line(string indices, string weights, string poses)
    {
        var document = SerializedDocument.Parse($$"""
            { "assets": [ { "id": 1, "kind": "Mesh", "name": "Odd", "data": {
              "vertices": [0,0,0, 1,0,0], "triangles": [],
              "boneIndices": {{indices}}, "boneWeights": {{weights}}, "bindPoses": {{poses}} } } ] }
            """, "figures.bundle")!;

        var mesh = document.LoadAsset<Mesh>("Odd")!;

        // Only the skin data is dropped; the mesh itself still loads with its vertices.
        Assert.Equal(2, mesh.VertexCount);
        Assert.Empty(mesh.BoneWeights);
        Assert.Empty(mesh.BindPoses);
        Assert.True(LogLines.Contains("the mesh is drawn unskinned"));
    }

    [Fact]
    public void An_instantiated_figure_skins_to_its_own_bones()
    {
        var (skin, _, _) = BuildArm();
        var copy = Prefabs.Instantiate(skin.GameObject)!;
        var copySkin = copy.GetComponent<SkinnedMeshRenderer>()!;

        // References inside the copied figure must point into the copy, while the mesh, which lies
        // outside it, stays shared.
        Assert.Same(copy.Transform.Find("UpperArm/Forearm"), copySkin.Bones[1]);
        Assert.Same(skin.SharedMesh, copySkin.SharedMesh);
        copy.Transform.Find("UpperArm/Forearm")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Vertex 3 follows the forearm alone, so if the copy still used the first figure's bones
        // both calls would give the same point.
        Assert.NotEqual(Skin(skin, out _)[3], Skin(copySkin, out _)[3]);
    }
}
