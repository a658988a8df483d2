using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// What the baker builds from: a rectangle (X and Z from <see cref="Min"/> to <see cref="Max"/>) of ground
/// with a height at every point, meshes that add surfaces above or below it (bridges, floors, caves) and
/// solid walls, obstacles carved out by the agent's radius, and regions that mark areas. Later regions win
/// over earlier ones; a region in area 1 ("Not Walkable") removes what it covers. Obstacles and regions are
/// vertical prisms through every height.
/// </summary>
public sealed class NavMeshBakeSettings
{
    public Vector2 Min = new(-50f, -50f);

    public Vector2 Max = new(50f, 50f);

    /// <summary>The grid step the ground is sampled at, in metres.</summary>
    public float CellSize = 0.5f;

    /// <summary>How far agents keep from obstacles and the mesh's outer edge.</summary>
    public float AgentRadius = 0.5f;

    /// <summary>Steeper ground is not walkable.</summary>
    public float MaxSlopeDegrees = 45f;

    /// <summary>The ground height at (x, z); null for flat ground at height 0.</summary>
    public Func<float, float, float>? Height;

    /// <summary>Whether the rectangle has ground (<see cref="Height"/>); off where only the meshes are walked on.</summary>
    public bool Ground = true;

    /// <summary>Surfaces below this height (under water) are not walkable.</summary>
    public float MinimumHeight = float.NegativeInfinity;

    /// <summary>The room an agent needs above a surface; a lower ceiling makes the surface unwalkable.</summary>
    public float AgentHeight = 2f;

    /// <summary>The highest step between neighbouring surfaces that an agent walks up.</summary>
    public float MaxClimb = 0.4f;

    /// <summary>Walkable patches linked to nothing else and smaller than this (square metres) are left out; 0 keeps all.</summary>
    public float MinIslandArea;

    public List<NavMeshBakeMesh> Meshes = new();

    public List<NavMeshBakeShape> Obstacles = new();

    public List<NavMeshBakeShape> Regions = new();

    /// <summary>The longest side, in cells, of a merged polygon, and the side of the square tiles polygons are grown in.</summary>
    public int MaxPolygonCells = 24;

    /// <summary>How far a merged polygon's surface may stray from the ground it covers.</summary>
    public float HeightTolerance = 0.15f;

    /// <summary>Whether the outer rectangle's edge is kept clear by the agent's radius as obstacles are.</summary>
    public bool ErodeOuterEdge;
}
