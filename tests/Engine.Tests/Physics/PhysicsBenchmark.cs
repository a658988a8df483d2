/*
 * Times fixed steps for a crowd of capsules dropped on a wavy terrain. Each case builds the
 * ground, sets the bodies out in a jittered square, runs unmeasured steps until they have settled,
 * and then times single steps and counts the bytes they allocate. Seeds and heights are fixed, so
 * runs with the same count start from the same scene.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace Brightmoor.Engine.Tests;

/// <summary>
/// Prints the cost of a fixed step for crowds of capsule bodies on bumpy ground. The figures are printed,
/// not asserted; the check is only that every body ends up standing on the ground.
/// </summary>
[Trait("Category", "Benchmark")]
public sealed class PhysicsBenchmark : EngineTestBase
{
    private readonly ITestOutputHelper output;

    public PhysicsBenchmark(ITestOutputHelper output) => this.output = output;

    [BenchmarkTheory]
    [InlineData(25)]
    [InlineData(100)]
    [InlineData(400)]
    public void Capsule_bodies_on_a_terrain(int count)
    {
        const int size = 100;
        // A ground of 100 cells needs 101 samples along each edge.
        var heights = new float[size + 1, size + 1];
        for (var x = 0; x <= size; x++)
        {
            for (var z = 0; z <= size; z++)
            {
                heights[x, z] = (MathF.Sin(x * 0.31f) * MathF.Cos(z * 0.27f) * 1.5f) + (x * 0.02f);
            }
        }
        var terrain = new GameObject("Ground").AddComponent<TerrainCollider>();
        terrain.SetHeights(heights, new Vector3(size, 1f, size));
        Physics.RebuildBroadphaseRegions(terrain.Bounds, 32);

        var random = new Random(7);
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var gameObject = new GameObject($"Body{i}");
            // Neighbours are 1.6 apart with less than 0.2 of jitter, so they start at least 1.4
            // apart. For 25 bodies the side is 5 and x runs from -4 to about 2.6.
            var x = ((i % side) - (side / 2f)) * 1.6f + ((float)random.NextDouble() * 0.2f);
            var z = ((i / side) - (side / 2f)) * 1.6f + ((float)random.NextDouble() * 0.2f);
            gameObject.Transform.Position = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0f, z)) + 1.5f + (float)random.NextDouble(), z);
            gameObject.AddComponent<CapsuleCollider>();
            var body = gameObject.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            bodies.Add(body);
        }

        // Let the bodies land and the code warm up (tiered compilation, buffers grown) before measuring.
        const int warm = 500;
        const int steps = 300;
        Step(warm, 0.02f);
        var times = new double[steps];
        long allocated = 0;
        for (var i = 0; i < steps; i++)
        {
            // The allocation count is read outside the timed stretch, so reading it adds nothing
            // to the step's time.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Engine.Step(0.02f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Sorting waits until the measuring is over. The median is entry 150 of 300.
        var sorted = times.Order().ToArray();
        output.WriteLine($"{count} capsule bodies, {steps} steps: median {sorted[steps / 2]:F3} ms, worst {sorted[^1]:F3} ms per step, " +
                         $"{(double)allocated / steps:F1} bytes allocated per warm step");
        foreach (var body in bodies)
        {
            var position = body.Position;
            // The foot is taken as 1 below the body's centre and may dip 0.2 into the ground: over
            // ground at 2.0 the centre has to be above 2.8.
            Assert.True(position.Y - 1f > terrain.SampleHeight(position) - 0.2f, $"{body.Name} sank into the ground at {position}");
        }
    }
}
