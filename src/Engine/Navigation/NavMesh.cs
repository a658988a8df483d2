using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// The navigation meshes in play: named areas, sampling and paths over every loaded
/// <see cref="NavMeshData"/> (a scene brings its data in with a <see cref="NavMeshSurface"/>).
/// Areas are numbered 0 to 31; a mask has bit <c>1 &lt;&lt; area</c> for each area it allows, and -1 allows all.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int MaxAreas = 32;

    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;
    public const int ArenaArea = 3;

    private static readonly string?[] AreaNames = CreateDefaultAreaNames();

    private static string?[] CreateDefaultAreaNames()
    {
        var names = new string?[MaxAreas];
        names[WalkableArea] = "Walkable";
        names[NotWalkableArea] = "Not Walkable";
        names[JumpArea] = "Jump";
        names[ArenaArea] = "Arena";
        return names;
    }

    /// <summary>The area's index, or -1 (with a log line) for a name no area has.</summary>
    public static int GetAreaFromName(string name)
    {
        for (var i = 0; i < MaxAreas; i++)
        {
            if (string.Equals(AreaNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        Log.Warning($"There is no navigation area named '{name}'.");
        return -1;
    }

    /// <summary>The mask that allows only the named area; 0 (nothing) for an unknown name.</summary>
    public static int GetAreaMask(string name)
    {
        var area = GetAreaFromName(name);
        return area < 0 ? 0 : 1 << area;
    }

    public static string? GetAreaName(int area) => area is >= 0 and < MaxAreas ? AreaNames[area] : null;

    /// <summary>Names a further area (4 to 31); the first four are fixed.</summary>
    public static void SetAreaName(int area, string name)
    {
        if (area is < 4 or >= MaxAreas || string.IsNullOrEmpty(name))
        {
            Log.Error($"Navigation area {area} cannot be named '{name}': only areas 4 to 31 take new names.");
            return;
        }
        AreaNames[area] = name;
    }

    /// <summary>Makes navigation data usable by agents and queries (done by <see cref="NavMeshSurface"/>).</summary>
    public static void AddNavMeshData(NavMeshData data) => GameEngine.Current.GetOrAddSystem<NavigationSystem>().AddData(data);

    public static void RemoveNavMeshData(NavMeshData data) => GameEngine.Current.GetSystem<NavigationSystem>()?.RemoveData(data);

    /// <summary>
    /// The nearest point of the loaded meshes to <paramref name="sourcePosition"/> within
    /// <paramref name="maxDistance"/>, on an area the mask allows. On failure the hit holds the source
    /// position, so a caller that ignores the result keeps its own point.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var system = GameEngine.Current.GetSystem<NavigationSystem>();
        if (system is not null && system.Sample(sourcePosition, maxDistance, areaMask, out hit, out _))
        {
            return true;
        }
        hit = NavMeshHit.Miss(sourcePosition);
        return false;
    }

    /// <summary>A path over the loaded meshes from one point to another, into <paramref name="path"/>.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var system = GameEngine.Current.GetSystem<NavigationSystem>();
        if (system is null)
        {
            path.Clear();
            return false;
        }
        return system.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>
    /// Follows the ground in a straight line from <paramref name="sourcePosition"/> towards <paramref name="targetPosition"/>
    /// over the loaded meshes: true when an edge of the walkable ground stops it first (the hit says where), false
    /// when the way is clear. A source off every mesh counts as stopped where it stands.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        var system = GameEngine.Current.GetSystem<NavigationSystem>();
        if (system is null)
        {
            hit = NavMeshHit.Miss(sourcePosition);
            return true;
        }
        return system.Raycast(sourcePosition, targetPosition, areaMask, out hit);
    }

    internal static bool AreaAllowed(int area, int mask) => (mask & (1 << area)) != 0;
}
