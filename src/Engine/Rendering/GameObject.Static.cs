namespace Brightmoor.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// Marks an object that never moves, so the renderer may merge its meshes, and those of every object
    /// under it, with their neighbours when the scene loads.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>True when this object or any of its parents is marked static.</summary>
    public bool IsStaticInHierarchy
    {
        get
        {
            for (var transform = Transform; transform is not null; transform = transform.Parent)
            {
                if (transform.GameObject.IsStatic)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
