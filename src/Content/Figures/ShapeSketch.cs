using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles from generated shapes (boxes, ellipsoids, lathed and
/// extruded outlines) and makes one mesh of them. Every triangle has its own three vertices, so faces
/// read as facets under the light. Each shape is bound to bones by a <see cref="SkinBinding"/>; a sketch
/// made into a rigid mesh (a weapon) simply leaves the weights out.
/// </summary>
public sealed class ShapeSketch
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<BoneWeight> weights = new();
    private readonly float detail;

    /// <summary>A sketch whose rounded shapes get <paramref name="detail"/> times the sides and rings asked for (at least a triangle's worth).</summary>
    public ShapeSketch(float detail = 1f) => this.detail = float.IsFinite(detail) ? Math.Clamp(detail, 0.1f, 1f) : 1f;

    public int VertexCount => positions.Count;

    private int Scaled(int count, int least) => Math.Max(least, (int)MathF.Round(count * detail));

    /// <summary>A triangle turned so its front faces away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color, SkinBinding binding)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f)
        {
            return;
        }
        if (Vector3.Dot(normal, ((a + b + c) / 3f) - inside) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        foreach (var corner in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            positions.Add(corner);
            normals.Add(normal);
            colors.Add(color);
            weights.Add(binding.Weigh(corner));
        }
    }

    /// <summary>A box of <paramref name="size"/> placed by <paramref name="place"/> (rotation and centre).</summary>
    public void Box(Matrix4x4 place, Vector3 size, Color color, SkinBinding binding)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), place);
        }
        var centre = place.Translation;
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
        for (var f = 0; f < faces.Length; f += 4)
        {
            Quad(c[faces[f]], c[faces[f + 1]], c[faces[f + 2]], c[faces[f + 3]], centre, color, binding);
        }
    }

    public void Box(Vector3 centre, Vector3 size, Color color, SkinBinding binding) =>
        Box(Matrix4x4.CreateTranslation(centre), size, color, binding);

    /// <summary>
    /// A low-poly ellipsoid. <paramref name="keep"/>, when given, picks the facets to build by their centre
    /// in the ellipsoid's own unit space (a hair cap is the upper back of one).
    /// </summary>
    public void Ellipsoid(Matrix4x4 place, Vector3 radii, int sides, int rings, Color color, SkinBinding binding, Func<Vector3, bool>? keep = null)
    {
        sides = Scaled(sides, 4);
        rings = Scaled(rings, 3);
        Vector3 Point(int ring, int side)
        {
            var polar = MathF.PI * ring / rings;
            var azimuth = 2f * MathF.PI * side / sides;
            return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
        }
        var centre = place.Translation;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var side = 0; side < sides; side++)
            {
                var a = Point(ring, side);
                var b = Point(ring, side + 1);
                var c = Point(ring + 1, side + 1);
                var d = Point(ring + 1, side);
                if (keep is not null && !keep((a + b + c + d) * 0.25f))
                {
                    continue;
                }
                Vector3 World(Vector3 unit) => Vector3.Transform(unit * radii, place);
                Quad(World(a), World(b), World(c), World(d), centre, color, binding);
            }
        }
    }

    public void Ellipsoid(Vector3 centre, Vector3 radii, Color color, SkinBinding binding, int sides = 8, int rings = 6) =>
        Ellipsoid(Matrix4x4.CreateTranslation(centre), radii, sides, rings, color, binding);

    /// <summary>
    /// A solid turned about the line from <paramref name="from"/> to <paramref name="to"/>: each profile point is
    /// (fraction along the line, radius). Rings are squashed by <paramref name="squash"/> across (X) and
    /// front to back (Y); the ends are closed.
    /// </summary>
    public void Lathe(Vector3 from, Vector3 to, ReadOnlySpan<Vector2> shape, int sides, Color color, SkinBinding binding, Vector2? squash = null)
    {
        sides = Scaled(sides, 4);
        var axis = to - from;
        var length = axis.Length();
        // Copied, as the ring and cap helpers below cannot hold a span.
        var profile = shape.ToArray();
        if (length < 1e-6f || profile.Length < 2)
        {
            return;
        }
        var direction = axis / length;
        // The ring's front follows the figure's forward, so squashed torsos are flat front to back.
        var front = Vector3.UnitZ - (direction * Vector3.Dot(Vector3.UnitZ, direction));
        front = front.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(front);
        var across = Vector3.Normalize(Vector3.Cross(front, direction));
        var s = squash ?? Vector2.One;
        Vector3 Ring(int k, int side)
        {
            var angle = 2f * MathF.PI * side / sides;
            var centre = from + (axis * profile[k].X);
            return centre + (across * (MathF.Cos(angle) * profile[k].Y * s.X)) + (front * (MathF.Sin(angle) * profile[k].Y * s.Y));
        }
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            var inside = from + (axis * ((profile[k].X + profile[k + 1].X) * 0.5f));
            for (var side = 0; side < sides; side++)
            {
                Quad(Ring(k, side), Ring(k, side + 1), Ring(k + 1, side + 1), Ring(k + 1, side), inside, color, binding);
            }
        }
        Cap(0, -1f);
        Cap(profile.Length - 1, 1f);

        void Cap(int k, float outward)
        {
            if (profile[k].Y <= 1e-5f)
            {
                return;
            }
            var centre = from + (axis * profile[k].X);
            var inside = centre - (direction * (outward * length * 0.01f));
            for (var side = 0; side < sides; side++)
            {
                Triangle(centre, Ring(k, side), Ring(k, side + 1), inside, color, binding);
            }
        }
    }

    /// <summary>A rounded rod from <paramref name="from"/> to <paramref name="to"/>, thinning from one radius to the other.</summary>
    public void Limb(Vector3 from, Vector3 to, float startRadius, float endRadius, Color color, SkinBinding binding, int sides = 7)
    {
        ReadOnlySpan<Vector2> profile =
        [
            new(-0.06f, startRadius * 0.55f), new(0.04f, startRadius), new(0.5f, (startRadius + endRadius) * 0.52f),
            new(0.96f, endRadius), new(1.06f, endRadius * 0.55f),
        ];
        Lathe(from, to, profile, sides, color, binding);
    }

    /// <summary>
    /// A flat outline in the XY plane of <paramref name="place"/>, <paramref name="thickness"/> deep along its Z.
    /// The outline may be concave; it is filled as a fan from its centre, so keep that centre inside it.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outline, Matrix4x4 place, float thickness, Color color, SkinBinding binding)
    {
        if (outline.Length < 3)
        {
            return;
        }
        var middle = Vector2.Zero;
        foreach (var point in outline)
        {
            middle += point;
        }
        middle /= outline.Length;
        var half = thickness * 0.5f;
        Vector3 At(Vector2 p, float z) => Vector3.Transform(new Vector3(p, z), place);
        var frontInside = At(middle, -half * 4f);
        var backInside = At(middle, half * 4f);
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Triangle(At(middle, half), At(a, half), At(b, half), frontInside, color, binding);
            Triangle(At(middle, -half), At(a, -half), At(b, -half), backInside, color, binding);
            // The rim faces away from the middle of its own edge's line, which holds for concave outlines too.
            var edgeMiddle = (a + b) * 0.5f;
            var inward = Vector2.Normalize(middle - edgeMiddle) * 0.01f;
            var rimInside = At(edgeMiddle + inward, 0f);
            Quad(At(a, half), At(b, half), At(b, -half), At(a, -half), rimInside, color, binding);
        }
    }

    /// <summary>The collected shapes as a mesh; with <paramref name="bindPoses"/>, a skinned one.</summary>
    public Mesh ToMesh(string name, Matrix4x4[]? bindPoses = null)
    {
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = new Vector2[positions.Count],
            Triangles = Enumerable.Range(0, positions.Count).ToArray(),
        };
        if (bindPoses is not null)
        {
            mesh.BoneWeights = weights.ToArray();
            mesh.BindPoses = bindPoses;
        }
        mesh.MarkChanged();
        return mesh;
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color, SkinBinding binding)
    {
        Triangle(a, b, c, inside, color, binding);
        Triangle(a, c, d, inside, color, binding);
    }
}
