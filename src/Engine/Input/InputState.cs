using System.Numerics;

namespace Brightmoor.Engine.Input;

/// <summary>
/// What the devices reported for the current frame, and for the frame before it so that presses and
/// releases can be told. The backend fills it once per frame; every fixed step and notification of the
/// frame reads the same values. Mouse positions are window pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];

    public Vector2 MousePosition { get; set; }

    /// <summary>How far the mouse moved this frame, in pixels.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public float MouseScroll { get; set; }

    /// <summary>Text typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Keeps this frame's values as the previous frame's; the source then writes the new frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(keys, previousKeys, KeyCount);
        Array.Copy(mouse, previousMouse, mouse.Length);
        MouseDelta = Vector2.Zero;
        MouseScroll = 0f;
        TypedText = string.Empty;
    }

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;

    public bool IsKeyDown(KeyCode key) => keys[(int)key];

    public bool WasKeyPressed(KeyCode key) => keys[(int)key] && !previousKeys[(int)key];

    public bool WasKeyReleased(KeyCode key) => !keys[(int)key] && previousKeys[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => mouse[(int)button];

    public bool WasMouseButtonPressed(MouseButton button) => mouse[(int)button] && !previousMouse[(int)button];

    public bool WasMouseButtonReleased(MouseButton button) => !mouse[(int)button] && previousMouse[(int)button];

    /// <summary>Lets every key and button go (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
    }
}
