/*
 * Builds the signed-in game world that the service tests share, together with helpers for small
 * store windows. The constructor calls StartRun, which registers the catalogues, loads a profile
 * and creates the hub and hero, so a derived test starts with these ready. RestartRun repeats this
 * after an engine restart to show what was kept on disk. The store helpers assemble object trees
 * by name, and the reading helpers look up those same names.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Achievements;
using Brightmoor.Platform.NativeServices.Store;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Game.Tests.Services;

/// <summary>
/// A signed-in player with a loaded profile on a temporary services database, the store's five packs and
/// the achievements registered as content does, a hub with a hero, and a store manager built small: a gem
/// window and an item window with the tiles a test asks for, the busy overlay and the two dialogs.
/// </summary>
public abstract class ServicesTestBase : GameTestBase
{
    /// <summary>
    /// The base class has already built the engine by the time this body runs, and StartRun depends
    /// on it.
    /// </summary>
    protected ServicesTestBase() => StartRun();

    protected MyCloudSaveServices Profile { get; private set; } = null!;

    protected MyStaticGameObjects Hub { get; private set; } = null!;

    protected MyCharacterController Hero { get; private set; } = null!;

    /// <summary>
    /// The path of the database file itself, for tests that check stored values without going
    /// through the loaded profile.
    /// </summary>
    protected string DatabasePath => Path.Combine(DataFolder, ServicesDatabase.FileName);

    protected NativeServicesSystem Services => PlatformServices.System;

    /// <summary>The catalogue as the content registers it at start-up.</summary>
    protected static void RegisterCatalogues()
    {
        PlatformServices.Store.DefineProducts(new[]
        {
            new StoreProduct("com.corvanta.gem50", "50 Gems", "$0.99"),
            new StoreProduct("com.corvanta.gem125", "125 Gems", "$1.99"),
            new StoreProduct("com.corvanta.gem250", "250 Gems", "$3.99"),
            new StoreProduct("com.corvanta.gem500", "500 Gems", "$6.99"),
            new StoreProduct("com.corvanta.gem1000", "1000 Gems", "$12.99"),
            new StoreProduct("com.corvanta.GEM50", "Odd Gems", "$0.99"),
        });
        // Steps needed for completion, which set the percentage: 6 kills of 50 is 12 percent. An
        // id missing here gets 1 step below, so a single report completes it.
        var steps = new Dictionary<string, int>
        {
            ["50Kills"] = 50, ["300Kills"] = 300, ["500Kills"] = 500, ["1000Kills"] = 1000, ["1500Kills"] = 1500,
            ["3000Kills"] = 3000, ["6000Kills"] = 6000, ["100Saves"] = 100, ["200Saves"] = 200, ["500Saves"] = 500,
            ["ChampionII"] = 5, ["ChampionIII"] = 10, ["ChampionIV"] = 20,
        };
        PlatformServices.Achievements.Define(MyStaticGameObjects.achievementsGlobalID.Select(id =>
            new AchievementDefinition(id, id, id, steps.GetValueOrDefault(id, 1))));
        // Joins each of the five prefixes with each difficulty name, giving 20 boards such as
        // "BowAccuracyHard". A name outside this set is unknown to the service, which the
        // failing-board test uses.
        PlatformServices.Leaderboards.Define(new[] { "LongestSurvivalTime", "SurvivalModeMostKills", "StoryModeMostKills", "MostHeadShot", "BowAccuracy" }
            .SelectMany(prefix => new[] { "Easy", "Normal", "Hard", "Impossible" }.Select(name => prefix + name)));
    }

    /// <summary>A new run on the same data folder: the player signed in again and the profile loaded.</summary>
    protected void StartRun()
    {
        // The catalogues come first, so products, achievements and boards are defined before the
        // player signs in.
        RegisterCatalogues();
        Profile = ProfileFixture.Create();
        ProfileFixture.SignInAndLoad(Engine, Profile);
        Hub = new GameObject("Hub").AddComponent<MyStaticGameObjects>();
        Hero = new GameObject("Hero").AddComponent<MyCharacterController>();
        Hub.player = Hero.GameObject;
        // The hero is entered both as the hub's player and in slot 0 of the stats, so code that
        // goes through either finds the same one.
        Hub.companionAndPlayerStats[0] = Hero;
        Step();
    }

    /// <summary>
    /// Profile, Hub and Hero are new objects afterwards. References a test took earlier belong to
    /// the previous run and must be fetched again.
    /// </summary>
    protected void RestartRun()
    {
        Restart();
        StartRun();
    }

    /// <summary>A manager with its windows; the tiles are (product or boost id, price, real money, item) in window order.</summary>
    protected MyIAPManager MakeStore(params MyIAPStoreItem[] tiles) => MakeStore(tiles, Array.Empty<MyIAPStoreItem>());

    /// <summary>
    /// Wires the manager and returns without stepping, so a test can still change it before the
    /// engine runs. Tiles become children in array order, which is the order the windows see.
    /// </summary>
    protected MyIAPManager MakeStore(MyIAPStoreItem[] gemTiles, MyIAPStoreItem[] itemTiles)
    {
        var root = new GameObject("IAPManager");
        var manager = root.AddComponent<MyIAPManager>();
        manager.loadingPanel = Child(root, "LoadingPanel", active: false);
        manager.gemStoreWindowPanel = Child(root, "GemStore", active: false);
        manager.itemWindowPanel = Child(root, "ItemStore", active: false);
        manager.confirmationPanel = Dialog(root, "ConfirmationPanel");
        manager.errorPanel = Dialog(root, "ErrorPanel");
        manager.background = Child(root, "Backdrop", active: true).AddComponent<Image>();
        // Just the image component is turned off and its object stays active, unlike the panels,
        // whose objects are inactive.
        manager.background.Enabled = false;
        foreach (var tile in gemTiles)
        {
            tile.Transform.SetParent(manager.gemStoreWindowPanel.Transform);
        }
        foreach (var tile in itemTiles)
        {
            tile.Transform.SetParent(manager.itemWindowPanel.Transform);
        }
        return manager;
    }

    /// <summary>
    /// A tile bought with real money: the flag is set and the product id should be one from the
    /// catalogue.
    /// </summary>
    protected static MyIAPStoreItem Pack(string productId, float price, string description)
    {
        var tile = Tile(description, price);
        tile.isRealCurrencyItem = true;
        tile.windowsProductId = productId;
        return tile;
    }

    /// <summary>
    /// A tile that sells a game item: it carries the item itself and no product id.
    /// </summary>
    protected static MyIAPStoreItem ItemTile(string description, float price, Item item)
    {
        var tile = Tile(description, price);
        tile.isItem = true;
        tile.item = item;
        return tile;
    }

    /// <summary>
    /// A boost has neither the real-money nor the item flag. Its id travels in the product id field
    /// and doubles as its description.
    /// </summary>
    protected static MyIAPStoreItem BoostTile(string boostId, float price)
    {
        var tile = Tile(boostId, price);
        tile.windowsProductId = boostId;
        return tile;
    }

    private static MyIAPStoreItem Tile(string description, float price)
    {
        var root = new GameObject(description);
        var tile = root.AddComponent<MyIAPStoreItem>();
        tile.productDescription = description;
        tile.price = price;
        tile.highlightImage = Child(root, "Highlight", active: false).AddComponent<Image>();
        tile.descriptionText = Child(root, "Description", active: true).AddComponent<Text>();
        tile.priceText = Child(root, "Price", active: true).AddComponent<Text>();
        return tile;
    }

    /// <summary>
    /// The parent is set before the active state. Passing active false hides this object and what
    /// is later placed under it.
    /// </summary>
    protected static GameObject Child(GameObject parent, string name, bool active)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        child.SetActive(active);
        return child;
    }

    /// <summary>
    /// Builds an inactive panel with two texts, at Background/Heading/Text and Background/Text.
    /// Heading and Message follow these paths, so a renamed child makes them fail on null.
    /// </summary>
    private static GameObject Dialog(GameObject parent, string name)
    {
        var panel = Child(parent, name, active: false);
        var box = Child(panel, "Background", active: true);
        var heading = Child(box, "Heading", active: true);
        Child(heading, "Text", active: true).AddComponent<Text>();
        Child(box, "Text", active: true).AddComponent<Text>();
        return panel;
    }

    protected static string Heading(GameObject? panel) =>
        panel!.Transform.Find("Background")!.Find("Heading")!.Find("Text")!.GameObject.GetComponent<Text>()!.Content;

    protected static string Message(GameObject? panel) =>
        panel!.Transform.Find("Background")!.Find("Text")!.GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Stays true while an error is being shown as well as during the purchase, so waiting for
    /// false covers both. The flags are static and need no manager at hand.
    /// </summary>
    protected static bool Busy => MyIAPManager.purchasingInProgress || MyIAPManager.showPurchasingError;
}
