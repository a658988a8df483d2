namespace Brightmoor.Engine;

/// <summary>Where particles start and which way they go; axes are the object's (the cone opens along +Z).</summary>
public enum ParticleShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
}
