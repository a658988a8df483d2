using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Characters;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Content.Characters.Monsters;

/// <summary>
/// The monster templates: a skinned figure on the "Monster" layer with a capsule, a kinematic body, a
/// navigation agent, the animator, the physics-step component and the monster component with its base
/// values; the aggro, melee and (for casters) spell-reach triggers on "MonsterSenses"; weapon colliders
/// naming their monster; the head; three sound sources; and a blob shadow.
/// </summary>
public static class MonsterPrefabBuilder
{
    /// <summary>A monster's mass in kilograms, for the pushes of blows and blasts.</summary>
    public const float MonsterMass = 1000f;

    public sealed record Template(
        string PoolName,
        string FieldName,
        MonsterType Type,
        bool Leader,
        Func<FigureDescription> Look,
        int BaseHp,
        int BaseAttack,
        int BaseDefence,
        float Speed);

    public const int PoolCopies = 8;
    public const int LeaderPoolCopies = 4;
    public const float MeleeReach = 1.0f;
    public const float SpellReach = 14f;

    private static Template Kind(string pool, string field, MonsterType type, Func<bool, FigureDescription> look, int hp, int attack, int defence, float speed) =>
        new(pool, field, type, false, () => look(false), hp, attack, defence, speed);

    private static Template Lead(string pool, string field, MonsterType type, Func<bool, FigureDescription> look, int hp, int attack, int defence, float speed) =>
        new(pool, field, type, true, () => look(true), (int)(hp * 1.5f), attack + 4, defence + 3, speed);

    /// <summary>The ten pools' templates, by pool name and registry field.</summary>
    public static readonly Template[] Templates =
    {
        Kind("SwordGirlObjectPool", nameof(MyObjectPools.swordGirlpool), MonsterType.Bandit, MonsterFigures.Bandit, 100, 12, 4, 3.6f),
        Lead("SwordGirlLeadObjectPool", nameof(MyObjectPools.swordGirlHeadPool), MonsterType.Bandit, MonsterFigures.Bandit, 100, 12, 4, 3.6f),
        Kind("DaggerGuyObjectPool", nameof(MyObjectPools.daggerPool), MonsterType.Assassin, MonsterFigures.Assassin, 80, 15, 3, 4f),
        Lead("DaggerGuyLeadObjectPool", nameof(MyObjectPools.daggerHeadPool), MonsterType.Assassin, MonsterFigures.Assassin, 80, 15, 3, 4f),
        Kind("SuccubusObjectPool", nameof(MyObjectPools.succubusPool), MonsterType.Succubus, MonsterFigures.Succubus, 90, 14, 4, 3.4f),
        Lead("SuccubusLeadObjectPool", nameof(MyObjectPools.succubusHeadPool), MonsterType.Succubus, MonsterFigures.Succubus, 90, 14, 4, 3.4f),
        Kind("DarkKnightObjectPool", nameof(MyObjectPools.knightPool), MonsterType.DarkKnight, MonsterFigures.DarkKnight, 160, 18, 9, 3f),
        Lead("DarkKnightLeadObjectPool", nameof(MyObjectPools.knightLeadPool), MonsterType.DarkKnight, MonsterFigures.DarkKnight, 160, 18, 9, 3f),
        Kind("WerewolfObjectPool", nameof(MyObjectPools.werewolfPool), MonsterType.Werewolf, MonsterFigures.Werewolf, 120, 16, 5, 4.2f),
        Lead("WerewolfGreyObjectPool", nameof(MyObjectPools.werewolfGreyPool), MonsterType.Werewolf, MonsterFigures.Werewolf, 120, 16, 5, 4.2f),
    };

    public static readonly Template KingSnow = new("", "", MonsterType.Demon, false, MonsterFigures.KingSnow, 8000, 40, 20, 3.2f);

    public const string CutSceneBossTag = "CutSceneBoss";

    /// <summary>King Snow: the fighting boss (tag "Boss"), or the same figure for the cut scenes with no monster component.</summary>
    public static GameObject BuildKingSnow(bool cutScene)
    {
        if (!cutScene)
        {
            return Build(KingSnow, boss: true);
        }
        var look = KingSnow.Look();
        var root = FigureBuilder.Build(look);
        root.Name = "demonBossCutScene";
        root.Tag = CutSceneBossTag;
        root.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator.Build(MonsterAnimator.Kind.Boss, FigureBuilder.Skeleton(look), pushes: false);
        // He meets the heroes' blades, which show as misses on him before the game starts.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = look.Height;
        capsule.Radius = 0.55f * look.Height / 1.8f;
        capsule.Center = new Vector3(0f, look.Height * 0.5f, 0f);
        SetLayer(root, GameLayers.Monster);
        CutSceneActorContent.Equip(root, CutSceneActorContent.FighterStride, Brightmoor.Content.Audio.GameSounds.BossWeaponSound);
        CutSceneActorContent.ArmCutSceneBoss(root, look.Height);
        return root;
    }

    public static GameObject Build(Template template, bool boss = false)
    {
        var look = template.Look();
        var skeleton = FigureBuilder.Skeleton(look);
        var root = FigureBuilder.Build(look);
        root.Name = boss ? "demonBoss" : look.Name;
        if (boss)
        {
            root.Tag = MyStaticGameObjects.bossString;
        }
        SetLayer(root, GameLayers.Monster);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = look.Height;
        capsule.Radius = 0.34f * MathF.Max(1f, look.Bulk) * (look.Height / 1.8f > 1.5f ? 1.6f : 1f);
        capsule.Center = new Vector3(0f, look.Height * 0.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Without gravity nothing would bring a body lifted by a blow back down: it slides, it never rises.
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        // Blows and blasts push with impulses of 1000 to 7000: a body this heavy is shoved a metre or so, not flung away.
        body.Mass = MonsterMass;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = template.Speed;
        agent.Radius = capsule.Radius;
        agent.Height = look.Height;
        var caster = template.Type == MonsterType.Succubus;
        var kind = boss ? MonsterAnimator.Kind.Boss : caster ? MonsterAnimator.Kind.Caster : MonsterAnimator.Kind.Melee;
        var pushes = template.Type is MonsterType.Succubus or MonsterType.Assassin;
        root.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator.Build(kind, skeleton, pushes);
        root.AddComponent<MyMonsterFixedUpdate>();

        var monster = root.AddComponent<MyMonsterNavMeshAgent>();
        monster.monsterType = template.Type;
        monster.isLeader = template.Leader;
        monster.displayName = MonsterTypeToString(template.Type);
        monster.baseHp = template.BaseHp;
        monster.baseAttackPoint = template.BaseAttack;
        monster.baseDefensePoint = template.BaseDefence;
        monster.baseKillExp = boss ? 500 : template.Leader ? 50 : 25;
        monster.hasRangeAttack = caster;
        monster.skinnedMeshRenderers = root.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        // The head bone sits at the chin; head shots are judged from the middle of the head.
        var head = new GameObject("HeadCentre") { Layer = GameLayers.Monster };
        head.Transform.SetParent(Bone(root, FigureBones.Head), false);
        head.Transform.LocalPosition = new Vector3(0f, HeadHeight(look) * 0.5f, 0f);
        monster.headObject = head;

        var aggroRadius = boss ? 20f : template.Leader ? 14f : 12f;
        monster.targetCollider = Sense<MyMonsterAttackRange>(root, "AggroRange", aggroRadius, monster, (c, m) => c.myMonsterNavMeshAgent = m);
        monster.meleeCollider = Sense<MyMonsterMeleeAttack>(root, "MeleeRange", boss ? 4.5f : MeleeReach * (template.Leader ? 1.1f : 1f), monster, (c, m) => c.myMonsterNavMeshAgent = m);
        if (caster)
        {
            Sense<MyMonsterRangeWeaponRange>(root, "SpellRange", SpellReach, monster, (c, m) => c.myMonsterNavMeshAgent = m);
            // Balls fly straight ahead from here: at a hero's chest height, so they never pass over a head.
            var point = new GameObject("ParticlePoint") { Layer = GameLayers.Monster };
            point.Transform.SetParent(root.Transform, false);
            point.Transform.LocalPosition = new Vector3(0.15f, 1.1f, 0.7f);
            monster.particlePoint = point;
        }
        else
        {
            var weapons = Weapons(root, template);
            monster.weaponCollider = weapons.Length > 0 ? weapons[0] : null;
            monster.weaponCollider2 = weapons.Length > 1 ? weapons[1] : null;
        }
        if (template.Type == MonsterType.Werewolf)
        {
            var claw = Brightmoor.Content.ItemTableContent.Build().First(i => i.itemId == MyStorageItems.ItemsId.WEREWOLFCLAW).Copy();
            claw.amount = 1;
            monster.monsterItems = new[] { claw, claw.Copy() };
        }

        monster.ufootStepAudioSource = Sound(root, "FootStepSound");
        monster.uonHitAudioSource = Sound(root, "OnHitSound");
        monster.uweaponAudioSource = Sound(root, "WeaponSound");

        var shadow = BlobShadowContent.BuildPrefab();
        shadow.Name = MyStaticGameObjects.blobShadowStr;
        shadow.Transform.SetParent(root.Transform, false);
        shadow.Transform.LocalPosition = MyCharacterStats.shadowOffSet;
        shadow.Transform.LocalScale = new Vector3(look.Height / 1.8f);
        if (boss)
        {
            // The ending walks the beaten boss off with it.
            var actor = CutSceneActorContent.Equip(root, CutSceneActorContent.FighterStride, Brightmoor.Content.Audio.GameSounds.BossWeaponSound);
            actor.Enabled = false;
        }
        return root;
    }

    /// <summary>The weapon colliders: the held blades (both daggers), or a werewolf's two clawed hands.</summary>
    private static Collider[] Weapons(GameObject root, Template template)
    {
        var found = new List<Collider>();
        void Arm(Transform holder, Vector3 centre, Vector3 size)
        {
            holder.GameObject.Layer = GameLayers.MonsterWeapon;
            var box = holder.GameObject.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
            // Solid, with a kinematic body of its own: the party hears blows as contacts. The layer meets
            // only the party, and the body below the monster's never touches the monster itself.
            box.IsTrigger = false;
            box.Enabled = false;
            holder.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            holder.GameObject.AddComponent<MyMonsterWeapon>().attacker = root;
            found.Add(box);
        }
        if (template.Type == MonsterType.Werewolf)
        {
            foreach (var hand in new[] { FigureBones.RightHand, FigureBones.LeftHand })
            {
                var claw = new GameObject("Claws");
                claw.Transform.SetParent(Bone(root, hand), false);
                Arm(claw.Transform, new Vector3(0f, -0.2f, 0.04f), new Vector3(0.2f, 0.3f, 0.2f));
            }
            return found.ToArray();
        }
        foreach (var held in root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (held.GameObject.Name.Contains("Shield", StringComparison.Ordinal))
            {
                continue;
            }
            // As the heroes' blades, the blow reaches a little past the mesh, so a swing from the melee
            // trigger's reach meets the body it is aimed at.
            var length = (held.Mesh != null ? held.Mesh.Bounds.Size.Y : 0.8f) + HeroPrefabBuilder.BladeReachBeyondMesh;
            Arm(held.Transform, new Vector3(0f, length * 0.5f, 0f), new Vector3(0.18f, length, 0.18f));
        }
        return found.ToArray();
    }

    private static Collider Sense<T>(GameObject root, string name, float radius, MyMonsterNavMeshAgent monster, Action<T, MyMonsterNavMeshAgent> wire)
        where T : Behaviour, new()
    {
        var sense = new GameObject(name) { Layer = GameLayers.MonsterSenses };
        sense.Transform.SetParent(root.Transform, false);
        sense.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sphere = sense.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        wire(sense.AddComponent<T>(), monster);
        return sphere;
    }

    private static AudioSource Sound(GameObject root, string name)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(root.Transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        return source;
    }

    /// <summary>How tall the figure's head is, from the chin to the crown.</summary>
    public static float HeadHeight(FigureDescription look) => look.Height / 7f * look.HeadSize;

    private static Transform Bone(GameObject root, string name) => HeroPrefabBuilder.Bone(root, name);

    private static void SetLayer(GameObject gameObject, int layer) => HeroPrefabBuilder.SetLayer(gameObject, layer);
}
