using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Platform.Scheduling;

/// <summary>
/// A routine of the <see cref="RoutineScheduler"/> and the handle to it. It is valid while the routine
/// exists: from <see cref="RoutineScheduler.Run"/> until its body ends, throws or is stopped. Another routine
/// (of the scheduler or of a behaviour) can <c>yield return</c> it to wait for its end.
/// </summary>
public sealed class RoutineHandle : IWaitCondition
{
    // Float frame deltas summed in game time fall a hair short of round figures (50 x 0.02f is 0.99999998),
    // and a one-second wait must not take an extra frame for it.
    private const double WaitTolerance = 1e-5;

    private enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Routine,
        Condition,
    }

    private IEnumerator top;
    private Stack<IEnumerator>? parents;
    private bool stepping;
    private WaitKind wait;
    private double deadline;
    private int resumeFrame;
    private IWaitCondition? condition;
    private RoutineHandle? awaited;

    internal RoutineHandle(IEnumerator body, string? tag)
    {
        top = body;
        Tag = tag;
    }

    /// <summary>The tag it was started with, or null.</summary>
    public string? Tag { get; }

    /// <summary>True while the routine exists (paused or not).</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>True while the routine exists and is not paused.</summary>
    public bool IsRunning => IsValid && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>True when the routine ended because it was stopped (by handle, tag or stop-all).</summary>
    public bool WasStopped { get; private set; }

    bool IWaitCondition.KeepWaiting => IsValid;

    /// <summary>Holds the routine where it is; its wait keeps counting, so it may resume at once after <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsValid)
        {
            IsPaused = true;
        }
    }

    public void Resume() => IsPaused = false;

    /// <summary>
    /// Ends the routine and disposes its body (its <c>finally</c> and <c>using</c> blocks run). Called from
    /// inside the routine's own step, the step runs on to its next <c>yield</c> and the body is disposed then.
    /// </summary>
    public void Stop()
    {
        if (!IsValid)
        {
            return;
        }
        WasStopped = true;
        IsValid = false;
        if (!stepping)
        {
            DisposeBodies();
        }
    }

    /// <summary>Runs the body up to its next wait; a nested enumerator runs as a child in the same step.</summary>
    internal void Advance(FrameClock clock, bool inEndOfFramePass)
    {
        if (!IsValid)
        {
            return;
        }
        stepping = true;
        var more = false;
        object? yielded = null;
        try
        {
            while (true)
            {
                more = top.MoveNext();
                if (!IsValid)
                {
                    break;
                }
                if (!more)
                {
                    if (parents is { Count: > 0 })
                    {
                        // The child ended: its parent carries on in this same step.
                        DisposeOne(top);
                        top = parents.Pop();
                        continue;
                    }
                    break;
                }
                yielded = top.Current;
                if (yielded is IEnumerator child)
                {
                    (parents ??= new Stack<IEnumerator>()).Push(top);
                    top = child;
                    continue;
                }
                break;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Scheduler routine {Describe()}");
            more = false;
            IsValid = false;
        }
        finally
        {
            stepping = false;
        }

        if (!IsValid || !more)
        {
            IsValid = false;
            DisposeBodies();
            return;
        }
        SetWait(yielded, clock, inEndOfFramePass);
    }

    /// <summary>Whether the routine's wait is over at its turn in this pass.</summary>
    internal bool IsReady(FrameClock clock, bool endOfFramePass)
    {
        if (!IsValid || IsPaused || clock.FrameCount < resumeFrame)
        {
            return false;
        }
        if (endOfFramePass != (wait == WaitKind.EndOfFrame))
        {
            return false;
        }
        switch (wait)
        {
            case WaitKind.GameTime:
                return clock.Time + WaitTolerance >= deadline;
            case WaitKind.RealTime:
                return clock.RealtimeSinceStartup + WaitTolerance >= deadline;
            case WaitKind.Routine:
                return !awaited!.IsValid;
            case WaitKind.Condition:
                try
                {
                    return !condition!.KeepWaiting;
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"Wait condition of scheduler routine {Describe()}");
                    Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    private void SetWait(object? yielded, FrameClock clock, bool inEndOfFramePass)
    {
        // Every wait lasts at least until the next frame, the end-of-frame wait aside.
        resumeFrame = clock.FrameCount + 1;
        condition = null;
        awaited = null;
        switch (yielded)
        {
            case null:
                wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds seconds:
                wait = WaitKind.GameTime;
                deadline = clock.Time + (seconds.Seconds > 0f ? seconds.Seconds : 0f);
                break;
            case WaitForSecondsRealtime seconds:
                wait = WaitKind.RealTime;
                deadline = clock.RealtimeSinceStartup + (seconds.Seconds > 0f ? seconds.Seconds : 0f);
                break;
            case WaitForEndOfFrame:
                wait = WaitKind.EndOfFrame;
                resumeFrame = inEndOfFramePass ? clock.FrameCount + 1 : clock.FrameCount;
                break;
            case RoutineHandle other when ReferenceEquals(other, this):
                Log.Warning($"Scheduler routine {Describe()} waited on itself, which would never end; it resumes next frame.");
                wait = WaitKind.NextFrame;
                break;
            case RoutineHandle other:
                wait = WaitKind.Routine;
                awaited = other;
                break;
            case IWaitCondition waitCondition:
                wait = WaitKind.Condition;
                condition = waitCondition;
                break;
            default:
                Log.Warning($"Scheduler routine {Describe()} yielded {yielded.GetType().Name}, which is not a wait; it resumes next frame.");
                wait = WaitKind.NextFrame;
                break;
        }
    }

    private void DisposeBodies()
    {
        condition = null;
        awaited = null;
        // Innermost first, as the blocks would unwind.
        DisposeOne(top);
        if (parents is not null)
        {
            while (parents.Count > 0)
            {
                DisposeOne(parents.Pop());
            }
        }
    }

    private void DisposeOne(IEnumerator body)
    {
        if (body is not IDisposable disposable)
        {
            return;
        }
        try
        {
            disposable.Dispose();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Clean-up of scheduler routine {Describe()}");
        }
    }

    private string Describe() =>
        Tag is null ? $"(no tag, {top.GetType().Name})" : $"'{Tag}' ({top.GetType().Name})";
}
