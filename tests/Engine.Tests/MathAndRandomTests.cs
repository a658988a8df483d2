/*
 * Checks the rotation helpers and point comparison of MathUtil, and the repeatability and ranges
 * of RandomSource. Rotations are judged by what they do to vectors or by the angle between them,
 * with a tolerance for float rounding. Random sequences are compared draw by draw, so both sides
 * must make the same calls in the same order.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Engine.Tests;

public sealed class MathAndRandomTests
{
    /// <summary>
    /// Opposite directions have a zero cross product, which gives no axis to turn about, so they
    /// need their own cases. The last pair is not of unit length.
    /// </summary>
    public static TheoryData<Vector3, Vector3> DirectionPairs => new()
    {
        { Vector3.UnitY, Vector3.UnitY },
        { Vector3.UnitY, new Vector3(0.3f, 0.9f, 0.1f) },
        { Vector3.UnitY, -Vector3.UnitY },
        { Vector3.UnitX, -Vector3.UnitX },
        { new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(DirectionPairs))]
    public void From_to_rotation_turns_the_first_direction_onto_the_second(Vector3 from, Vector3 to)
    {
        // FromToRotation gets the raw vectors, while the turned one is normalised so that only
        // direction is compared.
        var turned = Vector3.Transform(Vector3.Normalize(from), MathUtil.FromToRotation(from, to));

        Assert.Equal(0f, Vector3.Distance(turned, Vector3.Normalize(to)), 4);
    }

    /// <summary>
    /// From -170 to 170 degrees is 340 by subtraction but 20 the short way round, and no result
    /// exceeds 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 30f, 0f, 0f, 75f, 0f, 45f)]
    [InlineData(0f, -170f, 0f, 0f, 170f, 0f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 180f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 0f, 90f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f, 0f)]
    public void The_angle_between_rotations_is_the_smallest_turn_between_them(float x1, float y1, float z1, float x2, float y2, float z2, float degrees)
    {
        var from = MathUtil.FromEuler(x1, y1, z1);
        var to = MathUtil.FromEuler(x2, y2, z2);

        Assert.Equal(degrees, MathUtil.Angle(from, to), 2);
        // A rotation and its negation are the same turn; scale does not matter either.
        Assert.Equal(degrees, MathUtil.Angle(from, Quaternion.Negate(to) * 3f), 2);
    }

    [Fact]
    public void From_to_rotation_takes_the_shortest_turn_and_leaves_the_axis_alone()
    {
        // Up onto a slope tilted about Z: a point on the Z axis must not move.
        var rotation = MathUtil.FromToRotation(Vector3.UnitY, new Vector3(-1f, 1f, 0f));

        Assert.Equal(0f, Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.UnitZ), 4);
        // A zero vector has no direction, so the result is no turn at all.
        Assert.Equal(Quaternion.Identity, MathUtil.FromToRotation(Vector3.Zero, Vector3.UnitX));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)]
    [InlineData(0.01f, false)]
    public void Points_are_the_same_below_a_squared_distance_of_1e_10(float apart, bool same)
    {
        // Near 100 floats are about 7.6e-6 apart, so adding 5e-6 really moves X by 7.6e-6 (squared
        // 5.8e-11, the same), and 2e-5 by 2.3e-5 (squared 5.2e-10, different).
        var a = new Vector3(100f, -3f, 7f);

        Assert.Equal(same, MathUtil.Approximately(a, a + new Vector3(apart, 0f, 0f)));
    }

    [Fact]
    public void A_seeded_source_repeats_and_stays_in_its_ranges()
    {
        var first = new RandomSource(42);
        var second = new RandomSource(42);
        var sawLow = false;
        var sawTop = false;
        for (var i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound: 0 to 3 yields 0, 1 or 2.
            var whole = first.Range(0, 3);
            Assert.Equal(whole, second.Range(0, 3));
            Assert.InRange(whole, 0, 2);
            sawLow |= whole == 0;
            sawTop |= whole == 2;
            var fraction = first.Range(0.25f, 0.5f);
            Assert.Equal(fraction, second.Range(0.25f, 0.5f));
            Assert.InRange(fraction, 0.25f, 0.5f);
        }
        Assert.True(sawLow && sawTop);
        // An empty range returns its bound.
        Assert.Equal(7, first.Range(7, 7));
        Assert.Equal(1.5f, first.Range(1.5f, 1.5f));
    }

    [Fact]
    public void Reseeding_the_shared_source_restarts_its_sequence()
    {
        RandomSource.SeedShared(9);
        // Shared is read again after each seeding, so the test holds whether seeding resets the
        // source or replaces it.
        var a = new[] { RandomSource.Shared.Range(0, 1000), RandomSource.Shared.Range(0, 1000) };
        RandomSource.SeedShared(9);
        var b = new[] { RandomSource.Shared.Range(0, 1000), RandomSource.Shared.Range(0, 1000) };

        Assert.Equal(a, b);
    }
}
