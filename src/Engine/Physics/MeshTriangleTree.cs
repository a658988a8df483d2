/*
 * Finds the mesh triangle nearest to a point, or the first one a ray crosses, without testing them
 * all. Build drops unusable triangles, then Split halves the rest again and again, laying nodes
 * out parent first and copying the corners into a, b and c in leaf order, so that a leaf is a
 * plain range of indices. Closest and Ray hand a probe to Walk, which skips the boxes the probe
 * does not enter, while the probe tightens its own limit with each hit. Queries share one stack,
 * so a tree serves one query at a time.
 */
using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// The triangles of a mesh in a tree of boxes (each node splits its triangles at the middle of its longest
/// side), so a ray or a sphere looks at the few triangles near it instead of all of them. Built once per mesh
/// and scale, in the collider's own unturned frame.
/// </summary>
internal sealed class MeshTriangleTree
{
    /// <summary>
    /// Nodes of this many triangles or fewer stay leaves: 9 triangles become 4 and 5, and the 5
    /// split again into 2 and 3.
    /// </summary>
    private const int LeafSize = 4;

    private readonly Vector3[] a;
    private readonly Vector3[] b;
    private readonly Vector3[] c;
    private readonly List<Node> nodes = new();
    /// <summary>
    /// A walk takes one node off and puts at most two back, so a tree 30 levels deep needs 31
    /// places at most.
    /// </summary>
    private readonly int[] stack = new int[64];

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Start;
        /// <summary>
        /// Zero marks an inner node. A leaf holds at least one triangle, so the two cannot be
        /// confused.
        /// </summary>
        public int Count;
        /// <summary>
        /// Index of the right child, or -1 in a leaf.
        /// </summary>
        public int Right;
    }

    private MeshTriangleTree(Vector3[] a, Vector3[] b, Vector3[] c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
    }

    public int TriangleCount => a.Length;

    public Vector3 Min => nodes.Count > 0 ? nodes[0].Min : Vector3.Zero;

    public Vector3 Max => nodes.Count > 0 ? nodes[0].Max : Vector3.Zero;

    /// <summary>The mesh's triangles scaled by <paramref name="scale"/>; triangles with an index out of range or of no area are left out.</summary>
    public static MeshTriangleTree Build(Mesh mesh, Vector3 scale)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var ta = new List<Vector3>(indices.Length / 3);
        var tb = new List<Vector3>(indices.Length / 3);
        var tc = new List<Vector3>(indices.Length / 3);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int i0 = indices[i], i1 = indices[i + 1], i2 = indices[i + 2];
            // The cast turns a negative index into a huge one, so one comparison rejects both ends
            // of the range.
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length)
            {
                continue;
            }
            var p0 = vertices[i0] * scale;
            var p1 = vertices[i1] * scale;
            var p2 = vertices[i2] * scale;
            // The cross product's length is twice the area, so this drops triangles below an area
            // of about 5e-8 and keeps FaceNormal from normalizing a zero vector.
            if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() < 1e-14f)
            {
                continue;
            }
            ta.Add(p0);
            tb.Add(p1);
            tc.Add(p2);
        }
        var count = ta.Count;
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }
        var tree = new MeshTriangleTree(new Vector3[count], new Vector3[count], new Vector3[count]);
        if (count > 0)
        {
            var centres = new Vector3[count];
            for (var i = 0; i < count; i++)
            {
                centres[i] = (ta[i] + tb[i] + tc[i]) / 3f;
            }
            tree.Split(order, centres, new float[count], 0, count, ta, tb, tc, 0);
        }
        return tree;
    }

    private int Split(int[] order, Vector3[] centres, float[] sortKeys, int start, int count,
        List<Vector3> ta, List<Vector3> tb, List<Vector3> tc, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            var t = order[i];
            min = Vector3.Min(min, Vector3.Min(ta[t], Vector3.Min(tb[t], tc[t])));
            max = Vector3.Max(max, Vector3.Max(ta[t], Vector3.Max(tb[t], tc[t])));
        }
        // The node takes its place before its children are added, which puts the left child at
        // index + 1, where Walk looks for it.
        var index = nodes.Count;
        nodes.Add(new Node { Min = min, Max = max, Start = start, Count = count, Right = -1 });
        // The stack of a query is 64 deep; past 30 levels a node stays a (large) leaf.
        if (count <= LeafSize || depth >= 30)
        {
            for (var i = start; i < start + count; i++)
            {
                var t = order[i];
                a[i] = ta[t];
                b[i] = tb[t];
                c[i] = tc[t];
            }
            return index;
        }
        var size = max - min;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (var i = start; i < start + count; i++)
        {
            var centre = centres[order[i]];
            sortKeys[i] = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
        }
        // Moves the entries of order along with their keys, within this node's range alone, so
        // both halves are contiguous and the sibling's range is untouched.
        Array.Sort(sortKeys, order, start, count);
        // The halves are equal in count, not in width, so triangles with the same centre still
        // divide and the depth grows with the logarithm of the count.
        var half = count / 2;
        Split(order, centres, sortKeys, start, half, ta, tb, tc, depth + 1);
        var right = Split(order, centres, sortKeys, start + half, count - half, ta, tb, tc, depth + 1);
        // Node is a struct, so the list entry is replaced whole; Count 0 now turns it into an
        // inner node.
        nodes[index] = new Node { Min = min, Max = max, Start = start, Count = 0, Right = right };
        return index;
    }

    /// <summary>The nearest point of any triangle to <paramref name="point"/> within <paramref name="reach"/>, and that triangle's normal.</summary>
    public bool Closest(Vector3 point, float reach, out Vector3 closest, out Vector3 faceNormal)
    {
        var probe = new ClosestProbe(this, point, reach);
        Walk(ref probe);
        closest = probe.Found ? probe.Closest : point;
        faceNormal = probe.Normal;
        return probe.Found;
    }

    /// <summary>The nearest triangle the ray crosses within <paramref name="maxDistance"/>; the normal faces the ray.</summary>
    public bool Ray(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var probe = new RayProbe(this, origin, direction, maxDistance);
        Walk(ref probe);
        distance = probe.Distance;
        // The stored normal follows the triangle's winding, so it is flipped when it points along
        // the ray, as on a hit from behind.
        normal = probe.Found && Vector3.Dot(probe.Normal, direction) > 0f ? -probe.Normal : probe.Normal;
        return probe.Found;
    }

    private Vector3 FaceNormal(int i) => Vector3.Normalize(Vector3.Cross(b[i] - a[i], c[i] - a[i]));

    /// <summary>Visits the triangles of every node the probe enters, nearest half first as laid out.</summary>
    private void Walk<T>(ref T probe) where T : struct, IProbe
    {
        if (nodes.Count == 0)
        {
            return;
        }
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            var node = nodes[index];
            if (!probe.Enters(node.Min, node.Max))
            {
                continue;
            }
            if (node.Count == 0)
            {
                // A node's left half is laid out right after it.
                stack[top++] = index + 1;
                // Pushed last, so the right half is popped and searched first, wherever the probe
                // lies.
                stack[top++] = node.Right;
                continue;
            }
            for (var i = node.Start; i < node.Start + node.Count; i++)
            {
                probe.Test(i);
            }
        }
    }

    private interface IProbe
    {
        bool Enters(Vector3 min, Vector3 max);

        void Test(int triangle);
    }

    private struct ClosestProbe(MeshTriangleTree tree, Vector3 point, float reach) : IProbe
    {
        /// <summary>
        /// Squared distance to beat. It starts at the reach, so a triangle beyond it is not
        /// reported, and one exactly at it is.
        /// </summary>
        private float best = reach * reach;
        public Vector3 Closest;
        public Vector3 Normal = Vector3.UnitY;
        public bool Found;

        /// <summary>
        /// Clamping the point gives the box's nearest point, which is the point itself when it lies
        /// inside, so that box is entered at distance 0.
        /// </summary>
        public readonly bool Enters(Vector3 min, Vector3 max) => Vector3.DistanceSquared(Vector3.Clamp(point, min, max), point) <= best;

        public void Test(int i)
        {
            var p = MathUtil.ClosestPointOnTriangle(point, tree.a[i], tree.b[i], tree.c[i]);
            var d = Vector3.DistanceSquared(p, point);
            if (d <= best)
            {
                best = d;
                Closest = p;
                Normal = tree.FaceNormal(i);
                Found = true;
            }
        }
    }

    private struct RayProbe(MeshTriangleTree tree, Vector3 origin, Vector3 direction, float maxDistance) : IProbe
    {
        public float Distance = maxDistance;
        public Vector3 Normal = Vector3.UnitY;
        public bool Found;

        /// <summary>
        /// The box grows by 1e-4 on all sides because a flat floor gives a box of no height, which
        /// rounding could make the ray miss. Distance shrinks with each hit and so cuts off boxes
        /// further away.
        /// </summary>
        public readonly bool Enters(Vector3 min, Vector3 max) =>
            Narrowphase.ClipToBox(origin, direction, min - new Vector3(1e-4f), max + new Vector3(1e-4f), Distance, out _, out _);

        public void Test(int i)
        {
            if (Narrowphase.RayTriangle(origin, direction, tree.a[i], tree.b[i], tree.c[i], out var t) && t <= Distance)
            {
                Distance = t;
                Normal = tree.FaceNormal(i);
                Found = true;
            }
        }
    }
}
