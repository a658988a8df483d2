using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;
using EngineInput = Brightmoor.Engine.Input.Input;

namespace Brightmoor;

/// <summary>
/// The modal dialog box: one speaker's line with name and portrait, a statement to acknowledge or a yes/no
/// question. Its object is active while it is open; callers run <see cref="ShowDialog"/> under the
/// scheduler and wait for it, then read <see cref="dialogAnswer"/> after a question.
/// </summary>
public class MyDialogWindowManager : Behaviour
{
    private const float QuestionCloseDelay = 0.1f;
    private const float StatementCloseDelay = 0.2f;

    public static bool dialogAnswer;

    public Image? dialogImage;
    public Text? dialogText;
    public Text? nameText;
    public GameObject? yesImage;
    public GameObject? noImage;
    public GameObject? continueImage;
    public GameObject? yesKeyboard;
    public GameObject? noKeyboard;
    public GameObject? continuekeyboard;
    public GameObject? yesTouchscreen;
    public GameObject? noTouchscreen;
    public GameObject? continueTouchscreen;
    public bool confirmButtonPress;
    public bool cancelButtonPress;

    static MyDialogWindowManager() => StaticState.OnReset(() => dialogAnswer = false);

    public IEnumerator ShowDialog(string nameString, string dialogString, Sprite? image, bool isQuestion)
    {
        GameObject.SetActive(true);
        dialogAnswer = false;
        // Each line is also logged, so a scripted run can follow the story from its log.
        Log.Info($"{nameString}: {dialogString}");
        if (dialogImage != null)
        {
            dialogImage.Sprite = image;
        }
        if (dialogText != null)
        {
            dialogText.Content = dialogString ?? string.Empty;
        }
        if (nameText != null)
        {
            nameText.Content = nameString ?? string.Empty;
        }
        MyIAPManager.PlaySound(mixer => mixer.dialogOpenFx);
        // The press that opened the box must not also answer it.
        EngineInput.ResetInputAxes();
        ShowHints(isQuestion);

        yield return null;

        if (isQuestion)
        {
            confirmButtonPress = false;
            cancelButtonPress = false;
            MyStaticGameObjects.UnlockCursor();
            while (!confirmButtonPress && !cancelButtonPress)
            {
                var pad = MyGamePadMapping.MyGamePadMappingInstance;
                if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON))
                {
                    Confirm();
                }
                else if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON))
                {
                    Cancel();
                }
                yield return null;
            }
            yield return new WaitForSeconds(QuestionCloseDelay);
            MyStaticGameObjects.LockCursor();
            EngineInput.ResetInputAxes();
            MyIAPManager.PlaySound(mixer => mixer.dialogCloseFx);
            GameObject.SetActive(false);
            yield break;
        }

        yield return MyStaticGameObjects.WaitUntilConditionIsTrue(Acknowledged);
        yield return new WaitForSeconds(StatementCloseDelay);
        EngineInput.ResetInputAxes();
        MyIAPManager.PlaySound(mixer => mixer.dialogCloseFx);
        MyStaticGameObjects.LockCursor();
        GameObject.SetActive(false);
    }

    public void Confirm()
    {
        confirmButtonPress = true;
        dialogAnswer = true;
    }

    public void Cancel()
    {
        cancelButtonPress = true;
        dialogAnswer = false;
    }

    private static bool Acknowledged()
    {
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        return (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON)) || EngineInput.GetMouseButtonUp(MouseButton.Left);
    }

    // Only the set for the input in use changes; the other two are left as they are.
    private void ShowHints(bool isQuestion)
    {
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        var type = pad != null ? pad.GetCurrentInputType() : MyGamePadMapping.InputType.KEYBOARDANDMOUSE;
        var (yes, no, next) = type switch
        {
            MyGamePadMapping.InputType.TOUCHSCREEN => (yesTouchscreen, noTouchscreen, continueTouchscreen),
            MyGamePadMapping.InputType.GAMECONTROLLER => (yesImage, noImage, continueImage),
            _ => (yesKeyboard, noKeyboard, continuekeyboard),
        };
        yes?.SetActive(isQuestion);
        no?.SetActive(isQuestion);
        next?.SetActive(!isQuestion);
    }
}
