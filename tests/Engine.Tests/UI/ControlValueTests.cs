/*
 * Checks the controls that hold a value: toggles, sliders and drop-downs, and the fading of a
 * graphic. Each control is built on a test canvas, then changed both from code and through
 * simulated pointer input, while a listener records the events. The recorded list is the main
 * evidence, since an event too many or too few changes it. Pointer actions take effect through
 * stepped frames, so layout and input are worked out before the results are read.
 */
using System.Numerics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine.Tests.UI;

public sealed class ControlValueTests : UiTestBase
{
    [Fact]
    public void A_toggle_reports_each_real_change_once_whether_clicked_or_set_from_code()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Toggle", 100f, 100f, 60f, 60f);
        Add<Image>(rect);
        var mark = Add<Image>(MakeRect(rect, "Check", 10f, 10f, 40f, 40f));
        var toggle = Add<Toggle>(rect);
        toggle.Graphic = mark;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.SetIsOnWithoutNotify(false);
        Click(At(130f, 130f));
        Click(At(130f, 130f));

        // The first true comes from code, and setting it again adds nothing. The silent calls
        // switch the toggle off without an entry, so the two clicks report true and then false.
        Assert.Equal(new[] { true, true, false }, changes);
        // The check mark follows the value, so it must be hidden after the last click.
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void Setting_a_toggle_from_inside_its_own_handler_does_not_loop()
    {
        var canvas = MakeCanvas();
        var toggle = Add<Toggle>(MakeRect(canvas, "Toggle", 0f, 0f, 10f, 10f));
        var calls = 0;
        // Setting true makes call 1. There the same value is ignored, and the change to false
        // makes call 2 from within the first. In that call false is set again, which is no change,
        // so the chain ends.
        toggle.OnValueChanged.AddListener(on =>
        {
            calls++;
            toggle.IsOn = on; // a refresh that sets the same value again
            if (calls == 1)
            {
                toggle.IsOn = false; // and one that turns it back
            }
        });

        toggle.IsOn = true;

        Assert.Equal(2, calls);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        var canvas = MakeCanvas();
        var group = Add<ToggleGroup>(MakeRect(canvas, "Group", 0f, 0f, 10f, 10f));
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Add<Toggle>(MakeRect(canvas, $"T{i}", i * 20f, 0f, 10f, 10f));
            t.Group = group;
            return t;
        }).ToArray();

        // Turning on the third toggle must turn this one off through the group.
        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        // The group refuses this, as it would leave none on; the only way to switch a member off
        // is to turn on another.
        toggles[2].IsOn = false;

        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_slider_reports_each_real_change_once_from_code_and_from_a_drag()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Slider", 100f, 100f, 1000f, 40f);
        Add<Image>(rect);
        // The fill starts without a size because the slider sets its extent through the anchors.
        var fill = MakeRect(rect, "Fill", 0f, 0f, 0f, 0f);
        Add<Image>(fill);
        var slider = Add<Slider>(rect);
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        slider.Value = 2.2f; // rounds to 2
        slider.Value = 1.8f; // rounds to 2 again: no change
        slider.Value = 99f; // clamps to 10
        // Puts the value back to 0 without an entry in the list, so the press at 30 % is a real
        // change, to 3.
        slider.SetValueWithoutNotify(0f);
        Mouse.MousePosition = At(400f, 120f); // 30 % along
        // The pointer gets a frame at its new place before the button goes down, so the press
        // meets a slider the pointer is already over.
        Step();
        Mouse.Press(MouseButton.Left);
        Step();
        Mouse.MousePosition = At(410f, 120f); // still 3
        Step();
        Mouse.MousePosition = At(700f, 120f); // 60 %
        Step();
        Mouse.Release(MouseButton.Left);
        Step();

        Assert.Equal(new[] { 2f, 10f, 3f, 6f }, values);
        Assert.Equal(new Vector2(0.6f, 1f), fill.AnchorMax);
        // The track starts at 100 and is 1000 wide, so 60 % ends at 100 + 600 = 700, right under
        // the pointer.
        Assert.Equal(700f, fill.ScreenBounds.XMax, 2);
    }

    [Fact]
    public void A_dropdown_opens_over_everything_picks_an_item_and_closes_on_a_click_outside()
    {
        var canvas = MakeCanvas();
        // A second canvas with a high sort order, so that the open list has something to rise
        // above besides its own canvas.
        MakeCanvas("Hud", sortOrder: 50);
        var rect = MakeRect(canvas, "Profile", 100f, 800f, 400f, 60f);
        Add<Image>(rect);
        var caption = Add<Text>(MakeRect(rect, "Label", 0f, 0f, 400f, 60f));
        var dropdown = Add<Dropdown>(rect);
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "Keyboard", "Controller", "Touch" });
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);

        Click(At(200f, 830f));
        Assert.True(dropdown.IsExpanded);
        // The last canvas in the draw order is painted on top, so the list must come after the Hud
        // canvas too.
        Assert.Equal(dropdown.ListObject!.GetComponent<Canvas>(), Ui.DrawOrder[^1]);
        // Items hang below the drop-down: 4 units of padding, then 44 per item.
        Click(At(200f, 800f - 4f - 44f - 22f));

        Assert.False(dropdown.IsExpanded);
        // The click at 800 - 4 - 44 - 22 = 730 hits the middle of the second item, which has index
        // 1.
        Assert.Equal(new[] { 1 }, values);
        Assert.Equal("Controller", caption.Content);

        Click(At(200f, 830f));
        Click(At(1500f, 100f)); // outside: closes, no pick
        dropdown.Value = 1; // same value: no event
        dropdown.Value = 2;

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 1, 2 }, values);
        // The draw order is read after one more frame, when the closed list must be gone from it.
        Step();
        Assert.DoesNotContain(Ui.DrawOrder, c => c.Name == "Dropdown List");
    }

    [Fact]
    public void A_dropdown_near_the_bottom_opens_upwards()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Low", 100f, 20f, 400f, 60f);
        var dropdown = Add<Dropdown>(rect);
        dropdown.AddOptions(new[] { "A", "B", "C" });

        dropdown.Show();
        Step();

        var panel = dropdown.ListObject!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        // Screen bounds count down from the top of a 1080-high screen, so YMax is the panel's
        // lower edge. It must rest on the control's top edge at 20 + 60 = 80. Three items need at
        // least 3 * 44 = 132 units, far more than the 20 below the control.
        Assert.Equal(1080f - 80f, panel.ScreenBounds.YMax, 2);
    }

    [Fact]
    public void A_cross_fade_in_real_time_goes_on_at_time_scale_zero_and_one_in_game_time_waits()
    {
        var canvas = MakeCanvas();
        var real = Add<Image>(MakeRect(canvas, "Real", 0f, 0f, 10f, 10f));
        var game = Add<Image>(MakeRect(canvas, "Game", 0f, 0f, 10f, 10f));
        // The scale is set before the fades start, so the game-time fade gets no progress at all
        // in the first half.
        Time.TimeScale = 0f;

        real.CrossFadeAlpha(0f, 1f, ignoreTimeScale: true);
        game.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        Step(30);

        // Thirty frames are half of the one-second fade.
        Assert.Equal(0.5f, real.FadeTint.A, 3);
        Assert.Equal(1f, game.FadeTint.A);
        Assert.Equal(1f, real.Color.A); // the fade does not touch the colour code sets

        Time.TimeScale = 1f;
        // A further second lets the held fade run its full course, while the finished one must
        // stay at 0.
        Step(60);
        Assert.Equal(0f, real.FadeTint.A);
        Assert.Equal(0f, game.FadeTint.A, 3);
    }
}
