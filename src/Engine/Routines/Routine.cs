using System.Collections;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// A running routine of a behaviour (see <see cref="Behaviour.StartRoutine"/>). It can be waited on by
/// another routine; it ends when its body ends, throws, is stopped, or its owner is switched off.
/// </summary>
public sealed class Routine : IWaitCondition
{
    private readonly IEnumerator body;
    private RoutineWait wait;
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

    internal bool WaitsForEndOfFrame => wait.Waiting == RoutineWait.Kind.EndOfFrame;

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

    /// <summary>Whether the routine's wait is over in this pass of the frame.</summary>
    internal bool IsReady(FrameClock clock, RoutineWait.Pass pass)
    {
        if (IsDone)
        {
            return false;
        }
        try
        {
            return wait.IsOver(clock, pass);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Routine wait condition on '{Lifecycle.SafeName(Owner)}'");
            Stop();
            return false;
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
        var during = engine.InEndOfFramePass ? RoutineWait.Pass.EndOfFrame : RoutineWait.Pass.Frame;
        if (body.Current is IEnumerator nested)
        {
            // A nested body runs as a routine of the same owner, and this one waits for its end.
            wait.Until(Owner.StartRoutine(nested), clock);
        }
        else if (!wait.Begin(body.Current, clock, during))
        {
            Log.Warning($"Routine on '{Lifecycle.SafeName(Owner)}' yielded {body.Current!.GetType().Name}, which is not a wait; it resumes next frame.");
        }
    }
}
