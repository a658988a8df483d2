/*
 * Checks which object receives the pointer, and what a click then sets off, by driving a scripted
 * mouse through whole frames. Buttons from MakeButton append their names to the shared clicks
 * list, so a test reads both who was clicked and in what order. The Click and MoveTo helpers of
 * UiTestBase step the engine after each mouse change, and the events arrive during those steps.
 * The later tests cover event triggers, calls bound by name and listeners that throw.
 */
using System.Numerics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor.Engine.Tests.UI;

public sealed class PointerRoutingTests : UiTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> clicks = new();

    /// <summary>
    /// The position is relative to the parent's bottom-left corner, and the name doubles as the
    /// entry written to clicks.
    /// </summary>
    private Button MakeButton(Component parent, string name, float x, float y, float w = 200f, float h = 100f)
    {
        var rect = MakeRect(parent, name, x, y, w, h);
        Add<Image>(rect);
        var button = Add<Button>(rect);
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void A_click_on_overlapping_buttons_reaches_only_the_later_sibling()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "Under", 100f, 100f);
        MakeButton(canvas, "Over", 150f, 150f);

        Click(At(200f, 200f));
        // (120, 120) is left of and below Over's corner at (150, 150), so only Under lies there.
        Click(At(120f, 120f));

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    public enum BlockerPlace
    {
        LaterSibling,
        HigherCanvas,
        LowerCanvas,
    }

    [Theory]
    [InlineData(BlockerPlace.LaterSibling, false)]
    [InlineData(BlockerPlace.HigherCanvas, false)]
    [InlineData(BlockerPlace.LowerCanvas, true)]
    public void A_transparent_full_screen_blocker_swallows_clicks_only_when_it_is_on_top(BlockerPlace place, bool buttonClicked)
    {
        var canvas = MakeCanvas("Menu", sortOrder: 5);
        MakeButton(canvas, "Play", 100f, 100f);
        // The menu canvas has sort order 5, so 10 puts the blocker's canvas above it and 0 below.
        // In the sibling case the blocker shares the menu's canvas and wins by being added after
        // the button.
        var blockerParent = place switch
        {
            BlockerPlace.LaterSibling => (Component)canvas,
            BlockerPlace.HigherCanvas => MakeCanvas("Overlay", sortOrder: 10),
            _ => MakeCanvas("Backdrop", sortOrder: 0),
        };
        var blocker = MakeRect(blockerParent, "Blocker", 0f, 0f, 0f, 0f);
        // The blocker is made with zero size; stretching is what makes it cover its whole canvas.
        blocker.Stretch();
        Add<Image>(blocker).Color = Color.Clear;

        Click(At(150f, 150f));

        Assert.Equal(buttonClicked, clicks.Contains("Play"));
        // Hit testing and drawing part ways here: a clear image can still take the click, yet it
        // stays out of the draw list.
        Assert.False(Ui.DrawList.Contains(blocker.GetComponent<Image>()!), "a fully transparent graphic paints nothing");
    }

    public enum HiddenBy
    {
        InactiveParent,
        InactiveSelf,
        DisabledGraphic,
    }

    [Theory]
    [InlineData(HiddenBy.InactiveParent)]
    [InlineData(HiddenBy.InactiveSelf)]
    [InlineData(HiddenBy.DisabledGraphic)]
    public void A_hidden_panel_neither_draws_nor_takes_the_pointer(HiddenBy how)
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "Below", 100f, 100f);
        // The panel covers the whole window and comes after Below, and Inner sits exactly over
        // Below. If either were still live it would take the click in Below's place.
        var panel = MakeRect(canvas, "Panel", 0f, 0f, 1920f, 1080f);
        var image = Add<Image>(panel);
        var inner = MakeButton(panel, "Inner", 100f, 100f);
        switch (how)
        {
            case HiddenBy.InactiveParent:
                panel.GameObject.SetActive(false);
                break;
            case HiddenBy.InactiveSelf:
                // Deactivating Inner says nothing about the panel's own image, which would still
                // cover Below, so that is disabled as well.
                image.Enabled = false;
                inner.GameObject.SetActive(false);
                break;
            default:
                image.Enabled = false;
                inner.GetComponent<Image>()!.Enabled = false;
                break;
        }

        Click(At(150f, 150f));

        Assert.Equal(new[] { "Below" }, clicks);
        Assert.False(Ui.DrawList.Contains(image));
        Assert.False(Ui.DrawList.Contains(inner.GetComponent<Image>()!));
        // Below is the canvas's first child, so the first image found is its own. Without this
        // check an empty draw list would satisfy the two assertions above.
        Assert.True(Ui.DrawList.Contains(canvas.GetComponentsInChildren<Image>()[0]));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "A", 100f, 100f);
        MakeButton(canvas, "B", 400f, 100f);

        Mouse.MousePosition = At(150f, 150f);
        Step();
        // Press and release each get their own step, with the move between them: the press lands
        // on A, which spans x 100 to 300, and the release on B, which spans 400 to 600.
        Mouse.Press(MouseButton.Left);
        Step();
        Mouse.MousePosition = At(450f, 150f);
        Step();
        Mouse.Release(MouseButton.Left);
        Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_shows_its_disabled_tint()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "A", 100f, 100f);
        button.Interactable = false;

        Click(At(150f, 150f));
        Step(6); // the tint fades over 0.1 s

        Assert.Empty(clicks);
        // The comparison is exact, so the steps must carry the fade to its end; stopping earlier
        // would leave a tint in between.
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.FadeTint);
    }

    [Fact]
    public void Triggers_added_at_run_time_tell_the_button_the_position_and_which_object_was_entered()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Entry", 100f, 100f, 300f, 80f);
        var text = Add<Text>(rect);
        text.Color = Color.Clear; // highlight texts rest invisible and still take the pointer
        var trigger = Add<EventTrigger>(rect);
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData d) => seen.Add($"enter {d.PointerEnter?.Name}"));
        trigger.AddListener(EventTriggerType.PointerExit, (PointerEventData d) => seen.Add("exit"));
        trigger.AddListener(EventTriggerType.PointerDown, (PointerEventData d) => seen.Add($"down {d.Button} {d.Position.X}"));
        trigger.AddListener(EventTriggerType.PointerUp, (PointerEventData d) => seen.Add($"up {d.Button}"));
        trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData d) => seen.Add($"click {d.Button} {d.PointerPress?.Name}"));

        Click(At(150f, 150f), MouseButton.Right);
        // The entry spans x 100 to 400 and y 100 to 180, so this move leaves it and brings the
        // exit.
        MoveTo(At(1000f, 1000f));

        // The sequence is strict: enter comes on the move before the press, and click follows up.
        // The right button reaches the trigger's click as well.
        Assert.Equal(new[] { "enter Entry", "down Right 150", "up Right", "click Right Entry", "exit" }, seen);
    }

    [Fact]
    public void A_child_text_passes_the_click_to_its_button_and_enter_reaches_both()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "Start", 100f, 100f, 400f, 100f);
        // The label covers the button completely and is its child, so the pointer hits the text
        // and the button gets the click only by its passing up the hierarchy.
        var label = MakeRect(button, "Text", 0f, 0f, 400f, 100f);
        Add<Text>(label).Content = "Start";
        var entered = new List<string>();
        Add<EventTrigger>(label).AddListener(EventTriggerType.PointerEnter, (PointerEventData _) => entered.Add("Text"));
        button.GameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerEnter, (PointerEventData _) => entered.Add("Start"));

        Click(At(150f, 150f));

        Assert.Equal(new[] { "Start" }, clicks);
        // Enter is delivered from the inside out, the child before its parent.
        Assert.Equal(new[] { "Text", "Start" }, entered);
        Assert.True(button.IsPointerInside);
    }

    [Fact]
    public void Clicks_reach_the_menu_while_the_game_is_paused()
    {
        var canvas = MakeCanvas();
        MakeButton(canvas, "Resume", 100f, 100f);
        // With the time scale at zero, the steps inside Click must still process the mouse.
        Time.TimeScale = 0f;

        Click(At(150f, 150f));

        Assert.Equal(new[] { "Resume" }, clicks);
    }

    [Fact]
    public void A_listener_bound_by_name_in_content_is_called_and_a_missing_one_is_reported_once()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas, "Quit", 100f, 100f, 200f, 100f);
        Add<Image>(rect);
        var button = Add<Button>(rect);
        var menu = new GameObject("Menu").AddComponent<MenuActions>();
        button.OnClick.PersistentCalls.Add(new PersistentCall(menu, nameof(MenuActions.ExitGame), PersistentCall.ArgumentMode.Void));
        // This call targets the GameObject rather than the component, so the method has to be
        // found on a component it carries. The name is a plain string: renaming MenuActions.Volume
        // means changing it here too.
        button.OnClick.PersistentCalls.Add(new PersistentCall(menu.GameObject, "Volume", PersistentCall.ArgumentMode.Float) { FloatArgument = 0.25f });
        button.OnClick.PersistentCalls.Add(new PersistentCall(menu, "NoSuchMethod", PersistentCall.ArgumentMode.Void));

        Click(At(150f, 150f));
        // The second click shows that the working calls run each time (Exits is 2) while the
        // missing method is logged only the first time.
        Click(At(150f, 150f));

        Assert.Equal(2, menu.Exits);
        Assert.Equal(0.25f, menu.LastVolume);
        Assert.Single(LogLines.Lines, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "A", 100f, 100f);
        // Drops the listener added by MakeButton, which would otherwise put "A" into clicks.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("second"));

        Click(At(150f, 150f));

        Assert.Equal(new[] { "second" }, clicks);
        Assert.Contains(LogLines.Lines, l => l.Contains("boom"));
    }

    public sealed class MenuActions : Behaviour
    {
        public int Exits;
        public float LastVolume;

        public void ExitGame() => Exits++;

        public void Volume(float value) => LastVolume = value;
    }
}
