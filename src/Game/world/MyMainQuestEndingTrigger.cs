/*
 * Guards the way to the final boss with a trigger volume. When the player enters, OnTriggerEnter
 * asks CheckQuestCondidition about the weapons: if they are all there, it wakes the boss, opens
 * the barrier on the parent and calls SpawnBoss; if not, the hero speaks a warning and the gate
 * stays as it was. SpawnBoss switches this object off, which ends the trigger's work.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>The gate before the final area: it lets the final boss out only once the player carries the four dragon weapons.</summary>
public class MyMainQuestEndingTrigger : Behaviour
{
    public const string WarningLine = "...I should find the ultimate weapon before I find King Snow.";

    public static MyMainQuestEndingTrigger? instance;

    static MyMainQuestEndingTrigger() => StaticState.OnReset(() => instance = null);

    public GameObject? bossHPUI;
    public int index;
    public int numberOfUlitmateWeapon;
    public bool showBoss;

    protected override void Awake() => instance = this;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.GameObject.Layer != Layers.NameToLayer(MyStaticGameObjects.playerString))
        {
            return;
        }
        // With showBoss already set, the weapons are not checked and the barrier is not touched.
        if (showBoss)
        {
            SpawnBoss();
            return;
        }
        var hub = MyStaticGameObjects.instance;
        if (CheckQuestCondidition())
        {
            // Only a boss still inactive is woken and marked for SpawnBoss. If he is already
            // active, the barrier still opens, but he is not spawned a second time.
            if (hub != null && hub.demonBoss != null && !hub.demonBoss.ActiveSelf)
            {
                hub.demonBoss.SetActive(true);
                showBoss = true;
            }
            var barrier = Transform.Parent != null ? Transform.Parent.GameObject.GetComponent<Collider>() : null;
            if (barrier != null)
            {
                barrier.Enabled = false;
            }
            if (showBoss)
            {
                SpawnBoss();
            }
            return;
        }
        var player = hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterStats>() : null;
        var dialog = hub != null && hub.dialogWindow != null ? hub.dialogWindow.GetComponent<MyDialogWindowManager>() : null;
        if (dialog != null)
        {
            Scheduler.Run(dialog.ShowDialog(player != null ? player.displayName : "", WarningLine, player?.dialogImage, false));
        }
    }

    /// <summary>The four dragon weapons are in the player's inventory, whatever their amounts.</summary>
    public virtual bool CheckQuestCondidition()
    {
        var hub = MyStaticGameObjects.instance;
        var player = hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        if (player == null || player.myItemsInventory == null)
        {
            return false;
        }
        // Empty inventory slots can be null and are passed over. Each weapon is looked for by
        // itself, so sword, staff and bow without the axe give false.
        bool Holds(MyStorageItems.ItemsId id) => player.myItemsInventory.Exists(item => item is not null && item.itemId == id);
        return Holds(MyStorageItems.ItemsId.DRAGONSWORD) && Holds(MyStorageItems.ItemsId.DRAGONSTAFF) &&
            Holds(MyStorageItems.ItemsId.DRAGONBOW) && Holds(MyStorageItems.ItemsId.DRAGONAXE);
    }

    /// <summary>Puts the final boss into play where it waits, guarding on every area, and shows its bar.</summary>
    public void SpawnBoss()
    {
        var hub = MyStaticGameObjects.instance;
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (hub != null && hub.demonBoss != null && spawner != null)
        {
            // The boss's own position and agent are passed in, so he comes into play where he
            // stands. Without a hub, boss or spawner this step is skipped, yet the bar is still
            // shown and the gate still closes down.
            spawner.ReSpawnMonster(hub.demonBoss.Transform.Position, 0, false, NavMesh.AllAreas, hub.demonBoss.GetComponent<MyMonsterNavMeshAgent>());
        }
        bossHPUI?.SetActive(true);
        MyBossHPUI.myBossHPUIInstance?.Init();
        GameObject.SetActive(false);
        Log.Info("The final boss is let out.");
    }
}
