/*
 * Fires pooled arrows for both the player and companions. DrawBow shows the dummy arrow on the
 * string; Shoot takes the next arrow from the pool, resets it, gives it attack, owner and type,
 * aims it, then activates and pushes it while the dummy is hidden. The object's layer decides
 * whether the shot follows the crosshair and is counted. Start fetches the stats and the dummy's
 * renderer that the other methods use, and each missing reference is skipped or replaced by a
 * fallback.
 */
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.CharacterStats;
using Brightmoor.Engine.Audio;
using Brightmoor.Engine.Diagnostics;

namespace Brightmoor;

/// <summary>
/// The archer's bow: its animation events show the arrow on the string and then shoot the next pooled arrow.
/// The player aims along the crosshair and counts the shot; a companion shoots along its own facing.
/// </summary>
public class MyBowController : Behaviour
{
    public static Transform? crossHairTransform;

    /// <summary>
    /// The crosshair is cached in a static shared by the bows, so it outlives any single one; the
    /// reset callback drops it so that a stale transform is not aimed along later.
    /// </summary>
    static MyBowController() => StaticState.OnReset(() => crossHairTransform = null);

    public Animator? theAnimator;
    public Animator? theBowAnimator;
    public GameObject? arrowHolder;
    public GameObject? dummyArrow;
    public GameObject? arrow;
    public AudioSource? bowSound;
    public AudioSource? arrowReleaseSound;
    public GameObject? crosshair;
    public GameObject? newArrow;
    public Transform? theTransform;
    public ParticleSystem? lightningMuzzle;
    public ParticleSystem? fireArrowMuzzle;
    public ParticleSystem? posionArrowMuzzle;
    public ParticleSystem? magicArrowMuzzle;
    public MyAudioSource? myAudioSource;
    public float arrowForce = 5000f;
    public Vector3 target;
    public Vector3 startRotation;
    public MyCharacterStats? myCharacterStats;
    public MyCompanionRangeWeapon? myCompanionRangeWeapon;
    public MeshRenderer? dummyArrowMeshRenderer;
    public Quaternion defaultRotation = Quaternion.Identity;
    public float lastAttackVoice;

    protected override void Start()
    {
        theTransform = Transform;
        defaultRotation = MathUtil.FromEuler(Vector3.Zero);
        myCharacterStats = GetComponent<MyCharacterStats>();
        dummyArrowMeshRenderer = dummyArrow != null ? dummyArrow.GetComponentInChildren<MeshRenderer>(true) : null;
        // Without an audio manager the group is null, and both sounds are given that null group.
        var effects = MyAudioManager.instance != null ? MyAudioManager.instance.sfxVolume : null;
        if (bowSound != null)
        {
            bowSound.OutputAudioMixerGroup = effects;
        }
        if (arrowReleaseSound != null)
        {
            arrowReleaseSound.OutputAudioMixerGroup = effects;
        }
    }

    public void DrawBow()
    {
        if (dummyArrowMeshRenderer != null)
        {
            dummyArrowMeshRenderer.Enabled = true;
        }
    }

    public void Shoot()
    {
        theTransform ??= Transform;
        // Draws of 0 and 5 pass while 1 to 4 and 6 to 9 do not, so only some shots have a voice,
        // and then only if more than 2 seconds have gone by since the last one.
        if (myAudioSource != null && RandomSource.Shared.Range(0, 10) % 5 == 0 && Time.Now - lastAttackVoice > 2f)
        {
            myAudioSource.Play(false);
            lastAttackVoice = Time.Now;
        }
        var pool = MyObjectPools.instance != null ? MyObjectPools.instance.arrowParticlePool : null;
        newArrow = pool != null ? pool.GetNextObject() : null;
        myCompanionRangeWeapon = newArrow != null ? newArrow.GetComponent<MyCompanionRangeWeapon>() : null;
        // Leaving here counts no shot and keeps the dummy arrow visible, since both steps come
        // later.
        if (newArrow == null || myCompanionRangeWeapon == null)
        {
            Log.Warning($"'{GameObject.Name}' has no arrow to shoot: the arrow pool is missing or holds no arrows.");
            return;
        }
        // The pooled arrow may carry state from an earlier flight, so it is reset before its new
        // attack, owner and type are written; resetting later could wipe them.
        myCompanionRangeWeapon.ResetArrow();
        newArrow.Transform.Rotation = defaultRotation;
        // The arrow starts at the holder, or at the archer's own position when no holder is set.
        newArrow.Transform.Position = arrowHolder != null ? arrowHolder.Transform.Position : theTransform.Position;
        if (myCharacterStats != null)
        {
            myCompanionRangeWeapon.attackPoint = myCharacterStats.GetAttackPoint(true);
        }
        myCompanionRangeWeapon.attacker = GameObject;
        // Without character stats the shot falls back to a lightning arrow.
        var type = myCharacterStats != null ? myCharacterStats.arrowType : MyCompanionRangeWeapon.ArrowType.Lightning;
        myCompanionRangeWeapon.SwitchArrowType(type);
        ShowMuzzle(type);

        Vector3 direction;
        if (GameObject.Layer == MyStaticGameObjects.playerLayer)
        {
            // Looked up by the first player shot that finds the cache empty, then reused. If there
            // is no crosshair at all, the shot goes along the archer's facing.
            if (crossHairTransform == null && crosshair != null)
            {
                crossHairTransform = crosshair.Transform;
            }
            MyStaticGameObjects.arrowsFired++;
            var controller = GetComponent<MyCharacterController>();
            if (controller != null)
            {
                controller.proformAttack = true;
            }
            direction = crossHairTransform != null ? crossHairTransform.Forward : theTransform.Forward;
        }
        else
        {
            direction = theTransform.Forward;
        }
        // One vector serves as both aim and push: a forward of (0, 0, 1) with the default force
        // gives (0, 0, 5000). Its length sets the strength, and only its direction matters for the
        // rotation.
        target = direction * arrowForce;
        newArrow.Transform.Rotation = MathUtil.LookRotation(target, Vector3.UnitY);
        // Activated only after position, type and rotation are set, so the arrow does not appear
        // in the pose of its last flight.
        newArrow.SetActive(true);
        if (dummyArrowMeshRenderer != null)
        {
            dummyArrowMeshRenderer.Enabled = false;
        }
        myCompanionRangeWeapon.AddForce(target);
        arrowReleaseSound?.Play();
    }

    /// <summary>
    /// Any type other than lightning, fire and poison uses the magic muzzle, so a newly added arrow
    /// type lands there until it gets its own case. An unassigned muzzle shows nothing.
    /// </summary>
    public void ShowMuzzle(MyCompanionRangeWeapon.ArrowType type)
    {
        var muzzle = type switch
        {
            MyCompanionRangeWeapon.ArrowType.Lightning => lightningMuzzle,
            MyCompanionRangeWeapon.ArrowType.Fire => fireArrowMuzzle,
            MyCompanionRangeWeapon.ArrowType.Poison => posionArrowMuzzle,
            _ => magicArrowMuzzle,
        };
        muzzle?.Play(true);
    }
}
