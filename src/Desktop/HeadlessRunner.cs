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

    public static int Run(GameEngine engine, int? frames, string? screenshotPath)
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
        while (!engine.QuitRequested && (frames is null || run < frames))
        {
            engine.Step(FrameDelta);
            run++;
            var ahead = (run * FrameDelta / MaxSpeedUp) - wall.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            if (run == 1)
            {
                cpuAfterFirst = ProcessCpuClock.Now();
            }
        }
        engine.NotifyQuit();
        var cpuEnd = ProcessCpuClock.Now();
        wall.Stop();

        // A figure to read, not a test: the first frame builds the scene, so it is reported on its own.
        var first = (cpuAfterFirst - cpuStart).TotalMilliseconds;
        var perHundred = run > 1 ? (cpuEnd - cpuAfterFirst).TotalMilliseconds / (run - 1) * 100.0 : 0.0;
        Console.Out.WriteLine(
            $"Headless run: {run} frames in {wall.Elapsed.TotalSeconds:F2} s; {perHundred:F1} ms process CPU per 100 frames " +
            $"(the first frame, which built the scene, took {first:F1} ms).");
        return 0;
    }
}
