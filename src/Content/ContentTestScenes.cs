using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The content's look scenes, by the short names the program's --scene switch takes.</summary>
public static class ContentTestScenes
{
    public static IReadOnlyList<string> Names { get; } = new[] { "figures", "items" };

    /// <summary>The scene of that name, or null when there is none.</summary>
    public static SceneSource? Find(string name) => name switch
    {
        "figures" => FigureLookScene.Create(),
        "items" => ItemShowcaseScene.Create(),
        _ => null,
    };
}
