using System.Numerics;

namespace Brightmoor.Engine.Tests.Particles;

public sealed class ParticleQuadTests : EngineTestBase
{
    /// <summary>One still particle of size 2 at (0, 0, 10) with a rotation and a velocity, seen from the origin looking along +Z.</summary>
    private static Particle One(float rotation, Vector3 velocity)
    {
        var system = new GameObject("Effect").AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.StartSize = 2f;
        system.StartRotation = rotation;
        system.StartSpeed = velocity.Length();
        system.Shape.Enabled = false;
        system.Transform.Position = new Vector3(0f, 0f, 10f);
        if (velocity != Vector3.Zero)
        {
            // Turn the object so its +Z (the way unshaped particles fly) points along the velocity.
            var direction = Vector3.Normalize(velocity);
            var axis = Vector3.Cross(Vector3.UnitZ, direction);
            system.Transform.Rotation = axis.Length() < 1e-5f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, direction.Z < 0f ? MathF.PI : 0f)
                : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Vector3.Dot(Vector3.UnitZ, direction)));
        }
        system.Emit(1);
        return system.Particles[0];
    }

    public static TheoryData<float, ParticleRenderMode, Vector3, Vector3, Vector3> Cases => new()
    {
        // rotation, mode, velocity, expected bottom-left corner, expected top-right corner
        { 0f, ParticleRenderMode.Billboard, Vector3.Zero, new Vector3(-1f, -1f, 10f), new Vector3(1f, 1f, 10f) },
        { 90f, ParticleRenderMode.Billboard, Vector3.Zero, new Vector3(1f, -1f, 10f), new Vector3(-1f, 1f, 10f) },
        // Flying to the right: twice as long across the screen as it is high.
        { 0f, ParticleRenderMode.StretchedBillboard, new Vector3(3f, 0f, 0f), new Vector3(-2f, 1f, 10f), new Vector3(2f, -1f, 10f) },
        // Flying straight at the camera there is no flight on screen: a plain square.
        { 0f, ParticleRenderMode.StretchedBillboard, new Vector3(0f, 0f, -3f), new Vector3(-1f, -1f, 10f), new Vector3(1f, 1f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_particle_is_drawn_as_a_quad_facing_the_camera(float rotation, ParticleRenderMode mode, Vector3 velocity, Vector3 bottomLeft, Vector3 topRight)
    {
        var particle = One(rotation, velocity);
        Span<Vector3> corners = stackalloc Vector3[4];

        ParticleQuads.GetCorners(particle, mode, 2f, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, corners);

        Assert.True(Vector3.Distance(bottomLeft, corners[0]) < 1e-4f, $"bottom left {corners[0]}");
        Assert.True(Vector3.Distance(topRight, corners[2]) < 1e-4f, $"top right {corners[2]}");
        Assert.True(Vector3.Distance((corners[0] + corners[2]) * 0.5f, particle.Position) < 1e-4f);
    }
}
