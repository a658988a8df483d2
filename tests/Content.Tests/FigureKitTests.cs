/*
 * Builds figures from descriptions and checks the skinned mesh, its coarser far version and the
 * animation clips made for the same skeleton. Descriptions reach the theories by name, and
 * Describe turns a name into the description to build. Skin then computes the vertices from the
 * current bones, so a test compares real positions before and after the engine has stepped an
 * animator. A memory log sink is set up ahead of the engine, so warnings raised while building can
 * fail a test.
 */
using System.Numerics;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Content.Tests;

public sealed class FigureKitTests : IDisposable
{
    private readonly GameEngine engine;
    private readonly MemoryLogSink log = new();

    public FigureKitTests()
    {
        // Sinks are shared by the whole process. Clearing them first and adding this one before
        // the engine starts means the log holds the lines of this test, engine start included.
        Log.ClearSinks();
        Log.AddSink(log);
        engine = new GameEngine();
    }

    public void Dispose()
    {
        engine.Dispose();
        Log.ClearSinks();
    }

    /// <summary>
    /// A new name needs an arm of its own in Describe, since "plain" is served by the default arm
    /// and an unknown name would build the plain figure again.
    /// </summary>
    public static TheoryData<string> Descriptions => new() { "plain", "swordsman", "brute", "winged" };

    private static FigureDescription Describe(string name) => name switch
    {
        "swordsman" => FigureExamples.Swordsman(),
        "brute" => FigureExamples.Brute(),
        "winged" => new FigureDescription { Name = "Winged", WingSpan = 2.4f, TailLength = 0.6f, CapeLength = 0.5f, Hunch = 0.3f },
        _ => new FigureDescription(),
    };

    /// <summary>
    /// Skins into arrays sized by the shared mesh and returns world positions with the box the
    /// renderer reports for them. The second array is required by the call but not used here.
    /// </summary>
    private static (Vector3[] Positions, Bounds Box) Skin(SkinnedMeshRenderer skin)
    {
        var positions = new Vector3[skin.SharedMesh!.VertexCount];
        Assert.True(skin.Skin(positions, new Vector3[positions.Length], out var box));
        return (positions, box);
    }

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_figure_has_its_bones_by_path_weights_that_sum_to_one_and_a_bind_pose_that_keeps_its_shape(string name)
    {
        var description = Describe(name);
        var skeleton = FigureBuilder.Skeleton(description);
        var figure = FigureBuilder.Build(description);
        var skin = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = skin.SharedMesh!;

        foreach (var shared in new[] { FigureBones.Hips, FigureBones.Head, FigureBones.LeftHand, FigureBones.RightForearm, FigureBones.LeftFoot, FigureBones.RightShin })
        {
            Assert.True(skeleton.Has(shared), $"no {shared}");
        }
        // Skeleton, renderer and bind poses share one index: entry i must mean the same bone in
        // all three, or vertices follow the wrong joint.
        Assert.Equal(skeleton.Count, skin.Bones.Length);
        Assert.Equal(skeleton.Count, mesh.BindPoses.Length);
        for (var i = 0; i < skeleton.Count; i++)
        {
            // Looks the bone up from the figure's root by the skeleton's path, the kind of path a
            // clip's tracks carry, and expects the very transform that the renderer uses.
            Assert.Same(figure.Transform.Find(skeleton.PathOf(skeleton.NameOf(i))), skin.Bones[i]);
        }
        // The far body is drawn with the same bone matrices, so it must be weighted to the same bones.
        var far = mesh.LowDetail;
        Assert.NotNull(far);
        Assert.Equal(mesh.BindPoses, far.BindPoses);
        foreach (var detail in new[] { mesh, far })
        {
            Assert.Equal(detail.VertexCount, detail.BoneWeights.Length);
            foreach (var weight in detail.BoneWeights)
            {
                Assert.InRange(weight.Total, 0.9999f, 1.0001f);
                // Checks all four slots, so a slot that carries no weight must still hold an index
                // within the skeleton.
                foreach (var (index, share) in new[] { (weight.BoneIndex0, weight.Weight0), (weight.BoneIndex1, weight.Weight1), (weight.BoneIndex2, weight.Weight2), (weight.BoneIndex3, weight.Weight3) })
                {
                    Assert.InRange(share, 0f, 1f);
                    Assert.InRange(index, 0, skeleton.Count - 1);
                }
            }
        }

        // Standing as bound, skinning leaves every vertex where it was made, inside the culling box.
        figure.Transform.Position = new Vector3(3f, 0f, -2f);
        var (rest, _) = Skin(skin);
        var box = skin.WorldBounds;
        for (var v = 0; v < rest.Length; v++)
        {
            // The figure was only moved, not turned or scaled, so adding its position is enough: a
            // vertex made at (0, 1, 0) must come out at (3, 1, -2).
            Assert.True(Vector3.Distance(mesh.Vertices[v] + figure.Transform.Position, rest[v]) < 1e-4f, $"vertex {v} moved at bind pose");
            Assert.True(box.Contains(rest[v]));
        }
        // Building and skinning must also be quiet; a warning in the log fails the test even when
        // the shape is right.
        Assert.DoesNotContain(log.Lines, line => line.Contains("WARN") || line.Contains("ERROR"));
    }

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void The_far_body_has_far_fewer_triangles_and_keeps_the_outline(string name)
    {
        var description = Describe(name);
        var mesh = FigureBuilder.Build(description).GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!;
        var far = mesh.LowDetail!;

        // At least one triangle, so an empty far mesh does not pass, and at most 60 percent of the
        // near one's.
        Assert.InRange(far.TriangleCount, 1, mesh.TriangleCount * 0.6f);
        // The switch distance grows with figures taller than 1.8 and does not shrink for smaller
        // ones: a height of 2.7 gives 1.5 times FarDistance, a height of 1.5 gives FarDistance
        // itself.
        Assert.Equal(FigureBuilder.FarDistance * MathF.Max(1f, description.Height / 1.8f), mesh.LowDetailDistance, 3);
        // Read by outline at a distance: the coarser shapes may sit a little inside or outside the fine ones, no more.
        var size = mesh.Bounds.Size;
        var farSize = far.Bounds.Size;
        for (var axis = 0; axis < 3; axis++)
        {
            // Ten percent either way on each axis: a near body 2 units tall allows a far one from
            // 1.8 to 2.2.
            Assert.InRange(farSize[axis], size[axis] * 0.9f, size[axis] * 1.1f);
        }
        // The argument is a squared distance, so these ask for 10 and 60 units. The switch must
        // lie between the two for all the descriptions.
        Assert.Same(mesh, mesh.ForSquaredDistance(10f * 10f));
        Assert.Same(far, mesh.ForSquaredDistance(60f * 60f));
    }

    /// <summary>
    /// Each row gives a clip, how long to play it and the pose expected then. The pose text selects
    /// the case in the test's switch, so both must be spelt alike; the flinch row is handled by the
    /// default case.
    /// </summary>
    public static TheoryData<string, float, string> Poses => new()
    {
        // Wound up, the sword hand is raised above the head.
        { "Attack", 0.3f, "right hand above head" },
        // At the start of a stride the left foot is ahead and the right arm swings forward.
        { "Run", 0.04f, "left foot ahead, right hand ahead" },
        // At the end of the death fall the figure lies on the ground and stays inside its box.
        { "Death", 1.6f, "head on the ground" },
        // Thrown back by a hit, the head goes behind the hips.
        { "Flinch", 0.1f, "head behind hips" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void An_animator_playing_a_kit_clip_bends_the_body_at_its_joints(string clipName, float seconds, string pose)
    {
        var description = FigureExamples.Swordsman();
        var skeleton = FigureBuilder.Skeleton(description);
        var figure = FigureBuilder.Build(description);
        var clip = clipName switch
        {
            "Attack" => FigureClips.Attack(skeleton),
            "Run" => FigureClips.Run(skeleton),
            "Death" => FigureClips.Death(skeleton),
            _ => FigureClips.Flinch(skeleton),
        };
        var controller = new AnimatorController(description.Name);
        controller.BaseLayer.AddState(clipName, clip);
        // As the default state the clip plays from the first step, with no trigger or parameter to
        // set.
        controller.BaseLayer.DefaultState = clipName;
        figure.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var skin = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Taken before the first step, while the animator has not yet moved a bone, to compare
        // with the posed vertices at the end.
        var (rest, _) = Skin(skin);

        const float step = 0.02f;
        // The small margin keeps rounding in the running sum from adding a step: 0.3 s gives 15
        // steps and 1.6 s gives 80.
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            engine.Step(step);
        }
        var (posed, box) = Skin(skin);

        // Each vertex follows the bone it leans on most.
        Vector3 Of(string bone, Func<Vector3, float> score)
        {
            // Returns the posed vertex with the highest score among those that belong almost
            // wholly to the bone, so vertices blended across a joint do not blur the answer.
            // Scoring by Y finds the top, by Z the front and by -Z the back. It reads only the
            // first weight slot, and gives the origin when no vertex qualifies.
            var index = skeleton.IndexOf(bone);
            var best = Vector3.Zero;
            var bestScore = float.MinValue;
            var weights = skin.SharedMesh!.BoneWeights;
            for (var v = 0; v < posed.Length; v++)
            {
                if (weights[v].BoneIndex0 == index && weights[v].Weight0 > 0.99f && score(posed[v]) > bestScore)
                {
                    bestScore = score(posed[v]);
                    best = posed[v];
                }
            }
            return best;
        }
        var head = Of(FigureBones.Head, p => p.Y);
        switch (pose)
        {
            case "right hand above head":
                // Compares highest points: the top of the hand against the top of the head.
                Assert.True(Of(FigureBones.RightHand, p => p.Y).Y > head.Y, $"hand {Of(FigureBones.RightHand, p => p.Y)}, head top {head}");
                break;
            case "left foot ahead, right hand ahead":
                // Ahead is +Z, and the foremost points are compared. The margins of 0.3 for the
                // feet and 0.2 for the hands rule out a pose that is nearly level.
                Assert.True(Of(FigureBones.LeftFoot, p => p.Z).Z > Of(FigureBones.RightFoot, p => p.Z).Z + 0.3f,
                    $"left foot {Of(FigureBones.LeftFoot, p => p.Z)}, right foot {Of(FigureBones.RightFoot, p => p.Z)}");
                Assert.True(Of(FigureBones.RightHand, p => p.Z).Z > Of(FigureBones.LeftHand, p => p.Z).Z + 0.2f,
                    $"right hand {Of(FigureBones.RightHand, p => p.Z)}, left hand {Of(FigureBones.LeftHand, p => p.Z)}");
                break;
            case "head on the ground":
                // The head's highest point is measured, so the whole head must be within 0.5 of
                // the ground.
                Assert.InRange(head.Y, 0f, 0.5f);
                // The fall carries the body far from its standing shape; a vertex outside the
                // bounds could let the figure be culled while it is still in view.
                Assert.All(posed, p => Assert.True(skin.WorldBounds.Contains(p)));
                Assert.True(box.Min.Y > -0.1f, $"sank to {box.Min.Y}");
                break;
            default:
                // Compares the rearmost points with a tolerance of 0.05: with the hips' back at
                // -0.15, the head's back must be below -0.10.
                Assert.True(Of(FigureBones.Head, p => -p.Z).Z < Of(FigureBones.Hips, p => -p.Z).Z + 0.05f);
                break;
        }
        Assert.NotEqual(rest, posed);
    }

    [Fact]
    public void Eased_keys_start_and_end_slowly_and_a_bone_the_figure_lacks_is_skipped()
    {
        // The plain description gives a skeleton without a tail, so the clip's second turn has no
        // bone to drive and one track is left.
        var skeleton = FigureBuilder.Skeleton(new FigureDescription());
        var clip = new FigureClip(skeleton, "Nod", 1f, loop: false)
            .Turn(FigureBones.Head, (0f, Vector3.Zero), (1f, new Vector3(40f, 0f, 0f)))
            .Turn(FigureBones.Tail, (0f, Vector3.Zero), (1f, new Vector3(0f, 30f, 0f)))
            .Build();

        var track = Assert.Single(clip.Tracks);
        Assert.Equal(skeleton.PathOf(FigureBones.Head), track.Path);
        // A rotation's W is the cosine of half its angle; 40 degrees gives cos 20, about 0.94, and
        // back. Abs treats a quaternion and its negative as the same turn, and Clamp keeps
        // rounding just above 1 from making Acos return NaN.
        float Angle(int key) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(track.Rotations[key].W), 0f, 1f)) * 180f / MathF.PI;
        // The angle covered by one span between neighbouring keys. At an even speed the three
        // spans would be equal; with easing the outer ones must stay under 60 percent of the
        // middle one.
        var first = Angle(1) - Angle(0);
        var middle = Angle(FigureClip.Steps / 2 + 1) - Angle(FigureClip.Steps / 2);
        var last = Angle(FigureClip.Steps) - Angle(FigureClip.Steps - 1);
        Assert.True(first < middle * 0.6f && last < middle * 0.6f, $"spans of {first:F1}, {middle:F1}, {last:F1} degrees");
        // Easing may change the way there but not the goal: the last key must hold the full 40
        // degrees asked for.
        Assert.Equal(40f, Angle(track.Rotations.Length - 1), 2);
    }
}
