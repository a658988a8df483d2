/*
 * Checks how monsters are handed out from a pool and brought into play by the spawner, along with
 * the spawn effect, the boss bar and the spell ball. A hand-out only reserves a monster through
 * pendingSpawn; it joins the live count when the spawner respawns it. The pool remembers its last
 * position in index and searches onward from there, so the order of hand-outs within a test
 * matters. The spawner and the boss bar are single instances reached through static fields.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Game.Tests.Combat;

public sealed class MonsterPoolTests : MonsterTestBase
{
    /// <summary>
    /// With index at 0 the search begins at child 1 and wraps round, giving 1, 2, 0. The fourth
    /// request finds all three reserved and clones.
    /// </summary>
    [Fact]
    public void Hand_outs_rotate_from_the_second_child_and_a_pool_with_all_reserved_grows_by_a_clean_clone()
    {
        Ground();
        var (_, pool) = MakePools(3);
        var first = pool.myMonsterNavMeshAgents[0];
        // The first child has been in play and died: its state must not reach the clone.
        MakeSpawner().ReSpawnMonster(Vector3.Zero, 0, false, NavMesh.AllAreas, first);
        Step();
        first.StartFadeObject();
        Seconds(3f);
        // Frees the dead child for the third hand-out, as it would otherwise count as reserved and
        // the pool would grow one request too early.
        first.pendingSpawn = false;

        var handed = new[] { pool.GetMonsterNavMeshAgent(), pool.GetMonsterNavMeshAgent(), pool.GetMonsterNavMeshAgent() };
        Assert.Equal(new[] { 1, 2, 0 }, handed.Select(m => pool.myMonsterNavMeshAgents.IndexOf(m!)));

        // Taken now because the first child is already counted. Cloning must leave the number
        // alone, and only the respawn further down may add one.
        var count = MySpawnPointProperties.numberOfMonsterSpawned;
        var clone = pool.GetMonsterNavMeshAgent()!;
        Assert.True(pool.needToAddMoreToPool);
        Assert.Equal(4, pool.Transform.ChildCount);
        Assert.Same(clone.GameObject, pool.Transform.GetChild(3).GameObject);
        // The index moves to the new child, so the next search starts from the clone.
        Assert.Equal(3, pool.index);
        Assert.True(clone.pendingSpawn);
        Assert.Same(pool, clone.objectPool);
        Assert.False(clone.GameObject.ActiveSelf);
        Assert.Equal(count, MySpawnPointProperties.numberOfMonsterSpawned);

        MyMonsterSpawner.MyMonsterSpawnerInstance!.ReSpawnMonster(new Vector3(2f, 0f, 0f), 0, false, NavMesh.AllAreas, clone);
        Assert.Equal(count + 1, MySpawnPointProperties.numberOfMonsterSpawned);
        // The source died three seconds before, so a copied hidden renderer, running fade or
        // lowered alpha would show up in these checks.
        Assert.True(clone.skinnedMeshRenderers[0].Enabled);
        Assert.False(clone.inFadeObject);
        Assert.Equal(1f, clone.skinnedMeshRenderers[0].Materials[0].Color.A);
    }

    /// <summary>
    /// Starting from index 0, children 1 and 2 are reserved and 3 is taken; the next search wraps
    /// to 0. Once 2 is released, the search passes 1 and finds it.
    /// </summary>
    [Fact]
    public void A_monster_back_in_the_middle_of_the_rotation_is_found_and_only_the_one_handed_out_is_reserved()
    {
        var (_, pool) = MakePools(4);
        var all = pool.myMonsterNavMeshAgents;
        all[1].pendingSpawn = true;
        all[2].pendingSpawn = true;

        Assert.Same(all[3], pool.GetMonsterNavMeshAgent());
        // Child 0 was not handed out, so the search must leave it unreserved.
        Assert.False(all[0].pendingSpawn);
        Assert.Same(all[0], pool.GetMonsterNavMeshAgent());

        all[2].pendingSpawn = false;
        Assert.Same(all[2], pool.GetMonsterNavMeshAgent());
        Assert.Equal(4, pool.myMonsterNavMeshAgents.Count);
    }

    /// <summary>
    /// The search looks at the start index last. Stopping one short would miss a free monster there
    /// and grow the pool for nothing.
    /// </summary>
    [Fact]
    public void The_start_index_monster_is_tested_too_before_the_pool_grows()
    {
        var (_, pool) = MakePools(2);
        var all = pool.myMonsterNavMeshAgents;
        Assert.Same(all[1], pool.GetMonsterNavMeshAgent());

        // Only the monster at the start index is free: it is the one handed out, not a clone.
        Assert.Same(all[0], pool.GetMonsterNavMeshAgent());
        all[0].pendingSpawn = false;
        // Puts the free monster exactly at the start index, with child 1 still reserved, so only
        // the last probe can find it.
        pool.index = 0;
        Assert.Same(all[0], pool.GetMonsterNavMeshAgent());
        Assert.Equal(2, pool.Transform.ChildCount);
    }

    /// <summary>
    /// The comparison is case-sensitive. An unknown name returns null, logs one line and leaves the
    /// live count at 0.
    /// </summary>
    [Theory]
    [InlineData("SwordGirlObjectPool", true)]
    [InlineData("swordgirlobjectpool", false)]
    [InlineData("Goblins", false)]
    public void Pools_are_looked_up_by_their_exact_names(string name, bool found)
    {
        Ground();
        MakePools(2);
        var spawner = MakeSpawner();

        var monster = spawner.SpawnMonsterNavMeshAgent(name, new Vector3(1f, 0f, 1f), 0, false, NavMesh.AllAreas, null);

        Assert.Equal(found, monster != null);
        Assert.Equal(found ? 0 : 1, CountLines("This pool doesn't exists: " + name));
        Assert.Equal(found ? 1 : 0, MySpawnPointProperties.numberOfMonsterSpawned);
    }

    /// <summary>
    /// The player's level decides, so 4 leads to 5. In debug mode or without a cached player the
    /// monster gets level 1.
    /// </summary>
    [Theory]
    [InlineData(4, false, 5)]
    [InlineData(4, true, 1)]
    [InlineData(null, false, 1)]
    public void A_monster_comes_into_play_one_level_above_the_player(int? playerLevel, bool debugOn, int level)
    {
        Ground();
        MakePools(2);
        var spawner = MakeSpawner();
        var hero = MakeParty()[0];
        hero.level = playerLevel ?? 1;
        // The hero still exists with level 1 in the null case; had it been read, the monster would
        // come out at level 2.
        spawner.myCharacterControllerCache = playerLevel is null ? null : hero;
        Hub.debugOn = debugOn;

        // The 9 passed as level has no effect, since it would lead to level 10. The true makes the
        // monster hunt.
        var monster = spawner.SpawnMonsterNavMeshAgent("SwordGirlObjectPool", new Vector3(1f, 0f, 1f), 9, true, NavMesh.AllAreas, null)!;

        Assert.Equal(level, monster.level);
        Assert.True(monster.isActive);
        Assert.Equal(MonsterMode.SEARCHANDDESTROY, monster.monsterMode);
        Assert.True(monster.navMeshAgent!.IsOnNavMesh);
    }

    [Fact]
    public void The_spawn_effect_shows_a_unit_above_the_place()
    {
        var (registry, _) = MakePools(2);
        var spawner = MakeSpawner();

        spawner.SpawnParticle(new Vector3(10f, 0f, 10f));

        Assert.Equal(new Vector3(10f, 1f, 10f), spawner.particle!.Transform.Position);
        Assert.True(spawner.particle.GetComponent<ParticleSystem>()!.IsPlaying);
        // The effect stays a child of its pool while it plays.
        Assert.Same(registry.spawnParticlePool!.Transform, spawner.particle.Transform.Parent);
    }

    [Fact]
    public void A_second_spawner_or_boss_bar_removes_itself()
    {
        var first = MakeSpawner();
        var second = MakeSpawner();
        var bar = new GameObject("BossBar").AddComponent<MyBossHPUI>();
        var extra = new GameObject("BossBar2").AddComponent<MyBossHPUI>();
        // The extra components are gone only after a step.
        Step();

        Assert.Same(first, MyMonsterSpawner.MyMonsterSpawnerInstance);
        // The local variable still holds its reference, so this relies on the engine's == treating
        // a destroyed object as null.
        Assert.True(second == null);
        Assert.Same(bar, MyBossHPUI.myBossHPUIInstance);
        Assert.True(extra == null);
    }

    [Fact]
    public void The_boss_bar_shows_the_boss_hit_point_fraction_and_keeps_its_fill_without_a_boss()
    {
        var lonely = new GameObject("BossBar").AddComponent<MyBossHPUI>();
        lonely.healthBar = new GameObject("Fill").AddComponent<Image>();
        lonely.healthBar.FillAmount = 0.7f;
        Step();
        // No boss is known yet, so the update must leave the 0.7 alone instead of emptying the bar
        // or failing.
        lonely.UpdateHealthUI();
        Assert.Equal(0.7f, lonely.healthBar.FillAmount);

        var boss = MakeMonster(MonsterType.Demon, boss: true, baseHp: 1500);
        boss.ResetStats(0, Vector3.Zero, null);
        Hub.demonBoss = boss.GameObject;
        // The bar started before the boss existed, so Init has to run again once the boss is set.
        lonely.Init();
        // Whole-number division can fall just short of a quarter: a maximum of 3010 gives 752, or
        // 0.2498. Hence the two decimals below.
        boss.hp = boss.GetMaxHP() / 4;
        lonely.UpdateHealthUI();

        Assert.Equal(0.25f, lonely.healthBar.FillAmount, 2);
    }

    /// <summary>
    /// The ball flies at 8 units a second along Z, with a rock at 4 and a hero at 10.
    /// </summary>
    [Fact]
    public void A_spell_ball_flies_through_the_world_and_stops_on_a_hero_with_its_impact_at_the_contact()
    {
        var ground = new GameObject("Rock") { Layer = GameLayers.Terrain };
        ground.Transform.Position = new Vector3(0f, 1f, 4f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        MakeParty(new Vector3(0f, 0f, 10f));

        var root = new GameObject("Pools");
        var impacts = Child(root, "Impacts", 0);
        Child(impacts, "Impact", 0).AddComponent<ParticleSystem>();
        var impactPool = impacts.AddComponent<MyObjectPool>();
        var ball = new GameObject("SpellBall") { Layer = GameLayers.MonsterRangeWeapon };
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = ball.AddComponent<Rigidbody>();
        // With gravity the ball would drop to the ground long before it reached the hero.
        body.UseGravity = false;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<ParticleSystem>();
        var spell = ball.AddComponent<MyMonsterRangeWeapon>();
        spell.myObjectPool = impactPool;
        Step();
        spell.PlayParticles();
        body.Velocity = new Vector3(0f, 0f, 8f);

        Seconds(0.8f);
        // After 0.8 seconds it should be near 6.4, which is beyond the rock, so the rock did not
        // stop it.
        Assert.InRange(ball.Transform.Position.Z, 5f, 9.5f);

        Seconds(1f);
        Assert.Equal(MyMonsterRangeWeapon.havenLocation, ball.Transform.Position);
        Assert.False(spell.theParticleSystem!.IsEmitting);
        // The hero stands at 10, so an impact between 9 and 10 lies on the side facing the ball,
        // not at the hero's centre.
        Assert.InRange(impactPool.Transform.GetChild(0).Position.Z, 9f, 10f);
    }
}
