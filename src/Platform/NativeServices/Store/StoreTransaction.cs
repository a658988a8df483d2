namespace Brightmoor.Platform.NativeServices.Store;

/// <summary>
/// One purchase as the store reports it. <see cref="Receipt"/> is the store's signed record of it; the
/// verification state says whether that signature and its fields were checked and matched this transaction.
/// </summary>
public sealed class StoreTransaction
{
    internal StoreTransaction(string id, string productId, string userId, DateTime timeUtc, TransactionState state, string receipt, byte[] signature)
    {
        Id = id;
        ProductId = productId;
        UserId = userId;
        TimeUtc = timeUtc;
        State = state;
        Receipt = receipt;
        Signature = signature;
    }

    public string Id { get; }

    public string ProductId { get; }

    public string UserId { get; }

    public DateTime TimeUtc { get; }

    public TransactionState State { get; }

    public string Receipt { get; }

    public byte[] Signature { get; }

    public VerificationState Verification { get; internal set; }

    public override string ToString() => $"Transaction({Id}, {ProductId}, {State}, {Verification})";
}
