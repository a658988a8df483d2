using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor.Platform.TouchJoystick;

/// <summary>
/// The mouse as pointer 0 and every finger on a touch screen as a pointer of its own (its finger id plus
/// one), so on-screen buttons take one thumb while the other holds a stick.
/// </summary>
public sealed class TouchPointerSource : IPointerSource
{
    public void Collect(List<PointerSample> into)
    {
        var state = GameEngine.Current.InputState;
        var mouseLeft = state.IsMouseButtonDown(MouseButton.Left);
        into.Add(new PointerSample(
            0,
            state.MousePosition,
            mouseLeft,
            state.IsMouseButtonDown(MouseButton.Right),
            state.IsMouseButtonDown(MouseButton.Middle),
            state.MouseScroll));
        if (!state.TouchScreenPresent)
        {
            // Without a screen to touch, a touch can only be the mouse standing in for one: pointer 0 has it.
            return;
        }
        var count = state.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = state.GetTouch(i);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }
            if (state.MouseEmulatesTouch && mouseLeft && touch.Position == state.MousePosition)
            {
                continue;
            }
            into.Add(new PointerSample(touch.FingerId + 1, touch.Position, true, IsTouch: true));
        }
    }
}
