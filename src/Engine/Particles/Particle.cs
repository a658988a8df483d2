using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// One live particle as it is drawn: its world position, size (edge length in world units), colour
/// (start colour times the colour over its life; the material's colour is applied on top when drawing),
/// rotation in degrees about the view axis, world velocity, and its age.
/// </summary>
public struct Particle
{
    // Simulation state, in the system's simulation space.
    internal Vector3 SimPosition;
    internal Vector3 SimVelocity;
    internal float StartSize;
    internal Color StartColor;

    public Vector3 Position { readonly get; internal set; }

    public Vector3 Velocity { readonly get; internal set; }

    public float Size { readonly get; internal set; }

    public Color Color { readonly get; internal set; }

    public float Rotation { readonly get; internal set; }

    public float Age { readonly get; internal set; }

    public float Lifetime { readonly get; internal set; }

    /// <summary>How far through its life, from 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathF.Min(1f, Age / Lifetime) : 1f;
}
