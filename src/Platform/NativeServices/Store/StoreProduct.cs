namespace Brightmoor.Platform.NativeServices.Store;

/// <summary>A product the store sells: its identifier, the title and the price text the purchase sheet shows.</summary>
public sealed record StoreProduct(string Id, string Title, string PriceText)
{
    public override string ToString() => $"{Id} ({Title}, {PriceText})";
}
