/*
 * Checks which boxes and points Frustum keeps. A view matrix times a perspective matrix goes into
 * Frustum, which is then asked about world-space Bounds or single points. The table of boxes
 * shares one static camera looking along +Z, while the last test builds its own, turned by 180
 * degrees.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib.Tests;

public class FrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees tall, 16:9, seeing from 0.3 m to 100 m.
    private static readonly Frustum View = new(
        RenderMath.View(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(60f, 16f / 9f, 0.3f, 100f));

    /// <summary>
    /// At z = 10 the view reaches 10 * tan 30 = 5.77 up and 10.26 sideways from its axis. A box 4
    /// wide at x = -11 spans -13 to -9 and so crosses the edge; at x = -16 it ends at -14, outside
    /// even at z = 12, where the edge lies at 12.32.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "straight ahead", new Vector3(0f, 0f, 10f), Vector3.One, true },
        { "behind the camera", new Vector3(0f, 0f, -10f), Vector3.One, false },
        { "beyond the far plane", new Vector3(0f, 0f, 120f), Vector3.One, false },
        { "just inside the far plane", new Vector3(0f, 0f, 99.8f), Vector3.One, true },
        { "closer than the near plane", new Vector3(0f, 0f, 0.1f), new Vector3(0.1f), false },
        { "far out to the left", new Vector3(-30f, 0f, 10f), Vector3.One, false },
        { "far out to the right", new Vector3(30f, 0f, 10f), Vector3.One, false },
        { "above the view", new Vector3(0f, 20f, 10f), Vector3.One, false },
        { "below the view", new Vector3(0f, -20f, 10f), Vector3.One, false },
        { "crossing the left edge", new Vector3(-11f, 0f, 10f), new Vector3(4f), true },
        { "just past the left edge", new Vector3(-16f, 0f, 10f), new Vector3(4f), false },
        { "wide ground under the camera", new Vector3(0f, -1f, 0f), new Vector3(80f, 0f, 80f), true },
        { "surrounding the camera", Vector3.Zero, new Vector3(10f), true },
        { "a point ahead", new Vector3(1f, 1f, 5f), Vector3.Zero, true },
        { "a box given with a negative size", new Vector3(0f, 0f, 10f), new Vector3(-1f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void KeepsOnlyBoxesThatTouchTheView(string what, Vector3 centre, Vector3 size, bool visible)
    {
        Assert.True(View.Intersects(new Bounds(centre, size)) == visible, $"{what}: expected {(visible ? "visible" : "culled")}");
    }

    [Fact]
    public void FollowsACameraThatTurnedAround()
    {
        // Seen from z = 20 towards -Z, z = 10 is 10 m ahead and z = 30 is behind.
        var turned = new Frustum(RenderMath.View(new Vector3(0f, 0f, 20f), MathUtil.FromEuler(0f, 180f, 0f)) *
                                 RenderMath.Perspective(60f, 1f, 0.3f, 100f));

        Assert.True(turned.Contains(new Vector3(0f, 0f, 10f)));
        Assert.False(turned.Contains(new Vector3(0f, 0f, 30f)));
    }
}
