/*
 * Checks the physics grids by comparing their answers with a plain search over the same colliders
 * or bodies. The first test lays out a random static scene and runs rays and sphere overlaps
 * through both Physics and Narrowphase. The second compares journalled collisions with pairs
 * worked out from distances, and the third drives a BodyColliderGrid directly to measure its
 * allocations. Random seeds are fixed, so a failing scene comes back the same on the next run.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

/// <summary>The grids may only make physics faster: what they find must be exactly what testing every collider finds.</summary>
public sealed class BroadphaseTests : PhysicsTestBase
{
    [Fact]
    public void Rays_and_overlaps_find_what_testing_every_static_collider_finds()
    {
        var random = new Random(11);
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            // Mostly small, a few far bigger than a cell (kept in the list every query sees), some far out.
            var side = i % 50 == 0 ? 80f : 0.2f + (random.NextSingle() * (i % 7 == 0 ? 30f : 4f));
            // Every thirtieth box may lie up to 1000 from the centre on X and Z, while the others
            // stay within 200.
            var spread = i % 30 == 0 ? 2000f : 400f;
            var at = new Vector3((random.NextSingle() - 0.5f) * spread, (random.NextSingle() - 0.5f) * 20f, (random.NextSingle() - 0.5f) * spread);
            var box = Box($"Box {i}", at, new Vector3(side, 1f + (random.NextSingle() * 5f), side * (0.3f + random.NextSingle())), trigger: i % 5 == 0);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 0.5f, 0f);
            colliders.Add(box.GetComponent<BoxCollider>()!);
        }
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 400f, 0f, (random.NextSingle() - 0.5f) * 400f);
            colliders.Add(Sphere($"Ball {i}", at, 0.5f + (random.NextSingle() * 3f)).GetComponent<SphereCollider>()!);
        }
        StepFixed(1);

        for (var i = 0; i < 300; i++)
        {
            var origin = new Vector3((random.NextSingle() - 0.5f) * 500f, (random.NextSingle() - 0.5f) * 30f, (random.NextSingle() - 0.5f) * 500f);
            var direction = i % 10 == 0
                ? -Vector3.UnitY
                : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
            // The two cycles meet at every twentieth ray, so rays 0, 20, 40 and so on go straight
            // down with no end.
            var length = i % 4 == 0 ? float.PositiveInfinity : random.NextSingle() * 300f;

            // Names are unique here, so sorted lists of names ignore the order of hits yet still
            // fail on a missing, extra or repeated collider. Every fifth box is a trigger and the
            // expected list does not filter them, so the default query has to return triggers too.
            var found = Physics.RaycastAll(origin, direction, length).Select(h => h.Collider.Name).Order().ToList();

            var expected = colliders
                .Where(c => Narrowphase.Ray(Shape.Of(c), origin, direction, length, out _, out _))
                .Select(c => c.Name).Order().ToList();
            Assert.Equal(expected, found);
        }

        for (var i = 0; i < 200; i++)
        {
            var centre = new Vector3((random.NextSingle() - 0.5f) * 450f, (random.NextSingle() - 0.5f) * 20f, (random.NextSingle() - 0.5f) * 450f);
            var radius = i % 20 == 0 ? 150f : random.NextSingle() * 8f;

            var found = Physics.OverlapSphere(centre, radius).Select(c => c.Name).Order().ToList();

            var probe = Shape.Sphere(centre, radius);
            // With a margin of zero, a depth of exactly zero still counts, so a collider that only
            // touches the probe belongs in the result.
            var expected = colliders
                .Where(c => Narrowphase.Test(probe, Shape.Of(c), 0f, out _, out var depth, out _) && depth >= 0f)
                .Select(c => c.Name).Order().ToList();
            Assert.Equal(expected, found);
        }
    }

    [Theory]
    // One arena, or two crowds kilometres apart, so the grid's cells in use are a small block or scattered over a wide one.
    [InlineData(0f)]
    [InlineData(5000f)]
    public void A_crowd_of_bodies_reports_exactly_the_pairs_that_overlap(float gap)
    {
        var random = new Random(5);
        var balls = new List<(string Name, Vector3 At, float Radius)>();
        for (var i = 0; i < 200; i++)
        {
            // Small bodies packed in a small arena, and two huge ones over many cells of their grid.
            var radius = i < 2 ? 25f : 0.2f + (random.NextSingle() * (i % 9 == 0 ? 2.5f : 0.4f));
            // Odd balls are shifted by the gap, so at 5000 each crowd holds 100 balls, one of them
            // huge; at 0 all share one arena.
            var at = new Vector3(((random.NextSingle() - 0.5f) * 60f) + (i % 2 * gap), 0f, (random.NextSingle() - 0.5f) * 60f);
            var ball = Sphere($"Ball {i}", at, radius);
            // Kinematic bodies stay where they were put, which keeps the positions saved in the
            // list true after the step.
            Body(ball, kinematic: true);
            Record(ball);
            balls.Add((ball.Name, at, radius));
        }

        StepFixed(1);

        var expected = new List<string>();
        for (var i = 0; i < balls.Count; i++)
        {
            for (var j = i + 1; j < balls.Count; j++)
            {
                if (Vector3.Distance(balls[i].At, balls[j].At) <= balls[i].Radius + balls[j].Radius + Physics.World.ContactOffset)
                {
                    expected.Add(string.Join(" & ", new[] { balls[i].Name, balls[j].Name }.Order()));
                }
            }
        }
        // Both balls of a pair are recorded, so "Ball 3:CollisionEnter(Ball 7)" and its mirror
        // both become "Ball 3 & Ball 7", and Distinct folds them into one. A journal line of any
        // other event would not split in two and would throw at parts[1].
        var reported = Journal
            .Select(e => e.Split(":CollisionEnter("))
            .Select(parts => string.Join(" & ", new[] { parts[0], parts[1].TrimEnd(')') }.Order()))
            .Distinct()
            .Order();
        Assert.Equal(expected.Order(), reported);
        Assert.True(expected.Count > 100, $"only {expected.Count} pairs overlap; the crowd is not dense enough to tell");
        // The two balls 50 across must not drag the cell size up with them; it has to suit the
        // many small ones.
        Assert.InRange(Physics.World.BodyCellSize, 0.5f, 4f);
    }

    [Fact]
    public void The_bodies_grid_of_a_crowd_spreading_out_and_closing_up_again_allocates_nothing_once_warm()
    {
        var colliders = Enumerable.Range(0, 30).Select(i => Sphere($"Ball {i}", Vector3.Zero, 0.4f).GetComponent<SphereCollider>()!).ToList();
        var grid = new BodyColliderGrid();
        var results = new List<Collider>(64);
        void Lay(float spread)
        {
            // A layout goes through Begin, the inserts, Finish and only then the query. Clearing
            // the results keeps the list's capacity, so refilling it costs no memory.
            grid.Begin(0.8f);
            for (var i = 0; i < colliders.Count; i++)
            {
                var at = new Vector3(((i % 6) - 2.5f) * spread, 0f, ((i / 6) - 2f) * spread);
                grid.Insert(colliders[i], at - new Vector3(0.4f), at + new Vector3(0.4f), i, i);
            }
            grid.Finish();
            results.Clear();
            grid.GatherPairs(new Vector3(-0.4f), new Vector3(0.4f), 0.01f, -1, results);
        }
        Lay(0.5f);

        // The block of cells the crowd covers grows to about ten times the crowd's size, then shrinks back.
        long allocated = 0;
        // The array of spreads is made once, before the first reading, so it is not counted. From
        // spread 0.5 to 6 the crowd's width, boxes included, goes from 3.3 to 30.8.
        foreach (var spread in new[] { 1f, 2f, 4f, 6f, 2f, 0.5f })
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Lay(spread);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
