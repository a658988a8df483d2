namespace Brightmoor.Engine;

/// <summary>The clocks of the running engine (see <see cref="FrameClock"/>).</summary>
public static class Time
{
    private static FrameClock Clock => GameEngine.Current.Clock;

    /// <summary>Game time in seconds since start-up; the fixed step's time inside a fixed step.</summary>
    public static float Now => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.Time);

    /// <summary>Game seconds since the last frame; the fixed step inside a fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int FrameCount => Clock.FrameCount;
}
