using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// The pool object "MyObjectPool" of the monsters bundle: the registry on its root and one child pool per
/// effect, each holding enough copies for a busy fight (hits and sparks the most). Everything waits at the
/// off-world point; the monster pools join with the monsters' own content.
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

        registry.poisonStatusParticlePool = Pool(root, "PoisonStatusParticlePool", "PoisonStatus", HitCopies);
        registry.slowedStatusParticlePool = Pool(root, "SlowedStatusParticlePool", "SlowedStatus", HitCopies);
        registry.headShotParticlePool = Pool(root, "HeadShotParticlePool", "HeadShot", EffectCopies);
        registry.wolfAttackParticlePool = Pool(root, "WolfAttackParticlePool", "WolfAttack", EffectCopies);
        registry.banditAttackParticlePool = Pool(root, "BanditAttackParticlePool", "BanditAttack", EffectCopies);
        registry.assassinAttackParticlePool = Pool(root, "AssassinAttackParticlePool", "AssassinAttack", EffectCopies);
        registry.darkknightAttackParticlePool = Pool(root, "DarkKnightAttackParticlePool", "DarkKnightAttack", EffectCopies);
        registry.succubusAttackParticlePool = Pool(root, "SuccubusAttackParticlePool", "SuccubusAttack", EffectCopies);
        registry.bossAttackParticlePool = Pool(root, "BossAttackParticlePool", "BossAttack", EffectCopies);
        registry.missedParticlePool = Pool(root, "MissedParticlePool", "Missed", HitCopies);
        registry.onHitParticlePool = Pool(root, "OnHitParticlePool", "OnHit", HitCopies);
        registry.spellParticlePool = Pool(root, "SpellParticlePool", "Spell", EffectCopies);
        registry.healParticlePool = Pool(root, "HealParticlePool", "Heal", EffectCopies);
        registry.arrowParticlePool = Pool(root, "ArrowParticlePool", "Arrow", HitCopies);
        registry.spawnParticlePool = Pool(root, "SpawnParticlePool", "Spawn", EffectCopies);
        registry.lightningParticlesObjectPool = Pool(root, "LightningParticlesObjectPool", "Lightning", HitCopies);
        registry.fireParticlesObjectPool = Pool(root, "FireParticlesObjectPool", "Fire", EffectCopies);
        registry.poisonObjectPool = Pool(root, "PoisonObjectPool", "PoisonCloud", EffectCopies);
        registry.magicParticlesObjectPool = Pool(root, "MagicParticlesObjectPool", "Magic", EffectCopies);
        registry.bagParticlePool = BagPool(root, "BagParticlePool", gem: false);
        registry.gemParticlePool = BagPool(root, "GemParticlePool", gem: true);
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
