namespace Brightmoor.Engine;

/// <summary>
/// What a routine waits on, read from what its body yielded, and when that wait is over. Both routine
/// runners (the behaviours' and the scheduler's) keep one per routine and ask it the same questions, so a
/// wait means the same thing to both. What is theirs alone (a nested body, a routine waiting on itself) they
/// settle before handing the rest over.
/// <para>
/// Every wait lasts at least until the next frame, but two: the end of the frame (this frame's, when yielded
/// before it) and the fixed update (after the next fixed step, which may come in the same frame when
/// yielded inside one).
/// </para>
/// </summary>
public struct RoutineWait
{
    // Float frame deltas summed fall a hair short of round figures (50 x 0.02f is 0.99999998); a one-second
    // wait must not take an extra frame for it.
    private const double Tolerance = 1e-5;

    private double deadline;
    private int resumeFrame;
    private long resumeFixedStep;

    /// <summary>Where in the frame a runner resumes its routines.</summary>
    public enum Pass
    {
        /// <summary>Once a frame, after the updates.</summary>
        Frame,

        /// <summary>After each fixed step's physics and contacts.</summary>
        FixedStep,

        /// <summary>After drawing, before destruction.</summary>
        EndOfFrame,
    }

    public enum Kind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        FixedUpdate,
        Condition,
    }

    public Kind Waiting { get; private set; }

    /// <summary>What a condition wait waits on (a routine, an operation, a request), else null.</summary>
    public IWaitCondition? Condition { get; private set; }

    /// <summary>The pass in which this wait can end.</summary>
    public readonly Pass EndsIn => Waiting switch
    {
        Kind.EndOfFrame => Pass.EndOfFrame,
        Kind.FixedUpdate => Pass.FixedStep,
        _ => Pass.Frame,
    };

    /// <summary>
    /// Starts the wait that <paramref name="yielded"/> asks for, yielded during <paramref name="during"/>;
    /// false when it is no wait at all (the routine then resumes next frame, and the runner says so).
    /// </summary>
    public bool Begin(object? yielded, FrameClock clock, Pass during)
    {
        resumeFrame = clock.FrameCount + 1;
        Condition = null;
        switch (yielded)
        {
            case null:
                Waiting = Kind.NextFrame;
                return true;
            case WaitForSeconds seconds:
                Waiting = Kind.GameTime;
                deadline = clock.Time + Math.Max(0f, seconds.Seconds);
                return true;
            case WaitForSecondsRealtime seconds:
                Waiting = Kind.RealTime;
                deadline = clock.RealtimeSinceStartup + Math.Max(0f, seconds.Seconds);
                return true;
            case WaitForEndOfFrame:
                Waiting = Kind.EndOfFrame;
                resumeFrame = during == Pass.EndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                return true;
            case WaitForFixedUpdate:
                Waiting = Kind.FixedUpdate;
                resumeFrame = clock.FrameCount;
                resumeFixedStep = clock.FixedStepCount + 1;
                return true;
            case IWaitCondition condition:
                Until(condition, clock);
                return true;
            default:
                Waiting = Kind.NextFrame;
                return false;
        }
    }

    /// <summary>Waits until <paramref name="condition"/> stops waiting, checked from the next frame on.</summary>
    public void Until(IWaitCondition condition, FrameClock clock)
    {
        resumeFrame = clock.FrameCount + 1;
        Waiting = Kind.Condition;
        Condition = condition;
    }

    /// <summary>Lets go of what the wait holds, so an ended routine keeps nothing alive.</summary>
    public void Clear() => Condition = null;

    /// <summary>
    /// Whether the wait is over at a routine's turn in <paramref name="pass"/>. A condition that throws
    /// throws from here; the runner logs it and ends the routine.
    /// </summary>
    public readonly bool IsOver(FrameClock clock, Pass pass)
    {
        if (pass != EndsIn || clock.FrameCount < resumeFrame)
        {
            return false;
        }
        return Waiting switch
        {
            Kind.GameTime => clock.Time + Tolerance >= deadline,
            Kind.RealTime => clock.RealtimeSinceStartup + Tolerance >= deadline,
            Kind.FixedUpdate => clock.FixedStepCount >= resumeFixedStep,
            Kind.Condition => Condition is null || !Condition.KeepWaiting,
            _ => true,
        };
    }
}
