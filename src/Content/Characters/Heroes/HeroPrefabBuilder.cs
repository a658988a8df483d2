using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Content.Audio;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Drawing;
using Brightmoor.Engine.UI;
using static Brightmoor.MyStorageItems;

namespace Brightmoor.Content.Characters.Heroes;

/// <summary>
/// The four player heroes of the character bundle: a skinned figure each, on the "Player" layer with a
/// capsule, a body that falls but never tips, an animator with its controller, a navigation agent and the
/// player controller with its starting inventory; every weapon of the hero's kind in the right hand (the
/// plain one shown), each with its data, a switched-off blade collider on a kinematic body of its own, a
/// trail and a light; the buff effects, the sound sources, the knock-down area and the camera rig; the
/// archer's bow controller and reticle; and the portraits.
/// </summary>
public static class HeroPrefabBuilder
{
    public const float KnockDownRadius = 3f;
    public const float Speed = 4.5f;

    /// <summary>How far above the feet a hero's body begins: above the highest step the navigation mesh climbs.</summary>
    public const float BodyLift = 0.45f;

    public sealed record Hero(
        string PrefabName,
        string DisplayName,
        HeroAnimator.Kind Kind,
        Func<FigureDescription> Look,
        int BaseHp,
        int BaseAttack,
        int BaseDefence,
        Color Dominant,
        Color Accent);

    public sealed record Weapon(ItemsId Id, ItemType Type, int Attack, Func<Mesh> Mesh, Color Glow);

    public static readonly Hero[] Heroes =
    {
        new("PlayerWarrior", "Knowing", HeroAnimator.Kind.Sword, HeroFigures.Warrior, 110, 12, 7, HeroFigures.Steel, HeroFigures.RoyalBlue),
        new("PlayerMage", "Peace", HeroAnimator.Kind.Healer, HeroFigures.Mage, 95, 9, 5, HeroFigures.Robe, HeroFigures.Gold),
        new("PlayerArcher", "Acadia", HeroAnimator.Kind.Archer, HeroFigures.Archer, 100, 11, 5, HeroFigures.Forest, HeroFigures.Leather),
        new("PlayerAxemen", "Thunder", HeroAnimator.Kind.Axe, HeroFigures.Axeman, 120, 13, 6, HeroFigures.Fur, HeroFigures.Sash),
    };

    private static readonly Color DragonRed = new(0.85f, 0.2f, 0.1f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.16f);

    /// <summary>
    /// Every weapon of a kind; the first is the plain one the hero starts with. A monster's defence grows with its
    /// level faster than a hero's attack does (by the difficulty's multiplier), so the weapon's share carries the
    /// fight: a plain weapon holds its own on Easy to the last level and on Normal well past the middle, and a
    /// dragon weapon is what beats King Snow.
    /// </summary>
    public static Weapon[] WeaponsOf(HeroAnimator.Kind kind) => kind switch
    {
        HeroAnimator.Kind.Sword => new Weapon[]
        {
            new(ItemsId.SWORD, ItemType.SWORD, 95, () => HeroFigures.Sword("Iron Sword", new Color(0.82f, 0.84f, 0.9f), HeroFigures.Gold, 0.8f), new Color(0.7f, 0.8f, 1f)),
            new(ItemsId.DRAGONSWORD, ItemType.SWORD, 240, () => HeroFigures.Sword("Dragon Sword", new Color(1f, 0.55f, 0.3f), HeroFigures.Gold, 0.9f), new Color(1f, 0.5f, 0.2f)),
            new(ItemsId.BOARDSWORD, ItemType.SWORD, 140, () => HeroFigures.Sword("Broad Sword", new Color(0.7f, 0.72f, 0.78f), HeroFigures.Gold, 1f), new Color(0.8f, 0.85f, 1f)),
        },
        HeroAnimator.Kind.Healer => new Weapon[]
        {
            new(ItemsId.STAFF, ItemType.STAFF, 80, () => HeroFigures.Staff("Oak Staff", Wood, new Color(0.45f, 0.85f, 1f)), new Color(0.5f, 0.9f, 1f)),
            new(ItemsId.DRAGONSTAFF, ItemType.STAFF, 220, () => HeroFigures.Staff("Dragon Staff", new Color(0.1f, 0.08f, 0.1f), DragonRed), new Color(1f, 0.4f, 0.2f)),
        },
        HeroAnimator.Kind.Archer => new Weapon[]
        {
            new(ItemsId.BOW, ItemType.BOW, 90, () => HeroFigures.Bow("Hunting Bow", Wood, HeroFigures.Leather), new Color(1f, 0.95f, 0.7f)),
            new(ItemsId.DRAGONBOW, ItemType.BOW, 230, () => HeroFigures.Bow("Dragon Bow", DragonRed, HeroFigures.Gold), new Color(1f, 0.5f, 0.2f)),
        },
        _ => new Weapon[]
        {
            new(ItemsId.AXE, ItemType.AXE, 100, () => HeroFigures.Axe("Woodsman's Axe", new Color(0.7f, 0.72f, 0.76f), Wood), new Color(0.9f, 0.9f, 1f)),
            new(ItemsId.DRAGONAXE, ItemType.AXE, 250, () => HeroFigures.Axe("Dragon Axe", DragonRed, new Color(0.1f, 0.08f, 0.1f)), new Color(1f, 0.45f, 0.2f)),
        },
    };

    /// <summary>The companion of each hero: the same figure, weapons, effects and sounds, driven by the party's AI.</summary>
    public static readonly string[] CompanionNames = { "WarriorCompanion", "MageCompanion", "ArcherCompanion", "AxemenCompanion" };

    private const float CameraLead = 2.5f;
    private const float CameraDistance = 6f;

    /// <summary>How far a weapon's blow reaches past the end of its mesh.</summary>
    public const float BladeReachBeyondMesh = 0.3f;

    /// <summary>Reach of a companion's detection sphere.</summary>
    public const float CompanionSightRadius = 12f;

    public static GameObject Build(Hero hero) => Build(hero, companion: false);

    public static GameObject BuildCompanion(Hero hero) => Build(hero, companion: true);

    private static GameObject Build(Hero hero, bool companion)
    {
        // The sounds travel in the bundle by name and are made where the game runs.
        AudioContent.EnsureFormat();
        var look = hero.Look();
        var skeleton = FigureBuilder.Skeleton(look);
        var root = FigureBuilder.Build(look);
        if (companion)
        {
            root.Name = CompanionNames[Array.IndexOf(Heroes, hero)];
        }
        else
        {
            root.Tag = "Player";
        }
        SetLayer(root, companion ? GameLayers.Companions : GameLayers.Player);

        // The body starts a little above the feet: the hero's height follows the navigation mesh, and a body
        // down to the soles would catch on every step and steep bend the mesh walks up.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = look.Height - BodyLift;
        capsule.Radius = 0.32f * MathF.Max(1f, look.Bulk);
        capsule.Center = new Vector3(0f, (look.Height + BodyLift) * 0.5f, 0f);
        var body = root.AddComponent<Rigidbody>();
        // A companion is carried by its agent; its kinematic body still meets monster blades and spell balls.
        body.IsKinematic = companion;
        body.UseGravity = !companion;
        // Upright, and held at its height: the story's set-up switches the party's colliders off until the intro
        // is over, and the hand-back keeps the hero's height frozen as here.
        body.Constraints = companion ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        // With its height held the hero presses on no ground, so nothing but drag stops the shove of a blow:
        // without it one knock-back slides the hero across the field for ever.
        body.Drag = companion ? 0f : HeroKnockBackDrag;
        root.AddComponent<Animator>().RuntimeAnimatorController = companion
            ? HeroAnimator.BuildCompanion(hero.Kind, skeleton)
            : HeroAnimator.Build(hero.Kind, skeleton);
        // The hero walks by itself; the agent is there for the flows that steer the party.
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Enabled = companion;
        agent.Speed = Speed;
        agent.Radius = capsule.Radius;

        MyCharacterStats stats = companion ? root.AddComponent<MyCompanionNavMeshAgent>() : root.AddComponent<MyCharacterController>();
        stats.displayName = hero.DisplayName;
        stats.baseHp = hero.BaseHp;
        stats.baseAttackPoint = hero.BaseAttack;
        stats.baseDefensePoint = hero.BaseDefence;
        stats.isHealer = hero.Kind == HeroAnimator.Kind.Healer;
        stats.isArcher = hero.Kind == HeroAnimator.Kind.Archer;
        var controller = stats as MyCharacterController;
        if (controller != null)
        {
            controller.speed = Speed;
            controller.healFX = Clip("spellHit1");
            controller.powerUpFX = Clip("levelUpFx");
            controller.shieldFX = Clip("itemFx");
            controller.regenFX = Clip("spellHit2");
            controller.myItemsInventory = StartingInventory();
        }

        var hand = Bone(root, FigureBones.RightHand);
        var slot = new GameObject("WeaponSlot");
        slot.Transform.SetParent(hand, false);
        slot.Transform.LocalPosition = new Vector3(0f, -0.08f, 0.02f);
        slot.Transform.LocalRotation = MathUtil.FromEuler(80f, 0f, 0f);
        slot.AddComponent<MyCharacterWeaponController>();
        var weapons = WeaponsOf(hero.Kind);
        for (var i = 0; i < weapons.Length; i++)
        {
            var model = MakeWeapon(weapons[i], hero.Kind, slot.Transform, companion ? GameLayers.CompanionWeapon : GameLayers.PlayerWeapon);
            model.SetActive(i == 0);
            stats.weaponList.Add(model);
        }
        stats.currentWeapon = stats.weaponList[0];

        var chest = Bone(root, FigureBones.Chest);
        stats.attackBuffParticle = Effect("Spell", "AttackBuffParticle", chest);
        stats.regenParticle = Effect("Heal", "RegenParticle", chest);
        stats.defenseBuffParticle = Effect("SlowedStatus", "DefenseBuffParticle", chest);
        stats.levelUpParticle = Effect("Spawn", "LevelUpParticle", root.Transform);

        stats.onHitAudioSource = Sound(root, "OnHitSound", GameSounds.OnHit);
        stats.footStepAudioSource = Sound(root, "FootStepSound", GameSounds.FootSteps);
        stats.weaponAudioSource = Sound(root, "WeaponSound", stats.isHealer ? GameSounds.SpellOnHitSound : GameSounds.WeaponSound);
        stats.landingImpactAudioSource = Sound(root, "LandingSound", new[] { "cutScene1HitSoundFX" });
        var voice = Sound(root, "VoiceSound", new[] { "highLightFx" });
        if (controller != null)
        {
            controller.attackVoiceSource = voice;
            controller.spinningAudioSource = Sound(root, "SpinSound", GameSounds.WeaponSound);

            var area = new GameObject("KnockDownArea") { Layer = GameLayers.PlayerWeapon };
            area.Transform.SetParent(root.Transform, false);
            var sphere = area.AddComponent<SphereCollider>();
            sphere.Radius = KnockDownRadius;
            sphere.IsTrigger = true;
            sphere.Enabled = false;
            area.AddComponent<Rigidbody>().IsKinematic = true;
            controller.knockDownArea = area;
            controller.cameraObject = CameraRig(root, look.Height);
        }
        else
        {
            var companionAgent = (MyCompanionNavMeshAgent)stats;
            companionAgent.hasRangeAttack = stats.isArcher;
            // The sight sphere sits on a layer that meets only monsters, so monster senses never see it.
            var sight = new GameObject("AttackRange") { Layer = GameLayers.CompanionWeapon };
            sight.Transform.SetParent(root.Transform, false);
            // Its line-of-sight ray starts here: at a body's height, not along the ground under the monsters' feet.
            sight.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var trigger = sight.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = CompanionSightRadius;
            companionAgent.myCompanionAttackRange = sight.AddComponent<MyCompanionAttackRange>();
        }
        if (stats.isArcher)
        {
            var bow = root.AddComponent<MyBowController>();
            stats.myBowController = bow;
            BowParts(bow, root, look.Height, voice);
            if (controller != null)
            {
                (controller.crosshair, controller.crosshairCamera) = Crosshair(root, look.Height);
                bow.crosshair = controller.crosshair;
            }
        }
        CutSceneActor(root, stats, body);
        stats.uiImage = Portrait(hero, 64, hero.PrefabName + " Portrait");
        stats.dialogImage = Portrait(hero, 128, hero.PrefabName + " Dialog");
        return root;
    }

    /// <summary>How fast a shove dies away on the hero's body: a blow's knock-back is gone in about half a second.</summary>
    public const float HeroKnockBackDrag = 6f;

    /// <summary>The actor the cut scenes walk and strike with: a stride of 0.2 a step, the hero's own sounds and trail.</summary>
    public const float CutSceneStride = 0.2f;

    private static void CutSceneActor(GameObject root, MyCharacterStats stats, Rigidbody body)
    {
        var actor = root.AddComponent<MyCutSceneCharacters>();
        actor.theAnimator = root.GetComponent<Animator>();
        actor.theRigidbody = body;
        actor.moveSpeed = CutSceneStride;
        actor.weaponTrailR = stats.currentWeapon != null ? stats.currentWeapon.GetComponent<MyWeapons>()?.weaponTrail : null;
        actor.footStepAudioSource = stats.footStepAudioSource;
        actor.weaponAudioSource = stats.weaponAudioSource;
        actor.onHitAudioSource = stats.onHitAudioSource;
    }

    /// <summary>The bow's nock with the arrow shown while drawing, the four muzzle flashes and the bow's two sounds.</summary>
    private static void BowParts(MyBowController bow, GameObject root, float height, MyAudioSource shout)
    {
        var nock = new GameObject("ArrowHolder");
        nock.Transform.SetParent(root.Transform, false);
        nock.Transform.LocalPosition = NockPosition(height);
        bow.arrowHolder = nock;
        var dummy = new GameObject("DummyArrow");
        dummy.Transform.SetParent(nock.Transform, false);
        dummy.AddComponent<MeshFilter>().Mesh = Brightmoor.Content.ArrowPools.ArrowMesh();
        var shown = dummy.AddComponent<MeshRenderer>();
        shown.SharedMaterial = new Material(Shader.Find("Standard"), "Dummy Arrow");
        shown.Enabled = false;
        bow.dummyArrow = dummy;
        bow.lightningMuzzle = Muzzle(nock, "LightningMuzzle", new Color(0.85f, 0.92f, 1f));
        bow.fireArrowMuzzle = Muzzle(nock, "FireArrowMuzzle", new Color(1f, 0.55f, 0.15f));
        bow.posionArrowMuzzle = Muzzle(nock, "PoisonArrowMuzzle", new Color(0.45f, 1f, 0.3f));
        bow.magicArrowMuzzle = Muzzle(nock, "MagicArrowMuzzle", new Color(0.7f, 0.4f, 1f));
        bow.bowSound = Source(root, "BowSound", "bladeHit2");
        bow.arrowReleaseSound = Source(root, "ArrowReleaseSound", "bladeHit3");
        bow.myAudioSource = shout;
    }

    private static Vector3 NockPosition(float height) => new(0.1f, height * 0.78f, 0.45f);

    private static ParticleSystem Muzzle(GameObject nock, string name, Color color)
    {
        var flash = Effect("Lightning", name, nock.Transform);
        flash.StartColor = new ColorRange(color, Color.White);
        return flash;
    }

    private static AudioSource Source(GameObject root, string name, string clip)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(root.Transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Clip = Clip(clip);
        return source;
    }

    /// <summary>Three potions, one revive potion and the four plain weapons, as a new player starts.</summary>
    public static List<Item> StartingInventory()
    {
        var table = Brightmoor.Content.ItemTableContent.Build();
        Item Take(ItemsId id, int amount)
        {
            var item = table.First(i => i.itemId == id).Copy();
            item.amount = amount;
            return item;
        }
        return new List<Item>
        {
            Take(ItemsId.POTION, 3), Take(ItemsId.REVIVEPOTION, 1),
            Take(ItemsId.SWORD, 1), Take(ItemsId.BOW, 1), Take(ItemsId.STAFF, 1), Take(ItemsId.AXE, 1),
        };
    }

    private static GameObject MakeWeapon(Weapon weapon, HeroAnimator.Kind kind, Transform slot, int layer)
    {
        var entry = Brightmoor.Content.ItemTableContent.Build().First(i => i.itemId == weapon.Id);
        var model = new GameObject(entry.displayName ?? weapon.Id.ToString()) { Layer = layer };
        model.Transform.SetParent(slot, false);
        model.AddComponent<MeshFilter>().Mesh = weapon.Mesh();
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard"), model.Name);
        var reach = kind switch
        {
            HeroAnimator.Kind.Healer => 1.25f,
            HeroAnimator.Kind.Archer => 0.6f,
            _ => 0.95f,
        };
        var blade = model.AddComponent<BoxCollider>();
        // The blow's reach runs a little past the mesh: a companion strikes from just inside its reach (about
        // 1.6 m between centres), where the bare blade would fall short of the monster's body.
        var hit = reach + BladeReachBeyondMesh;
        blade.Center = new Vector3(0f, 0.1f + (hit * 0.5f), 0f);
        blade.Size = new Vector3(0.16f, hit, 0.16f);
        // Solid: the struck monster reads the blow from its contact points. The layer meets only monsters,
        // which are kinematic, so the blade pushes nobody.
        blade.IsTrigger = false;
        blade.Enabled = false;
        model.AddComponent<Rigidbody>().IsKinematic = true;

        var tip = new GameObject("TrailTip");
        tip.Transform.SetParent(model.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, reach, 0f);
        var root = new GameObject("TrailBase");
        root.Transform.SetParent(model.Transform, false);
        root.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var trail = model.AddComponent<MyWeaponTrail>();
        trail.baseTransform = root.Transform;
        trail.tipTransform = tip.Transform;
        trail.colour = weapon.Glow.WithAlpha(0.85f);

        var lamp = new GameObject("WeaponLight");
        lamp.Transform.SetParent(model.Transform, false);
        lamp.Transform.LocalPosition = new Vector3(0f, reach * 0.7f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = weapon.Glow;
        light.Intensity = 1.2f;
        light.Range = 4f;
        // Dark until the game switches it on by its culling mask.
        light.CullingMask = 0;
        lamp.AddComponent<MyWeaponLightControl>();

        var data = model.AddComponent<MyWeapons>();
        data.weaponId = weapon.Id;
        data.itemType = weapon.Type;
        data.attackPoint = weapon.Attack;
        data.weaponDisplayName = entry.displayName ?? "";
        data.weaponDescription = entry.description ?? "";
        data.weaponImageId = entry.imageId;
        data.weaponTrail = trail;
        data.weaponLight = lamp;
        if (kind == HeroAnimator.Kind.Archer)
        {
            data.theAnimator = model.AddComponent<Animator>();
        }
        return model;
    }

    private static GameObject CameraRig(GameObject hero, float height)
    {
        var rig = new GameObject("CameraRig");
        rig.Transform.SetParent(hero.Transform, false);
        var cameraObject = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(rig.Transform, false);
        // The camera follows a point a little ahead of the hero, from high enough that what the hero fights
        // shows above the hero's head rather than behind the hero's back.
        var aim = new GameObject("CameraTarget");
        aim.Transform.SetParent(hero.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0f, 0f, CameraLead);
        cameraObject.Transform.LocalPosition = new Vector3(0f, height * 2f, CameraLead - CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.CullingMask = GameLayers.DrawnLayers;
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
        cameraObject.AddComponent<MyCameraSettings>().theCamera = camera;
        var follow = cameraObject.AddComponent<MyCameraControl>();
        follow.player = aim.Transform;
        follow.cameraDistance = CameraDistance;
        follow.offset = new Vector3(0f, height * 2f, 0f);
        follow.damping = 4f;
        follow.followPlayer = true;
        return rig;
    }

    private static (GameObject Crosshair, GameObject View) Crosshair(GameObject hero, float height)
    {
        var crosshair = new GameObject(MyStaticGameObjects.crosshairStr) { Tag = MyStaticGameObjects.crosshairStr };
        crosshair.Transform.SetParent(hero.Transform, false);
        // The reticle's ray starts at the nock, so what the reticle covers is what the arrow meets.
        crosshair.Transform.LocalPosition = NockPosition(height);
        var reticle = new GameObject("Reticle");
        reticle.Transform.SetParent(crosshair.Transform, false);
        reticle.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        reticle.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.02f);
        reticle.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Sphere);
        var paint = new Material(Shader.Find("Particles/Standard Unlit"), "Reticle") { Color = new Color(1f, 0.3f, 0.2f) };
        reticle.AddComponent<MeshRenderer>().SharedMaterial = paint;
        var view = new GameObject("CrosshairCamera");
        view.Transform.SetParent(crosshair.Transform, false);
        crosshair.SetActive(false);
        view.SetActive(false);
        return (crosshair, view);
    }

    private static Sprite Portrait(Hero hero, int size, string name)
    {
        var canvas = new PixelCanvas(size, size, name);
        var s = size / 64f;
        canvas.LinearGradient(0, 0, size, size, hero.Dominant, hero.Dominant.WithAlpha(0.6f));
        canvas.StrokeRect(1, 1, size - 2, size - 2, 2 * s, hero.Accent);
        // A face of the figure's own skin and hair, so the dialog box shows who speaks, not a blank.
        var look = hero.Look();
        canvas.FillCircle(32 * s, 24 * s, 12 * s, look.Skin);
        if (look.Hair.A > 0f)
        {
            canvas.FillRect(21 * s, 11 * s, 22 * s, 6 * s, look.Hair, 3 * s);
        }
        var eye = new Color(0.1f, 0.08f, 0.08f);
        canvas.FillCircle(27.5f * s, 24 * s, 1.6f * s, eye);
        canvas.FillCircle(36.5f * s, 24 * s, 1.6f * s, eye);
        canvas.FillRect(29 * s, 30 * s, 6 * s, 1.5f * s, new Color(0.5f, 0.22f, 0.2f));
        canvas.FillRect(16 * s, 38 * s, 32 * s, 22 * s, hero.Accent, 6 * s);
        canvas.DrawTextCentered(hero.DisplayName[..1], 32 * s, 50 * s, 20 * s, Math.Max(1, (int)s), Color.White);
        var texture = canvas.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f));
    }

    private static ParticleSystem Effect(string style, string name, Transform parent)
    {
        var effect = Brightmoor.Content.ParticleEffects.Make(style, name, parks: false);
        effect.Transform.SetParent(parent, false);
        return effect.GetComponent<ParticleSystem>()!;
    }

    internal static MyAudioSource Sound(GameObject hero, string name, string[] clips)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(hero.Transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        var player = holder.AddComponent<MyAudioSource>();
        player.audioSource = source;
        foreach (var clipName in clips)
        {
            if (Clip(clipName) is { } clip)
            {
                player.audioClips.Add(clip);
            }
        }
        return player;
    }

    private static AudioClip? Clip(string name) => GameSounds.Create(name);

    internal static Transform Bone(GameObject root, string name) =>
        FindDeep(root.Transform, name) ?? throw new InvalidOperationException($"Figure '{root.Name}' has no bone '{name}'.");

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == name)
            {
                return child;
            }
            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    internal static void SetLayer(GameObject gameObject, int layer)
    {
        gameObject.Layer = layer;
        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            SetLayer(gameObject.Transform.GetChild(i).GameObject, layer);
        }
    }
}
