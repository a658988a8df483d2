/*
 * Draws a two-bone arm through the real renderer and reads pixels back from the saved screenshot
 * to see where the skinning put it. The test builds a camera, a bone chain and a mesh made of two
 * boxes, bends the elbow, lets the host run three frames, then samples the picture at three world
 * points. Its cases cover few and many bones, with and without a vertex count too large for
 * indexing. Sinks are set up before each case, and afterwards they are cleared and the picture is
 * deleted.
 */
using System.Numerics;
using Brightmoor.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Brightmoor.Engine.Raylib.Tests;

public sealed class SkinnedDrawTests : IDisposable
{
    private static readonly Color Upper = new(1f, 0f, 0f);
    private static readonly Color Fore = new(0f, 1f, 0f);
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// The process id keeps two test processes from writing the same picture. Cases within one
    /// process share the path, so each must delete its file before the next one runs.
    /// </summary>
    private readonly string picture = Path.Combine(Path.GetTempPath(), $"skinned-arm-{Environment.ProcessId}.png");

    public SkinnedDrawTests()
    {
        // The sink list is static and shared by the whole process, so sinks left by earlier tests
        // are dropped first.
        Log.ClearSinks();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.ClearSinks();
        // File.Delete does nothing when the file does not exist, so this also holds when a case
        // fails before a picture is saved.
        File.Delete(picture);
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> with its faces turned outward, all on one bone.</summary>
    private static void AddBox(List<Vector3> vertices, List<int> triangles, List<Color> colors, List<BoneWeight> weights, Vector3 min, Vector3 max, Color color, int bone)
    {
        var centre = (min + max) * 0.5f;
        // Triangle indices count from the start of the whole list. For the second box start is 8,
        // and without it that box's triangles would point at the corners of the first.
        var start = vertices.Count;
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose min or max on x, y and z, so corner 5 (binary 101) is
            // max X, min Y, max Z.
            vertices.Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            colors.Add(color);
            weights.Add(BoneWeight.Single(bone));
        }
        // Four corners per face, listed around its edge so that the fan split below gives two
        // triangles that cover it. The direction of travel differs between faces and is put right
        // afterwards.
        int[] quads = { 0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5 };
        for (var f = 0; f < quads.Length; f += 4)
        {
            foreach (var (a, b, c) in new[] { (quads[f], quads[f + 1], quads[f + 2]), (quads[f], quads[f + 2], quads[f + 3]) })
            {
                var pa = vertices[start + a];
                var normal = Vector3.Cross(vertices[start + b] - pa, vertices[start + c] - pa);
                // The normal faces outward when it points away from the centre. For the min Z
                // face, corners 0, 1, 3 give a normal along +Z while the corner lies towards -Z,
                // so the dot product is negative and the last two corners are swapped.
                var outward = Vector3.Dot(normal, pa - centre) > 0f;
                triangles.AddRange(outward ? new[] { start + a, start + b, start + c } : new[] { start + a, start + c, start + b });
            }
        }
    }

    /// <summary>
    /// The four cases cross both bone counts with both vertex counts and expect the same picture
    /// from each, so a change to one drawing path that shifts the arm shows up as a wrong pixel.
    /// </summary>
    [DisplayTheory]
    [InlineData(2, false)]   // bone matrices in the shader
    [InlineData(80, false)]  // more bones than the shader takes: skinned on the CPU
    [InlineData(2, true)]    // too many vertices to index: written one per corner, both ways
    [InlineData(80, true)]
    public void A_skinned_arm_bent_90_degrees_is_drawn_where_its_bone_goes(int boneCount, bool unindexed)
    {
        using var engine = new GameEngine();
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(1f, 0.6f, -5f);
        eye.Transform.LookAt(new Vector3(1f, 0.6f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;

        var figure = new GameObject("Figure");
        var upper = new GameObject("Upper").Transform;
        upper.SetParent(figure.Transform, false);
        var fore = new GameObject("Fore").Transform;
        fore.SetParent(upper, false);
        // The elbow sits at x = 1, where the two boxes meet. The bind pose of bone 1 has to undo
        // exactly this offset.
        fore.LocalPosition = new Vector3(1f, 0f, 0f);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        AddBox(vertices, triangles, colors, weights, new Vector3(0f, -0.15f, -0.15f), new Vector3(1f, 0.15f, 0.15f), Upper, 0);
        AddBox(vertices, triangles, colors, weights, new Vector3(1f, -0.15f, -0.15f), new Vector3(2f, 0.15f, 0.15f), Fore, 1);
        if (unindexed)
        {
            // Unused vertices past what 16-bit indices reach.
            var padding = MeshGeometry.MaxIndexedVertices;
            // No triangle refers to these vertices, so they only raise the count past the limit.
            // Colours and weights grow by the same amount to keep one entry per vertex.
            vertices.AddRange(Enumerable.Repeat(new Vector3(9f, 9f, 9f), padding));
            colors.AddRange(Enumerable.Repeat(Fore, padding));
            weights.AddRange(Enumerable.Repeat(BoneWeight.Single(1), padding));
        }
        // Bone 1's bind pose moves the elbow to the origin before the bone turns. The far end (2,
        // 0, 0) becomes (1, 0, 0), turns to (0, 1, 0) and lands at (1, 1, 0).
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
        // Names line up with the bind poses by index. Bones from 2 upwards repeat "Upper" and
        // carry no vertex; they are there to raise the bone count.
        skin.FindBones(figure.Transform, Enumerable.Range(0, boneCount).Select(i => i == 1 ? "Upper/Fore" : "Upper").ToArray());
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(6f));
        // Bent only after the mesh and bind poses describe the straight arm, so the picture shows
        // the forearm moved if the skinning works.
        fore.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var exit = new RaylibHost(engine, new HostOptions { Width = 320, Height = 240, MaxFrames = 3, ScreenshotPath = picture }).Run();

        Assert.Equal(0, exit);
        var image = RL.LoadImage(picture);
        try
        {
            Assert.True(image.Width > 0, "no picture was saved");
            Raylib_cs.Color At(Vector3 world)
            {
                var point = camera.WorldToScreenPoint(world);
                // Scaling by the ratio of picture to screen size keeps the sample right when the
                // screenshot has a different pixel size from the window.
                var x = (int)(point.X / Screen.Width * image.Width);
                var y = (int)(point.Y / Screen.Height * image.Height);
                return RL.GetImageColor(image, x, y);
            }
            // The forearm now stands up from the elbow; where it lay is empty; the upper arm stayed.
            var raised = At(new Vector3(1f, 0.75f, 0f));
            var former = At(new Vector3(1.75f, 0f, 0f));
            var still = At(new Vector3(0.5f, 0f, 0f));
            // The thresholds leave room for small colour differences while still telling pure
            // green, pure red and the black background apart.
            Assert.True(raised.G > 200 && raised.R < 60, $"raised forearm pixel {raised}");
            Assert.True(former.R < 30 && former.G < 30, $"old forearm pixel {former}");
            Assert.True(still.R > 200 && still.G < 60, $"upper arm pixel {still}");
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            RL.UnloadImage(image);
        }
    }
}
