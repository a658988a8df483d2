namespace Brightmoor.Engine;

public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,

    /// <summary>Facing the camera, drawn long along the particle's flight.</summary>
    StretchedBillboard,
}
