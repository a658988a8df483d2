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

    // A run quit mid-crossing leaves the arrival and the riders' freeze behind; a new boat has carried nobody yet.
    protected override void Awake()
    {
        reachedDestination = false;
        Brightmoor.CharacterStats.MyCharacterController.frezeeMovement = false;
    }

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
