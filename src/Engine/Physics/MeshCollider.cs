using System.Numerics;

namespace Brightmoor.Engine;

/// <summary>
/// A collider made of a mesh's triangles, for walls and floors of any shape (caves, castles). It is meant to
/// stand still: the triangles are sorted into a tree once per mesh and scale, and turning or moving the object
/// costs nothing more. Rays hit either face of a triangle; spheres and capsules are kept out of it and report
/// their contacts. Boxes, the ground and other meshes pass through it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private int builtMeshVersion = -1;
    private Mesh? builtMesh;
    private Vector3 builtScale;

    internal MeshTriangleTree? Tree;

    [Serialized]
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            MarkShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Mesh;

    internal override float MinHalfThickness => 0.05f;

    internal override void ComputeWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var mesh = sharedMesh is not null && !sharedMesh.IsDestroyed ? sharedMesh : null;
        if (mesh is null)
        {
            Tree = null;
            builtMesh = null;
        }
        else if (Tree is null || !ReferenceEquals(mesh, builtMesh) || mesh.Version != builtMeshVersion || scale != builtScale)
        {
            Tree = MeshTriangleTree.Build(mesh, scale);
            builtMesh = mesh;
            builtMeshVersion = mesh.Version;
            builtScale = scale;
            if (Tree.TriangleCount == 0 && mesh.Triangles.Length > 0)
            {
                Diagnostics.Log.Warning($"The mesh collider on '{Name}' found no usable triangle in '{mesh.Name}'; nothing touches it.");
            }
        }
        WorldCenter = transform.Position;
        WorldRotation = transform.Rotation;
        SegmentA = WorldCenter;
        SegmentB = WorldCenter;
        if (Tree is null || Tree.TriangleCount == 0)
        {
            AabbMin = AabbMax = WorldCenter;
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var low = Tree.Min;
        var high = Tree.Max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y, (i & 4) == 0 ? low.Z : high.Z);
            var world = WorldCenter + Vector3.Transform(corner, WorldRotation);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        AabbMin = min;
        AabbMax = max;
    }
}
