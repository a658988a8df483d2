/*
 * Runs rigid bodies through the physics step and checks where they end up and how fast they move:
 * falling, resting, fast flight, walls, forces and rejected values. The tests place shapes with
 * the helpers of PhysicsTestBase, attach a body, advance time with StepFixed or Step, and then
 * read transforms and velocities. A fixed step lasts 0.02 s, so 50 of them make a second, and the
 * expected numbers follow from that.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

public sealed class BodyTests : PhysicsTestBase
{
    public static TheoryData<string, float, float> Shapes => new()
    {
        // shape, slope rise per unit, bumps
        { "sphere", 0f, 0f },
        { "capsule", 0f, 0f },
        { "box", 0f, 0f },
        { "sphere", 0.2f, 0f },
        { "capsule", 0.2f, 0.3f },
        { "box", 0.1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_the_terrain(string shape, float rise, float bump)
    {
        var terrain = Terrain(rise, bump);
        var gameObject = new GameObject(shape);
        gameObject.Transform.Position = new Vector3(3f, 20f, 2f);
        // Distance from the object's centre down to its lowest point; the resting check subtracts
        // it to get the gap to the ground.
        float bottom;
        switch (shape)
        {
            case "sphere":
                gameObject.AddComponent<SphereCollider>().Radius = 0.5f;
                bottom = 0.5f;
                break;
            case "capsule":
                gameObject.AddComponent<CapsuleCollider>();
                bottom = 1f;
                break;
            default:
                gameObject.AddComponent<BoxCollider>();
                bottom = 0.5f;
                break;
        }
        var body = Body(gameObject);
        // Without this a box could tip, which would make its bottom distance wrong, and a sphere
        // could roll down the slope and not come to rest.
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        StepFixed(25);
        // Free fall for 0.5 s: about g t² / 2 = 1.2 units (the step integrates velocity first, so a little more).
        Assert.InRange(20f - gameObject.Transform.Position.Y, 1.2f, 1.4f);

        StepFixed(300);
        var position = gameObject.Transform.Position;
        var ground = terrain.SampleHeight(position);
        Assert.InRange(position.Y - bottom - ground, -0.1f, 0.1f);
        var before = position;
        StepFixed(50);
        Assert.True(Vector3.Distance(before, gameObject.Transform.Position) < 0.05f,
            $"{shape} still moves: {before} to {gameObject.Transform.Position}");
    }

    /// <summary>
    /// At 150 units per second the arrow covers 3 units per step, so its positions go 0, 3, 6 and
    /// none of them touches the wall at 5, which is 0.05 thick. Only a test along the path between
    /// two positions can find the hit.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    public void A_fast_body_with_swept_detection_stops_at_a_thin_wall_and_without_it_passes(CollisionDetectionMode mode, bool passes)
    {
        Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.05f));
        var arrow = Sphere("Arrow", Vector3.Zero, 0.05f);
        var body = Body(arrow, gravity: false);
        body.CollisionDetectionMode = mode;
        body.Velocity = new Vector3(0f, 0f, 150f);

        StepFixed(5);

        var z = arrow.Transform.Position.Z;
        if (passes)
        {
            Assert.True(z > 5.1f, $"the discrete arrow was stopped at {z}");
        }
        else
        {
            Assert.InRange(z, 4.5f, 4.98f);
            Assert.True(body.Velocity.Z <= 0.001f, $"the arrow still flies at {body.Velocity}");
        }
    }

    [Fact]
    public void Under_time_scale_zero_bodies_stand_still()
    {
        Terrain();
        var ball = Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f);
        var body = Body(ball);
        body.Velocity = new Vector3(3f, 0f, 0f);
        Time.TimeScale = 0f;

        Step(120);

        Assert.Equal(new Vector3(0f, 10f, 0f), ball.Transform.Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);
        Time.TimeScale = 1f;
        // A single frame as long as one fixed step, enough for the kept velocity to move the ball
        // again.
        Step(1, 0.02f);
        Assert.True(ball.Transform.Position.X > 0f);
    }

    [Fact]
    public void A_character_walked_by_its_transform_is_kept_out_of_walls_and_on_the_ground()
    {
        Terrain(rise: 0.1f);
        Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 6f, 6f));
        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(0f, 1f, 0f);
        hero.AddComponent<CapsuleCollider>();
        Body(hero).Constraints = RigidbodyConstraints.FreezeRotation;
        StepFixed(20);

        // Walk into the wall, 0.1 per step, as game code would.
        for (var i = 0; i < 80; i++)
        {
            hero.Transform.Position += new Vector3(0.1f, 0f, 0f);
            StepFixed(1);
        }

        var position = hero.Transform.Position;
        Assert.InRange(position.X, 3.9f, 4.01f);
        // The ground rises 0.1 per unit of x and the capsule's centre stands 1 above it, so at x =
        // 4 the height should be about 1.4.
        Assert.InRange(position.Y - 1f - (position.X * 0.1f), -0.1f, 0.1f);
    }

    /// <summary>
    /// With a push of 20, mass 2 and a step of 0.02 s: Force gives 20 / 2 x 0.02 = 0.2,
    /// Acceleration leaves out the mass for 0.4, Impulse leaves out the time for 10, and
    /// VelocityChange leaves out both for 20.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]
    [InlineData(ForceMode.Acceleration, 0.4f)]
    [InlineData(ForceMode.Impulse, 10f)]
    [InlineData(ForceMode.VelocityChange, 20f)]
    public void A_force_changes_the_velocity_by_its_mode_at_the_next_step(ForceMode mode, float expected)
    {
        var ball = Sphere("Ball", Vector3.Zero, 0.5f);
        var body = Body(ball, gravity: false);
        body.Mass = 2f;
        body.AddForce(new Vector3(20f, 0f, 0f), mode);
        Assert.Equal(Vector3.Zero, body.Velocity);

        StepFixed(1);
        Assert.Equal(expected, body.Velocity.X, 3);
        // The force is used up by the first step; a second one must not apply it again.
        StepFixed(1);
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_and_goes_where_it_is_moved()
    {
        var ball = Sphere("Ball", Vector3.Zero, 0.5f);
        var body = Body(ball, kinematic: true);
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        // The move is carried out by stepping, and the nine steps after it must not drift from the
        // target.
        body.MovePosition(new Vector3(0f, 0f, 1f));

        StepFixed(10);

        Assert.Equal(new Vector3(0f, 0f, 1f), ball.Transform.Position);
    }

    [Fact]
    public void Bad_values_are_logged_and_ignored()
    {
        var body = Body(Sphere("Ball", Vector3.Zero, 0.5f));
        body.Mass = -1f;
        body.Velocity = new Vector3(float.NaN, 0f, 0f);

        Assert.Equal(1f, body.Mass);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // One line for each rejected value, naming the object so it can be found in the log.
        Assert.Equal(2, LogLines.Lines.Count(l => l.Contains("Ball", StringComparison.Ordinal)));
    }
}
