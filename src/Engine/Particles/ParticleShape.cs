using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// The volume particles start in, in the object's own axes: a sphere or a hemisphere (the +Z half) of
/// <see cref="Radius"/>, flying outwards; a cone whose base disc of <see cref="Radius"/> lies in the XY plane,
/// flying along +Z spread up to <see cref="Angle"/> degrees; a box of <see cref="BoxSize"/> flying along +Z;
/// a flat circle in the XY plane flying outwards. Switched off, particles start at the object's origin and fly along +Z.
/// </summary>
public sealed class ParticleShape
{
    public bool Enabled = true;
    public ParticleShapeType Type = ParticleShapeType.Cone;
    public float Radius = 1f;

    /// <summary>Half the opening of the cone, in degrees.</summary>
    public float Angle = 25f;

    public Vector3 BoxSize = Vector3.One;
}
