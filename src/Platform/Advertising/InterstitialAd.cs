using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.Threading;

namespace Brightmoor.Platform.Advertising;

/// <summary>
/// A full-screen advertisement for one ad-unit identifier. Subscribe to the events, <see cref="LoadAd"/>,
/// and <see cref="Show"/> it once <see cref="IsLoaded"/>; one load shows once. The load's answer comes in a
/// later frame (after <see cref="MobileAds.FillDelaySeconds"/> of real time when it loads), on the main
/// thread, as a real network would give it: <see cref="OnAdLoaded"/>, or
/// <see cref="OnAdFailedToLoad"/> with a message (no application identifier, an empty ad-unit identifier,
/// nothing on this build that can show it). Showing raises <see cref="OnAdOpening"/>; the player's close
/// raises <see cref="OnAdClosed"/>; a presenter that sends the player elsewhere reports it with
/// <see cref="ReportLeavingApplication"/> (the house panels never do). After <see cref="Destroy"/>
/// nothing is raised any more.
/// </summary>
public sealed class InterstitialAd
{
    private bool loading;

    public InterstitialAd(string? adUnitId) => AdUnitId = adUnitId?.Trim() ?? string.Empty;

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    private bool Loaded { get; set; }

    public bool IsLoaded() => Loaded && !IsDestroyed;

    /// <summary>Asks for an advertisement; the answer is raised in a later frame.</summary>
    public void LoadAd(AdRequest? request)
    {
        if (IsDestroyed || loading || Loaded)
        {
            return;
        }
        loading = true;
        var failure = Check();
        if (failure is not null)
        {
            MainThread.Queue.Post(() => Answer(failure));
            return;
        }
        AdvertisingSystem.Current.Schedule(MobileAds.FillDelaySeconds, () => Answer(null));
    }

    /// <summary>Shows the loaded advertisement; does nothing (logged) when none is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            Log.Warning($"The interstitial '{AdUnitId}' was asked to show before it had loaded; nothing is shown.");
            return;
        }
        var presenter = MobileAds.Presenter;
        if (presenter is null || !presenter.CanPresent)
        {
            Loaded = false;
            Log.Warning($"The interstitial '{AdUnitId}' has nothing to show it any more; it is dropped.");
            return;
        }
        Loaded = false;
        IsShowing = true;
        Raise(OnAdOpening, EventArgs.Empty, nameof(OnAdOpening));
        var closed = false;
        try
        {
            presenter.Present(this, () =>
            {
                if (closed)
                {
                    return;
                }
                closed = true;
                IsShowing = false;
                if (!IsDestroyed)
                {
                    Raise(OnAdClosed, EventArgs.Empty, nameof(OnAdClosed));
                }
            });
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Showing the interstitial '{AdUnitId}'");
            IsShowing = false;
        }
    }

    /// <summary>For presenters: the player followed the advertisement out of the game.</summary>
    public void ReportLeavingApplication()
    {
        if (IsShowing && !IsDestroyed)
        {
            Raise(OnAdLeavingApplication, EventArgs.Empty, nameof(OnAdLeavingApplication));
        }
    }

    /// <summary>Lets the advertisement go: off the screen if it shows, and no more events.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        Loaded = false;
        if (IsShowing)
        {
            IsShowing = false;
            try
            {
                MobileAds.Presenter?.Dismiss(this);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Taking down the interstitial '{AdUnitId}'");
            }
        }
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
        OnAdLeavingApplication = null;
    }

    private string? Check()
    {
        if (!MobileAds.IsInitialized)
        {
            return "the advertising package has not been initialised with an application identifier";
        }
        if (AdUnitId.Length == 0)
        {
            return "no ad-unit identifier is set, so there is no advertisement to load";
        }
        if (MobileAds.Presenter is not { CanPresent: true })
        {
            return "nothing on this build can show an interstitial";
        }
        return null;
    }

    private void Answer(string? failure)
    {
        loading = false;
        if (IsDestroyed)
        {
            return;
        }
        // Checked again: the presenter may have gone in the meantime.
        failure ??= Check();
        if (failure is null)
        {
            Loaded = true;
            Raise(OnAdLoaded, EventArgs.Empty, nameof(OnAdLoaded));
        }
        else
        {
            Raise(OnAdFailedToLoad, new AdFailedToLoadEventArgs(failure), nameof(OnAdFailedToLoad));
        }
    }

    private void Raise<T>(EventHandler<T>? handlers, T arguments, string name) where T : EventArgs
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)handler)(this, arguments);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Handler of {name} of the interstitial '{AdUnitId}'");
            }
        }
    }
}
