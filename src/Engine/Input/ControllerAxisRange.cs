namespace Brightmoor.Engine.Input;

/// <summary>How a controller axis' hardware range is read.</summary>
public enum ControllerAxisRange
{
    /// <summary>-1..1 as reported (sticks).</summary>
    Full,

    /// <summary>Reported -1 at rest to 1 fully pressed, read as 0..1 (triggers), so it rests at 0.</summary>
    Trigger,
}
