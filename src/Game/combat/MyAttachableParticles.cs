/*
 * Lends a particle effect to a monster by changing its parent: StartFollow hangs it on the target
 * and restarts it, and StopFollow returns it to the remembered pool and stops it. Both call Cache
 * first, so they also work before Start has run.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>A pooled status effect that rides above a monster while its poison or slow lasts.</summary>
public class MyAttachableParticles : Behaviour
{
    public enum StatusType
    {
        Poison = 0,
        Slow = 1,
        Target = 2,
    }

    public static Vector3 offset = new(0f, 2f, 0f);
    public static Vector3 topOffset = new(0f, 3f, 0f);

    public Transform? spawnPool;
    public GameObject? attachableTarget;
    public StatusType status;
    public ParticleSystem? particleSystem;
    public Transform? theTransform;

    protected override void Start()
    {
        Cache();
        if (DeviceInfo.DeviceType == DeviceType.Handheld && particleSystem != null)
        {
            // The particle cap follows the status held when Start runs; a Target effect keeps its
            // own limit.
            if (status == StatusType.Poison)
            {
                particleSystem.MaxParticles = 1;
            }
            else if (status == StatusType.Slow)
            {
                particleSystem.MaxParticles = 5;
            }
        }
    }

    private void Cache()
    {
        theTransform ??= Transform;
        // The pool is the parent it was made under; once it follows a monster the parent is the monster.
        spawnPool ??= Transform.Parent;
        particleSystem ??= GetComponent<ParticleSystem>();
    }

    public void StartFollow(GameObject attachTarget, StatusType theStatus)
    {
        // Must come before SetParent: on first use the current parent is still the pool, and later
        // calls keep that first value.
        Cache();
        attachableTarget = attachTarget;
        status = theStatus;
        if (particleSystem != null)
        {
            // A reused effect may still be playing, so it is stopped first to begin afresh.
            particleSystem.Stop(true);
            particleSystem.Play(true);
        }
        Transform.SetParent(attachTarget.Transform, false);
        // Set after the parent changes, because a local position is measured from the parent.
        Transform.LocalPosition = theStatus == StatusType.Target ? topOffset : offset;
    }

    public void StopFollow()
    {
        Cache();
        attachableTarget = null;
        if (spawnPool != null)
        {
            Transform.SetParent(spawnPool, true);
        }
        particleSystem?.Stop(true);
    }
}
