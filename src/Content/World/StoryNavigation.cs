using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The story world's navigation, baked with its content: the ground of both islands and everything solid
/// standing on it, the bridge over the river, the arena floor marked as its own area. Ground under the water
/// and slopes too steep to walk are left out.
/// </summary>
internal static class StoryNavigation
{
    /// <summary>Ground below this is under water: the river bed and the sea floor. The arena floor lies just above it.</summary>
    public const float LowestWalkable = StoryGeography.ArenaFloorHeight - 0.1f;

    public static GameObject Bake(WorldContext world, IEnumerable<GameObject> roots)
    {
        var settings = new NavMeshBakeSettings
        {
            Min = new System.Numerics.Vector2(StoryGeography.MinX, StoryGeography.MinZ),
            Max = new System.Numerics.Vector2(StoryGeography.MaxX, StoryGeography.MaxZ),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            MinimumHeight = LowestWalkable,
            // Tent and roof tops: nothing climbs onto them, so nothing may spawn or drop a bag there.
            MinIslandArea = 100f,
        };
        // The ground is the terrain's one grid, sampled as its tiles' colliders sample it; the tiles themselves are left to it.
        var solids = roots.Where(root => root.Name != StoryWorldNames.Terrain).ToList();
        // The castle's gate is walked through once the boss gate opens it, so its barrier is not baked as a wall.
        var barrier = CastleBuilder.Barrier;
        if (barrier is not null)
        {
            barrier.Enabled = false;
        }
        NavMeshSceneSources.AddColliders(settings, solids, fitToTerrain: false);
        if (barrier is not null)
        {
            barrier.Enabled = true;
        }
        settings.Ground = true;
        settings.Height = world.Terrain.HeightAt;
        settings.Regions.Add(NavMeshBakeShape.Circle(new System.Numerics.Vector3(StoryGeography.ArenaCentre.X, StoryGeography.ArenaFloorHeight, StoryGeography.ArenaCentre.Y),
            StoryGeography.ArenaFloorRadius, NavMesh.GetAreaFromName("Arena")));
        var navigation = new GameObject(StoryWorldNames.Navigation);
        navigation.AddComponent<NavMeshSurface>().Data = NavMeshBaker.Bake(settings, "Story world");
        return navigation;
    }
}
