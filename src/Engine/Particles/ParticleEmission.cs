namespace Brightmoor.Engine;

/// <summary>How many particles a system lets out: a steady rate and bursts at set times. Off lets out none.</summary>
public sealed class ParticleEmission
{
    public bool Enabled = true;

    /// <summary>Particles a second while the system emits.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();
}
