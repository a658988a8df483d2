/*
 * Holds the purchase flags that the store tiles read and set, and credits gems to the cloud save
 * profile.
 */
using Brightmoor.Engine;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

// Grows with its own work.
public class MyIAPManager : Behaviour
{
    public static MyIAPManager? instance;
    public static bool purchasingInProgress;
    public static bool showPurchasingError;

    static MyIAPManager() => StaticState.OnReset(() =>
    {
        instance = null;
        purchasingInProgress = false;
        showPurchasingError = false;
    });

    protected override void Awake() => instance ??= this;

    public void AddGem(int amount, bool autoSave)
    {
        // With no save service, nothing is credited.
        if (MyCloudSaveServices.instance != null)
        {
            MyCloudSaveServices.instance.gemAmount += amount;
            if (autoSave)
            {
                // With autoSave false the new total stays in memory until something else calls
                // SaveData.
                MyCloudSaveServices.instance.SaveData();
            }
        }
    }
}
