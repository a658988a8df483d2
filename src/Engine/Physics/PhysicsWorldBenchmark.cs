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

    public static PhysicsWorldBenchmarkResult Run(int statics, int frames = 500, int seed = 7)
    {
        var previous = GameEngine.Current;
        using var engine = new GameEngine();
        var world = new StaticWorldBuilder(seed);
        var ground = world.AddGround();
        Physics.RebuildBroadphaseRegions(ground.Bounds, 16);
        var walls = Math.Min(MeshWalls, statics);
        world.AddMeshWalls(walls);
        world.AddStaticBoxes(statics - walls);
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
        for (var frame = 0; frame < frames; frame++)
        {
            world.SteerBodies();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Step(0.02f);
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        Array.Sort(times);
        GC.KeepAlive(previous);
        return new PhysicsWorldBenchmarkResult(statics, Bodies, frames, times[frames / 2], times[^1], (double)allocated / frames);
    }

    /// <summary>The world with 500 statics, then with 5,000, one line each and how far apart their medians are.</summary>
    public static void RunAll(TextWriter output)
    {
        var small = Run(500);
        var large = Run(5000);
        output.WriteLine(small.ToString());
        output.WriteLine(large.ToString());
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  5,000 statics against 500: median {(large.MedianMilliseconds / small.MedianMilliseconds - 1.0) * 100.0:+0.0;-0.0} % (target within 10 %, at most 2 ms, 0 bytes)"));
    }
}
