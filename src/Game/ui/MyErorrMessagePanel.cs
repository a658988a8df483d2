/*
 * Runs the title's sign-in retry behind a busy overlay. Update reads confirm and quit only while
 * the overlay is down, and lowers it once its time is up. Retry raises the overlay, restarts the
 * clock and starts RetryRoutine, which checks the connection, asks for a sign-in and then pauses.
 * The loggin flag spans that routine, so two of them do not overlap.
 */
using System.Collections;
using Brightmoor.Engine;
using Brightmoor.Engine.UI;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.Scheduling;
using Brightmoor.Services.CloudServices;

namespace Brightmoor;

/// <summary>
/// The sign-in error panel of the title: shown until the player is signed in, with a retry (confirm) and a
/// quit (cancel). While a retry runs a busy overlay blocks both, for at most 30 s.
/// </summary>
public class MyErorrMessagePanel : Behaviour
{
    public const string Message = "We were unable to sign you into the game service. Please check your network connection and try again.";
    public const float BusySeconds = 30f;
    public const float RetryPauseSeconds = 7f;

    public float loginStartTime;
    public GameObject? erorrMessagePanel;
    public GameObject? errorMessageLoadingScreen;
    public bool loggin;

    /// <summary>
    /// With no overlay assigned this is false, so the buttons stay live during a retry.
    /// </summary>
    private bool Busy => errorMessageLoadingScreen != null && errorMessageLoadingScreen.ActiveSelf;

    protected override void Start()
    {
        var text = erorrMessagePanel != null ? erorrMessagePanel.Transform.Find("Text")?.GameObject.GetComponent<Text>() : null;
        if (text != null)
        {
            text.Content = Message;
        }
    }

    protected override void Update()
    {
        var input = MyGamePadMapping.MyGamePadMappingInstance;
        if (input != null && !Busy)
        {
            if (input.GetButtonUp(MyGamePadMapping.ButtonMap.CONFIRMBUTTON))
            {
                Retry();
            }
            else if (input.GetButtonUp(MyGamePadMapping.ButtonMap.CANCELBUTTON))
            {
                Exit();
            }
        }
        // A retry at 100 s frees the buttons in the first frame after 130 s, whatever the sign-in
        // has done by then.
        if (Time.Now - loginStartTime > BusySeconds)
        {
            errorMessageLoadingScreen?.SetActive(false);
        }
    }

    public void Retry()
    {
        // If the user has signed in meanwhile this hides the panel, but the rest of the retry
        // still runs.
        IsUserSignedIn();
        errorMessageLoadingScreen?.SetActive(true);
        loginStartTime = Time.Now;
        if (!loggin)
        {
            Scheduler.Run(RetryRoutine());
            // Setting the flag after the start is sound because the routine waits
            // RetryPauseSeconds before it clears it.
            loggin = true;
        }
    }

    public void Exit() => Application.Quit();

    public void IsUserSignedIn()
    {
        if (PlatformServices.GameService.LocalUser is { IsAuthenticated: true })
        {
            GameObject.SetActive(false);
        }
    }

    public void CheckXboxLiveUser()
    {
    }

    private IEnumerator RetryRoutine()
    {
        if (MyLoadingScreen.instance is { } loader)
        {
            // The check has to finish first, since the two static flags below are read as its
            // result. Without a loader they are read as they stand.
            yield return Scheduler.Run(loader.CheckInternetConnection());
        }
        if (MyLoadingScreen.haveConnection && MyLoadingScreen.checkedConnection)
        {
            MyCloudSaveServices.instance?.SignIn(false);
        }
        yield return new WaitForSeconds(RetryPauseSeconds);
        loggin = false;
    }
}
