using System.Diagnostics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Physics alone at the size of the story world (see <see cref="StaticWorldBuilder"/>): a ground, many static
/// colliders and 29 capsule bodies walking between random spots. Frames are 0.02 s, one fixed step each, so a
/// frame's time is a step's. It runs on its own engine, so call it outside a game.
/// </summary>
public static class PhysicsWorldBenchmark
{
    public const int Bodies = 29;

    public const int MeshWalls = 4;

    /// <summary>One run; with <paramref name="beside"/> the boxes stand next to the bodies' area, out of their reach.</summary>
    public static PhysicsWorldBenchmarkResult Run(int statics, bool beside = false, int frames = 3000, int seed = 7)
    {
        var previous = GameEngine.Current;
        using var engine = new GameEngine();
        var world = new StaticWorldBuilder(seed);
        var ground = world.AddGround();
        Physics.RebuildBroadphaseRegions(ground.Bounds, 16);
        var walls = Math.Min(MeshWalls, statics);
        world.AddMeshWalls(walls);
        world.AddStaticBoxes(statics - walls, beside);
        world.AddCapsuleBodies(Bodies);

        JitWarmUp.Run(_ =>
        {
            world.SteerBodies();
            engine.Step(0.02f);
        }, 200);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        long allocated = 0;
        long touching = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            world.SteerBodies();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Step(0.02f);
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            touching += Physics.World.TouchingPairCount;
        }
        Array.Sort(times);
        GC.KeepAlive(previous);
        return new PhysicsWorldBenchmarkResult(statics, beside, Bodies, frames, times[frames / 2], times[^1], (double)allocated / frames,
            (double)touching / frames);
    }

    /// <summary>
    /// The world with 500 statics and with 5,000 among the bodies, and with 5,000 out of their reach, twice each in
    /// turn, keeping the run with the lowest median of each (the machine is shared, so one run can catch another's
    /// load). The first two differ by what the bodies touch; the third shows what the statics cost by being there.
    /// </summary>
    public static void RunAll(TextWriter output)
    {
        PhysicsWorldBenchmarkResult? small = null;
        PhysicsWorldBenchmarkResult? large = null;
        PhysicsWorldBenchmarkResult? aside = null;
        for (var round = 0; round < 2; round++)
        {
            small = Best(small, Run(500));
            large = Best(large, Run(5000));
            aside = Best(aside, Run(5000, beside: true));
        }
        output.WriteLine(small!.Value.ToString());
        output.WriteLine(large!.Value.ToString());
        output.WriteLine(aside!.Value.ToString());
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  5,000 statics against 500: median {Change(large.Value, small.Value)}; 5,000 out of reach against 500: {Change(aside.Value, small.Value)} (target within 10 %, at most 2 ms, 0 bytes; best of 2 runs each)"));
    }

    private static string Change(PhysicsWorldBenchmarkResult a, PhysicsWorldBenchmarkResult b) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(a.MedianMilliseconds / b.MedianMilliseconds - 1.0) * 100.0:+0.0;-0.0;0.0} %");

    private static PhysicsWorldBenchmarkResult Best(PhysicsWorldBenchmarkResult? kept, PhysicsWorldBenchmarkResult next) =>
        kept is { } previous && previous.MedianMilliseconds <= next.MedianMilliseconds ? previous : next;
}
