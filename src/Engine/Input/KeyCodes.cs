namespace Brightmoor.Engine.Input;

/// <summary>What kind of device a <see cref="KeyCode"/> belongs to.</summary>
public static class KeyCodes
{
    /// <summary>One past the highest key code.</summary>
    public static readonly int Count = Enum.GetValues<KeyCode>().Length;

    public static bool IsKeyboard(KeyCode key) => key > KeyCode.None && key < KeyCode.Mouse0;

    public static bool IsMouse(KeyCode key) => key >= KeyCode.Mouse0 && key <= KeyCode.Mouse2;

    public static bool IsControllerButton(KeyCode key) => key >= KeyCode.JoystickButton0 && key <= KeyCode.JoystickButton19;

    /// <summary>The controller button index of a JoystickButton code, or -1.</summary>
    public static int ControllerButtonOf(KeyCode key) => IsControllerButton(key) ? key - KeyCode.JoystickButton0 : -1;

    public static MouseButton MouseButtonOf(KeyCode key) => (MouseButton)(key - KeyCode.Mouse0);

    /// <summary>The JoystickButton code of a controller button index (0 to 19), or None.</summary>
    public static KeyCode ForControllerButton(int button) =>
        button is >= 0 and < ControllerState.ButtonCount ? KeyCode.JoystickButton0 + button : KeyCode.None;
}
