/*
 * Turns entry into and exit from melee reach into changes on the owning monster. Entry holds the
 * agent and starts a blow; exit releases the agent. In between, MovementControl reads
 * isTargetInMeleeRange to repeat the attack for monsters without a ranged one.
 */
using Brightmoor.CharacterStats;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>A monster's melee-reach trigger: its target stepping in stops the monster and starts the blow at once.</summary>
public class MyMonsterMeleeAttack : Behaviour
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
            // Both settings are needed: the first ends the walk, the second keeps the agent from
            // moving the body during the blow.
            agent.IsStopped = true;
            agent.UpdatePosition = false;
        }
        monster.isTargetInMeleeRange = true;
        monster.AttackAnimation();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var monster = myMonsterNavMeshAgent;
        if (monster == null || !monster.Enabled || !monster.IsTarget(other))
        {
            return;
        }
        monster.isTargetInMeleeRange = false;
        var agent = monster.navMeshAgent;
        if (agent != null && agent.Enabled && agent.IsOnNavMesh)
        {
            agent.UpdatePosition = true;
            agent.IsStopped = false;
        }
    }
}
