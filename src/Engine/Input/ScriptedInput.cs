namespace Brightmoor.Engine.Input;

/// <summary>
/// Input for tests and headless runs: set what is held, and it stays held until released. The state is
/// written at the start of each frame like a real device's.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<MouseButton> heldButtons = new();

    public System.Numerics.Vector2 MousePosition { get; set; }

    public void Press(KeyCode key) => held.Add(key);

    public void Release(KeyCode key) => held.Remove(key);

    public void Press(MouseButton button) => heldButtons.Add(button);

    public void Release(MouseButton button) => heldButtons.Remove(button);

    public void Sample(InputState state)
    {
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            state.SetKey(key, held.Contains(key));
        }
        foreach (var button in Enum.GetValues<MouseButton>())
        {
            state.SetMouseButton(button, heldButtons.Contains(button));
        }
        state.MouseDelta = MousePosition - state.MousePosition;
        state.MousePosition = MousePosition;
    }
}
