/*
 * Moves a cut-scene actor by one of two scheduled loops: Walk, which ends after arrival, and
 * Attack, which goes on chasing and striking until StopAttack. SetTarget and AttackTarget write
 * the shared target and flags and start a loop if none runs; the loop reads those fields afresh at
 * each stride, so they steer it while it runs. Both loops move the body through
 * StrideTowardsTarget and drive the animator's bools. Apart from that, animation events call in
 * for sounds and weapon trails, and collisions before the game's start show hit particles.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>
/// A cut-scene actor: walks its object to a target, or closes in on one and strikes, in strides of
/// <see cref="moveSpeed"/> every 0.03 s of game time, and reports arrival in <see cref="reachDestination"/>
/// for the directors to wait on. One routine at a time: a new target given while one runs is taken over by it.
/// </summary>
public class MyCutSceneCharacters : Behaviour
{
    public const string ColliderReactToPlayerOnlyLayerName = "ColliderReactToPlayerOnly";
    public const string CutSceneNpcLayerName = "CutSceneNPC";
    private const float StepSeconds = 0.03f;

    /// <summary>
    /// Keeps the body upright and at its present height while it strides.
    /// </summary>
    private const RigidbodyConstraints UsualConstraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;

    private static readonly WaitForSeconds Stride = new(StepSeconds);
    private static readonly int RunHash = Animator.StringToHash("Run");
    private static readonly int RunForwardHash = Animator.StringToHash("RunForward");
    private static readonly int Attack1Hash = Animator.StringToHash("Attack1");
    private static readonly int CutSceneAttack1Hash = Animator.StringToHash("CutSceneAttack1");

    public Animator? theAnimator;
    public NavMeshAgent? navMeshAgent;
    public bool reachDestination;
    public float stopDistance = 2.5f;
    public float attackDistance = 2f;
    public float moveSpeed = 3f;
    public MyWeaponTrail? weaponTrailR;
    public MyWeaponTrail? weaponTrailL;
    public float damping = 10f;
    public MyAudioSource? onHitAudioSource;
    public MyAudioSource? footStepAudioSource;
    public MyAudioSource? weaponAudioSource;
    public GameObject? target;
    public Vector3 lookPosition;
    public Quaternion rotation = Quaternion.Identity;
    public Rigidbody? theRigidbody;
    /// <summary>
    /// True from the start of a loop until that loop sees its own end condition and clears it,
    /// which can be a stride after the flag that stops it was set.
    /// </summary>
    public bool startedCoroutine;
    public bool attacking;
    public AnimatorStateInfo currentBaseLayerStateInfo { get; private set; }
    public AnimatorStateInfo currentAttackLayerStateInfo { get; private set; }
    public int runState;
    public int baseLayerState;
    public int attackState;
    public int attack2State;
    public int attack3State;
    public int attack4State;
    public int comboState;
    public int attackToggleState;
    public int healingState;
    public int idleState;
    public int spellEndState;
    public int colliderReactToPlayerOnlyLayer;
    public SkinnedMeshRenderer[] skinnedMeshRenderers = Array.Empty<SkinnedMeshRenderer>();

    private RoutineHandle? routine;

    /// <summary>
    /// These hash the layer name, a dot and the state name, the form that FullPathHash is compared
    /// with; a bare state name would not match.
    /// </summary>
    public MyCutSceneCharacters()
    {
        runState = Animator.StringToHash("Base Layer.Run");
        baseLayerState = Animator.StringToHash("Base Layer.Attack1");
        attackState = Animator.StringToHash("Attack Layer.Attack1");
        attack2State = Animator.StringToHash("Attack Layer.Attack2");
        attack3State = Animator.StringToHash("Attack Layer.Attack3");
        attack4State = Animator.StringToHash("Attack Layer.Attack4");
        comboState = Animator.StringToHash("Base Layer.Combo1");
        attackToggleState = Animator.StringToHash("Base Layer.Attack1Toggle");
        healingState = Animator.StringToHash("Base Layer.spellLoop");
        idleState = Animator.StringToHash("Base Layer.Idle");
        spellEndState = Animator.StringToHash("Base Layer.SpellEnd");
    }

    public int indexHit { get; set; }

    protected override void Start()
    {
        MyStaticGameObjects.CreateBlobShadow(Transform);
        if (MyStaticGameObjects.instance is { } hub)
        {
            hub.ChangeShaderQuality(GetComponentsInChildren<SkinnedMeshRenderer>(true));
            hub.ChangeShaderQuality(GetComponentsInChildren<MeshRenderer>(true));
        }
        colliderReactToPlayerOnlyLayer = Layers.NameToLayer(ColliderReactToPlayerOnlyLayerName);
    }

    public void SetTarget(GameObject? theTarget)
    {
        target = theTarget;
        // Cleared before the check below: a walk that has arrived but not yet had its next stride
        // then carries on to the new target instead of ending.
        reachDestination = false;
        if (startedCoroutine)
        {
            return;
        }
        startedCoroutine = true;
        Scheduler.Stop(routine);
        SetConstraints(UsualConstraints);
        routine = Scheduler.Run(Walk());
    }

    public void AttackTarget(GameObject? gameObject)
    {
        // Must be set before the loop starts, since Attack ends at its first check when it is
        // false.
        attacking = true;
        reachDestination = false;
        target = gameObject;
        if (startedCoroutine)
        {
            return;
        }
        startedCoroutine = true;
        Scheduler.Stop(routine);
        routine = Scheduler.Run(Attack());
    }

    /// <summary>
    /// The loop is not stopped here; it ends at its next stride on seeing attacking false. A walk
    /// is not ended by this, but without a target it stands still.
    /// </summary>
    public void StopAttack()
    {
        target = null;
        attacking = false;
        ClearBool(AttackBool);
        ClearBool(RunHash);
        SetConstraints(UsualConstraints);
    }

    /// <summary>
    /// True if either layer 0 or layer 1 is in the state. Objects tagged CutSceneBoss have only
    /// layer 0 read, and each call refreshes the stored state infos.
    /// </summary>
    public bool IsInAnimation(int animationStates)
    {
        if (theAnimator == null)
        {
            return false;
        }
        currentBaseLayerStateInfo = theAnimator.GetCurrentAnimatorStateInfo(0);
        if (!GameObject.CompareTag("CutSceneBoss"))
        {
            currentAttackLayerStateInfo = theAnimator.GetCurrentAnimatorStateInfo(1);
        }
        return currentBaseLayerStateInfo.FullPathHash == animationStates || currentAttackLayerStateInfo.FullPathHash == animationStates;
    }

    // ---- animation events ----

    public void TurnOnWeaponAttack()
    {
        weaponTrailR?.Activate();
        weaponTrailL?.Activate();
    }

    public void TurnOffWeaponAttack()
    {
        foreach (var trail in new[] { weaponTrailR, weaponTrailL })
        {
            if (trail != null && trail.IsActiveAndEnabled)
            {
                trail.Deactivate();
            }
        }
    }

    public void FootL() => PlayOnce(footStepAudioSource);

    public void FootR() => PlayOnce(footStepAudioSource);

    public void Hit()
    {
        PlayOnce(weaponAudioSource);
        PlayOnce(onHitAudioSource);
    }

    public void Land()
    {
    }

    // The intro's blows show where they land before the game starts: the boss's as hits, the heroes' as misses.
    protected override void OnCollisionEnter(Collision collision)
    {
        // Passes only while the hub exists with its game not yet started and the pools exist, so
        // collisions in play spawn nothing from here.
        if (MyStaticGameObjects.instance is not { hasGameStarted: false } || MyObjectPools.instance is not { } pools)
        {
            return;
        }
        var contacts = collision.Contacts;
        for (indexHit = 0; indexHit < contacts.Length; indexHit++)
        {
            // The layer of the collider that struck picks the effect; contacts with other layers
            // leave the pool null and are skipped, as are those for which the pool has no object
            // to give.
            var layer = contacts[indexHit].OtherCollider.GameObject.Layer;
            MyObjectPool? pool = null;
            if (layer == MyStaticGameObjects.monsterWeaponLayer)
            {
                pool = pools.onHitParticlePool;
            }
            else if (layer == MyStaticGameObjects.playerWeaponLayer || layer == MyStaticGameObjects.companionWeaponLayer)
            {
                pool = pools.missedParticlePool;
            }
            if (pool == null || pool.GetNextObject() is not { } particle)
            {
                continue;
            }
            particle.SetActive(true);
            particle.Transform.Position = contacts[indexHit].Point;
            particle.GetComponent<ParticleSystem>()?.Play(true);
        }
    }

    /// <summary>
    /// Tests the tag "Boss", which is a different tag from the "CutSceneBoss" of IsInAnimation.
    /// </summary>
    private int AttackBool => GameObject.CompareTag("Boss") ? CutSceneAttack1Hash : Attack1Hash;

    /// <summary>
    /// The loops run on the scheduler, so they ask this at each stride and end themselves once the
    /// actor is destroyed or disabled.
    /// </summary>
    private bool Running => !IsDestroyed && GameObject != null && IsActiveAndEnabled;

    private IEnumerator Walk()
    {
        while (true)
        {
            if (!Running || reachDestination)
            {
                startedCoroutine = false;
                yield break;
            }
            if (theRigidbody != null && target != null)
            {
                // At the default 2.5 an actor 4 away strides and one exactly 2.5 away has arrived.
                // Height counts in this distance, though the stride itself turns on the flat.
                if (Vector3.Distance(target.Transform.Position, Transform.Position) > stopDistance)
                {
                    if (GameObject.Layer != colliderReactToPlayerOnlyLayer)
                    {
                        ClearBool(Attack1Hash);
                    }
                    // Run doubles as the mark that the walk has begun, so the constraints are set
                    // when it turns on and not at every stride. Actors on the CutSceneNPC layer
                    // keep their vertical movement free.
                    if (theAnimator != null && !theAnimator.GetBool(RunHash))
                    {
                        theAnimator.SetBool(RunHash, true);
                        SetConstraints(GameObject.Layer == Layers.NameToLayer(CutSceneNpcLayerName) ? RigidbodyConstraints.FreezeRotation : UsualConstraints);
                    }
                    StrideTowardsTarget();
                }
                else
                {
                    ClearBool(RunHash);
                    if (GameObject.Layer != MyStaticGameObjects.monsterLayer && GameObject.Layer != colliderReactToPlayerOnlyLayer)
                    {
                        ClearBool(RunForwardHash);
                    }
                    // The loop ends at the check one stride later, not here.
                    reachDestination = true;
                }
            }
            yield return Stride;
        }
    }

    private IEnumerator Attack()
    {
        while (true)
        {
            // Arrival is no end condition here, unlike in Walk: the actor stays on its target and
            // takes up the chase again if it moves off.
            if (!Running || !attacking)
            {
                startedCoroutine = false;
                yield break;
            }
            if (theRigidbody != null && target != null)
            {
                var attackBool = AttackBool;
                if (Vector3.Distance(target.Transform.Position, Transform.Position) > attackDistance)
                {
                    // Undoes what the strike set: root motion returns and the body is unfrozen,
                    // without which it could not follow the target.
                    if (theAnimator != null && theAnimator.GetBool(attackBool))
                    {
                        theAnimator.SetBool(attackBool, false);
                        theAnimator.ApplyRootMotion = true;
                        SetConstraints(UsualConstraints);
                    }
                    if (theAnimator != null && !theAnimator.GetBool(RunHash))
                    {
                        theAnimator.SetBool(RunHash, true);
                    }
                    // Run is already on, but the actor holds its place until the strike, combo or
                    // healing state has played out, so it does not slide during one.
                    if (!IsInAnimation(attackState) && !IsInAnimation(healingState) && !IsInAnimation(spellEndState) &&
                        !IsInAnimation(attack2State) && !IsInAnimation(attack3State) && !IsInAnimation(attack4State) && !IsInAnimation(comboState))
                    {
                        StrideTowardsTarget();
                    }
                }
                else
                {
                    // Stays true if the target later leaves the range; the next SetTarget or
                    // AttackTarget clears it.
                    reachDestination = true;
                    ClearBool(RunHash);
                    Face(target.Transform.Position);
                    // Done once as the strike begins: the bool guards the freeze, which pins the
                    // body in place until the target goes out of range or StopAttack is called.
                    if (theAnimator != null && !theAnimator.GetBool(attackBool))
                    {
                        theAnimator.SetBool(attackBool, true);
                        theAnimator.ApplyRootMotion = false;
                        SetConstraints(RigidbodyConstraints.FreezeAll);
                    }
                }
            }
            yield return Stride;
        }
    }

    /// <summary>
    /// Callers must have checked that target and theRigidbody are not null.
    /// </summary>
    private void StrideTowardsTarget()
    {
        lookPosition = target!.Transform.Position - Transform.Position;
        lookPosition.Y = 0f;
        // Standing straight above or below the target leaves no direction to look in, so the old
        // rotation is kept.
        if (lookPosition.LengthSquared() > 1e-8f)
        {
            rotation = MathUtil.LookRotation(lookPosition);
            // The share of the turn made per stride, capped at 1: the default damping of 10
            // becomes 1 and turns the actor fully at once, while 0.2 would turn it a fifth of the
            // way.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, MathUtil.Clamp01(damping));
        }
        // Forward is read after the turn, so the step follows the new heading. moveSpeed is a
        // distance per stride and is not scaled by time, so a change of StepSeconds also changes
        // the pace.
        theRigidbody!.MovePosition(theRigidbody.Position + Transform.Forward * moveSpeed);
    }

    // Turns about the vertical only, so a tall or a short target does not tip the actor over.
    private void Face(Vector3 point)
    {
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(flat);
        }
    }

    private void ClearBool(int hash)
    {
        if (theAnimator != null && theAnimator.GetBool(hash))
        {
            theAnimator.SetBool(hash, false);
        }
    }

    private void SetConstraints(RigidbodyConstraints constraints)
    {
        if (theRigidbody != null)
        {
            theRigidbody.Constraints = constraints;
        }
    }

    private static void PlayOnce(MyAudioSource? source)
    {
        if (source != null)
        {
            source.Play(false);
        }
    }
}
