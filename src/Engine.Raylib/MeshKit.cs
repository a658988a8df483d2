/*
 * Builds low-poly scenery by stamping scaled, turned and moved copies of primitives into a
 * Builder, which bakes transform and colour into the vertices and yields one merged Mesh. Trees
 * and rocks go through this twice, at two levels of detail, and WithFar hangs the coarse mesh on
 * the fine one. Figure also ties its parts to bones and then adds the bind poses those weights
 * need. Builders are made anew in each call, so no state passes between calls. In the matrix
 * products the left factor acts first, so scale has to stand before rotation and translation.
 */
using System.Numerics;

namespace Brightmoor.Engine.Raylib;

/// <summary>
/// Low-poly shapes for the render benchmark, put together from primitives with vertex colours: houses
/// with roofs, barrels, crates, fences, two kinds of tree, rocks and a simple skinned figure.
/// </summary>
internal static class MeshKit
{
    /// <summary>
    /// Walls and roof come back as two meshes in one shared space, so they fit together only when
    /// drawn with the same placement. The door and both windows are on the -Z side, which makes
    /// that the front.
    /// </summary>
    public static Mesh House(out Mesh roof)
    {
        var walls = new Builder();
        walls.Add(Primitives.Cube(), Matrix4x4.CreateScale(6f, 3.2f, 5f) * Matrix4x4.CreateTranslation(0f, 1.6f, 0f), new Color(0.93f, 0.88f, 0.76f));
        // Timber beams at the corners and a door, so the walls read as timber and plaster.
        foreach (var (x, z) in new[] { (-3f, -2.5f), (3f, -2.5f), (-3f, 2.5f), (3f, 2.5f) })
        {
            walls.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.3f, 3.3f, 0.3f) * Matrix4x4.CreateTranslation(x, 1.65f, z), new Color(0.42f, 0.28f, 0.17f));
        }
        // Slightly larger than the 6 by 5 walls, so the beam stands out from them; at equal size
        // the faces would share a plane and flicker.
        walls.Add(Primitives.Cube(), Matrix4x4.CreateScale(6.1f, 0.25f, 5.1f) * Matrix4x4.CreateTranslation(0f, 3.2f, 0f), new Color(0.42f, 0.28f, 0.17f));
        walls.Add(Primitives.Cube(), Matrix4x4.CreateScale(1.1f, 2f, 0.2f) * Matrix4x4.CreateTranslation(0f, 1f, -2.55f), new Color(0.36f, 0.22f, 0.12f));
        walls.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.9f, 0.8f, 0.2f) * Matrix4x4.CreateTranslation(-1.9f, 2f, -2.55f), new Color(0.35f, 0.45f, 0.55f));
        walls.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.9f, 0.8f, 0.2f) * Matrix4x4.CreateTranslation(1.9f, 2f, -2.55f), new Color(0.35f, 0.45f, 0.55f));
        var roofs = new Builder();
        var tile = new Color(0.72f, 0.3f, 0.22f);
        // For a cube of side 1 centred on its origin, the slab reaches 2.15 each way along its
        // slope. Turned by 0.62 radians that is about 1.75 across and 1.25 up, so around (-1.7,
        // 4.45) it runs from the eaves at (-3.45, 3.2) to the ridge at (0.05, 5.7). The second
        // slab mirrors it with the opposite angle, and the two just cross at the ridge.
        roofs.Add(Primitives.Cube(), Matrix4x4.CreateScale(4.3f, 0.3f, 5.8f) * Matrix4x4.CreateRotationZ(0.62f) * Matrix4x4.CreateTranslation(-1.7f, 4.45f, 0f), tile);
        roofs.Add(Primitives.Cube(), Matrix4x4.CreateScale(4.3f, 0.3f, 5.8f) * Matrix4x4.CreateRotationZ(-0.62f) * Matrix4x4.CreateTranslation(1.7f, 4.45f, 0f), tile);
        // Identity, because Gables writes its corners in house coordinates; a change to the wall
        // or roof size needs a matching change there.
        roofs.Add(Gables(), Matrix4x4.Identity, new Color(0.9f, 0.85f, 0.72f));
        roofs.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.7f, 1.6f, 0.7f) * Matrix4x4.CreateTranslation(1.6f, 5.6f, 1.2f), new Color(0.55f, 0.5f, 0.48f));
        roof = roofs.ToMesh("Roof");
        return walls.ToMesh("House");
    }

    public static Mesh Barrel()
    {
        var builder = new Builder();
        builder.Add(Primitives.Cylinder(0.4f, 1f, 10), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), new Color(0.55f, 0.36f, 0.2f));
        // The hoops use 0.42 against the body's 0.4 so they show outside it, and the same 10 sides
        // so their flat faces line up with the body's.
        builder.Add(Primitives.Cylinder(0.42f, 0.08f, 10), Matrix4x4.CreateTranslation(0f, 0.25f, 0f), new Color(0.3f, 0.3f, 0.32f));
        builder.Add(Primitives.Cylinder(0.42f, 0.08f, 10), Matrix4x4.CreateTranslation(0f, 0.75f, 0f), new Color(0.3f, 0.3f, 0.32f));
        return builder.ToMesh("Barrel");
    }

    public static Mesh Crate()
    {
        var builder = new Builder();
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f), new Color(0.68f, 0.5f, 0.3f));
        // Centred at 1.2 with a height of 0.6, so its underside is at 0.9, the top of the lower
        // crate.
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0.2f, 1.2f, 0.1f), new Color(0.6f, 0.44f, 0.26f));
        return builder.ToMesh("Crate");
    }

    public static Mesh Fence()
    {
        var builder = new Builder();
        var wood = new Color(0.5f, 0.36f, 0.22f);
        for (var i = 0; i < 4; i++)
        {
            // The posts stand at x = -2.25, -0.75, 0.75 and 2.25. The 4.8 long rails reach 2.4
            // each way, just past the outer posts' edges at 2.325.
            builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.15f, 1.1f, 0.15f) * Matrix4x4.CreateTranslation(-2.25f + (i * 1.5f), 0.55f, 0f), wood);
        }
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(4.8f, 0.12f, 0.08f) * Matrix4x4.CreateTranslation(0f, 0.8f, 0f), wood);
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(4.8f, 0.12f, 0.08f) * Matrix4x4.CreateTranslation(0f, 0.4f, 0f), wood);
        return builder.ToMesh("Fence");
    }

    /// <summary>From how far away the trees and rocks are drawn with their coarser shapes.</summary>
    public const float FarTreeDistance = 70f;

    public static Mesh Pine() => WithFar(Pine(6, 8), Pine(4, 5));

    public static Mesh Broadleaf() => WithFar(Broadleaf(6, 8, 6), Broadleaf(4, 5, 4));

    public static Mesh Rock() => WithFar(Rock(7, 5), Rock(5, 4));

    /// <summary>
    /// Changes near and returns that same object; far stays a mesh of its own that near refers to.
    /// </summary>
    private static Mesh WithFar(Mesh near, Mesh far)
    {
        near.LowDetail = far;
        near.LowDetailDistance = FarTreeDistance;
        return near;
    }

    private static Mesh Pine(int trunkSides, int coneSides)
    {
        var builder = new Builder();
        builder.Add(Primitives.Cylinder(0.25f, 2f, trunkSides), Matrix4x4.CreateTranslation(0f, 1f, 0f), new Color(0.4f, 0.27f, 0.17f));
        for (var i = 0; i < 3; i++)
        {
            var green = new Color(0.16f + (i * 0.04f), 0.38f + (i * 0.05f), 0.2f);
            // The cones narrow from 2.2 to 1.65 to 1.1 and sit 1.5 apart, less than their height
            // of 2.8, so the tiers overlap and no gap opens between them.
            builder.Add(Primitives.Cone(2.2f - (i * 0.55f), 2.8f, coneSides), Matrix4x4.CreateTranslation(0f, 2.6f + (i * 1.5f), 0f), green);
        }
        return builder.ToMesh("Pine");
    }

    private static Mesh Broadleaf(int trunkSides, int slices, int stacks)
    {
        var builder = new Builder();
        builder.Add(Primitives.Cylinder(0.3f, 3f, trunkSides), Matrix4x4.CreateTranslation(0f, 1.5f, 0f), new Color(0.42f, 0.3f, 0.2f));
        builder.Add(Primitives.Sphere(1.9f, slices, stacks), Matrix4x4.CreateTranslation(0f, 4.2f, 0f), new Color(0.32f, 0.55f, 0.22f));
        builder.Add(Primitives.Sphere(1.3f, slices, stacks), Matrix4x4.CreateTranslation(1.1f, 3.6f, 0.5f), new Color(0.36f, 0.6f, 0.25f));
        return builder.ToMesh("Broadleaf");
    }

    private static Mesh Rock(int slices, int stacks)
    {
        var builder = new Builder();
        var sphere = Primitives.Sphere(1f, slices, stacks);
        // Squashed and lumpy, a rock rather than a ball.
        for (var i = 0; i < sphere.Vertices.Length; i++)
        {
            var v = sphere.Vertices[i];
            // The factor stays between 0.82 and 1.18 and depends only on x and z, so vertices at
            // the same position move together and the surface does not split. Nothing is random,
            // so the near and far rocks bulge in the same places.
            var lump = 1f + (0.18f * MathF.Sin((v.X * 5.1f) + (v.Z * 3.7f)));
            sphere.Vertices[i] = new Vector3(v.X * lump, v.Y * 0.6f * lump, v.Z * lump);
        }
        builder.Add(sphere, Matrix4x4.CreateTranslation(0f, 0.25f, 0f), new Color(0.55f, 0.54f, 0.52f));
        var mesh = builder.ToMesh("Rock");
        // Add carried over the normals of the round sphere, which no longer fit the lumpy shape,
        // so they are worked out again from the triangles.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A figure of about 1.8 m whose parts each follow one bone, and the bones' rest positions relative to their parents.</summary>
    public static (Mesh Mesh, Vector3[] Pose) Figure(IReadOnlyList<string> bones)
    {
        // Hips, spine, head, left and right arm, left and right leg; positions relative to each bone's parent.
        var pose = new[]
        {
            new Vector3(0f, 1f, 0f), new Vector3(0f, 0.12f, 0f), new Vector3(0f, 0.6f, 0f),
            new Vector3(-0.3f, 0.5f, 0f), new Vector3(0.3f, 0.5f, 0f), new Vector3(-0.13f, -0.05f, 0f), new Vector3(0.13f, -0.05f, 0f),
        };
        // Index of each bone's parent in pose, -1 for the root. A parent must come before its
        // children, because the loop reads world[parent] as already filled. The head, for example,
        // ends up at height 1 + 0.12 + 0.6 = 1.72.
        var parents = new[] { -1, 0, 1, 1, 1, 0, 0 };
        var world = new Vector3[pose.Length];
        for (var i = 0; i < pose.Length; i++)
        {
            world[i] = (parents[i] < 0 ? Vector3.Zero : world[parents[i]]) + pose[i];
        }
        var builder = new Builder();
        var tunic = new Color(0.2f, 0.32f, 0.65f);
        var skin = new Color(0.92f, 0.75f, 0.6f);
        var leather = new Color(0.4f, 0.28f, 0.18f);
        // The last argument is the part's bone, an index into pose. Every part of the figure must
        // name one, or ToMesh drops the weights of the whole mesh.
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.5f, 0.62f, 0.3f) * Matrix4x4.CreateTranslation(world[1] + new Vector3(0f, 0.28f, 0f)), tunic, 1);
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.46f, 0.2f, 0.28f) * Matrix4x4.CreateTranslation(world[0]), leather, 0);
        builder.Add(Primitives.Sphere(0.14f, 8, 6), Matrix4x4.CreateTranslation(world[2] + new Vector3(0f, 0.12f, 0f)), skin, 2);
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.13f, 0.62f, 0.13f) * Matrix4x4.CreateTranslation(world[3] + new Vector3(0f, -0.3f, 0f)), tunic, 3);
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.13f, 0.62f, 0.13f) * Matrix4x4.CreateTranslation(world[4] + new Vector3(0f, -0.3f, 0f)), tunic, 4);
        // The box is 0.9 high and centred 0.45 below the joint at 0.95, so its top is at the hip
        // and the leg swings from there.
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.17f, 0.9f, 0.18f) * Matrix4x4.CreateTranslation(world[5] + new Vector3(0f, -0.45f, 0f)), leather, 5);
        builder.Add(Primitives.Cube(), Matrix4x4.CreateScale(0.17f, 0.9f, 0.18f) * Matrix4x4.CreateTranslation(world[6] + new Vector3(0f, -0.45f, 0f)), leather, 6);
        var mesh = builder.ToMesh("Figure");
        // Only the number of bones counts here, not their names: the list must follow the order of
        // pose and hold at most its seven entries, or world[i] goes out of range.
        mesh.BindPoses = new Matrix4x4[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            // Takes a vertex from mesh space into its bone's space. A shift is enough because the
            // rest pose has no rotation or scale: a head vertex at height 1.84 becomes 0.12 above
            // its bone.
            mesh.BindPoses[i] = Matrix4x4.CreateTranslation(-world[i]);
        }
        return (mesh, pose);
    }

    /// <summary>The two triangular ends under the roof, faced both ways.</summary>
    private static Mesh Gables()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var z in new[] { -2.45f, 2.45f })
        {
            var outward = new Vector3(0f, 0f, MathF.Sign(z));
            // Each facing gets its own three vertices, since a vertex holds just one normal.
            foreach (var normal in new[] { outward, -outward })
            {
                var start = vertices.Count;
                vertices.Add(new Vector3(-3f, 3.2f, z));
                vertices.Add(new Vector3(0f, 5.4f, z));
                vertices.Add(new Vector3(3f, 3.2f, z));
                normals.AddRange(new[] { normal, normal, normal });
                // A front face needs its cross product to point along its normal. Here the edges
                // (3, 2.2, 0) and (6, 0, 0) give z = -13.2, so the order is kept for the normal
                // facing -Z and the last two corners are swapped for +Z.
                var clockwiseFromFront = Vector3.Dot(Vector3.Cross(vertices[start + 1] - vertices[start], vertices[start + 2] - vertices[start]), normal) > 0f;
                triangles.AddRange(clockwiseFromFront ? new[] { start, start + 1, start + 2 } : new[] { start, start + 2, start + 1 });
            }
        }
        return new Mesh("Gables") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>Appends transformed, coloured copies of meshes into one.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<int> triangles = new();
        private readonly List<BoneWeight> weights = new();

        public void Add(Mesh part, Matrix4x4 transform, Color color, int bone = -1)
        {
            var start = vertices.Count;
            // Normals need the inverse transpose to stay square to a surface under uneven scale:
            // with a scale of (2, 1, 1), the normal (1, 1, 0) becomes (0.5, 1, 0) before it is
            // normalised. The translation ends up in the fourth column, which TransformNormal
            // ignores.
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < part.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(part.Vertices[i], transform));
                var n = i < part.Normals.Length ? Vector3.TransformNormal(part.Normals[i], normalMatrix) : Vector3.UnitY;
                // A zero or NaN length fails the comparison, so a normal that cannot be normalised
                // points up instead.
                normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
                colors.Add(color);
                if (bone >= 0)
                {
                    weights.Add(BoneWeight.Single(bone));
                }
            }
            foreach (var index in part.Triangles)
            {
                // Part indices count from 0, so they are shifted by the vertices already there;
                // start has to be read before this part's vertices are added.
                triangles.Add(start + index);
            }
        }

        /// <summary>
        /// Weights are kept only when every vertex has one, as they are matched to vertices by
        /// position in the list. Mixing parts with and without a bone therefore gives an unskinned
        /// mesh.
        /// </summary>
        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = vertices.ToArray(),
                Normals = normals.ToArray(),
                Colors = colors.ToArray(),
                Triangles = triangles.ToArray(),
                BoneWeights = weights.Count == vertices.Count ? weights.ToArray() : Array.Empty<BoneWeight>(),
            };
            mesh.MarkChanged();
            return mesh;
        }
    }
}
