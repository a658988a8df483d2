using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

/// <summary>
/// One on-screen button as two flags for the input service: <see cref="OnTouch"/> while it is held, and
/// <see cref="OnTouchRelease"/> for the one frame after it is let go.
/// </summary>
public class MySimpleButtonController : Behaviour
{
    public bool OnTouchRelease;
    public bool OnTouch;
    public Button? button;
    public GameObject? buttonImage;
    public float pressedScale = 1f;

    private Action<PointerEventData>? onMouseDownAction;
    private Action<PointerEventData>? onMouseUpAction;

    // The frame whose routing saw the release. The flag is cleared by this button's own late step in the next
    // frame, after that frame's readers had their look; a scheduler routine would die with any stop-all and
    // leave the release standing.
    private int releaseFrame = -1;

    protected override void Start()
    {
        var target = button != null ? button!.GameObject : GameObject;
        if (button == null)
        {
            Log.Warning($"The on-screen button '{Name}' has no button set; it listens on its own object.");
        }
        var trigger = target.GetComponent<EventTrigger>() ?? target.AddComponent<EventTrigger>();
        onMouseDownAction = OnButtonDown;
        onMouseUpAction = OnButtonUp;
        trigger.AddListener(EventTriggerType.PointerDown, onMouseDownAction);
        trigger.AddListener(EventTriggerType.PointerUp, onMouseUpAction);
    }

    protected override void LateUpdate() => ResetButtonStatus();

    // A hidden button cannot be let go of, so it must not stay held.
    protected override void OnDisable() => ResetAll();

    /// <summary>Neither held nor released: for controls that are being hidden.</summary>
    public void ResetAll()
    {
        OnTouch = false;
        OnTouchRelease = false;
        releaseFrame = -1;
    }

    public void OnButtonDown(PointerEventData eventData)
    {
        OnTouch = true;
    }

    public void OnButtonUp(PointerEventData eventData)
    {
        OnTouchRelease = true;
        OnTouch = false;
        releaseFrame = Time.FrameCount;
    }

    /// <summary>Ends a release once the frame after it has been read; a new press is left alone.</summary>
    public void ResetButtonStatus()
    {
        if (OnTouchRelease && Time.FrameCount > releaseFrame)
        {
            OnTouchRelease = false;
        }
    }
}
