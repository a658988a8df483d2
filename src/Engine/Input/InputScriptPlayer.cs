namespace Brightmoor.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> as the engine's input source: each frame it applies that frame's
/// events and then writes what is held, like a device. Frame 1 is the first frame it samples.
/// </summary>
public sealed class InputScriptPlayer : IInputSource
{
    private readonly InputScript script;
    private int nextEvent;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script ?? throw new ArgumentNullException(nameof(script));
    }

    /// <summary>What the script holds now; a test may also press things here.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>The frame last sampled (0 before the first).</summary>
    public int Frame { get; private set; }

    /// <summary>True once every event has been applied.</summary>
    public bool IsFinished => nextEvent >= script.EventCount;

    public void Sample(InputState state)
    {
        Frame++;
        nextEvent = script.Apply(nextEvent, Frame, Input);
        Input.Sample(state);
    }
}
