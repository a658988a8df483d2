/*
 * Drives the embedded store from request to finished transaction on a real database file. The
 * constructor defines the products and signs a user in; a test then buys through the sheet, steps
 * frames and reads what PurchaseFinished brought. Tests about delivery pay through PayFor, whose
 * listener is removed again, and call Listen later, so that the unfinished purchase is offered to
 * a new subscriber. RestartServices puts a new services system on the same file, which shows what
 * was really written. Listeners belong to one run's store, so Listen must be called again after a
 * restart.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Platform.NativeServices.Store;
using Brightmoor.Platform.Settings;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Platform.Tests.NativeServices;

/// <summary>The embedded store: the sheet, signed receipts, and each paid transaction delivered until finished, across starts.</summary>
public sealed class StoreTests : ServicesFixture
{
    /// <summary>
    /// Stays empty until Listen is called, and RestartServices clears it, so Assert.Single counts
    /// deliveries of the current run only.
    /// </summary>
    private readonly List<StoreTransaction?> heard = new();

    public StoreTests()
    {
        Services.Store.DefineProducts(new[] { new StoreProduct("pack.small", "50 Gems", "$0.99"), new StoreProduct("pack.large", "1000 Gems", "$12.99") });
        SignInAs("Ada");
    }

    /// <summary>
    /// Looked up at each use, because RestartServices replaces the services and a kept reference
    /// would point at the old run's store.
    /// </summary>
    private LocalStore Store => Services.Store;

    private void Listen() => Store.PurchaseFinished += heard.Add;

    /// <summary>Pays in the sheet, with a listener of its own for the answer, and stops listening.</summary>
    private StoreTransaction PayFor(string product)
    {
        StoreTransaction? answer = null;
        // Held in a variable so that the very same delegate can be removed below.
        Action<StoreTransaction?> own = t => answer = t;
        Store.PurchaseFinished += own;
        Store.Buy(product);
        var sheet = Assert.IsType<PurchaseSheet>(Store.OpenSheet);
        Assert.Equal(product, sheet.Product.Id);
        sheet.Buy();
        Step(2);
        // The transaction is returned unfinished and this listener is gone, so the store still
        // owes the purchase to whoever subscribes next.
        Store.PurchaseFinished -= own;
        return Assert.IsType<StoreTransaction>(answer);
    }

    /// <summary>Ends this run's services as a crash would (nothing flushed) and starts them again on the same file.</summary>
    private void RestartServices(bool flushFirst)
    {
        var old = Services;
        if (flushFirst)
        {
            old.LocalStore.Flush();
        }
        // The old system leaves the engine and lets go of its database before a new one opens the
        // same file; otherwise two runs would be working on it at once.
        Engine.RemoveSystem(old);
        old.Database.Dispose();
        StaticState.Reset();
        // Put back after the static reset and before the new system is made, so the new run works
        // with this test's settings.
        AppSettings.Current = Settings;
        Engine.AddSystem(new NativeServicesSystem(Path.Combine(Folder, ServicesDatabase.FileName)) { Clock = Clock });
        Services.Store.DefineProducts(new[] { new StoreProduct("pack.small", "50 Gems", "$0.99") });
        SignInAs("Ada");
        heard.Clear();
    }

    [Fact]
    public void TheProductListArrivesTheFrameAfterTheRequest()
    {
        IReadOnlyList<StoreProduct>? list = null;
        Store.RequestProducts((products, _) => list = products);
        // The callback must not run inside the request itself; the list comes with the frames
        // stepped next.
        Assert.Null(list);
        Step(2);
        Assert.Equal(new[] { "pack.small", "pack.large" }, list!.Select(p => p.Id));
    }

    [Fact]
    public void APaidPurchaseIsVerifiedAndStaysAlreadyPurchasedUntilFinished()
    {
        Listen();
        Step(2);
        var paid = PayFor("pack.small");

        Assert.Equal((TransactionState.PURCHASED, VerificationState.SUCCESS, "pack.small"), (paid.State, paid.Verification, paid.ProductId));
        Assert.Null(Store.OpenSheet);
        Assert.True(Store.IsAlreadyPurchased("pack.small"));
        Assert.False(Store.IsAlreadyPurchased("pack.large"));

        Store.FinishTransaction(paid);
        // The finished mark goes to disk with the local store's write, so the flush comes before
        // the product is checked again.
        Services.LocalStore.Flush();
        Assert.False(Store.IsAlreadyPurchased("pack.small"));
    }

    [Theory]
    [InlineData("BuyButton", TransactionState.PURCHASED)]
    [InlineData("CancelButton", TransactionState.FAILED)]
    public void TheSheetIsDrawnOverEverythingAndItsButtonsAnswer(string buttonName, TransactionState expected)
    {
        Listen();
        Step(2);
        Store.Buy("pack.large");
        var overlay = Assert.IsType<Brightmoor.Platform.NativeServices.Overlay.ServicesOverlay>(Services.Overlay);
        Assert.Same(Store.OpenSheet, overlay.ShownSheet);
        var sheet = overlay.Transform.Find("PurchaseSheet")!;
        // The sheet's image takes raycasts, so pointer hits land on it and not on what is drawn
        // beneath.
        Assert.True(sheet.GameObject.GetComponent<Brightmoor.Engine.UI.Image>()!.RaycastTarget);
        var texts = sheet.GameObject.GetComponentsInChildren<Brightmoor.Engine.UI.Text>().Select(t => t.Content).ToArray();
        Assert.Contains(PurchaseSheet.Notice, texts);
        Assert.Contains("1000 Gems", texts);
        Assert.Contains("$12.99", texts);

        // Invokes the button's click event directly, so no pointer input is needed.
        FindDeep(sheet, buttonName).GameObject.GetComponent<Brightmoor.Engine.UI.Button>()!.OnClick.Invoke();
        Step(2);
        Assert.Equal(expected, Assert.Single(heard)!.State);
        Assert.Null(overlay.ShownSheet);
    }

    [Theory]
    [InlineData(KeyCode.Return, TransactionState.PURCHASED)]
    [InlineData(KeyCode.KeypadEnter, TransactionState.PURCHASED)]
    [InlineData(KeyCode.Escape, TransactionState.FAILED)]
    public void TheSheetAnswersAKeyOnItsReleaseAndNothingUnderItReadsThatRelease(KeyCode key, TransactionState expected)
    {
        var devices = new ScriptedInput();
        Engine.InputSource = devices;
        Listen();
        Step(2);
        Store.Buy("pack.small");
        // One frame passes with the sheet open before the key goes down, so the press counts as
        // made on the sheet.
        Step();
        // Made after the overlay, so it reads the input after the sheet in each frame, as the game's windows under it do.
        var under = new GameObject("Under").AddComponent<ReleaseListener>();
        under.key = key;

        devices.Press(key);
        Step(2);
        // The press alone must neither answer nor close the sheet; only the release below does.
        Assert.Empty(heard);
        Assert.NotNull(Store.OpenSheet);

        devices.Release(key);
        Step(2);
        Assert.Equal(expected, Assert.Single(heard)!.State);
        Assert.Null(Store.OpenSheet);
        Assert.False(under.heardRelease);
    }

    [Fact]
    public void AKeyHeldBeforeTheSheetCameUpIsNotTakenAsItsAnswer()
    {
        var devices = new ScriptedInput();
        Engine.InputSource = devices;
        Listen();
        Step(2);
        // The key goes down a frame before the sheet opens. Its release then ends a press that was
        // not meant for the sheet, so the sheet must stay open and nothing is heard.
        devices.Press(KeyCode.Return);
        Step();
        Store.Buy("pack.small");
        Step();

        devices.Release(KeyCode.Return);
        Step(2);
        Assert.Empty(heard);
        Assert.NotNull(Store.OpenSheet);
    }

    private sealed class ReleaseListener : Behaviour
    {
        public KeyCode key;
        public bool heardRelease;

        /// <summary>
        /// Or-ed together, so a release seen in one frame is not wiped out by the next.
        /// </summary>
        protected override void Update() => heardRelease |= Input.GetKeyUp(key);
    }

    private static Transform FindDeep(Transform root, string name) => FindDeepOrNull(root, name)!;

    /// <summary>
    /// Searches depth first, starting with the root itself. The Select is lazy, so the search stops
    /// at the first match, and null means that no transform below has the name.
    /// </summary>
    private static Transform? FindDeepOrNull(Transform root, string name) =>
        root.Name == name ? root : root.Children.Select(child => FindDeepOrNull(child, name)).FirstOrDefault(found => found is not null);

    [Fact]
    public void CancelGivesAnUncheckedFailureAndKeepsNothing()
    {
        Listen();
        Step(2);
        Store.Buy("pack.small");
        Store.OpenSheet!.Cancel();
        Step(2);

        var failed = Assert.IsType<StoreTransaction>(Assert.Single(heard));
        Assert.Equal((TransactionState.FAILED, VerificationState.NOT_CHECKED), (failed.State, failed.Verification));
        Assert.False(Store.IsAlreadyPurchased("pack.small"));
    }

    /// <summary>
    /// The first case makes the product column disagree with the receipt, the second changes both
    /// alike so that only the signature can tell, and the third replaces the signature.
    /// </summary>
    [Theory]
    [InlineData("UPDATE store_transactions SET product_id = 'pack.large';")]
    [InlineData("UPDATE store_transactions SET receipt = replace(receipt, 'pack.small', 'pack.large'), product_id = 'pack.large';")]
    [InlineData("UPDATE store_transactions SET signature = zeroblob(64);")]
    public void AnAlteredReceiptFailsVerification(string tamper)
    {
        var paid = PayFor("pack.small");
        // Pooling is off so that disposing the connection really closes the file and does not keep
        // it in a pool.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, ServicesDatabase.FileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = tamper;
            command.ExecuteNonQuery();
        }
        // Subscribes only after the row was changed, so the offer is made from the altered data.
        // The purchase is still delivered under its id; only its verification tells of the change.
        Listen();
        Step(2);

        var offered = Assert.IsType<StoreTransaction>(Assert.Single(heard));
        Assert.Equal(paid.Id, offered.Id);
        Assert.Equal(VerificationState.FAILED, offered.Verification);
    }

    [Fact]
    public void WithVerificationOffReceiptsAreNotChecked()
    {
        Settings.Set(SettingsKeys.StoreVerifyReceipts, "false");
        Listen();
        Step(2);
        Assert.Equal(VerificationState.NOT_CHECKED, PayFor("pack.small").Verification);
    }

    [Fact]
    public void AnUnfinishedPurchaseIsOfferedToEachNewSubscriberOnceAndToTheNextStart()
    {
        var paid = PayFor("pack.small");
        // PayFor used its own listener, so nothing has reached this list yet.
        Assert.Empty(heard);

        Listen();
        Step(3);
        Assert.Equal(paid.Id, Assert.Single(heard)!.Id);
        var second = new List<StoreTransaction?>();
        Store.PurchaseFinished += second.Add;
        Step(3);
        Assert.Equal(paid.Id, Assert.Single(second)!.Id);
        // The first listener still has one entry: a later subscriber does not cause a second offer
        // to it.
        Assert.Single(heard);

        RestartServices(flushFirst: false);
        Listen();
        Step(2);
        Assert.Equal(paid.Id, Assert.Single(heard)!.Id);
        Assert.Equal(VerificationState.SUCCESS, heard[0]!.Verification);
    }

    [Fact]
    public void TheFinishedMarkLandsOnlyWithTheCloudStoresWrite()
    {
        Services.LocalStore.Initialise();
        var paid = PayFor("pack.small");
        Store.FinishTransaction(paid);

        // The engine goes before the write: the mark is lost with it, so the purchase comes again.
        RestartServices(flushFirst: false);
        Listen();
        Step(2);
        var again = Assert.Single(heard)!;
        Assert.Equal(paid.Id, again.Id);

        Services.LocalStore.Initialise();
        // The gems and the finished mark must both be on disk after the next frame, since the
        // restart flushes nothing: 150 gems are read back and the purchase is not offered again.
        Assert.True(Services.LocalStore.SetLong("GemAmount", 150));
        Store.FinishTransaction(again);
        Step(1);
        RestartServices(flushFirst: false);
        Assert.Equal(150, ReadGems());
        Listen();
        Step(3);
        Assert.Empty(heard);
    }

    [Fact]
    public void ASecondUserDoesNotSeeTheFirstUsersPurchase()
    {
        // Left unfinished under the first user, so it would be offered here if purchases were not
        // kept per user.
        PayFor("pack.small");
        SignInAs("Grace");
        Listen();
        Step(3);
        Assert.Empty(heard);
        Assert.False(Store.IsAlreadyPurchased("pack.small"));
    }

    [Fact]
    public void TheStoreKeyIsKeptInTheDatabaseAndNeverLogged()
    {
        PayFor("pack.small");
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, ServicesDatabase.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT private_key FROM store_keys;";
        var key = Assert.IsType<byte[]>(command.ExecuteScalar());
        var base64 = Convert.ToBase64String(key);
        // Twenty-four base64 characters stand for the key's first 18 bytes, so a log line holding
        // only the start of the key is caught too.
        Assert.DoesNotContain(LogLines.Lines, line => line.Contains(base64[..24], StringComparison.Ordinal));
    }

    private long ReadGems()
    {
        Services.LocalStore.Initialise();
        return Services.LocalStore.GetLong("GemAmount");
    }
}
