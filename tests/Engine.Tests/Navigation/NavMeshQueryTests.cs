using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests : EngineTestBase
{
    private static NavMeshData ArenaGround()
    {
        // Walkable everywhere on 0..20, with an arena square from x = 12 to 20.
        var settings = new NavMeshBakeSettings { Min = new Vector2(0f, 0f), Max = new Vector2(20f, 10f), CellSize = 1f };
        settings.Regions.Add(NavMeshBakeShape.Box(new Vector3(16f, 0f, 5f), new Vector3(8f, 1f, 10f), area: NavMesh.ArenaArea));
        return NavMeshBaker.Bake(settings);
    }

    [Theory]
    [InlineData("Walkable", 0)]
    [InlineData("Not Walkable", 1)]
    [InlineData("Jump", 2)]
    [InlineData("Arena", 3)]
    [InlineData("Lava", -1)]
    public void Area_names_give_their_index(string name, int expected) => Assert.Equal(expected, NavMesh.GetAreaFromName(name));

    public static TheoryData<string, Vector3, float, bool, Vector3> SampleCases => new()
    {
        // Any area: the point straight below.
        { "all", new Vector3(5f, 1f, 5f), 2f, true, new Vector3(5f, 0f, 5f) },
        // Arena only, asked from the walkable side: the arena's near edge.
        { "Arena", new Vector3(9f, 0f, 5f), 5f, true, new Vector3(12f, 0f, 5f) },
        // Walkable only, asked from inside the arena.
        { "Walkable", new Vector3(14f, 0f, 3f), 5f, true, new Vector3(12f, 0f, 3f) },
        // The arena is further than the distance allows.
        { "Arena", new Vector3(9f, 0f, 5f), 2.5f, false, new Vector3(9f, 0f, 5f) },
        // Off the mesh entirely, beyond the distance: the caller keeps its point.
        { "all", new Vector3(5f, 10f, 5f), 3f, false, new Vector3(5f, 10f, 5f) },
        // Beside the mesh within reach: the nearest edge point.
        { "all", new Vector3(-2f, 0f, 5f), 3f, true, new Vector3(0f, 0f, 5f) },
        // Far outside it, and far across it to the only allowed area: the search reaches out until it is sure.
        { "all", new Vector3(-30f, 0f, 5f), 40f, true, new Vector3(0f, 0f, 5f) },
        { "Arena", new Vector3(1f, 0f, 5f), 20f, true, new Vector3(12f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Sampling_finds_the_nearest_point_on_the_requested_areas_within_the_distance(string area, Vector3 from, float maxDistance, bool found, Vector3 expected)
    {
        NavigationFixture.Load(ArenaGround());
        var mask = area == "all" ? NavMesh.AllAreas : NavMesh.GetAreaMask(area);
        Assert.Equal(found, NavMesh.SamplePosition(from, out var hit, maxDistance, mask));
        Assert.Equal(found, hit.Hit);
        Assert.True(Vector3.Distance(expected, hit.Position) < 1e-3f, $"got {hit.Position}");
        if (found)
        {
            var expectedArea = expected.X > 12f || (area == "Arena") ? NavMesh.ArenaArea : NavMesh.WalkableArea;
            Assert.Equal(1 << expectedArea, hit.Mask);
        }
    }

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.5f, 30f)]
    [InlineData(2f, 12f)]
    public void Sampling_through_the_grid_finds_what_testing_every_polygon_finds(float cellSize, float maxDistance)
    {
        // Obstacles of all sizes over a rolling ground, so the mesh has polygons large and small.
        var random = new Random(23);
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-40f, -30f),
            Max = new Vector2(40f, 30f),
            CellSize = cellSize,
            AgentRadius = 0.4f,
            Height = static (x, z) => MathF.Sin(x * 0.1f) + MathF.Cos(z * 0.13f),
        };
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 76f, 0f, (random.NextSingle() - 0.5f) * 56f);
            settings.Obstacles.Add(i % 2 == 0
                ? NavMeshBakeShape.Box(at, new Vector3(1f + (random.NextSingle() * 8f), 2f, 1f + (random.NextSingle() * 3f)), random.NextSingle() * 90f)
                : NavMeshBakeShape.Circle(at, 0.5f + (random.NextSingle() * 3f)));
        }
        var mesh = NavMeshBaker.Bake(settings);
        mesh.EnsurePrepared();

        for (var i = 0; i < 400; i++)
        {
            // Inside obstacles and beside the mesh, near its height (where the nearest polygon is found on the ground,
            // not decided by the height alone), and now and then well above or below it.
            var x = (random.NextSingle() - 0.5f) * 100f;
            var z = (random.NextSingle() - 0.5f) * 80f;
            var height = MathF.Sin(x * 0.1f) + MathF.Cos(z * 0.13f) + (random.NextSingle() - 0.5f) * (i % 10 == 0 ? 8f : 0.2f);
            var from = new Vector3(x, height, z);
            var found = mesh.Sample(from, maxDistance, NavMesh.AllAreas, out var hit, out _);

            var nearest = float.PositiveInfinity;
            for (var p = 0; p < mesh.PolygonCount; p++)
            {
                nearest = MathF.Min(nearest, mesh.ClosestPoint(p, from, out _, out _));
            }
            Assert.Equal(nearest <= maxDistance, found);
            if (found)
            {
                Assert.True(MathF.Abs(nearest - hit.Distance) < 1e-5f, $"from {from}: the grid found {hit.Distance}, every polygon gives {nearest}");
            }
        }
    }

    [Fact]
    public void Sampling_a_slope_gives_its_surface_height_and_normal()
    {
        // Ground rising 1 in 2 along +X.
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(0f, 0f),
            Max = new Vector2(10f, 10f),
            CellSize = 1f,
            Height = (x, _) => x * 0.5f,
        };
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        Assert.True(NavMesh.SamplePosition(new Vector3(4f, 10f, 5f), out var hit, 10f, NavMesh.AllAreas));
        var expectedNormal = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
        Assert.True(Vector3.Dot(expectedNormal, hit.Normal) > 0.9999f, $"normal {hit.Normal}");
        // The nearest point of a plane lies along its normal from the query, not straight below it.
        Assert.True(Vector3.Cross(new Vector3(4f, 10f, 5f) - hit.Position, expectedNormal).Length() < 1e-3f, $"at {hit.Position}");
        Assert.Equal(hit.Position.X * 0.5f, hit.Position.Y, 3);
    }

    [Fact]
    public void Baking_carves_obstacles_by_the_agent_radius_and_drops_steep_ground()
    {
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(0f, 0f),
            Max = new Vector2(20f, 10f),
            CellSize = 0.5f,
            AgentRadius = 0.5f,
            Height = (x, _) => x > 15f ? (x - 15f) * 3f : 0f,
        };
        settings.Obstacles.Add(NavMeshBakeShape.Circle(new Vector3(5f, 0f, 5f), 1f));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 1.2f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out var edge, 2f, NavMesh.AllAreas));
        Assert.InRange(Vector3.Distance(edge.Position, new Vector3(5f, 0f, 5f)), 1.4f, 1.8f);
        // Beyond x = 15 the ground climbs 3 in 1: not walkable.
        Assert.False(NavMesh.SamplePosition(new Vector3(18f, 9f, 5f), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_calculated_path_turns_only_at_the_wall_end()
    {
        NavigationFixture.Load(NavigationFixture.WallGround());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, -5f), new Vector3(-6f, 0f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(-6f, 0f, -5f), path.Corners[0]);
        Assert.Equal(new Vector3(-6f, 0f, 5f), path.Corners[^1]);
        // The wall's carved end is at x = 4.5; the pulled path hugs it on both sides of z = 0.
        for (var i = 1; i < path.Corners.Count - 1; i++)
        {
            Assert.InRange(path.Corners[i].X, 4.4f, 4.6f);
        }
        Assert.InRange(path.Corners.Count, 3, 4);
    }

    public static TheoryData<Vector3, Vector3, bool, Vector3> BendRays => new()
    {
        // Along the south-west square into the south-east one: clear, through their shared edge.
        { new Vector3(-1.5f, 0f, -1f), new Vector3(1.5f, 0f, -1f), false, new Vector3(1.5f, 0f, -1f) },
        // From the north-west square down into the south-west one: clear.
        { new Vector3(-1f, 0f, 1.5f), new Vector3(-1f, 0f, -1.5f), false, new Vector3(-1f, 0f, -1.5f) },
        // Across the notch: stopped at its edge.
        { new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f), true, new Vector3(0f, 0f, 1f) },
        // Cutting the bend's corner from the north-west square to the south-east one: stopped where it leaves the first.
        { new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, -0.5f), true, new Vector3(0f, 0f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(BendRays))]
    public void A_ray_over_the_ground_is_stopped_where_it_leaves_the_walkable_polygons(Vector3 from, Vector3 to, bool stopped, Vector3 at)
    {
        NavigationFixture.Load(NavigationFixture.Bend());
        Assert.Equal(stopped, NavMesh.Raycast(from, to, out var hit, NavMesh.AllAreas));
        Assert.Equal(stopped, hit.Hit);
        Assert.True(Vector3.Distance(hit.Position, at) < 1e-3f, $"stopped at {hit.Position}, expected {at}");
        Assert.Equal(Vector3.Distance(from, at), hit.Distance, 3);
    }

    [Fact]
    public void A_ray_from_off_every_mesh_is_stopped_where_it_starts()
    {
        NavigationFixture.Load(NavigationFixture.Bend());
        var from = new Vector3(30f, 0f, 30f);
        Assert.True(NavMesh.Raycast(from, Vector3.Zero, out var hit, NavMesh.AllAreas));
        Assert.Equal(from, hit.Position);
        Assert.False(hit.Hit);
    }

    [Fact]
    public void A_path_to_an_unreachable_island_is_partial_and_ends_at_the_nearest_reachable_point()
    {
        var settings = new NavMeshBakeSettings { Min = new Vector2(0f, 0f), Max = new Vector2(20f, 10f), CellSize = 1f };
        settings.Regions.Add(NavMeshBakeShape.Box(new Vector3(10f, 0f, 5f), new Vector3(2f, 1f, 10f), area: NavMesh.NotWalkableArea));
        NavigationFixture.Load(NavMeshBaker.Bake(settings));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(2f, 0f, 5f), new Vector3(18f, 0f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.Equal(9f, path.Corners[^1].X, 2);
    }

    // A row of 2 m squares: an island of one from x = 0 to 2, a gap, ground from x = 4 to 54, a gap and an island from 56 to 58.
    [Theory]
    [InlineData(1f, 20f, 2f)]
    [InlineData(30f, 1f, 4f)]
    [InlineData(30f, 57f, 54f)]
    [InlineData(1f, 57f, float.NaN)]
    public void A_path_between_islands_ends_at_the_start_islands_point_nearest_the_goal_or_is_refused_when_that_is_out_of_reach(
        float fromX, float toX, float endX)
    {
        NavigationFixture.Load(NavigationFixture.Tiles("#.#########################.#"));
        var path = new NavMeshPath();
        var found = NavMesh.CalculatePath(new Vector3(fromX, 0f, 1f), new Vector3(toX, 0f, 1f), NavMesh.AllAreas, path);
        Assert.Equal(!float.IsNaN(endX), found);
        if (found)
        {
            Assert.Equal(NavMeshPathStatus.Partial, path.Status);
            Assert.Equal(endX, path.Corners[^1].X, 2);
            Assert.Equal(1f, path.Corners[^1].Z, 2);
        }
    }

    [Fact]
    public void Malformed_navigation_data_is_logged_and_treated_as_empty()
    {
        var data = new NavMeshData("Broken")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX },
            PolygonOffsets = new[] { 0, 3 },
            PolygonIndices = new[] { 0, 1, 7 },
            Areas = new[] { 0 },
        };
        NavigationFixture.Load(data);
        Assert.Equal(0, data.PolygonCount);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10f, NavMesh.AllAreas));
        Assert.Contains(LogLines.Lines, l => l.Contains("Broken") && l.Contains("treated as empty"));
    }
}
