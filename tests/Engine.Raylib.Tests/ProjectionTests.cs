/*
 * Follows world points through RenderMath.View, RenderMath.Perspective and ToDeviceCoordinates and
 * checks where they land on screen and in depth. The cube test adds MeshGeometry.Build to the
 * chain, because the corner swap done there and the projection together decide which way a
 * triangle winds on screen. Changing the handedness of only one of them would show the inside of
 * every mesh. The last test feeds Perspective unusable settings and asks only for finite results.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

/// <summary>Where the engine's left-handed world lands on an OpenGL screen, and which triangles survive culling.</summary>
public class ProjectionTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view stands before the
    /// projection.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation) =>
        RenderMath.View(position, rotation) * RenderMath.Perspective(60f, 16f / 9f, 0.3f, 100f);

    /// <summary>
    /// The yaw, in degrees, stands after the world point. In a left-handed world with Y up, a
    /// camera turned by 90 degrees looks along +X and has -Z on its right. For the moved camera the
    /// point lies at (1, 1, 5) from the eye, hence right and up.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, int> Points => new()
    {
        // camera yaw, camera position, world point, expected sign of screen x and y (0: centred)
        { "ahead", Vector3.Zero, new Vector3(0f, 0f, 5f), 0f, 0, 0 },
        { "+X is right", Vector3.Zero, new Vector3(1f, 0f, 5f), 0f, 1, 0 },
        { "-X is left", Vector3.Zero, new Vector3(-1f, 0f, 5f), 0f, -1, 0 },
        { "+Y is up", Vector3.Zero, new Vector3(0f, 1f, 5f), 0f, 0, 1 },
        { "-Y is down", Vector3.Zero, new Vector3(0f, -1f, 5f), 0f, 0, -1 },
        { "turned to +X, -Z is right", Vector3.Zero, new Vector3(5f, 0f, -1f), 90f, 1, 0 },
        { "turned to +X, +Z is left", Vector3.Zero, new Vector3(5f, 0f, 1f), 90f, -1, 0 },
        { "moved camera", new Vector3(10f, 2f, -3f), new Vector3(11f, 3f, 2f), 0f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldPointsLandOnTheExpectedSideOfTheScreen(string what, Vector3 eye, Vector3 point, float yaw, int expectX, int expectY)
    {
        var ndc = RenderMath.ToDeviceCoordinates(point, ViewProjection(eye, MathUtil.FromEuler(0f, yaw, 0f)));

        Assert.True(Sign(ndc.X) == expectX, $"{what}: screen x is {ndc.X}");
        Assert.True(Sign(ndc.Y) == expectY, $"{what}: screen y is {ndc.Y}");
        // OpenGL's depth runs from -1 to 1, not from 0 to 1 as in the projection matrices
        // System.Numerics builds.
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(100f, 1f)]
    public void TheClipPlanesMapToTheEndsOfTheDepthRange(float distance, float expectedDepth)
    {
        var ndc = RenderMath.ToDeviceCoordinates(new Vector3(0f, 0f, distance), ViewProjection(Vector3.Zero, Quaternion.Identity));

        Assert.Equal(expectedDepth, ndc.Z, 3);
    }

    [Fact]
    public void NearerPointsGetSmallerDepth()
    {
        var viewProjection = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var depths = new[] { 1f, 2f, 10f, 50f }.Select(d => RenderMath.ToDeviceCoordinates(new Vector3(0f, 0f, d), viewProjection).Z).ToArray();

        // Sorting changes nothing only if the depths already rise with the distances.
        Assert.Equal(depths.OrderBy(d => d), depths);
    }

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(5f, false)]
    public void OnlyTheCubeFacesTurnedTowardsTheCameraAreCounterClockwiseOnScreen(float cameraZ, bool frontFaceMinusZVisible)
    {
        // A cube's -Z face looks at a camera behind it on -Z; its +Z face looks away. OpenGL keeps the
        // counter-clockwise triangles, so after upload only the faces turned towards the camera may be.
        var camera = new Vector3(0f, 0f, cameraZ);
        // The camera must look at the cube from either side; points behind it would be divided by
        // a negative w and land mirrored, which reverses the winding.
        var rotation = cameraZ < 0f ? Quaternion.Identity : MathUtil.FromEuler(0f, 180f, 0f);
        var viewProjection = ViewProjection(camera, rotation);
        var geometry = MeshGeometry.Build(Primitives.Cube(), new List<string>(), out _)!;

        for (var t = 0; t < geometry.TriangleCount; t++)
        {
            var corners = Enumerable.Range(0, 3)
                .Select(k => geometry.Indices![(t * 3) + k])
                .Select(i => new Vector3(geometry.Positions[i * 3], geometry.Positions[(i * 3) + 1], geometry.Positions[(i * 3) + 2]))
                .ToArray();
            // The normal at the first corner stands for the whole triangle, as a cube's faces are
            // flat.
            var normal = new Vector3(geometry.Normals[geometry.Indices![t * 3] * 3], geometry.Normals[(geometry.Indices[t * 3] * 3) + 1],
                geometry.Normals[(geometry.Indices[t * 3] * 3) + 2]);
            // All points of a flat face give the same sign here, so one corner is enough. The test
            // uses world space only and so does not depend on the winding it is compared with.
            var facesCamera = Vector3.Dot(normal, camera - corners[0]) > 0f;
            var screen = corners.Select(c => RenderMath.ToDeviceCoordinates(c, viewProjection)).ToArray();
            // Twice the signed area, positive for counter-clockwise with y up: (0,0), (1,0), (0,1)
            // gives 1 * 1 - 0 * 0 = 1. A face seen edge-on comes out near 0, where the sign means
            // nothing, so the branch for faces turned away skips it.
            var area = ((screen[1].X - screen[0].X) * (screen[2].Y - screen[0].Y)) - ((screen[2].X - screen[0].X) * (screen[1].Y - screen[0].Y));

            if (facesCamera)
            {
                Assert.True(area > 0f, $"triangle {t} faces the camera but is clockwise on screen");
            }
            else if (MathF.Abs(area) > 1e-6f)
            {
                Assert.True(area < 0f, $"triangle {t} faces away but is counter-clockwise on screen");
            }
            if (normal == -Vector3.UnitZ)
            {
                Assert.Equal(frontFaceMinusZVisible, facesCamera);
            }
        }
    }

    /// <summary>
    /// Taken as they are, a zero angle or aspect and equal clip planes would each lead to a
    /// division by zero, and NaN would spread through the whole matrix.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.3f, 100f)]
    [InlineData(60f, 0f, 0.3f, 100f)]
    [InlineData(60f, 1.5f, 0f, 100f)]
    [InlineData(60f, 1.5f, -1f, -5f)]
    [InlineData(60f, 1.5f, 10f, 10f)]
    [InlineData(float.NaN, float.PositiveInfinity, float.NaN, float.NaN)]
    [InlineData(400f, -2f, 0.3f, 100f)]
    public void CameraSettingsNoCameraCouldUseStillGiveAUsableProjection(float fov, float aspect, float near, float far)
    {
        var projection = RenderMath.Perspective(fov, aspect, near, far);
        var ndc = RenderMath.ToDeviceCoordinates(new Vector3(0f, 0f, 5f), RenderMath.View(Vector3.Zero, Quaternion.Identity) * projection);

        Assert.True(float.IsFinite(ndc.X) && float.IsFinite(ndc.Y) && float.IsFinite(ndc.Z), $"got {ndc}");
    }

    /// <summary>
    /// Rounding in the 90 degree turns leaves tiny remainders where 0 is meant, so values below
    /// 1e-5 count as centred. NaN fails that comparison and makes Math.Sign throw, which fails the
    /// test.
    /// </summary>
    private static int Sign(float value) => MathF.Abs(value) < 1e-5f ? 0 : Math.Sign(value);
}
