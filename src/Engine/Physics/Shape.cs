/*
 * Holds a collider's world-space figures as one read-only value, copied by Of from a collider or
 * built by Sphere from a bare centre and radius. It is a snapshot: a collider that moves
 * afterwards does not change the centre, rotation or segment held here.
 */
using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>A collider's world shape as the contact and ray tests read it; spheres are capsules of no length.</summary>
internal readonly struct Shape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly float Radius;
    /// <summary>
    /// A and B are the ends of the segment that Radius surrounds; for a sphere both equal Center.
    /// </summary>
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly Vector3 Half;
    public readonly TerrainCollider? Terrain;
    public readonly MeshTriangleTree? Triangles;

    public Shape(ShapeKind kind, Vector3 center, Quaternion rotation, float radius, Vector3 a, Vector3 b, Vector3 half,
        TerrainCollider? terrain, MeshTriangleTree? triangles = null)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        Radius = radius;
        A = a;
        B = b;
        Half = half;
        Terrain = terrain;
        Triangles = triangles;
    }

    /// <summary>
    /// The casts give null for other kinds, so Terrain is set only from a TerrainCollider and
    /// Triangles only from a MeshCollider.
    /// </summary>
    public static Shape Of(Collider collider) => new(collider.Kind, collider.WorldCenter, collider.WorldRotation,
        collider.WorldRadius, collider.SegmentA, collider.SegmentB, collider.HalfExtents, collider as TerrainCollider,
        (collider as MeshCollider)?.Tree);

    public static Shape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Quaternion.Identity, radius, center, center, Vector3.Zero, null);

    /// <summary>Spheres and capsules: a segment with a radius.</summary>
    public bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;
}
