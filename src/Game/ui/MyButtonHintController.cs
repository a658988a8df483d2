/*
 * Shows the help variant that fits the current input type. RefreshImages runs when the panel
 * starts or is enabled, and can be called through the static list when the input type changes. A
 * panel tagged with buttonMap takes the path through RefreshButtonLayout, which also picks the
 * weapon row; other panels only switch variants. Both paths hide everything first and then show
 * one choice, so no earlier variant stays visible.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// A help panel in three variants (controller, keyboard and mouse, touch): shows the one for the input in
/// use. The button-layout panel also shows only the row of the player's weapon.
/// </summary>
public class MyButtonHintController : Behaviour
{
    /// <summary>
    /// Awake adds each panel and only the static reset empties the list, so it can hold destroyed
    /// panels; RefreshImages returns early for those.
    /// </summary>
    public static List<MyButtonHintController> myButtonHintControllers = new();

    static MyButtonHintController() => StaticState.OnReset(() => myButtonHintControllers.Clear());

    // The three variants of the hint: for a controller, for keyboard and mouse, for a touch screen.
    public GameObject? consoleHint;
    public GameObject? desktopHint;
    public GameObject? touchScreenHint;
    public string buttonMap = "ButtonMap";
    public string topRow = "TopRow";
    public string rightColumn = "RightColumn";
    public string playerMage = "PlayerMage";
    public string playerArcher = "PlayerArcher";
    public string playerWarrior = "PlayerWarrior";
    public string playerAxemen = "PlayerAxemen";

    protected override void Awake() => myButtonHintControllers.Add(this);

    protected override void Start() => RefreshImages();

    protected override void OnEnable() => RefreshImages();

    public void RefreshImages()
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        var mapping = MyGamePadMappingInstance;
        if (GameObject.CompareTag(buttonMap))
        {
            RefreshButtonLayout(mapping);
            return;
        }
        consoleHint?.SetActive(false);
        desktopHint?.SetActive(false);
        touchScreenHint?.SetActive(false);
        // Without a mapping a plain hint shows no variant, whereas the button layout falls back to
        // the desktop one.
        if (mapping == null)
        {
            return;
        }
        switch (mapping.GetCurrentInputType())
        {
            case InputType.TOUCHSCREEN:
                touchScreenHint?.SetActive(true);
                break;
            case InputType.GAMECONTROLLER:
                consoleHint?.SetActive(true);
                break;
            case InputType.KEYBOARDANDMOUSE:
                desktopHint?.SetActive(true);
                break;
        }
    }

    private void RefreshButtonLayout(MyGamePadMapping? mapping)
    {
        foreach (var variant in new[] { consoleHint, desktopHint, touchScreenHint })
        {
            if (WeaponRows(variant) is { } rows)
            {
                // The first four children are the weapon rows; any further child of the column
                // keeps its state.
                for (var i = 0; i < 4 && i < rows.ChildCount; i++)
                {
                    rows.GetChild(i).GameObject.SetActive(false);
                }
            }
            variant?.SetActive(false);
        }
        // The first entry of companionAndPlayerStats is taken as the player.
        var player = MyStaticGameObjects.instance is { } hub && hub.companionAndPlayerStats.Length > 0 ? hub.companionAndPlayerStats[0] : null;
        if (player == null)
        {
            Log.Warning("The button layout has no player to show the weapon row of.");
        }
        // These numbers are child positions under the right column, so the rows must stand in the
        // order staff, bow, sword, axe in each variant. An archer with a BOW gets child 1; another
        // weapon, or no player, gives -1 and no row.
        var row = player?.weaponType switch
        {
            MyStorageItems.ItemType.STAFF => 0,
            MyStorageItems.ItemType.BOW => 1,
            MyStorageItems.ItemType.SWORD => 2,
            MyStorageItems.ItemType.AXE => 3,
            _ => -1,
        };
        // Keyboard and mouse, an unlisted type and a missing mapping all end at the desktop
        // variant.
        var shown = mapping?.GetCurrentInputType() switch
        {
            InputType.TOUCHSCREEN => touchScreenHint,
            InputType.GAMECONTROLLER => consoleHint,
            _ => desktopHint,
        };
        if (row >= 0 && WeaponRows(shown) is { } weaponRows && row < weaponRows.ChildCount)
        {
            weaponRows.GetChild(row).GameObject.SetActive(true);
        }
        shown?.SetActive(true);
    }

    /// <summary>
    /// Looks for the rows by child name, first topRow and then rightColumn inside it; null if
    /// either is absent, and callers then skip the rows.
    /// </summary>
    private Transform? WeaponRows(GameObject? variant) => variant?.Transform.Find(topRow)?.Find(rightColumn);

    /// <summary>The button-layout panel's close button.</summary>
    public void CloseButtonLayout()
    {
        // Only a paused game is resumed, so closing the layout outside a pause leaves the pause
        // state alone.
        if (MyStaticGameObjects.instance is { } hub && hub.isGamePaused)
        {
            hub.PauseGame(false);
        }
        if (MyCrossFadeAudioMixer.instance is { } mixer && mixer.dialogCloseFx != null)
        {
            Scheduler.Run(mixer.PlaySoundOnce(1f, mixer.dialogCloseFx));
        }
        Cursor.LockState = CursorLockMode.Locked;
        GameObject.SetActive(false);
    }
}
