/*
 * Lets the player rebind one action and pick its glyph, and shows the current choice of both. A
 * click on the change button starts a routine that polls the controller each frame until an input
 * is taken or userCancel is set, then hides the waiting overlay and redraws the row. A click on
 * the glyph opens the picker, and a second routine redraws the row when the picker closes. The
 * static panel and flags are shared by all rows, so that only one row listens at a time. The
 * bindings and glyphs themselves live in MyGamePadMapping.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using static Brightmoor.MyGamePadMapping;

namespace Brightmoor;

/// <summary>
/// One row of the controller configuration: the action's label, its binding in the active pad profile,
/// its custom glyph, and the remap that listens for the next controller button or stick.
/// </summary>
public class MyButtonConfigItem : Behaviour
{
    public const int ButtonInputs = 20;
    /// <summary>
    /// Both ends of the axis range are scanned, so Axis3 and Axis28 are included, while
    /// ButtonInputs is a count: Button0 to Button19.
    /// </summary>
    public const int FirstAxis = 3;
    public const int LastAxis = 28;

    public static MyButtonConfigPanel? buttonConfigPanel;
    public static bool waitingForButton;
    /// <summary>
    /// Set by the panel and read by the listening routine, which clears it when it ends.
    /// </summary>
    public static bool userCancel;
    public static string DefaultButtonName = "Button";
    public static string DefaultAxisName = "Axis";

    static MyButtonConfigItem() => StaticState.OnReset(() =>
    {
        buttonConfigPanel = null;
        waitingForButton = false;
        userCancel = false;
    });

    public Text? nameText;
    public Button? changeButton;
    public Image? changeImage;
    public Text? currentButton;
    public ButtonMap button;
    public bool axisRequired;

    private readonly WaitForSeconds wait1Second = new(1f);
    private bool waitForUserInput;

    protected override void Awake()
    {
        // The first row to wake finds the panel for all of them; inactive parents are searched
        // too, as the panel may still be hidden.
        if (buttonConfigPanel == null)
        {
            buttonConfigPanel = GameObject.GetComponentInParent<MyButtonConfigPanel>(true);
        }
    }

    protected override void OnEnable()
    {
        waitForUserInput = false;
        waitingForButton = false;
        userCancel = false;
    }

    protected override void Start()
    {
        nameText = Child<Text>("NameText");
        changeButton = Child<Button>("ChangeButton");
        changeImage = Child<Image>("ButtonImage");
        currentButton = Child<Text>("CurrentButton");
        if (changeImage == null)
        {
            Log.Error($"The configuration row '{Name}' has no child 'ButtonImage'; its glyph cannot be shown or chosen.");
        }
        else
        {
            changeImage.Sprite = CustomGlyph();
            // An existing trigger is reused, so listeners already on the glyph stay in place.
            var trigger = changeImage.GameObject.GetComponent<EventTrigger>() ?? changeImage.GameObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerClick, (PointerEventData _) => OnChangeImageButtonPressed());
        }
        if (nameText != null)
        {
            nameText.Content = GetName(button);
        }
        changeButton?.OnClick.AddListener(ChangeButtonClicked);
        RefreshCurrentButtonText();
    }

    /// <summary>
    /// Reads label and glyph afresh from the mapping, so it can be called after any change of
    /// profile. Without a mapping the old label stays, but the glyph is cleared.
    /// </summary>
    public void RefreshCurrentButtonText()
    {
        var mapping = MyGamePadMappingInstance;
        if (currentButton != null && mapping != null)
        {
            currentButton.Content = mapping.GetGamePadButtonName(button);
        }
        if (changeImage != null)
        {
            changeImage.Sprite = CustomGlyph();
        }
    }

    public void ChangeButtonClicked()
    {
        Log.Info("Assign New Button For " + button);
        // The static flag also turns away clicks on other rows; two routines listening at once
        // would both bind the same press.
        if (waitForUserInput || waitingForButton)
        {
            return;
        }
        // Closing the panel sets userCancel even when no row is listening; left set, it would end
        // this remap before any input was read.
        userCancel = false;
        buttonConfigPanel?.ShowWaitingPanel();
        waitForUserInput = true;
        waitingForButton = true;
        StartRoutine(WaitForControllerButtonInput());
    }

    public void OnChangeImageButtonPressed()
    {
        // The picker applies its choice to this static action, so it has to be set before the
        // picker can be clicked.
        MyButtonImageSelector.selectedButton = button;
        if (buttonConfigPanel == null)
        {
            return;
        }
        buttonConfigPanel.ShowImageSelectorPanel(GetName(button));
        // The picker must already be active here: the routine takes an inactive picker as closed
        // and would finish at once.
        StartRoutine(WaitForImageSelector());
    }

    private IEnumerator WaitForImageSelector()
    {
        var picker = buttonConfigPanel?.myButtonImageSelectorPanel;
        while (picker != null && picker.ActiveInHierarchy)
        {
            yield return null;
        }
        // Reached however the picker was closed, with or without a choice, and also when the panel
        // has no picker.
        RefreshCurrentButtonText();
    }

    private IEnumerator WaitForControllerButtonInput()
    {
        // Nothing is read during the first second, so the press that started the remap is not
        // taken as the new binding. A cancel in that second takes effect when it is over.
        yield return wait1Second;
        var taken = false;
        while (true)
        {
            // Checked before the scan, so a cancel wins over an input of the same frame. A taken
            // input is finished off here one frame later, which leaves the rest of its own scan to
            // run: if two inputs fire together, both are passed to the mapping in scan order.
            if (taken || userCancel)
            {
                waitForUserInput = false;
                waitingForButton = false;
                userCancel = false;
                buttonConfigPanel?.HideWaitingPanel();
                RefreshCurrentButtonText();
                yield break;
            }
            // An action that needs an axis skips the buttons; the axes below are scanned for every
            // action, so a button action can be bound to an axis as well.
            if (!axisRequired)
            {
                for (var n = 0; n < ButtonInputs; n++)
                {
                    var name = DefaultButtonName + n;
                    if (Input.GetButtonUp(name))
                    {
                        Log.Info(name + " Pressed");
                        taken |= Take(name);
                    }
                }
            }
            for (var n = FirstAxis; n <= LastAxis; n++)
            {
                var name = DefaultAxisName + n;
                var value = Input.GetAxis(name);
                // Triggers rest at -1: only a move away from rest counts.
                if (value != 0f && value != -1f)
                {
                    Log.Info(name + value);
                    taken |= Take(name);
                }
            }
            // The two named axes have no rest at -1, so here any value but 0 counts, a full -1
            // included.
            foreach (var name in new[] { HORIZONTAL, VERTICAL })
            {
                var value = Input.GetAxis(name);
                if (value != 0f)
                {
                    Log.Info(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    taken |= Take(name);
                }
            }
            yield return null;
        }
    }

    /// <summary>
    /// Returns true even when there is no mapping to write to; otherwise the routine would go on
    /// listening for a binding that cannot be stored.
    /// </summary>
    private bool Take(string inputName)
    {
        if (MyGamePadMappingInstance is not { } mapping)
        {
            Log.Warning($"No input service to bind {inputName} to {button}.");
            return true;
        }
        mapping.SetCustomControllerProfileButton(button, inputName);
        return true;
    }

    /// <summary>The label of an action's row, translated from the word bank.</summary>
    public static string GetName(ButtonMap action)
    {
        // Several keys differ from the action's name, such as attack4 for JUMPBUTTON, so neither
        // can be worked out from the other. An action not listed gets an empty label.
        var key = action switch
        {
            ButtonMap.PAUSEBUTTON => "store",
            ButtonMap.ESCAPEBUTTON => "follow-player",
            ButtonMap.MENUBUTTON => "Menu",
            ButtonMap.ATTACK1BUTTON => "attack1-use",
            ButtonMap.ATTACK2BUTTON => "attack2-cancel",
            ButtonMap.ATTACK3BUTTON => "attack3",
            ButtonMap.JUMPBUTTON => "attack4",
            ButtonMap.XAXIS => "horizontal-movement",
            ButtonMap.YAXIS => "vertical-movement",
            ButtonMap.XAXIS2 => "left-right-rotation",
            ButtonMap.YAXIS2 => "up-down-rotation",
            ButtonMap.LEFTTRIGGER => "use-Potion",
            ButtonMap.RIGHTTRIGGER => "use-Revive-Potion",
            ButtonMap.DPADXAXIS => "change-target",
            ButtonMap.LEFTB => "button-layout",
            _ => null,
        };
        if (key == null)
        {
            return string.Empty;
        }
        // Without a word bank the raw key is shown.
        return MyLocalizationWordBank.instance is { } bank ? bank.GetTranslation(key) : key;
    }

    private Sprite? CustomGlyph()
    {
        var glyphs = MyGamePadMappingInstance?.custombuttonImage;
        // The array is indexed by the action's numeric value, so reordering ButtonMap would move
        // glyphs to other actions. An action past its end has no glyph.
        return glyphs != null && (int)button < glyphs.Length ? glyphs[(int)button] : null;
    }

    private T? Child<T>(string childName) where T : Component =>
        Transform.Find(childName)?.GameObject.GetComponent<T>();
}
