namespace Brightmoor.Engine.Input;

/// <summary>
/// One controller slot as the backend reports it this frame. Buttons and axes are by index, in one
/// layout whatever the hardware:
/// buttons 0 south (A), 1 east (B), 2 west (X), 3 north (Y), 4 left shoulder, 5 right shoulder, 6 back
/// (view), 7 start (menu), 8 left stick press, 9 right stick press, 10 guide, 11 d-pad up, 12 d-pad right,
/// 13 d-pad down, 14 d-pad left, 15 left trigger (as a button), 16 right trigger (as a button), 17 to 19 spare;
/// axes 0 left stick x (+right), 1 left stick y (+down), 3 right stick x, 4 right stick y (+down),
/// 8 left trigger, 9 right trigger (both -1 released to 1 fully pressed, as the hardware reports), the
/// others unused. Named inputs (<see cref="InputSettings"/>) turn these into what the game reads.
/// </summary>
public sealed class ControllerState
{
    public const int ButtonCount = 20;
    public const int AxisCount = 28;
    public const int LeftTriggerAxis = 8;
    public const int RightTriggerAxis = 9;

    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private readonly bool[] released = new bool[ButtonCount];
    private readonly float[] axes = new float[AxisCount];

    internal ControllerState(int index)
    {
        Index = index;
        ResetAxes();
    }

    /// <summary>The slot, 0 to 3.</summary>
    public int Index { get; }

    /// <summary>The controller's name as the system gives it; empty while nothing is connected.</summary>
    public string Name { get; private set; } = string.Empty;

    public bool IsConnected { get; private set; }

    /// <summary>A controller is in this slot; its axes start at rest.</summary>
    public void Connect(string name)
    {
        var trimmed = string.IsNullOrWhiteSpace(name) ? $"Controller {Index + 1}" : name.Trim();
        if (IsConnected && Name == trimmed)
        {
            return;
        }
        if (!IsConnected)
        {
            ResetAxes();
        }
        IsConnected = true;
        Name = trimmed;
    }

    /// <summary>The slot is empty; held buttons count as released this frame.</summary>
    public void Disconnect()
    {
        if (!IsConnected)
        {
            return;
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            SetButton(i, false);
        }
        ResetAxes();
        IsConnected = false;
        Name = string.Empty;
    }

    public void SetButton(int button, bool down)
    {
        if ((uint)button >= ButtonCount || buttons[button] == down)
        {
            return;
        }
        buttons[button] = down;
        if (down)
        {
            pressed[button] = true;
        }
        else
        {
            released[button] = true;
        }
    }

    /// <summary>Sets an axis; values are kept within -1..1 and a value that is not a number reads 0.</summary>
    public void SetAxis(int axis, float value)
    {
        if ((uint)axis >= AxisCount)
        {
            return;
        }
        axes[axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public bool IsButtonDown(int button) => (uint)button < ButtonCount && buttons[button];

    public bool WasButtonPressed(int button) => (uint)button < ButtonCount && pressed[button];

    public bool WasButtonReleased(int button) => (uint)button < ButtonCount && released[button];

    public float GetAxis(int axis) => (uint)axis < AxisCount ? axes[axis] : 0f;

    internal void BeginFrame(bool keepReleases)
    {
        Array.Clear(pressed);
        if (!keepReleases)
        {
            Array.Clear(released);
        }
    }

    internal void ReleaseAll()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            SetButton(i, false);
        }
        if (IsConnected)
        {
            ResetAxes();
        }
    }

    private void ResetAxes()
    {
        Array.Clear(axes);
        axes[LeftTriggerAxis] = -1f;
        axes[RightTriggerAxis] = -1f;
    }
}
