using System.Diagnostics;
using System.Numerics;
using Brightmoor.Content;
using Brightmoor.Content.Audio;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests.Core;

/// <summary>What a frame of the running game allocates and costs: the real start-up up to the title, then the title idling under a moving mouse.</summary>
[Trait("Category", "Benchmark")]
public sealed class FrameAllocationBenchmark(ITestOutputHelper output) : LoaderFixture
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;

    [BenchmarkFact]
    public void TitleFrameAllocations()
    {
        AudioContent.Register();
        ImageBankContent.Register();
        var input = new InputFixture(Engine);
        input.Devices.MousePosition = new Vector2(960f, 540f);
        StartGame();
        Assert.True(StepUntil(TitleLoaded), "the title was never loaded");
        Assert.True(StepUntil(() => GameObject.Find("GameTitle") is not null, 120));
        Step(WarmUpFrames);

        var bytes = new long[MeasuredFrames];
        var ticks = new long[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // A slow circle, so hover and pointer code see a moving mouse every frame.
            var angle = i * 0.05f;
            input.Devices.MousePosition = new Vector2(960f + (400f * MathF.Cos(angle)), 540f + (300f * MathF.Sin(angle)));
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Engine.Step(Frame);
            ticks[i] = Stopwatch.GetTimestamp() - start;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var total = bytes.Sum();
        var frameMicros = ticks.Select(t => t * 1_000_000.0 / Stopwatch.Frequency).Order().ToArray();
        var sortedBytes = bytes.Order().ToArray();
        output.WriteLine($"Title scene, {MeasuredFrames} frames after {WarmUpFrames} of warm-up: {total} bytes allocated, " +
            $"{(double)total / MeasuredFrames:F0} bytes a frame on average (median {sortedBytes[MeasuredFrames / 2]}, worst {sortedBytes[^1]}).");
        output.WriteLine($"Step time: median {frameMicros[MeasuredFrames / 2]:F1} us, worst {frameMicros[^1]:F1} us.");
        output.WriteLine($"Active scene {SceneManager.GetActiveScene().Path}, {GameObject.FindAll<Behaviour>().Length} active behaviours, all threads allocated {GC.GetTotalAllocatedBytes(true)}.");
        output.WriteLine("Bytes of the first 20 measured frames: " + string.Join(", ", bytes.Take(20)));
    }
}
