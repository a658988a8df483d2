using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Engine.UI;

namespace Brightmoor;

// Grows with its own work: the dialog box.
public class MyDialogWindowManager : Behaviour
{
    public static bool dialogAnswer;

    static MyDialogWindowManager() => StaticState.OnReset(() => dialogAnswer = false);

    /// <summary>Until the box is drawn, its line goes to the log and counts as read at once.</summary>
    public IEnumerator ShowDialog(string nameString, string dialogString, Sprite? image, bool isQuestion)
    {
        Log.Info($"{nameString}: {dialogString}");
        dialogAnswer = false;
        yield break;
    }
}
