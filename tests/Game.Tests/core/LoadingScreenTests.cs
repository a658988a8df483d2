/*
 * Drives the loading screen from start-up to the title scene and on to the arena, with a primary
 * and a backup server whose behaviour each test chooses. A test sets the server mode or tampers
 * with a bundle before the start or switch it should affect, then StepUntil steps the game until a
 * condition holds or its limit runs out. The checks read log lines, request counts and the
 * loader's own fields, and the counts are exact because they pin the number of retries. The two
 * theories at the end need no running game and call static methods of MyLoadingScreen directly.
 */
using Brightmoor.Content;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Advertising;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.Game.Tests.core;

public sealed class LoadingScreenTests : LoaderFixture
{
    [Fact]
    public void A_fresh_start_reads_the_manifest_and_hands_the_title_its_scene()
    {
        StartGame();

        Assert.True(StepUntil(TitleLoaded), "the title was never loaded");
        // The title can count as loaded before its start-up has finished, so the checks on panels,
        // input block and fog wait for TitleReady too.
        Assert.True(StepUntil(TitleReady, 600));

        Assert.Equal(1, CountLines("AssetBundleManager initialized"));
        Assert.Equal(ContentScenes.TitleScene, SceneManager.GetActiveScene().Path);
        Assert.False(Loader.loadingScreenPanel!.ActiveSelf);
        Assert.False(Loader.userInputBlock!.ActiveSelf);
        Assert.True(RenderSettings.Fog);
        // The loader's defaults, then the title's own evening air over them.
        var air = GameObject.Find("Atmosphere")!.GetComponent<SceneAtmosphere>()!;
        Assert.Equal(air.fogDensity, RenderSettings.FogDensity);
        Assert.Equal(air.ambient, RenderSettings.AmbientLight);
        // The loader came with scene 0 and outlives it.
        Assert.Null(SceneManager.GetSceneByPath(ContentScenes.ChangeResolution));
        Assert.Null(SceneManager.GetSceneByPath(ContentScenes.LoadingScene));
    }

    [Fact]
    public void A_primary_failing_three_times_hands_over_to_the_backup_base()
    {
        Primary = ServerMode.NotFound;
        StartGame();

        Assert.True(StepUntil(TitleLoaded));

        // Retries are numbered from 0, so three failed probes leave the numbers 0, 1 and 2, once
        // each.
        for (var retry = 0; retry < 3; retry++)
        {
            Assert.Equal(1, CountLines($"{PrimaryBase} Server was not accessible retry #:{retry}"));
        }
        // The text stops before the retry number, so it would count a failed probe of the backup
        // whichever try it was.
        Assert.Equal(0, CountLines($"{BackupBase} Server was not accessible"));
        Assert.Equal(BackupBase, Loader.assetBundleManager!.BaseAddress);
        Assert.True(Loader.usingBackupURL);
        // Three probes of the primary, one of the backup, and the manager's own read of the manifest.
        Assert.Equal(5, Requests("Android.manifest"));
    }

    [Theory]
    [InlineData(ServerMode.NotFound, "Error: HTTP 404 Not Found")]
    [InlineData(ServerMode.Stall, "Error: Request timed out")]
    [InlineData(ServerMode.RedirectLoop, "Error: HTTP 302 Found: redirected too many times")]
    public void No_server_answering_shows_the_error_panel_and_never_the_title(ServerMode mode, string extraLine)
    {
        Primary = mode;
        Backup = mode;
        // Each probe that gets no answer waits for the whole timeout. At 0.3 seconds the six
        // probes of the Stall case add up to about 1.8 seconds.
        StartGame(timeoutSeconds: 0.3);

        Assert.True(StepUntil(ErrorShown), "the error panel never came");
        // The extra steps give a late retry, a second error panel or a belated title the chance to
        // appear, so the counts below are final and not merely early.
        Step(120);

        foreach (var root in new[] { PrimaryBase, BackupBase })
        {
            for (var retry = 0; retry < 3; retry++)
            {
                Assert.Equal(1, CountLines($"{root} Server was not accessible retry #:{retry}"));
            }
        }
        // Every failed probe also logs its reason: two bases with three tries each make 2 × 3 = 6
        // lines.
        Assert.Equal(6, CountLines(extraLine));
        Assert.Equal(1, CountLines("The error panel is shown"));
        Assert.True(Loader.errorOccured);
        Assert.Null(Loader.assetBundleManager);
        Assert.False(TitleLoaded());
    }

    [Fact]
    public void The_error_panel_button_logs_and_quits_the_game()
    {
        Primary = ServerMode.NotFound;
        Backup = ServerMode.NotFound;
        StartGame();
        Assert.True(StepUntil(ErrorShown));

        var button = Loader.errorPanel!.GetComponentInChildren<Button>();
        Assert.NotNull(button);
        button!.OnClick.Invoke();

        Assert.Equal(1, CountLines("Exit Game"));
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void A_manager_that_fails_four_times_gives_up_with_the_error_panel()
    {
        // The probe accepts this manifest, so the loader gets past the choice of server and the
        // failure falls to the bundle manager, which has retries of its own.
        Primary = ServerMode.BrokenManifest;
        StartGame();

        Assert.True(StepUntil(ErrorShown));

        Assert.Equal(1, CountLines("AssetBundleManager initialize Failed"));
        Assert.Equal(0, CountLines("AssetBundleManager initialized"));
        // One probe (it holds the marker), then the first read and three more.
        Assert.Equal(5, Requests("Android.manifest"));
        Assert.False(Loader.isBundleManagerInitialized);
    }

    [Fact]
    public void A_switch_asked_for_while_the_error_stands_shows_both_panels_at_once_and_loads_nothing()
    {
        Primary = ServerMode.NotFound;
        Backup = ServerMode.NotFound;
        StartGame();
        Assert.True(StepUntil(ErrorShown));
        // Both panels are hidden by hand, so finding them active afterwards can only be the work
        // of ReloadScene.
        Loader.loadingScreenPanel!.SetActive(false);
        Loader.errorPanel!.SetActive(false);
        var scenes = SceneManager.SceneCount;

        Scheduler.Run(Loader.ReloadScene(MyLoadingScreen.SceneIndex.SurviorScene));

        // No step lies between Run and these two checks, so the panels must come on in the part of
        // the routine that runs before its first wait.
        Assert.True(Loader.loadingScreenPanel.ActiveSelf);
        Assert.True(Loader.errorPanel.ActiveSelf);
        Step(90);
        Assert.Equal(scenes, SceneManager.SceneCount);
        Assert.Equal(0, CountLines("Unloading :"));
    }

    [Fact]
    public void A_bundle_whose_bytes_differ_from_the_manifest_is_refused_and_fetched_again()
    {
        // Only the first download is damaged. It is refused, the second passes, and that gives one
        // retry line and two requests.
        Tamper(BundleNames.TitleScene, 1);
        StartGame();

        Assert.True(StepUntil(TitleLoaded));

        Assert.Equal(1, CountLines("Download scene retry: 1"));
        Assert.Equal(2, Requests(BundleNames.TitleScene));
        Assert.Contains(LogLines.Lines, line => line.Contains(BundleNames.TitleScene, StringComparison.Ordinal) && line.Contains("SHA-256", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Download_retries_are_a_budget_of_three_for_the_whole_run()
    {
        // Two damaged downloads use up two of the three retries before the third attempt delivers
        // the title.
        Tamper(BundleNames.TitleScene, 2);
        StartGame();
        Assert.True(StepUntil(TitleLoaded));
        Assert.Equal(2, Loader.retryDownloadScene);
        // The title's start-up stops every scheduler routine, so the next switch waits for it.
        Assert.True(StepUntil(TitleReady));

        // The number 100 is far beyond the retries left, so the arena bundle never arrives whole.
        // The counter stands at 2 from the title; the first refusal raises it to 3 and logs
        // "retry: 3", and the second finds the budget spent. A counter reset for each scene would
        // log "retry: 1" here instead.
        Tamper(BundleNames.SurvivorScene, 100);
        Scheduler.Run(Loader.LoadScene(MyLoadingScreen.SceneIndex.SurviorScene));
        Assert.True(StepUntil(ErrorShown));

        // One retry was left for the arena, then the error panel.
        Assert.Equal(2, Requests(BundleNames.SurvivorScene));
        Assert.Equal(1, CountLines("Download scene retry: 3"));
        Assert.Equal(1, CountLines("Error while downloading scene files display error messge to user"));
        Assert.True(Loader.loadingScreenPanel!.ActiveSelf);
    }

    [Fact]
    public void A_loaded_interstitial_shows_at_most_once_a_switch_and_a_fresh_one_follows_each_close()
    {
        StartGame();
        var presenter = Assert.IsType<MyHouseAdvertisement>(MobileAds.Presenter);
        var opened = 0;
        // Serves as the wait condition, so whenever StepUntil asks, a showing advertisement is
        // first counted and closed, and only then is the awaited condition tested. Nothing else in
        // the test dismisses an advertisement.
        bool ClosingEachAdUntil(Func<bool> done)
        {
            if (presenter.IsShowing)
            {
                opened++;
                presenter.Close();
            }
            return done();
        }

        Assert.True(StepUntil(() => ClosingEachAdUntil(TitleLoaded)));
        Assert.Equal(1, opened);
        Assert.Equal(1, CountLines("HandleAdClosed event received"));

        // The second load event belongs to the advertisement requested after the close. Waiting
        // for it makes sure one is ready for the next switch, which could otherwise pass without
        // opening any.
        Assert.True(StepUntil(() => CountLines("HandleAdLoaded event received") == 2, 30));
        Assert.True(StepUntil(() => ClosingEachAdUntil(TitleReady)));
        Scheduler.Run(Loader.LoadScene(MyLoadingScreen.SceneIndex.SurviorScene));
        Assert.True(StepUntil(() => ClosingEachAdUntil(() => CountLines("Loaded: " + ContentScenes.SurvivorScene) > 0)));

        Assert.Equal(2, opened);
        Assert.Equal(2, CountLines("HandleAdOpened event received"));
    }

    [Fact]
    public void An_empty_ad_unit_fails_the_load_and_the_switch_goes_on_without_an_advertisement()
    {
        StartGame(adUnit: "");

        Assert.True(StepUntil(TitleLoaded));

        Assert.Equal(1, CountLines("HandleFailedToReceiveAd event received with message: "));
        Assert.Equal(0, CountLines("HandleAdOpened event received"));
    }

    [Fact]
    public void A_second_loader_in_a_later_scene_removes_itself_and_the_first_carries_on()
    {
        StartGame();
        Assert.True(StepUntil(TitleLoaded));
        var first = Loader;

        var copy = new GameObject("MyLoadingScreen").AddComponent<MyLoadingScreen>();
        Step(2);

        // An engine object converts to false once it is destroyed. The single advertising line
        // below shows that the copy went away without repeating the first loader's start-up.
        Assert.False(copy);
        Assert.Same(first, MyLoadingScreen.instance);
        Assert.Equal(1, CountLines("Advertising initialised"));
    }

    /// <summary>
    /// The last two cases cast numbers that match none of the named scenes; they must fall back to
    /// the title path and not throw.
    /// </summary>
    [Theory]
    [InlineData(MyLoadingScreen.SceneIndex.ChangeResolution, "Assets/scenes/ChangeResolution.scene")]
    [InlineData(MyLoadingScreen.SceneIndex.LoadingScene, "Assets/scenes/LoadingScene.scene")]
    [InlineData(MyLoadingScreen.SceneIndex.TitleScene, "Assets/scenes/TitleScene.scene")]
    [InlineData(MyLoadingScreen.SceneIndex.DemoScene, "Assets/scenes/DemoSceneSubtractiveLightMode.scene")]
    [InlineData(MyLoadingScreen.SceneIndex.SurviorScene, "Assets/scenes/SurvivorScene.scene")]
    [InlineData((MyLoadingScreen.SceneIndex)5, "Assets/scenes/TitleScene.scene")]
    [InlineData((MyLoadingScreen.SceneIndex)(-1), "Assets/scenes/TitleScene.scene")]
    public void Scene_paths_follow_the_index_and_anything_else_is_the_title(MyLoadingScreen.SceneIndex index, string path) =>
        Assert.Equal(path, MyLoadingScreen.GetScenePath(index));

    /// <summary>
    /// The value is cut, not rounded: 0.899 gives 89. Single precision matters because 0.35f is
    /// really about 0.349999994. Multiplied by 100 as a float it rounds to exactly 35, while the
    /// same product in double precision stays at 34.9999994 and would be cut to 34.
    /// </summary>
    [Theory]
    [InlineData(0.899f, "89%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.22f, "22%")]
    [InlineData(0.24f, "24%")]
    [InlineData(0.35f, "35%")]
    [InlineData(0.41f, "41%")]
    [InlineData(0.45f, "45%")]
    [InlineData(0.48f, "48%")]
    public void The_percentage_label_truncates_in_single_precision(float percent, string label) =>
        Assert.Equal(label, MyLoadingScreen.PercentageLabel(percent));
}
