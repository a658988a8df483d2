using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brightmoor.Platform.NativeServices.Store;

/// <summary>
/// The store's receipts: "id|product|user|ticks" signed with its ECDSA P-256 key. Checking one proves only
/// that the store wrote it and nothing was altered since, not that money moved: the key lives on this computer.
/// </summary>
public sealed class ReceiptSigner : IDisposable
{
    private readonly ECDsa key;

    public ReceiptSigner(ECDsa key) => this.key = key ?? throw new ArgumentNullException(nameof(key));

    public static string ReceiptText(string id, string productId, string userId, DateTime timeUtc) =>
        string.Join('|', id, productId, userId, timeUtc.Ticks.ToString(CultureInfo.InvariantCulture));

    public byte[] Sign(string receipt) => key.SignData(Encoding.UTF8.GetBytes(receipt), HashAlgorithmName.SHA256);

    /// <summary>SUCCESS when the signature is the store's over the receipt and the receipt names this transaction's id and product.</summary>
    public VerificationState Verify(StoreTransaction transaction)
    {
        try
        {
            if (!key.VerifyData(Encoding.UTF8.GetBytes(transaction.Receipt), transaction.Signature, HashAlgorithmName.SHA256))
            {
                return VerificationState.FAILED;
            }
        }
        catch (CryptographicException)
        {
            return VerificationState.FAILED;
        }
        var fields = transaction.Receipt.Split('|');
        return fields.Length == 4 && fields[0] == transaction.Id && fields[1] == transaction.ProductId
            ? VerificationState.SUCCESS
            : VerificationState.FAILED;
    }

    public void Dispose() => key.Dispose();
}
