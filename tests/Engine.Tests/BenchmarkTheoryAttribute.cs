namespace Brightmoor.Engine.Tests;

/// <summary>
/// A benchmark that prints figures. It runs only when BRIGHTMOOR_BENCH=1, so the everyday test run stays
/// quick: <c>BRIGHTMOOR_BENCH=1 dotnet test -c Release --filter Category=Benchmark --logger "console;verbosity=detailed"</c>.
/// </summary>
public sealed class BenchmarkTheoryAttribute : TheoryAttribute
{
    public BenchmarkTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("BRIGHTMOOR_BENCH") != "1")
        {
            Skip = "Benchmark: set BRIGHTMOOR_BENCH=1 to run it.";
        }
    }
}

/// <summary>The single-case form of <see cref="BenchmarkTheoryAttribute"/>.</summary>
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
