namespace Brightmoor.Engine;

/// <summary>Resumes after the next fixed step's physics and contacts; stands still while the time scale is 0. Instances may be shared.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Shared = new();
}
