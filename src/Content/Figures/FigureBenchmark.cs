using System.Diagnostics;
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// What skinning costs the main thread: a crowd of kit figures running, each frame animated (the baseline),
/// then posed both ways a skinned renderer can be drawn: bone matrices for the shader, or every vertex
/// skinned on the CPU. Frames are 1/60 s; the first <see cref="WarmUpFrames"/> are not counted. It runs on
/// its own engine, so call it outside a game.
/// </summary>
public static class FigureBenchmark
{
    public const int WarmUpFrames = 120;

    public static string Run(int figures = 29, int frames = 600)
    {
        using var engine = new GameEngine();
        var skins = new List<SkinnedMeshRenderer>();
        for (var i = 0; i < figures; i++)
        {
            var description = i % 2 == 0 ? FigureExamples.Swordsman() : FigureExamples.Brute();
            var skeleton = FigureBuilder.Skeleton(description);
            var figure = FigureBuilder.Build(description);
            figure.Transform.Position = new Vector3((i % 10) * 2f, 0f, (i / 10) * 3f);
            var controller = new AnimatorController(description.Name);
            controller.BaseLayer.AddState("Run", FigureClips.Run(skeleton, 0.6f + (0.01f * i)));
            controller.BaseLayer.DefaultState = "Run";
            figure.AddComponent<Animator>().RuntimeAnimatorController = controller;
            skins.Add(figure.GetComponentInChildren<SkinnedMeshRenderer>()!);
        }
        var vertices = skins.Sum(s => s.SharedMesh!.VertexCount);
        var positions = skins.Select(s => new Vector3[s.SharedMesh!.VertexCount]).ToArray();
        var normals = skins.Select(s => new Vector3[s.SharedMesh!.VertexCount]).ToArray();
        var matrices = new Matrix4x4[64];

        var counted = frames - WarmUpFrames;
        var animate = new double[counted];
        var bones = new double[counted];
        var skin = new double[counted];
        long allocated = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            if (frame == WarmUpFrames)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            var start = Stopwatch.GetTimestamp();
            engine.Step(1f / 60f);
            var animated = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < skins.Count; i++)
            {
                var count = skins[i].SkinMatrices(matrices);
                for (var b = 0; b < count; b++)
                {
                    matrices[b] = Matrix4x4.Transpose(matrices[b]);
                }
            }
            var posed = Stopwatch.GetTimestamp();
            for (var i = 0; i < skins.Count; i++)
            {
                skins[i].Skin(positions[i], normals[i], out _);
            }
            var skinned = Stopwatch.GetTimestamp();
            if (frame >= WarmUpFrames)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                animate[frame - WarmUpFrames] = Stopwatch.GetElapsedTime(start, animated).TotalMilliseconds;
                bones[frame - WarmUpFrames] = Stopwatch.GetElapsedTime(animated, posed).TotalMilliseconds;
                skin[frame - WarmUpFrames] = Stopwatch.GetElapsedTime(posed, skinned).TotalMilliseconds;
            }
        }
        return $"{figures} running figures, {vertices:N0} vertices: animating them (baseline) {Median(animate):F2} ms a frame; " +
               $"bone matrices for the shader {Median(bones):F2} ms; skinning every vertex on the CPU {Median(skin):F2} ms; " +
               $"{(double)allocated / counted:F0} bytes allocated a frame by the two";
    }

    public static void RunAll(TextWriter output)
    {
        // A first run for the JIT to finish optimising, so its work does not land in the figures.
        Run(8, 300);
        output.WriteLine(Run());
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
