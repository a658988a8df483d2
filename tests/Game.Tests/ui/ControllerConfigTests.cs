/*
 * Tests the remapping of controller actions on a small panel built by hand, with a simulated
 * controller as the source of input. A remap starts with a click on a row, ignores input for about
 * a second, then takes the next released button or moved axis into the custom profile and hides
 * the waiting panel. One static flag marks that a row is listening, so rows share it and a cancel
 * has to clear it. Tests follow the same order: build a row, listen, feed input, step, then read
 * the binding from the service.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.Game.Tests.Ui;

/// <summary>The controller configuration: remapping an action to the next controller input, and choosing its glyph.</summary>
public sealed class ControllerConfigTests : GameTestBase
{
    private readonly InputFixture input;
    private readonly MyGamePadMapping service;
    private readonly MyButtonConfigPanel panel;
    private readonly GameObject waiting;
    private readonly GameObject picker;

    public ControllerConfigTests()
    {
        input = new InputFixture(Engine);
        input.Devices.ConnectController(0, "Pad");
        // Stored before the service is created, so the controller is already the chosen input type
        // when the service starts.
        Preferences.SetInt(CurrentInputTypeKey, (int)InputType.GAMECONTROLLER);
        service = input.CreateService();
        var root = new GameObject("myCustomGameControllerProfile");
        panel = root.AddComponent<MyButtonConfigPanel>();
        waiting = Child(root, "WaitForButton");
        waiting.SetActive(false);
        picker = Child(root, "ButtonImageSelector");
        picker.SetActive(false);
        panel.waitForButtonPanel = waiting;
        panel.myButtonImageSelectorPanel = picker;
        Step();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private MyButtonConfigItem Row(ButtonMap action, bool axisRequired = false)
    {
        var row = Child(panel.GameObject, action.ToString());
        Child(row, "NameText").AddComponent<Text>();
        Child(row, "ChangeButton").AddComponent<Button>();
        Child(row, "ButtonImage").AddComponent<Image>();
        Child(row, "CurrentButton").AddComponent<Text>();
        // Added after the children, because the item finds its texts itself: no test assigns
        // nameText or currentButton. The action and the axis flag are then set before the Step, so
        // the item's first frame sees them.
        var item = row.AddComponent<MyButtonConfigItem>();
        item.button = action;
        item.axisRequired = axisRequired;
        Step();
        return item;
    }

    private string Binding(ButtonMap action) => service.GetProfileBinding(ControllerProfile.CUSTOM, action);

    /// <summary>Starts the remap and lets its first second pass.</summary>
    private void Listen(MyButtonConfigItem row)
    {
        row.ChangeButtonClicked();
        Step(61);
    }

    /// <summary>
    /// Holds the button for one frame and lets go. The release is seen only in the caller's next
    /// Step, so a call without one after it binds nothing.
    /// </summary>
    private void ReleaseButton(int button)
    {
        input.Devices.SetControllerButton(0, button, true);
        Step();
        input.Devices.SetControllerButton(0, button, false);
    }

    [Fact]
    public void ARowShowsItsLabelAndItsBindingInTheActiveProfile()
    {
        var row = Row(ButtonMap.MENUBUTTON);

        Assert.Equal("Menu", row.nameText!.Content);
        Assert.Equal(service.GetGamePadButtonName(ButtonMap.MENUBUTTON), row.currentButton!.Content);
        Assert.Same(panel, MyButtonConfigItem.buttonConfigPanel);
    }

    [Fact]
    public void AReleasedButtonIsTakenAfterTheFirstSecondAndTheRowComesBack()
    {
        var row = Row(ButtonMap.ATTACK1BUTTON);
        row.ChangeButtonClicked();
        Assert.True(waiting.ActiveSelf);

        // Within the first second nothing counts: the click itself may still be on the button.
        ReleaseButton(3);
        Step(30);
        Assert.NotEqual("Button3", Binding(ButtonMap.ATTACK1BUTTON));

        // The press took one frame and 30 more followed, so these 31 bring the wait to 62 frames,
        // just past the first second. The early press must not be remembered, hence the second one
        // below.
        Step(31);
        ReleaseButton(3);
        Step(2);

        Assert.Equal("Button3", Binding(ButtonMap.ATTACK1BUTTON));
        // The first attack is also confirm and use.
        Assert.Equal("Button3", Binding(ButtonMap.CONFIRMBUTTON));
        Assert.Equal("Button3", Binding(ButtonMap.USEBUTTON));
        Assert.False(waiting.ActiveSelf);
        Assert.False(MyButtonConfigItem.waitingForButton);
        // No test step selects a profile, so it is the remap that leaves the custom one current.
        Assert.Equal(ControllerProfile.CUSTOM, service.GetCurrentProfile());
        Assert.Equal(1, CountLines("Assign New Button For ATTACK1BUTTON"));
        Assert.Equal(1, CountLines("Button3 Pressed"));

        // A new run with a new service must read the binding back from storage. It checks confirm
        // and not the first attack, so the actions that follow that attack have to be saved as
        // well.
        Restart();
        input.Devices.ConnectController(0, "Pad");
        var next = new InputFixture(Engine).CreateService();
        Step();
        Assert.Equal("Button3", next.GetProfileBinding(ControllerProfile.CUSTOM, ButtonMap.CONFIRMBUTTON));
    }

    [Fact]
    public void ASecondRowWaitsWhileOneListens()
    {
        var first = Row(ButtonMap.ATTACK2BUTTON);
        var second = Row(ButtonMap.ATTACK3BUTTON);
        var before = Binding(ButtonMap.ATTACK3BUTTON);

        first.ChangeButtonClicked();
        // The listening flag is shared by the rows, so this click is ignored and not queued: after
        // Button4 goes to the first row, the second keeps its old binding.
        second.ChangeButtonClicked();
        Step(61);
        ReleaseButton(4);
        Step(2);

        Assert.Equal("Button4", Binding(ButtonMap.ATTACK2BUTTON));
        Assert.Equal(before, Binding(ButtonMap.ATTACK3BUTTON));
    }

    [Theory]
    // Axis5 is axis index 4; a trigger at rest reads -1 and is not a choice.
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    [InlineData(-0.8f, true)]
    public void AnAxisIsTakenUnlessItRestsAtMinusOne(float value, bool taken)
    {
        var row = Row(ButtonMap.DPADXAXIS, axisRequired: true);
        var before = Binding(ButtonMap.DPADXAXIS);
        Listen(row);

        input.Devices.SetControllerAxis(0, 4, value);
        // A value of -0.8 is taken although it is close to rest, so only the resting value itself
        // is passed over. In that case the row keeps its binding and goes on waiting.
        Step(2);

        Assert.Equal(taken ? "Axis5" : before, Binding(ButtonMap.DPADXAXIS));
        Assert.Equal(!taken, MyButtonConfigItem.waitingForButton);
    }

    [Fact]
    public void AnAxisRowIgnoresButtonsAndTakesAnAxis()
    {
        var row = Row(ButtonMap.XAXIS2, axisRequired: true);
        var before = Binding(ButtonMap.XAXIS2);
        Listen(row);

        ReleaseButton(2);
        Step(2);
        Assert.Equal(before, Binding(ButtonMap.XAXIS2));

        // Listen is not called again: the ignored button neither ended nor cancelled the wait, so
        // the axis is taken in the same remap.
        input.Devices.SetControllerAxis(0, 4, 1f);
        Step(2);
        Assert.Equal("Axis5", Binding(ButtonMap.XAXIS2));
    }

    [Fact]
    public void AButtonAndAnAxisInOneFrameBindTheAxis()
    {
        var row = Row(ButtonMap.ATTACK3BUTTON);
        Listen(row);

        input.Devices.SetControllerButton(0, 0, true);
        Step();
        // The release and the axis movement are both set before the same Step, so the row finds
        // two candidates in one frame and must prefer the axis. Axis index 3 is named Axis4, as
        // names count from one.
        input.Devices.SetControllerButton(0, 0, false);
        input.Devices.SetControllerAxis(0, 3, 0.9f);
        Step(2);

        Assert.Equal("Axis4", Binding(ButtonMap.ATTACK3BUTTON));
    }

    [Fact]
    public void CancelBindsNothingAndClosingTheWholePanelCancelsToo()
    {
        var row = Row(ButtonMap.JUMPBUTTON);
        var before = Binding(ButtonMap.JUMPBUTTON);
        Listen(row);

        panel.CancelAssignNewButton();
        Step();
        // This release comes after the cancel and must go unheard. Had the row still been
        // listening, it would now be bound to Button5.
        ReleaseButton(5);
        Step(2);

        Assert.Equal(before, Binding(ButtonMap.JUMPBUTTON));
        Assert.False(MyButtonConfigItem.waitingForButton);
        Assert.False(waiting.ActiveSelf);

        Listen(row);
        panel.CloseGameControllerConfigPanel();
        Assert.False(panel.GameObject.ActiveSelf);
        // The panel is shown again to prove that closing really ended the wait, and that the flag
        // does not return with the panel.
        panel.GameObject.SetActive(true);
        Assert.False(MyButtonConfigItem.waitingForButton);
    }

    /// <summary>
    /// An empty label means the action has no word of its own. Confirm is one of these, and its
    /// binding follows the first attack, as the remap test shows.
    /// </summary>
    [Theory]
    [InlineData(ButtonMap.MENUBUTTON, "Menu")]
    [InlineData(ButtonMap.CONFIRMBUTTON, "")]
    [InlineData(ButtonMap.XYAXIS, "")]
    [InlineData(ButtonMap.LEFTB, "button-layout")]
    public void ActionsAreLabelledByTheirWordBankKey(ButtonMap action, string label)
    {
        // Without a word bank the key itself is shown, as the bank shows a key it does not hold.
        Assert.Equal(label, MyButtonConfigItem.GetName(action));
    }
}
