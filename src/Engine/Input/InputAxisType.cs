namespace Brightmoor.Engine.Input;

/// <summary>What drives a named input.</summary>
public enum InputAxisType
{
    /// <summary>Keys, mouse buttons or controller buttons: -1, 0 or 1, smoothed by sensitivity and gravity.</summary>
    KeyOrButton,

    /// <summary>Mouse movement this frame: axis 0 across, 1 up, 2 the wheel.</summary>
    MouseMovement,

    /// <summary>A controller axis by index (see <see cref="ControllerState"/>).</summary>
    ControllerAxis,
}
