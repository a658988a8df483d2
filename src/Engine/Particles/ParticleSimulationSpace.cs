namespace Brightmoor.Engine;

/// <summary>Whether live particles move with their object (local) or stay where they were let out (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
