namespace Brightmoor.Engine;

/// <summary>Holds the mesh an object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    [Serialized]
    public Mesh? Mesh { get; set; }
}
