using System.Security.Cryptography;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Settings;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Platform.NativeServices.Store;

/// <summary>
/// The embedded store: products that content registers at start-up, a purchase sheet for each buy, and each
/// local user's transactions in the services database with receipts signed by the store's key.
/// <para>
/// A paid transaction is kept until the game finishes it (<see cref="FinishTransaction"/>): until then it is
/// offered to every new subscriber of <see cref="PurchaseFinished"/> for its user (the next scene's store,
/// the next start), so a pack paid for is never lost between the payment and the profile's save. The mark
/// that it is finished is written with the cloud store's next write, in the same SQLite transaction as the
/// profile keys, so the credit and the mark land together.
/// </para>
/// </summary>
public sealed class LocalStore : IDisposable
{
    public const string NoProductsError = "The store has no products.";
    public const string NotSignedInError = "Nobody is signed in to the game service.";

    private readonly NativeServicesSystem services;
    private readonly List<StoreProduct> products = new();
    private readonly List<Subscriber> subscribers = new();
    private readonly HashSet<string> finished = new(StringComparer.Ordinal);
    private ReceiptSigner? signer;

    internal LocalStore(NativeServicesSystem services) => this.services = services;

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>The sheet while a purchase asks the player, else null.</summary>
    public PurchaseSheet? OpenSheet { get; private set; }

    /// <summary>Raised when a sheet opens, for whoever draws it.</summary>
    public event Action<PurchaseSheet>? SheetOpened;

    /// <summary>
    /// Transactions for the signed-in user, on the main thread: each new purchase or cancel, and, to a new
    /// subscriber in the frame after it subscribes, every paid transaction not finished yet.
    /// </summary>
    public event Action<StoreTransaction?> PurchaseFinished
    {
        add
        {
            if (value is null)
            {
                return;
            }
            var subscriber = new Subscriber(value);
            subscribers.Add(subscriber);
            services.AnswerNextFrame(() => OfferUnfinished(subscriber));
        }
        remove
        {
            var index = subscribers.FindLastIndex(s => s.Handler == value);
            if (index >= 0)
            {
                subscribers[index].Active = false;
                subscribers.RemoveAt(index);
            }
        }
    }

    public void DefineProducts(IEnumerable<StoreProduct> entries)
    {
        foreach (var entry in entries)
        {
            products.RemoveAll(p => p.Id == entry.Id);
            products.Add(entry);
        }
    }

    /// <summary>The product list, in the frame after the call; an error text when there is none.</summary>
    public void RequestProducts(Action<IReadOnlyList<StoreProduct>?, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        services.AnswerNextFrame(() =>
        {
            if (products.Count == 0)
            {
                completion(null, NoProductsError);
            }
            else
            {
                completion(products.ToList(), "");
            }
        });
    }

    /// <summary>True while the signed-in user has a paid transaction of this product that the game has not finished.</summary>
    public bool IsAlreadyPurchased(string productId) =>
        services.SignedInUser() is { } user && ReadUnfinished(user.Id).Any(t => t.ProductId == productId);

    /// <summary>Opens the purchase sheet; its answer arrives through <see cref="PurchaseFinished"/>.</summary>
    public void Buy(string productId)
    {
        var product = products.FirstOrDefault(p => p.Id == productId);
        if (product is null || services.SignedInUser() is null || OpenSheet is not null)
        {
            var reason = product is null ? $"the product '{productId}' is not sold" : OpenSheet is not null ? "another purchase is asking the player" : NotSignedInError;
            Log.Warning($"The store could not start a purchase: {reason}.");
            var failed = NewTransaction(productId ?? "", services.SignedInUser()?.Id ?? "", TransactionState.FAILED);
            services.AnswerNextFrame(() => Offer(failed));
            return;
        }
        OpenSheet = new PurchaseSheet(product, Answered);
        SheetOpened?.Invoke(OpenSheet);
    }

    /// <summary>
    /// The game is done with the transaction: it is offered no more, and the mark is written with the cloud
    /// store's next write (the profile save that credited it).
    /// </summary>
    public void FinishTransaction(StoreTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (!finished.Add(transaction.Id) || transaction.State != TransactionState.PURCHASED)
        {
            return;
        }
        var id = transaction.Id;
        services.LocalStore.WriteWithNext(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE store_transactions SET finished = 1 WHERE id = $id;";
            command.Parameters.AddWithValue("$id", id);
            command.ExecuteNonQuery();
        });
    }

    public void Dispose()
    {
        signer?.Dispose();
        signer = null;
    }

    private void Answered(PurchaseSheet sheet, bool buy)
    {
        if (ReferenceEquals(OpenSheet, sheet))
        {
            OpenSheet = null;
        }
        var user = services.SignedInUser();
        if (!buy || user is null)
        {
            var cancelled = NewTransaction(sheet.Product.Id, user?.Id ?? "", TransactionState.FAILED);
            services.AnswerNextFrame(() => Offer(cancelled));
            return;
        }
        var paid = NewTransaction(sheet.Product.Id, user.Id, TransactionState.PURCHASED);
        if (!TryStore(paid, out var error))
        {
            Log.Error($"The store could not record the purchase of '{paid.ProductId}' ({error}); nothing was charged.");
            var failed = NewTransaction(sheet.Product.Id, user.Id, TransactionState.FAILED);
            services.AnswerNextFrame(() => Offer(failed));
            return;
        }
        Log.Info($"The store recorded transaction {paid.Id} for '{paid.ProductId}'.");
        services.AnswerNextFrame(() => Offer(paid));
    }

    private StoreTransaction NewTransaction(string productId, string userId, TransactionState state)
    {
        var id = Guid.NewGuid().ToString("N");
        var time = services.Clock.GetUtcNow().UtcDateTime;
        var receipt = ReceiptSigner.ReceiptText(id, productId, userId, time);
        var signature = state == TransactionState.PURCHASED && Signer() is { } s ? s.Sign(receipt) : Array.Empty<byte>();
        return new StoreTransaction(id, productId, userId, time, state, receipt, signature);
    }

    private void Offer(StoreTransaction transaction)
    {
        foreach (var subscriber in subscribers.ToArray())
        {
            if (subscriber.Active && subscriber.Offered.Add(transaction.Id))
            {
                Deliver(subscriber, transaction);
            }
        }
    }

    private void OfferUnfinished(Subscriber subscriber)
    {
        if (!subscriber.Active || services.SignedInUser() is not { } user)
        {
            return;
        }
        foreach (var transaction in ReadUnfinished(user.Id))
        {
            if (subscriber.Active && subscriber.Offered.Add(transaction.Id))
            {
                Deliver(subscriber, transaction);
            }
        }
    }

    private void Deliver(Subscriber subscriber, StoreTransaction transaction)
    {
        transaction.Verification = Verify(transaction);
        try
        {
            subscriber.Handler(transaction);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Purchase-finished handler");
        }
    }

    private VerificationState Verify(StoreTransaction transaction)
    {
        if (!AppSettings.GetBool(SettingsKeys.StoreVerifyReceipts, true))
        {
            return VerificationState.NOT_CHECKED;
        }
        if (transaction.State != TransactionState.PURCHASED && transaction.Signature.Length == 0)
        {
            return VerificationState.NOT_CHECKED;
        }
        return Signer() is { } s ? s.Verify(transaction) : VerificationState.FAILED;
    }

    private List<StoreTransaction> ReadUnfinished(string userId)
    {
        var list = new List<StoreTransaction>();
        var database = services.Database;
        if (!database.TryOpen())
        {
            return list;
        }
        var ok = database.TryRead(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, product_id, user_id, time_ticks, receipt, signature FROM store_transactions WHERE user_id = $user AND finished = 0 AND state = 0 ORDER BY time_ticks;";
            command.Parameters.AddWithValue("$user", userId);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetString(0);
                if (finished.Contains(id))
                {
                    continue;
                }
                list.Add(new StoreTransaction(id, reader.GetString(1), reader.GetString(2), new DateTime(reader.GetInt64(3), DateTimeKind.Utc),
                    TransactionState.PURCHASED, reader.GetString(4), (byte[])reader.GetValue(5)));
            }
        }, out var error);
        if (!ok)
        {
            Log.Error($"The store could not read the unfinished purchases ({error}); they are offered again later.");
        }
        return list;
    }

    private bool TryStore(StoreTransaction transaction, out string? error)
    {
        var database = services.Database;
        if (!database.TryOpen())
        {
            error = "the services database is not open";
            return false;
        }
        return database.TryWrite(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO store_transactions (id, product_id, user_id, time_ticks, state, receipt, signature, finished)
                VALUES ($id, $product, $user, $ticks, $state, $receipt, $signature, 0);
                """;
            command.Parameters.AddWithValue("$id", transaction.Id);
            command.Parameters.AddWithValue("$product", transaction.ProductId);
            command.Parameters.AddWithValue("$user", transaction.UserId);
            command.Parameters.AddWithValue("$ticks", transaction.TimeUtc.Ticks);
            command.Parameters.AddWithValue("$state", (int)transaction.State);
            command.Parameters.AddWithValue("$receipt", transaction.Receipt);
            command.Parameters.AddWithValue("$signature", transaction.Signature);
            command.ExecuteNonQuery();
        }, out error);
    }

    /// <summary>The store's key, read from the database or made and kept there on first use; never logged.</summary>
    private ReceiptSigner? Signer()
    {
        if (signer is not null)
        {
            return signer;
        }
        var database = services.Database;
        if (!database.TryOpen())
        {
            return null;
        }
        byte[]? stored = null;
        database.TryRead(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT private_key FROM store_keys WHERE id = 1;";
            stored = command.ExecuteScalar() as byte[];
        }, out _);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (stored is not null)
        {
            try
            {
                key.ImportPkcs8PrivateKey(stored, out _);
                return signer = new ReceiptSigner(key);
            }
            catch (CryptographicException)
            {
                Log.Error("The store's key in the services database could not be read; a new key is made, and receipts signed with the old one no longer verify.");
                key.Dispose();
                key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            }
        }
        var exported = key.ExportPkcs8PrivateKey();
        if (!database.TryWrite(connection =>
            {
                using var command = connection.CreateCommand();
                command.CommandText = "INSERT INTO store_keys (id, private_key) VALUES (1, $key) ON CONFLICT(id) DO UPDATE SET private_key = excluded.private_key;";
                command.Parameters.AddWithValue("$key", exported);
                command.ExecuteNonQuery();
            }, out var error))
        {
            Log.Error($"The store's key could not be kept ({error}); no purchase can be signed now.");
            key.Dispose();
            return null;
        }
        CryptographicOperations.ZeroMemory(exported);
        return signer = new ReceiptSigner(key);
    }

    private sealed class Subscriber(Action<StoreTransaction?> handler)
    {
        public Action<StoreTransaction?> Handler { get; } = handler;

        public HashSet<string> Offered { get; } = new(StringComparer.Ordinal);

        public bool Active { get; set; } = true;
    }
}
