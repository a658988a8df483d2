using System.Numerics;
using Brightmoor.Content.Audio;
using Brightmoor.Content.Figures;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor.Content;

/// <summary>
/// The archers' pools: real arrows (shaft, head, fletching; a swept body without gravity), the fire blasts and
/// poison clouds that hurt monsters, and the status effects that ride above a poisoned or slowed monster.
/// </summary>
public static class ArrowPools
{
    public const int ArrowCopies = 16;
    public const int SplashCopies = 8;

    /// <summary>With the bow's force of 5000 for one physics step, 2.5 gives 40 m/s.</summary>
    public const float ArrowMass = 2.5f;
    public const float PoisonCloudRadius = 3f;

    private static readonly Vector3 Haven = MyCompanionRangeWeapon.havenLocation;

    public static MyObjectPool Arrows(GameObject root)
    {
        var pool = PoolObject(root, "ArrowParticlePool");
        var mesh = ArrowMesh();
        var material = new Material(Shader.Find("Standard"), "Arrow");
        for (var i = 0; i < ArrowCopies; i++)
        {
            var arrow = new GameObject($"Arrow {i + 1}") { Layer = GameLayers.CompanionRangeWeapon };
            arrow.Transform.SetParent(pool.Transform, false);
            arrow.Transform.Position = Haven;
            arrow.AddComponent<MeshFilter>().Mesh = mesh;
            arrow.AddComponent<MeshRenderer>().SharedMaterial = material;
            var body = arrow.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = ArrowMass;
            body.IsKinematic = true;
            body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            var capsule = arrow.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = 0.05f;
            capsule.Height = 0.9f;
            capsule.Enabled = false;
            var weapon = arrow.AddComponent<MyCompanionRangeWeapon>();
            weapon.lightningParticles = Trail(arrow, "Lightning", new Color(0.8f, 0.9f, 1f));
            weapon.fireParticles = Trail(arrow, "Fire", new Color(1f, 0.55f, 0.15f));
            weapon.poisionParticles = Trail(arrow, "Poison", new Color(0.45f, 1f, 0.3f));
            weapon.magicParticles = Trail(arrow, "Magic", new Color(0.7f, 0.45f, 1f));
        }
        return pool.AddComponent<MyObjectPool>();
    }

    /// <summary>An arrow along +Z, its tip in front: a thin shaft, an iron head and three feathers.</summary>
    public static Mesh ArrowMesh()
    {
        var sketch = new ShapeSketch();
        var rigid = SkinBinding.Rigid(0);
        sketch.Lathe(new Vector3(0f, 0f, -0.42f), new Vector3(0f, 0f, 0.36f), [new(0f, 0.012f), new(1f, 0.012f)], 6, new Color(0.55f, 0.38f, 0.2f), rigid);
        sketch.Lathe(new Vector3(0f, 0f, 0.34f), new Vector3(0f, 0f, 0.48f), [new(0f, 0.035f), new(1f, 0f)], 6, new Color(0.45f, 0.47f, 0.5f), rigid);
        for (var f = 0; f < 3; f++)
        {
            var turn = Matrix4x4.CreateRotationZ(f * MathF.PI * 2f / 3f);
            var place = Matrix4x4.CreateTranslation(0f, 0.03f, -0.34f) * turn;
            sketch.Box(place, new Vector3(0.005f, 0.05f, 0.14f), new Color(0.9f, 0.88f, 0.8f), rigid);
        }
        return sketch.ToMesh("Arrow");
    }

    private static ParticleSystem Trail(GameObject arrow, string name, Color color)
    {
        var trail = ParticleEffects.Make("Arrow", name + "Trail", parks: false);
        trail.Transform.SetParent(arrow.Transform, false);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        var system = trail.GetComponent<ParticleSystem>()!;
        system.Looping = true;
        system.PlayOnAwake = true;
        system.Emission.RateOverTime = 60f;
        system.StartColor = new ColorRange(color, color.WithAlpha(0.5f));
        trail.SetActive(name == "Lightning");
        return system;
    }

    /// <summary>A fire arrow's blast: a fireball about 3.5 m across, a bang, and the sphere that throws monsters.</summary>
    public static MyObjectPool FireBlasts(GameObject root)
    {
        var pool = PoolObject(root, "FireParticlesObjectPool");
        for (var i = 0; i < SplashCopies; i++)
        {
            var blast = ParticleEffects.Make("Fire", $"Fire {i + 1}", parks: false);
            // A glowing core inside a ball of orange flame about 3.5 m across and dark smoke round it: glow alone
            // washes out to white over the bright grass.
            var system = blast.GetComponent<ParticleSystem>()!;
            system.Shape.Radius = 0.8f;
            system.StartSize = new FloatRange(0.8f, 1.4f);
            system.StartSpeed = new FloatRange(1f, 2f);
            Puff(blast, "Flames", new Color(1f, 0.5f, 0.1f, 0.95f), new Color(0.95f, 0.28f, 0.05f, 0.85f), 1.4f, (1.3f, 2.1f), (0.5f, 0.9f), 70);
            Puff(blast, "Smoke", new Color(0.22f, 0.18f, 0.16f, 0.85f), new Color(0.32f, 0.26f, 0.22f, 0.7f), 1.6f, (1.4f, 2.4f), (1f, 1.6f), 24);
            blast.Tag = MyArrowSplashDamage.explosionForceStr;
            blast.Layer = GameLayers.CompanionRangeWeapon;
            blast.Transform.SetParent(pool.Transform, false);
            blast.Transform.Position = MyBagItems.storagePoolLocation;
            Splash(blast, MyArrowSplashDamage.ExplosionRadius);
            var bang = blast.AddComponent<AudioSource>();
            bang.PlayOnAwake = false;
            bang.SpatialBlend = 1f;
            bang.Clip = GameSounds.Create("cutScene1HitSoundFX");
        }
        return pool.AddComponent<MyObjectPool>();
    }

    /// <summary>A poison arrow's cloud: a sphere of 3 and, as its first child, a green cloud lasting its 10 s.</summary>
    public static MyObjectPool PoisonClouds(GameObject root)
    {
        var pool = PoolObject(root, "PoisonObjectPool");
        for (var i = 0; i < SplashCopies; i++)
        {
            var burst = ParticleEffects.Make("Magic", $"PoisonCloud {i + 1}", parks: false);
            var own = burst.GetComponent<ParticleSystem>()!;
            own.StartColor = new ColorRange(new Color(0.5f, 1f, 0.3f), new Color(0.3f, 0.8f, 0.2f));
            burst.Tag = MyArrowSplashDamage.posionGasStr;
            burst.Layer = GameLayers.CompanionRangeWeapon;
            burst.Transform.SetParent(pool.Transform, false);
            burst.Transform.Position = MyBagItems.storagePoolLocation;
            var cloud = ParticleEffects.Make("PoisonCloud", "Cloud", parks: false);
            cloud.Transform.SetParent(burst.Transform, false);
            var cloudSystem = cloud.GetComponent<ParticleSystem>()!;
            cloudSystem.Duration = MyArrowSplashDamage.PoisonSeconds - 1.5f;
            cloudSystem.Shape.Radius = PoisonCloudRadius * 0.8f;
            // A thick, light lime haze: a darker green would vanish into the grass it drifts over.
            cloudSystem.StartColor = new ColorRange(new Color(0.72f, 1f, 0.3f, 0.6f), new Color(0.55f, 0.9f, 0.2f, 0.5f));
            cloudSystem.StartSize = new FloatRange(1.4f, 2.4f);
            cloudSystem.Emission.RateOverTime = 18f;
            cloudSystem.MaxParticles = 120;
            Splash(burst, PoisonCloudRadius);
        }
        return pool.AddComponent<MyObjectPool>();
    }

    /// <summary>A burst of alpha-blended puffs under an effect, played with it.</summary>
    private static void Puff(GameObject parent, string name, Color from, Color to, float radius, (float Min, float Max) size, (float Min, float Max) life, int count)
    {
        var puff = ParticleEffects.Make("LandDust", name, parks: false);
        puff.Transform.SetParent(parent.Transform, false);
        var system = puff.GetComponent<ParticleSystem>()!;
        system.StartColor = new ColorRange(from, to);
        system.Shape.Radius = radius;
        system.StartSize = new FloatRange(size.Min, size.Max);
        system.StartLifetime = new FloatRange(life.Min, life.Max);
        system.Emission.Bursts.Clear();
        system.Emission.Bursts.Add(new ParticleBurst(0f, count));
        system.MaxParticles = count + 8;
    }

    private static void Splash(GameObject splash, float radius)
    {
        var sphere = splash.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        // Off until an arrow lays it down: a spent splash must not block anything.
        sphere.Enabled = false;
        splash.AddComponent<MyArrowSplashDamage>().sphereCollider = sphere;
    }

    /// <summary>Status effects that follow a monster: poison bubbles or a frost swirl.</summary>
    public static MyObjectPool Status(GameObject root, string name, string effect, MyAttachableParticles.StatusType status, int copies)
    {
        var pool = PoolObject(root, name);
        for (var i = 0; i < copies; i++)
        {
            var copy = ParticleEffects.Make(effect, $"{effect} {i + 1}", parks: false);
            copy.Transform.SetParent(pool.Transform, false);
            copy.Transform.Position = MyBagItems.storagePoolLocation;
            copy.AddComponent<MyAttachableParticles>().status = status;
        }
        return pool.AddComponent<MyObjectPool>();
    }

    private static GameObject PoolObject(GameObject root, string name)
    {
        var pool = new GameObject(name);
        pool.Transform.SetParent(root.Transform, false);
        return pool;
    }
}
