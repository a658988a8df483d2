/*
 * Brings the title menu up and then steps it frame by frame. InitAnimation starts ShowTitle, which
 * wires the pointer events, checks the connection, signs in, slides the hidden panels off screen
 * and sets uiReady last. From then on Update gathers clicks and pad input and hands them to the
 * handler of the current menuMode, which may change menuMode to move on. Panels travel by relative
 * offsets that Move adds up, so an opening slide needs an equal closing one. The pulsing
 * highlights share one tag, and a stopped pulse leaves its colour for the caller to reset.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.Json;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.MyLeaderboard;
using Brightmoor.Platform.Http;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.AchievementServices;
using Brightmoor.Services.CloudServices;
using Brightmoor.UI.AlertPanel;

namespace Brightmoor;

/// <summary>
/// The title scene's driver: its start-up (connection check, sign-in with a bounded wait, the login reward,
/// the help-video list, parking the hidden panels) and the menu state machine that runs each frame after it.
/// </summary>
public class MyTitleScreen : Behaviour
{
    public const int EASY = 0;
    public const int NORMAL = 1;
    public const int HARD = 2;
    public const int IMPOSSIBLE = 3;
    public const int DESKTOP_DEVICE = 3;

    /// <summary>
    /// Shared by the menu, leaderboard, arrow and button pulses, so StopByTag with it silences them
    /// all at once; start a new menu pulse only after that call.
    /// </summary>
    public const string HighlightTag = "highlightCo";
    public const string LastSignedInKey = "LastSignedIn";
    public const string LastRewardedTimeKey = "LastRewardedTime";
    /// <summary>
    /// Eighteen digits without separators, used for both writing and exact parsing. Changing it
    /// makes the stamps already saved unreadable, and ApplyLoginReward then skips the reward.
    /// </summary>
    public const string DateForm = "yyyyMMddHHmmssffff";
    public const string RewardTitle = "Consecutive Login Reward!";
    public const string RewardMessage = "Congras! You are rewarded 5 Gems! Login consecutively to receive more Gems";
    public const string HelpVideoListPath = "/helpvideo.json";
    public const string HelpVideoFallbackPath = "/tutorial.mp4";
    /// <summary>
    /// Limits for the two waits in ShowTitle; each is timed from its own start, so a sign-in can
    /// hold the title back for up to about 60 seconds in total.
    /// </summary>
    public const float SignInWaitSeconds = 30f;
    public const float ProfileWaitSeconds = 30f;
    /// <summary>
    /// Longer than the one second a Move takes, so the panels are parked before uiReady lets the
    /// player in.
    /// </summary>
    public const float MenuFreezeSeconds = 3f;

    public enum MenuMode
    {
        MainMenu = 0,
        CharacterSelector = 1,
        LeaderBoardMenu = 2,
        LeaderBoard = 3,
        Settings = 4,
        SettingsEXT = 5,
        SettingsSound = 6,
        SettingsDisplay = 7,
        SettingsInput = 8,
    }

    /// <summary>The clock of the login stamps; tests set their own.</summary>
    internal static TimeProvider Clock = TimeProvider.System;

    /// <summary>
    /// Puts the system clock back on a static reset, so a test's clock does not leak into the next
    /// run.
    /// </summary>
    static MyTitleScreen() => StaticState.OnReset(() => Clock = TimeProvider.System);

    /// <summary>
    /// Local wall-clock time without its offset, the same form the stored stamps have, so the two
    /// can be subtracted directly.
    /// </summary>
    private static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    private static readonly Color SelectedRow = Color.FromBytes(255, 196, 33, 255);
    private static readonly Color UnselectedRow = Color.FromBytes(255, 252, 225, 100);

    /// <summary>
    /// The order must match the rows of leaderboardMenuTextHighlights, because the selected row is
    /// used as the index here. Table is a function so that the array is read when a board is
    /// opened, not when this class loads.
    /// </summary>
    private static readonly (string Title, string Header, Func<string[]> Table)[] Boards =
    {
        ("Story Mode - Most Kills", "Kills", () => MyStaticGameObjects.xboxStoryModeKillCount),
        ("Survival Mode - Most Kills", "Kills", () => MyStaticGameObjects.xboxSurivorModeKillCount),
        ("Sharpshooter - Accuracy", "Accuracy", () => MyStaticGameObjects.xboxAccuracy),
        ("Sharpshooter - Most Headshot", "Headshot", () => MyStaticGameObjects.xboxHeadshot),
        ("Survival Mode - Best Time", "Time", () => MyStaticGameObjects.xboxSurivorModeBestTime),
    };

    public GameObject? gameControllerConfigPanel;
    public GameObject? loadingScreen;
    public GameObject? loadingAnimation;
    public GameObject? titleTextImage;
    public GameObject? menu;
    public GameObject? leaderboardMenu;
    public GameObject? characterSelectorUITop;
    public GameObject? characterSelectorUIBottom;
    public GameObject? characterSelectorUILeft;
    public GameObject? characterSelectorUIRight;
    public GameObject? leaderBoardWindow;
    public GameObject? standardSettingWindow;
    public GameObject? extendedSettingWindow;
    public GameObject? startGame;
    public GameObject? backButton;
    public List<Text> menuTexts = new();
    public List<Text> menuTextHighlights = new();
    public Text? currentSelectedText;
    public List<Text> leaderboardMenuTexts = new();
    public List<Text> leaderboardMenuTextHighlights = new();
    public Text? currentSelectedLeaderboardText;
    public Text? difficultyText;
    public GameObject? titleScreenEnvironment;
    public GameObject? xboxLiveImageObject;
    public GameObject? logo;
    public GameObject? logoPanel;
    public GameObject? characterSelector;
    public GameObject? myXboxErrorMessagePanel;
    public Text? characterNameText;
    public Image? rightArrow;
    public Image? leftArrow;
    public List<MySoundManagerUI> mySoundManagerUI = new();
    public int leaderBoardSelectedIndex;
    /// <summary>
    /// Index into menuTextHighlights and also the case number in MainMenuFrame, so adding or moving
    /// a row means changing both.
    /// </summary>
    public int selectedIndex;
    public float velX;
    public float velY;
    /// <summary>
    /// Whether the axis was off centre in the last unblocked frame. Handlers step only while this
    /// is false, so a held stick moves one entry: velX 0, 1, 1, 0 gives one step.
    /// </summary>
    public bool isXAxisInUse;
    public bool isYAxisInUse;
    public bool isLoadingScene;
    /// <summary>
    /// Alpha is 0, so a text given this colour is invisible; a pulse starting from it fades in.
    /// </summary>
    public Color32 defaultHighlight = new(255, 207, 0, 0);
    public MyCrossFadeAudioMixer? crossFadeAudioMixer;
    public AudioSource? uiSoundFx;
    public AudioSource? uiSelectionSoundFx;
    public AudioSource? cancelSoundFX;
    public AudioSource? slidingUISoundFX;
    public AudioSource? characterSelectSoundFX;
    public AudioSource? fountainSoundFX;
    public int[] survivorModeBestTime = new int[4];
    public int[] storyModeKillCount = new int[4];
    public int[] sharpshooterAccuracy = new int[4];
    public int[] survivorKillCount = new int[4];
    public int[] sharpshooterHeadshot = new int[4];
    public int[] currentLeaderBoard = new int[4];
    public MyLoadingScreen.SceneIndex sceneIndex = MyLoadingScreen.SceneIndex.DemoScene;
    public int currentDiffcultyIndex = 1;
    public int currentSoundManagerUIIndex;
    public bool showLogin;
    public bool leftMouseClicked;
    public bool rightMouseClicked;
    public bool uiReady;
    public int deviceType;
    public string leaderboardHeaderText = "Time";
    public float deadZone = 0.05f;
    public MyLeaderBoard? myLeaderBoard;
    public string[] currentXboxLeaderboard = Array.Empty<string>();
    /// <summary>
    /// How far panels slide to leave the view. Start widens it on large screens, and it must not
    /// change once panels are parked, or the return slide would miss the starting place.
    /// </summary>
    public int deltaAmount = 2000;

    /// <summary>
    /// Final position of the latest slide for each panel, keyed by instance id. Move adds to this
    /// value and not to the position on screen.
    /// </summary>
    private readonly Dictionary<string, Vector2> targetPositions = new(StringComparer.Ordinal);
    private RoutineHandle? leaderboardMenuPulse;
    private RoutineHandle? mainMenuPulse;
    private RoutineHandle? rightArrowPulse;
    private RoutineHandle? leftArrowPulse;
    private RoutineHandle? buttonPulse;
    // The sixth pulse handle of the title, which nothing ever starts, is left out.
    private Rect menuStartTransform;
    private Rect titleImageStartTransform;
    /// <summary>
    /// Guards Init, since InitAnimation can run again and a second wiring would add the listeners
    /// twice.
    /// </summary>
    private bool wired;

    /// <summary>The menu stand-in of the controller configuration panel, read through the panel's object.</summary>
    private bool ConfigPanelOpen => gameControllerConfigPanel != null && gameControllerConfigPanel.ActiveInHierarchy;

    /// <summary>The slide target stored for <paramref name="panel"/>, if a slide has run for it.</summary>
    public bool TryGetSlideTarget(GameObject panel, out Vector2 target) =>
        targetPositions.TryGetValue(panel.InstanceId.ToString(CultureInfo.InvariantCulture), out target);

    protected override void Start()
    {
        // A screen 1920 wide keeps the default 2000; one 2560 wide gets 2960, so the slide stays
        // longer than the screen is wide.
        if (deltaAmount < Screen.Width)
        {
            deltaAmount = Screen.Width + 400;
        }
        myXboxErrorMessagePanel?.SetActive(true);
        deviceType = (int)DeviceInfo.DeviceType;
        // With a loading screen present the title does not start itself, and InitAnimation has to
        // be called from elsewhere.
        if (MyLoadingScreen.instance == null)
        {
            InitAnimation();
        }
    }

    public void InitAnimation()
    {
        // Stops an earlier ShowTitle first, so a second call does not leave two title sequences
        // running together.
        Scheduler.StopAll();
        if (MyCrossFadeAudioMixer.instance == null)
        {
            var prefab = Resources.Load<GameObject>("AudioSource");
            if (prefab != null)
            {
                Prefabs.Instantiate(prefab);
            }
        }
        if (MyCrossFadeAudioMixer.instance is { } music)
        {
            music.ResetFading();
            Scheduler.Run(music.CrossFadeMusic(music.titleMusic, 0.02f));
        }
        Scheduler.Run(ShowTitle());
    }

    public void RightMouseClicked() => rightMouseClicked = true;

    /// <summary>
    /// Runs the start-up in order and yields while it waits. Each sign-in outcome, including no
    /// service, no profile and a timeout, still goes on to the menu set-up at the end.
    /// </summary>
    private IEnumerator ShowTitle()
    {
        Init();
        if (MyLoadingScreen.instance is { } loader)
        {
            yield return Scheduler.Run(loader.CheckInternetConnection());
        }
        else
        {
            // Without a loader there is nothing to do the check, so the connection is taken as
            // present and the check as done.
            MyLoadingScreen.haveConnection = true;
            MyLoadingScreen.checkedConnection = true;
        }
        var profile = MyCloudSaveServices.instance;
        if (DeviceInfo.DeviceModel.Contains("Amazon", StringComparison.Ordinal))
        {
            if (profile != null)
            {
                // Both flags are raised up front because this branch does no sign-in; it also
                // skips the login reward and the achievements.
                profile.requestReturned = true;
                profile.finishedLoadingData = true;
                profile.LoadData();
                profile.HideErrorPanel();
            }
            Log.Info("Amazon Device");
        }
        else
        {
            Log.Info("Android Device");
            var service = PlatformServices.GameService;
            if (!service.IsAvailable)
            {
                Log.Info("Game Service is not Avalible.");
            }
            else if (service.LocalUser is not { IsAuthenticated: true })
            {
                // Reached when there is no user as well as when the user is not authenticated,
                // since the pattern does not match null.
                var start = Time.Now;
                profile?.SignIn(false);
                // Ends when the request returns, after 30 seconds, or at once if there is no
                // profile service; yielding null checks again each frame.
                while (profile != null && !profile.requestReturned && Time.Now - start < SignInWaitSeconds)
                {
                    yield return null;
                }
                // Asked again, because the sign-in may have completed during the wait; a returned
                // request alone does not mean it succeeded.
                if (PlatformServices.GameService.LocalUser is { IsAuthenticated: true })
                {
                    var waitStart = Time.Now;
                    while (profile != null && !profile.finishedLoadingData && Time.Now - waitStart < ProfileWaitSeconds)
                    {
                        yield return null;
                    }
                    if (profile != null && profile.finishedLoadingData)
                    {
                        // The reward must be worked out before the stamp is written: it compares
                        // now with the previous sign-in, and a fresh stamp would make that gap
                        // almost zero.
                        ApplyLoginReward();
                        Preferences.SetString(LastSignedInKey, LocalNow.ToString(DateForm, CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        // A store that never comes up must not leave the player behind the loading panel.
                        Log.Warning($"The profile did not load within {ProfileWaitSeconds:0} s of signing in; no login reward is checked and the sign-in panel is shown again.");
                        myXboxErrorMessagePanel?.SetActive(true);
                    }
                }
                InitAchievements();
            }
            else
            {
                profile?.LoadData();
                profile?.HideErrorPanel();
                InitAchievements();
            }
        }
        // Not waited for, so a slow server does not delay the menu.
        StartRoutine(GetRequest());
        if (menuTextHighlights.Count > 0)
        {
            menuStartTransform = menu != null ? RectTransform.Of(menu).Rect : default;
            titleImageStartTransform = titleTextImage != null ? RectTransform.Of(titleTextImage).Rect : default;
            selectedIndex = 0;
            HighlightCurrent();
        }
        myLeaderBoard = leaderBoardWindow != null ? leaderBoardWindow.GetComponent<MyLeaderBoard>() : null;
        var d = deltaAmount;
        // Each offset is the exact opposite of the one its opener adds, which brings the panel
        // back to where the scene placed it: leaderboardMenu goes -d here and +d in
        // ShowLeaderboardMenu.
        Scheduler.Run(Move(characterSelectorUITop, 0, d));
        Scheduler.Run(Move(characterSelectorUIBottom, 0, -d));
        Scheduler.Run(Move(characterSelectorUILeft, -d, 0));
        Scheduler.Run(Move(characterSelectorUIRight, d, 0));
        Scheduler.Run(Move(leaderBoardWindow, -d, 0));
        Scheduler.Run(Move(leaderboardMenu, -d, 0));
        Scheduler.Run(Move(extendedSettingWindow, -d, 0));
        Scheduler.Run(Move(standardSettingWindow, -d, 0));
        yield return new WaitForSeconds(MenuFreezeSeconds);
        if (MyLoadingScreen.instance is { loadingScreenPanel: { } panel })
        {
            panel.SetActive(false);
        }
        // Must come last: from the next Update the menus can accept input, and the panels have to
        // be parked by then.
        uiReady = true;
        Log.Info("The title menu is ready.");
    }

    private static void InitAchievements()
    {
        if (MyAchievementServices.instance is { } achievements)
        {
            achievements.Init();
        }
        else
        {
            Log.Warning("No achievement service is in the scene; achievements are not started.");
        }
    }

    /// <summary>
    /// Pays when no earlier sign-in is recorded, and later only if the last one was more than one
    /// and less than two days ago and the last reward more than a day ago. With both stamps 30
    /// hours old (1.25 days) it pays; at 20 hours (0.83) it is too soon, and at 49 (2.04) the
    /// streak is broken.
    /// </summary>
    private void ApplyLoginReward()
    {
        if (!Preferences.HasKey(LastSignedInKey))
        {
            RewardPlayer();
            return;
        }
        try
        {
            var lastRewarded = DateTime.ParseExact(Preferences.GetString(LastRewardedTimeKey), DateForm, CultureInfo.InvariantCulture);
            var lastSignedIn = DateTime.ParseExact(Preferences.GetString(LastSignedInKey), DateForm, CultureInfo.InvariantCulture);
            var now = LocalNow;
            var sinceSignIn = (now - lastSignedIn).TotalDays;
            var sinceReward = (now - lastRewarded).TotalDays;
            if (sinceSignIn > 1 && sinceSignIn < 2 && sinceReward > 1)
            {
                RewardPlayer();
            }
        }
        catch (FormatException exception)
        {
            // An unreadable stamp costs only this reward; ShowTitle goes on and writes a fresh
            // sign-in stamp.
            Log.Warning(exception.Message);
        }
    }

    private void RewardPlayer()
    {
        MyAlertPanel.Instance?.SetMessage(RewardMessage, RewardTitle);
        if (MyIAPManager.instance is { } store)
        {
            // The 5 is also written out in RewardMessage, so the two must change together.
            store.AddGem(5, true);
        }
        else
        {
            Log.Warning("No gem store is in the scene; the login reward's gems are not credited.");
        }
        Preferences.SetString(LastRewardedTimeKey, LocalNow.ToString(DateForm, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Asks the game services for the help video's address. Anything but a readable list naming a usable
    /// address (no answer, an error status, a body that is not the list) falls back to the server's own video.
    /// </summary>
    private IEnumerator GetRequest()
    {
        // The paths begin with a slash, so one at the end of the base address is trimmed to avoid
        // a double.
        var baseUrl = AppSettings.GetString(SettingsKeys.GameServicesBaseUrl, "").TrimEnd('/');
        var fallback = baseUrl + HelpVideoFallbackPath;
        using var request = HttpRequest.Get(baseUrl + HelpVideoListPath);
        request.Send();
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            var file = request.Url[(request.Url.LastIndexOf('/') + 1)..];
            Log.Info(file + ": Error: " + request.Error);
            MyVideoPlayer.helpVideoUrl = fallback;
            yield break;
        }
        string? listed = null;
        try
        {
            // IncludeFields is needed for public fields to be filled; by default the serializer
            // reads only into properties.
            var list = JsonSerializer.Deserialize<MyGamePadMapping.StringArrayContainer>(request.Text, new JsonSerializerOptions { IncludeFields = true });
            if (list?.items is { Length: > 0 } items)
            {
                listed = items[0];
            }
            else
            {
                // An empty list names nothing; the address stays as it was.
                yield break;
            }
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException)
        {
            // ArgumentException is caught too because Deserialize throws ArgumentNullException for
            // a null body.
            Log.Warning($"The help-video list is not readable ({exception.Message}); the server's own video is used.");
            MyVideoPlayer.helpVideoUrl = fallback;
            yield break;
        }
        if (IsUsableVideoAddress(listed))
        {
            // The null-forgiving mark holds because the check rejects null and blank text.
            MyVideoPlayer.helpVideoUrl = listed!;
        }
        else
        {
            Log.Warning($"The help-video list names '{listed}', which is not an https address (or http on this machine) of a file; the server's own video is used.");
            MyVideoPlayer.helpVideoUrl = fallback;
        }
    }

    /// <summary>Absolute, https (or http to this machine) and naming a path: what the video player may fetch.</summary>
    public static bool IsUsableVideoAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }
        // Uri lower-cases the scheme while parsing, so a plain comparison also accepts one typed
        // in capitals.
        var secure = uri.Scheme == Uri.UriSchemeHttps;
        var local = uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
        // A host with nothing after it has the path "/", length 1, and is refused; so is an
        // address carrying a user name or password.
        return (secure || local) && uri.AbsolutePath.Length > 1 && string.IsNullOrEmpty(uri.UserInfo);
    }

    /// <summary>
    /// Slides a panel by an offset over about one second and ends exactly on target. The target
    /// builds on the previous target, not on where the panel is now: from x 100 a slide of -2000
    /// aims at -1900, and a +2000 begun halfway through aims at 100 again.
    /// </summary>
    public IEnumerator Move(GameObject? panel, float x, float y)
    {
        if (panel == null)
        {
            yield break;
        }
        var rect = RectTransform.Of(panel);
        var key = panel.InstanceId.ToString(CultureInfo.InvariantCulture);
        var target = (targetPositions.TryGetValue(key, out var stored) ? stored : rect.Position) + new Vector2(x, y);
        targetPositions[key] = target;
        var step = 0f;
        while (true)
        {
            // The panel may be destroyed between frames; its rect must not be touched after that.
            if (panel == null)
            {
                yield break;
            }
            step += Time.DeltaTime;
            var position = rect.Position;
            // Blends from the current position with a growing factor, so the motion is not linear:
            // going from 0 to 1000 in frames of 0.1 s it reaches 100, then 280.
            rect.Position = Vector2.Lerp(position, target, Math.Clamp(step, 0f, 1f));
            if (step >= 1f)
            {
                rect.Position = target;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Fades a graphic's alpha up and down until the graphic is destroyed, this component is
    /// inactive or the routine is stopped. Stopping it leaves the alpha wherever it was, so callers
    /// reset the old text to defaultHighlight. The change is 0.02 a frame, about fifty frames each
    /// way, so the speed follows the frame rate.
    /// </summary>
    public IEnumerator PluseHighLight(Graphic graphic)
    {
        var colour = graphic.Color;
        if (!IsActiveAndEnabled)
        {
            yield break;
        }
        // The component's state is checked once per full cycle, not per frame; a destroyed graphic
        // ends the inner loops at their next test.
        do
        {
            yield return null;
            while (graphic != null && graphic.Color.A < 1f)
            {
                graphic.Color = colour;
                yield return null;
                colour = colour with { A = colour.A + 0.02f };
            }
            while (graphic != null && graphic.Color.A > 0f)
            {
                graphic.Color = colour;
                yield return null;
                colour = colour with { A = colour.A - 0.02f };
            }
        }
        while (graphic != null && IsActiveAndEnabled);
    }

    /// <summary>
    /// Restarts the highlight for selectedIndex even if that text is already current, which is
    /// needed on the way back from a menu that stopped the pulse through the shared tag.
    /// </summary>
    public void HighlightCurrent()
    {
        Scheduler.StopByTag(HighlightTag);
        if (currentSelectedText != null)
        {
            currentSelectedText.Color = defaultHighlight;
        }
        if (selectedIndex < 0 || selectedIndex >= menuTextHighlights.Count)
        {
            return;
        }
        var text = menuTextHighlights[selectedIndex];
        mainMenuPulse = Scheduler.Run(PluseHighLight(text), HighlightTag);
        currentSelectedText = text;
    }

    private void Init()
    {
        if (wired)
        {
            return;
        }
        wired = true;
        foreach (var text in menuTextHighlights)
        {
            var trigger = TriggerOn(text.GameObject);
            // Takes the Text under the pointer and falls back on the row being wired when the
            // object entered has none.
            trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData data) => HighLightText(data.PointerEnter?.GetComponent<Text>() ?? text));
            // A click only leaves a latch for Update; the row it acts on is the one the enter
            // event selected before.
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) => OnPointerDownDelegate(data));
        }
        foreach (var text in leaderboardMenuTextHighlights)
        {
            var trigger = TriggerOn(text.GameObject);
            trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData data) => LeaderBoardMenuHighLightText(data.PointerEnter?.GetComponent<Text>() ?? text));
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) => OnPointerDownDelegate(data));
        }
        if (startGame != null)
        {
            var trigger = TriggerOn(startGame);
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData data) => OnPointerDownDelegate(data));
            trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData data) => OnMouseEnter(data));
            trigger.AddListener(EventTriggerType.PointerExit, (PointerEventData data) => OnMouseExit(data));
        }
        if (backButton != null)
        {
            var trigger = TriggerOn(backButton);
            // Any mouse button on the back button counts as a right click, the menus' signal for
            // going back.
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData _) => rightMouseClicked = true);
            trigger.AddListener(EventTriggerType.PointerEnter, (PointerEventData data) => OnMouseEnter(data));
            trigger.AddListener(EventTriggerType.PointerExit, (PointerEventData data) => OnMouseExit(data));
        }
    }

    private static EventTrigger TriggerOn(GameObject target) => target.GetComponent<EventTrigger>() ?? target.AddComponent<EventTrigger>();

    public void OnPointerDownDelegate(PointerEventData data)
    {
        if (data.Button == Engine.Input.MouseButton.Left)
        {
            leftMouseClicked = true;
        }
        else if (data.Button == Engine.Input.MouseButton.Right)
        {
            rightMouseClicked = true;
        }
    }

    /// <summary>
    /// Returns early for the current text so that entering it again does not restart its pulse.
    /// </summary>
    public void HighLightText(Text text)
    {
        if (text == currentSelectedText)
        {
            return;
        }
        selectedIndex = FindIndex(text);
        // The old pulse is stopped before the colour is reset; a pulse still running would write
        // its own colour back on the next frame.
        Scheduler.StopByTag(HighlightTag);
        if (currentSelectedText != null)
        {
            currentSelectedText.Color = defaultHighlight;
        }
        mainMenuPulse = Scheduler.Run(PluseHighLight(text), HighlightTag);
        currentSelectedText = text;
    }

    /// <summary>
    /// The leaderboard twin of HighLightText, with its own index and current text; both use the one
    /// tag, so either stops the other's pulse.
    /// </summary>
    public void LeaderBoardMenuHighLightText(Text text)
    {
        if (text == currentSelectedLeaderboardText)
        {
            return;
        }
        leaderBoardSelectedIndex = LeaderBoardMenuFindIndex(text);
        Scheduler.StopByTag(HighlightTag);
        if (currentSelectedLeaderboardText != null)
        {
            currentSelectedLeaderboardText.Color = defaultHighlight;
        }
        leaderboardMenuPulse = Scheduler.Run(PluseHighLight(text), HighlightTag);
        currentSelectedLeaderboardText = text;
    }

    public int FindIndex(Text text) => IndexIn(menuTextHighlights, text);

    public int LeaderBoardMenuFindIndex(Text text) => IndexIn(leaderboardMenuTextHighlights, text);

    /// <summary>
    /// Matches by the instance id of the game object. A text that is not in the list gives 0, so it
    /// selects the first row.
    /// </summary>
    private static int IndexIn(List<Text> texts, Text text)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            if (texts[i] != null && text != null && texts[i].GameObject.InstanceId == text.GameObject.InstanceId)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Stops the former button pulse by its handle, so the menu highlight keeps running even though
    /// the new pulse carries the shared tag.
    /// </summary>
    public void OnMouseEnter(PointerEventData data)
    {
        Scheduler.Stop(buttonPulse);
        if (data.PointerEnter?.GetComponent<Text>() is { } text)
        {
            buttonPulse = Scheduler.Run(PluseHighLight(text), HighlightTag);
        }
    }

    public void OnMouseExit(PointerEventData data)
    {
        Scheduler.Stop(buttonPulse);
        if (data.PointerEnter?.GetComponent<Text>() is { } text)
        {
            text.Color = defaultHighlight;
        }
    }

    /// <summary>True while something over the menus takes the input: the sign-in panel, the controller set-up, the alert or the help video.</summary>
    public bool MenusBlocked =>
        !uiReady ||
        (myXboxErrorMessagePanel != null && myXboxErrorMessagePanel.ActiveSelf) ||
        ConfigPanelOpen ||
        (MyAlertPanel.instance != null && MyAlertPanel.instance.IsTakingInput) ||
        MyVideoPlayer.AnyTakingInput;

    protected override void Update()
    {
        if (MenusBlocked)
        {
            // A click made while the menus are covered belongs to what covers them.
            leftMouseClicked = false;
            rightMouseClicked = false;
            return;
        }
        var input = MyGamePadMapping.MyGamePadMappingInstance;
        velX = input?.GetAxis(MyGamePadMapping.ButtonMap.XAXIS) ?? 0f;
        velY = input?.GetAxis(MyGamePadMapping.ButtonMap.YAXIS) ?? 0f;
        var confirm = leftMouseClicked || (input?.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON) ?? false);
        var back = rightMouseClicked || (input?.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON) ?? false);
        // A click counts in this run of the menus or not at all, so it never acts in a later state.
        leftMouseClicked = false;
        rightMouseClicked = false;
        if (!isLoadingScene && !showLogin)
        {
            // One handler runs per frame; a change of menuMode takes effect in the next Update, so
            // one press cannot pass through two menus.
            switch (menuMode)
            {
                case MenuMode.MainMenu:
                    MainMenuFrame(confirm);
                    break;
                case MenuMode.CharacterSelector:
                    CharacterSelectorFrame(confirm, back);
                    break;
                case MenuMode.LeaderBoardMenu:
                    LeaderBoardMenuFrame(confirm, back);
                    break;
                case MenuMode.LeaderBoard:
                    LeaderBoardFrame(back);
                    break;
                case MenuMode.Settings:
                    SettingsFrame(back);
                    break;
                case MenuMode.SettingsEXT:
                    if (back)
                    {
                        CloseSettingsMenu();
                    }
                    break;
            }
        }
        // Written after the handlers, so they compare this frame's axis with the last one's. A
        // blocked frame returns earlier and leaves both flags as they were.
        isXAxisInUse = velX != 0f;
        isYAxisInUse = velY != 0f;
    }

    public MenuMode menuMode = MenuMode.MainMenu;

    /// <summary>
    /// The step comes before the confirm, so a press in the same frame acts on the newly
    /// highlighted row.
    /// </summary>
    private void MainMenuFrame(bool confirm)
    {
        if (!isYAxisInUse && velY > 0f)
        {
            HighLightTextAbove();
            uiSoundFx?.Play();
        }
        else if (!isYAxisInUse && velY < 0f)
        {
            HighLightTextBelow();
            uiSoundFx?.Play();
        }
        if (!confirm)
        {
            return;
        }
        switch (selectedIndex)
        {
            case 0:
                ShowCharacterSelector();
                PlayModeSound(MyCrossFadeAudioMixer.instance?.storyModeFx);
                // Only remembered here; the scene is loaded when CharacterSelectorFrame sees the
                // confirm.
                sceneIndex = MyLoadingScreen.SceneIndex.DemoScene;
                break;
            case 1:
                ShowCharacterSelector();
                PlayModeSound(MyCrossFadeAudioMixer.instance?.survivialModeFx);
                sceneIndex = MyLoadingScreen.SceneIndex.SurviorScene;
                break;
            case 2:
                HideMainMenu();
                // CloseSettingsMenu repeats this device test, and the two must agree, or one
                // window would slide in and the other out.
                if (DeviceInfo.DeviceType == DeviceType.Console)
                {
                    standardSettingWindow?.SetActive(true);
                    StartRoutine(Move(standardSettingWindow, deltaAmount, 0));
                    // Marks the row left selected at the last visit, since the index is kept when
                    // the window closes.
                    SelectSoundManagerUI(currentSoundManagerUIIndex);
                    menuMode = MenuMode.Settings;
                }
                else
                {
                    extendedSettingWindow?.SetActive(true);
                    StartRoutine(Move(extendedSettingWindow, deltaAmount, 0));
                    menuMode = MenuMode.SettingsEXT;
                }
                break;
            case 3:
                ShowLeaderboardMenu();
                HideMainMenu();
                break;
            case 4:
                Application.Quit();
                break;
        }
    }

    private static void PlayModeSound(AudioClip? clip)
    {
        if (MyCrossFadeAudioMixer.instance is { } music)
        {
            Scheduler.Run(music.PlaySoundOnce(1f, clip));
        }
    }

    public void HighLightTextAbove() => StepHighlight(-1);

    public void HighLightTextBelow() => StepHighlight(1);

    /// <summary>
    /// Moves the highlight by one and stops at the ends without wrapping: with five rows, stepping
    /// down from 4 stays at 4 and returns before the pulse is disturbed.
    /// </summary>
    private void StepHighlight(int step)
    {
        // Math.Max keeps the upper bound at 0 for an empty list; Math.Clamp throws when the upper
        // bound is below the lower.
        var next = Math.Clamp(selectedIndex + step, 0, Math.Max(0, menuTextHighlights.Count - 1));
        if (next == selectedIndex || menuTextHighlights.Count == 0)
        {
            return;
        }
        selectedIndex = next;
        Scheduler.StopByTag(HighlightTag);
        if (currentSelectedText != null)
        {
            currentSelectedText.Color = defaultHighlight;
        }
        currentSelectedText = menuTextHighlights[selectedIndex];
        mainMenuPulse = Scheduler.Run(PluseHighLight(currentSelectedText), HighlightTag);
    }

    public void LeaderBoardMenuHighLightTextAbove() => StepLeaderboardHighlight(-1);

    public void LeaderBoardMenuHighLightTextBelow() => StepLeaderboardHighlight(1);

    /// <summary>
    /// Same stepping as StepHighlight on the leaderboard's own index, so the main menu's selection
    /// is still there on return.
    /// </summary>
    private void StepLeaderboardHighlight(int step)
    {
        var next = Math.Clamp(leaderBoardSelectedIndex + step, 0, Math.Max(0, leaderboardMenuTextHighlights.Count - 1));
        if (next == leaderBoardSelectedIndex || leaderboardMenuTextHighlights.Count == 0)
        {
            return;
        }
        leaderBoardSelectedIndex = next;
        Scheduler.StopByTag(HighlightTag);
        if (currentSelectedLeaderboardText != null)
        {
            currentSelectedLeaderboardText.Color = defaultHighlight;
        }
        currentSelectedLeaderboardText = leaderboardMenuTextHighlights[leaderBoardSelectedIndex];
        leaderboardMenuPulse = Scheduler.Run(PluseHighLight(currentSelectedLeaderboardText), HighlightTag);
    }

    /// <summary>
    /// Must be matched by one ShowMainMenu. Move adds offsets up, so a second hide without a show
    /// would leave the menu a whole deltaAmount off after the next show.
    /// </summary>
    public void HideMainMenu()
    {
        slidingUISoundFX?.Play();
        StartRoutine(Move(menu, 0, -deltaAmount));
        StartRoutine(Move(titleTextImage, 0, deltaAmount));
    }

    public void ShowMainMenu()
    {
        StartRoutine(Move(menu, 0, deltaAmount));
        StartRoutine(Move(titleTextImage, 0, -deltaAmount));
    }

    public void ShowCharacterSelector()
    {
        HideMainMenu();
        if (characterSelector == null && MyCharacterSelector.instance != null)
        {
            characterSelector = MyCharacterSelector.instance.GameObject;
        }
        var selector = characterSelector != null ? characterSelector.GetComponent<MyCharacterSelector>() : null;
        if (selector == null)
        {
            return;
        }
        selector.ShowCharacters();
        characterSelectorUITop?.SetActive(true);
        characterSelectorUIBottom?.SetActive(true);
        characterSelectorUILeft?.SetActive(true);
        characterSelectorUIRight?.SetActive(true);
        // Stops the main menu's pulse, and has to come before the arrows start because they carry
        // the same tag.
        Scheduler.StopByTag(HighlightTag);
        if (rightArrow != null)
        {
            rightArrowPulse = Scheduler.Run(PluseHighLight(rightArrow), HighlightTag);
        }
        if (leftArrow != null)
        {
            leftArrowPulse = Scheduler.Run(PluseHighLight(leftArrow), HighlightTag);
        }
        var d = deltaAmount;
        StartRoutine(Move(characterSelectorUITop, 0, -d));
        StartRoutine(Move(characterSelectorUIBottom, 0, d));
        StartRoutine(Move(characterSelectorUILeft, d, 0));
        StartRoutine(Move(characterSelectorUIRight, -d, 0));
        menuMode = MenuMode.CharacterSelector;
    }

    /// <summary>
    /// Resolved on each use: the component on the assigned object, or the live instance when no
    /// object is assigned. It can be null, so callers use a null check or a pattern.
    /// </summary>
    private MyCharacterSelector? Selector =>
        characterSelector != null ? characterSelector.GetComponent<MyCharacterSelector>() : MyCharacterSelector.instance;

    private void CharacterSelectorFrame(bool confirm, bool back)
    {
        if (back)
        {
            cancelSoundFX?.Play();
            ShowMainMenu();
            Selector?.HideCharacters();
            var d = deltaAmount;
            StartRoutine(Move(characterSelectorUITop, 0, d));
            StartRoutine(Move(characterSelectorUIBottom, 0, -d));
            StartRoutine(Move(characterSelectorUILeft, -d, 0));
            StartRoutine(Move(characterSelectorUIRight, d, 0));
            Scheduler.Stop(rightArrowPulse);
            Scheduler.Stop(leftArrowPulse);
            menuMode = MenuMode.MainMenu;
            HighlightCurrent();
        }
        if (confirm)
        {
            uiSelectionSoundFx?.Play();
            // Has to come before LoadScene is run, or it would stop the loading routine as well.
            Scheduler.StopAll();
            isLoadingScene = true;
            if (MyLoadingScreen.instance is { } loader)
            {
                Scheduler.Run(loader.LoadScene(sceneIndex), MyLoadingScreen.LoadingTag);
            }
            else
            {
                Log.Error("There is no scene loader to start the run.");
            }
        }
        if (!isXAxisInUse && velX > 0f)
        {
            ShowNextCharacter();
        }
        else if (!isXAxisInUse && velX < 0f)
        {
            ShowPreviousCharacter();
        }
        if (!isYAxisInUse && velY < 0f)
        {
            Selector?.SelectPreviousDifficulty();
            uiSoundFx?.Play();
        }
        else if (!isYAxisInUse && velY > 0f)
        {
            Selector?.SelectNextDifficulty();
            uiSoundFx?.Play();
        }
    }

    public void ShowNextCharacter()
    {
        if (Selector is { } selector && characterNameText != null)
        {
            characterNameText.Content = "Name: " + selector.SelectNext();
        }
        characterSelectSoundFX?.Play();
    }

    public void ShowPreviousCharacter()
    {
        if (Selector is { } selector && characterNameText != null)
        {
            characterNameText.Content = "Name: " + selector.SelectPrevious();
        }
        characterSelectSoundFX?.Play();
    }

    public void ShowLeaderboardMenu()
    {
        leaderboardMenu?.SetActive(true);
        if (leaderboardMenuTextHighlights.Count > 0)
        {
            // On a return visit the earlier row stays selected; the first visit without a
            // selection starts at row 0.
            if (currentSelectedLeaderboardText != null)
            {
                currentSelectedLeaderboardText.Color = defaultHighlight;
            }
            else
            {
                leaderBoardSelectedIndex = 0;
                currentSelectedLeaderboardText = leaderboardMenuTextHighlights[0];
            }
            Scheduler.StopByTag(HighlightTag);
            leaderboardMenuPulse = Scheduler.Run(PluseHighLight(leaderboardMenuTextHighlights[leaderBoardSelectedIndex]), HighlightTag);
        }
        StartRoutine(Move(leaderboardMenu, deltaAmount, 0));
        menuMode = MenuMode.LeaderBoardMenu;
    }

    /// <summary>
    /// Slides the menu away and gives the input back to the main menu, but does not bring that menu
    /// on screen; the caller adds ShowMainMenu.
    /// </summary>
    public void HideLeaderboardMenu()
    {
        StartRoutine(Move(leaderboardMenu, -deltaAmount, 0));
        menuMode = MenuMode.MainMenu;
        HighlightCurrent();
    }

    public void ShowLeaderboards()
    {
        leaderBoardWindow?.SetActive(true);
        StartRoutine(Move(leaderBoardWindow, deltaAmount, 0));
        menuMode = MenuMode.LeaderBoard;
    }

    private void LeaderBoardMenuFrame(bool confirm, bool back)
    {
        if (back)
        {
            cancelSoundFX?.Play();
            HideLeaderboardMenu();
            ShowMainMenu();
            menuMode = MenuMode.MainMenu;
            HighlightCurrent();
            return;
        }
        if (!isYAxisInUse && velY > 0f)
        {
            LeaderBoardMenuHighLightTextAbove();
            uiSoundFx?.Play();
        }
        else if (!isYAxisInUse && velY < 0f)
        {
            LeaderBoardMenuHighLightTextBelow();
            uiSoundFx?.Play();
        }
        if (!confirm)
        {
            return;
        }
        // Slides the menu out directly, since HideLeaderboardMenu would also hand control back to
        // the main menu.
        StartRoutine(Move(leaderboardMenu, -deltaAmount, 0));
        // The clamp keeps an extra menu row from running past the table: with five boards, row 6
        // opens index 4.
        var board = Boards[Math.Clamp(leaderBoardSelectedIndex, 0, Boards.Length - 1)];
        uiSoundFx?.Play();
        currentXboxLeaderboard = board.Table();
        myLeaderBoard?.ChangeTitle(board.Title);
        leaderboardHeaderText = board.Header;
        // Entry 1 is the difficulty a board opens on, so its table needs at least two entries.
        // currentDiffcultyIndex is set to match below, and browsing starts from it.
        myLeaderBoard?.GetAndroidiOSLeaderboard(currentXboxLeaderboard[1], leaderboardHeaderText);
        myLeaderBoard?.ChangeDifficulty(1);
        currentDiffcultyIndex = 1;
        ShowLeaderboards();
    }

    private void LeaderBoardFrame(bool back)
    {
        if (back)
        {
            cancelSoundFX?.Play();
            StartRoutine(Move(leaderBoardWindow, -deltaAmount, 0));
            // Also sets menuMode back, so the next back press leaves the leaderboard menu for the
            // main one.
            ShowLeaderboardMenu();
            return;
        }
        if (!isXAxisInUse && velX > 0f)
        {
            GetNextLeaderboard();
        }
        else if (!isXAxisInUse && velX < 0f)
        {
            GetPreviousLeaderboard();
        }
    }

    public void GetNextLeaderboard() => BrowseLeaderboard(1);

    public void GetPreviousLeaderboard() => BrowseLeaderboard(-1);

    /// <summary>
    /// Steps through the open board's difficulties without wrapping. A step below 0, above 3 or
    /// past the end of the table is ignored: with three entries at index 2, a step up asks for 3,
    /// and nothing changes and no sound plays.
    /// </summary>
    private void BrowseLeaderboard(int step)
    {
        var next = currentDiffcultyIndex + step;
        if (next < 0 || next > 3 || currentXboxLeaderboard.Length <= next)
        {
            return;
        }
        uiSoundFx?.Play();
        currentDiffcultyIndex = next;
        myLeaderBoard?.GetAndroidiOSLeaderboard(currentXboxLeaderboard[next], leaderboardHeaderText);
        myLeaderBoard?.ChangeDifficulty(next);
    }

    private void SettingsFrame(bool back)
    {
        if (back)
        {
            CloseSettingsMenu();
            return;
        }
        if (!isYAxisInUse && velY > 0f)
        {
            uiSoundFx?.Play();
            if (currentSoundManagerUIIndex - 1 >= 0)
            {
                // The old row is unmarked while the index still points to it.
                UnSelectSoundManagerUI(currentSoundManagerUIIndex);
                currentSoundManagerUIIndex--;
                SelectSoundManagerUI(currentSoundManagerUIIndex);
            }
        }
        else if (!isYAxisInUse && velY < 0f)
        {
            uiSoundFx?.Play();
            if (currentSoundManagerUIIndex + 1 < mySoundManagerUI.Count)
            {
                UnSelectSoundManagerUI(currentSoundManagerUIIndex);
                currentSoundManagerUIIndex++;
                SelectSoundManagerUI(currentSoundManagerUIIndex);
            }
        }
    }

    public void SelectSoundManagerUI(int index) => MarkSoundRow(index, true);

    public void UnSelectSoundManagerUI(int index) => MarkSoundRow(index, false);

    /// <summary>
    /// Shows the state in colour and outline and records it in isSelected. An index out of range or
    /// an empty slot is ignored, so callers need no check of their own when the list is empty.
    /// </summary>
    private void MarkSoundRow(int index, bool selected)
    {
        if (index < 0 || index >= mySoundManagerUI.Count || mySoundManagerUI[index] is not { } row)
        {
            return;
        }
        if (row.GetComponent<Image>() is { } image)
        {
            image.Color = selected ? SelectedRow : UnselectedRow;
        }
        if (row.GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = selected;
        }
        row.isSelected = selected;
    }

    public void CloseSettingsMenu()
    {
        // This method can be called from outside Update, where a click may still be latched;
        // clearing it keeps that click from counting as back in a later frame.
        rightMouseClicked = false;
        cancelSoundFX?.Play();
        if (DeviceInfo.DeviceType == DeviceType.Console)
        {
            standardSettingWindow?.SetActive(true);
            StartRoutine(Move(standardSettingWindow, -deltaAmount, 0));
        }
        else
        {
            extendedSettingWindow?.SetActive(true);
            if (extendedSettingWindow != null && extendedSettingWindow.GetComponent<MySettingsMenu>() is { } settings)
            {
                settings.HideMessage();
            }
            StartRoutine(Move(extendedSettingWindow, -deltaAmount, 0));
        }
        ShowMainMenu();
        UnSelectSoundManagerUI(currentSoundManagerUIIndex);
        menuMode = MenuMode.MainMenu;
        HighlightCurrent();
    }

    public void ToggleFriendFilter()
    {
    }
}
