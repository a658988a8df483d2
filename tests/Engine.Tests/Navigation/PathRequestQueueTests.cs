/*
 * Checks how path requests travel from an agent's SetDestination through the navigation system's
 * queue to an answer during a frame. The tests load a baked ground, place agents on it, ask for
 * paths and call Step to run frames, then read PathPending, HasPath, PathStatus and PathCorners.
 * PathSearchBudget limits how much searching one frame does, so lowering it spreads a search over
 * several frames and makes the order of answers visible. Cancelled requests, a goal out of reach
 * and a stopped clock are covered as well.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class PathRequestQueueTests : EngineTestBase
{
    [Fact]
    public void A_path_is_pending_until_the_frame_answers_it_and_a_new_destination_replaces_a_waiting_one()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(-6f, 0f, -5f));
        // Nothing is searched between these two calls, so the second simply takes the first one's
        // place and a single Step is enough to answer it.
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, -5f)));
        Assert.True(agent.SetDestination(new Vector3(-6f, 0f, 5f)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-6f, 0f, 5f), agent.Destination);

        Step();
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.Equal(new Vector3(-6f, 0f, 5f), agent.PathCorners[^1]);
    }

    [Fact]
    public void Fifty_requests_in_one_frame_are_answered_in_turn_within_the_budget_with_the_paths_a_whole_search_finds()
    {
        NavigationFixture.Load(NavigationFixture.BridgeWorld());
        var system = Engine.GetSystem<NavigationSystem>()!;
        system.PathSearchBudget = 5;
        var random = new Random(3);
        var agents = new List<NavMeshAgent>();
        var expected = new List<Vector3[]>();
        for (var i = 0; i < 50; i++)
        {
            // West bank to east bank: every path crosses the bridge. Starts are apart, so no agent pushes another.
            var from = new Vector3(-17f + (2.5f * (i % 5)), 0f, -18f + (3.5f * (i / 5)));
            // Goals lie at x from 6 to 18, beyond the river's |x| < 3, while starts run from x =
            // -17 to -7. The fixed seed repeats the same goals on each run.
            var to = new Vector3(6f + (random.NextSingle() * 12f), 0f, -18f + (random.NextSingle() * 36f));
            var agent = NavigationFixture.Agent(from, $"Agent {i}");
            // The expected path is worked out from this position now, but the queue may answer
            // many frames later; a stopped agent keeps the two starts equal.
            agent.IsStopped = true;
            var whole = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(agent.Transform.Position, to, NavMesh.AllAreas, whole));
            expected.Add(whole.Corners.ToArray());
            Assert.True(agent.SetDestination(to));
            agents.Add(agent);
        }

        // Frames are counted from 1, so 0 is free to mean not answered yet.
        var answeredAt = new int[agents.Count];
        for (var frame = 1; frame <= 400 && agents.Any(a => a.PathPending); frame++)
        {
            Step();
            for (var i = 0; i < agents.Count; i++)
            {
                if (answeredAt[i] == 0 && !agents[i].PathPending)
                {
                    answeredAt[i] = frame;
                }
            }
        }
        Assert.All(agents, a => Assert.False(a.PathPending));
        // A crossing visits more polygons than one frame allows, so no two are answered in one frame, and they come in turn.
        Assert.True(answeredAt[0] > 1, "the first search should need more than one frame");
        for (var i = 1; i < agents.Count; i++)
        {
            // Strictly greater covers two rules at once: requests are answered in the order they
            // were made, and no two in the same frame.
            Assert.True(answeredAt[i] > answeredAt[i - 1], $"agent {i} was answered at frame {answeredAt[i]}, agent {i - 1} at {answeredAt[i - 1]}");
        }
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.Equal(NavMeshPathStatus.Complete, agents[i].PathStatus);
            Assert.Equal(expected[i], agents[i].PathCorners.ToArray());
        }
    }

    [Fact]
    public void A_goal_on_an_island_out_of_reach_is_answered_at_once_with_a_partial_path_instead_of_a_search_of_every_polygon()
    {
        // Small polygons, so searching the start's whole side would take many frames at one polygon a frame.
        var settings = new NavMeshBakeSettings { Min = new Vector2(0f, 0f), Max = new Vector2(20f, 10f), CellSize = 0.5f, MaxPolygonCells = 2 };
        // The strip spans x from 9 to 11 (10 ± 1) over the ground's full depth, so it parts the
        // start at x = 8 from the goal at x = 12. The partial path is expected to stop at the near
        // edge, x = 9.
        settings.Regions.Add(NavMeshBakeShape.Box(new Vector3(10f, 0f, 5f), new Vector3(2f, 1f, 10f), area: NavMesh.NotWalkableArea));
        var data = NavMeshBaker.Bake(settings);
        NavigationFixture.Load(data);
        Assert.True(data.PolygonCount > 60);
        Engine.GetSystem<NavigationSystem>()!.PathSearchBudget = 1;
        var agent = NavigationFixture.Agent(new Vector3(8f, 0f, 5f));
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(12f, 0f, 5f));
        // Ten frames at a budget of 1 are far too few to search the start's side polygon by
        // polygon, so an answer by now shows that the goal was known to be out of reach.
        Step(10);

        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.Equal(9f, agent.PathCorners[^1].X, 2);
    }

    /// <summary>
    /// These names are matched by the switch in the test below, where "warped" is handled by the
    /// default case; a new name needs a case of its own or it will warp too.
    /// </summary>
    public static TheoryData<string> Cancellations => new() { "disabled", "reset", "warped" };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void A_waiting_request_that_is_cancelled_is_never_answered_and_the_queue_goes_on(string how)
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var system = Engine.GetSystem<NavigationSystem>()!;
        var first = NavigationFixture.Agent(new Vector3(-6f, 0f, -5f), "First");
        var second = NavigationFixture.Agent(new Vector3(6f, 0f, -5f), "Second");
        first.SetDestination(new Vector3(-6f, 0f, 5f));
        second.SetDestination(new Vector3(6f, 0f, 5f));
        switch (how)
        {
            case "disabled":
                first.Enabled = false;
                break;
            case "reset":
                first.ResetPath();
                break;
            default:
                first.Warp(new Vector3(-5f, 0f, -6f));
                break;
        }
        // Cancelling takes effect at once, without waiting for a frame to run.
        Assert.False(first.PathPending);

        Step();
        Assert.False(first.HasPath);
        // The second request stood behind the cancelled one and is still answered in this single
        // frame, leaving nothing queued.
        Assert.True(second.HasPath);
        Assert.Equal(0, system.PendingPathRequests);
    }

    [Fact]
    public void Requests_wait_while_the_time_scale_is_zero()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agent = NavigationFixture.Agent(new Vector3(-6f, 0f, -5f));
        Time.TimeScale = 0f;
        agent.SetDestination(new Vector3(-6f, 0f, 5f));
        // Steps at a time scale of zero neither answer the request nor drop it: the same request
        // is answered by the first step after the scale returns to 1.
        Step(5);
        Assert.True(agent.PathPending);
        Time.TimeScale = 1f;
        Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
    }
}
