/*
 * Publishes the positions of a scene's effect pools as static nodes. Awake settles which registry
 * holds the slot, and Start, which does its work for that holder alone, fills the nodes in two
 * ways: from the pool fields set on this object, and for six further pools by looking up a child
 * by name. A missing pool leaves its node null and logs a warning, without stopping the rest. The
 * static fields outlive the registry itself, so they change only when a later holder's Start
 * writes them again or when the reset action clears them.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor;

/// <summary>
/// The registry of a play scene's pools, on the root of the pool object. Effect code reaches a pool's children
/// through the static position nodes, so handing out an effect needs no component look-up. The first live
/// registry keeps the slot; one that went with its scene counts as gone and the next scene's takes over.
/// </summary>
public class MyObjectPools : Behaviour
{
    /// <summary>
    /// These six names must equal the names of the pool object's children, because FindPool
    /// searches by them. A renamed child is not found, and its effects are left out. The fields
    /// they fill are not all named alike: LandDustParticlePool goes to landParticleDustPool and
    /// SwordImpactParticlePool to weaponImpactPool.
    /// </summary>
    public const string SpinParticlePoolName = "SpinParticlePool";
    public const string CounterSpinParticlePoolName = "CounterSpinParticlePool";
    public const string VerticalSpinParticlePoolName = "VerticalSpinParticlePool";
    public const string LandParticlePoolName = "LandParticlePool";
    public const string LandDustParticlePoolName = "LandDustParticlePool";
    public const string SwordImpactParticlePoolName = "SwordImpactParticlePool";

    public static MyObjectPools? instance;

    /// <summary>
    /// The pool fields from here to magicParticlesObjectPool are read but never assigned in this
    /// class, so they have to be set before Start runs. Changing one later does not move its static
    /// node, which is copied once.
    /// </summary>
    public MyObjectPool? poisonStatusParticlePool;
    public MyObjectPool? slowedStatusParticlePool;
    public MyObjectPool? headShotParticlePool;
    public MyObjectPool? wolfAttackParticlePool;
    public MyObjectPool? banditAttackParticlePool;
    public MyObjectPool? assassinAttackParticlePool;
    public MyObjectPool? darkknightAttackParticlePool;
    public MyObjectPool? succubusAttackParticlePool;
    public MyObjectPool? bossAttackParticlePool;
    public MyObjectPool? missedParticlePool;
    public MyObjectPool? onHitParticlePool;
    public MyObjectPool? spellParticlePool;
    public MyObjectPool? healParticlePool;
    public MyObjectPool? arrowParticlePool;
    public MyObjectPool? bagParticlePool;
    public MyObjectPool? gemParticlePool;
    /// <summary>
    /// The monster pools get no static node and are not checked in Start, so an empty field here
    /// gives no warning. They are reached through the instance.
    /// </summary>
    public MyMonsterObjectPool? daggerPool;
    public MyMonsterObjectPool? knightPool;
    public MyMonsterObjectPool? succubusPool;
    public MyMonsterObjectPool? swordGirlpool;
    public MyMonsterObjectPool? daggerHeadPool;
    public MyMonsterObjectPool? knightLeadPool;
    public MyMonsterObjectPool? swordGirlHeadPool;
    public MyMonsterObjectPool? succubusHeadPool;
    public MyMonsterObjectPool? werewolfPool;
    public MyMonsterObjectPool? werewolfGreyPool;
    public MyObjectPool? spawnParticlePool;
    public MyObjectPool? lightningParticlesObjectPool;
    public MyObjectPool? fireParticlesObjectPool;
    public MyObjectPool? poisonObjectPool;
    public MyObjectPool? magicParticlesObjectPool;

    /// <summary>
    /// These six have no field on the object. Start finds them by child name, and it keeps a pool
    /// that is already set and still alive instead of searching again.
    /// </summary>
    public static MyObjectPool? spinParticlePool;
    public static MyObjectPool? counterSpinParticlePool;
    public static MyObjectPool? verticleSpinParticlePool;
    public static MyObjectPool? landParticlePool;
    public static MyObjectPool? landParticleDustPool;
    public static MyObjectPool? weaponImpactPool;

    /// <summary>
    /// Each node is null until the holder's Start has run and stays null when its pool is missing,
    /// so readers need a null check. A child is reached by combining a node with an index from the
    /// pool's GetMyObjectIndex.
    /// </summary>
    public static Transform? spinParticlePoolTransform;
    public static Transform? counterSpinParticlePoolTransform;
    public static Transform? verticleSpinParticlePoolTransform;
    public static Transform? landParticlePoolTransform;
    public static Transform? landParticleDustPoolTransform;
    public static Transform? weaponImpactPoolTransform;
    public static Transform? poisonStatusParticlePoolTransform;
    public static Transform? slowedStatusParticlePoolTransform;
    public static Transform? headShotParticlePoolTransform;
    public static Transform? wolfAttackParticlePoolTransform;
    public static Transform? banditAttackParticlePoolTransform;
    public static Transform? assassinAttackParticlePoolTransform;
    public static Transform? darkknightAttackParticlePoolTransform;
    public static Transform? succubusAttackParticlePoolTransform;
    public static Transform? bossAttackParticlePoolTransform;
    public static Transform? missedParticlePoolTransform;
    public static Transform? onHitParticlePoolTransform;
    public static Transform? spellParticlePoolTransform;
    public static Transform? healParticlePoolTransform;
    /// <summary>
    /// The spelling differs from the field it is filled from, arrowParticlePool, so a text search
    /// for one name does not find the other.
    /// </summary>
    public static Transform? arrorwParticlePoolTransform;
    public static Transform? bagParticlePoolTransform;
    public static Transform? lightningParticlesObjectPoolTransform;
    public static Transform? fireParticlesObjectPoolTransform;
    public static Transform? poisonObjectPoolTransform;
    public static Transform? magicParticlesObjectPoolTransform;
    public static Transform? gemParticlePoolTransform;

    /// <summary>
    /// Clears every static field that can change. A static added to this class has to be added to
    /// this list too, or it would carry an object of the earlier run past the reset.
    /// </summary>
    static MyObjectPools() => StaticState.OnReset(() =>
    {
        instance = null;
        spinParticlePool = null;
        counterSpinParticlePool = null;
        verticleSpinParticlePool = null;
        landParticlePool = null;
        landParticleDustPool = null;
        weaponImpactPool = null;
        spinParticlePoolTransform = null;
        counterSpinParticlePoolTransform = null;
        verticleSpinParticlePoolTransform = null;
        landParticlePoolTransform = null;
        landParticleDustPoolTransform = null;
        weaponImpactPoolTransform = null;
        poisonStatusParticlePoolTransform = null;
        slowedStatusParticlePoolTransform = null;
        headShotParticlePoolTransform = null;
        wolfAttackParticlePoolTransform = null;
        banditAttackParticlePoolTransform = null;
        assassinAttackParticlePoolTransform = null;
        darkknightAttackParticlePoolTransform = null;
        succubusAttackParticlePoolTransform = null;
        bossAttackParticlePoolTransform = null;
        missedParticlePoolTransform = null;
        onHitParticlePoolTransform = null;
        spellParticlePoolTransform = null;
        healParticlePoolTransform = null;
        arrorwParticlePoolTransform = null;
        bagParticlePoolTransform = null;
        lightningParticlesObjectPoolTransform = null;
        fireParticlesObjectPoolTransform = null;
        poisonObjectPoolTransform = null;
        magicParticlesObjectPoolTransform = null;
        gemParticlePoolTransform = null;
    });

    protected override void Awake()
    {
        // The first live registry wins. A second one destroys its whole game object, and the pools
        // below it go with it.
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    /// <summary>
    /// Only the holder empties the slot, so the end of a rejected copy leaves the live registry in
    /// place. The pool and node statics are not cleared here; they keep pointing at the old scene's
    /// objects until the next holder's Start.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        // Without this test a copy rejected in Awake could overwrite the nodes with those of its
        // own pools, which are on their way out.
        if (!ReferenceEquals(instance, this))
        {
            return;
        }
        // Each of these nodes is assigned without looking at its old value, and a missing pool
        // writes null. A node of an earlier scene therefore cannot survive this step.
        poisonStatusParticlePoolTransform = Node(poisonStatusParticlePool, nameof(poisonStatusParticlePool));
        slowedStatusParticlePoolTransform = Node(slowedStatusParticlePool, nameof(slowedStatusParticlePool));
        headShotParticlePoolTransform = Node(headShotParticlePool, nameof(headShotParticlePool));
        wolfAttackParticlePoolTransform = Node(wolfAttackParticlePool, nameof(wolfAttackParticlePool));
        banditAttackParticlePoolTransform = Node(banditAttackParticlePool, nameof(banditAttackParticlePool));
        assassinAttackParticlePoolTransform = Node(assassinAttackParticlePool, nameof(assassinAttackParticlePool));
        darkknightAttackParticlePoolTransform = Node(darkknightAttackParticlePool, nameof(darkknightAttackParticlePool));
        succubusAttackParticlePoolTransform = Node(succubusAttackParticlePool, nameof(succubusAttackParticlePool));
        bossAttackParticlePoolTransform = Node(bossAttackParticlePool, nameof(bossAttackParticlePool));
        missedParticlePoolTransform = Node(missedParticlePool, nameof(missedParticlePool));
        onHitParticlePoolTransform = Node(onHitParticlePool, nameof(onHitParticlePool));
        spellParticlePoolTransform = Node(spellParticlePool, nameof(spellParticlePool));
        healParticlePoolTransform = Node(healParticlePool, nameof(healParticlePool));
        arrorwParticlePoolTransform = Node(arrowParticlePool, nameof(arrowParticlePool));
        bagParticlePoolTransform = Node(bagParticlePool, nameof(bagParticlePool));
        lightningParticlesObjectPoolTransform = Node(lightningParticlesObjectPool, nameof(lightningParticlesObjectPool));
        fireParticlesObjectPoolTransform = Node(fireParticlesObjectPool, nameof(fireParticlesObjectPool));
        poisonObjectPoolTransform = Node(poisonObjectPool, nameof(poisonObjectPool));
        magicParticlesObjectPoolTransform = Node(magicParticlesObjectPool, nameof(magicParticlesObjectPool));
        gemParticlePoolTransform = Node(gemParticlePool, nameof(gemParticlePool));

        // The same three steps serve all six named pools: keep the pool if it is alive, otherwise
        // look it up, then take the node from the result. A pool destroyed with its scene compares
        // equal to null, so the next scene's registry searches its own children. The node is
        // rewritten even when the pool is kept, so the two always agree after this step.
        if (spinParticlePool == null)
        {
            spinParticlePool = FindPool(SpinParticlePoolName);
        }
        spinParticlePoolTransform = spinParticlePool != null ? spinParticlePool.Transform : null;
        if (counterSpinParticlePool == null)
        {
            counterSpinParticlePool = FindPool(CounterSpinParticlePoolName);
        }
        counterSpinParticlePoolTransform = counterSpinParticlePool != null ? counterSpinParticlePool.Transform : null;
        if (verticleSpinParticlePool == null)
        {
            verticleSpinParticlePool = FindPool(VerticalSpinParticlePoolName);
        }
        verticleSpinParticlePoolTransform = verticleSpinParticlePool != null ? verticleSpinParticlePool.Transform : null;
        if (landParticlePool == null)
        {
            landParticlePool = FindPool(LandParticlePoolName);
        }
        landParticlePoolTransform = landParticlePool != null ? landParticlePool.Transform : null;
        if (landParticleDustPool == null)
        {
            landParticleDustPool = FindPool(LandDustParticlePoolName);
        }
        landParticleDustPoolTransform = landParticleDustPool != null ? landParticleDustPool.Transform : null;
        if (weaponImpactPool == null)
        {
            weaponImpactPool = FindPool(SwordImpactParticlePoolName);
        }
        weaponImpactPoolTransform = weaponImpactPool != null ? weaponImpactPool.Transform : null;
    }

    /// <summary>
    /// Turns a pool field into the node to publish. The callers pass the field's name through
    /// nameof, so the warning names the exact field to fill in and follows a rename.
    /// </summary>
    private Transform? Node(MyObjectPool? pool, string field)
    {
        if (pool == null)
        {
            // Effects of a missing pool are skipped by their users; the rest of the registry still works.
            Log.Warning($"The pool registry on '{Name}' has no pool in '{field}'; those effects will not show.");
            return null;
        }
        return pool.Transform;
    }

    /// <summary>
    /// Looks a pool up below this object for the six static fields. The warning covers a missing
    /// child; a child that is there without a MyObjectPool component yields no pool and no message.
    /// </summary>
    private MyObjectPool? FindPool(string childName)
    {
        var child = Transform.Find(childName);
        if (child is null)
        {
            Log.Warning($"The pool registry on '{Name}' has no child '{childName}'; those effects will not show.");
            return null;
        }
        return child.GetComponent<MyObjectPool>();
    }
}
