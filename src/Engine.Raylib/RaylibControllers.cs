using System.Numerics;
using Brightmoor.Engine.Input;
using Raylib_cs;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Copies Raylib's gamepads and touch points into the engine's <see cref="InputState"/> in its one layout
/// (see <see cref="ControllerState"/>). Call from the backend's input source each frame, after the window
/// has polled its events.
/// </summary>
public static class RaylibControllers
{
    // Our button index -> Raylib's button.
    private static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown,   // 0 south
        GamepadButton.RightFaceRight,  // 1 east
        GamepadButton.RightFaceLeft,   // 2 west
        GamepadButton.RightFaceUp,     // 3 north
        GamepadButton.LeftTrigger1,    // 4 left shoulder
        GamepadButton.RightTrigger1,   // 5 right shoulder
        GamepadButton.MiddleLeft,      // 6 back
        GamepadButton.MiddleRight,     // 7 start
        GamepadButton.LeftThumb,       // 8
        GamepadButton.RightThumb,      // 9
        GamepadButton.Middle,          // 10 guide
        GamepadButton.LeftFaceUp,      // 11 d-pad up
        GamepadButton.LeftFaceRight,   // 12 d-pad right
        GamepadButton.LeftFaceDown,    // 13 d-pad down
        GamepadButton.LeftFaceLeft,    // 14 d-pad left
        GamepadButton.LeftTrigger2,    // 15 left trigger as a button
        GamepadButton.RightTrigger2,   // 16 right trigger as a button
    };

    /// <summary>Our axis index for each of Raylib's axes (left x, left y, right x, right y, left trigger, right trigger).</summary>
    private static readonly (GamepadAxis Axis, int Index)[] Axes =
    {
        (GamepadAxis.LeftX, 0),
        (GamepadAxis.LeftY, 1),
        (GamepadAxis.RightX, 3),
        (GamepadAxis.RightY, 4),
        (GamepadAxis.LeftTrigger, ControllerState.LeftTriggerAxis),
        (GamepadAxis.RightTrigger, ControllerState.RightTriggerAxis),
    };

    private static readonly string?[] KnownNames = new string?[InputState.MaxControllers];

    /// <summary>Connects, updates or disconnects the four controller slots.</summary>
    public static void Sample(InputState state)
    {
        for (var slot = 0; slot < InputState.MaxControllers; slot++)
        {
            var controller = state.Controllers[slot];
            if (!Raylib_cs.Raylib.IsGamepadAvailable(slot))
            {
                if (controller.IsConnected)
                {
                    Diagnostics.Log.Info($"Controller {slot + 1} disconnected ('{controller.Name}').");
                }
                controller.Disconnect();
                KnownNames[slot] = null;
                continue;
            }
            // The name is read once per connection: it does not change, and reading it makes a string.
            if (KnownNames[slot] is null)
            {
                KnownNames[slot] = Raylib_cs.Raylib.GetGamepadName_(slot) ?? string.Empty;
                Diagnostics.Log.Info($"Controller {slot + 1} connected: '{KnownNames[slot]}'.");
            }
            controller.Connect(KnownNames[slot]!);
            for (var button = 0; button < Buttons.Length; button++)
            {
                controller.SetButton(button, Raylib_cs.Raylib.IsGamepadButtonDown(slot, Buttons[button]));
            }
            var axisCount = Raylib_cs.Raylib.GetGamepadAxisCount(slot);
            foreach (var (axis, index) in Axes)
            {
                if ((int)axis < axisCount)
                {
                    controller.SetAxis(index, Raylib_cs.Raylib.GetGamepadAxisMovement(slot, axis));
                }
            }
        }
    }

    /// <summary>
    /// Copies the touch points. Only for devices with a touch screen: on a desktop Raylib reports the left
    /// mouse button as a touch too; use <see cref="InputState.MouseEmulatesTouch"/> there instead.
    /// </summary>
    public static void SampleTouches(InputState state)
    {
        var count = Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), InputState.MaxTouches);
        for (var i = 0; i < count; i++)
        {
            Vector2 position = Raylib_cs.Raylib.GetTouchPosition(i);
            state.AddTouchPoint(Raylib_cs.Raylib.GetTouchPointId(i), position);
        }
    }
}
