using System.Globalization;
using Brightmoor.CharacterStats;
using Brightmoor.Engine.Diagnostics;
using Brightmoor.Platform.NativeServices;
using Brightmoor.Platform.WebPortal;

namespace Brightmoor;

/// <summary>The end-of-run score reports: the run's results to the game service's leaderboards and the web portal's tables.</summary>
public partial class MyMonsterSpawner
{
    public void RecordSurvivorModeStats()
    {
        if (MyCharacterSelector.instance == null)
        {
            Log.Warning("CharacterSelector is null");
            return;
        }
        var run = RunResults.Take(this, MyCharacterSelector.instance.difficultyIndex);
        if (PlatformSignedIn())
        {
            var id = "";
            try
            {
                id = MyStaticGameObjects.xboxSurivorModeBestTime[run.Difficulty];
                ReportPlatform(id, run.Seconds, "BEST TIME: error Report Score:", "best survival time");
                id = MyStaticGameObjects.xboxSurivorModeKillCount[run.Difficulty];
                ReportPlatform(id, run.Kills, "killCounts error Report Score:", "survival kill count");
                if (run.IsArcher)
                {
                    if (run.HeadShots > 0)
                    {
                        id = MyStaticGameObjects.xboxHeadshot[run.Difficulty];
                        ReportPlatform(id, run.HeadShots, "HEADSHOT : error Report Score:", "head shots");
                    }
                    if (run.HasAccuracy)
                    {
                        id = MyStaticGameObjects.xboxAccuracy[run.Difficulty];
                        ReportPlatform(id, run.Accuracy, "Accuracy error Report Score:", "accuracy");
                    }
                }
            }
            catch (Exception exception)
            {
                Log.Error(id + " " + exception.Message);
            }
        }
        if (PortalClient.Current.IsSignedIn)
        {
            var hub = MyStaticGameObjects.instance;
            var extra = run.DisplayName;
            PostPortal(hub?.survivorModeBestTime, run, "survival time", run.Seconds, run.TimeText, ok => Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Score Add best survival time{0}.", ok ? "Successful" : string.Join(' ', "Failed:", run.Seconds, run.TimeText, Table(hub?.survivorModeBestTime, run), extra))));
            var killText = run.Kills + " kills";
            PostPortal(hub?.survivorKillCount, run, "survival kills", run.Kills, killText, ok => Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Score Add kill count{0}.", ok ? "Successful" : string.Join(' ', "Failed", run.Kills, killText, Table(hub?.survivorKillCount, run), extra))));
            PostArcherToPortal(run, logAccuracy: true);
        }
    }

    public void RecordStoryModeStats()
    {
        if (MyCharacterSelector.instance == null)
        {
            return;
        }
        var run = RunResults.Take(this, MyCharacterSelector.instance.difficultyIndex);
        if (PlatformSignedIn())
        {
            var id = "";
            try
            {
                id = MyStaticGameObjects.xboxStoryModeKillCount[run.Difficulty];
                ReportPlatform(id, run.Kills, "StoryMode Kill Count : error Report Score:", "story kill count");
                if (run.IsArcher)
                {
                    if (run.HeadShots > 0)
                    {
                        id = MyStaticGameObjects.xboxHeadshot[run.Difficulty];
                        ReportPlatform(id, run.HeadShots, "HeadShot: error Report Score:", "head shots");
                    }
                    if (run.HasAccuracy)
                    {
                        id = MyStaticGameObjects.xboxAccuracy[run.Difficulty];
                        ReportPlatform(id, run.Accuracy, "Accuracy: error Report Score:", "accuracy");
                    }
                }
            }
            catch (Exception exception)
            {
                Log.Error(id + " " + exception.Message);
            }
        }
        if (PortalClient.Current.IsSignedIn)
        {
            var hub = MyStaticGameObjects.instance;
            PostPortal(hub?.storyModeKillCount, run, "story kills", run.Kills, run.Kills + " kills",
                ok => Log.Info(string.Format(CultureInfo.InvariantCulture, "Score Add kill count{0}.", ok ? "Successful" : "Failed")));
            PostArcherToPortal(run, logAccuracy: false);
        }
    }

    private static bool PlatformSignedIn() => PlatformServices.GameService.LocalUser is { IsAuthenticated: true };

    private static void ReportPlatform(string id, long value, string failurePrefix, string kind) =>
        PlatformServices.Leaderboards.ReportScore(id, value, (success, error) =>
        {
            if (success)
            {
                Log.Info($"Reported {kind} {value} to {id}.");
            }
            else
            {
                Log.Warning(failurePrefix + error);
            }
        });

    private static void PostArcherToPortal(RunResults run, bool logAccuracy)
    {
        if (!run.IsArcher)
        {
            return;
        }
        var hub = MyStaticGameObjects.instance;
        if (run.HeadShots > 0)
        {
            PostPortal(hub?.sharpshooterHeadshot, run, "head shots", run.HeadShots, run.HeadShots + " Headshots",
                ok => Log.Info(string.Format(CultureInfo.InvariantCulture, "Score Add headShotCount{0}.", ok ? "Successful" : "Failed")));
        }
        if (run.HasAccuracy)
        {
            if (logAccuracy)
            {
                Log.Info(run.Accuracy.ToString(CultureInfo.InvariantCulture));
            }
            PostPortal(hub?.sharpshooterAccuracy, run, "accuracy", run.Accuracy, run.Accuracy + "%",
                ok => Log.Info(string.Format(CultureInfo.InvariantCulture, "Score Add accuracy{0}.", ok ? "Successful" : "Failed")));
        }
    }

    private static int? Table(int[]? tables, RunResults run) =>
        tables is not null && run.Difficulty >= 0 && run.Difficulty < tables.Length ? tables[run.Difficulty] : null;

    /// <summary>Posts one portal score; a table setting without an entry for the difficulty skips it with a log line.</summary>
    private static void PostPortal(int[]? tables, RunResults run, string kind, int value, string text, Action<bool> completion)
    {
        if (Table(tables, run) is not { } table)
        {
            Log.Warning($"No web portal table is set for the {kind} board at difficulty {run.Difficulty}; that score is not posted.");
            return;
        }
        PortalClient.Current.AddScore(value, text, table, run.DisplayName, completion);
    }

    /// <summary>The run's results, read at the moment of the report.</summary>
    private sealed record RunResults(int Difficulty, int Seconds, string TimeText, int Kills, int HeadShots, int Accuracy, bool HasAccuracy, bool IsArcher, string DisplayName)
    {
        public static RunResults Take(MyMonsterSpawner spawner, int difficulty)
        {
            var clock = TimeSpan.Zero;
            if (spawner.arenaVillager != null && spawner.arenaVillager.GetComponent<MyVillagerController>() is { } villager)
            {
                clock = villager.time;
            }
            var player = MyStaticGameObjects.instance?.companionAndPlayerStats.FirstOrDefault();
            if (player == null && MyStaticGameObjects.instance?.player is { } playerObject)
            {
                player = playerObject.GetComponent<MyCharacterStats>();
            }
            var isArcher = player != null && (player.myBowController != null || player.GetComponent<MyBowController>() != null);
            var hits = MyStaticGameObjects.arrowsHitTarget;
            var fired = MyStaticGameObjects.arrowsFired;
            var hasAccuracy = hits > 0 && fired > 0;
            var accuracy = hasAccuracy ? (int)MathF.Round((float)hits / (float)fired * 100f, MidpointRounding.ToEven) : 0;
            return new RunResults(
                difficulty,
                (int)Math.Round(clock.TotalSeconds, MidpointRounding.ToEven),
                clock.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture),
                MyStaticGameObjects.playerKillCount,
                MyStaticGameObjects.headShotCount,
                accuracy,
                hasAccuracy,
                isArcher,
                player != null ? player.displayName : "");
        }
    }
}
