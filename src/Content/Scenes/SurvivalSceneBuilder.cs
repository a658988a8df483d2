using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The survival scene: the story's arena island at the same place in the same sea, under a hard noon sun. The
/// party is built on a hidden patch of ground under the origin and warped in by the arena villager; six spawn
/// points round the floor send mixed bands of monsters hunting the party; an overview camera shows the arena
/// until play starts.
/// </summary>
public static class SurvivalSceneBuilder
{
    public const string ManagerName = "SurvivorMode";
    public const string VillagerName = "Arena Villager";
    public const string SpawnGroupName = "arenaSpawnPoint";
    public const string HoldingGroundName = "Holding Ground";

    /// <summary>The six points round the floor (x, z) and their bands; each band mixes two kinds.</summary>
    public static readonly (Vector2 At, string[] Monsters)[] SpawnPoints =
    {
        (new Vector2(80f, -330f), new[] { "SwordGirlObjectPool", "SwordGirlObjectPool", "DaggerGuyObjectPool", "SwordGirlLeadObjectPool", "DaggerGuyObjectPool", "SwordGirlObjectPool" }),
        (new Vector2(130f, -330f), new[] { "DaggerGuyObjectPool", "DaggerGuyObjectPool", "SuccubusObjectPool", "DaggerGuyLeadObjectPool", "SuccubusObjectPool", "DaggerGuyObjectPool" }),
        (new Vector2(80f, -365f), new[] { "DarkKnightObjectPool", "SwordGirlObjectPool", "DarkKnightObjectPool", "DarkKnightLeadObjectPool", "SwordGirlObjectPool", "SwordGirlObjectPool" }),
        (new Vector2(130f, -365f), new[] { "WerewolfObjectPool", "WerewolfObjectPool", "SuccubusObjectPool", "WerewolfGreyObjectPool", "WerewolfObjectPool", "SuccubusObjectPool" }),
        (new Vector2(105f, -380f), new[] { "SuccubusObjectPool", "DarkKnightObjectPool", "SuccubusObjectPool", "SuccubusLeadObjectPool", "DarkKnightObjectPool", "SuccubusObjectPool" }),
        (new Vector2(105f, -320f), new[] { "WerewolfObjectPool", "DaggerGuyObjectPool", "WerewolfObjectPool", "DaggerGuyObjectPool", "WerewolfObjectPool", "DaggerGuyObjectPool" }),
    };

    public static IReadOnlyList<GameObject> Build()
    {
        var world = new WorldContext();
        var floor = StoryGeography.ArenaFloorHeight;
        var centre = StoryGeography.ArenaCentre;
        var roots = new List<GameObject> { Sun() };

        // Only the terrain round the arena island: the rest of the world is out of sight across the sea.
        var terrain = WorldContext.Group(StoryWorldNames.Terrain);
        var tiles = WorldContext.Group(StoryWorldNames.TerrainTiles, terrain.Transform, layer: WorldLayers.Terrain);
        tiles.IsStatic = true;
        world.Terrain.BuildTiles(tiles.Transform, new Material(Shader.Find("Terrain"), "Ground") { Color = Color.White },
            keep: c => MathF.Abs(c.X - centre.X) < 110f && MathF.Abs(c.Z - centre.Y) < 110f);
        roots.Add(terrain);
        var arena = WorldContext.Group(StoryWorldNames.ArenaArea);
        var arenaGround = WorldContext.Group(StoryWorldNames.ArenaGround);
        var arenaIsland = WorldContext.Group(StoryWorldNames.ArenaIsland);
        ArenaBuilder.Build(world, arena.Transform, arenaGround.Transform, arenaIsland.Transform);
        var ocean = WorldContext.Group(StoryWorldNames.Ocean, layer: WorldLayers.Water);
        SeaBuilder.BuildOcean(world, ocean.Transform);
        roots.AddRange(new[] { arena, arenaGround, arenaIsland, ocean });

        // Where the party is made, far below the arena's view: a floor that holds it until it is warped in.
        var holding = WorldContext.Group(HoldingGroundName, layer: WorldLayers.Terrain);
        holding.Transform.Position = new Vector3(0f, -0.5f, 0f);
        holding.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        roots.Add(holding);

        var spawn = WorldContext.Group(StoryWorldNames.Spawn);
        var group = WorldContext.Group(SpawnGroupName, spawn.Transform);
        for (var i = 0; i < SpawnPoints.Length; i++)
        {
            var (at, monsters) = SpawnPoints[i];
            var point = WorldContext.Mark($"{SpawnGroupName} {i + 1}", group.Transform, new Vector3(at.X, floor, at.Y));
            var properties = point.AddComponent<MySpawnPointProperties>();
            properties.autoSpawn = true;
            properties.searchAndDestroy = true;
            properties.navMeshAreaStr = MyStaticGameObjects.arenaAreaStr;
            properties.monsters = monsters;
            properties.timeDelayInSeconds = 30f;
            point.SetActive(false);
        }
        roots.Add(spawn);

        var overview = WorldContext.Mark("Overview Camera", world.LookOuts, new Vector3(centre.X + 38f, 26f, centre.Y + 70f));
        overview.Transform.LookAt(new Vector3(centre.X, floor, centre.Y - 4f));
        var lens = overview.AddComponent<Camera>();
        lens.ClearFlags = CameraClearFlags.Skybox;
        lens.FarClipPlane = 600f;
        roots.Add(world.LookOuts.GameObject);

        var start = WorldContext.Mark(StoryWorldNames.PlayerArenaStartLocation, arena.Transform, new Vector3(centre.X, floor, centre.Y + 10f), 180f);
        var villager = WorldContext.Mark(VillagerName, arena.Transform, new Vector3(centre.X, floor, centre.Y + 40f), 180f);
        var clock = villager.AddComponent<MyVillagerController>();
        clock.npcType = MyVillagerController.NPCTYPE.ARENA;
        clock.isSurviorMode = true;
        clock.npcName = "Arena Master";
        clock.playerArenaStartLocation = start;
        clock.arenaSpawnPoints = group;
        clock.arenaGround = arenaGround;
        clock.arenaIsland = arenaIsland;

        var hub = new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();
        PlaySceneHub.Fill(hub);
        hub.itemsCache = ItemTableContent.Build();
        hub.arenaSpawnPoint = group;
        hub.spawn = spawn;
        hub.arenaNPC = villager;
        hub.arenaArea = arena;
        roots.Add(hub.GameObject);
        var store = StoreWindowsContent.Create(hub.itemsCache);
        hub.iAPManager = store.GetComponent<MyIAPManager>();
        roots.Add(store);
        var canvas = PlaySceneCanvasContent.Build(hub);
        roots.Add(canvas.Root);
        clock.arenaTimer = canvas.ArenaTimer;
        clock.arenaTimerText = canvas.ArenaTimerText;
        clock.overlay = hub.darkOverlay;

        var spawner = new GameObject("MyMonsterSpawner").AddComponent<MyMonsterSpawner>();
        spawner.arenaVillager = villager;
        roots.Add(spawner.GameObject);

        var manager = new GameObject(ManagerName).AddComponent<MySurvivorModeManager>();
        manager.villagerController = clock;
        manager.spawn = spawn;
        manager.healthBarPanel = canvas.HealthBarPanel;
        manager.camera = overview;
        roots.Add(manager.GameObject);

        roots.Add(Navigation(world, roots));
        return roots;
    }

    // Hard noon light from high overhead, a little from the south so the seats throw short shadows on the sand.
    private static GameObject Sun()
    {
        var sun = new GameObject(StoryWorldNames.Sun) { Tag = StoryWorldNames.MainLightTag };
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.98f, 0.92f);
        light.Intensity = 1.35f;
        light.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = MathUtil.FromEuler(68f, -20f, 0f);
        return sun;
    }

    // The island and its floor, the floor marked as the arena; the sea and the holding ground are left out.
    private static GameObject Navigation(WorldContext world, IEnumerable<GameObject> roots)
    {
        var centre = StoryGeography.ArenaCentre;
        var settings = new NavMeshBakeSettings
        {
            Min = centre - new Vector2(70f, 70f),
            Max = centre + new Vector2(70f, 70f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            MinimumHeight = StoryGeography.ArenaFloorHeight - 0.1f,
        };
        var solids = roots.Where(root => root.Name != StoryWorldNames.Terrain && root.Name != HoldingGroundName).ToList();
        NavMeshSceneSources.AddColliders(settings, solids, fitToTerrain: false);
        settings.Ground = true;
        settings.Height = world.Terrain.HeightAt;
        settings.Regions.Add(NavMeshBakeShape.Circle(new Vector3(centre.X, StoryGeography.ArenaFloorHeight, centre.Y),
            StoryGeography.ArenaFloorRadius, NavMesh.GetAreaFromName(MyStaticGameObjects.arenaAreaStr)));
        var navigation = new GameObject(StoryWorldNames.Navigation);
        navigation.AddComponent<NavMeshSurface>().Data = NavMeshBaker.Bake(settings, "Survival arena");
        return navigation;
    }
}
