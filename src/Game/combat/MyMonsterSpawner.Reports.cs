/*
 * Sends the results of a finished run to two independent services. Each public method takes one
 * RunResults snapshot and passes it to the platform leaderboards and the web portal, whichever is
 * signed in. The survival report adds a time score that the story report leaves out, while head
 * shots and accuracy go out for archers only. Platform boards are looked up inside one try block
 * by ReportToPlatform; portal tables go through Table, which turns a missing entry into a skipped
 * post.
 */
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
        // Passes the clock saved at defeat, so the reported time matches the time shown to the
        // player.
        var run = RunResults.Take(this, MyCharacterSelector.instance.difficultyIndex, arenaExitClock);
        if (PlatformSignedIn())
        {
            ReportToPlatform(run, (MyStaticGameObjects.xboxSurivorModeBestTime, run.Seconds, "BEST TIME: error Report Score:", "best survival time"),
                (MyStaticGameObjects.xboxSurivorModeKillCount, run.Kills, "killCounts error Report Score:", "survival kill count"),
                "HEADSHOT : error Report Score:", "Accuracy error Report Score:");
        }
        // Checked separately from the platform, so a player signed in to both services has the run
        // posted to both.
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
        // No stopped clock is given, so Take reads the arena clock or falls back to zero; neither
        // value is sent, because the story report posts no time.
        var run = RunResults.Take(this, MyCharacterSelector.instance.difficultyIndex);
        if (PlatformSignedIn())
        {
            ReportToPlatform(run, null, (MyStaticGameObjects.xboxStoryModeKillCount, run.Kills, "StoryMode Kill Count : error Report Score:", "story kill count"),
                "HeadShot: error Report Score:", "Accuracy: error Report Score:");
        }
        if (PortalClient.Current.IsSignedIn)
        {
            var hub = MyStaticGameObjects.instance;
            PostPortal(hub?.storyModeKillCount, run, "story kills", run.Kills, run.Kills + " kills",
                ok => Log.Info(string.Format(CultureInfo.InvariantCulture, "Score Add kill count{0}.", ok ? "Successful" : "Failed")));
            PostArcherToPortal(run, logAccuracy: false);
        }
    }

    /// <summary>
    /// The platform's boards of one report, in order, inside one guard: a failure logs the board last looked up
    /// and ends the platform's part, and the portal's still runs.
    /// </summary>
    private static void ReportToPlatform(RunResults run, (string[] Boards, int Value, string Prefix, string Kind)? time,
        (string[] Boards, int Value, string Prefix, string Kind) kills, string headShotPrefix, string accuracyPrefix)
    {
        // The list is filled first and sent afterwards, which fixes the order as time, kills, head
        // shots, accuracy; a failed lookup therefore drops that board and the ones after it.
        var posts = new List<(string[] Boards, int Value, string Prefix, string Kind)>();
        if (time is { } first)
        {
            posts.Add(first);
        }
        posts.Add(kills);
        if (run.IsArcher && run.HeadShots > 0)
        {
            posts.Add((MyStaticGameObjects.xboxHeadshot, run.HeadShots, headShotPrefix, "head shots"));
        }
        // HasAccuracy is tested instead of the percentage, so a real accuracy that rounds to 0 is
        // still posted.
        if (run.IsArcher && run.HasAccuracy)
        {
            posts.Add((MyStaticGameObjects.xboxAccuracy, run.Accuracy, accuracyPrefix, "accuracy"));
        }
        // Declared outside the try block so the catch can log it; it stays empty if the very first
        // lookup throws.
        var id = "";
        try
        {
            foreach (var post in posts)
            {
                // The difficulty is not range-checked here: index 3 on a three-entry array throws,
                // and the catch below turns that into a log line.
                id = post.Boards[run.Difficulty];
                ReportPlatform(id, post.Value, post.Prefix, post.Kind);
            }
        }
        catch (Exception exception)
        {
            Log.Error(id + " " + exception.Message);
        }
    }

    private static bool PlatformSignedIn() => PlatformServices.GameService.LocalUser is { IsAuthenticated: true };

    /// <summary>
    /// The outcome arrives in the callback, so a rejected score only logs a warning and does not
    /// stop the boards that follow, unlike an exception thrown by the call itself.
    /// </summary>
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
        // Head shots and accuracy count for archers alone, the same rule ReportToPlatform applies
        // to its boards.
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

    /// <summary>
    /// Null covers both a missing array and an index outside it: with three tables, difficulty 2
    /// gives the last one and 3 or -1 gives null.
    /// </summary>
    private static int? Table(int[]? tables, RunResults run) =>
        tables is not null && run.Difficulty >= 0 && run.Difficulty < tables.Length ? tables[run.Difficulty] : null;

    /// <summary>Posts one portal score; a table setting without an entry for the difficulty skips it with a log line.</summary>
    private static void PostPortal(int[]? tables, RunResults run, string kind, int value, string text, Action<bool> completion)
    {
        // When the post is skipped the completion is not called, so a caller must not rely on it
        // to learn that the report is over.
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
        /// <summary><paramref name="stoppedClock"/>, when given, is the time of the run instead of the arena clock's now.</summary>
        public static RunResults Take(MyMonsterSpawner spawner, int difficulty, TimeSpan? stoppedClock = null)
        {
            // Zero remains when there is neither a stopped clock nor a villager to read, so a
            // report can still be built.
            var clock = TimeSpan.Zero;
            if (stoppedClock is { } stopped)
            {
                clock = stopped;
            }
            else if (spawner.arenaVillager != null && spawner.arenaVillager.GetComponent<MyVillagerController>() is { } villager)
            {
                clock = villager.time;
            }
            // The first stats entry is preferred; the player object is searched only when that
            // entry is missing. If both fail, the run counts as a non-archer with an empty name.
            var player = MyStaticGameObjects.instance?.companionAndPlayerStats.FirstOrDefault();
            if (player == null && MyStaticGameObjects.instance?.player is { } playerObject)
            {
                player = playerObject.GetComponent<MyCharacterStats>();
            }
            var isArcher = player != null && (player.myBowController != null || player.GetComponent<MyBowController>() != null);
            var hits = MyStaticGameObjects.arrowsHitTarget;
            var fired = MyStaticGameObjects.arrowsFired;
            // Requiring shots fired avoids a division by zero, and requiring hits means a run
            // without any has no accuracy score instead of a score of 0.
            var hasAccuracy = hits > 0 && fired > 0;
            // The cast to float keeps the fraction that integer division would lose. Halves round
            // to the even number: 1 hit in 8 is 12.5 and gives 12, 7 in 8 is 87.5 and gives 88.
            var accuracy = hasAccuracy ? (int)MathF.Round((float)hits / (float)fired * 100f, MidpointRounding.ToEven) : 0;
            // The seconds are rounded but the text drops the fraction, so a clock of 91.6 seconds
            // yields the value 92 and the text 00:01:31.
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
