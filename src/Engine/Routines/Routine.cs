using System.Collections;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// A running routine of a behaviour (see <see cref="Behaviour.StartRoutine"/>). It can be waited on by
/// another routine; it ends when its body ends, throws, is stopped, or its owner is switched off.
/// </summary>
public sealed class Routine : IWaitCondition
{
    private enum Wait
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Condition,
    }

    // Float frame deltas summed fall a hair short of round figures (50 x 0.02f is 0.99999998); a one-second
    // wait must not take an extra frame for it, as the scheduler's waits do not.
    private const double WaitTolerance = 1e-5;

    private readonly IEnumerator body;
    private Wait wait;
    private double deadline;
    private int resumeFrame;
    private IWaitCondition? condition;
    private bool stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the routine ended because it was stopped or its owner went away.</summary>
    public bool WasStopped { get; private set; }

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal bool WaitsForEndOfFrame => wait == Wait.EndOfFrame;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        WasStopped = true;
        Finish();
        Owner.Routines.Remove(this);
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        if (!stepping)
        {
            DisposeBody();
        }
    }

    private void DisposeBody()
    {
        if (body is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Routine cleanup on '{Lifecycle.SafeName(Owner)}'");
            }
        }
    }

    /// <summary>Whether the routine's wait is over in this part of the frame.</summary>
    internal bool IsReady(FrameClock clock, bool endOfFramePass)
    {
        if (IsDone)
        {
            return false;
        }
        if (endOfFramePass != (wait == Wait.EndOfFrame))
        {
            return false;
        }
        if (clock.FrameCount < resumeFrame)
        {
            return false;
        }
        return wait switch
        {
            Wait.GameTime => clock.Time + WaitTolerance >= deadline,
            Wait.RealTime => clock.RealtimeSinceStartup + WaitTolerance >= deadline,
            Wait.Condition => !SafeKeepWaiting(),
            _ => true,
        };
    }

    private bool SafeKeepWaiting()
    {
        try
        {
            return condition!.KeepWaiting;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Routine wait condition on '{Lifecycle.SafeName(Owner)}'");
            Stop();
            return true;
        }
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Advance()
    {
        if (IsDone)
        {
            return;
        }
        var engine = GameEngine.Current;
        bool more;
        stepping = true;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Routine of {Owner.GetType().Name} on '{Lifecycle.SafeName(Owner)}'");
            more = false;
        }
        finally
        {
            stepping = false;
        }
        if (IsDone)
        {
            // The body stopped its own routine (or its owner) while running: its clean-up waited until the
            // step was over, as disposing a running body would run its finally blocks twice.
            DisposeBody();
            return;
        }
        if (!more)
        {
            Finish();
            Owner.Routines.Remove(this);
            return;
        }

        var clock = engine.Clock;
        // Every wait lasts at least until the next frame; the end of the frame is the exception.
        resumeFrame = clock.FrameCount + 1;
        condition = null;
        switch (body.Current)
        {
            case null:
                wait = Wait.NextFrame;
                break;
            case WaitForSeconds seconds:
                wait = Wait.GameTime;
                deadline = clock.Time + seconds.Seconds;
                break;
            case WaitForSecondsRealtime seconds:
                wait = Wait.RealTime;
                deadline = clock.RealtimeSinceStartup + seconds.Seconds;
                break;
            case WaitForEndOfFrame:
                wait = Wait.EndOfFrame;
                resumeFrame = engine.InEndOfFramePass ? clock.FrameCount + 1 : clock.FrameCount;
                break;
            case IEnumerator nested:
                wait = Wait.Condition;
                condition = Owner.StartRoutine(nested);
                break;
            case IWaitCondition waitCondition:
                wait = Wait.Condition;
                condition = waitCondition;
                break;
            default:
                Log.Warning($"Routine on '{Lifecycle.SafeName(Owner)}' yielded {body.Current.GetType().Name}, which is not a wait; it resumes next frame.");
                wait = Wait.NextFrame;
                break;
        }
    }
}
