/*
 * Checks how objects are placed in a parent chain and how the built-in meshes are shaped. The
 * transform tests move parents and children, then read world places, since a move above must reach
 * what is below even when nothing was read in between. Rotation helpers are compared by the turn
 * they produce. The mesh tests go through the generated triangles and vertices and compare them
 * with the normals or the heights they came from.
 */
using System.Numerics;

namespace Brightmoor.Engine.Tests;

public sealed class TransformAndMeshTests : EngineTestBase
{
    /// <summary>
    /// Compares by distance, as rotations and scales leave small float errors that exact equality
    /// would reject. The message carries both vectors, because a bare true-or-false failure would
    /// not show them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_combines_the_parent_and_survives_reparenting()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child");
        // With worldPositionStays false the child keeps its local values and takes on the parent's
        // placement, which is what the next checks measure.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Turned 90 degrees right, the parent's forward is +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Here the world placement is kept instead, so the local values have to be rewritten. The
        // parent's scale of 2 ends up in the child's own LocalScale.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void The_version_tells_a_reader_of_every_move_since_it_read_and_ignores_setting_the_same_place()
    {
        var parent = new GameObject("Parent").Transform;
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Reading the place first brings the child up to date, so the version taken next belongs
        // to a settled state.
        _ = child.Position;
        var read = child.Version;

        child.LocalPosition = new Vector3(1, 0, 0);
        // A parent set to the value it already has must not disturb its children either, or
        // readers would redo work for nothing.
        parent.Rotation = parent.Rotation;
        Assert.Equal(read, child.Version);

        // Three moves without a read between them. The version need not count them, only differ
        // from the one read, and the place must hold the last of each: X 2 from the child, Y 7
        // from the parent.
        parent.Position = new Vector3(0, 5, 0);
        child.LocalPosition = new Vector3(2, 0, 0);
        parent.Position = new Vector3(0, 7, 0);
        Assert.NotEqual(read, child.Version);
        Near(new Vector3(2, 7, 0), child.Position);

        read = child.Version;
        parent.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(read, child.Version);
        // The parent's scale doubles the child's offset of 2 to 4 but leaves the parent's own
        // height of 7 alone.
        Near(new Vector3(4, 7, 0), child.Position);
    }

    public static TheoryData<string> MoveAndReadOrders => new()
    {
        // Steps: R, C or G moves that one by +1 on X; r, c or g reads that one's world position.
        "RcRgCg",
        "RgRgCgRg",
        "RcRcRgCcg",
        "CgRgRcGg",
        "RRgCCcRg",
    };

    [Theory]
    [MemberData(nameof(MoveAndReadOrders))]
    public void A_chain_read_and_moved_in_any_order_follows_every_move(string steps)
    {
        // What is read in between decides which parts of the chain are stale; none may miss a move from above.
        var root = new GameObject("Root").Transform;
        var child = new GameObject("Child").Transform;
        var grandchild = new GameObject("Grandchild").Transform;
        child.SetParent(root, worldPositionStays: false);
        grandchild.SetParent(child, worldPositionStays: false);
        // Counts the moves of each transform. There is no rotation or scale in the chain, so a
        // world X is the sum of the counts from the root down. In "RcRgCg" the reads must give 1,
        // then 2, then 2 + 1 = 3.
        var moves = new Dictionary<char, int> { ['R'] = 0, ['C'] = 0, ['G'] = 0 };
        var chain = new Dictionary<char, Transform> { ['R'] = root, ['C'] = child, ['G'] = grandchild };
        foreach (var step in steps)
        {
            if (char.IsUpper(step))
            {
                moves[step]++;
                chain[step].LocalPosition = new Vector3(moves[step], 0, 0);
                continue;
            }
            var expected = step switch
            {
                'r' => moves['R'],
                'c' => moves['R'] + moves['C'],
                _ => moves['R'] + moves['C'] + moves['G'],
            };
            Near(new Vector3(expected, 0, 0), chain[char.ToUpperInvariant(step)].Position);
        }
    }

    [Fact]
    public void Setting_the_local_place_with_an_unchanged_rotation_still_moves_the_world_place()
    {
        var parent = new GameObject("Parent").Transform;
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // This read is part of the test: it leaves the child with a world place already worked
        // out, which the next call has to make stale although the rotation stays the same.
        Near(Vector3.Zero, child.Position);

        child.SetLocalPositionAndRotation(new Vector3(3, 0, 0), child.LocalRotation);
        Near(new Vector3(3, 0, 0), child.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 180f, 0f)]
    [InlineData(0f, 270f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var rotation = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(rotation));
        // Different angles can describe the same turn, so the rotations are compared and not the
        // angles. A quaternion and its negative are also the same turn, hence the absolute value;
        // 1 means a perfect match.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.9999f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upward()
    {
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0, 5, -5);
        eye.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), eye.Transform.Forward);
        Assert.True(eye.Transform.Up.Y > 0f);
        // The eye looks down at 45 degrees with no sideways part, so a right vector still along X
        // shows that it has not rolled.
        Near(Vector3.UnitX, eye.Transform.Right);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Every_primitive_triangle_faces_the_way_its_normals_point(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        // A mesh without triangles would pass the loop below without a single check.
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            // The cross product of two edges points to the side given by the winding order. Only
            // its sign against the summed vertex normals matters, so neither is normalised.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The length of the cross product is twice the area, so this skips triangles under
            // about 5e-7, whose direction is mostly rounding.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the poles of a sphere make slivers
            }
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_height_field_follows_its_heights()
    {
        // Three by three heights make 9 vertices and 2 * 2 cells of two triangles each. The raised
        // middle is vertex 4, centred on X and Z, and its height of 1 is multiplied by the size's
        // Y of 2.
        var heights = new float[3, 3];
        heights[1, 1] = 1f;
        var mesh = Primitives.HeightField(heights, new Vector3(4, 2, 4));
        Assert.Equal(9, mesh.VertexCount);
        Assert.Equal(8, mesh.TriangleCount);
        Near(new Vector3(0, 2, 0), mesh.Vertices[4]);
        // X and Z are blanked because only the top of the bounds is of interest here.
        Near(new Vector3(0, 2, 0), mesh.Bounds.Max with { X = 0, Z = 0 });
    }
}
