using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brightmoor.Desktop;

/// <summary>
/// CPU time used by the whole process. On Linux and macOS it reads the process CPU clock, because the
/// figure .NET reports there counts in 10 ms ticks, too coarse for a few hundred fast frames.
/// </summary>
internal static partial class ProcessCpuClock
{
    public static TimeSpan Now()
    {
        var clock = OperatingSystem.IsLinux() ? 2 : OperatingSystem.IsMacOS() ? 12 : -1;
        if (clock >= 0)
        {
            try
            {
                if (ClockGetTime(clock, out var time) == 0)
                {
                    return TimeSpan.FromTicks((time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / 100));
                }
            }
            catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the coarse figure.
            }
        }
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
