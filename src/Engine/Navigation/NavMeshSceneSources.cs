using System.Numerics;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Engine;

/// <summary>
/// Fills bake settings from what a scene stands on: its terrain becomes the ground, its static boxes become
/// solid meshes and its mesh colliders meshes of their own, so navigation is baked from the same shapes physics collides with. Triggers,
/// bodies that move and disabled colliders are left out.
/// </summary>
public static class NavMeshSceneSources
{
    /// <summary>
    /// Adds the colliders under <paramref name="roots"/>. A terrain becomes the ground, and with
    /// <paramref name="fitToTerrain"/> the bake rectangle becomes its extent; without one the settings' own
    /// ground (<see cref="NavMeshBakeSettings.Ground"/>) stays as it was.
    /// </summary>
    public static NavMeshBakeSettings AddColliders(NavMeshBakeSettings settings, IEnumerable<GameObject> roots, bool fitToTerrain = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(roots);
        TerrainCollider? terrain = null;
        foreach (var root in roots)
        {
            // Inactive objects count: content is baked from scenes built asleep.
            foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (!collider.Enabled || collider.IsTrigger || collider.GetComponent<Rigidbody>() is { IsKinematic: false })
                {
                    continue;
                }
                switch (collider)
                {
                    case TerrainCollider ground when terrain is null:
                        terrain = ground;
                        break;
                    case TerrainCollider ground:
                        Log.Warning($"Navigation bake: only one terrain is baked as ground; '{ground.Name}' is left out.");
                        break;
                    case MeshCollider { SharedMesh: { IsDestroyed: false } shared } mesh:
                        // Mesh walls and floors may have room inside (a cave), so they are baked as surfaces, not filled.
                        settings.Meshes.Add(NavMeshBakeMesh.FromMesh(shared, mesh.Transform.LocalToWorldMatrix));
                        break;
                    case BoxCollider box:
                        settings.Meshes.Add(NavMeshBakeMesh.FromMesh(Primitives.SharedMesh(PrimitiveType.Cube),
                            Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * box.Transform.LocalToWorldMatrix, solid: true));
                        break;
                }
            }
        }
        if (terrain is not null)
        {
            settings.Ground = true;
            settings.Height = (x, z) => terrain.SampleHeight(new Vector3(x, 0f, z));
            if (fitToTerrain)
            {
                var bounds = terrain.Bounds;
                settings.Min = new Vector2(bounds.Min.X, bounds.Min.Z);
                settings.Max = new Vector2(bounds.Max.X, bounds.Max.Z);
            }
        }
        return settings;
    }
}
