using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Platform.Advertising;

namespace Brightmoor;

/// <summary>
/// Shows the advertising package's interstitials on this build: a full-screen panel of the game's own,
/// closed by a click or the cancel key. It stays for the whole run, like the loader that asks for the
/// advertisements; the scene switch goes on behind it.
/// </summary>
public class MyHouseAdvertisement : Behaviour, IInterstitialPresenter
{
    public GameObject? advertisementPanel;

    private InterstitialAd? showing;
    private Action? closeShowing;

    public bool CanPresent => this && advertisementPanel != null;

    public bool IsShowing => showing is not null;

    protected override void Awake()
    {
        if (MobileAds.Presenter is MyHouseAdvertisement other && other && other != this)
        {
            Destroy(GameObject);
            return;
        }
        MobileAds.Presenter = this;
        DontDestroyOnLoad(GameObject);
        advertisementPanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(MobileAds.Presenter, this))
        {
            MobileAds.Presenter = null;
        }
    }

    protected override void Update()
    {
        if (showing is not null && Input.GetButtonDown("Cancel"))
        {
            Close();
        }
    }

    public void Present(InterstitialAd ad, Action closed)
    {
        if (advertisementPanel == null)
        {
            Log.Warning("The advertisement panel is missing; the advertisement closes at once.");
            closed();
            return;
        }
        showing = ad;
        closeShowing = closed;
        advertisementPanel.SetActive(true);
    }

    public void Dismiss(InterstitialAd ad)
    {
        if (ReferenceEquals(showing, ad))
        {
            showing = null;
            closeShowing = null;
            advertisementPanel?.SetActive(false);
        }
    }

    /// <summary>The panel's click, and the cancel key.</summary>
    public void Close()
    {
        if (showing is null)
        {
            return;
        }
        var closed = closeShowing;
        showing = null;
        closeShowing = null;
        advertisementPanel?.SetActive(false);
        closed?.Invoke();
    }
}
