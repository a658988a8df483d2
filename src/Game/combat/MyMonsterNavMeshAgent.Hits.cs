/*
 * Resolves contacts and timed effects into health, and health into death. TakeHits sorts each
 * contact by layer into BladeHit or ArrowHit; these call TakesDamage, push the body, start
 * statuses and, when health runs out, call DeadMonster and credit the player. Slow and poison only
 * set flags and start times; OneSecondInterval, called from MovementControl, does the work and
 * ends them. startHealth, shared by the contact and poison paths, tells a fresh kill from a blow
 * on a body already dead. DeadMonster branches between the story boss's ending and an ordinary
 * death with experience and drops.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.AchievementServices;

namespace Brightmoor.CharacterStats;

/// <summary>What the party's blades and arrows do to a monster, its status effects, and its death with the drops.</summary>
public partial class MyMonsterNavMeshAgent
{
    public const float HeadShotBand = 0.8f;
    public const float StatusSeconds = 10f;

    // ---- the damage rule ----

    public override bool TakesDamage(int damagePoint)
    {
        hit = false;
        // The result is negative only when the damage exceeds the defence: defence 10 against 25
        // gives -15 and hp falls by 15, while 10 against 10 gives 0 and counts as a miss. hp is
        // not clamped and can end below zero, so callers compare with < 1 or <= 0, not with 0
        // itself.
        var d = defensePoint - damagePoint;
        damage = d;
        if (d >= 0)
        {
            return false;
        }
        hp += d;
        // The boss shows a hit on its health bar and is not sent the flinch trigger.
        if (!isBoss)
        {
            TakeDamageAnimation();
        }
        else
        {
            MyBossHPUI.myBossHPUIInstance?.UpdateHealthUI();
        }
        hit = true;
        return true;
    }

    // ---- contacts ----

    protected override void OnCollisionEnter(Collision collision) => TakeHits(collision);

    /// <summary>Each contact of one collision event in order; the same object touching at several points counts once.</summary>
    public void TakeHits(Collision collision)
    {
        // Holds the health before the contact at hand and is renewed after each one, so only the
        // contact that takes hp from above 0 to below 1 is treated as the kill.
        startHealth = hp;
        for (indexHit = 0; indexHit < collision.ContactCount; indexHit++)
        {
            var contact = collision.GetContact(indexHit);
            collisonObject = contact.OtherCollider.GameObject;
            if (collisonObject.InstanceId == lastColliderID)
            {
                break;
            }
            lastColliderID = collisonObject.InstanceId;
            var layer = collisonObject.Layer;
            if (layer == MyStaticGameObjects.playerWeaponLayer || layer == MyStaticGameObjects.companionWeaponLayer)
            {
                BladeHit(contact);
            }
            else if (layer == MyStaticGameObjects.companionRangeWeaponLayer)
            {
                ArrowHit(collision, contact);
            }
            startHealth = hp;
        }
        // Cleared so that the same blade or arrow can count again in a later collision event.
        lastColliderID = 0;
    }

    private void BladeHit(ContactPoint contact)
    {
        var hub = MyStaticGameObjects.instance;
        // The knock-down weapon is recognised by its id and attributed to party slot 0; the owner
        // of another blade is looked up at the root of its hierarchy.
        myCharacterStatsCache = lastColliderID == MyCharacterController.knockDownWeaponId && hub != null && hub.companionAndPlayerStats.Length > 0
            ? hub.companionAndPlayerStats[0]
            : collisonObject!.Transform.Root.GetComponent<MyCharacterStats>();
        var attacker = myCharacterStatsCache;
        // A blade that touches outside its owner's hit window does nothing, not even a miss
        // effect.
        if (attacker == null || !attacker.IsWeaponAttacking())
        {
            return;
        }
        var fromPlayer = attacker.GameObject.Layer == MyStaticGameObjects.playerLayer;
        if (TakesDamage(attacker.GetAttackPoint(true)))
        {
            OnHitSound();
            CreateOnHitParticle(contact.Point);
            // TakesDamage has already lowered hp, so startHealth tells whether the monster was
            // alive at the contact. A body already dead still gives sound and particle but is
            // neither pushed nor counted.
            if (startHealth > 0)
            {
                // One swing counts once however many monsters and contacts it meets.
                if (fromPlayer && attacker is MyCharacterController { proformAttack: true } player)
                {
                    player.proformAttack = false;
                    MyStaticGameObjects.attackHitTarget++;
                }
                if (lastColliderID == MyCharacterController.knockDownWeaponId)
                {
                    // The boss gets the knock-down trigger without a push, and an ordinary blow
                    // moves it with 1000 instead of 3000.
                    if (!isBoss)
                    {
                        Push(contact.Normal * 3500f);
                    }
                    KnockDownAnimation();
                }
                else
                {
                    Push(contact.Normal * (isBoss ? 1000f : 3000f));
                }
            }
        }
        else
        {
            CreateMissParticle(contact.Point);
        }
        if (hp < 1 && startHealth > 0)
        {
            DeadMonster(0);
            SetEnabled(collider, false);
            if (fromPlayer)
            {
                CreditKill();
            }
        }
        else if (target == null)
        {
            // A monster without a target turns on whoever struck it, even when the defence stopped
            // the blow.
            SetTarget(attacker.GameObject);
        }
    }

    private void ArrowHit(Collision collision, ContactPoint contact)
    {
        myCompanionRangeWeaponCache = contact.OtherCollider.GetComponent<MyCompanionRangeWeapon>();
        var arrow = myCompanionRangeWeaponCache;
        if (arrow == null)
        {
            return;
        }
        var shooter = arrow.attacker;
        var fromPlayer = shooter != null && shooter.Layer == MyStaticGameObjects.playerLayer;
        // Counted before any damage is worked out, so an arrow the defence stops still counts as
        // on target, whereas a blade counts only after TakesDamage succeeds. Clearing
        // proformAttack keeps one shot from counting twice.
        if (fromPlayer && startHealth > 0 && shooter!.GetComponent<MyCharacterController>() is { proformAttack: true } player)
        {
            MyStaticGameObjects.arrowsHitTarget++;
            player.proformAttack = false;
        }
        // Switched off at once, so the arrow cannot go on to touch a second body.
        SetEnabled(contact.OtherCollider, false);
        switch (arrow.arrowType)
        {
            case MyCompanionRangeWeapon.ArrowType.Magic:
                // A magic arrow only slows; it takes no health.
                ReduceMonsterSpeed();
                break;
            case MyCompanionRangeWeapon.ArrowType.Fire:
            case MyCompanionRangeWeapon.ArrowType.Poison:
                // The damage is handed to the effect's splash component instead of being applied
                // here with the arrow's full attackPoint.
                arrow.CreateParticle(collision);
                OnHitSound();
                break;
            default:
                LightningHit(arrow, contact.Point);
                break;
        }
        if (startHealth > 0 && hp < 1)
        {
            DeadMonster(0);
            SetEnabled(collider, false);
            if (fromPlayer)
            {
                CreditKill();
            }
        }
        else if (target == null && shooter != null)
        {
            SetTarget(shooter);
        }
        // Lightning and magic arrows do not go through the parking in CreateParticle, so this is
        // what takes them out of play.
        arrow.GameObject.SetActive(false);
    }

    private void LightningHit(MyCompanionRangeWeapon arrow, Vector3 point)
    {
        var head = headTransform != null ? headTransform : Transform;
        arrowDistance = head.Position.Y - point.Y;
        // A head shot needs a monster at full health that is not a boss, and it compares height
        // only: head at 1.8 and contact at 1.3 gives 0.5, inside the band, while a contact at 0.9
        // gives 0.9 and does ordinary damage. It bypasses TakesDamage, so defence plays no part;
        // ArrowHit then finds hp at 0 and runs the death.
        if (!isBoss && hp == GetMaxHP() && arrowDistance > -HeadShotBand && arrowDistance < HeadShotBand)
        {
            var pools = MyObjectPools.instance;
            particle = PlayPooled(pools != null ? pools.headShotParticlePool : null, point, null);
            hp = 0;
            MyStaticGameObjects.headShotCount++;
            var mixer = MyCrossFadeAudioMixer.instance;
            if (mixer != null && mixer.headShotFX != null)
            {
                Scheduler.Run(mixer.PlaySoundOnce(1f, mixer.headShotFX));
            }
            return;
        }
        if (!TakesDamage(arrow.attackPoint))
        {
            CreateMissParticle(point);
        }
    }

    private void Push(Vector3 impulse)
    {
        if (rigidbody == null)
        {
            return;
        }
        // A kinematic body ignores impulses, and an agent still writing the position would drag
        // the body back, so both are lifted. lastCollisionTime tells
        // MovementControlAndAnimationCheck when it may restore them.
        rigidbody.IsKinematic = false;
        rigidbody.AddForce(impulse, ForceMode.Impulse);
        lastCollisionTime = Time.Now;
        if (navMeshAgent != null)
        {
            navMeshAgent.UpdatePosition = false;
        }
    }

    // ---- effects ----

    public void OnHitSound()
    {
        var mixer = MyCrossFadeAudioMixer.instance;
        if (mixer == null || mixer.onHit.Length == 0 || uonHitAudioSource == null)
        {
            return;
        }
        // The stored index is checked again because the mixer now in place may hold fewer clips
        // than the one it was advanced for.
        if (onHitAudioIndex >= mixer.onHit.Length)
        {
            onHitAudioIndex = 0;
        }
        uonHitAudioSource.Clip = mixer.onHit[onHitAudioIndex];
        uonHitAudioSource.Loop = false;
        uonHitAudioSource.Play();
        onHitAudioIndex = (onHitAudioIndex + 1) % mixer.onHit.Length;
    }

    public void CreateOnHitParticle(Vector3 position)
    {
        var pools = MyObjectPools.instance;
        particle = PlayPooled(pools != null ? pools.onHitParticlePool : null, position, null);
    }

    public void CreateMissParticle(Vector3 position)
    {
        var pools = MyObjectPools.instance;
        particle = PlayPooled(pools != null ? pools.missedParticlePool : null, position, null);
    }

    /// <summary>An instantaneous push; the movement control gives the body back to the agent 0.25 s later.</summary>
    public void ApplyForce(float force, Vector3 forceOrigin, Vector3 forcetDirection) => Push(forcetDirection * force);

    // ---- slow and poison ----

    public void ReduceMonsterSpeed()
    {
        // A second slow neither halves the speeds again nor extends the time.
        if (isSlowDown)
        {
            return;
        }
        isSlowDown = true;
        slowParticle = Follow(MyObjectPools.instance?.slowedStatusParticlePool, MyAttachableParticles.StatusType.Slow);
        if (animator != null)
        {
            animator.Speed = 0.5f;
        }
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed *= 0.5f;
        }
        slowStartTime = Time.Now;
    }

    public void TakesPosionDamage(int attackPoint)
    {
        // The first dose runs its course: another one neither changes the damage nor restarts the
        // 10 seconds. No health is lost here; that happens in OneSecondInterval.
        if (isPoison || !isActive)
        {
            return;
        }
        posionDamageAmount = attackPoint;
        isPoison = true;
        posionParticle = Follow(MyObjectPools.instance?.poisonStatusParticlePool, MyAttachableParticles.StatusType.Poison);
        startHealth = hp;
        posionStartTime = Time.Now;
    }

    private GameObject? Follow(MyObjectPool? pool, MyAttachableParticles.StatusType status)
    {
        var effect = pool != null ? pool.GetNextObject() : null;
        if (effect == null)
        {
            return null;
        }
        if (!effect.ActiveSelf)
        {
            effect.SetActive(true);
        }
        effect.GetComponent<MyAttachableParticles>()?.StartFollow(GameObject, status);
        return effect;
    }

    private void StopStatusEffects()
    {
        // Releases only the visible effects; the status flags, the poison amount and the speeds
        // stay as they are.
        Unfollow(slowParticle);
        Unfollow(posionParticle);
    }

    // An effect the pool has since handed to another monster stays with that one.
    private void Unfollow(GameObject? effect)
    {
        var status = effect != null ? effect.GetComponent<MyAttachableParticles>() : null;
        if (status != null && status.attachableTarget == GameObject)
        {
            status.StopFollow();
        }
    }

    /// <summary>The status tick: poison's damage each second for 10 s, the slow's end, and the paused melee trigger.</summary>
    public override void OneSecondInterval()
    {
        // Callers may come at any rate; this gate lets a tick through only when more than a second
        // has passed since the last.
        if (!(Time.Now - oneSecondInterval > 1f))
        {
            return;
        }
        oneSecondInterval = Time.Now;
        if (isPoison)
        {
            // Each tick goes through TakesDamage, so the defence is taken off every time: poison
            // 20 against defence 5 costs 15 a tick. If a hit has already killed the monster, the
            // other branch copies that hp into startHealth, the test below fails, and the death is
            // not run again.
            if (Time.Now - posionStartTime < StatusSeconds && isActive && hp > 0)
            {
                TakesDamage(posionDamageAmount);
            }
            else
            {
                isPoison = false;
                posionDamageAmount = 0;
                startHealth = hp;
                Unfollow(posionParticle);
            }
            if (hp <= 0 && isActive && startHealth > 0)
            {
                isPoison = false;
                posionDamageAmount = 0;
                DeadMonster(0);
                Unfollow(posionParticle);
                var hub = MyStaticGameObjects.instance;
                // TakesPosionDamage records no shooter, so the credit depends on whether the
                // player has a bow controller.
                if (hub != null && hub.player != null && hub.player.GetComponent<MyBowController>() != null)
                {
                    CreditKill();
                }
            }
        }
        if (isSlowDown && Time.Now - slowStartTime > StatusSeconds)
        {
            RestoreSpeed();
            isSlowDown = false;
            Unfollow(slowParticle);
        }
        // Ends the rest that SetTarget(null) gives the melee trigger of a defending monster.
        if (toggleCollider && Time.Now - toggleStartTime > 1f)
        {
            toggleCollider = false;
            SetEnabled(meleeCollider, true);
        }
    }

    private void RestoreSpeed()
    {
        // Returns to the stored defaults instead of doubling the current values, so repeated calls
        // cannot push the speeds past them.
        if (animator != null)
        {
            animator.Speed = defaultSpeed;
        }
        if (navMeshAgent != null)
        {
            navMeshAgent.Speed = defaultNavMeshSpeed;
        }
    }

    public void ResetPosionAndSlowStatus()
    {
        RestoreSpeed();
        isSlowDown = false;
        Unfollow(slowParticle);
        posionDamageAmount = 0;
        isPoison = false;
        Unfollow(posionParticle);
    }

    // ---- death, credit and drops ----

    public void DeadMonster(int origin)
    {
        var hub = MyStaticGameObjects.instance;
        // In survivor mode the boss skips this branch and dies like an ordinary monster.
        if (isBoss && !MySurvivorModeManager.isSurivorMode)
        {
            // The story's boss never dies: it is held at 10 and starts the ending once.
            hp = 10;
            // Later killing blows end here with hp back at 10, which is also below the 30 at which
            // MovementControl stops driving the story's boss.
            if (hasFinalSceneStarted)
            {
                return;
            }
            ResetPosionAndSlowStatus();
            TurnOffWeaponAttack();
            if (MyBossHPUI.myBossHPUIInstance != null)
            {
                MyBossHPUI.myBossHPUIInstance.GameObject.SetActive(false);
            }
            hub?.hpPanel?.SetActive(false);
            hub?.itemPanel?.SetActive(false);
            if (animator != null)
            {
                foreach (var name in new[] { "Attack1", "Attack2", "Attack3", "Run" })
                {
                    animator.SetBool(name, false);
                }
                animator.SetBool("Injured", true);
                animator.ResetTrigger("TakeDamage");
            }
            hasFinalSceneStarted = true;
            Brightmoor.Engine.Diagnostics.Log.Info($"{displayName} is beaten: the ending begins.");
            var ending = hub != null ? hub.finalCutSceneObject : null;
            if (ending != null)
            {
                ending.SetActive(true);
            }
            if (myMonsterFixedUpdate != null)
            {
                myMonsterFixedUpdate.Enabled = false;
            }
            ending?.GetComponent<MyFinalCutScene>()?.StartFinalScene();
            target = null;
            Enabled = false;
            return;
        }
        // isDead lets experience and drops be given once per death. UpdateQuest goes first: a claw
        // bag takes the gem's place, while a counted bounty returns false and leaves the gem its
        // chance.
        if (isActive && !isDead)
        {
            ResetPosionAndSlowStatus();
            DeathAnimation();
            StartFadeObject();
            isDead = true;
            SetEnabled(targetCollider, false);
            GivePlayersEXP();
            if (!UpdateQuest())
            {
                CreateGem();
            }
        }
        // Covers a monster whose movement loop is not running and which is not fading yet: it
        // still gets the animation and the fade, and its target is cleared, but this block gives
        // no experience or drops.
        if (!startedMovementCoroutine && !inFadeObject)
        {
            DeathAnimation();
            isPoison = false;
            isSlowDown = false;
            RestoreSpeed();
            StartFadeObject();
            target = null;
            targetTransform = null;
            targetCharacterStats = null;
            isDead = true;
        }
    }

    public static void CreditKill()
    {
        MyStaticGameObjects.playerKillCount++;
        MyAchievementServices.UpdateKillCountAndCharacterAchievements();
        MyKillCountDisplay.instance?.UpdateKillCountText();
    }

    public void GivePlayersEXP()
    {
        var hub = MyStaticGameObjects.instance;
        if (hub == null)
        {
            return;
        }
        // Each of the first four slots gets the full divideExp, whatever its hp; empty slots are
        // skipped.
        for (var i = 0; i < 4 && i < hub.companionAndPlayerStats.Length; i++)
        {
            hub.companionAndPlayerStats[i]?.GainExp(divideExp);
        }
    }

    /// <summary>The claw bag of the werewolf quest, or a bounty count; true only when a bag dropped.</summary>
    public bool UpdateQuest()
    {
        var manager = MyQuestManager.instance;
        var quest = manager != null ? manager.GetCurrentQuest() : null;
        if (quest == null || !quest.started || quest.isCompleted)
        {
            return false;
        }
        if (quest.questID == wolfQuestId && monsterType == MonsterType.Werewolf)
        {
            // An even number drops the bag: 4 does, 7 does not. A false result lets DeadMonster
            // try the gem instead.
            if (randomNum % 2 != 0)
            {
                return false;
            }
            var bag = MyObjectPools.instance?.bagParticlePool?.GetNextObject();
            var items = bag != null ? bag.GetComponent<MyBagItems>() : null;
            if (items == null)
            {
                Brightmoor.Engine.Diagnostics.Log.Warning("A claw bag was due but the bag pool is missing or its bags carry no items.");
                return false;
            }
            bagPosition = Transform.Position + new Vector3(0f, 0.8f, 0f);
            items.ShowItem(bagPosition, monsterItems);
            return true;
        }
        // An exact type test, so a quest class derived from MyBountyQuest would not be counted.
        if (quest.GetType() == typeof(MyBountyQuest))
        {
            ((MyBountyQuest)quest).UpdateQuest(monsterType);
        }
        return false;
    }

    public void CreateGem()
    {
        // Only a number divisible by 3 drops the gem bag: 6 does, 7 does not.
        if (gemRandomNumber % 3 != 0)
        {
            return;
        }
        var bag = MyObjectPools.instance?.gemParticlePool?.GetNextObject();
        var items = bag != null ? bag.GetComponent<MyBagItems>() : null;
        if (items == null)
        {
            return;
        }
        bagPosition = Transform.Position + new Vector3(0f, 0.8f, 0f);
        items.ShowItem(bagPosition, null);
    }
}
