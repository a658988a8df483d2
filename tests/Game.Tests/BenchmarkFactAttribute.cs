namespace Brightmoor.Game.Tests;

/// <summary>A fact that runs only when BRIGHTMOOR_BENCH=1, so benchmarks print figures without slowing every test run.</summary>
public sealed class BenchmarkFactAttribute : FactAttribute
{
    public BenchmarkFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BRIGHTMOOR_BENCH") != "1")
        {
            Skip = "Benchmark: set BRIGHTMOOR_BENCH=1 to run it.";
        }
    }
}
