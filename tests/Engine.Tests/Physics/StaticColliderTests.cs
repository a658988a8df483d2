/*
 * Changes a static trigger in many ways beside a resting ball and checks that rays notice at once
 * and contacts at the next fixed step. Changes lists each change with the positions before and
 * after it and the journal expected, and ChangesMetByEitherBall repeats each row for a dynamic and
 * a kinematic ball. The theory builds the state before the change, lets it settle, clears Journal,
 * applies the change, casts its rays and only then steps. A separate test follows a crate out of
 * the static grid and back as it gains and loses a body.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

/// <summary>Static colliders live in a grid kept between steps; every change to one must reach contacts and queries at once.</summary>
public sealed class StaticColliderTests : PhysicsTestBase
{
    private static readonly Vector3 BallSpot = new(30f, 1f, 30f);
    private static readonly Vector3 Away = new(-60f, 1f, 45f);

    private readonly GameObject ball;

    public StaticColliderTests()
    {
        // Bodies far apart and still, and a thousand boxes elsewhere, so the grid holds plenty besides the one that changes.
        ball = Sphere("Ball", BallSpot, 0.5f);
        // There is no ground under the ball, so gravity is off to keep it at BallSpot; otherwise
        // it would fall away from the volume while the scene settles.
        Body(ball, gravity: false);
        Record(ball);
        for (var i = 0; i < 1000; i++)
        {
            // Integer division makes rows of 40, five units apart: crate 41 stands at (-95, 1,
            // -105). The 25 rows run from Z -100 to -220, well clear of BallSpot and Away.
            Box($"Crate {i}", new Vector3(-100f + (i % 40 * 5f), 1f, -100f - (i / 40 * 5f)), Vector3.One);
        }
    }

    /// <summary>Where the changing trigger stands before and after the change; null when it is not there.</summary>
    public static TheoryData<string, Vector3?, Vector3?, string[]> Changes => new()
    {
        { "added", null, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
        { "moved away", BallSpot, Away, new[] { "Ball:TriggerExit(Volume)" } },
        { "moved in", Away, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
        { "moved in by its parent", Away, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
        { "moved twice, the second time in", Away, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
        { "moved itself, then in by its parent", Away, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
        { "grown over the ball", BallSpot + new Vector3(3f, 0f, 0f), BallSpot + new Vector3(3f, 0f, 0f), new[] { "Ball:TriggerEnter(Volume)" } },
        { "switched off", BallSpot, null, Array.Empty<string>() },
        { "deactivated", BallSpot, null, Array.Empty<string>() },
        { "destroyed", BallSpot, null, Array.Empty<string>() },
        { "switched back on", BallSpot, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
        { "made a trigger", BallSpot, BallSpot, new[] { "Ball:TriggerEnter(Volume)" } },
    };

    /// <summary>Each change, met by a ball that is pushed about and by one that is moved by the game (kinematic).</summary>
    public static TheoryData<string, Vector3?, Vector3?, string[], bool> ChangesMetByEitherBall()
    {
        var data = new TheoryData<string, Vector3?, Vector3?, string[], bool>();
        foreach (var row in Changes)
        {
            foreach (var kinematic in new[] { false, true })
            {
                // A row comes back as untyped values, so the casts must follow the column order
                // and types of Changes. Its 12 rows become 24 cases.
                data.Add((string)row[0], (Vector3?)row[1], (Vector3?)row[2], (string[])row[3], kinematic);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ChangesMetByEitherBall))]
    public void A_change_to_a_static_collider_is_seen_by_the_next_step_and_the_next_query(
        string change, Vector3? before, Vector3? after, string[] expected, bool kinematic)
    {
        ball.GetComponent<Rigidbody>()!.IsKinematic = kinematic;
        var holder = new GameObject("Holder");
        var volume = Box("Volume", Away, new Vector3(2f, 2f, 2f), trigger: true);
        // The parent lets some cases move the volume without touching its own transform.
        volume.Transform.SetParent(holder.Transform, true);
        var collider = volume.GetComponent<BoxCollider>()!;
        if (change == "added")
        {
            // This row has no position before the change, so the volume waits on the ball with its
            // collider off, and switching it on is what adds it.
            volume.Transform.Position = after!.Value;
            collider.Enabled = false;
        }
        else
        {
            volume.Transform.Position = before!.Value;
        }
        if (change == "made a trigger")
        {
            // The volume starts solid around the ball. The row expects a TriggerEnter alone, so
            // the switch to a trigger must not also journal a CollisionExit.
            collider.IsTrigger = false;
        }
        if (change == "switched back on")
        {
            collider.Enabled = false;
            // Steps run while the collider is off, so the TriggerEnter expected later can only
            // come from switching it back on.
            StepFixed(2);
        }
        StepFixed(2);
        // Rows that start on the ball have already journalled an enter while settling; clearing
        // leaves only what the change itself causes.
        Journal.Clear();

        switch (change)
        {
            case "added":
            case "switched back on":
                collider.Enabled = true;
                break;
            case "moved away":
            case "moved in":
                volume.Transform.Position = after!.Value;
                break;
            case "moved in by its parent":
                // Only the parent is written to, so the collider has to notice a move made further
                // up the hierarchy. From Away to BallSpot the shift is (90, 0, -15).
                holder.Transform.Position += after!.Value - before!.Value;
                break;
            case "moved twice, the second time in":
                // Both moves happen without a step between them, so a collider that took note of
                // the first one only would be left at Z 65 instead of on the ball.
                volume.Transform.Position = before!.Value + new Vector3(0f, 0f, 20f);
                volume.Transform.Position = after!.Value;
                break;
            case "moved itself, then in by its parent":
                var detour = new Vector3(0f, 0f, 20f);
                volume.Transform.Position = before!.Value + detour;
                // The parent makes up what the volume's own move left over: before + detour +
                // (after - before - detour) = after. Both transforms change before anything steps.
                holder.Transform.Position += after!.Value - before.Value - detour;
                break;
            case "made a trigger":
                collider.IsTrigger = true;
                break;
            case "grown over the ball":
                // The centre is 3 units from the ball in X. At width 2 the box spans X 32 to 34
                // and misses the ball, which ends at 30.5; at width 8 it spans 29 to 37 and covers
                // it.
                collider.Size = new Vector3(8f, 2f, 2f);
                break;
            case "switched off":
                collider.Enabled = false;
                break;
            case "deactivated":
                volume.SetActive(false);
                break;
            case "destroyed":
                EngineObject.Destroy(volume);
                // Unlike the other changes, this one gets a frame step before the queries below.
                Step();
                break;
        }

        // Queries see it before any step has run.
        Assert.Equal(after is not null, RayFindsVolumeAt(after ?? before!.Value));
        // Rows that change the volume in place have equal positions and skip this check, since the
        // ray is right to find it there.
        if (after != before && before is not null)
        {
            Assert.False(RayFindsVolumeAt(before.Value), $"a ray still finds the volume where it was before it was {change}");
        }
        StepFixed(1);
        // Moving away journals a TriggerExit, but switching off, deactivating or destroying the
        // volume is expected to journal nothing.
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void A_static_collider_that_gets_a_body_moves_with_it_and_leaves_the_static_grid()
    {
        var crate = Box("Loose crate", new Vector3(0f, 5f, 0f), Vector3.One);
        StepFixed(1);
        // Counted after a step with the crate still static, so the crate is included and the later
        // checks can be made relative to this number.
        var statics = Physics.World.StaticColliderCount;

        Body(crate);
        StepFixed(10);

        Assert.Equal(statics - 1, Physics.World.StaticColliderCount);
        Assert.True(crate.Transform.Position.Y < 5f, "the crate with a body did not fall");
        Assert.True(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Loose crate", hit.Collider.Name);
        // The ray starts at Y 20 and meets the top face, half a unit above the crate's centre. The
        // expected distance uses the crate's current position, so a collider left behind at Y 5
        // would fail.
        Assert.Equal(20f - crate.Transform.Position.Y - 0.5f, hit.Distance, 2);

        // Removing the body must turn the crate back into a static collider, which brings the
        // count back to where it started.
        EngineObject.Destroy(crate.GetComponent<Rigidbody>());
        StepFixed(1);
        Assert.Equal(statics, Physics.World.StaticColliderCount);
    }

    private bool RayFindsVolumeAt(Vector3 spot)
    {
        // The ray starts 20 units in front of the spot and runs 20 past it. At BallSpot it also
        // passes through the ball, so the buffer has room for several hits and each is checked by
        // name.
        var from = spot + new Vector3(0f, 0f, -20f);
        var buffer = new RaycastHit[4];
        var count = Physics.RaycastNonAlloc(from, Vector3.UnitZ, buffer, 40f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        return buffer.Take(count).Any(h => h.Collider.Name == "Volume");
    }
}
