using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Build scene 1, loaded beside the loader's scene while one scene makes way for another. It is empty on
/// purpose: the loader's panel, kept across loads, is what the player sees, and a second camera here
/// would fight the loader's.
/// </summary>
public static class LoadingSceneBuilder
{
    public static IReadOnlyList<GameObject> Build() => Array.Empty<GameObject>();
}
