using System.Text;
using Brightmoor.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMouseButton = Brightmoor.Engine.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Reads raylib's keyboard and mouse once per frame into the engine's input state. raylib updates its own
/// state when the previous frame ends, so every fixed step and notification of a frame sees the same input.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder typed = new();

    /// <summary>Where the frame sits on the window, set by the host each frame; null when they are one.</summary>
    public FrameLayout? Layout { get; set; }

    public void Sample(InputState state)
    {
        foreach (var (code, key) in KeyMap.Pairs)
        {
            state.SetKey(code, RL.IsKeyDown(key));
        }

        state.SetMouseButton(EngineMouseButton.Left, RL.IsMouseButtonDown(RaylibMouseButton.Left));
        state.SetMouseButton(EngineMouseButton.Right, RL.IsMouseButtonDown(RaylibMouseButton.Right));
        state.SetMouseButton(EngineMouseButton.Middle, RL.IsMouseButtonDown(RaylibMouseButton.Middle));
        // Full screen at a chosen resolution shows the frame scaled; the game works in the frame's pixels.
        state.MousePosition = Layout is { } layout ? layout.ToFrame(RL.GetMousePosition()) : RL.GetMousePosition();
        state.MouseDelta = Layout is { } scaled ? RL.GetMouseDelta() / scaled.Scale : RL.GetMouseDelta();
        state.MouseScroll = RL.GetMouseWheelMove();

        // Characters queue up in raylib until read; only a frame with typing builds a string.
        var character = RL.GetCharPressed();
        if (character != 0)
        {
            typed.Clear();
            while (character != 0)
            {
                if (Rune.IsValid(character))
                {
                    typed.Append(new Rune(character).ToString());
                }
                character = RL.GetCharPressed();
            }
            state.TypedText = typed.ToString();
        }

        RaylibControllers.Sample(state);
    }
}
