/*
 * Runs the pause menu as a state machine: each frame Update reads the stick and buttons and passes
 * them to the handler for currentMode, which moves a highlight, goes one level deeper or backs
 * out. Pointer events change the same mode and the same current-entry fields, so keys and pointer
 * can be mixed freely. The mode is static, and cards such as MyPlayerSelectionPanel check it
 * before they react to the pointer. Grid moves end in Move, which starts from the current card's
 * own index. OnEnable returns to the first tab, while CloseMenu and ConfirmOnClicked end the
 * pause.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.CloudServices;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// The pause menu: four tabs over the party's status, weapons, items and the way back to the title, worked
/// with the stick and the confirm and cancel buttons, or with the pointer. It runs while the game is paused.
/// </summary>
public class MyMenuPanel : Behaviour
{
    public enum MenuMode
    {
        TopRow = 0,
        WeaponStatus = 1,
        ChangeWeapon = 2,
        Inventory = 3,
        UseItem = 4,
        QuitGame = 5,
    }

    /// <summary>
    /// The numbers double as positions in topRows: CurrentTab casts the selected value to int, so
    /// Weapon = 1 means topRows[1]. Reordering the enum or the list alone would make the highlight
    /// and the selected tab disagree.
    /// </summary>
    public enum TopRowMenuItem
    {
        Status = 0,
        Weapon = 1,
        UseItem = 2,
        QuitGame = 3,
    }

    /// <summary>
    /// These are compared with the Name of a tab, so a tab whose object is renamed no longer opens
    /// its menu on confirm.
    /// </summary>
    public const string WeaponMenuName = "WeaponMenu";
    public const string UseItemMenuName = "UseItemMenu";
    public const string QuitMenuName = "QuitMenu";

    public static MyMenuPanel? instance;
    /// <summary>
    /// Decides which frame handler runs and whether a pointer event counts. Being static, it
    /// outlives the panel, so OnEnable has to set it again.
    /// </summary>
    public static MenuMode currentMode;
    public static TopRowMenuItem currentSelectedTopRowItem;

    /// <summary>
    /// Static fields keep their values when the panel goes, so this registers a callback that puts
    /// them back to their starting state.
    /// </summary>
    static MyMenuPanel() => StaticState.OnReset(() =>
    {
        instance = null;
        currentMode = MenuMode.TopRow;
        currentSelectedTopRowItem = TopRowMenuItem.Status;
    });

    public List<MyMenuTopRowItem> topRows = new();
    public List<MyCharacterWeaponUI> weaponsPanel = new();
    public List<MyWeaponSelectionPanel> myWeaponSelectionPanels = new();
    public List<MyItemSelectionPanel> myItemSelectionPanels = new();
    public List<MyPlayerSelectionPanel> myPlayerSelectionPanels = new();
    /// <summary>
    /// Each current entry is null while its grid is empty or has not been entered, so code that
    /// reads one must allow for that.
    /// </summary>
    public MyCharacterWeaponUI? currentSelectedCharacterWeapon;
    public MyWeaponSelectionPanel? currentWeaponSelectionPanel;
    public MyItemSelectionPanel? currentItemSelectionPanel;
    public MyPlayerSelectionPanel? currentPlayerSelectionPanel;
    public GameObject? exitPanel;
    public GameObject? confirmQuitGameButton;
    public GameObject? cancelQuitGameButton;
    public GameObject? weaponPanel;
    public GameObject? weaponSelectionPanel;
    public GameObject? itemSelectionPanel;
    public GameObject? playerSelectionPanelController;
    /// <summary>
    /// MoveTab tries the new tab position here and puts the old one back when the move is refused.
    /// The tab really in use is currentSelectedTopRowItem.
    /// </summary>
    public int index;
    /// <summary>
    /// Remembered grid positions, cleared in OnEnable. EnterWeaponTiles and ChooseItemCard read
    /// theirs to choose the starting card, while a move overwrites them from the current card's own
    /// index.
    /// </summary>
    public int weaponIndex;
    public int weaponSelectionIndex;
    public int itemSelectionIndex;
    public int playerSelectionIndex;
    /// <summary>
    /// InstanceId of the quit button last pointed at, or 0 when that button is missing; it decides
    /// what the confirm button does in QuitGame mode.
    /// </summary>
    public int currentQuitGameButtonId;
    /// <summary>
    /// Alpha is 0, so a quit button tinted with it has a fully transparent image until it is
    /// pointed at.
    /// </summary>
    public Color defaultColor = new(1f, 1f, 1f, 0f);
    /// <summary>
    /// True when the axis was off centre in the previous frame. Handlers step only while this is
    /// false, so readings of 0, 0.6, 0.9, 0 give one step, in the second frame.
    /// </summary>
    public bool isXAxisInUse;
    public bool isYAxisInUse;
    public float velX;
    public float velY;
    /// <summary>
    /// Set when the player confirms quitting. From then on Update does nothing and a second confirm
    /// is refused, so the scene load is not started twice.
    /// </summary>
    public bool returnMainScreen;

    // A store window open over the menu owns the buttons; the frame it closes in still belongs to it.
    private bool storeWasOpen;

    protected override void Awake()
    {
        // A second panel destroys itself and leaves before it touches instance, so the first one
        // stays registered.
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        if (weaponPanel != null)
        {
            // Emptied first, so that tiles already in the list are not added a second time.
            weaponsPanel.Clear();
            var children = weaponPanel.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var tile = children[i].GameObject.GetComponent<MyCharacterWeaponUI>();
                if (tile != null)
                {
                    // The index counts children while the list counts tiles. They agree as long as
                    // each child carries a MyCharacterWeaponUI, which the moves depend on when
                    // they use a card's index as its list position.
                    tile.index = i;
                    weaponsPanel.Add(tile);
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here, and must not clear the reference
        // to the panel that stayed.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnEnable()
    {
        // Each opening starts afresh: positions at 0, the panels hidden and the first tab lit,
        // wherever the menu was when it closed.
        index = weaponIndex = weaponSelectionIndex = itemSelectionIndex = playerSelectionIndex = 0;
        weaponPanel?.SetActive(false);
        weaponSelectionPanel?.SetActive(false);
        itemSelectionPanel?.SetActive(false);
        playerSelectionPanelController?.SetActive(false);
        exitPanel?.SetActive(false);
        currentMode = MenuMode.TopRow;
        // Highlights are removed from the tabs before the first is lit, because
        // RemoveHighLightItem also hides a tab's triggerMenu and would undo HighlightItem if it
        // ran later.
        for (var i = 0; i < 4 && i < topRows.Count; i++)
        {
            topRows[i]?.RemoveHighLightItem();
        }
        if (topRows.Count > 0 && topRows[0] != null)
        {
            currentSelectedTopRowItem = topRows[0].HighlightItem();
        }
    }

    protected override void Start()
    {
        foreach (var tab in topRows)
        {
            if (tab == null)
            {
                continue;
            }
            // Nothing checks for an earlier listener, so running these steps twice on one object
            // would make each click act twice.
            var trigger = TriggerOn(tab.GameObject);
            // The loop variable is new in each pass, so each listener keeps its own tab and falls
            // back to it when the event names no object.
            trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData data) => TopRowOnMouseHover(data.PointerEnter ?? tab.GameObject));
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) => TopRowOnPointerDownDelegate(data.PointerPress ?? tab.GameObject, data.Button));
        }
        if (confirmQuitGameButton != null)
        {
            var trigger = TriggerOn(confirmQuitGameButton);
            trigger.AddListener(EventTriggerType.PointerEnter, (BaseEventData _) => ConfirmOnHover());
            trigger.AddListener(EventTriggerType.PointerClick, (BaseEventData _) => ConfirmOnClicked());
        }
        if (cancelQuitGameButton != null)
        {
            var trigger = TriggerOn(cancelQuitGameButton);
            trigger.AddListener(EventTriggerType.PointerEnter, (BaseEventData _) => CancelOnHover());
            trigger.AddListener(EventTriggerType.PointerClick, (BaseEventData _) => CancelOnClicked());
        }
    }

    protected override void Update()
    {
        if (returnMainScreen)
        {
            return;
        }
        var pad = MyGamePadMappingInstance;
        // Without a pad both axes read 0 and confirm stays false, but the right mouse button can
        // still go back.
        velX = pad != null ? pad.GetAxis(ButtonMap.XAXIS) : 0f;
        velY = pad != null ? pad.GetAxis(ButtonMap.YAXIS) : 0f;
        var storeOpen = IsStoreOpen();
        if (storeOpen || storeWasOpen)
        {
            // The frame in which the store closes is skipped too, so the button release that
            // closed it does not also act on the menu. With the store open, closed, closed over
            // three frames, only the third reaches a handler.
            storeWasOpen = storeOpen;
            // The axes are still tracked while the store is open, so a stick held as it closes
            // does not count as a new push.
            isXAxisInUse = velX != 0f;
            isYAxisInUse = velY != 0f;
            return;
        }
        // Both buttons act on release, not on press, and each handler lets back win when both come
        // in one frame.
        var back = Input.GetMouseButtonUp(MouseButton.Right) || (pad != null && pad.GetButtonUp(ButtonMap.CANCELBUTTON));
        var confirm = pad != null && pad.GetButtonUp(ButtonMap.CONFIRMBUTTON);
        switch (currentMode)
        {
            case MenuMode.TopRow:
                TopRowFrame(back, confirm);
                break;
            case MenuMode.WeaponStatus:
                WeaponStatusFrame(back, confirm);
                break;
            case MenuMode.ChangeWeapon:
                ChangeWeaponFrame(back, confirm);
                break;
            case MenuMode.Inventory:
                InventoryFrame(back, confirm);
                break;
            case MenuMode.UseItem:
                UseItemFrame(back, confirm);
                break;
            case MenuMode.QuitGame:
                QuitGameFrame(back, confirm);
                break;
        }
        // Updated after the handler has run, because the handler needs the previous frame's value
        // to recognise a new push.
        isXAxisInUse = velX != 0f;
        isYAxisInUse = velY != 0f;
    }

    // ---- one frame of each mode ----

    private void TopRowFrame(bool back, bool confirm)
    {
        if (back)
        {
            CloseMenu();
            return;
        }
        // Handled before confirm, so a push and a confirm in the same frame open the tab just
        // moved to. A push to the right raises the tab position by one.
        if (!isXAxisInUse && velX != 0f)
        {
            PlaySound(Mixer?.highLightFx);
            if (velX > 0f)
            {
                HighlightTopRowPreviousItem();
            }
            else
            {
                HighlightTopRowNextItem();
            }
        }
        if (!confirm)
        {
            return;
        }
        var tab = CurrentTab;
        if (tab == null)
        {
            return;
        }
        // A tab with a name not listed here, such as a plain status tab, ignores confirm: its
        // content already appeared when it was highlighted.
        switch (tab.Name)
        {
            case WeaponMenuName:
                tab.SelectedItem();
                currentMode = tab.mode;
                EnterWeaponTiles();
                PlaySound(Mixer?.selectFx);
                break;
            case UseItemMenuName:
                tab.SelectedItem();
                currentMode = tab.mode;
                EnterItemCards();
                PlaySound(Mixer?.selectFx);
                break;
            case QuitMenuName:
                tab.SelectedItem();
                // The mode must be QuitGame before ConfirmOnHover is called, since that method
                // does nothing in another mode. It makes the confirm button the starting choice.
                currentMode = MenuMode.QuitGame;
                ConfirmOnHover();
                PlaySound(Mixer?.selectFx);
                break;
        }
    }

    private void WeaponStatusFrame(bool back, bool confirm)
    {
        if (back)
        {
            // Only the caption colour is taken back. The tab keeps its highlight because the
            // cursor returns to it.
            CurrentTab?.UnSelectedItem();
            currentMode = MenuMode.TopRow;
            currentSelectedCharacterWeapon?.RemoveHighlight();
            PlaySound(Mixer?.dialogCloseFx);
        }
        else if (confirm)
        {
            OpenWeaponCards(currentSelectedCharacterWeapon);
        }
        TakeMoves(HighlightWeaponStatusItemLeft, HighlightWeaponStatusItemRight, HighlightWeaponStatusItemAbove, HighlightWeaponStatusItemBelow);
    }

    private void ChangeWeaponFrame(bool back, bool confirm)
    {
        if (back)
        {
            PlaySound(Mixer?.dialogCloseFx);
            BackToWeaponTiles();
        }
        else if (confirm)
        {
            EquipCurrentWeaponCard();
        }
        TakeMoves(HighlightWeaponSelectionLeft, HighlightWeaponSelectionRight, HighlightWeaponSelectionAbove, HighlightWeaponSelectionBelow);
    }

    private void InventoryFrame(bool back, bool confirm)
    {
        if (back)
        {
            PlaySound(Mixer?.dialogCloseFx);
            CurrentTab?.UnSelectedItem();
            currentMode = MenuMode.TopRow;
            currentItemSelectionPanel?.RemoveHighlight();
        }
        else if (confirm)
        {
            ChooseItemCard(currentItemSelectionPanel);
        }
        TakeMoves(HighlightItemSelectionLeft, HighlightItemSelectionRight, HighlightItemSelectionAbove, HighlightItemSelectionBelow);
    }

    private void UseItemFrame(bool back, bool confirm)
    {
        if (back)
        {
            PlaySound(Mixer?.dialogCloseFx);
            currentPlayerSelectionPanel?.RemoveHighlight();
            playerSelectionPanelController?.SetActive(false);
            itemSelectionPanel?.SetActive(true);
            currentMode = MenuMode.Inventory;
        }
        else if (confirm)
        {
            UseItem();
        }
        TakeMoves(HighlightPlayerSelectionLeft, HighlightPlayerSelectionRight, HighlightPlayerSelectionAbove, HighlightPlayerSelectionBelow);
    }

    private void QuitGameFrame(bool back, bool confirm)
    {
        if (back)
        {
            CancelOnClicked();
            PlaySound(Mixer?.dialogCloseFx);
        }
        else if (confirm)
        {
            // Whatever is not the confirm button counts as cancel, including an id of 0, so an
            // unclear choice keeps the player in the game.
            if (confirmQuitGameButton != null && currentQuitGameButtonId == confirmQuitGameButton.InstanceId)
            {
                ConfirmOnClicked();
            }
            else
            {
                CancelOnClicked();
            }
        }
        // Skipped once quitting has begun, so no new highlight sound is started while the title is
        // loading.
        if (!returnMainScreen && !isXAxisInUse && velX != 0f)
        {
            if (velX < 0f)
            {
                ConfirmOnHover();
            }
            else
            {
                CancelOnHover();
            }
            PlaySound(Mixer?.highLightFx);
        }
    }

    /// <summary>A grid's stick moves, one step a push; the sound plays whether or not the move was allowed.</summary>
    private void TakeMoves(Action left, Action right, Action above, Action below)
    {
        if (!isXAxisInUse && velX != 0f)
        {
            (velX < 0f ? left : right)();
            PlaySound(Mixer?.highLightFx);
        }
        if (!isYAxisInUse && velY != 0f)
        {
            (velY > 0f ? above : below)();
            PlaySound(Mixer?.highLightFx);
        }
    }

    // ---- shared steps of the keys and the pointer ----

    private MyMenuTopRowItem? CurrentTab => TabAt((int)currentSelectedTopRowItem);

    /// <summary>The name of the highlighted tab of the top row (<see cref="UseItemMenuName"/> and the like); null when there is none.</summary>
    public string? CurrentTabName => CurrentTab?.Name;

    /// <summary>
    /// Gives null for a position outside the list, so a menu with fewer than four tabs does not
    /// throw.
    /// </summary>
    private MyMenuTopRowItem? TabAt(int position) => position >= 0 && position < topRows.Count ? topRows[position] : null;

    /// <summary>
    /// Goes back to the tile at weaponIndex, so returning from the top row lands on the last tile
    /// moved to. An index outside the list leaves no current tile.
    /// </summary>
    private void EnterWeaponTiles()
    {
        currentSelectedCharacterWeapon?.RemoveHighlight();
        currentSelectedCharacterWeapon = weaponIndex >= 0 && weaponIndex < weaponsPanel.Count ? weaponsPanel[weaponIndex] : null;
        currentSelectedCharacterWeapon?.Highlight();
    }

    private void EnterItemCards()
    {
        // An inventory without consumables gives no card: nothing is current, and confirm opens the store.
        currentItemSelectionPanel = myItemSelectionPanels.Count > 0 ? myItemSelectionPanels[0] : null;
        currentItemSelectionPanel?.Highlight();
    }

    /// <summary>Opens the weapon cards of a tile's weapon type (confirm or a click on the tile).</summary>
    internal void OpenWeaponCards(MyCharacterWeaponUI? tile)
    {
        weaponSelectionPanel?.SetActive(true);
        PlaySound(Mixer?.selectFx);
        var controller = weaponSelectionPanel != null ? weaponSelectionPanel.GetComponent<MyWeaponSelectionPanelController>() : null;
        // Without a controller or a tile the list is empty, yet the mode still changes; back then
        // leads to the tiles as usual.
        myWeaponSelectionPanels = controller != null && tile != null ? controller.init(tile.weaponType) : new List<MyWeaponSelectionPanel>();
        weaponPanel?.SetActive(false);
        currentMode = MenuMode.ChangeWeapon;
        // The old cards are gone; a type without cards leaves nothing current to equip from.
        currentWeaponSelectionPanel = null;
        if (myWeaponSelectionPanels.Count > 0)
        {
            myWeaponSelectionPanels[0].Highlight();
            currentWeaponSelectionPanel = myWeaponSelectionPanels[0];
        }
    }

    /// <summary>Equips the current card's weapon on the current tile's member, then goes back to the tiles.</summary>
    internal void EquipCurrentWeaponCard()
    {
        var stats = currentSelectedCharacterWeapon != null ? currentSelectedCharacterWeapon.myCharacterStatsCached : null;
        var weapon = currentWeaponSelectionPanel != null ? currentWeaponSelectionPanel.myWeapons : null;
        if (stats != null && weapon != null)
        {
            stats.TakeUpWeapon(weapon);
        }
        PlaySound(Mixer?.selectFx);
        BackToWeaponTiles();
    }

    /// <summary>
    /// The current tile is left as it was, so its highlight is still in place when the tiles show
    /// again.
    /// </summary>
    private void BackToWeaponTiles()
    {
        weaponSelectionPanel?.SetActive(false);
        weaponPanel?.SetActive(true);
        currentMode = MenuMode.WeaponStatus;
    }

    /// <summary>An item card with stock leads to the party cards; one without (or no card) opens the item store.</summary>
    internal void ChooseItemCard(MyItemSelectionPanel? card)
    {
        // An amount of 0 goes to the store and leaves the mode at Inventory, so the item cards are
        // current again once the store closes.
        if (card == null || card.item == null || card.item.amount <= 0)
        {
            OpenItemStore();
            return;
        }
        playerSelectionPanelController?.SetActive(true);
        currentMode = MenuMode.UseItem;
        itemSelectionPanel?.SetActive(false);
        // Starts on the party card used last. With playerSelectionIndex 2 and four cards it is the
        // third; with two cards there is none, and UseItem then changes no one.
        currentPlayerSelectionPanel = playerSelectionIndex >= 0 && playerSelectionIndex < myPlayerSelectionPanels.Count
            ? myPlayerSelectionPanels[playerSelectionIndex]
            : null;
        PlaySound(Mixer?.selectFx);
        currentPlayerSelectionPanel?.Highlight();
    }

    internal static void OpenItemStore()
    {
        var store = MyStaticGameObjects.instance != null ? MyStaticGameObjects.instance.iAPManager : null;
        if (store == null)
        {
            Log.Warning("The item store was asked for, but this scene has none.");
            return;
        }
        store.ToggleItemStore(true);
    }

    private static bool IsStoreOpen()
    {
        var store = MyStaticGameObjects.instance != null ? MyStaticGameObjects.instance.iAPManager : null;
        // Falls back to the manager's own instance, so a store window is noticed even when the
        // scene hub does not refer to it.
        store ??= MyIAPManager.instance;
        // ActiveInHierarchy also takes the parents into account, so a window under a hidden parent
        // does not block the menu.
        return store != null &&
               ((store.gemStoreWindowPanel != null && store.gemStoreWindowPanel.ActiveInHierarchy) ||
                (store.itemWindowPanel != null && store.itemWindowPanel.ActiveInHierarchy));
    }

    /// <summary>
    /// Reuses a trigger the object already has, so listeners added elsewhere stay on the same
    /// component.
    /// </summary>
    private static EventTrigger TriggerOn(GameObject target) => target.GetComponent<EventTrigger>() ?? target.AddComponent<EventTrigger>();

    internal static MyCrossFadeAudioMixer? Mixer => MyCrossFadeAudioMixer.instance;

    /// <summary>
    /// A missing clip or mixer means silence, which lets callers pass Mixer?.someFx without a check
    /// of their own.
    /// </summary>
    internal static void PlaySound(AudioClip? clip)
    {
        var mixer = MyCrossFadeAudioMixer.instance;
        if (clip != null && mixer != null)
        {
            Scheduler.Run(mixer.PlaySoundOnce(1f, clip));
        }
    }

    // ---- operations ----

    public void CloseMenu()
    {
        // Undoes the pause as well as hiding the menu: the cursor lock, the time scale and
        // isGamePaused must change together, or the game would stay half paused.
        var tab = CurrentTab;
        tab?.UnSelectedItem();
        tab?.RemoveHighLightItem();
        exitPanel?.SetActive(false);
        MyStaticGameObjects.LockCursor();
        PlaySound(Mixer?.dialogCloseFx);
        Time.TimeScale = 1f;
        if (MyStaticGameObjects.instance != null)
        {
            MyStaticGameObjects.instance.isGamePaused = false;
        }
        GameObject.SetActive(false);
    }

    public void TopRowOnMouseHover(GameObject? entered)
    {
        // Hovering changes tabs only in the top row. Inside a grid, passing over a tab must not
        // replace the open menu; a click is needed.
        if (currentMode != MenuMode.TopRow)
        {
            return;
        }
        // The pointer may be over a child such as the caption, so the tab is looked up through the
        // parents.
        var tab = entered != null ? entered.GetComponentInParent<MyMenuTopRowItem>() : null;
        if (tab == null)
        {
            return;
        }
        var old = CurrentTab;
        old?.UnSelectedItem();
        old?.RemoveHighLightItem();
        currentSelectedTopRowItem = tab.HighlightItem();
        PlaySound(Mixer?.selectFx);
    }

    public void TopRowOnPointerDownDelegate(GameObject? clicked, MouseButton button)
    {
        if (button != MouseButton.Left)
        {
            return;
        }
        var tab = clicked != null ? clicked.GetComponentInParent<MyMenuTopRowItem>() : null;
        if (tab == null)
        {
            return;
        }
        // Hidden before HighlightItem, which activates the new tab's triggerMenu. In the other
        // order, a menu that is one of these panels would be closed again at once.
        weaponSelectionPanel?.SetActive(false);
        weaponPanel?.SetActive(false);
        itemSelectionPanel?.SetActive(false);
        playerSelectionPanelController?.SetActive(false);
        currentItemSelectionPanel?.RemoveHighlight();
        currentPlayerSelectionPanel?.RemoveHighlight();
        // The old tab is cleared before the new one is lit, because a click on the current tab
        // makes both the same object and the last call decides how it looks.
        var old = CurrentTab;
        old?.RemoveHighLightItem();
        old?.UnSelectedItem();
        currentSelectedTopRowItem = tab.HighlightItem();
        tab.SelectedItem();
        // The mode comes from the tab's own field, so that field must suit the menu its name
        // opens.
        currentMode = tab.mode;
        currentSelectedCharacterWeapon?.RemoveHighlight();
        if (tab.Name == WeaponMenuName)
        {
            EnterWeaponTiles();
        }
        else if (tab.Name == UseItemMenuName)
        {
            EnterItemCards();
        }
        PlaySound(Mixer?.selectFx);
    }

    public void ConfirmOnHover()
    {
        if (currentMode == MenuMode.QuitGame)
        {
            Point(confirmQuitGameButton, cancelQuitGameButton);
        }
    }

    public void CancelOnHover()
    {
        if (currentMode == MenuMode.QuitGame)
        {
            Point(cancelQuitGameButton, confirmQuitGameButton);
        }
    }

    /// <summary>
    /// Records the choice and tints in one step, so the bright button is the one that confirm will
    /// act on.
    /// </summary>
    private void Point(GameObject? chosen, GameObject? other)
    {
        Tint(other, defaultColor);
        Tint(chosen, Color.White);
        currentQuitGameButtonId = chosen != null ? chosen.InstanceId : 0;
    }

    private static void Tint(GameObject? button, Color color)
    {
        var image = button != null ? button.GetComponent<Image>() : null;
        if (image != null)
        {
            image.Color = color;
        }
    }

    public void ConfirmOnClicked()
    {
        if (currentMode != MenuMode.QuitGame || returnMainScreen)
        {
            return;
        }
        // The time scale is global and not tied to this scene, so it is set to normal before
        // leaving or the title would inherit the pause.
        Time.TimeScale = 1f;
        if (MyStaticGameObjects.instance != null)
        {
            MyStaticGameObjects.instance.isGamePaused = false;
        }
        returnMainScreen = true;
        // Gems picked up since the last save would be lost to the title's profile load.
        MyCloudSaveServices.instance?.SaveData();
        // This has to come before LoadScene is scheduled, or it would stop the load routine along
        // with the rest.
        Scheduler.StopAll();
        MyCrossFadeAudioMixer.instance?.ResetFading();
        var loader = MyLoadingScreen.instance;
        if (loader == null)
        {
            Log.Error("There is no scene loader to go back to the title with.");
            return;
        }
        Scheduler.Run(loader.LoadScene(MyLoadingScreen.SceneIndex.TitleScene));
    }

    public void CancelOnClicked()
    {
        // Quit buttons count only in QuitGame mode, so a stray click cannot throw the player out
        // of another menu.
        if (currentMode != MenuMode.QuitGame)
        {
            return;
        }
        CurrentTab?.UnSelectedItem();
        Tint(confirmQuitGameButton, defaultColor);
        Tint(cancelQuitGameButton, defaultColor);
        currentMode = MenuMode.TopRow;
    }

    /// <summary>Uses the current item card's item on the current party card's member, when the rules allow it.</summary>
    public void UseItem()
    {
        var item = currentItemSelectionPanel != null ? currentItemSelectionPanel.item : null;
        var target = currentPlayerSelectionPanel != null ? currentPlayerSelectionPanel.myCharacterStats : null;
        var hub = MyStaticGameObjects.instance;
        var player = hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        if (item != null && target != null && player != null)
        {
            // A potion needs a living, hurt member: 40 of 120 hp qualifies, while 0 or 120 does
            // not. A refused item is not spent and makes no sound.
            if (item.itemId == MyStorageItems.ItemsId.POTION && target.hp > 0 && target.hp < target.GetMaxHP())
            {
                PlaySound(Mixer?.itemFx);
                target.GiveHealth(100);
                // The health goes to the target, but the item is taken through the player's
                // controller, which holds the inventory.
                player.UseItem(item.itemId);
            }
            else if (item.itemId == MyStorageItems.ItemsId.REVIVEPOTION && target.hp <= 0)
            {
                PlaySound(Mixer?.itemFx);
                target.GiveHealth(50);
                player.UseItem(item.itemId);
            }
        }
        // Used or refused, the menu returns to the item cards.
        currentMode = MenuMode.Inventory;
        currentPlayerSelectionPanel?.RemoveHighlight();
        playerSelectionPanelController?.SetActive(false);
        if (itemSelectionPanel != null && itemSelectionPanel.ActiveSelf)
        {
            // Already showing: showing it again would not rebuild the cards with the new stock.
            itemSelectionPanel.GetComponent<MyItemSelectionPanelController>()?.RefreshUI();
        }
        itemSelectionPanel?.SetActive(true);
    }

    // ---- the grid moves ----

    public void HighlightTopRowPreviousItem() => MoveTab(+1);

    public void HighlightTopRowNextItem() => MoveTab(-1);

    /// <summary>
    /// There is no wrapping: from tab 3 a step of +1 gives 4, which is refused, and index goes back
    /// to 3.
    /// </summary>
    private void MoveTab(int step)
    {
        var p = (int)currentSelectedTopRowItem;
        index = p + step;
        if (index < 0 || index > 3 || TabAt(index) == null)
        {
            index = p;
            return;
        }
        TabAt(p)?.RemoveHighLightItem();
        // The selection is taken from the tab's own index field, so that field must equal its
        // position in topRows.
        currentSelectedTopRowItem = TabAt(index)!.HighlightItem();
    }

    /// <summary>
    /// Tiles stand in two columns, even positions on the left: 1 goes left to 0, while 0 gives -1
    /// and stays. Moving right from 2 in a grid of three gives 3, which Move refuses as off the
    /// list.
    /// </summary>
    public void HighlightWeaponStatusItemLeft() => MoveTile(p => p % 2 == 1 ? p - 1 : -1);

    public void HighlightWeaponStatusItemRight() => MoveTile(p => p % 2 == 0 ? p + 1 : -1);

    public void HighlightWeaponStatusItemAbove() => MoveTile(p => p >= 2 ? p - 2 : -1);

    /// <summary>
    /// With four tiles, 1 goes down to 3, while 2 fails 2 &lt; 2 and stays.
    /// </summary>
    public void HighlightWeaponStatusItemBelow() => MoveTile(p => p < weaponsPanel.Count - 2 ? p + 2 : -1);

    private void MoveTile(Func<int, int> to) =>
        Move(weaponsPanel, currentSelectedCharacterWeapon, to, ref weaponIndex, card => currentSelectedCharacterWeapon = card);

    /// <summary>
    /// Weapon cards stand three to a row, but left and right follow the list across row ends, so
    /// left from 3 goes to 2.
    /// </summary>
    public void HighlightWeaponSelectionLeft() => MoveWeaponCard(p => p - 1 >= 0 ? p - 1 : -1);

    public void HighlightWeaponSelectionRight() => MoveWeaponCard(p => p + 1 < myWeaponSelectionPanels.Count ? p + 1 : -1);

    public void HighlightWeaponSelectionAbove() => MoveWeaponCard(p => p >= 3 ? p - 3 : -1);

    /// <summary>
    /// With five cards, 1 goes down to 4, while 2 has no card below and stays.
    /// </summary>
    public void HighlightWeaponSelectionBelow() => MoveWeaponCard(p => p < myWeaponSelectionPanels.Count - 3 ? p + 3 : -1);

    private void MoveWeaponCard(Func<int, int> to) =>
        Move(myWeaponSelectionPanels, currentWeaponSelectionPanel, to, ref weaponSelectionIndex, card => currentWeaponSelectionPanel = card);

    /// <summary>
    /// Two to a row as with the tiles, but left and right run on between rows: left from 2 goes to
    /// 1.
    /// </summary>
    public void HighlightItemSelectionLeft() => MoveItemCard(p => p - 1 >= 0 ? p - 1 : -1);

    public void HighlightItemSelectionRight() => MoveItemCard(p => p + 1 < myItemSelectionPanels.Count ? p + 1 : -1);

    public void HighlightItemSelectionAbove() => MoveItemCard(p => p >= 2 ? p - 2 : -1);

    public void HighlightItemSelectionBelow() => MoveItemCard(p => p < myItemSelectionPanels.Count - 2 ? p + 2 : -1);

    private void MoveItemCard(Func<int, int> to) =>
        Move(myItemSelectionPanels, currentItemSelectionPanel, to, ref itemSelectionIndex, card => currentItemSelectionPanel = card);

    /// <summary>
    /// Sideways moves stay within a row here: left from 2 is refused, unlike on the item cards.
    /// </summary>
    public void HighlightPlayerSelectionLeft() => MovePartyCard(p => p % 2 == 1 ? p - 1 : -1);

    public void HighlightPlayerSelectionRight() => MovePartyCard(p => p % 2 == 0 ? p + 1 : -1);

    public void HighlightPlayerSelectionAbove() => MovePartyCard(p => p >= 2 ? p - 2 : -1);

    public void HighlightPlayerSelectionBelow() => MovePartyCard(p => p < myPlayerSelectionPanels.Count - 2 ? p + 2 : -1);

    private void MovePartyCard(Func<int, int> to) =>
        Move(myPlayerSelectionPanels, currentPlayerSelectionPanel, to, ref playerSelectionIndex, card => currentPlayerSelectionPanel = card);

    /// <summary>
    /// One grid move from the current entry's own position; a target of -1 (or off the list) is refused and
    /// changes nothing but the position field. Without a current entry (an empty grid) nothing moves.
    /// </summary>
    private static void Move<T>(List<T> grid, T? current, Func<int, int> to, ref int position, Action<T> makeCurrent)
        where T : Behaviour, IMenuCard
    {
        if (current == null)
        {
            return;
        }
        // The pointer can change the current card without a stick move, so the position is read
        // from the card and the field brought into line with it.
        var p = current.CardIndex;
        position = p;
        var target = to(p);
        if (target < 0 || target >= grid.Count || grid[target] == null)
        {
            return;
        }
        // The old highlight goes only once the target is accepted, so a refused move leaves the
        // current card lit.
        current.RemoveHighlight();
        position = target;
        grid[target].Highlight();
        // The caller's current field is set through a callback, as each grid keeps its card in a
        // field of its own type.
        makeCurrent(grid[target]);
    }
}
