using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Content;

/// <summary>
/// The pool object "MyObjectPool" of the monsters bundle: the registry on its root and one child pool per
/// effect, each holding enough copies for a busy fight (hits and sparks the most). Everything waits at the
/// off-world point. The ten monster pools hold copies of their monster template, and the spell balls carry
/// the caster's damage to the party.
/// </summary>
public static class ObjectPoolBuilder
{
    public const string PrefabName = "MyObjectPool";

    /// <summary>Copies per pool: every swing, hit or arrow takes one, and a fight has many at once.</summary>
    public const int HitCopies = 16;
    public const int EffectCopies = 8;
    public const int BagCopies = 10;

    public static GameObject Build()
    {
        var root = new GameObject(PrefabName);
        var registry = root.AddComponent<MyObjectPools>();

        Pool(root, MyObjectPools.SpinParticlePoolName, "Spin", EffectCopies);
        Pool(root, MyObjectPools.CounterSpinParticlePoolName, "CounterSpin", EffectCopies);
        Pool(root, MyObjectPools.VerticalSpinParticlePoolName, "VerticalSpin", EffectCopies);
        Pool(root, MyObjectPools.LandParticlePoolName, "Land", EffectCopies);
        Pool(root, MyObjectPools.LandDustParticlePoolName, "LandDust", EffectCopies);
        Pool(root, MyObjectPools.SwordImpactParticlePoolName, "SwordImpact", HitCopies);

        registry.poisonStatusParticlePool = ArrowPools.Status(root, "PoisonStatusParticlePool", "PoisonStatus", MyAttachableParticles.StatusType.Poison, HitCopies);
        registry.slowedStatusParticlePool = ArrowPools.Status(root, "SlowedStatusParticlePool", "SlowedStatus", MyAttachableParticles.StatusType.Slow, HitCopies);
        registry.headShotParticlePool = Pool(root, "HeadShotParticlePool", "HeadShot", EffectCopies);
        registry.wolfAttackParticlePool = Pool(root, "WolfAttackParticlePool", "WolfAttack", EffectCopies);
        registry.banditAttackParticlePool = Pool(root, "BanditAttackParticlePool", "BanditAttack", EffectCopies);
        registry.assassinAttackParticlePool = Pool(root, "AssassinAttackParticlePool", "AssassinAttack", EffectCopies);
        registry.darkknightAttackParticlePool = Pool(root, "DarkKnightAttackParticlePool", "DarkKnightAttack", EffectCopies);
        registry.succubusAttackParticlePool = Pool(root, "SuccubusAttackParticlePool", "SuccubusAttack", EffectCopies);
        registry.bossAttackParticlePool = Pool(root, "BossAttackParticlePool", "BossAttack", EffectCopies);
        registry.missedParticlePool = Pool(root, "MissedParticlePool", "Missed", HitCopies);
        registry.onHitParticlePool = Pool(root, "OnHitParticlePool", "OnHit", HitCopies);
        registry.spellParticlePool = SpellBalls(root, registry.succubusAttackParticlePool);
        registry.healParticlePool = Pool(root, "HealParticlePool", "Heal", EffectCopies);
        registry.arrowParticlePool = ArrowPools.Arrows(root);
        registry.spawnParticlePool = Pool(root, "SpawnParticlePool", "Spawn", EffectCopies);
        registry.lightningParticlesObjectPool = Pool(root, "LightningParticlesObjectPool", "Lightning", HitCopies);
        registry.fireParticlesObjectPool = ArrowPools.FireBlasts(root);
        registry.poisonObjectPool = ArrowPools.PoisonClouds(root);
        registry.magicParticlesObjectPool = Pool(root, "MagicParticlesObjectPool", "Magic", EffectCopies);
        registry.bagParticlePool = BagPool(root, "BagParticlePool", gem: false);
        registry.gemParticlePool = BagPool(root, "GemParticlePool", gem: true);
        foreach (var template in MonsterPrefabBuilder.Templates)
        {
            var pool = MonsterPool(root, template);
            typeof(MyObjectPools).GetField(template.FieldName)!.SetValue(registry, pool);
        }
        return root;
    }

    private static MyObjectPool Pool(GameObject root, string name, string effect, int copies)
    {
        var pool = new GameObject(name);
        pool.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < copies; i++)
        {
            var copy = ParticleEffects.Make(effect, $"{effect} {i + 1}");
            copy.Transform.SetParent(pool.Transform, false);
            copy.Transform.Position = MyBagItems.storagePoolLocation;
        }
        return pool.AddComponent<MyObjectPool>();
    }

    public const int SpellBallCopies = 12;

    /// <summary>A pool of monsters of one template: the first built, the rest copies of it, all switched off.</summary>
    private static MyMonsterObjectPool MonsterPool(GameObject root, MonsterPrefabBuilder.Template template)
    {
        var pool = new GameObject(template.PoolName);
        pool.Transform.SetParent(root.Transform, false);
        var first = MonsterPrefabBuilder.Build(template);
        first.Transform.SetParent(pool.Transform, false);
        first.Transform.Position = Brightmoor.CharacterStats.MyMonsterNavMeshAgent.storagePoolLocation;
        // Raised where the story's spawn points name more of a kind, so no two points share a monster.
        var copies = Math.Max(template.Leader ? MonsterPrefabBuilder.LeaderPoolCopies : MonsterPrefabBuilder.PoolCopies, StorySpawnTable.SlotsOf(template.PoolName));
        for (var i = 1; i < copies; i++)
        {
            var copy = Prefabs.Instantiate(first, pool.Transform)!;
            copy.Name = first.Name;
        }
        return pool.AddComponent<MyMonsterObjectPool>();
    }

    /// <summary>The casters' spell balls: a glowing body without gravity, swept so it cannot skip a hero, hitting only the party.</summary>
    private static MyObjectPool SpellBalls(GameObject root, MyObjectPool? impacts)
    {
        var pool = new GameObject("SpellParticlePool");
        pool.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < SpellBallCopies; i++)
        {
            // A ball glows for as long as it flies and goes back only by its own stop, never by its effect ending.
            var ball = ParticleEffects.Make("Spell", $"SpellBall {i + 1}", parks: false);
            ball.GetComponent<ParticleSystem>()!.Looping = true;
            ball.Layer = GameLayers.MonsterRangeWeapon;
            ball.Transform.SetParent(pool.Transform, false);
            ball.Transform.Position = MyMonsterRangeWeapon.havenLocation;
            var body = ball.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            var spell = ball.AddComponent<MyMonsterRangeWeapon>();
            spell.myObjectPool = impacts;
            spell.fireBallSound = Source(ball, "FireBallSound", loop: true);
            spell.fireBallSound.Clip = Brightmoor.Content.Audio.GameSounds.Create(Brightmoor.Content.Audio.GameSounds.FireBallSound);
            spell.onHitSound = Source(ball, "OnHitSound", loop: false);
        }
        return pool.AddComponent<MyObjectPool>();
    }

    private static AudioSource Source(GameObject owner, string name, bool loop)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(owner.Transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        return source;
    }

    private static MyObjectPool BagPool(GameObject root, string name, bool gem)
    {
        var pool = new GameObject(name);
        pool.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < BagCopies; i++)
        {
            LootBagBuilder.Build($"{(gem ? "Gem Bag" : "Loot Bag")} {i + 1}", gem).Transform.SetParent(pool.Transform, true);
        }
        return pool.AddComponent<MyObjectPool>();
    }
}
