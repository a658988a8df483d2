/*
 * Appends one sample per call to the caller's list, built from the current engine's input state.
 * It neither clears the list nor keeps state, so another source can fill the same list.
 */
using Brightmoor.Engine.Input;

namespace Brightmoor.Engine.UI;

/// <summary>The mouse, from the frame's input, as pointer 0.</summary>
public sealed class MousePointerSource : IPointerSource
{
    public void Collect(List<PointerSample> into)
    {
        var state = GameEngine.Current.InputState;
        into.Add(new PointerSample(
            0,
            state.MousePosition,
            state.IsMouseButtonDown(MouseButton.Left),
            state.IsMouseButtonDown(MouseButton.Right),
            state.IsMouseButtonDown(MouseButton.Middle),
            state.MouseScroll));
    }
}
