/*
 * Runs one store tile from pointer to delivery. Start fills in the tile and, except on consoles,
 * wires hover and click; a click highlights the tile and calls BuyItem, which raises the busy flag
 * and starts PurchaseItem. That routine asks for confirmation through MyIAPManager, then either
 * hands a money pack to the store or takes gems and delivers an item or boost. The busy flags are
 * static, so one tile's purchase blocks the others until they are lowered.
 */
using System.Collections;
using System.Globalization;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>One tile of a store window: a gem pack for money, an item or a boost for gems, or the way to the gem store.</summary>
public class MyIAPStoreItem : Behaviour
{
    public const string itemDeliveryMethod = "Your items will be added to your inventory after purchase.";
    public const string boostEffectDeliveryMethod = "The boost effect will begin immediately and last for 30 minutes";
    public const string BuyMoreGemsId = "BuyMoreGems";
    public const string AttackBoostId = "AttackBoost";

    /// <summary>
    /// Shared by gem packs and gem-priced tiles alike, so it holds the last tile highlighted in
    /// either group.
    /// </summary>
    public static MyIAPStoreItem? currentSelectedItem;
    public static WaitForSeconds waitForSecond = new(0.2f);

    static MyIAPStoreItem() => StaticState.OnReset(() => currentSelectedItem = null);

    public bool isItem;
    public bool isRealCurrencyItem;
    public string windowsProductId = "";
    public string productDescription = "";
    /// <summary>
    /// Dollars when isRealCurrencyItem is set, otherwise gems before GemCost rounds them. Zero or
    /// less gives the "Buy Gems" caption.
    /// </summary>
    public float price = 25f;
    public string priceStr = "";
    public Sprite? productSprite;
    public Image? highlightImage;
    public Text? descriptionText;
    public Text? priceText;
    public Image? productImage;
    public Item item = new();
    public int index;
    public bool selected;

    /// <summary>The gems a gem price charges: the nearest whole number, halves to the even one (2.5 costs 2, 3.5 costs 4).</summary>
    public static int GemCost(float price) => (int)Math.Round(price, MidpointRounding.ToEven);

    /// <summary>The tile's caption: "Buy for $0.99" for a pack, "Buy for 25" (the gems charged) otherwise, "Buy Gems" without a price.</summary>
    public static string PriceCaption(float price, bool isRealCurrencyItem) =>
        price <= 0f ? "Buy Gems"
        : isRealCurrencyItem ? "Buy for $" + price.ToString(MyIAPManager.PriceCulture)
        : "Buy for " + GemCost(price).ToString(CultureInfo.InvariantCulture);

    private static bool StoreBusy => MyIAPManager.purchasingInProgress || MyIAPManager.showPurchasingError;

    protected override void Start()
    {
        if (productImage != null)
        {
            productImage.Sprite = productSprite;
        }
        if (descriptionText != null)
        {
            descriptionText.Content = productDescription;
        }
        // The default price of 25 gives "Buy for 25" on a gem-priced tile and "Buy for $25" on a
        // money pack.
        priceStr = PriceCaption(price, isRealCurrencyItem);
        if (priceText != null)
        {
            priceText.Content = priceStr;
        }
        // Consoles get the texts but no pointer handlers, so there HighlightItem and BuyItem have
        // to be called from elsewhere.
        if (DeviceInfo.DeviceType == DeviceType.Console)
        {
            return;
        }
        var trigger = GameObject.GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        // Under the busy overlay the tiles take no pointer: a second click must not start a second purchase.
        trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData _) =>
        {
            if (!StoreBusy)
            {
                HighlightItem();
            }
        });
        trigger.AddListener(EventTriggerType.PointerExit, (PointerEventData _) =>
        {
            if (!StoreBusy)
            {
                UnHighlightItem();
            }
        });
        trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) =>
        {
            if (data.Button == MouseButton.Left && !StoreBusy)
            {
                // Highlighting first records this tile's index in the manager even if no
                // pointer-enter came before the click.
                HighlightItem();
                BuyItem();
            }
        });
    }

    /// <summary>Starts this tile's purchase, unless one is already under way.</summary>
    public void BuyItem()
    {
        var manager = MyIAPManager.instance;
        // Repeats the click handler's check because BuyItem is public and can be called without a
        // click.
        if (StoreBusy || manager == null)
        {
            return;
        }
        manager.loadingPanel?.SetActive(true);
        // Raised before the routine starts, so a second BuyItem call in the same frame already
        // returns at the check above.
        MyIAPManager.purchasingInProgress = true;
        // PurchaseItem is what normally ends the busy state. A disabled tile does not start it, so
        // the flag and panel are cleared here, or the store would stay locked.
        if (!IsActiveAndEnabled)
        {
            Release(manager);
            return;
        }
        StartRoutine(PurchaseItem());
    }

    public void HighlightItem()
    {
        // Only a tile of the same currency kind loses its highlight. Moving from an item tile to a
        // gem pack leaves the item's highlight image on, though currentSelectedItem now points at
        // the pack.
        if (currentSelectedItem != null && currentSelectedItem != this && currentSelectedItem.isRealCurrencyItem == isRealCurrencyItem)
        {
            currentSelectedItem.UnHighlightItem();
        }
        highlightImage?.GameObject.SetActive(true);
        currentSelectedItem = this;
        if (MyIAPManager.instance is { } manager)
        {
            // Each store remembers its own index, so highlighting a gem pack does not move the
            // position kept for the item store.
            if (isRealCurrencyItem)
            {
                manager.gemStoreIndex = index;
            }
            else
            {
                manager.itemStoreIndex = index;
            }
        }
    }

    public void UnHighlightItem()
    {
        highlightImage?.GameObject.SetActive(false);
        // If another tile has already become the selected one, a late pointer exit from this tile
        // must not clear that selection.
        if (currentSelectedItem == this)
        {
            currentSelectedItem = null;
        }
    }

    public IEnumerator PurchaseItem()
    {
        // BuyItem has already checked that the manager exists; code that runs this routine
        // directly must make sure of it too.
        var manager = MyIAPManager.instance!;
        if (windowsProductId == BuyMoreGemsId)
        {
            // Released before the gem store opens, because its tiles ignore the pointer while the
            // busy flag is up.
            Release(manager);
            manager.ToggleGemStore(true);
            yield break;
        }
        if (isRealCurrencyItem)
        {
            // Waits for the dialog routine to finish; only then is dialogAnswer read as the
            // player's choice.
            yield return manager.StartRoutine(manager.ShowConfirmation(productDescription, price, MyIAPManager.ConfirmationHeading, true, true));
            if (MyIAPManager.dialogAnswer)
            {
                // Stays in progress until the store's answer.
                manager.BuyProductID(windowsProductId);
            }
            else
            {
                Release(manager);
            }
            yield break;
        }
        // Rounded once and used for the message, the balance check and the charge, so the three
        // agree: a price of 2.5 is shown, checked and charged as 2.
        var cost = GemCost(price);
        var message = "Buy " + productDescription + " for " + cost.ToString(CultureInfo.InvariantCulture) + " gems\n\n" +
            (isItem ? itemDeliveryMethod : boostEffectDeliveryMethod);
        yield return manager.StartRoutine(manager.ShowConfirmation(message, price, MyIAPManager.ConfirmationHeading, true, false));
        if (!MyIAPManager.dialogAnswer)
        {
            Release(manager);
            yield break;
        }
        // Checked after the dialog, so it is the balance at the moment of confirming that counts.
        if (!manager.HaveEnoughGem(cost))
        {
            // Raised before ShowError starts, so the tiles stay blocked even if
            // purchasingInProgress is lowered first. This path does not call Release itself.
            MyIAPManager.showPurchasingError = true;
            yield return manager.StartRoutine(manager.ShowError(MyIAPManager.NotEnoughGemsMessage, MyIAPManager.NotEnoughGemsHeading));
            yield break;
        }
        manager.SubtractGem(cost);
        if (isItem)
        {
            // A copy: the hero's inventory may keep what it is given, and this tile's record must stay as it is.
            var player = MyStaticGameObjects.instance?.player;
            player?.GetComponent<MyCharacterController>()?.AddItems(new List<Item> { item.Copy() });
        }
        else
        {
            // For a boost tile the product id doubles as the boost type.
            ApplyBoost(windowsProductId);
        }
        Log.Info($"Bought {productDescription} for {cost.ToString(CultureInfo.InvariantCulture)} gems.");
        Release(manager);
    }

    /// <summary>
    /// Stamps the current time and adds one to the stack, then saves. Buying a second attack boost
    /// takes attackBoostStack from 1 to 2 and overwrites lastAttackBoost with the newer time. Any
    /// id other than AttackBoostId counts as a defense boost, so a new kind of boost needs its own
    /// branch.
    /// </summary>
    public void ApplyBoost(string boostType)
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return;
        }
        if (boostType == AttackBoostId)
        {
            profile.lastAttackBoost = MyCloudSaveServices.TimeStampNow();
            profile.attackBoostStack++;
        }
        else
        {
            profile.lastDefenseBoost = MyCloudSaveServices.TimeStampNow();
            profile.defenseBoostStack++;
        }
        // Saved after both fields are set, so the stored time and stack belong together.
        profile.SaveData();
    }

    /// <summary>
    /// Undoes what BuyItem set up. It leaves showPurchasingError alone, so the store stays busy if
    /// that flag is up.
    /// </summary>
    private static void Release(MyIAPManager manager)
    {
        manager.loadingPanel?.SetActive(false);
        MyIAPManager.purchasingInProgress = false;
    }
}
