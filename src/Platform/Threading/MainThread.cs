using Brightmoor.Engine;

namespace Brightmoor.Platform.Threading;

/// <summary>The current engine's <see cref="MainThreadQueue"/>. Use it on the main thread only.</summary>
public static class MainThread
{
    private static GameEngine? cachedEngine;
    private static MainThreadQueue? cachedQueue;

    // Lets go of an ended engine, which the cache would otherwise keep alive.
    static MainThread() => StaticState.OnReset(() =>
    {
        cachedEngine = null;
        cachedQueue = null;
    });

    /// <summary>The queue of the current engine, added to it on first use.</summary>
    public static MainThreadQueue Queue
    {
        get
        {
            var engine = GameEngine.Current;
            if (!ReferenceEquals(engine, cachedEngine) || cachedQueue is null)
            {
                cachedQueue = engine.GetOrAddSystem<MainThreadQueue>();
                cachedEngine = engine;
            }
            return cachedQueue;
        }
    }
}
