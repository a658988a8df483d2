using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: villagers, ferrymen and the arena master.
public class MyVillagerController : Behaviour
{
    public static bool playerIsInArena;
    public static MyVillagerController? nextTothisNPC;

    static MyVillagerController() => StaticState.OnReset(() =>
    {
        playerIsInArena = false;
        nextTothisNPC = null;
    });

    public bool isSurviorMode;
    // The arena clock.
    public TimeSpan time;
    public int actionsTaken;
    public int arenaExits;

    public void ProformNPCAction() => actionsTaken++;

    public void ExitArena() => arenaExits++;
}
