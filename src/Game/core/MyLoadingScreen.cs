/*
 * Carries the run from start-up to a playable scene through a chain of routines and callbacks.
 * Start probes the asset servers, then initialises the bundle manager, whose callback requests the
 * title. A switch runs in two halves: LoadScene brings in the loading scene and unloads the old
 * one, and that unload's callback starts LoadTargetScene, which downloads the bundle, loads the
 * target and unloads the loading scene; a last callback starts InitScene. The halves share
 * targetSceneIndex, currentScenePath and errorOccured, and LoadingTag lets the second half be
 * stopped as a group.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Advertising;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;

namespace Brightmoor;

/// <summary>
/// The way into the game and from one scene to the next. It lives in the first build scene and stays for
/// the whole run: it finds an asset server that answers, reads its manifest, loads the title, and runs every
/// later switch behind its loading panel (<see cref="LoadScene(SceneIndex)"/>, <see cref="ReloadScene"/>).
/// Once an error has been shown it stays shown: every later switch only brings the error panel back, and
/// the panel's one button quits.
/// </summary>
public class MyLoadingScreen : Behaviour
{
    /// <summary>
    /// LoadingScene is cast to int and loaded by build index, so its value has to match that
    /// scene's place in the build list. The targets are loaded by path instead.
    /// </summary>
    public enum SceneIndex
    {
        ChangeResolution = 0,
        LoadingScene = 1,
        TitleScene = 2,
        DemoScene = 3,
        SurviorScene = 4,
    }

    public const string LoadingTag = "Loading";
    public const string ManifestMarker = "ManifestFileVersion";

    private const string ScenesFolder = "Assets/scenes/";
    private const string ProbePath = "/Android/Android.manifest";
    private const double DefaultTimeoutSeconds = 15;

    public static MyLoadingScreen? instance;
    public static bool displayAds;
    public static bool haveConnection;
    public static bool checkedConnection;

    /// <summary>
    /// Puts the statics back to their starting values on a reset. A static added to this class
    /// needs its own line here, or its value outlives the reset.
    /// </summary>
    static MyLoadingScreen() => StaticState.OnReset(() =>
    {
        instance = null;
        displayAds = false;
        haveConnection = false;
        checkedConnection = false;
        sceneInPlaceOfTitle = "";
        bundleInPlaceOfTitle = "";
    });

    /// <summary>
    /// This class only ever switches the panel on. Hiding it is left to the new scene's own set-up,
    /// so a scene that never does so stays covered.
    /// </summary>
    public GameObject? loadingScreenPanel;
    public Image? loadingScreenTitleImage;
    /// <summary>
    /// The spinner picture. In spite of the name it is a plain Image, not a MyImageRotator
    /// component; RotateImage in this class turns it.
    /// </summary>
    public Image? myImageRotator;
    public GameObject? downloadProgress;
    public Image? progressFill;
    public Text? downloadedText;
    public Text? percentageText;
    public GameObject? errorPanel;
    public Text? errorTitleText;
    public Text? errorMessageText;
    public GameObject? userInputBlock;

    /// <summary>
    /// Degrees per RotateImage call, not per second, so the spinner turns faster at a higher frame
    /// rate.
    /// </summary>
    public float speed = 5f;
    public bool enableFog = true;
    public Color fogColor = Color.FromBytes(179, 214, 249, 255);
    public float fogDensity = 0.001f;
    /// <summary>
    /// Probes allowed for each server, not for both together: with 3, the primary is asked three
    /// times and then the backup three times.
    /// </summary>
    public int maxNumberOfRetry = 3;

    // Both bases come from the settings at start; what a scene carries here is replaced.
    public string assetBundleBaseURL = "";
    public string assetBundleBaseURLBackupServer = "";

    public string currentScenePath = "";
    public Vector3 rotation;
    /// <summary>
    /// Carries the target from LoadScene to LoadTargetScene, because the unload callback between
    /// them has no parameter for it.
    /// </summary>
    public SceneIndex targetSceneIndex;
    public bool isBundleManagerInitialized;
    /// <summary>
    /// Serves two purposes: it is the lasting error state that LoadScene checks first, and it is
    /// also the result of the latest DownloadSceneFiles call. During the retries in LoadTargetScene
    /// it can be true for a while and go back to false when a later try succeeds.
    /// </summary>
    public bool errorOccured;
    public string bundleName = "";
    public int retryDownloadManifest;
    public int retryDownloadScene;
    public bool assetUrlAccessible;
    public bool sendedRequest;
    public int numberOfRetry;
    public bool usingBackupURL;
    public bool shownAd;

    [NotSerialized]
    public AsyncOperation? asyncLoad;

    [NotSerialized]
    public AssetBundleManager? assetBundleManager;

    [NotSerialized]
    public InterstitialAd? interstitialAd;

    // A banner slot that nothing fills; others hide or show it when it is there.
    [NotSerialized]
    public BannerView? bannerView;

    private string shownProgressText = "";
    private string shownProgressLabel = "";

    // Seconds each asset-server request may take before it counts as failed.
    private double requestTimeoutSeconds = DefaultTimeoutSeconds;

    /// <summary>A content test scene opened in place of the title (a start-up switch), and its bundle; empty for the title itself.</summary>
    public static string sceneInPlaceOfTitle = "";
    public static string bundleInPlaceOfTitle = "";

    /// <summary>
    /// TargetPath and TargetBundle have to test the same condition, or the path of one scene would
    /// be paired with the bundle of another. A replacement scene with an empty bundle name is
    /// loaded without a download.
    /// </summary>
    private static string TargetPath(SceneIndex index) =>
        index == SceneIndex.TitleScene && sceneInPlaceOfTitle.Length > 0 ? sceneInPlaceOfTitle : GetScenePath(index);

    private static string TargetBundle(SceneIndex index) =>
        index == SceneIndex.TitleScene && sceneInPlaceOfTitle.Length > 0 ? bundleInPlaceOfTitle : GetBundleName(index);

    /// <summary>
    /// The names are spelled out because some differ from the enum members: DemoScene gives
    /// DemoSceneSubtractiveLightMode and SurviorScene gives SurvivorScene. An unknown value falls
    /// back to the title's path, while GetBundleName gives an empty name for it.
    /// </summary>
    public static string GetScenePath(SceneIndex index)
    {
        var name = index switch
        {
            SceneIndex.ChangeResolution => "ChangeResolution",
            SceneIndex.LoadingScene => "LoadingScene",
            SceneIndex.TitleScene => "TitleScene",
            SceneIndex.DemoScene => "DemoSceneSubtractiveLightMode",
            SceneIndex.SurviorScene => "SurvivorScene",
            _ => "TitleScene",
        };
        return ScenesFolder + name + SceneNames.Extension;
    }

    /// <summary>The bundle that holds the scene of <paramref name="index"/>; empty for the build scenes and unknown values.</summary>
    public static string GetBundleName(SceneIndex index) => index switch
    {
        SceneIndex.TitleScene => "titlescene.bundle",
        SceneIndex.DemoScene => "demoscenesubtractivescene.bundle",
        SceneIndex.SurviorScene => "survivorscene.bundle",
        _ => "",
    };

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        // A second copy turned away in Awake stops here too, so it does not request another ad or
        // start a second probe of the servers.
        if (instance != this)
        {
            return;
        }
        DontDestroyOnLoad(GameObject);
        assetBundleBaseURL = AppSettings.GetString(SettingsKeys.AssetServerPrimaryBase, "");
        assetBundleBaseURLBackupServer = AppSettings.GetString(SettingsKeys.AssetServerBackupBase, "");
        requestTimeoutSeconds = HttpTimeouts.Read(SettingsKeys.AssetServerTimeoutSeconds, DefaultTimeoutSeconds);
        MobileAds.Initialize(AppSettings.GetString(SettingsKeys.AdsApplicationId, ""));
        RequestInterstitial();
        currentScenePath = GetScenePath(SceneIndex.ChangeResolution);
        Scheduler.Run(InitAssetBundleCo());
    }

    protected override void OnDestroy()
    {
        // Only the copy that holds instance may clear it and tear down the ads; a duplicate being
        // destroyed must leave the live loader registered.
        if (!ReferenceEquals(instance, this))
        {
            return;
        }
        bannerView?.Destroy();
        interstitialAd?.Destroy();
        instance = null;
    }

    /// <summary>Waits 1 s of game time, then switches to <paramref name="sceneIndex"/> behind the fading loading panel.</summary>
    public IEnumerator LoadScene(SceneIndex sceneIndex)
    {
        yield return new WaitForSeconds(1f);
        yield return LoadScene(sceneIndex, true);
    }

    /// <summary>Switches to <paramref name="sceneIndex"/> at once behind a black panel, without fade or music.</summary>
    public IEnumerator ReloadScene(SceneIndex sceneIndex)
    {
        yield return LoadScene(sceneIndex, false);
    }

    /// <summary>
    /// The percent argument is a fraction from 0 to 1: 0.25 fills a quarter of the bar and is
    /// labelled "25%". Each widget is optional and is skipped when it is missing.
    /// </summary>
    public void UpdateProgressBar(string downloadText, string fileName, float percent)
    {
        // One debug line per change the player can see, so a run's log shows how far a set-up got.
        var label = PercentageLabel(percent);
        if (downloadText != shownProgressText || label != shownProgressLabel)
        {
            shownProgressText = downloadText;
            shownProgressLabel = label;
            Log.Debug("Progress: " + downloadText + " " + label);
        }
        if (progressFill != null)
        {
            progressFill.FillAmount = percent;
        }
        if (downloadedText != null)
        {
            downloadedText.Content = downloadText;
        }
        if (percentageText != null)
        {
            percentageText.Content = PercentageLabel(percent);
        }
    }

    /// <summary>The whole percent of <paramref name="percent"/>, truncated, and "%". Single precision, so 0.22 reads "22%".</summary>
    public static string PercentageLabel(float percent)
    {
        // The cast rounds the product to single precision before it is truncated. The float
        // nearest 0.22 lies slightly below it, so a wider product would be about 21.9999999 and
        // truncate to 21; rounded to a float it is 22.
        var scaled = (float)(percent * 100f);
        return ((int)scaled).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void ShowProgressBar()
    {
        if (downloadProgress != null && !downloadProgress.ActiveSelf)
        {
            downloadProgress.SetActive(true);
        }
    }

    public void HideProgressBar()
    {
        if (downloadProgress != null)
        {
            downloadProgress.SetActive(false);
        }
    }

    /// <summary>Asks a public web site whether the machine is online; the answer goes to <see cref="haveConnection"/>.</summary>
    public IEnumerator CheckInternetConnection()
    {
        using var request = HttpRequest.Get(AppSettings.GetString(SettingsKeys.ConnectivityProbeUrl, ""));
        request.TimeoutSeconds = HttpTimeouts.Read(SettingsKeys.ConnectivityTimeoutSeconds, 60);
        request.Send();
        yield return request;
        // The answer is stored before checkedConnection is raised, so code that waits for that
        // flag reads a finished result.
        haveConnection = !request.IsNetworkError && !request.IsHttpError;
        checkedConnection = true;
    }

    /// <summary>
    /// Enters the sticky error state from outside the switch (a play scene whose own download failed): the
    /// loading panel and the error panel come up with the given wording, and every later switch shows them again.
    /// </summary>
    public void EnterErrorState(string title, string message)
    {
        errorOccured = true;
        if (errorTitleText != null)
        {
            errorTitleText.Content = title;
        }
        if (errorMessageText != null)
        {
            errorMessageText.Content = message;
        }
        loadingScreenPanel?.SetActive(true);
        HideProgressBar();
        ShowErrorMessage();
    }

    /// <summary>The error panel's button.</summary>
    public void ExitGame()
    {
        Log.Info("Exit Game");
        // Ends the tagged download and load routines first, so they do not carry on with a switch
        // while the program is closing.
        Scheduler.StopByTag(LoadingTag);
        Application.Quit();
    }

    private void RequestInterstitial()
    {
        interstitialAd = new InterstitialAd(AppSettings.GetString(SettingsKeys.AdsInterstitialUnitId, ""));
        interstitialAd.OnAdLoaded += HandleOnAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleOnAdOpened;
        interstitialAd.OnAdClosed += HandleOnAdClosed;
        interstitialAd.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitialAd.LoadAd(AdRequest.Default);
    }

    private void HandleOnAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    private void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    private void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    private void HandleOnAdClosed(object? sender, EventArgs args)
    {
        // A shown ad is not used again: it is destroyed and a new one is requested for a later
        // switch. The test of this keeps a close event that arrives after the loader was destroyed
        // from requesting another.
        interstitialAd?.Destroy();
        Log.Info("HandleAdClosed event received");
        if (this)
        {
            RequestInterstitial();
        }
    }

    private void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeavingApplication event received");

    private IEnumerator InitAssetBundleCo()
    {
        yield return CheckAssetServers();
        if (assetUrlAccessible)
        {
            InitAssetBundle();
        }
        else
        {
            errorOccured = true;
            ShowErrorMessage();
        }
    }

    private IEnumerator CheckAssetServers()
    {
        numberOfRetry = 0;
        // Ends at the first good probe or when the backup has used up its tries too. With a limit
        // of 3 and no answer at all, that is six probes, after which InitAssetBundleCo shows the
        // error panel.
        while (!assetUrlAccessible && numberOfRetry < maxNumberOfRetry)
        {
            sendedRequest = true;
            yield return CheckURL(assetBundleBaseURL + ProbePath);
            if (!assetUrlAccessible)
            {
                Log.Warning(assetBundleBaseURL + " Server was not accessible retry #:" + numberOfRetry.ToString(CultureInfo.InvariantCulture));
                sendedRequest = false;
                numberOfRetry++;
            }
            if (numberOfRetry >= maxNumberOfRetry && !usingBackupURL)
            {
                // The counter starts again for the backup, and usingBackupURL lets this happen
                // only once. Overwriting assetBundleBaseURL also makes InitAssetBundle build its
                // manager on the server that answered.
                usingBackupURL = true;
                numberOfRetry = 0;
                sendedRequest = false;
                assetBundleBaseURL = assetBundleBaseURLBackupServer;
            }
        }
    }

    private IEnumerator CheckURL(string url)
    {
        // Disposed however the routine ends, stopped included.
        using var request = HttpRequest.Get(url);
        request.TimeoutSeconds = requestTimeoutSeconds;
        // The probe reads the manifest, which is small; a server pouring out more is not the asset server.
        request.MaxBodyBytes = AssetBundleManager.MaxManifestBytes;
        request.Send();
        while (!request.IsDone)
        {
            yield return null;
            RotateImage();
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Warning("Error: " + request.Error);
        }
        // A reply is not enough; the body has to contain the manifest marker. A server that
        // returns some other page, such as a sign-in page, is therefore counted as not accessible.
        assetUrlAccessible = !request.IsNetworkError && request.Text.Contains(ManifestMarker, StringComparison.Ordinal);
    }

    private void InitAssetBundle()
    {
        // Each try gets a new manager, and the field keeps the latest one, which
        // DownloadSceneFiles later asks for bundles.
        assetBundleManager = new AssetBundleManager(assetBundleBaseURL) { TimeoutSeconds = requestTimeoutSeconds };
        assetBundleManager.Initialize(OnAssetBundleManagerInitialized);
    }

    private void OnAssetBundleManagerInitialized(bool success)
    {
        if (success)
        {
            Log.Info("AssetBundleManager initialized");
            isBundleManagerInitialized = true;
            Scheduler.Run(instance!.LoadScene(SceneIndex.TitleScene));
            return;
        }
        isBundleManagerInitialized = false;
        // The counter goes 0, 1, 2, 3, so there are three retries after the first try; the fourth
        // failure in all leads to the error panel.
        if (retryDownloadManifest <= 2)
        {
            retryDownloadManifest++;
            InitAssetBundle();
            return;
        }
        errorOccured = true;
        Log.Error("AssetBundleManager initialize Failed");
        ShowErrorMessage();
    }

    private IEnumerator LoadScene(SceneIndex sceneIndex, bool useLoadingScreen)
    {
        // Checked before anything is changed, so a switch asked for after an error leaves the
        // current scene loaded and only brings the panels back.
        if (errorOccured)
        {
            loadingScreenPanel?.SetActive(true);
            ShowErrorMessage();
            yield break;
        }
        // Input stays blocked through both halves of the switch. UnloadLoadingScene lifts the
        // block on success and ShowErrorMessage lifts it on failure.
        userInputBlock?.SetActive(true);
        if (myImageRotator != null)
        {
            // Takes over the angle the spinner has now, so that RotateImage goes on from there
            // without a jump.
            rotation = MathUtil.ToEuler(myImageRotator.Transform.LocalRotation);
        }
        targetSceneIndex = sceneIndex;
        loadingScreenPanel?.SetActive(true);

        var panelImage = loadingScreenPanel != null ? loadingScreenPanel.GetComponent<Image>() : null;
        if (useLoadingScreen)
        {
            var alpha = 0.5f;
            Tint(panelImage, new Color(1f, 1f, 1f, alpha));
            // Alpha rises by 0.1 a frame from 0.5, through 0.6, 0.7, 0.8 and 0.9 to 1, so the fade
            // takes five frames. The Min keeps a rounding error from taking it above 1.
            while (alpha < 1f)
            {
                alpha = MathF.Min(1f, alpha + 0.1f);
                Tint(panelImage, new Color(1f, 1f, 1f, alpha));
                yield return null;
            }
            var mixer = MyCrossFadeAudioMixer.instance;
            if (mixer != null)
            {
                Scheduler.Run(mixer.CrossFadeMusic(mixer.loadingMusic, 0.02f));
            }
        }
        else
        {
            Tint(panelImage, Color.Black);
        }

        asyncLoad = SceneManager.LoadSceneAsync((int)SceneIndex.LoadingScene, LoadSceneMode.Additive);
        // Activation is held back while the scene loads, which is why the first loop waits for 0.9
        // and not for IsDone. Only after activation is allowed does the second loop wait for the
        // end. The wait loops turn the spinner themselves, as no other routine does so at this
        // stage.
        asyncLoad.AllowSceneActivation = false;
        while (asyncLoad.Progress < 0.9f)
        {
            if (useLoadingScreen && !shownAd && interstitialAd != null && interstitialAd.IsLoaded())
            {
                shownAd = true;
                interstitialAd.Show();
            }
            yield return null;
            RotateImage();
        }
        asyncLoad.AllowSceneActivation = true;
        while (!asyncLoad.IsDone)
        {
            yield return null;
            RotateImage();
        }
        var until = Time.Now + 1f;
        while (Time.Now < until)
        {
            yield return null;
            RotateImage();
        }

        // The loading scene was added beside the old one, and this step relies on the old scene
        // still being the active one.
        var active = SceneManager.GetActiveScene();
        Log.Info("Unloading : " + active.Name);
        var unload = SceneManager.UnloadSceneAsync(active);
        // The second half starts from this callback, not from this routine. A caller that waits
        // for LoadScene gets control back once the old scene is gone, when the target may still be
        // downloading.
        unload.Completed += UnloadCompleted;
        while (!unload.IsDone)
        {
            yield return null;
            RotateImage();
        }
    }

    private void Tint(Image? panelImage, Color color)
    {
        if (panelImage != null)
        {
            panelImage.Color = color;
        }
        if (loadingScreenTitleImage != null)
        {
            loadingScreenTitleImage.Color = color;
        }
    }

    private void UnloadCompleted(AsyncOperation operation)
    {
        Log.Info("ActiveScene: " + SceneManager.GetActiveScene().Name);
        // Stops a second half left over from an earlier switch before starting the new one, so
        // that two of them do not load targets at the same time.
        Scheduler.StopByTag(LoadingTag);
        Scheduler.Run(LoadTargetScene(), LoadingTag);
    }

    private IEnumerator LoadTargetScene()
    {
        // This has to come before the download, because DownloadSceneFiles overwrites errorOccured
        // and would wipe out an error raised in the meantime.
        if (errorOccured)
        {
            ShowErrorMessage();
            Log.Error("Error while downloading scene files display error messge to user");
            yield break;
        }
        // The nested download carries the same tag, so StopByTag ends it together with the routine
        // that waits for it.
        yield return Scheduler.Run(DownloadSceneFiles(targetSceneIndex), LoadingTag);
        while (errorOccured)
        {
            // Starting from a counter of 0, the first download may be followed by three retries;
            // if the fourth download fails as well, the error panel is shown.
            if (retryDownloadScene > 2)
            {
                ShowErrorMessage();
                Log.Error("Error while downloading scene files display error messge to user");
                yield break;
            }
            retryDownloadScene++;
            yield return Scheduler.Run(DownloadSceneFiles(targetSceneIndex), LoadingTag);
            Log.Info("Download scene retry: " + retryDownloadScene.ToString(CultureInfo.InvariantCulture));
        }

        var release = SceneManager.UnloadUnusedAssets();
        while (!release.IsDone)
        {
            yield return null;
            RotateImage();
        }

        // InitScene later finds the scene and chooses its set-up by this path, so it has to be set
        // before the load begins.
        currentScenePath = TargetPath(targetSceneIndex);
        asyncLoad = SceneManager.LoadSceneAsync(currentScenePath, LoadSceneMode.Additive);
        asyncLoad.AllowSceneActivation = false;
        while (asyncLoad.Progress < 0.9f)
        {
            ShowProgressBar();
            UpdateProgressBar("Loading Scene", "", asyncLoad.Progress);
            yield return null;
            RotateImage();
        }
        HideProgressBar();
        asyncLoad.AllowSceneActivation = true;
        while (!asyncLoad.IsDone)
        {
            yield return null;
            RotateImage();
        }
        if (asyncLoad.Error is not null)
        {
            // The bundle came but does not hold the scene: going on would leave the player behind the panel for good.
            Log.Error($"The scene '{currentScenePath}' could not be loaded ({asyncLoad.Error}); the error panel is shown.");
            errorOccured = true;
            ShowErrorMessage();
            yield break;
        }

        var loadingScene = SceneManager.GetActiveScene();
        Log.Info("Loaded: " + currentScenePath + " Unloading: " + loadingScene.Name);
        var unload = SceneManager.UnloadSceneAsync(loadingScene);
        // The callback stops every routine tagged LoadingTag, this one included. Work that must
        // follow the unload belongs in UnloadLoadingScene or InitScene, not after the loop below.
        unload.Completed += UnloadLoadingScene;
        while (!unload.IsDone)
        {
            yield return null;
            RotateImage();
        }
    }

    private IEnumerator DownloadSceneFiles(SceneIndex sceneIndex)
    {
        // The outcome is reported through errorOccured: false when the bundle arrived or none is
        // needed, true when the manager is missing, the request failed or it gave no bundle.
        bundleName = TargetBundle(sceneIndex);
        if (bundleName.Length == 0)
        {
            // The build scenes ship with the program: there is nothing to download.
            errorOccured = false;
            yield break;
        }
        if (assetBundleManager is null)
        {
            Log.Error($"Scene file {bundleName} cannot be downloaded: the asset-bundle manager was never initialised.");
            errorOccured = true;
            yield break;
        }
        var request = assetBundleManager.RequestBundle(bundleName);
        Log.Info("Downloading scene file " + bundleName);
        // Keeps the loading scene up for at least a second, even when the bundle is there at once.
        var until = Time.Now + 1f;
        while (Time.Now < until)
        {
            yield return null;
            RotateImage();
        }
        while (!request.IsDone)
        {
            // The bar is touched only while a download is really running; a request that is
            // waiting or served without one leaves it as it was.
            if (assetBundleManager.CurrentDownload is not null)
            {
                var progress = assetBundleManager.DownloadProgress;
                ShowProgressBar();
                UpdateProgressBar("Downloading Level...", bundleName, progress);
                if (progress > 0.2f && !shownAd && interstitialAd != null && interstitialAd.IsLoaded())
                {
                    shownAd = true;
                    interstitialAd.Show();
                }
            }
            yield return null;
            RotateImage();
        }
        // Cleared when a request ends, failed or not, so a retry or a later switch may show an ad
        // again. Within one download the flag limits it to a single ad.
        shownAd = false;
        HideProgressBar();
        errorOccured = request.IsFailed || request.Bundle is null;
    }

    private void UnloadLoadingScene(AsyncOperation operation)
    {
        userInputBlock?.SetActive(false);
        Scheduler.StopByTag(LoadingTag);
        // InitScene runs as a routine of this component and without the tag, so the StopByTag
        // above cannot end it. The component has to be active and enabled for that, hence the
        // test.
        if (IsActiveAndEnabled)
        {
            StartRoutine(InitScene());
        }
        else
        {
            Log.Error("The loader is switched off, so the new scene's set-up could not be started.");
        }
    }

    private IEnumerator InitScene()
    {
        SetFogSettings();
        if (myImageRotator != null && myImageRotator.GameObject.ActiveInHierarchy)
        {
            StartRoutine(RotateLoadingImage());
        }
        yield return SceneManager.UnloadUnusedAssets();

        var scene = SceneManager.GetSceneByPath(currentScenePath);
        // A missing scene is only logged and the routine goes on, so the set-up below is still
        // tried.
        if (scene is null || !SceneManager.SetActiveScene(scene))
        {
            Log.Error($"The scene '{currentScenePath}' is not loaded, so it could not be made the active scene.");
        }

        // The first match wins. The play scenes are tested before the replacement scene, so a
        // start-up switch that names one of their paths still gets that scene's usual set-up.
        if (currentScenePath == GetScenePath(SceneIndex.DemoScene))
        {
            MyCrossFadeAudioMixer.instance?.titleMusic?.UnloadAudioData();
            Find<MyCutSceneScript>("CutSceneScript")?.InitScene();
        }
        else if (currentScenePath == GetScenePath(SceneIndex.SurviorScene))
        {
            Find<MySurvivorModeManager>("SurvivorMode")?.InitScene();
        }
        else if (sceneInPlaceOfTitle.Length > 0 && currentScenePath == sceneInPlaceOfTitle)
        {
            // A test scene sets itself up and hides the loading panel when it is ready.
        }
        else if (currentScenePath == GetScenePath(SceneIndex.TitleScene))
        {
            Find<MyTitleScreen>("MyTitleScreen")?.InitAnimation();
        }
    }

    private static T? Find<T>(string objectName) where T : Component
    {
        // Looks the object up by its exact name, so renaming it in the scene breaks the set-up. A
        // missing object or component is logged and gives null, and the callers then skip their
        // call.
        var found = GameObject.Find(objectName);
        var component = found != null ? found.GetComponent<T>() : null;
        if (component is null)
        {
            Log.Error($"The new scene has no object '{objectName}' with {typeof(T).Name}, so nothing set the scene up.");
        }
        return component;
    }

    private void SetFogSettings()
    {
        RenderSettings.Fog = enableFog;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.AmbientLight = Color.FromBytes(190, 190, 190, 255);
        RenderSettings.HaloStrength = 0.5f;
        RenderSettings.FlareStrength = 1f;
        // A scene without a tagged main camera, or whose camera has no MyCameraSettings, keeps its
        // view distance; the fog and light values are applied all the same.
        var mainCamera = GameObject.FindWithTag(Camera.MainCameraTag);
        var settings = mainCamera != null ? mainCamera.GetComponent<MyCameraSettings>() : null;
        settings?.ChangeViewDistance();
    }

    private void RotateImage()
    {
        if (myImageRotator == null)
        {
            return;
        }
        // The angle is applied first and lowered afterwards. From 0 with speed 5 the shown angles
        // run 0, -5 and so on to -355; the next value, -360, becomes 0, so a turn takes 72 calls.
        myImageRotator.Transform.LocalRotation = MathUtil.FromEuler(rotation);
        rotation.Z -= speed;
        if (rotation.Z <= -360f)
        {
            rotation.Z = 0f;
        }
    }

    // Ends once the spinner is out of sight (its panel hidden), so switches do not pile up spinning routines.
    private IEnumerator RotateLoadingImage()
    {
        while (myImageRotator != null && myImageRotator.GameObject.ActiveInHierarchy)
        {
            RotateImage();
            yield return null;
        }
    }

    private void ShowErrorMessage()
    {
        // The input block is lifted so the player can press the panel's button. The log line is
        // written only when the panel was hidden, so repeated calls do not fill the log.
        userInputBlock?.SetActive(false);
        if (errorPanel != null && !errorPanel.ActiveSelf)
        {
            Log.Error("The error panel is shown: the game cannot go on without its asset server.");
        }
        errorPanel?.SetActive(true);
    }
}
