/*
 * Holds the figures of one benchmark run as an immutable value, compared field by field, and turns
 * them into a single report line.
 */
namespace Brightmoor.Engine;

/// <summary>Figures of one <see cref="NavigationBenchmark"/> run; times are per frame, after the warm-up.</summary>
public readonly record struct NavigationBenchmarkResult(
    int Agents,
    int Frames,
    int Polygons,
    double MedianMilliseconds,
    double WorstMilliseconds,
    double AllocatedBytesPerFrame,
    int FootstepEvents,
    double PhysicsMedianMilliseconds,
    double NavigationMedianMilliseconds,
    double AnimationMedianMilliseconds,
    double TouchingPairsPerAgent,
    double PendingPathRequests)
{
    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every machine. Widths pad on
    /// the left so successive reports line up: a median of 1.5 prints as 1.500 after one space,
    /// while a longer number widens its column instead of being cut.
    /// </summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Agents,4} agents: median {MedianMilliseconds,6:0.000} ms, worst {WorstMilliseconds,6:0.000} ms, {AllocatedBytesPerFrame,8:0.0} bytes allocated per frame ({Frames} frames, {Polygons} mesh polygons, {FootstepEvents} footstep events); medians of physics {PhysicsMedianMilliseconds:0.000}, navigation {NavigationMedianMilliseconds:0.000}, animation {AnimationMedianMilliseconds:0.000} ms; {TouchingPairsPerAgent:0.00} touching pairs per agent, {PendingPathRequests:0.0} path requests waiting");
}
