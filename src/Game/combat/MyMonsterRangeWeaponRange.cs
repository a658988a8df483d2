/*
 * Turns a trigger volume into a hold-or-move switch for one monster: entry of its target halts the
 * nav agent and raises isTargetInRangeAttackRange, and exit lowers the flag and lets the agent
 * move again.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>A caster's spell-reach trigger: it holds its ground while its target is inside; the movement control casts.</summary>
public class MyMonsterRangeWeaponRange : Behaviour
{
    public MyMonsterNavMeshAgent? myMonsterNavMeshAgent;

    protected override void OnTriggerEnter(Collider other)
    {
        var monster = myMonsterNavMeshAgent;
        if (monster == null || monster.hp <= 0 || !monster.IsTarget(other))
        {
            return;
        }
        var agent = monster.navMeshAgent;
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
            agent.Velocity = Vector3.Zero;
        }
        monster.isTargetInRangeAttackRange = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var monster = myMonsterNavMeshAgent;
        // Unlike entry, exit does not check hp, so the flag is also cleared for a monster that
        // died with its target inside.
        if (monster == null || !monster.IsTarget(other))
        {
            return;
        }
        monster.isTargetInRangeAttackRange = false;
        var agent = monster.navMeshAgent;
        if (agent != null && agent.Enabled && agent.IsOnNavMesh)
        {
            agent.IsStopped = false;
        }
    }
}
