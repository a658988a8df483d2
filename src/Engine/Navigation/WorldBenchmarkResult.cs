/*
 * Holds the measurements of one benchmark run as an immutable value and formats them as one line
 * of text; WorldBenchmarkComparison pairs two of them.
 */
namespace Brightmoor.Engine;

/// <summary>Figures of one <see cref="WorldBenchmark"/> run; times are per frame, after the warm-up.</summary>
public readonly record struct WorldBenchmarkResult(
    int Statics,
    int Characters,
    int Frames,
    int Polygons,
    double BakeSeconds,
    double PhysicsMedianMilliseconds,
    double PhysicsWorstMilliseconds,
    double NavigationMedianMilliseconds,
    double NavigationWorstMilliseconds,
    double WholeMedianMilliseconds,
    double WholeWorstMilliseconds,
    double AllocatedBytesPerFrame)
{
    /// <summary>
    /// Replaces the record's generated text. The invariant culture keeps the decimal point the same
    /// on every machine. Statics is padded on the left to five characters, so 500 gets two spaces
    /// and successive lines align, while 100000 is written in full and pushes the rest along.
    /// </summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Statics,5} statics, {Characters} characters: physics median {PhysicsMedianMilliseconds:0.000} ms, worst {PhysicsWorstMilliseconds:0.000}; navigation median {NavigationMedianMilliseconds:0.000} ms, worst {NavigationWorstMilliseconds:0.000}; simulation median {WholeMedianMilliseconds:0.000} ms, worst {WholeWorstMilliseconds:0.000}; {AllocatedBytesPerFrame:0.0} bytes allocated per frame ({Frames} frames; mesh of {Polygons} polygons baked in {BakeSeconds:0.00} s)");
}
