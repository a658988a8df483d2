/*
 * Drives the store manager and its tiles frame by frame, then checks the gem balance, the hero's
 * inventory, the panels and the busy flag. A gem purchase goes from tile click to confirmation to
 * result inside the manager, while a pack goes on to the store's own sheet, where the test buys or
 * cancels. Step has to run between clicks, because panels, charges and credits are read only after
 * frames have passed. Some tests also restart the run or edit the saved database, since credit for
 * a paid pack must outlive the run and be given once.
 */
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices.Store;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.Services;

/// <summary>Buying in the two store windows: gems for items and boosts, packs through the store's sheet, and every way a purchase can end.</summary>
public sealed class StoreTests : ServicesTestBase
{
    /// <summary>
    /// Only the amount varies between callers: it is what one purchase adds to the inventory. The
    /// gem price is not part of the item here; it is passed to the tile.
    /// </summary>
    private static Item Potions(int amount) =>
        new(MyStorageItems.ItemsId.POTION, MyStorageItems.ItemType.CONSUMABLE, 10, "Potion", "Heals.", 0, amount);

    /// <summary>Opens the item store, clicks the tile and answers yes.</summary>
    private void BuyWithGems(MyIAPManager manager, MyIAPStoreItem tile)
    {
        manager.ToggleItemStore(true);
        tile.BuyItem();
        // Two frames pass before the panel is checked and four after the yes, so the helper
        // returns with the outcome settled and callers can read the balance without stepping
        // again.
        Step(2);
        Assert.True(manager.confirmationPanel!.ActiveSelf);
        manager.Confirm();
        Step(4);
    }

    /// <summary>
    /// The tile costs 25, so the rows sit on both sides of the limit: 25 gems pay exactly, leaving
    /// 0 and one potion, while 24 fall one short and stay 24 with no potion.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 1)]
    [InlineData(24, 24, 0)]
    public void AGemPriceIsChargedOnlyWhenThereAreEnoughGems(int gems, int left, int items)
    {
        var tile = ItemTile("Potion", 25, Potions(1));
        var manager = MakeStore(Array.Empty<MyIAPStoreItem>(), new[] { tile });
        Step();
        Profile.gemAmount = gems;
        BuyWithGems(manager, tile);

        Assert.Equal(left, Profile.gemAmount);
        Assert.Equal(items, Hero.myItemsInventory.Sum(item => item.amount));
        if (items == 0)
        {
            Assert.True(manager.errorPanel!.ActiveSelf);
            Assert.Equal(("Not Enough Gems", "Not enough gems. Buy more gems and try again."), (Heading(manager.errorPanel), Message(manager.errorPanel)));
            // A refused purchase keeps the store busy until the player dismisses the error, so
            // Continue must run before the last two checks, which hold for both rows.
            Assert.True(Busy);
            manager.Continue();
            Step(2);
            Assert.False(manager.errorPanel.ActiveSelf);
        }
        Assert.False(Busy);
        Assert.False(manager.loadingPanel!.ActiveSelf);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. Cutting off the fraction
    /// would give 3 for the second row, and rounding halves up would give 3 for the first, so the
    /// two rows together pin the rule.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, "Buy for 2")]
    [InlineData(3.5f, 4, "Buy for 4")]
    [InlineData(25f, 25, "Buy for 25")]
    public void AGemPriceCostsTheWholeNumberItShows(float price, int cost, string caption)
    {
        Assert.Equal(cost, MyIAPStoreItem.GemCost(price));
        Assert.Equal(caption, MyIAPStoreItem.PriceCaption(price, isRealCurrencyItem: false));
        var tile = ItemTile("Potion", price, Potions(1));
        var manager = MakeStore(Array.Empty<MyIAPStoreItem>(), new[] { tile });
        Step();
        Profile.gemAmount = 30;
        // The caption and the charge must agree, so the purchase is also made for real: from 30
        // gems the rows leave 28, 26 and 5.
        BuyWithGems(manager, tile);
        Assert.Equal(30 - cost, Profile.gemAmount);
    }

    [Fact]
    public void MoneyReadsInDollarsOnTheTileAndInTheDialog()
    {
        Assert.Equal("Buy for $0.99", MyIAPStoreItem.PriceCaption(0.99f, isRealCurrencyItem: true));
        // A real-currency price of zero has no amount to show, so the caption drops the figure
        // instead of reading $0.00.
        Assert.Equal("Buy Gems", MyIAPStoreItem.PriceCaption(0f, isRealCurrencyItem: true));
        var pack = Pack("com.corvanta.gem50", 0.99f, "50 Gems");
        var manager = MakeStore(pack);
        Step(2);
        manager.ToggleGemStore(true);
        pack.BuyItem();
        Step(2);
        Assert.Equal(("Purchase Confirmation", "Purchase 50 Gems for $0.99?"), (Heading(manager.confirmationPanel), Message(manager.confirmationPanel)));
    }

    [Fact]
    public void EachBuyOfATileAddsItsOwnAmountEvenAfterTheStockIsUsedUp()
    {
        var tile = ItemTile("Potion", 1, Potions(1));
        var manager = MakeStore(Array.Empty<MyIAPStoreItem>(), new[] { tile });
        Step();
        Profile.gemAmount = 100;
        for (var i = 0; i < 3; i++)
        {
            BuyWithGems(manager, tile);
        }
        // The tile's item must stay separate from the stack in the inventory. If the two were one
        // object, each purchase would add the stack to itself and it would grow 1, 2, 4 instead of
        // reaching 3, with the tile's amount rising too.
        Assert.Equal(3, Assert.Single(Hero.myItemsInventory).amount);
        Assert.Equal(1, tile.item.amount);

        // Uses the stack up but leaves its entry in the list. The fourth purchase must raise that
        // entry from 0 to 1, and four purchases at one gem each take the balance from 100 to 96.
        Hero.myItemsInventory[0].amount = 0;
        BuyWithGems(manager, tile);
        Assert.Equal(1, Hero.myItemsInventory[0].amount);
        Assert.Equal(96, Profile.gemAmount);
    }

    [Fact]
    public void ASecondClickWhileAPurchaseAsksStartsNothing()
    {
        var tile = ItemTile("Potion", 5, Potions(1));
        var manager = MakeStore(Array.Empty<MyIAPStoreItem>(), new[] { tile });
        Step();
        Profile.gemAmount = 20;
        manager.ToggleItemStore(true);
        tile.BuyItem();
        Step();
        // The first click is still waiting for its answer, so this one must be dropped. A queued
        // second purchase would show as 10 gems left or two potions after the single yes.
        tile.BuyItem();
        Step();
        manager.Confirm();
        Step(4);
        Assert.Equal(15, Profile.gemAmount);
        Assert.Equal(1, Hero.myItemsInventory.Sum(item => item.amount));
    }

    [Fact]
    public void TwoAttackBoostsTenMinutesApartStackToThreeFromTheSecond()
    {
        // Ten minutes from 00:55 UTC cross 01:00 UTC, the moment European summer time begins on
        // this day. A stamp taken from local time there would jump an extra hour, while the
        // expected one reads 01:05 in UTC.
        var clock = new StepClock(new DateTimeOffset(2026, 3, 29, 0, 55, 0, TimeSpan.Zero));
        MyCloudSaveServices.Clock = clock;
        var boost = BoostTile("AttackBoost", 10);
        var manager = MakeStore(Array.Empty<MyIAPStoreItem>(), new[] { boost });
        Step();
        Profile.gemAmount = 30;
        BuyWithGems(manager, boost);
        clock.Now += TimeSpan.FromMinutes(10);
        BuyWithGems(manager, boost);

        // Two boosts at 10 gems each take 30 down to 10. The attack stack reaches 3 and the
        // defence stack stays at 1, so a boost must touch only its own kind.
        Assert.Equal((3, 1, 10), (Profile.attackBoostStack, Profile.defenseBoostStack, Profile.gemAmount));
        Assert.Equal("202603290105000000", Profile.lastAttackBoost);
        // The elapsed time is measured from the latest purchase. Had the first stamp been kept,
        // this would be ten minutes and not zero.
        Assert.Equal(TimeSpan.Zero, Profile.GetLastAttackBoostTimeSpan());
    }

    [Fact]
    public void APackBoughtInTheSheetAddsItsGemsOnce()
    {
        var pack = Pack("com.corvanta.gem125", 1.99f, "125 Gems");
        var manager = MakeStore(pack);
        Step(2);
        Profile.gemAmount = 10;
        manager.ToggleGemStore(true);
        pack.BuyItem();
        Step(2);
        manager.Confirm();
        Step(4);
        var sheet = Assert.IsType<PurchaseSheet>(Services.Store.OpenSheet);
        Assert.Equal("com.corvanta.gem125", sheet.Product.Id);
        // Confirming only opens the sheet. The store stays busy until the sheet is answered, and
        // the credit comes after Buy: 10 plus 125 makes 135.
        Assert.True(Busy);
        sheet.Buy();
        Step(3);

        Assert.Equal(135, Profile.gemAmount);
        Assert.False(Busy);
        // A credited pack does not count as already purchased. The restart then gives a new store
        // the chance to find the finished transaction; crediting it again would show 260.
        Assert.False(Services.Store.IsAlreadyPurchased("com.corvanta.gem125"));
        RestartRun();
        MakeStore();
        Step(3);
        Assert.Equal(135, Profile.gemAmount);
    }

    [Fact]
    public void CancelInTheSheetFreesTheStoreAndChargesNothing()
    {
        var pack = Pack("com.corvanta.gem50", 0.99f, "50 Gems");
        var manager = MakeStore(pack);
        Step(2);
        manager.ToggleGemStore(true);
        pack.BuyItem();
        Step(2);
        manager.Confirm();
        Step(4);
        Services.Store.OpenSheet!.Cancel();
        Step(2);
        // Cancelling is not treated as an error: the busy flag and the loading panel clear by
        // themselves, with no error panel and so no Continue. The log line is what remains of the
        // attempt.
        Assert.False(Busy);
        Assert.False(manager.loadingPanel!.ActiveSelf);
        Assert.False(manager.errorPanel!.ActiveSelf);
        Assert.Equal(100, Profile.gemAmount);
        Assert.Equal(1, CountLines("was cancelled"));
    }

    /// <summary>
    /// The first row replaces the signature, the second keeps it but changes the product it was
    /// made for. Both must be refused, so the check has to cover the product as well as the
    /// presence of a signature.
    /// </summary>
    [Theory]
    [InlineData("UPDATE store_transactions SET signature = zeroblob(64);")]
    [InlineData("UPDATE store_transactions SET product_id = 'com.corvanta.gem1000';")]
    public void AnAlteredReceiptShowsThePurchaseErrorAndCreditsNothing(string tamper)
    {
        // The pack is paid while no store listens, then its record is altered before the next scene's store reads it.
        var pack = Pack("com.corvanta.gem50", 0.99f, "50 Gems");
        Services.Store.Buy("com.corvanta.gem50");
        Services.Store.OpenSheet!.Buy();
        Step(2);
        StoredProfile.Execute(DatabasePath, tamper);
        var manager = MakeStore(pack);
        manager.ToggleGemStore(true);
        Step(3);

        Assert.Equal(100, Profile.gemAmount);
        Assert.True(manager.errorPanel!.ActiveSelf);
        Assert.Equal((MyIAPManager.PURCHASE_ERROR_HEADING, MyIAPManager.PURCHASE_ERROR_MESSAGE), (Heading(manager.errorPanel), Message(manager.errorPanel)));
        // The store is busy although no tile was clicked in this scene: reading the refused record
        // is enough to raise the error, and Continue releases it.
        Assert.True(Busy);
        manager.Continue();
        Step(2);
        Assert.False(Busy);
    }

    /// <summary>
    /// The first id differs from a known pack only in letter case and is in the store's product
    /// list, yet it earns no gems, so ids are matched case-sensitively. The second is not in the
    /// list at all.
    /// </summary>
    [Theory]
    [InlineData("com.corvanta.GEM50")]
    [InlineData("com.corvanta.gem9999")]
    public void AnUnrecognisedOrMissingProductShowsThePurchaseErrorAndIsFreedOnContinue(string productId)
    {
        var pack = Pack(productId, 0.99f, "Odd Gems");
        var manager = MakeStore(pack);
        Step(2);
        manager.ToggleGemStore(true);
        pack.BuyItem();
        Step(2);
        manager.Confirm();
        Step(4);
        // The sheet may be null here, because a product the store does not list gives nothing to
        // buy. The conditional call lets both rows share one path to the same error.
        Services.Store.OpenSheet?.Buy();
        Step(3);

        Assert.Equal(100, Profile.gemAmount);
        Assert.True(manager.errorPanel!.ActiveSelf);
        Assert.True(Busy);
        manager.Continue();
        Step(2);
        Assert.False(Busy);
        Assert.False(manager.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void APackPaidThenTornDownBeforeTheWriteIsCreditedOnceAtTheNextStart()
    {
        var pack = Pack("com.corvanta.gem125", 1.99f, "125 Gems");
        var manager = MakeStore(pack);
        Step(2);
        // The disk refuses the write that carries both the credit and the finished mark.
        StoredProfile.Execute(DatabasePath, """
            CREATE TRIGGER refuse_mark BEFORE UPDATE ON store_transactions
            BEGIN SELECT RAISE(ABORT, 'the disk refused the write'); END;
            """);
        manager.ToggleGemStore(true);
        pack.BuyItem();
        Step(2);
        manager.Confirm();
        Step(4);
        Services.Store.OpenSheet!.Buy();
        Step(3);
        // The credit shows in memory, 100 plus 125, although the write behind it was refused. The
        // restart below drops that memory and reads what was really stored.
        Assert.Equal(225, Profile.gemAmount);

        RestartRun();
        // The stored balance is still 100, so the credit failed together with the finished mark.
        // Were they written separately, the gems could be kept while the transaction stayed open,
        // and the next start would pay them again.
        Assert.Equal(100, Profile.gemAmount);
        StoredProfile.Execute(DatabasePath, "DROP TRIGGER refuse_mark;");
        MakeStore(Pack("com.corvanta.gem125", 1.99f, "125 Gems"));
        Step(3);
        Assert.Equal(225, Profile.gemAmount);

        // With the trigger gone, the previous start wrote both credit and mark. This further
        // restart shows that 225 was stored and that the marked transaction is not paid again,
        // which would give 350.
        RestartRun();
        Assert.Equal(225, Profile.gemAmount);
        MakeStore(Pack("com.corvanta.gem125", 1.99f, "125 Gems"));
        Step(3);
        Assert.Equal(225, Profile.gemAmount);
    }

    /// <summary>
    /// In the first row the game was already paused behind the retry screen, so closing the store
    /// must leave it paused. In the second the store made the pause itself and must undo it, which
    /// brings the time scale back to 1.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ClosingTheGemStoreUndoesOnlyAPauseItMadeAndNeverBehindTheRetryScreen(bool retryScreenOpen, bool pausedBefore)
    {
        var spawner = new GameObject("Spawner").AddComponent<MyMonsterSpawner>();
        spawner.retryScreenOpen = retryScreenOpen;
        var manager = MakeStore(Pack("com.corvanta.gem50", 0.99f, "50 Gems"));
        Step(2);
        if (pausedBefore)
        {
            Hub.PauseGame(true);
            MyRevivePanel.mode = MyRevivePanel.PanelMode.GemStore;
        }
        manager.ToggleGemStore(true);
        Assert.True(Hub.isGamePaused);
        manager.ToggleGemStore(false);

        Assert.Equal(pausedBefore, Hub.isGamePaused);
        Assert.Equal(pausedBefore ? 0f : 1f, Time.TimeScale);
        Assert.Equal(MyRevivePanel.PanelMode.Revive, MyRevivePanel.mode);
    }

    [Fact]
    public void TheStoreOpenedFromTheReviveOfferLeavesTheGamePausedEvenIfItPausedIt()
    {
        var spawner = new GameObject("Spawner").AddComponent<MyMonsterSpawner>();
        var manager = MakeStore(Pack("com.corvanta.gem50", 0.99f, "50 Gems"));
        Step(2);
        manager.ToggleGemStore(true);
        // The retry screen comes up after the store has made its own pause. That open screen
        // outweighs the store's claim to the pause, so closing must not resume the game.
        spawner.retryScreenOpen = true;
        manager.ToggleGemStore(false);
        Assert.True(Hub.isGamePaused);
    }

    [Fact]
    public void TheProductListLeavesAnOpenWindowWorkingAndClosesTheRest()
    {
        var manager = MakeStore(Pack("com.corvanta.gem50", 0.99f, "50 Gems"));
        // Opened with no Step after MakeStore, so the product list arrives during the three frames
        // below, while the window is already showing. Handling the list must not hide it.
        manager.ToggleGemStore(true);
        Step(3);
        Assert.True(manager.GameObject.ActiveSelf);
        // The order of arrival matters in this comparison. The offset 20 is the length of the
        // searched prefix, which leaves the bare id.
        Assert.Equal(
            new[] { "com.corvanta.gem50", "com.corvanta.gem125", "com.corvanta.gem250", "com.corvanta.gem500", "com.corvanta.gem1000", "com.corvanta.GEM50" },
            LogLines.Lines.Where(line => line.Contains("Received ProductID: ")).Select(line => line[(line.IndexOf("Received ProductID: ") + 20)..].Trim()));

        manager.ToggleGemStore(false);
        Assert.False(manager.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 777L)]
    [InlineData(false, 100L)]
    public void PausingTheApplicationSavesOnlyWhileAWindowIsOpen(bool windowOpen, long stored)
    {
        var manager = MakeStore(Pack("com.corvanta.gem50", 0.99f, "50 Gems"));
        Step(3);
        // Puts 100 into the database first. The later change to 777 lives only in memory, so the
        // stored value tells whether the pause notification caused a save.
        Profile.SaveData();
        Step();
        if (windowOpen)
        {
            manager.ToggleGemStore(true);
        }
        Profile.gemAmount = 777;
        Engine.NotifyApplicationPause(true);
        Step();
        Assert.Equal(stored, StoredProfile.Read(DatabasePath)["GemAmount"]);
        Assert.Equal(windowOpen ? 1 : 0, CountLines("Lost APP foucs saving...."));
    }

    [Fact]
    public void BuyMoreGemsOpensTheGemStoreWithoutCharging()
    {
        var more = BoostTile("BuyMoreGems", 0);
        var manager = MakeStore(new[] { Pack("com.corvanta.gem50", 0.99f, "50 Gems") }, new[] { more });
        Step(2);
        manager.ToggleItemStore(true);
        more.BuyItem();
        Step();
        // This tile acts as a link: one frame after the click the gem store is open, with no
        // confirmation to answer, nothing charged and the store not left busy.
        Assert.True(manager.gemStoreWindowPanel!.ActiveSelf);
        Assert.False(Busy);
        Assert.Equal(100, Profile.gemAmount);
    }

    /// <summary>
    /// Time moves only when a test sets Now, so purchase stamps are exact however long the test
    /// takes to run.
    /// </summary>
    private sealed class StepClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
