namespace Brightmoor.Platform.Advertising;

/// <summary>Shows an interstitial on screen. Set one on <see cref="MobileAds.Presenter"/>.</summary>
public interface IInterstitialPresenter
{
    /// <summary>False while the presenter cannot show anything (its panel is gone); a load then fails.</summary>
    bool CanPresent { get; }

    /// <summary>Shows <paramref name="ad"/>; call <paramref name="closed"/> once, when the player closes it.</summary>
    void Present(InterstitialAd ad, Action closed);

    /// <summary>Takes <paramref name="ad"/> off the screen at once, without a close report (it was destroyed).</summary>
    void Dismiss(InterstitialAd ad);
}
