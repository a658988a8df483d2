using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

/// <summary>The parallel projection: the same screen point at every distance, the view's edges at ±1, depth from -1 at near to 1 at far.</summary>
public class OrthographicProjectionTests
{
    [Theory]
    // world point (the camera at the origin looking along +Z, 2 units up and down, twice as wide), expected x, y, depth
    [InlineData(0f, 0f, 0.5f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 100f, 0f, 0f, 1f)]
    [InlineData(4f, 2f, 10f, 1f, 1f, null)]
    [InlineData(-2f, -1f, 60f, -0.5f, -0.5f, null)]
    [InlineData(-2f, -1f, 5f, -0.5f, -0.5f, null)]
    public void Points_keep_their_place_on_screen_whatever_their_distance(float x, float y, float z, float screenX, float screenY, float? depth)
    {
        var viewProjection = RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Orthographic(2f, 2f, 0.5f, 100f);

        var ndc = RenderMath.ToDeviceCoordinates(new Vector3(x, y, z), viewProjection);

        Assert.Equal(screenX, ndc.X, 4);
        Assert.Equal(screenY, ndc.Y, 4);
        if (depth is { } expected)
        {
            Assert.Equal(expected, ndc.Z, 4);
        }
        else
        {
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }
}
