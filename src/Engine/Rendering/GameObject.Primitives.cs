namespace Brightmoor.Engine;

public sealed partial class GameObject
{
    /// <summary>An object showing a primitive mesh with the default material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var gameObject = new GameObject(name ?? type.ToString());
        gameObject.AddComponent<MeshFilter>().Mesh = Primitives.SharedMesh(type);
        gameObject.AddComponent<MeshRenderer>();
        return gameObject;
    }
}
