namespace Brightmoor.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes a body's velocity at the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force for one step: the velocity changes by force × step ÷ mass.</summary>
    Force,

    /// <summary>A continuous acceleration for one step: the velocity changes by acceleration × step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant push: the velocity changes by impulse ÷ mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
