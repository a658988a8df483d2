using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices.CloudStore;
using Brightmoor.Platform.NativeServices.GameService;

namespace Brightmoor.Platform.NativeServices;

/// <summary>
/// The native services of the current engine: the game service with its local user and the cloud
/// key-value store (achievements, leaderboards, the store and sharing join them). The embedded defaults are
/// made on first use, on the database in the user data folder. Main thread only.
/// </summary>
public static class PlatformServices
{
    private static GameEngine? cachedEngine;
    private static NativeServicesSystem? cachedSystem;

    // Lets go of an ended engine, which the cache would otherwise keep alive.
    static PlatformServices() => StaticState.OnReset(() =>
    {
        cachedEngine = null;
        cachedSystem = null;
    });

    public static NativeServicesSystem System
    {
        get
        {
            var engine = GameEngine.Current;
            if (!ReferenceEquals(engine, cachedEngine) || cachedSystem is null)
            {
                cachedSystem = engine.GetOrAddSystem<NativeServicesSystem>();
                cachedEngine = engine;
            }
            return cachedSystem;
        }
    }

    public static IGameService GameService => System.GameService;

    public static ICloudKeyValueStore CloudStore => System.CloudStore;
}
