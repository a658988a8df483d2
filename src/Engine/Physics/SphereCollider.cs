/*
 * Turns a local centre and radius into the world figures that Shape.Of reads and the box that the
 * collider grid places by. Both setters mark the shape as changed, since those figures depend on
 * them.
 */
using System.Numerics;

namespace Brightmoor.Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>The centre in the object's local space.</summary>
    [Serialized]
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The radius in local units; the largest axis of the object's scale scales it.</summary>
    [Serialized]
    public float Radius
    {
        get => radius;
        set
        {
            radius = NonNegative(value, "radius", Name);
            MarkShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override float MinHalfThickness => WorldRadius;

    internal override void ComputeWorldShape(Transform transform)
    {
        WorldCenter = transform.TransformPoint(center);
        // A sphere stays round under uneven scale: radius 0.5 at scale (1, 3, 2) gives 1.5.
        WorldRadius = radius * MaxAbs(transform.LossyScale);
        WorldRotation = transform.Rotation;
        SegmentA = WorldCenter;
        SegmentB = WorldCenter;
        // The box needs only centre and radius, as turning a sphere about its centre leaves its
        // extent unchanged.
        var r = new Vector3(WorldRadius);
        AabbMin = WorldCenter - r;
        AabbMax = WorldCenter + r;
    }
}
