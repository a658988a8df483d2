using System.Collections;
using System.Globalization;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Store;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.CloudServices;
using EngineInput = Brightmoor.Engine.Input.Input;

namespace Brightmoor;

/// <summary>
/// The gem wallet and the scene's two store windows: gem packs for real money through the store service, and
/// items and 30-minute boosts for gems. Its object is active while a window is open (and at scene start until
/// the product list arrives), so its navigation, purchase events and pause-time save work only then.
/// </summary>
public class MyIAPManager : Behaviour
{
    public const string PURCHASE_ERROR_MESSAGE = "There was an error while making this purchase. Please try again later.";
    public const string PURCHASE_ERROR_HEADING = "Purchase Error";
    public const string NotEnoughGemsHeading = "Not Enough Gems";
    public const string NotEnoughGemsMessage = "Not enough gems. Buy more gems and try again.";
    public const string ConfirmationHeading = "Purchase Confirmation";

    public static string productIdGem50 = "com.corvanta.gem50";
    public static string productIdGem125 = "com.corvanta.gem125";
    public static string productIdGem250 = "com.corvanta.gem250";
    public static string productIdGem500 = "com.corvanta.gem500";
    public static string productIdGem1000 = "com.corvanta.gem1000";

    /// <summary>
    /// Prices read the same on every machine, as in the United States: "$0.99", never a local currency sign
    /// (and the game runs without culture data, so the format is spelled out here).
    /// </summary>
    public static readonly NumberFormatInfo PriceCulture = new()
    {
        CurrencySymbol = "$",
        CurrencyDecimalDigits = 2,
        CurrencyDecimalSeparator = ".",
        CurrencyGroupSeparator = ",",
        CurrencyPositivePattern = 0,
        CurrencyNegativePattern = 1,
        NumberDecimalSeparator = ".",
        NumberGroupSeparator = ",",
    };

    public static bool purchasingInProgress;
    public static bool showPurchasingError;
    public static MyIAPManager? instance;
    public static bool dialogAnswer;

    static MyIAPManager() => StaticState.OnReset(() =>
    {
        purchasingInProgress = false;
        showPurchasingError = false;
        instance = null;
        dialogAnswer = false;
        productIdGem50 = "com.corvanta.gem50";
        productIdGem125 = "com.corvanta.gem125";
        productIdGem250 = "com.corvanta.gem250";
        productIdGem500 = "com.corvanta.gem500";
        productIdGem1000 = "com.corvanta.gem1000";
    });

    public GameObject? loadingPanel;
    public GameObject? gemStoreWindowPanel;
    public GameObject? itemWindowPanel;
    public GameObject? confirmationPanel;
    public GameObject? errorPanel;
    public GameObject? gemCountPanel;
    public string purchaseConfirmationText = "Purchase [ITEM] for [PRICE]?";
    public float velX;
    public float velY;
    public bool velXPressed;
    public bool velYPressed;
    public MyIAPStoreItem[]? itemStoreItems;
    public MyIAPStoreItem[]? gemStoreItems;
    public bool confirmButtonPress;
    public bool cancelButtonPress;
    public int itemStoreIndex;
    public int gemStoreIndex;
    public Image? background;
    public Dictionary<string, string> windowsStoreId = new();
    public StoreProduct[]? avaliable_products;

    // Whether the game's pause is the store's own, so closing gives back only what it took.
    private bool pausedByStore;
    private LocalStore? subscribedStore;

    /// <summary>The gems a pack credits, or 0 for an identifier that is not one of the five (compared exactly).</summary>
    public static int GemsFor(string? productId) =>
        productId == productIdGem50 ? 50
        : productId == productIdGem125 ? 125
        : productId == productIdGem250 ? 250
        : productId == productIdGem500 ? 500
        : productId == productIdGem1000 ? 1000
        : 0;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnEnable()
    {
        subscribedStore = PlatformServices.Store;
        subscribedStore.PurchaseFinished += OnPurchaseFinished;
    }

    protected override void OnDisable()
    {
        if (subscribedStore is not null)
        {
            subscribedStore.PurchaseFinished -= OnPurchaseFinished;
            subscribedStore = null;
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

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        PlatformServices.Store.RequestProducts(OnProducts);
        gemStoreItems ??= CollectTiles(gemStoreWindowPanel);
        itemStoreItems ??= CollectTiles(itemWindowPanel);
        if (gemStoreItems.Length > 0)
        {
            gemStoreItems[0].HighlightItem();
        }
        gemStoreIndex = 0;
        if (itemStoreItems.Length > 0)
        {
            itemStoreItems[0].HighlightItem();
        }
        itemStoreIndex = 0;
    }

    protected override void Update()
    {
        if (purchasingInProgress || showPurchasingError)
        {
            return;
        }
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        velX = pad != null ? pad.GetAxis(MyGamePadMapping.ButtonMap.XAXIS) : 0f;
        var gemOpen = IsOpen(gemStoreWindowPanel);
        var itemOpen = IsOpen(itemWindowPanel);
        if (!velXPressed && velX != 0f)
        {
            velXPressed = true;
            var step = velX > 0f ? 1 : -1;
            if (gemOpen)
            {
                Move(gemStoreItems, ref gemStoreIndex, step);
            }
            else if (itemOpen)
            {
                Move(itemStoreItems, ref itemStoreIndex, step);
            }
        }
        else if (velX == 0f)
        {
            velXPressed = false;
        }
        if (pad == null)
        {
            return;
        }
        if (pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON) && (gemOpen || itemOpen))
        {
            EngineInput.ResetInputAxes();
            // The tile's BuyItem takes the purchase flags itself, and refuses while another purchase runs.
            var tiles = gemOpen ? gemStoreItems : itemStoreItems;
            var index = gemOpen ? gemStoreIndex : itemStoreIndex;
            if (tiles is not null && index >= 0 && index < tiles.Length)
            {
                tiles[index].BuyItem();
            }
        }
        else if (pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON) && (gemOpen || itemOpen))
        {
            if (gemOpen)
            {
                ToggleGemStore(false);
            }
            else
            {
                ToggleItemStore(false);
            }
            EngineInput.ResetInputAxes();
            PlaySound(mixer => mixer.dialogCloseFx);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (MyCloudSaveServices.instance != null)
        {
            MyCloudSaveServices.instance.SaveData();
            Log.Info("Lost APP foucs saving....");
        }
        else
        {
            Log.Warning("MyCloudSaveService is Not AVALIBLE. This Should only happen in the Editor!!!!!");
        }
    }

    public void AddGem(int amount, bool autoSave) => AddGemAndSave(amount, autoSave);

    public bool HaveEnoughGem(int amount) => MyCloudSaveServices.instance != null && MyCloudSaveServices.instance.gemAmount >= amount;

    public void SubtractGem(int amount)
    {
        if (MyCloudSaveServices.instance == null)
        {
            return;
        }
        MyCloudSaveServices.instance.gemAmount -= amount;
        MyCloudSaveServices.instance.SaveData();
    }

    public void ToggleGemStore(bool active)
    {
        if (gemStoreWindowPanel == null)
        {
            return;
        }
        gemStoreWindowPanel.SetActive(active);
        ToggleGemCountPanel();
        var hub = MyStaticGameObjects.instance;
        if (active)
        {
            Open(gemStoreItems, ref gemStoreIndex, hub);
            return;
        }
        UnHighlightAt(gemStoreItems, gemStoreIndex);
        var retryScreenOpen = MyMonsterSpawner.MyMonsterSpawnerInstance is { retryScreenOpen: true };
        // Behind the retry screen the game stays paused: unpausing would run the survival clock on.
        if (hub != null && hub.isGamePaused && pausedByStore && !IsOpen(itemWindowPanel) && !retryScreenOpen)
        {
            hub.PauseGame(false);
            pausedByStore = false;
        }
        if (retryScreenOpen)
        {
            MyRevivePanel.mode = MyRevivePanel.PanelMode.Revive;
        }
        else
        {
            MyStaticGameObjects.LockCursor();
        }
    }

    public void ToggleItemStore(bool active)
    {
        if (itemWindowPanel == null)
        {
            return;
        }
        itemWindowPanel.SetActive(active);
        ToggleGemCountPanel();
        var hub = MyStaticGameObjects.instance;
        if (active)
        {
            Open(itemStoreItems, ref itemStoreIndex, hub);
            return;
        }
        UnHighlightAt(itemStoreItems, itemStoreIndex);
        RefreshOpenMenu();
        var menuOpen = hub?.menuPanel != null && hub.menuPanel.ActiveSelf;
        if (hub != null && hub.isGamePaused && pausedByStore && !IsOpen(gemStoreWindowPanel) && !menuOpen)
        {
            hub.PauseGame(false);
            pausedByStore = false;
            MyStaticGameObjects.LockCursor();
        }
    }

    /// <summary>The manager's object is active exactly while one of the two windows is.</summary>
    public void ToggleGemCountPanel() => GameObject.SetActive(IsOpen(gemStoreWindowPanel) || IsOpen(itemWindowPanel));

    public void Confirm()
    {
        confirmButtonPress = true;
        dialogAnswer = true;
    }

    public void Cancel()
    {
        cancelButtonPress = true;
        dialogAnswer = false;
    }

    public void Continue()
    {
        confirmButtonPress = true;
        purchasingInProgress = false;
        loadingPanel?.SetActive(false);
    }

    public IEnumerator ShowConfirmation(string message, float price, string heading, bool isPurchase, bool showCurrency)
    {
        PlaySound(mixer => mixer.dialogOpenFx);
        yield return null;
        EngineInput.ResetInputAxes();
        var text = showCurrency
            ? purchaseConfirmationText.Replace("[ITEM]", message).Replace("[PRICE]", price.ToString("C", PriceCulture))
            : message;
        SetDialogTexts(confirmationPanel, heading, text);
        ShowHints(confirmationPanel, isPurchase);
        confirmationPanel?.SetActive(true);
        confirmButtonPress = false;
        cancelButtonPress = false;
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        while (!confirmButtonPress && !cancelButtonPress)
        {
            if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON))
            {
                Confirm();
            }
            else if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON))
            {
                Cancel();
            }
            else
            {
                yield return null;
            }
        }
        yield return null;
        PlaySound(mixer => mixer.dialogCloseFx);
        confirmationPanel?.SetActive(false);
    }

    public IEnumerator ShowError(string errorMessage, string heading)
    {
        SetDialogTexts(errorPanel, heading, errorMessage);
        PlaySound(mixer => mixer.dialogOpenFx);
        yield return null;
        EngineInput.ResetInputAxes();
        ShowHints(errorPanel, false);
        errorPanel?.SetActive(true);
        confirmButtonPress = false;
        cancelButtonPress = false;
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        while (true)
        {
            if (confirmButtonPress)
            {
                PlaySound(mixer => mixer.dialogCloseFx);
                errorPanel?.SetActive(false);
                showPurchasingError = false;
                yield break;
            }
            if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON))
            {
                Continue();
            }
            yield return null;
        }
    }

    public void BuyProductID(string productId)
    {
        Log.Info("BuyProductId:" + productId);
        var product = GetBillingProduct(productId);
        if (product is null)
        {
            Log.Warning("Product is Null");
            ShowPurchaseError();
            return;
        }
        BuyItem(product);
    }

    public StoreProduct? GetBillingProduct(string productId) =>
        avaliable_products?.FirstOrDefault(product => product.Id == productId);

    public void BuyItem(StoreProduct product)
    {
        var store = PlatformServices.Store;
        if (store.IsAlreadyPurchased(product.Id))
        {
            Log.Warning($"The product '{product.Id}' is already purchased and not yet delivered; no new purchase is started.");
            ShowPurchaseError();
            return;
        }
        store.Buy(product.Id);
    }

    private void OnProducts(IReadOnlyList<StoreProduct>? products, string error)
    {
        if (this == null)
        {
            return;
        }
        if (products is null)
        {
            Log.Warning("No Product Found");
            return;
        }
        avaliable_products = products.ToArray();
        foreach (var product in products)
        {
            Log.Info("Received ProductID: " + product.Id);
        }
        // Deactivating outright would kill an open window's dialogs and drop its purchase events.
        ToggleGemCountPanel();
    }

    private void OnPurchaseFinished(StoreTransaction? transaction)
    {
        var store = PlatformServices.Store;
        if (transaction is { State: TransactionState.FAILED })
        {
            Log.Info($"The purchase of '{transaction.ProductId}' was cancelled.");
            ReleasePurchase();
            return;
        }
        if (transaction is { Verification: VerificationState.SUCCESS, State: TransactionState.PURCHASED })
        {
            var gems = GemsFor(transaction.ProductId);
            if (gems > 0)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", transaction.ProductId));
                // Finished only once the credit is in the profile's write: else it comes again next time.
                if (AddGemAndSave(gems, true))
                {
                    store.FinishTransaction(transaction);
                }
                ReleasePurchase();
                return;
            }
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", transaction.ProductId));
            store.FinishTransaction(transaction);
            ShowPurchaseError();
            return;
        }
        if (transaction is { Verification: VerificationState.FAILED })
        {
            Log.Warning($"The receipt of transaction {transaction.Id} did not verify; nothing is credited.");
            store.FinishTransaction(transaction);
        }
        else if (transaction is not null)
        {
            // Not checked, restored or refunded: nothing is credited, and an unchecked one stays with the store.
            Log.Warning($"The transaction {transaction.Id} ({transaction.State}, {transaction.Verification}) credits nothing.");
        }
        ShowPurchaseError();
    }

    private bool AddGemAndSave(int amount, bool autoSave)
    {
        var profile = MyCloudSaveServices.instance;
        if (profile == null)
        {
            return false;
        }
        profile.gemAmount += amount;
        return autoSave && profile.SaveData();
    }

    /// <summary>The error dialog over the busy overlay; its Continue frees the store.</summary>
    private void ShowPurchaseError()
    {
        purchasingInProgress = true;
        showPurchasingError = true;
        loadingPanel?.SetActive(true);
        if (IsActiveAndEnabled)
        {
            StartRoutine(ShowError(PURCHASE_ERROR_MESSAGE, PURCHASE_ERROR_HEADING));
        }
        else
        {
            ReleasePurchase();
        }
    }

    private void ReleasePurchase()
    {
        showPurchasingError = false;
        purchasingInProgress = false;
        loadingPanel?.SetActive(false);
    }

    private void Open(MyIAPStoreItem[]? tiles, ref int index, MyStaticGameObjects? hub)
    {
        index = 0;
        if (tiles is { Length: > 0 })
        {
            tiles[0].HighlightItem();
        }
        if (background != null)
        {
            background.Enabled = true;
        }
        if (hub != null && !hub.isGamePaused)
        {
            hub.PauseGame(true);
            pausedByStore = true;
            MyStaticGameObjects.UnlockCursor();
        }
    }

    private void Move(MyIAPStoreItem[]? tiles, ref int index, int step)
    {
        if (tiles is null || tiles.Length == 0)
        {
            return;
        }
        var target = Math.Clamp(index + step, 0, tiles.Length - 1);
        if (target != index)
        {
            UnHighlightAt(tiles, index);
            index = target;
            PlaySound(mixer => mixer.highLightFx);
        }
        tiles[index].HighlightItem();
    }

    private static void UnHighlightAt(MyIAPStoreItem[]? tiles, int index)
    {
        if (tiles is not null && index >= 0 && index < tiles.Length)
        {
            tiles[index].UnHighlightItem();
        }
    }

    private static bool IsOpen(GameObject? window) => window != null && window.ActiveSelf;

    private static MyIAPStoreItem[] CollectTiles(GameObject? window)
    {
        if (window == null)
        {
            return Array.Empty<MyIAPStoreItem>();
        }
        // The window itself is closed at start; the tiles that count are those switched on within it.
        var tiles = window.GetComponentsInChildren<MyIAPStoreItem>(includeInactive: true).Where(tile => tile.GameObject.ActiveSelf).ToArray();
        for (var i = 0; i < tiles.Length; i++)
        {
            tiles[i].index = i;
        }
        return tiles;
    }

    private static void SetDialogTexts(GameObject? panel, string heading, string message)
    {
        var box = panel?.Transform.Find("Background");
        if (box?.Find("Heading")?.Find("Text")?.GameObject.GetComponent<Text>() is { } headingText)
        {
            headingText.Content = heading;
        }
        if (box?.Find("Text")?.GameObject.GetComponent<Text>() is { } messageText)
        {
            messageText.Content = message;
        }
    }

    private static void ShowHints(GameObject? panel, bool isPurchase)
    {
        var hints = panel?.GetComponentInChildren<MyButtonHintController>(includeInactive: true);
        if (hints == null)
        {
            return;
        }
        SetHint(hints.consoleHint, "Yes", isPurchase);
        SetHint(hints.consoleHint, "No", isPurchase);
        SetHint(hints.consoleHint, "Continue", !isPurchase);
        foreach (var hint in new[] { hints.desktopHint, hints.touchScreenHint })
        {
            SetHint(hint, "YesButton", isPurchase);
            SetHint(hint, "NoButton", isPurchase);
            SetHint(hint, "ContinueButton", !isPurchase);
        }
    }

    private static void SetHint(GameObject? hint, string child, bool shown) => hint?.Transform.Find(child)?.GameObject.SetActive(shown);

    internal static void PlaySound(Func<MyCrossFadeAudioMixer, AudioClip?> clip)
    {
        if (MyCrossFadeAudioMixer.instance is { } mixer && clip(mixer) is { } sound)
        {
            Scheduler.Run(mixer.PlaySoundOnce(1f, sound));
        }
    }
}
