namespace Brightmoor.Content;

/// <summary>
/// The names the story world's objects carry, for the set-up and the components that later find them. The
/// hub's world objects are named after the hub's fields.
/// </summary>
public static class StoryWorldNames
{
    public const string Terrain = "terrain";
    public const string TerrainTiles = "Terrain Tiles";
    public const string TerrainMeshes = "Meshes";
    public const string CaveCeiling = "caveceling2";
    public const string TownArea = "townArea";
    public const string TownAreaTrees = "townAreaTrees";
    public const string FencesObjects = "fencesObjects";
    public const string BoatObject = "boatObject";
    public const string PathForestRoad = "pathForestRoad";
    public const string AreaObjectTransition = "areaObjectTransition";
    public const string AreaTrigger = "areaTrigger";
    public const string CaveArea = "caveArea";
    public const string CastleRoadTrees = "castleRoadTrees";
    public const string BanditCampArea = "banditCampArea";
    public const string ArenaArea = "arenaArea";
    public const string Ocean = "ocean";
    public const string BanditAreaTrees = "banditAreaTrees";
    public const string CastleArea = "castleArea";
    public const string ArenaGround = "arenaGround";
    public const string ArenaIsland = "arenaIsland";
    public const string Islands = "islands";
    public const string IslandBackground = "islandBackground";
    public const string PlayerArenaStartLocation = "playerArenaStartLocation";
    public const string EnvWalls = "EnvWalls";
    public const string Npc = "npc";
    public const string Spawn = "spawn";
    public const string CutSceneScript = "CutSceneScript";
    public const string FinalCutSceneObject = "finalCutSceneObject";
    public const string Navigation = "Navigation";
    public const string Sun = "Sun";
    public const string MainLightTag = "MainLight";
    public const string WaterHq = "WaterHQ";
    public const string WaterLq = "WaterLQ";

    /// <summary>The hub's world objects the set-up switches on one at a time, in its order; all are off at load.</summary>
    public static readonly string[] AreasSwitchedOn =
    {
        Terrain, TownArea, TownAreaTrees, FencesObjects, BoatObject, PathForestRoad, AreaObjectTransition, AreaTrigger,
        CaveArea, CastleRoadTrees, BanditCampArea, ArenaArea, Ocean, BanditAreaTrees, CastleArea,
    };

    /// <summary>The cave's named parts, children of the cave area.</summary>
    public static readonly string[] CaveParts = { "cavemaze", "Plane (1)", "Plane (2)", "Caveflipface" };

    /// <summary>The look-out marks, one per area: where --look puts the camera.</summary>
    public static readonly string[] LookOuts =
    {
        "Look Town", "Look Market", "Look Cave", "Look Forest Road", "Look Bridge", "Look Bandit Camp", "Look Trail", "Look Castle",
        "Look Arena", "Look Town Dock", "Look Sea", "Look Bram", "Look Ferry",
    };

    /// <summary>The villagers under <see cref="Npc"/>: each one's name and kind (the villager component's kinds).</summary>
    public static readonly (string Name, string Kind)[] Villagers =
    {
        ("Bram", "TOWN"),
        ("Townsman", "TOWNMEN"),
        ("Townswoman", "TOWNWOMEN"),
        ("Mr. Fenwick", "ISLANDDOCK"),
        ("Island Ferryman", "ARENADOCK"),
        ("Arena Master", "ARENA"),
    };

    /// <summary>The spawn-point groups under <see cref="Spawn"/>, named after the hub's fields.</summary>
    public static readonly string[] SpawnGroups =
    {
        "ForestRoadSpawnPoint", "banditCampSpawnPoint", "wolfieCaveSpawnPoint", "moutainRoadSpawnPoint", "arenaSpawnPoint",
    };

    /// <summary>Places the story's events happen at.</summary>
    public static readonly string[] Spots =
    {
        "Party Start", "demonBossCutScene", "Cart End", "Debug Boss Spot", "demonBoss", "Cage Place", "Dais",
        "Dragon Bow Chest", "Dragon Axe Chest", "Potion Chest 1", "Potion Chest 2", "Potion Chest 3",
        "MainQuestEndingTrigger", "Castle Barrier", "CaveWeaponLightActivate", "CaveWeaponLightDeactivate",
        "Town Dock", "Arena Dock", "Arena Centre",
    };

    /// <summary>The intro director's marks and figures, children of <see cref="CutSceneScript"/>.</summary>
    public static readonly string[] CutSceneMarks =
    {
        "villager1", "villager2", "villager3", "Garrow", "Quillan", "location1", "location2", "location3", "location4", "endPoint",
        "villagerLocation", "villagerLocation2", "cutSceneSuccbus", "cutSceneDaggerGuy1", "cutSceneDaggerGuy2", "preLoadCamera",
        "cutSceneCamera", "cameraStartPositionAndRotation", "cage",
    };

    /// <summary>The ending's marks, children of <see cref="FinalCutSceneObject"/>.</summary>
    public static readonly string[] FinalCutSceneMarks =
    {
        "bossEndPoint", "villager1EndPoint", "villager2EndPoint", "villager3EndPoint", "villager4EndPoint", "villager5EndPoint",
        "knowingEndPoint", "thunderEndPoint", "acadiaEndPoint",
    };
}
