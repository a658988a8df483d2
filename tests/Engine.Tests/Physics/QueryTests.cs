/*
 * Checks ray casts and sphere overlaps against one scene that the constructor builds afresh for
 * each test. Along +Z from (0, 1, 0) stand a trigger sphere, a wall and a monster capsule, in that
 * order, above flat ground. The nearest hit therefore depends on the layer mask and the trigger
 * setting, which is what the table of rays varies. Layer names are static state, so Dispose resets
 * them after each test.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

public sealed class QueryTests : PhysicsTestBase
{
    public QueryTests()
    {
        // The names have to be defined before the tests call LayerMask.GetMask, which is given
        // layers by name.
        Layers.Define(9, "EnvWalls");
        Layers.Define(11, "Monster");
        Terrain();
        Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.5f)).Layer = 9;
        Sphere("Aggro", new Vector3(0f, 1f, 3f), 1f, trigger: true).Layer = 11;
        var monster = new GameObject("Monster");
        monster.Transform.Position = new Vector3(0f, 1f, 8f);
        monster.AddComponent<CapsuleCollider>();
        monster.Layer = 11;
        Step();
    }

    public override void Dispose()
    {
        Layers.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The distances follow from the scene: the sphere at Z 3 with radius 1 starts at 2, the wall
    /// at Z 5 and 0.5 thick starts at 4.75, and the capsule at Z 8 is met at 7.5, which relies on a
    /// default radius of 0.5. A null name means that nothing is hit.
    /// </summary>
    public static TheoryData<string[], QueryTriggerInteraction, string?, float> Rays => new()
    {
        // layers on the mask, triggers, nearest hit, its distance from (0, 1, 0) along +Z
        { new[] { "EnvWalls", "Monster" }, QueryTriggerInteraction.Collide, "Aggro", 2f },
        { new[] { "EnvWalls", "Monster" }, QueryTriggerInteraction.Ignore, "Wall", 4.75f },
        { new[] { "Monster" }, QueryTriggerInteraction.Ignore, "Monster", 7.5f },
        { new[] { "Default" }, QueryTriggerInteraction.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_the_nearest_collider_on_its_mask_and_skips_triggers_when_asked(
        string[] layers, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        // Not unit length on purpose: the engine normalises it.
        var hit = Physics.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 0.25f), out var result, 20f, LayerMask.GetMask(layers), triggers);

        Assert.Equal(expected is not null, hit);
        // On a miss the result is not looked at, so the distance of 0 in the null row is never
        // compared.
        if (expected is not null)
        {
            Assert.Equal(expected, result.Collider.Name);
            Assert.Equal(distance, result.Distance, 3);
            Assert.Equal(-1f, result.Normal.Z, 3);
        }
    }

    [Fact]
    public void A_ray_stops_at_its_maximum_distance_and_finds_the_ground_below()
    {
        // The nearest surface on this line is the sphere at distance 2, so a limit of 1.5 ends the
        // ray in front of it.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 1.5f));
        Assert.True(Physics.Raycast(new Vector3(7.3f, 10f, -4.6f), -Vector3.UnitY, out var ground));
        Assert.Equal("Ground", ground.Collider.Name);
        Assert.Equal(10f, ground.Distance, 3);
        Assert.Equal(1f, ground.Normal.Y, 3);
    }

    [Fact]
    public void All_hits_come_nearest_first_into_the_callers_buffer()
    {
        var buffer = new RaycastHit[8];
        var count = Physics.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitZ, buffer, 50f);

        Assert.Equal(new[] { "Aggro", "Wall", "Monster" }, buffer.Take(count).Select(h => h.Collider.Name));
        // The copied array has two slots, so the count stops at the buffer's length although three
        // colliders lie on the ray, as the next check shows.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitZ, buffer.AsSpan(0, 2).ToArray(), 50f));
        Assert.Equal(3, Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 50f).Length);
    }

    [Fact]
    public void A_sphere_overlap_finds_what_it_touches_on_the_mask()
    {
        var buffer = new Collider[8];
        // The sphere covers Z 2.8 to 5.2, which meets the trigger (2 to 4) and the wall (from
        // 4.75) but not the monster (from 7.5). The names are sorted because the test does not
        // depend on the order of the results.
        var count = Physics.OverlapSphereNonAlloc(new Vector3(0f, 1f, 4f), 1.2f, buffer, LayerMask.GetMask("EnvWalls", "Monster"));
        Assert.Equal(new[] { "Aggro", "Wall" }, buffer.Take(count).Select(c => c.Name).Order());

        // The sphere's lowest point is at Y 1 - 1.2 = -0.2, just under the flat ground, so the
        // ground joins the result once all layers count, while the trigger drops out.
        var withGround = Physics.OverlapSphere(new Vector3(0f, 1f, 4f), 1.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "Ground", "Wall" }, withGround.Select(c => c.Name).Order());
    }

    [Fact]
    public void A_bad_ray_is_logged_and_hits_nothing()
    {
        // A zero vector has no direction to normalise, so the ray must report a miss and log the
        // reason instead of throwing.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f));
        Assert.Contains(LogLines.Lines, l => l.Contains("direction", StringComparison.Ordinal));
    }
}
