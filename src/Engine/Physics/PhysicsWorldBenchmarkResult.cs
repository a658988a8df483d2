/*
 * Carries the figures of one run from PhysicsWorldBenchmark.Run to RunAll, which picks and
 * compares runs by their medians and prints them.
 */
namespace Brightmoor.Engine;

/// <summary>Figures of one <see cref="PhysicsWorldBenchmark"/> run; times are per frame, after the warm-up.</summary>
public readonly record struct PhysicsWorldBenchmarkResult(
    int Statics,
    bool StaticsOutOfReach,
    int Bodies,
    int Frames,
    double MedianMilliseconds,
    double WorstMilliseconds,
    double AllocatedBytesPerFrame,
    double TouchingPairs)
{
    /// <summary>
    /// The fixed widths line up rows printed one under another; 25 is the length of the longer
    /// phrase, "out of the bodies' reach,".
    /// </summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Statics,5} statics {(StaticsOutOfReach ? "out of the bodies' reach," : "around the bodies,"),-25} {Bodies} bodies: median {MedianMilliseconds,6:0.000} ms, worst {WorstMilliseconds,6:0.000} ms, {AllocatedBytesPerFrame,8:0.0} bytes allocated per frame, {TouchingPairs,5:0.0} pairs touching ({Frames} frames)");
}
