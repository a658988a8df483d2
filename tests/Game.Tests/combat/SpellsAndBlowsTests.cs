/*
 * Casts the healer's spells on one chosen friend and drives monster weapons into the hero, then
 * checks hit points, buff flags and the static cast counters. Party builds the caster and its
 * target; Monster builds a werewolf with a claw parented to it. A spell has done its work when
 * HealPlayers returns, so those checks need no step, whereas a blow lands only in the steps after
 * the weapon is moved onto the hero.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.NativeServices.Storage;
using Brightmoor.Services.CloudServices;
using static Brightmoor.CharacterStats.MyCharacterController;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The healer's four spells on the healer target, and blows from monsters' weapons and spell balls against the hero.</summary>
public sealed class SpellsAndBlowsTests : CombatTestBase
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The spell is left as the healer starts with it, so a test that needs a certain one sets
    /// healerSpell before casting.
    /// </summary>
    private (MyCharacterController Healer, Member Friend) Party(int friendHp)
    {
        var healer = MakeHero("PlayerMage", healer: true);
        var friend = MakeMember("Companion1");
        friend.hp = friendHp;
        healer.SwitchHealerTarget(friend.GameObject);
        return (healer, friend);
    }

    /// <summary>
    /// The caster's attack of 15 is the amount healed, and 105 is the ceiling: 40 becomes 55, but
    /// 100 becomes 105 and a full target counts no heal. On a target at 0, Heal and AttackBuff both
    /// count as a revive, yet only Heal raises the hit points.
    /// </summary>
    [Theory]
    // spell, target's hit points, target's hit points after, heals, revives, buffs cast (attack, defence, regen)
    [InlineData(HealerSpell.Heal, 40, 55, 1, 0, 0, 0, 0)]
    [InlineData(HealerSpell.Heal, 100, 105, 1, 0, 0, 0, 0)]
    [InlineData(HealerSpell.Heal, 105, 105, 0, 0, 0, 0, 0)]
    [InlineData(HealerSpell.Heal, 0, 15, 0, 1, 0, 0, 0)]
    [InlineData(HealerSpell.AttackBuff, 40, 40, 0, 0, 1, 0, 0)]
    [InlineData(HealerSpell.AttackBuff, 0, 0, 0, 0, 1, 0, 0)]
    [InlineData(HealerSpell.DefenseBuff, 40, 40, 0, 0, 0, 1, 0)]
    [InlineData(HealerSpell.Regen, 40, 40, 0, 0, 0, 0, 1)]
    public void EachSpellActsOnTheTargetWithTheCastersAttackAndIsCounted(HealerSpell spell, int hpBefore, int hpAfter, int heals, int revives, int attackBuffs, int defenceBuffs, int regens)
    {
        var (healer, friend) = Party(hpBefore);
        healer.healerSpell = spell;

        healer.HealPlayers();

        Assert.Equal(15, healer.GetAttackPoint(true));
        Assert.Equal(hpAfter, friend.hp);
        // These counters are static, so the exact totals hold only when every case starts with
        // them at zero.
        Assert.Equal(
            (heals, revives, attackBuffs, defenceBuffs, regens),
            (MyStaticGameObjects.numberOfTimesHealedTarget, MyStaticGameObjects.numberOfTimesReviveTarget, MyStaticGameObjects.numberOfTimeAttackBuffCasted,
             MyStaticGameObjects.numberOfTimeDefenseBuffCasted, MyStaticGameObjects.numberOfTimeRegenCasted));
        // Buffs take hold only on a living target, so the AttackBuff row at 0 hit points expects
        // no flag at all.
        var alive = hpBefore > 0;
        Assert.Equal(alive && spell == HealerSpell.AttackBuff, friend.hasAttackBuff);
        Assert.Equal(alive && spell == HealerSpell.DefenseBuff, friend.hasDefenseBuff);
        Assert.Equal(alive && spell == HealerSpell.Regen, friend.hasRegen);
        if (friend.hasAttackBuff)
        {
            // The friend's own 15 plus the caster's 15.
            Assert.Equal(15 + 15, friend.attackPoint);
        }
        if (friend.hasRegen)
        {
            // Regen stores the caster's attack as the amount to heal later, which is why the row's
            // hit points stay at 40 right after the cast.
            Assert.Equal(15, friend.healAmount);
        }
    }

    [Fact]
    public void ARevivingHealCountsALifetimeSaveAndWritesTheProfile()
    {
        var profile = MakeProfile(Now);
        var counter = new GameObject("KillCount").AddComponent<MyKillCountDisplay>();
        var (healer, friend) = Party(0);
        // The counter learns at its start that the player heals, so it counts saves.
        Step();

        // No spell is chosen here: the healer's starting spell has to be Heal for the friend to
        // rise from 0 to 15.
        healer.HealPlayers();
        Step();

        Assert.Equal(15, friend.hp);
        Assert.Equal(1, profile.numberOfSavesAllTime);
        Assert.Equal(1, counter.currentKillCount);
        // Reading the database file back shows that the save reached the disk and not just the
        // profile in memory.
        var rows = StoredProfile.Read(Path.Combine(DataFolder, ServicesDatabase.FileName));
        Assert.Equal(1L, rows[MyCloudSaveServices.c_numberOfSavesAllTime]);
    }

    [Fact]
    public void ASecondBuffOnABuffedTargetIsStillCountedButChangesNothing()
    {
        var (healer, friend) = Party(40);
        healer.healerSpell = HealerSpell.AttackBuff;

        healer.HealPlayers();
        healer.HealPlayers();

        Assert.Equal(2, MyStaticGameObjects.numberOfTimeAttackBuffCasted);
        // One buff gives 15 + 15 = 30; if the second cast stacked, this would be 45.
        Assert.Equal(30, friend.attackPoint);
    }

    /// <summary>
    /// The claw is a child on the monster weapon layer and names the monster as its attacker, so
    /// the monster's window, hit points and attack decide what a touch does.
    /// </summary>
    private (GameObject Weapon, MyMonsterNavMeshAgent Monster) Monster(Vector3 at, int attack)
    {
        var monster = new GameObject("Werewolf") { Layer = GameLayers.Monster };
        monster.Transform.Position = at;
        monster.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = monster.AddComponent<MyMonsterNavMeshAgent>();
        agent.monsterType = MyMonsterNavMeshAgent.MonsterType.Werewolf;
        agent.attackPoint = attack;
        agent.hp = 100;
        var claw = new GameObject("Claw") { Layer = GameLayers.MonsterWeapon };
        claw.Transform.SetParent(monster.Transform, false);
        claw.AddComponent<BoxCollider>();
        claw.AddComponent<MyMonsterWeapon>().attacker = monster;
        return (claw, agent);
    }

    /// <summary>
    /// An attack of 30 less the defence of 10 takes 20, so 105 becomes 85 in the one row where all
    /// three conditions hold.
    /// </summary>
    [Theory]
    // game started, window open, monster alive, hit points after (level 1: 105, defence 10)
    [InlineData(false, true, true, 105)]
    [InlineData(true, true, true, 85)]
    [InlineData(true, false, true, 105)]
    [InlineData(true, true, false, 105)]
    public void AClawHurtsOnlyAfterTheStartAndWhileItsWindowIsOpen(bool started, bool open, bool alive, int hpAfter)
    {
        var hero = MakeHero();
        Hub.hasGameStarted = started;
        var (claw, monster) = Monster(new Vector3(0f, 0f, 5f), attack: 30);
        Step(2);
        // The window and the hit points after the monster's start-up, which closes the window.
        monster.isWeaponAttacking = open;
        monster.hp = alive ? 100 : 0;

        // Just the claw is moved onto the hero; the monster's body stays where it was put, five
        // units along Z.
        claw.Transform.Position = hero.Transform.Position;
        Step(3);

        Assert.Equal(hpAfter, hero.hp);
        Assert.Equal(hpAfter < 105, Hub.damageOverlay!.Enabled);
    }

    [Fact]
    public void ASpellBallHurtsByItsOwnAttackAndTheOverlayGoesOffAfterAThirdOfASecond()
    {
        var hero = MakeHero();
        var ball = new GameObject("SpellBall") { Layer = GameLayers.MonsterRangeWeapon };
        ball.Transform.Position = new Vector3(0f, 0f, 5f);
        ball.AddComponent<Rigidbody>().UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<MyMonsterRangeWeapon>().attackPoint = 25;
        Step(2);

        ball.Transform.Position = hero.Transform.Position;
        Step(3);
        // Read now, because the next 20 steps, a third of a second at 60 a second, are meant to
        // switch the overlay off.
        var overlay = Hub.damageOverlay!.Enabled;
        Step(20);

        // 25 less the defence of 10 takes 15 from 105. The ball stays on the hero for all 23
        // steps, so a second hit would show as 75.
        Assert.Equal(90, hero.hp);
        Assert.True(overlay);
        Assert.False(Hub.damageOverlay.Enabled);
    }
}
