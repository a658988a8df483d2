/*
 * Drives the effects and contact of a reusable projectile. PlayParticles restarts its particle
 * systems and flight sound; StopParticles halts them and parks the object at the shared
 * havenLocation. A collision whose first contact is on the player or companion layer goes through
 * StopParticles, then plays a random hit sound and places an effect taken from myObjectPool. The
 * ball is moved away rather than destroyed, so the same instance can fly again.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using System.Numerics;

namespace Brightmoor;

/// <summary>
/// A caster's pooled spell ball. It flies on through terrain and walls; touching a party member it stops,
/// goes back off-world and shows its impact at the contact. The party's own contact handling takes the damage
/// from <see cref="attackPoint"/>.
/// </summary>
public class MyMonsterRangeWeapon : Behaviour
{
    public static Vector3 havenLocation = new(-10000f, -10000f, -10000f);

    /// <summary>
    /// A static field keeps a changed value between sessions in one process, so the reset callback
    /// puts the parking spot back.
    /// </summary>
    static MyMonsterRangeWeapon() => StaticState.OnReset(() => havenLocation = new Vector3(-10000f, -10000f, -10000f));

    public int attackPoint;
    public GameObject? spark;
    public GameObject? attacker;
    public ParticleSystem? theParticleSystem;
    public MyObjectPool? myObjectPool;
    public AudioSource? fireBallSound;
    public AudioSource? onHitSound;
    public int onHitSoundIndex;
    public Transform? theTransform;
    public GameObject? gameObjectParticle;

    // Taken at creation too: a ball is handed out by a caster before its own first start.
    protected override void Awake() => TakeOwnParts();

    protected override void Start() => TakeOwnParts();

    private void TakeOwnParts()
    {
        theTransform = Transform;
        theParticleSystem = GetComponent<ParticleSystem>();
    }

    public void PlayParticles()
    {
        foreach (var child in Transform.Children)
        {
            var system = child.GetComponent<ParticleSystem>();
            if (system != null)
            {
                // Stop comes first so that a system still running from an earlier flight is halted
                // before it starts again.
                system.Stop(false);
                system.Play(false);
            }
        }
        if (theParticleSystem != null)
        {
            theParticleSystem.Stop(false);
            theParticleSystem.Play(false);
        }
        fireBallSound?.Play();
    }

    public void StopParticles()
    {
        foreach (var child in Transform.Children)
        {
            child.GetComponent<ParticleSystem>()?.Stop(false);
        }
        theParticleSystem?.Stop(false);
        fireBallSound?.Stop();
        Transform.Position = havenLocation;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }
        // The first contact alone decides the layer; later contacts in the same collision are not
        // examined.
        var layer = collision.GetContact(0).OtherCollider.GameObject.Layer;
        if (layer != GameLayers.Player && layer != GameLayers.Companions)
        {
            return;
        }
        // Parking the ball here does not shift the impact, because the effect below is placed from
        // the collision's contact points and not from the ball's position.
        StopParticles();
        var mixer = MyCrossFadeAudioMixer.instance;
        // An index is drawn below the array's length, so an empty array must be skipped; the hit
        // is then silent but the effect still follows.
        if (mixer != null && onHitSound != null && mixer.spellOnHitSound.Length > 0)
        {
            onHitSoundIndex = RandomSource.Shared.Range(0, mixer.spellOnHitSound.Length);
            onHitSound.PlayOneShot(mixer.spellOnHitSound[onHitSoundIndex]);
        }
        gameObjectParticle = myObjectPool != null ? myObjectPool.GetNextObject() : null;
        if (gameObjectParticle == null)
        {
            return;
        }
        var effect = gameObjectParticle.GetComponent<ParticleSystem>();
        effect?.Stop(true);
        effect?.Play(true);
        // Each pass overwrites the position, so with three contacts the effect ends at the point
        // of contact 2.
        for (var i = 0; i < collision.ContactCount; i++)
        {
            gameObjectParticle.Transform.Position = collision.GetContact(i).Point;
        }
    }
}
