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

    public GameObject? gemStoreWindowPanel;
    public GameObject? itemWindowPanel;

    protected override void Awake() => instance ??= this;

    /// <summary>Opens or closes the item store; its object is active while a store window shows.</summary>
    public void ToggleItemStore(bool open)
    {
        GameObject.SetActive(open);
        if (itemWindowPanel != null)
        {
            itemWindowPanel.SetActive(open);
        }
        if (!open && gemStoreWindowPanel != null)
        {
            gemStoreWindowPanel.SetActive(false);
        }
        if (!open)
        {
            RefreshOpenMenu();
        }
    }

    /// <summary>Opens or closes the gem store; its object is active while a store window shows.</summary>
    public void ToggleGemStore(bool open)
    {
        GameObject.SetActive(open);
        if (gemStoreWindowPanel != null)
        {
            gemStoreWindowPanel.SetActive(open);
        }
        if (!open && itemWindowPanel != null)
        {
            itemWindowPanel.SetActive(false);
        }
    }

    // A store closed over the pause menu's item cards leaves them showing the stock from before the purchase.
    private static void RefreshOpenMenu()
    {
        var menu = MyMenuPanel.instance;
        if (menu != null && menu.GameObject.ActiveInHierarchy && menu.itemSelectionPanel != null && menu.itemSelectionPanel.ActiveInHierarchy)
        {
            menu.itemSelectionPanel.GetComponent<MyItemSelectionPanelController>()?.RefreshUI();
        }
    }

    public void AddGem(int amount, bool autoSave)
    {
        if (MyCloudSaveServices.instance != null)
        {
            MyCloudSaveServices.instance.gemAmount += amount;
        }
    }
}
