using System.Numerics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// What the devices reported for the current frame: keys, mouse, up to four controllers and the touches.
/// The backend (or a script) fills it once per frame, before anything else runs; every fixed step and
/// notification of the frame reads the same values. Presses and releases are recorded as they are set,
/// so a key that goes down and up within one frame still counts as pressed and released this frame.
/// Mouse and touch positions are window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    public const int MaxControllers = 4;
    public const int MaxTouches = 10;

    private readonly bool[] keys = new bool[KeyCodes.Count];
    private readonly bool[] pressed = new bool[KeyCodes.Count];
    private readonly bool[] released = new bool[KeyCodes.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mousePressed = new bool[3];
    private readonly bool[] mouseReleased = new bool[3];
    private readonly ControllerState[] controllers = new ControllerState[MaxControllers];
    private readonly TouchPoint[] points = new TouchPoint[MaxTouches];
    private readonly TouchPoint[] previousPoints = new TouchPoint[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly NamedInputs named = new();
    private int pointCount;
    private int previousPointCount;
    private int touchCount;
    private bool cancelTouches;
    private bool keepReleases;
    private bool neutral;
    private InputSettings? settings;

    public InputState()
    {
        for (var i = 0; i < MaxControllers; i++)
        {
            controllers[i] = new ControllerState(i);
        }
    }

    public Vector2 MousePosition { get; set; }

    /// <summary>How far the mouse moved this frame, in pixels (down is positive, as on the screen).</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float MouseScroll { get; set; }

    /// <summary>Text typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>The four controller slots, in order.</summary>
    public IReadOnlyList<ControllerState> Controllers => controllers;

    /// <summary>Whether the device has a touch screen; the backend sets it.</summary>
    public bool TouchScreenPresent { get; set; }

    /// <summary>The left mouse button acts as one finger (id 0) while no real finger is down; for trying touch controls on a desktop.</summary>
    public bool MouseEmulatesTouch { get; set; }

    /// <summary>A real touch screen, or the mouse standing in for one.</summary>
    public bool TouchSupported => TouchScreenPresent || MouseEmulatesTouch;

    /// <summary>The named buttons and axes; the built-in table until a game sets its own.</summary>
    public InputSettings Settings
    {
        get => settings ??= InputSettings.CreateDefault();
        set => settings = value;
    }

    /// <summary>True from a reset of the input axes until the next frame: everything reads neutral.</summary>
    public bool IsNeutral => neutral;

    public int TouchCount => neutral ? 0 : touchCount;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        }
        return touches[index];
    }

    /// <summary>The source reports a finger that is down now; ids stay the same while the finger stays down.</summary>
    public void AddTouchPoint(int id, Vector2 position)
    {
        for (var i = 0; i < pointCount; i++)
        {
            if (points[i].Id == id)
            {
                points[i] = new TouchPoint(id, position);
                return;
            }
        }
        if (pointCount < MaxTouches)
        {
            points[pointCount++] = new TouchPoint(id, position);
        }
    }

    /// <summary>
    /// Sets a keyboard key. Mouse and controller codes are ignored here (a source that walks every key
    /// code must not undo its own mouse buttons): use <see cref="SetMouseButton"/> and <see cref="Controllers"/>.
    /// </summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (KeyCodes.IsKeyboard(key))
        {
            Record(keys, pressed, released, (int)key, down);
        }
    }

    public void SetMouseButton(MouseButton button, bool down) => Record(mouse, mousePressed, mouseReleased, (int)button, down);

    public bool IsKeyDown(KeyCode key) => IsKeyDown(key, 0);

    public bool WasKeyPressed(KeyCode key) => WasKeyPressed(key, 0);

    public bool WasKeyReleased(KeyCode key) => WasKeyReleased(key, 0);

    public bool IsMouseButtonDown(MouseButton button) => Read(mouse, (int)button);

    public bool WasMouseButtonPressed(MouseButton button) => Read(mousePressed, (int)button);

    public bool WasMouseButtonReleased(MouseButton button) => Read(mouseReleased, (int)button);

    /// <summary>Any keyboard key or mouse button is held.</summary>
    public bool AnyKey => !neutral && (Any(keys) || Any(mouse) || AnyController(static (c, b) => c.IsButtonDown(b)));

    /// <summary>Any keyboard key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => !neutral && (Any(pressed) || Any(mousePressed) || AnyController(static (c, b) => c.WasButtonPressed(b)));

    /// <summary>Lets every key, button and finger go (the window lost focus); touches end as canceled.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            Record(keys, pressed, released, i, false);
        }
        for (var i = 0; i < mouse.Length; i++)
        {
            Record(mouse, mousePressed, mouseReleased, i, false);
        }
        foreach (var controller in controllers)
        {
            controller.ReleaseAll();
        }
        cancelTouches = true;
        // This happens between frames; the releases belong to the next one.
        keepReleases = true;
    }

    /// <summary>Everything reads neutral until the next frame (keys up, no presses, axes 0, no touches).</summary>
    public void ResetInputAxes()
    {
        neutral = true;
        named.Reset();
    }

    /// <summary>True when a named input is in the settings.</summary>
    public bool HasNamedInput(string name)
    {
        EnsureNamed();
        return named.IsDefined(name);
    }

    public float GetAxis(string name) => neutral ? 0f : EnsureNamed().GetAxis(name, rawValue: false);

    public float GetAxisRaw(string name) => neutral ? 0f : EnsureNamed().GetAxis(name, rawValue: true);

    public bool GetButton(string name) => !neutral && EnsureNamed().GetButton(name);

    public bool GetButtonDown(string name) => !neutral && EnsureNamed().GetButtonDown(name);

    public bool GetButtonUp(string name) => !neutral && EnsureNamed().GetButtonUp(name);

    internal bool IsKeyDown(KeyCode key, int controller)
    {
        if (neutral || key == KeyCode.None)
        {
            return false;
        }
        if (KeyCodes.IsMouse(key))
        {
            return mouse[(int)KeyCodes.MouseButtonOf(key)];
        }
        if (KeyCodes.IsControllerButton(key))
        {
            return AnyController(KeyCodes.ControllerButtonOf(key), controller, static (c, b) => c.IsButtonDown(b));
        }
        return (uint)key < (uint)keys.Length && keys[(int)key];
    }

    internal bool WasKeyPressed(KeyCode key, int controller)
    {
        if (neutral || key == KeyCode.None)
        {
            return false;
        }
        if (KeyCodes.IsMouse(key))
        {
            return mousePressed[(int)KeyCodes.MouseButtonOf(key)];
        }
        if (KeyCodes.IsControllerButton(key))
        {
            return AnyController(KeyCodes.ControllerButtonOf(key), controller, static (c, b) => c.WasButtonPressed(b));
        }
        return (uint)key < (uint)keys.Length && pressed[(int)key];
    }

    internal bool WasKeyReleased(KeyCode key, int controller)
    {
        if (neutral || key == KeyCode.None)
        {
            return false;
        }
        if (KeyCodes.IsMouse(key))
        {
            return mouseReleased[(int)KeyCodes.MouseButtonOf(key)];
        }
        if (KeyCodes.IsControllerButton(key))
        {
            return AnyController(KeyCodes.ControllerButtonOf(key), controller, static (c, b) => c.WasButtonReleased(b));
        }
        return (uint)key < (uint)keys.Length && released[(int)key];
    }

    /// <summary>Starts a frame: presses and releases, mouse motion and typed text are cleared; held state stays.</summary>
    internal void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(mousePressed);
        if (!keepReleases)
        {
            Array.Clear(released);
            Array.Clear(mouseReleased);
        }
        foreach (var controller in controllers)
        {
            controller.BeginFrame(keepReleases);
        }
        keepReleases = false;
        MouseDelta = Vector2.Zero;
        MouseScroll = 0f;
        TypedText = string.Empty;
        neutral = false;
        Array.Copy(points, previousPoints, pointCount);
        previousPointCount = pointCount;
        pointCount = 0;
    }

    /// <summary>After the source has written the frame: touches get their phases and the named inputs their values.</summary>
    internal void CompleteSample(float unscaledDeltaSeconds)
    {
        if (pointCount == 0 && MouseEmulatesTouch && mouse[(int)MouseButton.Left])
        {
            points[pointCount++] = new TouchPoint(0, MousePosition);
        }
        BuildTouches();
        named.Update(this, Settings, unscaledDeltaSeconds);
    }

    private NamedInputs EnsureNamed()
    {
        // Settings set mid-frame are known at once but read neutral until the next frame's update.
        named.Prepare(Settings);
        return named;
    }

    private void BuildTouches()
    {
        touchCount = 0;
        for (var i = 0; i < pointCount; i++)
        {
            var point = points[i];
            var previous = Find(previousPoints, previousPointCount, point.Id);
            if (previous < 0 || cancelTouches)
            {
                touches[touchCount++] = new Touch(point.Id, point.Position, Vector2.Zero, TouchPhase.Began);
                continue;
            }
            var delta = point.Position - previousPoints[previous].Position;
            touches[touchCount++] = new Touch(point.Id, point.Position, delta,
                delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        for (var i = 0; i < previousPointCount && touchCount < MaxTouches; i++)
        {
            var point = previousPoints[i];
            if (cancelTouches || Find(points, pointCount, point.Id) < 0)
            {
                touches[touchCount++] = new Touch(point.Id, point.Position, Vector2.Zero,
                    cancelTouches ? TouchPhase.Canceled : TouchPhase.Ended);
            }
        }
        cancelTouches = false;
    }

    private static int Find(TouchPoint[] list, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (list[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private bool AnyController(Func<ControllerState, int, bool> test)
    {
        foreach (var controller in controllers)
        {
            for (var b = 0; b < ControllerState.ButtonCount; b++)
            {
                if (test(controller, b))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool AnyController(int button, int controller, Func<ControllerState, int, bool> test)
    {
        if (controller > 0)
        {
            return controller <= MaxControllers && test(controllers[controller - 1], button);
        }
        foreach (var state in controllers)
        {
            if (test(state, button))
            {
                return true;
            }
        }
        return false;
    }

    private bool Read(bool[] flags, int index) => !neutral && (uint)index < (uint)flags.Length && flags[index];

    private bool Any(bool[] flags)
    {
        if (neutral)
        {
            return false;
        }
        foreach (var flag in flags)
        {
            if (flag)
            {
                return true;
            }
        }
        return false;
    }

    private static void Record(bool[] held, bool[] down, bool[] up, int index, bool value)
    {
        if ((uint)index >= (uint)held.Length || held[index] == value)
        {
            return;
        }
        held[index] = value;
        if (value)
        {
            down[index] = true;
        }
        else
        {
            up[index] = true;
        }
    }

    private readonly record struct TouchPoint(int Id, Vector2 Position);
}
