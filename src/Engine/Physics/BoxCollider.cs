/*
 * Turns a local centre and size into the world-space box kept in the fields inherited from
 * Collider. Each setter stores its value and calls MarkShapeChanged, so the next Sync of an
 * attached collider finds the shape version stale and runs ComputeWorldShape. MinHalfThickness
 * reads HalfExtents, so it is only as fresh as that last run.
 */
using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>A box that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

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

    /// <summary>The full size along the local axes.</summary>
    [Serialized]
    public Vector3 Size
    {
        get => size;
        set
        {
            if (value.X < 0f || value.Y < 0f || value.Z < 0f || float.IsNaN(value.X + value.Y + value.Z))
            {
                Diagnostics.Log.Error($"The box collider on '{Name}' was given the size {value}; negative sides are made 0.");
                // NaN sides become 0 before the Max, which is then left only negatives to raise:
                // (-1, NaN, 2) is stored as (0, 0, 2).
                value = Vector3.Max(Vector3.Zero, new Vector3(
                    float.IsNaN(value.X) ? 0f : value.X, float.IsNaN(value.Y) ? 0f : value.Y, float.IsNaN(value.Z) ? 0f : value.Z));
            }
            size = value;
            MarkShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override float MinHalfThickness => MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z));

    internal override void ComputeWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        WorldRotation = transform.Rotation;
        WorldCenter = transform.TransformPoint(center);
        // Abs keeps a mirrored object's extents positive: size 2 at scale -3 gives 3.
        HalfExtents = new Vector3(MathF.Abs(scale.X) * size.X, MathF.Abs(scale.Y) * size.Y, MathF.Abs(scale.Z) * size.Z) * 0.5f;
        SegmentA = WorldCenter;
        SegmentB = WorldCenter;
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        var e = HalfExtents;
        // The rows of m are the box's turned axes, so each world extent sums their absolute
        // shares: half extents (2, 1, 1) turned 45° about Y reach about 2.12 along X.
        var extent = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        AabbMin = WorldCenter - extent;
        AabbMax = WorldCenter + extent;
    }
}
