/*
 * Places companions, a player and monsters on ground made for each test and checks whom a
 * companion chooses, how far it reaches and what it does then. Most tests set a target and call
 * TargetAndMovement, FindHealingTarget or HealPlayers directly, so one decision is seen at a time;
 * the blow, run and detection tests let frames pass instead. A companion must be registered in the
 * hub under its own slot, since the healer picks patients among the party. Characters that must
 * stay at an exact distance have their navigation agent switched off before they are placed.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>Companions on a baked ground: following, reach, the healer's choices, falling, blows and the detection sphere.</summary>
public sealed class CompanionTests : HitTestBase
{
    /// <summary>
    /// Without blends there is only the idle state, so setting Run changes the parameter and no
    /// state. With them, the parameter starts a 0.15 second transition in either direction.
    /// </summary>
    private static AnimatorController CompanionAnimator(bool blends = false)
    {
        var controller = new AnimatorController("Companion");
        foreach (var name in new[] { "Run", "Attack1", "Attack2", "Attack3", "Attack4", "Die", "InCombo" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }
        foreach (var name in new[] { "Attack1Toggle", "Attack2Toggle", "Attack3Toggle", "Attack4Toggle", "Combo1", "TakeDamage" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }
        controller.BaseLayer.AddState("Idle", new AnimationClip("Idle") { IsLooping = true });
        controller.BaseLayer.DefaultState = "Idle";
        if (blends)
        {
            // The party's own blends between standing and running.
            controller.BaseLayer.AddState("Run", new AnimationClip("Run") { IsLooping = true });
            controller.BaseLayer.FindState("Idle")!.AddTransition("Run").If("Run").WithDuration(0.15f);
            controller.BaseLayer.FindState("Run")!.AddTransition("Idle").IfNot("Run").WithDuration(0.15f);
        }
        return controller;
    }

    /// <summary>
    /// Builds a companion and gives it two frames to start. Two companions in one test need
    /// different slots, or the second would replace the first in the hub.
    /// </summary>
    private MyCompanionNavMeshAgent Companion(Vector3 at, bool healer = false, int slot = 1, bool sphere = false, bool blends = false)
    {
        var root = new GameObject(healer ? "MageCompanion" : "WarriorCompanion") { Layer = GameLayers.Companions };
        root.Transform.Position = at;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        root.AddComponent<NavMeshAgent>();
        root.AddComponent<Animator>().RuntimeAnimatorController = CompanionAnimator(blends);
        var companion = root.AddComponent<MyCompanionNavMeshAgent>();
        companion.isHealer = healer;
        if (sphere)
        {
            var range = Child(root, "AttackRange", GameLayers.CompanionWeapon);
            var trigger = range.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 12f;
            companion.myCompanionAttackRange = range.AddComponent<MyCompanionAttackRange>();
        }
        // Both hub arrays are filled at the same index before the first frame, so that object and
        // stats belong together.
        Hub.companionsAndPlayer[slot] = root;
        Hub.companionAndPlayerStats[slot] = companion;
        Step(2);
        return companion;
    }

    /// <summary>
    /// Attacks means in range with the target kept, Chases means kept but out of range, and Drops
    /// means that the target is gone.
    /// </summary>
    public enum Reach
    {
        Attacks,
        Chases,
        Drops,
    }

    /// <summary>
    /// Distance is measured along the ground and height has its own limit: a monster 1 m away and
    /// 100 m up is still attacked, at 100.5 it is dropped. The pairs 1.8 and 1.8028, and 25 and
    /// 25.02, enclose the attack and chase limits.
    /// </summary>
    [Theory]
    // ground distance, height, monster alive, in play, outcome
    [InlineData(1.8f, 0f, true, true, Reach.Attacks)]
    [InlineData(1.8028f, 0f, true, true, Reach.Chases)]
    [InlineData(25f, 0f, true, true, Reach.Chases)]
    [InlineData(25.02f, 0f, true, true, Reach.Drops)]
    [InlineData(1f, 100f, true, true, Reach.Attacks)]
    [InlineData(1f, 100.5f, true, true, Reach.Drops)]
    [InlineData(1f, 0f, false, true, Reach.Drops)]
    [InlineData(1f, 0f, true, false, Reach.Drops)]
    // Brought down by another member while still being chased, or gone back to the pool: dropped at once.
    [InlineData(10f, 0f, false, true, Reach.Drops)]
    [InlineData(10f, 0f, true, false, Reach.Drops)]
    public void A_monster_target_is_attacked_in_reach_chased_beyond_it_and_dropped_when_dead_idle_far_or_far_above(float distance, float height, bool alive, bool inPlay, Reach outcome)
    {
        Ground();
        Player(new Vector3(-20f, 0f, -20f));
        var companion = Companion(Vector3.Zero);
        var monster = InPlay(new Vector3(distance, height, 0f));
        // With the agent off, navigation cannot pull the monster off the exact distance and height
        // written next.
        monster.navMeshAgent!.Enabled = false;
        monster.Transform.Position = new Vector3(distance, height, 0f);
        monster.hp = alive ? monster.hp : 0;
        monster.isActive = inPlay;

        companion.SetTarget(monster.GameObject);
        companion.TargetAndMovement();

        Assert.Equal(outcome == Reach.Attacks, companion.inAttackRange);
        Assert.Equal(outcome == Reach.Drops, companion.target == null);
        if (outcome == Reach.Chases)
        {
            // It closes in to inside its reach, so it never halts just beyond it.
            Assert.InRange(companion.navMeshAgent!.StoppingDistance, 1.5f, 1.79f);
        }
    }

    [Fact]
    public void Without_a_target_it_follows_the_player_and_while_escaping_it_drops_its_target_to_run_after_them()
    {
        Ground();
        var player = Player(new Vector3(10f, 0f, 0f));
        var companion = Companion(Vector3.Zero);

        companion.TargetAndMovement();
        Assert.Equal(player.Transform.Position, companion.previousDestination);
        // Following the player stops 5 m short, much farther off than the stopping distance used
        // to close in on a monster.
        Assert.Equal(5f, companion.navMeshAgent!.StoppingDistance);

        var monster = InPlay(new Vector3(0f, 0f, 8f));
        companion.SetTarget(monster.GameObject);
        MyCharacterController.isEscaping = true;
        // Passing null does not clear the monster that is held; the next TargetAndMovement lets it
        // go, because the player is escaping.
        companion.SetTarget(null);
        Assert.Same(monster.GameObject, companion.target);
        companion.TargetAndMovement();
        Assert.Null(companion.target);
        Assert.Equal(player.Transform.Position, companion.previousDestination);
    }

    [Fact]
    public void A_companion_started_before_the_hub_knew_its_player_follows_the_player_once_it_does()
    {
        Ground();
        // The companion must start while the hub has no player, so that it caches none;
        // TargetAndMovement then has to look again.
        Hub.player = null;
        var companion = Companion(Vector3.Zero);
        Assert.Null(companion.playerTransform);

        var player = Player(new Vector3(10f, 0f, 0f));
        companion.TargetAndMovement();

        Assert.Same(player.Transform, companion.playerTransform);
        Assert.Equal(player.Transform.Position, companion.previousDestination);
    }

    [Fact]
    public void A_companion_left_behind_runs_after_the_player_at_its_speed_through_the_blend_into_the_run()
    {
        Ground();
        Player(new Vector3(20f, 0f, 0f));
        // Two seconds at 4.5 m/s are 9 m at most. The player at 20 m keeps the 5 m stopping
        // distance out of play, so only the blend and the start can hold the companion back.
        var companion = Companion(Vector3.Zero, blends: true);
        companion.navMeshAgent!.Speed = 4.5f;

        Step(120);

        // Two seconds at 4.5 m/s less the blend and the start: well past the half-way mark.
        Assert.True(companion.Transform.Position.X > 6f, $"the companion is at {companion.Transform.Position} after two seconds");
    }

    [Fact]
    public void A_fallen_companion_lies_on_the_sampled_slope_and_waits_out_five_seconds()
    {
        Ground(slope: 0.5f);
        Player(new Vector3(-20f, -10f, 0f));
        var companion = Companion(new Vector3(4f, 2f, 0f));
        companion.hp = 0;

        // This single call notices the zero hit points and does the rest: it marks the death, lays
        // the body down, sets the animation and starts the wait.
        companion.TargetAndMovement();

        Assert.True(companion.isDead);
        var at = companion.Transform.Position;
        // The ground rises half a metre per metre, so the height must be half of X, compared to
        // one decimal.
        Assert.Equal(at.X * 0.5f, at.Y, 1);
        var up = Vector3.Transform(Vector3.UnitY, companion.Transform.Rotation);
        // The normal of this slope is about (-0.45, 0.89, 0), so an upright body, with an X of
        // zero, fails the check.
        Assert.True(up.X < -0.3f, $"the body lies along the slope, up is {up}");
        Assert.True(companion.animator!.GetBool("Die"));
        Assert.True(companion.inDeathTimeout);
        // The two waits end at 4.8 and 5.2 seconds, one on each side of the limit.
        Seconds(4.8f);
        Assert.True(companion.inDeathTimeout);
        Seconds(0.4f);
        Assert.False(companion.inDeathTimeout);
    }

    [Fact]
    public void The_healer_heals_first_then_buffs_in_order_regeneration_attack_defence_while_a_fight_is_on()
    {
        Ground();
        Player(new Vector3(-20f, 0f, -20f));
        var healer = Companion(Vector3.Zero, healer: true, slot: 1);
        var fighter = Companion(new Vector3(3f, 0f, 0f), slot: 2);
        fighter.hp = fighter.maxHp - 100;
        healer.SetTarget(fighter.GameObject);

        healer.HealPlayers();
        // A cast heals by the healer's attack value, boost included, and never above the patient's
        // maximum.
        Assert.Equal(Math.Min(fighter.maxHp, fighter.maxHp - 100 + healer.GetAttackPoint(true)), fighter.hp);
        // Healing goes before buffs, so the patient must be full for the casts below to reach the
        // buffs.
        fighter.hp = fighter.maxHp;

        // The healer's own target counts as a fight, so a full patient gets the missing buffs.
        var order = new List<string>();
        // No frame passes between casts, so no buff can run out. The fourth cast finds all three
        // in place and changes nothing.
        for (var cast = 0; cast < 4; cast++)
        {
            healer.HealPlayers();
            order.Add($"{fighter.hasRegen} {fighter.hasAttackBuff} {fighter.hasDefenseBuff}");
        }
        Assert.Equal(new[] { "True False False", "True True False", "True True True", "True True True" }, order);
    }

    /// <summary>
    /// The limit of 20 m is inclusive for casting and exclusive for choosing: at 20 the member is
    /// in range but not picked, at 19.9 it is. The player stands about 35 m away and cannot be
    /// chosen instead.
    /// </summary>
    [Fact]
    public void A_member_at_exactly_the_healing_reach_is_cast_on_but_never_chosen()
    {
        Ground();
        Player(new Vector3(-25f, 0f, -25f));
        var healer = Companion(Vector3.Zero, healer: true, slot: 1);
        var member = Companion(new Vector3(20f, 0f, 0f), slot: 2);
        member.navMeshAgent!.Enabled = false;
        member.Transform.Position = new Vector3(20f, 0f, 0f);
        // The member has to be hurt, or it would give the healer no reason to choose it at the
        // shorter distance.
        member.hp -= 10;

        healer.FindHealingTarget();
        Assert.Null(healer.target);

        healer.SetTarget(member.GameObject);
        healer.TargetAndMovement();
        Assert.True(healer.inAttackRange);
        Assert.Same(member, healer.myCharacterStatsCached);

        member.Transform.Position = new Vector3(19.9f, 0f, 0f);
        healer.SetTarget(null);
        healer.FindHealingTarget();
        Assert.Same(member.GameObject, healer.target);
    }

    [Fact]
    public void A_healer_turning_to_itself_makes_itself_the_patient_and_a_full_buffed_healer_drops_a_full_buffed_patient()
    {
        Ground();
        Player(new Vector3(-25f, 0f, -25f));
        var healer = Companion(Vector3.Zero, healer: true, slot: 1);
        var patient = Companion(new Vector3(3f, 0f, 0f), slot: 2);
        patient.navMeshAgent!.Enabled = false;
        // The patient is full and has all three buffs, so nothing draws the healer to it while the
        // healer itself lacks 40 hit points.
        patient.StartRegen(1);
        patient.StartAttackBuff(1);
        patient.StartDefenseBuff(1);
        healer.hp -= 40;
        var hurt = healer.hp;

        healer.SetTarget(patient.GameObject);
        healer.TargetAndMovement();

        Assert.Same(healer.GameObject, healer.target);
        // Target and cached stats must change together; otherwise the cast below would heal the
        // former patient.
        Assert.Same(healer, healer.targetMyCharacterStats);
        healer.HealPlayers();
        Assert.True(healer.hp > hurt);

        // Full, with regeneration and the defence buff but no attack buff: nothing left to cast on that patient.
        healer.hp = healer.maxHp;
        // The healer's attack buff is left out on purpose: lacking it alone must not make the
        // healer turn to itself.
        healer.StartRegen(1);
        healer.StartDefenseBuff(1);
        healer.SetTarget(patient.GameObject);
        healer.TargetAndMovement();
        Assert.Null(healer.target);
    }

    /// <summary>
    /// Switches the monster's weapon on and then moves its collider by hand, so a blow lands
    /// without an attack animation. The contact is found in the steps that follow.
    /// </summary>
    private GameObject MonsterWeaponAt(MyMonsterNavMeshAgent monster, Vector3 at)
    {
        var weapon = monster.weaponCollider!.GameObject;
        monster.TurnOnWeaponAttack();
        weapon.Transform.Position = at;
        return weapon;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_monster_blow_hurts_and_turns_the_companion_but_before_the_start_only_shows_its_effect(bool started)
    {
        Hub.hasGameStarted = started;
        Ground();
        Player(new Vector3(-25f, 0f, -25f));
        var companion = Companion(Vector3.Zero);
        companion.navMeshAgent!.Enabled = true;
        var monster = InPlay(new Vector3(2.5f, 0f, 0f));
        // Twenty above the defence makes the blow cost exactly 20 hit points.
        monster.attackPoint = companion.defensePoint + 20;
        var hp = companion.hp;

        MonsterWeaponAt(monster, new Vector3(0.3f, 1f, 0f));
        Step(3);

        Assert.Equal(started ? hp - 20 : hp, companion.hp);
        Assert.Equal(started, companion.target == monster.GameObject);
        var shown = false;
        for (var i = 0; i < Pools.onHitParticlePool!.Transform.ChildCount; i++)
        {
            // Idle particles rest at the pool's own position, so a child found anywhere else has
            // been placed for a hit.
            shown |= Pools.onHitParticlePool.Transform.GetChild(i).Position != Pools.onHitParticlePool.Transform.Position;
        }
        // The particle is moved only before the start; in play this same blow costs hit points and
        // moves none.
        Assert.Equal(!started, shown);
    }

    /// <summary>
    /// With the player 16 m away the companion takes no target at all. With the wall it takes none
    /// either, although the fifth monster stands in the open, because only the first four are
    /// considered.
    /// </summary>
    [Theory]
    // the companion's distance from the player, a wall before the first four, chosen (none: -1)
    [InlineData(5f, false, 0)]
    [InlineData(5f, true, -1)]
    [InlineData(16f, false, -1)]
    public void The_sphere_hands_over_the_nearest_of_the_first_four_in_sight_while_near_the_player(float fromPlayer, bool wall, int chosen)
    {
        Ground();
        Player(new Vector3(0f, 0f, -fromPlayer));
        var companion = Companion(Vector3.Zero, sphere: true);
        // It stands where it is: no following the player during the test.
        companion.navMeshAgent!.Speed = 0f;
        if (wall)
        {
            Wall(new Vector3(3f, 0f, 0f), new Vector3(0.5f, 4f, 9f));
        }
        var monsters = new List<MyMonsterNavMeshAgent>();
        for (var i = 0; i < 4; i++)
        {
            // These stand about 6.7, 7.1, 8.1 and 9.5 m away, all inside the sphere's radius of
            // 12, so index 0 is the nearest of the four.
            monsters.Add(InPlay(new Vector3(6f + i, 0f, (i - 1.5f) * 2f)));
        }
        // The fifth is the nearest and in plain sight, but fifth in the list.
        monsters.Add(InPlay(new Vector3(-5f, 0f, 0f)));
        foreach (var monster in monsters)
        {
            monster.navMeshAgent!.Enabled = false;
        }
        // Three seconds give the sphere time to collect the monsters and hand one over.
        Seconds(3f);

        // All five are in the list, so the fifth is passed over for its place in it and not
        // because it went unnoticed.
        Assert.Equal(5, companion.myCompanionAttackRange!.ememies.Count);
        Assert.Equal(chosen < 0 ? null : monsters[chosen].GameObject, companion.target);
    }
}
