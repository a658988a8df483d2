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
