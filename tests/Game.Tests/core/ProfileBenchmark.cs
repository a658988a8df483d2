/*
 * Times profile saves together with their end-of-frame write, then the services' work in frames
 * without a save, and counts the bytes allocated by idle frames and by one save. It sets no limits
 * and only writes its figures to the test output.
 */
using System.Diagnostics;
using Brightmoor.Platform.NativeServices;
using Xunit.Abstractions;

namespace Brightmoor.Game.Tests.Core;

/// <summary>What a profile save costs the frame it lands in, and what the services cost a frame without one.</summary>
[Trait("Category", "Benchmark")]
public sealed class ProfileBenchmark(ITestOutputHelper output) : GameTestBase
{
    [BenchmarkFact]
    public void SaveAndIdleFrameCosts()
    {
        var profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, profile);
        var system = PlatformServices.System;
        const int saves = 500;

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < saves; i++)
        {
            // The values change each round, so no save repeats the one before it.
            profile.gemAmount = i;
            profile.numberOfKillsAllTime = i;
            profile.SaveData();
            system.EndOfFrame();
        }
        watch.Stop();
        output.WriteLine($"SaveData plus its end-of-frame write: {watch.Elapsed.TotalMilliseconds * 1000 / saves:F1} microseconds each ({saves} saves).");

        const int frames = 100_000;
        // One unmeasured frame takes up whatever the last save left behind.
        system.Frame();
        system.EndOfFrame();
        // This counter covers the current thread only, so allocations on other threads are not in
        // the figures.
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < frames; i++)
        {
            system.Frame();
            system.EndOfFrame();
        }
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"Services work in a frame without a save: {watch.Elapsed.TotalMilliseconds * 1_000_000 / frames:F0} ns, {allocated} bytes allocated over {frames} frames.");

        var savesAllocated = GC.GetAllocatedBytesForCurrentThread();
        // The loop ended at 499, so -1 is again a changed value.
        profile.gemAmount = -1;
        profile.SaveData();
        system.EndOfFrame();
        output.WriteLine($"One save allocates {GC.GetAllocatedBytesForCurrentThread() - savesAllocated} bytes.");
    }
}
