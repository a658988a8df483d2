/*
 * Drives an on-screen joystick through scripted finger and mouse input and checks its reported
 * position and its knob. The constructor builds a canvas, a stick and a knob child on a fresh
 * engine, so the tests start from the same layout. A test then queues input on the scripted
 * devices and calls Step, because the stick sees a change only when a frame runs. The last test
 * leaves the stick aside and reads the pointer source directly.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.TouchJoystick;

namespace Brightmoor.Platform.Tests.TouchJoystick;

public sealed class OnScreenJoystickTests : EngineTestBase
{
    // A 200-unit stick centred at window pixel (400, 700) on a 1920 x 1080 canvas at scale 1.
    private static readonly Vector2 Centre = new(400f, 700f);
    private readonly ScriptedInput devices = new();
    private readonly OnScreenJoystick stick;
    private readonly RectTransform knob;

    public OnScreenJoystickTests()
    {
        Screen.ReportWindow(1920, 1080, false);
        Engine.InputSource = devices;
        Engine.InputState.TouchScreenPresent = true;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stickObject = new GameObject("Stick");
        stickObject.Transform.SetParent(canvas.Transform, false);
        var rect = RectTransform.Of(stickObject);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 200f);
        // Window pixels count down from the top, while the anchor at zero sits at the canvas's
        // bottom left, so y is flipped: 1080 - 700 = 380.
        rect.AnchoredPosition = new Vector2(Centre.X, 1080f - Centre.Y);
        stickObject.AddComponent<Image>();
        var knobObject = new GameObject("Knob");
        knobObject.Transform.SetParent(stickObject.Transform, false);
        knob = RectTransform.Of(knobObject);
        stick = stickObject.AddComponent<OnScreenJoystick>();
        stick.Knob = knob;
        stick.KnobTravel = 0.5f;
        // Runs one frame before any test sends input, so the new components have already been
        // through an engine step.
        Step();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-50f, 0f, -0.5f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]
    [InlineData(0f, 60f, 0f, -0.6f)]
    [InlineData(300f, 300f, 0.7071f, -0.7071f)]
    public void Finger_dragged_from_inside_gives_its_offset_within_the_unit_circle(float right, float down, float x, float y)
    {
        // The finger must land inside the stick to be taken up, so it touches near the centre
        // first and moves to the tested offset a frame later.
        devices.TouchDown(5, Centre + new Vector2(10f, 10f));
        Step();
        // The offset is divided by the 100-unit half width and y is turned upward: 60 pixels down
        // gives -0.6. An offset of (300, 300) is cut to length 1, giving 0.7071 on each axis.
        devices.TouchMove(5, Centre + new Vector2(right, down));
        Step();

        Assert.True(stick.IsHeld);
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);
        // Full deflection moves the knob 50 units, which is the travel of 0.5 times the 100-unit
        // half width.
        Assert.Equal(x * 50f, knob.AnchoredPosition.X, 0.01f);
        Assert.Equal(y * 50f, knob.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Finger_that_lands_outside_is_ignored_and_a_lift_recentres()
    {
        // 300 pixels to the right is well past the 100-unit half width. The later move to 50 lies
        // inside, yet must not pick the stick up, since the landing point decides.
        devices.TouchDown(1, Centre + new Vector2(300f, 0f));
        Step();
        devices.TouchMove(1, Centre + new Vector2(50f, 0f));
        Step();
        Assert.False(stick.IsHeld);

        devices.TouchDown(2, Centre);
        Step();
        devices.TouchMove(2, Centre + new Vector2(0f, -80f));
        Step();
        Assert.Equal(0.8f, stick.Vertical, 3);
        devices.TouchUp(2);
        Step();

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Position);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void Mouse_drag_works_the_stick_on_a_desktop()
    {
        devices.MousePosition = Centre;
        Step();
        devices.Press(MouseButton.Left);
        Step();
        devices.MousePosition = Centre + new Vector2(-100f, 0f);
        Step();
        Assert.Equal(-1f, stick.Horizontal, 3);

        devices.Release(MouseButton.Left);
        Step();
        Assert.Equal(Vector2.Zero, stick.Position);
    }

    [Fact]
    public void Pointer_source_gives_each_finger_a_pointer_of_its_own_beside_the_mouse()
    {
        devices.TouchDown(0, new Vector2(10f, 10f));
        devices.TouchDown(3, new Vector2(20f, 20f));
        Step();
        var samples = new List<PointerSample>();

        new TouchPointerSource().Collect(samples);

        // The mouse keeps id 0 and a finger's id is its touch number plus one, so touches 0 and 3
        // become 1 and 4 and touch 0 does not collide with the mouse.
        Assert.Equal(new[] { 0, 1, 4 }, samples.Select(s => s.Id));
        Assert.All(samples.Skip(1), s => Assert.True(s.IsTouch && s.Left));
    }
}
