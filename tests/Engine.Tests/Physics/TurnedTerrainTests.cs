using System.Numerics;

namespace Brightmoor.Engine.Tests;

public sealed class TurnedTerrainTests : PhysicsTestBase
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static TheoryData<float, float, float, float> Heights => new()
    {
        // turn about the vertical in degrees, world X and Z, the height there of ground rising 0.25 per unit of its own X
        { 0f, 4f, 0f, 1f },
        // A hair off a seam between cells: the walk must not start in the wrong cell and miss.
        { 0f, 4f, -3.5e-7f, 1f },
        { 0f, 0f, -4f, 0f },
        { 90f, 0f, -4f, 1f },
        { 90f, 4f, 0f, 0f },
        { 180f, 4f, 0f, -1f },
        { 30f, 4f * 0.8660254f, -4f * 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Ground_turned_with_its_object_is_hit_and_sampled_where_its_heights_now_lie(float yaw, float x, float z, float height)
    {
        var ground = Terrain(rise: 0.25f);
        ground.Transform.Rotation = Yaw(yaw);

        Assert.Equal(height, ground.SampleHeight(new Vector3(x, 0f, z)), 3);
        Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal(20f - height, hit.Distance, 3);
        var expectedNormal = Vector3.Transform(Vector3.Normalize(new Vector3(-0.25f, 1f, 0f)), Yaw(yaw));
        Assert.True(Vector3.Distance(expectedNormal, hit.Normal) < 1e-3f, $"the normal is {hit.Normal}, expected {expectedNormal}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(0f, 20f)]
    [InlineData(45f, -25f)]
    public void A_body_comes_to_rest_on_turned_and_tilted_ground(float yaw, float tilt)
    {
        var ground = Terrain(rise: 0.1f);
        var rotation = Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
        ground.Transform.Rotation = rotation;
        var ball = Sphere("Ball", new Vector3(1f, 8f, 1f), 0.5f);
        Body(ball);
        Record(ball);

        StepFixed(150);

        var position = ball.Transform.Position;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Assert.True(Physics.Raycast(position, -up, out var below, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(ground, below.Collider);
        // Resting on the surface: half a unit above it along the ground's up, give or take the slope of the heights.
        Assert.InRange(below.Distance, 0.45f, 0.56f);
        Assert.Contains("Ball:CollisionEnter(Ground)", Journal);
    }
}
