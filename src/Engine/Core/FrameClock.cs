using System.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>Where real time comes from: the wall clock in a window, the frame deltas in tests and headless runs.</summary>
public enum RealTimeSource
{
    /// <summary>Real time advances by each frame's unscaled delta, so runs are repeatable.</summary>
    Stepped,

    /// <summary>Real time is the wall clock since the engine started.</summary>
    WallClock,
}

/// <summary>
/// The engine's clocks. Game time scales with <see cref="TimeScale"/>; unscaled and real time do not. Every
/// clock and delta is kept in double precision, so an hour of frames adds up to an hour; the float
/// properties are views for callers that read single precision.
/// </summary>
public sealed class FrameClock
{
    private readonly Stopwatch wallClock = Stopwatch.StartNew();
    private readonly RealTimeSource realTimeSource;
    private double steppedRealTime;
    private float timeScale = 1f;
    private double accumulator;
    private double fixedDelta = 0.02;
    private const double StepTolerance = 1e-7;

    internal FrameClock(RealTimeSource realTimeSource) => this.realTimeSource = realTimeSource;

    /// <summary>Game time in seconds since start-up.</summary>
    public double Time { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    public float DeltaTime => (float)DeltaSeconds;

    public float UnscaledDeltaTime => (float)UnscaledDeltaSeconds;

    /// <summary>Game seconds since the last frame, in full precision.</summary>
    public double DeltaSeconds { get; private set; }

    /// <summary>Real seconds the current frame stands for, in full precision.</summary>
    public double UnscaledDeltaSeconds { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>
    /// The fixed step in game seconds. A float such as 0.02f is taken as the decimal it was written as, so fifty
    /// steps make exactly one second.
    /// </summary>
    public float FixedDeltaTime
    {
        get => (float)fixedDelta;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Diagnostics.Log.Error($"Fixed step {value} is not valid; it stays {fixedDelta}.");
                return;
            }
            // The decimal form is the float's shortest reading (0.02f gives 0.02); past its range, the float as it is.
            fixedDelta = value < 1e9f ? (double)(decimal)value : value;
        }
    }

    /// <summary>The fixed step in full precision.</summary>
    public double FixedDeltaSeconds => fixedDelta;

    /// <summary>The fastest game time may run against real time.</summary>
    public const float MaximumTimeScale = 100f;

    /// <summary>The longest game-time step a single frame may take; a stall does not run dozens of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run since start-up.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public double RealtimeSinceStartup =>
        realTimeSource == RealTimeSource.WallClock ? wallClock.Elapsed.TotalSeconds : steppedRealTime;

    /// <summary>0 stops game time, fixed steps and game-time waits; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            // Past the limit (or infinite) one frame would run more fixed steps than it could ever finish.
            if (!(value >= 0f && value <= MaximumTimeScale))
            {
                Diagnostics.Log.Error($"Time scale {value} is not valid; it stays {timeScale}.");
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> seconds and returns how many fixed steps it holds.</summary>
    internal int BeginFrame(double unscaledDelta)
    {
        if (!(unscaledDelta >= 0) || double.IsInfinity(unscaledDelta))
        {
            unscaledDelta = 0;
        }
        FrameCount++;
        UnscaledDeltaSeconds = unscaledDelta;
        UnscaledTime += unscaledDelta;
        steppedRealTime += unscaledDelta;

        DeltaSeconds = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        Time += DeltaSeconds;

        accumulator += DeltaSeconds;
        var steps = 0;
        // A frame given as a float (0.02f) falls a hair short of the step it means; the shortfall is
        // dropped rather than carried, or it would add up until a frame lost its step.
        while (accumulator + StepTolerance >= fixedDelta)
        {
            accumulator = Math.Max(0, accumulator - fixedDelta);
            steps++;
        }
        return steps;
    }

    internal void AdvanceFixedTime()
    {
        FixedTime += fixedDelta;
        FixedStepCount++;
    }
}
