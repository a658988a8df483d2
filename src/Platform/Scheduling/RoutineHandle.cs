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
    private IEnumerator top;
    private Stack<IEnumerator>? parents;
    private bool stepping;
    private RoutineWait wait;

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
    internal void Advance(FrameClock clock, RoutineWait.Pass during)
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
        if (ReferenceEquals(yielded, this))
        {
            Log.Warning($"Scheduler routine {Describe()} waited on itself, which would never end; it resumes next frame.");
            wait.Begin(null, clock, during);
        }
        else if (!wait.Begin(yielded, clock, during))
        {
            Log.Warning($"Scheduler routine {Describe()} yielded {yielded!.GetType().Name}, which is not a wait; it resumes next frame.");
        }
    }

    /// <summary>Whether the routine's wait is over at its turn in this pass.</summary>
    internal bool IsReady(FrameClock clock, RoutineWait.Pass pass)
    {
        if (!IsValid || IsPaused)
        {
            return false;
        }
        try
        {
            return wait.IsOver(clock, pass);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Wait condition of scheduler routine {Describe()}");
            Stop();
            return false;
        }
    }

    private void DisposeBodies()
    {
        wait.Clear();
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
