using System.Diagnostics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Desktop;

/// <summary>Steps the engine without a window, at a fixed 1/60 s per frame, as fast as it goes up to four times real time.</summary>
internal static class HeadlessRunner
{
    public const double FrameDelta = 1.0 / 60.0;

    /// <summary>
    /// Game time may run this many times faster than the wall clock, no more: downloads, bundle reads and
    /// the answers of servers take real time, and a run of a few hundred frames that flew by in a fraction
    /// of a second would end before any of them arrived.
    /// </summary>
    public const double MaxSpeedUp = 4.0;

    /// <summary>Allocation is counted from this frame on: start-up, the first scenes and the compiler's warm-up are behind it.</summary>
    public const int WarmFrame = 600;

    /// <summary>Runs until the game quits, <paramref name="frames"/> have run, or <paramref name="stop"/> says so after a frame.</summary>
    public static HeadlessRunFigures Run(GameEngine engine, int? frames, string? screenshotPath, Func<bool>? stop = null)
    {
        if (screenshotPath is not null)
        {
            Log.Warning($"Nothing is drawn in a headless run, so there is nothing to capture for {screenshotPath}.");
        }
        Log.Info(frames is { } limit
            ? $"Headless run of {limit} frames at a fixed 1/60 s."
            : "Headless run at a fixed 1/60 s until the game quits (Ctrl+C stops it).");

        var wall = Stopwatch.StartNew();
        var cpuStart = ProcessCpuClock.Now();
        var cpuAfterFirst = cpuStart;
        var run = 0;
        var longest = 0.0;
        long allocatedWhenWarm = 0;
        while (!engine.QuitRequested && (frames is null || run < frames))
        {
            var frameStart = Stopwatch.GetTimestamp();
            engine.Step(FrameDelta);
            var took = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            run++;
            if (run > 1)
            {
                longest = Math.Max(longest, took);
            }
            if (run == WarmFrame)
            {
                allocatedWhenWarm = GC.GetTotalAllocatedBytes();
            }
            var ahead = (run * FrameDelta / MaxSpeedUp) - wall.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            if (run == 1)
            {
                cpuAfterFirst = ProcessCpuClock.Now();
            }
            if (stop?.Invoke() == true)
            {
                break;
            }
        }
        engine.NotifyQuit();
        var cpuEnd = ProcessCpuClock.Now();
        wall.Stop();
        var perWarmFrame = run > WarmFrame ? (GC.GetTotalAllocatedBytes() - allocatedWhenWarm) / (run - WarmFrame) : 0L;

        // A figure to read, not a test: the first frame builds the scene, so it is reported on its own.
        var first = (cpuAfterFirst - cpuStart).TotalMilliseconds;
        var perHundred = run > 1 ? (cpuEnd - cpuAfterFirst).TotalMilliseconds / (run - 1) * 100.0 : 0.0;
        Console.Out.WriteLine(
            $"Headless run: {run} frames in {wall.Elapsed.TotalSeconds:F2} s; {perHundred:F1} ms process CPU per 100 frames " +
            $"(the first frame, which built the scene, took {first:F1} ms).");
        return new HeadlessRunFigures(run, perHundred, longest, perWarmFrame);
    }
}
