using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.UI.Settings;

namespace Brightmoor.Game.Tests.Ui;

/// <summary>The settings window's button groups on a set display, with the button template they build from.</summary>
public sealed class SettingsFixture
{
    public SettingsFixture()
    {
        Resources.Register(MyDisplaySettingsItems.ButtonTemplateName, () =>
        {
            var plate = new GameObject(MyDisplaySettingsItems.ButtonTemplateName);
            RectTransform.Of(plate);
            plate.AddComponent<Image>();
            var caption = new GameObject("Text");
            caption.Transform.SetParent(plate.Transform, false);
            caption.AddComponent<Text>();
            return plate;
        });
    }

    /// <summary>The display and window as the backend reports them; an empty mode list is a report too.</summary>
    public static void Display(int width, int height, params Resolution[] modes)
    {
        Screen.ReportDisplay(new Resolution(width, height), modes);
        Screen.ReportWindow(width, height, true);
    }

    public static MyDisplaySettingsItems Group(MyDisplaySettingsItems.SettingsType type)
    {
        var group = new GameObject(type.ToString());
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(group.Transform, false);
        var items = group.AddComponent<MyDisplaySettingsItems>();
        items.settingsType = type;
        return items;
    }

    public static string[] Captions(MyDisplaySettingsItems group) => group.buttons.Select(b => b!.Name).ToArray();

    /// <summary>The captions of the lit buttons.</summary>
    public static string[] Lit(MyDisplaySettingsItems group) => group.buttons
        .Where(b => b!.GetComponent<Image>()!.Color == MyDisplaySettingsItems.highLightColor)
        .Select(b => b!.Name)
        .ToArray();

    /// <summary>A click on a button of the group, through the pointer path the button listens on.</summary>
    public static void Click(MyDisplaySettingsItems group, string caption)
    {
        var button = group.buttons.Single(b => b!.Name == caption)!;
        button.GetComponent<EventTrigger>()!.OnPointerClick(new PointerEventData(EventSystem.Current));
    }
}
