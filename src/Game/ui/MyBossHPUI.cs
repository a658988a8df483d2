/*
 * Fills a health bar from the agent of the hub's demonBoss. Start runs Init, which finds the agent
 * and draws the first value; after that the bar moves only when UpdateHealthUI is called, as
 * nothing here polls. Without a hub or boss the agent stays null and UpdateHealthUI does nothing
 * until Init is called again.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor;

/// <summary>The final boss's screen health bar; one per scene, a second removes itself.</summary>
public class MyBossHPUI : Behaviour
{
    public static MyBossHPUI? myBossHPUIInstance;

    static MyBossHPUI() => StaticState.OnReset(() => myBossHPUIInstance = null);

    public Image? healthBar;
    public MyMonsterNavMeshAgent? myMonsterNavMeshAgent;

    protected override void Awake()
    {
        if (myBossHPUIInstance != null && myBossHPUIInstance != this)
        {
            Destroy(GameObject);
            return;
        }
        myBossHPUIInstance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here, and must leave the surviving bar's
        // reference alone.
        if (ReferenceEquals(myBossHPUIInstance, this))
        {
            myBossHPUIInstance = null;
        }
    }

    protected override void Start() => Init();

    public void Init()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub != null && hub.demonBoss != null)
        {
            myMonsterNavMeshAgent = hub.demonBoss.GetComponent<MyMonsterNavMeshAgent>();
            UpdateHealthUI();
        }
    }

    public void UpdateHealthUI()
    {
        if (myMonsterNavMeshAgent != null && healthBar != null)
        {
            healthBar.FillAmount = myMonsterNavMeshAgent.GetHPDecemial();
        }
    }
}
