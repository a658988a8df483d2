/*
 * Classifies a StoreTransaction, whose State is set once, in its constructor.
 */
namespace Brightmoor.Platform.NativeServices.Store;

public enum TransactionState
{
    PURCHASED = 0,
    FAILED = 1,
    RESTORED = 2,
    REFUNDED = 3,
}
