using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Game.Tests.Combat;

/// <summary>
/// Monsters built as the monster templates build them (body, capsule, agent, animator with the monster's
/// parameters, physics-step component, aggro and melee triggers, a weapon collider, a skinned body) on a baked
/// ground, and a party of four stand-ins in the hub's party slots.
/// </summary>
public abstract class MonsterTestBase : CombatTestBase
{
    protected MonsterTestBase()
    {
        Time.TimeScale = 1f;
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>A 60 x 60 ground at height 0, or rising along x by <paramref name="slope"/> per unit.</summary>
    protected static NavMeshSurface Ground(float slope = 0f)
    {
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-30f, -30f),
            Max = new Vector2(30f, 30f),
            CellSize = 1f,
            AgentRadius = 0.5f,
        };
        if (slope != 0f)
        {
            settings.Height = (x, _) => x * slope;
        }
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.Data = NavMeshBaker.Bake(settings, "Test ground");
        return surface;
    }

    /// <summary>The monster's animator parameters and the states the movement control tests.</summary>
    protected static AnimatorController MonsterAnimator()
    {
        var controller = new AnimatorController("Monster");
        foreach (var name in new[] { "Run", "Attack1", "Attack2", "Attack3", "Die", "Injured" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }
        foreach (var name in new[] { "TakeDamage", "KnockDown" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }
        var layer = controller.BaseLayer;
        layer.AddState("Idle", new AnimationClip("Idle") { IsLooping = true });
        layer.DefaultState = "Idle";
        return controller;
    }

    /// <summary>A started monster template (active, not yet in play) at a place.</summary>
    protected MyMonsterNavMeshAgent MakeMonster(
        MonsterType type = MonsterType.Bandit, bool leader = false, bool boss = false, int baseHp = 100, int baseAttack = 12,
        int baseDefense = 4, float speed = 3.5f, Vector3? at = null, string name = "Monster", bool start = true)
    {
        var root = new GameObject(name) { Layer = GameLayers.Monster };
        if (boss)
        {
            root.Tag = MyStaticGameObjects.bossString;
        }
        root.Transform.Position = at ?? Vector3.Zero;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<CapsuleCollider>();
        root.AddComponent<NavMeshAgent>().Speed = speed;
        root.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator();
        root.AddComponent<MyMonsterFixedUpdate>();
        var monster = root.AddComponent<MyMonsterNavMeshAgent>();
        monster.monsterType = type;
        monster.isLeader = leader;
        monster.baseHp = baseHp;
        monster.baseAttackPoint = baseAttack;
        monster.baseDefensePoint = baseDefense;
        monster.hasRangeAttack = type == MonsterType.Succubus;

        var body = Child(root, "Body", GameLayers.Monster);
        monster.skinnedMeshRenderers = new[] { body.AddComponent<SkinnedMeshRenderer>() };

        var aggro = Child(root, "Aggro", GameLayers.MonsterSenses);
        var aggroSphere = aggro.AddComponent<SphereCollider>();
        aggroSphere.IsTrigger = true;
        aggroSphere.Radius = 12f;
        aggro.AddComponent<MyMonsterAttackRange>().myMonsterNavMeshAgent = monster;
        monster.targetCollider = aggroSphere;

        var melee = Child(root, "Melee", GameLayers.MonsterSenses);
        var meleeSphere = melee.AddComponent<SphereCollider>();
        meleeSphere.IsTrigger = true;
        meleeSphere.Radius = 2.3f;
        melee.AddComponent<MyMonsterMeleeAttack>().myMonsterNavMeshAgent = monster;
        monster.meleeCollider = meleeSphere;

        var weapon = Child(root, "Weapon", GameLayers.MonsterWeapon);
        monster.weaponCollider = weapon.AddComponent<BoxCollider>();
        weapon.AddComponent<MyMonsterWeapon>().attacker = root;

        if (start)
        {
            Step();
        }
        return monster;
    }

    protected static GameObject Child(GameObject parent, string name, int layer)
    {
        var child = new GameObject(name) { Layer = layer };
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>Four party stand-ins in the hub's slots (the player first), each with a kinematic body and capsule.</summary>
    protected MyCharacterStats[] MakeParty(params Vector3[] places)
    {
        var party = new MyCharacterStats[4];
        for (var i = 0; i < 4; i++)
        {
            var member = MakeMember(i == 0 ? "Player" : "Companion" + i);
            member.GameObject.Layer = i == 0 ? GameLayers.Player : GameLayers.Companions;
            member.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            // Standing on the ground, as a hero's capsule does.
            member.GameObject.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            member.Transform.Position = i < places.Length ? places[i] : new Vector3(25f, 0f, 25f - (3f * i));
            Hub.companionsAndPlayer[i] = member.GameObject;
            Hub.companionAndPlayerStats[i] = member;
            party[i] = member;
        }
        return party;
    }

    /// <summary>A registry with one monster pool of <paramref name="size"/> templates, parked as the scene build parks them.</summary>
    protected (MyObjectPools Registry, MyMonsterObjectPool Pool) MakePools(int size, string field = nameof(MyObjectPools.swordGirlpool))
    {
        var root = new GameObject("MyObjectPool");
        var registry = root.AddComponent<MyObjectPools>();
        var poolObject = Child(root, "SwordGirlObjectPool", 0);
        var monsters = new List<MyMonsterNavMeshAgent>();
        for (var i = 0; i < size; i++)
        {
            var monster = MakeMonster(name: "SwordGirl", start: false);
            monster.Transform.SetParent(poolObject.Transform, false);
            monsters.Add(monster);
        }
        var pool = poolObject.AddComponent<MyMonsterObjectPool>();
        typeof(MyObjectPools).GetField(field)!.SetValue(registry, pool);
        var effects = Child(root, "SpawnParticlePool", 0);
        for (var i = 0; i < 2; i++)
        {
            Child(effects, "Spawn", 0).AddComponent<ParticleSystem>();
        }
        registry.spawnParticlePool = effects.AddComponent<MyObjectPool>();
        Step();
        foreach (var monster in monsters)
        {
            monster.Deactivate();
            monster.objectPool = pool;
        }
        return (registry, pool);
    }

    protected MyMonsterSpawner MakeSpawner() => new GameObject("Spawner").AddComponent<MyMonsterSpawner>();

    /// <summary>Steps whole seconds of game time at a fixed 1/60 s.</summary>
    protected void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60f));
}
