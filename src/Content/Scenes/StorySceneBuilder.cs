using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The story scene: the world of two islands (see <see cref="StoryWorldBuilder"/>), its hub, store windows and canvas.</summary>
public static class StorySceneBuilder
{
    public static IReadOnlyList<GameObject> Build()
    {
        var roots = new List<GameObject>(StoryWorldBuilder.Build());
        var hub = roots.Select(root => root.GetComponentInChildren<MyStaticGameObjects>(true)).FirstOrDefault(found => found != null);
        if (hub == null)
        {
            hub = new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();
            roots.Add(hub.GameObject);
        }
        PlaySceneHub.Fill(hub);
        var store = StoreWindowsContent.Create(hub.itemsCache);
        hub.iAPManager = store.GetComponent<MyIAPManager>();
        roots.Add(store);
        var canvas = PlaySceneCanvasContent.Build(hub);
        roots.Add(canvas.Root);
        foreach (var gate in roots.SelectMany(root => root.GetComponentsInChildren<MyMainQuestEndingTrigger>(true)))
        {
            gate.bossHPUI = canvas.BossBar;
        }
        return roots;
    }
}
