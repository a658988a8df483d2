using System.Diagnostics;

namespace Brightmoor.Engine.Diagnostics;

/// <summary>
/// Marker systems placed at chosen orders in the frame, each noting when the frame's fixed step, after-fixed-step
/// and after-routines places reach it, so a benchmark can time the systems between two markers. Their own cost is
/// a clock read per place.
/// </summary>
internal sealed class FramePhaseProbes
{
    private readonly Probe[] probes;

    private FramePhaseProbes(Probe[] probes)
    {
        this.probes = probes;
    }

    /// <summary>Adds one marker per order, in the order given; markers are named by their index.</summary>
    public static FramePhaseProbes AddTo(GameEngine engine, params int[] orders)
    {
        var probes = new Probe[orders.Length];
        for (var i = 0; i < orders.Length; i++)
        {
            probes[i] = new Probe(orders[i]);
            engine.AddSystem(probes[i]);
        }
        return new FramePhaseProbes(probes);
    }

    /// <summary>Time of the fixed step and after-fixed-step places between two markers (zero in a frame without a fixed step).</summary>
    public double FixedMilliseconds(int from, int to) =>
        Milliseconds(probes[to].FixedStepAt - probes[from].FixedStepAt + probes[to].AfterFixedStepAt - probes[from].AfterFixedStepAt);

    /// <summary>Time of the after-routines place between two markers.</summary>
    public double AfterRoutinesMilliseconds(int from, int to) => Milliseconds(probes[to].AfterRoutinesAt - probes[from].AfterRoutinesAt);

    /// <summary>Forgets the last frame's marks; call before each measured frame.</summary>
    public void Clear()
    {
        foreach (var probe in probes)
        {
            probe.Clear();
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private sealed class Probe(int order) : EngineSystem
    {
        public long FixedStepAt;
        public long AfterFixedStepAt;
        public long AfterRoutinesAt;

        public override int Order => order;

        public void Clear() => FixedStepAt = AfterFixedStepAt = AfterRoutinesAt = 0;

        public override void FixedStep() => FixedStepAt = Stopwatch.GetTimestamp();

        public override void AfterFixedStep() => AfterFixedStepAt = Stopwatch.GetTimestamp();

        public override void AfterRoutines() => AfterRoutinesAt = Stopwatch.GetTimestamp();
    }
}
