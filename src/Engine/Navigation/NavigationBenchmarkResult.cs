namespace Brightmoor.Engine;

/// <summary>Figures of one <see cref="NavigationBenchmark"/> run; times are per frame, after the warm-up.</summary>
public readonly record struct NavigationBenchmarkResult(
    int Agents,
    int Frames,
    int Polygons,
    double MedianMilliseconds,
    double WorstMilliseconds,
    double AllocatedBytesPerFrame,
    int FootstepEvents)
{
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Agents,4} agents: median {MedianMilliseconds,6:0.000} ms, worst {WorstMilliseconds,6:0.000} ms, {AllocatedBytesPerFrame,8:0.0} bytes allocated per frame ({Frames} frames, {Polygons} mesh polygons, {FootstepEvents} footstep events)");
}
