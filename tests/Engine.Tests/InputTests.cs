/*
 * Checks how the engine turns raw device state into named axes, buttons, keys and touches. The
 * constructor plugs one ScriptedInput into the engine; tests change it between frames and call
 * Step, as a device change can be read only once a frame has run. Answers come from the static
 * input API, under the default settings or under axes that Use puts in their place. ButtonProbe
 * reads from inside the game loop, so that the answers in fixed steps and in frames can be
 * compared.
 */
using System.Numerics;
using Brightmoor.Engine.Input;
using InputApi = Brightmoor.Engine.Input.Input;

namespace Brightmoor.Engine.Tests;

public sealed class InputTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no held key or connected pad
    /// carries over in this object.
    /// </summary>
    private readonly ScriptedInput input = new();

    public InputTests()
    {
        Engine.InputSource = input;
    }

    /// <summary>
    /// Swaps in a settings object built for the test, so the numbers checked rest on the given axes
    /// and not on the default ones.
    /// </summary>
    private void Use(params InputAxis[] axes)
    {
        var settings = new InputSettings();
        foreach (var axis in axes)
        {
            settings.Add(axis);
        }
        InputApi.Settings = settings;
    }

    /// <summary>
    /// Frames last 0.1 s, so a sensitivity of 3 moves the smoothed value by 0.3 a frame, up to 1 at
    /// most. After release, gravity 3 takes 1 down to 0.7, and gravity 10 takes it to 0 and no
    /// further. Turning from right to left gives 0.7 without snap; with snap the value starts again
    /// from 0 and gives -0.3.
    /// </summary>
    [Theory]
    // sensitivity, gravity, snap, frames held right, then frames held left, then frames released -> raw, smoothed
    [InlineData(3f, 3f, false, 1, 0, 0, 1f, 0.3f)]
    [InlineData(3f, 3f, false, 2, 0, 0, 1f, 0.6f)]
    [InlineData(3f, 3f, false, 5, 0, 0, 1f, 1f)]
    [InlineData(3f, 3f, false, 5, 0, 1, 0f, 0.7f)]
    [InlineData(3f, 10f, false, 5, 0, 1, 0f, 0f)]
    [InlineData(3f, 3f, false, 5, 1, 0, -1f, 0.7f)]
    [InlineData(3f, 3f, true, 5, 1, 0, -1f, -0.3f)]
    [InlineData(0f, 0f, false, 1, 0, 1, 0f, 0f)]
    public void A_key_axis_glides_by_its_sensitivity_and_falls_back_by_its_gravity(
        float sensitivity, float gravity, bool snap, int right, int left, int released, float raw, float smoothed)
    {
        Use(InputAxis.Keys("Steer", KeyCode.LeftArrow, KeyCode.RightArrow, gravity: gravity, sensitivity: sensitivity, snap: snap));
        input.Press(KeyCode.RightArrow);
        Step(right, 0.1f);
        // A change is not read until another frame runs, so with left and released both 0 the
        // right arrow still counts as held in the asserts. With left 0 and released 1, the left
        // arrow goes down and up between two frames, which is a tap and does not read as held.
        input.Release(KeyCode.RightArrow);
        input.Press(KeyCode.LeftArrow);
        Step(left, 0.1f);
        input.Release(KeyCode.LeftArrow);
        Step(released, 0.1f);

        Assert.Equal(raw, InputApi.GetAxisRaw("Steer"), 4);
        Assert.Equal(smoothed, InputApi.GetAxis("Steer"), 4);
    }

    /// <summary>
    /// Game time stands still at TimeScale 0, yet two frames of 0.1 s at sensitivity 3 still bring
    /// the axis to 0.6; scaled time would leave it at 0.
    /// </summary>
    [Fact]
    public void Key_axes_smooth_in_real_time_so_menus_move_while_the_game_is_paused()
    {
        Use(InputAxis.Keys("Steer", KeyCode.LeftArrow, KeyCode.RightArrow, gravity: 3f, sensitivity: 3f));
        Time.TimeScale = 0f;
        input.Press(KeyCode.RightArrow);
        Step(2, 0.1f);
        Assert.Equal(0.6f, InputApi.GetAxis("Steer"), 4);
    }

    /// <summary>
    /// Beyond the dead zone the remaining travel is stretched over 0 to 1: (0.595 - 0.19) / (1 -
    /// 0.19) = 0.5, with the sign kept. The Trigger range maps -1 to 1 onto 0 to 1, so a reading of
    /// 0 gives 0.5.
    /// </summary>
    [Theory]
    // hardware reading, dead zone, invert, range -> value
    [InlineData(0.1f, 0.19f, false, ControllerAxisRange.Full, 0f)]
    [InlineData(-0.18f, 0.19f, false, ControllerAxisRange.Full, 0f)]
    [InlineData(0.595f, 0.19f, false, ControllerAxisRange.Full, 0.5f)]
    [InlineData(-0.595f, 0.19f, false, ControllerAxisRange.Full, -0.5f)]
    [InlineData(1f, 0.19f, false, ControllerAxisRange.Full, 1f)]
    [InlineData(1f, 0.19f, true, ControllerAxisRange.Full, -1f)]
    [InlineData(-1f, 0.05f, false, ControllerAxisRange.Trigger, 0f)]
    [InlineData(0f, 0f, false, ControllerAxisRange.Trigger, 0.5f)]
    [InlineData(1f, 0.05f, false, ControllerAxisRange.Trigger, 1f)]
    public void A_controller_axis_reads_through_its_dead_zone_and_range(float reading, float deadZone, bool invert, ControllerAxisRange range, float expected)
    {
        Use(InputAxis.ControllerStick("Stick", 3, deadZone, invert, range));
        input.ConnectController(0, "Pad");
        input.SetControllerAxis(0, 3, reading);
        Step();
        Assert.Equal(expected, InputApi.GetAxisRaw("Stick"), 4);
        // Equal to the raw value after a single frame, since a controller axis does not glide as a
        // key axis does.
        Assert.Equal(expected, InputApi.GetAxis("Stick"), 4);
    }

    /// <summary>
    /// Nothing sets the axis before the first read, so the value a newly connected pad starts with
    /// is checked too. An axis pushed fully also answers as a button under its own name.
    /// </summary>
    [Theory]
    [InlineData("Axis9")]
    [InlineData("Axis10")]
    public void The_default_triggers_rest_at_zero_and_read_one_fully_pressed(string name)
    {
        input.ConnectController(0, "Pad");
        Step();
        Assert.Equal(0f, InputApi.GetAxisRaw(name));

        input.SetControllerAxis(0, name == "Axis9" ? ControllerState.LeftTriggerAxis : ControllerState.RightTriggerAxis, 1f);
        Step();
        Assert.Equal(1f, InputApi.GetAxisRaw(name));
        Assert.True(InputApi.GetButtonDown(name));
    }

    /// <summary>
    /// Right and up are positive: buttons 12 and 14 give 1 and -1 on Axis6, buttons 11 and 13 give
    /// 1 and -1 on Axis7.
    /// </summary>
    [Theory]
    // d-pad buttons held -> Axis6, Axis7
    [InlineData(12, 1f, 0f)]
    [InlineData(14, -1f, 0f)]
    [InlineData(11, 0f, 1f)]
    [InlineData(13, 0f, -1f)]
    public void The_default_d_pad_axes_are_built_from_its_buttons(int button, float x, float y)
    {
        input.ConnectController(0, "Pad");
        input.SetControllerButton(0, button, true);
        Step();
        Assert.Equal(x, InputApi.GetAxisRaw("Axis6"));
        Assert.Equal(y, InputApi.GetAxisRaw("Axis7"));
    }

    /// <summary>
    /// The two readings are not added together: the stick gives less than -0.4, so a sum with the
    /// key's 1 would stay below 0.6 instead of reading exactly 1.
    /// </summary>
    [Fact]
    public void The_stick_and_the_keys_both_drive_horizontal_and_the_one_pushed_further_wins()
    {
        input.ConnectController(0, "Pad");
        input.SetControllerAxis(0, 0, -0.6f);
        Step();
        Assert.True(InputApi.GetAxisRaw("Horizontal") < -0.4f);

        input.Press(KeyCode.D);
        Step();
        Assert.Equal(1f, InputApi.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// Ten pixels read as 1, so one pixel counts 0.1. Screen y grows downwards, so going from 100
    /// to 110 gives -1.
    /// </summary>
    [Theory]
    [InlineData("Mouse X", 10f, 0f, 1f)]
    [InlineData("Mouse Y", 0f, 10f, -1f)]
    public void Mouse_motion_reads_as_the_mouse_axes_with_up_positive(string axis, float dx, float dy, float expected)
    {
        input.MousePosition = new Vector2(100, 100);
        // Settles the starting point, so that the jump to (100, 100) is not part of the motion
        // measured next.
        Step();
        input.MousePosition = new Vector2(100 + dx, 100 + dy);
        Step();
        Assert.Equal(expected, InputApi.GetAxis(axis), 4);
        // Motion belongs to one frame: with the pointer at rest the axis drops straight to 0 and
        // does not glide.
        Step();
        Assert.Equal(0f, InputApi.GetAxis(axis));
    }

    /// <summary>
    /// A new member needs a case in both Hold and NameFor: without one, Hold does nothing and
    /// NameFor answers Axis10.
    /// </summary>
    public enum Device
    {
        Key,
        Mouse,
        ControllerButton,
        Trigger,
    }

    private void Hold(Device device, bool down)
    {
        switch (device)
        {
            case Device.Key:
                if (down)
                {
                    input.Press(KeyCode.Space);
                }
                else
                {
                    input.Release(KeyCode.Space);
                }
                break;
            case Device.Mouse:
                if (down)
                {
                    input.Press(MouseButton.Left);
                }
                else
                {
                    input.Release(MouseButton.Left);
                }
                break;
            case Device.ControllerButton:
                input.SetControllerButton(0, 0, down);
                break;
            case Device.Trigger:
                // A trigger at rest reads -1 from the hardware; 0 would mean half pressed.
                input.SetControllerAxis(0, ControllerState.RightTriggerAxis, down ? 1f : -1f);
                break;
        }
    }

    /// <summary>
    /// The names must be ones that the default settings tie to the control Hold moves, or the probe
    /// would watch something else.
    /// </summary>
    private static string NameFor(Device device) => device switch
    {
        Device.Key => "Jump",
        Device.Mouse => "Fire1",
        Device.ControllerButton => "Button0",
        _ => "Axis10",
    };

    [Theory]
    [InlineData(Device.Key, 0.06f)]
    [InlineData(Device.Key, 0.005f)]
    [InlineData(Device.Mouse, 0.06f)]
    [InlineData(Device.ControllerButton, 0.06f)]
    [InlineData(Device.ControllerButton, 0.005f)]
    [InlineData(Device.Trigger, 0.06f)]
    public void Went_down_and_went_up_hold_for_exactly_one_frame_in_every_step_of_it(Device device, float frameDelta)
    {
        input.ConnectController(0, "Pad");
        var name = NameFor(device);
        var probe = new GameObject("Probe").AddComponent<ButtonProbe>();
        probe.InputName = name;
        // Gives the pad and the probe two frames to settle; the Take that follows throws away what
        // was noted in them.
        Step(2, frameDelta);
        probe.Take();

        Hold(device, true);
        Step(1, frameDelta);
        var pressFrame = probe.Take();
        Step(1, frameDelta);
        var heldFrame = probe.Take();
        Hold(device, false);
        Step(1, frameDelta);
        var releaseFrame = probe.Take();
        Step(1, frameDelta);
        var afterFrame = probe.Take();

        // Assert.All passes on an empty list, so the counts at the end are needed to show that the
        // probe read anything.
        Assert.All(pressFrame, s => Assert.Equal("down held", s));
        Assert.All(heldFrame, s => Assert.Equal("held", s));
        Assert.All(releaseFrame, s => Assert.Equal("up", s));
        Assert.All(afterFrame, s => Assert.Equal("", s));
        // A long frame has fixed steps and each of them saw the same answers; a short one has none.
        var expectedReads = frameDelta > 0.02f ? 4 : 1;
        // A fixed step lasts 0.02 s, so a 0.06 s frame has three of them and one Update, 4 reads.
        // At 0.005 s these two frames have only the Update. In the held frame, the fourth, the
        // time adds up to 0.02 s and a fixed step can fall due, so no count is tied to it.
        Assert.Equal(expectedReads, pressFrame.Count);
        Assert.Equal(expectedReads, releaseFrame.Count);
    }

    /// <summary>
    /// The key is already up when the frame runs, yet both edges are reported in it, so a tap
    /// shorter than a frame is not lost.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_reads_as_down_and_up_but_never_held()
    {
        input.Tap(KeyCode.Space);
        Step();
        Assert.True(InputApi.GetKeyDown(KeyCode.Space));
        Assert.True(InputApi.GetKeyUp(KeyCode.Space));
        Assert.False(InputApi.GetKey(KeyCode.Space));
        Assert.True(InputApi.GetButtonDown("Jump"));
        Assert.True(InputApi.GetButtonUp("Jump"));
        Step();
        Assert.False(InputApi.GetKeyDown(KeyCode.Space));
        Assert.False(InputApi.GetButtonUp("Jump"));
    }

    /// <summary>
    /// The arrow stays down in the source through the reset, so the next frame reads it as held but
    /// not as newly pressed, and the axis rises again. The release of Return belonged to the frame
    /// that was reset and does not come back.
    /// </summary>
    [Fact]
    public void Resetting_the_input_axes_makes_everything_neutral_for_the_rest_of_the_frame_only()
    {
        input.Press(KeyCode.Return);
        input.Press(KeyCode.RightArrow);
        Step(10);
        input.Release(KeyCode.Return);
        Step();
        Assert.True(InputApi.GetButtonUp("Submit"));

        // Takes effect at once, with no Step before the reads that follow.
        InputApi.ResetInputAxes();
        Assert.False(InputApi.GetButtonUp("Submit"));
        Assert.False(InputApi.GetKeyUp(KeyCode.Return));
        Assert.False(InputApi.GetKey(KeyCode.RightArrow));
        Assert.Equal(0f, InputApi.GetAxis("Horizontal"));

        Step();
        Assert.False(InputApi.GetButtonUp("Submit"));
        Assert.True(InputApi.GetKey(KeyCode.RightArrow));
        Assert.False(InputApi.GetKeyDown(KeyCode.RightArrow));
        Assert.True(InputApi.GetAxis("Horizontal") > 0f);
    }

    /// <summary>
    /// Two reads through different methods leave one log line, so a name read again and again does
    /// not flood the log.
    /// </summary>
    [Fact]
    public void An_unknown_input_name_reads_as_not_pressed_and_is_logged_once()
    {
        Step();
        Assert.Equal(0f, InputApi.GetAxis("Nope"));
        Assert.False(InputApi.GetButtonDown("Nope"));
        Assert.Single(LogLines.Lines, line => line.Contains("'Nope' is not in the input settings", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second argument of Range is a count, so the names run from Button0 to Button19 and from
    /// Axis3 to Axis28. The name is passed as the message to show which one is missing.
    /// </summary>
    [Fact]
    public void The_default_settings_hold_every_name_the_game_reads()
    {
        var names = new List<string> { "Horizontal", "Vertical", "Horizontal2", "Mouse X", "Mouse Y", "XYAxis", "XYAxis2", "Fire1", "Jump", "Cancel", "Submit" };
        names.AddRange(Enumerable.Range(0, 20).Select(i => $"Button{i}"));
        names.AddRange(Enumerable.Range(3, 26).Select(i => $"Axis{i}"));
        Assert.All(names, name => Assert.True(InputApi.HasInput(name), name));
    }

    /// <summary>
    /// Slot 1 is filled first but listed second, so a place in the list is a slot number. That is
    /// why an empty slot 0 stays as a blank, while empty slots after the last pad are left out.
    /// </summary>
    [Fact]
    public void Controller_names_come_in_slot_order_with_empty_slots_before_the_last_one_as_blank()
    {
        Step();
        Assert.Empty(InputApi.GetJoystickNames());

        input.ConnectController(1, "Second Pad");
        input.ConnectController(0, "First Pad");
        Step();
        Assert.Equal(new[] { "First Pad", "Second Pad" }, InputApi.GetJoystickNames());

        input.DisconnectController(0);
        Step();
        Assert.Equal(new[] { "", "Second Pad" }, InputApi.GetJoystickNames());
    }

    /// <summary>
    /// Unplugging has to count as a release; otherwise game code waiting for the button to come up
    /// would wait on.
    /// </summary>
    [Fact]
    public void A_controller_unplugged_while_a_button_is_held_reports_the_release()
    {
        input.ConnectController(0, "Pad");
        input.SetControllerButton(0, 1, true);
        Step();
        input.DisconnectController(0);
        Step();
        Assert.True(InputApi.GetButtonUp("Button1"));
        Assert.False(InputApi.GetButton("Button1"));
    }

    /// <summary>
    /// A touch is still listed in the frame it ends and is gone in the next. The move gives (15 -
    /// 10, 12 - 10) = (5, 2), and the delta is zero again when the finger lifts at the same place.
    /// </summary>
    [Fact]
    public void Touches_go_through_their_phases_with_positions_and_deltas()
    {
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        void Record()
        {
            Assert.Equal(1, InputApi.TouchCount);
            var touch = InputApi.GetTouch(0);
            // The finger keeps its id through all phases, whatever its place in the list.
            Assert.Equal(7, touch.FingerId);
            phases.Add((touch.Phase, touch.Position, touch.DeltaPosition));
        }

        input.TouchDown(7, new Vector2(10, 10));
        Step();
        Record();
        Step();
        Record();
        input.TouchMove(7, new Vector2(15, 12));
        Step();
        Record();
        input.TouchUp(7);
        Step();
        Record();
        Step();
        Assert.Equal(0, InputApi.TouchCount);

        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(10, 10), Vector2.Zero),
            (TouchPhase.Stationary, new Vector2(10, 10), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(15, 12), new Vector2(5, 2)),
            (TouchPhase.Ended, new Vector2(15, 12), Vector2.Zero),
        }, phases);
    }

    /// <summary>
    /// The switch also changes TouchSupported, which is false for this source until then.
    /// </summary>
    [Fact]
    public void The_mouse_can_stand_in_for_a_finger()
    {
        Assert.False(InputApi.TouchSupported);
        InputApi.MouseEmulatesTouch = true;
        Assert.True(InputApi.TouchSupported);
        input.MousePosition = new Vector2(40, 50);
        input.Press(MouseButton.Left);
        Step();
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).Phase);
        input.Release(MouseButton.Left);
        Step();
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).Phase);
    }

    /// <summary>
    /// The releases are made between frames and read in the next one. The touch ends as Canceled,
    /// not Ended, so game code can tell a lost finger from a lifted one.
    /// </summary>
    [Fact]
    public void Losing_focus_lets_everything_go_and_the_releases_show_in_the_next_frame()
    {
        input.Press(KeyCode.Space);
        input.TouchDown(1, Vector2.One);
        Step();
        input.ReleaseAll();
        Engine.NotifyApplicationPause(true);
        Step();
        Assert.True(InputApi.GetKeyUp(KeyCode.Space));
        Assert.Equal(TouchPhase.Canceled, InputApi.GetTouch(0).Phase);
    }
}

/// <summary>Notes, in each fixed step and frame, what a named input reads.</summary>
public sealed class ButtonProbe : Behaviour
{
    private readonly List<string> seen = new();

    public string InputName = "";

    /// <summary>
    /// Hands out a copy, since clearing the shared list would empty the result too, and leaves the
    /// probe ready for the next frame.
    /// </summary>
    public List<string> Take()
    {
        var copy = seen.ToList();
        seen.Clear();
        return copy;
    }

    protected override void FixedUpdate() => Note();

    protected override void Update() => Note();

    /// <summary>
    /// Adds one entry for each call, with the words in a set order so that tests can compare whole
    /// strings such as "down held". A neutral input gives an empty string, which still counts as a
    /// read.
    /// </summary>
    private void Note()
    {
        var parts = new List<string>();
        if (Brightmoor.Engine.Input.Input.GetButtonDown(InputName))
        {
            parts.Add("down");
        }
        if (Brightmoor.Engine.Input.Input.GetButton(InputName))
        {
            parts.Add("held");
        }
        if (Brightmoor.Engine.Input.Input.GetButtonUp(InputName))
        {
            parts.Add("up");
        }
        seen.Add(string.Join(' ', parts));
    }
}
