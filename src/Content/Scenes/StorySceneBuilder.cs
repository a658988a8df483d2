using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The story scene: the world of two islands (see <see cref="StoryWorldBuilder"/>), its store windows, the scene hub and its canvas.</summary>
public static class StorySceneBuilder
{
    public static IReadOnlyList<GameObject> Build()
    {
        var items = ItemTableContent.Build();
        var store = StoreWindowsContent.Create(items);
        var roots = new List<GameObject>(StoryWorldBuilder.Build())
        {
            store,
        };
        roots.AddRange(StoryHubContent.Build(roots, store.GetComponent<MyIAPManager>(), items));
        var hub = roots.Select(root => root.GetComponent<MyStaticGameObjects>()).First(found => found != null)!;
        var canvas = PlaySceneCanvasContent.Build(hub);
        roots.Add(canvas.Root);
        foreach (var gate in roots.SelectMany(root => root.GetComponentsInChildren<MyMainQuestEndingTrigger>(true)))
        {
            gate.bossHPUI = canvas.BossBar;
        }
        foreach (var spawner in roots.Select(root => root.GetComponent<MyMonsterSpawner>()).Where(found => found != null))
        {
            spawner!.arenaVillager = hub.arenaNPC;
        }
        return roots;
    }
}
