/*
 * Turns a local centre, radius, height and axis into a world-space segment and radius, kept in the
 * fields inherited from Collider. Setters only store the value and mark the shape changed;
 * ComputeWorldShape does the work when Sync next finds the versions stale. MinHalfThickness
 * returns WorldRadius as that run left it.
 */
using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>A capsule: a segment along <see cref="Direction"/> swept by a sphere; <see cref="Height"/> counts the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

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

    /// <summary>End to end, caps included; a height below twice the radius makes a sphere.</summary>
    [Serialized]
    public float Height
    {
        get => height;
        set
        {
            // Not checked against the radius here, so the two can be set in either order;
            // ComputeWorldShape settles a height that is too short.
            height = NonNegative(value, "height", Name);
            MarkShapeChanged();
        }
    }

    [Serialized]
    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            MarkShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override float MinHalfThickness => WorldRadius;

    internal override void ComputeWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        // Length follows the scale along the axis, radius the larger of the other two: scale (1,
        // 2, 3) along Y gives 2 and 3.
        var (axis, axisScale, radialScale) = direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))),
            CapsuleDirection.Z => (Vector3.UnitZ, MathF.Abs(scale.Z), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))),
        };
        WorldRotation = transform.Rotation;
        WorldCenter = transform.TransformPoint(center);
        WorldRadius = radius * radialScale;
        // Takes one cap off half the height: height 2 and radius 0.5 leave 0.5, while height 0.5
        // would give -0.25 and is held at 0, a sphere.
        var half = MathF.Max(0f, (height * axisScale * 0.5f) - WorldRadius);
        var worldAxis = Vector3.Transform(axis, WorldRotation) * half;
        SegmentA = WorldCenter - worldAxis;
        SegmentB = WorldCenter + worldAxis;
        var r = new Vector3(WorldRadius);
        // A turned axis can point either way along each world axis, so the ends are sorted per
        // component before the radius is added.
        AabbMin = Vector3.Min(SegmentA, SegmentB) - r;
        AabbMax = Vector3.Max(SegmentA, SegmentB) + r;
    }
}
