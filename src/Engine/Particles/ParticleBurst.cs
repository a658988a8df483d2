namespace Brightmoor.Engine;

/// <summary>A number of particles let out at once, at a time (seconds) within each cycle of the system's duration.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
