/*
 * Checks AgentSeparation, which works out how far overlapping agents push each other, against a
 * plain comparison of every pair. Agents are placed on a loaded mesh, Compute reads the list, and
 * Pushes hands back one vector per agent by its index in that list. A second test measures that
 * Compute allocates nothing after its first call, however the crowd spreads.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class AgentSeparationTests : EngineTestBase
{
    [Theory]
    [InlineData(3, 0.5f, 0f)]
    [InlineData(40, 3f, 0f)]
    [InlineData(120, 8f, 0f)]
    // Two packs far apart on a wide ground: the cells in use are scattered over a block far larger than the crowd.
    [InlineData(40, 3f, 200f)]
    public void The_grid_gives_every_agent_the_push_that_comparing_every_pair_gives(int count, float spread, float gap)
    {
        // With a gap of 200 the packs stand around -100 and +100 on both axes, so they need ground
        // reaching past that.
        NavigationFixture.Load(gap == 0f ? NavigationFixture.WallGround() : NavMeshBaker.Bake(new NavMeshBakeSettings
        {
            Min = new Vector2(-110f, -110f),
            Max = new Vector2(110f, 110f),
            CellSize = 2f,
            AgentRadius = 0.5f,
        }, "Wide ground"));
        // Seeded with the count, so a failing case can be repeated exactly.
        var random = new Random(count);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            // Even agents go to one pack and odd ones to the other; without a gap they all gather
            // round 5.
            var centre = gap == 0f ? 5f : (i % 2 * gap) - (gap / 2f);
            var agent = NavigationFixture.Agent(new Vector3(centre + ((random.NextSingle() - 0.5f) * spread), 0f, centre + ((random.NextSingle() - 0.5f) * spread)));
            // Mixed sizes, one much larger, as a boss among its pack.
            agent.Radius = i == 3 ? 1.8f : 0.3f + (random.NextSingle() * 0.5f);
            agents.Add(agent);
        }
        // Two exactly on top of each other, and one switched off (it pushes nobody).
        agents[1].Warp(agents[0].SimulatedPosition);
        agents[^1].Enabled = false;
        // An agent off the mesh would be skipped by both methods and prove nothing.
        Assert.All(agents.SkipLast(1), a => Assert.True(a.IsOnNavMesh));

        var separation = new AgentSeparation();
        separation.Compute(agents);
        var pushes = separation.Pushes(count).ToArray();

        var expected = PairwisePushes(agents);
        // Guards against a pass in which nobody overlaps and all pushes are zero.
        Assert.Contains(expected, p => p != Vector3.Zero);
        for (var i = 0; i < count; i++)
        {
            // The tolerance leaves room for rounding when a sum is added up in another order.
            Assert.True(Vector3.Distance(expected[i], pushes[i]) < 1e-4f, $"agent {i} is pushed by {pushes[i]}, every pair gives {expected[i]}");
        }
    }

    [Fact]
    public void A_crowd_spreading_out_and_closing_up_again_allocates_nothing_once_warm()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 30; i++)
        {
            agents.Add(NavigationFixture.Agent(new Vector3(5f + (i % 6 * 0.3f), 0f, 5f + (i / 6 * 0.3f))));
        }
        var separation = new AgentSeparation();
        // The warm-up call: what it allocates with the crowd packed close must also do for the
        // wider spreads below.
        separation.Compute(agents);

        // The block of cells the crowd stands in grows to about ten times the crowd's size, then shrinks back.
        long allocated = 0;
        foreach (var spread in new[] { 0.5f, 1f, 2f, 3f, 1f, 0.3f })
        {
            for (var i = 0; i < agents.Count; i++)
            {
                // Six columns and five rows centred on (5, 5): a spread of 2 puts X between 0 and
                // 10 and Z between 1 and 9.
                agents[i].Warp(new Vector3(5f + ((i % 6) - 2.5f) * spread, 0f, 5f + ((i / 6) - 2f) * spread));
            }
            // Only Compute is measured, so whatever Warp allocates is left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            separation.Compute(agents);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>The plain form: every pair looked at once, half the overlap to each.</summary>
    private static Vector3[] PairwisePushes(List<NavMeshAgent> agents)
    {
        var pushes = new Vector3[agents.Count];
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i];
                var b = agents[j];
                if (!a.IsOnNavMesh || !b.IsOnNavMesh)
                {
                    continue;
                }
                var offset = b.SimulatedPosition - a.SimulatedPosition;
                // Height is ignored: agents push only across the ground.
                offset.Y = 0f;
                var distance = offset.Length();
                var reach = a.Radius + b.Radius;
                if (distance >= reach)
                {
                    continue;
                }
                // Agents on one spot have no direction between them, so one is made from their
                // indices: agents 0 and 1 get 1 radian, about (0.54, 0, 0.84). Compute must choose
                // the same one for the results to match.
                var angle = (i * 2.39996f) + j;
                var direction = distance < 1e-4f ? new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) : offset / distance;
                // Radii of 0.5 each at 0.6 apart overlap by 0.4, so each moves 0.2, in opposite
                // directions.
                pushes[i] -= direction * ((reach - distance) * 0.5f);
                pushes[j] += direction * ((reach - distance) * 0.5f);
            }
        }
        return pushes;
    }
}
