using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The story world: two islands in the sea. Looney Town round the square at the origin, Shady Cave in the
/// hill behind its church, the Forest Road west to the river, the Bandit Camp and King's Trail across the
/// bridge, Snow Castle on the mountain, and the arena island to the south. The hub's world objects are off
/// at load, as the story set-up switches them on one by one; the navigation is baked here, over both islands.
/// </summary>
public static class StoryWorldBuilder
{
    public static IReadOnlyList<GameObject> Build()
    {
        var world = new WorldContext();
        var roots = new List<GameObject>();
        var inactive = new List<GameObject>();
        GameObject Root(string name, bool active, int? layer = null)
        {
            var root = WorldContext.Group(name, null, active: true, layer: layer);
            roots.Add(root);
            // Switched off last, once filled, so what is built under it is made the same way either way.
            if (!active)
            {
                inactive.Add(root);
            }
            return root;
        }

        var sun = BuildSun();
        roots.Add(sun);
        var terrain = Root(StoryWorldNames.Terrain, active: false);
        var tiles = WorldContext.Group(StoryWorldNames.TerrainTiles, terrain.Transform, layer: WorldLayers.Terrain);
        tiles.IsStatic = true;
        var terrainMeshes = WorldContext.Group(StoryWorldNames.TerrainMeshes, terrain.Transform);
        world.Terrain.BuildTiles(tiles.Transform, new Material(Shader.Find("Terrain"), "Ground") { Color = Color.White });

        var town = Root(StoryWorldNames.TownArea, active: false);
        var townTrees = Root(StoryWorldNames.TownAreaTrees, active: false);
        var fences = Root(StoryWorldNames.FencesObjects, active: false);
        var boat = Root(StoryWorldNames.BoatObject, active: false);
        var forestRoad = Root(StoryWorldNames.PathForestRoad, active: false);
        var transitions = Root(StoryWorldNames.AreaObjectTransition, active: false);
        var areaTriggers = Root(StoryWorldNames.AreaTrigger, active: false);
        var cave = Root(StoryWorldNames.CaveArea, active: false, layer: WorldLayers.Cave);
        var castleTrees = Root(StoryWorldNames.CastleRoadTrees, active: false);
        var camp = Root(StoryWorldNames.BanditCampArea, active: false);
        var arena = Root(StoryWorldNames.ArenaArea, active: false);
        var ocean = Root(StoryWorldNames.Ocean, active: false, layer: WorldLayers.Water);
        var campTrees = Root(StoryWorldNames.BanditAreaTrees, active: false);
        var castle = Root(StoryWorldNames.CastleArea, active: false);
        var arenaGround = Root(StoryWorldNames.ArenaGround, active: true);
        var arenaIsland = Root(StoryWorldNames.ArenaIsland, active: true);
        var islands = Root(StoryWorldNames.Islands, active: true);
        var islandBackground = Root(StoryWorldNames.IslandBackground, active: false);
        var walls = Root(StoryWorldNames.EnvWalls, active: true, layer: WorldLayers.EnvWalls);

        // Built in an order that keeps the big pieces clear of each other before the trees fill in round them.
        CastleBuilder.Build(world, castle.Transform);
        TownBuilder.Build(world, town.Transform, townTrees.Transform, fences.Transform, boat.Transform);
        CaveBuilder.Build(world, cave.Transform, terrainMeshes.Transform);
        WildsBuilder.BuildBanditCamp(world, camp.Transform, campTrees.Transform);
        WildsBuilder.BuildForestRoad(world, forestRoad.Transform);
        WildsBuilder.BuildTrail(world, castleTrees.Transform);
        ArenaBuilder.Build(world, arena.Transform, arenaGround.Transform, arenaIsland.Transform);
        SeaBuilder.BuildOcean(world, ocean.Transform);
        SeaBuilder.BuildIslands(world, islands.Transform, islandBackground.Transform);
        SeaBuilder.BuildWalls(walls.Transform);
        StoryWorldMarks.BuildTriggers(world, areaTriggers.Transform, transitions.Transform);
        var places = StoryWorldMarks.BuildPlaces(world);
        var npc = StoryWorldMarks.BuildVillagers(world);
        var spawn = StoryWorldMarks.BuildSpawnPoints(world);
        roots.AddRange(new[] { places, npc, spawn });
        StoryWorldVillagers.Furnish(world, npc, boat, places, spawn, islands, arenaGround, arenaIsland, islandBackground);
        StoryWorldScripts.Furnish(areaTriggers.Transform, transitions.Transform, sun, cave.Transform, town.Transform, townTrees.Transform, camp.Transform, castle.Transform);
        roots.Add(StoryWorldMarks.BuildCutScene(world));
        roots.Add(StoryWorldMarks.BuildFinalCutScene(world));
        roots.Add(world.LookOuts.GameObject);
        world.LookOut("Look Town", new Vector3(-22f, 9f, -30f), new Vector3(6f, 3f, 14f));
        world.LookOut("Look Market", new Vector3(101f, 3.2f, 51f), new Vector3(132f, 1.2f, 54f));
        world.LookOut("Look Town Dock", new Vector3(14f, world.Ground(14f, -120f) + 6f, -120f), new Vector3(32f, -2f, -160f));
        world.LookOut("Look Bram", new Vector3(-3.8f, world.Ground(-3.8f, 3.4f) + 2.2f, 3.4f), new Vector3(-6f, world.Ground(-6f, 9f) + 1.9f, 9f));
        world.LookOut("Look Ferry", new Vector3(42f, world.Ground(42f, -140f) + 3.5f, -140f), new Vector3(31f, -2.4f, -158f));
        world.LookOut("Look Sea", new Vector3(60f, 12f, -150f), new Vector3(105f, -2f, -340f));

        roots.Add(StoryNavigation.Bake(world, roots));
        foreach (var root in inactive)
        {
            root.SetActive(false);
        }
        return roots;
    }

    // Golden late-morning light from the south-east, so the town's fronts are lit from the square.
    private static GameObject BuildSun() => WorldContext.Sun(new Color(1f, 0.93f, 0.8f), 1.1f, 48f, -32f);
}
