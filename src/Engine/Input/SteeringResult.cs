namespace Brightmoor.Engine.Input;

/// <summary>How a steering step stands after a frame: still going, done, or failed with a reason.</summary>
public readonly record struct SteeringResult(bool Finished, string? Failure)
{
    public static SteeringResult Running => default;

    public static SteeringResult Done => new(true, null);

    public static SteeringResult Fail(string reason) => new(true, reason);
}
