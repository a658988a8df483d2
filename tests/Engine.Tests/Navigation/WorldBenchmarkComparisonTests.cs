/*
 * Checks the printed form of a benchmark comparison: signs, rounding to one decimal, and the
 * spread over stretches.
 */
namespace Brightmoor.Engine.Tests.Navigation;

public sealed class WorldBenchmarkComparisonTests
{
    [Fact]
    public void Changes_print_with_their_sign_and_one_that_rounds_to_nothing_prints_plain()
    {
        static WorldBenchmarkResult World(int statics) => new(statics, 29, 500, 1000, 1.0, 0.01, 0.02, 0.01, 0.02, 0.03, 0.05, 0);
        // Sorted, the stretches are -0.04, 4, 7.5 and 20: the lowest prints as a plain 0.0, and
        // the middle half runs from the second to the fourth.
        var comparison = new WorldBenchmarkComparison(World(500), World(5000), 12.34, -0.01, -3.2,
            new[] { 4.0, -0.04, 20.0, 7.5 });

        var text = comparison.ToString();

        Assert.Contains("simulation median +12.3 % (physics 0.0 %, navigation -3.2 %)", text);
        Assert.Contains("over 4 stretches of 50 frames from 0.0 to +20.0 %, middle half +4.0 to +20.0 %", text);
        Assert.DoesNotContain("-+", text);
    }
}
