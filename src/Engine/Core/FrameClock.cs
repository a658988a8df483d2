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

/// <summary>The engine's clocks. Game time scales with <see cref="TimeScale"/>; unscaled and real time do not.</summary>
public sealed class FrameClock
{
    private readonly Stopwatch wallClock = Stopwatch.StartNew();
    private readonly RealTimeSource realTimeSource;
    private double steppedRealTime;
    private float timeScale = 1f;
    private double accumulator;

    internal FrameClock(RealTimeSource realTimeSource) => this.realTimeSource = realTimeSource;

    /// <summary>Game time in seconds since start-up.</summary>
    public double Time { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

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
    internal int BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        steppedRealTime += unscaledDelta;

        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        Time += DeltaTime;

        accumulator += DeltaTime;
        var steps = 0;
        while (accumulator + 1e-9 >= FixedDeltaTime)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    internal void AdvanceFixedTime()
    {
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
