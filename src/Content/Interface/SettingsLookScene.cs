using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The settings window and the controller configuration on a dusk backdrop, for a look without the title:
/// opened on the display or controls tab, with the configuration panel, waiting for an input, or with the
/// glyph picker.
/// </summary>
public static class SettingsLookScene
{
    public const string Path = "Assets/scenes/SettingsLookScene.scene";

    public static SceneSource Create(SettingsLookOpener.View view) => new DelegateSceneSource(Path, scene => Populate(view));

    private static void Populate(SettingsLookOpener.View view)
    {
        PlaceholderParts.Camera(new Vector3(0f, 0f, -10f), Vector3.Zero, new Color(0.1f, 0.14f, 0.26f));
        // What build scene 0 and the title hold for a real visit: the graphics start-up, the sprite table,
        // the input service and the word bank.
        new GameObject("MyChangeResolution").AddComponent<MyChangeResolution>();
        ImageBankContent.BuildPrefab();
        Input.InputContent.CreateService();
        new GameObject("MyLocalizationWordBank").AddComponent<MyLocalizationWordBank>();
        var canvas = UiParts.Canvas("SettingsCanvas", 10);
        var config = ControllerConfigContent.Create(canvas.Transform);
        var window = SettingsWindowContent.Create(canvas.Transform, config);
        // The configuration panel draws over the window.
        config.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        var opener = canvas.GameObject.AddComponent<SettingsLookOpener>();
        opener.view = view;
        opener.window = window;
        opener.configPanel = config;
    }
}
