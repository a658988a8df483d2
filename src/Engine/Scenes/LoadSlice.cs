using System.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// One frame's share of a scene load: work goes on while both the time and the count of pieces allow.
/// The first piece is always done, so a load never stands still.
/// </summary>
internal sealed class LoadSlice
{
    private readonly Stopwatch watch = new();
    private long limitTicks;
    private int workLeft;

    /// <summary>A document still being read is waited for in this frame (repeatable runs) instead of in later ones.</summary>
    public bool WaitForReading { get; private set; }

    public void Begin(double milliseconds, int maxWork, bool waitForReading = true)
    {
        WaitForReading = waitForReading;
        limitTicks = double.IsFinite(milliseconds) ? (long)(Math.Max(0d, milliseconds) * Stopwatch.Frequency / 1000d) : long.MaxValue;
        workLeft = Math.Max(1, maxWork);
        watch.Restart();
    }

    /// <summary>Counts one piece of work done; true while another may follow in this frame.</summary>
    public bool Spend()
    {
        workLeft--;
        return workLeft > 0 && (limitTicks == long.MaxValue || watch.ElapsedTicks < limitTicks);
    }
}
