/*
 * Checks the shape of the polygons the baker lays over the walkable cells, reading the baked
 * arrays directly without loading them into NavMesh. One test bakes several grounds, verifies each
 * rectangle, then builds NavMeshLayers from the same settings and compares the polygons with its
 * cells by area and by position. The other places obstacles in alternate tiles and expects each
 * tile between them to be a single square. Random placement uses given seeds, so a failing layout
 * can be reproduced.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class NavMeshPolygonLayoutTests : EngineTestBase
{
    public static TheoryData<string> Grounds => new() { "scattered boxes", "rolling hills", "bridge", "small polygons" };

    /// <summary>
    /// The name "small polygons" has no case of its own and takes the default, as would any name
    /// added to Grounds without a case here.
    /// </summary>
    private static NavMeshBakeSettings Ground(string name)
    {
        switch (name)
        {
            case "scattered boxes":
            {
                var settings = new NavMeshBakeSettings { Min = new Vector2(-30f, -20f), Max = new Vector2(30f, 20f), AgentRadius = 0.4f };
                AddBoxes(settings, 40, new Random(3));
                return settings;
            }
            case "rolling hills":
                // The waves reach down to -2, so the minimum height of -1.5 cuts into the hollows,
                // and past x = 20 an added rise of 2 in 1 makes a steep flank.
                return new NavMeshBakeSettings
                {
                    Min = new Vector2(-30f, -30f),
                    Max = new Vector2(30f, 30f),
                    Height = static (x, z) => (MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f) * 2f) + (x > 20f ? (x - 20f) * 2f : 0f),
                    MinimumHeight = -1.5f,
                };
            case "bridge":
                return NavigationFixture.BridgeSettings();
            default:
            {
                // Polygons are limited to 3 cells a side here, so even open ground has to be split
                // up.
                var settings = new NavMeshBakeSettings { Min = new Vector2(-10f, -10f), Max = new Vector2(10f, 10f), MaxPolygonCells = 3 };
                AddBoxes(settings, 6, new Random(5));
                return settings;
            }
        }
    }

    /// <summary>
    /// Each box uses five random numbers in a fixed order: x, z, width, depth and angle. Adding or
    /// reordering a draw changes every later box for the same seed.
    /// </summary>
    private static void AddBoxes(NavMeshBakeSettings settings, int count, Random random)
    {
        var size = settings.Max - settings.Min;
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(settings.Min.X + (random.NextSingle() * size.X), 0f, settings.Min.Y + (random.NextSingle() * size.Y));
            settings.Obstacles.Add(NavMeshBakeShape.Box(at, new Vector3(1f + (random.NextSingle() * 4f), 2f, 1f + (random.NextSingle() * 4f)), random.NextSingle() * 90f));
        }
    }

    /// <summary>
    /// Every polygon is a rectangle on the cell grid no longer a side than the settings allow, and together they
    /// cover each walkable surface once: as many cells as the grid holds walkable, each surface's centre on one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_polygons_are_bounded_rectangles_that_cover_the_walkable_cells_once(string ground)
    {
        var settings = Ground(ground);
        var data = NavMeshBaker.Bake(settings);
        var cell = settings.CellSize;
        var longest = settings.MaxPolygonCells * cell;
        // A double keeps rounding from building up over many polygons.
        var covered = 0.0;
        for (var p = 0; p < data.PolygonCount; p++)
        {
            // The offsets hold one entry more than there are polygons, so the next entry marks the
            // end of this polygon's indices, also for the last one.
            int start = data.PolygonOffsets[p], end = data.PolygonOffsets[p + 1];
            Assert.Equal(4, end - start);
            var v = new Vector3[4];
            for (var k = 0; k < 4; k++)
            {
                v[k] = data.Vertices[data.PolygonIndices[start + k]];
            }
            // Corners in the baker's order: (x0, z0), (x0, z1), (x1, z1), (x1, z0).
            Assert.True(v[0].X == v[1].X && v[2].X == v[3].X && v[0].Z == v[3].Z && v[1].Z == v[2].Z, $"polygon {p} is not a rectangle");
            // Corner 2 is diagonally opposite corner 0, so their difference gives both sides; the
            // ranges below also reject a negative side, which a reversed corner order would give.
            float w = v[2].X - v[0].X, d = v[2].Z - v[0].Z;
            Assert.InRange(w, cell * 0.999f, longest * 1.001f);
            Assert.InRange(d, cell * 0.999f, longest * 1.001f);
            // The grid starts at the settings' minimum, so positions are measured from there, not
            // from the world's origin.
            OnGrid(v[0].X - settings.Min.X, cell);
            OnGrid(v[0].Z - settings.Min.Y, cell);
            OnGrid(w, cell);
            OnGrid(d, cell);
            covered += w * d;
        }

        var nx = (int)MathF.Ceiling((settings.Max.X - settings.Min.X) / cell);
        var nz = (int)MathF.Ceiling((settings.Max.Y - settings.Min.Y) / cell);
        var layers = new NavMeshLayers(settings, "layout", cell, nx, nz);
        layers.Build();
        // Without this, an empty grid and an empty mesh would agree at zero and pass.
        Assert.True(layers.CountWalkable() > 0);
        // Equal area alone could hide an overlap that makes up for a hole, so the loop below also
        // tests each surface.
        Assert.Equal(layers.CountWalkable() * cell * cell, covered, 3);
        for (var column = 0; column < nx * nz; column++)
        {
            // Columns are numbered along X first: column nx + 2 is the third cell of the second
            // row. The half puts the point at the cell's centre, away from polygon edges, where
            // two neighbours could both claim it.
            float x = settings.Min.X + (((column % nx) + 0.5f) * cell), z = settings.Min.Y + (((column / nx) + 0.5f) * cell);
            for (var l = layers.LayerStart[column]; l < layers.LayerStart[column + 1]; l++)
            {
                if (layers.Area[l] == NavMeshLayers.Removed)
                {
                    continue;
                }
                var on = 0;
                for (var p = 0; p < data.PolygonCount; p++)
                {
                    // The height has to match as well, because under a bridge the polygons of the
                    // bank and the deck both contain the same x and z.
                    if (data.ContainsXZ(p, x, z, 0f) && MathF.Abs(data.HeightAt(p, x, z, out _) - layers.Surface[l]) <= settings.HeightTolerance + 0.05f)
                    {
                        on++;
                    }
                }
                // None means a hole in the cover, more than one an overlap.
                Assert.True(on == 1, $"the surface at ({x}, {layers.Surface[l]}, {z}) lies on {on} polygons");
            }
        }
    }

    /// <summary>
    /// Measures the distance to the nearest whole number of cells, so a value a rounding error
    /// below a grid line passes just as one above it does.
    /// </summary>
    private static void OnGrid(float value, float cell) =>
        Assert.True(MathF.Abs((value / cell) - MathF.Round(value / cell)) < 1e-3f, $"{value} is off the {cell} m grid");

    /// <summary>
    /// Obstacles reshape the polygons of their own tiles only: a tile with none in it stays one whole square
    /// instead of taking on a staggered trail of slivers from the rows an obstacle cut short beside or below it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Obstacles_leave_the_tiles_without_one_whole(int seed)
    {
        // Four by four tiles of 12 m (24 cells of 0.5 m); obstacles stand in every other one, as on a chessboard.
        var random = new Random(seed);
        var settings = new NavMeshBakeSettings { Min = Vector2.Zero, Max = new Vector2(48f, 48f), AgentRadius = 0.4f };
        for (var tx = 0; tx < 4; tx++)
        {
            // Takes the tiles where tx + tz is odd: rows 1 and 3 for tx = 0, rows 0 and 2 for tx =
            // 1.
            for (var tz = (tx + 1) % 2; tz < 4; tz += 2)
            {
                for (var k = 0; k < 3; k++)
                {
                    // Centres stay at least 3 m inside the tile. The largest box is 3 m square
                    // with a half diagonal of 2.12 m, so with the 0.4 m radius it reaches 2.52 m
                    // at any angle and cannot touch the next tile.
                    var at = new Vector3((tx * 12f) + 3f + (random.NextSingle() * 6f), 0f, (tz * 12f) + 3f + (random.NextSingle() * 6f));
                    settings.Obstacles.Add(NavMeshBakeShape.Box(at, new Vector3(1f + (random.NextSingle() * 2f), 2f, 1f + (random.NextSingle() * 2f)), random.NextSingle() * 90f));
                }
            }
        }
        var data = NavMeshBaker.Bake(settings);
        for (var tx = 0; tx < 4; tx++)
        {
            for (var tz = tx % 2; tz < 4; tz += 2)
            {
                var centre = new Vector3((tx + 0.5f) * 12f, 0f, (tz + 0.5f) * 12f);
                // The centre of an empty tile gives the index of the polygon there, whose opposite
                // corners must then be the tile's own.
                Assert.True(data.Sample(centre, 0.1f, NavMesh.AllAreas, out _, out var p));
                var start = data.PolygonOffsets[p];
                var low = data.Vertices[data.PolygonIndices[start]];
                var high = data.Vertices[data.PolygonIndices[start + 2]];
                Assert.Equal((new Vector2(tx * 12f, tz * 12f), new Vector2((tx + 1) * 12f, (tz + 1) * 12f)),
                    (new Vector2(low.X, low.Z), new Vector2(high.X, high.Z)));
            }
        }
    }
}
