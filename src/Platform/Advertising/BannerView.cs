namespace Brightmoor.Platform.Advertising;

/// <summary>
/// A banner slot. Nothing fills it on this build: showing and hiding only change <see cref="IsVisible"/>, so
/// the code that moves things out of a banner's way has something to ask.
/// </summary>
public sealed class BannerView
{
    public BannerView(string adUnitId) => AdUnitId = adUnitId ?? string.Empty;

    public string AdUnitId { get; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Show() => IsVisible = !IsDestroyed;

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsVisible = false;
        IsDestroyed = true;
    }
}
