/*
 * Checks the monsters, the boss and the object pools after they have been built dormant, written
 * to JSON and read back. Load makes a live monster from a cached template, and LoadMember puts a
 * baked hero or companion into the party that MakeParty sets up, keeping the hub's arrays in step.
 * Some tests check layers, references and clip events. Others lay ground, send a monster out
 * through a spawner, and step frame by frame until it swings, casts or is shoved. For those the
 * order matters: ground and party come first, and the monster is deactivated before it is
 * respawned.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>The monster templates as the monsters bundle holds them, written and read back, then played.</summary>
public sealed class BakedMonsterTests : MonsterTestBase
{
    /// <summary>
    /// Serves as cache key, prefab name and the mark by which the tests tell the boss from the
    /// pooled monsters.
    /// </summary>
    private const string BossName = "demonBoss";

    // The written form does not depend on the engine, so each template is baked once for the whole class.
    private static readonly ConcurrentDictionary<string, string> Baked = new();

    /// <summary>
    /// The boss has a template of its own outside the pooled list, so it is picked out by name
    /// first. Single throws on any other name that is not in the list exactly once.
    /// </summary>
    private static MonsterPrefabBuilder.Template TemplateOf(string pool) =>
        pool == BossName ? MonsterPrefabBuilder.KingSnow : MonsterPrefabBuilder.Templates.Single(t => t.PoolName == pool);

    /// <summary>
    /// Parses the cached text on each call, so a test may change its monster freely. The monster
    /// comes back active with one frame already run, which is why tests that use a spawner
    /// deactivate it first.
    /// </summary>
    private MyMonsterNavMeshAgent Load(string pool)
    {
        var json = Baked.GetOrAdd(pool, p => Engine.Scenes.BuildDormant(() =>
            new DocumentBuilder().AddPrefab(p, MonsterPrefabBuilder.Build(TemplateOf(p), boss: p == BossName))).ToJson(indented: false));
        var root = SerializedDocument.Parse(json, pool)!.InstantiatePrefab(pool)!;
        Step();
        return root.GetComponent<MyMonsterNavMeshAgent>()!;
    }

    /// <summary>
    /// Taken from the builder's own list, so a template added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Pools()
    {
        var pools = new TheoryData<string>();
        foreach (var template in MonsterPrefabBuilder.Templates)
        {
            pools.Add(template.PoolName);
        }
        pools.Add(BossName);
        return pools;
    }

    /// <summary>
    /// The lower bound shows that the push was felt and the upper one that it was damped. Both
    /// forces must fit the same range, so more than doubling the push must not carry the monster
    /// out of it.
    /// </summary>
    [Theory]
    [InlineData(3000f)]
    [InlineData(7000f)]
    public void A_blow_or_a_blast_shoves_a_monster_a_little_and_does_not_fling_it_away(float push)
    {
        Ground();
        var monster = Load("SwordGirlObjectPool");
        var start = monster.Transform.Position;

        monster.ApplyForce(push, start, Vector3.UnitX);
        Seconds(0.25f);

        var shoved = Vector3.Distance(start, monster.Transform.Position);
        Assert.InRange(shoved, 0.1f, 3f);
    }

    [Theory]
    [InlineData("SwordGirlObjectPool", 3000f)]
    [InlineData(BossName, 1000f)]
    public void A_blow_from_below_shoves_a_monster_along_the_ground_and_never_lifts_it(string pool, float push)
    {
        // No gravity holds a monster down: lifted by a blow it would float on up out of every blade's reach
        // for as long as it stays in its swing, as King Snow did over the hero's head.
        Ground();
        var monster = Load(pool);
        var start = monster.Transform.Position;

        // Points 45 degrees upward, so the force has equal parts along X and Y: about 2121 each
        // for a push of 3000. The upward part must be dropped while the part along the ground
        // still works.
        monster.ApplyForce(push, start, Vector3.Normalize(new Vector3(1f, 1f, 0f)));
        var highest = start.Y;
        for (var frame = 0; frame < 15; frame++)
        {
            Step();
            // The peak is kept, not the last height, so a hop that has come down again by the
            // final frame still fails.
            highest = MathF.Max(highest, monster.Transform.Position.Y);
        }

        Assert.InRange(highest - start.Y, 0f, 0.02f);
        Assert.True(monster.Transform.Position.X - start.X > 0.05f, "the blow no longer shoves the monster");
    }

    /// <summary>
    /// Tests the result of the round trip: the references inside a copy must point at that same
    /// copy, which Assert.Same checks by identity.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pools))]
    public void Every_template_is_on_its_layers_and_wired_to_itself(string pool)
    {
        var template = TemplateOf(pool);
        var monster = Load(pool);
        var root = monster.GameObject;

        Assert.Equal(GameLayers.Monster, root.Layer);
        Assert.Equal(pool == BossName, monster.isBoss);
        Assert.Equal((template.Type, template.Leader), (monster.monsterType, monster.isLeader));
        Assert.True(root.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(root.GetComponent<CapsuleCollider>());
        Assert.Equal(template.Speed, root.GetComponent<NavMeshAgent>()!.Speed);
        Assert.NotNull(root.GetComponent<MyMonsterFixedUpdate>());
        Assert.NotEmpty(monster.skinnedMeshRenderers);
        // Head shots are judged round the head object: it sits in the middle of the head, above the chin's bone.
        var look = template.Look();
        // The head object hangs from the chin's bone, so its height above its parent should be
        // about half a head. For a head 0.3 m high that allows 0.12 to 0.18 m.
        var head = MonsterPrefabBuilder.HeadHeight(look);
        var chin = monster.headObject!.Transform.Parent!.Position.Y - root.Transform.Position.Y;
        var middle = monster.headObject.Transform.Position.Y - root.Transform.Position.Y;
        Assert.InRange(middle - chin, head * 0.4f, head * 0.6f);
        Assert.InRange(middle, look.Height * 0.6f, look.Height);
        Assert.NotNull(root.Transform.Find(MyStaticGameObjects.blobShadowStr));
        Assert.Equal(3, new[] { monster.ufootStepAudioSource, monster.uonHitAudioSource, monster.uweaponAudioSource }.Count(s => s != null));

        // The sense volumes are triggers on a layer of their own, so they report overlaps without
        // pushing bodies about.
        foreach (var sense in new[] { monster.targetCollider!, monster.meleeCollider! })
        {
            Assert.Equal(GameLayers.MonsterSenses, sense.GameObject.Layer);
            Assert.True(sense.IsTrigger);
        }
        Assert.Same(monster, monster.targetCollider!.GetComponent<MyMonsterAttackRange>()!.myMonsterNavMeshAgent);
        Assert.Same(monster, monster.meleeCollider!.GetComponent<MyMonsterMeleeAttack>()!.myMonsterNavMeshAgent);
        // The boss is tested first, so its radius is 20 whatever its leader flag says; then come
        // 14 for leaders and 12 for the rest.
        var aggro = pool == BossName ? 20f : template.Leader ? 14f : 12f;
        Assert.Equal(aggro, ((SphereCollider)monster.targetCollider).Radius);

        // A monster is checked either as a caster, with a point for its spells to start from, or
        // as a fighter with one or two weapon colliders.
        if (monster.hasRangeAttack)
        {
            Assert.NotNull(monster.particlePoint);
            Assert.Same(monster, root.GetComponentInChildren<MyMonsterRangeWeaponRange>()!.myMonsterNavMeshAgent);
        }
        else
        {
            var weapons = new[] { monster.weaponCollider, monster.weaponCollider2 }.Where(w => w != null).ToArray();
            // Assassins and werewolves strike with both hands and need two colliders; a single one
            // for them, or a second for another kind, fails.
            Assert.Equal(template.Type is MonsterType.Assassin or MonsterType.Werewolf ? 2 : 1, weapons.Length);
            foreach (var weapon in weapons)
            {
                Assert.Equal(GameLayers.MonsterWeapon, weapon!.GameObject.Layer);
                Assert.Same(root, weapon.GetComponent<MyMonsterWeapon>()!.attacker);
                // Closed at rest: the attack clips open it, so a monster that is merely near does
                // no harm with its weapon.
                Assert.False(weapon.Enabled);
            }
        }
        Assert.Equal(template.Type == MonsterType.Werewolf ? 2 : 0, monster.monsterItems.Count(i => i.itemId == MyStorageItems.ItemsId.WEREWOLFCLAW));
    }

    [Theory]
    [MemberData(nameof(Pools))]
    public void The_clips_open_the_window_before_the_swing_sound_and_close_it_and_every_interruption_closes_it_first(string pool)
    {
        var monster = Load(pool);
        var layer = monster.animator!.RuntimeAnimatorController!.BaseLayer;
        // The names of a state's clip events in order of time. OrderBy is stable, so events at the
        // same time keep the clip's own order.
        string[] Calls(string state) => layer.FindState(state)!.Clip!.Events.OrderBy(e => e.Time).Select(e => e.FunctionName).ToArray();

        // These states can cut a swing off before its own closing event is reached. Their first
        // event, at time 0 exactly, has to close the window, or the weapon would stay live while
        // the monster reels or lies dead.
        foreach (var state in new[] { "Take Damage", "KnockDown", "Die" })
        {
            var first = layer.FindState(state)!.Clip!.Events.OrderBy(e => e.Time).First();
            Assert.Equal((0f, "TurnOffWeaponAttack"), (first.Time, first.FunctionName));
        }
        Assert.Equal(new[] { "FootL", "FootR" }, Calls("Run"));
        Assert.NotNull(layer.FindState("GetUP"));
        // A caster's first attack opens no window; it leads on to Attack2, where the spell ball is
        // made and then fired.
        if (monster.hasRangeAttack)
        {
            Assert.Equal(new[] { "TurnOffWeaponAttack", "Attack2Animation" }, Calls("Attack1"));
            Assert.Equal(new[] { "CreateParticle", "FireParticle" }, Calls("Attack2"));
            Assert.NotNull(layer.FindState("Push"));
        }
        else
        {
            Assert.Equal(new[] { "TurnOnWeaponAttack", "Hit", "TurnOffWeaponAttack" }, Calls("Attack1"));
            // A fighter goes on swinging for as long as it stays in this state, and each round of
            // the loop runs the three events again.
            Assert.True(layer.FindState("Attack1")!.Clip!.IsLooping);
        }
        // The boss has a second melee attack with a window of its own, and further states that
        // must exist by exactly these names.
        if (monster.isBoss)
        {
            Assert.Equal(new[] { "TurnOnWeaponAttack", "Hit", "TurnOffWeaponAttack" }, Calls("Attack2"));
            Assert.All(new[] { "Attack3", "Injured", "CutSceneAttack1" }, s => Assert.NotNull(layer.FindState(s)));
        }
    }

    [Fact]
    public void A_baked_swordswoman_sent_at_a_hero_runs_up_and_swings_with_her_window_open_in_the_swing()
    {
        Ground();
        var party = MakeParty(new Vector3(8f, 0f, 0f));
        var monster = Load("SwordGirlObjectPool");
        // Put to sleep first, so that the spawner receives an inactive monster to bring out, as it
        // would from a pool.
        monster.Deactivate();
        MakeSpawner().ReSpawnMonster(Vector3.Zero, 0, false, NavMesh.AllAreas, monster);
        Step(2);
        Assert.Same(party[0].GameObject, monster.target);

        var opened = false;
        // Stops at the first open window, or gives up after six seconds. The last two checks then
        // describe the moment of the swing and not some later one.
        for (var frame = 0; frame < 60 * 6 && !opened; frame++)
        {
            Step();
            // The flag and the collider have to agree on the same frame; either alone would not be
            // a live weapon.
            opened = monster.isWeaponAttacking && monster.weaponCollider!.Enabled;
        }

        Assert.True(opened);
        Assert.True(monster.isTargetInMeleeRange);
        Assert.InRange(Vector3.Distance(monster.Transform.Position, party[0].Transform.Position), 0.5f, 3f);
    }

    [Fact]
    public void The_baked_boss_takes_its_injured_pose_and_holds_it_with_its_blade_put_away()
    {
        var boss = Load(BossName);
        var injured = Animator.StringToHash("Base Layer.Injured");
        // Opened by hand, so the later check proves that entering the pose closes the weapon and
        // not merely that it was never open.
        boss.TurnOnWeaponAttack();

        boss.animator!.SetBool("Injured", true);
        Step(60);
        Assert.Equal(injured, boss.animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        Assert.False(boss.isWeaponAttacking);
        // Four seconds more, to show that the pose is held and does not run on into another state.
        Step(240);
        Assert.Equal(injured, boss.animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
    }

    private static readonly ConcurrentDictionary<string, string> BakedParty = new();

    /// <summary>A baked hero in the player's slot, or a baked companion in slot 1 beside party stand-ins.</summary>
    private MyCharacterStats LoadMember(string name, Vector3 at)
    {
        // Decides three things below: which builder is used, which slot is filled, and whether the
        // hub's player changes.
        var companion = HeroPrefabBuilder.CompanionNames.Contains(name);
        var json = BakedParty.GetOrAdd(name, n =>
        {
            // The two lists run in parallel: the companion at index i is built from the hero at
            // index i, so reordering one without the other would bake the wrong body under a name.
            var hero = companion
                ? HeroPrefabBuilder.Heroes[Array.IndexOf(HeroPrefabBuilder.CompanionNames, n)]
                : HeroPrefabBuilder.Heroes.Single(h => h.PrefabName == n);
            return Engine.Scenes.BuildDormant(() => new DocumentBuilder()
                .AddPrefab(n, companion ? HeroPrefabBuilder.BuildCompanion(hero) : HeroPrefabBuilder.Build(hero))).ToJson(indented: false);
        });
        var party = MakeParty(new Vector3(-25f, 0f, -25f), new Vector3(-25f, 0f, 25f));
        var root = SerializedDocument.Parse(json, name)!.InstantiatePrefab(name)!;
        root.Transform.Position = at;
        var slot = companion ? 1 : 0;
        party[slot].GameObject.SetActive(false);
        Hub.companionsAndPlayer[slot] = root;
        Hub.companionAndPlayerStats[slot] = root.GetComponent<MyCharacterStats>();
        if (!companion)
        {
            Hub.player = root;
        }
        Step(2);
        return Hub.companionAndPlayerStats[slot]!;
    }

    [Theory]
    [InlineData("PlayerWarrior")]
    [InlineData("ArcherCompanion")]
    public void A_baked_swordswomans_swing_hurts_the_hero_or_a_companion_once_per_swing(string name)
    {
        Ground();
        // The hero's body falls under gravity, so it needs ground to stand on.
        var floor = new GameObject("Floor") { Layer = GameLayers.Terrain };
        // The box is a metre thick and centred half a metre down, so the floor's surface is at y =
        // 0, where the fighters stand.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        Hub.hasGameStarted = true;
        var member = LoadMember(name, new Vector3(0f, 0f, 3f));
        var monster = Load("SwordGirlObjectPool");
        monster.Deactivate();
        MakeSpawner().ReSpawnMonster(Vector3.Zero, 0, false, NavMesh.AllAreas, monster);
        monster.SetTarget(member.GameObject);

        // The blows each window let through, read as drops of the member's hit points.
        var perSwing = new List<int>();
        var open = false;
        var hp = member.hp;
        // Ends early if the member dies, since no further drop could be seen after that.
        for (var frame = 0; frame < 60 * 8 && member.hp > 0; frame++)
        {
            Step();
            // The window has just opened, so a new count is started. A drop in hit points is
            // credited to the latest window: one that hits and one that misses give 1, 0, while
            // two drops in one window give 2 and fail. A drop before any window would throw on the
            // empty list.
            if (monster.isWeaponAttacking && !open)
            {
                perSwing.Add(0);
            }
            open = monster.isWeaponAttacking;
            if (member.hp < hp)
            {
                perSwing[^1]++;
            }
            hp = member.hp;
        }

        Assert.True(perSwing.Count >= 2, $"{perSwing.Count} swings");
        Assert.True(perSwing.Contains(1), $"no swing landed: {string.Join(", ", perSwing)}");
        // A swing may miss, so 0 is allowed; the check above makes sure that at least one landed.
        Assert.All(perSwing, blows => Assert.InRange(blows, 0, 1));
    }

    [Fact]
    public void The_pool_object_holds_ten_wired_monster_pools_and_a_dozen_spell_balls()
    {
        var root = Engine.Scenes.BuildDormant(() => new DocumentBuilder().AddPrefab(ObjectPoolBuilder.PrefabName, ObjectPoolBuilder.Build())).ToJson(indented: false);
        var pools = SerializedDocument.Parse(root, "pools")!.InstantiatePrefab(ObjectPoolBuilder.PrefabName)!.GetComponent<MyObjectPools>()!;
        Step();

        // The expected size is the larger of the usual number and the story's need: a leader with
        // 2 spawn slots still gets 4 copies, and a common monster with 11 gets 11.
        foreach (var template in MonsterPrefabBuilder.Templates)
        {
            var pool = MyMonsterSpawner.PoolNamed(template.PoolName)!;
            Assert.Equal(template.PoolName, pool.Name);
            // At least the usual copies, raised to what the story's spawn points name of the kind.
            Assert.Equal(Math.Max(template.Leader ? 4 : 8, StorySpawnTable.SlotsOf(template.PoolName)), pool.myMonsterNavMeshAgents.Count);
            Assert.All(pool.myMonsterNavMeshAgents, m => Assert.Equal((template.Type, template.Leader), (m.monsterType, m.isLeader)));
        }
        var balls = pools.spellParticlePool!;
        Assert.Equal(12, balls.Transform.ChildCount);
        var ball = balls.Transform.GetChild(0).GameObject;
        Assert.Equal(GameLayers.MonsterRangeWeapon, ball.Layer);
        // Without gravity the ball does not sag on its way, and continuous detection keeps a fast
        // one from passing through a body between two frames.
        Assert.False(ball.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(CollisionDetectionMode.Continuous, ball.GetComponent<Rigidbody>()!.CollisionDetectionMode);
        Assert.Same(pools.succubusAttackParticlePool, ball.GetComponent<MyMonsterRangeWeapon>()!.myObjectPool);
    }

    [Fact]
    public void A_baked_caster_holds_its_ground_in_spell_reach_facing_the_hero_and_its_spell_ball_strikes_the_hero()
    {
        Ground();
        // The pools are made before the caster, whose spell balls are later looked for among the
        // children of one of them.
        var pools = SerializedDocument.Parse(
            Engine.Scenes.BuildDormant(() => new DocumentBuilder().AddPrefab(ObjectPoolBuilder.PrefabName, ObjectPoolBuilder.Build())).ToJson(indented: false), "pools")!
            .InstantiatePrefab(ObjectPoolBuilder.PrefabName)!.GetComponent<MyObjectPools>()!;
        // The hero stands beyond the spell reach, so the hunting caster walks into it with its target set.
        var party = MakeParty(new Vector3(0f, 0f, 20f));
        var caster = Load("SuccubusObjectPool");
        caster.Deactivate();
        targetIndex = 0;
        MakeSpawner().ReSpawnMonster(Vector3.Zero, 0, true, NavMesh.AllAreas, caster);
        Step(2);
        // At 20 m the hero is outside the sense radius of 12 or 14 m, so this target comes from
        // the hunting spawn and not from the monster noticing him.
        Assert.Same(party[0].GameObject, caster.target);

        var cast = false;
        var struck = false;
        for (var frame = 0; frame < 60 * 8 && !struck; frame++)
        {
            Step();
            // Latched, because the caster may have let go of its ball by the time it arrives.
            cast |= caster.myMonsterRangeWeapon != null;
            // A strike is judged by place: once a spell has been cast, a ball from the pool must
            // come within 1.5 m of the hero's position. His hit points are not read.
            struck = cast && pools.succubusAttackParticlePool!.Transform.Children.Any(c => Vector3.Distance(c.Position, party[0].Transform.Position) < 1.5f);
        }

        Assert.True(caster.isTargetInRangeAttackRange);
        Assert.True(struck, $"cast={cast}, last ball at {caster.magicBallParticle?.Transform.Position}");
        Assert.InRange(Vector3.Distance(caster.Transform.Position, party[0].Transform.Position), 9f, 14.5f);
        var facing = Vector3.Normalize(party[0].Transform.Position - caster.Transform.Position);
        // Height is left out of the direction so that just the turn counts. A dot product above
        // 0.9 means facing within about 26 degrees of the hero.
        Assert.True(Vector3.Dot(caster.Transform.Forward, new Vector3(facing.X, 0f, facing.Z)) > 0.9f);
    }
}
