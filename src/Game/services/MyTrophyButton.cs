using Brightmoor.Engine;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices;

/// <summary>The title's trophy button: opens the game service's achievements view, and the help panel beside it.</summary>
public class MyTrophyButton : Behaviour
{
    public GameObject? helpPanel;

    public void ShowAchievements()
    {
        if (PlatformServices.GameService.LocalUser is not { IsAuthenticated: true })
        {
            return;
        }
        PlatformServices.Achievements.ShowAchievementsView(error =>
        {
            Log.Info("Achievements view dismissed.");
            if (!string.IsNullOrEmpty(error))
            {
                Log.Info(error);
            }
        });
    }

    public void ShowHelpPanel() => helpPanel?.SetActive(true);

    public void CloseHelpPanel() => helpPanel?.SetActive(false);
}
