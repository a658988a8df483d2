using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Ground from a grid of heights, laid out as <see cref="Primitives.HeightField"/> lays out its mesh:
/// <c>Heights[x, z]</c> scaled by <see cref="Size"/>.Y, over <see cref="Size"/>.X by <see cref="Size"/>.Z
/// centred on the object, the same two triangles per cell. The ground turns with its object: its heights
/// rise along the object's up, about the object's position.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[,] heights = new float[2, 2];
    private Vector3 size = new(10f, 1f, 10f);
    private float minSample;
    private float maxSample;

    // Layout in the ground's own frame (the world turned back about the object's position), refreshed with the shape.
    internal Vector3 Origin;
    internal Vector3 FrameMin;
    internal Vector3 FrameMax;

    /// <summary>Whether the object is turned at all; unturned ground skips the change of frame.</summary>
    internal bool Turned;
    internal float CellX;
    internal float CellZ;
    internal float HeightScale;

    [Serialized]
    public float[,] Heights
    {
        get => heights;
        set
        {
            if (value is null || value.GetLength(0) < 2 || value.GetLength(1) < 2)
            {
                Diagnostics.Log.Error($"The terrain collider on '{Name}' needs at least 2 by 2 heights; it stays flat.");
                value = new float[2, 2];
            }
            heights = value;
            minSample = float.PositiveInfinity;
            maxSample = float.NegativeInfinity;
            foreach (var h in heights)
            {
                minSample = MathF.Min(minSample, h);
                maxSample = MathF.Max(maxSample, h);
            }
            MarkShapeChanged();
        }
    }

    [Serialized]
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f) || !(value.Z > 0f) || float.IsNaN(value.Y))
            {
                Diagnostics.Log.Error($"The terrain collider on '{Name}' was given the size {value}; it keeps {size}.");
                return;
            }
            size = value;
            MarkShapeChanged();
        }
    }

    public int Columns => heights.GetLength(0);

    public int Rows => heights.GetLength(1);

    internal override ShapeKind Kind => ShapeKind.Terrain;

    internal override float MinHalfThickness => 0.05f;

    /// <summary>Sets the heights and the size together.</summary>
    public void SetHeights(float[,] samples, Vector3 worldSize)
    {
        Heights = samples;
        Size = worldSize;
    }

    /// <summary>
    /// The ground's world height under a point; points off the ground take the nearest edge. Ground turned
    /// about the vertical gives the exact height; tilted ground gives the height of the surface point found
    /// along its own up.
    /// </summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        Sync();
        var local = ToFrame(worldPosition);
        SurfaceAt(local.X, local.Z, out var height, out _);
        return Turned ? FromFrame(new Vector3(local.X, height, local.Z)).Y : height;
    }

    internal Vector3 ToFrame(Vector3 world) =>
        Turned ? WorldCenter + Vector3.Transform(world - WorldCenter, Quaternion.Conjugate(WorldRotation)) : world;

    internal Vector3 FromFrame(Vector3 local) =>
        Turned ? WorldCenter + Vector3.Transform(local - WorldCenter, WorldRotation) : local;

    internal override void ComputeWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var worldSize = new Vector3(size.X * MathF.Abs(scale.X), size.Y * scale.Y, size.Z * MathF.Abs(scale.Z));
        WorldCenter = transform.Position;
        WorldRotation = transform.Rotation;
        Turned = MathF.Abs(WorldRotation.W) < 1f - 1e-7f;
        HeightScale = worldSize.Y;
        Origin = new Vector3(WorldCenter.X - (worldSize.X * 0.5f), WorldCenter.Y, WorldCenter.Z - (worldSize.Z * 0.5f));
        CellX = worldSize.X / (Columns - 1);
        CellZ = worldSize.Z / (Rows - 1);
        var low = WorldCenter.Y + MathF.Min(minSample * HeightScale, maxSample * HeightScale);
        var high = WorldCenter.Y + MathF.Max(minSample * HeightScale, maxSample * HeightScale);
        FrameMin = new Vector3(Origin.X, low, Origin.Z);
        FrameMax = new Vector3(Origin.X + worldSize.X, high, Origin.Z + worldSize.Z);
        AabbMin = FrameMin;
        AabbMax = FrameMax;
        if (Turned)
        {
            AabbMin = new Vector3(float.PositiveInfinity);
            AabbMax = new Vector3(float.NegativeInfinity);
            for (var i = 0; i < 8; i++)
            {
                var corner = FromFrame(new Vector3((i & 1) == 0 ? FrameMin.X : FrameMax.X, (i & 2) == 0 ? FrameMin.Y : FrameMax.Y,
                    (i & 4) == 0 ? FrameMin.Z : FrameMax.Z));
                AabbMin = Vector3.Min(AabbMin, corner);
                AabbMax = Vector3.Max(AabbMax, corner);
            }
        }
        SegmentA = WorldCenter;
        SegmentB = WorldCenter;
    }

    internal Vector3 Vertex(int x, int z) => new(Origin.X + (x * CellX), Origin.Y + (heights[x, z] * HeightScale), Origin.Z + (z * CellZ));

    /// <summary>The two triangles of cell (x, z), wound as the mesh winds them (a, c, b) and (a, d, c).</summary>
    internal void CellTriangles(int x, int z, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        a = Vertex(x, z);
        b = Vertex(x + 1, z);
        c = Vertex(x + 1, z + 1);
        d = Vertex(x, z + 1);
    }

    /// <summary>The height and upward normal at a world point; false when it lies outside the ground.</summary>
    internal bool SurfaceAt(float worldX, float worldZ, out float height, out Vector3 normal)
    {
        var fx = (worldX - Origin.X) / CellX;
        var fz = (worldZ - Origin.Z) / CellZ;
        var inside = fx >= 0f && fz >= 0f && fx <= Columns - 1 && fz <= Rows - 1;
        fx = Math.Clamp(fx, 0f, Columns - 1);
        fz = Math.Clamp(fz, 0f, Rows - 1);
        var x = Math.Min((int)fx, Columns - 2);
        var z = Math.Min((int)fz, Rows - 2);
        var u = fx - x;
        var v = fz - z;
        CellTriangles(x, z, out var a, out var b, out var c, out var d);
        // The diagonal runs from a to c: below it (u >= v) is triangle a, b, c, above it a, c, d.
        if (u >= v)
        {
            height = a.Y + ((b.Y - a.Y) * u) + ((c.Y - b.Y) * v);
            normal = Vector3.Cross(c - a, b - a);
        }
        else
        {
            height = a.Y + ((d.Y - a.Y) * v) + ((c.Y - d.Y) * u);
            normal = Vector3.Cross(d - a, c - a);
        }
        normal = normal.Y < 0f ? -normal : normal;
        normal = Vector3.Normalize(normal);
        return inside;
    }
}
