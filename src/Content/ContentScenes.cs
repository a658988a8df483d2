using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The scene paths the content provides: "Assets/scenes/" + name + the engine's scene extension.</summary>
public static class ContentScenes
{
    public const string Folder = "Assets/scenes/";

    /// <summary>Build scene 0: the loader's scene.</summary>
    public const string ChangeResolution = Folder + "ChangeResolution" + SceneNames.Extension;

    /// <summary>Build scene 1: shown between two scenes.</summary>
    public const string LoadingScene = Folder + "LoadingScene" + SceneNames.Extension;

    public const string TitleScene = Folder + "TitleScene" + SceneNames.Extension;

    /// <summary>The story world.</summary>
    public const string DemoScene = Folder + "DemoSceneSubtractiveLightMode" + SceneNames.Extension;

    /// <summary>The survival arena.</summary>
    public const string SurvivorScene = Folder + "SurvivorScene" + SceneNames.Extension;
}
