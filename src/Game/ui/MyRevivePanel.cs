using Brightmoor.Engine;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// The revive offer on the retry screen. It answers the game-over watch only while the watch waits for it:
/// confirm brings the party back, cancel ends the run.
/// </summary>
// Grows with its own work: the gem price, the not-enough-gems panel and the gem store.
public class MyRevivePanel : Behaviour
{
    public enum PanelMode
    {
        Revive = 0,
        NotEnoughGem = 1,
        GemStore = 2,
    }

    public const string BackgroundTag = "RevivePanelBackground";

    public static PanelMode mode;

    static MyRevivePanel() => StaticState.OnReset(() => mode = PanelMode.Revive);

    public GameObject? gameOverText;
    public GameObject? gameOverButtonHint;
    public GameObject? notEnoughGemPanel;
    public int cost = 20;

    protected override void Start() => mode = PanelMode.Revive;

    protected override void Update()
    {
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        var pad = MyGamePadMappingInstance;
        if (spawner == null || !spawner.retryScreenOpen || pad == null || mode != PanelMode.Revive)
        {
            return;
        }
        if (pad.GetButtonUp(ButtonMap.CONFIRMBUTTON))
        {
            TryReviveCharacters();
        }
        else if (pad.GetButtonUp(ButtonMap.CANCELBUTTON))
        {
            CloseRevivePanel();
        }
    }

    // Grows with its own work: paid for in gems.
    public void TryReviveCharacters() => ReviveCharacters();

    internal void ReviveCharacters()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub != null)
        {
            foreach (var member in new[] { hub.player, hub.companion1, hub.companion2, hub.companion3 })
            {
                var stats = member != null ? member.GetComponent<CharacterStats.MyCharacterStats>() : null;
                stats?.RevivedProtection();
            }
            if (hub.isGamePaused)
            {
                hub.PauseGame(false);
            }
        }
        MyStaticGameObjects.LockCursor();
        if (MyMonsterSpawner.MyMonsterSpawnerInstance is { } spawner)
        {
            spawner.hasGameEnded = false;
            spawner.retryScreenOpen = false;
            spawner.revivedCharacters = true;
        }
        // The whole retry screen goes, so the next defeat shows it again.
        var parent = Transform.Parent;
        if (parent == null)
        {
            GameObject.SetActive(false);
            return;
        }
        var screen = parent.GameObject.CompareTag(BackgroundTag) && parent.Parent != null ? parent.Parent : parent;
        screen.GameObject.SetActive(false);
    }

    /// <summary>Declines: the game-over caption stays up and the watch ends the run.</summary>
    public void CloseRevivePanel()
    {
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
        if (parent != null && parent.GameObject.CompareTag(BackgroundTag))
        {
            parent.GameObject.SetActive(false);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
