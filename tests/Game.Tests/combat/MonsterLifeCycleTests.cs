/*
 * Drives monsters through start-up, spawning, death, fading and parking, and checks the shared
 * stat table that start-up fills. A typical test makes a monster, puts it into play through the
 * spawner, advances the clock with Step or Seconds, and then reads the monster and the live count.
 * The stat table, the live count, the quality level and the time scale are static, so the expected
 * numbers hold only if a test begins with them fresh. Settings such as difficulty must be in place
 * before the monster that uses them is made.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Game.Tests.Combat;

public sealed class MonsterLifeCycleTests : MonsterTestBase
{
    /// <summary>
    /// Passing null creates no selector at all, which is a case of its own: the table then gives
    /// the same numbers as difficulty 1.
    /// </summary>
    private void Difficulty(int? index)
    {
        if (index is { } d)
        {
            // The selector starts at the default difficulty, as it does back at the title; the choice comes after.
            var selector = new GameObject("Selector").AddComponent<MyCharacterSelector>();
            Step();
            selector.difficultyIndex = d;
        }
    }

    /// <summary>
    /// The level term is 5.5 x level cut to a whole number, added to the base before scaling. Level
    /// 3 gives 16, so hp at difficulty 0 is 1.5 x (100 + 16) = 174; level 20 gives 110, so hp at
    /// difficulty 3 is 3.2 x 210 = 672.
    /// </summary>
    [Theory]
    // difficulty (none: no selector), base hp, base attack, level, expected hp, expected attack
    [InlineData(0, 100, 10, 0, 150, 13)]
    [InlineData(0, 100, 10, 3, 174, 40)]
    [InlineData(1, 100, 10, 1, 210, 24)]
    [InlineData(null, 100, 10, 1, 210, 24)]
    // 2.5 x 133 = 332.5 goes to the even 332.
    [InlineData(3, 100, 10, 20, 672, 332)]
    [InlineData(7, 100, 10, 10, 155, 76)]
    // 1.5 x 103 = 154.5 goes to the even 154.
    [InlineData(0, 103, 10, 0, 154, 13)]
    public void The_table_row_follows_the_level_term_its_bands_and_the_difficulty(int? difficulty, int baseHp, int baseAttack, int level, int hp, int attack)
    {
        // This comes before the monster is made because the first monster's start-up builds the
        // row with the difficulty of that moment.
        Difficulty(difficulty);
        var monster = MakeMonster(baseHp: baseHp, baseAttack: baseAttack);

        var entry = monsterStats[0][level];

        Assert.Equal(hp, entry.hp);
        Assert.Equal(attack, entry.attackPoint);
        // Experience ignores difficulty. At level 3 it is 25 + 16 = 41, and the divided share is
        // 41 / 4 = 10 by whole-number division.
        Assert.Equal(25 + (int)(level * 5.5), entry.killExp);
        Assert.Equal(entry.killExp / 4, entry.divideExp);
        // Building the table must not raise the monster's own level; only a reset does that.
        Assert.Equal(0, monster.level);
    }

    /// <summary>
    /// Rows are shared by kind, so the base values of a later monster of the same kind are ignored
    /// once the row exists.
    /// </summary>
    [Fact]
    public void The_first_monster_of_a_row_fixes_it_and_leaders_and_the_boss_have_their_own_rows()
    {
        MakeMonster(MonsterType.Werewolf, baseHp: 120);
        var second = MakeMonster(MonsterType.Werewolf, baseHp: 500);
        var leader = MakeMonster(MonsterType.Werewolf, leader: true, baseHp: 180);
        var boss = MakeMonster(MonsterType.Demon, boss: true, baseHp: 1500);

        // With no selector the factor is 2, so 2 x 120 = 240. Had the second werewolf rebuilt the
        // row, this would be 1000.
        Assert.Equal(240, monsterStats[4][0].hp);
        Assert.Equal(10, leader.monsterIndex);
        Assert.Equal(360, monsterStats[10][0].hp);
        Assert.Equal(5, boss.monsterIndex);
        Assert.True(boss.isBoss);
        Assert.Equal(0.1f, boss.defaultMovementControlInterval);
        Assert.InRange(second.defaultMovementControlInterval, 0.25f, 0.5f);
        // A reset lands one level above the number passed, so 0 leads to level 1 and the hit
        // points come from entry 1.
        second.ResetStats(0, Vector3.Zero, null);
        Assert.Equal(monsterStats[4][1].hp, second.hp);
    }

    /// <summary>
    /// Speed is flat up to level 5 at the template value, then grows by uneven steps: 7.9, then
    /// 8.03 at level 6 and 8.11 at level 7.
    /// </summary>
    [Fact]
    public void The_agent_keeps_the_template_speed_after_start_up_and_takes_each_row_speed_on_a_level_rise()
    {
        var monster = MakeMonster(speed: 7.9f);
        var row = monsterStats[0];

        Assert.Equal(7.9f, monster.navMeshAgent!.Speed);
        Assert.Equal(7.9f, row[5].navMeshSpeed);
        Assert.Equal(7.9f + 0.13f, row[6].navMeshSpeed, 4);
        Assert.Equal(7.9f + 0.13f + 0.08f, row[7].navMeshSpeed, 4);
        monster.ResetStats(6, Vector3.Zero, null);
        Assert.Equal(row[7].navMeshSpeed, monster.navMeshAgent.Speed);
    }

    [Fact]
    public void A_monster_whose_row_was_emptied_after_its_start_builds_it_again_instead_of_reading_nothing()
    {
        var knight = MakeMonster(MonsterType.DarkKnight, baseHp: 160);
        // The flag is static and acts when the next monster starts, so the bandit below empties
        // the table while the knight already counts as started.
        resetMonsterStats = true;
        MakeMonster(MonsterType.Bandit, name: "Later");

        knight.ResetStats(0, Vector3.Zero, null);

        // Level 1 of a rebuilt row: 2 x (160 + 5) = 330, taken from the knight's own base value.
        Assert.Equal(2 * (160 + 5), knight.hp);
        Assert.Equal(knight.hp, knight.GetMaxHP());
    }

    /// <summary>
    /// A reset normally goes one level up, which here would run past the end of the row; the level
    /// has to stop at 25.
    /// </summary>
    [Fact]
    public void A_reset_at_the_top_level_stays_on_the_last_row()
    {
        var monster = MakeMonster();

        monster.ResetStats(MyCharacterStats.MAXLEVEL, Vector3.Zero, null);

        Assert.Equal(25, monster.level);
        Assert.Equal(monsterStats[0][25].hp, monster.hp);
        Assert.Equal(monsterStats[0][25].hp, monster.GetMaxHP());
    }

    /// <summary>
    /// The count must follow changes of state, not calls: a second respawn or a second parking in a
    /// row leaves it alone.
    /// </summary>
    [Fact]
    public void The_live_count_moves_only_when_a_parked_monster_is_reset_or_a_monster_in_play_is_parked()
    {
        MyStaticGameObjects.qualityLevel = 2;
        Ground();
        var monster = MakeMonster();
        var spawner = MakeSpawner();
        monster.Deactivate();
        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);
        // These two numbers belong to the monster rather than to one appearance, so they are
        // compared again after several respawns and a death.
        var gem = monster.gemRandomNumber;
        var claw = monster.randomNum;

        spawner.ReSpawnMonster(new Vector3(2f, 0f, 2f), 0, false, NavMesh.AllAreas, monster);
        Assert.Equal(1, MySpawnPointProperties.numberOfMonsterSpawned);
        spawner.ReSpawnMonster(new Vector3(3f, 0f, 2f), 0, false, NavMesh.AllAreas, monster);
        Assert.Equal(1, MySpawnPointProperties.numberOfMonsterSpawned);
        // Layer 16 marks a body in play and layer 31 a parked one, as the check after the death
        // below shows.
        Assert.Equal(16, monster.skinnedMeshRenderers[0].GameObject.Layer);
        monster.Deactivate();
        monster.Deactivate();
        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);

        spawner.ReSpawnMonster(new Vector3(2f, 0f, 2f), 0, false, NavMesh.AllAreas, monster);
        Step();
        monster.hp = 0;
        monster.isDead = true;
        monster.StartFadeObject();
        // At quality 2 the body is parked six seconds after death, so seven seconds cover the
        // whole sequence.
        Seconds(7f);

        Assert.Equal(0, MySpawnPointProperties.numberOfMonsterSpawned);
        Assert.False(monster.GameObject.ActiveSelf);
        Assert.Equal(storagePoolLocation, monster.Transform.Position);
        Assert.Equal(31, monster.skinnedMeshRenderers[0].GameObject.Layer);
        Assert.False(monster.pendingSpawn || monster.isActive || monster.isDead);
        Assert.Equal((gem, claw), (monster.gemRandomNumber, monster.randomNum));
    }

    /// <summary>
    /// The times sit on both sides of each change. At quality 2 the body vanishes at 2 seconds and
    /// is parked at 6; at quality 3 it is still drawn at 5.9, gone by 6.5 and parked by 10.6.
    /// </summary>
    [Theory]
    // quality, seconds after death, renderer drawn, object active
    [InlineData(2, 1.9f, true, true)]
    [InlineData(2, 2.1f, false, true)]
    [InlineData(2, 5.9f, false, true)]
    [InlineData(2, 6.1f, false, false)]
    [InlineData(3, 2.1f, true, true)]
    [InlineData(3, 5.9f, true, true)]
    [InlineData(3, 6.5f, false, true)]
    [InlineData(3, 10.6f, false, false)]
    public void A_dead_body_hides_after_two_seconds_or_fades_first_above_quality_two_and_parks_four_seconds_later(int quality, float seconds, bool drawn, bool active)
    {
        MyStaticGameObjects.qualityLevel = quality;
        Ground();
        var monster = MakeMonster();
        MakeSpawner().ReSpawnMonster(Vector3.Zero, 0, false, NavMesh.AllAreas, monster);
        Step();

        monster.StartFadeObject();
        Seconds(seconds);

        var body = monster.skinnedMeshRenderers[0];
        Assert.Equal(drawn, body.Enabled);
        Assert.Equal(active, monster.GameObject.ActiveSelf);
        // Only the row with quality 3 and 5.9 seconds gets here, late enough for the fade to show
        // and too early for it to have ended.
        if (quality > 2 && seconds is > 2.5f and < 6f)
        {
            Assert.InRange(body.Materials[0].Color.A, 0.01f, 0.95f);
            Assert.Equal(MaterialRenderMode.Fade, MaterialRenderState.Of(body.Materials[0]).Mode);
        }
    }

    [Fact]
    public void A_fade_stands_still_while_the_game_is_paused()
    {
        MyStaticGameObjects.qualityLevel = 2;
        Ground();
        var monster = MakeMonster();
        MakeSpawner().ReSpawnMonster(Vector3.Zero, 0, false, NavMesh.AllAreas, monster);
        Step();
        monster.StartFadeObject();
        Time.TimeScale = 0f;

        // Unpaused, twenty seconds would be far more than enough to hide and park the body.
        Seconds(20f);
        Assert.True(monster.skinnedMeshRenderers[0].Enabled);

        Time.TimeScale = 1f;
        // The full six seconds still have to pass after the pause, since none of the paused time
        // counted.
        Seconds(6.5f);
        Assert.False(monster.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The ground rises 0.4 per unit along X, so its height at X = 5 is 2, where the monster is
    /// placed.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_dead_body_is_laid_on_the_slope_except_in_the_arena(bool inArena, bool tilted)
    {
        MyVillagerController.playerIsInArena = inArena;
        Ground(slope: 0.4f);
        var monster = MakeMonster(at: new Vector3(5f, 2f, 0f));
        MakeSpawner().ReSpawnMonster(new Vector3(5f, 2f, 0f), 0, false, NavMesh.AllAreas, monster);
        Step();

        monster.StartFadeObject();
        Step();

        // The slope's normal has an X part of about -0.37, so a body laid on it passes -0.2, while
        // an upright one stays near 0.
        var up = Vector3.Transform(Vector3.UnitY, monster.Transform.Rotation);
        Assert.Equal(tilted, up.X < -0.2f);
    }

    /// <summary>
    /// A fade left running would carry on into the next appearance and hide or park a living
    /// monster.
    /// </summary>
    [Fact]
    public void Parking_a_dying_monster_ends_its_fade_so_it_is_not_parked_again_in_its_next_appearance()
    {
        Ground();
        var monster = MakeMonster();
        var spawner = MakeSpawner();
        spawner.ReSpawnMonster(Vector3.Zero, 0, false, NavMesh.AllAreas, monster);
        Step();
        monster.StartFadeObject();
        Seconds(1f);

        monster.Deactivate();
        Assert.False(monster.inFadeObject);
        spawner.ReSpawnMonster(new Vector3(4f, 0f, 4f), 0, false, NavMesh.AllAreas, monster);
        // Twelve seconds outlast both the quick and the fading schedule, so a leftover of either
        // would show.
        Seconds(12f);

        Assert.True(monster.GameObject.ActiveSelf);
        Assert.True(monster.isActive);
        Assert.True(monster.skinnedMeshRenderers[0].Enabled);
        Assert.Equal(1, MySpawnPointProperties.numberOfMonsterSpawned);
    }

    /// <summary>
    /// The object is switched off before its start-up could run, so parking has to run it first;
    /// the boss period of 0.1 proves that it did.
    /// </summary>
    [Fact]
    public void A_monster_parked_before_its_start_runs_its_start_up_first()
    {
        var monster = MakeMonster(boss: true, start: false);
        monster.GameObject.SetActive(false);

        monster.Deactivate();

        Assert.True(monster.isInitialized);
        Assert.Equal(0.1f, monster.defaultMovementControlInterval);
        Assert.Equal(31, monster.skinnedMeshRenderers[0].GameObject.Layer);
    }

    /// <summary>
    /// Start-up switches the physics step off for a monster waiting in storage. One that is spawned
    /// before its start-up must not lose it when that start-up runs a moment later.
    /// </summary>
    [Fact]
    public void A_monster_first_started_in_play_keeps_its_physics_step()
    {
        Ground();
        var monster = MakeMonster(start: false);
        MakeSpawner().ReSpawnMonster(new Vector3(1f, 0f, 1f), 0, false, NavMesh.AllAreas, monster);
        Step(2);

        Assert.True(monster.GetComponent<MyMonsterFixedUpdate>()!.Enabled);

        var parked = MakeMonster(name: "Parked");
        Assert.False(parked.GetComponent<MyMonsterFixedUpdate>()!.Enabled);
    }

    /// <summary>
    /// Display names cannot be derived from the enum: Demon reads "King Snow". The cast value must
    /// give a result instead of throwing.
    /// </summary>
    [Fact]
    public void The_kind_names()
    {
        Assert.Equal("Dark Knight", MonsterTypeToString(MonsterType.DarkKnight));
        Assert.Equal("King Snow", MonsterTypeToString(MonsterType.Demon));
        Assert.Equal("", MonsterTypeToString((MonsterType)9));
        Assert.Equal("", monsterString);
    }
}
