using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// Bakes a scene's navigation while its content is built, so the bundle carries the finished mesh and
/// loading the scene bakes nothing.
/// </summary>
public static class SceneNavigation
{
    /// <summary>
    /// A "Navigation" root with a surface holding the mesh baked from the colliders under
    /// <paramref name="roots"/>, over flat ground at height 0 from <paramref name="min"/> to <paramref name="max"/>
    /// where no terrain is among them.
    /// </summary>
    public static GameObject Bake(string name, IEnumerable<GameObject> roots, Vector2 min, Vector2 max)
    {
        var settings = new NavMeshBakeSettings { Min = min, Max = max, CellSize = 0.5f, AgentRadius = 0.4f };
        var data = NavMeshBaker.Bake(NavMeshSceneSources.AddColliders(settings, roots), name);
        var navigation = new GameObject("Navigation");
        navigation.AddComponent<NavMeshSurface>().Data = data;
        return navigation;
    }
}
