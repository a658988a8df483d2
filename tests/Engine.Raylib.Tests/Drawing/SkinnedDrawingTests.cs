/*
 * Draws an arm made of two coloured boxes, one on each bone, and reads single pixels to see which
 * part is where. ArmBoxes supplies the mesh data in its unbent pose and ArmBones the matching
 * transforms; a test joins them, turns the forearm up by 90 degrees and draws one frame. One test
 * varies the number of bones and vertices, the other the distance at which a simpler mesh takes
 * over. Colours come from the vertices through an unlit shader, so no light is needed and a pixel
 * names its part.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests.Drawing;

/// <summary>Skinned figures through the real renderer: the picture shows the pose, not the bind pose.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkinnedDrawingTests : IDisposable
{
    /// <summary>
    /// Pure red and pure green, so one channel is enough to tell upper arm, forearm and black
    /// background apart.
    /// </summary>
    private static readonly Color Upper = new(1f, 0f, 0f);
    private static readonly Color Fore = new(0f, 1f, 0f);
    private readonly GameEngine engine = new();
    private readonly RaylibRenderer? renderer;

    public SkinnedDrawingTests(WindowFixture window)
    {
        if (window.IsOpen)
        {
            renderer = new RaylibRenderer(engine);
        }
    }

    public void Dispose()
    {
        renderer?.Dispose();
        engine.Dispose();
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> with its faces turned outward, all on one bone.</summary>
    private static void AddBox(List<Vector3> vertices, List<int> triangles, List<Color> colors, List<BoneWeight> weights, Vector3 min, Vector3 max, Color color, int bone)
    {
        var centre = (min + max) * 0.5f;
        // Indices below are relative to this box; the second box starts at 8, so its corners are 8
        // to 15.
        var start = vertices.Count;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for X, Y and Z. Corner 5, binary 101, is
            // (max X, min Y, max Z).
            vertices.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            colors.Add(color);
            weights.Add(BoneWeight.Single(bone));
        }
        // Four corners for each of the six faces, in order around the edge, so that cutting from
        // the first to the third gives two triangles that cover the face. Their winding is mixed
        // and is put right below.
        int[] quads = { 0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5 };
        for (var f = 0; f < quads.Length; f += 4)
        {
            foreach (var (a, b, c) in new[] { (quads[f], quads[f + 1], quads[f + 2]), (quads[f], quads[f + 2], quads[f + 3]) })
            {
                var pa = vertices[start + a];
                var normal = Vector3.Cross(vertices[start + b] - pa, vertices[start + c] - pa);
                // A corner of a face always lies on the outer side of the centre, so the sign of
                // this product tells which way the triangle faces. For corners 0, 1, 3 on the min
                // Z face the normal points to +Z, inward, and the triangle is stored as 0, 3, 1.
                var outward = Vector3.Dot(normal, pa - centre) > 0f;
                triangles.AddRange(outward ? new[] { start + a, start + b, start + c } : new[] { start + a, start + c, start + b });
            }
        }
    }

    /// <summary>An upper arm and a forearm, each a box on its own bone, lying along +X from the shoulder.</summary>
    private static (List<Vector3> Vertices, List<int> Triangles, List<Color> Colors, List<BoneWeight> Weights) ArmBoxes(Color upperColor, Color foreColor)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        // The boxes meet at x = 1, the elbow, and each vertex follows a single bone, so the bend
        // is a rigid turn without blending.
        AddBox(vertices, triangles, colors, weights, new Vector3(0f, -0.15f, -0.15f), new Vector3(1f, 0.15f, 0.15f), upperColor, 0);
        AddBox(vertices, triangles, colors, weights, new Vector3(1f, -0.15f, -0.15f), new Vector3(2f, 0.15f, 0.15f), foreColor, 1);
        return (vertices, triangles, colors, weights);
    }

    /// <summary>A figure with the arm's two bones, the forearm a metre out from the shoulder.</summary>
    private static (GameObject Figure, Transform Fore) ArmBones()
    {
        var figure = new GameObject("Figure");
        var upper = new GameObject("Upper").Transform;
        upper.SetParent(figure.Transform, false);
        var fore = new GameObject("Fore").Transform;
        fore.SetParent(upper, false);
        // The elbow. It has to agree with the bind pose of bone 1, which moves the mesh by -1
        // along X, or the forearm would be shifted even when unbent.
        fore.LocalPosition = new Vector3(1f, 0f, 0f);
        return (figure, fore);
    }

    [DisplayTheory]
    [InlineData(2, false)]   // bone matrices in the shaders
    [InlineData(80, false)]  // more bones than the shaders take: skinned on the CPU
    [InlineData(2, true)]    // too many vertices to index: written one per corner, both ways
    [InlineData(80, true)]
    public void A_skinned_arm_bent_90_degrees_is_drawn_where_its_bone_goes(int boneCount, bool unindexed)
    {
        var eye = new GameObject("Eye");
        // The camera looks straight along +Z at the plane of the arm, so the bend around Z is seen
        // without foreshortening.
        eye.Transform.Position = new Vector3(1f, 0.6f, -5f);
        eye.Transform.LookAt(new Vector3(1f, 0.6f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;

        var (figure, fore) = ArmBones();
        var (vertices, triangles, colors, weights) = ArmBoxes(Upper, Fore);
        if (unindexed)
        {
            // Unused vertices past what 16-bit indices reach.
            var padding = MeshGeometry.MaxIndexedVertices;
            vertices.AddRange(Enumerable.Repeat(new Vector3(9f, 9f, 9f), padding));
            colors.AddRange(Enumerable.Repeat(Fore, padding));
            weights.AddRange(Enumerable.Repeat(BoneWeight.Single(1), padding));
        }
        var mesh = new Mesh("Arm")
        {
            Vertices = vertices.ToArray(),
            Triangles = triangles.ToArray(),
            Colors = colors.ToArray(),
            BoneWeights = weights.ToArray(),
            BindPoses = Enumerable.Range(0, boneCount).Select(i => i == 1 ? Matrix4x4.CreateTranslation(-1f, 0f, 0f) : Matrix4x4.Identity).ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        var skin = figure.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = new Material(Shader.Find("Unlit/Color"), "Flat");
        // The paths are in the same order as the bind poses, as a bone index in the weights refers
        // to both. Every index but 1 names the upper arm.
        skin.FindBones(figure.Transform, Enumerable.Range(0, boneCount).Select(i => i == 1 ? "Upper/Fore" : "Upper").ToArray());
        // Reaches past the arm both straight and bent, so the figure is not culled by its bounds.
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(6f));
        // A forearm point at (1.75, 0, 0) becomes (0.75, 0, 0) in bone space, turns to (0, 0.75,
        // 0) and lands at (1, 0.75, 0) from the elbow. These are the two places sampled below.
        fore.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var frame = FrameGrab.Draw(engine, renderer!);

        Raylib_cs.Color At(Vector3 world)
        {
            var point = camera.WorldToScreenPoint(world);
            return frame.At((int)point.X, (int)point.Y);
        }
        // The forearm now stands up from the elbow; where it lay is empty; the upper arm stayed.
        var raised = At(new Vector3(1f, 0.75f, 0f));
        var former = At(new Vector3(1.75f, 0f, 0f));
        var still = At(new Vector3(0.5f, 0f, 0f));
        Assert.True(raised.G > 200 && raised.R < 60, $"raised forearm pixel {raised.R},{raised.G},{raised.B}");
        // Without skinning the forearm would still be here and the pixel green, so this catches a
        // figure drawn in its bind pose.
        Assert.True(former.R < 30 && former.G < 30, $"old forearm pixel {former.R},{former.G},{former.B}");
        Assert.True(still.R > 200 && still.G < 60, $"upper arm pixel {still.R},{still.G},{still.B}");
    }

    [DisplayTheory]
    [InlineData(true, 6f, false)]
    [InlineData(true, 40f, true)]
    [InlineData(false, 6f, false)]
    [InlineData(false, 40f, true)]
    public void A_far_mesh_is_drawn_with_its_lower_detail_in_the_same_pose(bool skinned, float distance, bool far)
    {
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(1f, 0.6f, -distance);
        eye.Transform.LookAt(new Vector3(1f, 0.6f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        // Narrow enough that the arm fills as much of the picture at 40 m as at 6.
        camera.FieldOfView = 2f * MathF.Atan(1.6f / distance) * 180f / MathF.PI;

        Mesh Arm(Color upperColor, Color foreColor)
        {
            var (vertices, triangles, colors, weights) = ArmBoxes(upperColor, foreColor);
            var arm = new Mesh("Arm")
            {
                Vertices = vertices.ToArray(),
                Triangles = triangles.ToArray(),
                Colors = colors.ToArray(),
                BoneWeights = weights.ToArray(),
                BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1f, 0f, 0f)],
            };
            arm.RecalculateNormals();
            arm.MarkChanged();
            return arm;
        }
        var blue = new Color(0f, 0f, 1f);
        var mesh = Arm(Upper, Fore);
        // The simpler mesh has the same shape and bones and differs only in being blue, so the
        // colour of a pixel shows which mesh was drawn.
        mesh.LowDetail = Arm(blue, blue);
        // Lies between the two distances tested, 6 and 40.
        mesh.LowDetailDistance = 20f;

        var (figure, fore) = ArmBones();
        var flat = new Material(Shader.Find("Unlit/Color"), "Flat");
        if (skinned)
        {
            var skin = figure.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            skin.SharedMaterial = flat;
            skin.FindBones(figure.Transform, ["Upper", "Upper/Fore"]);
            skin.LocalBounds = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2.4f));
            fore.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
        else
        {
            // A plain mesh renderer has no bones, so the arm stays straight and only the upper
            // arm, which is in the same place in both poses, is checked.
            figure.AddComponent<MeshFilter>().Mesh = mesh;
            figure.AddComponent<MeshRenderer>().SharedMaterial = flat;
        }

        var frame = FrameGrab.Draw(engine, renderer!);

        // The middle of the upper arm: red from the full mesh, blue from the simpler one.
        var point = camera.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f));
        var pixel = frame.At((int)point.X, (int)point.Y);
        Assert.True(far ? pixel.B > 200 && pixel.R < 60 : pixel.R > 200 && pixel.B < 60,
            $"at {distance} m the upper arm should be drawn {(far ? "coarse (blue)" : "in full (red)")}, is {pixel.R},{pixel.G},{pixel.B}");
        if (skinned)
        {
            // The coarse arm follows the same bones: its forearm is raised too.
            var raised = camera.WorldToScreenPoint(new Vector3(1f, 0.75f, 0f));
            var raisedPixel = frame.At((int)raised.X, (int)raised.Y);
            Assert.True(far ? raisedPixel.B > 200 : raisedPixel.G > 200, $"raised forearm at {distance} m is {raisedPixel.R},{raisedPixel.G},{raisedPixel.B}");
        }
    }
}
