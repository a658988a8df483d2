/*
 * Gives a monster its target by proximity. OnTriggerEnter accepts an object that has
 * MyCharacterStats with hp above 0, passes it to the monster's SetTarget and turns its own
 * collider off. OnTriggerExit drops the target only in DEFEND mode. The monster itself switches
 * its aggro collider on again, in SwitchMonsterMode and, while defending, in SetTarget(null).
 */
using System.Collections;
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>
/// A monster's aggro trigger: a living party member walking in becomes its target and the trigger switches off
/// until the target is dropped; in defence, leaving it drops the target again.
/// </summary>
public class MyMonsterAttackRange : Behaviour
{
    public static float maxAttackRange = 25f;

    /// <summary>
    /// A static value outlives the objects that use it, so it is put back to 25 whenever
    /// StaticState resets.
    /// </summary>
    static MyMonsterAttackRange() => StaticState.OnReset(() => maxAttackRange = 25f);

    public MyMonsterNavMeshAgent? myMonsterNavMeshAgent;
    public float distanceFromTarget = 100f;
    public float distanceFromTriggerObject = 100f;
    public Collider? theCollider;
    public List<GameObject> lockList = new();
    public Transform? myTransform;
    public int index;
    public int x;
    public float findTargetInterval = 0.25f;
    public GameObject? triggeredObject;
    public float randomPollTime = 1f;
    public float randomFindTargetPollTime = 0.25f;
    public Vector2 targetVector2;
    public Vector2 monsterVector2;
    public object? coroutineHandle;

    protected override void Start()
    {
        theCollider = GetComponent<Collider>();
        randomFindTargetPollTime = RandomSource.Shared.Range(0.25f, 0.5f);
        randomPollTime = 1f;
        myTransform = myMonsterNavMeshAgent != null ? myMonsterNavMeshAgent.Transform : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        triggeredObject = other.GameObject;
        var stats = triggeredObject.GetComponent<MyCharacterStats>();
        // The dead and objects without stats are passed over with the collider left on, so the
        // next one to enter can still be picked.
        if (stats == null || stats.hp <= 0 || myMonsterNavMeshAgent == null)
        {
            return;
        }
        myMonsterNavMeshAgent.SetTarget(triggeredObject);
        if (theCollider != null)
        {
            theCollider.Enabled = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var monster = myMonsterNavMeshAgent;
        if (monster == null || !monster.Enabled || monster.monsterMode != MyMonsterNavMeshAgent.MonsterMode.DEFEND)
        {
            return;
        }
        // Another party member walking out must not cost the monster its target; only the target's
        // own exit counts.
        if (monster.target != null && monster.target == other.GameObject)
        {
            monster.SetTarget(null);
        }
    }

    /// <summary>A closest-target search kept for the trigger; nothing starts it.</summary>
    public IEnumerator FindTarget()
    {
        while (myMonsterNavMeshAgent != null && myMonsterNavMeshAgent.isActive)
        {
            yield return new WaitForSeconds(findTargetInterval);
        }
        if (myMonsterNavMeshAgent != null)
        {
            myMonsterNavMeshAgent.Deactivate();
        }
    }
}
