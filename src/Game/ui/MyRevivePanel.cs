/*
 * Reads confirm and cancel each frame while the spawner's retryScreenOpen flag is set and turns
 * them into one of four actions, chosen by the static mode. Confirm on the offer spends gems and
 * revives, or shows the panel asking for more gems; from there confirm leads to the gem store and
 * cancel back to the offer. Both ways out clear retryScreenOpen, release the pause and tell the
 * spawner the outcome through revivedCharacters. The spawner, the wallet and the hub are looked up
 * on use, and a missing one is tolerated.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using EngineInput = Brightmoor.Engine.Input.Input;

namespace Brightmoor;

/// <summary>
/// The revive offer on the retry screen: pay <see cref="cost"/> gems to bring the whole party back, or
/// decline and end the run. It answers the game-over watch through the spawner's flags and acts only while
/// the watch holds the retry screen open.
/// </summary>
public class MyRevivePanel : Behaviour
{
    public const string BackgroundTag = "RevivePanelBackground";

    public enum PanelMode
    {
        Revive = 0,
        NotEnoughGem = 1,
        /// <summary>
        /// Update has no branch for this mode, so the panel ignores both buttons until mode
        /// changes.
        /// </summary>
        GemStore = 2,
    }

    /// <summary>
    /// Static, so it outlives any one panel; Start and the StaticState reset both return it to
    /// Revive.
    /// </summary>
    public static PanelMode mode;

    public GameObject? gameOverText;
    public GameObject? gameOverButtonHint;
    public GameObject? notEnoughGemPanel;
    public int cost = 20;

    static MyRevivePanel() => StaticState.OnReset(() => mode = PanelMode.Revive);

    // A restarted survival run shows the offer again: the caption of the last decline must not sit over it.
    protected override void OnEnable()
    {
        gameOverText?.SetActive(false);
        gameOverButtonHint?.SetActive(false);
    }

    protected override void Start() => mode = PanelMode.Revive;

    protected override void Update()
    {
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        if (spawner == null || !spawner.retryScreenOpen || pad == null)
        {
            return;
        }
        var confirm = pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON);
        var cancel = pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON);
        // Needs the panel to be visible as well as the mode, so a press does nothing here if the
        // panel was hidden by other means.
        var askingForGems = mode == PanelMode.NotEnoughGem && notEnoughGemPanel != null && notEnoughGemPanel.ActiveSelf;
        // One chain, so a press does one thing a frame: the confirm that opens the gem request
        // cannot also open the store, and confirm wins over cancel.
        if (mode == PanelMode.Revive && confirm)
        {
            TryReviveCharacters();
        }
        else if (mode == PanelMode.Revive && cancel)
        {
            CloseRevivePanel();
        }
        else if (askingForGems && confirm)
        {
            ShowGemStore();
        }
        else if (askingForGems && cancel)
        {
            HideNotEnoughGemPanel();
        }
    }

    public void TryReviveCharacters()
    {
        // A missing wallet is treated like one with too few gems, so this path never revives
        // without a payment.
        var wallet = MyIAPManager.instance;
        if (wallet != null && wallet.HaveEnoughGem(cost))
        {
            wallet.SubtractGem(cost);
            ReviveCharacters();
            return;
        }
        if (wallet == null)
        {
            Log.Warning("The revive offer found no gem wallet; it asks for gems instead.");
        }
        notEnoughGemPanel?.SetActive(true);
        EngineInput.ResetInputAxes();
        mode = PanelMode.NotEnoughGem;
    }

    internal void ReviveCharacters()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub != null)
        {
            // The player's controller and the companions' agents: each member's stats.
            foreach (var member in new[] { hub.player, hub.companion1, hub.companion2, hub.companion3 })
            {
                Protect(member != null ? member.GetComponent<MyCharacterStats>() : null);
            }
            if (hub.isGamePaused)
            {
                Time.TimeScale = 1f;
                hub.isGamePaused = false;
            }
        }
        MyStaticGameObjects.LockCursor();
        if (MyMonsterSpawner.MyMonsterSpawnerInstance is { } spawner)
        {
            // Only a revive clears hasGameEnded; declining leaves it as it was and reports false
            // in revivedCharacters.
            spawner.hasGameEnded = false;
            spawner.retryScreenOpen = false;
            spawner.revivedCharacters = true;
        }
        var parent = Transform.Parent;
        if (parent == null)
        {
            GameObject.SetActive(false);
            return;
        }
        // Picks what to hide: a parent with the background tag sits one level below the screen, so
        // the grandparent goes; otherwise the parent itself goes.
        var screen = parent.GameObject.CompareTag(BackgroundTag) && parent.Parent != null ? parent.Parent.GameObject : parent.GameObject;
        screen.SetActive(false);
    }

    public void CloseRevivePanel()
    {
        if (MyLoadingScreen.instance is { bannerView: { } banner })
        {
            banner.Hide();
        }
        gameOverText?.SetActive(true);
        gameOverButtonHint?.SetActive(true);
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (spawner != null)
        {
            spawner.retryScreenOpen = false;
        }
        Time.TimeScale = 1f;
        if (MyStaticGameObjects.instance is { } hub)
        {
            hub.isGamePaused = false;
        }
        if (spawner != null)
        {
            spawner.revivedCharacters = false;
        }
        var parent = Transform.Parent;
        // Declining hides only the tagged background or this object, not the level above the
        // background as a revive does.
        if (parent != null && parent.GameObject.CompareTag(BackgroundTag))
        {
            parent.GameObject.SetActive(false);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void ShowGemStore()
    {
        notEnoughGemPanel?.SetActive(false);
        if (MyIAPManager.instance is { } store)
        {
            store.ToggleGemStore(true);
        }
        else
        {
            Log.Warning("The gem store cannot open: the scene has no store.");
        }
        mode = PanelMode.GemStore;
    }

    public void HideNotEnoughGemPanel()
    {
        notEnoughGemPanel?.SetActive(false);
        mode = PanelMode.Revive;
    }

    private static void Protect(MyCharacterStats? stats) => stats?.RevivedProtection();
}
