/*
 * Records a receipt check's result; a new StoreTransaction starts at NOT_CHECKED, the zero
 * default.
 */
namespace Brightmoor.Platform.NativeServices.Store;

public enum VerificationState
{
    NOT_CHECKED = 0,
    SUCCESS = 1,
    FAILED = 2,
}
