using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Scheduling;

/// <summary>
/// Cooperative routines that belong to no component: they survive objects being switched off and scenes
/// being unloaded, and end only when their body ends, throws or is stopped (by handle, by tag, or all).
/// <para>
/// <see cref="Run"/> runs the body's first step at once, inside the call. After that the scheduler steps its
/// routines once a frame, in start order, at the systems' frame work (after the behaviours' updates, before
/// the behaviours' own routines), and once more after drawing for routines waiting for the end of the frame.
/// </para>
/// <para>A body may yield:</para>
/// <list type="bullet">
/// <item><c>null</c> (<see cref="Scheduler.NextFrame"/>): one frame;</item>
/// <item><see cref="WaitForSeconds"/>: seconds of game time, standing still while the time scale is 0; zero
/// or fewer seconds is exactly one frame;</item>
/// <item><see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/> and <see cref="WaitForFixedUpdate"/>,
/// read by the engine's <see cref="RoutineWait"/> exactly as the behaviours' routines read them;</item>
/// <item>a <see cref="RoutineHandle"/>: until that routine no longer exists. The waiter is checked at its own
/// turn in the pass, so it resumes in the same pass when the awaited routine ended earlier in that frame
/// (it was started earlier and ended at its turn, or was stopped before the pass), else in the next frame;</item>
/// <item>an <see cref="IEnumerator"/>: run as a child of this routine, its first step at once; when it ends the
/// parent carries on in the same step. The child shares the routine's tag, pause and stop;</item>
/// <item>any <see cref="IWaitCondition"/> (scene loads and unloads, HTTP requests, behaviour routines):
/// until it stops waiting, checked at the routine's turn.</item>
/// </list>
/// Every wait but the end-of-frame one lasts at least until the next frame. A stop from anywhere (a routine,
/// even the stopped one; an engine notification or callback) ends only the routines that exist at the call;
/// routines started after it, even in the same step, run normally. An exception in a routine is logged with
/// its tag and ends that routine only.
/// </summary>
public sealed class RoutineScheduler : EngineSystem
{
    private readonly List<RoutineHandle> routines = new();
    private RoutineWait.Pass pass = RoutineWait.Pass.Frame;

    /// <summary>The scheduler runs after the main-thread queue (order -1000) at the frame's systems work.</summary>
    public override int Order => 0;

    /// <summary>Routines that exist now, paused ones included.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var routine in routines)
            {
                if (routine.IsValid)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Starts <paramref name="body"/>, runs its first step now and returns its handle.</summary>
    public RoutineHandle Run(IEnumerator body, string? tag = null)
    {
        if (body is null)
        {
            Log.Error($"A scheduler routine{(tag is null ? "" : $" tagged '{tag}'")} was started without a body; nothing runs.");
            var empty = new RoutineHandle(EmptyBody(), tag);
            empty.Stop();
            return empty;
        }
        var routine = new RoutineHandle(body, tag);
        routines.Add(routine);
        var clock = GameEngine.Current.Clock;
        routine.Advance(clock, pass == RoutineWait.Pass.Frame && clock.InFixedStep ? RoutineWait.Pass.FixedStep : pass);
        return routine;
    }

    /// <summary>Stops the routine of <paramref name="handle"/>; an ended or null handle is ignored.</summary>
    public void Stop(RoutineHandle? handle) => handle?.Stop();

    public void Pause(RoutineHandle? handle) => handle?.Pause();

    public void Resume(RoutineHandle? handle) => handle?.Resume();

    /// <summary>Stops every routine that exists now.</summary>
    public void StopAll()
    {
        // By count: a finally block run by a stop may start routines, and those must live.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            routines[i].Stop();
        }
    }

    /// <summary>Stops every routine that exists now and carries <paramref name="tag"/> (ordinal match).</summary>
    public void StopByTag(string tag)
    {
        if (string.IsNullOrEmpty(tag))
        {
            Log.Warning("Stopping scheduler routines by an empty tag does nothing; use StopAll to stop them all.");
            return;
        }
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (string.Equals(routine.Tag, tag, StringComparison.Ordinal))
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Routines that exist now with <paramref name="tag"/>.</summary>
    public int CountWithTag(string tag)
    {
        var count = 0;
        foreach (var routine in routines)
        {
            if (routine.IsValid && string.Equals(routine.Tag, tag, StringComparison.Ordinal))
            {
                count++;
            }
        }
        return count;
    }

    public override void Frame() => RunPass(RoutineWait.Pass.Frame);

    /// <summary>Routines waiting for the fixed update resume here, after the physics system's contacts.</summary>
    public override void AfterFixedStep() => RunPass(RoutineWait.Pass.FixedStep);

    public override void EndOfFrame() => RunPass(RoutineWait.Pass.EndOfFrame);

    private void RunPass(RoutineWait.Pass running)
    {
        pass = running;
        try
        {
            RunRoutines(running);
        }
        finally
        {
            pass = RoutineWait.Pass.Frame;
        }
    }

    private void RunRoutines(RoutineWait.Pass running)
    {
        if (running == RoutineWait.Pass.Frame)
        {
            // Ended routines leave the list only here, so the stops and the passes can walk it by index.
            routines.RemoveAll(static r => !r.IsValid);
        }
        // Up to the count at the start: routines started during the pass have had their first step and
        // wait for the next frame.
        var count = routines.Count;
        var clock = GameEngine.Current.Clock;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsReady(clock, running))
            {
                routine.Advance(clock, running);
            }
        }
    }

    private static IEnumerator EmptyBody()
    {
        yield break;
    }
}
