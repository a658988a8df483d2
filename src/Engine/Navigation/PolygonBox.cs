/*
 * Holds axis-aligned bounds as six floats, stored exactly as passed, so the caller must give each
 * minimum no greater than its maximum.
 */
namespace Brightmoor.Engine;

/// <summary>The box around one navigation polygon.</summary>
internal readonly struct PolygonBox(float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
{
    public readonly float MinX = minX;
    public readonly float MinY = minY;
    public readonly float MinZ = minZ;
    public readonly float MaxX = maxX;
    public readonly float MaxY = maxY;
    public readonly float MaxZ = maxZ;
}
