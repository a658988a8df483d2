using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// The corners of the quad a particle is drawn as, in world space, for any backend: a square of the
/// particle's size facing the camera, turned by its rotation, or for stretched billboards drawn long along
/// its flight as seen from the camera.
/// </summary>
public static class ParticleQuads
{
    /// <summary>
    /// Writes four corners into <paramref name="corners"/>: bottom left, bottom right, top right, top left (as
    /// seen by the camera), for texture coordinates (0,1), (1,1), (1,0), (0,0). <paramref name="cameraRight"/>
    /// and <paramref name="cameraUp"/> are the camera's unit axes in world space.
    /// </summary>
    public static void GetCorners(in Particle particle, ParticleRenderMode mode, float lengthScale, Vector3 cameraPosition,
        Vector3 cameraRight, Vector3 cameraUp, Span<Vector3> corners)
    {
        var half = particle.Size * 0.5f;
        Vector3 across;
        Vector3 along;
        if (mode == ParticleRenderMode.StretchedBillboard && TryStretch(particle, cameraPosition, out var flight, out var side))
        {
            // Long side along the flight on screen; the particle's own turn is meaningless here.
            across = side * half;
            along = flight * (half * MathF.Max(lengthScale, 0f));
        }
        else
        {
            var (sin, cos) = MathF.SinCos(particle.Rotation * MathUtil.Deg2Rad);
            across = ((cameraRight * cos) + (cameraUp * sin)) * half;
            along = ((cameraUp * cos) - (cameraRight * sin)) * half;
        }
        var centre = particle.Position;
        corners[0] = centre - across - along;
        corners[1] = centre + across - along;
        corners[2] = centre + across + along;
        corners[3] = centre - across + along;
    }

    private static bool TryStretch(in Particle particle, Vector3 cameraPosition, out Vector3 flight, out Vector3 side)
    {
        flight = default;
        side = default;
        var toCamera = cameraPosition - particle.Position;
        var distance = toCamera.Length();
        if (distance < 1e-5f)
        {
            return false;
        }
        var view = toCamera / distance;
        var velocity = particle.Velocity;
        // The flight as seen on screen: drop the part that points at the camera.
        var onScreen = velocity - (view * Vector3.Dot(velocity, view));
        var length = onScreen.Length();
        if (length < 1e-4f)
        {
            return false;
        }
        flight = onScreen / length;
        side = Vector3.Cross(view, flight);
        return true;
    }
}
