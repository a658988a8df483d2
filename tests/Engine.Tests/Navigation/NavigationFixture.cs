using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

/// <summary>Small baked grounds for the navigation tests.</summary>
internal static class NavigationFixture
{
    /// <summary>A 20 x 20 flat square with a wall across the middle (z = 0) from x = -10 to x = 4.</summary>
    public static NavMeshData WallGround(float cellSize = 0.5f)
    {
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-10f, -10f),
            Max = new Vector2(10f, 10f),
            CellSize = cellSize,
            AgentRadius = 0.5f,
        };
        settings.Obstacles.Add(NavMeshBakeShape.Box(new Vector3(-3f, 0f, 0f), new Vector3(14f, 2f, 1f)));
        return NavMeshBaker.Bake(settings, "Wall ground");
    }

    /// <summary>
    /// A river along Z (|x| &lt; 3, its bed under water) between two banks at height 0, crossed by a deck
    /// from x = -10 to 10 (top at 3, underside at 2.5, z from -2 to 2) with ramps down to the banks at
    /// x = ±16. A bank path runs under the deck on either side of the river.
    /// </summary>
    public static NavMeshData BridgeWorld() => NavMeshBaker.Bake(BridgeSettings(), "Bridge world");

    /// <summary>What <see cref="BridgeWorld"/> is baked from.</summary>
    public static NavMeshBakeSettings BridgeSettings()
    {
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-20f, -20f),
            Max = new Vector2(20f, 20f),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            MinimumHeight = -0.5f,
            Height = static (x, _) => MathF.Abs(x) < 3f ? -2f : 0f,
        };
        settings.Meshes.Add(NavMeshBakeMesh.FromMesh(Primitives.Cube(),
            Matrix4x4.CreateScale(20f, 0.5f, 4f) * Matrix4x4.CreateTranslation(0f, 2.75f, 0f), solid: true));
        settings.Meshes.Add(Quad(new Vector3(10f, 3f, -2f), new Vector3(10f, 3f, 2f), new Vector3(16f, 0f, 2f), new Vector3(16f, 0f, -2f)));
        settings.Meshes.Add(Quad(new Vector3(-10f, 3f, -2f), new Vector3(-10f, 3f, 2f), new Vector3(-16f, 0f, 2f), new Vector3(-16f, 0f, -2f)));
        return settings;
    }

    /// <summary>Two triangles over four corners given in order round the edge.</summary>
    public static NavMeshBakeMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int area = NavMesh.WalkableArea) =>
        new() { Vertices = new[] { a, b, c, d }, Triangles = new[] { 0, 1, 2, 0, 2, 3 }, Area = area };

    /// <summary>
    /// An L of three 2 m squares laid by hand, each its own polygon: north-west (x -2..0, z 0..2), south-west and
    /// south-east; the north-east square is the notch. The north-west and south-east squares meet only at the
    /// corner (0, 0), as two rectangles do at the inner bend of a baked trail.
    /// </summary>
    public static NavMeshData Bend()
    {
        var data = new NavMeshData("Bend")
        {
            Vertices = new[]
            {
                new Vector3(-2f, 0f, 0f), new Vector3(-2f, 0f, 2f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 0f),
                new Vector3(-2f, 0f, -2f), new Vector3(0f, 0f, -2f), new Vector3(2f, 0f, -2f), new Vector3(2f, 0f, 0f),
            },
            PolygonOffsets = new[] { 0, 4, 8, 12 },
            PolygonIndices = new[] { 0, 1, 2, 3, 4, 0, 3, 5, 5, 3, 7, 6 },
            Areas = new[] { NavMesh.WalkableArea, NavMesh.WalkableArea, NavMesh.WalkableArea },
        };
        return data;
    }

    public static bool InsideBendNotch(Vector3 p) => p.X > 1e-3f && p.Z > 1e-3f;

    /// <summary>
    /// Flat 2 m squares laid by hand, each its own polygon: a '#' in <paramref name="rows"/> is a square, any other
    /// character a hole. The rows are drawn as seen from above, north first: the last row's squares run from z = 0 to 2
    /// and a row's first character from x = 0 to 2.
    /// </summary>
    public static NavMeshData Tiles(params string[] rows)
    {
        var width = rows.Max(r => r.Length);
        var vertices = new List<Vector3>();
        for (var z = 0; z <= rows.Length; z++)
        {
            for (var x = 0; x <= width; x++)
            {
                vertices.Add(new Vector3(2f * x, 0f, 2f * z));
            }
        }
        var offsets = new List<int> { 0 };
        var indices = new List<int>();
        var areas = new List<int>();
        for (var z = 0; z < rows.Length; z++)
        {
            var row = rows[rows.Length - 1 - z];
            for (var x = 0; x < row.Length; x++)
            {
                if (row[x] != '#')
                {
                    continue;
                }
                int corner(int dx, int dz) => ((z + dz) * (width + 1)) + x + dx;
                indices.AddRange(new[] { corner(0, 0), corner(0, 1), corner(1, 1), corner(1, 0) });
                offsets.Add(indices.Count);
                areas.Add(NavMesh.WalkableArea);
            }
        }
        return new NavMeshData("Tiles")
        {
            Vertices = vertices.ToArray(),
            PolygonOffsets = offsets.ToArray(),
            PolygonIndices = indices.ToArray(),
            Areas = areas.ToArray(),
        };
    }

    /// <summary>Puts the data in play through a surface, as a scene would.</summary>
    public static NavMeshSurface Load(NavMeshData data)
    {
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.Data = data;
        return surface;
    }

    public static NavMeshAgent Agent(Vector3 at, string name = "Agent")
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = at;
        return gameObject.AddComponent<NavMeshAgent>();
    }

    public static bool InsideWall(Vector3 p) => p.X < 4f && p.X > -10f && MathF.Abs(p.Z) < 0.5f;
}
