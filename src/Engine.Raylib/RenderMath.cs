using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// The matrices between the engine's world and OpenGL. The engine is left-handed (+Z ahead, a camera looks
/// along its +Z); OpenGL's eye space is right-handed and looks down -Z. The view is the inverse of the
/// camera's world matrix followed by a mirror of Z, so the picture is not flipped. All matrices here use
/// System.Numerics' row-vector convention (v * M); raylib wants the transpose (<see cref="ToRaylib"/>).
/// </summary>
internal static class RenderMath
{
    public const float MinimumNearPlane = 0.001f;

    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Engine world space to OpenGL eye space for a camera at this place (scale is ignored, as cameras ignore it).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return (Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity) * MirrorZ;
    }

    /// <summary>
    /// An OpenGL perspective projection (clip depth from -w to w) with a vertical field of view in degrees.
    /// Values no camera can use are brought into range rather than producing a broken matrix.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var fov = float.IsFinite(fieldOfViewDegrees) ? Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) : 60f;
        aspect = float.IsFinite(aspect) && aspect > 0f ? aspect : 1f;
        near = float.IsFinite(near) && near > MinimumNearPlane ? near : MinimumNearPlane;
        far = float.IsFinite(far) && far > near * 1.0001f ? far : near * 1000f;
        var f = 1f / MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>An OpenGL parallel projection <paramref name="halfHeight"/> world units up and down from the view's centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        halfHeight = float.IsFinite(halfHeight) && halfHeight > 0f ? halfHeight : 5f;
        aspect = float.IsFinite(aspect) && aspect > 0f ? aspect : 1f;
        near = float.IsFinite(near) ? near : 0f;
        far = float.IsFinite(far) && far > near + 1e-4f ? far : near + 1000f;
        return Matrix4x4.CreateOrthographicOffCenter(-halfHeight * aspect, halfHeight * aspect, -halfHeight, halfHeight, near, far) *
               // System.Numerics maps depth to 0..1; the shaders take OpenGL's -1..1.
               new Matrix4x4(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 2f, 0f, 0f, 0f, -1f, 1f);
    }

    /// <summary>The layout raylib reads: its matrices are column-major where System.Numerics is row-major.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 matrix) => Matrix4x4.Transpose(matrix);

    /// <summary>A world point through view and projection to normalised device coordinates (x right, y up, depth -1 near to 1 far).</summary>
    public static Vector3 ToDeviceCoordinates(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w, clip.Y / w, clip.Z / w);
    }
}
