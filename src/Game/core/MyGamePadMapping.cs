using Brightmoor.Engine;
using Brightmoor.Engine.Input;

namespace Brightmoor;

// Grows with its own work.
public class MyGamePadMapping : Behaviour
{
    public enum ButtonMap
    {
        CONFIRMBUTTON = 0,
        CANCELBUTTON = 1,
        PAUSEBUTTON = 2,
        ESCAPEBUTTON = 3,
        MENUBUTTON = 4,
        USEBUTTON = 5,
        ATTACK1BUTTON = 6,
        ATTACK2BUTTON = 7,
        ATTACK3BUTTON = 8,
        JUMPBUTTON = 9,
        XAXIS = 10,
        YAXIS = 11,
        XAXIS2 = 12,
        YAXIS2 = 13,
        LEFTTRIGGER = 14,
        RIGHTTRIGGER = 15,
        DPADXAXIS = 16,
        DPADYAXIS = 17,
        LEFTB = 18,
        RIGHTB = 19,
        XYAXIS = 20,
        XYAXIS2 = 21,
    }

    public static MyGamePadMapping? MyGamePadMappingInstance;

    protected override void Awake() => MyGamePadMappingInstance ??= this;

    public bool GetButtonDown(ButtonMap button) => button == ButtonMap.USEBUTTON && Input.GetKeyDown(KeyCode.E);

    public bool GetButtonUp(ButtonMap button) => button == ButtonMap.USEBUTTON && Input.GetKeyUp(KeyCode.E);
}
