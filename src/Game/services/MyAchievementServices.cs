using Brightmoor.Engine;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Services.AchievementServices;

// Grows with its own work.
public class MyAchievementServices : Behaviour
{
    public static void UpdateUltimateAchievements(MyStorageItems.ItemsId itemId)
    {
    }

    /// <summary>Counts a kill by the player in the lifetime total and saves the profile.</summary>
    public static void UpdateKillCountAndCharacterAchievements()
    {
        var profile = MyCloudSaveServices.instance;
        if (profile != null)
        {
            profile.numberOfKillsAllTime++;
            profile.SaveData();
        }
    }

    /// <summary>Counts a revive cast by the player's healer in the lifetime total and saves the profile.</summary>
    public static void UpdateSaveCountAchievements()
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        profile.numberOfSavesAllTime++;
        profile.SaveData();
    }
}
