using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The story world's ground: one grid of heights over the whole world box, cut into square tiles that each
/// carry their own mesh (coloured per vertex by height, slope and place) and terrain collider. The grid is
/// also what navigation is baked over, sampled the way the colliders sample it.
/// </summary>
internal sealed class StoryTerrain
{
    public const float Spacing = 2f;
    public const int CellsPerTile = 20;

    /// <summary>
    /// From how far away (camera to a tile's middle) a tile is drawn with cells two and four times as wide.
    /// Tiles are 40 m across, so a full-detail tile never borders a four-times-coarser one.
    /// </summary>
    public static readonly float[] CoarseDistances = { 120f, 240f };

    /// <summary>How far below a coarse tile's edge its skirt reaches beyond the ground it leaves out, so no gap opens to a finer neighbour.</summary>
    public const float SkirtMargin = 0.5f;

    private readonly float[,] heights;

    public StoryTerrain()
    {
        Columns = (int)((StoryGeography.MaxX - StoryGeography.MinX) / Spacing) + 1;
        Rows = (int)((StoryGeography.MaxZ - StoryGeography.MinZ) / Spacing) + 1;
        heights = new float[Columns, Rows];
        Parallel.For(0, Columns, i =>
        {
            for (var j = 0; j < Rows; j++)
            {
                heights[i, j] = Math.Clamp(StoryGeography.HeightAt(X(i), Z(j)), StoryGeography.MinY + 1f, StoryGeography.MaxY - 1f);
            }
        });
    }

    public int Columns { get; }

    public int Rows { get; }

    public static float X(int column) => StoryGeography.MinX + (column * Spacing);

    public static float Z(int row) => StoryGeography.MinZ + (row * Spacing);

    /// <summary>The ground height at a point, on the same two triangles per cell as the tiles' colliders.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp((x - StoryGeography.MinX) / Spacing, 0f, Columns - 1);
        var fz = Math.Clamp((z - StoryGeography.MinZ) / Spacing, 0f, Rows - 1);
        var i = Math.Min((int)fx, Columns - 2);
        var j = Math.Min((int)fz, Rows - 2);
        var u = fx - i;
        var v = fz - j;
        var a = heights[i, j];
        var b = heights[i + 1, j];
        var c = heights[i + 1, j + 1];
        var d = heights[i, j + 1];
        return u >= v ? a + ((b - a) * u) + ((c - b) * v) : a + ((d - a) * v) + ((c - d) * u);
    }

    /// <summary>The steepness at a point, as rise over run.</summary>
    public float SlopeAt(float x, float z)
    {
        var dx = HeightAt(x + Spacing, z) - HeightAt(x - Spacing, z);
        var dz = HeightAt(x, z + Spacing) - HeightAt(x, z - Spacing);
        return MathF.Sqrt((dx * dx) + (dz * dz)) / (2f * Spacing);
    }

    /// <summary>
    /// The tiles under <paramref name="parent"/> (those whose centre <paramref name="keep"/> accepts, when given), static, on the "Terrain" layer, each with its mesh and collider.
    /// Rolling ground shadows little but itself and would fill the shadow map, so it casts none.
    /// </summary>
    public void BuildTiles(Transform parent, Material material, Func<Vector3, bool>? keep = null)
    {
        var layer = WorldLayers.Terrain;
        for (var ti = 0; ti * CellsPerTile < Columns - 1; ti++)
        {
            for (var tj = 0; tj * CellsPerTile < Rows - 1; tj++)
            {
                var i0 = ti * CellsPerTile;
                var j0 = tj * CellsPerTile;
                var cellsX = Math.Min(CellsPerTile, Columns - 1 - i0);
                var cellsZ = Math.Min(CellsPerTile, Rows - 1 - j0);
                var centre = new Vector3(X(i0) + (cellsX * Spacing * 0.5f), 0f, Z(j0) + (cellsZ * Spacing * 0.5f));
                if (keep is not null && !keep(centre))
                {
                    continue;
                }
                var samples = new float[cellsX + 1, cellsZ + 1];
                for (var i = 0; i <= cellsX; i++)
                {
                    for (var j = 0; j <= cellsZ; j++)
                    {
                        samples[i, j] = heights[i0 + i, j0 + j];
                    }
                }
                var tile = new GameObject($"Terrain {ti},{tj}") { Layer = layer, IsStatic = true };
                tile.Transform.SetParent(parent, false);
                tile.Transform.LocalPosition = centre;
                var mesh = TileMesh(tile.Name, samples, i0, j0);
                AddCoarseVersions(mesh, samples, i0, j0);
                tile.AddComponent<MeshFilter>().Mesh = mesh;
                var ground = tile.AddComponent<MeshRenderer>();
                ground.SharedMaterial = material;
                ground.ShadowCastingMode = ShadowCastingMode.Off;
                tile.AddComponent<TerrainCollider>().SetHeights(samples, new Vector3(cellsX * Spacing, 1f, cellsZ * Spacing));
            }
        }
    }

    /// <summary>The engine's height-field mesh over the tile (the same triangles as its collider), coloured per vertex.</summary>
    private Mesh TileMesh(string name, float[,] samples, int i0, int j0, int step = 1)
    {
        var columns = samples.GetLength(0);
        var rows = samples.GetLength(1);
        var mesh = Primitives.HeightField(samples, new Vector3((columns - 1) * Spacing * step, 1f, (rows - 1) * Spacing * step));
        mesh.Name = name;
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                colors[(i * rows) + j] = GroundColor(X(i0 + (i * step)), samples[i, j], Z(j0 + (j * step)));
            }
        }
        mesh.Colors = colors;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Chains coarser versions of the tile under its mesh: every second, then every fourth sample, each with a
    /// skirt hanging from its edges deep enough to cover where a finer neighbour's edge dips below its own.
    /// Sides whose cells do not divide by a level's step end the chain there.
    /// </summary>
    private void AddCoarseVersions(Mesh mesh, float[,] samples, int i0, int j0)
    {
        var cellsX = samples.GetLength(0) - 1;
        var cellsZ = samples.GetLength(1) - 1;
        var finer = mesh;
        for (var level = 0; level < CoarseDistances.Length; level++)
        {
            var step = 2 << level;
            if (cellsX % step != 0 || cellsZ % step != 0)
            {
                return;
            }
            var coarse = new float[(cellsX / step) + 1, (cellsZ / step) + 1];
            for (var i = 0; i < coarse.GetLength(0); i++)
            {
                for (var j = 0; j < coarse.GetLength(1); j++)
                {
                    coarse[i, j] = samples[i * step, j * step];
                }
            }
            var far = TileMesh($"{mesh.Name} far {level + 1}", coarse, i0, j0, step);
            AddSkirt(far, coarse, SkirtDepth(samples, step) + SkirtMargin);
            finer.LowDetail = far;
            finer.LowDetailDistance = CoarseDistances[level];
            finer = far;
        }
    }

    /// <summary>The most the full samples along the tile's edges dip below the straight runs a coarse edge draws between every <paramref name="step"/>th.</summary>
    private static float SkirtDepth(float[,] samples, int step)
    {
        var cellsX = samples.GetLength(0) - 1;
        var cellsZ = samples.GetLength(1) - 1;
        var depth = 0f;
        void Along(Func<int, float> height, int cells)
        {
            for (var k = 0; k < cells; k++)
            {
                var start = k - (k % step);
                var t = (float)(k % step) / step;
                var line = height(start) + ((height(start + step) - height(start)) * t);
                depth = MathF.Max(depth, line - height(k));
            }
        }
        Along(k => samples[k, 0], cellsX);
        Along(k => samples[k, cellsZ], cellsX);
        Along(k => samples[0, k], cellsZ);
        Along(k => samples[cellsX, k], cellsZ);
        return depth;
    }

    /// <summary>
    /// Hangs a wall of <paramref name="depth"/> below the mesh's outline, facing both ways so it fills a gap
    /// seen from either side. Its vertices keep the ground's colours and point up, so its top shades like the ground.
    /// </summary>
    private static void AddSkirt(Mesh mesh, float[,] samples, float depth)
    {
        var columns = samples.GetLength(0);
        var rows = samples.GetLength(1);
        var edge = new List<int>();
        for (var j = 0; j < rows - 1; j++)
        {
            edge.Add(j);
        }
        for (var i = 0; i < columns - 1; i++)
        {
            edge.Add((i * rows) + rows - 1);
        }
        for (var j = rows - 1; j > 0; j--)
        {
            edge.Add(((columns - 1) * rows) + j);
        }
        for (var i = columns - 1; i > 0; i--)
        {
            edge.Add(i * rows);
        }
        var vertices = new List<Vector3>(mesh.Vertices);
        var normals = new List<Vector3>(mesh.Normals);
        var colors = new List<Color>(mesh.Colors);
        var uv = new List<Vector2>(mesh.Uv);
        var triangles = new List<int>(mesh.Triangles);
        var below = vertices.Count;
        foreach (var index in edge)
        {
            vertices.Add(vertices[index] - new Vector3(0f, depth, 0f));
            normals.Add(Vector3.UnitY);
            colors.Add(colors[index]);
            uv.Add(uv[index]);
        }
        for (var k = 0; k < edge.Count; k++)
        {
            var top0 = edge[k];
            var top1 = edge[(k + 1) % edge.Count];
            var low0 = below + k;
            var low1 = below + ((k + 1) % edge.Count);
            triangles.AddRange(new[] { top0, top1, low1, top0, low1, low0, top0, low1, top1, top0, low0, low1 });
        }
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.MarkChanged();
    }

    /// <summary>Grass, earth, rock, snow and sand by height, slope and place, broken up by noise.</summary>
    private Color GroundColor(float x, float y, float z)
    {
        var slope = SlopeAt(x, z);
        var n = StoryGeography.Noise(x * 0.15f, z * 0.15f);
        var fine = StoryGeography.Noise(x * 0.6f + 40f, z * 0.6f);
        var position = new Vector2(x, z);

        // Warm meadow greens round the town, deeper greens west of it.
        var west = StoryGeography.Smooth(-20f, -90f, x);
        var warm = Color.Lerp(new Color(0.42f, 0.62f, 0.25f), new Color(0.55f, 0.68f, 0.3f), 0.5f + (0.5f * n));
        var deep = Color.Lerp(new Color(0.2f, 0.42f, 0.18f), new Color(0.28f, 0.5f, 0.22f), 0.5f + (0.5f * n));
        var color = Color.Lerp(warm, deep, west);
        color = Color.Lerp(color, color * 0.88f, 0.5f + (0.5f * fine));

        // The bandit camp's trampled earth.
        var camp = StoryGeography.Smooth(30f, 16f, Vector2.Distance(position, StoryGeography.BanditCamp));
        color = Color.Lerp(color, new Color(0.45f, 0.35f, 0.24f), camp * (0.75f + (0.25f * fine)));

        // Worn paths, lighter than the ground round them; cobbles on the square and at the market.
        var road = StoryGeography.RoadDistance(x, z);
        var trail = StoryGeography.TrailDistance(x, z, out _);
        // Worn ground only where it is flat enough to walk: the trail's bench, not the face round it.
        var path = MathF.Max(StoryGeography.Smooth(3.6f, 1.2f, road), StoryGeography.Smooth(4f, 1.5f, trail)) * (1f - StoryGeography.Smooth(0.45f, 0.8f, slope));
        color = Color.Lerp(color, new Color(0.68f, 0.58f, 0.42f), path * (0.8f + (0.2f * fine)));
        var square = MathF.Max(StoryGeography.Smooth(15f, 12f, position.Length()), StoryGeography.Smooth(20f, 15f, Vector2.Distance(position, new Vector2(128f, 53f))));
        var cobble = (MathF.Sin(x * 3.1f) * MathF.Sin(z * 3.1f)) > 0f ? new Color(0.6f, 0.56f, 0.5f) : new Color(0.5f, 0.46f, 0.42f);
        color = Color.Lerp(color, cobble, square);

        // Rock where it is steep, snow high up and on the plateau; the plateau's trail stays trodden.
        var rock = Color.Lerp(new Color(0.5f, 0.49f, 0.47f), new Color(0.62f, 0.61f, 0.6f), 0.5f + (0.5f * n));
        // Up the mountain the rock turns cold and blue-grey.
        rock = Color.Lerp(rock, Color.Lerp(new Color(0.46f, 0.52f, 0.6f), new Color(0.58f, 0.63f, 0.7f), 0.5f + (0.5f * fine)), StoryGeography.Smooth(8f, 35f, y));
        color = Color.Lerp(color, rock, StoryGeography.Smooth(0.55f, 1f, slope));
        var snow = StoryGeography.Smooth(38f + (6f * n), 52f, y) * (1f - (StoryGeography.Smooth(0.9f, 1.4f, slope) * 0.6f));
        color = Color.Lerp(color, Color.Lerp(new Color(0.6f, 0.65f, 0.74f), new Color(0.68f, 0.72f, 0.8f), 0.5f + (0.5f * fine)), snow * (1f - (path * 0.35f)));

        // The cave's floor and walls: blue-black rock.
        var fromCave = Vector2.Distance(position, StoryGeography.CaveCentre);
        var dug = MathF.Min(StoryGeography.DistanceToPaths(x, z, StoryGeography.CavePassages), StoryGeography.CaveRoomDistance(x, z));
        var cave = StoryGeography.Smooth(36f, 30f, fromCave) * StoryGeography.Smooth(6.5f, 4f, dug);
        color = Color.Lerp(color, new Color(0.14f, 0.16f, 0.22f), cave);

        // Sand along the coasts and the arena island's shore, wet and dark below the sea.
        var shore = MathF.Max(StoryGeography.MainIslandInside(x, z), StoryGeography.ArenaIslandInside(x, z));
        var sand = StoryGeography.Smooth(1.4f, 0.2f, y) * StoryGeography.Smooth(22f, 10f, shore);
        // Dark wet earth down the river's banks.
        var bank = StoryGeography.Smooth(10f, 6f, MathF.Abs(x - StoryGeography.RiverX(z))) * StoryGeography.Smooth(-160f, -145f, z);
        color = Color.Lerp(color, new Color(0.3f, 0.27f, 0.2f), bank * StoryGeography.Smooth(1.5f, -1f, y) * (1f - cave));
        color = Color.Lerp(color, new Color(0.86f, 0.79f, 0.58f), sand * (1f - cave));
        if (y < StoryGeography.SeaLevel)
        {
            color = Color.Lerp(new Color(0.72f, 0.66f, 0.48f), new Color(0.3f, 0.36f, 0.34f), StoryGeography.Smooth(StoryGeography.SeaLevel, StoryGeography.SeaBed, y));
        }
        var arena = StoryGeography.Smooth(50f, 44f, Vector2.Distance(position, StoryGeography.ArenaCentre));
        color = Color.Lerp(color, new Color(0.84f, 0.72f, 0.5f), arena);
        return new Color(color.R, color.G, color.B, 1f);
    }
}
