/*
 * Exercises the hero's inventory from start-up to chest pick-ups, comparing the list in memory
 * with the text that reached the profile database. HeroWith gives the hero starting items through
 * MakeHero's setUp hook; start-up then stores them or replaces them with the inventory saved in
 * the profile. The profile therefore has to be made and filled before the hero. StoredInventory
 * runs a frame and reads the saved row, so tests see what was written and not what the profile
 * object holds.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The party inventory the hero carries: loading it at start-up, adding, using, saving, and the boosts' reset.</summary>
public sealed class InventoryTests : CombatTestBase
{
    /// <summary>
    /// A fixed moment makes the ages of boosts exact: 31 minutes before it is 11:29.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private string StoredInventory()
    {
        // The frame lets a pending save reach the database before the read. A row that was never
        // written gives an empty string instead of throwing.
        Step();
        var rows = StoredProfile.Read(Path.Combine(DataFolder, ServicesDatabase.FileName));
        return rows.TryGetValue(MyCloudSaveServices.c_saveInventory, out var text) ? (string)text : "";
    }

    /// <summary>
    /// Each call makes a new record, so the expected items are never the instances the hero holds
    /// and the comparison is by value.
    /// </summary>
    private static Item Potions(int amount) => new(ItemsId.POTION, ItemType.CONSUMABLE, 5, "Potion", "Heals 100", 0, amount);

    private static Item Revives(int amount) => new(ItemsId.REVIVEPOTION, ItemType.CONSUMABLE, 10, "Revive Potion", "Revives", 1, amount);

    private MyCharacterController HeroWith(params Item[] starting) => MakeHero(setUp: h => h.myItemsInventory.AddRange(starting));

    /// <summary>
    /// Expected items go through the same container as stored ones, so comparing texts also checks
    /// the order of the entries.
    /// </summary>
    private static string Json(params Item[] items) => new ItemContainer(items.ToList()).ToJson();

    [Theory]
    [InlineData(30, 100)]
    [InlineData(250, 250)]
    public void TheFirstStartStoresTheStartingInventoryAndTopsGemsUpToAHundred(int gems, int expected)
    {
        var profile = MakeProfile(Now);
        // Set before the hero exists, because the top-up happens during its start-up. It is a
        // floor and not a gift: 30 becomes 100, while 250 stays 250.
        profile.gemAmount = gems;

        var hero = HeroWith(Potions(3), Revives(1));

        Assert.True(profile.isFirstTimeStart);
        Assert.Equal(expected, profile.gemAmount);
        Assert.Equal(Json(Potions(3), Revives(1)), StoredInventory());
        Assert.Equal(1, CountLines("SaveData for initStorage"));
        Assert.Equal(2, hero.myItemsInventory.Count);
    }

    [Fact]
    public void AStoredInventoryReplacesTheStartingOneEvenWhenShorter()
    {
        var profile = MakeProfile(Now);
        // One stored entry against two starting ones: a merge, or an overwrite by position, would
        // leave two entries behind.
        profile.playerInventory = Json(Revives(4));

        var hero = HeroWith(Potions(3), Revives(1));

        var only = Assert.Single(hero.myItemsInventory);
        Assert.True(Revives(4).HasSameValues(only));
        Assert.Equal(0, CountLines("SaveData for initStorage"));
    }

    [Theory]
    [InlineData("not an inventory")]
    [InlineData("{}")]
    [InlineData("{\"items\":7}")]
    public void AStoredInventoryThatCannotBeReadKeepsTheStartingOneAndTheStartUpFinishes(string stored)
    {
        var profile = MakeProfile(Now);
        // The three texts fail in different ways: one is not JSON, one has no items, and one has a
        // number where the list belongs.
        profile.playerInventory = stored;
        profile.attackBoostStack = 3;

        var hero = HeroWith(Potions(3));

        Assert.Equal(3, Assert.Single(hero.myItemsInventory).amount);
        Assert.Equal((1, 105), (hero.level, hero.hp));
        // The stack falling from 3 to 1 shows that the boost step of the start-up ran in spite of
        // the unreadable inventory.
        Assert.Equal(1, profile.attackBoostStack);
        Assert.Equal(1, CountLines("keeps its starting inventory"));
        // The kept list must still be usable afterwards: 3 potions and 2 more make 5.
        hero.AddItems(new List<Item> { Potions(2) });
        Assert.Equal(5, hero.myItemsInventory[0].amount);
    }

    [Fact]
    public void AddingHeldItemsRaisesTheirEntriesAndSavesOnce()
    {
        MakeProfile(Now);
        // An entry with amount 0 still counts as held, so the added revive raises it to 1 and no
        // third entry appears.
        var hero = HeroWith(Potions(3), Revives(0));

        hero.AddItems(new List<Item> { Potions(2), Revives(1) });

        Assert.Equal(new[] { 5, 1 }, hero.myItemsInventory.Select(i => i.amount));
        Assert.Equal(Json(Potions(5), Revives(1)), StoredInventory());
    }

    [Fact]
    public void ANewItemIsAppendedAsACopySoTheGiversRecordStaysItsOwn()
    {
        MakeProfile(Now);
        var hero = HeroWith(Potions(3));
        // The same tile is given twice with a use in between. If the hero kept the tile itself,
        // the use would bring it to 0 and the second gift would add nothing. With a copy the
        // hero's entry goes 1, 0, 1 and the tile stays at 1.
        var tile = Revives(1);

        hero.AddItems(new List<Item> { tile });
        var used = hero.UseItem(ItemsId.REVIVEPOTION);
        hero.AddItems(new List<Item> { tile });

        Assert.True(used);
        Assert.Equal(1, tile.amount);
        Assert.NotSame(tile, hero.myItemsInventory[1]);
        Assert.Equal(new[] { 3, 1 }, hero.myItemsInventory.Select(i => i.amount));
    }

    [Fact]
    public void UsingTheLastPotionSavesAndAnotherUseConsumesAndSavesNothing()
    {
        MakeProfile(Now);
        var hero = HeroWith(Potions(1));
        var button = new GameObject("PotionButton").AddComponent<MyPotionItemPanel>();
        button.fillImage = button.GameObject.AddComponent<Image>();
        Hub.potionItemUI.Add(button);

        var first = hero.UseItem(ItemsId.POTION);
        var afterFirst = StoredInventory();
        // A marker that exists only in memory: if the refused second use saved anything, this text
        // would reach the database and the stored inventory would differ from afterFirst.
        hero.myItemsInventory[0].description = "changed in memory only";
        var second = hero.UseItem(ItemsId.POTION);

        Assert.Equal((true, false), (first, second));
        Assert.Equal(Json(Potions(0)), afterFirst);
        Assert.Equal(afterFirst, StoredInventory());
        // One use, one drain of the button.
        Step();
        Assert.True(button.inEmptyAnimation);
        Step(8);
        Assert.False(button.inEmptyAnimation);
        // The fill is back at full once the drain is over, although no potion is left.
        Assert.Equal(1f, button.fillImage.FillAmount);
        // An item with no entry at all is refused with false, just like an empty one.
        Assert.False(hero.UseItem(ItemsId.DRAGONSTEAK));
    }

    [Fact]
    public void AUseThatMeetsAnEmptyDuplicateAfterConsumingIsStillSaved()
    {
        var profile = MakeProfile(Now);
        // Two entries share one id, the first with a potion and the second empty. The use takes
        // from the first and then meets the second, which must neither turn the result to false
        // nor skip the save.
        profile.playerInventory = Json(Potions(1), Potions(0));
        var hero = HeroWith();

        var used = hero.UseItem(ItemsId.POTION);

        Assert.True(used);
        Assert.Equal(Json(Potions(0), Potions(0)), StoredInventory());
    }

    [Theory]
    [InlineData(31.0, 29.0, 1, 2)]
    [InlineData(29.0, 31.0, 3, 1)]
    public void TheStartUpSetsABoostStackBackToOneOnceItIsOverHalfAnHourOld(double attackMinutes, double defenceMinutes, int attackStack, int defenceStack)
    {
        var profile = MakeProfile(Now);
        // Each boost has its own time. In the first case the attack stack is 31 minutes old and
        // goes from 3 to 1, while the defence stack at 29 minutes keeps its 2; the second case is
        // the other way round.
        profile.lastAttackBoost = Stamp(Now.AddMinutes(-attackMinutes));
        profile.lastDefenseBoost = Stamp(Now.AddMinutes(-defenceMinutes));
        profile.attackBoostStack = 3;
        profile.defenseBoostStack = 2;
        profile.SaveData();
        profile.attackBoostStack = 3;

        MakeHero();

        Assert.Equal((attackStack, defenceStack), (profile.attackBoostStack, profile.defenseBoostStack));
        Step();
        var rows = StoredProfile.Read(Path.Combine(DataFolder, ServicesDatabase.FileName));
        // The database returns whole numbers as long, and a boxed int would not equal a boxed
        // long, hence the casts.
        Assert.Equal((long)attackStack, rows[MyCloudSaveServices.c_saveLastAttackBoostStack]);
        Assert.Equal((long)defenceStack, rows[MyCloudSaveServices.c_saveLastDefenseBoostStack]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AnOpenChestGivesItsItemsAndTheQuestTextChangesOnlyWhereAQuestEndingIsMet(bool endingInScene, bool conditionHolds)
    {
        MakeProfile(Now);
        var hero = HeroWith(Potions(3), Revives(0));
        var questText = new GameObject("MainQuest").AddComponent<Text>();
        questText.Content = "Talk to the elder";
        Hub.mainQuestText = questText.GameObject;
        // The cases are no ending in the scene, one whose condition fails and one whose condition
        // holds. Without an ending object the condition has nowhere to be set.
        if (endingInScene)
        {
            new GameObject("Ending").AddComponent<Ending>().holds = conditionHolds;
        }
        var chest = new GameObject("Chest").AddComponent<MyStorageController>();
        chest.items.AddRange(new[] { Potions(2), Revives(1) });
        // The chest is opened and made the current storage by hand, so the button press alone has
        // to do the giving.
        chest.isOpened = true;
        MyStorageController.currentStorage = chest.GameObject;
        Step();

        Tap(PadA);

        Assert.Equal(new[] { 5, 1 }, hero.myItemsInventory.Select(i => i.amount));
        Assert.Empty(chest.items);
        Assert.True(Hub.foundItemOverlay!.ActiveSelf);
        Assert.Equal(conditionHolds ? "Find and defeat King Snow" : "Talk to the elder", questText.Content);
        // Covers the case with no ending in the scene, where looking for one must not end in a
        // logged exception.
        Assert.Equal(0, CountLines("Exception"));
    }

    /// <summary>
    /// Puts a flag set by the test in place of the quest's own condition.
    /// </summary>
    private sealed class Ending : MyMainQuestEndingTrigger
    {
        public bool holds;

        public override bool CheckQuestCondidition() => holds;
    }
}
