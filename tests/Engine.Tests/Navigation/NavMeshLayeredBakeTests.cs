/*
 * Bakes navigation meshes for worlds where one column can hold several surfaces, then checks which
 * surfaces can be stood on and how paths run between them. A test takes the fixture's bridge world
 * or fills bake settings with meshes, hands the baked data to NavigationFixture.Load, and asks its
 * questions through the static NavMesh calls. Loading has to come first, because those calls take
 * no mesh argument and answer from what is loaded. The slope test looks at the baked polygon count
 * before loading, since its steep case yields no polygons. The bank-to-bank test also steps an
 * agent, to compare its walk with the calculated path.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class NavMeshLayeredBakeTests : EngineTestBase
{
    /// <summary>
    /// Each row gives the query point, the search distance, whether a hit is expected and its
    /// height, which is ignored when none is. The distances are short so that the wrong layer
    /// cannot answer: from y = 3.2 the deck at 3 is 0.2 m away and the bank 3.2 m. In the last row
    /// 0.2 m of height leaves about 0.22 m of the 0.3 m reach sideways, too little to get from z =
    /// 1.9 back to the walkable part of the deck.
    /// </summary>
    public static TheoryData<Vector3, float, bool, float> BridgeSamples => new()
    {
        // Beside the river, one column holds both the bank under the deck and the deck above it.
        { new Vector3(6f, 3.2f, 0f), 0.5f, true, 3f },
        { new Vector3(6f, 0.2f, 0f), 0.5f, true, 0f },
        // Over the river only the deck is walkable; the bed is under water.
        { new Vector3(0f, 3.2f, 0f), 0.5f, true, 3f },
        { new Vector3(0f, -1.8f, 0f), 1f, false, 0f },
        // The deck's sides are kept the agent's radius from its edge.
        { new Vector3(6f, 3.2f, 1.9f), 0.3f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(BridgeSamples))]
    public void A_column_under_a_bridge_holds_the_bank_and_the_deck(Vector3 from, float maxDistance, bool found, float height)
    {
        NavigationFixture.Load(NavigationFixture.BridgeWorld());
        Assert.Equal(found, NavMesh.SamplePosition(from, out var hit, maxDistance, NavMesh.AllAreas));
        if (found)
        {
            Assert.Equal(height, hit.Position.Y, 1);
        }
    }

    [Fact]
    public void The_path_along_the_bank_passes_under_the_bridge()
    {
        NavigationFixture.Load(NavigationFixture.BridgeWorld());
        var path = new NavMeshPath();
        // Both ends lie on the bank at x = 6, so the straight line between them crosses beneath
        // the deck at z = 0.
        Assert.True(NavMesh.CalculatePath(new Vector3(6f, 0f, -12f), new Vector3(6f, 0f, 12f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.All(path.Corners, c => Assert.True(MathF.Abs(c.Y) < 0.05f, $"corner {c} left the bank"));
        // The straight line is 24 m, so the upper bound leaves 0.2 m for small bends and rules out
        // a detour over a ramp.
        Assert.InRange(Length(path), 24f, 24.2f);
    }

    [Fact]
    public void The_path_from_bank_to_bank_goes_over_the_bridge_and_an_agent_walks_it_dry()
    {
        NavigationFixture.Load(NavigationFixture.BridgeWorld());
        var goal = new Vector3(8f, 0f, 10f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8f, 0f, 10f), goal, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Up a ramp (its foot is at x = -16), over, and down the other.
        Assert.Contains(path.Corners, c => c.X < -15f);
        // Both ramp feet are required, since a path through the water would need neither.
        Assert.Contains(path.Corners, c => c.X > 15f);

        var agent = NavigationFixture.Agent(new Vector3(-8f, 0f, 10f));
        // Fast enough to swing wide at the ramp's foot; it must head on from there, not back to the corner.
        agent.Speed = 6f;
        agent.SetDestination(goal);
        // Starting at the lowest float makes the height check below fail if the agent never enters
        // the river's band, so a walk that stays on one bank cannot pass.
        var highest = float.MinValue;
        // All 1200 steps run even after arrival, so the final distance check also proves that the
        // agent stays at its goal.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            Step();
            var p = agent.Transform.Position;
            // The river spans x = -3 to 3 and the deck is at 3, so anything under 2.5 there means
            // the agent has left the deck.
            Assert.False(MathF.Abs(p.X) < 3f && p.Y < 2.5f, $"in the river at {p}");
            if (MathF.Abs(p.X) < 3f)
            {
                highest = MathF.Max(highest, p.Y);
            }
        }
        Assert.Equal(3f, highest, 1);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.1f, $"ended at {agent.Transform.Position}");
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.5f, true)]
    public void A_floor_under_another_is_walkable_only_with_room_for_the_agent(float gap, bool lowerWalkable)
    {
        // The headroom needed is left at the settings' default, which has to lie between the two
        // gaps for both cases to hold.
        var settings = MeshOnly();
        settings.Meshes.Add(NavigationFixture.Quad(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f)));
        settings.Meshes.Add(NavigationFixture.Quad(new Vector3(-5f, gap, -5f), new Vector3(-5f, gap, 5f), new Vector3(5f, gap, 5f), new Vector3(5f, gap, -5f)));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        // The reach is shorter than the way to the upper floor: with a gap of 1.5 that floor is
        // 1.4 m above the query, so a hit here can come from the lower floor alone.
        Assert.Equal(lowerWalkable, NavMesh.SamplePosition(new Vector3(0f, 0.1f, 0f), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, gap + 0.1f, 0f), out var upper, 0.5f, NavMesh.AllAreas));
        Assert.Equal(gap, upper.Position.Y, 2);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void A_sloping_mesh_is_walkable_up_to_the_steepest_slope(float degrees, bool walkable)
    {
        var settings = MeshOnly();
        // The quad runs 10 m along X, so its far edge rises 10 times the tangent: about 5.8 m at
        // 30 degrees and 17.3 m at 60.
        var rise = MathF.Tan(degrees * MathUtil.Deg2Rad) * 10f;
        settings.Meshes.Add(NavigationFixture.Quad(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, rise, 5f), new Vector3(5f, rise, -5f)));
        var data = NavMeshBaker.Bake(settings);
        Assert.Equal(walkable, data.PolygonCount > 0);
        if (walkable)
        {
            NavigationFixture.Load(data);
            // Halfway along the run, at x = 0, the surface is at half the rise, about 2.9 m for
            // the 30 degree case.
            Assert.True(NavMesh.SamplePosition(new Vector3(0f, rise * 0.5f, 0f), out var hit, 1f, NavMesh.AllAreas));
            Assert.Equal(rise * 0.5f, hit.Position.Y, 1);
        }
    }

    [Fact]
    public void A_wall_mesh_on_a_floor_mesh_is_walked_round_at_the_agent_radius()
    {
        var settings = MeshOnly();
        settings.Meshes.Add(NavigationFixture.Quad(new Vector3(-10f, 1f, -10f), new Vector3(-10f, 1f, 10f), new Vector3(10f, 1f, 10f), new Vector3(10f, 1f, -10f)));
        // A wall across the middle from x = -10 to 4, one metre thick and three high.
        settings.Meshes.Add(NavMeshBakeMesh.FromMesh(Primitives.Cube(),
            Matrix4x4.CreateScale(14f, 3f, 1f) * Matrix4x4.CreateTranslation(-3f, 2.5f, 0f), solid: true));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        // The top is 1 m deep and loses the 0.4 m radius along both long sides; the 0.2 m strip
        // left is narrower than a 0.5 m cell.
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 4f, 0f), out _, 0.5f, NavMesh.AllAreas), "the wall's top is walkable");

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 1f, -5f), new Vector3(-6f, 1f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The first and last corners are the path's ends at x = -6, so the range applies to the
        // turns between them.
        for (var i = 1; i < path.Corners.Count - 1; i++)
        {
            // The wall ends at x = 4 and the radius brings that to 4.4; the range leaves room for
            // the edge to fall on the 0.5 m grid, at 4.5 or 5.
            Assert.InRange(path.Corners[i].X, 4.3f, 5.1f);
            Assert.Equal(1f, path.Corners[i].Y, 2);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_solid_box_on_the_ground_is_filled_while_a_hollow_one_is_a_room_to_walk_in(bool solid, bool insideWalkable)
    {
        // Unlike MeshOnly, these settings leave the ground on, which gives the hollow box its
        // floor at height 0.
        var settings = new NavMeshBakeSettings { Min = new Vector2(-10f, -10f), Max = new Vector2(10f, 10f), CellSize = 0.5f, AgentRadius = 0.4f };
        settings.Meshes.Add(NavMeshBakeMesh.FromMesh(Primitives.Cube(),
            Matrix4x4.CreateScale(8f, 3f, 8f) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f), solid: solid));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        // The box's sides are 4 m from this point and its roof 3 m up, so with a reach of 1 m a
        // hit has to be ground inside the box.
        Assert.Equal(insideWalkable, NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 3.1f, 0f), out var roof, 0.5f, NavMesh.AllAreas));
        Assert.Equal(3f, roof.Position.Y, 2);
        Assert.True(NavMesh.SamplePosition(new Vector3(7f, 0f, 0f), out _, 0.5f, NavMesh.AllAreas), "the ground outside is walkable");
    }

    [Theory]
    // A roof nothing climbs onto is dropped when it is under the least island area, kept when it is larger or none is set.
    [InlineData(3f, 50f, false)]
    [InlineData(3f, 0f, true)]
    [InlineData(12f, 50f, true)]
    public void A_roof_linked_to_nothing_is_left_out_below_the_least_island_area(float side, float minIslandArea, bool roofWalkable)
    {
        // The roof areas fall well to either side of 50: 3 by 3 is 9 square metres, while 12 by 12
        // is 144 and still about 125 once the radius is taken off each side.
        var settings = new NavMeshBakeSettings { Min = new Vector2(-15f, -15f), Max = new Vector2(15f, 15f), CellSize = 0.5f, AgentRadius = 0.4f, MinIslandArea = minIslandArea };
        settings.Meshes.Add(NavMeshBakeMesh.FromMesh(Primitives.Cube(),
            Matrix4x4.CreateScale(side, 3f, side) * Matrix4x4.CreateTranslation(0f, 1.5f, 0f), solid: true));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        Assert.Equal(roofWalkable, NavMesh.SamplePosition(new Vector3(0f, 3.1f, 0f), out _, 0.5f, NavMesh.AllAreas));
        // The nearest place to stand beside the roof is then on the ground, as a spawn or a dropped bag needs.
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 3.1f, 0f), out var nearest, 10f, NavMesh.AllAreas));
        // With the small roof dropped, the closest ground is about 1.9 m sideways and 3.1 m down,
        // some 3.6 m away and well within the 10 m reach.
        Assert.Equal(roofWalkable ? 3f : 0f, nearest.Position.Y, 1);
        Assert.True(NavMesh.SamplePosition(new Vector3(14f, 0f, 0f), out _, 0.5f, NavMesh.AllAreas), "the ground round it is kept");
    }

    [Fact]
    public void A_mesh_marks_its_surface_with_its_area_and_a_broken_mesh_is_left_out_with_a_warning()
    {
        var settings = MeshOnly();
        settings.Meshes.Add(NavigationFixture.Quad(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f), NavMesh.JumpArea));
        // Index 9 is past the end of the three vertices, so this mesh has to be rejected without
        // spoiling the good one added before it.
        settings.Meshes.Add(new NavMeshBakeMesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Triangles = new[] { 0, 1, 9 } });
        NavigationFixture.Load(NavMeshBaker.Bake(settings, "Ledge"));
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.5f, NavMesh.AllAreas));
        // The hit reports its area as a bit mask, not as an index, hence the shift.
        Assert.Equal(1 << NavMesh.JumpArea, hit.Mask);
        Assert.True(LogLines.Contains("Navigation mesh 'Ledge': a bake mesh names vertex 9"));
    }

    /// <summary>
    /// With the ground off, walkable surfaces can come only from the meshes a test adds, so a
    /// missing surface is not hidden by terrain beneath it.
    /// </summary>
    private static NavMeshBakeSettings MeshOnly() => new()
    {
        Min = new Vector2(-10f, -10f),
        Max = new Vector2(10f, 10f),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        Ground = false,
    };

    /// <summary>
    /// Sums the straight distances between neighbouring corners, height included; a path with fewer
    /// than two corners gives 0.
    /// </summary>
    private static float Length(NavMeshPath path)
    {
        var total = 0f;
        for (var i = 1; i < path.Corners.Count; i++)
        {
            total += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        }
        return total;
    }
}
