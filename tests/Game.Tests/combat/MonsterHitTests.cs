/*
 * Drives blades, arrows and direct calls against monsters and checks hit points, credit,
 * experience, effects and drops. Target prepares a monster with a known body and head; Swing
 * carries a collider from a far place into it and away again, while arrows go through
 * MyBowController.Shoot. Played tells whether an effect was used by looking for a child that has
 * left its pool's position. Where the death itself is under test, hit points are set to zero by
 * hand and DeadMonster is called. Kill and head shot counts are static, so within a test they add
 * up across blows.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;
using static Brightmoor.MyCompanionRangeWeapon;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>Blades and arrows meeting monsters: the damage rule, head shots, credit, status effects, death and drops.</summary>
public sealed class MonsterHitTests : HitTestBase
{
    /// <summary>
    /// Far below the scene, so a waiting blade touches nothing. Swing brings it back here after
    /// each pass.
    /// </summary>
    private static readonly Vector3 Away = new(0f, -500f, 0f);

    /// <summary>A blade on <paramref name="layer"/> under the wielder's body, waiting away from everything.</summary>
    private static GameObject Blade(MyCharacterStats wielder, int layer = GameLayers.PlayerWeapon, float length = 1.2f)
    {
        var blade = new GameObject("Blade") { Layer = layer };
        blade.Transform.SetParent(wielder.Transform, false);
        // Set as a world position after parenting, so the blade waits in the same place wherever
        // its wielder stands.
        blade.Transform.Position = Away;
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, length);
        wielder.isWeaponAttacking = true;
        return blade;
    }

    /// <summary>The blade passes through a place: one contact event, then it leaves.</summary>
    private void Swing(GameObject blade, Vector3 at)
    {
        // The wielder's hit window is open for this pass (its own frame code closes it between swings).
        var wielder = blade.Transform.Root.GetComponent<MyCharacterStats>();
        // A blade made by Blade has its wielder at the root. The knock-down area has no parent, so
        // its root is itself and no stats are found; that caller must open the hit window on the
        // hero.
        if (wielder != null)
        {
            wielder.isWeaponAttacking = true;
        }
        blade.Transform.Position = at;
        Step(3);
        blade.Transform.Position = Away;
        // The frames spent away let the contact end, so the next pass over the same monster counts
        // as a new one.
        Step(3);
    }

    private static bool Played(MyObjectPool? pool, out Vector3 where)
    {
        // Idle children sit exactly at the pool's position, so the first one found elsewhere was
        // used, and its place is returned. This says nothing about how many were used, and an
        // effect already back at its resting place is not seen.
        for (var i = 0; i < pool!.Transform.ChildCount; i++)
        {
            var child = pool.Transform.GetChild(i);
            if (child.Position != pool.Transform.Position)
            {
                where = child.Position;
                return true;
            }
        }
        where = default;
        return false;
    }

    private MyMonsterNavMeshAgent Target(Vector3 at, bool boss = false, MonsterType type = MonsterType.Bandit)
    {
        // A boss is made as a Demon whatever type was passed.
        var monster = InPlay(at, boss ? MonsterType.Demon : type, boss: boss);
        var capsule = monster.GetComponent<CapsuleCollider>()!;
        // Centred at 1 and 4 high, the capsule reaches from -1 to 3. The head shot cases fly at
        // heights from 0.19 to 1.81, so each arrow meets the body whether or not it counts as a
        // head shot.
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 4f;
        var head = Child(monster.GameObject, "Head", GameLayers.Monster);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        monster.headTransform = head.Transform;
        return monster;
    }

    [Theory]
    // attack above the defence: 0 is fully blocked
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    public void A_blade_hurts_by_what_passes_the_defence_and_a_blocked_blow_shows_a_miss(int over)
    {
        var hero = MakeHero();
        var monster = Target(new Vector3(3f, 0f, 0f));
        // Attack is set relative to the defence, so the expected damage is simply the difference:
        // 30 over takes 30 points, and 0 over takes none.
        hero.attackPoint = monster.defensePoint + over;
        var hp = monster.hp;

        Swing(Blade(hero), new Vector3(3f, 1f, 0f));

        Assert.Equal(hp - over, monster.hp);
        Assert.Equal(over == 0, Played(Pools.missedParticlePool, out var miss));
        Assert.Equal(over > 0, Played(Pools.onHitParticlePool, out _));
        if (over == 0)
        {
            // Precision 0 rounds to whole units, so this only checks that the miss appears at the
            // monster and not at the wielder.
            Assert.Equal(3f, miss.X, 0);
            // A blow that does no damage still makes the monster turn on the one who struck.
            Assert.Same(hero.GameObject, monster.target);
        }
    }

    [Theory]
    // head height minus the arrow's, monster hurt before, boss, head shot
    [InlineData(-0.81f, false, false, false)]
    [InlineData(-0.79f, false, false, true)]
    [InlineData(0f, false, false, true)]
    [InlineData(0.79f, false, false, true)]
    [InlineData(0.81f, false, false, false)]
    [InlineData(0f, true, false, false)]
    [InlineData(0f, false, true, false)]
    public void A_head_shot_needs_full_hit_points_a_monster_that_is_no_boss_and_the_band_round_its_head(float offset, bool hurt, bool boss, bool headShot)
    {
        var monster = Target(new Vector3(0f, 0f, 0f), boss);
        if (hurt)
        {
            // One point below full is already enough to rule out a head shot.
            monster.hp -= 1;
        }
        // Read after the optional loss above, so an ordinary hit is measured from what the monster
        // had when the arrow came.
        var hp = monster.hp;
        var (hero, bow) = Archer(new Vector3(-6f, 0f, 0f));
        hero.attackPoint = monster.defensePoint + 10;
        // The head is at height 1, so the holder goes to 1 minus the offset: -0.79 gives 1.79,
        // inside the band, and -0.81 gives 1.81, outside it. The aim uses the same height to keep
        // the flight level, and must follow this move.
        bow.arrowHolder!.Transform.Position = new Vector3(-6f, 1f - offset, 0f);
        Aim(bow, new Vector3(0f, 1f - offset, 0f));

        hero.arrowType = ArrowType.Lightning;
        bow.Shoot();
        Step(30);

        Assert.Equal(headShot ? 1 : 0, MyStaticGameObjects.headShotCount);
        // A head shot may leave the hit points below zero, so an ordinary monster's are raised to
        // 0 before comparing. A boss is compared as it stands.
        Assert.Equal(headShot ? 0 : hp - 10, boss ? monster.hp : Math.Max(monster.hp, 0));
        Assert.Equal(headShot, Played(Pools.headShotParticlePool, out _));
        Assert.Equal(headShot, monster.isDead);
        Assert.Equal(headShot ? 1 : 0, MyStaticGameObjects.playerKillCount);
    }

    /// <summary>
    /// The first three blows come from the player and raise the kill count; the companion's two do
    /// not.
    /// </summary>
    public enum Blow
    {
        PlayerBlade,
        KnockDown,
        PlayerArrow,
        CompanionBlade,
        CompanionArrow,
    }

    [Theory]
    [InlineData(Blow.PlayerBlade, true)]
    [InlineData(Blow.KnockDown, true)]
    [InlineData(Blow.PlayerArrow, true)]
    [InlineData(Blow.CompanionBlade, false)]
    [InlineData(Blow.CompanionArrow, false)]
    public void A_kill_shares_experience_with_all_four_and_only_the_players_blows_count_it(Blow blow, bool credited)
    {
        var counter = new GameObject("KillCount").AddComponent<MyKillCountDisplay>();
        var party = MakeParty();
        var archer = blow == Blow.PlayerArrow;
        MyCharacterController hero;
        MyBowController? bow = null;
        if (archer)
        {
            (hero, bow) = Archer(new Vector3(-6f, 0f, 0f));
        }
        else
        {
            hero = MakeHero();
            // The attacking hero takes slot 0, as Archer does for the arrow case. That is why the
            // experience arrays read the hero first and then party members 1 to 3.
            Hub.companionsAndPlayer[0] = hero.GameObject;
            Hub.companionAndPlayerStats[0] = hero;
        }
        var monster = Target(new Vector3(0f, 0f, 0f));
        // One point left means any blow that passes the defence kills. It also means the monster
        // is not at full hit points, so the arrow cases kill by damage and not as head shots.
        monster.hp = 1;
        var exp = new[] { hero.exp, party[1].exp, party[2].exp, party[3].exp };
        // Both possible attackers get 5 above the defence, so each case can use either of them
        // without further set-up.
        hero.attackPoint = party[1].attackPoint = monster.defensePoint + 5;
        switch (blow)
        {
            case Blow.PlayerBlade:
                Swing(Blade(hero), new Vector3(0f, 1f, 0f));
                break;
            case Blow.KnockDown:
                var area = new GameObject("KnockDownArea") { Layer = GameLayers.PlayerWeapon };
                area.Transform.Position = Away;
                area.AddComponent<Rigidbody>().IsKinematic = true;
                area.AddComponent<SphereCollider>().Radius = 2f;
                // The area has no wielder above it; its instance id is what ties it to the hero.
                // The hit window is opened by hand on the next line because Swing finds no stats
                // on it.
                MyCharacterController.knockDownWeaponId = area.InstanceId;
                hero.isWeaponAttacking = true;
                Swing(area, new Vector3(1f, 1f, 0f));
                break;
            case Blow.PlayerArrow:
                Aim(bow!, new Vector3(0f, 0.2f, 0f));
                bow!.Shoot();
                Step(30);
                break;
            case Blow.CompanionBlade:
                // The blade carries no body of its own, so the companion above it is given one.
                party[1].GameObject.AddComponent<Rigidbody>();
                Swing(Blade(party[1], GameLayers.CompanionWeapon), new Vector3(0f, 1f, 0f));
                break;
            case Blow.CompanionArrow:
                party[1].Transform.Position = new Vector3(-6f, 0.2f, 0f);
                // No crosshair is set for the companion, so turning it towards the monster is what
                // aims its shot.
                party[1].Transform.LookAt(new Vector3(0f, 0.2f, 0f));
                var companionBow = party[1].GameObject.AddComponent<MyBowController>();
                Step();
                companionBow.Shoot();
                Step(30);
                break;
        }

        Assert.True(monster.isDead);
        Assert.Equal(credited ? 1 : 0, MyStaticGameObjects.playerKillCount);
        Assert.Equal(credited ? 1 : 0, counter.currentKillCount);
        var gained = new[] { hero.exp - exp[0], party[1].exp - exp[1], party[2].exp - exp[2], party[3].exp - exp[3] };
        // Each of the four gains the full divideExp, whoever struck, so a companion's kill pays
        // the hero as well.
        Assert.All(gained, g => Assert.Equal(monster.divideExp, g));
    }

    [Fact]
    public void One_swing_through_three_monsters_is_one_hit_and_a_dead_body_struck_again_is_not_credited_again()
    {
        var hero = MakeHero();
        Hub.companionAndPlayerStats[0] = hero;
        var monsters = new[] { Target(new Vector3(0f, 0f, 0f)), Target(new Vector3(0f, 0f, 2f)), Target(new Vector3(0f, 0f, 4f)) };
        hero.attackPoint = monsters[0].defensePoint + 5;
        var hp = monsters[0].hp;
        // Centred at z 2, a blade 6 long reaches from -1 to 5 and so covers the monsters at 0, 2
        // and 4 in one pass.
        var blade = Blade(hero, length: 6f);
        blade.Transform.LocalRotation = Quaternion.Identity;

        // Set for the first swing only. That swing hurts three monsters and counts as one hit; the
        // later swings still hurt, but the count stays at 1.
        hero.proformAttack = true;
        Swing(blade, new Vector3(0f, 1f, 2f));

        Assert.Equal(1, MyStaticGameObjects.attackHitTarget);
        Assert.All(monsters, m => Assert.Equal(hp - 5, m.hp));

        // The next pass of the same blade is a new blow.
        Settle(monsters, 2f);
        Swing(blade, new Vector3(0f, 1f, 2f));
        Assert.All(monsters, m => Assert.Equal(hp - 10, m.hp));
        Assert.Equal(1, MyStaticGameObjects.attackHitTarget);

        monsters[1].hp = 1;
        Settle(monsters, 2f);
        Swing(blade, new Vector3(0f, 1f, 2f));
        Assert.True(monsters[1].isDead);
        Assert.Equal(1, MyStaticGameObjects.playerKillCount);
        // A fading body whose collider is still on takes the next swing without a second kill.
        monsters[1].collider!.Enabled = true;
        Settle(monsters, 2f);
        Swing(blade, new Vector3(0f, 1f, 2f));
        Assert.Equal(1, MyStaticGameObjects.playerKillCount);
    }

    /// <summary>Blows throw monsters off their feet; the movement control would stand them again where they were.</summary>
    private static void Settle(MyMonsterNavMeshAgent[] monsters, float spacing)
    {
        for (var i = 0; i < monsters.Length; i++)
        {
            // Kinematic and without speed, the monsters stay where they are put. Spacing 2 returns
            // them to z 0, 2 and 4, where the same pass of the blade covers them again.
            monsters[i].rigidbody!.IsKinematic = true;
            monsters[i].rigidbody!.Velocity = Vector3.Zero;
            monsters[i].Transform.Position = new Vector3(0f, 0f, i * spacing);
        }
    }

    /// <summary>
    /// The ways both effects can end: time running out, death, Deactivate, or a new ResetStats.
    /// </summary>
    public enum StatusEnd
    {
        Ticks,
        Death,
        Parking,
        Reset,
    }

    [Theory]
    [InlineData(StatusEnd.Ticks)]
    [InlineData(StatusEnd.Death)]
    [InlineData(StatusEnd.Parking)]
    [InlineData(StatusEnd.Reset)]
    public void Slow_and_poison_ride_above_the_monster_until_their_ten_seconds_its_death_its_parking_or_its_reset(StatusEnd end)
    {
        var monster = Target(Vector3.Zero);
        var speed = monster.navMeshAgent!.Speed;
        // Slowed twice on purpose: the speed expected below is a half and not a quarter, so a
        // second slow must not add to the first.
        monster.ReduceMonsterSpeed();
        monster.ReduceMonsterSpeed();
        monster.TakesPosionDamage(1);
        Assert.Equal(speed * 0.5f, monster.navMeshAgent.Speed, 3);
        Assert.Equal(0.5f, monster.animator!.Speed);
        // Kept in locals so that the effects can still be examined after the monster has let them
        // go.
        var slow = monster.slowParticle!.GetComponent<MyAttachableParticles>()!;
        var poison = monster.posionParticle!.GetComponent<MyAttachableParticles>()!;
        Assert.Same(monster.Transform, slow.Transform.Parent);
        Assert.Same(monster.Transform, poison.Transform.Parent);

        switch (end)
        {
            case StatusEnd.Ticks:
                // 720 frames make 12 seconds at 60 a second, two more than the effects last.
                for (var frame = 0; frame < 60 * 12; frame++)
                {
                    monster.OneSecondInterval();
                    Step();
                }
                break;
            case StatusEnd.Death:
                monster.hp = 0;
                monster.DeadMonster(0);
                break;
            case StatusEnd.Parking:
                monster.Deactivate();
                break;
            case StatusEnd.Reset:
                monster.ResetStats(0, new Vector3(5f, 0f, 0f), null);
                break;
        }

        Assert.False(monster.isSlowDown);
        Assert.False(monster.isPoison);
        // Back under its pool, the effect can be handed out again; left on the monster it would
        // move and vanish with it.
        Assert.Same(Pools.slowedStatusParticlePool!.Transform, slow.Transform.Parent);
        Assert.Same(Pools.poisonStatusParticlePool!.Transform, poison.Transform.Parent);
        if (end != StatusEnd.Parking)
        {
            Assert.Equal(speed, monster.navMeshAgent.Speed, 3);
        }
    }

    [Theory]
    // current quest id, kind, the monster's numbers (claw, gem), claw bag, gem bag
    [InlineData("WEREWOLFCLAWQUEST", MonsterType.Werewolf, 4, 3, true, false)]
    [InlineData("WEREWOLFCLAWQUEST", MonsterType.Werewolf, 5, 3, false, true)]
    [InlineData("WEREWOLFCLAWQUEST", MonsterType.Werewolf, 5, 4, false, false)]
    [InlineData("WEREWOLFCLAWQUEST", MonsterType.Bandit, 4, 0, false, true)]
    [InlineData("OTHER", MonsterType.Werewolf, 4, 18, false, true)]
    [InlineData(null, MonsterType.Werewolf, 4, 0, false, true)]
    public void A_death_drops_the_claw_bag_of_the_quest_or_the_gem_bag_of_every_third_number(string? quest, MonsterType type, int clawNumber, int gemNumber, bool claw, bool gem)
    {
        // A null quest leaves the scene without a quest manager, and the death must still manage
        // its drops.
        if (quest != null)
        {
            var manager = new GameObject("Quests").AddComponent<MyQuestManager>();
            // The manager builds its own chain at its start; the case replaces it afterwards.
            Step();
            manager.myQuests[0] = new MyQuest { questID = quest, started = true };
        }
        var monster = Target(Vector3.Zero, type: type);
        monster.monsterItems = new[] { new Item { itemId = MyStorageItems.ItemsId.WEREWOLFCLAW } };
        // Both numbers are set by hand to take chance out of the drop. With the claw quest on and
        // a Werewolf, 4 gives the claw bag and 5 does not. Gems need a multiple of three: 0, 3 and
        // 18 drop, 4 does not. With 4 and 3 both rules fit, and the claw bag comes alone.
        monster.randomNum = clawNumber;
        monster.gemRandomNumber = gemNumber;

        monster.hp = 0;
        monster.DeadMonster(0);

        // Each bag pool holds two bags, and the first one handed out is expected to be the child
        // at index 1.
        var clawBag = Pools.bagParticlePool!.Transform.GetChild(1).GetComponent<MyBagItems>()!;
        var gemBag = Pools.gemParticlePool!.Transform.GetChild(1).GetComponent<MyBagItems>()!;
        Assert.Equal(claw, clawBag.IsArmed);
        Assert.Equal(gem, gemBag.IsArmed);
        if (claw)
        {
            Assert.Equal(0.8f, clawBag.Transform.Position.Y, 3);
            // The bag refers to the monster's own array and not to a copy, so a change to one is
            // seen in the other.
            Assert.Same(monster.monsterItems, clawBag.items);
        }
    }

    [Fact]
    public void A_bounty_quest_counts_the_exact_kind_whoever_killed()
    {
        var manager = new GameObject("Quests").AddComponent<MyQuestManager>();
        // The manager builds its own chain at its start; the case replaces it afterwards.
        Step();
        var bounty = new MyBountyQuest("BOUNTY", new Item(), new List<string>(),
            new MyBounty(5f, MonsterType.Bandit), new MyBounty(5f, MonsterType.Assassin)) { started = true };
        manager.myQuests[0] = bounty;
        var monster = Target(Vector3.Zero, type: MonsterType.Assassin);

        monster.hp = 0;
        // DeadMonster is called directly, so no blow from the player or a companion stands behind
        // this kill, yet the bounty counts it.
        monster.DeadMonster(0);

        // The bounties keep their order, Bandit then Assassin. Matching any monster instead of the
        // exact kind would raise both to 1.
        Assert.Equal(new[] { 0f, 1f }, bounty.myBounties.Select(b => b.currentkillCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_story_boss_is_held_at_ten_and_starts_the_ending_once_while_the_survival_boss_dies(bool survival)
    {
        MySurvivorModeManager.isSurivorMode = survival;
        var party = MakeParty();
        var ending = new GameObject("FinalCutScene");
        ending.AddComponent<MyFinalCutScene>();
        // Starts inactive, so finding it active at the end shows that the story path switched it
        // on.
        ending.SetActive(false);
        Hub.finalCutSceneObject = ending;
        var boss = Target(Vector3.Zero, boss: true);
        var exp = party[1].exp;

        // The boss is brought to zero twice. In the story the second time must not start the
        // ending again; in survival it must not pay the experience again.
        for (var blow = 0; blow < 2; blow++)
        {
            boss.hp = 0;
            boss.DeadMonster(0);
        }
        // Long enough for the survival boss to fade and be parked, and for the story ending to log
        // its first line.
        Seconds(12f);

        if (survival)
        {
            // Faded and parked like any monster.
            Assert.False(boss.isActive);
            Assert.False(boss.GameObject.ActiveSelf);
            Assert.False(Preferences.HasKey(MyFinalCutScene.PlayerCompletedStoryKey));
            Assert.Equal(0, CountLines("ARGH!! No one can defeat me!"));
            // One share only, although DeadMonster was called twice.
            Assert.Equal(exp + boss.divideExp, party[1].exp);
        }
        else
        {
            Assert.Equal(10, boss.hp);
            Assert.Equal(1, Preferences.GetInt(MyFinalCutScene.PlayerCompletedStoryKey, 0));
            // Without a dialog box each line is logged; the first one shows the ending began once.
            Assert.Equal(1, CountLines("ARGH!! No one can defeat me!"));
            Assert.Equal(1, CountLines($"{boss.displayName} is beaten: the ending begins."));
            Assert.True(ending.ActiveSelf);
            Assert.True(boss.GameObject.ActiveSelf);
            Assert.False(boss.isDead);
            Assert.True(boss.animator!.GetBool("Injured"));
            // The story boss is held alive, so the party gets no experience for him.
            Assert.Equal(exp, party[1].exp);
        }
    }
}
