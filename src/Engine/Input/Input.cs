using System.Numerics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// The devices as sampled at the start of the current frame: keys, mouse, controllers, touches, and the
/// named buttons and axes of the <see cref="Settings"/>. The answers stay the same for the whole frame;
/// went-down and went-up hold for exactly one frame, however many fixed steps it has.
/// </summary>
public static class Input
{
    private static InputState State => GameEngine.Current.InputState;

    /// <summary>The named inputs; the built-in table (<see cref="InputSettings.CreateDefault"/>) unless set.</summary>
    public static InputSettings Settings
    {
        get => State.Settings;
        set => State.Settings = value;
    }

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static float MouseScroll => State.IsNeutral ? 0f : State.MouseScroll;

    public static bool GetKey(KeyCode key) => State.IsKeyDown(key);

    public static bool GetKeyDown(KeyCode key) => State.WasKeyPressed(key);

    public static bool GetKeyUp(KeyCode key) => State.WasKeyReleased(key);

    public static bool GetMouseButton(MouseButton button) => State.IsMouseButtonDown(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.WasMouseButtonPressed(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.WasMouseButtonReleased(button);

    /// <summary>A key, mouse button or controller button is held.</summary>
    public static bool AnyKey => State.AnyKey;

    /// <summary>A key, mouse button or controller button went down this frame.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>A named axis, smoothed: key axes glide by their sensitivity and gravity (in real time, so menus work while paused).</summary>
    public static float GetAxis(string name) => State.GetAxis(name);

    /// <summary>A named axis without smoothing: -1, 0 or 1 for keys; the dead-zoned reading for sticks and triggers.</summary>
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);

    /// <summary>A named input is held (an axis from halfway out).</summary>
    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    /// <summary>True when the settings define <paramref name="name"/>.</summary>
    public static bool HasInput(string name) => State.HasNamedInput(name);

    /// <summary>Every button and axis reads neutral for the rest of this frame, so one press acts only once.</summary>
    public static void ResetInputAxes() => State.ResetInputAxes();

    /// <summary>
    /// The names of the controller slots up to the last connected one, in slot order; an empty slot
    /// before it reads "". Empty when no controller is connected.
    /// </summary>
    public static string[] GetJoystickNames()
    {
        var controllers = State.Controllers;
        var last = -1;
        for (var i = 0; i < controllers.Count; i++)
        {
            if (controllers[i].IsConnected)
            {
                last = i;
            }
        }
        var names = new string[last + 1];
        for (var i = 0; i <= last; i++)
        {
            names[i] = controllers[i].Name;
        }
        return names;
    }

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>A touch screen is present, or the mouse stands in for one (<see cref="MouseEmulatesTouch"/>).</summary>
    public static bool TouchSupported => State.TouchSupported;

    public static bool MouseEmulatesTouch
    {
        get => State.MouseEmulatesTouch;
        set => State.MouseEmulatesTouch = value;
    }
}
