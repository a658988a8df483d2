/*
 * Assembles the showcase scene in code and returns its root objects. Build lays the ground and
 * navigation mesh, fills the hub, then adds the pools, spawner, boss, heroes, gallery and spawn
 * points, using Target for each hero. Much of it is wiring: the boss, his bar, the heroes and the
 * spawn points are also handed to the MonsterShowcaseDirector, which acts on them once the scene
 * runs. An object must be in the returned roots or be a child of one that is.
 */
using System.Numerics;
using Brightmoor.Content.Characters.Heroes;
using Brightmoor.Content.Characters.Monsters;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;

namespace Brightmoor.Content;

/// <summary>
/// A look at the monsters: a meshed field with the hub, the monster pools and a spawner, four heroes standing
/// as targets, a gallery of the eleven figures along the back, and five spawn points that send groups at the
/// heroes, with King Snow and his bar at the far end (<see cref="MonsterShowcaseDirector"/> sets the party,
/// sends the boss in and works out the points' places).
/// </summary>
public static class MonsterShowcaseScene
{
    public const string Path = "Assets/scenes/MonsterShowcase.scene";
    /// <summary>
    /// Sizes both the ground cube and the navigation bounds, which run from -35 to 35. Spawn
    /// points, heroes and gallery have fixed positions, so a much smaller field would leave some
    /// outside.
    /// </summary>
    public const float FieldSize = 70f;

    public static GameObject[] Build()
    {
        var roots = new List<GameObject>();
        var sun = PlaceholderParts.Sun(new Vector3(50f, -30f, 0f), 1.2f);
        sun.Tag = "MainLight";
        roots.Add(sun);
        roots.Add(PlaceholderParts.Camera(new Vector3(0f, 6.5f, -11f), new Vector3(0f, 1.2f, 6f), new Color(0.55f, 0.7f, 0.88f)));

        var field = new GameObject("Field");
        roots.Add(field);
        var grass = PlaceholderParts.Paint("Showcase Grass", new Color(0.33f, 0.48f, 0.22f));
        // The cube is 1 high and centred at -0.5, which puts its top at height 0, where the
        // heroes, gallery and spawn points are placed.
        var ground = PlaceholderParts.Part(PrimitiveType.Cube, "Ground", grass, field.Transform, new Vector3(0f, -0.5f, 0f), new Vector3(FieldSize, 1f, FieldSize));
        ground.Layer = GameLayers.Terrain;
        ground.AddComponent<BoxCollider>();
        var settings = new NavMeshBakeSettings
        {
            Min = new Vector2(-FieldSize / 2f, -FieldSize / 2f),
            Max = new Vector2(FieldSize / 2f, FieldSize / 2f),
            CellSize = 1f,
            AgentRadius = 0.5f,
        };
        field.AddComponent<NavMeshSurface>().Data = NavMeshBaker.Bake(settings, "Showcase ground");

        // Made before the windows and the boss because both are stored in its fields below.
        var hub = new GameObject("MyStaticGameObjects").AddComponent<MyStaticGameObjects>();
        hub.itemsCache = ItemTableContent.Build();
        hub.mobileShader = hub.standardShader = hub.toonyShader = Shader.Find("Standard");
        hub.pointLightEnabledLayerMask = new LayerMask(GameLayers.DrawnLayers);
        // A mask holding just the Hidden layer, so a light switched to it leaves the drawn layers
        // unlit.
        hub.pointLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
        hub.directionalLightEnabledLayerMask = new LayerMask(GameLayers.DrawnLayers);
        hub.directionalLightDisabledLayerMask = new LayerMask(1 << GameLayers.Hidden);
        // Pairs each window's name with the hub field that receives it. The windows are empty,
        // switched-off children of the hub, so they reach the scene through it and are not added
        // to the roots.
        foreach (var (name, set) in new (string, Action<GameObject>)[]
        {
            ("Found Item", o => hub.foundItemOverlay = o), ("Pause", o => hub.menuPanel = o),
            ("Dialog", o => hub.dialogWindow = o), ("Button Map", o => hub.buttonMap = o),
        })
        {
            var window = new GameObject(name);
            window.Transform.SetParent(hub.Transform, false);
            window.SetActive(false);
            set(window);
        }
        roots.Add(hub.GameObject);
        roots.Add(ObjectPoolBuilder.Build());
        roots.Add(new GameObject("MyMonsterSpawner").AddComponent<MyMonsterSpawner>().GameObject);

        var director = new GameObject("MonsterShowcase").AddComponent<MonsterShowcaseDirector>();
        roots.Add(director.GameObject);
        // King Snow defends the far end, with his bar at the top of the screen.
        var boss = MonsterPrefabBuilder.BuildKingSnow(cutScene: false);
        // Hub and director hold the same boss object; the director later spawns him at bossStart.
        hub.demonBoss = boss;
        director.boss = boss;
        director.bossStart = new Vector3(9f, 0f, 15f);
        roots.Add(boss);
        director.bossBar = BossBarBuilder.Build();
        roots.Add(director.bossBar);
        // The order matters: the first hero becomes the player here, and the director also takes
        // party[0] as the hub's player.
        var heroes = new[] { HeroFigures.Warrior(), HeroFigures.Mage(), HeroFigures.Archer(), HeroFigures.Axeman() };
        director.party = new GameObject[heroes.Length];
        for (var i = 0; i < heroes.Length; i++)
        {
            // Heroes stand 2 apart, at x = -3, -1, 1 and 3, and the remainder staggers them
            // between z = -2 and z = -1.
            var hero = Target(heroes[i], i == 0, new Vector3(-3f + (2f * i), 0f, -2f + (i % 2)));
            director.party[i] = hero;
            roots.Add(hero);
        }

        // The gallery: every figure once, idle, in a row along the back of the field.
        var looks = MonsterPrefabBuilder.Templates.Select(t => t.Look()).Append(MonsterFigures.KingSnow()).ToArray();
        // Figures are spaced 2.5 apart from x = -12.5, so a row of eleven ends at 12.5 and is
        // centred. Another count would need a new starting x.
        for (var i = 0; i < looks.Length; i++)
        {
            var figure = FigureBuilder.Build(looks[i]);
            figure.Name = "Gallery " + looks[i].Name;
            figure.Transform.Position = new Vector3(-12.5f + (2.5f * i), 0f, 11f);
            figure.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
            // King Snow was appended last, so the last index is the one that gets the boss
            // animations.
            var kind = i == looks.Length - 1 ? MonsterAnimator.Kind.Boss : MonsterAnimator.Kind.Melee;
            figure.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator.Build(kind, FigureBuilder.Skeleton(looks[i]), pushes: false);
            roots.Add(figure);
        }

        // Each entry is a place and the pool names for one group, five names to a group.
        var groups = new[]
        {
            (new Vector3(-16f, 0f, 8f), new[] { "SwordGirlObjectPool", "SwordGirlObjectPool", "SwordGirlObjectPool", "SwordGirlLeadObjectPool", "SwordGirlObjectPool" }),
            (new Vector3(16f, 0f, 8f), new[] { "DaggerGuyObjectPool", "DaggerGuyObjectPool", "DaggerGuyLeadObjectPool", "DaggerGuyObjectPool", "DaggerGuyObjectPool" }),
            (new Vector3(-16f, 0f, -12f), new[] { "SuccubusObjectPool", "SuccubusObjectPool", "SuccubusLeadObjectPool", "SuccubusObjectPool", "SuccubusObjectPool" }),
            (new Vector3(16f, 0f, -12f), new[] { "DarkKnightObjectPool", "DarkKnightObjectPool", "DarkKnightLeadObjectPool", "DarkKnightObjectPool", "DarkKnightObjectPool" }),
            (new Vector3(0f, 0f, 14f), new[] { "WerewolfObjectPool", "WerewolfObjectPool", "WerewolfGreyObjectPool", "WerewolfObjectPool", "WerewolfObjectPool" }),
        };
        var points = new List<MySpawnPointProperties>();
        for (var i = 0; i < groups.Length; i++)
        {
            var point = new GameObject("SpawnPoint " + (i + 1));
            point.Transform.Position = groups[i].Item1;
            var spawn = point.AddComponent<MySpawnPointProperties>();
            spawn.autoSpawn = true;
            spawn.searchAndDestroy = true;
            // Staggers the groups, with delays of 2, 5, 8, 11 and 14 seconds.
            spawn.timeDelayInSeconds = 2f + (3f * i);
            spawn.monsters = groups[i].Item2;
            points.Add(spawn);
            roots.Add(point);
        }
        director.spawnPoints = points.ToArray();
        return roots.ToArray();
    }

    /// <summary>
    /// Builds one hero as a standing target; the player flag decides its layer and tag.
    /// </summary>
    private static GameObject Target(FigureDescription look, bool player, Vector3 at)
    {
        var hero = FigureBuilder.Build(look);
        hero.Layer = player ? GameLayers.Player : GameLayers.Companions;
        hero.Tag = player ? "Player" : "Untagged";
        hero.Transform.Position = at;
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Height = look.Height;
        capsule.Radius = 0.35f;
        // Half the height up, so the capsule's bottom sits at the hero's feet: a height of 1.8
        // gives a centre at 0.9.
        capsule.Center = new Vector3(0f, look.Height * 0.5f, 0f);
        // Kinematic, so collisions and gravity do not move the hero from its place.
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        var skeleton = FigureBuilder.Skeleton(look);
        hero.AddComponent<Animator>().RuntimeAnimatorController = MonsterAnimator.Build(MonsterAnimator.Kind.Melee, skeleton, pushes: false);
        var stats = hero.AddComponent<YardPartyMember>();
        stats.displayName = look.Name;
        // Large enough for a hero to take many hits. It is set at build time, before the director
        // calls Init on the party's stats.
        stats.baseHp = 100000;
        return hero;
    }
}
