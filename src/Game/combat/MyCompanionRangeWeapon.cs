/*
 * Carries one arrow from launch to impact and back to its parked state. AddForce switches the
 * collider on and pushes the body; a contact then either parks the arrow in OnCollisionEnter or is
 * left to the struck monster. The monster's handler reads arrowType, attackPoint and attacker, and
 * calls CreateParticle for fire and poison. CreateParticle takes an effect from the pool that
 * matches arrowType, places it, hands it the damage and parks the arrow.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;

namespace Brightmoor;

/// <summary>
/// A pooled arrow. It flies by one continuous force, parks itself far below the world when it meets anything
/// but a monster in a started run, and lays the struck monster's splash or poison cloud on the monster's behalf.
/// </summary>
public class MyCompanionRangeWeapon : Behaviour
{
    public enum ArrowType
    {
        Lightning = 0,
        Fire = 1,
        Poison = 2,
        Magic = 3,
    }

    public static Vector3 havenLocation = new(-10000f, -10000f, -10000f);
    public static Vector3 zero = Vector3.Zero;
    public static Quaternion identity = Quaternion.Identity;

    public ArrowType arrowType = ArrowType.Lightning;
    public int attackPoint;
    public int lastAttackPoint;
    public int posionAttackPoint;
    public int explosionAttackPoint;
    public GameObject? attacker;
    public ParticleSystem? lightningParticles;
    public ParticleSystem? poisionParticles;
    public ParticleSystem? magicParticles;
    public ParticleSystem? fireParticles;
    public GameObject? gameObjectParticle;
    public int index;
    public Rigidbody? rigidbody;
    public Collider? collider;
    public Transform? theTransform;
    public Vector3 explosionPoint;

    protected override void Start() => Cache();

    /// <summary>
    /// The ??= keeps references already found, so ResetArrow and CreateParticle can call this
    /// before Start has run.
    /// </summary>
    private void Cache()
    {
        rigidbody ??= GetComponent<Rigidbody>();
        collider ??= GetComponent<Collider>();
        theTransform ??= Transform;
    }

    /// <summary>Parks the arrow: no velocity, kinematic, collider off, at the haven point.</summary>
    public void ResetArrow()
    {
        Cache();
        if (rigidbody != null)
        {
            rigidbody.Velocity = zero;
            // A kinematic body ignores forces and gravity, so the parked arrow stays where it is
            // put until AddForce clears the flag.
            rigidbody.IsKinematic = true;
        }
        if (collider != null)
        {
            collider.Enabled = false;
        }
        Transform.Position = havenLocation;
        Transform.Rotation = identity;
        if (rigidbody != null)
        {
            rigidbody.Velocity = zero;
        }
    }

    /// <summary>
    /// Shows the trail of the given type and hides the other three; the stored type later picks the
    /// impact pool and the monster's reaction.
    /// </summary>
    public void SwitchArrowType(ArrowType type)
    {
        arrowType = type;
        Show(lightningParticles, type == ArrowType.Lightning);
        Show(fireParticles, type == ArrowType.Fire);
        Show(poisionParticles, type == ArrowType.Poison);
        Show(magicParticles, type == ArrowType.Magic);
    }

    private static void Show(ParticleSystem? trail, bool on)
    {
        if (trail != null)
        {
            trail.GameObject.SetActive(on);
        }
    }

    public void AddForce(Vector3 force)
    {
        if (collider == null)
        {
            // A never-started arrow: fetch its collider; its body keeps whatever kinematic flag it has.
            collider = GetComponent<Collider>();
            if (collider != null)
            {
                collider.Enabled = true;
            }
        }
        else
        {
            // Undoes ResetArrow before the push: the collider must be on to report contacts, and a
            // kinematic body would not respond to the force.
            collider.Enabled = true;
            if (rigidbody != null)
            {
                rigidbody.IsKinematic = false;
            }
        }
        rigidbody ??= GetComponent<Rigidbody>();
        rigidbody?.AddForce(force, ForceMode.Force);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A gamestartTime of 0 means no run has started, and then even a contact with a monster
        // parks the arrow.
        if (collision.Layer == MyStaticGameObjects.monsterLayer && MyStaticGameObjects.gamestartTime != 0f)
        {
            // The monster's own contact handling reads this arrow and parks it.
            return;
        }
        ResetArrow();
    }

    /// <summary>The struck monster's call: the impact effect one unit back along the flight, with the splash or cloud.</summary>
    public void CreateParticle(Collision collision)
    {
        Cache();
        var pools = MyObjectPools.instance;
        var pool = pools == null ? null : arrowType switch
        {
            ArrowType.Lightning => pools.lightningParticlesObjectPool,
            ArrowType.Fire => pools.fireParticlesObjectPool,
            ArrowType.Poison => pools.poisonObjectPool,
            _ => pools.magicParticlesObjectPool,
        };
        gameObjectParticle = pool != null ? pool.GetNextObject() : null;
        // Without a pool or an object from it there is no effect and no splash, but the arrow must
        // still be parked.
        if (gameObjectParticle == null)
        {
            ResetArrow();
            return;
        }
        if (collision.ContactCount > 0)
        {
            // Direction and position are read here because ResetArrow, at the end, moves and turns
            // the arrow.
            var forward = Transform.Forward;
            explosionPoint = collision.GetContact(index).Point - forward;
            gameObjectParticle.Transform.Position = explosionPoint;
            lastAttackPoint = attackPoint;
            var splash = gameObjectParticle.GetComponent<MyArrowSplashDamage>();
            var at = Transform.Position;
            switch (arrowType)
            {
                case ArrowType.Poison:
                    // The cast drops the fraction: an attackPoint of 12 gives 9.6, so 9. The cloud
                    // is given the arrow's own position, while the fire splash below is given the
                    // contact point moved back.
                    posionAttackPoint = (int)(attackPoint * 0.8f);
                    splash?.PoisonCloud(posionAttackPoint, at.X, at.Y, at.Z, forward.X, forward.Y, forward.Z);
                    break;
                case ArrowType.Fire:
                    explosionAttackPoint = (int)(attackPoint * 0.8f);
                    splash?.ExplosionForce(explosionAttackPoint, explosionPoint.X, explosionPoint.Y, explosionPoint.Z, forward.X, forward.Y, forward.Z);
                    gameObjectParticle.GetComponent<AudioSource>()?.Play();
                    break;
            }
        }
        var effect = gameObjectParticle.GetComponent<ParticleSystem>();
        if (effect != null)
        {
            // Stopped first, so that a pooled effect still playing from an earlier impact starts
            // over.
            effect.Stop(true);
            effect.Play(true);
        }
        ResetArrow();
    }
}
