using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// Drives the hero for an input script's <c>goto</c>, <c>face</c> and <c>fight</c> steps with the keys and
/// the mouse a player has: the action map's moves (which the hero reads in its own frame, the follow
/// camera's too), the mouse's turn, and its attack and potion keys. It reads where things are; it never
/// moves anything itself.
/// </summary>
public sealed class ScriptSteering : IScriptSteering
{
    /// <summary>How near a <c>goto</c> brings the hero to an object that is not a villager or a chest.</summary>
    public const float Reach = 2.5f;

    /// <summary>A <c>fight</c> lasts while a living monster is this near.</summary>
    public const float FightReach = 15f;

    /// <summary>How near a foe must stand for a struck walk to turn on it.</summary>
    public const float FightBackReach = 8f;

    /// <summary>A <c>fight</c> ends once no monster has been near for this many frames (a second).</summary>
    public const int QuietFrames = 60;

    /// <summary>A fight kept on through a lull goes looking for a living monster this near.</summary>
    public const float SeekReach = 45f;

    private const float MeleeReach = 2f;
    private const float SwingFrom = 1.5f;
    private const float CornerReach = 0.6f;
    private const float AtCorner = 0.1f;
    private const float FacedWithin = 5f;
    private const float MaxTurnPerFrame = 12f;
    private const int ReplanFrames = 90;
    private const int StuckFrames = 45;
    private const float StuckProgress = 0.3f;
    private const int SidestepFrames = 20;
    private const int StuckAgainWithin = 240;
    private const int MaxSidestepsLonger = 4;
    private const int FallenGiveUpFrames = 900;
    private const int AttackEvery = 24;
    private const int PotionEvery = 120;
    private const float PotionBelow = 0.35f;
    private const int GiveUpOnBagFrames = 600;
    private const int DodgeEvery = 180;
    private const int CloseInAfterFrames = 120;
    private const int CloseInFrames = 20;
    private const int GiveUpOnFoeFrames = 360;
    // Walked at this long without it losing a hit point: it stands where no way leads (on a roof, in a wall).
    private const int GiveUpOnUnreachedFoeFrames = 1200;
    // A foe left alone is tried again once it has moved this far (down off a ledge too) or been hurt (by a companion, say): it may be
    // reachable now. Not after a while alone: two left side by side would take turns and the fight never end.
    private const float RetryFoeMoved = 2f;
    // Chosen again after a pause this long, a foe's time unharmed starts afresh.
    private const int FoeBreakFrames = 60;
    // A chest's reach reaches 1.5 m from it, and the hero's body a little further.
    private const float UseReachClear = 2.6f;
    // Far enough that a foe standing its ground in reach of its blow comes after the hero.
    private const float LureDistance = 7f;
    private const int StepOutFrames = 150;

    // The healer's: she heals whoever has fallen below this share of their health, herself sooner (her fall ends the run).
    private const float HealBelow = 0.8f;
    private const float HealSelfBelow = 0.9f;
    // Below this she drinks a potion and steps away from a foe at her side.
    private const float FleeBelow = 0.5f;
    // Out of a foe's blow and its lunge; behind the companions, on the side away from the foe.
    private const float KeepClearOf = 5.5f;
    private const float BehindParty = 3f;
    private const float BehindSlack = 1.5f;
    private const float RetreatStep = 5f;
    private const int RetreatFrames = 45;
    // A spell's key is let up and a few frames pass before the next spell's goes down, or the cast ends at once.
    private const int SpellGapFrames = 6;
    private const float HealedAt = 0.95f;
    private const int HealerGiveUpFrames = 900;
    // After the last foe, at most this long healing the party up before the fight ends.
    private const int HealUpFrames = 1200;
    // Enough for three members revived and a few potions given, each chosen round the party and back.
    private const int MaxMendTaps = 40;
    // Below this share of health a member is given a potion once the field is clear ...
    private const float MendBelow = 0.5f;
    // ... while the bag holds more than these, kept for the hero's own need in the next fight.
    private const int PotionsKept = 2;
    /// <summary>How often the monsters and bags about are looked up afresh (a search of the whole scene).</summary>
    private const int RosterFrames = 10;
    // The hero fallen while the party fights on lies this long waiting for the party's healer (in a long fight she may
    // never come) before a revive potion is taken from the pause menu, as a player would ...
    private const int LieFrames = 480;
    // ... a press every third of a second, as a player reads each screen, and given up after this many.
    private const int MenuPressFrames = 20;
    private const int MaxMenuPresses = 30;
    private const int ArrowHeldFrames = 3;
    private const int SwingEndFrames = 90;

    private static readonly KeyCode[] MoveKeys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];
    private static readonly Dictionary<MyMonsterNavMeshAgent, LeftFoe> NoneLeftOut = [];

    private readonly NavMeshPath path = new();
    private int corner;
    private int plannedAt;
    private Vector3 plannedFor;
    private int progressCheckedAt;
    private Vector3 progressFrom;
    private int sidestepUntil = -1;
    private int sidestepSide = 1;
    private int stuckInARow;
    private int fallenSince = -1;
    private int walkHp = -1;
    private bool fightingBack;
    private int lastStuck = int.MinValue / 2;
    private int lastAttack = -AttackEvery;
    private int lastPotion = -PotionEvery;
    private int quietSince;
    private int lastHp;
    private GameObject? stepTarget;
    private MyBagItems? chasedBag;
    private Vector3? stepOut;
    private Vector3 stepOutFoe;
    private int stepOutSince;
    private int chasedSince;
    private readonly Roster<MyMonsterNavMeshAgent> monsters = new();
    private readonly Roster<MyBagItems> bags = new();
    private readonly HashSet<MyBagItems> unreachable = [];
    private readonly Dictionary<MyMonsterNavMeshAgent, LeftFoe> outOfReach = [];
    private readonly Dictionary<MyMonsterNavMeshAgent, FoughtFoe> fought = [];
    private int closeInUntil = -1;
    private readonly NavMeshPath probe = new();
    private readonly List<Vector3> foesAbout = [];
    private readonly MyCharacterStats?[] byHealth = new MyCharacterStats?[4];
    private KeyCode heldSpell;
    private int spellGapUntil;
    private int lastTargetTap;
    // A step's presses of the change-target and potion keys; past the cap it gives up mending (a key that does nothing).
    private int mendTaps;
    private Vector3? retreatTo;
    private int retreatSince;
    private Vector3? fightFrom;
    private int downSince;
    private int lastMenuPress;
    private int menuPresses;
    private bool inMenu;
    private KeyCode heldArrow;
    private int reachedAt;

    public SteeringResult Steer(string verb, string target, int framesSoFar, ScriptedInput input)
    {
        if (framesSoFar == 0)
        {
            Begin();
        }
        var hero = Hero();
        if (hero is null)
        {
            return SteeringResult.Fail("there is no hero in play to steer");
        }
        if (StandsUp(hero, framesSoFar, input))
        {
            return SteeringResult.Running;
        }
        return verb switch
        {
            "goto" => GoTo(hero, target, framesSoFar, input),
            "face" => Face(hero, target, framesSoFar, input),
            "fight" => Fight(hero, framesSoFar, input),
            _ => SteeringResult.Fail($"there is no steering step '{verb}'"),
        };
    }

    /// <summary>
    /// The party (hit points, where each stands), the three living foes nearest the hero, the pause menu or retry
    /// screen if up, and the game's time scale: what the line of a step that ran out needs to say what went wrong.
    /// </summary>
    public string Situation()
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var hub = MyStaticGameObjects.instance;
        var hero = Hero();
        if (hub is null || hero is null)
        {
            return "no hero in play";
        }
        var text = new System.Text.StringBuilder();
        var at = hero.Transform.Position;
        text.Append(culture, $"time scale {Time.TimeScale:0.##}; party");
        foreach (var member in hub.companionAndPlayerStats)
        {
            if (member != null)
            {
                var p = member.Transform.Position;
                text.Append(culture, $" {member.GameObject.Name} {member.hp}/{member.GetMaxHP()} hp at ({p.X:0}, {p.Z:0}),");
            }
        }
        text.Length--;
        var foes = monsters.Now()
            .Where(m => m != null && m.hp > 0 && !m.isDead && m.GameObject.ActiveInHierarchy)
            .OrderBy(m => Flat(m.Transform.Position - at).Length())
            .Take(3)
            .ToList();
        text.Append(foes.Count == 0 ? "; no foe about" : "; nearest foes");
        foreach (var foe in foes)
        {
            var p = foe.Transform.Position;
            text.Append(culture, $" {foe.GameObject.Name} {foe.hp}/{foe.GetMaxHP()} hp at ({p.X:0}, {p.Z:0}) {Flat(p - at).Length():0.0} m off{(foe.isActive ? "" : " idle")},");
        }
        if (foes.Count > 0)
        {
            text.Length--;
        }
        if (hub.isGamePaused)
        {
            text.Append("; the game is paused");
        }
        if (hub.menuPanel is { } menu && menu.ActiveSelf)
        {
            text.Append(culture, $"; the pause menu is up ({MyMenuPanel.currentMode}, {menuPresses} presses this step)");
        }
        if (MyMonsterSpawner.MyMonsterSpawnerInstance is { retryScreenOpen: true })
        {
            text.Append(culture, $"; the retry screen is up ({MyRevivePanel.mode})");
        }
        return text.ToString();
    }

    private void Begin()
    {
        path.Clear();
        corner = 0;
        plannedAt = int.MinValue;
        progressCheckedAt = 0;
        sidestepUntil = -1;
        stuckInARow = 0;
        lastStuck = int.MinValue / 2;
        fallenSince = -1;
        walkHp = -1;
        fightingBack = false;
        lastAttack = -AttackEvery;
        lastPotion = -PotionEvery;
        quietSince = 0;
        lastHp = -1;
        stepTarget = null;
        chasedBag = null;
        stepOut = null;
        unreachable.Clear();
        outOfReach.Clear();
        fought.Clear();
        closeInUntil = -1;
        heldSpell = KeyCode.None;
        spellGapUntil = 0;
        lastTargetTap = int.MinValue / 2;
        mendTaps = 0;
        retreatTo = null;
        fightFrom = null;
        downSince = -1;
        lastMenuPress = int.MinValue / 2;
        menuPresses = 0;
        inMenu = false;
        heldArrow = KeyCode.None;
        reachedAt = -1;
        monsters.Forget();
        bags.Forget();
    }

    // ---- standing up again ----

    /// <summary>
    /// What a player does with the party down, before any step goes on: with all four down, takes the retry screen's
    /// revive (paid in gems); with the hero alone lying a while, pauses and gives the hero a revive potion from the
    /// pause menu's items, then backs out of the menu. True while it is pressing keys for this.
    /// </summary>
    private bool StandsUp(MyCharacterController hero, int frame, ScriptedInput input)
    {
        var hub = MyStaticGameObjects.instance;
        var keys = MyGamePadMappingInstance;
        if (hub is null || keys is null)
        {
            return false;
        }
        // An arrow pressed in the menu is let go a few frames on, whatever comes next (it also walks the hero).
        if (heldArrow != KeyCode.None && frame - lastMenuPress >= ArrowHeldFrames)
        {
            input.Release(heldArrow);
            heldArrow = KeyCode.None;
        }
        if (MyMonsterSpawner.MyMonsterSpawnerInstance is { retryScreenOpen: true })
        {
            // Short of gems the offer turns into the gem store: nothing more to press, and the step runs out saying where.
            if (MyRevivePanel.mode != MyRevivePanel.PanelMode.Revive)
            {
                return false;
            }
            LetGo(input);
            if (Paced(frame))
            {
                input.Tap(keys.GetKeyboardKey(ButtonMap.CONFIRMBUTTON));
            }
            return true;
        }
        var menuOpen = hub.menuPanel is { } panel && panel.ActiveSelf;
        if (hero.hp >= 1 || menuPresses >= MaxMenuPresses || Holding(hero, MyStorageItems.ItemsId.REVIVEPOTION) == 0)
        {
            if (hero.hp >= 1)
            {
                downSince = -1;
            }
            if (!inMenu || !menuOpen)
            {
                inMenu = false;
                return false;
            }
            // Stood up, or nothing left to do it with: back out of the menu, a level a press, to play on.
            if (Paced(frame))
            {
                input.Tap(keys.GetKeyboardKey(ButtonMap.CANCELBUTTON));
            }
            return true;
        }
        downSince = downSince < 0 ? frame : downSince;
        if (!inMenu && frame - downSince < LieFrames)
        {
            return false;
        }
        inMenu = true;
        LetGo(input);
        if (Paced(frame))
        {
            menuPresses++;
            var key = NextMenuKey(hub, hero, keys, menuOpen, menuPresses);
            if (key is KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow)
            {
                // The menus move on an axis, which reads the arrows held, not tapped.
                input.Press(key);
                heldArrow = key;
            }
            else
            {
                input.Tap(key);
            }
        }
        return true;
    }

    /// <summary>The press that brings the pause menu a step nearer giving the hero a revive potion: the items tab, its card, the hero's card.</summary>
    private static KeyCode NextMenuKey(MyStaticGameObjects hub, MyCharacterController hero, MyGamePadMapping keys, bool menuOpen, int press)
    {
        var menu = menuOpen ? hub.menuPanel!.GetComponent<MyMenuPanel>() : null;
        if (menu is null)
        {
            return keys.GetKeyboardKey(ButtonMap.MENUBUTTON);
        }
        var confirm = keys.GetKeyboardKey(ButtonMap.CONFIRMBUTTON);
        return MyMenuPanel.currentMode switch
        {
            MyMenuPanel.MenuMode.TopRow => menu.CurrentTabName == MyMenuPanel.UseItemMenuName ? confirm : KeyCode.RightArrow,
            MyMenuPanel.MenuMode.Inventory => menu.currentItemSelectionPanel?.item?.itemId == MyStorageItems.ItemsId.REVIVEPOTION ? confirm : KeyCode.RightArrow,
            // The party cards stand two by two: left then up, in turn, leads to the first, the hero's.
            MyMenuPanel.MenuMode.UseItem => menu.currentPlayerSelectionPanel?.myCharacterStats == hero ? confirm : press % 2 == 0 ? KeyCode.LeftArrow : KeyCode.UpArrow,
            _ => keys.GetKeyboardKey(ButtonMap.CANCELBUTTON),
        };
    }

    private bool Paced(int frame)
    {
        if (frame - lastMenuPress < MenuPressFrames)
        {
            return false;
        }
        lastMenuPress = frame;
        return true;
    }

    /// <summary>The step's object, looked up by name once a step (again only if it is destroyed).</summary>
    private GameObject? Target(string name)
    {
        if (stepTarget == null || stepTarget.Name != name)
        {
            // A place may share its name with the monster let out there: the one standing is meant.
            stepTarget = monsters.Now().FirstOrDefault(m => m != null && m.hp > 0 && m.GameObject.ActiveInHierarchy && m.GameObject.Name == name)?.GameObject ??
                         GameObject.Find(name);
        }
        return stepTarget;
    }

    private static MyCharacterController? Hero()
    {
        var player = MyStaticGameObjects.instance?.player;
        return player != null && player.ActiveInHierarchy ? player.GetComponent<MyCharacterController>() : null;
    }

    // ---- goto ----

    private SteeringResult GoTo(MyCharacterController hero, string name, int frame, ScriptedInput input)
    {
        var target = Target(name);
        if (target == null)
        {
            return SteeringResult.Fail($"there is no object named \"{name}\" in play to go to");
        }
        if (Reached(hero, target))
        {
            // A swing still under way on arrival is let finish, so the use key finds the hero free (the ferryman takes
            // no party mid-blow); a window that never closes holds the walk up no longer than a swing lasts.
            reachedAt = reachedAt < 0 ? frame : reachedAt;
            if (hero.IsWeaponAttacking() && frame - reachedAt < SwingEndFrames)
            {
                LetGo(input);
                return SteeringResult.Running;
            }
            return SteeringResult.Done;
        }
        reachedAt = -1;
        if (hero.hp < 1)
        {
            // Fallen: nothing to press until the party's healer stands the hero up again; one left lying
            // fails the step saying so, not as a walk that ran out of time.
            ReleaseMoves(input);
            fallenSince = fallenSince < 0 ? frame : fallenSince;
            return frame - fallenSince >= FallenGiveUpFrames
                ? SteeringResult.Fail($"the hero has lain fallen for {FallenGiveUpFrames} frames on the way to \"{name}\"")
                : SteeringResult.Running;
        }
        fallenSince = -1;
        if (!FightsBack(hero, frame, input))
        {
            Walk(hero, target.Transform.Position, frame, input);
        }
        return SteeringResult.Running;
    }

    /// <summary>
    /// Struck on the way, the hero turns on the foes about it, as a player does (walking on under their blows left
    /// the party to fall on the road), and walks on once none stands near, after seeing to the party and picking up
    /// what the foes dropped. The healer walks on: her steps away from the foes are her guard, and the companions
    /// fight them.
    /// </summary>
    private bool FightsBack(MyCharacterController hero, int frame, ScriptedInput input)
    {
        var struck = walkHp >= 0 && hero.hp < walkHp;
        walkHp = hero.hp;
        if (hero.isHealer || (!fightingBack && !(struck && NearestFoe(hero.Transform.Position, outOfReach, FightBackReach) is not null)))
        {
            return false;
        }
        if (!fightingBack)
        {
            fightingBack = true;
            lastHp = hero.hp;
        }
        LetGo(input);
        if (Engage(hero, frame, input, FightBackReach) || Mend(hero, frame, input))
        {
            return true;
        }
        // What the fallen dropped is picked up before the walk goes on: a quest may count it.
        if (NearestBag(hero.Transform.Position, frame) is { } bag)
        {
            Walk(hero, bag.Transform.Position, frame, input);
            return true;
        }
        fightingBack = false;
        // The walk goes on with nothing of the fight held down (a potion pressed for a foe no longer there).
        LetGo(input);
        return false;
    }

    /// <summary>A villager or a chest is reached when the hero stands in its trigger, as the use key needs; anything else within <see cref="Reach"/>.</summary>
    private static bool Reached(MyCharacterController hero, GameObject target)
    {
        if (target.GetComponentInChildren<MyVillagerController>() is { } villager)
        {
            return MyVillagerController.nextTothisNPC == villager;
        }
        if (target.GetComponentInChildren<MyStorageController>() is { } chest)
        {
            return MyStorageController.currentStorage == chest.GameObject;
        }
        return Flat(target.Transform.Position - hero.Transform.Position).Length() <= Reach;
    }

    /// <summary>One frame of walking along the navigation mesh's path to <paramref name="goal"/>, re-planned now and then and when stuck.</summary>
    private void Walk(MyCharacterController hero, Vector3 goal, int frame, ScriptedInput input)
    {
        var at = hero.Transform.Position;
        if (frame - plannedAt >= ReplanFrames || Flat(goal - plannedFor).Length() > 1f)
        {
            Plan(at, goal, frame);
        }
        if (frame - progressCheckedAt >= StuckFrames)
        {
            if (Flat(at - progressFrom).Length() < StuckProgress && frame > 0)
            {
                // Caught on a corner or a body: step aside (the other way each time) and plan again from here.
                // Caught again soon after, the step aside is longer each time, so a thing wider than one step,
                // which the mesh knows nothing of, is got round on one side instead of tried on both for ever.
                stuckInARow = frame - lastStuck <= StuckAgainWithin ? Math.Min(stuckInARow + 1, MaxSidestepsLonger) : 1;
                lastStuck = frame;
                sidestepUntil = frame + (SidestepFrames * stuckInARow);
                sidestepSide = -sidestepSide;
                Plan(at, goal, frame);
            }
            progressCheckedAt = frame;
            progressFrom = at;
        }
        while (corner < path.Corners.Count - 1 && Flat(path.Corners[corner] - at).Length() < CornerReach && MayLeave(corner, at))
        {
            corner++;
        }
        var towards = corner < path.Corners.Count ? path.Corners[corner] : goal;
        var heading = SignedAngle(hero.Transform.Forward, towards - at);
        Turn(hero, heading, input);
        var sideways = frame < sidestepUntil ? 90f * sidestepSide : 0f;
        HoldMove(input, heading + sideways);
    }

    /// <summary>
    /// Whether the hero may leave corner <paramref name="index"/> of its path for the next one: the first is where
    /// it stood when it planned; another, once it stands at it, or once the straight way on from where it is stays on
    /// the mesh. Cutting a corner is only safe where the mesh round it lets the body through; at a tight bend the
    /// corner is walked to first (the mesh rounds a corner at the hero's feet for it).
    /// </summary>
    private bool MayLeave(int index, Vector3 at)
    {
        return index == 0 || Flat(path.Corners[index] - at).Length() < AtCorner ||
               !NavMesh.Raycast(at, path.Corners[index + 1], out _, NavMesh.AllAreas);
    }

    private void Plan(Vector3 from, Vector3 goal, int frame)
    {
        plannedAt = frame;
        plannedFor = goal;
        corner = 0;
        var start = NavMesh.SamplePosition(from, out var onMeshFrom, 3f, NavMesh.AllAreas) ? onMeshFrom.Position : from;
        var end = NavMesh.SamplePosition(goal, out var onMeshGoal, 5f, NavMesh.AllAreas) ? onMeshGoal.Position : goal;
        if (!NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path) || path.Corners.Count == 0)
        {
            // No mesh here (or no way across it): head straight for it and let the stuck check step aside.
            path.Clear();
        }
    }

    // ---- face ----

    private SteeringResult Face(MyCharacterController hero, string name, int frame, ScriptedInput input)
    {
        var target = Target(name);
        if (target == null)
        {
            return SteeringResult.Fail($"there is no object named \"{name}\" in play to face");
        }
        var heading = SignedAngle(hero.Transform.Forward, target.Transform.Position - hero.Transform.Position);
        if (MathF.Abs(heading) <= FacedWithin)
        {
            return SteeringResult.Done;
        }
        if (frame > 0 && !MyStaticGameObjects.cursorLocked)
        {
            // The hero turns with the mouse only while the game holds the cursor (no window open).
            return SteeringResult.Fail($"the hero cannot turn towards \"{name}\" while the cursor is free");
        }
        Turn(hero, heading, input);
        return SteeringResult.Running;
    }

    // ---- fight ----

    private SteeringResult Fight(MyCharacterController hero, int frame, ScriptedInput input)
    {
        LetGo(input);
        if (hero.hp < 1)
        {
            // Fallen: nothing to press until the party's revive stands the hero up again.
            lastHp = hero.hp;
            return SteeringResult.Running;
        }
        if (hero.isHealer)
        {
            return Tend(hero, frame, input);
        }
        if (Engage(hero, frame, input, FightReach))
        {
            return SteeringResult.Running;
        }
        return Mend(hero, frame, input) ? SteeringResult.Running : Lull(hero, frame, input);
    }

    /// <summary>Lets go of the moves and the keys a fight holds down; each frame presses afresh what it needs.</summary>
    private static void LetGo(ScriptedInput input)
    {
        ReleaseMoves(input);
        var keys = MyGamePadMappingInstance;
        input.Release(keys?.GetKeyboardKey(ButtonMap.ATTACK1BUTTON) ?? KeyCode.Space);
        input.Release(keys?.GetKeyboardKey(ButtonMap.LEFTTRIGGER) ?? KeyCode.Alpha1);
    }

    /// <summary>
    /// One frame against the nearest foe within <paramref name="within"/>: a potion when low, then close in, swing,
    /// side-step a blow now and then, and leave a foe that cannot be hurt. False when no foe stands that near.
    /// </summary>
    private bool Engage(MyCharacterController hero, int frame, ScriptedInput input, float within)
    {
        var keys = MyGamePadMappingInstance;
        var attackKey = keys?.GetKeyboardKey(ButtonMap.ATTACK1BUTTON) ?? KeyCode.Space;
        var potionKey = keys?.GetKeyboardKey(ButtonMap.LEFTTRIGGER) ?? KeyCode.Alpha1;
        var hurt = lastHp >= 0 && lastHp - hero.hp >= hero.GetMaxHP() * 0.08f;
        lastHp = hero.hp;
        if (hero.GetHPDecemial() < PotionBelow && frame - lastPotion >= PotionEvery && Holding(hero, MyStorageItems.ItemsId.POTION) > 0)
        {
            lastPotion = frame;
            input.Press(potionKey);
        }
        ForgiveLeftFoes();
        var foe = NearestFoe(hero.Transform.Position, outOfReach, within);
        if (foe is null)
        {
            return false;
        }
        quietSince = frame;
        var record = Fought(foe, frame);
        if (frame - record.Since >= GiveUpOnUnreachedFoeFrames)
        {
            LeaveFoe(foe);
            return true;
        }
        if (hurt && frame - sidestepUntil >= DodgeEvery)
        {
            // A hit taken: side-step out of the next one, alternating sides, now and then (a fight is won by blows).
            sidestepUntil = frame + SidestepFrames;
            sidestepSide = -sidestepSide;
        }
        var at = hero.Transform.Position;
        var foeAt = foe.Transform.Position;
        if (stepOut is { } spot && Flat(spot - at).Length() > CornerReach && Flat(foeAt - stepOutFoe).Length() < 1f && frame - stepOutSince < StepOutFrames)
        {
            Walk(hero, spot, frame, input);
            return true;
        }
        var missedSpot = stepOut is not null && frame - stepOutSince >= StepOutFrames;
        stepOut = null;
        if (UseReach() is { } taken)
        {
            // Beside a chest or a villager the attack key is not the hero's to swing: go round the foe to a spot out of
            // that reach, or, when there is none (or it could not be reached), draw the foe away from it.
            stepOut = (missedSpot ? null : AttackSpot(at, foeAt, taken)) ?? LureSpot(at, taken);
            stepOutFoe = foeAt;
            stepOutSince = frame;
            Walk(hero, stepOut.Value, frame, input);
            return true;
        }
        // A new swing starts from close in, where the blade's arc reaches a big foe's body; one under way is not walked out of.
        // (Held off no longer than three swings' time, should a body keep the hero a little further off.)
        var swingDue = frame - lastAttack >= AttackEvery;
        var closeEnough = frame - lastAttack >= AttackEvery * 3 ? MeleeReach : SwingFrom;
        if (Flat(foeAt - at).Length() > (swingDue ? closeEnough : MeleeReach) || frame < sidestepUntil)
        {
            Walk(hero, foeAt, frame, input);
            return true;
        }
        var heading = SignedAngle(hero.Transform.Forward, foeAt - at);
        Turn(hero, heading, input);
        // Swings that never land: it stands just off the blade or on a ledge above. Close in now and then,
        // and past that leave it, as a player walks off from a foe they cannot hit. The count runs from the
        // first swing on through the steps and dodges between swings, which must not start it afresh.
        if (record.FirstSwing < 0)
        {
            fought[foe] = record = record with { FirstSwing = frame };
        }
        var unharmed = frame - record.FirstSwing;
        if (unharmed >= GiveUpOnFoeFrames)
        {
            LeaveFoe(foe);
            return true;
        }
        if (unharmed >= CloseInAfterFrames && frame >= closeInUntil + (CloseInAfterFrames / 2))
        {
            closeInUntil = frame + CloseInFrames;
        }
        if (frame < closeInUntil)
        {
            HoldMove(input, heading);
        }
        if (swingDue)
        {
            lastAttack = frame;
            input.Press(attackKey);
        }
        return true;
    }

    /// <summary>
    /// The field clear, the party is seen to before it moves on, as a player does: a fallen member is chosen with the
    /// change-target key and given a revive potion (a fallen member keeps the ferry waiting, and with the healer down
    /// the hero's fall ends the run), then whoever stands below half health is given a potion while a few are left for
    /// the next fight (a revived member stands up with little). The choice then goes back to the hero, whom the potion
    /// key serves. True while there is still something to press.
    /// </summary>
    private bool Mend(MyCharacterController hero, int frame, ScriptedInput input)
    {
        var hub = MyStaticGameObjects.instance;
        var keys = MyGamePadMappingInstance;
        // Beside a chest or a villager the keys serve them, not the party; and the keys are not pressed for ever.
        if (hub is null || keys is null || UseReach() is not null || mendTaps >= MaxMendTaps)
        {
            return false;
        }
        var (patient, key) = NextToMend(hub, hero);
        var wanted = patient != null ? patient.GameObject : hero.GameObject;
        if (hero.healerTarget != null && Choose(hero, wanted, keys, frame, input))
        {
            mendTaps += lastTargetTap == frame ? 1 : 0;
            return true;
        }
        if (patient is null || hero.healerTarget == null)
        {
            return false;
        }
        if (frame - lastPotion >= PotionEvery / 4)
        {
            lastPotion = frame;
            mendTaps++;
            input.Tap(keys.GetKeyboardKey(key));
        }
        return true;
    }

    /// <summary>Who is to be seen to next and with which item's key: the fallen first, then the most hurt.</summary>
    private static (MyCharacterStats? Member, ButtonMap Key) NextToMend(MyStaticGameObjects hub, MyCharacterController hero)
    {
        if (Holding(hero, MyStorageItems.ItemsId.REVIVEPOTION) > 0 &&
            hub.companionAndPlayerStats.FirstOrDefault(member => member != null && member != hero && member.hp <= 0 && member.GameObject.ActiveInHierarchy) is { } fallen)
        {
            return (fallen, ButtonMap.RIGHTTRIGGER);
        }
        MyCharacterStats? weakest = null;
        if (Holding(hero, MyStorageItems.ItemsId.POTION) > PotionsKept)
        {
            foreach (var member in hub.companionAndPlayerStats)
            {
                if (member != null && member.hp > 0 && member.GameObject.ActiveInHierarchy && member.GetHPDecemial() < MendBelow &&
                    (weakest == null || member.GetHPDecemial() < weakest.GetHPDecemial()))
                {
                    weakest = member;
                }
            }
        }
        return (weakest, ButtonMap.LEFTTRIGGER);
    }

    private static int Holding(MyCharacterController hero, MyStorageItems.ItemsId id) =>
        hero.myItemsInventory.Where(item => item is not null && item.itemId == id).Sum(item => item.amount);

    /// <summary>No foe near: pick up what the fallen dropped, then end the fight once it has been quiet a while.</summary>
    private SteeringResult Lull(MyCharacterController hero, int frame, ScriptedInput input)
    {
        // The field is clear: pick up what the fallen dropped, as a player walks over the bags.
        if (NearestBag(hero.Transform.Position, frame) is { } bag)
        {
            quietSince = frame;
            Walk(hero, bag.Transform.Position, frame, input);
            return SteeringResult.Running;
        }
        if (frame - quietSince < QuietFrames)
        {
            return SteeringResult.Running;
        }
        // The fight is over here. A fight kept on until some line comes asks again in its lull: walk
        // towards the nearest foe further off, as a player goes after the next one instead of waiting
        // for it (a plain fight ends on this answer, and its inputs are let go).
        if (NearestFoe(hero.Transform.Position, outOfReach, SeekReach) is { } further)
        {
            Walk(hero, further.Transform.Position, frame, input);
        }
        return SteeringResult.Done;
    }

    /// <summary>The foe's record this frame: since when it has been gone after without losing a hit point, and its first swing since.</summary>
    private FoughtFoe Fought(MyMonsterNavMeshAgent foe, int frame)
    {
        if (!fought.TryGetValue(foe, out var record) || record.Hp != foe.hp || frame - record.LastChosen > FoeBreakFrames)
        {
            record = new FoughtFoe(foe.hp, frame, frame, -1);
        }
        fought[foe] = record = record with { LastChosen = frame };
        return record;
    }

    private void LeaveFoe(MyMonsterNavMeshAgent foe)
    {
        outOfReach[foe] = new LeftFoe(foe.hp, foe.Transform.Position);
        fought.Remove(foe);
    }

    /// <summary>Takes back a foe left alone that has since moved or been hurt.</summary>
    private void ForgiveLeftFoes()
    {
        if (outOfReach.Count == 0)
        {
            return;
        }
        foreach (var (foe, left) in outOfReach)
        {
            if (foe == null || foe.hp != left.Hp || Vector3.Distance(foe.Transform.Position, left.At) > RetryFoeMoved)
            {
                outOfReach.Remove(foe!);
            }
        }
    }

    /// <summary>The nearest spot on the mesh within a blow of the foe and clear of the use reach round <paramref name="taken"/>.</summary>
    private static Vector3? AttackSpot(Vector3 at, Vector3 foeAt, Vector3 taken)
    {
        Vector3? best = null;
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            var candidate = foeAt + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (MeleeReach - 0.4f));
            if (Flat(candidate - taken).Length() < UseReachClear || !NavMesh.SamplePosition(candidate, out var hit, 0.5f, NavMesh.AllAreas) ||
                Flat(hit.Position - candidate).Length() > 0.3f)
            {
                continue;
            }
            if (best is null || Flat(hit.Position - at).Length() < Flat(best.Value - at).Length())
            {
                best = hit.Position;
            }
        }
        return best;
    }

    /// <summary>A spot well clear of <paramref name="taken"/>, straight away from it, for the foe to follow the hero to.</summary>
    private static Vector3 LureSpot(Vector3 at, Vector3 taken)
    {
        var away = Flat(at - taken);
        var spot = at + ((away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX) * LureDistance);
        return NavMesh.SamplePosition(spot, out var hit, 3f, NavMesh.AllAreas) ? hit.Position : spot;
    }

    /// <summary>Where the chest or villager whose reach the hero stands in is, if any.</summary>
    private static Vector3? UseReach()
    {
        if (MyStorageController.currentStorage is { } chest && chest != null)
        {
            return chest.Transform.Position;
        }
        return MyVillagerController.nextTothisNPC is { } villager && villager != null ? villager.Transform.Position : null;
    }

    /// <summary>The nearest bag lying within reach, leaving out one the hero has walked at for too long (out of reach).</summary>
    private MyBagItems? NearestBag(Vector3 from, int frame)
    {
        if (chasedBag != null && (!chasedBag.IsArmed || frame - chasedSince > GiveUpOnBagFrames))
        {
            if (chasedBag.IsArmed)
            {
                unreachable.Add(chasedBag);
            }
            chasedBag = null;
        }
        if (chasedBag != null)
        {
            return chasedBag;
        }
        var best = FightReach;
        foreach (var bag in bags.Now())
        {
            if (bag == null || !bag.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var distance = Flat(bag.Transform.Position - from).Length();
            if (bag.IsArmed && !unreachable.Contains(bag) && distance <= best)
            {
                best = distance;
                chasedBag = bag;
            }
        }
        chasedSince = frame;
        return chasedBag;
    }

    /// <summary>The nearest living monster within <paramref name="within"/>, leaving out those found out of reach.</summary>
    private MyMonsterNavMeshAgent? NearestFoe(Vector3 from, Dictionary<MyMonsterNavMeshAgent, LeftFoe> outOfReach, float within = FightReach)
    {
        MyMonsterNavMeshAgent? nearest = null;
        var best = within;
        foreach (var monster in monsters.Now())
        {
            if (monster == null || !monster.isActive || monster.isDead || monster.hp < 1 || !monster.GameObject.ActiveInHierarchy || outOfReach.ContainsKey(monster))
            {
                continue;
            }
            var distance = Flat(monster.Transform.Position - from).Length();
            if (distance <= best)
            {
                best = distance;
                nearest = monster;
            }
        }
        return nearest;
    }

    // ---- the healer's fight ----

    /// <summary>
    /// The healer's fight. Her attack keys cast on the member she has chosen, so she keeps the companions between
    /// her and the foes, chooses whoever needs it (herself first once hurt, as her fall ends the run; then the
    /// fallen, whom the heal stands up; then the most hurt), heals them or, between heals, shields them, and
    /// leaves the killing to the companions.
    /// </summary>
    private SteeringResult Tend(MyCharacterController hero, int frame, ScriptedInput input)
    {
        var hub = MyStaticGameObjects.instance;
        var at = hero.Transform.Position;
        ForgiveLeftFoes();
        var foe = NearestFoe(at, outOfReach);
        if (foe is not null)
        {
            quietSince = frame;
        }
        fightFrom ??= at;
        var (patient, spell) = hub is null ? (null, ButtonMap.ATTACK1BUTTON) : Patient(hub, hero, foe is not null);
        if (patient is not null && UseReach() is { } taken)
        {
            // Beside a chest or a villager her keys are not read: out of that reach first.
            LetSpellGo(frame, input);
            if (retreatTo is null || frame - retreatSince >= RetreatFrames)
            {
                retreatTo = LureSpot(at, taken);
                retreatSince = frame;
            }
            Walk(hero, retreatTo.Value, frame, input);
            return SteeringResult.Running;
        }
        Cast(hero, patient, spell, frame, input);
        var potionKey = MyGamePadMappingInstance?.GetKeyboardKey(ButtonMap.LEFTTRIGGER) ?? KeyCode.Alpha1;
        if (hero.healerTarget == hero.GameObject && hero.GetHPDecemial() < FleeBelow && frame - lastPotion >= PotionEvery &&
            Holding(hero, MyStorageItems.ItemsId.POTION) > 0)
        {
            // A potion goes to the chosen member: drunk only while she has chosen herself.
            lastPotion = frame;
            input.Press(potionKey);
        }
        if (foe is null)
        {
            retreatTo = null;
            if (patient is not null && frame - quietSince < HealUpFrames)
            {
                // The party is healed up (and the fallen stood up) before it moves on.
                return SteeringResult.Running;
            }
            var lull = Lull(hero, frame, input);
            if (lull.Finished && Flat(fightFrom.Value - at).Length() > Reach * 2f && NearestFoe(at, outOfReach, SeekReach) is null)
            {
                // Led off by the foes and none left about: back to where the fight began, where they come from
                // (a fight kept on until a line comes walks there; a plain one has ended).
                Walk(hero, fightFrom.Value, frame, input);
            }
            return lull;
        }
        if (frame - Fought(foe, frame).Since >= HealerGiveUpFrames)
        {
            // Nobody has hurt it in all this time: out of the companions' reach (on a ledge, over a wall). It no
            // longer holds the fight open, but she still keeps clear of it.
            LeaveFoe(foe);
        }
        KeepClear(hero, hub, NearestFoe(at, NoneLeftOut) ?? foe, frame, input);
        return SteeringResult.Running;
    }

    /// <summary>Whom the healer casts on next and with which spell, or no one.</summary>
    private (MyCharacterStats? Member, ButtonMap Spell) Patient(MyStaticGameObjects hub, MyCharacterController hero, bool fighting)
    {
        const ButtonMap heal = ButtonMap.ATTACK1BUTTON;
        if (hero.GetHPDecemial() < HealSelfBelow)
        {
            return (hero, heal);
        }
        var count = 0;
        MyCharacterStats? fallen = null;
        for (var m = 0; m < hub.companionAndPlayerStats.Length && m < byHealth.Length; m++)
        {
            var member = hub.companionAndPlayerStats[m];
            if (member == null || !member.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            if (member.hp <= 0)
            {
                fallen ??= member;
                continue;
            }
            var i = count++;
            while (i > 0 && byHealth[i - 1]!.GetHPDecemial() > member.GetHPDecemial())
            {
                byHealth[i] = byHealth[i - 1];
                i--;
            }
            byHealth[i] = member;
        }
        if (fallen is not null)
        {
            return (fallen, heal);
        }
        // A heal under way goes on until its member is nearly whole, rather than hopping between two alike.
        var current = hero.healerTarget != null ? hero.healerTarget.GetComponent<MyCharacterStats>() : null;
        if (heldSpell != KeyCode.None && heldSpell == MyGamePadMappingInstance?.GetKeyboardKey(heal) && current is { hp: > 0 } &&
            current.GetHPDecemial() < HealedAt)
        {
            return (current, heal);
        }
        if (count == 0)
        {
            return (null, heal);
        }
        var most = byHealth[0]!;
        if (most.GetHPDecemial() < HealBelow)
        {
            return (most, heal);
        }
        if (!fighting)
        {
            return (null, heal);
        }
        // Between heals the spells that last: her own shield first (her fall ends the run), then the most hurt
        // first, a shield, its regeneration, then a fighter's blow.
        if (!hero.hasDefenseBuff)
        {
            return (hero, ButtonMap.JUMPBUTTON);
        }
        for (var i = 0; i < count; i++)
        {
            var member = byHealth[i]!;
            if (!member.hasDefenseBuff)
            {
                return (member, ButtonMap.JUMPBUTTON);
            }
            if (!member.hasRegen)
            {
                return (member, ButtonMap.ATTACK3BUTTON);
            }
            if (!member.hasAttackBuff && member != hero)
            {
                return (member, ButtonMap.ATTACK2BUTTON);
            }
        }
        return most.GetHPDecemial() < 1f ? (most, heal) : (null, heal);
    }

    /// <summary>Chooses <paramref name="patient"/> with the change-target key, then holds the spell's key while it is wanted.</summary>
    private void Cast(MyCharacterController hero, MyCharacterStats? patient, ButtonMap spell, int frame, ScriptedInput input)
    {
        var keys = MyGamePadMappingInstance;
        if (patient is null || keys is null)
        {
            LetSpellGo(frame, input);
            return;
        }
        if (hero.healerTarget != patient.GameObject)
        {
            LetSpellGo(frame, input);
            Choose(hero, patient.GameObject, keys, frame, input);
            return;
        }
        var key = keys.GetKeyboardKey(spell);
        if (key != heldSpell)
        {
            LetSpellGo(frame, input);
            if (frame < spellGapUntil)
            {
                return;
            }
            heldSpell = key;
        }
        input.Press(heldSpell);
    }

    /// <summary>Steps the hero's choice of member towards <paramref name="member"/> with the change-target key; true until it is there.</summary>
    private bool Choose(MyCharacterController hero, GameObject member, MyGamePadMapping keys, int frame, ScriptedInput input)
    {
        if (hero.healerTarget == member)
        {
            return false;
        }
        // The key steps round the party a member a press; a press is read only after a frame without it.
        if (frame - lastTargetTap >= 2)
        {
            lastTargetTap = frame;
            input.Tap(keys.GetKeyboardKey(ButtonMap.DPADXAXIS));
        }
        return true;
    }

    private void LetSpellGo(int frame, ScriptedInput input)
    {
        if (heldSpell == KeyCode.None)
        {
            return;
        }
        input.Release(heldSpell);
        heldSpell = KeyCode.None;
        spellGapUntil = frame + SpellGapFrames;
    }

    /// <summary>
    /// Keeps the companions between her and the foe: running from a foe only leads it and the companions after it
    /// round and round, while a foe that comes for her past them is met by their blades. With no companion standing
    /// she steps away from it; with none at the foe she goes near enough for them to see it.
    /// </summary>
    private void KeepClear(MyCharacterController hero, MyStaticGameObjects? hub, MyMonsterNavMeshAgent foe, int frame, ScriptedInput input)
    {
        var at = hero.Transform.Position;
        var foeAt = foe.Transform.Position;
        var party = PartyCentre(hub, hero, foeAt, out var anyAtFoe);
        var foeDistance = Flat(foeAt - at).Length();
        // Badly hurt with a foe upon her, or with no companion standing: out of its reach while she heals.
        if (party is not { } centre || (hero.GetHPDecemial() < FleeBelow && foeDistance < KeepClearOf))
        {
            if (foeDistance < KeepClearOf)
            {
                if (retreatTo is not { } spot || frame - retreatSince >= RetreatFrames || Flat(spot - at).Length() < CornerReach)
                {
                    retreatTo = SafeSpot(at, foeAt);
                    retreatSince = frame;
                }
                Walk(hero, retreatTo.Value, frame, input);
            }
            return;
        }
        retreatTo = null;
        if (!anyAtFoe && foeDistance > KeepClearOf + 2.5f)
        {
            // The companions take on what comes within their sight of her: go near enough for that.
            Walk(hero, foeAt, frame, input);
            return;
        }
        var away = Flat(centre - foeAt);
        var behind = centre + ((away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : -Flat(hero.Transform.Forward)) * BehindParty);
        if (NavMesh.SamplePosition(behind, out var onMesh, 2f, NavMesh.AllAreas))
        {
            behind = onMesh.Position;
        }
        if (Flat(behind - at).Length() > BehindSlack)
        {
            Walk(hero, behind, frame, input);
        }
    }

    /// <summary>Where the living companions stand on average, if any do, and whether one of them is at the foe.</summary>
    private static Vector3? PartyCentre(MyStaticGameObjects? hub, MyCharacterController hero, Vector3 foeAt, out bool anyAtFoe)
    {
        anyAtFoe = false;
        if (hub is null)
        {
            return null;
        }
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var member in hub.companionAndPlayerStats)
        {
            if (member == null || member == hero || member.hp <= 0 || !member.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            sum += member.Transform.Position;
            count++;
            anyAtFoe |= Flat(member.Transform.Position - foeAt).Length() <= MeleeReach * 2f;
        }
        return count > 0 ? sum / count : null;
    }

    /// <summary>The spot a short walk away that is furthest from every foe about.</summary>
    private Vector3 SafeSpot(Vector3 at, Vector3 foeAt)
    {
        foesAbout.Clear();
        foreach (var monster in monsters.Now())
        {
            if (monster != null && monster.isActive && !monster.isDead && monster.hp > 0 && monster.GameObject.ActiveInHierarchy &&
                Flat(monster.Transform.Position - at).Length() <= FightReach * 2f)
            {
                foesAbout.Add(monster.Transform.Position);
            }
        }
        var from = NavMesh.SamplePosition(at, out var onMesh, 3f, NavMesh.AllAreas) ? onMesh.Position : at;
        Vector3? best = null;
        var bestScore = float.MinValue;
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            var candidate = at + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * RetreatStep);
            // Only a spot reached by a short walk: not one across a wall or down a drop.
            if (!NavMesh.SamplePosition(candidate, out var hit, 1f, NavMesh.AllAreas) ||
                !NavMesh.CalculatePath(from, hit.Position, NavMesh.AllAreas, probe) || probe.Status != NavMeshPathStatus.Complete ||
                PathLength(from, probe) > RetreatStep * 1.5f)
            {
                continue;
            }
            var score = float.MaxValue;
            foreach (var f in foesAbout)
            {
                score = MathF.Min(score, Flat(f - hit.Position).Length());
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = hit.Position;
            }
        }
        return best ?? LureSpot(at, foeAt);
    }

    private static float PathLength(Vector3 from, NavMeshPath walked)
    {
        var length = 0f;
        var last = from;
        foreach (var corner in walked.Corners)
        {
            length += Flat(corner - last).Length();
            last = corner;
        }
        return length;
    }

    // ---- the inputs ----

    /// <summary>Moves the mouse across by what turns the hero <paramref name="degrees"/> (a share of it, at most a brisk turn a frame).</summary>
    private static void Turn(MyCharacterController hero, float degrees, ScriptedInput input)
    {
        var turn = Math.Clamp(degrees * 0.6f, -MaxTurnPerFrame, MaxTurnPerFrame);
        if (MathF.Abs(turn) < 0.01f)
        {
            return;
        }
        // The hero turns by its yaw rate times the frame's time times the mouse axis (its reading of the
        // mouse's travel, scaled by the player's sensitivity).
        var sensitivity = MyGamePadMappingInstance?.mouseXAxisSensitivity ?? 0.5f;
        var perPixel = hero.yRotationAmount.Y * MathF.Max(Time.DeltaTime, 1f / 240f) * MouseAxisSensitivity * sensitivity;
        if (perPixel <= 0f)
        {
            return;
        }
        input.MousePosition += new Vector2(turn / perPixel, 0f);
    }

    private static float MouseAxisSensitivity =>
        Input.Settings.Axes.FirstOrDefault(axis => axis.Name == MOUSE_X) is { Sensitivity: > 0f } axis ? axis.Sensitivity : 0.1f;

    /// <summary>Holds the move keys nearest to <paramref name="degrees"/> off the hero's forward (positive to its right, the way the mouse turns it).</summary>
    private static void HoldMove(ScriptedInput input, float degrees)
    {
        ReleaseMoves(input);
        var sector = (int)MathF.Round(Wrap(degrees) / 45f);
        var forward = Math.Abs(sector) <= 1;
        var back = Math.Abs(sector) >= 3;
        var right = sector is >= 1 and <= 3;
        var left = sector is <= -1 and >= -3;
        if (forward)
        {
            input.Press(KeyCode.W);
        }
        if (back)
        {
            input.Press(KeyCode.S);
        }
        if (right)
        {
            input.Press(KeyCode.D);
        }
        if (left)
        {
            input.Press(KeyCode.A);
        }
    }

    private static void ReleaseMoves(ScriptedInput input)
    {
        foreach (var key in MoveKeys)
        {
            input.Release(key);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Degrees from <paramref name="forward"/> to <paramref name="towards"/> about the up axis, positive the way a positive yaw turns.</summary>
    private static float SignedAngle(Vector3 forward, Vector3 towards)
    {
        var f = Flat(forward);
        var t = Flat(towards);
        if (f.LengthSquared() < 1e-8f || t.LengthSquared() < 1e-8f)
        {
            return 0f;
        }
        var from = MathF.Atan2(f.X, f.Z);
        var to = MathF.Atan2(t.X, t.Z);
        return Wrap((to - from) * 180f / MathF.PI);
    }

    /// <summary>A foe gone after: its hit points when last seen losing some, since when, when last chosen, and its first swing since (-1 for none).</summary>
    /// <summary>
    /// The live objects of one kind, looked up afresh every <see cref="RosterFrames"/> frames: searching the whole
    /// scene every frame cost a scripted story a third of its time. One that came since shows a few frames late,
    /// as to a player's eye; one gone since is passed over by the callers' own checks.
    /// </summary>
    private sealed class Roster<T>
        where T : Component
    {
        private T[]? found;
        private int foundAt;

        public T[] Now()
        {
            var frame = Time.FrameCount;
            if (found is null || frame - foundAt >= RosterFrames || frame < foundAt)
            {
                found = GameObject.FindAll<T>();
                foundAt = frame;
            }
            return found;
        }

        public void Forget() => found = null;
    }

    private readonly record struct FoughtFoe(int Hp, int Since, int LastChosen, int FirstSwing);

    /// <summary>A foe left alone as out of reach: its hit points and where it stood.</summary>
    private readonly record struct LeftFoe(int Hp, Vector3 At);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
