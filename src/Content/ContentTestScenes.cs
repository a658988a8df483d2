using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>The content's look scenes, by the short names the program's --scene switch takes.</summary>
public static class ContentTestScenes
{
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "figures", "items", "settings", "settings-controls", "controller-config", "controller-waiting", "glyph-picker",
    };

    /// <summary>The scene of that name, or null when there is none.</summary>
    public static SceneSource? Find(string name) => name switch
    {
        "figures" => FigureLookScene.Create(),
        "items" => ItemShowcaseScene.Create(),
        "settings" => SettingsLookScene.Create(SettingsLookOpener.View.Display),
        "settings-controls" => SettingsLookScene.Create(SettingsLookOpener.View.Controls),
        "controller-config" => SettingsLookScene.Create(SettingsLookOpener.View.ControllerConfig),
        "controller-waiting" => SettingsLookScene.Create(SettingsLookOpener.View.Waiting),
        "glyph-picker" => SettingsLookScene.Create(SettingsLookOpener.View.GlyphPicker),
        _ => null,
    };
}
