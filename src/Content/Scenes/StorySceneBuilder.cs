using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The story scene: the world of two islands (see <see cref="StoryWorldBuilder"/>).</summary>
public static class StorySceneBuilder
{
    public static IReadOnlyList<GameObject> Build() => StoryWorldBuilder.Build();
}
