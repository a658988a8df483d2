/*
 * Generates vertex and triangle data for simple solids and height-mapped ground. Each generator
 * fills a MeshData with positions, normals, texture coordinates and indices, and ToMesh turns that
 * into a Mesh with its bounds computed; Plane gets there by way of HeightField. Corners are listed
 * so that cross(b - a, c - a) points out of the solid, or to the visible side of a flat shape, and
 * any edit to the index order must keep that. SharedMesh caches one mesh per kind, while the other
 * generators return a new mesh on each call.
 */
using System.Numerics;

namespace Brightmoor.Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Quad,
}

/// <summary>
/// Meshes made from primitives. Sizes follow the usual conventions: a 1 m cube, a sphere of radius 0.5,
/// a cylinder and capsule 2 m tall with radius 0.5, a cone 1 m tall with radius 0.5, a 10 m plane
/// facing up, a 1 m quad facing -Z. All are centred on the origin, the plane at height 0.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Guarded by locking the dictionary itself. Its meshes are handed to many holders, so changing
    /// one alters every object that uses it.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    /// <summary>One shared mesh per kind, for objects that do not change their mesh.</summary>
    public static Mesh SharedMesh(PrimitiveType type)
    {
        lock (Shared)
        {
            // A destroyed mesh is replaced rather than returned. Creation happens inside the lock,
            // so two threads asking for the same kind at once get the same instance.
            if (!Shared.TryGetValue(type, out var mesh) || mesh.IsDestroyed)
            {
                mesh = Create(type);
                Shared[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// Quad is also the fallback for a value outside the enum.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cone => Cone(),
        PrimitiveType.Plane => Plane(),
        _ => Quad(),
    };

    public static Mesh Cube(float size = 1f)
    {
        var builder = new MeshData();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // u must not be parallel to n or the cross product would vanish, hence X for the top
            // and bottom faces and Y for the sides. With v = n × u, u × v equals n, so the corner
            // order below faces outward on all six sides.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * (size * 0.5f);
            var half = size * 0.5f;
            // Taken before the four corners are added, so the indices are relative to this face.
            // Faces share no vertices, which keeps the edges sharp: 24 vertices and 12 triangles
            // in all.
            var start = builder.Count;
            builder.Add(centre - (u * half) - (v * half), n, new Vector2(0, 0));
            builder.Add(centre + (u * half) - (v * half), n, new Vector2(1, 0));
            builder.Add(centre + (u * half) + (v * half), n, new Vector2(1, 1));
            builder.Add(centre - (u * half) + (v * half), n, new Vector2(0, 1));
            builder.Triangle(start, start + 1, start + 2);
            builder.Triangle(start, start + 2, start + 3);
        }
        return builder.ToMesh("Cube");
    }

    public static Mesh Sphere(float radius = 0.5f, int slices = 24, int stacks = 16)
    {
        var builder = new MeshData();
        for (var i = 0; i <= stacks; i++)
        {
            var theta = MathF.PI * i / stacks;
            // The loop includes j = slices, which repeats the first column's position with u = 1
            // instead of 0; without it the texture would run backwards across the last slice. The
            // defaults give 17 rings of 25 vertices, 425 in all.
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                builder.Add(n * radius, n, new Vector2((float)j / slices, 1f - ((float)i / stacks)));
            }
        }
        builder.Grid(stacks, slices);
        return builder.ToMesh("Sphere");
    }

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 24, int stacks = 16)
    {
        var builder = new MeshData();
        // Rings per hemisphere, with an odd stack count rounded up: 16 and 15 both give 8.
        var half = (stacks / 2) * 2 == stacks ? stacks / 2 : (stacks + 1) / 2;
        // How far each hemisphere's centre sits from the origin, since height includes the caps: 2
        // m tall with radius 0.5 gives 0.5. A height below twice the radius is held at 0, which
        // leaves a sphere.
        var offset = MathF.Max(0f, (height * 0.5f) - radius);
        // Two hemispheres; the equator ring appears twice so the band between them is the straight part.
        for (var ring = 0; ring <= (half * 2) + 1; ring++)
        {
            // With half = 8 the rings run from 0 to 17, and rings 8 and 9 both get i = 8, the
            // equator. The first is raised by the offset and the second lowered.
            var i = ring <= half ? ring : ring - 1;
            var theta = MathF.PI * i / (half * 2);
            var y = ring <= half ? offset : -offset;
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var position = (n * radius) + new Vector3(0f, y, 0f);
                builder.Add(position, n, new Vector2((float)j / slices, 0.5f + (position.Y / height)));
            }
        }
        builder.Grid((half * 2) + 1, slices);
        return builder.ToMesh("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int slices = 24)
    {
        var builder = new MeshData();
        var top = height * 0.5f;
        for (var j = 0; j <= slices; j++)
        {
            var phi = 2f * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            builder.Add((n * radius) + new Vector3(0f, -top, 0f), n, new Vector2((float)j / slices, 0f));
            builder.Add((n * radius) + new Vector3(0f, top, 0f), n, new Vector2((float)j / slices, 1f));
        }
        for (var j = 0; j < slices; j++)
        {
            // Each column adds its bottom vertex, then its top one, so bottoms have even indices
            // and tops odd. Slice 0 uses a = 0, b = 1, c = 3, d = 2.
            int a = j * 2, b = (j * 2) + 1, c = (j * 2) + 3, d = (j * 2) + 2;
            builder.Triangle(a, b, c);
            builder.Triangle(a, c, d);
        }
        // The caps bring their own rim vertices because their normals point along Y, while the
        // wall's point sideways.
        builder.Disc(top, radius, slices, facingUp: true);
        builder.Disc(-top, radius, slices, facingUp: false);
        return builder.ToMesh("Cylinder");
    }

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int slices = 24)
    {
        var builder = new MeshData();
        var baseY = -height * 0.5f;
        var apex = new Vector3(0f, height * 0.5f, 0f);
        for (var j = 0; j < slices; j++)
        {
            var phi0 = 2f * MathF.PI * j / slices;
            var phi1 = 2f * MathF.PI * (j + 1) / slices;
            var rim0 = new Vector3(MathF.Cos(phi0) * radius, baseY, MathF.Sin(phi0) * radius);
            var rim1 = new Vector3(MathF.Cos(phi1) * radius, baseY, MathF.Sin(phi1) * radius);
            // The slant from rim to apex goes inward by radius and up by height, so a normal with
            // height outward and radius upward is perpendicular to it. The default cone gives 1 to
            // 0.5, about (0.89, 0.45) once normalized.
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(phi0) * height, radius, MathF.Sin(phi0) * height));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(phi1) * height, radius, MathF.Sin(phi1) * height));
            var start = builder.Count;
            builder.Add(rim0, n0, new Vector2((float)j / slices, 0f));
            // The apex is repeated for each slice with a normal midway between its two rim
            // normals, as a single shared tip could hold only one direction.
            builder.Add(apex, Vector3.Normalize(n0 + n1), new Vector2((j + 0.5f) / slices, 1f));
            builder.Add(rim1, n1, new Vector2((float)(j + 1) / slices, 0f));
            builder.Triangle(start, start + 1, start + 2);
        }
        builder.Disc(baseY, radius, slices, facingUp: false);
        return builder.ToMesh("Cone");
    }

    public static Mesh Plane(float size = 10f, int divisions = 10)
    {
        // A grid of n divisions needs n + 1 samples a side, so the default has 121 vertices and
        // 200 triangles. The heights stay 0, and 0 divisions is rejected by HeightField.
        var heights = new float[divisions + 1, divisions + 1];
        var mesh = HeightField(heights, new Vector3(size, 1f, size));
        mesh.Name = "Plane";
        return mesh;
    }

    public static Mesh Quad(float size = 1f)
    {
        var builder = new MeshData();
        var h = size * 0.5f;
        var n = -Vector3.UnitZ;
        builder.Add(new Vector3(-h, -h, 0f), n, new Vector2(0, 0));
        builder.Add(new Vector3(h, -h, 0f), n, new Vector2(1, 0));
        builder.Add(new Vector3(h, h, 0f), n, new Vector2(1, 1));
        builder.Add(new Vector3(-h, h, 0f), n, new Vector2(0, 1));
        // The corners run counter-clockwise as seen from +Z, so the indices are listed in reverse
        // to make the front face -Z.
        builder.Triangle(0, 2, 1);
        builder.Triangle(0, 3, 2);
        return builder.ToMesh("Quad");
    }

    /// <summary>
    /// Ground from a grid of heights, <c>heights[x, z]</c>, each scaled by <paramref name="size"/>.Y, laid
    /// over <paramref name="size"/>.X by <paramref name="size"/>.Z centred on the origin.
    /// </summary>
    public static Mesh HeightField(float[,] heights, Vector3 size)
    {
        var columns = heights.GetLength(0);
        var rows = heights.GetLength(1);
        // A single sample along an axis would leave no cells and make the division by columns - 1
        // or rows - 1 a division by zero.
        if (columns < 2 || rows < 2)
        {
            throw new ArgumentException("A height field needs at least 2 by 2 samples.", nameof(heights));
        }
        var builder = new MeshData();
        for (var x = 0; x < columns; x++)
        {
            for (var z = 0; z < rows; z++)
            {
                var u = (float)x / (columns - 1);
                var v = (float)z / (rows - 1);
                var position = new Vector3((u - 0.5f) * size.X, heights[x, z] * size.Y, (v - 0.5f) * size.Z);
                builder.Add(position, Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var x = 0; x < columns - 1; x++)
        {
            for (var z = 0; z < rows - 1; z++)
            {
                // Vertices were added with z varying fastest, so a step in x skips a whole run of
                // rows. With 11 rows, the cell at x = 2, z = 3 has a = 25, b = 36, c = 37 and d =
                // 26.
                int a = (x * rows) + z, b = ((x + 1) * rows) + z, c = ((x + 1) * rows) + z + 1, d = (x * rows) + z + 1;
                builder.Triangle(a, c, b);
                builder.Triangle(a, d, c);
            }
        }
        var mesh = builder.ToMesh("Terrain");
        // Replaces the upward placeholder normals with ones that follow the slopes. This does not
        // raise the mesh's version by itself, so MarkChanged has to come after it.
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Collects vertices and triangles while a mesh is being made.</summary>
    private sealed class MeshData
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> triangles = new();

        public int Count => positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>Quads between rings of (slices + 1) vertices running from the top down.</summary>
        public void Grid(int ringGaps, int slices)
        {
            for (var i = 0; i < ringGaps; i++)
            {
                for (var j = 0; j < slices; j++)
                {
                    // a and d lie on the upper ring, b and c directly below them. The outward
                    // winding relies on rings added from the top down and columns running from +X
                    // towards +Z. At a pole, where a ring shrinks to a point, one triangle of each
                    // pair has no area.
                    int a = (i * (slices + 1)) + j, b = ((i + 1) * (slices + 1)) + j;
                    int c = b + 1, d = a + 1;
                    Triangle(a, c, b);
                    Triangle(a, d, c);
                }
            }
        }

        public void Disc(float y, float radius, int slices, bool facingUp)
        {
            var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
            // Index of the middle vertex, read before it is added; rim vertex j then follows at
            // centre + 1 + j.
            var centre = Count;
            Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n,
                    new Vector2(0.5f + (MathF.Cos(phi) * 0.5f), 0.5f + (MathF.Sin(phi) * 0.5f)));
            }
            for (var j = 0; j < slices; j++)
            {
                // The rim runs from +X towards +Z, which seen from above is clockwise, so the
                // upward disc takes its rim vertices in reverse and the downward one in order.
                if (facingUp)
                {
                    Triangle(centre, centre + j + 2, centre + j + 1);
                }
                else
                {
                    Triangle(centre, centre + j + 1, centre + j + 2);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                Uv = uvs.ToArray(),
                Triangles = triangles.ToArray(),
            };
            // Computes the bounds from the new vertices, which would otherwise stay empty, and
            // raises the version from 0 to 1.
            mesh.MarkChanged();
            return mesh;
        }
    }
}
