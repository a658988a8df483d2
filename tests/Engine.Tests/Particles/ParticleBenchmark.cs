/*
 * Times whole engine frames while many particle systems run full. For each row it builds the
 * systems, steps the engine until their particle counts have settled, then measures 600 frames one
 * by one and sums the bytes this thread allocates during them. The row with no systems shows what
 * a frame costs without particles, as a base for the others.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Brightmoor.Engine.Tests.Particles;

/// <summary>Prints the cost of a frame with many busy effects; figures are printed, not asserted.</summary>
[Trait("Category", "Benchmark")]
public sealed class ParticleBenchmark : EngineTestBase
{
    private readonly ITestOutputHelper output;

    public ParticleBenchmark(ITestOutputHelper output) => this.output = output;

    [BenchmarkTheory]
    [InlineData(0, 100)]
    [InlineData(50, 100)]
    [InlineData(200, 100)]
    public void Systems_of_particles_at_their_cap(int systems, int particles)
    {
        for (var i = 0; i < systems; i++)
        {
            var gameObject = new GameObject($"Effect{i}");
            gameObject.SetActive(false);
            var system = gameObject.AddComponent<ParticleSystem>();
            system.MaxParticles = particles;
            system.StartLifetime = 1f;
            system.StartSpeed = new FloatRange(1f, 3f);
            system.GravityModifier = 0.2f;
            system.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
            system.Shape.Type = ParticleShapeType.Sphere;
            // A fifth more births than the cap, against a life of one second: with 100 particles,
            // 120 are asked for each second, so the cap and not the rate decides the live count.
            system.Emission.RateOverTime = particles * 1.2f;
            system.ColorOverLifetime = ColorGradient.Between(Color.Yellow, Color.Red.WithAlpha(0f));
            system.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
            gameObject.SetActive(true);
        }

        // Warm: every system at its cap, buffers grown, code compiled.
        const int warm = 240;
        const int frames = 600;
        Step(warm);
        // Allocated before the loop, so storing a time adds nothing to the bytes counted.
        var times = new double[frames];
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Engine.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var live = Engine.GetSystem<ParticleSystems>()?.TotalParticleCount ?? 0;
        // With 600 samples, index 300 is the upper of the two middle values.
        var sorted = times.Order().ToArray();
        output.WriteLine($"{systems} systems x {particles} particles ({live} live): median {sorted[frames / 2]:F3} ms, " +
                         $"worst {sorted[^1]:F3} ms per frame, {(double)allocated / frames:F1} bytes allocated per warm frame");
    }
}
