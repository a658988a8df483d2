/*
 * Decides whether two shapes touch, or where a ray meets one. Test picks a routine by the pair of
 * kinds and flips the normal where that routine's order is the reverse of the caller's; Ray picks
 * one by the shape's kind. Boxes, meshes and turned ground are handled in their own unturned
 * frame, and the answer is turned back to the world. Capsules are treated as segments with a
 * radius, sampled as a row of spheres against ground and meshes. ClosestSegmentSegment, ClipToBox
 * and RayTriangle are the shared building blocks, the last two also serving the triangle tree's
 * ray search.
 */
using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Contact and ray tests between shapes. A contact test gives the normal pointing from the second shape to
/// the first, the depth of overlap (negative when apart, down to the margin) and a point between them.
/// </summary>
internal static class Narrowphase
{
    /// <summary>
    /// Bound below which a length, a squared length or a direction component counts as zero.
    /// </summary>
    private const float Epsilon = 1e-6f;
    /// <summary>
    /// Measured in the triangle's edge weights, which run from 0 to 1, not in world units.
    /// </summary>
    private const float EdgeSlack = 1e-5f;

    /// <summary>
    /// A pair within the margin counts as a contact, with a depth between -margin and 0. When the
    /// result is false, the out values are not a contact and their contents differ from pair to
    /// pair.
    /// </summary>
    public static bool Test(in Shape a, in Shape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Meshes come first so that the tests below need not consider them; ground comes next for
        // the same reason.
        if (a.Kind == ShapeKind.Mesh || b.Kind == ShapeKind.Mesh)
        {
            if (b.Kind == ShapeKind.Mesh && a.IsRound)
            {
                return MeshRound(b, a, margin, out normal, out depth, out point);
            }
            if (a.Kind == ShapeKind.Mesh && b.IsRound)
            {
                var hit = MeshRound(a, b, margin, out normal, out depth, out point);
                // MeshRound's normal points from the mesh, here the first shape, to the round one,
                // so it is reversed to run from second to first.
                normal = -normal;
                return hit;
            }
            // Triangles against boxes, the ground or other triangles: not handled, they pass through.
            normal = Vector3.UnitY;
            depth = float.NegativeInfinity;
            point = a.Center;
            return false;
        }
        if (b.Kind == ShapeKind.Terrain && a.Kind != ShapeKind.Terrain)
        {
            // No flip here: the ground is the second shape, and the normal already points from it
            // to the first.
            return Terrain(b, a, margin, out normal, out depth, out point);
        }
        if (a.Kind == ShapeKind.Terrain)
        {
            if (b.Kind == ShapeKind.Terrain)
            {
                normal = Vector3.UnitY;
                depth = 0f;
                point = a.Center;
                return false;
            }
            var hit = Terrain(a, b, margin, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        if (a.IsRound && b.IsRound)
        {
            // Two round shapes touch where their core segments come closest, so the test reduces
            // to two spheres at those points. A segment of no length stands for a sphere.
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
            return Spheres(ca, a.Radius, cb, b.Radius, margin, out normal, out depth, out point);
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return Boxes(a, b, margin, out normal, out depth, out point);
        }
        if (a.Kind == ShapeKind.Box)
        {
            var hit = BoxRound(a, b, margin, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        // What is left is a round first shape and a box second, which is already the order the
        // normal needs.
        return BoxRound(b, a, margin, out normal, out depth, out point);
    }

    private static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        var d = ca - cb;
        var distance = d.Length();
        depth = ra + rb - distance;
        // Centres that coincide give no direction, so straight up is used instead of dividing by
        // zero.
        normal = distance > Epsilon ? d / distance : Vector3.UnitY;
        // The middle of the overlap: with both radii 0.5 and centres 0.8 apart, depth is 0.2 and
        // the point lies 0.4 from cb, halfway between the two surfaces at 0.3 and 0.5.
        point = cb + (normal * (rb - (depth * 0.5f)));
        return depth >= -margin;
    }

    /// <summary>A box against a sphere or capsule; the normal points from the box to the round shape.</summary>
    private static bool BoxRound(in Shape box, in Shape round, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // The conjugate undoes a rotation only for a unit quaternion, so the box's rotation has to
        // be normalized. In this frame the box is axis-aligned around the origin.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(round.A - box.Center, inverse);
        var lb = Vector3.Transform(round.B - box.Center, inverse);
        var t = 0f;
        // A core segment shorter than about 0.001 skips the search and is treated as a sphere at
        // its A end.
        if ((la - lb).LengthSquared() > Epsilon)
        {
            // The signed distance to a box is convex along a segment, so a golden-section search finds its lowest
            // point, reusing one of its two samples at each step (to within 1e-4 of the segment in 20 samples).
            const float Golden = 0.618034f;
            float low = 0f, high = 1f;
            var m1 = high - (Golden * (high - low));
            var m2 = low + (Golden * (high - low));
            var d1 = SignedDistance(Vector3.Lerp(la, lb, m1), box.Half);
            var d2 = SignedDistance(Vector3.Lerp(la, lb, m2), box.Half);
            for (var i = 0; i < 18; i++)
            {
                // The lowest point lies below m2 when the first sample is smaller, and above m1
                // otherwise. The old inner sample falls exactly on a new sample place because
                // 0.618 squared is 1 - 0.618, which is why one new distance per step is enough.
                if (d1 < d2)
                {
                    high = m2;
                    m2 = m1;
                    d2 = d1;
                    m1 = high - (Golden * (high - low));
                    d1 = SignedDistance(Vector3.Lerp(la, lb, m1), box.Half);
                }
                else
                {
                    low = m1;
                    m1 = m2;
                    d1 = d2;
                    m2 = low + (Golden * (high - low));
                    d2 = SignedDistance(Vector3.Lerp(la, lb, m2), box.Half);
                }
            }
            t = (low + high) * 0.5f;
        }
        var local = Vector3.Lerp(la, lb, t);
        var h = box.Half;
        // The nearest point of the box to the centre; it equals the centre when that lies inside
        // or on a face.
        var clamped = Vector3.Clamp(local, -h, h);
        Vector3 localNormal;
        Vector3 surface;
        float distance;
        if (clamped != local)
        {
            var d = local - clamped;
            distance = d.Length();
            localNormal = distance > Epsilon ? d / distance : Vector3.UnitY;
            surface = clamped;
        }
        else
        {
            // The centre is inside: leave through the nearest face.
            var gaps = h - Vector3.Abs(local);
            surface = local;
            if (gaps.X <= gaps.Y && gaps.X <= gaps.Z)
            {
                localNormal = new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f);
                surface.X = h.X * localNormal.X;
                distance = -gaps.X;
            }
            else if (gaps.Y <= gaps.Z)
            {
                localNormal = new Vector3(0f, local.Y >= 0f ? 1f : -1f, 0f);
                surface.Y = h.Y * localNormal.Y;
                distance = -gaps.Y;
            }
            else
            {
                localNormal = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f);
                surface.Z = h.Z * localNormal.Z;
                distance = -gaps.Z;
            }
        }
        // Inside the box the distance is negative, so the depth exceeds the radius: enough to push
        // the whole sphere out through the chosen face.
        depth = round.Radius - distance;
        normal = Vector3.Transform(localNormal, box.Rotation);
        point = box.Center + Vector3.Transform(surface, box.Rotation);
        return depth >= -margin;
    }

    /// <summary>
    /// Distance to the surface of a box centred on the origin, negative inside. For half sizes of
    /// 1, the point (2, 0, 0) gives 1 and the centre gives -1. The negative part matters to the
    /// search in BoxRound, which would otherwise see a flat zero all through the box.
    /// </summary>
    private static float SignedDistance(Vector3 local, Vector3 half)
    {
        var q = Vector3.Abs(local) - half;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>Separating axes of two turned boxes; the axis of least overlap gives the normal.</summary>
    private static bool Boxes(in Shape a, in Shape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var offset = b.Center - a.Center;
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        // Three face directions of a, three of b, then the nine cross products of their edges. Two
        // boxes are apart exactly when one of these axes separates them.
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = axesA[i];
            }
            else if (i < 6)
            {
                axis = axesB[i - 3];
            }
            else
            {
                axis = Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
                var lengthSquared = axis.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalize; the face axes
                // already cover that direction.
                if (lengthSquared < 1e-8f)
                {
                    continue;
                }
                axis /= MathF.Sqrt(lengthSquared);
            }
            var ra = Project(axesA, a.Half, axis);
            var rb = Project(axesB, b.Half, axis);
            var distance = Vector3.Dot(offset, axis);
            // Sum of the two half-shadows on the axis less the distance between the centres:
            // positive when the shadows overlap, negative by the width of the gap otherwise.
            var overlap = ra + rb - MathF.Abs(distance);
            // One axis with a gap wider than the margin settles it, so the rest are not tried. The
            // normal is then just the best so far.
            if (overlap < -margin)
            {
                point = a.Center;
                depth = overlap;
                return false;
            }
            // Prefer face axes on near-ties so resting boxes get clean normals.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                // The offset runs from a to b, so an axis pointing along it is reversed to make
                // the normal point from b to a.
                normal = distance > 0f ? -axis : axis;
            }
        }
        // Each centre is clamped into the other box and the two results averaged. For cubes of
        // half size 0.5 with a 0.9 above b, these are at heights 0.5 and 0.4, so the point is at
        // 0.45, mid-overlap.
        var onB = ClampIntoBox(a.Center, b, axesB);
        var onA = ClampIntoBox(b.Center, a, axesA);
        point = (onA + onB) * 0.5f;
        return true;
    }

    /// <summary>
    /// Fills the span with the box's own X, Y and Z directions in the world; Project and
    /// ClampIntoBox expect them in this order, matching Half.
    /// </summary>
    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A cube of half size 1 turned 45 degrees
    /// about Y reaches about 1.414 along X.
    /// </summary>
    private static float Project(ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(axes[0], axis)) * half.X) + (MathF.Abs(Vector3.Dot(axes[1], axis)) * half.Y) +
        (MathF.Abs(Vector3.Dot(axes[2], axis)) * half.Z);

    /// <summary>
    /// Nearest point of a turned box to the given point, found by clamping the offset along each
    /// box direction; a point inside comes back unchanged.
    /// </summary>
    private static Vector3 ClampIntoBox(Vector3 point, in Shape box, ReadOnlySpan<Vector3> axes)
    {
        var d = point - box.Center;
        var result = box.Center;
        result += axes[0] * Math.Clamp(Vector3.Dot(d, axes[0]), -box.Half.X, box.Half.X);
        result += axes[1] * Math.Clamp(Vector3.Dot(d, axes[1]), -box.Half.Y, box.Half.Y);
        result += axes[2] * Math.Clamp(Vector3.Dot(d, axes[2]), -box.Half.Z, box.Half.Z);
        return result;
    }

    /// <summary>A shape against the ground; the normal points from the ground to the shape.</summary>
    private static bool Terrain(in Shape ground, in Shape other, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        var terrain = ground.Terrain!;
        if (!terrain.Turned)
        {
            return TerrainInFrame(terrain, other, margin, out normal, out depth, out point);
        }
        // Turned ground: bring the shape into the ground's frame, test there, and turn the answer back.
        var inverse = Quaternion.Conjugate(terrain.WorldRotation);
        // Radius, Half and the returned depth are used as they are in both frames, so ToFrame and
        // FromFrame must keep lengths.
        var local = new Shape(other.Kind, terrain.ToFrame(other.Center), inverse * other.Rotation, other.Radius,
            terrain.ToFrame(other.A), terrain.ToFrame(other.B), other.Half, null);
        var hit = TerrainInFrame(terrain, local, margin, out normal, out depth, out point);
        normal = Vector3.Transform(normal, terrain.WorldRotation);
        point = terrain.FromFrame(point);
        return hit;
    }

    private static bool TerrainInFrame(TerrainCollider terrain, in Shape other, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY;
        // Lets the first probe that finds ground win the comparison, even one above the surface
        // with a negative depth.
        depth = float.NegativeInfinity;
        point = other.Center;
        var found = false;
        if (other.Kind == ShapeKind.Box)
        {
            Span<Vector3> axes = stackalloc Vector3[3];
            Axes(other.Rotation, axes);
            for (var i = 0; i < 9; i++)
            {
                // The eight corners, then the centre (for boxes standing on a peak).
                var corner = i == 8
                    ? other.Center
                    : other.Center + (axes[0] * (((i & 1) == 0 ? -1f : 1f) * other.Half.X)) +
                      (axes[1] * (((i & 2) == 0 ? -1f : 1f) * other.Half.Y)) + (axes[2] * (((i & 4) == 0 ? -1f : 1f) * other.Half.Z));
                // A probe with no ground under it is skipped, so a box overhanging the edge is
                // judged by its other probes.
                if (!terrain.SurfaceAt(corner.X, corner.Z, out var height, out var n))
                {
                    continue;
                }
                // The height difference is vertical; times the normal's Y it becomes the distance
                // straight to the slope's plane. Half a unit under a 45 degree slope gives 0.5 *
                // 0.707, about 0.354.
                var d = (height - corner.Y) * n.Y;
                if (d > depth)
                {
                    depth = d;
                    normal = n;
                    point = new Vector3(corner.X, height, corner.Z);
                    found = true;
                }
            }
            return found && depth >= -margin;
        }

        var length = Vector3.Distance(other.A, other.B);
        // Enough spheres to keep them at most one radius apart: length 1 and radius 0.5 give 3, at
        // 0, 0.5 and 1. The 0.05 floor keeps a tiny radius from dividing by zero, and the cap of
        // 16 means a capsule longer than 15 radii is sampled more sparsely.
        var count = length < 1e-4f ? 1 : Math.Min(16, (int)MathF.Ceiling(length / MathF.Max(other.Radius, 0.05f)) + 1);
        for (var i = 0; i < count; i++)
        {
            // A single sphere is taken directly, because count - 1 would be a division by zero.
            var centre = count == 1 ? other.A : Vector3.Lerp(other.A, other.B, (float)i / (count - 1));
            if (TerrainSphere(terrain, centre, other.Radius, margin, out var n, out var d, out var p) && d > depth)
            {
                depth = d;
                normal = n;
                point = p;
                found = true;
            }
        }
        return found;
    }

    private static bool TerrainSphere(TerrainCollider terrain, Vector3 centre, float radius, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY;
        depth = float.NegativeInfinity;
        point = centre;
        // Handled before the nearest-triangle search, whose normal points from the surface to the
        // centre and would push a sunk sphere further down.
        if (terrain.SurfaceAt(centre.X, centre.Z, out var height, out var surfaceNormal) && centre.Y <= height)
        {
            // Sunk below the surface: straight back out along the ground's normal.
            normal = surfaceNormal;
            depth = ((height - centre.Y) * surfaceNormal.Y) + radius;
            point = new Vector3(centre.X, height, centre.Z);
            return true;
        }
        var reach = radius + margin;
        // Range of cells the sphere can reach, margin included. Floor is needed before the cast,
        // which would otherwise round -0.5 to cell 0.
        var x0 = (int)MathF.Floor((centre.X - reach - terrain.Origin.X) / terrain.CellX);
        var x1 = (int)MathF.Floor((centre.X + reach - terrain.Origin.X) / terrain.CellX);
        var z0 = (int)MathF.Floor((centre.Z - reach - terrain.Origin.Z) / terrain.CellZ);
        var z1 = (int)MathF.Floor((centre.Z + reach - terrain.Origin.Z) / terrain.CellZ);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        // Columns and Rows count grid vertices, so the last cell is two below them. A sphere
        // wholly off the ground ends with an empty range, and one of the two early returns below
        // answers false.
        x1 = Math.Min(x1, terrain.Columns - 2);
        z1 = Math.Min(z1, terrain.Rows - 2);
        // Well above every corner of the cells below: nothing to find (the upper spheres of a standing capsule).
        var highest = float.NegativeInfinity;
        for (var x = x0; x <= x1 + 1; x++)
        {
            for (var z = z0; z <= z1 + 1; z++)
            {
                highest = MathF.Max(highest, terrain.Vertex(x, z).Y);
            }
        }
        // A triangle is nowhere higher than its highest corner, so a sphere whose lowest point
        // plus margin clears all of these cannot touch.
        if (centre.Y - reach > highest)
        {
            return false;
        }
        var best = float.PositiveInfinity;
        var bestPoint = centre;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                // The cell is two triangles, a-b-c and a-c-d, sharing the edge from a to c.
                // Squared distances are compared, and one root is taken at the end.
                terrain.CellTriangles(x, z, out var a, out var b, out var c, out var d);
                var p1 = MathUtil.ClosestPointOnTriangle(centre, a, b, c);
                var d1 = Vector3.DistanceSquared(centre, p1);
                if (d1 < best)
                {
                    best = d1;
                    bestPoint = p1;
                }
                var p2 = MathUtil.ClosestPointOnTriangle(centre, a, c, d);
                var d2 = Vector3.DistanceSquared(centre, p2);
                if (d2 < best)
                {
                    best = d2;
                    bestPoint = p2;
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        var distance = MathF.Sqrt(best);
        depth = radius - distance;
        if (depth < -margin)
        {
            return false;
        }
        // With the centre practically on the triangle there is no direction to divide out, so the
        // normal from the height look-up is used.
        normal = distance > Epsilon ? (centre - bestPoint) / distance : surfaceNormal;
        point = bestPoint;
        return true;
    }

    /// <summary>A sphere or capsule against a mesh's triangles; the normal points from the mesh to the round shape.</summary>
    private static bool MeshRound(in Shape mesh, in Shape round, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY;
        depth = float.NegativeInfinity;
        point = round.Center;
        var tree = mesh.Triangles;
        if (tree is null)
        {
            return false;
        }
        // Position and rotation are undone but not scale, which is already part of the tree's
        // triangles.
        var inverse = Quaternion.Conjugate(mesh.Rotation);
        var la = Vector3.Transform(round.A - mesh.Center, inverse);
        var lb = Vector3.Transform(round.B - mesh.Center, inverse);
        // A capsule as a row of spheres no further apart than its radius, as against the ground.
        var length = Vector3.Distance(la, lb);
        var count = length < 1e-4f ? 1 : Math.Min(16, (int)MathF.Ceiling(length / MathF.Max(round.Radius, 0.05f)) + 1);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var centre = count == 1 ? la : Vector3.Lerp(la, lb, (float)i / (count - 1));
            // The reach includes the margin so that near misses are reported too, with a negative
            // depth.
            if (!tree.Closest(centre, round.Radius + margin, out var closest, out var face))
            {
                continue;
            }
            var distance = Vector3.Distance(centre, closest);
            var d = round.Radius - distance;
            // Keeps the deepest sphere's contact alone; on a tie the one nearer to the A end
            // stays.
            if (d <= depth)
            {
                continue;
            }
            depth = d;
            // Points from the surface to the centre, so the sphere is pushed to whichever side its
            // centre is on, regardless of the triangle's winding. The winding's normal serves just
            // when the centre lies on the triangle.
            var local = distance > Epsilon ? (centre - closest) / distance : face;
            normal = Vector3.Transform(local, mesh.Rotation);
            point = mesh.Center + Vector3.Transform(closest, mesh.Rotation);
            found = true;
        }
        return found && depth >= -margin;
    }

    /// <summary>
    /// Gives the closest pair of points as fractions s and t along the two segments, both held to
    /// 0..1. Either segment may have no length, in which case its start point is used; RayCapsule
    /// relies on this to measure from a single point.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // Closest approach of the endless lines, clamped to the first segment. The
                // denominator falls to zero for parallel segments, where many pairs are equally
                // close, and s = 0 picks one.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                // The point of the second line nearest to c1. If it falls off an end, t is fixed
                // there and s is worked out anew for that end. Segments (0,0,0)-(2,0,0) and
                // (3,1,0)-(3,4,0) give s = 1 and t = -0.33, so t becomes 0 and the pair is (2,0,0)
                // and (3,1,0).
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Where a ray from outside first enters the shape; rays starting inside a shape do not hit it.</summary>
    public static bool Ray(in Shape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(origin, direction, shape.Center, shape.Radius, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(origin, direction, shape.A, shape.B, shape.Radius, maxDistance, out distance, out normal);
            case ShapeKind.Box:
                return RayBox(origin, direction, shape, maxDistance, out distance, out normal);
            // There is no inside test for a mesh: a ray starting within a closed one hits the far
            // wall from behind, with the normal turned towards the ray.
            case ShapeKind.Mesh:
                return RayMesh(origin, direction, shape, maxDistance, out distance, out normal);
            default:
                return RayTerrainTurned(shape.Terrain!, origin, direction, maxDistance, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var m = origin - centre;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - (radius * radius);
        // Starting in or on the sphere, or heading away from its centre, is a miss.
        if (c <= 0f || b > 0f)
        {
            return false;
        }
        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }
        // The smaller root of t² + 2bt + c = 0, where the ray enters. From 5 units away and
        // straight at a sphere of radius 1, b is -5 and c is 24, so the distance is 5 - 1 = 4.
        distance = -b - MathF.Sqrt(discriminant);
        if (distance > maxDistance)
        {
            return false;
        }
        normal = Vector3.Normalize(origin + (direction * distance) - centre);
        return true;
    }

    private static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.UnitY;
        // The origin is passed as a segment of no length, which yields the core segment's nearest
        // point to it. A start within the radius of that point is inside the capsule.
        ClosestSegmentSegment(origin, origin, a, b, out _, out var nearest);
        if (Vector3.DistanceSquared(origin, nearest) <= radius * radius)
        {
            return false;
        }
        var ba = b - a;
        var oa = origin - a;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, direction);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(direction, oa);
        var oaoa = Vector3.Dot(oa, oa);
        // Zero when the ray runs along the axis, where the side cannot be entered and just the end
        // spheres matter. A capsule of no length is also sent straight to them.
        var qa = baba - (bard * bard);
        if (qa > Epsilon && baba > Epsilon)
        {
            var qb = (baba * rdoa) - (baoa * bard);
            var qc = (baba * oaoa) - (baoa * baoa) - (radius * radius * baba);
            // Discriminant of the ray against the endless cylinder around the axis, with all terms
            // multiplied by baba to avoid a division. Negative means the ray passes the cylinder
            // by.
            var h = (qb * qb) - (qa * qc);
            if (h >= 0f)
            {
                var t = (-qb - MathF.Sqrt(h)) / qa;
                // Place of the hit along the axis, scaled so that 0 is a and baba is b. Outside
                // that span the ray meets the cylinder beyond the capsule's ends.
                var y = baoa + (t * bard);
                if (y > 0f && y < baba && t >= 0f && t <= maxDistance)
                {
                    distance = t;
                    normal = Vector3.Normalize(oa + (direction * t) - (ba * (y / baba)));
                    // The capsule lies within the endless cylinder, so nothing of it can be met
                    // sooner and the end spheres need no test.
                    return true;
                }
            }
        }
        var hit = false;
        if (RaySphere(origin, direction, a, radius, maxDistance, out var ta, out var na))
        {
            distance = ta;
            normal = na;
            hit = true;
        }
        // Distance is still infinite if the first sphere was missed, so this comparison covers
        // both cases and keeps the nearer hit.
        if (RaySphere(origin, direction, b, radius, maxDistance, out var tb, out var nb) && tb < distance)
        {
            distance = tb;
            normal = nb;
            hit = true;
        }
        return hit;
    }

    private static bool RayBox(Vector3 origin, Vector3 direction, in Shape box, float maxDistance, out float distance, out Vector3 normal)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        normal = Vector3.UnitY;
        distance = 0f;
        // Strictly inside is a miss. A start exactly on a face passes this check but is not
        // counted as an entry on that face, since its crossing at 0 does not exceed tEnter.
        if (MathF.Abs(o.X) < box.Half.X && MathF.Abs(o.Y) < box.Half.Y && MathF.Abs(o.Z) < box.Half.Z)
        {
            return false;
        }
        var tEnter = 0f;
        var tExit = maxDistance;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var hi = axis == 0 ? box.Half.X : axis == 1 ? box.Half.Y : box.Half.Z;
            // A ray parallel to this pair of faces cannot cross them: it is either between them
            // the whole way or misses the box.
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // The ray is inside the box once it has passed the near face on all axes, so the
            // latest entry counts and its axis gives the normal. From x = -3 along +X to a box of
            // half size 1, entry is at 2 and exit at 4.
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }
        // No face was entered ahead of the origin, so there is no surface to report.
        if (enterAxis < 0)
        {
            return false;
        }
        var localNormal = enterAxis switch
        {
            0 => new Vector3(-MathF.Sign(d.X), 0f, 0f),
            1 => new Vector3(0f, -MathF.Sign(d.Y), 0f),
            _ => new Vector3(0f, 0f, -MathF.Sign(d.Z)),
        };
        distance = tEnter;
        normal = Vector3.Transform(localNormal, box.Rotation);
        return true;
    }

    private static bool RayMesh(Vector3 origin, Vector3 direction, in Shape mesh, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (mesh.Triangles is not { } tree)
        {
            return false;
        }
        var inverse = Quaternion.Conjugate(mesh.Rotation);
        var o = Vector3.Transform(origin - mesh.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        // Turning the ray keeps its length, so the distance found in the mesh's frame holds in the
        // world as well.
        if (!tree.Ray(o, d, maxDistance, out distance, out var local))
        {
            return false;
        }
        normal = Vector3.Transform(local, mesh.Rotation);
        return true;
    }

    private static bool RayTerrainTurned(TerrainCollider terrain, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (!terrain.Turned)
        {
            return RayTerrain(terrain, origin, direction, maxDistance, out distance, out normal);
        }
        var inverse = Quaternion.Conjugate(terrain.WorldRotation);
        // As in the contact test, the ray moves into the ground's frame; the distance needs no
        // conversion, just the normal is turned back.
        var hit = RayTerrain(terrain, terrain.ToFrame(origin), Vector3.Transform(direction, inverse), maxDistance, out distance, out normal);
        normal = Vector3.Transform(normal, terrain.WorldRotation);
        return hit;
    }

    /// <summary>Walks the ground's cells under the ray (a grid walk in X and Z) and tests their triangles.</summary>
    private static bool RayTerrain(TerrainCollider terrain, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        // Cuts the ray to the stretch that can meet the ground. The extra 0.001 above and below
        // gives perfectly level ground a box with some height.
        if (!ClipToBox(origin, direction, terrain.FrameMin - new Vector3(0f, 1e-3f, 0f), terrain.FrameMax + new Vector3(0f, 1e-3f, 0f),
                maxDistance, out var tStart, out var tEnd))
        {
            return false;
        }
        var start = origin + (direction * tStart);
        var fx = (start.X - terrain.Origin.X) / terrain.CellX;
        var fz = (start.Z - terrain.Origin.Z) / terrain.CellZ;
        // A start on the far edge, or just outside by rounding, would floor to a cell that does
        // not exist, so it is pulled back to the nearest one.
        var x = Math.Clamp((int)MathF.Floor(fx), 0, terrain.Columns - 2);
        var z = Math.Clamp((int)MathF.Floor(fz), 0, terrain.Rows - 2);
        var walk = new GridRayWalk(start, direction, tStart, tEnd, terrain.Origin.X, terrain.Origin.Z, terrain.CellX, terrain.CellZ, x, z);
        // Upper limit on steps, so the loop ends even if the walk neither stops nor leaves the
        // grid.
        var guard = (terrain.Columns + terrain.Rows) * 2;
        while (guard-- > 0)
        {
            terrain.CellTriangles(walk.X, walk.Z, out var a, out var b, out var c, out var d);
            var best = float.PositiveInfinity;
            // The ray is tested from its true origin rather than the clipped start, so t1 and t2
            // compare directly with tEnd and maxDistance.
            if (RayTriangle(origin, direction, a, c, b, out var t1) && t1 < best)
            {
                best = t1;
                normal = Vector3.Normalize(Vector3.Cross(c - a, b - a));
            }
            if (RayTriangle(origin, direction, a, d, c, out var t2) && t2 < best)
            {
                best = t2;
                normal = Vector3.Normalize(Vector3.Cross(d - a, c - a));
            }
            // The first cell with a hit ends the search, which relies on the walk giving cells in
            // order along the ray. The slack keeps a hit right at the clipped end from being lost
            // to rounding.
            if (best <= tEnd + 1e-4f && best <= maxDistance)
            {
                distance = best;
                // Ground normals are reported pointing up, even for a ray coming from below; mesh
                // hits differ, as their normals face the ray.
                if (normal.Y < 0f)
                {
                    normal = -normal;
                }
                return true;
            }
            if (!walk.Next())
            {
                break;
            }
            if (walk.X < 0 || walk.Z < 0 || walk.X > terrain.Columns - 2 || walk.Z > terrain.Rows - 2)
            {
                break;
            }
        }
        return false;
    }

    /// <summary>
    /// Solves for the hit as a + u*e1 + v*e2 and as origin + t*direction at once. For a = (0,0,0),
    /// b = (1,0,0), c = (0,0,1) and a ray from (0.25, 2, 0.25) straight down, u and v are 0.25 and
    /// t is 2.
    /// </summary>
    internal static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero when the ray runs along the triangle's plane. The sign tells which face is
        // hit, and taking the absolute value accepts both.
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        // A hair of slack on the edges, so a ray down the seam between two triangles (or ground cells) cannot slip through by rounding.
        if (u < -EdgeSlack || u > 1f + EdgeSlack)
        {
            return false;
        }
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        // u and v are the weights of b and c; a has the rest, so their sum may not pass 1.
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack)
        {
            return false;
        }
        t = Vector3.Dot(e2, q) * inv;
        // A negative t is a triangle behind the origin.
        return t >= 0f;
    }

    /// <summary>The part of a ray inside an axis-aligned box, within its maximum distance.</summary>
    public static bool ClipToBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance, out float tStart, out float tEnd)
    {
        // Starting at 0 means an origin inside the box is accepted with tStart 0, unlike RayBox,
        // which calls that a miss.
        tStart = 0f;
        tEnd = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < Epsilon)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // Narrows the stretch to what lies between this axis's two planes; once the start
            // passes the end, nothing is left. From (-1, 0.5, 0.5) along +X, a box from 0 to 1
            // leaves 1 to 2.
            tStart = MathF.Max(tStart, t1);
            tEnd = MathF.Min(tEnd, t2);
            if (tStart > tEnd)
            {
                return false;
            }
        }
        return true;
    }
}
