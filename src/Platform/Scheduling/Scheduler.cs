using System.Collections;
using Brightmoor.Engine;

namespace Brightmoor.Platform.Scheduling;

/// <summary>
/// The current engine's <see cref="RoutineScheduler"/>, for code that starts and stops routines from
/// anywhere. The scheduler is added to the engine on first use. Main thread only.
/// </summary>
public static class Scheduler
{
    /// <summary>The one-frame wait: <c>yield return Scheduler.NextFrame;</c> is <c>yield return null;</c>.</summary>
    public const object? NextFrame = null;

    private static GameEngine? cachedEngine;
    private static RoutineScheduler? cachedScheduler;

    // Lets go of an ended engine, which the cache would otherwise keep alive.
    static Scheduler() => StaticState.OnReset(() =>
    {
        cachedEngine = null;
        cachedScheduler = null;
    });

    public static RoutineScheduler Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (!ReferenceEquals(engine, cachedEngine) || cachedScheduler is null)
            {
                cachedScheduler = engine.GetOrAddSystem<RoutineScheduler>();
                cachedEngine = engine;
            }
            return cachedScheduler;
        }
    }

    /// <summary>Routines that exist now.</summary>
    public static int Count => Instance.Count;

    /// <summary>Starts <paramref name="body"/> with an optional tag; its first step runs before this returns.</summary>
    public static RoutineHandle Run(IEnumerator body, string? tag = null) => Instance.Run(body, tag);

    public static void Stop(RoutineHandle? handle) => handle?.Stop();

    public static void Pause(RoutineHandle? handle) => handle?.Pause();

    public static void Resume(RoutineHandle? handle) => handle?.Resume();

    public static void StopAll() => Instance.StopAll();

    public static void StopByTag(string tag) => Instance.StopByTag(tag);

    public static int CountWithTag(string tag) => Instance.CountWithTag(tag);
}
