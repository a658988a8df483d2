/*
 * Drives a companion through two loops that share target, inAttackRange and the agent.
 * NavMeshControl wakes about four times a second, lets a healer choose a patient, then calls
 * TargetAndMovement, which handles death, engages the target or follows the player. FixedUpdate
 * runs each physics step, picks run or idle when no attack is on, and has the last word on whether
 * the agent is stopped. Targets arrive through SetTarget from the detection sphere, the healer's
 * search or a blow received, and leave through DropTarget. Init must run first, since it squares
 * the distances that the checks compare.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.CharacterStats;

/// <summary>
/// A computer-controlled party member. It follows the player, takes monsters from its detection sphere, chases
/// and attacks them, fights back when hit, lies where it fell until healed, and as the healer heals and buffs the
/// party. One control routine a quarter second decides; each physics step only picks run or idle and holds the
/// agent while an attack, spell, revive or fall plays.
/// </summary>
public class MyCompanionNavMeshAgent : MyCharacterStats
{
    /// <summary>
    /// Animation states during which FixedUpdate holds the agent still. The array is static, so
    /// companions share it and each Init fills it with the same states.
    /// </summary>
    public static int[] stationaryStates = Array.Empty<int>();

    public int playerFollowStopDistance = 5;
    public float monsterAttackStopDistance = 1.8f;
    /// <summary>
    /// Replaced in Init by the square of monsterAttackStopDistance: 1.8 gives 3.24.
    /// </summary>
    public float monsterAttackStopCompareDistance = 2f;
    public bool isMonsterInRange;
    public bool hasRangeAttack;
    public MyCompanionAttackRange? myCompanionAttackRange;
    /// <summary>
    /// Plain units until Init squares it (20 becomes 400); from then on compare it only with
    /// squared distances.
    /// </summary>
    public float healingDistance = 20f;
    public int index;
    public float yAxisDistance;
    public Vector3 startPosition;
    public Quaternion startRotation;
    public Vector3 particleOffset = new(0f, 1f, 0f);
    /// <summary>
    /// The last point sent to the agent by a chase or by following, kept so that an unmoved target
    /// does not cause a new path request.
    /// </summary>
    public Vector3 previousDestination;
    public GameObject? other;
    public MyMonsterNavMeshAgent? myMonsterNavMeshAgentCached;
    public MyMonsterWeapon? myMonsterWeaponCached;
    public MyMonsterRangeWeapon? monsterRangeWeaponCached;
    public MyCharacterStats? myCharacterStatsCached;
    public MyCharacterStats? myCharacterControllerHealingCached;
    public MyCharacterStats? myhealingCharacterStatsCached;
    public GameObject? healingGameObject;
    /// <summary>
    /// Squared ground distance to the target, refreshed by Engage.
    /// </summary>
    public float distanceFromTarget = 100f;
    /// <summary>
    /// Set when an attack or cast starts and cleared at the next living control pass. While it is
    /// true FixedUpdate leaves run and idle alone, so the attack request is not wiped.
    /// </summary>
    public bool inAttackRange;
    public Vector3 zeroVector;
    public bool idleState;
    public NavMeshHit navMeshHit;
    public Vector3 rayCastOffSet = new(0f, 1f, 0f);
    /// <summary>
    /// Marks that the body has already been laid down for this fall; cleared once hp is above zero
    /// again.
    /// </summary>
    public bool isDead;
    public Transform? targetTransform;
    public MyCharacterStats? targetMyCharacterStats;
    public Transform? playerTransform;
    public Vector2 companionVector2;
    public Vector2 targetVector2;
    public float maxDistance = 25f;
    public float navMeshControlInterval = 0.25f;

    /// <summary>
    /// AttackAnimation indexes this with its random pick, so the length has to match the range
    /// drawn there.
    /// </summary>
    private static readonly string[] toggles = { "Attack1Toggle", "Attack2Toggle", "Attack3Toggle", "Attack4Toggle" };

    private RoutineHandle? control;

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        // Stopping the earlier routine first keeps one control loop per companion when the object
        // is disabled and enabled again quickly, before the old loop has woken to notice.
        control?.Stop();
        control = Scheduler.Run(NavMeshControl());
    }

    /// <summary>
    /// Called from Start and also from SetTarget, because a target may be handed over before Start.
    /// The isInitialized check protects the distances squared in place: a second pass would turn a
    /// healingDistance of 400 into 160000.
    /// </summary>
    public override void Init()
    {
        if (isInitialized)
        {
            return;
        }
        // A slightly different interval for each companion spreads their decisions over different
        // frames.
        navMeshControlInterval = RandomSource.Shared.Range(0.24f, 0.27f);
        monsterAttackStopCompareDistance = monsterAttackStopDistance * monsterAttackStopDistance;
        healingDistance *= healingDistance;
        // Squared with a margin of 1, so the default 25 becomes 626 and a chase is given up just
        // beyond 25 units.
        maxDistance = (maxDistance * maxDistance) + 1f;
        var hub = MyStaticGameObjects.instance;
        playerTransform = hub != null && hub.player != null ? hub.player.Transform : null;
        playerStats = new MyPlayerStats[LevelRows];
        CalculateStats();
        BaseInit();
        stationaryStates = new[]
        {
            MyAnimationStates.reviveState, MyAnimationStates.spellEndState, MyAnimationStates.spellLoopState,
            MyAnimationStates.attackState, MyAnimationStates.attack2State, MyAnimationStates.attack3State,
            MyAnimationStates.attack4State, MyAnimationStates.dieState,
        };
        target = null;
        if (currentWeapon != null)
        {
            myWeapons = currentWeapon.GetComponent<MyWeapons>();
            myWeaponCollider = currentWeapon.GetComponent<Collider>();
            if (myWeapons != null)
            {
                weaponType = myWeapons.itemType;
                SwitchWeapon((int)myWeapons.weaponId);
            }
        }
        if (MyStaticGameObjects.qualityLevel > 2)
        {
            skinnedMeshRenderer = GetComponentInChildren<SkinnedMeshRenderer>();
        }
        InitWeaponTrail();
        TurnOffWeaponAttack();
        TurnOffWeaponLight();
        // Seeds the turn check, so the first physics step does not mistake the starting direction
        // for a turn.
        previousYRotation = Yaw();
        StartAtLevelOne();
    }

    /// <summary>
    /// Brings the heading into 0 to 360. The remainder keeps its sign in C#, so -30 stays -30 and
    /// needs 360 added to become 330.
    /// </summary>
    private float Yaw()
    {
        var y = Transform.EulerAngles.Y % 360f;
        return y < 0f ? y + 360f : y;
    }

    /// <summary>
    /// Squared distance with height ignored; Engage checks height separately for monsters. For
    /// example, 3 across and 4 along gives 25.
    /// </summary>
    private static float Ground(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    // ---- the control routine ----

    public IEnumerator NavMeshControl()
    {
        theTransform ??= Transform;
        while (true)
        {
            // Ends the loop for a destroyed or disabled companion; OnEnable starts a new one.
            if (EngineObject.IsMissing(this) || !IsActiveAndEnabled)
            {
                yield break;
            }
            if (navMeshAgent != null && navMeshAgent.Enabled)
            {
                if (isHealer && !MyCharacterController.isEscaping)
                {
                    // Runs before movement so that a patient found now is approached or treated in
                    // the same pass.
                    FindHealingTarget();
                }
                TargetAndMovement();
            }
            yield return new WaitForSeconds(navMeshControlInterval);
        }
    }

    /// <summary>
    /// One decision. A fallen companion only goes through its death steps; a living one clears the
    /// per-pass flags, engages its target if it has one, and follows the player when none is left.
    /// </summary>
    public void TargetAndMovement()
    {
        var agent = navMeshAgent;
        if (hp <= 0)
        {
            // As the hero's: a swing cut short by the fall leaves its window open unless it is shut here.
            if (isWeaponAttacking)
            {
                TurnOffWeaponAttack();
            }
            ResetBuffStats();
            DeathAnimation();
            targetTransform = null;
            target = null;
            if (agent != null && agent.Enabled)
            {
                agent.ResetPath();
                agent.IsStopped = true;
            }
            // This branch repeats on each pass while the companion lies dead, so the flag lets the
            // timeout routine start once per fall. The living path below clears it.
            if (!resetingTimeout)
            {
                resetingTimeout = true;
                Scheduler.Run(ResetDeathTimeOut());
            }
            return;
        }
        OneSecondInterval();
        CalculateBlogShadowHeight();
        inAttackRange = false;
        isDead = false;
        resetingTimeout = false;
        if (agent == null || !agent.Enabled)
        {
            return;
        }
        // Escaping cancels the fight, and with target empty the follow step below takes over in
        // the same pass.
        if (MyCharacterController.isEscaping)
        {
            target = null;
            targetTransform = null;
            inAttackRange = false;
        }
        else if (agent.IsOnNavMesh && target != null && targetTransform != null)
        {
            Engage(agent, target, targetTransform);
        }
        if (playerTransform == null)
        {
            // The party's members start while the scene is still being built, before the hub knows its player:
            // without this a companion would stand where it was made for the whole run.
            var hub = MyStaticGameObjects.instance;
            playerTransform = hub != null && hub.player != null ? hub.player.Transform : null;
        }
        // Checked after Engage, so a companion that has just dropped its target turns back to the
        // player without waiting for another pass.
        if (target == null && playerTransform != null)
        {
            var at = playerTransform.Position;
            // The limit of 4 is squared, so a new destination is sent only beyond 2 units. While
            // escaping it is sent regardless of distance.
            if (Ground(Transform.Position, at) > 4f || MyCharacterController.isEscaping)
            {
                agent.SetDestination(at);
                agent.StoppingDistance = playerFollowStopDistance;
                previousDestination = at;
            }
        }
    }

    /// <summary>
    /// Handles one pass against the current target: drops it if dead or out of range, attacks or
    /// casts if in reach, otherwise keeps the agent heading for it. For a healer the target may be
    /// a party member or the healer itself.
    /// </summary>
    private void Engage(NavMeshAgent agent, GameObject theTarget, Transform theTargetTransform)
    {
        var onMonster = theTarget.Layer == MyStaticGameObjects.monsterLayer;
        if (onMonster && (targetMyCharacterStats as MyMonsterNavMeshAgent ?? theTarget.GetComponent<MyMonsterNavMeshAgent>()) is { } chased &&
            (chased.hp < 1 || !chased.isActive))
        {
            // Brought down by another, or already back in its pool far under the world: nothing to chase.
            DropTarget();
            return;
        }
        var at = theTargetTransform.Position;
        distanceFromTarget = Ground(Transform.Position, at);
        // Both limits are squared: a monster must be within the weapon's reach, while a friend
        // need only be within healing range.
        var inReach = onMonster ? distanceFromTarget <= monsterAttackStopCompareDistance : distanceFromTarget <= healingDistance;
        if (inReach)
        {
            if (isHealer)
            {
                myCharacterStatsCached = targetMyCharacterStats;
            }
            if (onMonster)
            {
                yAxisDistance = MathF.Abs(at.Y - Transform.Position.Y);
                var monster = targetMyCharacterStats as MyMonsterNavMeshAgent ?? theTarget.GetComponent<MyMonsterNavMeshAgent>();
                if (monster != null && monster.hp >= 1 && monster.isActive && yAxisDistance <= 100f)
                {
                    Attack(agent, at);
                }
                else
                {
                    DropTarget();
                }
                return;
            }
            // Only a healer has something to do for a friendly target; other companions stop here.
            if (!isHealer)
            {
                return;
            }
            var patient = targetMyCharacterStats;
            // The patient still needs health or lacks a buff, so the cast goes on.
            if (patient != null && (patient.hp < patient.GetMaxHP() || !patient.hasRegen || !patient.hasAttackBuff || !patient.hasDefenseBuff))
            {
                Attack(agent, at);
            }
            else if (hp >= GetMaxHP() && hasRegen && hasDefenseBuff)
            {
                DropTarget();
            }
            else
            {
                // Casting on itself: its own stats are the patient, so a later target elsewhere is taken again.
                target = GameObject;
                targetTransform = Transform;
                targetMyCharacterStats = this;
                agent.Velocity = zeroVector;
                AttackAnimation();
                inAttackRange = true;
                agent.IsStopped = true;
            }
            return;
        }
        if (distanceFromTarget > maxDistance && onMonster)
        {
            DropTarget();
            return;
        }
        // Sends a new path only when the target has moved since the last request, or when a
        // companion being approached is still outside healing range.
        if (at != previousDestination || (theTarget.Layer == MyStaticGameObjects.companionLayer && distanceFromTarget > healingDistance))
        {
            agent.SetDestination(at);
            previousDestination = at;
        }
    }

    private void Attack(NavMeshAgent agent, Vector3 at)
    {
        agent.Velocity = zeroVector;
        var look = new Vector3(at.X, Transform.Position.Y, at.Z);
        // Skipped when both points coincide, as when a healer treats itself, because there is then
        // no direction to face. The look point uses the companion's own height, so the body does
        // not tilt.
        if (Vector3.DistanceSquared(look, Transform.Position) > 1e-6f)
        {
            Transform.LookAt(look);
        }
        AttackAnimation();
        inAttackRange = true;
        // Takes effect at once, but FixedUpdate overwrites it at the next step according to the
        // animation playing.
        agent.IsStopped = true;
    }

    /// <summary>
    /// Clears the three target fields together, so that stale stats are not paired with a later
    /// target.
    /// </summary>
    private void DropTarget()
    {
        target = null;
        targetTransform = null;
        targetMyCharacterStats = null;
    }

    /// <summary>
    /// Null drops the target. The call is ignored while escaping, without an enabled agent, or when
    /// the target is unchanged, so repeated calls from the healer's search do not restart the path.
    /// </summary>
    public override void SetTarget(GameObject? theTarget)
    {
        Init();
        if (target == null && hp > 0)
        {
            IdleAnimation();
        }
        if (MyCharacterController.isEscaping || (theTarget != null && theTarget == target) || navMeshAgent == null || !navMeshAgent.Enabled)
        {
            return;
        }
        if (theTarget == null)
        {
            DropTarget();
            return;
        }
        target = theTarget;
        targetTransform = theTarget.Transform;
        targetMyCharacterStats = theTarget.GetComponent<MyCharacterStats>();
        navMeshAgent.SetDestination(targetTransform.Position);
        // Stop a little inside the reach: an agent that halts a hair beyond it would stand there for ever,
        // neither closing in nor attacking.
        navMeshAgent.StoppingDistance = monsterAttackStopDistance * ReachStopShare;
    }

    /// <summary>The share of the attack reach at which a chase stops.</summary>
    private const float ReachStopShare = 0.9f;

    // ---- the healer ----

    public void FindHealingTarget()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            return;
        }
        var fighting = hub.CheckIfAnyMonsterAreInRange();
        if (hp < GetMaxHP() || (fighting && LacksBuff(this)))
        {
            SetTarget(GameObject);
            return;
        }
        for (var i = 0; i < hub.companionsAndPlayer.Length; i++)
        {
            healingGameObject = hub.companionsAndPlayer[i];
            if (healingGameObject == null || healingGameObject == GameObject)
            {
                continue;
            }
            myhealingCharacterStatsCached = healingGameObject.GetComponent<MyCharacterStats>();
            var member = myhealingCharacterStatsCached;
            if (member == null)
            {
                continue;
            }
            // Skips members in their death timeout, whom HealPlayers would refuse as well.
            if (Ground(Transform.Position, healingGameObject.Transform.Position) < healingDistance && !member.isInDeathTimeout() &&
                (member.hp < member.GetMaxHP() || (fighting && LacksBuff(member))))
            {
                SetTarget(healingGameObject);
                return;
            }
        }
    }

    private static bool LacksBuff(MyCharacterStats member) => !member.hasRegen || !member.hasAttackBuff || !member.hasDefenseBuff;

    /// <summary>
    /// Applies one cast to the present target: health if it is wounded, otherwise a single buff
    /// while monsters are near. The checks are repeated here because the target can change or fall
    /// between the start of the cast and this call.
    /// </summary>
    public override void HealPlayers()
    {
        if (hp <= 0 || !isHealer || target == null || target.Layer == MyStaticGameObjects.monsterLayer)
        {
            return;
        }
        myCharacterControllerHealingCached = targetMyCharacterStats;
        var patient = myCharacterControllerHealingCached;
        if (patient == null || patient.isInDeathTimeout())
        {
            return;
        }
        var amount = GetAttackPoint(true);
        if (patient.hp < patient.GetMaxHP())
        {
            // Capped at the maximum: with 90 of 100 health and an amount of 25 the patient ends at
            // 100, not 115.
            patient.hp = Math.Min(patient.maxHp, patient.hp + amount);
            patient.UpdateHealthBar();
            var pools = MyObjectPools.instance;
            PlayPooled(pools != null ? pools.healParticlePool : null, patient.Transform.Position + particleOffset, null);
        }
        else
        {
            var hub = MyStaticGameObjects.instance;
            if (hub != null && hub.CheckIfAnyMonsterAreInRange())
            {
                // One buff per cast, in the order regen, attack, defense, so a patient with none
                // needs three casts.
                if (!patient.hasRegen)
                {
                    patient.StartRegen(amount);
                }
                else if (!patient.hasAttackBuff)
                {
                    patient.StartAttackBuff(amount);
                }
                else if (!patient.hasDefenseBuff)
                {
                    patient.StartDefenseBuff(amount);
                }
            }
        }
        // A sound still playing is left to finish instead of being restarted by the next cast.
        if (weaponAudioSource != null && weaponAudioSource.audioSource is { IsPlaying: false })
        {
            weaponAudioSource.Play(false);
        }
    }

    public IEnumerator ResetTargetList()
    {
        if (!isHealer && myCompanionAttackRange != null)
        {
            // Waits until the sphere's list is empty before dropping the target, so the search
            // cannot hand back a monster from the old list. A healer skips this wait.
            yield return Scheduler.Run(myCompanionAttackRange.ResetTargetList());
        }
        SetTarget(null);
    }

    // ---- physics step ----

    protected override void FixedUpdate()
    {
        var yaw = Yaw();
        if (!inAttackRange && hp > 0)
        {
            changeInYAxis = previousYRotation - yaw;
            // A turn of more than 3 degrees in one physics step counts as movement, so turning on
            // the spot also plays the run.
            if (IsMoving(navMeshAgent) || changeInYAxis > 3f || changeInYAxis < -3f)
            {
                RunAnimation();
            }
            else
            {
                IdleAnimation();
            }
        }
        // Updated during attacks too; otherwise the turn made to face a monster would show up as
        // movement in the first step afterwards.
        previousYRotation = yaw;
        if (navMeshAgent != null && navMeshAgent.Enabled)
        {
            // Recomputed each step, so the agent is released as soon as the blocking animation or
            // blend is over. Rotation is held too, which keeps the agent from turning a body that
            // is attacking or lying on a slope.
            var hold = hp <= 0 || IsInTransition() || IsInAnimations(stationaryStates);
            navMeshAgent.IsStopped = hold;
            navMeshAgent.UpdateRotation = !hold;
        }
    }

    /// <summary>
    /// Moving, or on its way: the agent stands still while the blend into the run plays, so its speed alone
    /// would drop back to idle and start the blend again, and the companion would creep after the party.
    /// </summary>
    private static bool IsMoving(NavMeshAgent? agent) =>
        agent != null && (agent.Velocity.LengthSquared() > 0.5f ||
            (agent.Enabled && agent.HasPath && !agent.PathPending && agent.RemainingDistance > agent.StoppingDistance + 0.1f));

    // ---- blows against the companion ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }
        var contact = collision.GetContact(index);
        var hit = contact.OtherCollider.GameObject;
        var hub = MyStaticGameObjects.instance;
        if (hit.Layer == MyStaticGameObjects.monsterWeaponLayer)
        {
            // Before the game has started a blow shows its particles and sound but costs no
            // health.
            if (hub == null || !hub.hasGameStarted)
            {
                PlayPooled(MyObjectPools.instance?.onHitParticlePool, contact.Point + particleOffset, null);
                onHitAudioSource?.Play(false);
                return;
            }
            myMonsterWeaponCached = contact.OtherCollider.GetComponent<MyMonsterWeapon>() ?? hit.GetComponent<MyMonsterWeapon>();
            var attacker = myMonsterWeaponCached != null ? myMonsterWeaponCached.attacker : null;
            myMonsterNavMeshAgentCached = attacker != null ? attacker.GetComponent<MyMonsterNavMeshAgent>() : null;
            var monster = myMonsterNavMeshAgentCached;
            // FirstStrikeOfSwing is asked last, so it is consulted only for a weapon that is
            // really attacking.
            if (monster != null && monster.IsWeaponAttacking() && monster.FirstStrikeOfSwing(GameObject))
            {
                onHitAudioSource?.Play(false);
                var pools = MyObjectPools.instance;
                var pool = pools == null ? null : monster.monsterType switch
                {
                    MyMonsterNavMeshAgent.MonsterType.Werewolf => pools.wolfAttackParticlePool,
                    MyMonsterNavMeshAgent.MonsterType.Bandit => pools.banditAttackParticlePool,
                    MyMonsterNavMeshAgent.MonsterType.Assassin => pools.assassinAttackParticlePool,
                    MyMonsterNavMeshAgent.MonsterType.DarkKnight => pools.darkknightAttackParticlePool,
                    _ => null,
                };
                PlayPooled(pool, contact.Point + particleOffset, null);
                TakesDamage(monster.attackPoint);
            }
            // Outside the damage check, so contact with a monster's weapon can draw a reply even
            // when the blow does not count.
            if (!MyCharacterController.isEscaping && attacker != null)
            {
                if (target == null)
                {
                    SetTarget(attacker);
                }
                else if (targetTransform != null)
                {
                    var current = targetTransform.Position;
                    // Switches when the attacking weapon is nearer to the current target than the
                    // companion is. With the companion 5 units from its target and the weapon 3
                    // units from it, 25 is greater than 9 and the attacker becomes the target.
                    if (Vector3.DistanceSquared(current, Transform.Position) > Vector3.DistanceSquared(current, contact.OtherCollider.Transform.Position))
                    {
                        SetTarget(attacker);
                    }
                }
            }
        }
        else if (hit.Layer == MyStaticGameObjects.monsterWeaponRangeLayer)
        {
            monsterRangeWeaponCached = contact.OtherCollider.GetComponent<MyMonsterRangeWeapon>();
            if (monsterRangeWeaponCached != null)
            {
                TakesDamage(monsterRangeWeaponCached.attackPoint);
                // Unlike a weapon blow, a missile only gives a target to a companion that has
                // none; it does not pull one away from its fight.
                if (!MyCharacterController.isEscaping && target == null && monsterRangeWeaponCached.attacker != null)
                {
                    SetTarget(monsterRangeWeaponCached.attacker);
                }
            }
        }
    }

    // ---- animator ----

    private void SetBool(string name, bool value)
    {
        if (animator != null && animator.GetBool(name) != value)
        {
            animator.SetBool(name, value);
        }
    }

    private void ResetToggles()
    {
        if (animator == null)
        {
            return;
        }
        foreach (var toggle in toggles)
        {
            animator.ResetTrigger(toggle);
        }
    }

    /// <summary>
    /// Also clears Die, which is how a healed companion gets up: once hp is above zero FixedUpdate
    /// reaches this call.
    /// </summary>
    public void IdleAnimation()
    {
        SetBool("Run", false);
        EndAttacks();
        SetBool("Die", false);
        idleState = true;
    }

    public void RunAnimation()
    {
        SetBool("Run", true);
        EndAttacks();
    }

    // The healer's casts are bools; the fighters' strikes are triggers that must not fire late.
    private void EndAttacks()
    {
        SetBool("Attack1", false);
        if (isHealer)
        {
            SetBool("Attack2", false);
            SetBool("Attack3", false);
            SetBool("Attack4", false);
        }
        else
        {
            ResetToggles();
        }
    }

    public void AttackAnimation()
    {
        if (IsInAnimation(MyAnimationStates.attackState))
        {
            return;
        }
        // One draw sets both the arrow type and the strike, so the two stay matched. A healer
        // casts through Attack1 whatever the draw.
        var pick = RandomSource.Shared.Range(0, 4);
        arrowType = (MyCompanionRangeWeapon.ArrowType)pick;
        if (isHealer)
        {
            SetBool("Attack1", true);
        }
        else
        {
            animator?.SetTrigger(toggles[pick]);
        }
        SetBool("Run", false);
    }

    public void Attack2Animation()
    {
        if (IsInAnimation(MyAnimationStates.attack2State))
        {
            return;
        }
        SetBool("Attack1", false);
        SetBool("Attack2", true);
        SetBool("Run", false);
    }

    public void TakeDamageAnimation() => animator?.SetTrigger("TakeDamage");

    /// <summary>
    /// Called on each control pass while dead. The animator writes can be repeated without harm,
    /// while isDead limits the placing of the body to the first call.
    /// </summary>
    public void DeathAnimation()
    {
        SetBool("Die", true);
        SetBool("Attack1", false);
        SetBool("Run", false);
        if (!isHealer)
        {
            ResetToggles();
            if (!isArcher)
            {
                animator?.ResetTrigger("Combo1");
                SetBool("InCombo", false);
            }
        }
        if (!isDead)
        {
            // Lay the body on the slope where it fell.
            if (NavMesh.SamplePosition(Transform.Position + rayCastOffSet, out navMeshHit, 2f, NavMesh.AllAreas))
            {
                Transform.Position = navMeshHit.Position;
                Transform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, navMeshHit.Normal);
            }
        }
        isDead = true;
    }
}
