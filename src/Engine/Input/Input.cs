using System.Numerics;

namespace Brightmoor.Engine.Input;

/// <summary>The keyboard and mouse as sampled at the start of the current frame.</summary>
public static class Input
{
    private static InputState State => GameEngine.Current.InputState;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static float MouseScroll => State.MouseScroll;

    public static bool GetKey(KeyCode key) => State.IsKeyDown(key);

    public static bool GetKeyDown(KeyCode key) => State.WasKeyPressed(key);

    public static bool GetKeyUp(KeyCode key) => State.WasKeyReleased(key);

    public static bool GetMouseButton(MouseButton button) => State.IsMouseButtonDown(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.WasMouseButtonPressed(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.WasMouseButtonReleased(button);

    public static bool AnyKey => Enum.GetValues<KeyCode>().Any(State.IsKeyDown);
}
