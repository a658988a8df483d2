using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// A point or spot light as the shader takes it: colour already times intensity, and for a spot its
/// direction and the cosine of half its angle (-2 for a point light, which every direction passes).
/// </summary>
internal readonly record struct PointLightData(
    Vector3 Position,
    Vector3 Color,
    float Range,
    Vector3 SpotDirection,
    float SpotCosine,
    int CullingMask);
