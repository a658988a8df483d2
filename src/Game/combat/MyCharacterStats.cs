/*
 * Turns a level into a fighter's hit points, attack and defence, then lets experience, blows,
 * buffs and weapons change them. A kind's start-up fills the table, finds the components and rises
 * to level 1 through LevelUp, which reads the table row. Buffs sit on top of that row, and
 * OneSecondInterval must be called regularly, as it heals, ends buffs and closes the knock-down
 * area. SwitchWeapon sets the weapon data and collider that the attack figure and the hit window
 * then use. Changes to hit points and buffs reach the panel through UpdateHealthBar.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.CloudServices;

namespace Brightmoor.CharacterStats;

/// <summary>
/// What every fighter shares: the level table and experience, hit points and the damage rule, the three
/// 30-second buffs, revive protection and the death time-out, the weapon in hand with its hit window, trail
/// and light, the blob shadow, animator state tests and the effects the animations call. The player,
/// companion and monster kinds override the virtual operations they handle themselves. All timers count game time.
/// </summary>
public class MyCharacterStats : Behaviour
{
    /// <summary>
    /// Tested only on the one-second tick, so a buff ends at the first tick at or after 30 seconds,
    /// not on the exact moment.
    /// </summary>
    public const float BuffSeconds = 30f;
    public const float ReviveProtectionSeconds = 10f;
    public const float DeathTimeoutSeconds = 5f;
    public const float KnockDownSeconds = 0.2f;
    /// <summary>
    /// Rows 0 to 25, so the last row is the one for MAXLEVEL. If MAXLEVEL rises without this, Row
    /// holds the higher levels to the figures of level 25.
    /// </summary>
    public const int LevelRows = 26;

    public static int MAXLEVEL = 25;
    public static Vector3 shadowOffSet = new(0f, 0.06f, 0f);

    /// <summary>
    /// A static value outlives the objects that use it, so it is put back on a reset. The vector
    /// here must stay equal to the field's initial value.
    /// </summary>
    static MyCharacterStats() => StaticState.OnReset(() => shadowOffSet = new Vector3(0f, 0.06f, 0f));

    /// <summary>One row of the level table.</summary>
    public readonly record struct MyPlayerStats(int hp, int attackPoint, int defensePoint);

    public string displayName = "";
    public int baseExp = 50;
    public int baseHp = 100;
    public int baseAttackPoint = 10;
    public int baseDefensePoint = 5;
    public bool hasRegen;
    public bool hasAttackBuff;
    public bool hasDefenseBuff;
    public bool isArcher;
    public bool isHealer;
    public ParticleSystem? attackBuffParticle;
    public ParticleSystem? regenParticle;
    public ParticleSystem? defenseBuffParticle;
    public ParticleSystem? levelUpParticle;
    public GameObject? currentWeapon;
    public NavMeshAgent? navMeshAgent;
    public List<GameObject> weaponList = new();
    public Sprite? uiImage;
    public Sprite? dialogImage;
    public MyAudioSource? onHitAudioSource;
    public MyAudioSource? footStepAudioSource;
    public MyAudioSource? weaponAudioSource;
    public MyCharacterPanel? myCharacterPanel;
    public GameObject? knockDownArea;
    public MyBowController? myBowController;
    public MyAudioSource? landingImpactAudioSource;
    public MyStorageItems.ItemType weaponType;

    public Quaternion particleRotation90;
    public Vector3 particleRotation;
    public GameObject? particle;
    public Animator? animator;
    public Collider? myWeaponCollider;
    public Collider? collider;
    public Color fadeColor = Color.Black;
    public GameObject? target;
    public Rigidbody? rigidbody;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Transform? theTransform;
    public MyWeapons? myWeapons;
    /// <summary>
    /// Indexed by level, row 0 included. Empty until CalculateStats runs; Row copes with that, a
    /// direct index would not.
    /// </summary>
    public MyPlayerStats[] playerStats = Array.Empty<MyPlayerStats>();
    public MyCompanionRangeWeapon.ArrowType arrowType = MyCompanionRangeWeapon.ArrowType.Lightning;
    public bool resetingTimeout;
    public bool inDeathTimeout;
    /// <summary>
    /// True while revive protection runs; TakesDamage then turns every blow away before it works
    /// out any damage.
    /// </summary>
    public bool revevived;
    /// <summary>
    /// True when the last blow was fully absorbed by the defence, not when it hurt.
    /// </summary>
    public bool hit;
    public bool isWeaponAttacking;
    public bool isInitialized;
    /// <summary>
    /// Defence minus the last blow that was worked out: negative is the loss in hit points, zero or
    /// more means no loss.
    /// </summary>
    public int damage;
    /// <summary>
    /// Starts above zero so that the first LevelUp counts the fighter as alive and fills it to
    /// maxHp.
    /// </summary>
    public int hp = 100;
    public int attackPoint = 10;
    public int defensePoint = 5;
    public int level;
    public float changeInYAxis;
    public float previousYRotation;
    public Transform? myBlobShadow;
    public int healAmount;
    public float regenStartTime;
    public float attackBuffStartTime;
    public float defenseBuffStartTime;
    public float oneSecondInterval;
    public Transform? knockDownTransform;
    public Collider? knockDownCollider;
    /// <summary>
    /// Steepens the experience curve; GetNextLevelExp raises it by one at levels that divide by
    /// five.
    /// </summary>
    public int nextLevelMultipler = 3;
    /// <summary>
    /// This and nextLevelExp are running totals on the same scale as exp, which is not set back to
    /// zero at a new level.
    /// </summary>
    public int previouslevelExp;
    public int exp;
    public int nextLevelExp;
    public int maxHp;
    /// <summary>
    /// Kept beside attackPoint so that a level gained during the buff can add it to the new row
    /// again; defenseBuffAmount does the same for defence.
    /// </summary>
    public int attackBuffAmount;
    public int defenseBuffAmount;
    public int tempDefensePoint;
    public int tempAttackPoint;
    /// <summary>
    /// Written by IsInAnimation and IsInAnimations and read by IsInTransition; -1 until one of them
    /// has found an animator.
    /// </summary>
    public int previousAnimationState = -1;
    public bool transition;
    public bool isInAnimation;
    public bool knockDownActive;
    public float knockDownStartTime;
    public AnimatorStateInfo currentBaseLayerStateInfo;
    public AnimatorStateInfo nextAnimatorStateInfo;
    public GameObject? myWeaponLightSource;
    public float tempHeight;
    public float currentHeight;
    /// <summary>
    /// Where CalculateBlogShadowHeight last put the blob shadow.
    /// </summary>
    public Vector3 heightPosition;
    public float lastBlobShadowHeightCalculationTime;
    public string PlayerAxemenStr = "PlayerAxemen";
    public string AxemenCompanionStr = "AxemenCompanion";

    // ---- start-up ----

    /// <summary>The component's own start-up; runs once, whoever calls first.</summary>
    public virtual void Init() => InitBody();

    /// <summary>The kinds' wrap of the start-up: the level table, the base start-up, their own part, then level 1.</summary>
    protected void InitAtLevelOne(Action? ownPart)
    {
        playerStats = new MyPlayerStats[LevelRows];
        // The table is worked out here, so a kind must have its base figures set before this call;
        // a change made in ownPart comes too late for it.
        CalculateStats();
        // Goes to BaseInit and not to Init, because an override of Init that calls this method
        // would otherwise call itself without end.
        BaseInit();
        ownPart?.Invoke();
        // Comes last, as LevelUp reads the table and may touch what ownPart has set up.
        StartAtLevelOne();
    }

    /// <summary>The base's start-up, for kinds that replace <see cref="Init"/>.</summary>
    protected void BaseInit() => InitBody();

    private void InitBody()
    {
        // The base body runs once; a kind's override reaches it through here.
        if (isInitialized)
        {
            // A second pass would create another blob shadow for the same fighter.
            return;
        }
        // An agent assigned beforehand is kept; the body, animator and collider below are looked
        // up regardless.
        if (navMeshAgent == null)
        {
            navMeshAgent = GetComponent<NavMeshAgent>();
        }
        rigidbody = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        theTransform = Transform;
        isInitialized = true;
        myBlobShadow = MyStaticGameObjects.CreateBlobShadow(theTransform);
        particleRotation90 = MathUtil.FromEuler(90f, 0f, 0f);
        collider = GetComponent<Collider>();
    }

    protected void StartAtLevelOne()
    {
        level = 0;
        var hub = MyStaticGameObjects.instance;
        // In debug mode the fighter climbs through debugLevel rises instead of jumping there, so
        // the thresholds and the multiplier grow as they would in play.
        var rises = hub != null && hub.debugOn ? MyStaticGameObjects.debugLevel : 1;
        for (var i = 0; i < rises; i++)
        {
            LevelUp();
        }
    }

    /// <summary>Fills the 26 rows: each is the base plus the level term of its level.</summary>
    public void CalculateStats()
    {
        // A longer table is kept, and its rows past the first 26 are left untouched.
        if (playerStats.Length < LevelRows)
        {
            playerStats = new MyPlayerStats[LevelRows];
        }
        for (var l = 0; l < LevelRows; l++)
        {
            // One term is added to all three figures. With the default bases and no hub, level 2
            // gives 11, so the row is 111 hit points, 21 attack and 16 defence.
            var e = LevelTerm(l);
            playerStats[l] = new MyPlayerStats(baseHp + e, baseAttackPoint + e, baseDefensePoint + e);
        }
    }

    /// <summary>The hub's level term; the same figure when no hub is there.</summary>
    protected static int LevelTerm(int level)
    {
        var hub = MyStaticGameObjects.instance;
        // The cast cuts the fraction off: level 1 gives 5, level 2 gives 11 and level 3 gives 16.
        return hub != null ? hub.GetMyLevelUpEquation(level) : (int)(level * 5.5);
    }

    // ---- experience ----

    public virtual void LevelUp()
    {
        level += 1;
        var row = Row(level);
        maxHp = row.hp;
        // A fallen fighter may gain a level, but is only refilled, and so brought back above zero,
        // when gainExpWhenDead allows it.
        if (MyStaticGameObjects.gainExpWhenDead || hp > 0)
        {
            hp = maxHp;
        }
        UpdateHealthBar();
        // Starts from the table row and not from the old figure, so a running buff is counted once
        // however many levels are gained under it.
        defensePoint = row.defensePoint + defenseBuffAmount;
        // Must come before nextLevelExp is replaced below: the old threshold becomes the start of
        // the new level's experience bar.
        previouslevelExp = nextLevelExp;
        attackPoint = row.attackPoint + attackBuffAmount;
        nextLevelExp = GetNextLevelExp(level);
    }

    /// <summary>
    /// Not a plain lookup: at levels 5, 10 and so on each call raises the multiplier for good, so
    /// call it once per level gained.
    /// </summary>
    public int GetNextLevelExp(int theLevel)
    {
        if (theLevel % 5 == 0)
        {
            nextLevelMultipler += 1;
        }
        // Counts from the experience already held. With the defaults and no hub, level 1 at 0
        // experience gives 50 + 0 + 1 * 5 * 3 = 65; level 5 uses multiplier 4, which makes its
        // last term 5 * 27 * 4 = 540.
        return baseExp + exp + (theLevel * LevelTerm(theLevel) * nextLevelMultipler);
    }

    /// <summary>
    /// Raises at most one level per call, however large the gain. With the defaults and no hub, 500
    /// points at level 1 pass the threshold of 65; level 2 then asks for 50 + 500 + 2 * 11 * 3 =
    /// 616, which is above the 500 held.
    /// </summary>
    public void GainExp(int theExp)
    {
        if (level >= MAXLEVEL)
        {
            // At the top level experience is pinned to the threshold, which shows as a full bar,
            // and further gains are dropped.
            exp = nextLevelExp;
            return;
        }
        exp += theExp;
        if (exp < nextLevelExp)
        {
            return;
        }
        if (hp > 0)
        {
            if (levelUpParticle != null)
            {
                levelUpParticle.Play(true);
            }
            var mixer = MyCrossFadeAudioMixer.instance;
            // LevelUp has not run yet, so this is the level being left: the rise from 1 to 2 shows
            // the burst but plays no sound.
            if (level != 1 && mixer != null)
            {
                Scheduler.Run(mixer.PlaySoundOnce(1f, mixer.levelUpFx));
            }
        }
        LevelUp();
        // A level is a moment the player sees (the burst, the sound); logged so a run can tell how strong the party is.
        Log.Info($"{Name} reaches level {level}.");
    }

    // ---- hit points ----

    public virtual int GetMaxHP() => maxHp;

    /// <summary>The damage rule: only a blow above the defence hurts; under revive protection nothing does. True when it did no harm.</summary>
    public virtual bool TakesDamage(int damagePoint)
    {
        hit = false;
        // Leaves hp, damage and the health bar as they were. The answer is false, the same as for
        // a blow that hurts, so false alone does not tell a caller that hit points were lost.
        if (revevived)
        {
            return false;
        }
        // Defence 10 against a blow of 25 gives -15, so 40 hit points become 25. A blow equal to
        // the defence gives 0 and does nothing.
        var d = defensePoint - damagePoint;
        damage = d;
        if (d < 0)
        {
            // Remembered before the loss is applied, so the fall is logged once and not again for
            // blows on a fighter already at zero.
            var standing = hp > 0;
            hp = Math.Max(0, hp + d);
            if (standing && hp == 0)
            {
                Log.Info($"{Name} falls.");
            }
        }
        else
        {
            hit = true;
        }
        UpdateHealthBar();
        return hit;
    }

    /// <summary>
    /// Capped at maxHp, with no test for a fallen fighter: a gain given at zero hit points lifts it
    /// above zero.
    /// </summary>
    public void GiveHealth(int gainHP)
    {
        hp = Math.Min(maxHp, hp + gainHP);
        UpdateHealthBar();
    }

    public int GetHp() => hp;

    public int GetLevel() => level;

    public GameObject? GetTarget() => target;

    public bool isInDeathTimeout() => inDeathTimeout;

    /// <summary>
    /// The cast keeps this from being a whole-number division, which would give 0 for anything
    /// below full health. A maximum of 0, as before the start-up, reads as an empty bar.
    /// </summary>
    public float GetHPDecemial() => GetMaxHP() == 0 ? 0f : hp / (float)GetMaxHP();

    public float GetEXPDecemial()
    {
        // Floating point throughout: before the start-up the thresholds are still 0.
        if (level == 1)
        {
            // Level 1 counts from zero and not from previouslevelExp, which after ResetLevel still
            // holds a threshold from the earlier climb.
            return nextLevelExp == 0 ? 0f : exp / (float)nextLevelExp;
        }
        var span = nextLevelExp - previouslevelExp;
        // The share of the way between the two thresholds: from 65 to 181, an experience of 123
        // gives 58 / 116 = 0.5.
        return span == 0 ? 0f : (exp - previouslevelExp) / (float)span;
    }

    public void UpdateHealthBar()
    {
        if (myCharacterPanel != null)
        {
            myCharacterPanel.UpdateHealthAndStatusIcon(GetHPDecemial(), GetEXPDecemial(), level, hasRegen, hasAttackBuff, hasDefenseBuff);
        }
    }

    /// <summary>
    /// Sets hp directly, past the damage rule, so neither the fall is logged nor the health bar
    /// redrawn here. Dropping the target is left to the kinds' SetTarget, as the base one is empty.
    /// </summary>
    public void ResetPlayer()
    {
        hp = 0;
        SetTarget(null);
    }

    public void ResetLevel()
    {
        level = 0;
        exp = 0;
        // One point is enough for LevelUp to see a living fighter and refill it. Experience is
        // cleared first too, because the new threshold is counted from it.
        hp = 1;
        LevelUp();
        UpdateHealthBar();
    }

    public virtual void SetTarget(GameObject? theTarget)
    {
    }

    // ---- attack and defence ----

    public int GetAttackPoint(bool includeBoost)
    {
        if (myWeapons == null)
        {
            // Without a weapon the bare figure is returned, and a boost is not counted even when
            // asked for.
            return attackPoint;
        }
        tempAttackPoint = attackPoint + myWeapons.attackPoint;
        var profile = MyCloudSaveServices.instance;
        if (includeBoost && profile != null && profile.GetLastAttackBoostTimeSpan().TotalMinutes < 30.0)
        {
            // Each stack adds a tenth of the bare attack, cut to a whole number before it is
            // multiplied. Attack 47, a weapon of 12 and 2 stacks give 47 + 12 + 2 * 4 = 67; a bare
            // attack below 10 gains nothing.
            tempAttackPoint = attackPoint + myWeapons.attackPoint + (profile.attackBoostStack * (int)(attackPoint * 0.1f));
        }
        return tempAttackPoint;
    }

    /// <summary>
    /// The boost lives only in this result. TakesDamage here reads defensePoint itself, so a boost
    /// counts only where a caller asks for it.
    /// </summary>
    public int GetDefensePoint(bool includeBoost)
    {
        tempDefensePoint = defensePoint;
        var profile = MyCloudSaveServices.instance;
        if (includeBoost && profile != null && profile.GetLastDefenseBoostTimeSpan().TotalMinutes < 30.0)
        {
            tempDefensePoint = defensePoint + (profile.defenseBoostStack * (int)(defensePoint * 0.1f));
        }
        return tempDefensePoint;
    }

    // ---- buffs ----

    public void StartRegen(int amount)
    {
        // A second call during a buff is ignored: it neither restarts the 30 seconds nor changes
        // the amount. The attack and defence buffs follow the same rule.
        if (hasRegen)
        {
            return;
        }
        hasRegen = true;
        Play(regenParticle);
        healAmount = amount;
        regenStartTime = Time.Now;
        UpdateHealthBar();
    }

    public void StartAttackBuff(int amount)
    {
        if (hasAttackBuff)
        {
            return;
        }
        hasAttackBuff = true;
        Play(attackBuffParticle);
        attackBuffStartTime = Time.Now;
        attackBuffAmount = amount;
        attackPoint = Row(level).attackPoint + amount;
        UpdateHealthBar();
    }

    public void StartDefenseBuff(int amount)
    {
        if (hasDefenseBuff)
        {
            return;
        }
        hasDefenseBuff = true;
        Play(defenseBuffParticle);
        defenseBuffStartTime = Time.Now;
        defenseBuffAmount = amount;
        defensePoint = Row(level).defensePoint + amount;
        UpdateHealthBar();
    }

    /// <summary>The buff tick, once a second of game time, and the knock-down area's 0.2 s, at every call.</summary>
    public virtual void OneSecondInterval()
    {
        var now = Time.Now;
        if (now - oneSecondInterval > 1f)
        {
            // Set to the present time and not moved on by one second, so a long gap between calls
            // gives one tick and no catching up.
            oneSecondInterval = now;
            if (hasRegen)
            {
                // Ticks lie more than a second apart, so one regeneration heals at most 30 times;
                // an amount of 5 restores 150 hit points at the very most. Falling to zero ends it
                // at the next tick.
                if (now - regenStartTime < BuffSeconds && hp > 0)
                {
                    if (hp < GetMaxHP())
                    {
                        hp = Math.Min(GetMaxHP(), hp + healAmount);
                    }
                }
                else
                {
                    EndRegen();
                }
            }
            if (hasAttackBuff && (now - attackBuffStartTime >= BuffSeconds || hp <= 0))
            {
                EndAttackBuff();
            }
            if (hasDefenseBuff && (now - defenseBuffStartTime >= BuffSeconds || hp <= 0))
            {
                EndDefenseBuff();
            }
            UpdateHealthBar();
        }
        // Stands outside the tick because 0.2 seconds is far shorter than the tick. LandImpact
        // opens the area; without steady calls here its collider would stay on.
        if (knockDownActive && now - knockDownStartTime > KnockDownSeconds)
        {
            if (knockDownArea != null && knockDownCollider != null)
            {
                knockDownCollider.Enabled = false;
            }
            knockDownActive = false;
        }
    }

    public void ResetBuffStats()
    {
        EndDefenseBuff();
        EndAttackBuff();
        EndRegen();
        UpdateHealthBar();
    }

    private void EndRegen()
    {
        hasRegen = false;
        Stop(regenParticle);
        healAmount = 0;
    }

    private void EndAttackBuff()
    {
        // Takes the row of the present level, so levels gained during the buff are kept and only
        // the bonus goes.
        attackPoint = Row(level).attackPoint;
        Stop(attackBuffParticle);
        attackBuffAmount = 0;
        hasAttackBuff = false;
    }

    private void EndDefenseBuff()
    {
        defensePoint = Row(level).defensePoint;
        Stop(defenseBuffParticle);
        defenseBuffAmount = 0;
        hasDefenseBuff = false;
    }

    // ---- revive protection and the death time-out ----

    public void RevivedProtection()
    {
        // While protection runs, another revive neither refills hit points nor starts a second
        // wait, whose earlier twin would end the protection too soon.
        if (revevived)
        {
            return;
        }
        hp = GetMaxHP();
        UpdateHealthBar();
        revevived = true;
        Scheduler.Run(StartReviveProtection());
    }

    public IEnumerator StartReviveProtection()
    {
        yield return new WaitForSeconds(ReviveProtectionSeconds);
        revevived = false;
    }

    /// <summary>
    /// An iterator: calling it does nothing by itself, and the flag is raised only once a scheduler
    /// steps through it.
    /// </summary>
    public IEnumerator ResetDeathTimeOut()
    {
        inDeathTimeout = true;
        yield return new WaitForSeconds(DeathTimeoutSeconds);
        inDeathTimeout = false;
    }

    /// <summary>Pulses the emission of the first two materials while revive protection lasts (nothing starts it).</summary>
    public IEnumerator Blink()
    {
        var faded = false;
        fadeColor = new Color(0f, 0f, 0f, 1f);
        if (MyStaticGameObjects.qualityLevel < 3)
        {
            yield return null;
            yield break;
        }
        while (revevived)
        {
            SetEmission(fadeColor, true);
            var step = faded ? 0.1f : -0.1f;
            fadeColor = new Color(fadeColor.R + step, fadeColor.G + step, fadeColor.B + step, fadeColor.A);
            if (fadeColor.G <= 0f)
            {
                faded = true;
            }
            else if (fadeColor.G >= 1f)
            {
                faded = false;
            }
            yield return null;
        }
        SetEmission(Color.Black, false);
    }

    private void SetEmission(Color color, bool on)
    {
        if (skinnedMeshRenderer == null)
        {
            return;
        }
        var materials = skinnedMeshRenderer.SharedMaterials;
        for (var i = 0; i < materials.Length && i < 2; i++)
        {
            materials[i].SetColor(Material.EmissionColorProperty, color);
            if (on)
            {
                materials[i].EnableKeyword(Material.EmissionKeyword);
            }
            else
            {
                materials[i].DisableKeyword(Material.EmissionKeyword);
            }
        }
    }

    // ---- weapons ----

    /// <summary>The player's choice of a weapon (the weapon cards, or a look-out's hand-over): switched to and logged.</summary>
    public void TakeUpWeapon(MyWeapons weapon)
    {
        SwitchWeapon((int)weapon.weaponId);
        Log.Info($"{displayName} takes up the {weapon.weaponDisplayName}.");
    }

    /// <summary>
    /// The id must belong to a weapon in weaponList: the one in hand is put away before the search,
    /// and without a match nothing replaces it.
    /// </summary>
    public void SwitchWeapon(int itemId)
    {
        var lightWasOn = false;
        if (currentWeapon != null)
        {
            if (myWeaponLightSource != null)
            {
                var light = myWeaponLightSource.GetComponent<Light>();
                var hub = MyStaticGameObjects.instance;
                // A weapon light counts as on by its culling mask, not by being enabled. This has
                // to be read before TurnOffWeaponLight changes the mask, so that the next weapon
                // can take over the same state.
                lightWasOn = light != null && hub != null && light.CullingMask == hub.pointLightEnabledLayerMask.Value;
                TurnOffWeaponLight();
            }
            currentWeapon.SetActive(false);
        }
        foreach (var model in weaponList)
        {
            var data = model != null ? model.GetComponent<MyWeapons>() : null;
            // Empty slots and models without weapon data are passed over; the first match is taken
            // and ends the search.
            if (data == null || (int)data.weaponId != itemId)
            {
                continue;
            }
            currentWeapon = model;
            myWeapons = data;
            model!.SetActive(true);
            var weaponCollider = model.GetComponent<Collider>();
            if (weaponCollider != null)
            {
                myWeaponCollider = weaponCollider;
            }
            if (data.weaponLight != null)
            {
                myWeaponLightSource = data.weaponLight;
                if (lightWasOn)
                {
                    TurnOnWeaponLight();
                }
                else
                {
                    TurnOffWeaponLight();
                }
            }
            if (myBowController != null)
            {
                // The bow controller drives the animator of the weapon in hand, so it has to be
                // handed over at each switch.
                myBowController.theBowAnimator = data.theAnimator;
            }
            return;
        }
    }

    public void TurnOffWeaponLight()
    {
        var light = myWeaponLightSource != null ? myWeaponLightSource.GetComponent<Light>() : null;
        if (light == null)
        {
            return;
        }
        if (light.Range != MyStaticGameObjects.weaponLightRange)
        {
            light.Range = MyStaticGameObjects.weaponLightRange;
        }
        var hub = MyStaticGameObjects.instance;
        if (hub != null)
        {
            // The light component stays enabled; the other mask decides which layers it reaches.
            // SwitchWeapon compares against the enabled mask to tell the state.
            light.CullingMask = hub.pointLightDisabledLayerMask.Value;
        }
    }

    public void TurnOnWeaponLight()
    {
        var light = myWeaponLightSource != null ? myWeaponLightSource.GetComponent<Light>() : null;
        var hub = MyStaticGameObjects.instance;
        if (light != null && hub != null)
        {
            light.CullingMask = hub.pointLightEnabledLayerMask.Value;
        }
    }

    public void FindCharacterWeapons()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            return;
        }
        // Asks for inactive objects as well, since SwitchWeapon switches off the weapons that are
        // not in hand.
        foreach (var weapon in GetComponentsInChildren<MyWeapons>(true))
        {
            hub.weaponCache.Add(weapon);
        }
        if (!isHealer || hub.areaObjectTransition == null)
        {
            return;
        }
        var area = hub.areaObjectTransition.Transform;
        // Both objects are found by name below the area transition. Either may be absent, and the
        // other still gets the healer's lights.
        var deactivate = area.Find("CaveWeaponLightDeactivate")?.GetComponent<MyManualAreaCull>();
        var activate = area.Find("CaveWeaponLightActivate")?.GetComponent<MyManualAreaCull>();
        foreach (var light in GetComponentsInChildren<Light>(true))
        {
            deactivate?.deactivateList.Add(light.GameObject);
            activate?.activateList.Add(light.GameObject);
        }
    }

    // ---- hit window and trail ----

    public virtual void InitWeaponTrail()
    {
        var trail = myWeapons != null ? myWeapons.weaponTrail : null;
        if (trail != null)
        {
            trail.MyInit();
            trail.ResetCamera();
        }
    }

    public virtual bool IsWeaponAttacking() => isWeaponAttacking;

    /// <summary>
    /// Opens the hit window: the collider stays on until TurnOffWeaponAttack, so the two calls
    /// belong in pairs. Both act on the weapon in hand at the time of the call.
    /// </summary>
    public virtual void TurnOnWeaponAttack()
    {
        isWeaponAttacking = true;
        if (myWeapons != null)
        {
            myWeapons.ActivateWeaponTrail();
        }
        if (myWeaponCollider != null)
        {
            myWeaponCollider.Enabled = true;
        }
    }

    public virtual void TurnOffWeaponAttack()
    {
        isWeaponAttacking = false;
        if (myWeapons != null)
        {
            myWeapons.DeactiveWeaponTrail();
        }
        if (myWeaponCollider != null)
        {
            myWeaponCollider.Enabled = false;
        }
    }

    // ---- animation events ----

    public virtual void FootL() => footStepAudioSource?.Play(false);

    public virtual void FootR() => footStepAudioSource?.Play(false);

    public virtual void Hit()
    {
    }

    public virtual void AttackVoice()
    {
    }

    public virtual void SpinningFXOff()
    {
    }

    public virtual void SpinningFXOn(bool loop)
    {
    }

    public virtual void HealPlayers()
    {
    }

    public void Shoot()
    {
    }

    public void TargetPlayer()
    {
    }

    public void SpinParticle() => particle = PlayPooled(MyObjectPools.spinParticlePool, Transform.Position, particleRotation90);

    public void CounterSpinParticle()
    {
        // Angles in degrees, turned a quarter circle from the fighter's heading. The tilt depends
        // on the game object's name, so renaming the player's axeman flips it from -45 to 45.
        particleRotation = new Vector3(GameObject.Name == PlayerAxemenStr ? -45f : 45f, Transform.EulerAngles.Y + 90f, 0f);
        particle = PlayPooled(MyObjectPools.counterSpinParticlePool, Transform.Position, MathUtil.FromEuler(particleRotation));
    }

    public void VerticleSpinParticle()
    {
        particleRotation = new Vector3(0f, Transform.EulerAngles.Y + 90f, 0f);
        particle = PlayPooled(MyObjectPools.verticleSpinParticlePool, Transform.Position, MathUtil.FromEuler(particleRotation));
    }

    public void LandImpactDust() => particle = PlayPooled(MyObjectPools.landParticleDustPool, Transform.Position, null);

    public void LandImpact()
    {
        var at = Transform.Position;
        // The dust is played but not kept; particle ends up holding the impact effect from the
        // next line.
        PlayPooled(MyObjectPools.landParticleDustPool, at, null);
        particle = PlayPooled(MyObjectPools.landParticlePool, at, null);
        if (knockDownArea != null)
        {
            // The start of the 0.2 seconds that OneSecondInterval measures before it turns the
            // collider off again.
            knockDownStartTime = Time.Now;
            knockDownActive = true;
            if (knockDownCollider != null)
            {
                knockDownCollider.Enabled = true;
            }
            knockDownArea.Transform.Position = at;
        }
        landingImpactAudioSource?.Play(false);
    }

    /// <summary>Plays the pool's next effect at a place; none when the pool is missing or empty.</summary>
    protected static GameObject? PlayPooled(MyObjectPool? pool, Vector3 at, Quaternion? rotation)
    {
        var next = pool != null ? pool.GetNextObject() : null;
        if (next == null)
        {
            return null;
        }
        next.Transform.Position = at;
        // Without a rotation the pooled object keeps the one it already has.
        if (rotation is { } r)
        {
            next.Transform.Rotation = r;
        }
        next.GetComponent<ParticleSystem>()?.Play(true);
        return next;
    }

    // ---- blob shadow and animator tests ----

    public void CalculateBlogShadowHeight()
    {
        if (myBlobShadow == null || !MyBlobShadow.dynamicHeight)
        {
            return;
        }
        var now = Time.Now;
        if (!(now - lastBlobShadowHeightCalculationTime > 0.3f))
        {
            return;
        }
        var position = Transform.Position;
        if (position.Y <= -500f)
        {
            // Returns without noting the time, so the check is tried again at the next call and
            // not 0.3 seconds later.
            return;
        }
        // Measures how far the shadow has moved from the height it was last given here. Placed at
        // 2.06 and now at 2.10, it is 0.04 off, above the 0.03 allowed, and is set back to the
        // fighter's position plus the offset.
        tempHeight = myBlobShadow.Position.Y - currentHeight;
        if (tempHeight > 0.03f || tempHeight < -0.03f)
        {
            heightPosition = position + shadowOffSet;
            myBlobShadow.Position = heightPosition;
            currentHeight = myBlobShadow.Position.Y;
        }
        lastBlobShadowHeightCalculationTime = now;
    }

    /// <summary>
    /// Expects a full-path hash of a state on layer 0. It also stores the state it finds, which
    /// IsInTransition relies on.
    /// </summary>
    public bool IsInAnimation(int animationStates)
    {
        isInAnimation = false;
        if (animator == null)
        {
            return false;
        }
        currentBaseLayerStateInfo = animator.GetCurrentAnimatorStateInfo(0);
        previousAnimationState = currentBaseLayerStateInfo.FullPathHash;
        isInAnimation = previousAnimationState == animationStates;
        return isInAnimation;
    }

    public bool IsInAnimations(int[] animationStates)
    {
        isInAnimation = false;
        if (animator == null)
        {
            return false;
        }
        currentBaseLayerStateInfo = animator.GetCurrentAnimatorStateInfo(0);
        previousAnimationState = currentBaseLayerStateInfo.FullPathHash;
        // An empty list matches nothing and gives false.
        isInAnimation = Array.IndexOf(animationStates, previousAnimationState) >= 0;
        return isInAnimation;
    }

    public bool IsInTransition()
    {
        transition = false;
        if (animator == null)
        {
            return false;
        }
        nextAnimatorStateInfo = animator.GetNextAnimatorStateInfo(0);
        currentBaseLayerStateInfo = animator.GetCurrentAnimatorStateInfo(0);
        // Counts a blend on layer 0 only when it leads to idle or run, or when the stored state is
        // idle; one attack blending into another gives false. The stored state is as old as the
        // last IsInAnimation or IsInAnimations call, so make that test first.
        transition = animator.IsInTransition(0) &&
            (nextAnimatorStateInfo.FullPathHash == MyAnimationStates.idleState ||
             previousAnimationState == MyAnimationStates.idleState ||
             nextAnimatorStateInfo.FullPathHash == MyAnimationStates.runState);
        return transition;
    }

    // ---- helpers ----

    /// <summary>The level table's row, held to the table so a level past it never reads outside.</summary>
    protected MyPlayerStats Row(int theLevel)
    {
        // An empty table has no row to hold to, and Math.Clamp would throw with an upper bound of
        // -1.
        if (playerStats.Length == 0)
        {
            return new MyPlayerStats(maxHp, attackPoint - attackBuffAmount, defensePoint - defenseBuffAmount);
        }
        // In a table of 26 rows, level 30 reads row 25 and a negative level reads row 0.
        return playerStats[Math.Clamp(theLevel, 0, playerStats.Length - 1)];
    }

    private static void Play(ParticleSystem? system)
    {
        if (system != null)
        {
            system.Play(true);
        }
    }

    private static void Stop(ParticleSystem? system)
    {
        if (system != null)
        {
            system.Stop(true);
        }
    }
}
