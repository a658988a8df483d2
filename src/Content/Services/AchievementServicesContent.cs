using Brightmoor.Engine;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor.Content.Services;

/// <summary>The achievement service's object, for the first build scene: it keeps itself across scene loads.</summary>
public static class AchievementServicesContent
{
    public const string ObjectName = "MyAchievementServices";

    public static GameObject Create()
    {
        var gameObject = new GameObject(ObjectName);
        gameObject.AddComponent<MyAchievementServices>();
        return gameObject;
    }
}
