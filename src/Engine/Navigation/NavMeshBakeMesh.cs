using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// Triangles in world space for the baker: their up-facing parts that are not too steep are walkable
/// surfaces in <see cref="Area"/>; every triangle is solid, so walls, pillars and low ceilings block.
/// </summary>
public sealed class NavMeshBakeMesh
{
    public Vector3[] Vertices = Array.Empty<Vector3>();

    /// <summary>Three vertex indices per triangle; either winding.</summary>
    public int[] Triangles = Array.Empty<int>();

    /// <summary>The area its walkable surfaces get (see <see cref="NavMesh.GetAreaFromName"/>).</summary>
    public int Area = NavMesh.WalkableArea;

    /// <summary>
    /// A closed shape filled from its lowest to its highest surface in each column (a box, a rock), so nothing
    /// is walkable inside it. Leave it off for meshes with room inside or under them (a cave, an arch).
    /// </summary>
    public bool Solid;

    /// <summary>A mesh placed in the world by <paramref name="localToWorld"/>.</summary>
    public static NavMeshBakeMesh FromMesh(Mesh mesh, Matrix4x4 localToWorld, int area = NavMesh.WalkableArea, bool solid = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var source = mesh.Vertices;
        var vertices = new Vector3[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = Vector3.Transform(source[i], localToWorld);
        }
        return new NavMeshBakeMesh { Vertices = vertices, Triangles = (int[])mesh.Triangles.Clone(), Area = area, Solid = solid };
    }
}
