using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.Input;
using Brightmoor.Engine.UI;

namespace Brightmoor;

// Grows with its own work: the dialog box that every conversation shows its lines in, one at a time.
public class MyDialogWindowManager : Behaviour
{
    private static readonly WaitForSeconds AnswerClose = new(0.1f);
    private static readonly WaitForSeconds StatementClose = new(0.2f);

    public static bool dialogAnswer;

    static MyDialogWindowManager() => StaticState.OnReset(() => dialogAnswer = false);

    public Image? dialogImage;
    public Text? dialogText;
    public Text? nameText;
    public bool confirmButtonPress;
    public bool cancelButtonPress;

    /// <summary>A scheduler routine: shows one line until it is acknowledged, or a question until it is answered.</summary>
    public IEnumerator ShowDialog(string nameString, string dialogString, Sprite? image, bool isQuestion)
    {
        // Headless runs read the conversations in the log.
        Log.Info($"{nameString}: {dialogString}");
        GameObject.SetActive(true);
        dialogAnswer = false;
        if (dialogImage != null)
        {
            dialogImage.Sprite = image;
        }
        if (dialogText != null)
        {
            dialogText.Content = dialogString;
        }
        if (nameText != null)
        {
            nameText.Content = nameString;
        }
        Input.ResetInputAxes();
        yield return null;
        var pad = MyGamePadMapping.MyGamePadMappingInstance;
        if (isQuestion)
        {
            confirmButtonPress = cancelButtonPress = false;
            while (!confirmButtonPress && !cancelButtonPress)
            {
                if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON))
                {
                    Confirm();
                }
                else if (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON))
                {
                    Cancel();
                }
                else
                {
                    yield return null;
                }
            }
            yield return AnswerClose;
        }
        else
        {
            yield return MyStaticGameObjects.WaitUntilConditionIsTrue(() =>
                (pad != null && pad.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON)) || Input.GetMouseButtonUp(MouseButton.Left));
            yield return StatementClose;
        }
        Input.ResetInputAxes();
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
}
