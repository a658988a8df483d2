namespace Brightmoor.Engine.Input;

/// <summary>Writes the devices' state into the frame's input; the backend's devices, or a test's script.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
