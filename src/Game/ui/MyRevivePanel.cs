using Brightmoor.Engine;

namespace Brightmoor;

// Grows with its own work: the revive offer on the retry screen.
public class MyRevivePanel : Behaviour
{
    public enum PanelMode
    {
        Revive = 0,
        NotEnoughGem = 1,
        GemStore = 2,
    }

    public static PanelMode mode;

    static MyRevivePanel() => StaticState.OnReset(() => mode = PanelMode.Revive);
}
