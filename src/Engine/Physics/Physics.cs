using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>The current engine's physics (<see cref="PhysicsWorld"/>), made on first use.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld? world;
    private static GameEngine? worldEngine;

    // Lets go of an ended engine, which the cache would otherwise keep alive.
    static Physics() => StaticState.OnReset(() =>
    {
        world = null;
        worldEngine = null;
    });

    /// <summary>The current engine's physics system; looked up once per engine, so it costs nothing per call.</summary>
    public static PhysicsWorld World
    {
        get
        {
            var engine = GameEngine.Current;
            if (world is null || !ReferenceEquals(engine, worldEngine))
            {
                world = engine.GetOrAddSystem<PhysicsWorld>();
                worldEngine = engine;
            }
            return world;
        }
    }

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static void IgnoreLayerCollision(string layer1, string layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static bool GetIgnoreLayerCollision(string layer1, string layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Names the layers that strike (weapons, projectiles); the struck side of their contacts is told first.</summary>
    public static void SetWeaponLayers(params string[] layerNames) => World.SetWeaponLayers(layerNames);

    public static void RebuildBroadphaseRegions(Bounds worldBounds, int subdivisions) => World.RebuildBroadphaseRegions(worldBounds, subdivisions);

    /// <summary>Makes the next query see objects moved earlier in this frame.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>The nearest collider along the ray (the direction need not be unit length); rays starting inside a collider do not hit it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);
}
