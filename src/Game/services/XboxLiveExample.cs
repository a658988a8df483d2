/*
 * Builds tables of board names, one name per difficulty, and copies debugText to its label.
 */
using Brightmoor.Engine;
using Brightmoor.Engine.UI;

namespace Brightmoor.MyLeaderboard;

/// <summary>An inert example: the board tables, and an empty label at (10, 10), 300 by 50.</summary>
public class XboxLiveExample : Behaviour
{
    public string[] xboxSurivorModeBestTime = ByDifficulty("LongestSurvivalTime");
    public string[] xboxStoryModeKillCount = ByDifficulty("StoryModeMostKills");
    public string[] xboxSurivorModeKillCount = ByDifficulty("SurvivalModeMostKills");
    public string[] xboxAccuracy = ByDifficulty("BowAccuracy");
    public string[] xboxHeadshot = ByDifficulty("MostHeadShot");
    public string debugText = "";
    // The label that shows debugText.
    public Text? debugLabel;

    /// <summary>
    /// The text is copied only on enabling, so a later change to debugText waits for the next
    /// enable.
    /// </summary>
    protected override void OnEnable()
    {
        if (debugLabel != null)
        {
            debugLabel.Content = debugText;
        }
    }

    /// <summary>
    /// The order fixes the index: "BowAccuracy" gives "BowAccuracyEasy" at 0 and
    /// "BowAccuracyImpossible" at 3.
    /// </summary>
    private static string[] ByDifficulty(string prefix) =>
        new[] { prefix + "Easy", prefix + "Normal", prefix + "Hard", prefix + "Impossible" };
}
