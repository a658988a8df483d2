namespace Brightmoor.Engine.Input;

/// <summary>
/// One named input of the <see cref="InputSettings"/>. Several entries may share a name (the keyboard and a
/// stick both drive "Horizontal"); the game then reads the one that is pushed furthest.
/// </summary>
public sealed class InputAxis
{
    [Serialized]
    public string Name { get; set; } = string.Empty;

    [Serialized]
    public InputAxisType Type { get; set; } = InputAxisType.KeyOrButton;

    [Serialized]
    public KeyCode NegativeKey { get; set; }

    [Serialized]
    public KeyCode PositiveKey { get; set; }

    [Serialized]
    public KeyCode AltNegativeKey { get; set; }

    [Serialized]
    public KeyCode AltPositiveKey { get; set; }

    /// <summary>Units a second a key axis falls back towards 0 once released; 0 or less drops at once.</summary>
    [Serialized]
    public float Gravity { get; set; } = 1000f;

    /// <summary>Values nearer 0 than this read 0; the rest of the range is stretched to start at 0.</summary>
    [Serialized]
    public float DeadZone { get; set; } = 0.001f;

    /// <summary>Units a second a key axis moves towards its target; for mouse and controller axes, a factor.</summary>
    [Serialized]
    public float Sensitivity { get; set; } = 1000f;

    /// <summary>Pressing the opposite way jumps to 0 first instead of gliding through it.</summary>
    [Serialized]
    public bool Snap { get; set; }

    [Serialized]
    public bool Invert { get; set; }

    /// <summary>Mouse: 0 across, 1 up, 2 wheel. Controller: the axis index, 0 to 27.</summary>
    [Serialized]
    public int Axis { get; set; }

    /// <summary>0 reads every connected controller; 1 to 4 one slot.</summary>
    [Serialized]
    public int Controller { get; set; }

    [Serialized]
    public ControllerAxisRange Range { get; set; } = ControllerAxisRange.Full;

    /// <summary>A button or key axis; a button when only <paramref name="positive"/> is given.</summary>
    public static InputAxis Keys(string name, KeyCode negative, KeyCode positive, KeyCode altNegative = KeyCode.None,
        KeyCode altPositive = KeyCode.None, float gravity = 1000f, float sensitivity = 1000f, bool snap = false) => new()
    {
        Name = name,
        Type = InputAxisType.KeyOrButton,
        NegativeKey = negative,
        PositiveKey = positive,
        AltNegativeKey = altNegative,
        AltPositiveKey = altPositive,
        Gravity = gravity,
        Sensitivity = sensitivity,
        Snap = snap,
    };

    public static InputAxis Button(string name, KeyCode key, KeyCode alternative = KeyCode.None) =>
        Keys(name, KeyCode.None, key, KeyCode.None, alternative);

    public static InputAxis Mouse(string name, int axis, float sensitivity = 0.1f) => new()
    {
        Name = name,
        Type = InputAxisType.MouseMovement,
        Axis = axis,
        Sensitivity = sensitivity,
        DeadZone = 0f,
    };

    public static InputAxis ControllerStick(string name, int axis, float deadZone = 0.19f, bool invert = false,
        ControllerAxisRange range = ControllerAxisRange.Full) => new()
    {
        Name = name,
        Type = InputAxisType.ControllerAxis,
        Axis = axis,
        DeadZone = deadZone,
        Sensitivity = 1f,
        Invert = invert,
        Range = range,
    };
}
