using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor.Services.AchievementServices;

// Grows with its own work.
public class MyAchievementServices : Behaviour
{
    public static MyAchievementServices? instance;

    static MyAchievementServices() => StaticState.OnReset(() => instance = null);

    /// <summary>How many times the service was started; the title starts it once a visit.</summary>
    public int initCount;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void Init()
    {
        initCount++;
        Log.Info("Achievement service started.");
    }

    public static void UpdateUltimateAchievements(MyStorageItems.ItemsId itemId)
    {
    }
}
