using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The story scene's hub: the world's areas, spawn groups and villagers by their fields, the light masks the
/// area culling and weapon lights switch between, the shaders by quality, the cave's materials, the item
/// table, the quest manager (off until the build enables it) and the store.
/// </summary>
public static class StoryHubContent
{
    public const string ObjectName = "MyStaticGameObjects";
    public const string QuestManagerName = "MyQuestManager";
    public const string SpawnerName = "MyMonsterSpawner";
    public const string ArenaMasterName = "Arena Master";

    /// <summary>The hub, the quest manager and the spawner, wired to the world's <paramref name="roots"/>.</summary>
    public static IReadOnlyList<GameObject> Build(IReadOnlyList<GameObject> roots, MyIAPManager? store, List<Item> items)
    {
        GameObject? Root(string name) => roots.FirstOrDefault(root => root.Name == name);
        var hub = new GameObject(ObjectName).AddComponent<MyStaticGameObjects>();

        hub.terrain = Root(StoryWorldNames.Terrain);
        hub.townArea = Root(StoryWorldNames.TownArea);
        hub.townAreaTrees = Root(StoryWorldNames.TownAreaTrees);
        hub.fencesObjects = Root(StoryWorldNames.FencesObjects);
        hub.boatObject = Root(StoryWorldNames.BoatObject);
        hub.pathForestRoad = Root(StoryWorldNames.PathForestRoad);
        hub.areaObjectTransition = Root(StoryWorldNames.AreaObjectTransition);
        hub.areaTrigger = Root(StoryWorldNames.AreaTrigger);
        hub.caveArea = Root(StoryWorldNames.CaveArea);
        hub.castleRoadTrees = Root(StoryWorldNames.CastleRoadTrees);
        hub.banditCampArea = Root(StoryWorldNames.BanditCampArea);
        hub.arenaArea = Root(StoryWorldNames.ArenaArea);
        hub.ocean = Root(StoryWorldNames.Ocean);
        hub.banditAreaTrees = Root(StoryWorldNames.BanditAreaTrees);
        hub.castleArea = Root(StoryWorldNames.CastleArea);
        hub.finalCutSceneObject = Root(StoryWorldNames.FinalCutSceneObject);
        hub.npc = Root(StoryWorldNames.Npc);
        hub.arenaNPC = hub.npc?.Transform.Find(ArenaMasterName)?.GameObject;
        hub.spawn = Root(StoryWorldNames.Spawn);
        var groups = hub.spawn?.Transform;
        hub.ForestRoadSpawnPoint = groups?.Find("ForestRoadSpawnPoint")?.GameObject;
        hub.banditCampSpawnPoint = groups?.Find("banditCampSpawnPoint")?.GameObject;
        hub.wolfieCaveSpawnPoint = groups?.Find("wolfieCaveSpawnPoint")?.GameObject;
        hub.moutainRoadSpawnPoint = groups?.Find("moutainRoadSpawnPoint")?.GameObject;
        hub.arenaSpawnPoint = groups?.Find("arenaSpawnPoint")?.GameObject;

        PlaySceneHub.Fill(hub);
        hub.caveMaterial = new Material(Shader.Find("Standard"), "Cave Rock") { Color = new Color(0.16f, 0.18f, 0.26f) };
        hub.unlitMaterial = new Material(Shader.Find("Unlit/Color"), "Cave Mouth") { Color = new Color(0.03f, 0.03f, 0.05f) };
        hub.itemsCache = items;
        hub.iAPManager = store;

        var quests = new GameObject(QuestManagerName).AddComponent<MyQuestManager>();
        // Its start builds the quest chain from the party's weapons, so it waits for the build to enable it.
        quests.Enabled = false;
        hub.myQuestManager = quests;

        var spawner = new GameObject(SpawnerName).AddComponent<MyMonsterSpawner>();
        return new[] { hub.GameObject, quests.GameObject, spawner.GameObject };
    }
}
