/*
 * Shoots arrows from real bows, or sets off their splashes by hand, and checks flight, parking,
 * damage, kill credit and poison ticks. Shoot fires one arrow, Fly steps frames until it is put
 * away, and AssertParked checks the state it was left in. Blast and Cloud leave out the bow and
 * take a splash straight from its pool. Nothing moves or hits until frames are stepped, so the
 * tests act, step, and only then read the bodies, the hub's static counters and the pools.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;
using static Brightmoor.MyCompanionRangeWeapon;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>Bows, flying arrows and their splashes against real bodies, triggers and pools.</summary>
public sealed class ArrowTests : HitTestBase
{
    /// <summary>
    /// Compared by exact equality in Fly and AssertParked, so it has to be the very point that
    /// parking writes.
    /// </summary>
    private static readonly Vector3 Haven = new(-10000f, -10000f, -10000f);

    /// <summary>
    /// The type goes on the shooter's stats rather than on the arrow, so it must be set before the
    /// shot. The arrow returned is the one the bow holds once it has fired.
    /// </summary>
    private MyCompanionRangeWeapon Shoot(MyBowController bow, ArrowType type)
    {
        bow.GetComponent<MyCharacterStats>()!.arrowType = type;
        bow.Shoot();
        return bow.myCompanionRangeWeapon!;
    }

    /// <summary>Steps until the arrow has been put away (parked at the haven point), at most a second.</summary>
    private void Fly(MyCompanionRangeWeapon arrow)
    {
        // Running out of frames does not fail here; the loop just ends, and the caller's own
        // asserts must tell whether the arrow was parked.
        for (var i = 0; i < 60 && arrow.Transform.Position != Haven; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Position alone would not do: a parked arrow must also have no speed, no physics and no
    /// collider, or it could drift or hit something while it waits in the pool.
    /// </summary>
    private static void AssertParked(MyCompanionRangeWeapon arrow)
    {
        Assert.Equal(Haven, arrow.Transform.Position);
        Assert.Equal(Vector3.Zero, arrow.rigidbody!.Velocity);
        Assert.True(arrow.rigidbody.IsKinematic);
        Assert.False(arrow.collider!.Enabled);
    }

    private MyCharacterStats Companion(string name)
    {
        var member = MakeMember(name);
        member.baseAttackPoint = 20;
        return member;
    }

    [Fact]
    public void A_player_arrow_counts_one_shot_and_opens_the_attack_a_companion_arrow_counts_nothing()
    {
        var (hero, bow) = Archer(Vector3.Zero);
        hero.attackPoint = 33;
        // The target lies straight along -Z from the hero, so the flight shows as a negative Z
        // speed with next to none on X.
        Aim(bow, new Vector3(0f, 1f, -10f));

        var arrow = Shoot(bow, ArrowType.Lightning);
        Step(2);

        Assert.Equal(1, MyStaticGameObjects.arrowsFired);
        Assert.True(hero.proformAttack);
        Assert.Equal(33, arrow.attackPoint);
        Assert.Same(hero.GameObject, arrow.attacker);
        // Force 5000 for one step on a 2.5 body: 40 m/s, along the crosshair.
        Assert.Equal(-40f, arrow.rigidbody!.Velocity.Z, 1);
        Assert.Equal(0f, arrow.rigidbody.Velocity.X, 2);

        var companion = Companion("ArcherCompanion");
        // This bow gets no Aim call; the arrow should leave the way the companion's body faces,
        // which is why its speed is read on X below.
        companion.Transform.LookAt(new Vector3(10f, 0f, 0f));
        var companionBow = companion.GameObject.AddComponent<MyBowController>();
        Step();
        var second = Shoot(companionBow, ArrowType.Fire);
        Step(2);

        // Still 1 from the hero's shot, so the companion's arrow added nothing.
        Assert.Equal(1, MyStaticGameObjects.arrowsFired);
        Assert.Equal(40f, second.rigidbody!.Velocity.X, 1);
        Assert.Equal(ArrowType.Fire, second.arrowType);
        Assert.True(second.fireParticles!.GameObject.ActiveSelf);
        Assert.False(second.lightningParticles!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_meeting_a_wall_is_parked_without_physics_and_its_slot_shoots_again()
    {
        var (hero, bow) = Archer(Vector3.Zero);
        Aim(bow, new Vector3(10f, 1f, 0f));
        // Stands at x 6, on the line from the archer at 0 to the aim point at x 10. At 40 m/s the
        // arrow gets there in about 0.15 s, well within the second that Fly allows.
        Wall(new Vector3(6f, 1f, 0f), new Vector3(1f, 4f, 4f));
        Step();

        var arrow = Shoot(bow, ArrowType.Lightning);
        Fly(arrow);
        AssertParked(arrow);

        // The pool hands out its other arrows first, so this shoots until the same object comes
        // round again. No frame is stepped between the shots.
        MyCompanionRangeWeapon again;
        do
        {
            again = Shoot(bow, ArrowType.Lightning);
        }
        while (again != arrow);
        Step(2);
        // Reuse must undo what parking did: physics and the collider come back on, and the arrow
        // flies along +X again.
        Assert.False(arrow.rigidbody!.IsKinematic);
        Assert.True(arrow.collider!.Enabled);
        Assert.True(arrow.rigidbody.Velocity.X > 30f);
    }

    [Theory]
    // the run's start time (0 in survival), arrow type
    [InlineData(1f, ArrowType.Lightning)]
    [InlineData(0f, ArrowType.Lightning)]
    [InlineData(1f, ArrowType.Fire)]
    [InlineData(0f, ArrowType.Fire)]
    public void The_struck_monster_reads_the_arrow_before_it_is_parked_whatever_the_start_time(float startTime, ArrowType type)
    {
        MyStaticGameObjects.gamestartTime = startTime;
        var monster = InPlay(new Vector3(0f, 0f, 0f));
        // Raises the body to the height of the aim point, y 1, so that a level shot meets it.
        monster.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 1f, 0f);
        var full = monster.hp;
        var (hero, bow) = Archer(new Vector3(-6f, 0f, 0f));
        hero.attackPoint = 60;
        Aim(bow, new Vector3(0f, 1f, 0f));

        var arrow = Shoot(bow, type);
        Fly(arrow);
        // Only the splash arrow is asserted to be parked, so for a lightning arrow Fly may simply
        // use up its frames. These two extra steps let the hit settle in either case.
        Step(2);

        // The monster puts the arrow out of play; a splash arrow it has also parked.
        Assert.False(arrow.GameObject.ActiveSelf);
        if (type == ArrowType.Fire)
        {
            AssertParked(arrow);
            // The blast sits one unit back along the flight from where the arrow struck the monster's side.
            var blast = arrow.gameObjectParticle!.Transform.Position;
            // For example, a strike at x -0.5 puts the blast at -1.5, the middle of this range.
            Assert.InRange(blast.X, -1.8f, -1.2f);
            Assert.Equal(1f, blast.Y, 1);
            Assert.Equal(48, arrow.explosionAttackPoint);
        }
        Assert.True(monster.hp < full);
        Assert.Equal(1, MyStaticGameObjects.arrowsHitTarget);
        // The shot opened the hero's attack, as the first test shows; the hit must close it again.
        Assert.False(hero.proformAttack);
    }

    /// <summary>
    /// Four fifths of 57 is 45.6, which truncates to 45 where rounding would give 46. 60 gives
    /// exactly 48, so those rows hold either way.
    /// </summary>
    [Theory]
    // arrow type, shooter's attack, splash damage
    [InlineData(ArrowType.Fire, 57, 45)]
    [InlineData(ArrowType.Poison, 57, 45)]
    [InlineData(ArrowType.Fire, 60, 48)]
    [InlineData(ArrowType.Poison, 60, 48)]
    public void A_splash_deals_four_fifths_of_the_arrows_attack_truncated(ArrowType type, int attack, int splash)
    {
        var monster = InPlay(Vector3.Zero);
        monster.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 1f, 0f);
        var (hero, bow) = Archer(new Vector3(-6f, 0f, 0f));
        hero.attackPoint = attack;
        Aim(bow, new Vector3(0f, 1f, 0f));

        var arrow = Shoot(bow, type);
        Fly(arrow);

        Assert.Equal(splash, arrow.gameObjectParticle!.GetComponent<MyArrowSplashDamage>()!.attackPoint);
        // Only the splash is reduced; the arrow still remembers the shooter's full attack.
        Assert.Equal(attack, arrow.lastAttackPoint);
    }

    /// <summary>
    /// Needs no archer or arrow. The point handed to ExplosionForce lies one unit lower in X than
    /// the splash object's own place, whereas Cloud passes its point unchanged.
    /// </summary>
    private MyArrowSplashDamage Blast(Vector3 at, int attack)
    {
        var splash = Pools.fireParticlesObjectPool!.GetNextObject()!.GetComponent<MyArrowSplashDamage>()!;
        splash.Transform.Position = at;
        splash.ExplosionForce(attack, at.X - 1f, at.Y, at.Z, 1f, 0f, 0f);
        return splash;
    }

    [Fact]
    public void A_blast_throws_every_monster_inside_for_its_fifth_of_a_second_but_never_the_boss()
    {
        var near = InPlay(new Vector3(1f, 0f, 0f));
        var other = InPlay(new Vector3(-1f, 0f, 2f));
        var boss = InPlay(new Vector3(0f, 0f, -2f), MonsterType.Demon, boss: true);
        // Starts far outside the blast and is moved in only after the blast has ended.
        var late = InPlay(new Vector3(20f, 0f, 0f));
        var hp = (near.hp, boss.hp);

        var splash = Blast(Vector3.Zero, 100);
        Step(2);

        Assert.False(near.rigidbody!.IsKinematic);
        Assert.True(near.rigidbody.Velocity.X > 0f);
        Assert.False(other.rigidbody!.IsKinematic);
        // Damage and throw are separate: the boss loses hp below but stays kinematic, so no force
        // moves it.
        Assert.True(boss.rigidbody!.IsKinematic);
        Assert.True(near.hp < hp.Item1);
        Assert.True(boss.hp < hp.Item2);

        // Longer than the fifth of a second a blast lasts, so its collider must be off by now.
        Seconds(0.3f);
        Assert.False(splash.sphereCollider!.Enabled);
        // Now well inside the spot where the blast was; staying kinematic shows that a spent blast
        // throws nobody.
        late.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Step(2);
        Assert.True(late.rigidbody!.IsKinematic);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_blast_kill_is_the_players_only_when_the_hero_is_the_archer(bool archerHero, int credited)
    {
        if (archerHero)
        {
            // He stands well away from the monster, so credit can come only from his being the
            // party's hero, not from a shot of his.
            Archer(new Vector3(20f, 0f, 20f));
        }
        else
        {
            MakeParty();
        }
        var counter = new GameObject("KillCount").AddComponent<MyKillCountDisplay>();
        var monster = InPlay(Vector3.Zero);
        monster.hp = 1;

        // Both blasts cover a monster with 1 hp and either would kill it, so a credit of 1 rather
        // than 2 also shows that one death is counted once.
        Blast(Vector3.Zero, 500);
        Blast(new Vector3(0.5f, 0f, 0f), 500);
        Step(2);

        Assert.True(monster.isDead);
        Assert.Equal(credited, MyStaticGameObjects.playerKillCount);
        Assert.Equal(credited, counter.currentKillCount);
    }

    private MyArrowSplashDamage Cloud(Vector3 at, int attack)
    {
        var splash = Pools.poisonObjectPool!.GetNextObject()!.GetComponent<MyArrowSplashDamage>()!;
        splash.Transform.Position = at;
        splash.PoisonCloud(attack, at.X, at.Y, at.Z, 1f, 0f, 0f);
        return splash;
    }

    [Fact]
    public void A_cloud_poisons_for_ten_seconds_of_ticks_with_its_effect_above_the_monster_and_a_second_cloud_adds_nothing()
    {
        // Ten ticks of 50 cost 500, so a monster with base hp 1000 outlives the poison and every
        // tick can be counted.
        var monster = InPlay(Vector3.Zero, baseHp: 1000, baseDefense: 0);
        var start = monster.hp;
        var cloud = Cloud(Vector3.Zero, 50);
        Step(2);
        Assert.True(monster.isPoison);
        // Kept now, while the monster is poisoned, so that its return to the pool can be checked
        // after the poison ends.
        var effect = monster.posionParticle!.GetComponent<MyAttachableParticles>()!;
        Assert.Same(monster.Transform, effect.Transform.Parent);
        Assert.Equal(new Vector3(0f, 2f, 0f), effect.Transform.LocalPosition);

        // Much stronger than the first cloud, so if it replaced or added to the poison, the damage
        // of 50 would change.
        Cloud(new Vector3(0.5f, 0f, 0f), 400);
        Step(2);
        Assert.Equal(50, monster.posionDamageAmount);

        var ticks = 0;
        // Thirteen seconds of frames outlast the ten of poison. The interval method is called
        // every frame, yet hp may drop only about once a second; ticks counts the frames where it
        // did.
        for (var frame = 0; frame < 60 * 13; frame++)
        {
            var before = monster.hp;
            monster.OneSecondInterval();
            ticks += monster.hp < before ? 1 : 0;
            Step();
        }
        // Leaves open whether the tick at the very edge of the ten seconds still lands.
        Assert.InRange(ticks, 9, 10);
        // Built from the ticks counted, so it holds for 9 or 10: with no defense, ten ticks leave
        // start - 500.
        Assert.Equal(start - (ticks * (50 - monster.defensePoint)), monster.hp);
        Assert.False(monster.isPoison);
        Assert.Same(Pools.poisonStatusParticlePool!.Transform, effect.Transform.Parent);
        Assert.False(cloud.sphereCollider!.Enabled);
    }
}
