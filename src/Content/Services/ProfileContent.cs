using Brightmoor.Engine;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Content.Services;

/// <summary>The profile's scene object, for the first build scene: it keeps itself across scene loads.</summary>
public static class ProfileContent
{
    public const string ObjectName = "MyCloudSaveServices";

    /// <summary>Makes the object with its profile service in the scene being built.</summary>
    public static GameObject Create()
    {
        var gameObject = new GameObject(ObjectName);
        gameObject.AddComponent<MyCloudSaveServices>();
        return gameObject;
    }
}
