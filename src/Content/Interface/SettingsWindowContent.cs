/*
 * Builds the tabbed settings window from objects and components. Create lays out the frame, the
 * tab row and three sections stacked on one spot, fills the sections through the private helpers,
 * and hands the controls to the MySettingsMenu component on the window. That component and the
 * ones on the rows do the work afterwards; here they get their references and start values. The
 * button template is registered separately, by name, for the button groups to build from.
 * VolumeRows also feeds the title's simpler settings window.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.UI.Settings;

namespace Brightmoor.Content;

/// <summary>
/// The extended settings window: tabs Display, Controls and Sound over their sections, the graphics button
/// groups, the input-type toggles and profile choice, the restart message and a back button. Dark slate
/// panels with an amber edge, as every window of the game.
/// </summary>
public static class SettingsWindowContent
{
    public const string WindowName = "extendedSettingWindow";

    internal static readonly Color Slate = new(0.11f, 0.13f, 0.18f, 0.94f);
    /// <summary>
    /// Marks headings, edges and lit controls; Plate reuses its three channels at 0.35 alpha for
    /// the hover glow, so a change here recolours both.
    /// </summary>
    internal static readonly Color Amber = new(0.96f, 0.7f, 0.28f);
    internal static readonly Color Cream = new(0.96f, 0.92f, 0.82f);

    /// <summary>The volume rows: caption and the mixer parameter each drives.</summary>
    internal static readonly (string Name, string Param)[] VolumeRows =
    {
        ("Master", "masterVolume"), ("Music", "musicVolume"), ("Effects", "sfxVolume"), ("Voice", "voicefxVolume"),
    };

    /// <summary>The button template the groups build from: a plate with a child "Text".</summary>
    public static void RegisterButtonTemplate() => Resources.Register(MyDisplaySettingsItems.ButtonTemplateName, () =>
    {
        // Runs when the registered factory is invoked, not when the template is registered.
        var plate = new GameObject(MyDisplaySettingsItems.ButtonTemplateName);
        var rect = RectTransform.Of(plate);
        // With the groups' 14 spacing, seven plates take 7 * 200 + 6 * 14 = 1484 of a 1500 wide
        // row; an eighth would run past its end.
        rect.SizeDelta = new Vector2(200f, 64f);
        plate.AddComponent<Image>().RaycastTarget = true;
        // Repeats the plate's own width for rows whose layout group controls the width of its
        // children; the other rows leave the plate at its SizeDelta.
        plate.AddComponent<LayoutElement>().PreferredWidth = 200f;
        var caption = UiParts.FullScreen(plate.Transform, "Text");
        // The caption starts blank because one template serves every group; whoever builds a
        // button from it fills the text in.
        UiParts.Text(caption, string.Empty, 28, MyDisplaySettingsItems.defaultTextColor);
        return plate;
    });

    /// <summary>
    /// The window over <paramref name="canvas"/>. With a <paramref name="title"/> the back button closes the
    /// window through the title's menus, so the main menu slides back as it does on Escape.
    /// </summary>
    public static GameObject Create(Transform canvas, GameObject? controllerPanel, MyTitleScreen? title = null)
    {
        var window = UiParts.Rect(canvas, WindowName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1640f, 900f));
        Framed(window);
        // Added before the controls exist, since the lines below store them in its fields and the
        // back button names it as its target.
        var menu = window.GameObject.AddComponent<MySettingsMenu>();
        menu.myCustomGameControllerProfile = controllerPanel;
        UiParts.Text(UiParts.Rect(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(800f, 70f)), "Settings", 54, Amber);

        // SettingsLookOpener reaches a tab by the path "Tabs" then "Controls", so this name and
        // the tab captions, which double as object names, are looked up at run time.
        var tabs = UiParts.Rect(window, "Tabs", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(900f, 70f));
        // The three sections share one rectangle and start inactive. They are made before the tabs
        // because each tab needs its section to point at.
        var display = Section(window, "DisplaySection");
        var controls = Section(window, "ControlsSection");
        var sound = Section(window, "SoundSection");
        // The tabs are 260 wide and 300 apart, which leaves gaps of 40.
        Tab(tabs, "Display", -300f, display);
        Tab(tabs, "Controls", 0f, controls);
        Tab(tabs, "Sound", 300f, sound);

        Group(display, "Resolution", MyDisplaySettingsItems.SettingsType.Resolution, 0);
        Group(display, "Quality", MyDisplaySettingsItems.SettingsType.Quality, 1);
        Group(display, "AntiAliasing", MyDisplaySettingsItems.SettingsType.AntiAliasing, 2);
        Group(display, "VsyncAndBloom", MyDisplaySettingsItems.SettingsType.VsyncAndBloom, 3);

        // The three toggles fill the top line of the section; the profile buttons take row 2 below
        // them, and the drop-down sits under those.
        menu.useKeyboardMouseToggle = Toggle(controls, "Keyboard and Mouse", 0);
        menu.useGameControllerToggle = Toggle(controls, "Game Controller", 1);
        menu.useOnScreenGamepageToggle = Toggle(controls, "On-screen Gamepad", 2);
        Group(controls, "ControllerProfiles", MyDisplaySettingsItems.SettingsType.ControllerProfiles, 2);
        menu.controllerProfileDropdown = ProfileDropdown(controls);
        // Covers the profile buttons and the drop-down alike, its line over their middle.
        var block = UiParts.Rect(controls, "controllerProfileUserInputBlock", new Vector2(0.5f, 1f), new Vector2(0f, -415f), new Vector2(1540f, 300f));
        // Being a raycast target, the plate takes the pointer while it is active, so the profile
        // buttons and the drop-down under it cannot be clicked. It is created after both, which
        // draws it on top.
        UiParts.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.9f), raycastTarget: true);
        UiParts.Text(UiParts.Rect(block, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 44f)), "Choose Game Controller to pick a profile", 30, Cream);
        // Left active here, unlike the message panel; the menu holds the reference through which
        // it can be shown or hidden.
        menu.controllerProfileUserInputBlock = block.GameObject;

        for (var i = 0; i < VolumeRows.Length; i++)
        {
            VolumeRow(sound, VolumeRows[i].Name, VolumeRows[i].Param, i);
        }

        // Sits just above the back button: the message spans 100 to 160 from the window's bottom
        // edge, the button 28 to 92.
        var message = UiParts.Rect(window, "messagePanel", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1100f, 60f));
        UiParts.Image(message, new Color(0.3f, 0.12f, 0.1f, 0.85f));
        // The word bank's key: translated when the window starts.
        var restart = UiParts.FullScreen(message, "Text").GameObject.AddComponent<MyLocatizationText>();
        restart.Content = "please-restart-the-game-for-the-changes-to-take-affect";
        restart.FontSize = 28;
        restart.Color = Cream;
        restart.Alignment = TextAnchor.MiddleCenter;
        restart.RaycastTarget = false;
        // Hidden from the start; the menu keeps the reference so that it can bring the message up.
        message.GameObject.SetActive(false);
        menu.messagePanel = message.GameObject;

        var back = UiParts.Rect(window, "BackButton", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(260f, 64f));
        var backButton = Plate(back, "Back");
        // The target method is stored by name, and nameof keeps that name in step with a rename.
        // Void mode calls it without an argument.
        backButton.OnClick.PersistentCalls.Add(new PersistentCall(menu, nameof(MySettingsMenu.CloseWindow), PersistentCall.ArgumentMode.Void));
        // Without a title, as in the look scene, the button carries the window's own CloseWindow
        // call alone. With one, the title's call is listed second, after CloseWindow.
        if (title != null)
        {
            backButton.OnClick.PersistentCalls.Add(new PersistentCall(title, nameof(MyTitleScreen.CloseSettingsMenu), PersistentCall.ArgumentMode.Void));
        }
        return window.GameObject;
    }

    /// <summary>
    /// Puts the backing and the outline on the rect's own object, so children draw over them. The
    /// backing takes the pointer, which keeps clicks on bare parts of the window from reaching what
    /// lies behind it.
    /// </summary>
    internal static void Framed(RectTransform rect)
    {
        UiParts.Image(rect, Slate, raycastTarget: true);
        var outline = rect.GameObject.AddComponent<Outline>();
        outline.EffectColor = Amber;
        outline.EffectDistance = new Vector2(2f, -2f);
    }

    /// <summary>A button plate that lights on hover and press, with a caption.</summary>
    internal static Button Plate(RectTransform rect, string caption, int size = 30)
    {
        var face = UiParts.Image(rect, new Color(0.22f, 0.25f, 0.32f), raycastTarget: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Eight units larger than the plate both ways, so four show on each side: a 260 by 64
        // button gets a 268 by 72 glow. This reads SizeDelta as the size, so the rect passed in
        // must be anchored to a point, not stretched.
        var hover = UiParts.Rect(rect, "Highlight", new Vector2(0.5f, 0.5f), Vector2.Zero, rect.SizeDelta + new Vector2(8f, 8f));
        var glow = UiParts.Image(hover, new Color(Amber.R, Amber.G, Amber.B, 0.35f));
        // First among the children, so the glow is drawn over the plate's face but under the
        // label.
        hover.Transform.SetSiblingIndex(0);
        rect.GameObject.AddComponent<MySimpleButtonHover>().highlightImage = glow;
        UiParts.Text(UiParts.FullScreen(rect, "Label"), caption, size, Cream);
        return button;
    }

    /// <summary>
    /// Places the section 40 below the window's centre to leave room for the title and the tabs. It
    /// is returned inactive, and children can still be added to it.
    /// </summary>
    private static RectTransform Section(RectTransform window, string name)
    {
        var section = UiParts.Rect(window, name, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1560f, 640f));
        section.GameObject.SetActive(false);
        return section;
    }

    private static void Tab(RectTransform tabs, string caption, float x, RectTransform section)
    {
        var tab = UiParts.Rect(tabs, caption, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(260f, 64f));
        // A 6 high strip along the tab's lower edge, handed to the menu item as the image that
        // marks the tab.
        var highlight = UiParts.Rect(tab, "Highlight", new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(260f, 6f));
        var lit = UiParts.Image(highlight, Amber);
        UiParts.Image(tab, new Color(0.16f, 0.18f, 0.24f), raycastTarget: true);
        UiParts.Text(UiParts.FullScreen(tab, "Label"), caption, 34, Cream);
        // Goes on before MySettingsMenuItem, so the trigger is already on the object when the item
        // is added.
        tab.GameObject.AddComponent<EventTrigger>();
        var item = tab.GameObject.AddComponent<MySettingsMenuItem>();
        item.highlightImage = lit;
        item.menuSection = section.GameObject;
    }

    /// <summary>
    /// Rows count from 0 at the top and lie 150 apart: row 2 gives y = -60 - 300 = -360. The result
    /// is a captioned row with an empty panel; the buttons are built later by the
    /// MyDisplaySettingsItems component, according to its type.
    /// </summary>
    private static MyDisplaySettingsItems Group(RectTransform section, string name, MyDisplaySettingsItems.SettingsType type, int row)
    {
        var y = -60f - (row * 150f);
        var group = UiParts.Rect(section, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1500f, 130f));
        UiParts.Text(UiParts.Rect(group, "Label", new Vector2(0f, 1f), new Vector2(200f, -20f), new Vector2(400f, 40f)), Caption(type), 30, Amber, TextAnchor.MiddleLeft);
        var panel = UiParts.Rect(group, "Panel", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1500f, 70f));
        var layout = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // The profile captions are long: those three buttons share the row instead of keeping the plate's width.
        var wide = type == MyDisplaySettingsItems.SettingsType.ControllerProfiles;
        // When wide, three buttons split what the two gaps leave: (1500 - 28) / 3, about 490 each
        // instead of 200.
        layout.ChildControlWidth = wide;
        layout.ChildForceExpandWidth = wide;
        // The plates keep their own height of 64, which fits the 70 high panel.
        layout.ChildControlHeight = false;
        var items = group.GameObject.AddComponent<MyDisplaySettingsItems>();
        items.settingsType = type;
        return items;
    }

    /// <summary>
    /// The last arm serves ControllerProfiles and would also catch a type added later, so a new
    /// type needs its own arm to get its own caption.
    /// </summary>
    private static string Caption(MyDisplaySettingsItems.SettingsType type) => type switch
    {
        MyDisplaySettingsItems.SettingsType.Resolution => "Resolution",
        MyDisplaySettingsItems.SettingsType.Quality => "Quality",
        MyDisplaySettingsItems.SettingsType.AntiAliasing => "Anti-aliasing",
        MyDisplaySettingsItems.SettingsType.VsyncAndBloom => "Frame Rate and Bloom",
        _ => "Controller Profile",
    };

    /// <summary>
    /// Indexes 0, 1 and 2 land at x = -500, 0 and 500; at 440 wide the toggles keep 60 between
    /// them. The method shares its name with the type it returns: a call picks the method, a type
    /// argument the type.
    /// </summary>
    private static Toggle Toggle(RectTransform section, string caption, int index)
    {
        var rect = UiParts.Rect(section, caption, new Vector2(0.5f, 1f), new Vector2(-500f + (index * 500f), -40f), new Vector2(440f, 60f));
        var box = UiParts.Rect(rect, "Background", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(44f, 44f));
        var face = UiParts.Image(box, new Color(0.22f, 0.25f, 0.32f), raycastTarget: true);
        var mark = UiParts.Image(UiParts.Rect(box, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f)), Amber);
        UiParts.Text(UiParts.Rect(rect, "Label", new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(380f, 50f)), caption, 30, Cream, TextAnchor.MiddleLeft);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        // The check mark is the graphic the toggle shows while on and hides while off; the box
        // behind it stays visible.
        toggle.Graphic = mark;
        return toggle;
    }

    private static Dropdown ProfileDropdown(RectTransform section)
    {
        var rect = UiParts.Rect(section, "controllerProfileDropdown", new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(520f, 60f));
        var face = UiParts.Image(rect, new Color(0.22f, 0.25f, 0.32f), raycastTarget: true);
        var caption = UiParts.Text(UiParts.FullScreen(rect, "Label"), string.Empty, 28, Cream);
        var dropdown = rect.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.CaptionText = caption;
        // Enum.GetValues returns the profiles in order of their numeric values, so that order, not
        // the captions, decides each option's index.
        dropdown.AddOptions(Enum.GetValues<MyGamePadMapping.ControllerProfile>().Select(MyGamePadMapping.ProfileToString));
        return dropdown;
    }

    /// <summary>A volume row a pointer drags: the slider drives the row, which drives the mixer and keeps the value.</summary>
    private static void VolumeRow(RectTransform section, string name, string param, int row)
    {
        // Rows start 80 below the section's top and lie 120 apart, so the fourth is centred at
        // -440, well inside the 640 high section.
        var rect = UiParts.Rect(section, name + "Volume", new Vector2(0.5f, 1f), new Vector2(0f, -80f - (row * 120f)), new Vector2(1200f, 80f));
        var sound = rect.GameObject.AddComponent<MySoundManagerUI>();
        sound.silderName = name;
        sound.mixerParam = param;
        sound.nameText = UiParts.Text(UiParts.Rect(rect, "Label", new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(360f, 60f)), name, 32, Cream, TextAnchor.MiddleLeft);
        // Measured from the row's centre, the label ends at -240, the track runs from -230 to 470
        // and the value starts at 480, so widening one part means moving its neighbour.
        var track = UiParts.Rect(rect, "Slider", new Vector2(0.5f, 0.5f), new Vector2(120f, 0f), new Vector2(700f, 16f));
        UiParts.Image(track, new Color(0.22f, 0.25f, 0.32f), raycastTarget: true);
        var fill = UiParts.Rect(track, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        // These anchors with a zero size make the fill as tall as the track and zero wide; the
        // slider then widens it through FillRect.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        UiParts.Image(fill, Amber);
        var handle = UiParts.Rect(track, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(24f, 28f));
        UiParts.Image(handle, Cream);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Starts the slider full, matching the "100" in the value text, without raising a change
        // that would count as the player's own.
        slider.SetValueWithoutNotify(1f);
        // Unlike the buttons' calls this one is not set to Void, because SetVolume needs the
        // slider's value.
        slider.OnValueChanged.PersistentCalls.Add(new PersistentCall(sound, nameof(MySoundManagerUI.SetVolume)));
        // The link runs both ways: the slider calls the row, and the row holds the slider so that
        // it can set its position.
        sound.volumeSliderUI = slider;
        sound.volumeText = UiParts.Text(UiParts.Rect(rect, "Value", new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(120f, 60f)), "100", 32, Cream);
    }
}
