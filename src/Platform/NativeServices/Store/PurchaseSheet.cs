namespace Brightmoor.Platform.NativeServices.Store;

/// <summary>
/// The platform's purchase sheet while it is up: the product asked for and its two answers. Whoever draws it
/// (over every canvas, taking all input) calls <see cref="Buy"/> or <see cref="Cancel"/>; only the first counts.
/// </summary>
public sealed class PurchaseSheet
{
    public const string Notice = "This computer's local store: no money is charged";

    private readonly Action<PurchaseSheet, bool> answered;

    internal PurchaseSheet(StoreProduct product, Action<PurchaseSheet, bool> answered)
    {
        Product = product;
        this.answered = answered;
    }

    public StoreProduct Product { get; }

    public bool IsOpen { get; private set; } = true;

    public void Buy() => Answer(true);

    public void Cancel() => Answer(false);

    private void Answer(bool buy)
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        answered(this, buy);
    }
}
