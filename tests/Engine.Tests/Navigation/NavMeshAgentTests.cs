/*
 * Checks how a NavMeshAgent walks, stops, turns, yields to others and stays on its mesh. A test
 * loads a mesh through NavigationFixture, places an agent, usually gives it a destination, and
 * calls Step to run frames, 60 to the simulated second. The agent's simulated position and the
 * body's Transform are separate: normally the agent moves the body, but some tests let the game
 * move the body and check how the two are brought together. Setting a destination only asks for a
 * path, so a Step comes before the path is read.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : EngineTestBase
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void An_agent_walks_around_the_wall_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(-6f, 0f, -5f));
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(-6f, 0f, 5f);
        Assert.True(agent.SetDestination(goal));
        Step();
        // The fewest corners for a detour are the start, one bend and the goal.
        Assert.True(agent.PathCorners.Count >= 3, "the path must turn round the wall's end");

        // Checked on each of the 20 seconds' frames, since a brief cut through the wall would not
        // show at the end.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            Step();
            Assert.False(NavigationFixture.InsideWall(agent.Transform.Position), $"inside the wall at {agent.Transform.Position}");
        }

        var distance = Vector3.Distance(agent.Transform.Position, goal);
        // A stopping distance of 1.5 must end between 1.2 and 1.55 from the goal. At 0 the lower
        // limit is negative and only the upper one counts.
        Assert.True(distance <= stoppingDistance + 0.05f, $"stopped {distance} from the goal");
        Assert.True(distance >= stoppingDistance - 0.3f, $"ran on to {distance} from the goal");
        Assert.True(agent.Velocity.Length() < 0.01f);
        // Arriving does not clear the path.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void A_stopped_agent_brakes_and_resumes_its_path()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(6f, 0f, -5f));
        agent.SetDestination(new Vector3(6f, 0f, 5f));
        // Half a second of walking, so that there is speed to brake from.
        Step(30);
        agent.IsStopped = true;
        Step(60);
        // Taken after a full second of braking; from here on the position must not change at all,
        // hence the exact comparison.
        var held = agent.Transform.Position;
        Step(30);
        Assert.Equal(held, agent.Transform.Position);

        agent.IsStopped = false;
        // No destination is set again, so the agent can only arrive if the path outlived the stop.
        Step(60 * 6);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6f, 0f, 5f)) < 0.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Agents_stand_still_while_the_time_scale_is_zero_and_move_once_it_is_back(float restoredScale)
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(6f, 0f, -5f));
        agent.SetDestination(new Vector3(6f, 0f, 5f));
        Step(10);
        var before = agent.Transform.Position;
        Time.TimeScale = 0f;
        // Frames go on running here; it is the scaled time in them that is zero.
        Step(120);
        Assert.Equal(before, agent.Transform.Position);

        Time.TimeScale = restoredScale;
        Step(10);
        // The case that restores 0 is the control: it expects the agent to be still in place.
        Assert.Equal(restoredScale > 0f, agent.Transform.Position != before);
    }

    [Fact]
    public void With_update_position_off_the_agent_simulates_but_the_game_moves_the_body()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(6f, 0f, -5f));
        // Must be off before the first Step, or the body would already have left its start.
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(6f, 0f, 5f));
        Step(30);
        Assert.Equal(new Vector3(6f, 0f, -5f), agent.Transform.Position);
        // NextPosition is the simulated place, which has moved on although the body has not.
        Assert.True(agent.NextPosition.Z > -5f + 0.5f);
        Assert.True(agent.Velocity.Z > 0.5f);

        // The body was pushed elsewhere: the game puts the agent back in step with it.
        agent.NextPosition = new Vector3(7f, 0f, -4f);
        Assert.Equal(7f, agent.NextPosition.X, 3);
        Assert.Equal(-4f, agent.NextPosition.Z, 3);
        // Setting NextPosition moves the simulation only; the body is left to the game.
        Assert.Equal(new Vector3(6f, 0f, -5f), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_off_the_mesh_ignores_destinations_until_it_is_warped_on()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(60f, 0f, 60f));
        Assert.False(agent.IsOnNavMesh);
        // Refused outright, so no request is left waiting for when the agent reaches the mesh.
        Assert.False(agent.SetDestination(Vector3.Zero));
        // This point is too far from the mesh to be snapped onto it, so the warp fails.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));

        // Half a metre above the ground is near enough: the agent is set down on the mesh at
        // height 0, and the body moves with it before any Step.
        Assert.True(agent.Warp(new Vector3(5f, 0.5f, 5f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), agent.Transform.Position) < 1e-4f, $"warped to {agent.Transform.Position}");
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 8f)));
    }

    [Fact]
    public void An_agent_enabled_before_its_scene_mesh_arrives_is_placed_when_it_does()
    {
        var agent = NavigationFixture.Agent(new Vector3(5f, 0f, 5f));
        Assert.False(agent.IsOnNavMesh);
        var surface = NavigationFixture.Load(NavigationFixture.WallGround());
        // No Step in between: loading the mesh itself places the waiting agent, and disabling its
        // surface takes it off just as directly.
        Assert.True(agent.IsOnNavMesh);

        surface.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void Disabling_an_agent_takes_it_off_the_mesh_and_enabling_places_it_again()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(5f, 0f, 5f));
        agent.SetDestination(new Vector3(5f, 0f, 8f));
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // The path goes with the place on the mesh, so a caller has to set the destination again
        // after enabling.
        Assert.False(agent.HasPath);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Overlapping_agents_are_pushed_apart()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        // A and C stand on exactly the same spot, which leaves no direction to part them in; B
        // overlaps both from 0.2 away.
        var a = NavigationFixture.Agent(new Vector3(5f, 0f, 5f), "A");
        var b = NavigationFixture.Agent(new Vector3(5.2f, 0f, 5f), "B");
        var c = NavigationFixture.Agent(new Vector3(5f, 0f, 5f), "C");
        // Nobody has a destination, so separation alone moves them.
        Step(30);
        var agents = new[] { a, b, c };
        for (var i = 0; i < agents.Length; i++)
        {
            // Each pair is checked, because parting two agents can press one of them into the
            // third.
            for (var j = i + 1; j < agents.Length; j++)
            {
                var distance = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(distance > 0.95f, $"{agents[i].Name} and {agents[j].Name} are {distance} apart");
            }
        }
    }

    [Fact]
    public void An_agent_turns_towards_where_it_walks_at_its_angular_speed()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(6f, 0f, 5f));
        agent.AngularSpeed = 90f;
        // High acceleration gets the agent walking almost at once, so turning speed is the only
        // limit on its yaw.
        agent.Acceleration = 100f;
        agent.SetDestination(new Vector3(6f, 0f, -5f));
        Step(30);
        // Half a second at 90 degrees a second: a quarter of the way round to face -Z.
        var yaw = MathUtil.WrapDegrees(agent.Transform.EulerAngles.Y);
        // The goal is straight behind, so turning left or right is equally short and either 45 or
        // 315 degrees is right.
        Assert.True(MathF.Abs(yaw - 45f) < 3f || MathF.Abs(yaw - 315f) < 3f, $"yaw {yaw}");
        // With the first 30 frames this makes two seconds, just enough for 180 degrees at 90 a
        // second.
        Step(90);
        Assert.True(Vector3.Dot(agent.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void An_agent_kept_to_the_walkable_area_goes_round_an_arena_in_its_way()
    {
        var settings = new NavMeshBakeSettings { Min = new Vector2(-10f, -10f), Max = new Vector2(10f, 10f) };
        // Centre and size: the arena covers X from -10 to 6 and Z from -2 to 2, leaving only the
        // strip from X 6 to 10 to pass through.
        settings.Regions.Add(NavMeshBakeShape.Box(new Vector3(-2f, 0f, 0f), new Vector3(16f, 1f, 4f), area: NavMesh.GetAreaFromName("Arena")));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        var walker = NavigationFixture.Agent(new Vector3(-6f, 0f, -6f));
        // Set before the destination, so that the search already leaves the arena out.
        walker.AreaMask = NavMesh.GetAreaMask("Walkable");
        walker.SetDestination(new Vector3(-6f, 0f, 6f));
        var entered = false;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            Step();
            var p = walker.Transform.Position;
            // Stays true once set, so a single frame inside fails the test. The 0.01 allows
            // walking right on the border.
            entered |= p.X < 6f && p.X > -10f && MathF.Abs(p.Z) < 2f - 0.01f;
        }
        Assert.False(entered);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(-6f, 0f, 6f)) < 0.1f);
    }

    /// <summary>
    /// Each row holds a start, a step and the expected end. The notch is the quarter where X and Z
    /// are both positive, with its corner at the origin. In the first row the straight line is
    /// inside it from X 0 to about 0.01, yet its end (0.074, -0.0055) is on the mesh and must be
    /// reached. In the last, the end would be (1.3, 0.5): Z is held at 0 while X keeps its full
    /// move.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> BendMoves => new()
    {
        // On the north-west square's corner, a step east-south-east clips the notch's corner: round it.
        { new Vector3(-0.001f, 0f, 0.001f), new Vector3(0.075f, 0f, -0.0065f), new Vector3(0.074f, 0f, -0.0055f) },
        // The same from the south-east square back into the north-west one.
        { new Vector3(0.001f, 0f, -0.001f), new Vector3(-0.0065f, 0f, 0.075f), new Vector3(-0.0055f, 0f, 0.074f) },
        // Straight into the notch: held at its edge.
        { new Vector3(-0.5f, 0f, 0.5f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 0.5f) },
        // Into the notch from below, slanting: slides along its edge.
        { new Vector3(1f, 0f, -0.5f), new Vector3(0.3f, 0f, 1f), new Vector3(1.3f, 0f, 0f) },
    };

    /// <summary>The game moves the body by a step; the agent follows it over the mesh, round the bend's corner, never into the notch.</summary>
    [Theory]
    [MemberData(nameof(BendMoves))]
    public void A_body_moved_by_the_game_follows_round_an_inner_corner_and_stays_out_of_the_notch(Vector3 from, Vector3 step, Vector3 expected)
    {
        NavigationFixture.Load(NavigationFixture.Bend());
        var agent = NavigationFixture.Agent(from);
        // Lets the agent settle at its start, so the next change of the Transform counts as a move
        // by the game.
        Step();
        Assert.True(agent.IsOnNavMesh);

        // UpdatePosition is left on, so the next Step takes this move into the simulation and
        // writes the corrected place back to the body.
        agent.Transform.Position = from + step;
        Step();
        var at = agent.Transform.Position;
        Assert.True(Vector3.Distance(at, expected) < 0.01f, $"at {at}, expected {expected}");
        Assert.False(NavigationFixture.InsideBendNotch(at), $"in the notch at {at}");
    }

    /// <summary>
    /// A walker steering as a player does, for the bend's corner until near it and then for the far side, in
    /// steps of a run's length a frame: it gets round, however close to the corner the steps fall.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 1.5f)]
    [InlineData(-0.2f, 1.8f)]
    [InlineData(-1.8f, 0.2f)]
    public void A_body_walked_round_the_bend_by_the_game_gets_round(float startX, float startZ)
    {
        NavigationFixture.Load(NavigationFixture.Bend());
        var agent = NavigationFixture.Agent(new Vector3(startX, 0f, startZ));
        Step();
        var corner = Vector3.Zero;
        var goal = new Vector3(1.5f, 0f, -0.3f);
        var turned = false;
        // 200 steps of 0.075 are 15 m, several times the way round, so running out of frames means
        // the walker got stuck.
        for (var frame = 0; frame < 200 && Vector3.Distance(agent.Transform.Position, goal) > 0.1f; frame++)
        {
            var at = agent.Transform.Position;
            // Latched, so the walker does not turn back to the corner when it is again more than
            // 0.6 from it on the far side.
            turned |= Vector3.Distance(at, corner) < 0.6f;
            var towards = (turned ? goal : corner) - at;
            // The last step is cut to the distance left, so it cannot overshoot. Normalising is
            // never given a zero vector: the loop ends within 0.1 of the goal, and the corner is
            // no longer the target within 0.6 of it.
            agent.Transform.Position = at + (Vector3.Normalize(towards) * MathF.Min(0.075f, towards.Length()));
            Step();
            Assert.False(NavigationFixture.InsideBendNotch(agent.Transform.Position), $"in the notch at {agent.Transform.Position}");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) <= 0.1f, $"held at {agent.Transform.Position}");
    }
}
