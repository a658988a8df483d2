using Brightmoor.Engine;

namespace Brightmoor.Services.AchievementServices;

// Grows with its own work.
public class MyAchievementServices : Behaviour
{
    public static void UpdateUltimateAchievements(MyStorageItems.ItemsId itemId)
    {
    }
}
