/*
 * Runs the navigation benchmark into a string and sends that text to both the xUnit test output
 * and the console, then clears the log's sinks when the test class is disposed.
 */
using Xunit.Abstractions;

namespace Brightmoor.Engine.Tests.Navigation;

/// <summary>Prints the movement benchmark's figures; nothing is asserted on them.</summary>
public sealed class NavigationBenchmarkTests(ITestOutputHelper output) : IDisposable
{
    [BenchmarkFact]
    [Trait("Category", "Benchmark")]
    public void Agents_with_animators_chasing_a_target()
    {
        using var writer = new StringWriter();
        NavigationBenchmark.RunAll(writer);
        output.WriteLine(writer.ToString());
        Console.WriteLine(writer.ToString());
    }

    public void Dispose() => Diagnostics.Log.ClearSinks();
}
