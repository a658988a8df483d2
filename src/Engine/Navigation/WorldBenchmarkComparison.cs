namespace Brightmoor.Engine;

/// <summary>
/// Two worlds of <see cref="WorldBenchmark"/> timed with their frames taken in turn: each world's figures, the
/// changes of the larger's medians against the smaller's in per cent, and the simulation's change over each
/// stretch of the timed frames.
/// </summary>
public sealed record WorldBenchmarkComparison(
    WorldBenchmarkResult Small,
    WorldBenchmarkResult Large,
    double WholeChangePercent,
    double PhysicsChangePercent,
    double NavigationChangePercent,
    IReadOnlyList<double> StretchChangesPercent)
{
    public override string ToString()
    {
        var sorted = StretchChangesPercent.Order().ToArray();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Large.Statics:N0} statics against {Small.Statics:N0}, their frames taken in turn: simulation median {WholeChangePercent:+0.0;-0.0;0.0} % (physics {PhysicsChangePercent:+0.0;-0.0;0.0} %, navigation {NavigationChangePercent:+0.0;-0.0;0.0} %); over {sorted.Length} stretches of {WorldBenchmark.StretchFrames} frames from {sorted[0]:+0.0;-0.0;0.0} to {sorted[^1]:+0.0;-0.0;0.0} %, middle half {sorted[sorted.Length / 4]:+0.0;-0.0;0.0} to {sorted[(sorted.Length * 3) / 4]:+0.0;-0.0;0.0} % (target within 10 %, at most 2 ms, 0 bytes)");
    }
}
