/*
 * Checks mesh colliders against rays and against falling or walking bodies. MeshObject places a
 * mesh in the scene, and the tests then query it with Physics.Raycast or let bodies meet it over
 * fixed steps. The expected distances and heights follow from the size, turn and scale given to
 * the mesh, so changing a placement means working out its rows again.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

public sealed class MeshColliderTests : PhysicsTestBase
{
    private static MeshCollider MeshObject(string name, Mesh mesh, Vector3 position, Quaternion rotation, float scale = 1f)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.Transform.Rotation = rotation;
        gameObject.Transform.LocalScale = new Vector3(scale);
        var collider = gameObject.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    /// <summary>
    /// The plane reaches 5 each way from its centre. The floor lies at height 2, so a ray from 10
    /// hits after 8 and one from -3 hits after 5, while x = 6 is past the edge. The wide wall is
    /// scaled by 3 and reaches 15, so x = 12 hits and x = 16 misses.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float?, Vector3> Rays => new()
    {
        // how the 10 m plane (made flat, facing up) is placed, the ray, the distance it hits at (null: a miss), the normal
        { "floor", new Vector3(1f, 10f, 1f), -Vector3.UnitY, 8f, Vector3.UnitY },
        { "floor", new Vector3(1f, -3f, 1f), Vector3.UnitY, 5f, -Vector3.UnitY },
        { "floor", new Vector3(6f, 10f, 1f), -Vector3.UnitY, null, Vector3.Zero },
        { "wall", new Vector3(1f, 1f, 0f), Vector3.UnitZ, 5f, -Vector3.UnitZ },
        { "wall", new Vector3(1f, 1f, 9f), -Vector3.UnitZ, 4f, Vector3.UnitZ },
        { "wall", new Vector3(1f, 5.5f, 0f), Vector3.UnitZ, null, Vector3.Zero },
        { "wide wall", new Vector3(12f, 1f, 0f), Vector3.UnitZ, 5f, -Vector3.UnitZ },
        { "wide wall", new Vector3(16f, 1f, 0f), Vector3.UnitZ, null, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_a_turned_moved_and_scaled_mesh_on_either_face(string placing, Vector3 origin, Vector3 direction, float? distance, Vector3 normal)
    {
        var plane = Primitives.Plane(10f, 4);
        // A quarter turn about X takes the upward face to +Z, so a ray leaving z = 0 meets the
        // wall's back. The opposite turn makes the wide wall face that ray. The normal expected is
        // the one against the ray in both cases.
        _ = placing switch
        {
            "floor" => MeshObject("Mesh", plane, new Vector3(0f, 2f, 0f), Quaternion.Identity),
            "wall" => MeshObject("Mesh", plane, new Vector3(0f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => MeshObject("Mesh", plane, new Vector3(0f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), scale: 3f),
        };

        var hit = Physics.Raycast(origin, direction, out var result, 50f);

        Assert.Equal(distance is not null, hit);
        // On a miss the result is not looked at, so the zero normal in those rows is only a
        // filler.
        if (distance is { } expected)
        {
            Assert.Equal("Mesh", result.Collider.Name);
            Assert.Equal(expected, result.Distance, 3);
            Assert.True(Vector3.Distance(normal, result.Normal) < 1e-3f, $"the normal is {result.Normal}");
        }
    }

    public static TheoryData<string, float> Landings => new()
    {
        // the falling body, the floor's tilt in degrees about Z
        { "sphere", 0f },
        { "capsule", 0f },
        { "sphere", 15f },
        { "capsule", 15f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_sphere_or_capsule_lands_on_a_mesh_floor_and_reports_the_contact(string shape, float tilt)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var floor = MeshObject("Floor", Primitives.Plane(20f, 10), Vector3.Zero, rotation);
        var faller = new GameObject("Faller");
        faller.Transform.Position = new Vector3(0.3f, 4f, 0.2f);
        // Distance from the faller's centre to its lowest point when upright: the radius for the
        // sphere, half of 1.8 for the capsule.
        float bottom;
        if (shape == "sphere")
        {
            faller.AddComponent<SphereCollider>().Radius = 0.5f;
            bottom = 0.5f;
        }
        else
        {
            var capsule = faller.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            bottom = 0.9f;
        }
        var body = Body(faller);
        // Without this the capsule could tip over, and the heights below assume it stays upright.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var recorder = Record(faller);

        StepFixed(60);

        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The floor passes through the origin, so this dot product is the centre's distance from
        // its plane, and sliding down the slope does not change it.
        var height = Vector3.Dot(faller.Transform.Position, up);
        // Resting on the face, not through it (a sloped capsule rests on its lower cap, a little closer).
        Assert.InRange(height, (bottom * MathF.Cos(tilt * MathF.PI / 180f)) - 0.05f, bottom + 0.05f);
        Assert.Contains("Faller:CollisionEnter(Floor)", Journal);
        Assert.True(Vector3.Dot(recorder.Collisions[0].GetContact(0).Normal, up) > 0.95f,
            $"the contact normal is {recorder.Collisions[0].GetContact(0).Normal}");
        Assert.Same(floor, recorder.Collisions[0].Collider);
    }

    [Fact]
    public void A_capsule_walked_into_a_ring_of_wall_stays_inside_it()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        var wall = new GameObject("Wall");
        var collider = wall.AddComponent<MeshCollider>();
        var mesh = Primitives.Cylinder(5f, 6f, 32);
        collider.SharedMesh = mesh;
        wall.Transform.Position = new Vector3(0f, 3f, 0f);
        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        var body = Body(walker);
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        for (var i = 0; i < 150; i++)
        {
            // The push is renewed at every step because contact with the wall takes speed away; Y
            // is kept so that gravity still acts.
            body.Velocity = new Vector3(6f, body.Velocity.Y, 2f);
            StepFixed(1);
        }

        var flat = new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z);
        // The lower bound shows that the walker really reached the wall, and the upper one, 4.65,
        // that its 0.4 radius stayed inside the ring of 5.
        Assert.InRange(flat.Length(), 4f, 5f - 0.4f + 0.05f);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit, 20f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(collider, hit.Collider);
        // One decimal is enough, since the flats of a 32-sided ring come as near as 4.98.
        Assert.Equal(5f, hit.Distance, 1);
    }
}
