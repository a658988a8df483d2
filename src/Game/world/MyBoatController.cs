using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>The ferry's boat: its crossing clips call these at the first stroke and on arrival.</summary>
public class MyBoatController : Behaviour
{
    public static bool reachedDestination;

    static MyBoatController() => StaticState.OnReset(() => reachedDestination = false);

    public GameObject? villager;
    public Animator? theAnimator;
    public Animator? villagerAnimator;

    public void StartRowingAnmation()
    {
        reachedDestination = false;
        villagerAnimator?.SetBool("Rowing", true);
    }

    public void EndRowingAnimation()
    {
        villagerAnimator?.SetBool("Rowing", false);
        reachedDestination = true;
    }
}
