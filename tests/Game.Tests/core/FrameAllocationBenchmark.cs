using System.Diagnostics;
using System.Numerics;
using Brightmoor.Content;
using Brightmoor.Content.Audio;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Platform.Threading;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests.Core;

/// <summary>
/// What a frame of the running game allocates and costs: the real start-up (scene 0 from its builder, the
/// loader against the loopback server) up to the title, then the title under a moving mouse. Run it also
/// with DOTNET_JITMinOpts=1: unoptimised code is what every fresh code path runs for its first calls, and
/// it shows allocations (boxed enumerators) that the optimising JIT hides.
/// </summary>
[Trait("Category", "Benchmark")]
public sealed class FrameAllocationBenchmark(ITestOutputHelper output) : LoaderFixture
{
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;
    private const int SampledFrames = 6000;

    [BenchmarkFact]
    public void TitleFrameAllocations()
    {
        AudioContent.Register();
        ImageBankContent.Register();
        var input = new InputFixture(Engine);
        Drive(input, 0);
        StartGame();

        // The loader's frames: downloads, bundle reads and scene builds allocate by nature, so only the spread is shown.
        var loading = new List<long>();
        for (var i = 0; i < 3000 && !TitleLoaded(); i++)
        {
            SpinWait.SpinUntil(() => MainThread.Queue.PendingCount > 0, 2);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(Frame);
            loading.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(TitleLoaded(), "the title was never loaded");
        output.WriteLine($"Loading: {loading.Count} frames, {loading.Count(b => b == 0)} of them allocated nothing; " +
            $"median {Median(loading)} bytes, worst {loading.Max()}.");

        Assert.True(StepUntil(TitleReady, 600));
        for (var i = 0; i < WarmUpFrames; i++)
        {
            Drive(input, i);
            Engine.Step(Frame);
        }

        var bytes = new long[MeasuredFrames];
        var micros = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            Drive(input, i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Engine.Step(Frame);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        output.WriteLine($"Title ({SceneManager.GetActiveScene().Path}), {MeasuredFrames} frames after {WarmUpFrames} of warm-up: " +
            $"{bytes.Sum()} bytes, {(double)bytes.Sum() / MeasuredFrames:F0} a frame on average (median {Median(bytes)}, worst {bytes.Max()}).");
        output.WriteLine($"Step time: median {Median(micros):F1} us, worst {micros.Max():F1} us.");

        // A long run names the types behind any steady allocation (a sample is taken about every 100 KB).
        using var sampler = new AllocationSampler { Recording = true };
        var sampledBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < SampledFrames; i++)
        {
            Drive(input, i);
            Engine.Step(Frame);
        }
        sampler.Recording = false;
        var sampled = GC.GetAllocatedBytesForCurrentThread() - sampledBefore;
        output.WriteLine($"{SampledFrames} more frames allocated {sampled} bytes; sampled types: " +
            (sampler.Samples() is { Count: > 0 } types ? string.Join(", ", types.Select(t => $"{t.Type} x{t.Samples}")) : "none"));
    }

    /// <summary>
    /// The mouse on a slow circle and a controller stick swinging every frame, so hover, pointer and named-input
    /// code all run; every half second a click and a finger on the left stick, and a controller button tap.
    /// </summary>
    private static void Drive(InputFixture input, int frame)
    {
        var devices = input.Devices;
        var angle = frame * 0.05f;
        devices.MousePosition = new Vector2(960f + (400f * MathF.Cos(angle)), 540f + (300f * MathF.Sin(angle)));
        devices.ConnectController(0, "Benchmark pad");
        devices.SetControllerAxis(0, 0, MathF.Sin(angle));
        switch (frame % 30)
        {
            case 0:
                devices.Press(MouseButton.Left);
                devices.TouchDown(1, InputFixture.LeftStickAt);
                devices.Tap(KeyCode.JoystickButton0);
                break;
            case 10:
                devices.Release(MouseButton.Left);
                devices.TouchUp(1);
                break;
        }
    }

    private static T Median<T>(IEnumerable<T> values) => values.Order().ElementAt(values.Count() / 2);
}
