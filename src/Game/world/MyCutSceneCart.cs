/*
 * Plays the cart's sound on request and watches, once started, for the cart to come near its
 * destination, then flags the arrival and hides the cart. It does not move the cart itself.
 */
using System.Collections;
using System.Numerics;
using Brightmoor.Engine;
using Brightmoor.Engine.Audio;
using Brightmoor.Platform.Scheduling;

namespace Brightmoor;

/// <summary>The intro's cage cart: its rumble, and a once-a-second look whether it has rolled to its destination.</summary>
public class MyCutSceneCart : Behaviour
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public bool isPlayingAnimation;
    public Vector3 destination = new(76.04f, 2.06f, 46.98f);
    public AudioSource? audioSource;
    public bool reachDestination;

    public void PlaySound()
    {
        if (audioSource != null)
        {
            audioSource.Play();
        }
    }

    public void PlayAnimation()
    {
        // The flag is not cleared here when the watch ends, so later calls start no second one.
        if (isPlayingAnimation)
        {
            return;
        }
        isPlayingAnimation = true;
        Scheduler.Run(Arrival());
    }

    private IEnumerator Arrival()
    {
        while (true)
        {
            yield return OneSecond;
            if (IsDestroyed || !GameObject.ActiveInHierarchy || !IsActiveAndEnabled || reachDestination)
            {
                yield break;
            }
            // Squared distance against 1 means within one unit: 0.9 away gives 0.81 and counts,
            // 1.1 gives 1.21 and does not.
            if (Vector3.DistanceSquared(Transform.Position, destination) < 1f)
            {
                reachDestination = true;
                GameObject.SetActive(false);
            }
        }
    }
}
