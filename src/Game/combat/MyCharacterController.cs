/*
 * Turns gamepad, keyboard and mouse input into the hero's animations, attacks, potions and steps,
 * and takes the monsters' blows in return. Update drives the input side; the hit window, voice and
 * spell methods are public entry points that work on what the frame left behind, such as
 * healerSpell and healerTarget. Init comes first, because it fills the weapon, animator, target
 * and inventory the rest reads. Press flags such as isButtonPressed, itemUsed and dPadXPressed
 * live across frames so that one hold acts once. The static flags are shared by all code and go
 * back to their starting values on a reset.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor.CharacterStats;

/// <summary>
/// The player's hero: reads the player's actions each frame and fights, casts, drinks and moves with them.
/// The frame runs in a fixed order: the end-of-game confirm, death (nothing else then), the tick and the blob
/// shadow, the windows the player opens (while no pop-up, pause menu or dialog shows), leaving the arena and
/// the escape order, then, unless frozen or paused, attacks, potions and the healer target, the debug key
/// and movement. The inventory and boosts are in the other half of this class.
/// </summary>
public partial class MyCharacterController : MyCharacterStats
{
    /// <summary>
    /// Chooses what HealPlayers casts. The buttons set it: first attack Heal, second AttackBuff,
    /// third Regen, jump DefenseBuff.
    /// </summary>
    public enum HealerSpell
    {
        Heal = 0,
        AttackBuff = 1,
        DefenseBuff = 2,
        Regen = 3,
    }

    /// <summary>
    /// Compared with the engine's device type taken as a number; the mouse buttons are read only
    /// when the two are equal.
    /// </summary>
    public const int DESKTOP_DEVICE = 3;
    /// <summary>
    /// The overlay goes out at the first tick after more than this time, so it lasts slightly
    /// longer than the number says.
    /// </summary>
    public const float DamageOverlaySeconds = 0.3f;
    /// <summary>
    /// Serves Combo twice: below it an armed combo is released, above it a press counts as a fresh
    /// swing.
    /// </summary>
    public const float ComboSecondPressLimit = 0.3f;

    /// <summary>
    /// Instance id of the knock-down area, filled by Init and zero before that or when there is no
    /// such area.
    /// </summary>
    public static int knockDownWeaponId;
    /// <summary>
    /// While true, Update stops before attacks, potions, the debug key and movement alike; the
    /// windows, leaving the arena and the escape order still run.
    /// </summary>
    public static bool frezeeMovement;
    /// <summary>
    /// True from the press of the escape button until its release, or until the hero falls.
    /// </summary>
    public static bool isEscaping;
    /// <summary>
    /// Hides the inherited member of the same name, so the value read depends on the class it is
    /// named through.
    /// </summary>
    public static new int MAXLEVEL = 25;

    /// <summary>Rolls for the attack shout; seeded so a run can be replayed.</summary>
    public static Random attackVoiceRandom = new(16);

    /// <summary>
    /// Static values outlive a single game, so the handler registered here puts them back. A new
    /// generator with the same seed also restarts the sequence of rolls, which a replay needs.
    /// </summary>
    static MyCharacterController() => StaticState.OnReset(() =>
    {
        knockDownWeaponId = 0;
        frezeeMovement = false;
        isEscaping = false;
        attackVoiceRandom = new Random(16);
    });

    /// <summary>
    /// One bool for each of the eight run directions. ResetRunAnimation clears the whole table, so
    /// a new direction must be added here as well as in SetRunAnimation.
    /// </summary>
    private static readonly string[] RunBools =
    {
        "RunForward", "RunForwardRight", "RunForwardLeft", "RunRight", "RunLeft", "RunBackward", "RunBackwardRight", "RunBackwardLeft",
    };

    /// <summary>
    /// Distance per second at full stick: at 1, a frame of 0.02 seconds moves the hero 0.02.
    /// </summary>
    public float speed = 1f;
    public float turnSpeed = 0.1f;
    public float jumpSpeed = 8f;
    public float gravity = 20f;
    public float waitTimeinSeconds = 0.3f;
    public float backwardSpeed = 2f;
    public AudioClip? powerUpFX;
    public AudioClip? shieldFX;
    public AudioClip? regenFX;
    public AudioClip? healFX;
    public GameObject? cameraObject;
    public GameObject? healerTargetMarkParticle;
    public GameObject? crosshairCamera;
    public GameObject? crosshair;
    public GameObject? healerTarget;
    public ParticleSystem? weaponParticle;
    public MyAudioSource? attackVoiceSource;
    public MyAudioSource? spinningAudioSource;
    public MyVillagerController? myVillagerController;
    public HealerSpell healerSpell = HealerSpell.Heal;

    public bool proformAttack;
    public bool shownDamageOverlay;
    public float defaultSpeed = 1f;
    public float velX;
    public float velY;
    public float velX2;
    public float velY2;
    public float dPadX;
    public float dPadY;
    public float leftTrigger;
    public float rightTrigger;
    /// <summary>
    /// Follows hp with a delay: Dead sets it and the first living frame clears it, which lets the
    /// clean-up after a revival run once.
    /// </summary>
    public bool isDead;
    /// <summary>
    /// Holds the d-pad to one target change per push; it clears when the axis is back at zero.
    /// </summary>
    public bool dPadXPressed;
    /// <summary>
    /// Shared by both potion triggers, and cleared only when both are released.
    /// </summary>
    public bool itemUsed;
    public int tempHp;
    public Vector3 moveDirection;
    public Vector3 particleOffset = new(0f, 1f, 0f);
    /// <summary>
    /// A plain swing has been played, so a quick second press may arm the combo.
    /// </summary>
    public bool fireButtonPressOnce;
    /// <summary>
    /// The combo is armed, and a quick third press will play it.
    /// </summary>
    public bool fireButtonPressTwice;
    public float fireButtonPressTime;
    /// <summary>
    /// The heading as Euler angles, kept apart from the transform. Movement writes it over the
    /// transform's rotation, so a turn made elsewhere is lost unless FixPlayerRotation reads it
    /// back.
    /// </summary>
    public Vector3 playerDirection;
    public Vector3 crossHairDirection;
    /// <summary>
    /// Change of the crosshair's pitch in one second at full stick.
    /// </summary>
    public Vector3 xRotationAmount = new(20f, 0f, 0f);
    /// <summary>
    /// Change of heading in one second at full stick, used for hero and crosshair alike so that
    /// they turn together.
    /// </summary>
    public Vector3 yRotationAmount = new(0f, 90f, 0f);
    public bool escapePressed;
    /// <summary>
    /// Stays true from a plain swing until the first attack button is released.
    /// </summary>
    public bool setAttackAnimation;
    /// <summary>
    /// Blocks further first attacks until the button is released, so holding it does not repeat
    /// them.
    /// </summary>
    public bool isButtonPressed;
    /// <summary>
    /// Lets the heal sound start once per hold of the first attack button, whose release clears it.
    /// </summary>
    public bool isHealing;
    public float lastHealTime;
    public float lastAttackVoice;
    /// <summary>
    /// Longest gap in seconds between the swing and the press that arms the combo; the press after
    /// that is measured against ComboSecondPressLimit.
    /// </summary>
    public float comboTriggerTimeLimit = 0.3f;
    public int deviceType;
    public bool returnToMainMenu;
    public GameObject? onHitPartice;
    public int healerTargetIndex;
    public MyCharacterStats? myCharacterStatsCached;
    public MyMonsterNavMeshAgent? myMonsterNavMeshAgentCached;
    public float damgageOverlayStartTime;

    /// <summary>
    /// Each name holds the layer as well as the state, so the hash stands for both and must follow
    /// any renaming in the animator.
    /// </summary>
    private readonly int runState = Animator.StringToHash("Base Layer.Run");
    private readonly int attackState = Animator.StringToHash("Attack Layer.Attack1");
    private readonly int attack2State = Animator.StringToHash("Attack Layer.Attack2");
    private readonly int attack3State = Animator.StringToHash("Attack Layer.Attack3");
    private readonly int attack4State = Animator.StringToHash("Attack Layer.Attack4");
    private readonly int comboState = Animator.StringToHash("Base Layer.Combo1");
    private readonly int attackToggleState = Animator.StringToHash("Base Layer.Attack1Toggle");
    private readonly int healingState = Animator.StringToHash("Base Layer.spellLoop");
    private readonly int idleState = Animator.StringToHash("Base Layer.Idle");
    private readonly int spellEndState = Animator.StringToHash("Base Layer.SpellEnd");
    /// <summary>
    /// Instance id of the contact examined last within one collision, and zero between collisions.
    /// </summary>
    private int lastColliderID;

    protected override void Start() => Init();

    // ---- start-up ----

    public override void Init()
    {
        // Start is not the only possible caller, as the method is public; a second call must not
        // set up a finished hero again.
        if (isInitialized)
        {
            return;
        }
        // The hero's own start-up is handed over as a callback, so the inherited method decides at
        // which point it runs.
        InitAtLevelOne(OwnStartUp);
        if (knockDownArea != null)
        {
            knockDownTransform = knockDownArea.Transform;
            knockDownCollider = knockDownArea.GetComponent<Collider>();
            if (knockDownCollider != null)
            {
                // The area is switched on below, so its collider is shut first, or it could touch
                // things from the start.
                knockDownCollider.Enabled = false;
            }
            knockDownWeaponId = knockDownArea.InstanceId;
            // Without a parent the area no longer moves along with the hero.
            knockDownTransform.SetParent(null, true);
            knockDownArea.SetActive(true);
        }
    }

    private void OwnStartUp()
    {
        deviceType = (int)DeviceInfo.DeviceType;
        var hub = MyStaticGameObjects.instance;
        // A controller that is already assigned wins; the hub's arena character is only the
        // fallback.
        if (myVillagerController == null && hub != null && hub.arenaNPC != null)
        {
            myVillagerController = hub.arenaNPC.GetComponent<MyVillagerController>();
        }
        returnToMainMenu = false;
        if (currentWeapon != null)
        {
            myWeapons = currentWeapon.GetComponent<MyWeapons>();
            myWeaponCollider = currentWeapon.GetComponent<Collider>();
        }
        defaultSpeed = speed;
        if (myWeapons != null)
        {
            weaponType = myWeapons.itemType;
            SwitchWeapon((int)myWeapons.weaponId);
        }
        InitWeaponTrail();
        // Shut straight after its set-up, so the hero starts without a trail.
        StopWeaponTrail();
        // Taking the angles the hero was placed with keeps the first turn from snapping: placed at
        // 90, it turns on from 90 and not from 0.
        playerDirection = crossHairDirection = Transform.EulerAngles;
        animator ??= GetComponent<Animator>();
        rigidbody ??= GetComponent<Rigidbody>();
        // The hero is its own first target, so potions and heals have someone to work on before
        // the d-pad is used.
        SwitchHealerTarget(GameObject);
        LoadInventory();
        if (MyStaticGameObjects.qualityLevel > 2)
        {
            skinnedMeshRenderer = GetComponentInChildren<SkinnedMeshRenderer>();
        }
        ResetBoostStack();
    }

    // ---- the frame ----

    protected override void Update()
    {
        var hub = MyStaticGameObjects.instance;
        var pad = MyGamePadMappingInstance;
        var desktop = deviceType == DESKTOP_DEVICE;

        // Placed before the death check, so the player can confirm the end of the game with a
        // fallen hero too.
        EndOfGameConfirm(pad);
        if (hp < 1)
        {
            Dead();
            // The party fights on while the hero is down, and the player may still want to pause it.
            if (WindowsAreFree(hub))
            {
                PauseMenuKey(hub, pad);
            }
            return;
        }
        // The first living frame after a fall. Clearing resetingTimeout lets the next death start
        // a countdown of its own.
        if (isDead)
        {
            resetingTimeout = false;
            animator?.SetBool("Die", false);
            isDead = false;
        }
        OneSecondInterval();
        CalculateBlogShadowHeight();

        // These three hold back only the window keys; movement further down is stopped by the
        // freeze or the pause, not by them.
        if (!Shows(hub?.foundItemOverlay) && !Shows(hub?.menuPanel) && !Shows(hub?.dialogWindow))
        {
            Windows(hub, pad, desktop);
        }
        LeaveArena(hub, pad);
        if (pad != null)
        {
            if (pad.GetButtonDown(ButtonMap.ESCAPEBUTTON) && hp > 0)
            {
                isEscaping = true;
            }
            else if (pad.GetButtonUp(ButtonMap.ESCAPEBUTTON))
            {
                isEscaping = false;
            }
        }
        if (frezeeMovement || (hub != null && hub.isGamePaused))
        {
            return;
        }
        // Beside a chest or a character the left mouse button opens or talks, so attacks and
        // potions rest there and one click does not do both.
        if (MyStorageController.currentStorage == null && MyVillagerController.nextTothisNPC == null)
        {
            Attacks(pad, desktop);
            PotionsAndTarget(hub, pad);
        }
        if (hub != null && hub.debugOn && Input.GetKeyUp(KeyCode.F12))
        {
            var card = hub.myReportCard;
            if (card != null && card.GameObject.ActiveSelf)
            {
                card.GameObject.SetActive(false);
            }
            else
            {
                MyStaticGameObjects.ShowReportCard();
            }
        }
        Movement(pad);
    }

    /// <summary>
    /// Outside survivor mode, a confirm after the game has ended leads to the main menu.
    /// returnToMainMenu latches on the first one, so later presses do not ask again until start-up
    /// clears it.
    /// </summary>
    private void EndOfGameConfirm(MyGamePadMapping? pad)
    {
        if (myVillagerController != null && myVillagerController.isSurviorMode)
        {
            return;
        }
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance;
        if (spawner != null && spawner.hasGameEnded && !spawner.retryScreenOpen && pad != null &&
            pad.GetButtonUp(ButtonMap.CONFIRMBUTTON) && !returnToMainMenu)
        {
            returnToMainMenu = true;
            MyStaticGameObjects.instance?.ReturnToMainMenu();
        }
    }

    private void Dead()
    {
        // Struck down mid-swing, the swing's closing moment never plays (and its opening one may still come as the fall
        // begins): the window is shut while the hero lies, or the fallen blade would strike on and, stood up again, the
        // hero would count as mid-blow.
        if (isWeaponAttacking)
        {
            TurnOffWeapon();
        }
        ResetBuffStats();
        isEscaping = false;
        animator?.SetBool("Die", true);
        ResetRunAnimation();
        ResetAttackAnimation();
        isDead = true;
        // Dead runs on every frame the hero is down, but the flag lets only the first of them
        // start the countdown.
        if (!resetingTimeout)
        {
            resetingTimeout = true;
            Scheduler.Run(ResetDeathTimeOut());
        }
    }

    private void Windows(MyStaticGameObjects? hub, MyGamePadMapping? pad, bool desktop)
    {
        var store = hub != null ? hub.iAPManager : null;
        var buttonMap = hub != null ? hub.buttonMap : null;
        var mixer = MyCrossFadeAudioMixer.instance;
        // A missing store counts as having no window open, so the button map and things in reach
        // still work without one.
        if (store == null || (!Shows(store.gemStoreWindowPanel) && !Shows(store.itemWindowPanel)))
        {
            // The closing test is the else branch, so the release that opens the map cannot close
            // it again in the same frame.
            if (buttonMap != null && !buttonMap.ActiveSelf && Up(pad, ButtonMap.LEFTB))
            {
                buttonMap.SetActive(true);
                PlayOnce(mixer?.dialogOpenFx);
                MyStaticGameObjects.UnlockCursor();
            }
            else if (buttonMap != null && buttonMap.ActiveSelf &&
                     ((desktop && Input.GetMouseButtonUp(MouseButton.Right)) || Up(pad, ButtonMap.LEFTB) || Up(pad, ButtonMap.CANCELBUTTON)))
            {
                buttonMap.SetActive(false);
                // A button map was found only through the hub, so hub cannot be null here.
                if (hub!.isGamePaused)
                {
                    hub.PauseGame(false);
                }
                if (mixer != null)
                {
                    PlayOnce(mixer.dialogCloseFx);
                }
                MyStaticGameObjects.LockCursor();
            }
            // The state is read again after the change above: a map opened a moment ago already
            // blocks chests, the pause menu and characters.
            if (buttonMap == null || !buttonMap.ActiveSelf)
            {
                OpenWhatIsInReach(hub, pad, desktop, mixer);
            }
        }
        // Kept outside the check for open store windows, so the button that opens the store can
        // also close it.
        if ((buttonMap == null || !buttonMap.ActiveSelf) && store != null && Up(pad, ButtonMap.PAUSEBUTTON))
        {
            var open = !store.GameObject.ActiveSelf;
            store.ToggleItemStore(open);
            PlayOnce(open ? mixer?.selectFx : mixer?.dialogCloseFx);
        }
    }

    /// <summary>
    /// Does at most one thing a frame, trying the chest, then the pause menu, then the character.
    /// PauseMenuKey stands in the condition for its effect as well: it pauses on its button's
    /// release, and its true result keeps the character from answering too.
    /// </summary>
    private void OpenWhatIsInReach(MyStaticGameObjects? hub, MyGamePadMapping? pad, bool desktop, MyCrossFadeAudioMixer? mixer)
    {
        var chest = MyStorageController.currentStorage;
        if (chest != null && ((desktop && Input.GetMouseButtonUp(MouseButton.Left)) || Up(pad, ButtonMap.USEBUTTON)))
        {
            var storage = chest.GetComponent<MyStorageController>();
            if (storage == null)
            {
                return;
            }
            storage.Open();
            if (storage.isOpened && storage.items.Count > 0)
            {
                // AddItems stores copies for ids not yet held, so the inventory's entries do not
                // depend on the chest's records once ClearItems has run.
                AddItems(storage.items);
                storage.ClearItems();
                // A yard or arena has no quest ending; then there is no quest text to change.
                var ending = MyMainQuestEndingTrigger.instance;
                if (ending != null && ending.CheckQuestCondidition() && hub?.mainQuestText != null)
                {
                    var text = hub.mainQuestText.GetComponent<Text>();
                    if (text != null)
                    {
                        text.Content = "Find and defeat King Snow";
                    }
                }
            }
        }
        else if (!PauseMenuKey(hub, pad) && (hub == null || !hub.isGamePaused) && MyVillagerController.nextTothisNPC != null &&
                 (Up(pad, ButtonMap.USEBUTTON) || (desktop && Input.GetMouseButtonDown(MouseButton.Left))))
        {
            MyVillagerController.nextTothisNPC.ProformNPCAction();
        }
    }

    private void LeaveArena(MyStaticGameObjects? hub, MyGamePadMapping? pad)
    {
        if (!MyVillagerController.playerIsInArena || pad == null)
        {
            return;
        }
        // Each kind of input has its own way out: both triggers together on a controller, the
        // Escape key on a keyboard, the escape button on a touch screen.
        var type = pad.GetCurrentInputType();
        var leave = (type == InputType.GAMECONTROLLER && pad.GetAxis(ButtonMap.LEFTTRIGGER) > 0f && pad.GetAxis(ButtonMap.RIGHTTRIGGER) > 0f) ||
                    (type == InputType.KEYBOARDANDMOUSE && Input.GetKeyUp(KeyCode.Escape)) ||
                    (type == InputType.TOUCHSCREEN && pad.GetButtonUp(ButtonMap.ESCAPEBUTTON));
        if (leave && hub != null && hub.arenaNPC != null)
        {
            hub.arenaNPC.GetComponent<MyVillagerController>()?.ExitArena();
        }
    }

    // ---- attacks and the combo ----

    private void Attacks(MyGamePadMapping? pad, bool desktop)
    {
        if (pad == null)
        {
            return;
        }
        // This check and the next two are independent. Buttons pressed in the same frame each
        // count an attack, and the last one decides the arrow type and the spell.
        if (pad.GetButtonDown(ButtonMap.ATTACK2BUTTON))
        {
            StartAttack(MyCompanionRangeWeapon.ArrowType.Magic, HealerSpell.AttackBuff, "Attack2Toggle");
        }
        if (pad.GetButtonDown(ButtonMap.ATTACK3BUTTON) || (desktop && Input.GetMouseButtonDown(MouseButton.Right)))
        {
            StartAttack(MyCompanionRangeWeapon.ArrowType.Fire, HealerSpell.Regen, "Attack3Toggle");
        }
        if (pad.GetButtonDown(ButtonMap.JUMPBUTTON))
        {
            StartAttack(MyCompanionRangeWeapon.ArrowType.Poison, HealerSpell.DefenseBuff, "Attack4Toggle");
        }
        var attack1Down = pad.GetButtonDown(ButtonMap.ATTACK1BUTTON) || (desktop && Input.GetMouseButtonDown(MouseButton.Left));
        // The press is refused while the button is still held or the combo plays; such a frame
        // falls through to the release checks.
        if (attack1Down && !isButtonPressed && !IsInAnimation(comboState))
        {
            isButtonPressed = true;
            arrowType = MyCompanionRangeWeapon.ArrowType.Lightning;
            if (isHealer)
            {
                // The healer's cast is a bool that stays set until a release clears it, while the
                // other attacks use triggers that fire once.
                animator?.SetBool("Attack1", true);
                healerSpell = HealerSpell.Heal;
            }
            else if (isArcher)
            {
                CountAttack();
                animator?.SetTrigger("Attack1Toggle");
            }
            else
            {
                Combo();
            }
        }
        else if (pad.GetButtonUp(ButtonMap.ATTACK1BUTTON) || (desktop && Input.GetMouseButtonUp(MouseButton.Left)))
        {
            // Releasing the button ends the cast and rearms the press, the plain swing and the
            // heal sound.
            animator?.SetBool("Attack1", false);
            setAttackAnimation = false;
            isButtonPressed = false;
            isHealing = false;
        }
        else if (isHealer && (pad.GetButtonUp(ButtonMap.ATTACK2BUTTON) || pad.GetButtonUp(ButtonMap.ATTACK3BUTTON) ||
                              pad.GetButtonUp(ButtonMap.JUMPBUTTON) || (desktop && Input.GetMouseButtonUp(MouseButton.Right))))
        {
            // Only the cast ends here. The first attack button keeps its flags, since it has its
            // own release.
            animator?.SetBool("Attack1", false);
        }
    }

    /// <summary>
    /// Shared by the second, third and jump attacks: a healer gets the spell and the held cast,
    /// anyone else the one-time trigger named by toggle.
    /// </summary>
    private void StartAttack(MyCompanionRangeWeapon.ArrowType arrow, HealerSpell spell, string toggle)
    {
        arrowType = arrow;
        CountAttack();
        if (isHealer)
        {
            animator?.SetBool("Attack1", true);
            healerSpell = spell;
        }
        else
        {
            animator?.SetTrigger(toggle);
        }
    }

    /// <summary>
    /// Sorts each press by the time since the one before. Presses at 10.0, 10.2 and 10.4 seconds,
    /// standing still, give a swing, a silent arming and the combo. With the third at 10.6 the gap
    /// of 0.4 is too long: the arming is dropped, and the press is a new swing that may lead to
    /// another combo.
    /// </summary>
    private void Combo()
    {
        var t = Time.Now - fireButtonPressTime;
        // Arming needs a hero at rest. Attacks run before Movement, so velX and velY are still the
        // values of the last frame that moved.
        if (fireButtonPressOnce && !fireButtonPressTwice && t < comboTriggerTimeLimit && velX == 0f && velY == 0f &&
            (animator == null || !animator.GetBool("InCombo")))
        {
            // The second press arms the combo and plays nothing.
            fireButtonPressTwice = true;
        }
        else if (fireButtonPressTwice && t < ComboSecondPressLimit)
        {
            // Both press flags are cleared with the combo, so the next one has to begin with a
            // plain swing again.
            CountAttack();
            animator?.SetBool("InCombo", true);
            animator?.SetTrigger("Combo1");
            fireButtonPressOnce = false;
            fireButtonPressTwice = false;
        }
        else if (!setAttackAnimation && t > ComboSecondPressLimit)
        {
            CountAttack();
            fireButtonPressTwice = false;
            fireButtonPressOnce = true;
            // Blocks this branch until the button's release clears the flag.
            setAttackAnimation = true;
            animator?.SetTrigger("Attack1Toggle");
        }
        else if (!IsInAnimation(comboState))
        {
            // Takes the quick presses left over, such as one made while running, which swings at
            // once because it cannot arm the combo.
            CountAttack();
            setAttackAnimation = true;
            animator?.SetTrigger("Attack1Toggle");
        }
        // Set on every path, the silent arming included, so the limits measure the gap between
        // neighbouring presses and not the time since the first.
        fireButtonPressTime = Time.Now;
    }

    /// <summary>
    /// Called where an attack starts. The press that arms the combo and the healer's Heal button do
    /// not pass through here.
    /// </summary>
    private void CountAttack()
    {
        MyStaticGameObjects.attackProform++;
        proformAttack = true;
    }

    // ---- potions and the healer target ----

    private void PotionsAndTarget(MyStaticGameObjects? hub, MyGamePadMapping? pad)
    {
        if (pad == null)
        {
            return;
        }
        dPadX = pad.GetAxis(ButtonMap.DPADXAXIS);
        dPadY = pad.GetAxis(ButtonMap.DPADYAXIS);
        leftTrigger = pad.GetAxis(ButtonMap.LEFTTRIGGER);
        rightTrigger = pad.GetAxis(ButtonMap.RIGHTTRIGGER);
        // itemUsed turns true only when a potion was spent, so a held trigger keeps trying until
        // one works and then rests until both are released.
        if (leftTrigger > 0f && !itemUsed)
        {
            UsePotion();
        }
        if (rightTrigger > 0f && !itemUsed)
        {
            UseRevivePotion();
        }
        if (leftTrigger <= 0f && rightTrigger <= 0f)
        {
            itemUsed = false;
            // The target changes only with both triggers at rest.
            if (dPadX != 0f && !dPadXPressed && hub != null)
            {
                var ring = new[] { hub.player, hub.companion1, hub.companion2, hub.companion3 };
                // Gives -1 when the current target is none of the four, and the d-pad then changes
                // nothing.
                var at = Array.FindIndex(ring, member => member != null && member == healerTarget);
                if (at >= 0)
                {
                    // Adding 3 in a ring of four is one step back without going negative: from 0
                    // to the left is 3, and from 3 to the right is 0. An empty place keeps the old
                    // target.
                    var next = ring[(at + (dPadX > 0f ? 1 : 3)) % 4];
                    if (next != null)
                    {
                        SwitchHealerTarget(next);
                    }
                }
                // Set even when no change took place, so a held d-pad does not try again each
                // frame.
                dPadXPressed = true;
            }
        }
        if (dPadX == 0f)
        {
            dPadXPressed = false;
        }
    }

    public void UsePotion()
    {
        myCharacterStatsCached = healerTarget != null ? healerTarget.GetComponent<MyCharacterStats>() : null;
        // A fallen target cannot drink; only the revive potion or the healer's Heal brings it
        // back.
        if (myCharacterStatsCached == null || myCharacterStatsCached.hp <= 0)
        {
            return;
        }
        tempHp = myCharacterStatsCached.GetMaxHP();
        // UseItem stands last because it spends the potion, so a target in full health costs
        // nothing.
        if (myCharacterStatsCached.hp >= tempHp || !UseItem(MyStorageItems.ItemsId.POTION))
        {
            return;
        }
        // The sum is capped: with a maxHp of 500, 450 becomes 500 and 300 becomes 400.
        myCharacterStatsCached.hp = Math.Min(myCharacterStatsCached.maxHp, myCharacterStatsCached.hp + 100);
        myCharacterStatsCached.UpdateHealthBar();
        itemUsed = true;
    }

    public void UseRevivePotion()
    {
        myCharacterStatsCached = healerTarget != null ? healerTarget.GetComponent<MyCharacterStats>() : null;
        // The mirror of UsePotion: only a target without health qualifies, and the item is again
        // spent last, once the target is known to need it.
        if (myCharacterStatsCached == null || myCharacterStatsCached.hp > 0 || !UseItem(MyStorageItems.ItemsId.REVIVEPOTION))
        {
            return;
        }
        // With a maxHp of 120 a target at 0 stands up with 50; with a maxHp of 30 it gets 30.
        myCharacterStatsCached.hp = Math.Min(myCharacterStatsCached.maxHp, myCharacterStatsCached.hp + 50);
        myCharacterStatsCached.UpdateHealthBar();
        itemUsed = true;
    }

    /// <summary>
    /// The old target's arrow goes out before the new one lights, so choosing the same target again
    /// leaves its arrow on. Null leaves no target, and potions and spells then do nothing.
    /// </summary>
    public void SwitchHealerTarget(GameObject? theHealerTarget)
    {
        healerTargetIndex = 0;
        if (healerTarget != null)
        {
            healerTarget.GetComponent<MyCharacterStats>()?.myCharacterPanel?.HideTargetArrow();
        }
        healerTarget = theHealerTarget;
        if (healerTarget != null)
        {
            healerTarget.GetComponent<MyCharacterStats>()?.myCharacterPanel?.ShowTargetArrow();
        }
    }

    public void CreateHealParticle()
    {
        if (healerTarget != null)
        {
            onHitPartice = PlayPooled(MyObjectPools.instance?.healParticlePool, healerTarget.Transform.Position + particleOffset, null);
        }
    }

    // ---- the healer's spells ----

    public override void HealPlayers()
    {
        if (healerTarget == null)
        {
            return;
        }
        var value = GetAttackPoint(true);
        var stats = healerTarget.GetComponent<MyCharacterStats>();
        switch (healerSpell)
        {
            case HealerSpell.Heal:
                myCharacterStatsCached = stats;
                // A full target ends the cast early, with no count, particle or sound.
                if (stats == null || stats.hp >= stats.GetMaxHP())
                {
                    return;
                }
                // Heal also works on the fallen, which counts as a revival. The test must come
                // before hp is raised, or every revival would be counted as a heal.
                if (stats.hp <= 0)
                {
                    MyStaticGameObjects.numberOfTimesReviveTarget++;
                    MyAchievementServices.UpdateSaveCountAchievements();
                    MyKillCountDisplay.instance?.UpdateKillCountText();
                }
                else
                {
                    MyStaticGameObjects.numberOfTimesHealedTarget++;
                }
                // Capped at maxHp like the potions: 480 of 500 healed by 50 gives 500.
                stats.hp = Math.Min(stats.maxHp, stats.hp + value);
                stats.UpdateHealthBar();
                CreateHealParticle();
                if (healFX != null && !isHealing)
                {
                    isHealing = true;
                    PlayOnce(healFX);
                }
                // Heals that follow quickly share one weapon sound, as more than 2 seconds must
                // pass before the next.
                if (weaponAudioSource != null && Time.Now - lastHealTime > 2f)
                {
                    weaponAudioSource.Play(false);
                    lastHealTime = Time.Now;
                }
                break;
            case HealerSpell.AttackBuff:
                MyStaticGameObjects.numberOfTimeAttackBuffCasted++;
                // Without a target the flag passed is null, so Buff does not run the callback and
                // its use of stats holds.
                Buff(stats, stats?.hasAttackBuff, () => stats!.StartAttackBuff(value), powerUpFX);
                break;
            case HealerSpell.DefenseBuff:
                MyStaticGameObjects.numberOfTimeDefenseBuffCasted++;
                Buff(stats, stats?.hasDefenseBuff, () => stats!.StartDefenseBuff(value), shieldFX);
                break;
            case HealerSpell.Regen:
                MyStaticGameObjects.numberOfTimeRegenCasted++;
                Buff(stats, stats?.hasRegen, () => stats!.StartRegen(value), regenFX);
                break;
        }
    }

    /// <summary>A buff takes on a living target that does not have it yet; the cast counts either way.</summary>
    private static void Buff(MyCharacterStats? target, bool? running, Action start, AudioClip? sound)
    {
        // The comparison with false also turns away null, which a plain negation of the nullable
        // flag would not settle.
        if (target != null && running == false && target.hp > 0)
        {
            start();
            PlayOnce(sound);
        }
    }

    // ---- the hit window ----

    public override void TurnOnWeaponAttack()
    {
        // Trail, flag and collider open together here, and TurnOffWeapon closes the same three; a
        // change to one method belongs in the other.
        StartWeaponTrail();
        isWeaponAttacking = true;
        if (myWeaponCollider != null)
        {
            myWeaponCollider.Enabled = true;
        }
    }

    public void TurnOnWeaponAttackCombo()
    {
        // While InCombo is set, Combo cannot arm another one; TurnOffWeaponAttackCombo clears it.
        animator?.SetBool("InCombo", true);
        TurnOnWeaponAttack();
    }

    public void TurnOffWeaponAttackCombo()
    {
        TurnOffWeaponAttack(true);
        animator?.SetBool("InCombo", false);
    }

    /// <summary>
    /// With false, the window stays open while the combo plays, so the end of a single swing does
    /// not cut off the combo's blows.
    /// </summary>
    public void TurnOffWeaponAttack(bool animationLayerCheck)
    {
        // The check reads the base layer against the attack layer's states, which never match: the window closes.
        var keepOpen = animationLayerCheck
            ? IsInAnimation(attackState) || IsInAnimation(attack2State) || IsInAnimation(attack3State) || IsInAnimation(attack4State)
            : IsInAnimation(comboState);
        if (!keepOpen)
        {
            TurnOffWeapon();
        }
    }

    public void TurnOffWeapon()
    {
        // Flag and trail are cleared even without a weapon or collider, so the hero never stays
        // marked as mid-blow.
        isWeaponAttacking = false;
        StopWeaponTrail();
        if (currentWeapon != null && myWeaponCollider != null)
        {
            myWeaponCollider.Enabled = false;
        }
    }

    public void StartWeaponTrail() => myWeapons?.ActivateWeaponTrail();

    public void StopWeaponTrail() => myWeapons?.DeactiveWeaponTrail();

    // ---- sounds and effects of the animations ----

    public override void AttackVoice()
    {
        // The roll gives 0 to 9, and 0, 3, 6 and 9 pass, so four in ten shout. It is drawn before
        // the time is checked, so a roll is used up even during the 2 quiet seconds; swapping the
        // two would change a replay.
        if (attackVoiceSource != null && attackVoiceRandom.Next(0, 10) % 3 == 0 && Time.Now - lastAttackVoice > 2f)
        {
            attackVoiceSource.Play(false);
            lastAttackVoice = Time.Now;
        }
    }

    public override void Hit() => weaponAudioSource?.Play(false);

    public override void SpinningFXOn(bool loop) => spinningAudioSource?.Play(loop);

    public override void SpinningFXOff() => spinningAudioSource?.Stop();

    public void SwordImpact() => PlayPooled(MyObjectPools.weaponImpactPool, Transform.Position, null);

    public void SkillFX()
    {
    }

    // ---- blows against the hero ----

    public override bool TakesDamage(int damagePoint)
    {
        var hub = MyStaticGameObjects.instance;
        // Looks at hp before the blow lands, so a killing blow still shows the overlay. Hits while
        // it is up do not restart its time, and the damage itself is left to the base in every
        // case.
        if (!revevived && hp > 0 && !shownDamageOverlay)
        {
            shownDamageOverlay = true;
            damgageOverlayStartTime = Time.Now;
            if (hub != null && hub.damageOverlay != null)
            {
                hub.damageOverlay.Enabled = true;
            }
        }
        return base.TakesDamage(damagePoint);
    }

    public override void OneSecondInterval()
    {
        base.OneSecondInterval();
        // Update calls this on each frame the hero lives, so the overlay's time is checked by the
        // frame and not by the second.
        if (shownDamageOverlay && Time.Now - damgageOverlayStartTime > DamageOverlaySeconds)
        {
            shownDamageOverlay = false;
            var hub = MyStaticGameObjects.instance;
            if (hub != null && hub.damageOverlay != null)
            {
                hub.damageOverlay.Enabled = false;
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision) => TakeBlows(collision);

    /// <summary>Each contact in order; a contact on the same object as the one before ends the pass.</summary>
    public void TakeBlows(Collision collision)
    {
        for (var index = 0; index < collision.ContactCount; index++)
        {
            var contact = collision.GetContact(index);
            var other = contact.OtherCollider.GameObject;
            // Contacts on objects A, B, A are all examined, while A, A, B stop at the second.
            if (other.InstanceId == lastColliderID)
            {
                break;
            }
            lastColliderID = other.InstanceId;
            if (!TakeBlow(other, contact.Point))
            {
                break;
            }
        }
        // Forgotten after each collision, so the same weapon can strike again in the next one.
        // Zero stands for no object.
        lastColliderID = 0;
    }

    /// <summary>One contact's blow; false when it ends the examination (a weapon before the fight has started).</summary>
    private bool TakeBlow(GameObject other, Vector3 point)
    {
        var hub = MyStaticGameObjects.instance;
        // A layer number of zero or less counts as not set; without that check, objects on layer 0
        // would pass for weapons.
        if (other.Layer == MyStaticGameObjects.monsterWeaponLayer && MyStaticGameObjects.monsterWeaponLayer > 0)
        {
            // Before the game has started, a weapon gives its effect and sound but no damage, and
            // the false result ends the pass.
            if (hub == null || !hub.hasGameStarted)
            {
                PlayPooled(MyObjectPools.instance?.onHitParticlePool, point + particleOffset, null);
                onHitAudioSource?.Play(false);
                return false;
            }
            var weapon = other.GetComponent<MyMonsterWeapon>();
            var monster = weapon != null && weapon.attacker != null ? weapon.attacker.GetComponent<MyMonsterNavMeshAgent>() : null;
            myMonsterNavMeshAgentCached = monster;
            // Only a weapon in its attack, on its first strike of the swing against this hero,
            // does harm. FirstStrikeOfSwing is asked last, so a weapon at rest does not reach it.
            // True skips this contact but lets the pass go on.
            if (monster == null || !monster.IsWeaponAttacking() || !monster.FirstStrikeOfSwing(GameObject))
            {
                return true;
            }
            TakesDamage(monster.attackPoint);
            onHitAudioSource?.Play(false);
            var pools = MyObjectPools.instance;
            // A monster type without an entry here gets no pool; its damage and sound have already
            // been dealt with.
            var pool = monster.monsterType switch
            {
                MyMonsterNavMeshAgent.MonsterType.Werewolf => pools?.wolfAttackParticlePool,
                MyMonsterNavMeshAgent.MonsterType.Bandit => pools?.banditAttackParticlePool,
                MyMonsterNavMeshAgent.MonsterType.Assassin => pools?.assassinAttackParticlePool,
                MyMonsterNavMeshAgent.MonsterType.DarkKnight => pools?.darkknightAttackParticlePool,
                _ => null,
            };
            PlayPooled(pool, point + particleOffset, null);
        }
        else if (other.Layer == MyStaticGameObjects.monsterWeaponRangeLayer && MyStaticGameObjects.monsterWeaponRangeLayer > 0)
        {
            // A ranged shot has no swing to check, so a contact with it hurts at once by the
            // shot's own attackPoint.
            var ball = other.GetComponent<MyMonsterRangeWeapon>();
            if (ball != null)
            {
                TakesDamage(ball.attackPoint);
                onHitAudioSource?.Play(false);
            }
        }
        return true;
    }

    // ---- movement and aiming ----

    private void Movement(MyGamePadMapping? pad)
    {
        if (pad == null)
        {
            return;
        }
        velX = pad.GetAxis(ButtonMap.XAXIS);
        velY = pad.GetAxis(ButtonMap.YAXIS);
        // New look values are taken only with a locked cursor, so moving the mouse over an open
        // window does not feed the aim. A touch screen is let through without the lock.
        if (MyStaticGameObjects.cursorLocked || pad.GetCurrentInputType() == InputType.TOUCHSCREEN)
        {
            velX2 = pad.GetAxis(ButtonMap.XAXIS2);
            velY2 = pad.GetAxis(ButtonMap.YAXIS2);
        }
        if (velX == 0f && velY == 0f)
        {
            ResetRunAnimation();
        }
        else
        {
            SetRunAnimation();
        }
        var dt = Time.DeltaTime;
        // Built in the hero's own axes, Z forward and X to the side, and rebuilt from zero each
        // frame.
        moveDirection = Vector3.Zero;
        if (velY != 0f)
        {
            moveDirection += new Vector3(0f, 0f, 1f) * velY * dt * speed;
        }
        if (velX != 0f)
        {
            moveDirection += new Vector3(1f, 0f, 0f) * velX * dt * speed;
        }
        if (velX2 != 0f)
        {
            // At full stick a frame of 0.02 seconds adds 90 * 0.02 = 1.8 to the heading.
            playerDirection += yRotationAmount * dt * velX2;
        }
        if (playerDirection != Vector3.Zero)
        {
            Transform.Rotation = MathUtil.FromEuler(playerDirection);
        }
        if (crosshair != null)
        {
            if (velX2 != 0f)
            {
                // The same amount the hero's heading got above, so the crosshair stays in line
                // with the hero while only its pitch differs.
                crossHairDirection += yRotationAmount * dt * velX2;
            }
            if (velY2 != 0f)
            {
                crossHairDirection += xRotationAmount * dt * velY2;
            }
            if (crossHairDirection != Vector3.Zero)
            {
                // The stored pitch is clamped, not just the shown one. Held against the limit of
                // 20 it stays 20, so reversing the stick takes effect at once.
                crossHairDirection.X = Math.Clamp(crossHairDirection.X, -10f, 20f);
                crosshair.Transform.Rotation = MathUtil.FromEuler(crossHairDirection);
            }
        }
        // Comes after the rotation and uses local axes, so the step already follows this frame's
        // heading.
        Transform.Translate(moveDirection, inWorldSpace: false);
    }

    public void ResetRunAnimation()
    {
        if (animator == null)
        {
            return;
        }
        foreach (var name in RunBools)
        {
            animator.SetBool(name, false);
        }
    }

    public void SetRunAnimation()
    {
        if (animator == null)
        {
            return;
        }
        // Clearing first leaves at most one direction set, whichever ran before.
        ResetRunAnimation();
        // Only the signs count, with velY read first and velX refining it: velY 0.1 with velX -1
        // gives RunForwardLeft. Both at zero give null, and no bool is set.
        var name = velY > 0f ? velX > 0f ? "RunForwardRight" : velX < 0f ? "RunForwardLeft" : "RunForward"
            : velY < 0f ? velX > 0f ? "RunBackwardRight" : velX < 0f ? "RunBackwardLeft" : "RunBackward"
            : velX > 0f ? "RunRight" : velX < 0f ? "RunLeft" : null;
        if (name is not null)
        {
            animator.SetBool(name, true);
        }
    }

    public void ResetAttackAnimation()
    {
        if (animator == null)
        {
            return;
        }
        animator.SetBool("Attack1", false);
        // A healer casts through bools alone and is done after these two; an archer goes on to
        // clear the triggers as well.
        if (isHealer || isArcher)
        {
            animator.SetBool("Attack2", false);
            if (isHealer)
            {
                return;
            }
        }
        // A trigger that was set but not yet used could still fire once the hero stands up again,
        // so each is withdrawn.
        animator.ResetTrigger("Attack1Toggle");
        animator.ResetTrigger("Attack2Toggle");
        animator.ResetTrigger("Attack3Toggle");
        animator.ResetTrigger("Attack4Toggle");
        animator.ResetTrigger("Combo1");
        animator.SetBool("InCombo", false);
    }

    /// <summary>
    /// Needed after other code has turned the hero: it takes over the transform's angles, which
    /// Movement would otherwise overwrite with the old heading.
    /// </summary>
    public void FixPlayerRotation() => playerDirection = crossHairDirection = Transform.EulerAngles;

    public void ShowCrosshair()
    {
        crosshair?.SetActive(true);
        crosshairCamera?.SetActive(true);
    }

    /// <summary>
    /// Only does its work when run by a scheduler: it waits one second and then clears the flag.
    /// </summary>
    public IEnumerator ResetEscapeButton()
    {
        yield return new WaitForSeconds(1f);
        escapePressed = false;
    }

    // ---- helpers ----

    /// <summary>No pop-up, menu, dialog, store window or button map is up, so the window keys are the hero's.</summary>
    private static bool WindowsAreFree(MyStaticGameObjects? hub)
    {
        // Update asks this for a fallen hero, whose frame ends before Windows and the checks made
        // there.
        var store = hub != null ? hub.iAPManager : null;
        return !Shows(hub?.foundItemOverlay) && !Shows(hub?.menuPanel) && !Shows(hub?.dialogWindow) &&
               (store == null || (!Shows(store.gemStoreWindowPanel) && !Shows(store.itemWindowPanel))) &&
               !Shows(hub?.buttonMap);
    }

    /// <summary>On release of the menu button: pause the game, show the pause menu and free the cursor.</summary>
    private static bool PauseMenuKey(MyStaticGameObjects? hub, MyGamePadMapping? pad)
    {
        // The result tells whether the button was released, even when there is no hub to pause, so
        // the caller can leave other actions alone.
        if (!Up(pad, ButtonMap.MENUBUTTON))
        {
            return false;
        }
        if (hub != null)
        {
            // The pause is asked for only once; the menu is shown even when the game was already
            // paused.
            if (!hub.isGamePaused)
            {
                hub.PauseGame(true);
            }
            hub.menuPanel?.SetActive(true);
        }
        MyStaticGameObjects.UnlockCursor();
        PlayOnce(MyCrossFadeAudioMixer.instance?.selectFx);
        return true;
    }

    /// <summary>
    /// A missing window counts as closed, so scenes without it do not block the keys.
    /// </summary>
    private static bool Shows(GameObject? window) => window != null && window.ActiveSelf;

    private static bool Up(MyGamePadMapping? pad, ButtonMap button) => pad != null && pad.GetButtonUp(button);

    private static void PlayOnce(AudioClip? clip)
    {
        // The sound is a routine that needs the scheduler to run it; a missing clip or mixer
        // simply means silence.
        var mixer = MyCrossFadeAudioMixer.instance;
        if (clip != null && mixer != null)
        {
            Scheduler.Run(mixer.PlaySoundOnce(1f, clip));
        }
    }
}
