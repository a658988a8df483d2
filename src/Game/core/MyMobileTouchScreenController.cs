using Brightmoor.Engine;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.TouchJoystick;

namespace Brightmoor;

/// <summary>
/// The on-screen controls: two sticks and nine buttons, kept for the whole run. The input service turns
/// them on only for touch input; while off they are hidden. They fade out after <see cref="fadeTime"/>
/// seconds of game time without a touch and come back at the next touch or when the pointer enters them.
/// </summary>
public class MyMobileTouchScreenController : Behaviour
{
    public static MyMobileTouchScreenController? instance;

    static MyMobileTouchScreenController() => StaticState.OnReset(() => instance = null);

    public OnScreenJoystick? leftJoyStickController;
    public OnScreenJoystick? rightJoyStickController;
    public MySimpleButtonController? button2;
    public MySimpleButtonController? button1;
    public MySimpleButtonController? button3;
    public MySimpleButtonController? button4;
    public MySimpleButtonController? button5;
    public MySimpleButtonController? button6;
    public MySimpleButtonController? buttonMenu;
    public MySimpleButtonController? buttonEscape;
    public MySimpleButtonController? buttonPause;
    public int buttonCount = 9;
    public int index;
    public float touchTime;
    public float fadeTime = 3f;
    public bool faded;
    public int buttonLength;

    public Graphic[] maskableGraphic = Array.Empty<Graphic>();

    private const float FadeSeconds = 2f;

    protected override void Awake()
    {
        maskableGraphic = GetComponentsInChildren<Graphic>(includeInactive: true);
        buttonLength = maskableGraphic.Length;
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        // Kept from creation rather than from the first start: the input service may switch the controls off
        // before they ever start, and they must still be here when touch input is chosen later.
        DontDestroyOnLoad(GameObject);
        touchTime = Time.Now;
        // Fingers reach the buttons as pointers of their own, so a thumb on a stick does not block the other.
        var events = EventSystem.Current;
        if (events.PointerSource is MousePointerSource)
        {
            events.PointerSource = new TouchPointerSource();
        }
    }

    protected override void Start()
    {
        touchTime = Time.Now;
    }

    protected override void OnEnable() => SetShown(true);

    protected override void OnDisable()
    {
        if (!IsDestroyed)
        {
            SetShown(false);
        }
        // Hidden buttons hear no more lifts, so none may stay held or released.
        ReleaseButtons();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        // A press of the mouse counts as a touch: on a desktop it is how the on-screen controls are worked.
        if (Input.TouchCount > 0 || Input.GetMouseButton(MouseButton.Left))
        {
            touchTime = Time.Now;
        }
        // Faded once when the idle time runs out, shown once when a touch comes; checking both against the
        // idle time keeps the two from taking turns every frame.
        var idle = Time.Now - touchTime > fadeTime;
        if (idle && !faded)
        {
            FadeAll(0f);
            faded = true;
        }
        else if (!idle && faded)
        {
            FadeAll(1f);
            faded = false;
        }
    }

    /// <summary>Bound to the pointer entering the controls: the player is about to use them.</summary>
    public void OnPointerEnter(BaseEventData eventData)
    {
        touchTime = Time.Now;
    }

    private void FadeAll(float alpha)
    {
        for (index = 0; index < maskableGraphic.Length; index++)
        {
            var graphic = maskableGraphic[index];
            if (graphic != null)
            {
                graphic.CrossFadeAlpha(alpha, FadeSeconds, false);
            }
        }
    }

    private void ReleaseButtons()
    {
        MySimpleButtonController?[] buttons = { button1, button2, button3, button4, button5, button6, buttonMenu, buttonEscape, buttonPause };
        foreach (var button in buttons)
        {
            if (button != null)
            {
                button!.ResetAll();
            }
        }
    }

    private void SetShown(bool shown)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.Enabled = shown;
        }
    }
}
