/*
 * Checks the life of an interstitial advertisement: load, show, close and destroy, plus the
 * visibility flag of a banner. Make wires each event of an advertisement to one shared list, so a
 * test compares both which events came and in what order. MobileAds holds static settings that
 * must be in place before LoadAd: initialisation, fill delay and presenter. Load results arrive
 * through Step, while closing happens when a test calls the callback kept by FakePresenter.
 */
using Brightmoor.Platform.Advertising;

namespace Brightmoor.Platform.Tests.Advertising;

public sealed class InterstitialAdTests : EngineTestBase
{
    private readonly List<string> events = new();
    private readonly FakePresenter presenter = new();

    public InterstitialAdTests()
    {
        // The settings are static, so they are cleared before each test as well as in Dispose.
        MobileAds.Reset();
    }

    public override void Dispose()
    {
        MobileAds.Reset();
        base.Dispose();
    }

    private InterstitialAd Make(string unit)
    {
        var ad = new InterstitialAd(unit);
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.OnAdLeavingApplication += (_, _) => events.Add("leaving");
        return ad;
    }

    [Theory]
    [InlineData("app", "unit", true, "loaded")]
    [InlineData("app", "", true, "failed: no ad-unit identifier")]
    [InlineData("app", "   ", true, "failed: no ad-unit identifier")]
    [InlineData("", "unit", true, "failed: the advertising package has not been initialised")]
    [InlineData("app", "unit", false, "failed: nothing on this build can show")]
    public void A_load_answers_in_a_later_frame_with_loaded_or_a_reason(string app, string unit, bool withPresenter, string expected)
    {
        MobileAds.Initialize(app);
        MobileAds.FillDelaySeconds = 0;
        MobileAds.Presenter = withPresenter ? presenter : null;
        var ad = Make(unit);

        ad.LoadAd(AdRequest.Default);
        // Nothing may be raised inside LoadAd itself, not even a failure that is already certain;
        // the answer waits for the next Step.
        Assert.Empty(events);
        Step();

        // Exactly one event is allowed, and it is compared by its beginning because a reason may
        // carry on after the expected text.
        Assert.StartsWith(expected, Assert.Single(events));
        Assert.Equal(expected == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void One_load_shows_once_and_the_close_comes_from_the_presenter()
    {
        MobileAds.Initialize("app");
        MobileAds.FillDelaySeconds = 0;
        MobileAds.Presenter = presenter;
        var ad = Make("unit");
        ad.LoadAd(AdRequest.Default);
        Step();

        ad.Show();
        // The one load is used up by the first Show, so this call must neither raise a second
        // opening nor reach the presenter.
        ad.Show();
        Assert.Equal(new[] { "loaded", "opening" }, events);
        Assert.True(ad.IsShowing);
        Assert.Equal(1, presenter.Presented);

        presenter.Close!();
        // A presenter may report the close twice; only the first report counts.
        presenter.Close!();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, events);
        Assert.False(ad.IsShowing);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_destroyed_advertisement_leaves_the_screen_and_raises_nothing_more()
    {
        MobileAds.Initialize("app");
        MobileAds.FillDelaySeconds = 0;
        MobileAds.Presenter = presenter;
        var ad = Make("unit");
        ad.LoadAd(AdRequest.Default);
        Step();
        ad.Show();

        ad.Destroy();
        // The close callback outlives the advertisement, so a late call must stay silent, as must
        // a new load.
        presenter.Close!();
        ad.LoadAd(AdRequest.Default);
        Step();

        Assert.Equal(new[] { "loaded", "opening" }, events);
        Assert.Equal(1, presenter.Dismissed);
    }

    [Fact]
    public void A_load_arrives_after_its_fill_delay_in_real_time_even_while_the_game_is_paused()
    {
        MobileAds.Initialize("app");
        MobileAds.FillDelaySeconds = 0.5;
        MobileAds.Presenter = presenter;
        Brightmoor.Engine.Time.TimeScale = 0f;
        var ad = Make("unit");
        ad.LoadAd(AdRequest.Default);

        // The 0.5 s delay has to run out between the 25th and the 35th frame. At 60 frames a
        // second those are about 0.42 s and 0.58 s, counted although the time scale is 0.
        Step(25);
        Assert.Empty(events);
        Step(10);

        Assert.Equal(new[] { "loaded" }, events);
    }

    [Fact]
    public void A_banner_slot_is_never_filled_but_remembers_whether_it_is_shown()
    {
        var banner = new BannerView("banner");
        banner.Show();
        Assert.True(banner.IsVisible);
        // Destroying is final: the Show that follows must not make the slot visible again.
        banner.Destroy();
        banner.Show();
        Assert.False(banner.IsVisible);
    }

    /// <summary>
    /// Keeps the close callback instead of calling it, which lets a test decide when the
    /// advertisement closes. Close is null until Present has run.
    /// </summary>
    private sealed class FakePresenter : IInterstitialPresenter
    {
        public int Presented { get; private set; }

        public int Dismissed { get; private set; }

        public Action? Close { get; private set; }

        public bool CanPresent => true;

        public void Present(InterstitialAd ad, Action closed)
        {
            Presented++;
            Close = closed;
        }

        public void Dismiss(InterstitialAd ad) => Dismissed++;
    }
}
