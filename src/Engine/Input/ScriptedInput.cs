/*
 * Keeps a scripted picture of the keyboard, mouse, controllers and fingers, and copies it into an
 * InputState when Sample is called. The other methods only change this object's own fields, so
 * nothing they do reaches the state until the next Sample. Held buttons, axes, connections,
 * touches and the mouse position persist from one Sample to the next, while taps, scroll and typed
 * text are handed over once and then emptied. Within Sample, held state is written before taps,
 * because a tap first asks the state whether its key is already down.
 */
using System.Numerics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// Input for tests and headless runs: set what is held, and it stays held until released. The state is
/// written at the start of each frame like a real device's. A tap presses and releases within one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] keys = new bool[KeyCodes.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly List<KeyCode> taps = new();
    /// <summary>
    /// A null entry marks a disconnected slot; an empty string is a connected controller without a
    /// name.
    /// </summary>
    private readonly string?[] controllerNames = new string?[InputState.MaxControllers];
    private readonly bool[,] controllerButtons = new bool[InputState.MaxControllers, ControllerState.ButtonCount];
    private readonly float[,] controllerAxes = new float[InputState.MaxControllers, ControllerState.AxisCount];
    /// <summary>
    /// Parallel to touchPositions: only the first touchCount entries of both are live, in no
    /// lasting order.
    /// </summary>
    private readonly int[] touchIds = new int[InputState.MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[InputState.MaxTouches];
    private int touchCount;
    private float scroll;
    private string typed = string.Empty;

    public Vector2 MousePosition { get; set; }

    /// <summary>Holds a key, a mouse button (Mouse0 to Mouse2) or a button of controller 0 (JoystickButton0 to 19).</summary>
    public void Press(KeyCode key) => Set(key, true);

    public void Release(KeyCode key) => Set(key, false);

    /// <summary>Presses and releases within the next frame: it reads as pressed and released, never held.</summary>
    public void Tap(KeyCode key)
    {
        if (key != KeyCode.None)
        {
            taps.Add(key);
        }
    }

    /// <summary>
    /// The button's number indexes the three-entry array directly, so it must be 0 to 2.
    /// </summary>
    public void Press(MouseButton button) => mouse[(int)button] = true;

    public void Release(MouseButton button) => mouse[(int)button] = false;

    /// <summary>
    /// Queued as a key code so that Sample plays clicks and key taps from one list, in the order
    /// they were made.
    /// </summary>
    public void Click(MouseButton button) => Tap(KeyCode.Mouse0 + (int)button);

    /// <summary>Wheel movement for the next frame.</summary>
    public void Scroll(float amount) => scroll += amount;

    /// <summary>Text typed in the next frame.</summary>
    public void Type(string text) => typed += text;

    public void ConnectController(int slot, string name)
    {
        if (!ValidSlot(slot))
        {
            return;
        }
        // Axes are reset only when the slot was disconnected. Connecting an occupied slot again
        // just renames it and keeps its axes, whereas values set before the first connection are
        // overwritten here.
        if (controllerNames[slot] is null)
        {
            for (var axis = 0; axis < ControllerState.AxisCount; axis++)
            {
                controllerAxes[slot, axis] = 0f;
            }
            // The two trigger axes start at -1, not at 0 like the others.
            controllerAxes[slot, ControllerState.LeftTriggerAxis] = -1f;
            controllerAxes[slot, ControllerState.RightTriggerAxis] = -1f;
        }
        controllerNames[slot] = name ?? string.Empty;
    }

    public void DisconnectController(int slot)
    {
        if (!ValidSlot(slot))
        {
            return;
        }
        // Axes can keep their old values because the next connection resets them. Buttons must be
        // cleared here, since connecting leaves them alone.
        controllerNames[slot] = null;
        for (var button = 0; button < ControllerState.ButtonCount; button++)
        {
            controllerButtons[slot, button] = false;
        }
    }

    public void SetControllerButton(int slot, int button, bool down)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // A bad button is ignored silently, a bad slot with a warning.
        if (ValidSlot(slot) && (uint)button < ControllerState.ButtonCount)
        {
            controllerButtons[slot, button] = down;
        }
    }

    public void SetControllerAxis(int slot, int axis, float value)
    {
        if (ValidSlot(slot) && (uint)axis < ControllerState.AxisCount)
        {
            controllerAxes[slot, axis] = value;
        }
    }

    /// <summary>A finger touches down, or moves if it is already down.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (touchIds[i] == id)
            {
                touchPositions[i] = position;
                return;
            }
        }
        // With the table full, a new finger is dropped and its id is not stored, so a later
        // TouchUp for it finds nothing.
        if (touchCount < InputState.MaxTouches)
        {
            touchIds[touchCount] = id;
            touchPositions[touchCount++] = position;
        }
    }

    /// <summary>
    /// A move for an id that is not down starts a touch there.
    /// </summary>
    public void TouchMove(int id, Vector2 position) => TouchDown(id, position);

    public void TouchUp(int id)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (touchIds[i] == id)
            {
                // The last live entry fills the gap, keeping the live ones contiguous: lifting 4
                // from ids 4, 7, 9 leaves 9, 7.
                touchCount--;
                touchIds[i] = touchIds[touchCount];
                touchPositions[i] = touchPositions[touchCount];
                return;
            }
        }
    }

    /// <summary>Lets go of every key, button and finger.</summary>
    public void ReleaseAll()
    {
        // Connections, axes, queued taps, scroll and typed text are left as they are.
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(controllerButtons);
        touchCount = 0;
    }

    public void Sample(InputState state)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = (KeyCode)i;
            if (KeyCodes.IsKeyboard(key))
            {
                state.SetKey(key, keys[i]);
            }
        }
        for (var i = 0; i < mouse.Length; i++)
        {
            state.SetMouseButton((MouseButton)i, mouse[i]);
        }
        for (var slot = 0; slot < InputState.MaxControllers; slot++)
        {
            var controller = state.Controllers[slot];
            var name = controllerNames[slot];
            if (name is null)
            {
                controller.Disconnect();
                continue;
            }
            controller.Connect(name);
            for (var button = 0; button < ControllerState.ButtonCount; button++)
            {
                controller.SetButton(button, controllerButtons[slot, button]);
            }
            for (var axis = 0; axis < ControllerState.AxisCount; axis++)
            {
                controller.SetAxis(axis, controllerAxes[slot, axis]);
            }
        }
        foreach (var key in taps)
        {
            // A key already held skips its tap, because the release that ends a tap would also end
            // the hold for this frame.
            if (state.IsKeyDown(key))
            {
                continue;
            }
            if (KeyCodes.IsMouse(key))
            {
                state.SetMouseButton(KeyCodes.MouseButtonOf(key), true);
                state.SetMouseButton(KeyCodes.MouseButtonOf(key), false);
            }
            else if (KeyCodes.IsControllerButton(key))
            {
                state.Controllers[0].SetButton(KeyCodes.ControllerButtonOf(key), true);
                state.Controllers[0].SetButton(KeyCodes.ControllerButtonOf(key), false);
            }
            else
            {
                state.SetKey(key, true);
                state.SetKey(key, false);
            }
        }
        taps.Clear();
        // Only fingers still down are reported; a lifted one is simply absent.
        for (var i = 0; i < touchCount; i++)
        {
            state.AddTouchPoint(touchIds[i], touchPositions[i]);
        }
        // The delta must be taken before the state's position is overwritten, or it would be zero.
        // From (10, 10) to (14, 9) it is (4, -1).
        state.MouseDelta = MousePosition - state.MousePosition;
        state.MousePosition = MousePosition;
        // Scroll calls since the last Sample add up: 1 and then 2 give 3, and the next frame
        // starts from 0.
        state.MouseScroll = scroll;
        scroll = 0f;
        state.TypedText = typed;
        typed = string.Empty;
    }

    private void Set(KeyCode key, bool down)
    {
        // Mouse and controller codes go to their own arrays, which Sample reads for them; what is
        // left goes to keys, and None or a code beyond the array is ignored.
        if (KeyCodes.IsMouse(key))
        {
            mouse[(int)KeyCodes.MouseButtonOf(key)] = down;
        }
        else if (KeyCodes.IsControllerButton(key))
        {
            SetControllerButton(0, KeyCodes.ControllerButtonOf(key), down);
        }
        else if (key != KeyCode.None && (uint)key < (uint)keys.Length)
        {
            keys[(int)key] = down;
        }
    }

    private static bool ValidSlot(int slot)
    {
        if ((uint)slot < InputState.MaxControllers)
        {
            return true;
        }
        Diagnostics.Log.Warning($"There is no controller slot {slot}; slots are 0 to {InputState.MaxControllers - 1}.");
        return false;
    }
}
