/*
 * Gathers the values that the scripts of a play scene share, along with the helpers that act on
 * them. Static members outlive a scene and hold the run's counters, layer ids and device flags;
 * instance fields belong to one scene's hub. Awake publishes the hub and reads its settings, then
 * Start fills in the layer ids, quality level and console flag that the cursor and shader helpers
 * depend on. ShowReportCard turns the counters and the start time into text and a grade, and
 * ResetPlayerStats clears them. The fades and the condition wait are coroutines that advance one
 * step per frame, and ReturnToMainMenu closes the scene by saving, stopping scheduled work and
 * loading the title.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>
/// The shared state of a play scene: the references, flags, run statistics and identifier tables the rest of
/// the game reads through <see cref="instance"/>, and the small services everybody needs (pause, cursor,
/// fades, look-ups, the report card, the way back to the title, blob shadows, shader quality). The hub made
/// last always takes <see cref="instance"/>: each play scene brings its own.
/// </summary>
public partial class MyStaticGameObjects : Behaviour
{
    /// <summary>
    /// Null until the first Awake and again after a static reset, so readers have to test it, as
    /// ShowReportCard does.
    /// </summary>
    public static MyStaticGameObjects? instance;

    public static int numberOfTimesHealedTarget;
    public static int numberOfTimesReviveTarget;
    public static int numberOfTimeAttackBuffCasted;
    public static int numberOfTimeDefenseBuffCasted;
    public static int numberOfTimeRegenCasted;
    /// <summary>
    /// Attempts and hits for a character who is not an archer; ShowReportCard divides the second by
    /// the first. Archers are measured by arrowsFired and arrowsHitTarget instead.
    /// </summary>
    public static int attackProform;
    public static int attackHitTarget;
    public static int playerKillCount;
    public static int headShotCount;
    public static int arrowsFired;
    public static int arrowsHitTarget;
    /// <summary>
    /// Start of the run on the Time.Now clock. The report card subtracts it from the current time,
    /// so it must be stored in the same unit, seconds.
    /// </summary>
    public static float gamestartTime;

    public static string playerString = "Player";
    public static string bossString = "Boss";
    public static string arenaAreaStr = "Arena";
    public static string walkableAreaStr = "Walkable";
    public static bool cursorLocked = true;
    public static int qualityLevel;
    public static int debugLevel = 25;
    public static float weaponLightRange = 50f;
    public static float weaponLightIntensity = 3f;
    public static float mainLightIntensity = 1.6f;
    public static bool onConsole;

    public static int monsterWeaponLayer;
    public static int monsterWeaponRangeLayer;
    public static int companionWeaponLayer;
    public static int playerWeaponLayer;
    public static int playerLayer;
    public static int companionLayer;
    public static int companionRangeWeaponLayer;
    public static int monsterLayer;
    public static int companionHealingRangeLayer;

    /// <summary>
    /// Index 0 to 3 means Easy, Normal, Hard, Impossible, the same order the report card uses for
    /// difficultyIndex. Index 2 here is "LongestSurvivalTimeHard".
    /// </summary>
    public static string[] xboxSurivorModeBestTime = ByDifficulty("LongestSurvivalTime");
    public static string[] xboxStoryModeKillCount = ByDifficulty("StoryModeMostKills");
    public static string[] xboxSurivorModeKillCount = ByDifficulty("SurvivalModeMostKills");
    public static string[] xboxAccuracy = ByDifficulty("BowAccuracy");
    public static string[] xboxHeadshot = ByDifficulty("MostHeadShot");

    public static string[] achievementsGlobalID =
    {
        "FirstKill", "50Kills", "300Kills", "500Kills", "1000Kills", "1500Kills", "3000Kills", "6000Kills",
        "EndOfChapterEasy", "EndOfChapterNormal", "EndOfChapterHard", "EndOfChapterImpossible",
        "SurvivorI", "SurvivorII", "SurvivorIII", "SurvivorIV", "SurvivorV",
        "FirstSave", "100Saves", "200Saves", "500Saves",
        "ChampionI", "ChampionII", "ChampionIII", "ChampionIV",
        "UltimateSword", "UltimateBow", "UltimateAce", "UltimateStaff",
        "GettingToKnowYou", "ThunderWoahhThunder", "WhereIsTheTarget", "WhoNeedsAHealer",
        "WerewolfHunter", "ThiefHunter", "MonsterHunter", "AssassinHunter", "TrueHunter",
    };

    public static bool gainExpWhenDead;
    public static GameObject? blobShadowPrefab;
    /// <summary>
    /// One string with three jobs: the resource name of the prefab, the name CreateBlobShadow
    /// searches for among a target's children, and the tag that makes ChangeShader leave the
    /// shadow's material alone. Changing it means renaming the resource and the tag as well.
    /// </summary>
    public static string blobShadowStr = "blobShadow";
    public static string crosshairStr = "Crosshair";
    /// <summary>
    /// Local offset from the target: the shadow sits 0.02 above the target's origin rather than
    /// level with it.
    /// </summary>
    public static Vector3 shadowPosition = new(0f, 0.02f, 0f);
    public static Color fadeOutColor;
    public static Color fadeInColor;
    /// <summary>
    /// The graphic being faded, shared by FadeOutScreen and FadeInScreen. Both loops read it afresh
    /// each frame, so run one fade at a time: a second one started midway would redirect the first
    /// to its own graphic.
    /// </summary>
    public static Graphic? maskableGraphic;
    public static WaitForEndOfFrame waitForEndOfFrame = new();

    // The run's state; the names and light figures are fixed for the process and stay.
    static MyStaticGameObjects() => StaticState.OnReset(() =>
    {
        // A static that gathers state during a run has to be listed in this callback, or its value
        // carries over past the reset. The static constructor runs once, before the class is first
        // used, so the callback is registered a single time.
        instance = null;
        ResetPlayerStats();
        cursorLocked = true;
        qualityLevel = 0;
        onConsole = false;
        gainExpWhenDead = false;
        blobShadowPrefab = null;
        maskableGraphic = null;
        fadeOutColor = default;
        fadeInColor = default;
        // Zero is only a placeholder here; InitMyStaticObjects must run again before the layer ids
        // are compared with anything.
        monsterWeaponLayer = 0;
        monsterWeaponRangeLayer = 0;
        companionWeaponLayer = 0;
        playerWeaponLayer = 0;
        playerLayer = 0;
        companionLayer = 0;
        companionRangeWeaponLayer = 0;
        monsterLayer = 0;
        companionHealingRangeLayer = 0;
    });

    /// <summary>
    /// ChangeShaderQuality picks one of these three by quality level. One left empty makes
    /// ChangeShader log a warning and leave the renderers as they are.
    /// </summary>
    public Shader? mobileShader;
    public Shader? standardShader;
    public Shader? toonyShader;
    public bool debugOn;

    public GameObject? arenaSpawnPoint;
    public GameObject? wolfieCaveSpawnPoint;
    public GameObject? banditCampSpawnPoint;
    public GameObject? moutainRoadSpawnPoint;
    public GameObject? ForestRoadSpawnPoint;
    public GameObject? theCanvas;

    public GameObject? player;
    public GameObject? companion1;
    public GameObject? companion2;
    public GameObject? companion3;
    public GameObject? healthUI;
    public GameObject? camera;
    public GameObject? demonBoss;
    public GameObject? cutSceneBoss;

    public Image? damageOverlay;
    public Image? healOverlay;
    public GameObject? foundItemOverlay;
    public GameObject? gameOverOverlay;
    public GameObject? gamePauseOverlay;
    public GameObject? victoryOverlay;
    public GameObject? mainQuestText;
    public GameObject? subQuestHeadingText;
    public GameObject? subQuestText;
    public GameObject? buttonMap;
    public GameObject? archerPanel;
    public GameObject? warriorPanel;
    public GameObject? healerPanel;
    public GameObject? axemenPanel;
    public GameObject? menuPanel;
    public GameObject? itemPanel;
    public GameObject? hpPanel;
    public GameObject? leaderboardWindow;
    public GameObject? gameOverTimerText;
    public GameObject? exitMenu;
    public GameObject? loadingScreen;
    public GameObject? npc;
    public GameObject? dialogWindow;
    public GameObject? arenaNPC;
    public GameObject? spawn;
    public AudioSource? soundListner;
    public Material? fadeMaterial;

    public GameObject?[] companions = new GameObject?[3];
    public GameObject?[] companionsAndPlayer = new GameObject?[4];
    /// <summary>
    /// Slot 0 is the character the report card describes; CheckIfAnyMonsterAreInRange looks at
    /// slots 1 to 3 only. Slots may be null, and both readers test for that.
    /// </summary>
    public MyCharacterStats?[] companionAndPlayerStats = new MyCharacterStats?[4];
    public List<MyWeapons> weaponCache = new();
    public List<Item> itemsCache = new();

    public MyQuestManager? myQuestManager;
    public MyIAPManager? iAPManager;
    public GameObject? myObjetPool;
    public MyReportCard? myReportCard;

    public GameObject? caveArea;
    public GameObject? arenaArea;
    public GameObject? banditCampArea;
    public GameObject? ocean;
    public GameObject? castleRoadTrees;
    public GameObject? banditAreaTrees;
    public GameObject? townAreaTrees;
    public GameObject? townArea;
    public GameObject? pathForestRoad;
    public GameObject? boatObject;
    public GameObject? fencesObjects;
    public GameObject? terrain;
    public GameObject? castleArea;
    public GameObject? areaObjectTransition;
    public GameObject? areaTrigger;
    public GameObject? gameObjectInstance;
    public GameObject? darkOverlay;
    public GameObject? revivePanel;
    public GameObject? finalCutSceneObject;

    public LayerMask directionalLightEnabledLayerMask;
    public LayerMask directionalLightDisabledLayerMask;
    public LayerMask pointLightEnabledLayerMask;
    public LayerMask pointLightDisabledLayerMask;

    public bool gamePaused;
    // The web game portal's score tables, one identifier per difficulty; read from the settings at creation.
    public int[] survivorModeBestTime = Array.Empty<int>();
    public int[] storyModeKillCount = Array.Empty<int>();
    public int[] sharpshooterAccuracy = Array.Empty<int>();
    public int[] survivorKillCount = Array.Empty<int>();
    public int[] sharpshooterHeadshot = Array.Empty<int>();
    public List<MyPotionItemPanel> potionItemUI = new();
    public float awayFromKeyboardTimeLimit = 60f;
    public float lastInputTime;
    /// <summary>
    /// Latch for ReturnToMainMenu: once true, further calls do nothing. It is an instance field, so
    /// a new scene's hub starts with it false.
    /// </summary>
    public bool returnToMainMenu;
    public bool hasGameStarted;
    /// <summary>
    /// Written by PauseGame together with the time scale. The separate gamePaused field is not
    /// touched there.
    /// </summary>
    public bool isGamePaused;
    public Material? caveMaterial;
    public Material? unlitMaterial;

    public GameObject? playerWarrior;
    public GameObject? playerArcher;
    public GameObject? playerAxeWarrior;
    public GameObject? playerHealer;
    public GameObject? comapnionWarrior;
    public GameObject? companionArcher;
    public GameObject? companionAxeWarrior;
    public GameObject? companionHealer;

    public TimeSpan attackTimeDiff;
    public TimeSpan defenseTimeDiff;
    public DateTime lastAttackDateTime;
    public DateTime lastDefenseDateTime;
    public string currentAttackBoost = "";
    public string currentDefenseBoost = "";

    /// <summary>
    /// Static so that the field initializers above can call it. The order of the four suffixes is
    /// what gives each index its difficulty.
    /// </summary>
    private static string[] ByDifficulty(string prefix) =>
        new[] { prefix + "Easy", prefix + "Normal", prefix + "Hard", prefix + "Impossible" };

    protected override void Awake()
    {
        // Published before the settings are read, so the newest hub replaces the previous one from
        // the very start of its life.
        instance = this;
        // Either source can switch debugging on: a value already true on the object stays true
        // even when the setting is false or absent.
        debugOn = debugOn || AppSettings.GetBool(SettingsKeys.DebugOn, false);
        survivorModeBestTime = AppSettings.GetIntArray(SettingsKeys.PortalSurvivorModeBestTime);
        storyModeKillCount = AppSettings.GetIntArray(SettingsKeys.PortalStoryModeKillCount);
        sharpshooterAccuracy = AppSettings.GetIntArray(SettingsKeys.PortalSharpshooterAccuracy);
        survivorKillCount = AppSettings.GetIntArray(SettingsKeys.PortalSurvivorKillCount);
        sharpshooterHeadshot = AppSettings.GetIntArray(SettingsKeys.PortalSharpshooterHeadshot);
    }

    protected override void Start()
    {
        InitMyStaticObjects();
        // This flag is static and would otherwise keep its value from the previous play scene.
        MyMonsterNavMeshAgent.hasFinalSceneStarted = false;
        qualityLevel = QualitySettings.GetQualityLevel();
        onConsole = DeviceInfo.DeviceType == DeviceType.Console;
    }

    /// <summary>
    /// Looks the layers up by name, so a layer renamed in the project must be renamed here too.
    /// Being static and free of side effects beyond these fields, it can be called again at any
    /// time, for instance after a static reset has zeroed the ids.
    /// </summary>
    public static void InitMyStaticObjects()
    {
        monsterWeaponLayer = Layers.NameToLayer("MonsterWeapon");
        monsterWeaponRangeLayer = Layers.NameToLayer("MonsterRangeWeapon");
        companionWeaponLayer = Layers.NameToLayer("CompanionWeapon");
        playerWeaponLayer = Layers.NameToLayer("PlayerWeapon");
        playerLayer = Layers.NameToLayer("Player");
        companionLayer = Layers.NameToLayer("Companions");
        companionRangeWeaponLayer = Layers.NameToLayer("CompanionRangeWeapon");
        monsterLayer = Layers.NameToLayer("Monster");
        companionHealingRangeLayer = Layers.NameToLayer("CompanionHealingRange");
    }

    /// <summary>
    /// Resuming sets the time scale to 1 rather than to what it was before the pause, so a
    /// slow-motion scale in force at the time is lost.
    /// </summary>
    public void PauseGame(bool pause)
    {
        Time.TimeScale = pause ? 0f : 1f;
        isGamePaused = pause;
    }

    public static void LockCursor()
    {
        // With touch input or on a console the method leaves early, and cursorLocked keeps its old
        // value. The console test relies on Start having set onConsole. UnlockCursor makes an
        // exception for consoles only, so it still acts when touch input is enabled.
        if (MyGamePadMapping.TouchScreenInputEnabled() || onConsole)
        {
            return;
        }
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        cursorLocked = true;
    }

    public static void UnlockCursor()
    {
        if (onConsole)
        {
            return;
        }
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
        cursorLocked = false;
    }

    /// <summary>Covers the screen with the object's graphic, raising its alpha by <paramref name="fadeSpeed"/> a frame.</summary>
    public static IEnumerator FadeOutScreen(GameObject? graphic, float fadeSpeed)
    {
        maskableGraphic = graphic != null ? graphic.GetComponent<Graphic>() : null;
        if (maskableGraphic == null)
        {
            Log.Warning("A screen fade was asked for an object without a graphic; nothing fades.");
            yield break;
        }
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // steps; a plain "fadeSpeed <= 0" would let NaN through.
        if (!(fadeSpeed > 0f))
        {
            // A step of nothing would never end.
            Log.Warning($"A screen fade step of {fadeSpeed} never ends; 0.01 is used.");
            fadeSpeed = 0.01f;
        }
        // Alpha goes to 0 before the object is switched on, so it does not appear for a moment at
        // the opacity it had before.
        fadeOutColor = maskableGraphic.Color.WithAlpha(0f);
        maskableGraphic.Color = fadeOutColor;
        graphic!.SetActive(true);
        // The colour is shown first and raised afterwards, so fadeOutColor runs one step ahead of
        // the screen. With a step of 0.5 the frames show 0, 0.5 and 1, and the loop then ends. The
        // 0.99 limit absorbs float rounding, and the null test ends the fade if the graphic
        // disappears while the coroutine waits.
        while (maskableGraphic != null && maskableGraphic.Color.A < 0.99f)
        {
            maskableGraphic.Color = fadeOutColor;
            fadeOutColor = fadeOutColor.WithAlpha(fadeOutColor.A + fadeSpeed);
            yield return null;
        }
    }

    /// <summary>Uncovers the screen, lowering the graphic's alpha by 0.01 a frame; the object goes off at the end unless kept.</summary>
    public static IEnumerator FadeInScreen(GameObject? graphic, bool keepGraphicActive)
    {
        maskableGraphic = graphic != null ? graphic.GetComponent<Graphic>() : null;
        if (maskableGraphic == null)
        {
            Log.Warning("A screen fade was asked for an object without a graphic; nothing fades.");
            yield break;
        }
        fadeInColor = maskableGraphic.Color.WithAlpha(1f);
        maskableGraphic.Color = fadeInColor;
        graphic!.SetActive(true);
        // Takes about a hundred frames from 1 down to roughly 0.01, so its length in seconds
        // depends on the frame rate. The last trace of alpha stays on the graphic, which matters
        // when keepGraphicActive leaves the object on.
        while (maskableGraphic != null && maskableGraphic.Color.A > 0.01f)
        {
            maskableGraphic.Color = fadeInColor;
            fadeInColor = fadeInColor.WithAlpha(fadeInColor.A - 0.01f);
            yield return null;
        }
        // The object is tested again because it may have gone during the frames the loop waited.
        if (!keepGraphicActive && graphic != null)
        {
            graphic.SetActive(false);
        }
    }

    /// <summary>
    /// The condition is tested before the first yield, so one that already holds costs no frame. It
    /// is then called once per resume and should be cheap; if it never becomes true, the coroutine
    /// does not end by itself.
    /// </summary>
    public static IEnumerator WaitUntilConditionIsTrue(Func<bool> condition)
    {
        while (!condition())
        {
            yield return null;
        }
    }

    /// <summary>
    /// Builds a new Item from the first cache entry with this id, so setting the amount does not
    /// alter the cached entry. With no match the result is a blank Item, not null, and callers have
    /// to recognise that. A field added to Item must be copied here as well.
    /// </summary>
    public Item GetItemByItemId(MyStorageItems.ItemsId itemId, int amount)
    {
        foreach (var entry in itemsCache)
        {
            if (entry is not null && entry.itemId == itemId)
            {
                return new Item
                {
                    itemId = entry.itemId,
                    cost = entry.cost,
                    itemType = entry.itemType,
                    displayName = entry.displayName,
                    description = entry.description,
                    imageId = entry.imageId,
                    amount = amount,
                };
            }
        }
        return new Item();
    }

    /// <summary>
    /// Returns the cached object itself, unlike GetItemByItemId, so a change made to the result is
    /// seen by everyone who looks that weapon up. Null when no entry has the id.
    /// </summary>
    public MyWeapons? GetWeaponInfoById(MyStorageItems.ItemsId itemId)
    {
        foreach (var weapon in weaponCache)
        {
            if (weapon != null && weapon.weaponId == itemId)
            {
                return weapon;
            }
        }
        return null;
    }

    /// <summary>
    /// The weapon must not be null. Cost is fixed at 0 and amount at 1, whatever the weapon is; the
    /// other fields are carried over.
    /// </summary>
    public Item WeaponToItem(MyWeapons weapon) => new()
    {
        amount = 1,
        itemId = weapon.weaponId,
        cost = 0,
        itemType = weapon.itemType,
        displayName = weapon.weaponDisplayName,
        description = weapon.weaponDescription,
        imageId = weapon.weaponImageId,
    };

    /// <summary>
    /// The cast drops the fraction: level 2 gives 11, and level 3 gives 16 from 16.5.
    /// </summary>
    public int GetMyLevelUpEquation(int level) => (int)(level * 5.5);

    /// <summary>
    /// No distance is measured: a monster counts as in range when one of the stats in slots 1 to 3
    /// has a target. Slot 0 is left out, so a target held only by that character gives false.
    /// </summary>
    public bool CheckIfAnyMonsterAreInRange()
    {
        for (var i = 1; i < companionAndPlayerStats.Length && i <= 3; i++)
        {
            var stats = companionAndPlayerStats[i];
            if (stats != null && stats.GetTarget() != null)
            {
                return true;
            }
        }
        return false;
    }

    public void ShowButtonMap() => buttonMap?.SetActive(true);

    /// <summary>
    /// Also zeroes gamestartTime, so the start of a new run must be stored after this call;
    /// otherwise the report measures from the clock's zero.
    /// </summary>
    public static void ResetPlayerStats()
    {
        numberOfTimesHealedTarget = 0;
        numberOfTimesReviveTarget = 0;
        numberOfTimeAttackBuffCasted = 0;
        numberOfTimeDefenseBuffCasted = 0;
        numberOfTimeRegenCasted = 0;
        attackProform = 0;
        attackHitTarget = 0;
        playerKillCount = 0;
        headShotCount = 0;
        arrowsFired = 0;
        arrowsHitTarget = 0;
        gamestartTime = 0f;
    }

    /// <summary>The grade for a run of <paramref name="seconds"/>; an hour exactly counts as a B (the rules leave it open).</summary>
    public static string GradeFor(float seconds) =>
        seconds < 3600f ? "A" : seconds <= 5400f ? "B" : seconds <= 7200f ? "C" : "D";

    public static void ShowReportCard()
    {
        var hub = instance;
        var card = hub != null ? hub.myReportCard : null;
        if (card == null)
        {
            Log.Error("The report card cannot be shown: the scene has no hub with a report card.");
            return;
        }
        var t = Time.Now - gamestartTime;
        var selector = MyCharacterSelector.instance;
        // Without a character selector the index falls back to 0, so the card reads "Easy".
        var d = selector != null ? selector.difficultyIndex : 0;
        var stats = hub!.companionAndPlayerStats.Length > 0 ? hub.companionAndPlayerStats[0] : null;

        // Negative time is raised to 0 for display, since a minus sign would not show in this
        // format. 3725 seconds reads 01:02:05, with fractions of a second dropped.
        Set(card.L1, TimeSpan.FromSeconds(Math.Max(0.0, t)).ToString("hh':'mm':'ss", CultureInfo.InvariantCulture));
        Set(card.headingL1, "Time to Completion");
        Set(card.headingL2, "Character");
        Set(card.L2, stats != null ? stats.displayName : "");
        Set(card.grade, GradeFor(t));

        // Healers are reported by their support work and get no kill or accuracy rows. Everyone
        // else, including a missing stats entry, takes the other branch, where a missing entry
        // counts as a non-archer.
        if (stats != null && stats.isHealer)
        {
            Set(card.L3, Number(numberOfTimesHealedTarget));
            Set(card.headingL3, "Companion Healed");
            Set(card.L4, Number(numberOfTimesReviveTarget));
            Set(card.headingL4, "Companion Revived");
            Set(card.R1, Number(numberOfTimeAttackBuffCasted));
            Set(card.headingR1, "Attack Buff");
            Set(card.R2, Number(numberOfTimeDefenseBuffCasted));
            Set(card.headingR2, "Defense Buff");
        }
        else
        {
            var archer = stats != null && stats.isArcher;
            Set(card.R1, Number(playerKillCount));
            Set(card.headingR1, "Number of Kills");
            Set(card.R2, Number(MyMonsterSpawner.numberOfMonsterSpawned));
            Set(card.headingR2, "Monster Spawned");
            var hits = archer ? arrowsHitTarget : attackHitTarget;
            var attempts = archer ? arrowsFired : attackProform;
            Set(card.L3, Number(Accuracy(hits, attempts)) + "%");
            Set(card.headingL3, "Weapon Accuracy");
            if (archer)
            {
                Set(card.L4, Number(headShotCount));
                Set(card.headingL4, "HeadShots");
            }
            else
            {
                Set(card.L4, Number(attackProform));
                Set(card.headingL4, "Number of Attacks");
            }
        }

        Set(card.headingR3, "Difficulty");
        var difficulty = d switch
        {
            0 => "Easy",
            1 => "Normal",
            2 => "Hard",
            3 => "Impossible",
            _ => null,
        };
        // An index outside 0 to 3 leaves the difficulty text as it already was on the card.
        if (difficulty is not null)
        {
            Set(card.R3, difficulty);
        }
        Set(card.headingR4, "GamerTag");
        Set(card.R4, GamerTag());
        // Shown only after every text is set, so the player does not see values from an earlier
        // use. The log line below reads the texts back from the card and skips rows whose heading
        // or value label is missing.
        card.GameObject.SetActive(true);
        Log.Info("The report card reads: " + string.Join(", ", new[]
        {
            (card.headingL1, card.L1), (card.headingL2, card.L2), (card.headingL3, card.L3), (card.headingL4, card.L4),
            (card.headingR1, card.R1), (card.headingR2, card.R2), (card.headingR3, card.R3), (card.headingR4, card.R4),
        }.Where(row => row.Item1 != null && row.Item2 != null).Select(row => $"{row.Item1!.Content} {row.Item2!.Content}")) +
            (card.grade != null ? $", Grade {card.grade.Content}" : "") + ".");
    }

    /// <summary>Hits out of attempts in percent, rounded half to even; 0 with no attempts.</summary>
    public static int Accuracy(int hits, int attempts) =>
        attempts == 0 ? 0 : (int)Math.Round((double)hits / attempts * 100.0, MidpointRounding.ToEven);

    private static string GamerTag()
    {
        // A failure in the platform service must not stop the report card from opening, so it is
        // logged and the player is treated as not signed in.
        try
        {
            var user = PlatformServices.GameService.LocalUser;
            if (user is not null && user.IsAuthenticated)
            {
                return user.Name;
            }
        }
        catch (Exception exception)
        {
            Log.Error($"The signed-in player's name could not be read: {exception.Message}");
        }
        return "User Not Signed In";
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lets a card leave out any label: a missing one is skipped instead of breaking the whole
    /// report.
    /// </summary>
    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }

    /// <summary>Saves and goes back to the title, once per hub.</summary>
    public void ReturnToMainMenu()
    {
        if (returnToMainMenu)
        {
            return;
        }
        if (MyCloudSaveServices.instance != null)
        {
            MyCloudSaveServices.instance.SaveData();
        }
        // This switch and MyBlobShadow.dynamicHeight are static, so they stay off after this
        // scene's hub has gone.
        MySpawnPointProperties.SpawnMonsterEnable = false;
        returnToMainMenu = true;
        // Must come before the loader is run below, or the title's loading would be stopped along
        // with everything else.
        Scheduler.StopAll();
        MyBlobShadow.dynamicHeight = false;
        var loader = MyLoadingScreen.instance;
        if (loader == null)
        {
            Log.Error("There is no scene loader to go back to the title with.");
            return;
        }
        Scheduler.Run(loader.LoadScene(MyLoadingScreen.SceneIndex.TitleScene));
    }

    public static Transform? CreateBlobShadow(Transform? targetTransform)
    {
        // Blob shadows stand in for real ones, so none is made while the quality settings have
        // shadows enabled. Callers must accept null here, and also when the prefab cannot be
        // loaded or instantiated.
        if (QualitySettings.Current.Shadows != ShadowQuality.Disable || targetTransform == null)
        {
            return null;
        }
        // Makes repeated calls harmless: a target that already has a shadow gets the same one
        // back. This works because the new child is renamed to blobShadowStr below.
        var existing = targetTransform.Find(blobShadowStr);
        if (existing != null)
        {
            return existing;
        }
        // Loaded on first need and kept in the static field for later targets. A failed load
        // leaves it null, so the next call tries again.
        if (blobShadowPrefab == null)
        {
            blobShadowPrefab = Resources.Load<GameObject>(blobShadowStr);
        }
        if (blobShadowPrefab == null)
        {
            return null;
        }
        var shadow = Prefabs.Instantiate(blobShadowPrefab, targetTransform);
        if (shadow == null)
        {
            return null;
        }
        shadow.Transform.LocalPosition = shadowPosition;
        shadow.Name = blobShadowStr;
        shadow.Tag = blobShadowStr;
        return shadow.Transform;
    }

    /// <summary>
    /// Relies on qualityLevel, which is 0 until Start has run, so an earlier call applies the
    /// mobile settings. The default case covers level 4 and above and is the only one that passes
    /// useLightProbe as true.
    /// </summary>
    public GameObject? ChangeShaderQuality(Renderer[] renderers)
    {
        GameObject? changed;
        switch (qualityLevel)
        {
            case 0:
                ChangeShader(out changed, mobileShader, renderers, false, false, false);
                break;
            case 1:
                ChangeShader(out changed, mobileShader, renderers, true, true, false);
                break;
            case 2:
                ChangeShader(out changed, standardShader, renderers, true, true, false);
                break;
            case 3:
                ChangeShader(out changed, toonyShader, renderers, true, true, false);
                break;
            default:
                ChangeShader(out changed, toonyShader, renderers, true, true, true);
                break;
        }
        return changed;
    }

    public void ChangeShader(out GameObject? changed, Shader? shader, Renderer[]? renderers, bool castShadow, bool recieveShadow, bool useLightProbe)
    {
        changed = null;
        if (renderers is null)
        {
            return;
        }
        if (shader == null)
        {
            Log.Warning("The hub has no shader for this quality level; the renderers keep theirs.");
            return;
        }
        foreach (var renderer in renderers)
        {
            // The crosshair keeps its own shader at all quality levels.
            if (renderer == null || renderer.GameObject.CompareTag(crosshairStr))
            {
                continue;
            }
            foreach (var material in renderer.SharedMaterials)
            {
                if (material == null)
                {
                    continue;
                }
                // Shaders are compared by name, so a material already on the wanted one is not
                // written again, and its renderer's settings are left alone too.
                if (material.Shader?.Name != shader.Name && !renderer.GameObject.CompareTag(blobShadowStr))
                {
                    material.Shader = shader;
                    renderer.ReflectionProbeUsage = ProbeUsage.Off;
                    // Only quality level 0 passes both as false, so light probes are switched off
                    // at that level alone.
                    if (!recieveShadow && !useLightProbe)
                    {
                        renderer.LightProbeUsage = ProbeUsage.Off;
                    }
                    renderer.ReceiveShadows = false;
                    // A true castShadow does not turn casting on; it leaves the renderer's present
                    // mode in place.
                    if (!castShadow)
                    {
                        renderer.ShadowCastingMode = ShadowCastingMode.Off;
                    }
                }
                // Set for a renderer with at least one material, even if the shader already
                // matched, and overwritten by each later one. The caller therefore gets the last
                // such object, and a non-null result does not prove that a shader was swapped.
                changed = renderer.GameObject;
            }
        }
    }

    /// <summary>
    /// Finds each material's shader again by its own name and assigns the result. Null roots and
    /// materials without a shader are passed over, and a material whose shader cannot be found
    /// keeps the one it has.
    /// </summary>
    public static void ReApplyShaders(GameObject[] objects)
    {
        var missing = new List<string>();
        foreach (var root in objects)
        {
            if (root == null)
            {
                continue;
            }
            foreach (var renderer in root.GetComponentsInChildren<Renderer>(true))
            {
                foreach (var material in renderer.SharedMaterials)
                {
                    if (material?.Shader is not { } current)
                    {
                        continue;
                    }
                    var found = Shader.Find(current.Name);
                    if (found == null)
                    {
                        Log.Warning("Shader not found: " + current.Name);
                        if (!missing.Contains(current.Name))
                        {
                            missing.Add(current.Name);
                        }
                        continue;
                    }
                    material.Shader = found;
                }
            }
            foreach (var name in missing)
            {
                Log.Warning("Missing shader: " + name);
            }
        }
    }

    public static void SetPhysicWorldBound(MyLoadingScreen.SceneIndex sceneIndex)
    {
        // The survival scene has its own, smaller region elsewhere in the world. Any other index,
        // including one added to the enum later, gets the large region, so a new scene with
        // different dimensions needs a branch here.
        if (sceneIndex == MyLoadingScreen.SceneIndex.SurviorScene)
        {
            Physics.World.RebuildBroadphaseRegions(new Bounds(new Vector3(105f, 0f, -350f), new Vector3(100f, 18f, 100f)), 8);
        }
        else
        {
            Physics.World.RebuildBroadphaseRegions(new Bounds(new Vector3(-35f, 32f, -100f), new Vector3(440f, 100f, 600f)), 16);
        }
    }
}
