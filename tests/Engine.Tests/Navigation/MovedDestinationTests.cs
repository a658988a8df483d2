using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

/// <summary>A destination set again near the end of a complete path: answered by moving the end, or searched for.</summary>
public sealed class MovedDestinationTests : EngineTestBase
{
    // A U: down the west column, along the bottom row and up the east one, round a hole at x 2..4, z 2..6.
    private static readonly string[] U = { "#.#", "#.#", "###" };

    public static TheoryData<string, Vector3, Vector3[]> SmallMoves => new()
    {
        // The end walks on along the bottom row: the square it crossed is joined on.
        { "on along the bottom", new Vector3(4.5f, 0f, 1f), new[] { At(1, 5), At(1, 3), At(1, 1), At(3, 1), At(5, 1) } },
        { "within the goal's square", new Vector3(3.2f, 0f, 1.5f), new[] { At(1, 5), At(1, 3), At(1, 1), At(3, 1) } },
        // Back the way the agent came: the corridor is cut where the move re-entered it, so it holds no loop.
        { "back one square", new Vector3(1.5f, 0f, 1f), new[] { At(1, 5), At(1, 3), At(1, 1) } },
        { "back round the bend", new Vector3(1f, 0f, 2.5f), new[] { At(1, 5), At(1, 3) } },
    };

    [Theory]
    [MemberData(nameof(SmallMoves))]
    public void A_destination_moved_a_little_is_answered_at_once_and_followed_to_the_new_point(string move, Vector3 target, Vector3[] squares)
    {
        var data = NavigationFixture.Tiles(U);
        NavigationFixture.Load(data);
        var system = Engine.GetSystem<NavigationSystem>()!;
        var agent = NavigationFixture.Agent(new Vector3(1f, 0f, 5f));
        agent.IsStopped = true;
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 1f)));
        Step();
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.Equal(new[] { At(1, 5), At(1, 3), At(1, 1), At(3, 1) }.Select(s => PolygonAt(data, s)), agent.Corridor);

        Assert.True(agent.SetDestination(target), move);
        Assert.False(agent.PathPending, move);
        Assert.Equal(0, system.PendingPathRequests);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.Equal(target, agent.Destination);
        Assert.Equal(target, agent.PathCorners[^1]);
        Assert.Equal(squares.Select(s => PolygonAt(data, s)), agent.Corridor);

        agent.IsStopped = false;
        WalkAndCheck(agent, target);
    }

    [Fact]
    public void A_goal_that_comes_back_towards_the_agent_off_the_corridor_is_searched_for_instead_of_hooked_on()
    {
        // An open field: the corridor from the north-west corner to the south-east one runs down the diagonal, and the
        // goal then moves down the east side, onto squares the corridor does not hold. Joined on, they would make the
        // path run up to the old goal's square and hook back round its corner, a fifth longer than a search finds.
        NavigationFixture.Load(NavigationFixture.Tiles("#####", "#####", "#####", "#####", "#####"));
        var agent = NavigationFixture.Agent(new Vector3(1f, 0f, 1f));
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(9f, 0f, 9f));
        Step();

        var target = new Vector3(9.5f, 0f, 6.5f);
        agent.SetDestination(target);
        Assert.True(agent.PathPending);
        Step();
        var fresh = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(agent.Transform.Position, target, NavMesh.AllAreas, fresh));
        Assert.Equal(fresh.Corners, agent.PathCorners);
    }

    // The U made taller: the hole runs from z = 2 to 8.
    private static readonly string[] TallU = { "#.#", "#.#", "#.#", "###" };

    public static TheoryData<string, Vector3> Fallbacks => new()
    {
        // 4 m from the old goal, but the hole lies between: only a search finds the way round by the bottom row.
        { "blocked", new Vector3(5f, 0f, 7f) },
        // Straight down the west column, but too far from the old goal to move the end there.
        { "far", new Vector3(1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_move_that_is_blocked_or_far_is_searched_for_and_finds_the_way(string why, Vector3 target)
    {
        NavigationFixture.Load(NavigationFixture.Tiles(TallU));
        var agent = NavigationFixture.Agent(new Vector3(1f, 0f, 3f));
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(1f, 0f, 7f));
        Step();
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathPending, why);
        Step();
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.Equal(target, agent.PathCorners[^1]);
        for (var i = 1; i < agent.PathCorners.Count; i++)
        {
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var point = Vector3.Lerp(agent.PathCorners[i - 1], agent.PathCorners[i], t);
                Assert.False(InHole(point, 8f), $"{why}: the path crosses the hole at {point}");
            }
        }

        agent.IsStopped = false;
        WalkAndCheck(agent, target, holeTop: 8f);
    }

    [Fact]
    public void After_a_few_moved_ends_in_a_row_a_destination_is_searched_for_afresh()
    {
        NavigationFixture.Load(NavigationFixture.Tiles("########"));
        var agent = NavigationFixture.Agent(new Vector3(1f, 0f, 1f));
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(9f, 0f, 1f));
        Step();

        for (var round = 0; round < 2; round++)
        {
            // Each round starts where the last one's search ended, 3 m on.
            var from = 9f + (3f * round);
            for (var i = 1; i <= NavMeshAgent.MaxPatches; i++)
            {
                agent.SetDestination(new Vector3(from + (0.5f * i), 0f, 1f));
                Assert.False(agent.PathPending, $"round {round}, move {i} should move the end");
            }
            var next = new Vector3(from + 3f, 0f, 1f);
            agent.SetDestination(next);
            Assert.True(agent.PathPending, $"round {round}: the move after {NavMeshAgent.MaxPatches} should be searched for");
            Step();
            Assert.False(agent.PathPending);
            Assert.Equal(next, agent.PathCorners[^1]);
        }
    }

    private void WalkAndCheck(NavMeshAgent agent, Vector3 target, float holeTop = 6f)
    {
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            Step();
            Assert.False(InHole(agent.Transform.Position, holeTop), $"in the hole at {agent.Transform.Position}");
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.1f, $"stopped at {agent.Transform.Position}, not {target}");
    }

    private static bool InHole(Vector3 p, float top) => p.X > 2.01f && p.X < 3.99f && p.Z > 2.01f && p.Z < top;

    private static Vector3 At(float x, float z) => new(x, 0f, z);

    private static int PolygonAt(NavMeshData data, Vector3 point)
    {
        Assert.True(data.Sample(point, 0.01f, NavMesh.AllAreas, out _, out var polygon));
        return polygon;
    }
}
