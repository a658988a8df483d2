/*
 * Builds a bare settings window from loose game objects and checks that its controller, the
 * gamepad mapping service and the stored preferences stay in step. Tests that need the service
 * create it before the window opens, and connect a controller before that, so the menu meets a
 * finished input state in its first frame. From there a toggle, a button group or a direct call on
 * the menu sets things off. Results are read back from the widgets, from the service, from
 * Preferences and by counting log lines.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.UI.Settings;
using static Brightmoor.Game.Tests.Ui.SettingsFixture;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.Ui;

/// <summary>The settings window's controller: input-type toggles, the profile choice and the guarded save of its drop-downs.</summary>
public sealed class SettingsWindowTests : GameTestBase
{
    private readonly InputFixture input;

    public SettingsWindowTests()
    {
        // Created only for its side effect: it registers the template that button groups are built
        // from, so the object itself is discarded.
        _ = new SettingsFixture();
        input = new InputFixture(Engine);
    }

    /// <summary>
    /// Block and the profile drop-down work as opposites: in the toggle cases below, Block is
    /// active exactly when the drop-down can't be used.
    /// </summary>
    private sealed record Window(MySettingsMenu Menu, Toggle Keyboard, Toggle Controller, Toggle OnScreen, Dropdown Profiles, GameObject Block, GameObject Panel);

    /// <summary>
    /// Assembles the window by hand, with only the toggles parented to its root. The controls are
    /// assigned before the Step, so the menu's first frame already finds them.
    /// </summary>
    private Window Open()
    {
        var root = new GameObject("extendedSettingWindow");
        Toggle NewToggle(string name)
        {
            var toggle = new GameObject(name);
            toggle.Transform.SetParent(root.Transform, false);
            return toggle.AddComponent<Toggle>();
        }
        var keyboard = NewToggle("Keyboard");
        var controller = NewToggle("Controller");
        var onScreen = NewToggle("OnScreen");
        var profiles = new GameObject("controllerProfileDropdown").AddComponent<Dropdown>();
        profiles.AddOptions(Enum.GetValues<ControllerProfile>().Select(ProfileToString));
        var block = new GameObject("controllerProfileUserInputBlock");
        var panel = new GameObject("myCustomGameControllerProfile");
        // Starts hidden, so a test that later finds it active knows the menu opened it.
        panel.SetActive(false);
        var menu = root.AddComponent<MySettingsMenu>();
        menu.useKeyboardMouseToggle = keyboard;
        menu.useGameControllerToggle = controller;
        menu.useOnScreenGamepageToggle = onScreen;
        menu.controllerProfileDropdown = profiles;
        menu.controllerProfileUserInputBlock = block;
        menu.myCustomGameControllerProfile = panel;
        Step();
        return new Window(menu, keyboard, controller, onScreen, profiles, block, panel);
    }

    private MyGamePadMapping Service(InputType type) => input.CreateService(type, () => Step());

    /// <summary>
    /// The three digits stand for the keyboard, controller and on-screen toggles in that order, so
    /// "010" means only the controller toggle is on. Whether that toggle can be used depends on the
    /// connection and not on the input type: the fourth case has it switched on yet not
    /// interactable, because no pad is connected.
    /// </summary>
    [Theory]
    [InlineData(InputType.KEYBOARDANDMOUSE, true, "100", false, true)]
    [InlineData(InputType.KEYBOARDANDMOUSE, false, "100", false, true)]
    [InlineData(InputType.GAMECONTROLLER, true, "010", true, false)]
    [InlineData(InputType.GAMECONTROLLER, false, "010", true, false)]
    [InlineData(InputType.TOUCHSCREEN, true, "001", false, true)]
    public void TheTogglesFollowTheInputTypeAndTheControllerToggleNeedsAController(InputType type, bool controllerConnected, string on, bool profilesUsable, bool blocked)
    {
        if (controllerConnected)
        {
            input.Devices.ConnectController(0, "Pad");
        }
        Service(type);
        var window = Open();

        window.Menu.RefreshToggles();

        var toggles = $"{(window.Keyboard.IsOn ? 1 : 0)}{(window.Controller.IsOn ? 1 : 0)}{(window.OnScreen.IsOn ? 1 : 0)}";
        Assert.Equal(on, toggles);
        Assert.Equal(profilesUsable, window.Profiles.Interactable);
        Assert.Equal(blocked, window.Block.ActiveSelf);
        Assert.Equal(controllerConnected, window.Controller.Interactable);
    }

    [Fact]
    public void SwitchingOnAToggleSwitchesTheInputTypeAndSavesIt()
    {
        input.Devices.ConnectController(0, "Pad");
        var service = Service(InputType.KEYBOARDANDMOUSE);
        var window = Open();

        // Setting IsOn is the only trigger here; RefreshToggles is not called, so the menu must
        // hear the change itself and switch the keyboard toggle off.
        window.Controller.IsOn = true;

        Assert.Equal(InputType.GAMECONTROLLER, service.GetCurrentInputType());
        Assert.Equal((int)InputType.GAMECONTROLLER, Preferences.GetInt(CurrentInputTypeKey));
        Assert.False(window.Keyboard.IsOn);
        Assert.False(window.Block.ActiveSelf);
    }

    [Fact]
    public void CustomInTheProfileGroupSwitchesOpensThePanelAndSaves()
    {
        var service = Service(InputType.GAMECONTROLLER);
        var window = Open();
        var group = Group(MyDisplaySettingsItems.SettingsType.ControllerProfiles);
        // Gives the group a frame to build its buttons; Click looks one up by caption and throws
        // if there isn't exactly one.
        Step();

        Click(group, ProfileToString(ControllerProfile.CUSTOM));

        Assert.Equal(ControllerProfile.CUSTOM, service.GetCurrentProfile());
        Assert.True(window.Panel.ActiveSelf);
        Assert.Equal((int)ControllerProfile.CUSTOM, Preferences.GetInt(CurrentControllerProfileKey));
        Assert.Equal(1, CountLines("create controller Buttons"));
        Assert.Equal(1, CountLines("GameController: Custom"));
    }

    /// <summary>
    /// The second caption matches no profile, so XBOXONE is the profile already in force, kept
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Logitech Controller", ControllerProfile.LOGITECH, false)]
    [InlineData("Nothing like it", ControllerProfile.XBOXONE, false)]
    public void OtherCaptionsSwitchOrKeepTheProfileWithoutThePanel(string caption, ControllerProfile profile, bool panelShown)
    {
        var service = Service(InputType.GAMECONTROLLER);
        var window = Open();

        window.Menu.GameControllerProfileButtonPressed(caption);

        Assert.Equal(profile, service.GetCurrentProfile());
        Assert.Equal(panelShown, window.Panel.ActiveSelf);
    }

    [Fact]
    public void SavingWithoutItsControlsWritesNothingAndSaysWhy()
    {
        // A stored width lets the test tell an untouched value from an overwritten one; the other
        // keys must not appear at all.
        Preferences.SetInt(MyChangeResolution.WidthKey, 1600);
        var window = Open();
        // Nothing fills the window's own resolution list: the drop-down's first entry is not in it.
        window.Menu.screenResolutionDropdown = new GameObject("Resolutions").AddComponent<Dropdown>();

        window.Menu.SaveGraphicSettings();

        Assert.False(Preferences.HasKey(MyChangeResolution.AntiAliasingKey));
        Assert.False(Preferences.HasKey(MyChangeResolution.VsyncKey));
        Assert.False(Preferences.HasKey(MyChangeResolution.QualityKey));
        Assert.Equal(1600, Preferences.GetInt(MyChangeResolution.WidthKey));
        Assert.Equal(1, CountLines("is not among the 0 offered"));
        // Four refusals, as many as the settings checked above: anti-aliasing, vsync, quality and
        // resolution.
        Assert.Equal(4, CountLines("is not saved"));
    }

    [Fact]
    public void OnlyOneWindowControllerStaysAndTheMessageComesAndGoes()
    {
        var window = Open();
        var message = new GameObject("messagePanel");
        window.Menu.messagePanel = message;
        var second = new GameObject("Another").AddComponent<MySettingsMenu>();
        Step();

        Assert.Same(window.Menu, MySettingsMenu.instance);
        // The local still holds the reference that AddComponent returned, so this relies on the
        // engine's == treating a destroyed component as null.
        Assert.True(second == null);
        window.Menu.ShowMessage();
        Assert.True(message.ActiveSelf);
        window.Menu.CloseWindow();
        Assert.False(message.ActiveSelf);
    }
}
