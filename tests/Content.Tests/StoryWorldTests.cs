/*
 * Checks the baked story scene against the names, coordinates and navigation areas the game relies
 * on. Each test loads its own engine and scene from the document the shared fixture decoded once.
 * Objects are looked up with All, which walks the whole hierarchy, or Root, which wants exactly
 * one root of that name. NavMesh, Physics and GameObject.Find are static and answer for the loaded
 * scene, so the engine is kept to the end of a test even where it is not mentioned again.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Tests;

/// <summary>The baked story world: what the set-up and later components look up, where things stand, and where the party can walk.</summary>
public sealed class StoryWorldTests : IClassFixture<StoryWorldFixture>
{
    private readonly StoryWorldFixture world;

    public StoryWorldTests(StoryWorldFixture world) => this.world = world;

    /// <summary>
    /// Walks the tree with a stack instead of recursion and does not look at the active state, so
    /// switched-off areas are included. Children come off the stack last first, so callers must not
    /// rely on hierarchy order. The walk is lazy and starts anew on each enumeration.
    /// </summary>
    private static IEnumerable<GameObject> All(Scene scene)
    {
        var pending = new Stack<Transform>(scene.GetRootGameObjects().Select(root => root.Transform));
        while (pending.Count > 0)
        {
            var transform = pending.Pop();
            yield return transform.GameObject;
            foreach (var child in transform.Children)
            {
                pending.Push(child);
            }
        }
    }

    /// <summary>
    /// Fails when the name is missing and also when two roots share it, so a lookup by name cannot
    /// be ambiguous.
    /// </summary>
    private static GameObject Root(Scene scene, string name) => Assert.Single(scene.GetRootGameObjects(), root => root.Name == name);

    [Fact]
    public void Every_name_the_story_looks_up_is_baked_and_the_areas_wait_switched_off()
    {
        using var engine = world.Load(out var scene);
        // A set holds each name once, so this proves that a name exists somewhere, not that it is
        // unique or at the right level.
        var names = All(scene).Select(o => o.Name).ToHashSet();
        var expected = StoryWorldNames.AreasSwitchedOn
            .Concat(StoryWorldNames.CaveParts).Concat(StoryWorldNames.LookOuts).Concat(StoryWorldNames.SpawnGroups)
            .Concat(StoryWorldNames.Spots).Concat(StoryWorldNames.CutSceneMarks).Concat(StoryWorldNames.FinalCutSceneMarks)
            .Concat(StoryWorldNames.Villagers.Select(v => v.Name))
            .Concat(new[]
            {
                StoryWorldNames.CaveCeiling, StoryWorldNames.WaterHq, StoryWorldNames.WaterLq, StoryWorldNames.ArenaGround, StoryWorldNames.ArenaIsland,
                StoryWorldNames.Islands, StoryWorldNames.IslandBackground, StoryWorldNames.PlayerArenaStartLocation, StoryWorldNames.EnvWalls,
                StoryWorldNames.Npc, StoryWorldNames.Spawn, StoryWorldNames.CutSceneScript, StoryWorldNames.FinalCutSceneObject, "Rower", "Seats",
            });
        // The missing names are collected first so that one failure lists them all.
        var missing = expected.Where(name => !names.Contains(name)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));

        // These are looked up as roots, so an area that was baked under another object fails here
        // although its name was found above.
        foreach (var name in StoryWorldNames.AreasSwitchedOn.Concat(new[] { StoryWorldNames.Npc, StoryWorldNames.Spawn, StoryWorldNames.FinalCutSceneObject, StoryWorldNames.IslandBackground }))
        {
            Assert.False(Root(scene, name).ActiveSelf, $"{name} is on at load");
        }
        Assert.True(Root(scene, StoryWorldNames.Navigation).ActiveSelf);
        Assert.NotNull(Root(scene, StoryWorldNames.CutSceneScript).GetComponent<MyCutSceneScript>());

        // Only the hero's camera is the main one; the sun is the main light and casts shadows.
        Assert.DoesNotContain(All(scene), o => o.CompareTag(Camera.MainCameraTag));
        var sun = Assert.Single(All(scene), o => o.CompareTag(StoryWorldNames.MainLightTag)).GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, sun.Type);
        Assert.NotEqual(LightShadows.None, sun.Shadows);
        Assert.True(All(scene).Count(o => o.GetComponent<Light>() is { Type: LightType.Point }) >= 10, "campfires, torches and braziers light their areas");
    }

    [Fact]
    public void The_named_parts_sit_where_the_set_up_reaches_for_them()
    {
        using var engine = world.Load(out var scene);
        var terrain = Root(scene, StoryWorldNames.Terrain).Transform;
        // The tiles are the children of the terrain's first child, so the order of the terrain's
        // own children matters.
        var tiles = terrain.GetChild(0).Children;
        Assert.True(tiles.Count > 100);
        Assert.All(tiles, tile =>
        {
            Assert.Equal(WorldLayers.Terrain, tile.GameObject.Layer);
            Assert.NotNull(tile.GetComponent<TerrainCollider>());
            var mesh = tile.GetComponent<MeshFilter>()!.Mesh!;
            // One colour is needed for each vertex; a mesh with no colours, or too few, fails.
            Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        });
        // Coloured by height and slope, not one flat colour.
        Assert.True(tiles.SelectMany(t => t.GetComponent<MeshFilter>()!.Mesh!.Colors).Select(c => (MathF.Round(c.R, 1), MathF.Round(c.G, 1), MathF.Round(c.B, 1))).Distinct().Count() > 20);
        Assert.NotNull(terrain.Find(StoryWorldNames.TerrainMeshes)!.Find(StoryWorldNames.CaveCeiling)!.GetComponent<MeshRenderer>());

        var cave = Root(scene, StoryWorldNames.CaveArea).Transform;
        // The layer is checked on each descendant, inactive ones too, as a layer belongs to a
        // single object and is not inherited from the parent.
        Assert.All(cave.GameObject.GetComponentsInChildren<Transform>(includeInactive: true), part => Assert.Equal(WorldLayers.Cave, part.GameObject.Layer));
        Assert.Contains(cave.Find("cavemaze")!.Children, child => child.GetComponent<MeshRenderer>() is not null);
        // The mesh is reached by position, first child of the first child, so another object put
        // in front of either would break the lookup.
        Assert.NotNull(cave.Find("Caveflipface")!.GetChild(0).GetChild(0).GetComponent<MeshFilter>()?.Mesh);

        var ocean = Root(scene, StoryWorldNames.Ocean).Transform;
        Assert.Equal("WaterHQ", ocean.Find(StoryWorldNames.WaterHq)!.GetComponent<MeshRenderer>()!.SharedMaterial.Shader.Name);
        Assert.Equal("WaterLQ", ocean.Find(StoryWorldNames.WaterLq)!.GetComponent<MeshRenderer>()!.SharedMaterial.Shader.Name);
        Assert.All(ocean.Children, water => Assert.Equal(StoryGeography.SeaLevel, water.Position.Y));

        // Villagers each have the volume that tells them the player is near.
        Assert.All(Root(scene, StoryWorldNames.Npc).Transform.Children, villager => Assert.True(villager.GetComponent<SphereCollider>()!.IsTrigger));
        Assert.All(Root(scene, StoryWorldNames.EnvWalls).Transform.Children, wall =>
        {
            Assert.NotNull(wall.GetComponent<BoxCollider>());
            Assert.Null(wall.GetComponent<MeshRenderer>());
        });
    }

    [Fact]
    public void Terrain_tiles_carry_coarser_versions_whose_edges_leave_no_gap_to_any_neighbour()
    {
        using var engine = world.Load(out var scene);
        // Tiles are keyed by their position rounded to whole metres, so a neighbour can be looked
        // up by adding the tile's width without small float errors missing it.
        var tiles = Root(scene, StoryWorldNames.Terrain).Transform.GetChild(0).Children
            .ToDictionary(tile => (MathF.Round(tile.Position.X), MathF.Round(tile.Position.Z)));
        const float width = StoryTerrain.CellsPerTile * StoryTerrain.Spacing;
        var pairs = 0;
        foreach (var ((x, z), tile) in tiles)
        {
            var chain = Chain(tile);
            // The full mesh and two coarser ones. The switching distance must grow and the
            // triangle count must fall along the chain, or a farther view would cost more than a
            // nearer one.
            Assert.Equal(3, chain.Count);
            Assert.True(chain[0].LowDetailDistance < chain[1].LowDetailDistance);
            Assert.True(chain[1].TriangleCount < chain[0].TriangleCount && chain[2].TriangleCount < chain[1].TriangleCount);
            // Looking only towards +X and +Z visits each shared side once; the neighbour on the
            // other side finds the pair from its own end. A tile on the world's border has no
            // neighbour there and is skipped.
            foreach (var (dx, dz) in new[] { (width, 0f), (0f, width) })
            {
                if (!tiles.TryGetValue((x + dx, z + dz), out var neighbour))
                {
                    continue;
                }
                pairs++;
                // A neighbour further along Z shares a side that runs along X, and the other way
                // round.
                var alongX = dz != 0f;
                // Every pairing of levels, as the camera may show either side finer.
                foreach (var mine in chain)
                {
                    foreach (var theirs in Chain(neighbour))
                    {
                        var a = Edge(tile, mine, alongX, far: true);
                        var b = Edge(neighbour, theirs, alongX, far: false);
                        // Checked in both directions, as either surface may be the higher one at a
                        // given point. Three levels on each side make nine pairings for every
                        // shared side.
                        AssertCovers(a, b);
                        AssertCovers(b, a);
                    }
                }
            }
        }
        // Guards against a key or width mismatch, which would find no neighbours and let the loop
        // pass without comparing anything.
        Assert.True(pairs > 100);

        // Follows the links from the mesh the tile shows to ever coarser ones until a mesh has
        // none.
        static List<Mesh> Chain(Transform tile)
        {
            var chain = new List<Mesh>();
            for (var mesh = tile.GetComponent<MeshFilter>()!.Mesh; mesh is not null; mesh = mesh.LowDetail)
            {
                chain.Add(mesh);
            }
            return chain;
        }

        // The points along the side a tile shares with its neighbour: where along, the surface's height, and the lowest the skirt reaches.
        static SortedDictionary<float, (float Top, float Bottom)> Edge(Transform tile, Mesh mesh, bool alongX, bool far)
        {
            var edge = new SortedDictionary<float, (float Top, float Bottom)>();
            // Vertices are relative to the tile's centre, so its sides lie half a width away: the
            // near tile gives its positive side and the neighbour its negative one.
            var side = (far ? 1f : -1f) * width * 0.5f;
            foreach (var local in mesh.Vertices)
            {
                var across = alongX ? local.Z : local.X;
                if (MathF.Abs(across - side) > 0.01f)
                {
                    continue;
                }
                // The place along the side is taken in world space and rounded to a centimetre, so
                // vertices of two different tiles get equal keys where they meet.
                var key = MathF.Round((alongX ? local.X + tile.Position.X : local.Z + tile.Position.Z) * 100f) / 100f;
                var y = local.Y + tile.Position.Y;
                // The surface vertex and the skirt vertex below it share a key, so the highest is
                // the surface and the lowest the skirt's foot. For heights 4 and 1 the entry is
                // (4, 1); without a skirt both are equal.
                edge[key] = edge.TryGetValue(key, out var seen) ? (MathF.Max(seen.Top, y), MathF.Min(seen.Bottom, y)) : (y, y);
            }
            return edge;
        }

        // Where one side's straight run passes above the other's surface, its skirt must reach below that surface; shared corners meet exactly.
        static void AssertCovers(SortedDictionary<float, (float Top, float Bottom)> coarse, SortedDictionary<float, (float Top, float Bottom)> fine)
        {
            // The dictionary is sorted, so the keys are in ascending order, which the binary
            // search below needs.
            var keys = coarse.Keys.ToArray();
            Assert.Equal(keys[0], fine.Keys.First());
            Assert.Equal(keys[^1], fine.Keys.Last());
            foreach (var (at, point) in fine)
            {
                // Finds the run of the coarse side that holds this point. When there is no exact
                // match the search returns the complement of the next larger index. With keys 0,
                // 4, 8 and a point at 6 it returns ~2, so k is 1. A point at 8 matches index 2 and
                // is clamped to 1, so k + 1 stays in range.
                var k = Math.Clamp(Array.BinarySearch(keys, at) is var found && found >= 0 ? found : ~found - 1, 0, keys.Length - 2);
                // The fraction along that run, from 0 to 1. In the example above it is (6 - 4) /
                // (8 - 4) = 0.5, so the heights are the means of the two ends.
                var t = (at - keys[k]) / (keys[k + 1] - keys[k]);
                var top = coarse[keys[k]].Top + ((coarse[keys[k + 1]].Top - coarse[keys[k]].Top) * t);
                var bottom = coarse[keys[k]].Bottom + ((coarse[keys[k + 1]].Bottom - coarse[keys[k]].Bottom) * t);
                // Where both sides have a vertex at the same place, the two surfaces must agree to
                // three decimals.
                if (coarse.TryGetValue(at, out var shared))
                {
                    Assert.Equal(point.Top, shared.Top, 3);
                }
                // A run at or below the other surface is this direction's pass; the reverse call
                // looks at that case. A run at 5.0 above a surface at 4.6 passes only if its skirt
                // goes down to 4.6 or lower.
                Assert.True(top <= point.Top + 0.001f || bottom <= point.Top, $"a gap opens at {at:F1} between the surface at {point.Top:F2} and a run at {top:F2} whose skirt stops at {bottom:F2}");
            }
        }
    }

    [Fact]
    public void Scattered_trees_rocks_and_ferns_have_coarser_far_shapes()
    {
        using var engine = world.Load(out var scene);
        var scattered = All(scene).Where(o => o.Name.StartsWith("Forest Tree", StringComparison.Ordinal) || o.Name.StartsWith("Forest Rock", StringComparison.Ordinal)
            || o.Name.StartsWith("Snowy Pine", StringComparison.Ordinal) || o.Name.StartsWith("Fern", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(scattered);
        Assert.All(scattered, prop =>
        {
            var mesh = prop.GetComponent<MeshFilter>()!.Mesh!;
            // The type check also rejects null, so a prop without a far shape fails here.
            var far = Assert.IsType<Mesh>(mesh.LowDetail);
            // The far shape must save over 30 percent: for a mesh of 200 triangles it must have
            // fewer than 140. It must also keep over 90 percent of the height, so that the prop
            // does not visibly shrink when the shapes change.
            Assert.True(far.TriangleCount < mesh.TriangleCount * 0.7f, $"{mesh.Name}: {far.TriangleCount} far triangles against {mesh.TriangleCount}");
            Assert.True(far.Bounds.Size.Y > mesh.Bounds.Size.Y * 0.9f, $"{mesh.Name} keeps its height far off");
        });
    }

    [Theory]
    [InlineData("demonBossCutScene", 132f, -0.029f, 53.5f, -170.18f)]
    [InlineData("demonBoss", -190.29f, 74.611f, 70.52f, -161.794f)]
    [InlineData("Cart End", 76.04f, 2.06f, 46.98f, 0f)]
    [InlineData("Debug Boss Spot", 100f, 0.01f, 55f, 0f)]
    [InlineData("Cage Place", -196.5199f, 76.61113f, 83.67929f, 0f)]
    [InlineData("Arena Centre", 90f, -2f, -370f, 0f)]
    [InlineData("Party Start", 0f, 0f, 0f, 0f)]
    public void Fixed_spots_stand_at_their_coordinates(string name, float x, float y, float z, float yaw)
    {
        using var engine = world.Load(out var scene);
        var spot = Assert.Single(All(scene), o => o.Name == name).Transform;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), spot.Position) < 0.001f, $"{name} is at {spot.Position}");
        var turn = MathUtil.ToEuler(spot.Rotation).Y;
        // The remainder wraps the difference to the nearest full turn. A wanted yaw of -170.18
        // read back as 189.82 differs by 360, which becomes 0, so the same direction passes
        // whichever way it is written.
        Assert.True(Math.Abs(Math.IEEERemainder(turn - yaw, 360.0)) < 0.01, $"{name} is turned {turn}");
    }

    [Fact]
    public void Places_colliders_and_what_is_drawn_lie_inside_the_world_box()
    {
        using var engine = world.Load(out var scene);
        var min = new Vector3(StoryGeography.MinX, StoryGeography.MinY, StoryGeography.MinZ);
        var max = new Vector3(StoryGeography.MaxX, StoryGeography.MaxY, StoryGeography.MaxZ);
        // Sideways limits always apply, while the height is checked only on request. A single
        // point is tested by passing it as both corners.
        bool Inside(Vector3 low, Vector3 high, bool heightToo) => low.X >= min.X && low.Z >= min.Z && high.X <= max.X && high.Z <= max.Z
            && (!heightToo || (low.Y >= min.Y && high.Y <= max.Y));
        var outside = new List<string>();
        foreach (var item in All(scene))
        {
            var position = item.Transform.Position;
            // Something drawn is held to the sideways limits alone, while a bare marker must also
            // lie within the box's height.
            if (!Inside(position, position, heightToo: item.GetComponent<MeshRenderer>() is null))
            {
                outside.Add($"{item.Name} at {position}");
            }
            foreach (var collider in item.GetComponents<Collider>())
            {
                // Colliders get the full check, height included, even where the drawn object may
                // rise above the box.
                if (!Inside(collider.Bounds.Min, collider.Bounds.Max, heightToo: true))
                {
                    outside.Add($"{item.Name}'s collider {collider.Bounds.Min}..{collider.Bounds.Max}");
                }
            }
            // The sea's surface runs on past the box to the horizon; roofs and spires may rise above its top.
            if (item.GetComponent<MeshRenderer>() is { } renderer && item.Transform.Parent?.GameObject.Name != StoryWorldNames.Ocean
                && !Inside(renderer.WorldBounds.Min, renderer.WorldBounds.Max, heightToo: false))
            {
                outside.Add($"{item.Name} drawn over {renderer.WorldBounds.Min}..{renderer.WorldBounds.Max}");
            }
        }
        Assert.Empty(outside);
    }

    [Fact]
    public void The_party_walks_from_the_town_over_the_bridge_up_to_the_castle_and_the_arena_floor_is_its_own_area()
    {
        using var engine = world.Load(out _);
        var path = new NavMeshPath();
        var castle = new Vector3(-190.29f, 74.611f, 70.52f);
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, castle, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The last corner lies on the navigation mesh, not exactly on the requested point, so up
        // to a metre is allowed.
        Assert.True(Vector3.Distance(path.Corners[^1], castle) < 1f);

        // The river runs from coast to coast, so the way west crosses it, on the bridge's deck above the water.
        var bridge = StoryGeography.BridgeCentre;
        var crossings = new List<Vector3>();
        for (var i = 0; i + 1 < path.Corners.Count; i++)
        {
            var (a, b) = (path.Corners[i], path.Corners[i + 1]);
            // The product is zero or negative when the segment's ends lie on opposite sides of the
            // bridge's X, or on it. Segments that run along that line are left out, as the
            // division below would be by zero.
            if ((a.X - bridge.X) * (b.X - bridge.X) <= 0f && a.X != b.X)
            {
                // With one end 6 m east of the line and the other 2 m west, the fraction is 6 / 8
                // = 0.75, and the blend gives the place and height of the crossing.
                crossings.Add(Vector3.Lerp(a, b, (bridge.X - a.X) / (b.X - a.X)));
            }
        }
        var crossing = Assert.Single(crossings);
        // The bridge's centre is a flat point, so its Y is compared with the world's Z.
        Assert.True(MathF.Abs(crossing.Z - bridge.Y) < 1.8f, $"crossed the river at {crossing}");
        Assert.True(crossing.Y > StoryGeography.RiverSurface + 1f, $"crossed the river at {crossing}");

        var arena = NavMesh.GetAreaMask("Arena");
        Assert.True(NavMesh.SamplePosition(new Vector3(90f, -2f, -370f), out var floor, 0.5f, arena));
        Assert.Equal(-2f, floor.Position.Y, 1);
        // The same point must be missing under the ordinary area, which shows that the arena floor
        // is marked as Arena alone.
        Assert.False(NavMesh.SamplePosition(new Vector3(90f, -2f, -370f), out _, 0.5f, NavMesh.GetAreaMask("Walkable")));
    }

    [Fact]
    public void The_arena_never_sends_more_foes_at_once_than_the_desktop_lets_live_and_all_on_its_floor()
    {
        using var engine = world.Load(out var scene);
        // Set before any spawn point starts, because the cap compared below depends on the device.
        DeviceInfo.DeviceType = DeviceType.Desktop;
        var spawn = Root(scene, StoryWorldNames.Spawn);
        spawn.SetActive(true);
        var points = spawn.Transform.Find("arenaSpawnPoint")!.GetComponentsInChildren<MySpawnPointProperties>(true);
        // Switched on one by one as a tournament does, each point reads the device's cap as it starts.
        foreach (var point in points)
        {
            point.GameObject.SetActive(true);
        }
        engine.Step(1f / 60f);

        // A group only comes out while fewer than the cap live, so more points than the cap holds would let a
        // group in over it whenever the count stands just under it, and a fight the party cannot outlast.
        var atOnce = points.Sum(p => p.monsters.Count(m => m.Length > 0) >= 5 && MySpawnPointProperties.spawn5Monsters ? 5 : 4);
        // A point counts as 5 foes when it names at least five monsters and groups of five are
        // enabled, and as 4 otherwise. Two points, one of each kind, send 9, which must not exceed
        // the cap.
        Assert.True(atOnce <= MySpawnPointProperties.maxNumberOfMonsters, $"{points.Length} points send {atOnce} foes against a cap of {MySpawnPointProperties.maxNumberOfMonsters}");
        // Still a real fight: more than one group at a time, each hunting the party.
        Assert.True(points.Length >= 2);
        var arena = NavMesh.GetAreaMask("Arena");
        Assert.All(points, p =>
        {
            Assert.True(p.autoSpawn && p.searchAndDestroy, $"{p.Name} waits to be walked into");
            Assert.True(NavMesh.SamplePosition(p.Transform.Position, out _, 1f, arena), $"{p.Name} stands off the arena floor");
        });
    }

    [Fact]
    public void The_party_walks_from_the_arena_dock_onto_the_floor_to_the_arena_master()
    {
        using var engine = world.Load(out _);
        var master = new Vector3(105f, StoryGeography.ArenaFloorHeight, -306f);
        var path = new NavMeshPath();
        foreach (var landing in new[] { "arenaLocation1", "arenaLocation2", "arenaLocation3", "arenaLocation4" })
        {
            var from = GameObject.Find(landing)!.Transform.Position;
            // The landing marks need only be within 2 m of the mesh. The path starts from the
            // sampled point, so it begins on walkable ground.
            Assert.True(NavMesh.SamplePosition(from, out var start, 2f, NavMesh.AllAreas), $"{landing} is off the navigation");
            Assert.True(NavMesh.CalculatePath(start.Position, master, NavMesh.AllAreas, path));
            // A path that cannot reach its goal may still be returned, ending at the closest place
            // it got to, so the last corner is measured against the arena master.
            Assert.True(Vector3.Distance(path.Corners[^1], master) < 1f, $"from {landing} the way ends at {path.Corners[^1]}");
        }
    }

    [Theory]
    [InlineData("the open sea", 40f, -3f, -230f)]
    [InlineData("the river's bed beside the bridge", -108f, -3f, 40f)]
    [InlineData("the mountain's face between the trail's bends", -190f, 17f, -2f)]
    [InlineData("inside the church", 0f, 0f, 30f)]
    public void Water_cliffs_and_walls_are_left_out_of_the_navigation(string what, float x, float y, float z)
    {
        using var engine = world.Load(out _);
        // A point fails if any walkable ground lies within 1 m of it, so each sample must stand
        // well inside its water, cliff or building.
        Assert.False(NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 1f, NavMesh.AllAreas), $"{what} is walkable at {hit.Position}");
    }

    [Fact]
    public void Nothing_stands_on_the_tops_of_tents_and_houses_where_a_spawn_or_a_dropped_bag_would_be_out_of_reach()
    {
        using var engine = world.Load(out var scene);
        // Takes the middle of each solid box's upper face, inactive objects included; triggers are
        // skipped because nothing can stand on them.
        var tops = scene.GetRootGameObjects()
            .SelectMany(root => root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            .Where(box => !box.IsTrigger && (box.GameObject.Name.StartsWith("Tent ", StringComparison.Ordinal) || box.GameObject.Name.Contains("House", StringComparison.Ordinal)))
            .Select(box => (box.GameObject.Name, Top: new Vector3(box.Bounds.Center.X, box.Bounds.Max.Y, box.Bounds.Center.Z)))
            .ToList();
        // The check over all tops would pass on an empty list, so at least one tent must have been
        // found first.
        Assert.Contains(tops, top => top.Name.StartsWith("Tent ", StringComparison.Ordinal));
        Assert.All(tops, top => Assert.False(NavMesh.SamplePosition(top.Top, out var hit, 1f, NavMesh.AllAreas), $"the top of {top.Name} is walkable at {hit.Position}"));
    }

    [Fact]
    public void Spawn_points_stand_on_the_walkable_ground_of_their_area()
    {
        using var engine = world.Load(out var scene);
        var spawn = Root(scene, StoryWorldNames.Spawn).Transform;
        // Compares in order, so the groups must be baked in the sequence of the name list with
        // nothing added between them.
        Assert.Equal(StoryWorldNames.SpawnGroups, spawn.Children.Select(c => c.GameObject.Name));
        foreach (var group in spawn.Children)
        {
            // The arena's points must stand on the Arena area itself; the other groups may stand
            // on any area.
            var mask = group.GameObject.Name == "arenaSpawnPoint" ? NavMesh.GetAreaMask("Arena") : NavMesh.AllAreas;
            Assert.NotEmpty(group.Children);
            Assert.All(group.Children, point => Assert.True(NavMesh.SamplePosition(point.Position, out _, 1f, mask), $"{point.GameObject.Name} at {point.Position}"));
        }
    }
    [Fact]
    public void Every_character_s_fixed_spot_lies_on_the_navigation_mesh()
    {
        using var engine = world.Load(out var scene);
        var spots = new List<(string What, Vector3 At)>
        {
            ("the party's square", Vector3.Zero),
            ("King Snow's post", MyStaticGameObjects.demonBossLocation),
            ("the intro boss's post", MyStaticGameObjects.cutSceneBossLocation),
            ("the debug boss's spot", new Vector3(100f, 0.01f, 55f)),
        };
        var director = Root(scene, StoryWorldNames.CutSceneScript).Transform;
        foreach (var name in new[] { "location1", "location2", "location3", "location4", "endPoint", "villagerLocation", "villagerLocation2", "Garrow", "Quillan", "cutSceneSuccbus", "cutSceneDaggerGuy1", "cutSceneDaggerGuy2" })
        {
            spots.Add((name, director.Find(name)!.Position));
        }
        spots.AddRange(Root(scene, StoryWorldNames.Npc).Transform.Children.Select(villager => (villager.GameObject.Name, villager.Position)));
        spots.Add((StoryWorldNames.PlayerArenaStartLocation, All(scene).Single(o => o.Name == StoryWorldNames.PlayerArenaStartLocation).Transform.Position));

        // Half a metre is a tight radius, so a spot sunk in a wall or hanging clear of the ground
        // is reported by name.
        Assert.All(spots, spot => Assert.True(NavMesh.SamplePosition(spot.At, out var hit, 0.5f, NavMesh.AllAreas), $"{spot.What} at {spot.At} is off the mesh"));
    }

    [Fact]
    public void The_intro_camera_sees_the_party_and_the_villagers_with_no_house_or_tree_in_the_way()
    {
        using var engine = world.Load(out var scene);
        // Those areas are switched off when the scene loads, so their houses, trees and fences
        // would block no ray until they are turned on.
        foreach (var name in new[] { StoryWorldNames.TownArea, StoryWorldNames.TownAreaTrees, StoryWorldNames.FencesObjects })
        {
            Root(scene, name).SetActive(true);
        }
        // No engine step follows the switch, so the physics is brought up to date by hand before
        // the rays are cast.
        Physics.SyncTransforms();
        var director = Root(scene, StoryWorldNames.CutSceneScript).Transform;
        var eye = director.Find("cameraStartPositionAndRotation")!;
        // The camera looks along its own positive Z axis.
        var forward = Vector3.Transform(Vector3.UnitZ, eye.Rotation);

        foreach (var name in new[] { "location1", "location2", "location3", "location4", "Garrow", "Quillan" })
        {
            // Chest height, where the fight and the talk are seen.
            var at = director.Find(name)!.Position + new Vector3(0f, 1.2f, 0f);
            var toward = at - eye.Position;
            // The dot product of two unit vectors is the cosine of the angle between them. Above
            // cos 25°, about 0.906, means the mark lies within 25 degrees of the view's centre
            // line.
            Assert.True(Vector3.Dot(Vector3.Normalize(toward), forward) > MathF.Cos(25f * MathF.PI / 180f), $"{name} at {at} is off the middle of the view");
            // The ray stops at the mark, so whatever stands behind it does not count. Hits on the
            // director's own children are dropped, as the cast may stand in front of one another.
            var blocked = Physics.RaycastAll(eye.Position, toward, toward.Length())
                .Where(hit => !hit.Transform.IsChildOf(director)).Select(hit => hit.GameObject.Name).ToList();
            Assert.True(blocked.Count == 0, $"{name} is hidden behind {string.Join(", ", blocked)}");
        }
    }

    [Fact]
    public void The_intro_director_has_every_reference_of_its_cast_and_the_cage_its_villagers()
    {
        using var engine = world.Load(out var scene);
        var director = Root(scene, StoryWorldNames.CutSceneScript).GetComponent<MyCutSceneScript>()!;

        var references = new (string Name, EngineObject? Value)[]
        {
            ("villager1", director.villager1), ("villager2", director.villager2), ("villager3", director.villager3),
            ("Garrow", director.villager4), ("Quillan", director.villager5), ("location1", director.location1), ("location2", director.location2),
            ("location3", director.location3), ("location4", director.location4), ("endPoint", director.endPoint),
            ("villagerLocation", director.villagerLocation), ("villagerLocation2", director.villagerLocation2),
            ("cutSceneSuccbus", director.cutSceneSuccbus), ("cutSceneDaggerGuy1", director.cutSceneDaggerGuy1), ("cutSceneDaggerGuy2", director.cutSceneDaggerGuy2),
            ("preLoadCamera", director.preLoadCamera), ("cutSceneCamera", director.cutSceneCamera),
            ("cameraStartPositionAndRotation", director.cameraStartPositionAndRotation), ("cage", director.cage),
        };
        // The type test fails on null, and the name test catches a reference that points to the
        // wrong member of the cast.
        Assert.All(references, r => Assert.True(r.Value is GameObject o && o.Name == r.Name, $"{r.Name} is not set"));
        Assert.All(new[] { director.bossImage, director.unknownImage, director.villagerImage, director.villager2Image }, Assert.NotNull);
        // Seated on the cart's wagon, which rolls them out of town; the seats are turned over, the captives upright.
        Assert.All(new[] { director.villager1, director.villager2, director.villager3 }, v =>
        {
            Assert.Equal("Seats", v!.Transform.Parent!.Name);
            // The cage is three levels above a villager: the seats, one part between, then the
            // cage itself, so that moving the part carries the captives along.
            Assert.Same(director.cage!.Transform, v.Transform.Parent.Parent!.Parent);
            // The villager's own up direction is turned into world space. A dot product above
            // 0.999 allows a lean of about 2.5 degrees, so a captive that took over the turn of
            // the seats would fail.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, v.Transform.Rotation), Vector3.UnitY) > 0.999f, $"{v.Name} is not upright");
        });
        Assert.False(director.villager4!.ActiveSelf);
        Assert.False(director.villager5!.ActiveSelf);
        // Exact equality is meant: the camera is baked at the very place the intro starts from.
        Assert.Equal(director.cameraStartPositionAndRotation!.Transform.Position, director.cutSceneCamera!.Transform.Position);
        Assert.NotNull(director.cutSceneCamera.GetComponent<MyCameraSettings>());
        Assert.NotNull(director.cage!.GetComponent<Animation>()?.Clip);

        // The parameters the intro sets, on the animators it looks up.
        static void HasParameters(GameObject? o, params string[] names) =>
            Assert.All(names, n => Assert.Contains(o!.GetComponent<Animator>()!.RuntimeAnimatorController!.Parameters, p => p.Name == n));
        // Parameters are matched by exact name in each animator's controller, so renaming one
        // there without changing the script fails here.
        HasParameters(director.cage, "PlayCutScene", "Moving");
        HasParameters(director.villager1, "Sit");
        HasParameters(director.villager4, "Talk");
        foreach (var pusher in new[] { director.cutSceneSuccbus, director.cutSceneDaggerGuy1, director.cutSceneDaggerGuy2 })
        {
            HasParameters(pusher, "Push");
        }
    }
}
