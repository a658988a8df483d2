/*
 * Runs a small playable yard from one behaviour. Start launches SetUp, a routine spread over
 * frames that fills the shared hub and the member list and sets the ready flag near its end; until
 * then, or for good if SetUp gives up early, Update does nothing. SetUp then starts MonsterPen,
 * which keeps running beside Update. Update handles Escape, brings fallen members back, counts
 * combos and refreshes the read-out, all from the hub and the member list.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Bundles;
using Brightmoor.Platform.Settings;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.Content;

/// <summary>
/// Sets the training yard up as a play scene's build would: waits for the signed-in profile, brings the
/// chosen hero and the pools from their bundles, makes the other three heroes the party, starts them and
/// registers their weapons; then keeps the read-out current, lets Escape close the stand-in windows and
/// revives a fallen member once its death time-out is over. It logs each member at the start and the run's
/// statistics at the end.
/// </summary>
public sealed class TrainingYardDirector : Behaviour
{
    public const string QualitySetting = "trainingYard.quality";

    /// <summary>The hero the start-up switch asked for; none keeps the selector's.</summary>
    public static string? requestedHero;

    /// <summary>
    /// Static fields outlive a scene, so the requested hero is cleared whenever the static state is
    /// reset.
    /// </summary>
    static TrainingYardDirector() => StaticState.OnReset(() => requestedHero = null);

    public Text? readout;
    public Transform? heroStart;
    public Transform[] partyStarts = Array.Empty<Transform>();

    private static readonly int ComboState = Animator.StringToHash("Base Layer.Combo1");

    /// <summary>
    /// Filled once by SetUp, the hero first and the companions after; the read-out's lines follow
    /// this order.
    /// </summary>
    private readonly List<MyCharacterStats> members = new();
    private bool ready;
    private int combos;
    /// <summary>
    /// Whether the hero was in the combo state on the last frame, so that Update counts entries and
    /// not frames.
    /// </summary>
    private bool inCombo;

    // Small mixed groups from the monster pools, sent out whenever fewer than two are in play.
    private static readonly string[] PenPools = { "SwordGirlObjectPool", "DaggerGuyObjectPool", "WerewolfObjectPool", "DarkKnightObjectPool" };

    /// <summary>
    /// Where monster groups appear; while it is null MonsterPen ends at once and the yard has no
    /// monsters.
    /// </summary>
    public Transform? penStart;

    /// <summary>
    /// The heroes', companions' and pools' templates by prefab name: the two bundles unless set before the
    /// yard starts (a test hands its own, baked in memory).
    /// </summary>
    public Func<string, GameObject?>? Templates { get; set; }

    /// <summary>
    /// Number of groups sent so far, which picks the next pair of pools.
    /// </summary>
    private int penGroup;

    /// <summary>
    /// Pairs the selector's hero names with prefab names. The first entry is the fallback for an
    /// unknown name, and SetUp counts on there being exactly four.
    /// </summary>
    private static readonly (string Hero, string Prefab)[] Prefabs =
    {
        ("Knowing", "PlayerWarrior"), ("Peace", "PlayerMage"), ("Acadia", "PlayerArcher"), ("Thunder", "PlayerAxemen"),
    };

    protected override void Start() => StartRoutine(SetUp());

    private IEnumerator SetUp()
    {
        // Only when asked for: the yard otherwise keeps the quality level the player chose.
        if (AppSettings.Current.Contains(QualitySetting))
        {
            var quality = AppSettings.GetInt(QualitySetting, QualitySettings.GetQualityLevel());
            QualitySettings.SetQualityLevel(quality);
            // Read back from the engine and not copied from the setting, so the hub holds the
            // level really in force.
            MyStaticGameObjects.qualityLevel = QualitySettings.GetQualityLevel();
        }
        var selector = MyCharacterSelector.instance;
        if (selector == null)
        {
            var kept = new GameObject("MyCharacterSelector");
            // Kept across scene loads, so the choice of hero is still there for the next scene.
            DontDestroyOnLoad(kept);
            selector = kept.AddComponent<MyCharacterSelector>();
        }
        if (!string.IsNullOrEmpty(requestedHero))
        {
            selector.selectedCharacter = requestedHero;
        }
        var chosen = Array.FindIndex(Prefabs, p => p.Hero == selector.selectedCharacter);
        if (chosen < 0)
        {
            Log.Warning($"There is no hero '{selector.selectedCharacter}'; the yard plays Knowing.");
            chosen = 0;
            selector.selectedCharacter = Prefabs[0].Hero;
        }

        var profile = MyCloudSaveServices.instance;
        if (profile != null && !profile.finishedLoadingData)
        {
            profile.SignIn(false);
            // The wait uses unscaled time, so a paused or slowed game cannot stretch it. After 30
            // seconds the set-up goes on without the profile.
            var until = Time.UnscaledTime + 30f;
            while (!profile.finishedLoadingData && Time.UnscaledTime < until)
            {
                yield return null;
            }
        }

        if (Templates is null)
        {
            var manager = MyLoadingScreen.instance != null ? MyLoadingScreen.instance.assetBundleManager : null;
            if (manager is null)
            {
                Log.Error("The training yard has no asset-bundle manager to bring the heroes from.");
                yield break;
            }
            var characterRequest = manager.RequestBundle(BundleNames.MainCharacters);
            var poolRequest = manager.RequestBundle(BundleNames.MonstersAndParticles);
            // Both requests are waited for, but only the character bundle is essential: without
            // pools the yard still opens, merely with no pooled objects.
            while (!characterRequest.IsDone || !poolRequest.IsDone)
            {
                yield return null;
            }
            if (characterRequest.Bundle is not { } characters)
            {
                Log.Error("The training yard could not get the character bundle; it stays empty.");
                yield break;
            }
            var pools = poolRequest.Bundle;
            // The pool prefab is looked up in its own bundle and every other name in the character
            // bundle. A missing pool bundle gives null, which the caller below accepts.
            Templates = name => name == ObjectPoolBuilder.PrefabName
                ? pools?.LoadAsset<GameObject>(name)
                : characters.LoadAsset<GameObject>(name);
        }
        if (Templates(ObjectPoolBuilder.PrefabName) is { } poolPrefab)
        {
            // The full name is needed because this class's own Prefabs table hides the engine's
            // type of that name.
            Brightmoor.Engine.Prefabs.Instantiate(poolPrefab);
        }

        var hub = MyStaticGameObjects.instance!;
        // The menu's cards and the HUD's buttons take their pictures from the sprite table.
        if (MyImageBank.instance == null && Resources.Load<GameObject>(MyImageBank.ResourceName) is { } bank)
        {
            Brightmoor.Engine.Prefabs.Instantiate(bank);
        }
        var hero = Make(Templates, Prefabs[chosen].Prefab, heroStart);
        hub.player = hero;
        var party = new List<GameObject>();
        // The party is the table's order without the chosen hero: with index 2 chosen it is 0, 1,
        // 3.
        var order = Enumerable.Range(0, 4).Where(i => i != chosen).ToArray();
        for (var i = 0; i < order.Length; i++)
        {
            // The other three heroes come as their companions, tagged and let onto every area as the scene build does.
            var heroIndex = Array.FindIndex(HeroPrefabBuilder.Heroes, h => h.PrefabName == Prefabs[order[i]].Prefab);
            // CompanionNames is read with an index found in Heroes, so the two lists must keep the
            // same order, and each prefab in this class's table must occur in Heroes, or the index
            // would be -1. A companion without a start place is made at the origin.
            var member = Make(Templates, HeroPrefabBuilder.CompanionNames[heroIndex], i < partyStarts.Length ? partyStarts[i] : null);
            if (member != null)
            {
                member.Tag = $"Companion{i + 1}";
                if (member.GetComponent<NavMeshAgent>() is { } agent)
                {
                    agent.AreaMask = NavMesh.AllAreas;
                }
                party.Add(member);
            }
        }
        // Without a hero the yard stops here; ready stays false, so Update remains idle.
        if (hero == null)
        {
            yield break;
        }
        // A companion that could not be made leaves null in the last slots. The arrays keep their
        // lengths of three and four, which is why later loops test each entry.
        hub.companion1 = party.ElementAtOrDefault(0);
        hub.companion2 = party.ElementAtOrDefault(1);
        hub.companion3 = party.ElementAtOrDefault(2);
        hub.companions = new[] { hub.companion1, hub.companion2, hub.companion3 };
        hub.companionsAndPlayer = new[] { hero, hub.companion1, hub.companion2, hub.companion3 };
        hub.companionAndPlayerStats = hub.companionsAndPlayer.Select(o => o != null ? o.GetComponent<MyCharacterStats>() : null).ToArray();
        hub.camera = GameObject.FindWithTag(Camera.MainCameraTag);
        MyStaticGameObjects.InitMyStaticObjects();
        MyStaticGameObjects.ResetPlayerStats();
        foreach (var stats in hub.companionAndPlayerStats)
        {
            if (stats != null)
            {
                stats.Init();
                stats.FindCharacterWeapons();
                members.Add(stats);
            }
        }
        // A second pass, so the log is written once every member has its stats and weapon.
        foreach (var stats in members)
        {
            var weapon = stats.myWeapons != null ? stats.myWeapons.weaponDisplayName : "none";
            Log.Info($"{stats.displayName}: level {stats.level}, hit points {stats.hp}, attack {stats.GetAttackPoint(true)}, defence {stats.defensePoint}, weapon {weapon}");
        }
        // The yard's own air, after the loader's: a light late-morning haze.
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.9f);
        RenderSettings.FogDensity = 0.012f;
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        hero.GetComponent<MyCharacterController>()?.ShowCrosshair();
        ShowHud(hub);
        hub.hasGameStarted = true;
        MyStaticGameObjects.gamestartTime = Time.Now;
        Log.Info($"The training yard is ready at frame {Time.FrameCount}.");
        if (MyLoadingScreen.instance is { } loader && loader.loadingScreenPanel != null)
        {
            loader.loadingScreenPanel.SetActive(false);
        }
        // Opens Update. No yield follows in this routine, so the survival flags below are set
        // before another frame begins.
        ready = true;
        if (AppSettings.Current.GetBool("trainingYard.survival", false))
        {
            // Survival keeps its start time at 0, as its own set-up does.
            MySurvivorModeManager.isSurivorMode = true;
            MyStaticGameObjects.gamestartTime = 0f;
        }
        StartRoutine(MonsterPen());
    }

    /// <summary>
    /// Checks once a second and sends two monsters when fewer than two are in play, so a pair is
    /// sent even if one is left. Neighbouring pools are paired: group 0 takes pools 0 and 1, group
    /// 1 takes 1 and 2, and group 3 wraps round to 3 and 0.
    /// </summary>
    private IEnumerator MonsterPen()
    {
        while (penStart != null)
        {
            var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
            if (spawner != null && MySpawnPointProperties.numberOfMonsterSpawned < 2)
            {
                for (var i = 0; i < 2; i++)
                {
                    var pool = PenPools[(penGroup + i) % PenPools.Length];
                    spawner.SpawnMonsterNavMeshAgent(pool, penStart.Position + new Vector3(i * 1.2f, 0f, 0f), 0, true, NavMesh.AllAreas, null);
                }
                // Counted only when a group is really sent, so no pairing is skipped while the pen
                // is full or there is no spawner.
                penGroup++;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Binds the party panels and shows the HUD, as a play scene does once its party stands.</summary>
    private static void ShowHud(MyStaticGameObjects hub)
    {
        if (hub.hpPanel == null)
        {
            return;
        }
        hub.hpPanel.SetActive(true);
        hub.hpPanel.GetComponent<MyCharacterPanelManager>()?.SetCharacters();
        hub.itemPanel?.SetActive(true);
        foreach (var stats in hub.companionAndPlayerStats)
        {
            stats?.UpdateHealthBar();
        }
        // The healer's target was chosen before the panels were bound; show its glow now.
        var hero = hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        hero?.SwitchHealerTarget(hero.healerTarget);
    }

    /// <summary>
    /// Returns null after logging when the template is missing and leaves the decision to the
    /// caller: a missing companion is skipped, a missing hero ends the set-up. Without a place the
    /// instance stands unrotated at the origin.
    /// </summary>
    private static GameObject? Make(Func<string, GameObject?> templates, string prefab, Transform? at)
    {
        var template = templates(prefab);
        if (template == null)
        {
            Log.Error($"The character bundle has no '{prefab}'.");
            return null;
        }
        var made = Brightmoor.Engine.Prefabs.Instantiate(template, at != null ? at.Position : Vector3.Zero, at != null ? at.Rotation : Quaternion.Identity);
        made!.Name = prefab;
        return made;
    }

    protected override void Update()
    {
        if (!ready)
        {
            return;
        }
        var hub = MyStaticGameObjects.instance;
        if (hub != null && !(hub.menuPanel != null && hub.menuPanel.ActiveSelf) && Brightmoor.Engine.Input.Input.GetKeyUp(KeyCode.Escape))
        {
            // The pause menu closes itself on its own back button.
            foreach (var window in new[] { hub!.foundItemOverlay, hub.dialogWindow, hub.buttonMap })
            {
                window?.SetActive(false);
            }
            // These windows may have paused the game, so closing them with Escape also resumes it.
            if (hub.isGamePaused)
            {
                hub.PauseGame(false);
            }
        }
        // Each fallen member passes through two steps: its time-out is started once, then, when
        // inDeathTimeout is no longer set, it is revived. Members with hit points left are passed
        // over.
        foreach (var stats in members)
        {
            if (stats == null || stats.hp > 0)
            {
                continue;
            }
            // The hero starts its own death time-out; a plain member gets the same one from the yard.
            if (!stats.resetingTimeout)
            {
                // Set before the routine starts, so the next frames do not start a second time-out
                // for the same fall.
                stats.resetingTimeout = true;
                StartRoutine(stats.ResetDeathTimeOut());
            }
            else if (!stats.inDeathTimeout)
            {
                Log.Info($"{stats.displayName} gets up again.");
                stats.RevivedProtection();
                if (stats is not MyCharacterController)
                {
                    // Cleared so that the member's next fall starts a fresh time-out. The hero's
                    // flag is not touched here.
                    stats.resetingTimeout = false;
                }
            }
        }
        var heroAnimator = hub != null && hub.player != null ? hub.player.GetComponent<Animator>() : null;
        var comboNow = heroAnimator != null && heroAnimator.GetCurrentAnimatorStateInfo(0).FullPathHash == ComboState;
        // Counts only the change into the state: a combo lasting 40 frames adds one. Without a
        // hero or animator comboNow is false, which also ends a running combo.
        if (comboNow && !inCombo)
        {
            combos++;
        }
        inCombo = comboNow;
        if (readout != null)
        {
            readout.Content = Readout(hub);
        }
    }

    private string Readout(MyStaticGameObjects? hub)
    {
        var lines = new List<string>();
        var hero = hub != null && hub.player != null ? hub.player.GetComponent<MyCharacterController>() : null;
        foreach (var stats in members)
        {
            var buffs = (stats.hasRegen ? " regen" : "") + (stats.hasAttackBuff ? " attack+" : "") + (stats.hasDefenseBuff ? " defence+" : "");
            var target = hero != null && hero.healerTarget == stats.GameObject ? "  <- target" : "";
            // Names are padded to eight characters to line up the columns, and the invariant
            // culture keeps the number format the same on every system.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{stats.displayName,-8} L{stats.level}  HP {stats.hp}/{stats.GetMaxHP()}{buffs}{target}"));
        }
        if (hero != null)
        {
            // Adds up the amounts over all stacks of the item, giving 0 when the hero carries
            // none.
            int Count(MyStorageItems.ItemsId id) => hero.myItemsInventory.Where(i => i.itemId == id).Sum(i => i.amount);
            lines.Add($"Potions {Count(MyStorageItems.ItemsId.POTION)}  Revive potions {Count(MyStorageItems.ItemsId.REVIVEPOTION)}");
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The combo count is this yard's own, from Update; the other figures are the game's shared
    /// static counters, so they hold whatever has been added since those were last reset.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Run statistics: attacks {MyStaticGameObjects.attackProform}, combos {combos}, hits {MyStaticGameObjects.attackHitTarget}, heals {MyStaticGameObjects.numberOfTimesHealedTarget}, revives {MyStaticGameObjects.numberOfTimesReviveTarget}, attack buffs {MyStaticGameObjects.numberOfTimeAttackBuffCasted}, defence buffs {MyStaticGameObjects.numberOfTimeDefenseBuffCasted}, regenerations {MyStaticGameObjects.numberOfTimeRegenCasted}, arrows {MyStaticGameObjects.arrowsFired}, arrows hit {MyStaticGameObjects.arrowsHitTarget}, kills {MyStaticGameObjects.playerKillCount}, head shots {MyStaticGameObjects.headShotCount}"));
    }
}
