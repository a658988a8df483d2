using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The six planes of a camera's view volume, taken from its view-projection matrix (row-vector, OpenGL
/// depth), each facing inwards. Used to skip renderers whose box is wholly outside the view.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // With clip = v * M, clip.x is v dotted with M's first column, and so on; the planes combine columns.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalise(w + x);
        right = Normalise(w - x);
        bottom = Normalise(w + y);
        top = Normalise(w - y);
        near = Normalise(w + z);
        far = Normalise(w - z);
    }

    /// <summary>False only when the box lies entirely on the outer side of one of the planes.</summary>
    public bool Intersects(Bounds bounds)
    {
        var centre = bounds.Center;
        var extents = Vector3.Abs(bounds.Extents);
        return Inside(left, centre, extents) && Inside(right, centre, extents) && Inside(bottom, centre, extents) &&
               Inside(top, centre, extents) && Inside(near, centre, extents) && Inside(far, centre, extents);
    }

    public bool Contains(Vector3 point) => Intersects(new Bounds(point, Vector3.Zero));

    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        // The box's furthest reach along the plane's normal, from its centre.
        var reach = Vector3.Dot(extents, Vector3.Abs(normal));
        return Vector3.Dot(normal, centre) + plane.W + reach >= 0f;
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}
