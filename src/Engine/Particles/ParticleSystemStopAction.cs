namespace Brightmoor.Engine;

/// <summary>What happens to a system's object once the system has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>The object is switched off.</summary>
    Disable,

    /// <summary>The object is destroyed.</summary>
    Destroy,

    /// <summary>Every live behaviour on the object is told through its particle-system-stopped notification.</summary>
    Callback,
}
