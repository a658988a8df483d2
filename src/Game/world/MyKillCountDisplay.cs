using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the HUD's kill and revive counter.
public class MyKillCountDisplay : Behaviour
{
    public static MyKillCountDisplay? instance;

    static MyKillCountDisplay() => StaticState.OnReset(() => instance = null);

    public int updates;

    protected override void Awake() => instance = this;

    public void UpdateKillCountText() => updates++;
}
