/*
 * Checks how a monster in play picks, chases, strikes and drops its target. Hunting monsters go
 * through the party by a static turn counter, targetIndex, while defenders wait for a hero to
 * enter their aggro trigger. Some tests call MovementControl or FindTarget directly to see a
 * single decision; others advance the clock so that triggers and the movement routine act by
 * themselves. The counter is shared by all monsters, so tests that depend on it set it after the
 * monsters are in play.
 */
using System.Numerics;
using Brightmoor.CharacterStats;
using Brightmoor.Engine;
using static Brightmoor.CharacterStats.MyMonsterNavMeshAgent;

namespace Brightmoor.Game.Tests.Combat;

public sealed class MonsterTargetingTests : MonsterTestBase
{
    /// <summary>
    /// Parks the monster first so that the respawn is a real entry into play, then returns the same
    /// monster. An existing spawner is reused because a second one would remove itself.
    /// </summary>
    private MyMonsterNavMeshAgent InPlay(MyMonsterNavMeshAgent monster, Vector3 at, bool hunt)
    {
        var spawner = MyMonsterSpawner.MyMonsterSpawnerInstance ?? MakeSpawner();
        monster.Deactivate();
        spawner.ReSpawnMonster(at, 0, hunt, NavMesh.AllAreas, monster);
        return monster;
    }

    [Fact]
    public void Hunting_monsters_take_the_party_slots_in_turn_whatever_their_distance()
    {
        Ground();
        // The last member stands right beside the hunters and the others about 28 units away, so a
        // choice by distance would send them all to slot 3.
        var party = MakeParty(new Vector3(20f, 0f, 20f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, -20f), new Vector3(1f, 0f, 1f));
        // ToArray makes the hunters once; a lazy query would build new ones each time it was read.
        var hunters = Enumerable.Range(0, 4).Select(i => InPlay(MakeMonster(name: "Hunter" + i), new Vector3(i, 0f, 0f), hunt: true)).ToArray();
        targetIndex = 0;

        foreach (var hunter in hunters)
        {
            hunter.FindTarget();
        }

        Assert.Equal(party.Select(p => p.GameObject), hunters.Select(h => h.target));
    }

    /// <summary>
    /// The turn is used up even when it finds nobody: the first call meets slot 0, fallen, and the
    /// second goes on to slot 1.
    /// </summary>
    [Fact]
    public void A_search_that_meets_a_fallen_member_waits_for_its_next_turn()
    {
        Ground();
        var party = MakeParty();
        party[0].hp = 0;
        var hunter = InPlay(MakeMonster(), Vector3.Zero, hunt: true);
        targetIndex = 0;

        hunter.FindTarget();
        Assert.Null(hunter.target);
        hunter.FindTarget();
        Assert.Same(party[1].GameObject, hunter.target);
    }

    /// <summary>
    /// The hero moves only along Z, so the distance moved is exactly the number given, just under
    /// or just over one unit.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    public void The_path_is_planned_again_only_when_the_target_moved_more_than_one_unit(float moved, bool replanned)
    {
        Ground();
        var party = MakeParty(new Vector3(10f, 0f, 0f));
        var monster = InPlay(MakeMonster(), new Vector3(-10f, 0f, 0f), hunt: false);
        monster.SetTarget(party[0].GameObject);
        monster.MovementControl();
        var planned = monster.navMeshAgent!.Destination;

        party[0].Transform.Position = new Vector3(10f, 0f, moved);
        monster.MovementControl();

        Assert.Equal(replanned, monster.navMeshAgent.Destination != planned);
    }

    /// <summary>
    /// A default period of 0.3 would become 0.55 after a blow. The call that drops the fallen
    /// target leaves that value, and the next call, with no target, restores the default.
    /// </summary>
    [Fact]
    public void A_blow_in_reach_lengthens_the_next_period_and_a_fallen_target_leaves_it_as_it_was()
    {
        Ground();
        var party = MakeParty(new Vector3(1.5f, 0f, 0f));
        var monster = InPlay(MakeMonster(), Vector3.Zero, hunt: false);
        monster.SetTarget(party[0].GameObject);
        // No physics step runs here, so standing still and being in reach are set by hand; the
        // blow is checked from that state.
        monster.navMeshAgent!.IsStopped = true;
        monster.navMeshAgent.Velocity = Vector3.Zero;
        monster.isTargetInMeleeRange = true;

        monster.MovementControl();
        Assert.Equal(monster.defaultMovementControlInterval + 0.25f, monster.movementControlInterval);
        Assert.True(monster.animator!.GetBool("Attack1"));

        party[0].hp = 0;
        monster.MovementControl();
        Assert.Null(monster.target);
        Assert.Equal(monster.defaultMovementControlInterval + 0.25f, monster.movementControlInterval);

        monster.MovementControl();
        Assert.Equal(monster.defaultMovementControlInterval, monster.movementControlInterval);
    }

    [Fact]
    public void The_boss_swings_only_its_first_two_attacks()
    {
        Ground();
        var party = MakeParty(new Vector3(2f, 0f, 0f));
        var boss = InPlay(MakeMonster(MonsterType.Demon, boss: true), Vector3.Zero, hunt: false);
        boss.SetTarget(party[0].GameObject);
        var seen = new HashSet<string>();
        // The swing varies from call to call, so many rounds give a third attack every chance to
        // turn up.
        for (var i = 0; i < 40; i++)
        {
            boss.AttackAnimation();
            foreach (var name in new[] { "Attack1", "Attack2", "Attack3" })
            {
                if (boss.animator!.GetBool(name))
                {
                    seen.Add(name);
                }
            }
            // Clears the swing, so that a flag left from one round is not counted in the next.
            boss.IdleAnimation();
        }

        // Sorted because a HashSet promises no order.
        Assert.Equal(new[] { "Attack1", "Attack2" }, seen.Order());
    }

    /// <summary>
    /// The limit is strict: 29 halts and 30 does not. Survival mode switches the rule off.
    /// </summary>
    [Theory]
    [InlineData(false, 29, true)]
    [InlineData(false, 30, false)]
    [InlineData(true, 29, false)]
    public void The_storys_boss_halts_for_good_below_thirty_hit_points(bool survival, int hp, bool halted)
    {
        MySurvivorModeManager.isSurivorMode = survival;
        Ground();
        var party = MakeParty(new Vector3(2f, 0f, 0f));
        var boss = InPlay(MakeMonster(MonsterType.Demon, boss: true), Vector3.Zero, hunt: false);
        boss.SetTarget(party[0].GameObject);
        // Lets the movement routine start, since the check below reads its pause state.
        Step();
        boss.hp = hp;

        // Longer than the boss's default period of 0.1 seconds, so its movement code gets a turn
        // with the new hit points.
        Seconds(0.3f);

        Assert.Equal(halted, boss.coroutineMovement!.IsPaused);
    }

    /// <summary>
    /// After an impulse physics moves the body: the agent stops writing the position and the body
    /// is not kinematic. Both switch back together, somewhere between 0.2 and 0.3 seconds later.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void Straight_after_an_impulse_the_body_keeps_control(float sinceImpulse, bool agentBack)
    {
        Ground();
        var monster = InPlay(MakeMonster(), Vector3.Zero, hunt: false);
        Step();
        monster.navMeshAgent!.UpdatePosition = false;
        monster.rigidbody!.IsKinematic = false;
        // Backdating the collision avoids running the clock, which could trigger the switch by
        // itself.
        monster.lastCollisionTime = Time.Now - sinceImpulse;

        monster.MovementControlAndAnimationCheck();

        Assert.Equal(agentBack, monster.navMeshAgent.UpdatePosition);
        Assert.Equal(agentBack, monster.rigidbody.IsKinematic);
    }

    /// <summary>
    /// The aggro trigger is on only while there is no target. Losing the target turns it on again
    /// and turns the melee trigger off for a pause.
    /// </summary>
    [Fact]
    public void A_defender_takes_a_target_by_its_aggro_trigger_keeps_it_past_the_edge_and_looks_again_once_it_falls()
    {
        Ground();
        var party = MakeParty(new Vector3(25f, 0f, 0f));
        var monster = InPlay(MakeMonster(), Vector3.Zero, hunt: false);
        Step();
        var aggro = monster.targetCollider!;

        party[0].Transform.Position = new Vector3(8f, 0f, 0f);
        Step(2);
        Assert.Same(party[0].GameObject, monster.target);
        Assert.False(aggro.Enabled);

        // Leaving a trigger that is switched off tells nobody: the defender keeps chasing.
        party[0].Transform.Position = new Vector3(25f, 0f, 0f);
        Step(2);
        Assert.Same(party[0].GameObject, monster.target);

        party[0].hp = 0;
        monster.MovementControl();
        Assert.Null(monster.target);
        Assert.True(aggro.Enabled);
        Assert.False(monster.meleeCollider!.Enabled);

        // The first hero is alive again but 25 units away, so only the second one, at 6, can set
        // off the trigger.
        party[0].hp = 50;
        party[1].Transform.Position = new Vector3(6f, 0f, 0f);
        Step(2);
        Assert.Same(party[1].GameObject, monster.target);
        // The pause ends on the once-a-second status tick after its second has passed.
        Seconds(2.6f);
        monster.OneSecondInterval();
        Assert.True(monster.meleeCollider.Enabled);
    }

    [Theory]
    [InlineData(MonsterType.Succubus, true)]
    [InlineData(MonsterType.Bandit, false)]
    public void While_hunting_only_the_caster_also_takes_targets_by_its_aggro_trigger(MonsterType type, bool takes)
    {
        Ground();
        var party = MakeParty(new Vector3(25f, 0f, 0f), new Vector3(25f, 0f, 5f), new Vector3(25f, 0f, 10f), new Vector3(25f, 0f, 15f));
        // With everyone fallen the hunter's search by turns comes up empty, so it has no target
        // when the trigger is put to the test.
        foreach (var member in party)
        {
            member.hp = 0;
        }
        var monster = InPlay(MakeMonster(type), Vector3.Zero, hunt: true);
        Step();
        party[2].hp = 50;
        party[2].Transform.Position = new Vector3(5f, 0f, 0f);
        // Slots 0 and 1 are still fallen, so the search by turns cannot reach slot 2 in the next
        // two steps. A target taken now must come from the trigger.
        targetIndex = 0;

        Step(2);

        Assert.Equal(takes, monster.target == party[2].GameObject);
    }

    /// <summary>
    /// The blow must not wait for the next movement period, so a single step is allowed between
    /// entering reach and the checks.
    /// </summary>
    [Fact]
    public void A_target_stepping_into_melee_reach_stops_the_monster_and_starts_the_blow_in_the_same_step()
    {
        Ground();
        var party = MakeParty(new Vector3(9f, 0f, 0f));
        var monster = InPlay(MakeMonster(), Vector3.Zero, hunt: false);
        Step(2);
        Assert.Same(party[0].GameObject, monster.target);

        party[0].Transform.Position = new Vector3(1.5f, 0f, 0f);
        Step();

        Assert.True(monster.isTargetInMeleeRange);
        Assert.True(monster.animator!.GetBool("Attack1"));
        Assert.True(monster.navMeshAgent!.IsStopped);
    }

    [Fact]
    public void The_physics_step_keeps_the_agent_on_the_body()
    {
        Ground();
        var monster = InPlay(MakeMonster(), Vector3.Zero, hunt: false);
        Step();
        // With this off the agent no longer moves the body, and only the physics step can bring
        // the two together.
        monster.navMeshAgent!.UpdatePosition = false;
        monster.Transform.Position = new Vector3(3f, 0f, 2f);

        Step();

        // An agent left behind at the origin would be about 3.6 units away.
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 2f), monster.navMeshAgent.NextPosition) < 0.05f);
    }
}
