/*
 * Checks two pieces of the final area: the gate that holds the last boss back until the dragon
 * weapons are carried, and the counter that shows kills or saves. The gate test builds barrier,
 * trigger and sleeping boss through MakeGate, then walks a companion and the hero into the
 * trigger. The counter test changes the shared static totals, asks for a refresh and follows the
 * outline's red value frame by frame. Both take their expected results from the theory's
 * arguments, so one body covers the positive and the negative cases.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.World;

/// <summary>The final area's gate and the HUD's kill counter.</summary>
public sealed class FinalGateAndCounterTests : ArenaTestBase
{
    private static readonly Vector3 GateAt = new(40f, 0f, 40f);

    /// <summary>
    /// Returns the parts a test needs to watch. The boss and his health display start inactive, so
    /// finding them active later is the gate's doing.
    /// </summary>
    private (MyMainQuestEndingTrigger Gate, BoxCollider Barrier, MyMonsterNavMeshAgent Boss) MakeGate()
    {
        Ground();
        MakeCanvas();
        var boss = MakeMonster(MonsterType.Demon, boss: true, name: "demonBoss", at: new Vector3(40f, 0f, 50f));
        boss.GameObject.SetActive(false);
        Hub.demonBoss = boss.GameObject;
        var barrier = new GameObject("Castle Barrier");
        barrier.Transform.Position = GateAt;
        var wall = barrier.AddComponent<BoxCollider>();
        wall.Size = new Vector3(7f, 6f, 1f);
        var volume = new GameObject("MainQuestEndingTrigger");
        volume.Transform.SetParent(barrier.Transform, false);
        // The trigger is centred 3 in front of the barrier, which puts it at world z 35.5 to 38.5
        // while the wall fills 39.5 to 40.5. A character at z 37 is therefore inside the trigger
        // and clear of the wall.
        volume.Transform.LocalPosition = new Vector3(0f, 1.5f, -3f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 3f, 3f);
        box.IsTrigger = true;
        var gate = volume.AddComponent<MyMainQuestEndingTrigger>();
        gate.bossHPUI = new GameObject("bossHPUI");
        gate.bossHPUI.SetActive(false);
        Step();
        return (gate, wall, boss);
    }

    /// <summary>
    /// Makes items that differ in nothing but their id and the name taken from it, so the gate's
    /// decision can rest on the id alone.
    /// </summary>
    private static Item Weapon(ItemsId id) => new(id, ItemType.SWORD, 0, id.ToString(), "", 0, 1);

    /// <summary>
    /// With 3, Take drops the axe from the end of the list; with 4, the set is complete.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void TheGateLetsTheBossOutOnlyForAllFourDragonWeapons(int weapons)
    {
        var (gate, barrier, boss) = MakeGate();
        var hero = MakeHero();
        Hub.player = hero.GameObject;
        hero.displayName = "Knowing";
        var carried = new[] { ItemsId.DRAGONSWORD, ItemsId.DRAGONSTAFF, ItemsId.DRAGONBOW, ItemsId.DRAGONAXE }.Take(weapons);
        hero.myItemsInventory.AddRange(carried.Select(Weapon));
        // A second sword brings the three-weapon case to four items. A gate that counted items
        // instead of different weapons would open here by mistake.
        hero.myItemsInventory.Add(Weapon(ItemsId.DRAGONSWORD));

        // A companion walking in changes nothing.
        Party[1].Transform.Position = GateAt + new Vector3(0f, 0f, -3f);
        Step(3);
        Assert.True(gate.GameObject.ActiveSelf);
        Assert.Equal(0, CountLines(MyMainQuestEndingTrigger.WarningLine));

        hero.Transform.Position = GateAt + new Vector3(0f, 0f, -3f);
        Step(3);

        // The remaining expectations hang on this flag: either the whole release happens or none
        // of it does.
        var all = weapons == 4;
        Assert.Equal(all, gate.showBoss);
        Assert.Equal(all, boss.GameObject.ActiveSelf && boss.isActive);
        Assert.Equal(all, !barrier.Enabled);
        Assert.Equal(all, !gate.GameObject.ActiveSelf);
        Assert.Equal(all, gate.bossHPUI!.ActiveSelf);
        // The hero stands in the trigger for three frames, yet the warning may appear just once,
        // under his display name.
        Assert.Equal(all ? 0 : 1, CountLines("Knowing: " + MyMainQuestEndingTrigger.WarningLine));
        Assert.Equal(all ? 1 : 0, CountLines("The final boss is let out."));
        if (all)
        {
            Assert.Equal(MonsterMode.DEFEND, boss.monsterMode);
            Assert.Equal(NavMesh.AllAreas, boss.GetComponent<NavMeshAgent>()!.AreaMask);
        }
    }

    [Theory]
    [InlineData(false, DeviceType.Desktop)]
    [InlineData(true, DeviceType.Desktop)]
    [InlineData(false, DeviceType.Handheld)]
    public void TheCounterShowsKillsOrSavesAndFlashesOncePerRun(bool healer, DeviceType device)
    {
        // The device type is set before the canvas and its counter are built, so the counter meets
        // it from its first frame.
        DeviceInfo.DeviceType = device;
        Party[0].isHealer = healer;
        var controller = MakeHero(healer: healer);
        Hub.player = controller.GameObject;
        var counter = MakeCanvas().KillCounter;
        // It shows with the item panel once the party stands.
        Hub.itemPanel!.SetActive(true);
        Step();
        var outline = counter.outline!;
        var resting = outline.EffectColor;
        Assert.Equal(healer ? "Saves" : "Kills", counter.footerText!.Content);

        MyStaticGameObjects.playerKillCount = 7;
        // Kills and revives get different numbers, 7 and 2 and later 8 and 3, so the final text
        // reveals which total the counter read.
        MyStaticGameObjects.numberOfTimesReviveTarget = 2;
        counter.UpdateKillCountText();
        Step(3);
        // Three frames into a flash the red value must lie above its resting level; on a handheld
        // it must not.
        var flashing = outline.EffectColor.R > resting.R;
        MyStaticGameObjects.playerKillCount = 8;
        MyStaticGameObjects.numberOfTimesReviveTarget = 3;
        // The second change comes three frames after the first, and the reds recorded from here on
        // show whether it sets off a new flash.
        counter.UpdateKillCountText();
        var reds = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            Step();
            reds.Add(outline.EffectColor.R);
        }

        Assert.Equal(healer ? "3" : "8", counter.killCountText!.Content);
        Assert.Equal(device != DeviceType.Handheld, flashing);
        // One flash that settles back, with green, blue and alpha kept.
        Assert.Equal(0f, outline.EffectColor.R);
        Assert.Equal(resting with { R = 0f }, outline.EffectColor);
        // Pairs each red value with the next one. Any rise would mean a new flash, so the series
        // may only fall or stay level.
        Assert.True(reds.Zip(reds.Skip(1)).All(pair => pair.Second <= pair.First), "the second change started another flash");
        // On a handheld the flag is true at the end although no flash was seen; on the desktop it
        // is false once the flash is over.
        Assert.Equal(device == DeviceType.Handheld, counter.changingColor);
    }
}
