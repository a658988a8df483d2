using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A shape on the ground for the baker: an obstacle to carve out, or a region whose polygons get
/// <see cref="Area"/>. Shapes are vertical prisms; only their ground outline counts.
/// </summary>
public sealed class NavMeshBakeShape
{
    public enum ShapeKind
    {
        Box,
        Circle,
        Polygon,
    }

    public ShapeKind Kind;

    /// <summary>The centre of a box or a circle.</summary>
    public Vector3 Center;

    /// <summary>A box's full size on X and Z (Y is ignored).</summary>
    public Vector3 Size;

    /// <summary>A box's turn about the vertical, in degrees.</summary>
    public float YawDegrees;

    public float Radius;

    /// <summary>A polygon's outline as (x, z) points, in either winding.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();

    /// <summary>The area a region marks (unused for obstacles).</summary>
    public int Area;

    public static NavMeshBakeShape Box(Vector3 center, Vector3 size, float yawDegrees = 0f, int area = NavMesh.WalkableArea) =>
        new() { Kind = ShapeKind.Box, Center = center, Size = size, YawDegrees = yawDegrees, Area = area };

    public static NavMeshBakeShape Circle(Vector3 center, float radius, int area = NavMesh.WalkableArea) =>
        new() { Kind = ShapeKind.Circle, Center = center, Radius = radius, Area = area };

    public static NavMeshBakeShape Polygon(Vector2[] points, int area = NavMesh.WalkableArea) =>
        new() { Kind = ShapeKind.Polygon, Points = points ?? Array.Empty<Vector2>(), Area = area };

    /// <summary>The distance on the ground from (x, z) to the shape's outline; 0 or less inside.</summary>
    public float Distance(float x, float z)
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
                return MathF.Sqrt(((x - Center.X) * (x - Center.X)) + ((z - Center.Z) * (z - Center.Z))) - Radius;
            case ShapeKind.Box:
            {
                // Into the box's own frame; a positive yaw turns +Z towards +X.
                var yaw = YawDegrees * MathUtil.Deg2Rad;
                float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
                float dx = x - Center.X, dz = z - Center.Z;
                var lx = (dx * c) - (dz * s);
                var lz = (dx * s) + (dz * c);
                var qx = MathF.Abs(lx) - (Size.X * 0.5f);
                var qz = MathF.Abs(lz) - (Size.Z * 0.5f);
                var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qz, 0f) * MathF.Max(qz, 0f)));
                return outside + MathF.Min(MathF.Max(qx, qz), 0f);
            }
            default:
                return PolygonDistance(x, z);
        }
    }

    /// <summary>The shape's outline's extent on the ground, so the baker tests only the cells it can reach.</summary>
    internal void GroundBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
                minX = Center.X - Radius;
                maxX = Center.X + Radius;
                minZ = Center.Z - Radius;
                maxZ = Center.Z + Radius;
                return;
            case ShapeKind.Box:
            {
                var yaw = YawDegrees * MathUtil.Deg2Rad;
                float c = MathF.Abs(MathF.Cos(yaw)), s = MathF.Abs(MathF.Sin(yaw));
                var halfX = ((Size.X * c) + (Size.Z * s)) * 0.5f;
                var halfZ = ((Size.X * s) + (Size.Z * c)) * 0.5f;
                minX = Center.X - halfX;
                maxX = Center.X + halfX;
                minZ = Center.Z - halfZ;
                maxZ = Center.Z + halfZ;
                return;
            }
            default:
                minX = minZ = float.PositiveInfinity;
                maxX = maxZ = float.NegativeInfinity;
                foreach (var point in Points)
                {
                    minX = MathF.Min(minX, point.X);
                    maxX = MathF.Max(maxX, point.X);
                    minZ = MathF.Min(minZ, point.Y);
                    maxZ = MathF.Max(maxZ, point.Y);
                }
                return;
        }
    }

    private float PolygonDistance(float x, float z)
    {
        var points = Points;
        if (points.Length < 3)
        {
            return float.PositiveInfinity;
        }
        var inside = false;
        var best = float.MaxValue;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            if ((b.Y > z) != (a.Y > z) && x < a.X + ((b.X - a.X) * (z - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
            var ab = b - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(new Vector2(x, z) - a, ab) / lengthSquared, 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(new Vector2(x, z), a + (ab * t)));
        }
        return inside ? -best : best;
    }
}
