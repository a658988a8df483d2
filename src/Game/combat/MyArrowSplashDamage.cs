/*
 * Deals an arrow's area damage through a trigger sphere that is on for a limited time. A caller
 * starts a splash with ExplosionForce or PoisonCloud; both go through Arm, which stores the attack
 * and the arrow's path and turns the collider on, and then Restart, which replaces the running
 * timer. While the collider is on, OnTriggerEnter handles each monster that enters, using the
 * stored values. When the timer ends, TurnOff disables the collider, and the object can be armed
 * again.
 */
using System.Collections;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor;

/// <summary>
/// A fire arrow's blast (a 3.5 sphere for 0.2 s that throws monsters) or a poison arrow's cloud (its own sphere
/// for 10 s that poisons them). The sphere is a trigger only while the splash lasts; otherwise its collider is
/// off, so a spent blast never blocks the road.
/// </summary>
public class MyArrowSplashDamage : Behaviour
{
    public const float ExplosionRadius = 3.5f;
    public const float ExplosionSeconds = 0.2f;
    public const float PoisonSeconds = 10f;
    public const float ExplosionPush = 7000f;

    public static string posionGasStr = "PoisonGas";
    public static string explosionForceStr = "ExplosionForce";

    public MyMonsterNavMeshAgent? myMonsterNavMeshAgentCache;
    public int attackPoint;
    public SphereCollider? sphereCollider;
    public System.Numerics.Vector3 arrowOriginalPosition;
    public System.Numerics.Vector3 arrowDirection;
    public bool poisonArrow;
    public Transform? theTransform;

    // A reused splash must not be switched off by the timer of its previous use.
    private RoutineHandle? stopRoutine;

    /// <summary>
    /// The object's tag, not the method called later, decides whether hits poison or explode; with
    /// neither tag, poisonArrow keeps the value it had.
    /// </summary>
    protected override void Start()
    {
        theTransform = Transform;
        if (CompareTag(posionGasStr))
        {
            poisonArrow = true;
            // Handheld devices get a lighter cloud: the object's own emission is turned off and
            // the first child is held to 4 particles.
            if (DeviceInfo.DeviceType == DeviceType.Handheld)
            {
                var own = GetComponent<ParticleSystem>();
                if (own != null)
                {
                    var emission = own.Emission;
                    emission.Enabled = false;
                }
                if (Transform.ChildCount > 0 && Transform.GetChild(0).GetComponent<ParticleSystem>() is { } cloud)
                {
                    cloud.MaxParticles = 4;
                }
            }
        }
        else if (CompareTag(explosionForceStr))
        {
            poisonArrow = false;
        }
        // Arm may already have found the collider if a splash began before Start, so it is looked
        // up only when missing.
        sphereCollider ??= GetComponent<SphereCollider>();
    }

    public void ExplosionForce(int atk, float x, float y, float z, float dx, float dy, float dz)
    {
        Arm(atk, x, y, z, dx, dy, dz);
        if (sphereCollider != null)
        {
            // Only the blast sets a radius; a poison cloud keeps the one its collider already has.
            sphereCollider.Radius = ExplosionRadius;
        }
        // Calling the iterator method only creates the routine; its wait begins when the scheduler
        // runs it.
        Restart(StopEplosionForce());
    }

    public void PoisonCloud(int atk, float x, float y, float z, float dx, float dy, float dz)
    {
        Arm(atk, x, y, z, dx, dy, dz);
        Restart(StopPoisonCloud());
    }

    private void Arm(int atk, float x, float y, float z, float dx, float dy, float dz)
    {
        attackPoint = atk;
        arrowOriginalPosition = new System.Numerics.Vector3(x, y, z);
        arrowDirection = new System.Numerics.Vector3(dx, dy, dz);
        sphereCollider ??= GetComponent<SphereCollider>();
        if (sphereCollider != null)
        {
            sphereCollider.IsTrigger = true;
            sphereCollider.Enabled = true;
        }
    }

    /// <summary>
    /// The old timer is stopped before the new one starts. A cloud reused after 8 of its 10 seconds
    /// would otherwise be turned off 2 seconds into its new use.
    /// </summary>
    private void Restart(IEnumerator routine)
    {
        stopRoutine?.Stop();
        stopRoutine = Scheduler.Run(routine);
    }

    public IEnumerator StopEplosionForce()
    {
        yield return new WaitForSeconds(ExplosionSeconds);
        TurnOff();
    }

    public IEnumerator StopPoisonCloud()
    {
        yield return new WaitForSeconds(PoisonSeconds);
        TurnOff();
    }

    private void TurnOff()
    {
        // The timer has finished, so its handle is dropped and the next Restart has nothing to
        // stop.
        stopRoutine = null;
        if (sphereCollider != null)
        {
            sphereCollider.Enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        myMonsterNavMeshAgentCache = other.GetComponent<MyMonsterNavMeshAgent>();
        var monster = myMonsterNavMeshAgentCache;
        if (monster == null)
        {
            return;
        }
        if (poisonArrow)
        {
            // A monster already poisoned is skipped, so entering a second cloud does not start the
            // poison again. This branch returns without any kill handling.
            if (!monster.isPoison && monster.hp > 0)
            {
                monster.TakesPosionDamage(attackPoint);
            }
            return;
        }
        // A body still fading keeps its collider: a second blast must neither hurt it nor credit its kill again.
        if (!monster.isActive || monster.isDead || monster.hp <= 0)
        {
            return;
        }
        // Bosses take the damage below but are not thrown.
        if (!monster.isBoss)
        {
            monster.ApplyForce(ExplosionPush, arrowOriginalPosition, arrowDirection);
        }
        monster.TakesDamage(attackPoint);
        // The monster had hp above zero before the hit, so passing this check means this blast
        // killed it and the death is handled once.
        if (monster.hp > 0)
        {
            return;
        }
        monster.DeadMonster(1);
        var hub = MyStaticGameObjects.instance;
        // Slot 0 must hold an archer for the kill to count; with no hub or an empty array the
        // monster still dies, but nothing is credited.
        var hero = hub != null && hub.companionAndPlayerStats.Length > 0 ? hub.companionAndPlayerStats[0] : null;
        if (hero != null && hero.isArcher)
        {
            // Raised before the two updates, so whatever they read from the counter includes this
            // kill.
            MyStaticGameObjects.playerKillCount++;
            MyAchievementServices.UpdateKillCountAndCharacterAchievements();
            MyKillCountDisplay.instance?.UpdateKillCountText();
        }
    }
}
