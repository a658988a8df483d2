/*
 * Drives the pause menu with simulated pad and mouse input and checks which mode, entry, panel and
 * sound result. Each test calls Start, which applies any profile change before the hero loads,
 * then OpenMenu, and moves on with Push, Confirm and Back, which let frames pass. The mode and the
 * chosen top tab are static members of MyMenuPanel, reached through the static import, while the
 * rest is read from the live Menu. The grid cases share one path: Enter walks to a grid, Entries
 * lists it, Place sets the start, and Current and HighlightOf read where the push ended.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using static Brightmoor.MyMenuPanel;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Game.Tests.UI;

/// <summary>The pause menu with the real interface content and a baked hero: its modes, grid moves, item use and the way out.</summary>
public sealed class PauseMenuTests : PartyInterfaceFixture
{
    /// <summary>
    /// The first visit leaves traces on purpose: the weapon tab is chosen and the second tile is
    /// current when Back is pressed, once to reach the top row and once to close. Without that
    /// detour the checks on zero indices and the first tab would also pass for a menu that never
    /// resets.
    /// </summary>
    [Fact]
    public void OpeningStartsOverOnTheFirstTabWithTheGamePausedAndTheCursorFree()
    {
        Start();
        OpenMenu();
        Push(1f, 0f);
        Confirm();
        Assert.Equal(MenuMode.WeaponStatus, currentMode);
        Push(1f, 0f);
        Back();
        Back();
        Assert.False(Hub.menuPanel!.ActiveSelf);

        OpenMenu();

        // Menu is looked up through the hub on each read, so one local copy serves the many checks
        // below.
        var menu = Menu;
        Assert.True(Hub.menuPanel.ActiveSelf);
        Assert.Equal(MenuMode.TopRow, currentMode);
        Assert.Equal(TopRowMenuItem.Status, currentSelectedTopRowItem);
        Assert.Equal((0, 0, 0, 0, 0), (menu.index, menu.weaponIndex, menu.weaponSelectionIndex, menu.itemSelectionIndex, menu.playerSelectionIndex));
        Assert.False(menu.weaponPanel!.ActiveSelf || menu.weaponSelectionPanel!.ActiveSelf || menu.itemSelectionPanel!.ActiveSelf ||
                     menu.playerSelectionPanelController!.ActiveSelf || menu.exitPanel!.ActiveSelf);
        // Comparing the whole array demands that the first tab is lit and that the other three are
        // dark.
        Assert.Equal(new[] { true, false, false, false }, menu.topRows.Select(t => Lit(t.hightlight)));
        Assert.True(menu.topRows[0].triggerMenu!.ActiveSelf);
        Assert.Equal((0f, true), (Time.TimeScale, Hub.isGamePaused));
        Assert.False(MyStaticGameObjects.cursorLocked);
    }

    /// <summary>
    /// OpenMenu has already emptied both effect sources, so the close sound found at the end can
    /// only come from this Back.
    /// </summary>
    [Fact]
    public void BackOnTheTopRowClosesTheMenuResumesAndLocksTheCursor()
    {
        Start();
        OpenMenu();

        Back();

        Assert.False(Hub.menuPanel!.ActiveSelf);
        Assert.Equal((1f, false), (Time.TimeScale, Hub.isGamePaused));
        Assert.True(MyStaticGameObjects.cursorLocked);
        Assert.Equal("dialogCloseFx", Heard());
    }

    /// <summary>
    /// Both pushes start on tab 0: right ends on 1, left has nowhere to go and stays on 0. The
    /// sound is expected in both cases, so it reports the push and not a successful move.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, 0)]
    public void TheTopRowMovesOneTabAPushAndRefusesItsEdgesWithTheMoveSound(float x, int expected)
    {
        Start();
        OpenMenu();

        Push(x, 0f);

        Assert.Equal((TopRowMenuItem)expected, currentSelectedTopRowItem);
        Assert.Equal("highLightFx", Heard());
        // FindIndex gives -1 when no tab is lit, so a lost highlight fails here even if the static
        // selection is right.
        Assert.Equal(expected, Menu.topRows.FindIndex(t => Lit(t.hightlight)));
    }

    [Fact]
    public void AHeldStickMovesOneStepAndTheNextNeedsItBackAtRest()
    {
        Start();
        OpenMenu();

        // Five frames with the stick held count as one move, from Status to Weapon. The single
        // frame at rest is what arms the next move, so dropping it would leave the tab on Weapon.
        Stick(1f, 0f);
        Step(5);
        Assert.Equal(TopRowMenuItem.Weapon, currentSelectedTopRowItem);
        Stick(0f, 0f);
        Step();
        Stick(1f, 0f);
        Step();

        Assert.Equal(TopRowMenuItem.UseItem, currentSelectedTopRowItem);
    }

    /// <summary>
    /// Names the menu's four entry layouts so that one theory can run them all. It has to be public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Grid
    {
        Tiles,
        WeaponCards,
        ItemCards,
        PartyCards,
    }

    /// <summary>
    /// Tiles and party cards stand two by two and stop at the end of a row, so right from 1 stays
    /// on 1. Item cards run on instead, from 1 to 2. A downward move adds the row width and is
    /// refused when no entry has that index: weapon card 1 goes to 1 + 3 = 4, but 3 would need card
    /// 6 while the last is 4, so it stays.
    /// </summary>
    public static TheoryData<Grid, int, float, float, int> MoveCases => new()
    {
        // grid, start, stick x, stick y (up positive), where the highlight ends
        { Grid.Tiles, 1, -1f, 0f, 0 },
        { Grid.Tiles, 0, -1f, 0f, 0 },
        { Grid.Tiles, 1, 1f, 0f, 1 },
        { Grid.Tiles, 0, 0f, -1f, 2 },
        { Grid.Tiles, 2, 0f, -1f, 2 },
        { Grid.Tiles, 3, 0f, 1f, 1 },
        // Five weapon cards in rows of three: right runs on into the next row, down needs a card below.
        { Grid.WeaponCards, 2, 1f, 0f, 3 },
        { Grid.WeaponCards, 4, 1f, 0f, 4 },
        { Grid.WeaponCards, 0, -1f, 0f, 0 },
        { Grid.WeaponCards, 3, 0f, -1f, 3 },
        { Grid.WeaponCards, 1, 0f, -1f, 4 },
        { Grid.WeaponCards, 4, 0f, 1f, 1 },
        // Three item cards in rows of two.
        { Grid.ItemCards, 1, 0f, -1f, 1 },
        { Grid.ItemCards, 0, 0f, -1f, 2 },
        { Grid.ItemCards, 1, 1f, 0f, 2 },
        { Grid.ItemCards, 2, 0f, 1f, 0 },
        { Grid.PartyCards, 1, -1f, 0f, 0 },
        { Grid.PartyCards, 1, 1f, 0f, 1 },
        { Grid.PartyCards, 2, 1f, 0f, 3 },
        { Grid.PartyCards, 1, 0f, -1f, 3 },
        { Grid.PartyCards, 3, 0f, -1f, 3 },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void EachGridMovesByItsOwnRulesAndPlaysTheMoveSoundEvenWhenRefused(Grid grid, int from, float x, float y, int expected)
    {
        // The stored list has to be in the profile before the hero starts, so it goes through the
        // callback instead of being added afterwards.
        Start(profile: p => p.playerInventory = new ItemContainer(Inventory()).ToJson());
        Enter(grid);
        var entries = Entries(grid);
        // The start is set directly, so a case tests one move and doesn't depend on other moves to
        // get there. Heard then drops the sounds made on the way in, leaving only the one from the
        // push under test.
        Place(grid, entries[from]);
        Heard();

        Push(x, y);

        Assert.Equal("highLightFx", Heard());
        Assert.Same(entries[expected], Current(grid));
        // Collects the index of each lit entry and expects exactly one, which catches an old
        // highlight left on as well as a new one that is missing.
        Assert.Equal(new[] { expected }, Enumerable.Range(0, entries.Count).Where(i => Lit(HighlightOf(entries[i]))));
    }

    /// <summary>The starting list plus two more swords and a third consumable, so every grid has rows to move in.</summary>
    private static List<Item> Inventory()
    {
        var list = Brightmoor.Content.Characters.Heroes.HeroPrefabBuilder.StartingInventory();
        var table = Brightmoor.Content.ItemTableContent.Build();
        // Works on a copy of the first table record with this id, with an amount of one. The type
        // changes only when one is passed, and an id missing from the table makes First throw.
        Item Copy(ItemsId id, ItemType? type = null)
        {
            var item = table.First(i => i.itemId == id).Copy();
            item.amount = 1;
            item.itemType = type ?? item.itemType;
            return item;
        }
        // Only the steak is given a type, because the item grid needs it to count as a consumable;
        // the swords keep the type they have in the table.
        list.AddRange(new[] { Copy(ItemsId.DRAGONSWORD), Copy(ItemsId.BOARDSWORD), Copy(ItemsId.SWORD), Copy(ItemsId.SWORD), Copy(ItemsId.DRAGONSTEAK, ItemType.CONSUMABLE) });
        return list;
    }

    /// <summary>
    /// Goes from a closed menu to the chosen grid with the same presses a player would use, relying
    /// on the menu opening on its first tab. One push right and a confirm reach the tiles, and a
    /// second confirm opens the weapon cards for the current tile. Two pushes and a confirm reach
    /// the item cards, and one more confirm opens the party cards for the current item.
    /// </summary>
    private void Enter(Grid grid)
    {
        OpenMenu();
        if (grid is Grid.Tiles or Grid.WeaponCards)
        {
            Push(1f, 0f);
            Confirm();
            if (grid == Grid.WeaponCards)
            {
                Confirm();
            }
            return;
        }
        Push(1f, 0f);
        Push(1f, 0f);
        Confirm();
        if (grid == Grid.PartyCards)
        {
            Confirm();
        }
    }

    /// <summary>
    /// Takes a snapshot of the grid in the menu's own order, widened to Behaviour so the four entry
    /// types fit one test. Call it after Enter, because confirming a tile again destroys the old
    /// weapon cards and an earlier snapshot would hold dead ones.
    /// </summary>
    private List<Behaviour> Entries(Grid grid) => grid switch
    {
        Grid.Tiles => Menu.weaponsPanel.Cast<Behaviour>().ToList(),
        Grid.WeaponCards => Menu.myWeaponSelectionPanels.Cast<Behaviour>().ToList(),
        Grid.ItemCards => Menu.myItemSelectionPanels.Cast<Behaviour>().ToList(),
        _ => Menu.myPlayerSelectionPanels.Cast<Behaviour>().ToList(),
    };

    /// <summary>
    /// Reads the menu's own idea of the current entry, which is kept apart from the highlight; that
    /// is why the move test checks both. It is null when a weapon or item grid has no cards.
    /// </summary>
    private Behaviour? Current(Grid grid) => grid switch
    {
        Grid.Tiles => Menu.currentSelectedCharacterWeapon,
        Grid.WeaponCards => Menu.currentWeaponSelectionPanel,
        Grid.ItemCards => Menu.currentItemSelectionPanel,
        _ => Menu.currentPlayerSelectionPanel,
    };

    /// <summary>
    /// Moves the cursor without input by changing both things that mark it, the highlight and the
    /// menu's reference. The grid must already have a current entry, since the old highlight is
    /// reached through it.
    /// </summary>
    private void Place(Grid grid, Behaviour entry)
    {
        // Switching the old highlight off comes first because the wanted entry may already be the
        // current one. In the reverse order such an entry would end up dark.
        HighlightOf(Current(grid)!)!.Enabled = false;
        HighlightOf(entry)!.Enabled = true;
        // The entry's runtime type picks the reference to set, so the grid and the entry passed in
        // have to belong together.
        switch (entry)
        {
            case MyCharacterWeaponUI tile:
                Menu.currentSelectedCharacterWeapon = tile;
                break;
            case MyWeaponSelectionPanel card:
                Menu.currentWeaponSelectionPanel = card;
                break;
            case MyItemSelectionPanel card:
                Menu.currentItemSelectionPanel = card;
                break;
            case MyPlayerSelectionPanel card:
                Menu.currentPlayerSelectionPanel = card;
                break;
        }
    }

    /// <summary>
    /// Hides the different member names behind one call: tiles spell it highLight, the cards
    /// highlight. An unknown type gives null, which Lit counts as dark.
    /// </summary>
    private static Image? HighlightOf(Behaviour entry) => entry switch
    {
        MyCharacterWeaponUI tile => tile.highLight,
        MyWeaponSelectionPanel card => card.highlight,
        MyItemSelectionPanel card => card.highlight,
        MyPlayerSelectionPanel card => card.highlight,
        _ => null,
    };

    /// <summary>
    /// Contrasts two rules by leaving each tab with its cursor away from the start and then coming
    /// back: the weapon tab keeps its place, the item tab doesn't.
    /// </summary>
    [Fact]
    public void TheItemTabAlwaysStartsOnItsFirstCardAndTheWeaponTabOnTheLastTile()
    {
        Start();
        OpenMenu();
        Push(1f, 0f);
        Confirm();
        // Down and then right walks the tiles from 0 to 2 to 3, so the remembered tile is the one
        // farthest from the start.
        Push(0f, -1f);
        Push(1f, 0f);
        Assert.Equal(3, Menu.weaponIndex);
        Back();
        Push(1f, 0f);
        Confirm();
        Push(1f, 0f);
        // Confirms that the cursor really left the first card; otherwise the return to it at the
        // end would prove nothing.
        Assert.Same(Menu.myItemSelectionPanels[1], Menu.currentItemSelectionPanel);
        Back();
        // Back left the top row on the item tab, so one push left is enough to reach the weapon
        // tab again.
        Push(-1f, 0f);

        Confirm();
        Assert.Same(Menu.weaponsPanel[3], Menu.currentSelectedCharacterWeapon);
        Assert.True(Lit(Menu.weaponsPanel[3].highLight));
        Back();
        Push(1f, 0f);
        Confirm();

        Assert.Same(Menu.myItemSelectionPanels[0], Menu.currentItemSelectionPanel);
        Assert.True(Lit(Menu.myItemSelectionPanels[0].highlight));
        Assert.False(Lit(Menu.myItemSelectionPanels[1].highlight));
    }

    /// <summary>
    /// The archer is used so that the first tile belongs to a bow carrier and its confirm lists
    /// bows.
    /// </summary>
    [Fact]
    public void ABowTileListsTheInventorysBowsInOrderAndConfirmArmsThatMember()
    {
        Start("PlayerArcher", p => p.playerInventory = new ItemContainer(BowsFirst()).ToJson());
        OpenMenu();
        Push(1f, 0f);
        Confirm();
        Confirm();

        Assert.Equal(MenuMode.ChangeWeapon, currentMode);
        // The list is filtered but not sorted: from staff, dragon bow, potion and bow, the two
        // bows remain in that order and get the indices 0 and 1.
        Assert.Equal(new[] { ItemsId.DRAGONBOW, ItemsId.BOW }, Menu.myWeaponSelectionPanels.Select(c => c.myWeapons!.weaponId));
        Assert.Equal(new[] { 0, 1 }, Menu.myWeaponSelectionPanels.Select(c => c.index));
        Assert.Equal("Attack " + Menu.myWeaponSelectionPanels[0].myWeapons!.attackPoint, Menu.myWeaponSelectionPanels[0].attackText!.Content);

        // The cursor starts on card 0, the dragon bow, and the tile confirmed before was the
        // hero's, so the hero's weapon is the one that changes.
        Confirm();

        Assert.Equal(MenuMode.WeaponStatus, currentMode);
        Assert.Equal(ItemsId.DRAGONBOW, Hero.myWeapons!.weaponId);
        // The hero's weapon is checked straight after the confirm, while the tile's name is read
        // only after one more frame.
        Step();
        Assert.Equal(Hero.myWeapons.weaponDisplayName, Menu.weaponsPanel[0].nameText!.Content);
    }

    private static List<Item> BowsFirst()
    {
        var table = Brightmoor.Content.ItemTableContent.Build();
        // Gives a copy of the table's record with an amount of one; an id the table lacks throws
        // here, before the menu is involved.
        Item Take(ItemsId id)
        {
            var item = table.First(i => i.itemId == id).Copy();
            item.amount = 1;
            return item;
        }
        // The staff has no card for a bow tile; a dragon axe is in no hero's hands here, so the table lacks it.
        return new List<Item> { Take(ItemsId.STAFF), Take(ItemsId.DRAGONBOW), Take(ItemsId.POTION), Take(ItemsId.BOW) };
    }

    /// <summary>
    /// The first visit creates a real card for a sword the hero doesn't hold, so there is something
    /// stale to equip by mistake on the second visit.
    /// </summary>
    [Fact]
    public void ATileWhoseKindGaveNoCardOnlyGoesBackAndEquipsNothingFromTheOldCards()
    {
        Start(profile: p => p.playerInventory = new ItemContainer(new List<Item> { new(ItemsId.DRAGONSWORD, ItemType.SWORD, 0, "Dragon Sword", "", 6, 1) }).ToJson());
        var held = Hero.myWeapons!.weaponId;
        OpenMenu();
        Push(1f, 0f);
        Confirm();
        Confirm();
        var old = Assert.Single(Menu.myWeaponSelectionPanels);
        Back();
        // Emptying the inventory between the two visits makes the same tile find nothing the next
        // time it is confirmed.
        Hero.myItemsInventory.Clear();

        Confirm();
        Assert.Empty(Menu.myWeaponSelectionPanels);
        Assert.Null(Menu.currentWeaponSelectionPanel);
        // Neither the push nor the confirm has a card to work on. The push must do no harm, and
        // the confirm must lead back to the tiles without equipping.
        Push(1f, 0f);
        Confirm();

        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal(MenuMode.WeaponStatus, currentMode);
        Assert.Equal(held, Hero.myWeapons!.weaponId);
        // Guards the test's own premise: if the hero already held the dragon sword, an unchanged
        // weapon would not show that the old card was ignored.
        Assert.NotEqual(ItemsId.DRAGONSWORD, held);
    }

    /// <summary>
    /// The last column is the item card to pick, 0 for the potion and 1 for the revive potion. A
    /// potion lifts 20 to 120 and the stock falls from 3 to 2, while a revive potion takes a fallen
    /// member from 0 to 50 and uses up the only one. The other rows are refusals, where both hit
    /// points and stock stay as they were.
    /// </summary>
    public static TheoryData<ItemsId, int, int, int, int> UseCases => new()
    {
        // item, member's hit points (0 fallen, -1 full), hit points after, stock after (of 3 potions / 1 revive)
        { ItemsId.POTION, 20, 120, 2, 0 },
        { ItemsId.POTION, -1, -1, 3, 0 },
        { ItemsId.POTION, 0, 0, 3, 0 },
        { ItemsId.REVIVEPOTION, 0, 50, 0, 1 },
        { ItemsId.REVIVEPOTION, 20, 20, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(UseCases))]
    public void AnItemIsUsedOnlyWhereItsRuleAllowsAndTheCardShowsTheNewStockAtOnce(ItemsId item, int hp, int expectedHp, int expectedStock, int card)
    {
        Start();
        var member = Party[1];
        // The full value depends on the member's stats and isn't known in the table, so -1 is
        // swapped for GetMaxHP here and again in the check.
        member.hp = hp < 0 ? member.GetMaxHP() : hp;
        var full = member.GetMaxHP();
        OpenMenu();
        Push(1f, 0f);
        Push(1f, 0f);
        Confirm();
        if (card == 1)
        {
            Push(1f, 0f);
        }
        Confirm();
        Assert.Equal(MenuMode.UseItem, currentMode);
        // The party cards start on the hero, so one push right selects Party[1], the member
        // prepared above.
        Push(1f, 0f);
        Heard();

        Confirm();

        // The expected value is capped at the member's maximum, so the 120 in the table holds only
        // for a member who can have that many.
        Assert.Equal(expectedHp < 0 ? full : Math.Min(expectedHp, full), member.hp);
        // A record used down to zero has to stay in the inventory; if it were removed, First would
        // throw in the revive case.
        var record = Hero.myItemsInventory.First(i => i.itemId == item);
        Assert.Equal(expectedStock, record.amount);
        Assert.Equal(MenuMode.Inventory, currentMode);
        Assert.True(Menu.itemSelectionPanel!.ActiveSelf);
        Assert.False(Menu.playerSelectionPanelController!.ActiveSelf);
        // The card is found by its record and not by position, and Single also fails if two cards
        // show the same one.
        var shown = Menu.myItemSelectionPanels.Single(c => c.item == record);
        Assert.Equal(expectedStock + " ", shown.stockText!.Content);
        Assert.Same(shown, Menu.currentItemSelectionPanel);
        Assert.True(Lit(shown.highlight));
        // The stock tells whether the use was allowed: below the starting 3 potions or 1 revive
        // potion the item sound is due, otherwise nothing may be heard.
        Assert.Equal(expectedStock < (item == ItemsId.POTION ? 3 : 1) ? "itemFx" : null, Heard());
    }

    /// <summary>
    /// With a sword as the only stored item the consumable list is empty, so each input meets a
    /// grid without a current card.
    /// </summary>
    [Fact]
    public void WithNoConsumableNothingIsCurrentMovesDoNothingAndConfirmOpensTheStore()
    {
        Start(profile: p => p.playerInventory = new ItemContainer(new List<Item> { new(ItemsId.SWORD, ItemType.SWORD, 40, "Iron Sword", "", 2, 1) }).ToJson());
        var store = new GameObject("Store").AddComponent<MyIAPManager>();
        store.itemWindowPanel = new GameObject("ItemWindow");
        // The window starts hidden, so finding it active at the end shows that the confirm opened
        // it.
        store.itemWindowPanel.SetActive(false);
        store.GameObject.SetActive(false);
        Hub.iAPManager = store;
        OpenMenu();
        Push(1f, 0f);
        Push(1f, 0f);

        Confirm();
        // Right and down both run with no cards; the mode and the empty selection must survive
        // them.
        Push(1f, 0f);
        Push(0f, -1f);
        Assert.Equal(MenuMode.Inventory, currentMode);
        Assert.Empty(Menu.myItemSelectionPanels);
        Assert.Null(Menu.currentItemSelectionPanel);
        Confirm();

        Assert.True(store.itemWindowPanel.ActiveSelf);
        Assert.Equal(MenuMode.Inventory, currentMode);
    }

    [Fact]
    public void TheStoreOverTheMenuKeepsItsButtonsAndItsClosingRebuildsTheCards()
    {
        Start();
        var store = new GameObject("Store").AddComponent<MyIAPManager>();
        store.itemWindowPanel = new GameObject("ItemWindow");
        store.itemWindowPanel.SetActive(false);
        store.GameObject.SetActive(false);
        Hub.iAPManager = store;
        // A potion with no stock keeps its card, and confirming that card leads to the store
        // instead of to the party cards.
        Hero.myItemsInventory.First(i => i.itemId == ItemsId.POTION).amount = 0;
        OpenMenu();
        Push(1f, 0f);
        Push(1f, 0f);
        Confirm();
        // Copied to an array because the menu's list is refilled when the store closes, and the
        // old cards are needed afterwards to see that they were destroyed.
        var before = Menu.myItemSelectionPanels.ToArray();
        Confirm();
        Assert.True(store.itemWindowPanel.ActiveSelf);

        // The menu stands still under the store; the store's own cancel closes it.
        Push(1f, 0f);
        Assert.Same(before[0], Menu.currentItemSelectionPanel);
        Back();
        Assert.Equal(MenuMode.Inventory, currentMode);
        // A purchase, then the store closes over the menu.
        Hero.myItemsInventory.First(i => i.itemId == ItemsId.POTION).amount = 5;
        // The stock was changed behind the menu's back, so the new amount can reach the cards only
        // through the rebuild that closing the store sets off.
        store.ToggleItemStore(false);
        Step();

        Assert.All(before, card => Assert.True(card.GameObject.IsDestroyed));
        Assert.Equal("5 ", Menu.myItemSelectionPanels[0].stockText!.Content);
        Assert.Same(Menu.myItemSelectionPanels[0], Menu.currentItemSelectionPanel);
        Assert.Equal(MenuMode.Inventory, currentMode);
        Assert.True(Hub.menuPanel!.ActiveSelf);
    }

    /// <summary>
    /// Three confirmations arrive in three ways: the pad, the click handler called directly, and
    /// the pad again. Only the first may act.
    /// </summary>
    [Fact]
    public void TheQuitBoxSavesThenLoadsTheTitleOnceAtFullSpeedWithTheSchedulerStopped()
    {
        Start();
        var loader = new GameObject("Loader").AddComponent<MyLoadingScreen>();
        loader.Enabled = false;
        OpenMenu();
        // Three pushes right lead from the first tab to the fourth, the quit tab.
        for (var i = 0; i < 3; i++)
        {
            Push(1f, 0f);
        }
        Confirm();
        Assert.Equal(MenuMode.QuitGame, currentMode);
        // Goes to the cancel button and back, so both directions are tried and the confirm button
        // is the chosen one when the real answer comes.
        Push(1f, 0f);
        Assert.Equal(Menu.cancelQuitGameButton!.InstanceId, Menu.currentQuitGameButtonId);
        Push(-1f, 0f);
        Assert.Equal(Color.White, Menu.confirmQuitGameButton!.GetComponent<Image>()!.Color);
        Assert.Equal(0f, Menu.cancelQuitGameButton.GetComponent<Image>()!.Color.A);
        // A loot bag's gem, not saved yet.
        Profile.gemAmount += 7;
        // This routine never ends by itself, so finding it stopped later can only mean that the
        // scheduler was stopped.
        var unrelated = Scheduler.Run(Forever());

        Confirm();
        // Counted right after the first confirm. One routine is left although the endless one was
        // stopped, and the two further confirms must not add a second.
        var routines = Scheduler.Count;
        Menu.ConfirmOnClicked();
        Confirm();

        Assert.True(Menu.returnMainScreen);
        Assert.Equal((1f, false), (Time.TimeScale, Hub.isGamePaused));
        Assert.False(unrelated.IsRunning);
        Assert.Equal(1, routines);
        Assert.Equal(1, Scheduler.Count);
        // Reads the database file itself and not the profile in memory, so the seven added gems
        // count only if they were written.
        var rows = StoredProfile.Read(Path.Combine(DataFolder, ServicesDatabase.FileName));
        Assert.Equal(Profile.gemAmount, Convert.ToInt32(rows[MyCloudSaveServices.c_saveGemAmount]));
    }

    /// <summary>
    /// Yields once a frame without end, which keeps its handle running until something stops it
    /// from outside.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Back stands for the cancel answer here: it leaves the box but not the menu, which has to
    /// stay open on the top row.
    /// </summary>
    [Fact]
    public void CancelInTheQuitBoxGoesBackToTheTopRowWithBothButtonsAtRest()
    {
        Start();
        OpenMenu();
        for (var i = 0; i < 3; i++)
        {
            Push(1f, 0f);
        }
        Confirm();

        Back();

        Assert.Equal(MenuMode.TopRow, currentMode);
        Assert.Equal(Menu.defaultColor, Menu.confirmQuitGameButton!.GetComponent<Image>()!.Color);
        Assert.Equal(Menu.defaultColor, Menu.cancelQuitGameButton!.GetComponent<Image>()!.Color);
        Assert.True(Hub.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void AClickOnATabSwitchesToItsModeFromAnyModeAndAHoverOnlyMovesTheTopRow()
    {
        Start();
        OpenMenu();
        Push(1f, 0f);
        Confirm();
        Assert.Equal(MenuMode.WeaponStatus, currentMode);
        // The item tab's middle: the tabs sit 140 below the top, the third 160 right of the centre.
        var itemTab = new System.Numerics.Vector2(1120f, 140f);

        // The pointer only rests on the tab here. The menu is inside the weapon tab, so the hover
        // must not change the selection.
        Input.Devices.MousePosition = itemTab;
        Step();
        Assert.Equal(TopRowMenuItem.Weapon, currentSelectedTopRowItem);
        // Press and release fall in separate frames, so the menu sees a full click over the tab.
        Input.Devices.Press(Brightmoor.Engine.Input.MouseButton.Left);
        Step();
        Input.Devices.Release(Brightmoor.Engine.Input.MouseButton.Left);
        Step();

        Assert.Equal(MenuMode.Inventory, currentMode);
        Assert.Equal(TopRowMenuItem.UseItem, currentSelectedTopRowItem);
        Assert.False(Menu.weaponPanel!.ActiveSelf);
        Assert.True(Menu.itemSelectionPanel!.ActiveSelf);
        Assert.Same(Menu.myItemSelectionPanels[0], Menu.currentItemSelectionPanel);
        // The canvas is 1920 wide, so its centre is 960 and the clicked point 960 + 160 = 1120
        // lies on the third tab, index 2. Its caption turns white while the tab left behind
        // returns to its own default colour.
        Assert.Equal(Color.White, Menu.topRows[2].categoryText!.Color);
        Assert.Equal(Menu.topRows[1].defaultColor, Menu.topRows[1].categoryText!.Color);
    }
}
