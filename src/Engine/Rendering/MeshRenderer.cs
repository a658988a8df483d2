/*
 * Finds the mesh through the object's MeshFilter and derives the world-space box from it on each
 * read.
 */
namespace Brightmoor.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public Mesh? Mesh
    {
        get
        {
            // The lookup is repeated only while no live filter is held, so a replaced filter is
            // picked up after the old one is destroyed.
            if (filter is null || filter.IsDestroyed)
            {
                filter = GameObject.GetComponent<MeshFilter>();
            }
            return filter?.Mesh;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
