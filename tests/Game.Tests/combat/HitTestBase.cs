/*
 * Builds the scene that hit tests share: pools of arrows, impact effects, splash spheres, status
 * effects and bags, with helpers that put a monster, an archer, a plain fighter or a wall into
 * play. The constructor fills the pools, publishes them through the static MyObjectPools.instance
 * and marks the run as started. Each pool gets its children first and its MyObjectPool component
 * last. Archer and Player both write the first party slot and Hub.player, so the later call
 * replaces the earlier one.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>
/// The effect and arrow pools as the combat bundle builds them (real arrow bodies, splash spheres, status
/// effects, bags) beside the monster fixtures, with the run started unless a test says otherwise.
/// </summary>
public abstract class HitTestBase : MonsterTestBase
{
    /// <summary>
    /// The frame that MakeEffectPools runs comes before the start time and the started flag are set
    /// here. A test that needs a run not yet started can change them back afterwards.
    /// </summary>
    protected HitTestBase()
    {
        Pools = MakeEffectPools();
        MyStaticGameObjects.gamestartTime = 1f;
        Hub.hasGameStarted = true;
    }

    protected MyObjectPools Pools { get; }

    private MyObjectPools MakeEffectPools()
    {
        // Idle effects and bags wait off-world, as the pools' own object does.
        var root = new GameObject("MyObjectPool");
        // The pools and their children are parented without keeping their world position, so they
        // rest exactly here. Tests rely on that: an effect found away from its pool's position
        // counts as having been played.
        root.Transform.Position = MyMonsterNavMeshAgent.storagePoolLocation;
        var pools = root.AddComponent<MyObjectPools>();
        MyObjectPools.instance = pools;
        // Play on awake is turned off so that creating an effect does not start it.
        static void Effect(GameObject o) => o.AddComponent<ParticleSystem>().PlayOnAwake = false;
        var registry = pools;
        var arrowPool = new GameObject("ArrowPool");
        arrowPool.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < 4; i++)
        {
            MakeArrow(arrowPool.Transform, i);
        }
        // Added after the arrows, as PoolUnder does, so the component comes to life on a parent
        // that already has its children.
        registry.arrowParticlePool = arrowPool.AddComponent<MyObjectPool>();
        registry.onHitParticlePool = PoolUnder(root, "OnHit", 2, Effect);
        registry.missedParticlePool = PoolUnder(root, "Missed", 2, Effect);
        registry.headShotParticlePool = PoolUnder(root, "HeadShot", 2, Effect);
        registry.healParticlePool = PoolUnder(root, "Heal", 2, Effect);
        registry.lightningParticlesObjectPool = PoolUnder(root, "LightningImpact", 2, Effect);
        registry.magicParticlesObjectPool = PoolUnder(root, "MagicImpact", 2, Effect);
        // Explosion and gas share one builder. Only the tag and the radius differ: 0.5 for fire
        // and 3 for poison, six times as wide.
        registry.fireParticlesObjectPool = PoolUnder(root, "FireImpact", 3, o => Splash(o, MyArrowSplashDamage.explosionForceStr, 0.5f));
        registry.poisonObjectPool = PoolUnder(root, "PoisonImpact", 3, o => Splash(o, MyArrowSplashDamage.posionGasStr, 3f));
        registry.poisonStatusParticlePool = PoolUnder(root, "PoisonStatus", 3, o => Status(o, MyAttachableParticles.StatusType.Poison));
        registry.slowedStatusParticlePool = PoolUnder(root, "SlowStatus", 3, o => Status(o, MyAttachableParticles.StatusType.Slow));
        // Both bag pools hold two. The drop test looks at the child at index 1, so changing the
        // size or the order of handing out can break it.
        registry.gemParticlePool = PoolUnder(root, "Gems", 2, Bag);
        registry.bagParticlePool = PoolUnder(root, "Claws", 2, Bag);
        // One frame lets the new components start up before a test uses them.
        Step();
        return pools;
    }

    /// <summary>
    /// Makes the children, lets build dress each one, then adds the pool component. With name
    /// "Heal" and size 2 the children are Heal0 and Heal1.
    /// </summary>
    private static MyObjectPool PoolUnder(GameObject root, string name, int size, Action<GameObject> build)
    {
        var pool = new GameObject(name);
        pool.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < size; i++)
        {
            var child = new GameObject(name + i);
            child.Transform.SetParent(pool.Transform, false);
            build(child);
        }
        return pool.AddComponent<MyObjectPool>();
    }

    private static void MakeArrow(Transform pool, int i)
    {
        var arrow = new GameObject("Arrow" + i) { Layer = GameLayers.CompanionRangeWeapon };
        arrow.Transform.SetParent(pool, false);
        var body = arrow.AddComponent<Rigidbody>();
        // Without gravity the arrow keeps a level course. The head shot cases need this, since the
        // heights on either side of their limit differ by only 0.02.
        body.UseGravity = false;
        body.Mass = 2.5f;
        // The capsule is thin, so its path is swept; a fast arrow could otherwise pass a body
        // between two physics steps.
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var capsule = arrow.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.05f;
        capsule.Height = 0.8f;
        capsule.Direction = CapsuleDirection.Z;
        var weapon = arrow.AddComponent<MyCompanionRangeWeapon>();
        weapon.lightningParticles = Trail(arrow, "Lightning");
        weapon.fireParticles = Trail(arrow, "Fire");
        weapon.poisionParticles = Trail(arrow, "Poison");
        weapon.magicParticles = Trail(arrow, "Magic");
        // Called once the four trails are assigned, so the reset works on a complete arrow.
        weapon.ResetArrow();
    }

    private static ParticleSystem Trail(GameObject arrow, string name)
    {
        var trail = new GameObject(name);
        trail.Transform.SetParent(arrow.Transform, false);
        return trail.AddComponent<ParticleSystem>();
    }

    private static void Splash(GameObject o, string tag, float radius)
    {
        o.Tag = tag;
        o.Layer = GameLayers.CompanionRangeWeapon;
        o.AddComponent<ParticleSystem>().PlayOnAwake = false;
        o.AddComponent<AudioSource>().PlayOnAwake = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        // The sphere starts switched off, so a waiting splash touches nothing until its collider
        // is enabled.
        sphere.Enabled = false;
        o.AddComponent<MyArrowSplashDamage>();
    }

    private static void Status(GameObject o, MyAttachableParticles.StatusType status)
    {
        o.AddComponent<ParticleSystem>().PlayOnAwake = false;
        o.AddComponent<MyAttachableParticles>().status = status;
    }

    private static void Bag(GameObject o)
    {
        o.AddComponent<SphereCollider>().IsTrigger = true;
        o.AddComponent<MyBagItems>();
    }

    /// <summary>A monster in play at a place, as the spawner leaves it.</summary>
    protected MyMonsterNavMeshAgent InPlay(Vector3 at, MyMonsterNavMeshAgent.MonsterType type = MyMonsterNavMeshAgent.MonsterType.Bandit, bool boss = false, int baseHp = 100, int baseDefense = 4)
    {
        // ResetStats runs before the monster is marked active, and one frame follows. Tests that
        // need other hit points or defence change them on the returned monster, after the reset
        // has done its work.
        var monster = MakeMonster(type, boss: boss, baseHp: baseHp, baseDefense: baseDefense, at: at);
        monster.ResetStats(0, at, null);
        monster.isActive = true;
        Step();
        return monster;
    }

    /// <summary>An archer hero with a bow on the "Player" layer, in the party's first slot.</summary>
    protected (MyCharacterController Hero, MyBowController Bow) Archer(Vector3 at)
    {
        var hero = MakeHero("PlayerArcher", archer: true);
        hero.Transform.Position = at;
        var bow = hero.GameObject.AddComponent<MyBowController>();
        // The hero turns itself each frame; the shot follows the crosshair, which the tests aim.
        var holder = new GameObject("ArrowHolder");
        // The holder is not a child of the hero, so the shot starts one unit above the given place
        // however the hero turns. For a hero at (-6, 0, 0) that is (-6, 1, 0). Moving the hero
        // later does not move it.
        holder.Transform.Position = at + new Vector3(0f, 1f, 0f);
        bow.arrowHolder = holder;
        bow.crosshair = new GameObject("Crosshair");
        // The slot's object, the slot's stats and Hub.player must all name the same hero; the
        // three are set together for that reason.
        Hub.companionsAndPlayer[0] = hero.GameObject;
        Hub.companionAndPlayerStats[0] = hero;
        Hub.player = hero.GameObject;
        Step();
        return (hero, bow);
    }

    /// <summary>A plain fighter as the player, in the party's first slot.</summary>
    protected MyCharacterStats Player(Vector3 at)
    {
        // Unlike Archer, this method runs no frame after filling the slot, so a caller that needs
        // one must step.
        var player = MakeMember("Player");
        player.GameObject.Layer = GameLayers.Player;
        player.Transform.Position = at;
        Hub.player = player.GameObject;
        Hub.companionsAndPlayer[0] = player.GameObject;
        Hub.companionAndPlayerStats[0] = player;
        return player;
    }

    /// <summary>Points the player's crosshair from the arrow holder at a place.</summary>
    protected static void Aim(MyBowController bow, Vector3 at)
    {
        // The crosshair is first moved onto the holder, so that turning it gives the exact line
        // from the shot's start to the target. If the holder is moved afterwards, Aim has to be
        // called again. Both objects must be set, as Archer does.
        bow.crosshair!.Transform.Position = bow.arrowHolder!.Transform.Position;
        bow.crosshair.Transform.LookAt(at);
    }

    /// <summary>A wall of the given size, solid and static.</summary>
    protected static GameObject Wall(Vector3 at, Vector3 size)
    {
        // The layer is looked up by name, so the layer table must already be applied when a wall
        // is made.
        var wall = new GameObject("Wall") { Layer = Layers.NameToLayer("EnvWalls") };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }
}
