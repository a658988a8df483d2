namespace Brightmoor.Engine.Input;

/// <summary>
/// The named buttons and axes the game reads (<see cref="Input.GetAxis"/>, <see cref="Input.GetButton"/>).
/// After changing entries in place (a rename, a new list), call <see cref="NotifyChanged"/>.
/// </summary>
public sealed class InputSettings : EngineObject
{
    private List<InputAxis> axes = new();

    public InputSettings()
    {
        Name = "InputSettings";
    }

    [Serialized]
    public List<InputAxis> Axes
    {
        get => axes;
        set
        {
            axes = value ?? new List<InputAxis>();
            NotifyChanged();
        }
    }

    /// <summary>Goes up on every change the engine must see; the named-input table is rebuilt then.</summary>
    public int Version { get; private set; }

    public InputSettings Add(InputAxis axis)
    {
        axes.Add(axis);
        NotifyChanged();
        return this;
    }

    public void NotifyChanged() => Version++;

    /// <summary>
    /// The table the game ships with: the movement axes on arrows, W A S D and the left stick, the camera on
    /// the right stick, mouse motion, every controller button by number ("Button0" to "Button19", see
    /// <see cref="ControllerState"/> for which is which) and axis by number ("Axis3" to "Axis28", one-based,
    /// so "Axis4" is axis index 3), the d-pad as "Axis6" and "Axis7" built from its buttons, the triggers as
    /// "Axis9" and "Axis10" resting at 0, and the usual "Fire1", "Fire2", "Fire3", "Jump", "Submit", "Cancel".
    /// Sticks have a dead zone of 0.19, as a worn modern controller needs.
    /// </summary>
    public static InputSettings CreateDefault()
    {
        const float StickDeadZone = 0.19f;
        const float TriggerDeadZone = 0.05f;
        var settings = new InputSettings { Name = "DefaultInputSettings" };
        var list = settings.axes;

        list.Add(InputAxis.Keys("Horizontal", KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D, 3f, 3f, snap: true));
        list.Add(InputAxis.ControllerStick("Horizontal", 0, StickDeadZone));
        list.Add(InputAxis.Keys("Vertical", KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W, 3f, 3f, snap: true));
        list.Add(InputAxis.ControllerStick("Vertical", 1, StickDeadZone, invert: true));
        list.Add(InputAxis.Keys("Horizontal2", KeyCode.LeftBracket, KeyCode.RightBracket, gravity: 3f, sensitivity: 3f, snap: true));
        list.Add(InputAxis.ControllerStick("Horizontal2", 3, StickDeadZone));
        list.Add(InputAxis.ControllerStick("XYAxis", 0, StickDeadZone));
        list.Add(InputAxis.ControllerStick("XYAxis2", 3, StickDeadZone));

        list.Add(InputAxis.Mouse("Mouse X", 0));
        list.Add(InputAxis.Mouse("Mouse Y", 1));
        list.Add(InputAxis.Mouse("Mouse ScrollWheel", 2));

        list.Add(InputAxis.Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0));
        list.Add(InputAxis.Button("Fire1", KeyCode.JoystickButton0));
        list.Add(InputAxis.Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1));
        list.Add(InputAxis.Button("Fire2", KeyCode.JoystickButton1));
        list.Add(InputAxis.Button("Fire3", KeyCode.LeftShift, KeyCode.Mouse2));
        list.Add(InputAxis.Button("Fire3", KeyCode.JoystickButton2));
        list.Add(InputAxis.Button("Jump", KeyCode.Space, KeyCode.JoystickButton3));
        list.Add(InputAxis.Button("Submit", KeyCode.Return, KeyCode.KeypadEnter));
        list.Add(InputAxis.Button("Submit", KeyCode.JoystickButton0));
        list.Add(InputAxis.Button("Cancel", KeyCode.Escape, KeyCode.JoystickButton1));

        for (var button = 0; button < ControllerState.ButtonCount; button++)
        {
            list.Add(InputAxis.Button($"Button{button}", KeyCodes.ForControllerButton(button)));
        }

        for (var number = 3; number <= ControllerState.AxisCount; number++)
        {
            var name = $"Axis{number}";
            switch (number)
            {
                case 6:
                    list.Add(InputAxis.Keys(name, KeyCode.JoystickButton14, KeyCode.JoystickButton12));
                    break;
                case 7:
                    list.Add(InputAxis.Keys(name, KeyCode.JoystickButton13, KeyCode.JoystickButton11));
                    break;
                case 9:
                case 10:
                    list.Add(InputAxis.ControllerStick(name, number - 1, TriggerDeadZone, range: ControllerAxisRange.Trigger));
                    break;
                default:
                    list.Add(InputAxis.ControllerStick(name, number - 1, StickDeadZone));
                    break;
            }
        }
        settings.NotifyChanged();
        return settings;
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
