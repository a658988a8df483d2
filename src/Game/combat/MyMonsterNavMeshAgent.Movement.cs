/*
 * Drives a monster from choosing a target to striking it. SwitchMonsterMode arms the triggers and,
 * when hunting, starts NavMeshControl, which calls FindTarget until SetTarget stores someone.
 * SetTarget sends the agent off and starts MovementCoroutine, whose passes run the status tick,
 * renew the path and choose between running, attacking and idling. Body and agent take turns in
 * control: pushes and busy animations detach the agent, and MovementControlAndAnimationCheck joins
 * them again. The hit window opened by TurnOnWeaponAttack decides when a blade can hurt, and
 * ranged casters use CreateParticle followed by FireParticle.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor.CharacterStats;

// Targeting and movement: the target search and the movement control, the animator bools they drive,
// the hit window, footsteps and weapon sounds.
public partial class MyMonsterNavMeshAgent
{
    /// <summary>Sets the mode and arms the triggers; after every reset into play.</summary>
    public void SwitchMonsterMode(MonsterMode mode)
    {
        monsterMode = mode;
        if (mode == MonsterMode.DEFEND)
        {
            // A search loop left over from hunting need not be stopped here, because FindTarget
            // returns at once in this mode.
            SetEnabled(targetCollider, true);
        }
        else
        {
            // Only the caster also finds targets by its aggro trigger while hunting.
            SetEnabled(targetCollider, monsterType == MonsterType.Succubus);
            // A paused loop is resumed so that two never run side by side. isActive must already
            // be true, or NavMeshControl ends at its first check.
            if (coroutineFindTarget is { IsValid: true })
            {
                coroutineFindTarget.Resume();
            }
            else
            {
                coroutineFindTarget = Scheduler.Run(NavMeshControl());
            }
        }
        SetEnabled(meleeCollider, true);
    }

    public override void SetTarget(GameObject? theTarget)
    {
        // A dead monster keeps the target it had, even when null is passed.
        if (hp <= 0)
        {
            return;
        }
        target = theTarget;
        if (theTarget != null)
        {
            targetTransform = theTarget.Transform;
            targetCharacterStats = theTarget.GetComponent<MyCharacterStats>();
        }
        else
        {
            targetTransform = null;
            targetCharacterStats = null;
            if (monsterMode == MonsterMode.DEFEND)
            {
                SetEnabled(targetCollider, true);
                // The melee trigger rests until OneSecondInterval switches it on after more than a
                // second; the flag keeps repeated drops from restarting that wait.
                if (!toggleCollider)
                {
                    toggleCollider = true;
                    SetEnabled(meleeCollider, false);
                    toggleStartTime = Time.Now;
                }
            }
            else if (coroutineFindTarget is { IsValid: true })
            {
                // Undoes the pause FindTarget made when it found the target now being dropped.
                coroutineFindTarget.Resume();
            }
        }
        var agent = navMeshAgent;
        // The target is already stored at this point, so a monster off the mesh keeps it but gets
        // no path, and its movement loop is not started from here.
        if (agent == null || !agent.Enabled || !agent.IsOnNavMesh)
        {
            return;
        }
        agent.IsStopped = true;
        if (theTarget == null || !isActive)
        {
            return;
        }
        // A push or a blow may have left the agent apart from the body; the new path must begin
        // where the body stands.
        agent.NextPosition = Transform.Position;
        agent.IsStopped = false;
        agent.SetDestination(theTarget.Transform.Position);
        agent.UpdateRotation = true;
        if (coroutineMovement is { IsValid: true })
        {
            coroutineMovement.Resume();
        }
        else
        {
            coroutineMovement = Scheduler.Run(MovementCoroutine());
        }
    }

    /// <summary>Whether <paramref name="other"/> is the object this monster is after.</summary>
    public bool IsTarget(Collider other) => target != null && target == other.GameObject;

    /// <summary>One turn of the shared search over the party: the slot at <see cref="targetIndex"/>, if it still stands.</summary>
    public void FindTarget()
    {
        if (monsterMode != MonsterMode.SEARCHANDDESTROY || target != null || findingTarget)
        {
            return;
        }
        findingTarget = true;
        var i = targetIndex;
        randomNumber = i;
        var hub = MyStaticGameObjects.instance;
        if (hub != null && i < hub.companionAndPlayerStats.Length && i < hub.companionsAndPlayer.Length)
        {
            var stats = hub.companionAndPlayerStats[i];
            if (stats != null && stats.hp > 0)
            {
                SetTarget(hub.companionsAndPlayer[i]);
                coroutineFindTarget?.Pause();
            }
        }
        findingTarget = false;
        // The turn moves on whether or not the slot gave a target, through 0, 1, 2, 3 and back to
        // 0, so a fallen or missing member uses up one turn and does not block the search.
        targetIndex = targetIndex >= 3 ? 0 : targetIndex + 1;
    }

    public IEnumerator NavMeshControl()
    {
        while (true)
        {
            // The loop is run by the scheduler, so it checks for itself that the monster still
            // exists before touching it.
            if (EngineObject.IsMissing(this) || !isActive)
            {
                yield break;
            }
            if (hp > 0 && !hasFinalSceneStarted && target == null && !findingTarget)
            {
                FindTarget();
            }
            yield return new WaitForSeconds(findTargetInterval);
        }
    }

    public IEnumerator MovementCoroutine()
    {
        startedMovementCoroutine = true;
        while (true)
        {
            if (EngineObject.IsMissing(this) || !GameObject.ActiveInHierarchy)
            {
                // DeadMonster reads this flag to learn whether a movement loop is running, so it
                // must be cleared on the way out.
                startedMovementCoroutine = false;
                yield break;
            }
            MovementControlAndAnimationCheck();
            // Read afresh on each pass, so the longer wait that MovementControl sets for an attack
            // applies straight away.
            yield return new WaitForSeconds(movementControlInterval);
        }
    }

    public void MovementControlAndAnimationCheck()
    {
        if (!isActive)
        {
            return;
        }
        MovementControl();
        var agent = navMeshAgent;
        if (agent == null)
        {
            return;
        }
        // While a busy state plays, the agent may neither turn nor move the body; a later pass
        // outside those states gives both back below.
        if (IsInAnimations(busyStates))
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = false;
            return;
        }
        // Straight after an impulse the body keeps control, or the agent would cancel the push.
        if (Time.Now - lastCollisionTime > 0.25f && !(agent.UpdatePosition && agent.UpdateRotation))
        {
            // The agent is moved to the body before UpdatePosition goes on; the other way round,
            // the body would be pulled to the agent's old place. After a push at 12.0 s this
            // happens on the first free pass later than 12.25 s.
            agent.NextPosition = Transform.Position;
            if (rigidbody != null)
            {
                rigidbody.IsKinematic = true;
            }
            agent.UpdatePosition = true;
            agent.UpdateRotation = true;
        }
    }

    public void MovementControl()
    {
        // The story's boss is no longer driven below 30 health, and the 10 that DeadMonster leaves
        // it keeps it under that limit.
        if (isBoss && !MySurvivorModeManager.isSurivorMode && hp < 30)
        {
            coroutineMovement?.Pause();
            return;
        }
        if (hp <= 0 && !isDead)
        {
            coroutineMovement?.Pause();
            return;
        }
        // Runs before any look at the target, so poison, slow and the melee trigger's rest keep
        // their time without one. Its poison tick can kill the monster, which is why hp is tested
        // again further down.
        OneSecondInterval();
        CalculateBlogShadowHeight();
        if (target != null && targetTransform != null)
        {
            var at = targetTransform.Position;
            tempVector2 = new Vector2(at.X, at.Z);
            // A squared distance on the ground plane, so reCalculateDistance is a squared
            // threshold: a target that has moved 3 units gives 9. previousTargetVector changes
            // only when a new path is requested, so small steps add up until they pass it.
            distancePreviousTarget = Vector2.DistanceSquared(tempVector2, previousTargetVector);
            if (targetCharacterStats == null || targetCharacterStats.hp <= 0)
            {
                ResetTarget();
                return;
            }
            if (distancePreviousTarget > reCalculateDistance && navMeshAgent != null && navMeshAgent.Enabled && !hasFinalSceneStarted)
            {
                navMeshAgent.SetDestination(at);
                previousTargetVector = tempVector2;
            }
            if (hasFinalSceneStarted || hp <= 0)
            {
                return;
            }
            var velocity = navMeshAgent != null ? navMeshAgent.Velocity : Vector3.Zero;
            // Movement wins over both attack ranges: a blow from here has to wait until the agent
            // has come to a stop.
            if (velocity.X != 0f || velocity.Z != 0f)
            {
                RunAnimation();
            }
            else if (hasRangeAttack && isTargetInRangeAttackRange)
            {
                rotationDirection = at - Transform.Position;
                rotationDirection.Y = 0f;
                // With the height removed, a target straight above or below leaves a zero vector,
                // which gives no direction to face, so the rotation is kept.
                if (rotationDirection.LengthSquared() > 0f)
                {
                    Transform.Rotation = MathUtil.LookRotation(rotationDirection);
                }
                AttackAnimation();
                // Returning here keeps the longer wait; the last line of the method restores the
                // default after running or idling.
                movementControlInterval = defaultMovementControlInterval + 0.25f;
                return;
            }
            else if (!hasRangeAttack && isTargetInMeleeRange)
            {
                AttackAnimation();
                movementControlInterval = defaultMovementControlInterval + 0.25f;
                return;
            }
            else
            {
                IdleAnimation();
            }
        }
        else
        {
            IdleAnimation();
        }
        movementControlInterval = defaultMovementControlInterval;
    }

    public void ResetTarget()
    {
        IdleAnimation();
        // Cleared by hand, because a target that falls inside the reach need not cause a trigger
        // exit.
        isTargetInMeleeRange = false;
        isTargetInRangeAttackRange = false;
        var agent = navMeshAgent;
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.ResetPath();
            agent.UpdatePosition = true;
            agent.IsStopped = false;
            agent.UpdateRotation = true;
        }
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = true;
        }
        // Comes last, because SetTarget(null) stops the agent again and sets the search or the
        // aggro trigger going.
        SetTarget(null);
    }

    // ---- animator bools ----

    public void RunAnimation()
    {
        if (animator == null)
        {
            return;
        }
        if (!animator.GetBool("Run"))
        {
            animator.SetBool("Run", true);
        }
        Clear("Attack1");
        if (isBoss)
        {
            Clear("Attack2");
            Clear("Attack3");
        }
        if (hasRangeAttack)
        {
            Clear("Attack2");
        }
    }

    public void AttackAnimation()
    {
        // A blow already playing is left alone, so the boss does not pick another attack in the
        // middle of it.
        if (animator == null || IsInAnimations(attackStates))
        {
            return;
        }
        // The upper bound is excluded, so the roll is 0 or 1 and the boss chooses evenly between
        // its two attacks.
        var attack = isBoss && RandomSource.Shared.Range(0, 2) == 1 ? "Attack2" : "Attack1";
        if (!animator.GetBool(attack))
        {
            if (targetTransform != null)
            {
                // Turned on the ground plane: a target up a slope must not tip the body over.
                var at = targetTransform.Position;
                Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
            }
            animator.SetBool(attack, true);
        }
        Clear("Run");
        if (hasRangeAttack)
        {
            Clear("Attack2");
        }
    }

    public void IdleAnimation()
    {
        if (animator != null)
        {
            Clear("Run");
            Clear("Attack1");
            if (hasRangeAttack)
            {
                Clear("Attack2");
            }
        }
        // Going idle also closes the hit window, with or without an animator, so a swing broken
        // off cannot go on hurting.
        TurnOffWeaponAttack();
        if (animator != null && isBoss)
        {
            Clear("Attack2");
            Clear("Attack3");
        }
    }

    public void Attack2Animation()
    {
        if (animator == null || IsInAnimation(MyAnimationStates.attack2State))
        {
            return;
        }
        Clear("Attack1");
        if (hasRangeAttack && !animator.GetBool("Attack2"))
        {
            animator.SetBool("Attack2", true);
        }
        Clear("Run");
    }

    public void KnockDownAnimation() => animator?.SetTrigger("KnockDown");

    public void TakeDamageAnimation() => animator?.SetTrigger("TakeDamage");

    public void DeathAnimation()
    {
        if (animator == null)
        {
            return;
        }
        if (!animator.GetBool("Die"))
        {
            animator.SetBool("Die", true);
        }
        Clear("Attack1");
        if (isBoss)
        {
            Clear("Attack2");
            Clear("Attack3");
        }
        Clear("Run");
        if (hasRangeAttack)
        {
            Clear("Attack2");
        }
    }

    /// <summary>
    /// Writes the bool only when it is set, so the animation methods can clear states without
    /// checking them first.
    /// </summary>
    private void Clear(string name)
    {
        if (animator != null && animator.GetBool(name))
        {
            animator.SetBool(name, false);
        }
    }

    // ---- hit window and sounds ----

    // A monster's window counts only while it lives.
    public override bool IsWeaponAttacking() => hp > 0 && isWeaponAttacking;

    public override void TurnOnWeaponAttack() => SetWindow(true);

    public override void TurnOffWeaponAttack() => SetWindow(false);

    // Who the open swing has already struck: a blade that leaves a body and touches it again in the same
    // swing (through and back, or the body stepping into it) must not hurt twice.
    private readonly List<GameObject> struckThisSwing = new();

    /// <summary>True the first time this swing reaches <paramref name="member"/>; false after that, until the next swing.</summary>
    public bool FirstStrikeOfSwing(GameObject member)
    {
        // Asking also records the member, so a caller should ask once per contact, when it is
        // ready to deal the damage; a second question about the same blow gets false.
        if (struckThisSwing.Contains(member))
        {
            return false;
        }
        struckThisSwing.Add(member);
        return true;
    }

    private void SetWindow(bool open)
    {
        // Only a real change clears the list: opening a window that is already open keeps the
        // members struck so far.
        if (open != isWeaponAttacking)
        {
            struckThisSwing.Clear();
        }
        SetEnabled(weaponCollider, open);
        SetEnabled(weaponCollider2, open);
        isWeaponAttacking = open;
        SetTrail(weaponTrailR, open);
        SetTrail(weaponTrailL, open);
    }

    private static void SetTrail(MyWeaponTrail? trail, bool on)
    {
        if (trail == null)
        {
            return;
        }
        if (on)
        {
            trail.Activate();
        }
        else
        {
            trail.Deactivate();
        }
    }

    public override void FootL()
    {
        if (playFootStepSound)
        {
            PlayFootStepSound();
        }
    }

    public override void FootR()
    {
        if (playFootStepSound)
        {
            PlayFootStepSound();
        }
    }

    public void PlayFootStepSound()
    {
        var mixer = MyCrossFadeAudioMixer.instance;
        // Without clips there is nothing to step through; the position stays where it is.
        if (mixer == null || mixer.footSteps.Length == 0 || ufootStepAudioSource == null)
        {
            return;
        }
        // The index may have been stored for a longer clip list, so it is brought back into range
        // before use.
        if (footstepsAudioIndex >= mixer.footSteps.Length)
        {
            footstepsAudioIndex = 0;
        }
        ufootStepAudioSource.Loop = false;
        ufootStepAudioSource.PlayOneShot(mixer.footSteps[footstepsAudioIndex]);
        footstepsAudioIndex = footstepsAudioIndex + 1 >= mixer.footSteps.Length ? 0 : footstepsAudioIndex + 1;
    }

    public override void Hit()
    {
        // Only plays a sound; no damage is dealt here. The upper bound of the roll is excluded, so
        // the index stays inside the array.
        var mixer = MyCrossFadeAudioMixer.instance;
        if (mixer == null || uweaponAudioSource == null)
        {
            return;
        }
        var clips = isBoss ? mixer.bossWeaponSound : mixer.weaponSound;
        if (clips.Length == 0)
        {
            return;
        }
        weaponAudioIndex = RandomSource.Shared.Range(0, clips.Length);
        uweaponAudioSource.PlayOneShot(clips[weaponAudioIndex]);
    }

    // ---- the caster's spell balls ----

    /// <summary>Takes the next spell ball, arms it with this monster's attack and holds it at the casting point.</summary>
    public void CreateParticle()
    {
        var pool = MyObjectPools.instance != null ? MyObjectPools.instance.spellParticlePool : null;
        magicBallParticle = pool != null ? pool.GetNextObject() : null;
        if (magicBallParticle == null)
        {
            // Cleared along with the ball, so the weapon of an earlier cast is not mistaken for a
            // new one.
            myMonsterRangeWeapon = null;
            return;
        }
        myMonsterRangeWeapon = magicBallParticle.GetComponent<MyMonsterRangeWeapon>();
        if (myMonsterRangeWeapon != null)
        {
            // Set on every cast, because a pooled ball may still carry the attack and owner of its
            // last use.
            myMonsterRangeWeapon.attackPoint = attackPoint;
            myMonsterRangeWeapon.attacker = GameObject;
            myMonsterRangeWeapon.PlayParticles();
        }
        magicBallParticle.Transform.Position = particlePoint != null ? particlePoint.Transform.Position : Transform.Position;
        var body = magicBallParticle.GetComponent<Rigidbody>();
        if (body != null)
        {
            // Removes any speed left from an earlier flight, so the ball waits at the casting
            // point until FireParticle pushes it.
            body.Velocity = vectorZero;
        }
    }

    public void FireParticle()
    {
        var body = magicBallParticle != null ? magicBallParticle.GetComponent<Rigidbody>() : null;
        // The ball flies along the monster's facing, not towards the target's position, so the
        // turn made before the attack sets the aim. Without a ball or a body nothing happens.
        body?.AddForce(Transform.Forward * 500f);
    }

    private static void SetEnabled(Collider? collider, bool on)
    {
        if (collider != null)
        {
            collider.Enabled = on;
        }
    }
}
