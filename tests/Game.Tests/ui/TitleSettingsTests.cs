/*
 * Walks through the title's settings window as a player does, by keyboard to the window and by
 * pointer inside it. OpenSettings brings the title to the window and waits for it to come to rest,
 * Child finds a control by its path, and ClickOn turns that control's place on screen into mouse
 * input. That order matters, because a click aims at where the control is at that moment. The
 * outcome is read from the panels' active state, the mapping service, the preferences and the log.
 */
using System.Numerics;
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.UI.Settings;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.ui;

/// <summary>The title's settings window as a player reaches it: from the main menu, by pointer, into the controller set-up.</summary>
public sealed class TitleSettingsTests : TitleFixture
{
    private GameObject Window => Title.extendedSettingWindow!;

    private GameObject ConfigPanel => Title.gameControllerConfigPanel!;

    /// <summary>
    /// Walks the path one name at a time, so "Tabs/Controls" finds Tabs first and then Controls
    /// inside it. A missing step throws and names the parent where the search broke off. Hidden
    /// objects must be found too, since tests ask whether a section is inactive.
    /// </summary>
    private GameObject Child(GameObject root, string path)
    {
        var at = root.Transform;
        foreach (var name in path.Split('/'))
        {
            at = at.Find(name) ?? throw new InvalidOperationException($"'{at.Name}' has no child '{name}'");
        }
        return at.GameObject;
    }

    /// <summary>
    /// Moves the pointer onto <paramref name="target"/>, <paramref name="across"/> of its width from the left and
    /// half-way down, and clicks there, as the player would.
    /// </summary>
    private void ClickOn(GameObject target, float across = 0.5f)
    {
        // Bounds are read anew for each click. With a left edge at 100 and a width of 400, an
        // across of 0.25 puts the pointer at x = 200.
        var bounds = RectTransform.Of(target).ScreenBounds;
        Keys.MousePosition = new Vector2(bounds.X + (bounds.Width * across), bounds.Y + (bounds.Height / 2f));
        Step(2);
        // Press and release fall in different frames, so the interface sees the button go down and
        // then up.
        Keys.Press(MouseButton.Left);
        Step();
        Keys.Release(MouseButton.Left);
        Step(2);
    }

    private void OpenSettings()
    {
        StartAtMainMenu();
        // The interstitial shown while the title downloaded goes first, as the player closes it.
        if (GameObject.Find(HouseAdvertisementContent.ObjectName)?.GetComponent<MyHouseAdvertisement>() is { IsShowing: true } advertisement)
        {
            advertisement.Close();
        }
        // Two steps down from entry 0 reach entry 2, the settings.
        Hold(KeyCode.DownArrow);
        Hold(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        // Lets the window finish sliding in; bounds taken during the slide would be out of date by
        // the time of the click.
        Step(90);
        Assert.Equal(MyTitleScreen.MenuMode.SettingsEXT, Title.menuMode);
    }

    [Fact]
    public void Settings_opens_the_tabbed_window_on_the_display_tab_with_readable_rows()
    {
        OpenSettings();

        Assert.NotNull(Window.GetComponent<MySettingsMenu>());
        // The open tab is checked through the whole hierarchy, because a hidden parent would hide
        // it as well. The closed tab is checked by its own switch, so a hidden parent can't make
        // it pass.
        Assert.True(Child(Window, "DisplaySection").ActiveInHierarchy);
        Assert.False(Child(Window, "ControlsSection").ActiveSelf);
        var resolution = Child(Window, "DisplaySection/Resolution").GetComponent<MyDisplaySettingsItems>()!;
        Assert.NotEmpty(resolution.buttons);
        Assert.Equal(1, CountLines("ScreenRatio: 16:9"));
        // Whole on screen: the slide brought it back to where it was laid out.
        var bounds = RectTransform.Of(Window).ScreenBounds;
        Assert.InRange(bounds.X, 0f, Screen.Width);
        Assert.InRange(bounds.X + bounds.Width, 0f, Screen.Width);
    }

    [Fact]
    public void Custom_opens_the_controller_set_up_the_title_stands_still_under_it_and_back_closes_the_window_after()
    {
        // Connected before the window opens, because the controller toggle clicked below can only
        // be used while a controller is present.
        Keys.ConnectController(0, "Wireless Gamepad");
        OpenSettings();

        ClickOn(Child(Window, "Tabs/Controls"));
        Assert.True(Child(Window, "ControlsSection").ActiveInHierarchy);
        Assert.Equal(1, CountLines("create controller Buttons"));
        ClickOn(Child(Window, "ControlsSection/Game Controller/Background"));
        Assert.Equal(InputType.GAMECONTROLLER, MyGamePadMappingInstance!.GetCurrentInputType());
        Assert.False(Child(Window, "ControlsSection/controllerProfileUserInputBlock").ActiveSelf);
        var profiles = Child(Window, "ControlsSection/ControllerProfiles").GetComponent<MyDisplaySettingsItems>()!;
        ClickOn(profiles.buttons.Single(b => b!.Name == ProfileToString(ControllerProfile.CUSTOM))!);

        Assert.Equal(1, CountLines("GameController: Custom"));
        Assert.True(ConfigPanel.ActiveInHierarchy);
        Assert.True(Title.MenusBlocked);
        // Row labels come from the word bank, not as raw keys.
        var labels = ConfigPanel.GetComponentsInChildren<MyButtonConfigItem>().Select(r => r.nameText!.Content).ToArray();
        Assert.Contains("Attack1/Use", labels);
        Assert.Contains("Horizontal Movement", labels);
        Assert.DoesNotContain(labels, l => l.Contains('-'));

        // Under the panel neither back nor the stick reaches the menus.
        Tap(KeyCode.Escape);
        Hold(KeyCode.UpArrow);
        // Had the keys got through, Escape would have left this mode and the up arrow would have
        // moved the index from 2 to 1.
        Assert.Equal(MyTitleScreen.MenuMode.SettingsEXT, Title.menuMode);
        Assert.Equal(2, Title.selectedIndex);

        // The set-up panel has to close first: while it is open the menus are blocked, and only
        // after that does the window's own back button return to the main menu.
        ClickOn(Child(ConfigPanel, "Window/CloseButton"));
        Assert.False(ConfigPanel.ActiveSelf);
        Assert.False(Title.MenusBlocked);
        ClickOn(Child(Window, "BackButton"));
        Assert.Equal(MyTitleScreen.MenuMode.MainMenu, Title.menuMode);
    }

    [Fact]
    public void In_the_title_a_row_takes_a_controller_button_and_its_glyph_comes_from_the_picker()
    {
        Keys.ConnectController(0, "Wireless Gamepad");
        OpenSettings();
        ClickOn(Child(Window, "Tabs/Controls"));
        ClickOn(Child(Window, "ControlsSection/Game Controller/Background"));
        var profiles = Child(Window, "ControlsSection/ControllerProfiles").GetComponent<MyDisplaySettingsItems>()!;
        ClickOn(profiles.buttons.Single(b => b!.Name == ProfileToString(ControllerProfile.CUSTOM))!);
        // Rows are told apart by the action they bind, and Single fails if that action has no row
        // or more than one.
        var row = ConfigPanel.GetComponentsInChildren<MyButtonConfigItem>().Single(r => r.button == ButtonMap.ATTACK1BUTTON);

        ClickOn(Child(row.GameObject, "ChangeButton"));
        Assert.Equal(1, CountLines("Assign New Button For ATTACK1BUTTON"));
        Step(70);
        // Held for one frame and then released; the count below shows that the press was taken
        // once and not repeated.
        Keys.SetControllerButton(0, 3, true);
        Step();
        Keys.SetControllerButton(0, 3, false);
        Step(3);
        Assert.Equal(1, CountLines("Button3 Pressed"));
        Assert.Equal("Button3", row.currentButton!.Content);

        ClickOn(Child(row.GameObject, "ButtonImage"));
        var picker = ConfigPanel.GetComponentInChildren<MyButtonImageSelector>()!;
        Assert.True(picker.GameObject.ActiveInHierarchy);
        // The picker names its entries by image index, so the child "20" is image 20. The choice
        // is stored under the action's own number, which is how the last check finds it.
        ClickOn(Child(picker.contentPanel!, "20"));
        Assert.Equal(1, CountLines("Image Index: 20"));
        Assert.False(picker.GameObject.ActiveSelf);
        Assert.Equal(20, MyGamePadMappingInstance!.customButtonImageIndex[(int)ButtonMap.ATTACK1BUTTON]);
    }

    [Fact]
    public void The_sound_tab_drags_a_volume_that_stays_for_the_next_visit()
    {
        OpenSettings();
        ClickOn(Child(Window, "Tabs/Sound"));
        var music = Child(Window, "SoundSection/MusicVolume").GetComponent<MySoundManagerUI>()!;

        // A click a quarter of the way along should set a volume near 0.25; the check accepts 0.2
        // to 0.3 and doesn't demand an exact value.
        ClickOn(Child(Window, "SoundSection/MusicVolume/Slider"), across: 0.25f);

        Assert.InRange(music.volume, 0.2f, 0.3f);
        // The fallback of -1 lies outside the accepted range, so a volume that was never stored
        // can't pass as equal.
        Assert.Equal(music.volume, Preferences.GetFloat("musicVolume", -1f));
        Assert.Equal("Music", music.nameText!.Content);
    }
}
