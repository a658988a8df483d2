using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>A scene of the content: its path and the builder that makes its root objects.</summary>
public sealed record SceneDefinition(string Path, Func<IReadOnlyList<GameObject>> Build)
{
    /// <summary>The scene's name, its file name without the extension ("TitleScene").</summary>
    public string Name => SceneNames.FromPath(Path);
}
