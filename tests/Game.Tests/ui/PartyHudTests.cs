/*
 * Runs the party HUD and the menu's status cards against real content and checks what the player
 * would read on them. Tests start the game through the fixture, often with a prepared profile,
 * change the hero, profile, clock or mouse, then step and compare texts, fills and active flags.
 * Boost times depend on the replaceable clock rather than on frames, so a test moves the clock and
 * then steps to let the display catch up.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.UI;

/// <summary>The party HUD and the menu's status cards with the real content: counters, timers, panels and potion buttons.</summary>
public sealed class PartyHudTests : PartyInterfaceFixture
{
    /// <summary>
    /// Includes inactive panels, so the index stays tied to the party slot: panel 2 belongs to
    /// Party[2].
    /// </summary>
    private MyCharacterPanel[] Panels => Hub.hpPanel!.GetComponentsInChildren<MyCharacterPanel>(true);

    /// <summary>
    /// Throws unless exactly one button carries the item, so a duplicate or missing button fails
    /// the test here.
    /// </summary>
    private MyPotionItemPanel Button(ItemsId id) => Hub.potionItemUI.Single(b => b.itemId == id);

    private FixedClock Clock => (FixedClock)MyCloudSaveServices.Clock;

    /// <summary>
    /// The counter starts at 100 and moves by 5 while more than that remains, then by 1. For 112
    /// the gap of 12 gives 105 and 110, then 111 and 112; for 94 the gap of 6 gives 95, then 94.
    /// </summary>
    public static TheoryData<int, int[]> GemCases => new()
    {
        { 112, new[] { 105, 110, 111, 112 } },
        { 98, new[] { 99, 98 } },
        { 94, new[] { 95, 94 } },
    };

    [Theory]
    [MemberData(nameof(GemCases))]
    public void TheGemCounterCountsTowardsANewBalanceAlsoWhilePaused(int balance, int[] shown)
    {
        Start();
        var text = Hub.itemPanel!.GetComponentInChildren<MyGemInventoryPanel>()!.gemCountText!;
        Assert.Equal("100", text.Content);
        // With scaled time frozen, the counter can reach its goal only if it does not depend on
        // that time.
        Time.TimeScale = 0f;

        Profile.gemAmount = balance;
        var seen = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            Step();
            // Records a text only when it differs from the last one seen, so how long each value
            // stays on screen does not matter.
            if (seen.Count == 0 ? text.Content != "100" : seen[^1] != text.Content)
            {
                seen.Add(text.Content);
            }
        }

        Assert.Equal(shown.Select(n => n.ToString()), seen);
    }

    /// <summary>
    /// A boost lasts 30 minutes, so one bought 5 minutes ago shows 00:25:00. The stored stack of 2
    /// is displayed as 1X, and running out sets the stored stack back to 1.
    /// </summary>
    [Fact]
    public void ABoostBoughtFiveMinutesAgoCountsDownAndAtThirtyMinutesHidesAndResetsItsStackOnce()
    {
        Start(profile: p =>
        {
            p.lastAttackBoost = Stamp(Now.AddMinutes(-5));
            p.attackBoostStack = 2;
        });
        // The hero's own start-up left the running boost alone.
        Assert.Equal(2, Profile.attackBoostStack);
        var status = Hub.itemPanel!.GetComponentInChildren<MyBoostStatus>()!;
        Step(2);

        Assert.True(status.attackBoost!.ActiveSelf);
        Assert.False(status.defenseBoost!.ActiveSelf);
        Assert.Equal(("1X", "00:25:00"), (status.attackBoostStackText!.Content, status.attackBoostTimeText!.Content));

        // Exactly 30 minutes after the purchase, so the boost must already count as over at the
        // limit itself.
        Clock.Now = Now.AddMinutes(25);
        Step(65);

        Assert.False(status.attackBoost.ActiveSelf);
        Assert.Equal(1, Profile.attackBoostStack);
        Step();
        // Reads the database file, which proves the reset was saved and not merely changed in
        // memory.
        var rows = StoredProfile.Read(Path.Combine(DataFolder, ServicesDatabase.FileName));
        Assert.Equal(1, Convert.ToInt32(rows[MyCloudSaveServices.c_saveLastAttackBoostStack]));
    }

    /// <summary>
    /// Unlimited, this stamp would leave 48 hours and 33 minutes. The extra three minutes matter: a
    /// display that merely dropped the days would show 00:33:00 instead of the capped 00:30:00.
    /// </summary>
    [Fact]
    public void ABoostStampAheadOfTheClockShowsNoMoreThanTheWholeBoost()
    {
        Start(profile: p => p.lastDefenseBoost = Stamp(Now.AddDays(2).AddMinutes(3)));
        var status = Hub.itemPanel!.GetComponentInChildren<MyBoostStatus>()!;
        Step(2);

        Assert.True(status.defenseBoost!.ActiveSelf);
        Assert.Equal("00:30:00", status.defenseBoostTimeText!.Content);
    }

    [Fact]
    public void APanelShowsOnlyTheIconsThatAreOnAndWritesTheLevelOnlyWhenItChanges()
    {
        Start();
        var panel = Panels[1];
        Assert.Equal("Member 1", panel.nameText!.Content);

        panel.UpdateHealthAndStatusIcon(0.5f, 0.25f, 3, true, false, false);
        // A marker text: it survives the next update because the level is still 3, and level 4
        // then overwrites it.
        panel.lvlText!.Content = "written by someone else";
        panel.UpdateHealthAndStatusIcon(0.4f, 0.3f, 3, true, false, false);

        Assert.Equal((0.4f, 0.3f), (panel.hpBar!.FillAmount, panel.expBar!.FillAmount));
        Assert.Equal("written by someone else", panel.lvlText.Content);
        Assert.Equal((true, false, false), (panel.regenImage!.Enabled, panel.attackBuffImage!.Enabled, panel.defenseBuffImage!.Enabled));
        panel.UpdateHealthAndStatusIcon(0.4f, 0.3f, 4, false, true, true);
        Assert.Equal("4", panel.lvlText.Content);
        Assert.Equal((false, true, true), (panel.regenImage.Enabled, panel.attackBuffImage.Enabled, panel.defenseBuffImage.Enabled));
    }

    [Fact]
    public void AClickOnACompanionsPanelMakesItThePotionTargetAndMovesTheGlow()
    {
        Start();
        // Puts the glow on the first panel explicitly, so that its move to the third can be
        // observed.
        Hero.SwitchHealerTarget(Hero.GameObject);
        Party[2].hp = 10;
        var panels = Panels;
        Assert.True(panels[0].targetGlowGameObject!.ActiveSelf);

        // The third panel's middle: 210 in from the left, 80 + 2 x 124 down from the top.
        Input.Devices.MousePosition = new Vector2(210f, 80f + 248f);
        // Move, press and release each get a frame of their own, so that the input system sees
        // them as separate events.
        Step();
        Input.Devices.Press(MouseButton.Left);
        Step();
        Input.Devices.Release(MouseButton.Left);
        Step();

        Assert.Same(Party[2].GameObject, Hero.healerTarget);
        Assert.False(panels[0].targetGlowGameObject!.ActiveSelf);
        Assert.True(panels[2].targetGlowGameObject!.ActiveSelf);
        Hero.UsePotion();
        // The potion restores 100, so 10 becomes 110 unless the companion's maximum is lower.
        Assert.Equal(Math.Min(110, Party[2].GetMaxHP()), Party[2].hp);
    }

    [Fact]
    public void AForcedRebindFindsPotionsThatAStoredInventoryHoldsAheadOfTheOldPlace()
    {
        Start();
        var button = Button(ItemsId.POTION);
        var table = Brightmoor.Content.ItemTableContent.Build();
        // Works on a copy of the table's entry, so the amount set here belongs to this stack.
        Item Take(ItemsId id, int amount)
        {
            var item = table.First(i => i.itemId == id).Copy();
            item.amount = amount;
            return item;
        }
        Hero.myItemsInventory = new List<Item> { Take(ItemsId.SWORD, 1), Take(ItemsId.BOW, 1), Take(ItemsId.STAFF, 1), Take(ItemsId.POTION, 3) };
        button.FindItemInPlayerInventory(true);
        Assert.Equal(3, button.index);

        // The potions now sit at place 0 and the list has two entries, so the remembered index 3
        // lies past its end. The forced search must start over instead of trusting it.
        Hero.myItemsInventory = new List<Item> { Take(ItemsId.POTION, 5), Take(ItemsId.REVIVEPOTION, 1) };
        button.FindItemInPlayerInventory(true);
        button.RefreshUI();

        Assert.Same(Hero.myItemsInventory[0], button.item);
        Assert.Equal("5", button.itemAmountText!.Content);
    }

    [Fact]
    public void APotionButtonWithoutAPlayerShowsNoneAndIgnoresClicks()
    {
        Start();
        var button = Button(ItemsId.REVIVEPOTION);
        Hub.player = null;

        // Switching the button off and on makes it bind again, this time with no player to search.
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        button.OnClick();

        Assert.Null(button.item);
        Assert.Equal("0", button.itemAmountText!.Content);
    }

    /// <summary>
    /// Both uses happen before a single step, so the second drain has to be queued behind the first
    /// instead of restarting it or getting lost.
    /// </summary>
    [Fact]
    public void ASecondPotionUseWaitsForTheFirstDrainThenDrainsAgain()
    {
        Start();
        var button = Button(ItemsId.POTION);
        Hero.hp = 10;
        Assert.True(Hero.UseItem(ItemsId.POTION));
        Assert.True(Hero.UseItem(ItemsId.POTION));
        // The second drain starts in the frame the first refills, so it shows as the fill rising mid-drain.
        var restarts = 0;
        var last = 1f;
        for (var i = 0; i < 20; i++)
        {
            Step();
            // Within one drain the fill only falls. A rise while the animation is still running
            // therefore marks the start of the second drain.
            if (button.inEmptyAnimation && button.fillImage!.FillAmount > last)
            {
                restarts++;
            }
            last = button.fillImage!.FillAmount;
        }

        Assert.Equal(1, restarts);
        Assert.Equal((1f, false), (button.fillImage!.FillAmount, button.inEmptyAnimation));
        Assert.Equal("1", button.itemAmountText!.Content);
    }

    /// <summary>
    /// The main number excludes the bonus, which follows in brackets. The figures fit a tenth of it
    /// per stack: 112 with stack 2 gives 22.4, shown as 22, and 94 with stack 1 gives 9.4, shown as
    /// 9. At 40 minutes the boost is over and the bracket disappears.
    /// </summary>
    public static TheoryData<string, int, int, string> StatusCases => new()
    {
        // hero, minutes since the attack boost, stack, the attack line
        { "PlayerWarrior", 5, 2, "Attack: 112(+22)" },
        { "PlayerWarrior", 40, 2, "Attack: 112" },
        { "PlayerMage", 5, 1, "Magic: 94(+9)" },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void AStatusCardShowsTheBoostWhileItRunsAndTheHealersMagic(string hero, int minutes, int stack, string attack)
    {
        Start(hero, p =>
        {
            p.lastAttackBoost = Stamp(Now.AddMinutes(-minutes));
            p.attackBoostStack = stack;
        });
        OpenMenu();
        Step(2);

        // Inactive cards are searched as well, and exactly one may carry the player's tag.
        var card = Hub.menuPanel!.GetComponentsInChildren<CharacterStatusPanel>(true).Single(c => c.characterTag == "Player");
        Assert.Equal(attack, card.attackText!.Content);
        Assert.Equal($"Hp: {Hero.hp} / {Hero.GetMaxHP()}", card.hpText!.Content);
        Assert.Equal("Status: Normal", card.statusText!.Content);
        Assert.Same(Hero.dialogImage, card.characterImage!.Sprite);
    }

    [Fact]
    public void AnItemWhosePictureTheTableLacksShowsWithoutOneAndIsLoggedOnce()
    {
        // The table has no picture 999. The card must still appear with its name and a disabled
        // image, and the gap may be logged only once.
        Start(profile: p => p.playerInventory = new ItemContainer(new List<Item> { new(ItemsId.POTION, ItemType.CONSUMABLE, 5, "Odd Potion", "", 999, 2) }).ToJson());
        OpenMenu();
        Push(1f, 0f);
        Push(1f, 0f);

        var card = Assert.Single(Menu.myItemSelectionPanels);
        Assert.Null(card.itemImage!.Sprite);
        Assert.False(card.itemImage.Enabled);
        Assert.Equal("Odd Potion", card.nameText!.Content);
        Assert.Equal(1, CountLines("no picture 999"));
    }
}
