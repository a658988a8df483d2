/*
 * Takes a pooled monster through its life and gives it its stats. Init runs once and makes sure
 * that the shared table holds a row for the monster's kind; LevelUp then copies one entry of that
 * row into its fields. ResetStats ends any fade, undoes what parking and fading changed and sets
 * the level. After a death StartFadeObject runs FadeObject, which ends in Park, while Deactivate
 * parks at once. The stats table and the count of spawned monsters are static, so a change to
 * either reaches all monsters.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.CharacterStats;

/// <summary>
/// The monster kind of fighter, on every pooled monster and on the final boss. Stats come from a static table
/// of 26 levels per kind and leader variant, built once per row for the chosen difficulty. A monster is never
/// created or destroyed in play: it is parked inactive off-world, reserved by a pool, reset into play, and
/// after its death faded and parked again. Two scheduler routines carry its behaviour (the target search and
/// the movement control); it has no per-frame code.
/// </summary>
public partial class MyMonsterNavMeshAgent : MyCharacterStats
{
    /// <summary>
    /// The numeric values serve as row indexes into monsterStats, so renumbering or inserting a
    /// kind shifts rows and must go together with monsterTypes and MonsterRows.
    /// </summary>
    public enum MonsterType
    {
        Bandit = 0,
        Assassin = 1,
        Succubus = 2,
        DarkKnight = 3,
        Werewolf = 4,
        Demon = 5,
    }

    public enum MonsterMode
    {
        SEARCHANDDESTROY = 0,
        DEFEND = 1,
    }

    /// <summary>One level row of the stats table.</summary>
    public readonly record struct MonsterStats(int hp, int attackPoint, int defensePoint, int killExp, int divideExp, float navMeshSpeed);

    /// <summary>
    /// Six ordinary rows, 0 to 5, plus leader rows 6 to 10 for the first five kinds. Demon has no
    /// leader row of its own, hence 11 and not 12.
    /// </summary>
    public const int MonsterRows = 11;
    public const int InPlayLayer = 16;
    /// <summary>
    /// Park puts the body's object on this layer and ResetStats puts it back on InPlayLayer.
    /// </summary>
    public const int HiddenLayer = 31;

    public static readonly Vector3 storagePoolLocation = new(0f, -985.3231f, 0f);
    public static float reCalculateDistance = 1f;
    public static bool hasFinalSceneStarted;
    public static string knockDownForceStr = "KnockDownForce";
    public static string monsterString = "";
    public static int targetIndex;
    public static string wolfQuestId = "WEREWOLFCLAWQUEST";
    public static MonsterStats[][] monsterStats = EmptyTable();
    /// <summary>
    /// While true, the next Init to run empties the whole table and clears the flag, so the rows
    /// are built again for the difficulty chosen by then.
    /// </summary>
    public static bool resetMonsterStats = true;
    public static GameObject? debugPrefab;

    // Taken from the tag at start-up, whatever a template holds.

    static MyMonsterNavMeshAgent() => StaticState.OnReset(() =>
    {
        // These values repeat the field initialisers above. A new mutable static needs its value
        // in both places, or it will carry over a reset.
        reCalculateDistance = 1f;
        hasFinalSceneStarted = false;
        knockDownForceStr = "KnockDownForce";
        monsterString = "";
        targetIndex = 0;
        wolfQuestId = "WEREWOLFCLAWQUEST";
        monsterStats = EmptyTable();
        resetMonsterStats = true;
        debugPrefab = null;
    });

    public bool isBoss;
    public bool pendingSpawn;
    /// <summary>
    /// Decides the spawn count: ResetStats adds one only while this is false, and Park takes one
    /// off only while it is true.
    /// </summary>
    public bool isActive;
    public MonsterType monsterType;
    public MonsterMode monsterMode = MonsterMode.DEFEND;
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    public SkinnedMeshRenderer[] skinnedMeshRenderers = Array.Empty<SkinnedMeshRenderer>();
    public bool isTargetInMeleeRange;
    public bool isTargetInRangeAttackRange;
    public MyWeaponTrail? weaponTrailR;
    public MyWeaponTrail? weaponTrailL;
    public GameObject? currentClosestCompanionOrHouse;
    public Vector2 previousTargetVector;
    public Vector2 tempVector2;
    public List<string> collisionGameObjects = new();
    public int baseKillExp = 25;
    public int killEXP = 25;
    public int divideExp;
    public float playerStopDistance = 3f;
    public float power = 5f;
    public float radius = 10f;
    public GameObject? spark;
    public GameObject? particlePoint;
    public bool hasRangeAttack;
    public bool findingTarget;
    public MyMonsterObjectPool? objectPool;
    public AudioSource? ufootStepAudioSource;
    public AudioSource? uonHitAudioSource;
    public AudioSource? uweaponAudioSource;
    public string spawnPoint = "";
    public Item[] monsterItems = Array.Empty<Item>();
    public bool isPoison;
    public bool isSlowDown;
    public GameObject? headObject;
    public Collider? weaponCollider;
    public Collider? weaponCollider2;
    public Collider? targetCollider;
    public Collider? meleeCollider;
    public bool isLeader;
    public int randomNumber;
    public int gemRandomNumber;
    public bool isDead;
    public bool toggleCollider;
    public int index;
    public int lastColliderID;
    public int weaponAudioIndex;
    public int footstepsAudioIndex;
    public int onHitAudioIndex;
    public int meleeAttackForce;
    public Vector3 bagPosition;
    public float defaultSpeed;
    /// <summary>
    /// Starts as the agent's own speed and is overwritten by each LevelUp with the row's speed, so
    /// Park restores the speed of the current level and not the template's.
    /// </summary>
    public float defaultNavMeshSpeed;
    public int countDown;
    public float difficultyAdjustMultipler = 1f;
    public RoutineHandle? coroutineFindTarget;
    public RoutineHandle? coroutineMovement;
    public bool startedMovementCoroutine;
    public GameObject? posionParticle;
    public GameObject? slowParticle;
    public GameObject? magicBallParticle;
    public int indexHit;
    public float alpha;
    public Color defaultFadeColor = new(1f, 1f, 1f, 0f);
    /// <summary>
    /// Opaque white: the colour a fade starts from and the one ResetStats paints back.
    /// </summary>
    public Color defaultFadeOutColor = new(1f, 1f, 1f, 1f);
    public MyCharacterStats? myCharacterStatsCache;
    public MyCompanionRangeWeapon? myCompanionRangeWeaponCache;
    public Vector3 heading;
    public float distance;
    public Vector3 direction;
    public float distancePreviousTarget;
    public int attackIncreaseAmount;
    public int defenseIncreaseAmount;
    public float lastCollisionTime;
    public Vector3 tempVector;
    public float movementControlInterval = 0.25f;
    public Vector3 rotationDirection;
    public int monsterIndex;
    public int monsterTypes = 6;
    public GameObject? skinMeshGameObject;
    public Vector3 vectorZero;
    public Vector3 rayCastOffSet = new(0f, 4f, 0f);
    public MyMonsterRangeWeapon? myMonsterRangeWeapon;
    public NavMeshHit navMeshHit;
    public int startHealth;
    public int randomNum;
    public string terrainStr = "Terrain";
    public string caveStr = "Cave";
    public Vector3 currentRot;
    public float posionStartTime;
    public float slowStartTime;
    public float toggleStartTime;
    public int posionDamageAmount;
    public float arrowDistance;
    public Transform? targetTransform;
    public Transform? headTransform;
    public MyCharacterStats? targetCharacterStats;
    public MeshRenderer? blobShadowMeshRenderer;
    public bool playFootStepSound = true;
    public GameObject? collisonObject;
    public int walkableAreaMask;
    public float findTargetInterval = 1f;
    public float defaultMovementControlInterval = 0.1f;
    public MyMonsterFixedUpdate? myMonsterFixedUpdate;
    public bool inFadeObject;
    public GameObject? debugCanvas;
    public Text? debugText;
    public bool debugEnabled;

    // The running fade, kept so parking or a reset from outside can end it before it parks the monster again.
    private RoutineHandle? fadeRoutine;

    private static readonly int[] busyStates =
    {
        MyAnimationStates.knockDownState, MyAnimationStates.getUpState, MyAnimationStates.attackState,
        MyAnimationStates.dieState, MyAnimationStates.takeDamageState, MyAnimationStates.attack2State,
    };

    private static readonly int[] attackStates =
    {
        MyAnimationStates.attackState, MyAnimationStates.attack2State, MyAnimationStates.attack3State,
    };

    private static MonsterStats[][] EmptyTable()
    {
        var rows = new MonsterStats[MonsterRows][];
        for (var i = 0; i < rows.Length; i++)
        {
            // Empty arrays in place of null let CalculateLevelUp and Entry test a row's Length
            // without a null check; length 0 means not built yet.
            rows[i] = Array.Empty<MonsterStats>();
        }
        return rows;
    }

    // ---- start-up and the stats table ----

    protected override void Start()
    {
        if (debugEnabled)
        {
            if (debugPrefab == null)
            {
                // The prefab is static, so it is loaded once and shared, while each monster with
                // debugging on gets its own canvas. If the load finds nothing, debugText stays
                // null and Log does nothing.
                debugPrefab = Resources.Load<GameObject>("DebugCanvas");
            }
            debugCanvas = debugPrefab != null ? Prefabs.Instantiate(debugPrefab, Transform) : null;
            if (debugCanvas != null)
            {
                debugCanvas.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                debugText = debugCanvas.GetComponentInChildren<Text>();
                if (debugText != null)
                {
                    var scale = debugText.Transform.LocalScale;
                    debugText.Transform.LocalScale = new Vector3(0.05f, 0.05f, scale.Z);
                }
            }
        }
        Init();
    }

    public override void Init()
    {
        // Start, ResetStats and Park can all arrive here first. A monster taken into play before
        // its Start is set up at that moment, and the later call returns here.
        if (isInitialized)
        {
            return;
        }
        BaseInit();
        isBoss = CompareTag(MyStaticGameObjects.bossString);
        targetTransform = null;
        target = null;
        targetCharacterStats = null;
        defaultSpeed = animator != null ? animator.Speed : 1f;
        defaultNavMeshSpeed = navMeshAgent != null ? navMeshAgent.Speed : 0f;
        monsterIndex = RowIndex();
        if (resetMonsterStats)
        {
            // The flag is cleared before the table is replaced and this monster's row built, so
            // monsters that start later keep the rows already there and add only missing ones.
            resetMonsterStats = false;
            monsterStats = EmptyTable();
        }
        CalculateLevelUp();
        var hub = MyStaticGameObjects.instance;
        if (isBoss)
        {
            defaultMovementControlInterval = movementControlInterval = 0.1f;
            if (hub != null && hub.debugOn)
            {
                level = MyStaticGameObjects.debugLevel;
                LevelUp();
            }
        }
        else
        {
            // Each ordinary monster draws its own interval between 0.25 and 0.5 seconds, so they
            // do not all share one rhythm; the boss is fixed at 0.1.
            defaultMovementControlInterval = movementControlInterval = RandomSource.Shared.Range(0.25f, 0.5f);
        }
        if (MyStaticGameObjects.qualityLevel < 2)
        {
            playFootStepSound = false;
        }
        level = 0;
        if (navMeshAgent != null)
        {
            // Building a row raises the agent's speed level by level and leaves it at the last
            // one. This puts the default back, and so must stay after CalculateLevelUp.
            navMeshAgent.Speed = defaultNavMeshSpeed;
        }
        headTransform = headObject != null ? headObject.Transform : Transform;
        var mixer = MyCrossFadeAudioMixer.instance;
        if (mixer != null)
        {
            onHitAudioIndex = RandomSource.Shared.Range(0, mixer.onHit.Length);
            footstepsAudioIndex = RandomSource.Shared.Range(0, mixer.footSteps.Length);
        }
        randomNum = RandomSource.Shared.Range(0, 10);
        gemRandomNumber = RandomSource.Shared.Range(0, 20);
        // Turns the area number into a bit mask: area 3 gives 8. A negative result for an unknown
        // name is lifted to 0, giving mask 1; without that, C# would shift by 31 and yield the
        // sign bit.
        walkableAreaMask = 1 << Math.Max(0, NavMesh.GetAreaFromName(MyStaticGameObjects.walkableAreaStr));
        var shadow = myBlobShadow != null ? myBlobShadow : Transform.Find(MyStaticGameObjects.blobShadowStr);
        if (shadow != null)
        {
            myBlobShadow = shadow;
            blobShadowMeshRenderer = shadow.GetComponent<MeshRenderer>();
            if (blobShadowMeshRenderer != null)
            {
                blobShadowMeshRenderer.Enabled = isBoss;
            }
        }
        myMonsterFixedUpdate = GetComponent<MyMonsterFixedUpdate>();
        GetSkinMeshRenderer();
        InitWeaponTrail();
        TurnOffWeaponAttack();
    }

    /// <summary>
    /// Leaders sit six rows below their ordinary kind: a Werewolf is row 4 and a leader Werewolf
    /// row 10, the last one. A Demon stays on row 5 whether or not isLeader is set, which keeps the
    /// index inside the table.
    /// </summary>
    private int RowIndex() => (int)monsterType + (isLeader && monsterType != MonsterType.Demon ? monsterTypes : 0);

    /// <summary>Builds this monster's table row from its base values when the row is still empty.</summary>
    public void CalculateLevelUp()
    {
        monsterIndex = RowIndex();
        // The row is shared by all monsters of the same kind and leader variant. The first to get
        // here fills it from its own base values, and the others return without touching it.
        if (monsterStats[monsterIndex].Length == LevelRows)
        {
            return;
        }
        var row = new MonsterStats[LevelRows];
        // Read once, then carried through the loop, so levels 0 to 5 share the starting speed.
        // From 7.9, level 6 gets 8.03 and each later level 0.08 more, until level 19 reaches 9.07
        // and the climb stops.
        var speed = navMeshAgent != null ? navMeshAgent.Speed : defaultNavMeshSpeed;
        var selector = MyCharacterSelector.instance;
        // Difficulty is read only while a row is built. A later change shows up once the table has
        // been emptied; with no selector, 1 is used.
        var difficulty = selector != null ? selector.difficultyIndex : 1;
        for (var l = 0; l < LevelRows; l++)
        {
            var e = LevelTerm(l);
            SetIncrements(l);
            if (l >= 6)
            {
                // The raise stays on the agent, so it adds up from level to level.
                if (speed < 8f)
                {
                    speed += 0.13f;
                }
                else if (speed < 9f)
                {
                    speed += 0.08f;
                }
                if (navMeshAgent != null)
                {
                    navMeshAgent.Speed = speed;
                }
            }
            // Example at level 10 and difficulty 1, if LevelTerm gave 10: base health 100 becomes
            // (100 + 10) * 2.0 = 220, and base attack 20 becomes (20 + 10 + 11) * 1.6 = 65.6,
            // rounded to 66.
            int hpValue = baseHp + e;
            int attackValue = baseAttackPoint + e + attackIncreaseAmount;
            int defenseValue = baseDefensePoint + e + defenseIncreaseAmount;
            // A null result does not match the pattern, so for a difficulty outside 0 to 3 the
            // unscaled values go into the row and difficultyAdjustMultipler keeps its value.
            if (Multipliers(difficulty) is var (m, h))
            {
                difficultyAdjustMultipler = m;
                hpValue = MathUtil.RoundToInt(h * hpValue);
                attackValue = MathUtil.RoundToInt(m * attackValue);
                defenseValue = MathUtil.RoundToInt(m * defenseValue);
            }
            // Experience is not scaled by difficulty. With base 25 and a level term of 10, kill is
            // 35 and the divided share is 8.75, cut down to 8 by the cast.
            var kill = baseKillExp + e;
            row[l] = new MonsterStats(hpValue, attackValue, defenseValue, kill, (int)(kill * 0.25f), speed);
        }
        monsterStats[monsterIndex] = row;
    }

    private void SetIncrements(int l)
    {
        // Levels 0 to 2 keep whatever the fields hold: nothing sets them before the first band.
        (attackIncreaseAmount, defenseIncreaseAmount) = l switch
        {
            >= 3 and <= 6 => (5, 1),
            >= 7 and <= 9 => (6, 1),
            >= 10 and <= 14 => (11, 4),
            >= 15 and <= 19 => (12, 4),
            >= 20 => (13, 4),
            _ => (attackIncreaseAmount, defenseIncreaseAmount),
        };
    }

    /// <summary>
    /// M scales attack and defence, H scales health, and H is the larger of the two at each
    /// difficulty, so fights grow longer faster than blows grow harder.
    /// </summary>
    private static (float M, float H)? Multipliers(int difficulty) => difficulty switch
    {
        0 => (1.3f, 1.5f),
        1 => (1.6f, 2.0f),
        2 => (2.0f, 2.7f),
        3 => (2.5f, 3.2f),
        _ => null,
    };

    private MonsterStats Entry(int theLevel)
    {
        var row = monsterStats[monsterIndex];
        if (row.Length == 0)
        {
            // The table was emptied after this monster started: its row comes back from its own base values.
            CalculateLevelUp();
            row = monsterStats[monsterIndex];
        }
        // The clamp keeps a level below 0 on the first entry and one past the end on the last, so
        // no level can index outside the row.
        return row[Math.Clamp(theLevel, 0, row.Length - 1)];
    }

    /// <summary>One level up, to the stats of the next row entry; the table ends at 25, and so does the climb.</summary>
    public override void LevelUp()
    {
        // Health is set to the new row's full value, not raised by the difference, so a wounded
        // monster that levels up is healed. At MAXLEVEL another call just reloads the same entry.
        level = Math.Min(level + 1, MAXLEVEL);
        var row = Entry(level);
        hp = row.hp;
        attackPoint = row.attackPoint;
        defensePoint = row.defensePoint;
        killEXP = row.killExp;
        divideExp = row.divideExp;
        defaultNavMeshSpeed = row.navMeshSpeed;
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed = row.navMeshSpeed;
        }
    }

    /// <summary>
    /// Read from the table on each call and not stored, so it follows level even when that was
    /// changed without LevelUp; hp does not.
    /// </summary>
    public override int GetMaxHP() => Entry(level).hp;

    public int GetAttackPoint() => attackPoint;

    public int GetDefensePoint() => defensePoint;

    public override void InitWeaponTrail()
    {
        if (weaponTrailR != null)
        {
            weaponTrailR.MyInit();
        }
        if (weaponTrailL != null)
        {
            weaponTrailL.MyInit();
        }
    }

    public void MatchPlayerLevel()
    {
        var hub = MyStaticGameObjects.instance;
        var player = hub != null && hub.companionAndPlayerStats.Length > 0 ? hub.companionAndPlayerStats[0] : null;
        // One below the player's level, because LevelUp adds the one back: a player at 7 gives 6,
        // then 7. Without a player the monster ends at level 1.
        level = (player != null ? player.level : 1) - 1;
        LevelUp();
    }

    /// <summary>The quality shaders on the body and on every mesh below it; the body's object carries the render layer.</summary>
    public void GetSkinMeshRenderer()
    {
        var hub = MyStaticGameObjects.instance;
        var renderers = new Renderer[skinnedMeshRenderers.Length];
        for (var i = 0; i < renderers.Length; i++)
        {
            renderers[i] = skinnedMeshRenderers[i];
        }
        GameObject? last = null;
        foreach (var body in skinnedMeshRenderers)
        {
            if (body != null)
            {
                // The last skinned renderer that is not null wins; its object is the one whose
                // layer ResetStats and Park switch.
                last = body.GameObject;
            }
        }
        if (hub != null)
        {
            hub.ChangeShaderQuality(renderers);
            // The argument true includes inactive children, so meshes that are hidden at this
            // moment get the shaders as well.
            hub.ChangeShaderQuality(GetComponentsInChildren<MeshRenderer>(true));
        }
        // Without skinned renderers the monster's own object carries the layer, so parking never meets an empty slot.
        skinMeshGameObject = last ?? GameObject;
    }

    public static string MonsterTypeToString(MonsterType type)
    {
        // The name is also left in the shared static field, where the next call for any monster
        // overwrites it. A value outside the enum gives an empty string.
        monsterString = type switch
        {
            MonsterType.Bandit => "Bandit",
            MonsterType.Assassin => "Assassin",
            MonsterType.Succubus => "Succubus",
            MonsterType.DarkKnight => "Dark Knight",
            MonsterType.Werewolf => "Werewolf",
            MonsterType.Demon => "King Snow",
            _ => "",
        };
        return monsterString;
    }

    public void Log(string text)
    {
        if (debugEnabled && debugText != null)
        {
            // Text piles up line by line until ResetLog clears it.
            debugText.Content += "\n" + text;
        }
    }

    public void ResetLog()
    {
        if (debugEnabled && debugText != null)
        {
            debugText.Content = "";
        }
    }

    // ---- into play and back ----

    /// <summary>Prepares a parked monster for play at a place, one level above <paramref name="theLevel"/>.</summary>
    public void ResetStats(int theLevel, Vector3 position, Transform? playerTransform)
    {
        // Must come first: a fade still running from the last death would otherwise go on painting
        // the body and later park the monster in the middle of its new life.
        StopFade();
        GameObject.SetActive(true);
        // Does its work only for a monster that was never set up; for a reused one it returns at
        // once, so whatever the last life changed has to be restored here by hand.
        Init();
        if (blobShadowMeshRenderer != null)
        {
            blobShadowMeshRenderer.Enabled = true;
        }
        TurnOffWeaponAttack();
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed = defaultNavMeshSpeed;
            navMeshAgent.UpdateUpAxis = true;
            navMeshAgent.UpdatePosition = true;
            navMeshAgent.UpdateRotation = true;
        }
        if (animator != null)
        {
            animator.Speed = defaultSpeed;
        }
        // LevelUp adds one, so passing 4 yields the stats of level 5, and passing 25 stays at 25.
        // It also sets health and the agent's speed for this life.
        level = theLevel;
        LevelUp();
        animator?.ResetTrigger("TakeDamage");
        isPoison = false;
        isSlowDown = false;
        // A status effect must not ride along into the next life.
        StopStatusEffects();
        isTargetInMeleeRange = false;
        isTargetInRangeAttackRange = false;
        countDown = 0;
        isDead = false;
        if (!isActive)
        {
            // A monster that is reset while still active does not raise the count again.
            MySpawnPointProperties.numberOfMonsterSpawned++;
        }
        target = null;
        targetCharacterStats = null;
        targetTransform = null;
        isActive = false;
        // Only the transform is moved. Park disabled the agent and paused both routines, and this
        // method does not turn them back on.
        Transform.Position = position;
        if (animator != null)
        {
            animator.Enabled = true;
        }
        if (rigidbody != null)
        {
            rigidbody.DetectCollisions = true;
        }
        if (myMonsterFixedUpdate != null)
        {
            myMonsterFixedUpdate.Enabled = true;
        }
        if (collider != null)
        {
            collider.Enabled = true;
        }
        fadeColor = defaultFadeOutColor;
        foreach (var body in skinnedMeshRenderers)
        {
            if (body == null)
            {
                continue;
            }
            // Matches the test in FadeObject: only above quality 2 are materials switched to fade
            // mode and made transparent, so only then is there anything to undo. The renderers are
            // enabled at every quality, because both branches of the fade disable them.
            if (MyStaticGameObjects.qualityLevel > 2)
            {
                foreach (var material in body.Materials)
                {
                    StandardShaderUtils.ChangeRenderMode(material, StandardShaderUtils.BlendMode.Opaque);
                    material.Color = fadeColor;
                }
            }
            body.Enabled = true;
        }
        if (playerTransform != null)
        {
            var at = playerTransform.Position;
            // Uses the monster's own height in place of the player's, so it turns only about the
            // vertical axis and does not tip when the player stands higher or lower.
            Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
        }
        if (skinMeshGameObject != null)
        {
            skinMeshGameObject.Layer = InPlayLayer;
        }
    }

    /// <summary>Parks the monster: inactive at the off-world point, counted out of play, free for its pool.</summary>
    public void Deactivate()
    {
        // Ending the fade is kept apart from Park because FadeObject calls Park itself and still
        // has steps to run afterwards.
        StopFade();
        Park();
    }

    private void StopFade()
    {
        if (fadeRoutine != null)
        {
            fadeRoutine.Stop();
            fadeRoutine = null;
        }
        // A stopped routine never reaches its own last line, so the flag is cleared here.
        inFadeObject = false;
    }

    private void Park()
    {
        // GetSkinMeshRenderer always leaves an object in this field, so null means Init has not
        // run. Parking needs what Init sets, such as walkableAreaMask and the default speeds.
        if (skinMeshGameObject == null)
        {
            Init();
        }
        if (myMonsterFixedUpdate != null)
        {
            myMonsterFixedUpdate.Enabled = false;
        }
        if (animator != null)
        {
            animator.ResetTrigger("TakeDamage");
            // The animator gets its resets while it is still enabled; it is switched off only near
            // the end of this method.
            animator.SetBool("Die", false);
        }
        IdleAnimation();
        isPoison = false;
        isSlowDown = false;
        StopStatusEffects();
        countDown = 0;
        isDead = false;
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed = defaultNavMeshSpeed;
            navMeshAgent.UpdatePosition = false;
            navMeshAgent.UpdateRotation = false;
        }
        if (animator != null)
        {
            animator.Speed = defaultSpeed;
        }
        targetCharacterStats = null;
        target = null;
        targetTransform = null;
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = true;
            rigidbody.DetectCollisions = false;
        }
        if (collider != null)
        {
            collider.Enabled = false;
        }
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = false;
            navMeshAgent.AreaMask = walkableAreaMask;
        }
        Transform.Position = storagePoolLocation;
        if (blobShadowMeshRenderer != null)
        {
            blobShadowMeshRenderer.Enabled = true;
        }
        if (isActive)
        {
            // isActive is cleared a few lines below, so parking the same monster twice lowers the
            // count only once.
            MySpawnPointProperties.numberOfMonsterSpawned--;
        }
        if (coroutineFindTarget is { IsValid: true })
        {
            // Paused and not stopped, so both handles stay in their fields and the routines can be
            // resumed for the next life.
            coroutineFindTarget.Pause();
        }
        if (coroutineMovement is { IsValid: true })
        {
            coroutineMovement.Pause();
        }
        pendingSpawn = false;
        isActive = false;
        if (skinMeshGameObject != null)
        {
            skinMeshGameObject.Layer = HiddenLayer;
        }
        if (animator != null)
        {
            animator.Enabled = false;
        }
        GameObject.SetActive(false);
    }

    public void DisableMeshRenderer()
    {
        foreach (var body in skinnedMeshRenderers)
        {
            if (body != null)
            {
                body.Enabled = false;
            }
        }
    }

    /// <summary>Starts the fade of a dead body and keeps its handle.</summary>
    public RoutineHandle StartFadeObject()
    {
        // A second call ends the first fade, so two of them never paint and park the same body.
        // Start fades through this method: a FadeObject run directly leaves no handle for StopFade
        // to end.
        StopFade();
        fadeRoutine = Scheduler.Run(FadeObject());
        return fadeRoutine;
    }

    /// <summary>Lays the dead body on the slope, fades or hides it, moves it off-world and parks it.</summary>
    public IEnumerator FadeObject()
    {
        inFadeObject = true;
        if (navMeshAgent != null && navMeshAgent.IsOnNavMesh)
        {
            // The agent is told to stop while it is still enabled and on the mesh, and is then
            // switched off so that it no longer steers the body being laid down.
            navMeshAgent.IsStopped = true;
            navMeshAgent.UpdateUpAxis = false;
            navMeshAgent.Enabled = false;
            if (!MyVillagerController.playerIsInArena &&
                NavMesh.SamplePosition(Transform.Position + rayCastOffSet, out navMeshHit, 10f, walkableAreaMask))
            {
                currentRot.Y = Transform.EulerAngles.Y;
                Transform.Position = navMeshHit.Position;
                // The heading is applied first, then the tilt from the body's up direction to the
                // ground normal. Where the two already agree, the tilt changes nothing and only
                // the heading remains.
                Transform.Rotation = MathUtil.FromToRotation(Transform.Up, navMeshHit.Normal) * MathUtil.FromEuler(currentRot);
            }
        }
        TurnOffWeaponAttack();
        if (collider != null)
        {
            collider.Enabled = false;
        }
        // The body lies visible for 2 seconds. With the fade and the 4 seconds off-world the whole
        // routine takes about 10 seconds above quality 2, and about 6 otherwise.
        yield return new WaitForSeconds(2f);
        if (MyStaticGameObjects.qualityLevel > 2)
        {
            foreach (var body in skinnedMeshRenderers)
            {
                if (body != null)
                {
                    foreach (var material in body.Materials)
                    {
                        StandardShaderUtils.ChangeRenderMode(material, StandardShaderUtils.BlendMode.Fade);
                    }
                }
            }
            fadeColor = new Color(defaultFadeOutColor.R, defaultFadeOutColor.G, defaultFadeOutColor.B, 1f);
            alpha = 1f;
            while (alpha > 0f)
            {
                PaintBody(fadeColor);
                yield return new WaitForSeconds(0.2f);
                // About 20 steps of 0.2 seconds, so some 4 seconds. Repeated subtraction of 0.05
                // is not exact in floating point, which is why the loop tests for above 0 and the
                // exact 0 is painted after it.
                alpha -= 0.05f;
                fadeColor = new Color(fadeColor.R, fadeColor.G, fadeColor.B, alpha);
            }
            fadeColor = new Color(fadeColor.R, fadeColor.G, fadeColor.B, 0f);
            PaintBody(fadeColor);
            DisableMeshRenderer();
        }
        else
        {
            DisableMeshRenderer();
        }
        if (meleeCollider != null)
        {
            meleeCollider.Enabled = false;
        }
        if (targetCollider != null)
        {
            targetCollider.Enabled = false;
        }
        Transform.Position = storagePoolLocation;
        if (animator != null)
        {
            // Already off-world, the animator runs at five times its speed to leave the death pose
            // during the wait below. AlwaysAnimate is needed because nothing renders the body now;
            // Park then restores the speed and disables the animator.
            animator.Speed = 5f;
            animator.SetBool("Die", false);
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            animator.ResetTrigger("TakeDamage");
        }
        yield return new WaitForSeconds(4f);
        // The handle is dropped before Park, as this routine is about to end by itself and must
        // not be stopped through it later.
        fadeRoutine = null;
        Park();
        if (animator != null)
        {
            animator.CullingMode = AnimatorCullingMode.CullCompletely;
        }
        inFadeObject = false;
    }

    private void PaintBody(Color color)
    {
        foreach (var body in skinnedMeshRenderers)
        {
            if (body == null)
            {
                continue;
            }
            foreach (var material in body.Materials)
            {
                material.Color = color;
            }
        }
    }
}
