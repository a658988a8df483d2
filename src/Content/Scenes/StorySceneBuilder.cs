using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The story scene: the world of two islands (see <see cref="StoryWorldBuilder"/>), its store windows, the game-over leaderboard and the scene hub.</summary>
public static class StorySceneBuilder
{
    public static IReadOnlyList<GameObject> Build()
    {
        var items = ItemTableContent.Build();
        var store = StoreWindowsContent.Create(items);
        var roots = new List<GameObject>(StoryWorldBuilder.Build())
        {
            store,
            GameOverLeaderboard(),
        };
        roots.AddRange(StoryHubContent.Build(roots, store.GetComponent<MyIAPManager>(), items));
        return roots;
    }

    /// <summary>The game-over screen's leaderboard window, centred on the player and hidden until the run ends.</summary>
    private static GameObject GameOverLeaderboard()
    {
        var holder = new GameObject("GameOverLeaderboard");
        LeaderboardWindowContent.Create(holder.Transform, centerMyScore: true, titleScreen: null).SetActive(false);
        return holder;
    }
}
