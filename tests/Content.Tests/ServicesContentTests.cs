/*
 * Builds the achievement, leaderboard and shop catalogues and the store and leaderboard windows in
 * code, then compares them with the identifiers, prices and object names the game's scripts use.
 * Each test starts with a fresh engine and builds only the content it needs. Registration and the
 * device state live in statics, so the teardown resets them after the engine is gone.
 */
using Brightmoor.Content.Services;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;
using Brightmoor.Platform.NativeServices;

namespace Brightmoor.Content.Tests;

/// <summary>The services' catalogues and windows as the content makes them.</summary>
public sealed class ServicesContentTests : IDisposable
{
    private readonly GameEngine engine;

    /// <summary>
    /// Sinks left by earlier tests are dropped before the engine starts, so its log lines do not
    /// reach them.
    /// </summary>
    public ServicesContentTests()
    {
        Log.ClearSinks();
        engine = new GameEngine();
    }

    /// <summary>
    /// The native services are fetched from the engine, so they are disposed while it still exists;
    /// the statics are reset last.
    /// </summary>
    public void Dispose()
    {
        engine.GetSystem<NativeServicesSystem>()?.Dispose();
        engine.Dispose();
        StaticState.Reset();
    }

    [Fact]
    public void TheCataloguesMatchTheGamesIdentifiers()
    {
        ServicesCatalogueContent.Register();
        var achievements = PlatformServices.Achievements.Definitions;
        // Compares in order, so the definitions must be registered in the same sequence as the
        // game's identifier list.
        Assert.Equal(MyStaticGameObjects.achievementsGlobalID, achievements.Select(a => a.Id));
        Assert.All(achievements, a => Assert.True(a.Steps >= 1 && a.Title.Length > 0 && a.Description.Length > 0 && a.Icon?.Invoke() is not null, a.Id));
        // Only the first eight are pinned to exact step counts; the rest need just one step or
        // more, as checked above.
        Assert.Equal(new[] { 1, 50, 300, 500, 1000, 1500, 3000, 6000 }, achievements.Take(8).Select(a => a.Steps));

        var boards = new[] { MyStaticGameObjects.xboxSurivorModeBestTime, MyStaticGameObjects.xboxSurivorModeKillCount, MyStaticGameObjects.xboxStoryModeKillCount, MyStaticGameObjects.xboxHeadshot, MyStaticGameObjects.xboxAccuracy }.SelectMany(b => b);
        // Both sides are sorted, so the order of registration is free, but a missing, extra or
        // doubled board still fails.
        Assert.Equal(boards.Order(), PlatformServices.Leaderboards.Boards.Order());
        // Each product's id is turned into its gem amount by the same lookup the purchase code
        // offers, so this pins both the order of the packs and the ids the lookup understands.
        Assert.Equal(new[] { 50, 125, 250, 500, 1000 }, PlatformServices.Store.Products.Select(p => MyIAPManager.GemsFor(p.Id)));
    }

    [Fact]
    public void TheStoreWindowsSellThePacksAndTheItemTablesPotionsAndBoosts()
    {
        var table = ItemTableContent.Build();
        var root = StoreWindowsContent.Create(table);
        var manager = root.GetComponent<MyIAPManager>()!;

        var packs = manager.gemStoreWindowPanel!.GetComponentsInChildren<MyIAPStoreItem>(includeInactive: true);
        // The panel's tiles are compared in hierarchy order, so moving a pack fails just as a
        // changed price does.
        Assert.Equal(new[] { ("50 Gems", 0.99f), ("125 Gems", 1.99f), ("250 Gems", 3.99f), ("500 Gems", 6.99f), ("1000 Gems", 12.99f) },
            packs.Select(p => (p.productDescription, p.price)));
        Assert.All(packs, p => Assert.True(p.isRealCurrencyItem && MyIAPManager.GemsFor(p.windowsProductId) > 0 && p.productSprite is not null));

        // Potion prices are read from the item table and not written here, so the tiles must
        // follow the table. The pack of five must cost exactly five single potions.
        var potionCost = table.First(i => i.itemId == MyStorageItems.ItemsId.POTION).cost;
        var reviveCost = table.First(i => i.itemId == MyStorageItems.ItemsId.REVIVEPOTION).cost;
        var items = manager.itemWindowPanel!.GetComponentsInChildren<MyIAPStoreItem>(includeInactive: true);
        // The last two values are the amount and the product id. Tiles that are not items count as
        // 0 here, and the boosts and the More Gems tile are told apart by their id, where the
        // potions have an empty one.
        Assert.Equal(
            new[] { ("Potion", (float)potionCost, 1, ""), ("5 Potions", potionCost * 5f, 5, ""), ("Revive Potion", (float)reviveCost, 1, ""),
                    ("Attack Boost", 20f, 0, "AttackBoost"), ("Defense Boost", 20f, 0, "DefenseBoost"), ("More Gems", 0f, 0, "BuyMoreGems") },
            items.Select(t => (t.productDescription, t.price, t.isItem ? t.item.amount : 0, t.windowsProductId)));

        // The dialogs' parts are found by name and by level, so renaming or re-parenting one
        // breaks the lookup. The console hints use short names, while the desktop and touch hints
        // carry the Button ending.
        foreach (var dialog in new[] { manager.confirmationPanel!, manager.errorPanel! })
        {
            var box = dialog.Transform.Find("Background")!;
            Assert.NotNull(box.Find("Heading")!.Find("Text"));
            Assert.NotNull(box.Find("Text"));
            var hints = dialog.GetComponentInChildren<MyButtonHintController>(includeInactive: true)!;
            Assert.All(new[] { "Yes", "No", "Continue" }, name => Assert.NotNull(hints.consoleHint!.Transform.Find(name)));
            Assert.All(new[] { "YesButton", "NoButton", "ContinueButton" }, name => Assert.NotNull(hints.desktopHint!.Transform.Find(name)));
            Assert.All(new[] { "YesButton", "NoButton", "ContinueButton" }, name => Assert.NotNull(hints.touchScreenHint!.Transform.Find(name)));
        }
        Assert.NotNull(manager.loadingPanel);
        Assert.NotNull(manager.background);
    }

    [Fact]
    public void TheGemStoreOpenedFromTheItemStoreIsDrawnAndTakesThePointerOverIt()
    {
        // Fixes the window's size so that the pointer at 640, 360 below is exactly its centre.
        Screen.ReportWindow(1280, 720, false);
        var manager = StoreWindowsContent.Create(ItemTableContent.Build()).GetComponent<MyIAPManager>()!;
        // The item store's More Gems tile opens the gem store and leaves the item store open under it.
        manager.itemWindowPanel!.SetActive(true);
        manager.gemStoreWindowPanel!.SetActive(true);
        // The step comes before the raycast so that the newly opened panels are laid out and drawn
        // first.
        engine.Step(1.0 / 60.0);

        var ui = engine.GetOrAddSystem<UiSystem>();
        var hit = ui.Raycast(new System.Numerics.Vector2(640f, 360f));
        Assert.NotNull(hit);
        Assert.True(hit.Transform.IsChildOf(manager.gemStoreWindowPanel.Transform), $"the pointer hits '{hit.GameObject.Name}', not the gem store");
        // What takes the pointer is what is drawn last, on top.
        Assert.True(ui.DrawList.Contains(hit));
    }

    [Fact]
    public void TheLeaderboardWindowHasEveryReferenceAndTheFiveFilterButtons()
    {
        var holder = new GameObject("Holder");
        var window = LeaderboardWindowContent.Create(holder.Transform, centerMyScore: true, titleScreen: null).GetComponent<MyLeaderBoard>()!;
        Assert.True(window.centerMyScore);
        Assert.All(new object?[]
        {
            window.leaderboard, window.leaderboardTitleText, window.leaderboardHeadingTextLeft, window.leaderboardHeadingTextCenter,
            window.leaderboardHeadingTextRight, window.leaderBoardItemPrefab, window.loadingPanel, window.errorTextGameObject, window.difficultyText,
            window.difficultyImage, window.easyImage, window.normalImage, window.hardImage, window.impossibleImage, window.nextButon,
            window.previousButton, window.friendFilterOn, window.friendFilterOff,
        }, Assert.NotNull);
        Assert.NotNull(window.leaderBoardItemPrefab!.GetComponent<MyLeaderBoardItem>());
        // Buttons are gathered from each filter in turn, so the expected list fixes both the order
        // of the filters and the order of the buttons inside them.
        var names = window.GetComponentsInChildren<MyLeaderboardFilter>(includeInactive: true).SelectMany(f => f.buttons).Select(b => b.Name);
        Assert.Equal(new[] { "AllTimeBtn", "WeekBtn", "TodayBtn", "EveryoneBtn", "FriendsBtn" }, names);
    }
}
