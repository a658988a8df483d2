using System.Diagnostics;
using System.Runtime;

namespace Brightmoor.Engine.Diagnostics;

/// <summary>
/// Runs a benchmark's frames until the runtime has stopped compiling: no method compiled for a while (long
/// enough for the tiering delay and its background compiles to have passed). Without it, the re-compilation of
/// hot methods lands in the measured frames and shows up as their worst.
/// </summary>
public static class JitWarmUp
{
    /// <summary>How long the compiled-method count must stay still; the runtime's tiering waits 100 ms between rounds.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Calls <paramref name="frame"/> at least <paramref name="minFrames"/> times and then until compiling went
    /// quiet, giving up after <paramref name="maxFrames"/>. Returns the number of frames run.
    /// </summary>
    public static int Run(Action<int> frame, int minFrames, int maxFrames = 20000)
    {
        var quietSince = Stopwatch.GetTimestamp();
        var compiled = JitInfo.GetCompiledMethodCount();
        var frames = 0;
        while (frames < maxFrames)
        {
            frame(frames++);
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = Stopwatch.GetTimestamp();
            }
            else if (frames >= minFrames && Stopwatch.GetElapsedTime(quietSince) >= QuietTime)
            {
                break;
            }
        }
        return frames;
    }
}
