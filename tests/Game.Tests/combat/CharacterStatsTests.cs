/*
 * Drives the shared fighter base through a bare party member that starts at level 1 with 105 hit
 * points, attack 15 and defence 10, and checks numbers worked out by hand. Tests call the stat
 * methods directly, and where time matters they alternate Step, which moves game time by a
 * sixtieth of a second, with OneSecondInterval, which the member does not call for itself. Setting
 * the time scale to zero separates game time from frames. The boost test also needs a profile with
 * a stopped clock, and the slam test a full hero.
 */
using Brightmoor.Engine;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>Levels, the damage rule, buffs, revive protection, attack values and weapons of the shared fighter base.</summary>
public sealed class CharacterStatsTests : CombatTestBase
{
    /// <summary>
    /// One level term is added to the bases 100, 10 and 5. The rows fit 5.5 times the level, cut to
    /// a whole number: level 5 gives 27.5, so 27, and thus 127, 37 and 32.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 10, 5)]
    [InlineData(1, 105, 15, 10)]
    [InlineData(2, 111, 21, 16)]
    [InlineData(5, 127, 37, 32)]
    [InlineData(10, 155, 65, 60)]
    [InlineData(25, 237, 147, 142)]
    public void TheLevelTableAddsTheLevelTermToTheBase(int level, int hp, int attack, int defence)
    {
        var member = MakeMember("Companion");

        // The level is the index, so levels 0 to 25 need 26 rows.
        Assert.Equal(26, member.playerStats.Length);
        Assert.Equal(new Brightmoor.CharacterStats.MyCharacterStats.MyPlayerStats(hp, attack, defence), member.playerStats[level]);
    }

    /// <summary>
    /// The next threshold is 50 + experience held + level x level term x multiplier. At level 2
    /// that is 50 + 65 + 2 x 11 x 3 = 181. From level 5 the numbers need a multiplier of 4: 50 +
    /// 689 + 5 x 27 x 4 = 1279.
    /// </summary>
    [Fact]
    public void EachLevelReachedAtItsThresholdFollowsTheCurve()
    {
        var member = MakeMember("Companion");
        var reachedAt = new List<int>();

        Assert.Equal((1, 105, 65), (member.level, member.hp, member.nextLevelExp));
        for (var i = 0; i < 6; i++)
        {
            // Experience is not cleared by a rise, so giving exactly what is missing makes the
            // recorded value equal the threshold just met.
            member.GainExp(member.nextLevelExp - member.exp);
            reachedAt.Add(member.exp);
        }

        Assert.Equal(new[] { 65, 181, 375, 689, 1279, 2121 }, reachedAt);
        Assert.Equal(7, member.level);
    }

    [Fact]
    public void AGainWorthSeveralLevelsRaisesOneAndCountsTowardsTheNextThreshold()
    {
        var member = MakeMember("Companion");

        member.GainExp(400);
        var afterBig = member.level;
        // The experience held at the rise is part of the next threshold: 50 + 400 + 2 x 11 x 3.
        var threshold = member.nextLevelExp;
        // A gain of nothing still runs the level check; the 400 held is below 516, so no second
        // rise is owed.
        member.GainExp(0);

        Assert.Equal((2, 2, 516), (afterBig, member.level, threshold));
    }

    [Fact]
    public void AtTheTopLevelExperienceOnlyFillsTheBar()
    {
        var member = MakeMember("Companion");
        while (member.level < 25)
        {
            // Levels are raised directly, without experience, up to the last row of the table.
            member.LevelUp();
        }

        member.GainExp(1_000_000);

        Assert.Equal(25, member.level);
        Assert.Equal(member.nextLevelExp, member.exp);
    }

    /// <summary>
    /// The 65 points meet the first threshold, so level and maximum move on to 2 and 111, but hit
    /// points stay at zero: a rise must not act as a revival.
    /// </summary>
    [Fact]
    public void ADeadCharacterRisesSilentlyAndStaysDown()
    {
        var member = MakeMember("Companion");
        member.hp = 0;

        member.GainExp(65);

        Assert.Equal((2, 0, 111), (member.level, member.hp, member.GetMaxHP()));
    }

    [Fact]
    public void ResetLevelGoesBackToLevelOneAndKeepsTheSteeperCurve()
    {
        var member = MakeMember("Companion");
        while (member.level < 12)
        {
            member.GainExp(member.nextLevelExp - member.exp);
        }

        member.ResetLevel();

        Assert.Equal((1, 105, 0), (member.level, member.hp, member.exp));
        // The level term is back at 5 but the multiplier is kept, so a multiplier of 4 would ask
        // for 70 where a new member needs 65.
        Assert.Equal(50 + (5 * member.nextLevelMultipler), member.nextLevelExp);
        Assert.True(member.nextLevelMultipler > 3);
    }

    /// <summary>
    /// The damage field holds defence minus blow, so it is negative when the blow hurts: 10 - 11 =
    /// -1. A blow equal to the defence counts as blocked, and 105 - 490 is held at zero.
    /// </summary>
    [Theory]
    // Level 1: defence 10, hit points 105.
    [InlineData(10, true, 105, 0)]
    [InlineData(11, false, 104, -1)]
    [InlineData(500, false, 0, -490)]
    [InlineData(0, true, 105, 10)]
    public void OnlyABlowAboveTheDefenceHurtsAndHitPointsStopAtZero(int blow, bool blocked, int hpAfter, int damage)
    {
        var member = MakeMember("Companion");

        var result = member.TakesDamage(blow);

        Assert.Equal((blocked, hpAfter, damage), (result, member.hp, member.damage));
    }

    [Fact]
    public void ReviveProtectionFillsHitPointsAndTurnsBlowsAwayForTenSecondsOfGameTime()
    {
        var member = MakeMember("Companion");
        member.hp = 0;
        // An arbitrary mark: if it is still 77 after the blow, the damage rule was not reached.
        member.damage = 77;

        member.RevivedProtection();
        Step(60);
        member.hp = 50;
        member.RevivedProtection();
        var blocked = member.TakesDamage(500);

        // False does not mean a hit here: under protection the method returns false and leaves hit
        // points and damage untouched.
        Assert.False(blocked);
        Assert.Equal((50, 77), (member.hp, member.damage));

        // Paused time does not count.
        Time.TimeScale = 0f;
        Step(600);
        Time.TimeScale = 1f;
        Assert.True(member.revevived);

        // The second call did not extend it: ten seconds from the first.
        Step(9 * 60 + 30);
        Assert.False(member.revevived);
        member.TakesDamage(20);
        Assert.Equal(40, member.hp);
    }

    [Fact]
    public void AnAttackBuffRidesOnTheRowOfTheLevelAndEndsAfterThirtySecondsOfGameTime()
    {
        var member = MakeMember("Companion");
        member.LevelUp();
        member.LevelUp();

        member.StartAttackBuff(20);
        // A second buff while one runs is ignored: the expected bonus below is 20, not 99.
        member.StartAttackBuff(99);
        member.LevelUp();
        var during = member.attackPoint;
        // After 29 seconds the buff still runs. The two paused seconds would carry it past thirty
        // if frames counted, and the last 2.5 seconds of game time really do.
        for (var i = 0; i < 29 * 60; i++)
        {
            Step();
            member.OneSecondInterval();
        }
        var nearEnd = member.hasAttackBuff;
        Time.TimeScale = 0f;
        for (var i = 0; i < 120; i++)
        {
            Step();
            member.OneSecondInterval();
        }
        var paused = member.hasAttackBuff;
        Time.TimeScale = 1f;
        for (var i = 0; i < 150; i++)
        {
            Step();
            member.OneSecondInterval();
        }

        Assert.Equal(member.playerStats[4].attackPoint + 20, during);
        Assert.True(nearEnd);
        Assert.True(paused);
        Assert.False(member.hasAttackBuff);
        Assert.Equal(member.playerStats[4].attackPoint, member.attackPoint);
    }

    [Fact]
    public void RegenerationHealsEachSecondUpToTheMaximumAndStopsWithDeath()
    {
        var member = MakeMember("Companion");
        member.hp = 60;

        member.StartRegen(20);
        var seen = new List<int>();
        for (var second = 0; second < 4; second++)
        {
            // Sixty-one frames just pass one second, so each round heals once although the method
            // is called every frame: 60, 80, 100, then 105 at the cap.
            for (var i = 0; i < 61; i++)
            {
                Step();
                member.OneSecondInterval();
            }
            seen.Add(member.hp);
        }
        member.hp = 0;
        Step(61);
        member.OneSecondInterval();

        Assert.Equal(new[] { 80, 100, 105, 105 }, seen);
        Assert.False(member.hasRegen);
        Assert.Equal(0, member.hp);
    }

    /// <summary>
    /// Level 5 gives 37 and the sword 20, so 57; a running boost with a stack of 3 brings 9 more.
    /// Without weapon data the boost adds nothing, even while it lasts.
    /// </summary>
    [Theory]
    // minutes since the boost, with weapon data, expected
    [InlineData(10.0, true, 66)]
    [InlineData(31.0, true, 57)]
    [InlineData(10.0, false, 37)]
    public void TheAttackValueAddsTheWeaponAndTheBoostWhileItLasts(double minutes, bool weapon, int expected)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var profile = MakeProfile(now);
        // The stamp is counted back from the moment at which the profile's clock stands still, so
        // the age is exact.
        profile.lastAttackBoost = Stamp(now.AddMinutes(-minutes));
        profile.attackBoostStack = 3;
        var member = MakeMember("Companion");
        while (member.level < 5)
        {
            member.LevelUp();
        }
        if (weapon)
        {
            member.myWeapons = new GameObject("Sword").AddComponent<MyWeapons>();
            member.myWeapons.attackPoint = 20;
        }

        Assert.Equal(37, member.attackPoint);
        Assert.Equal(expected, member.GetAttackPoint(true));
        Assert.Equal(weapon ? 57 : 37, member.GetAttackPoint(false));
    }

    [Fact]
    public void SwitchingWeaponsShowsTheChosenOneAndCarriesTheLightOver()
    {
        var member = MakeMember("Companion");
        var sword = Weapon(member, MyStorageItems.ItemsId.SWORD);
        var dragon = Weapon(member, MyStorageItems.ItemsId.DRAGONSWORD);
        member.currentWeapon = sword;
        member.SwitchWeapon((int)MyStorageItems.ItemsId.SWORD);
        // Only the sword's light is turned on; the dragon sword must take that state over in the
        // switch. On and off are told apart by the culling mask.
        member.TurnOnWeaponLight();

        member.SwitchWeapon((int)MyStorageItems.ItemsId.DRAGONSWORD);

        Assert.Equal((false, true), (sword.ActiveSelf, dragon.ActiveSelf));
        Assert.Same(dragon, member.currentWeapon);
        Assert.Same(dragon.GetComponent<BoxCollider>(), member.myWeaponCollider);
        Assert.Equal(Hub.pointLightEnabledLayerMask.Value, dragon.GetComponent<MyWeapons>()!.weaponLight!.GetComponent<Light>()!.CullingMask);
        Assert.Equal(Hub.pointLightDisabledLayerMask.Value, sword.GetComponent<MyWeapons>()!.weaponLight!.GetComponent<Light>()!.CullingMask);

        // No model in the list has this id: both are hidden, yet the current weapon stays the last
        // one found.
        member.SwitchWeapon((int)MyStorageItems.ItemsId.DRAGONAXE);

        Assert.False(sword.ActiveSelf || dragon.ActiveSelf);
        Assert.Same(dragon, member.currentWeapon);
    }

    [Fact]
    public void TheKnockDownAreaIsOnJustOverAFifthOfASecondAfterTheSlamLands()
    {
        // The area is attached before Init runs, because start-up is what detaches it from the
        // hero and records its id.
        var hero = MakeHero(setUp: h =>
        {
            var area = new GameObject("KnockDownArea") { Layer = GameLayers.PlayerWeapon };
            area.Transform.SetParent(h.Transform, false);
            area.AddComponent<SphereCollider>().IsTrigger = true;
            h.knockDownArea = area;
        });
        var collider = hero.knockDownArea!.GetComponent<SphereCollider>()!;
        Assert.Null(hero.knockDownArea.Transform.Parent);
        Assert.Equal(hero.knockDownArea.InstanceId, Brightmoor.CharacterStats.MyCharacterController.knockDownWeaponId);
        Assert.False(collider.Enabled);
        // The detached area no longer moves with the hero, so finding it here later proves that
        // LandImpact placed it.
        hero.Transform.Position = new System.Numerics.Vector3(3f, 0f, 4f);

        hero.LandImpact();
        var on = collider.Enabled;
        var placed = hero.knockDownArea.Transform.Position;
        // Eleven frames are 0.183 seconds and thirteen are 0.217, so the switch-off falls between
        // them.
        Step(11);
        var atEleven = collider.Enabled;
        Step(2);

        Assert.True(on);
        Assert.Equal(hero.Transform.Position, placed);
        Assert.True(atEleven);
        Assert.False(collider.Enabled);
    }

    /// <summary>
    /// Makes a weapon the owner can switch to: a child model with its collider off and a light on a
    /// child of its own. SwitchWeapon is given the same id that is stored in the weapon data.
    /// </summary>
    private static GameObject Weapon(Brightmoor.CharacterStats.MyCharacterStats owner, MyStorageItems.ItemsId id)
    {
        var model = new GameObject(id.ToString()) { Layer = GameLayers.PlayerWeapon };
        model.Transform.SetParent(owner.Transform, false);
        model.AddComponent<BoxCollider>().Enabled = false;
        var data = model.AddComponent<MyWeapons>();
        data.weaponId = id;
        var light = new GameObject(id + " Light");
        light.Transform.SetParent(model.Transform, false);
        light.AddComponent<Light>();
        data.weaponLight = light;
        owner.weaponList.Add(model);
        return model;
    }
}
