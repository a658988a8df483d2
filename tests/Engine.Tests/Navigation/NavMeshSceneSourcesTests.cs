/*
 * Checks how colliders in a scene become bake settings. Each test gathers root objects, starting
 * with a raised terrain, passes them to NavMeshSceneSources.AddColliders, bakes the returned
 * settings and loads the result before querying NavMesh. The box test covers which colliders count
 * as fixed obstacles, and the ring test covers a mesh collider that closes off ground without
 * filling it.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests.Navigation;

public sealed class NavMeshSceneSourcesTests : EngineTestBase
{
    /// <summary>Flat ground 40 m square at height 1, and the roots to bake from.</summary>
    private static List<GameObject> Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, 1f, 0f);
        // The height array is all zeros, so the surface lies at the object's own height of 1.
        ground.AddComponent<TerrainCollider>().SetHeights(new float[5, 5], new Vector3(40f, 1f, 40f));
        return new List<GameObject> { ground };
    }

    private static GameObject Box(string name, Vector3 at, Vector3 size)
    {
        var box = new GameObject(name);
        box.Transform.Position = at;
        // The turn of 0.3 radians, about 17 degrees, keeps the box's sides off the grid's axes.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public static TheoryData<string, bool> Boxes => new()
    {
        { "static", true },
        { "kinematic", true },
        { "trigger", false },
        { "falling", false },
        { "disabled", false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Static_boxes_are_carved_out_of_the_ground_and_triggers_and_moving_bodies_are_not(string kind, bool carved)
    {
        var roots = Ground();
        var box = Box(kind, new Vector3(5f, 2.5f, 5f), new Vector3(4f, 3f, 4f));
        // The "static" case needs no change: a collider with no body. All changes are made before
        // AddColliders reads the objects.
        switch (kind)
        {
            case "kinematic":
                box.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case "trigger":
                box.GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
            case "falling":
                box.AddComponent<Rigidbody>();
                break;
            case "disabled":
                box.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }
        roots.Add(box);
        var settings = NavMeshSceneSources.AddColliders(new NavMeshBakeSettings { CellSize = 0.5f, AgentRadius = 0.4f }, roots);
        // No bounds were set above, so these come from the 40 m terrain centred on the origin.
        Assert.Equal(new Vector2(-20f, -20f), settings.Min);
        Assert.Equal(new Vector2(20f, 20f), settings.Max);
        NavigationFixture.Load(NavMeshBaker.Bake(settings));

        // The query is at the box's centre on the ground. Its sides are 2 m away and its top 3 m
        // up, so a carved box leaves nothing within 1 m.
        Assert.Equal(!carved, NavMesh.SamplePosition(new Vector3(5f, 1f, 5f), out _, 1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-5f, 1.2f, -5f), out var open, 0.5f, NavMesh.AllAreas));
        Assert.Equal(1f, open.Position.Y, 3);
    }

    [Fact]
    public void A_ring_of_mesh_wall_shuts_in_the_ground_inside_it()
    {
        var roots = Ground();
        var ring = new GameObject("Ring");
        ring.Transform.Position = new Vector3(-8f, 1f, 8f);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // The 25th pair of vertices repeats the first one's place, closing the ring.
        for (var j = 0; j <= 24; j++)
        {
            var angle = MathF.Tau * j / 24;
            vertices.Add(new Vector3(MathF.Cos(angle) * 5f, 0f, MathF.Sin(angle) * 5f));
            vertices.Add(new Vector3(MathF.Cos(angle) * 5f, 4f, MathF.Sin(angle) * 5f));
            if (j < 24)
            {
                // Pair j holds bottom vertex 2j and top vertex 2j + 1, and two triangles join it
                // to the next pair: for j = 0 they are 0, 1, 3 and 0, 3, 2.
                triangles.AddRange(new[] { j * 2, (j * 2) + 1, (j * 2) + 3, j * 2, (j * 2) + 3, (j * 2) + 2 });
            }
        }
        ring.AddComponent<MeshCollider>().SharedMesh = new Mesh("Ring") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        roots.Add(ring);
        NavigationFixture.Load(NavMeshBaker.Bake(NavMeshSceneSources.AddColliders(new NavMeshBakeSettings { CellSize = 0.5f, AgentRadius = 0.4f }, roots)));

        // Checked first, so that the partial path below is due to the wall and not to a goal with
        // no ground.
        Assert.True(NavMesh.SamplePosition(new Vector3(-8f, 1f, 8f), out _, 0.5f, NavMesh.AllAreas), "the ground inside the ring is walkable");
        var path = new NavMeshPath();
        // A partial path still returns true, so the status has to be checked separately.
        Assert.True(NavMesh.CalculatePath(new Vector3(10f, 1f, -10f), new Vector3(-8f, 1f, 8f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }
}
