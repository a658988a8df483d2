using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The stand-in "MyObjectPool" of the monsters bundle: the root the pools will hang under, with no pools
/// yet, so the scene build finds it and warms nothing.
/// </summary>
public static class ObjectPoolBuilder
{
    public const string PrefabName = "MyObjectPool";

    public static GameObject Build() => new(PrefabName);
}
