namespace Brightmoor.Engine;

/// <summary>Figures of one <see cref="PhysicsWorldBenchmark"/> run; times are per frame, after the warm-up.</summary>
public readonly record struct PhysicsWorldBenchmarkResult(
    int Statics,
    int Bodies,
    int Frames,
    double MedianMilliseconds,
    double WorstMilliseconds,
    double AllocatedBytesPerFrame)
{
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Statics,5} statics, {Bodies} bodies: median {MedianMilliseconds,6:0.000} ms, worst {WorstMilliseconds,6:0.000} ms, {AllocatedBytesPerFrame,8:0.0} bytes allocated per frame ({Frames} frames)");
}
